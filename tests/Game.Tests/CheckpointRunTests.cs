namespace Game.Tests;

[Collection("Runtime")]
public sealed class CheckpointRunTests
{
    public static TheoryData<string[], bool, string, float, bool> Runs => new()
    {
        // Volumes visited, checkpoint passed, last checkpoint, time scale after, run complete.
        { ["finish"], false, "", 1f, false },
        { ["finishborder"], false, "", 1f, false },
        { ["CP1", "finish"], true, "CP1", 1f, true },
        { ["CP1", "CP2"], true, "CP2", 1f, false },
        { ["CP2", "CP1"], true, "CP1", 1f, false },
        { ["CP1", "CP2", "CP1"], true, "CP1", 1f, false },
        { ["CP1", "Prefinish"], true, "CP1", 0.5f, false },
        { ["CP1", "Prefinish", "finish"], true, "CP1", 1f, true },
        { ["Prefinish", "finish"], false, "", 0.5f, false },
    };

    [Theory, MemberData(nameof(Runs))]
    public void Volumes_visited_set_the_checkpoint_the_time_scale_and_the_finish(string[] visits, bool passed, string last, float timeScale, bool complete)
    {
        using var host = RunCourse.Open();
        foreach (var v in visits) RunCourse.Visit(host, v);
        host.Step(2);
        var run = RunCourse.Car;
        Assert.Equal(passed, run.ischecked);
        if (passed) Assert.Equal(RunCourse.Volume(last).Transform.Position, run.checkedpos);
        Assert.Equal(visits[^1], run.label);
        Assert.Equal(timeScale, Time.TimeScale);
        Assert.Equal(complete, run.levelcomplete);
        Assert.Equal(complete, run.finishgui);
        Assert.Equal(complete ? carscene3.CompletedText + (int)run.gametime : "", run.gtext!.Text);
    }

    [Fact]
    public void A_finish_before_any_checkpoint_leaves_the_clock_running_and_a_finished_run_holds_the_car_and_the_clock()
    {
        using var host = RunCourse.Open();
        RunCourse.Visit(host, "finish");
        float before = RunCourse.Car.gametime;
        host.Step(30);
        Assert.Equal(before + 0.5f, RunCourse.Car.gametime, 2);

        RunCourse.Visit(host, "CP1");
        RunCourse.Visit(host, "finish");
        var run = RunCourse.Car;
        float atFinish = run.gametime;
        run.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -8);
        host.Step(30);
        Assert.Equal(atFinish, run.gametime);
        Assert.Equal(Vector3.Zero, run.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(["True", "True", "False", "True"], host.Log.Lines.Where(l => l is "True" or "False").Take(4));
    }

    // The clock once started again every minute: a 211 s run ended "Level completed : 26".
    [Fact]
    public void The_clock_waits_for_the_car_to_leave_its_start_and_a_75_second_run_reports_1_15()
    {
        using var host = RunCourse.Open();
        var run = RunCourse.Car;
        host.RunSeconds(10);
        Assert.Equal(0f, run.gametime);
        Assert.False(run.clockStarted);

        RunCourse.Visit(host, "CP1");
        Assert.True(run.clockStarted);
        // From the frame the car left its place: 8 frames of the visit.
        host.Step(75 * 60 - 8 - 1);
        run.OnTriggerEnter(RunCourse.Volume("finish").GetComponent<BoxCollider>()!);
        host.Step();
        Assert.Equal(75f, run.gametime, 1);
        Assert.Equal("Level completed : 1:15", run.gtext!.Text);
        host.RunSeconds(2);
        Assert.Equal("Level completed : 1:15", run.gtext.Text);
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(26.9f, "26")]
    [InlineData(59.99f, "59")]
    [InlineData(60f, "1:00")]
    [InlineData(75f, "1:15")]
    [InlineData(211.4f, "3:31")]
    [InlineData(3725f, "62:05")]
    [InlineData(-1f, "0")]
    [InlineData(float.NaN, "0")]
    public void A_run_time_reads_in_seconds_under_a_minute_and_in_minutes_and_seconds_past_it(float seconds, string shown)
    {
        Assert.Equal(shown, carscene3.RunTime(seconds));
    }

    [Fact]
    public void Reset_stops_the_clock_until_the_car_leaves_the_start_again()
    {
        using var host = RunCourse.Open();
        var run = RunCourse.Car;
        RunCourse.Visit(host, "CP1");
        host.RunSeconds(2);
        RunCourse.Click(host, carscene3.ResetRect(1280, 800));
        host.RunSeconds(3);
        Assert.Equal(0f, run.gametime);
        RunCourse.Visit(host, "CP2");
        Assert.True(run.gametime > 0);
    }

    public static TheoryData<int, float, int, int> Shifts => new()
    {
        // With ratios 3.5, 2.5, 1.8 between 1000 and 3000 rpm: gear, left front wheel rpm, gear after, working value.
        { 0, 1000, 1, 0 },       // 3500 in gear 0, 2500 in gear 1
        { 0, 2000, 0, 0 },       // 7000, 5000, 3600: nothing lower, the gear stays
        { 0, 3000f / 3.5f, 1, 0 }, // exactly the top speed shifts
        { 2, 400, 0, 0 },        // 720 in gear 2: down to the highest gear above 1000 (gear 0 at 1400)
        { 2, 100, 2, 2 },        // no gear lifts 100 rpm above 1000
        { 1, 600, 1, 0 },        // 1500: between the two, nothing happens
        { 1, -500, 1, 1 },       // rolling backward: never above the bottom speed
    };

    [Theory, MemberData(nameof(Shifts))]
    public void Gears_shift_by_the_engine_speed_of_the_front_wheels(int gear, float rpm, int expected, int working)
    {
        var s = new carscene3 { gearratio = [3.5f, 2.5f, 1.8f], currentgear = gear };
        s.engrpm = rpm * s.gearratio[gear];
        s.shiftgears(rpm);
        Assert.Equal(expected, s.currentgear);
        Assert.Equal(working, s.appropriategear);
    }

    [Fact]
    public void Full_forward_input_drives_the_car_forward_in_its_first_gear_and_back_input_backs_it_up()
    {
        using var host = RunCourse.Open();
        var run = RunCourse.Car;
        // Long enough for the standing car to fall asleep, as it does before a player touches the keys.
        host.RunSeconds(5);
        Assert.True(run.GetComponent<Rigidbody>()!.IsSleeping);
        float z0 = run.Transform.Position.Z;
        host.Input.HoldKey("up");
        host.RunSeconds(3);
        float ahead = z0 - run.Transform.Position.Z;
        Assert.True(ahead > 3, $"the car went {ahead} m forward");
        Assert.True(run.frontleft!.Rpm > 0 && run.engrpm > 0);
        Assert.Equal(-600 / 3.5f, run.frontleft.MotorTorque * carscene3.WheelTorqueSense, 2);

        host.Input.ReleaseKey("up");
        host.Input.HoldKey("down");
        host.RunSeconds(6);
        Assert.True(run.GetComponent<Rigidbody>()!.Velocity.Z > 0.5f, "back input should back the car up");
    }

    // Each centred on the x it is known by; the prompts a fifth of the width wide, the top row 10 px from the edge.
    public static TheoryData<string, Rect> Rects => new()
    {
        { carscene3.RetryText, new(512, 160, 256, 100) },
        { carscene3.RespawnText, new(512, 200, 256, 100) },
        { carscene3.NextLevelText, new(512, 200, 256, 100) },
        { carscene3.ResetText, new(953, 10, 142, 88) },
        { carscene3.LevelsText, new(569, 10, 142, 88) },
        { carscene3.HomeText, new(249, 10, 142, 88) },
    };

    [Theory, MemberData(nameof(Rects))]
    public void On_1280_by_800_each_button_has_its_rectangle(string text, Rect expected)
    {
        var rect = text switch
        {
            carscene3.RetryText => carscene3.RetryRect(1280, 800),
            carscene3.RespawnText => carscene3.RespawnRect(1280, 800),
            carscene3.NextLevelText => carscene3.NextLevelRect(1280, 800),
            carscene3.ResetText => carscene3.ResetRect(1280, 800),
            carscene3.LevelsText => carscene3.LevelsRect(1280, 800),
            _ => carscene3.HomeRect(1280, 800),
        };
        Assert.Equal(expected, rect);
    }

    [Fact]
    public void The_texts_keep_their_spaces()
    {
        Assert.Equal(["Retry", " RETRY", " NEXT LEVEL  ", "   RESET  ", "  LEVELS   ", "  HOME "],
            [carscene3.RetryText, carscene3.RespawnText, carscene3.NextLevelText, carscene3.ResetText, carscene3.LevelsText, carscene3.HomeText]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fall_below_minus_6_freezes_time_until_retry_which_puts_the_car_at_the_start_or_the_last_checkpoint(bool checkpoint)
    {
        using var host = RunCourse.Open();
        if (checkpoint) RunCourse.Visit(host, "CP2");
        var run = RunCourse.Car;
        var rb = run.GetComponent<Rigidbody>()!;
        run.Transform.Position = new Vector3(60, 1, -20);
        Assert.True(host.RunUntil(() => run.levelfail, 200), "the car should have fallen off");
        host.Step(3);
        Assert.True(rb.IsKinematic);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal((!checkpoint, checkpoint), (run.notchecked, run.isreset));
        float clock = run.gametime;
        host.Step(20);
        Assert.Equal(clock, run.gametime);

        // The reset button is gone while the prompt is up; the prompt's own button brings the car back.
        RunCourse.Click(host, carscene3.ResetRect(1280, 800));
        Assert.True(run.levelfail);
        RunCourse.Click(host, checkpoint ? carscene3.RespawnRect(1280, 800) : carscene3.RetryRect(1280, 800));
        host.Step();
        Assert.False(run.levelfail || run.notchecked || run.isreset);
        Assert.False(rb.IsKinematic);
        Assert.Equal(1f, Time.TimeScale);
        var expected = checkpoint ? RunCourse.Volume("CP2").Transform.Position : carscene3.StartPoint;
        Assert.True(Vector3.Distance(expected, run.Transform.Position) < 0.2f, $"back at {run.Transform.Position}, expected {expected}");
        Assert.True(Quaternion.Dot(Quaternion.Identity, run.Transform.Rotation) > 0.999f);
    }

    [Fact]
    public void Reset_puts_the_car_at_the_start_forgets_the_checkpoint_and_restarts_the_clock()
    {
        using var host = RunCourse.Open();
        RunCourse.Visit(host, "CP1");
        RunCourse.Visit(host, "CP2");
        var run = RunCourse.Car;
        RunCourse.Click(host, carscene3.ResetRect(1280, 800));
        Assert.False(run.ischecked);
        Assert.True(run.gametime < 0.1f);
        Assert.True(Vector3.Distance(carscene3.StartPoint, run.Transform.Position) < 0.1f);
        Assert.Equal(RunCourse.Volume("CP2").Transform.Position, run.checkedpos);
    }

    [Fact]
    public void A_restart_after_the_slow_motion_mark_runs_at_full_speed()
    {
        using var host = RunCourse.Open();
        RunCourse.Visit(host, "Prefinish");
        Assert.Equal(0.5f, Time.TimeScale);
        var run = RunCourse.Car;
        run.Transform.Position = new Vector3(60, 1, -20);
        Assert.True(host.RunUntil(() => run.notchecked, 400));
        RunCourse.Click(host, carscene3.RetryRect(1280, 800));
        host.Step(10);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(3, "LEVEL2", "LEVEL3")]
    [InlineData(2, "LEVEL2", null)]
    [InlineData(0, null, null)]
    public void Next_level_asks_for_level_2_then_level_3_whatever_scene_the_run_was_played_in_and_opens_only_an_open_one(int unlocked, string? first, string? second)
    {
        using var host = RunCourse.Open();
        host.Store.SetInt(SavedKeys.LevelsUnlocked, unlocked);
        foreach (var expected in (string?[])[first, second])
        {
            RunCourse.Visit(host, "CP1");
            RunCourse.Visit(host, "finish");
            RunCourse.Click(host, carscene3.NextLevelRect(1280, 800));
            host.Step();
            if (expected is null)
                Assert.Equal(SceneNames.CheckpointLevelSelection, host.SceneName);
            else
            {
                // Chosen as the level selection chooses it: the tractor is picked next.
                Assert.Equal(SceneNames.Loading, host.SceneName);
                Assert.Equal(SceneNames.TruckSelection, Loading.levelName);
                Assert.Equal(expected, selectlevel.currentLevelName);
            }
            host.LoadScene(RunCourse.Scene);
            host.Step(30);
        }
        Assert.Equal(3, carscene3.levelcompletecheck);
    }

    [Fact]
    public void A_next_level_that_cannot_be_opened_is_asked_for_once_per_press()
    {
        using var host = GameHost.With((RunCourse.Scene, RunCourse.Build));
        host.LoadScene(RunCourse.Scene);
        host.Step(30);
        RunCourse.Visit(host, "CP1");
        RunCourse.Visit(host, "finish");
        RunCourse.Click(host, carscene3.NextLevelRect(1280, 800));
        host.Step(20);
        Assert.Equal(2, carscene3.levelcompletecheck);
        // Level 2 is locked, so the list of levels is asked for; this build has none.
        Assert.Single(host.Log.Lines, l => l.Contains("\"LEVELSELECTION\" is not known"));
    }

    [Theory]
    [InlineData(carscene3.LevelsText, "LEVELSELECTION")]
    [InlineData(carscene3.HomeText, "START")]
    public void Levels_and_home_leave_at_full_speed_even_from_a_frozen_prompt(string button, string scene)
    {
        using var host = RunCourse.Open();
        var run = RunCourse.Car;
        run.Transform.Position = new Vector3(60, 1, -20);
        Assert.True(host.RunUntil(() => run.notchecked, 400));
        host.Step();
        Assert.Equal(0f, Time.TimeScale);
        RunCourse.Click(host, button == carscene3.LevelsText ? carscene3.LevelsRect(1280, 800) : carscene3.HomeRect(1280, 800));
        Assert.Equal(scene, host.SceneName);
        Assert.Equal(1f, Time.TimeScale);
    }
}
