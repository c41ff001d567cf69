namespace Engine;

/// <summary>
/// The sounds of a vehicle: an engine loop in its <see cref="Voice"/> whose pitch follows the engine speed and
/// whose loudness follows the throttle, tyre noise while the tyres slide, and a thud on hard knocks. It follows
/// <see cref="Vehicle"/>, or else the <see cref="VehicleController"/> on the same object. All are sounds of the
/// game's world: they fade out while the game is paused. Without a sound device the silent backend only records
/// what would play.
/// </summary>
public sealed class VehicleAudio : Component
{
    EngineVoice voice = EngineVoice.Diesel;

    /// <summary>How the engine sounds; the tractors' diesel unless set.</summary>
    public EngineVoice Voice
    {
        get => voice;
        set
        {
            voice = value ?? EngineVoice.Diesel;
            if (engine is not null) engine.Clip = voice.Clip();
        }
    }

    /// <summary>What the sounds follow; when unset, the <see cref="VehicleController"/> on the same object.</summary>
    public IEngineSound? Vehicle;
    /// <summary>Sliding speed (m/s) at which the tyre noise starts, and at which it is loudest.</summary>
    public float SkidStart = 1.2f, SkidFull = 4f;
    public float SkidVolume = 0.7f;
    /// <summary>Closing speed (m/s) of a contact that sounds as a knock.</summary>
    public float ImpactSpeed = 2.5f;

    // Seconds for the engine and tyre levels to follow their targets: quick enough to answer a tap on the
    // pedal, slow enough that a level jumping from one frame to the next does not crackle.
    const float EngineLag = 0.06f, SkidAttack = 0.05f, SkidRelease = 0.18f;

    static AudioClip? skidClip, impactClip;
    AudioSource engine = null!, skid = null!;
    ImpactSound impact = null!;
    float engineLevel, skidLevel;

    public AudioSource Engine => engine;
    public AudioSource Skid => skid;
    public AudioSource Impact => impact.Source;

    public override void Awake()
    {
        skidClip ??= AudioClip.NoiseLoop("tyres", 700f, 3500f, 1.3f, 0.5f, seed: 3);
        impactClip ??= AudioClip.Knock("knock", body: 75f, ring: 240f, decay: 0.07f, brightness: 0.35f, seconds: 0.4f, volume: 0.6f, seed: 11);
        engine = Source("Engine sound", voice.Clip());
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
        Vehicle ??= GetComponent<VehicleController>();
        engineLevel = voice.Loudness(0, 0, Vehicle?.EngineRunning ?? true);
        engine.Volume = engineLevel;
        engine.Pitch = voice.Pitch(0);
        engine.Play();
        skid.Volume = 0;
        skid.Play();
    }

    public override void Update()
    {
        if (Vehicle is not { } vehicle) return;
        // Real time: the levels must settle while the game is paused too.
        float dt = Time.UnscaledDeltaTime;
        float revs = vehicle.Revs;
        engine.Pitch = voice.Pitch(revs);
        engineLevel = Follow(engineLevel, voice.Loudness(revs, vehicle.Load, vehicle.EngineRunning), dt, EngineLag, EngineLag);
        engine.Volume = engineLevel;

        float slide = 0;
        var wheels = vehicle.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            if (wheels[i].IsDestroyed || !wheels[i].GetGroundHit(out var hit)) continue;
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

    /// <summary>A crash: the knock at full strength, whatever the contact that brought it said.</summary>
    public void Crash() => impact.KnockNow(1f);
}
