namespace Engine;

/// <summary>
/// The sounds of a <see cref="VehicleController"/> on the same object: an engine loop whose pitch follows the
/// engine speed, tyre noise while the tyres slide, and a thump on hard knocks. Without a sound device the
/// silent backend only records what would play.
/// </summary>
public sealed class VehicleAudio : Component
{
    /// <summary>Pitch of the engine loop at idle and at the governed maximum.</summary>
    public float IdlePitch = 0.7f, MaxPitch = 1.9f;
    public float EngineVolume = 0.6f;
    /// <summary>Sliding speed (m/s) at which the tyre noise starts, and at which it is loudest.</summary>
    public float SkidStart = 1.2f, SkidFull = 4f;
    /// <summary>Closing speed (m/s) of a contact that sounds as a knock.</summary>
    public float ImpactSpeed = 2.5f;

    static AudioClip? engineClip, skidClip, impactClip;
    VehicleController? vehicle;
    AudioSource engine = null!, skid = null!, impact = null!;

    public AudioSource Engine => engine;
    public AudioSource Skid => skid;
    public AudioSource Impact => impact;

    public override void Awake()
    {
        engineClip ??= AudioClip.EngineLoop(38f, 1f, 0.5f);
        skidClip ??= SteadyNoise();
        impactClip ??= AudioClip.Noise(0.25f, 0.7f, seed: 11);
        engine = Source("Engine sound", engineClip, loop: true);
        skid = Source("Tyre sound", skidClip, loop: true);
        impact = Source("Knock sound", impactClip, loop: false);
    }

    AudioSource Source(string name, AudioClip clip, bool loop)
    {
        var o = new GameObject(name, Transform);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        return s;
    }

    static AudioClip SteadyNoise()
    {
        const int rate = 22050;
        var samples = new float[rate / 2];
        uint x = 2463534242;
        float low = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            float white = (x / (float)uint.MaxValue) * 2 - 1;
            low += (white - low) * 0.35f; // a little softer than white noise
            samples[i] = low * 0.5f;
        }
        return AudioClip.FromFloats("tyres", samples, rate);
    }

    public override void Start()
    {
        vehicle = GetComponent<VehicleController>();
        engine.Volume = EngineVolume;
        engine.Play();
        skid.Volume = 0;
        skid.Play();
    }

    public override void Update()
    {
        if (vehicle is null) return;
        var d = vehicle.Drivetrain.Settings;
        float t = Math.Clamp((vehicle.EngineRpm - d.IdleRpm) / (d.MaxRpm - d.IdleRpm), 0, 1);
        engine.Pitch = IdlePitch + (MaxPitch - IdlePitch) * t;
        engine.Volume = EngineVolume * (0.6f + 0.4f * MathF.Max(t, vehicle.Input.Throttle));

        float slide = 0;
        var wheels = vehicle.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            if (!wheels[i].GetGroundHit(out var hit)) continue;
            float s = MathF.Max(MathF.Abs(hit.SidewaysSlip), MathF.Abs(hit.ForwardSlip));
            slide = MathF.Max(slide, s);
        }
        skid.Volume = Math.Clamp((slide - SkidStart) / (SkidFull - SkidStart), 0, 1);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        float speed = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        if (speed < ImpactSpeed) return;
        impact.Volume = Math.Clamp(speed / (ImpactSpeed * 4), 0.2f, 1f);
        impact.Play();
    }
}
