namespace Engine;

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

    /// <summary>Managed memory a scene's latest visits may hold beyond its early visits before it counts as growth.</summary>
    public long HeapGrowthBytes { get; init; } = 96L << 20;
}
