namespace Engine.Tests;

public sealed class FramePacerTests
{
    /// <summary>A clock that moves only when told: by the frame's work, and by the pacer's waits (with an overshoot, as a sleep has).</summary>
    sealed class ScriptedClock(double overshoot = 0) : IFrameClock
    {
        public double Now { get; private set; } = 100;
        public void Work(double seconds) => Now += seconds;
        public void WaitUntil(double until)
        {
            if (until > Now) Now = until + overshoot;
        }
    }

    static (FramePacer, ScriptedClock) Pacer(int fps, bool vsync = false, double overshoot = 0)
    {
        var clock = new ScriptedClock(overshoot);
        return (new FramePacer(clock, fps, vsync), clock);
    }

    static void Frame(FramePacer pacer, ScriptedClock clock, double workMs)
    {
        clock.Work(workMs / 1000);
        pacer.EndFrame();
    }

    // The cap, how long the frame worked, and how long it must wait afterwards: an early frame waits out the
    // rest of its interval, a frame that is late already (or right on time) waits not at all.
    [Theory]
    [InlineData(60, 10.0, 6.667)]
    [InlineData(60, 16.0, 0.667)]
    [InlineData(60, 16.667, 0)]
    [InlineData(60, 25.0, 0)]
    [InlineData(60, 48.0, 0)]
    [InlineData(30, 20.0, 13.333)]
    [InlineData(0, 5.0, 0)]
    [InlineData(0, 50.0, 0)]
    public void A_frame_waits_only_for_what_is_left_of_its_interval(int fps, double workMs, double waitMs)
    {
        var (pacer, clock) = Pacer(fps);
        Frame(pacer, clock, workMs);
        Assert.Equal(workMs, pacer.LastWork * 1000, 2);
        Assert.Equal(waitMs, pacer.LastWait * 1000, 2);
    }

    [Fact]
    public void After_a_late_frame_the_next_interval_counts_from_its_end_so_no_frame_is_hurried_or_held()
    {
        var (pacer, clock) = Pacer(60);
        Frame(pacer, clock, 40);
        Frame(pacer, clock, 5);
        // Not 0 (catching up the late frame's debt in a burst), not more (holding to the old schedule).
        Assert.Equal(16.667 - 5, pacer.LastWait * 1000, 2);
        Frame(pacer, clock, 20);
        Assert.Equal(0, pacer.LastWait);
    }

    [Fact]
    public void A_sleep_that_overshoots_does_not_pull_the_rate_below_the_cap()
    {
        var (pacer, clock) = Pacer(60, overshoot: 0.0004);
        double start = clock.Now;
        for (int i = 0; i < 600; i++) Frame(pacer, clock, 8);
        double seconds = clock.Now - start;
        Assert.InRange(600 / seconds, 59.5, 60.05);
        // Each frame's work is measured from where its interval began, the overshoot not counted twice.
        Assert.InRange(pacer.LastWork * 1000, 8, 8.5);
    }

    [Fact]
    public void Vsync_is_let_go_after_late_frames_and_taken_back_once_frames_fit_again()
    {
        var (pacer, clock) = Pacer(60, vsync: true);
        var changes = new List<bool>();
        pacer.SyncChanged += changes.Add;
        Assert.True(pacer.Synced);

        // One late frame is a hiccup; the synced swap is kept.
        Frame(pacer, clock, 30);
        Frame(pacer, clock, 10);
        Assert.True(pacer.Synced);
        for (int i = 0; i < FramePacer.LateFramesToLetGo; i++) Frame(pacer, clock, 30);
        Assert.False(pacer.Synced);

        // Frames that fit bring it back only after a good stretch, so it does not switch every other frame.
        for (int i = 0; i < FramePacer.FittingFramesToSync - 1; i++) Frame(pacer, clock, 10);
        Assert.False(pacer.Synced);
        Frame(pacer, clock, 30);
        for (int i = 0; i < FramePacer.FittingFramesToSync; i++) Frame(pacer, clock, 10);
        Assert.True(pacer.Synced);
        Assert.Equal([false, true], changes);
    }

    [Fact]
    public void Without_vsync_wanted_the_swap_never_syncs_and_a_new_cap_holds_from_the_next_frame()
    {
        var (pacer, clock) = Pacer(0, vsync: true);
        Assert.False(pacer.Synced);
        Frame(pacer, clock, 2);
        Assert.Equal(0, pacer.LastWait);
        pacer.SetCap(50, vsync: false);
        Frame(pacer, clock, 2);
        Assert.Equal(18, pacer.LastWait * 1000, 2);
        Assert.False(pacer.Synced);
    }

    [Fact]
    public void A_synced_swap_that_comes_back_early_frame_after_frame_is_seen_not_to_wait_for_the_refresh()
    {
        // A virtual display's driver ignores vsync: the swap returns at once and the pacer waits out the interval.
        var (ignored, clock) = Pacer(60, vsync: true);
        Assert.True(ignored.SwapWaits);
        for (int i = 0; i < 60; i++) Frame(ignored, clock, i % 4 == 3 ? 18 : 11);
        Assert.True(ignored.Synced);
        Assert.False(ignored.SwapWaits);

        // A swap that waits ends each fitting frame on the refresh; after a hiccup a frame or two come back
        // early (the swap's queue), which in a long run never adds up to doubt.
        var (waits, clock2) = Pacer(60, vsync: true);
        for (int i = 0; i < 20_000; i++)
        {
            Frame(waits, clock2, i % 300 == 0 ? 24 : i % 300 is 1 or 2 ? 9 : 1000.0 / 60);
            Assert.True(waits.SwapWaits || !waits.Synced, $"doubted at frame {i}");
        }
        Assert.True(waits.SwapWaits);
    }
}
