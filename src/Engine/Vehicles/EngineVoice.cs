namespace Engine;

/// <summary>What a vehicle's sounds follow: its engine and its tyres.</summary>
public interface IEngineSound
{
    /// <summary>Engine speed from idle (0) to the top of its range (1).</summary>
    float Revs { get; }
    /// <summary>How hard the engine is asked to pull, 0 to 1: the throttle, in whichever direction it drives.</summary>
    float Load { get; }
    /// <summary>False while the engine is stopped (a rider thrown off): it falls silent until it runs again.</summary>
    bool EngineRunning { get; }
    IReadOnlyList<WheelCollider> Wheels { get; }
}

/// <summary>
/// How an engine sounds: the loop it plays (a beat of firings, made once per voice) and how its pitch and its
/// loudness follow the revs and the throttle.
/// </summary>
public sealed record EngineVoice
{
    public string Name { get; init; } = "engine";
    /// <summary>Firings a second at pitch 1, the two resonances of a firing (Hz), its rasp of noise, how unevenly it runs, and the hum of the firing rate under it.</summary>
    public float Firing { get; init; } = 38f;
    public float Body { get; init; } = 115f;
    public float Ring { get; init; } = 310f;
    public float Rasp { get; init; } = 0.45f;
    public float Roughness { get; init; }
    public float Hum { get; init; } = 1f;
    /// <summary>Pitch of the loop at idle and at the top of the revs.</summary>
    public float IdlePitch { get; init; } = 0.7f;
    public float MaxPitch { get; init; } = 1.9f;
    public float Volume { get; init; } = 0.6f;
    /// <summary>Share of <see cref="Volume"/> heard at idle with no throttle; full throttle or full revs give all of it.</summary>
    public float IdleShare { get; init; } = 0.45f;

    /// <summary>The tractors' diesel.</summary>
    public static readonly EngineVoice Diesel = new();

    /// <summary>The loop's pitch at <paramref name="revs"/> (0 idle to 1 the top; beyond is held there).</summary>
    public float Pitch(float revs) => IdlePitch + (MaxPitch - IdlePitch) * Share(revs);

    /// <summary>How loud the loop plays: the idle share and above it the revs or the throttle, whichever is more; nothing from a stopped engine.</summary>
    public float Loudness(float revs, float load, bool running) =>
        running ? Volume * (IdleShare + (1 - IdleShare) * MathF.Max(Share(revs), Share(load))) : 0;

    static float Share(float v) => float.IsFinite(v) ? MathUtil.Clamp01(v) : 0;

    // One clip per voice for the whole run: a loop takes a few milliseconds to make.
    static readonly Dictionary<EngineVoice, AudioClip> clips = new();
    static readonly object gate = new();

    public AudioClip Clip()
    {
        lock (gate)
        {
            if (!clips.TryGetValue(this, out var clip))
                clips[this] = clip = AudioClip.EngineLoop(Name, Firing, Body, Ring, Rasp, Roughness, Hum, 1f, 0.5f);
            return clip;
        }
    }
}
