namespace Engine.Tests;

public sealed class AutoQualityTests
{
    const double Interval = 1.0 / 60;
    static readonly int Rungs = QualityLadder.Steps.Count;

    /// <summary>
    /// A scripted frame clock: each frame works what <paramref name="cost"/> says the rung costs (with a little
    /// seeded jitter), and lasts at least the interval, as the pacer holds it; a synced frame lasts whole refreshes.
    /// Returns the rung after each frame, and when that frame ended.
    /// </summary>
    /// <param name="load">How much longer than <paramref name="cost"/> says frames work at a time since the start: other programs' load.</param>
    static List<int> Play(AutoQuality auto, double seconds, Func<int, double> cost, List<double>? ends = null, int seed = 1, bool synced = false, Func<double, double>? load = null)
    {
        var random = new Random(seed);
        var steps = new List<int>();
        for (double t = 0; t < seconds;)
        {
            double work = cost(auto.Step) * (load?.Invoke(t) ?? 1) * (0.95 + 0.1 * random.NextDouble());
            double duration = synced ? Math.Ceiling(work / Interval) * Interval : Math.Max(work, Interval);
            auto.Observe(synced ? duration : work, duration, Interval, synced);
            steps.Add(auto.Step);
            t += duration;
            ends?.Add(t);
        }
        return steps;
    }

    static int Changes(List<int> steps) => steps.Zip(steps.Skip(1)).Count(p => p.First != p.Second);

    /// <summary>A scene that costs <paramref name="atHigh"/> seconds on the full look, each rung down a share cheaper.</summary>
    static Func<int, double> Scene(double atHigh, double perRung = 0.85) => step => atHigh * Math.Pow(perRung, step);

    [Fact]
    public void Slow_frames_step_down_until_they_fit_and_then_hold_there()
    {
        var lines = new List<string>();
        var auto = new AutoQuality(Rungs, lines.Add);
        // 29 ms on the full look: the rungs cost 29, 24.7, 21.0, 17.8, 15.1 ms... the first that fits is 4.
        var steps = Play(auto, 60, Scene(0.029));
        Assert.True(4 == auto.Step, string.Join("\n", lines));
        Assert.True(steps.IndexOf(4) * Interval < 12, "it took too long to get there");
        // Down only, each change told once, and then it stays.
        Assert.Equal(lines.Count, Changes(steps));
        Assert.All(lines, l => Assert.StartsWith("Graphics Auto lowers the detail to step ", l));
        Assert.Contains("where the display allows 16.7 ms", lines[0]);
        Assert.Equal(4, steps[^1]);
        Assert.Equal(Enumerable.Repeat(4, steps.Count - steps.IndexOf(4)), steps.Skip(steps.IndexOf(4)));
    }

    [Fact]
    public void Fast_frames_step_back_up_when_the_scene_gets_lighter()
    {
        var lines = new List<string>();
        var auto = new AutoQuality(Rungs, lines.Add);
        Play(auto, 30, Scene(0.040));
        Assert.Equal(Rungs - 1, auto.Step);
        lines.Clear();

        var steps = Play(auto, 60, Scene(0.008));
        Assert.Equal(0, auto.Step);
        Assert.All(lines, l => Assert.StartsWith("Graphics Auto raises the detail to step ", l));
        Assert.Equal(Rungs - 1, lines.Count);
        // Up one rung at a time, with frames given time to show they fit between rises.
        Assert.True(steps.Count * Interval > (Rungs - 1) * AutoQuality.UpHoldSeconds);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void After_a_heavy_changing_load_took_it_to_the_bottom_it_climbs_back_to_the_top_once_the_load_goes(int seed)
    {
        var lines = new List<string>();
        var auto = new AutoQuality(Rungs, lines.Add);
        // A minute and a half of other programs' load coming and going, 1.5 to 4 times the frame's work, in
        // stretches of a fifth of a second to two seconds: moves measured across its changes teach wrong costs
        // and rises it takes are taken back. Then the machine is quiet, where the full look fits easily.
        var random = new Random(seed);
        double factor = 1, until = 0;
        double Load(double t)
        {
            if (t >= until)
            {
                factor = t < 90 ? 1.5 + 2.5 * random.NextDouble() : 1;
                until = t + 0.2 + 1.8 * random.NextDouble();
            }
            return factor;
        }
        var ends = new List<double>();
        var steps = Play(auto, 200, Scene(0.012, 0.935), ends, seed, load: Load);
        int quiet = ends.FindIndex(t => t >= 90);
        Assert.True(steps.Take(quiet).Max() >= Rungs - 2, "the load never took it down");
        Assert.True(steps[^1] == 0, string.Join("\n", lines));
        int top = steps.FindIndex(quiet, s => s == 0);
        Assert.True(ends[top] - 90 < 60, $"back on the full look only {ends[top] - 90:0} s after the load went");
        Assert.All(steps.Skip(top), s => Assert.Equal(0, s));
    }

    [Fact]
    public void A_rung_that_drops_one_frame_in_three_steps_down_though_most_frames_fit()
    {
        var lines = new List<string>();
        var auto = new AutoQuality(Rungs, lines.Add);
        // Two frames in three work 9 ms, every third 25 ms (say the shadow map's turn): about 45 frames a
        // second shown on a 60 Hz display. The rung below has no slow frames.
        int frame = 0;
        for (double t = 0; t < 10;)
        {
            double work = auto.Step == 0 && frame++ % 3 == 2 ? 0.025 : 0.009;
            double duration = Math.Max(work, Interval);
            auto.Observe(work, duration, Interval);
            t += duration;
        }
        Assert.Equal(1, auto.Step);
        Assert.Single(lines);
    }

    [Fact]
    public void A_scene_on_the_edge_between_two_rungs_does_not_flicker_between_them()
    {
        var lines = new List<string>();
        var auto = new AutoQuality(Rungs, lines.Add);
        // A heavy scene takes it to the bottom, each rung there a little cheaper than the one above.
        Play(auto, 30, Scene(0.040));
        Assert.Equal(Rungs - 1, auto.Step);
        lines.Clear();

        // Then a scene where rungs 0 to 2 just miss the display's rate and rung 3 fits with room to spare: from
        // what the heavy scene taught, rung 2 looks worth a try.
        Func<int, double> cost = step => step < 3 ? 0.0175 : 0.009;
        var steps = Play(auto, 600, cost);
        Assert.Equal(3, auto.Step);
        // Rung 2 is tried once, found too slow and left; then nothing changes for the rest of ten minutes.
        int visits = steps.Zip(steps.Skip(1)).Count(p => p.First != 2 && p.Second == 2);
        Assert.Equal(1, visits);
        Assert.Equal(Changes(steps), lines.Count);
        int lastChange = steps.FindLastIndex(s => s != 3);
        Assert.True(lastChange * Interval < 30, $"still changing after {lastChange * Interval:0} s: " + string.Join("\n", lines));
    }

    [Fact]
    public void Stalls_and_the_frames_that_build_a_scene_move_nothing()
    {
        var lines = new List<string>();
        var auto = new AutoQuality(Rungs, lines.Add);
        for (int round = 0; round < 20; round++)
        {
            // A scene change: its first frames upload everything and take long.
            auto.Restart();
            for (int i = 0; i < AutoQuality.FramesAfterRestart; i++) auto.Observe(0.3, 0.3, Interval);
            // Then steady frames with a collection's pause now and then.
            for (int i = 0; i < 300; i++)
            {
                double work = i % 97 == 0 ? 0.25 : 0.009;
                auto.Observe(work, Math.Max(work, Interval), Interval);
            }
        }
        Assert.Equal(0, auto.Step);
        Assert.Empty(lines);
    }

    [Fact]
    public void A_scene_opened_again_starts_on_the_rung_it_was_left_on_and_a_new_one_on_the_last_rung()
    {
        var lines = new List<string>();
        var auto = new AutoQuality(Rungs, lines.Add);
        auto.Restart("Menu");
        Play(auto, 10, Scene(0.005));
        auto.Restart("LEVEL1");
        Play(auto, 30, Scene(0.029));
        Assert.Equal(4, auto.Step);

        // Back to the light menu, which climbs to the top again...
        auto.Restart("Menu");
        Assert.Equal(0, auto.Step);
        Play(auto, 30, Scene(0.005));
        Assert.Equal(0, auto.Step);
        // ...and into the level once more: straight onto its rung, said once, with no climb down again.
        lines.Clear();
        auto.Restart("LEVEL1");
        Assert.Equal(4, auto.Step);
        Assert.Equal(["Graphics Auto takes up step 4 of 6 again, where \"LEVEL1\" stood when it was left (" + QualityLadder.Steps[4].Describe() + ")."], lines);
        var steps = Play(auto, 30, Scene(0.029));
        Assert.All(steps, s => Assert.Equal(4, s));

        // A scene never seen before starts where the last one was.
        auto.Restart("LEVEL2");
        Assert.Equal(4, auto.Step);
    }

    [Fact]
    public void Where_the_swap_waits_for_the_refresh_a_blind_rise_that_fails_waits_twice_as_long_before_the_next()
    {
        var lines = new List<string>();
        var auto = new AutoQuality(Rungs, lines.Add);
        // Synced frames all seem to take one interval when they fit; rung 1 misses the refresh.
        Func<int, double> cost = step => step == 0 ? 0.020 : 0.012;
        var ends = new List<double>();
        var steps = Play(auto, 200, cost, ends, synced: true);
        Assert.Equal(1, auto.Step);
        var rises = new List<double>();
        for (int i = 1; i < steps.Count; i++)
            if (steps[i] < steps[i - 1]) rises.Add(ends[i]);
        Assert.True(rises.Count is >= 2 and <= 4, $"{rises.Count} rises");
        // The waits before the tries grow: 20 s, then 40 s, then 80 s.
        for (int i = 2; i < rises.Count; i++) Assert.True(rises[i] - rises[i - 1] > 1.8 * (rises[i - 1] - rises[i - 2]));
        Assert.True(rises[1] - rises[0] > AutoQuality.BlindUpHoldSeconds * 1.8);
    }

    [Fact]
    public void Every_rung_keeps_the_3D_view_at_least_0_6_of_the_window_and_the_fixed_qualities_stand_in_order()
    {
        Assert.All(QualityLadder.Steps, s => Assert.InRange(s.ResolutionScale, QualityLadder.MinResolutionScale, 1f));
        Assert.Equal(new QualityStep(1, 1, 0, 1, 1, 1), QualityLadder.Steps[QualityLadder.StepOf(GraphicsQuality.High)]);
        Assert.True(QualityLadder.StepOf(GraphicsQuality.High) < QualityLadder.StepOf(GraphicsQuality.Medium));
        Assert.True(QualityLadder.StepOf(GraphicsQuality.Medium) < QualityLadder.StepOf(GraphicsQuality.Low));
        Assert.InRange(QualityLadder.StepOf(GraphicsQuality.Low), 1, Rungs - 1);
        // Far detail goes before resolution: no rung lowers the view's resolution while the one above still draws more detail.
        for (int i = 1; i < Rungs; i++)
        {
            var (above, here) = (QualityLadder.Steps[i - 1], QualityLadder.Steps[i]);
            if (here.ResolutionScale < 1) Assert.Equal(above.DrawDistanceScale, here.DrawDistanceScale);
            Assert.True(here.DrawDistanceScale <= above.DrawDistanceScale && here.ResolutionScale <= above.ResolutionScale && here.ShadowMapShare <= above.ShadowMapShare);
        }
    }
}
