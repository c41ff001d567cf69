namespace Game.Tests;

[Collection("Runtime")]
public sealed class RainAndArrowTests
{
    [Fact]
    public void The_rain_template_is_copied_once_to_the_origin_and_lives_with_the_scene()
    {
        int built = 0;
        var host = GameHost.With(("Wet", _ => new GameObject("Weather").AddComponent<RainCreator>()), ("Next", _ => { }));
        using (host)
        {
            host.Runtime.Templates.Register(RainCreator.RainPath, () => { built++; return new GameObject("RainFall"); });
            host.LoadScene("Wet");
            host.Step(3);
            var rain = GameObject.Find("RainFall");
            Assert.NotNull(rain);
            Assert.Equal(1, built);
            Assert.Equal(Vector3.Zero, rain!.Transform.Position);
            Assert.Equal(Quaternion.Identity, rain.Transform.Rotation);
            Assert.Null(rain.Transform.Parent);
            Assert.Equal(RainCreator.RainPath, GameObject.FindObjectOfType<RainCreator>()!.Rain!.Path);
            Assert.Equal("Templates/Rain/RainFall", RainCreator.RainPath);
            host.LoadScene("Next");
            Assert.True(rain.IsDestroyed);
        }
    }

    [Fact]
    public void Without_the_template_the_level_stays_dry_and_says_so_once()
    {
        using var host = GameHost.InScene(_ => new GameObject("Weather").AddComponent<RainCreator>());
        host.Step(5);
        Assert.Null(GameObject.FindObjectOfType<RainCreator>()!.Rain);
        Assert.Single(host.Log.Lines, l => l.Contains("no rain template") && l.Contains(RainCreator.RainPath));
    }

    /// <summary>A sign of two materials: the frame (first) with its own offset, and the arrow face.</summary>
    static (HeadlessHost Host, ArrowPanelAnimation Arrows, Material Frame, Material Face) Sign(Action<ArrowPanelAnimation> set)
    {
        ArrowPanelAnimation arrows = null!;
        Material frame = null!, face = null!;
        var host = GameHost.InScene(_ =>
        {
            var sign = new GameObject("Arrow Sign");
            frame = new Material(Color.White) { MainTextureOffset = new Vector2(0.25f, 0.75f) };
            face = new Material(Color.White) { MainTextureOffset = new Vector2(0.6f, 0.4f) };
            sign.AddComponent<MeshRenderer>().Material = frame;
            sign.AddComponent<MeshRenderer>().Material = face;
            arrows = sign.AddComponent<ArrowPanelAnimation>();
            arrows.indexValue = 1;
            set(arrows);
        });
        return (host, arrows, frame, face);
    }

    [Theory]
    [InlineData(false, false, false, 2f, 0.75f)]
    [InlineData(false, true, false, -2f, 0.75f)]
    [InlineData(true, false, false, 0.25f, 2f)]
    [InlineData(true, false, true, 0.25f, -2f)]
    [InlineData(true, true, false, 0.25f, 2f)]
    public void After_4_s_at_half_speed_the_arrows_have_scrolled_2_and_keep_the_other_coordinate_of_the_first_material(bool front, bool toLeft, bool backward, float x, float y)
    {
        var (host, arrows, frame, face) = Sign(a => { a.AnimationSpeed = 0.5f; a.front = front; a.ToLeft = toLeft; a.backward = backward; });
        using (host)
        {
            host.RunSeconds(4);
            Assert.Equal(4f, Time.SinceStart, 3);
            Assert.Equal(x, face.MainTextureOffset.X, 2);
            Assert.Equal(y, face.MainTextureOffset.Y, 2);
            Assert.Equal(new Vector2(0.25f, 0.75f), frame.MainTextureOffset);
            Assert.Equal(2f, arrows.offset, 2);
        }
    }

    [Fact]
    public void While_the_game_is_frozen_the_arrows_stand_still()
    {
        var (host, _, _, face) = Sign(a => a.AnimationSpeed = 1);
        using (host)
        {
            host.RunSeconds(1);
            Time.TimeScale = 0;
            var at = face.MainTextureOffset;
            host.RunSeconds(2);
            Assert.Equal(at, face.MainTextureOffset);
        }
    }

    [Fact]
    public void A_material_number_the_sign_does_not_have_is_reported_once_and_nothing_scrolls()
    {
        var (host, _, frame, face) = Sign(a => a.indexValue = 2);
        using (host)
        {
            host.RunSeconds(1);
            Assert.Equal(new Vector2(0.6f, 0.4f), face.MainTextureOffset);
            Assert.Equal(new Vector2(0.25f, 0.75f), frame.MainTextureOffset);
            Assert.Single(host.Log.Lines, l => l.Contains("no material 2"));
        }
    }
}

[Collection("Runtime")]
public sealed class HelpPanelTests
{
    static (HeadlessHost Host, Helpnew Help) Level(bool autopilot = false)
    {
        Helpnew help = null!;
        var host = GameHost.InScene(_ =>
        {
            var panel = new GameObject("Help Panel");
            panel.AddComponent<Canvas>();
            var close = new GameObject("Close", panel.Transform).AddComponent<UiButton>();
            panel.SetActive(false);
            help = new GameObject("Help").AddComponent<Helpnew>();
            help.Help = panel;
            help.close = close;
            close.Bind(help, nameof(Helpnew.helpbtn));
            var crate = new GameObject("Crate");
            crate.Transform.Position = new Vector3(0, 10, 0);
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>();
            if (autopilot) new GameObject("Tractor").AddComponent<Autopilot>();
        });
        return (host, help);
    }

    [Fact]
    public void The_panel_shows_at_the_start_with_the_game_frozen_and_its_close_button_lets_the_game_run()
    {
        var (host, help) = Level();
        using (host)
        {
            host.Step();
            Assert.True(help.Help!.ActiveSelf);
            Assert.Equal(0f, Time.TimeScale);
            var crate = GameObject.Find("Crate")!.Transform;
            host.RunSeconds(2);
            Assert.Equal(10f, crate.Position.Y);

            help.helpbtn();
            Assert.Equal(1f, Time.TimeScale);
            Assert.False(help.Help.ActiveSelf);
            Assert.Equal(1, host.Log.Count(Helpnew.ClosedLine));
            host.RunSeconds(0.5f);
            Assert.True(crate.Position.Y < 9.5f);
        }
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("return")]
    public void Escape_or_Enter_closes_the_panel_too(string key)
    {
        var (host, help) = Level();
        using (host)
        {
            host.Step();
            host.Input.PressKey(key);
            host.Step();
            Assert.False(help.IsShowing);
            Assert.Equal(1f, Time.TimeScale);
        }
    }

    [Fact]
    public void Escape_under_the_panel_of_a_level_with_a_pause_menu_ends_with_the_game_running_and_no_panel()
    {
        var (host, help) = Level();
        using (host)
        {
            var pause = new GameObject("Pause").AddComponent<pausemenu>();
            pause.ResumeMenuParent = new GameObject("Resume Panel");
            host.Step(2);
            host.Input.PressKey("escape");
            host.Step();
            Assert.False(help.IsShowing);
            Assert.False(pause.ResumeMenuParent.ActiveSelf);
            Assert.Equal(1f, Time.TimeScale);
        }
    }

    // It came back on every Retry of LEVEL1.
    [Fact]
    public void The_panel_opens_with_the_first_visit_of_a_run_and_not_with_a_retry()
    {
        static void WithHelp(Scene _)
        {
            var panel = new GameObject("Help Panel");
            panel.SetActive(false);
            new GameObject("Help").AddComponent<Helpnew>().Help = panel;
        }
        using var host = GameHost.With(("LEVEL1", WithHelp));
        host.LoadScene("LEVEL1");
        host.Step();
        Assert.True(GameObject.FindObjectOfType<Helpnew>()!.IsShowing);
        GameObject.FindObjectOfType<Helpnew>()!.helpbtn();
        host.LoadScene("LEVEL1");
        host.Step();
        Assert.False(GameObject.FindObjectOfType<Helpnew>()!.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_pause_panel_opens_the_help_over_itself_and_closing_it_leaves_the_game_paused()
    {
        Helpnew help = null!;
        void BuildScene(Scene s)
        {
            TestLevel.Build()(s);
            var panel = new GameObject("Help Panel");
            panel.SetActive(false);
            help = new GameObject("Help").AddComponent<Helpnew>();
            (help.Help, help.showAtStart) = (panel, false);
        }
        using var host = GameHost.With(("LEVEL4", BuildScene));
        host.LoadScene("LEVEL4");
        host.Step(2);
        Assert.False(help.IsShowing);

        TestLevel.Click(host, TestLevel.Ui.Pause.PauseButton);
        TestLevel.Click(host, TestLevel.Ui.Pause.Panel.GetComponentsInChildren<UiButton>().Single(b => b.Name == "Help"));
        Assert.True(help.IsShowing);
        Assert.Equal(0f, Time.TimeScale);
        // Its own key closes it, and the pause stays up beneath it.
        host.Input.PressKey("escape");
        host.Step();
        Assert.False(help.IsShowing);
        Assert.True(TestLevel.Ui.Pause.Panel.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
    }

    [Fact]
    public void With_the_autopilot_at_the_wheel_the_panel_stays_shut_and_the_game_runs()
    {
        var (host, help) = Level(autopilot: true);
        using (host)
        {
            host.Step();
            Assert.False(help.IsShowing);
            Assert.Equal(1f, Time.TimeScale);
        }
    }
}

[Collection("Runtime")]
public sealed class SwipeTests
{
    static (HeadlessHost Host, swipe1 Swipe) Lever()
    {
        swipe1 swipe = null!;
        var host = GameHost.InScene(_ => swipe = new GameObject("Lever").AddComponent<swipe1>());
        host.Step();
        return (host, swipe);
    }

    /// <summary>A press at (x, y) and a release (dx, dy) further on, pixels from the bottom left, then one frame.</summary>
    static void Swipe(HeadlessHost host, swipe1 s, float dx, float dy, float x = 640, float y = 400)
    {
        s.pos1 = s.pos2 = new Vector2(x, y);
        s.pos2 = new Vector2(x + dx, y + dy);
        host.Step();
    }

    static readonly string[] SwipeLines = ["left swipe", "right", "down swipe", "up"];

    /// <summary>The finger's movement (x right, y up) and the one line it is recognised as, or none.</summary>
    [Theory]
    [InlineData(80f, 0f, null)]
    [InlineData(80.5f, 0f, "right")]
    [InlineData(-80f, 0f, null)]
    [InlineData(-80.5f, 0f, "left swipe")]
    [InlineData(0f, -80f, null)]
    [InlineData(0f, -80.5f, "down swipe")]
    [InlineData(0f, 80f, null)]
    [InlineData(0f, 80.5f, "up")]
    public void A_swipe_of_exactly_80_pixels_is_not_one_and_80_and_a_half_is(float dx, float dy, string? line)
    {
        var (host, s) = Lever();
        using (host)
        {
            Swipe(host, s, dx, dy);
            Assert.Equal(line is null ? [] : new[] { line }, host.Log.Lines.Where(SwipeLines.Contains).ToArray());
            Assert.Equal(line == "right", swipe1.park);
            Assert.Equal(line == "right", s.isright);
            Assert.Equal(line == "up", s.isup);
            Assert.Equal(line == "down swipe", s.isdown);
            Assert.Equal(line != "up", swipe1.swipegear);
        }
    }

    [Fact]
    public void A_swipe_counts_every_frame_until_the_next_press_but_is_logged_once()
    {
        var (host, s) = Lever();
        using (host)
        {
            Swipe(host, s, 120, 0);
            swipe1.park = false;
            host.Step(5);
            Assert.True(swipe1.park);
            Assert.Equal(1, host.Log.Count("right"));
            Assert.Equal(1, host.Log.Count("parkTrue"));

            // A new press sets both positions to the press point: nothing more is recognised.
            s.pos1 = s.pos2 = new Vector2(300, 300);
            swipe1.park = false;
            host.Step(5);
            Assert.False(swipe1.park);
        }
    }

    [Fact]
    public void After_an_upward_swipe_sideways_swipes_are_ignored_until_a_downward_one()
    {
        var (host, s) = Lever();
        using (host)
        {
            Swipe(host, s, 0, 150);
            Assert.True(s.isup);
            Swipe(host, s, 150, 0);
            Assert.False(swipe1.park);
            Swipe(host, s, 0, -150);
            Assert.False(s.isup);
            Assert.True(s.isdown);
            Swipe(host, s, 150, 0);
            Assert.True(swipe1.park);
        }
    }

    [Fact]
    public void After_a_rightward_swipe_up_and_down_are_ignored_until_a_leftward_one()
    {
        var (host, s) = Lever();
        using (host)
        {
            Swipe(host, s, 150, 0);
            Swipe(host, s, 0, 150);
            Assert.True(swipe1.swipegear);
            Assert.False(s.isup);
            Swipe(host, s, -150, 0);
            Assert.False(swipe1.park);
            Swipe(host, s, 0, 150);
            Assert.False(swipe1.swipegear);
        }
    }

    [Fact]
    public void A_diagonal_right_and_down_parks_and_the_downward_part_is_ignored()
    {
        var (host, s) = Lever();
        using (host)
        {
            // dx = pos1 - pos2 = -100 (finger to the right), dy = +100 (finger down).
            Swipe(host, s, 100, -100);
            Assert.True(swipe1.park);
            Assert.False(s.isdown);
            Assert.Equal(["right", "parkTrue"], host.Log.Lines.Where(l => l is "left swipe" or "right" or "down swipe" or "up" or "parkTrue").ToArray());
        }
    }

    [Fact]
    public void A_press_and_release_on_the_levers_picture_is_a_swipe_there()
    {
        swipe1 swipe = null!;
        using var host = GameHost.InScene(_ =>
        {
            var canvas = new GameObject("HUD");
            canvas.AddComponent<Canvas>();
            var lever = new GameObject("Lever", canvas.Transform);
            var picture = lever.AddComponent<UiImage>();
            picture.SetAnchor(new Vector2(0, 1));
            picture.Pivot = new Vector2(0, 1);
            picture.Position = new Vector2(40, -260);
            picture.Size = new Vector2(160, 200);
            swipe = lever.AddComponent<swipe1>();
        });
        host.Step();
        // Top-left pixels: the picture spans x 40..200, y 340..540 on the 800-pixel screen.
        host.Input.PointerDown(new Vector2(80, 450));
        host.Step();
        Assert.True(swipe.isclicked);
        host.Input.Pointer = new Vector2(190, 450);
        host.Step();
        host.Input.PointerUp();
        host.Step(2);
        Assert.False(swipe.isclicked);
        Assert.True(swipe1.park);
        Assert.Equal(new Vector2(80, 350), swipe.pos1);
        Assert.Equal(new Vector2(190, 350), swipe.pos2);
    }

    [Theory]
    [InlineData(0f, 0f, false, 1f)]
    [InlineData(150f, 0f, true, 1f)]
    [InlineData(0f, 150f, false, GearLever.LowRange)]
    public void The_lever_holds_the_tractor_in_park_and_caps_its_speed_in_the_low_range(float dx, float dy, bool parked, float range)
    {
        var (host, s) = Lever();
        using (host)
        {
            var vehicle = VehicleFactory.BuildCar(new VehicleSettings(), Vector3.Zero, 0).GetComponent<VehicleController>()!;
            var lever = s.GameObject.AddComponent<GearLever>();
            lever.Vehicle = vehicle;
            Swipe(host, s, dx, dy);
            host.Step();
            Assert.Equal(parked, vehicle.ParkingBrake);
            Assert.Equal(range, vehicle.SpeedRange);
        }
    }
}
