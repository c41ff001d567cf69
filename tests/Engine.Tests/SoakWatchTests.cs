using System.Numerics;
using Engine.Tests;
using Engine;
using Soak;

/// <summary>Each detector of the soak watch fires on a scene made to fail, and stays quiet on its sound twin.</summary>
[Collection("Runtime")]
public sealed class SoakWatchTests
{
    static GameObject Runner(Action everyFrame)
    {
        var s = new GameObject("script").AddComponent<Script>();
        s.EveryFrame = everyFrame;
        return s.GameObject;
    }

    [Fact]
    public void An_exception_a_component_throws_is_a_fault_of_the_frame_it_was_thrown_in()
    {
        var rig = new SoakRig("S", [("S", _ => Runner(() =>
        {
            if (Time.FrameCount == 30) throw new InvalidOperationException("the plough has no blade");
        }))], seed: null);

        var fault = rig.Run(100);

        Assert.NotNull(fault);
        Assert.Equal(SoakFaultKind.Exception, fault.Kind);
        Assert.Equal(30, fault.Frame);
        Assert.Equal("S", fault.Scene);
        Assert.Contains("the plough has no blade", fault.Detail);
    }

    [Theory]
    [InlineData("nan position", SoakFaultKind.NotFinite)]
    [InlineData("infinite scale", SoakFaultKind.NotFinite)]
    [InlineData("no ground", SoakFaultKind.Falling)]
    [InlineData("on the ground", null)]
    public void A_body_given_a_bad_number_or_nothing_to_stand_on_is_caught(string fixture, string? expected)
    {
        var rig = new SoakRig("S", [("S", _ =>
        {
            if (fixture != "no ground") PhysicsKit.Ground();
            var box = PhysicsKit.Box("crate", new Vector3(0, 0.5f, 0));
            Runner(() =>
            {
                if (Time.FrameCount != 40) return;
                if (fixture == "nan position") box.Transform.Position = new Vector3(float.NaN, 1, 0);
                if (fixture == "infinite scale") box.Transform.LocalScale = new Vector3(1, float.PositiveInfinity, 1);
            });
        })], new SoakLimits { MeasureHeap = false, PoseCheckEvery = 1, FallDepth = -30 }, seed: null);

        var fault = rig.Run(600);

        Assert.Equal(expected, fault?.Kind);
        if (expected == SoakFaultKind.NotFinite) Assert.Equal(40, fault!.Frame);
        if (fault is not null) Assert.Contains("'crate'", fault.Detail);
    }

    [Fact]
    public void Running_just_the_frames_a_fault_names_ends_on_the_same_fault()
    {
        // Poses are looked at every few frames; the last frame of a run is always looked at.
        SoakRig Falling() => new("S", [("S", _ => PhysicsKit.Box("crate", Vector3.Zero))], new SoakLimits { MeasureHeap = false, FallDepth = -30 }, seed: 3);
        var fault = Falling().Run(600);
        Assert.NotNull(fault);

        var replay = Falling().Run((int)fault.Frame);

        Assert.Equal(fault, replay);
    }

    [Theory]
    [InlineData("Scene \"LEVEL2\" is not known; staying in \"Loading\".", true)]
    [InlineData("Menu panel: \"BoxMG\" is missing from the page.", true)]
    [InlineData("JSpawnGhosts on 'Spawner': no ghost template \"Ghost\"; no ghost is started.", true)]
    [InlineData("Audio source on 'Horn' has no clip to play.", true)]
    [InlineData("Button 'Play' cannot bind menuanim.Go: there is no public operation of that name taking no argument; the binding was skipped.", true)]
    [InlineData("Animation on 'Goat' cannot play \"Jump\": no clip of that name.", true)]
    [InlineData("min1", false)]
    [InlineData("Not enough Coin", false)]
    [InlineData("Purchase Successful", false)]
    [InlineData("GameOver", false)]
    [InlineData("truck nameTracter1", false)]
    [InlineData("FullScreen On", false)]
    public void A_log_line_counts_as_reporting_a_missing_object_by_what_it_says(string line, bool missing) =>
        Assert.Equal(missing, SoakWatch.ReportsMissing(line));

    [Fact]
    public void A_button_that_asks_for_a_scene_that_does_not_exist_is_a_missing_object_when_the_bot_taps_it()
    {
        var rig = new SoakRig("S", [("S", _ => SoakScenes.Button("Next", Vector2.Zero, () => SoakScenes.Load("Nowhere")))]);

        var fault = rig.Run(20_000);

        Assert.NotNull(fault);
        Assert.Equal(SoakFaultKind.MissingObject, fault.Kind);
        Assert.Equal("Scene \"Nowhere\" is not known; staying in \"S\".", fault.Detail);
    }

    [Fact]
    public void A_known_fault_does_not_end_the_run_but_is_counted_and_asks_for_a_new_start()
    {
        var rig = new SoakRig("S", [("S", _ => SoakScenes.Button("Next", Vector2.Zero, () => SoakScenes.Load("Nowhere")))],
            known: ["Scene \"Nowhere\" is not known"]);

        var fault = rig.Run(20_000);

        Assert.Null(fault);
        Assert.NotNull(rig.Watch.KnownFaultPending);
        var (text, count, first) = Assert.Single(rig.Watch.KnownFaultsSeen);
        Assert.Equal(1, count);
        Assert.Equal(SoakFaultKind.MissingObject, first.Kind);
        Assert.True(rig.Host.Runtime.QuitRequested);
    }

    // Each scene's only way on: nothing, a retained button, an immediate button, a thing in 3D, the back key, a timer.
    static readonly Dictionary<string, Action<Scene>> Exits = new()
    {
        ["nothing"] = _ =>
        {
            SoakScenes.Button("Useless", new Vector2(-200, 0));
            SoakScenes.Camera();
            SoakScenes.Thing("Rock", Vector3.Zero);
        },
        ["button"] = _ => SoakScenes.Button("Go", new Vector2(300, 200), () => SoakScenes.Load("Elsewhere")),
        ["immediate button"] = _ =>
        {
            var s = new GameObject("gui").AddComponent<Script>();
            s.Gui = () => { if (GUI.Button(new Rect(900, 600, 160, 60), "Go")) SoakScenes.Load("Elsewhere"); };
        },
        ["thing"] = _ =>
        {
            SoakScenes.Camera();
            SoakScenes.Thing("Signboard", new Vector3(2, 1, 0), () => SoakScenes.Load("Elsewhere"));
        },
        ["back key"] = _ => Runner(() => { if (Input.GetKeyDown("escape")) SoakScenes.Load("Elsewhere"); }),
        ["timer"] = _ => Runner(() => { if (Time.SinceSceneLoad > 5) SoakScenes.Load("Elsewhere"); }),
    };

    [Theory]
    [InlineData("nothing", true)]
    [InlineData("button", false)]
    [InlineData("immediate button", false)]
    [InlineData("thing", false)]
    [InlineData("back key", false)]
    [InlineData("timer", false)]
    public void A_screen_the_bot_cannot_leave_in_a_minute_of_trying_is_a_dead_end(string exit, bool deadEnd)
    {
        // Elsewhere sends the player straight back, so the screen under test is visited again and again.
        var rig = new SoakRig("Test", [("Test", Exits[exit]), ("Elsewhere", _ => Runner(() => { if (Time.SinceSceneLoad > 1) SoakScenes.Load("Test"); }))]);

        // Longer than the longest stay before the bot wants out, and the minute after it.
        var fault = rig.Run(60 * 330);

        Assert.Equal(deadEnd ? SoakFaultKind.NoWayOut : null, fault?.Kind);
        if (deadEnd) Assert.Equal("Test", fault!.Scene);
        else Assert.True(rig.Watch.Visits.First(v => v.Scene == "Test").Visits > 2, "the bot did not find the way out again and again");
    }

    /// <summary>A label counting down from 60 s, on a canvas.</summary>
    sealed class Countdown : Component
    {
        public string Mode = "runs";
        float left = 60;
        UiText? label;

        public override void Awake()
        {
            var canvas = new GameObject("HUD").AddComponent<Canvas>();
            label = new GameObject("Timer", canvas.Transform).AddComponent<UiText>();
            if (Mode == "shows a fixed time") label.Text = "12:00";
            if (Mode == "runs out") left = 3;
        }

        public override void Update()
        {
            if (Mode == "shows a fixed time") return;
            float t = Time.SinceSceneLoad;
            if (Mode is "stops" or "stops on purpose" && t > 3)
            {
                // A level's clock stopped at its result says so.
                label!.HoldsStill = Mode == "stops on purpose";
                return;
            }
            if (Mode == "is paused" && t > 3) Time.TimeScale = 0;
            left = MathF.Max(0, left - Time.DeltaTime);
            int s = (int)MathF.Ceiling(left);
            label!.Text = $"{s / 60:00}:{s % 60:00}";
        }
    }

    [Theory]
    [InlineData("stops", true)]
    [InlineData("stops on purpose", false)]
    [InlineData("runs", false)]
    [InlineData("is paused", false)]
    [InlineData("runs out", false)]
    [InlineData("shows a fixed time", false)]
    public void A_clock_that_ticked_and_then_stands_still_while_the_game_runs_is_stuck(string mode, bool stuck)
    {
        var rig = new SoakRig("S", [("S", _ => new GameObject("clock").AddComponent<Countdown>().Mode = mode)], seed: null);

        var fault = rig.Run(60 * 20);

        Assert.Equal(stuck ? SoakFaultKind.StuckClock : null, fault?.Kind);
        if (stuck) Assert.Contains("'HUD/Timer' has shown 00:58", fault?.Detail);
    }

    [Theory]
    [InlineData("01:05", true)]
    [InlineData("0:07", true)]
    [InlineData("00:-01", true)]
    [InlineData("Goods: 5/8", false)]
    [InlineData("12:3", false)]
    [InlineData("57%", false)]
    [InlineData("Level completed : 12", false)]
    public void Clock_texts_are_minutes_and_seconds(string text, bool clock) => Assert.Equal(clock, SoakWatch.LooksLikeClock(text));

    static readonly List<byte[]> Hoard = new();

    [Theory]
    [InlineData("keeps an object alive", true)]
    [InlineData("hoards memory", true)]
    [InlineData("cleans up", false)]
    public void A_scene_that_holds_more_on_every_visit_is_growth(string fixture, bool grows)
    {
        Hoard.Clear();
        Action<Scene> here = _ =>
        {
            if (fixture == "keeps an object alive") GameObject.DontDestroyOnLoad(new GameObject("souvenir"));
            if (fixture == "hoards memory") Hoard.Add(new byte[8 << 20]);
            new GameObject("furniture");
            Runner(() => { if (Time.SinceSceneLoad > 0.2f) SoakScenes.Load("There"); });
        };
        Action<Scene> there = _ => Runner(() => { if (Time.SinceSceneLoad > 0.2f) SoakScenes.Load("Here"); });
        var rig = new SoakRig("Here", [("Here", here), ("There", there)],
            new SoakLimits { HeapGrowthBytes = 24 << 20, HeapVisits = 8 }, seed: null);

        try
        {
            var fault = rig.Run(60 * 12);

            Assert.Equal(grows ? SoakFaultKind.Leak : null, fault?.Kind);
            // What one scene keeps, every scene's arrivals show: the first to have seen enough says so.
            if (grows) Assert.Contains(fault!.Scene, new[] { "Here", "There" });
            else Assert.True(rig.Watch.Visits.First().Visits >= 20, "too few visits to judge");
        }
        finally { Hoard.Clear(); }
    }

    // The soak's own limits: a leak of a couple of megabytes a visit, as a level once kept its whole last scene,
    // against a cache that fills on the first visits and then holds what it holds.
    [Theory]
    [InlineData("keeps 2 MB of every visit", true)]
    [InlineData("fills a cache on its first three visits", false)]
    [InlineData("cleans up", false)]
    public void A_small_rise_on_every_visit_is_growth_and_a_cache_that_fills_is_not(string fixture, bool grows)
    {
        Hoard.Clear();
        int visits = 0;
        Action<Scene> here = _ =>
        {
            visits++;
            if (fixture == "keeps 2 MB of every visit" || (fixture.StartsWith("fills") && visits <= 3)) Hoard.Add(new byte[2 << 20]);
            Runner(() => { if (Time.SinceSceneLoad > 0.2f) SoakScenes.Load("There"); });
        };
        Action<Scene> there = _ => Runner(() => { if (Time.SinceSceneLoad > 0.2f) SoakScenes.Load("Here"); });
        var rig = new SoakRig("Here", [("Here", here), ("There", there)], new SoakLimits(), seed: null);
        try
        {
            var fault = rig.Run(60 * 12);
            Assert.Equal(grows ? SoakFaultKind.Leak : null, fault?.Kind);
            if (grows) Assert.Contains("every one of the last 6 arrivals here held more managed memory than the one before", fault!.Detail);
            else Assert.True(rig.Watch.Visits.First().Visits >= 20, "too few visits to judge");
        }
        finally { Hoard.Clear(); }
    }
}
