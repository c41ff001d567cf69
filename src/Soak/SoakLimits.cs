namespace Soak;

/// <summary>How patient a <see cref="SoakWatch"/> is before it calls something broken. The defaults are the game's.</summary>
public sealed record SoakLimits
{
    /// <summary>Seconds (unscaled) a screen may hold a player who is trying every way out before it counts as a dead end.</summary>
    public float NoWayOutSeconds { get; init; } = 60;

    /// <summary>Seconds of running (not paused) time a clock that was ticking may show the same time.</summary>
    public float StuckClockSeconds { get; init; } = 10;

    /// <summary>A dynamic body below this height is falling for ever.</summary>
    public float FallDepth { get; init; } = -1000;

    /// <summary>Poses and velocities are checked every this many frames.</summary>
    public int PoseCheckEvery { get; init; } = 5;

    /// <summary>Arrivals in a row at one scene, each holding more objects or bodies than the one before, that mean a leak.</summary>
    public int LeakRises { get; init; } = 5;

    /// <summary>Visits of one scene before its managed memory is judged; the first visits warm caches up.</summary>
    public int HeapVisits { get; init; } = 8;

    /// <summary>Whether managed memory is measured on each arrival (a full collection each time); objects are always counted.</summary>
    public bool MeasureHeap { get; init; } = true;

    /// <summary>Managed memory a scene's latest visits may hold beyond its early visits before it counts as growth:
    /// more than the game's bounded caches (the shapes of a few courses, the farm's look) ever hold.</summary>
    public long HeapGrowthBytes { get; init; } = 48L << 20;

    /// <summary>Arrivals in a row at one scene, each holding at least <see cref="HeapStepBytes"/> more managed memory
    /// than the one before, with no scene seen for the first time in between, that mean a leak, however small the
    /// total: a cache that warms up stops rising once every scene has been seen.</summary>
    public int HeapRises { get; init; } = 6;

    /// <summary>The least rise that counts towards <see cref="HeapRises"/>; a full collection leaves a scene's
    /// memory the same to within a few kilobytes from one arrival to the next.</summary>
    public long HeapStepBytes { get; init; } = 256L << 10;
}
