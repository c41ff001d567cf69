namespace Engine;

/// <summary>
/// The sounds of a <see cref="VehicleController"/> on the same object: an engine loop whose pitch follows the
/// engine speed and whose loudness follows the throttle, tyre noise while the tyres slide, and a thud on hard
/// knocks. All are sounds of the game's world: they fade out while the game is paused. Without a sound device
/// the silent backend only records what would play.
/// </summary>
public sealed class VehicleAudio : Component
{
    /// <summary>Pitch of the engine loop at idle and at the governed maximum.</summary>
    public float IdlePitch = 0.7f, MaxPitch = 1.9f;
    public float EngineVolume = 0.6f;
    /// <summary>Share of <see cref="EngineVolume"/> heard at idle with no throttle; full throttle or full revs give all of it.</summary>
    public float IdleShare = 0.45f;
    /// <summary>Sliding speed (m/s) at which the tyre noise starts, and at which it is loudest.</summary>
    public float SkidStart = 1.2f, SkidFull = 4f;
    public float SkidVolume = 0.7f;
    /// <summary>Closing speed (m/s) of a contact that sounds as a knock.</summary>
    public float ImpactSpeed = 2.5f;

    // Seconds for the engine and tyre levels to follow their targets: quick enough to answer a tap on the
    // pedal, slow enough that a level jumping from one frame to the next does not crackle.
    const float EngineLag = 0.06f, SkidAttack = 0.05f, SkidRelease = 0.18f;

    static AudioClip? engineClip, skidClip, impactClip;
    VehicleController? vehicle;
    AudioSource engine = null!, skid = null!;
    ImpactSound impact = null!;
    float engineLevel, skidLevel;

    public AudioSource Engine => engine;
    public AudioSource Skid => skid;
    public AudioSource Impact => impact.Source;

    public override void Awake()
    {
        engineClip ??= AudioClip.EngineLoop(38f, 1f, 0.5f);
        skidClip ??= AudioClip.NoiseLoop("tyres", 700f, 3500f, 1.3f, 0.5f, seed: 3);
        impactClip ??= AudioClip.Knock("knock", body: 75f, ring: 240f, decay: 0.07f, brightness: 0.35f, seconds: 0.4f, volume: 0.6f, seed: 11);
        engine = Source("Engine sound", engineClip);
        skid = Source("Tyre sound", skidClip);
        var knock = new GameObject("Knock sound", Transform);
        impact = knock.AddComponent<ImpactSound>();
        impact.Clip = impactClip;
        impact.MinSpeed = ImpactSpeed;
        impact.FullSpeed = ImpactSpeed * 4;
    }

    AudioSource Source(string name, AudioClip clip)
    {
        var o = new GameObject(name, Transform);
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = true;
        s.PausesWithGame = true;
        return s;
    }

    public override void Start()
    {
        vehicle = GetComponent<VehicleController>();
        engineLevel = IdleShare;
        engine.Volume = EngineVolume * engineLevel;
        engine.Pitch = IdlePitch;
        engine.Play();
        skid.Volume = 0;
        skid.Play();
    }

    public override void Update()
    {
        if (vehicle is null) return;
        // Real time: the levels must settle while the game is paused too.
        float dt = Time.UnscaledDeltaTime;
        var d = vehicle.Drivetrain.Settings;
        float revs = Math.Clamp((vehicle.EngineRpm - d.IdleRpm) / (d.MaxRpm - d.IdleRpm), 0, 1);
        engine.Pitch = IdlePitch + (MaxPitch - IdlePitch) * revs;
        float load = MathF.Max(revs, MathF.Abs(vehicle.Input.Throttle));
        engineLevel = Follow(engineLevel, IdleShare + (1 - IdleShare) * load, dt, EngineLag, EngineLag);
        engine.Volume = EngineVolume * engineLevel;

        float slide = 0;
        var wheels = vehicle.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            if (!wheels[i].GetGroundHit(out var hit)) continue;
            float s = MathF.Max(MathF.Abs(hit.SidewaysSlip), MathF.Abs(hit.ForwardSlip));
            slide = MathF.Max(slide, s);
        }
        skidLevel = Follow(skidLevel, Math.Clamp((slide - SkidStart) / (SkidFull - SkidStart), 0, 1), dt, SkidAttack, SkidRelease);
        skid.Volume = SkidVolume * skidLevel;
    }

    static float Follow(float level, float target, float dt, float rise, float fall)
    {
        float k = 1 - MathF.Exp(-dt / (target > level ? rise : fall));
        return level + (target - level) * k;
    }

    /// <summary>The thud of a hard knock, for an object whose contacts reach this one (the tractor's body).</summary>
    public override void OnCollisionEnter(Collision collision) => impact.OnCollisionEnter(collision);
}
