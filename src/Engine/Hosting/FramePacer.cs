using System.Diagnostics;

namespace Engine;

/// <summary>The time a frame pacer reads and the way it waits: the real clock in a window, a script in tests.</summary>
public interface IFrameClock
{
    /// <summary>Seconds since some fixed moment.</summary>
    double Now { get; }
    /// <summary>Returns once <see cref="Now"/> has reached <paramref name="until"/>.</summary>
    void WaitUntil(double until);
}

/// <summary>The process's monotonic clock; a wait sleeps most of the way and yields the last millisecond, which a sleep overshoots.</summary>
public sealed class StopwatchFrameClock : IFrameClock
{
    public double Now => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public void WaitUntil(double until)
    {
        double left = until - Now;
        if (left > 0.0015) Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
        while (Now < until) Thread.Yield();
    }
}

/// <summary>
/// Holds a window's frames to a rate without ever waiting after a frame that is already late. Each frame is due
/// one interval after the last one began: a frame that ends early waits out the rest, a late one goes straight on
/// and the next interval counts from its end, so a slow stretch is not followed by a burst of short frames either.
/// <para>
/// With vsync wanted, a synced swap after a late frame waits for the next refresh as well, which would add most of
/// a frame to it; so after <see cref="LateFramesToLetGo"/> late frames in a row the pacer lets go of vsync, and takes
/// it back once <see cref="FittingFramesToSync"/> frames in a row fit. Where the driver ignores vsync the interval
/// still holds the refresh rate. Main thread only.
/// </para>
/// </summary>
public sealed class FramePacer
{
    public const int LateFramesToLetGo = 2, FittingFramesToSync = 120;
    /// <summary>
    /// Synced frames that come back with time left to wait count one each, the others take a fifth of one off:
    /// at this count the swap is not waiting for the refresh, until the count is back to none. A swap that does
    /// wait lets at most a frame or two through early after a hiccup.
    /// </summary>
    public const int EarlyFramesToDoubt = 30;
    /// <summary>A frame counts as late past this share of its interval: a synced frame that made its refresh ends close to one interval.</summary>
    public const double LateShare = 1.2;

    readonly IFrameClock clock;
    double start;
    int lateRun, fittingRun;
    double earlySynced;
    bool swapIgnoresSync;

    /// <param name="fps">Frames a second to hold to; 0 lets frames run as fast as they go.</param>
    /// <param name="vsync">Whether the swap should wait for the display's refresh (with <paramref name="fps"/> its rate).</param>
    public FramePacer(IFrameClock clock, int fps, bool vsync)
    {
        this.clock = clock;
        start = clock.Now;
        Fps = Math.Max(0, fps);
        VSyncWanted = Synced = vsync && Fps > 0;
    }

    /// <summary>Frames a second held to; 0 lets frames run as fast as they go.</summary>
    public int Fps { get; private set; }

    /// <summary>Whether vsync is wanted at all.</summary>
    public bool VSyncWanted { get; private set; }

    /// <summary>Whether the swap should wait for the refresh now: wanted, and not let go of after late frames.</summary>
    public bool Synced { get; private set; }

    /// <summary>Changes the cap from the next frame on.</summary>
    public void SetCap(int fps, bool vsync)
    {
        Fps = Math.Max(0, fps);
        VSyncWanted = vsync && Fps > 0;
        lateRun = fittingRun = 0;
        SetSynced(VSyncWanted);
    }

    /// <summary>
    /// Whether the swap itself holds the frames to the refresh: synced, and not seen to ignore it. Where the driver
    /// does not wait (a virtual display), synced frames keep ending early and the pacer waits for them; their work
    /// then tells how much room is left, as without vsync.
    /// </summary>
    public bool SwapWaits => Synced && !swapIgnoresSync;

    /// <summary>Raised when <see cref="Synced"/> changes, for the window to switch vsync.</summary>
    public event Action<bool>? SyncChanged;

    /// <summary>Seconds the last frame worked, from its start to its end, before any wait.</summary>
    public double LastWork { get; private set; }

    /// <summary>Seconds the last frame waited at its end.</summary>
    public double LastWait { get; private set; }

    /// <summary>The interval frames are held to, in seconds; 0 with no cap.</summary>
    public double Interval => Fps > 0 ? 1.0 / Fps : 0;

    /// <summary>Starts the count afresh from now (after a stall the pacer knows of, such as a scene build).</summary>
    public void Restart() => start = clock.Now;

    /// <summary>Ends a frame that has been shown: waits while it is early, never when it is late.</summary>
    public void EndFrame()
    {
        double now = clock.Now;
        LastWork = now - start;
        LastWait = 0;
        double interval = Interval;
        FollowVSync(interval);
        // A swap that waited for the refresh ends at most a little before it.
        if (Synced)
        {
            earlySynced = Math.Clamp(earlySynced + (start + interval - now > 0.001 ? 1 : -0.2), 0, 2 * EarlyFramesToDoubt);
            if (earlySynced >= EarlyFramesToDoubt) swapIgnoresSync = true;
            else if (earlySynced == 0) swapIgnoresSync = false;
        }
        if (interval <= 0 || now >= start + interval)
        {
            start = now;
            return;
        }
        double due = start + interval;
        clock.WaitUntil(due);
        double after = clock.Now;
        LastWait = after - now;
        // A wait that overshot by a little still ends on the schedule, so the rate does not sink below the cap.
        start = after - due < interval / 2 ? due : after;
    }

    void FollowVSync(double interval)
    {
        bool want = VSyncWanted;
        bool late = LastWork > interval * LateShare;
        lateRun = late ? lateRun + 1 : 0;
        fittingRun = late ? 0 : fittingRun + 1;
        if (!want) SetSynced(false);
        else if (Synced && lateRun >= LateFramesToLetGo) SetSynced(false);
        else if (!Synced && fittingRun >= FittingFramesToSync) SetSynced(true);
    }

    void SetSynced(bool synced)
    {
        if (synced == Synced) return;
        Synced = synced;
        fittingRun = lateRun = 0;
        SyncChanged?.Invoke(synced);
    }
}
