/*
 * Plays the checkpoint course on a headless host and checks the run from start to finish: marks
 * passed in turn, clock, finish buttons, falls and the way back. One test really drives, through
 * the nested Driver, which turns a route follower's decisions into stick input each frame. The
 * others save time by placing the car on a mark or beside the road and stepping until the course's
 * triggers or its fall limit answer. The run component carries the state they read, and the static
 * Time.TimeScale shows whether the game stands still.
 */
using Game;
using Xunit.Abstractions;

namespace Content.Tests;

/// <summary>The checkpoint course as a player drives it: through the two axes a keyboard or a stick gives.</summary>
[Collection("Runtime")]
public sealed class CheckpointCourseTests(ITestOutputHelper output)
{
    /// <summary>
    /// The step after loading comes before the run is looked up, so the scene has had one frame
    /// when a test gets it. The caller owns the host and disposes it.
    /// </summary>
    static HeadlessHost Open(out carscene3 run)
    {
        var host = GameHost.Make(content: GameContent.Register);
        Assert.True(host.LoadScene(CheckpointCourseScene.Name));
        host.Step();
        run = GameObject.FindObjectOfType<carscene3>()!;
        return host;
    }

    /// <summary>Steers along the course's road through the stick, at the pace its pieces allow.</summary>
    sealed class Driver
    {
        readonly HeadlessHost host;
        readonly carscene3 run;
        readonly Rigidbody body;
        readonly RouteFollower follower;

        /// <summary>
        /// Needs the course scene loaded already, since it finds the road by the object named
        /// Route. Speed limits below 5 are lifted to 5 and 0 is passed on as 0: a limit of 3
        /// becomes 5, one of 8 stays 8.
        /// </summary>
        public Driver(HeadlessHost host, carscene3 run, float cruise = 12f)
        {
            this.host = host;
            this.run = run;
            body = run.GetComponent<Rigidbody>()!;
            var route = CourseRoute();
            follower = new RouteFollower([.. route.Select(r => r.At)], DrivingStyle.Cautious)
            {
                CruiseSpeed = cruise, CornerSpeed = 7f, LookAhead = 6f,
                SpeedLimits = [.. route.Select(r => r.SpeedLimit == 0 ? 0 : MathF.Max(r.SpeedLimit, 5f))],
            };
        }

        static RoutePoint[] CourseRoute()
        {
            // The route is read from the scene rather than written out here, so the driver follows
            // the course when its road changes. Without a list of limits each point gets 0.
            var points = GameObject.Find("Route")!.GetComponent<DrivingRoute>()!;
            return [.. points.Points.Select((p, i) => new RoutePoint(p, points.SpeedLimits?[i] ?? 0))];
        }

        public void Frame()
        {
            // Only the part of the velocity along the car's nose counts, so sliding sideways adds
            // nothing and rolling backwards gives a negative speed.
            float speed = Vector3.Dot(body.Velocity, run.Transform.Forward);
            var d = follower.Drive(run.Transform.Position, run.Transform.Forward, speed);
            // Throttle and brake share the stick's upright axis: throttle 0.8 with no brake gives
            // 0.8, brake 0.5 with no throttle gives -0.5. The stick is set before the step so that
            // this frame's step already reads it.
            host.Input.Stick = new Vector2(d.Steer, d.Throttle - d.Brake);
            host.Step();
        }
    }

    [Fact]
    public void Driven_along_the_ridge_the_car_passes_every_checkpoint_in_turn_and_finishes()
    {
        using var host = Open(out var run);
        var driver = new Driver(host, run);
        var passed = new List<string>();
        float lowest = float.MaxValue;
        // Ends at the finish or after 5400 frames, 90 seconds at 60 frames a second, so a stuck
        // car fails on the first assertion below instead of hanging the test.
        for (int frame = 0; frame < 60 * 90 && !run.finishgui; frame++)
        {
            driver.Frame();
            // The label stays up for many frames, so a name is added only when it differs from the
            // last one. A mark that came up again after another would be listed twice and break
            // the comparison below.
            if (run.label is { } l && (passed.Count == 0 || passed[^1] != l)) passed.Add(l);
            lowest = MathF.Min(lowest, run.Transform.Position.Y);
        }
        output.WriteLine($"marks {string.Join(", ", passed)}; clock {run.gametime:0.0} s; lowest {lowest:0.00} m");

        Assert.True(run.finishgui, "the run never finished");
        Assert.Equal([.. CheckpointCourseScene.CheckpointNames, carscene3.Prefinish, carscene3.Finish], passed);
        Assert.False(run.levelfail);
        Assert.True(lowest > -1f, $"the car went down to {lowest} m on the road");
        Assert.StartsWith(carscene3.CompletedText, run.gtext!.Text);
        // Finishing must not stop time, unlike a fall, which sets the scale to 0.
        Assert.Equal(1f, Time.TimeScale);
    }

    // The board once read "Time 1 s" at 119 s: the clock started again every minute.
    [Theory]
    [InlineData(44.2f, "Time 44 s")]
    [InlineData(119.2f, "Time 1:59")]
    [InlineData(600.2f, "Time 10:00")]
    public void The_run_board_shows_the_whole_run_in_seconds_or_minutes_and_seconds(float at, string shown)
    {
        using var host = Open(out var run);
        // The clock is started and set by hand, so no driving is needed. Half a second then lets
        // the board redraw, and the .2 in each case keeps the whole second from turning over:
        // 119.2 + 0.5 = 119.7, still 1:59.
        run.clockStarted = true;
        run.gametime = at;
        host.RunSeconds(0.5f);
        Assert.Equal(shown, GameObject.Find("Run Time")!.GetComponent<UiText>()!.Text);
    }

    // The run's buttons were flat grey boxes with 16 px text, LEVELS began at the middle, NEXT LEVEL sat right of it.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_runs_drawn_buttons_wear_the_menus_faces_stand_apart_and_centred_and_hold_their_words(int width, int height)
    {
        // Makes its own host because Open takes no screen size.
        using var host = GameHost.Make(new HeadlessOptions { Width = width, Height = height }, GameContent.Register);
        Assert.True(host.LoadScene(CheckpointCourseScene.Name));
        var run = GameObject.FindObjectOfType<carscene3>()!;
        foreach (var mark in (string[])[CheckpointCourseScene.CheckpointNames[0], carscene3.Finish])
        {
            // The first checkpoint and the finish are enough to end the run, so the car is set on
            // each in turn. Ten steps give the trigger time to notice it before it moves on.
            run.Transform.Position = GameObject.Find(mark)!.Transform.Position;
            host.Step(10);
        }
        Assert.True(run.finishgui);
        host.Step();

        var gui = host.Runtime.Gui;
        var buttons = gui.ShownButtons;
        // The spaces are part of the texts and decide the ordinal order: two leading spaces sort
        // before one, so HOME and LEVELS come before NEXT LEVEL.
        Assert.Equal(["  HOME ", "  LEVELS   ", " NEXT LEVEL  "], buttons.Select(b => b.Text ?? "").Order(StringComparer.Ordinal).ToArray());
        var texts = gui.DrawnImmediate.Where(c => c.Kind == GuiDrawKind.Text).ToList();
        foreach (var b in buttons)
        {
            var r = b.Screen;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.XMax <= width && r.YMax <= height, $"'{b.Text}' at {r} is off the {width}x{height} screen");
            // A texture drawn on exactly the button's rectangle is taken as its face.
            Assert.Contains(gui.DrawnImmediate, c => c.Kind == GuiDrawKind.Texture && c.Rect == r);
            var words = texts.Single(c => c.Text == b.Text);
            // The smallest letters allowed grow with the screen: 15 px at a height of 600, 20 at
            // 800 and 27 at 1080.
            Assert.True(words.FontSize >= height / 40f, $"'{b.Text}' is written {words.FontSize} px high on a {height} px screen");
            Assert.True(GuiText.Measure(b.Text!.Trim(), words.FontSize).X <= r.Width, $"'{b.Text}' runs out of its {r.Width} px button");
            // Order tells the buttons apart, so a button is not compared with itself. Rectangles
            // that only touch have an intersection of no width or height and pass.
            foreach (var other in buttons)
                if (other.Order != b.Order) Assert.False(Rect.Intersect(r, other.Screen) is { Width: > 0, Height: > 0 }, $"'{b.Text}' overlaps '{other.Text}'");
        }
        Assert.Equal(width / 2f, buttons.Single(b => b.Text == carscene3.NextLevelText).Screen.Center.X, 1);
        Assert.Equal(width / 2f, buttons.Single(b => b.Text == carscene3.LevelsText).Screen.Center.X, 1);

        // The run's board and the completion message keep clear of the buttons.
        foreach (var name in (string[])["Run Board Chip", "Finish Chip"])
        {
            var chip = GameObject.Find(name)!.GetComponent<UiPanel>()!.ScreenRect;
            foreach (var b in buttons)
                Assert.False(Rect.Intersect(chip, b.Screen) is { Width: > 0, Height: > 0 }, $"the {name} {chip} covers '{b.Text}' {b.Screen}");
        }
    }

    public static TheoryData<string, bool, float, float> Falls => new()
    {
        // Beside the road, where the ground falls away: off the ridge before any checkpoint, and into the first
        // ravine beside its open bridge once the first checkpoint is behind.
        { "off the ridge", false, -26f, -12f },
        { "into the ravine", true, 4.5f, CheckpointCourseScene.Course.Rivers[0].At.Z },
    };

    [Theory]
    [MemberData(nameof(Falls))]
    public void A_fall_from_the_course_goes_below_the_limit_and_the_prompt_puts_the_car_back_on_the_road_facing_on(string where, bool checkpointFirst, float offX, float atZ)
    {
        using var host = Open(out var run);
        var body = run.GetComponent<Rigidbody>()!;
        var checkpoint = GameObject.Find(CheckpointCourseScene.CheckpointNames[0])!.Transform.Position;
        if (checkpointFirst)
        {
            // The car has to take the first checkpoint before it falls, because that decides
            // whether the prompt offers a respawn there or a retry from the start.
            run.Transform.Position = checkpoint;
            host.Step(10);
            Assert.True(run.ischecked);
        }
        run.Transform.Position = new Vector3(carscene3.StartPoint.X + offX, 0.6f, atZ);
        // A push of 3 m/s away from the road, its side taken from the sign of the offset: -26
        // gives -3 and 4.5 gives +3.
        body.Velocity = new Vector3(MathF.Sign(offX) * 3, 0, 0);
        Assert.True(host.RunUntil(() => run.levelfail, 60 * 12), $"the car never fell below the limit {where}; it is at {run.Transform.Position}");
        host.Step(2);
        Assert.Equal(0f, Time.TimeScale);

        // The prompt's rectangle depends on the screen size, here 1280 by 800. The click has to
        // work while the time scale is 0, since nothing else lets the run go on.
        var button = checkpointFirst ? carscene3.RespawnRect(1280, 800) : carscene3.RetryRect(1280, 800);
        host.Click(button.Center);
        host.Step(3);
        var back = checkpointFirst ? checkpoint : carscene3.StartPoint;
        Assert.False(run.levelfail);
        Assert.Equal(1f, Time.TimeScale);
        host.RunSeconds(2);
        var at = run.Transform.Position;
        // Place and height are judged apart, after two seconds for the car to settle. Height may
        // be 0.8 under the mark but only 0.1 over it: for a mark at 2 m, between 1.2 and 2.1.
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(back.X, back.Z)) < 1f, $"put back at {at}, not at {back}");
        Assert.True(at.Y > back.Y - 0.8f && at.Y < back.Y + 0.1f, $"put back at height {at.Y}, the mark is at {back.Y}");
        Assert.True(Vector3.Dot(run.Transform.Forward, -Vector3.UnitZ) > 0.98f, "a car put back faces north, the way the road runs there");
        Assert.True(body.Velocity.Length() < 0.5f);
    }

    [Fact]
    public void Every_trigger_volume_of_the_course_is_one_of_its_marks()
    {
        using var host = Open(out _);
        host.Step();
        // Both lists are sorted by name, so the order of finding does not matter, while a stray,
        // missing or doubled trigger makes them differ.
        var names = GameObject.FindObjectsOfType<Collider>().Where(c => c.IsTrigger && c.IsActiveAndEnabled).Select(c => c.GameObject.Name).Order().ToList();
        Assert.Equal(CheckpointCourseScene.Volumes.Select(v => v.Name).Order(), names);
        // The car stands where the run puts it back, on the start deck.
        var run = GameObject.FindObjectOfType<carscene3>()!;
        host.RunSeconds(2);
        Assert.InRange(run.Transform.Position.Y, carscene3.StartPoint.Y - 0.06f, carscene3.StartPoint.Y + 0.03f);
    }
}
