namespace Engine;

/// <summary>The runtime's clock. The frame advances it once; fixed steps see the fixed delta.</summary>
public sealed class GameClock
{
    /// <summary>The physics step, in scaled seconds.</summary>
    public const float FixedStep = 0.02f;
    /// <summary>A real frame longer than this is treated as this long: a stall must not launch anything.</summary>
    public const float MaxFrameDelta = 0.1f;
    /// <summary>Fixed steps run in one frame at the most; the rest of the backlog is dropped.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    float timeScale = 1f;
    double sinceStart, sinceSceneLoad, realSinceStart;
    internal float accumulator;

    public float TimeScale
    {
        get => timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of at least 0.");
            timeScale = value;
        }
    }

    /// <summary>Scaled delta of this frame (the fixed step while a fixed update runs).</summary>
    public float DeltaTime => InFixedStep ? FixedStep * (timeScale > 0 ? 1 : 0) : FrameDelta;
    public float FrameDelta { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public float SinceStart => (float)sinceStart;
    public double SinceStartPrecise => sinceStart;
    public float SinceSceneLoad => (float)sinceSceneLoad;
    public float RealSinceStart => (float)realSinceStart;
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        UnscaledDeltaTime = MathF.Min(realDelta, MaxFrameDelta);
        FrameDelta = UnscaledDeltaTime * timeScale;
        sinceStart += FrameDelta;
        sinceSceneLoad += FrameDelta;
        realSinceStart += realDelta;
        FrameCount++;
    }


    internal void SceneLoaded() => sinceSceneLoad = 0;
}

/// <summary>Game code's view of the clock of the current runtime.</summary>
public static class Time
{
    static GameClock Clock => Runtime.Current.Clock;

    /// <summary>Scaled seconds since the last frame (0 while paused; the fixed step inside a fixed update).</summary>
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => GameClock.FixedStep;
    /// <summary>Scaled seconds since the program started.</summary>
    public static float SinceStart => Clock.SinceStart;
    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public static float SinceSceneLoad => Clock.SinceSceneLoad;
    /// <summary>Real seconds since the program started, paused or not.</summary>
    public static float RealSinceStart => Clock.RealSinceStart;
    public static float TimeScale { get => Clock.TimeScale; set => Clock.TimeScale = value; }
    public static long FrameCount => Clock.FrameCount;
}
