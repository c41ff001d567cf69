namespace Game.Tests;

[Collection("Runtime")]
public sealed class LoadingScreenTests
{
    static void LoadingScene(Scene _)
    {
        var o = new GameObject("Loading");
        var l = o.AddComponent<Loading>();
        l.LoadingBar = [Texture2D.Solid(Color.Gray), Texture2D.Solid(Color.Yellow)];
    }

    static HeadlessHost Open(float frame)
    {
        var host = GameHost.With((SceneNames.Loading, LoadingScene), ("Target", _ => new GameObject("Arrived")), ("Other", _ => { }));
        host.FrameDelta = frame;
        return host;
    }

    [Theory]
    [InlineData(1f / 60)]
    [InlineData(1f / 30)]
    [InlineData(1f / 144)]
    public void The_bar_fills_in_about_six_and_a_half_seconds_and_the_target_opens_a_frame_after_100(float frame)
    {
        using var host = Open(frame);
        Loading.levelName = "Target";
        host.LoadScene(SceneNames.Loading);
        var loading = GameObject.FindObjectOfType<Loading>()!;
        int last = -1, firstHundredFrame = -1, frames = 0;
        while (host.SceneName == SceneNames.Loading && frames < 2000)
        {
            host.Step();
            frames++;
            if (host.SceneName != SceneNames.Loading) break;
            Assert.InRange(loading.proStatus, last, 100); // never falls, never passes 100
            Assert.InRange(loading.progress, 0f, 1f);
            last = loading.proStatus;
            if (last == 100 && firstHundredFrame < 0) firstHundredFrame = frames;
        }
        Assert.Equal("Target", host.SceneName);
        Assert.Equal(firstHundredFrame + 1, frames);
        Assert.InRange(frames * frame, 6.45f, 6.65f);
    }

    [Fact]
    public void The_label_is_the_whole_percentage_rounded_half_to_even()
    {
        using var host = Open(1f / 60);
        Loading.levelName = "Target";
        host.LoadScene(SceneNames.Loading);
        var loading = GameObject.FindObjectOfType<Loading>()!;
        host.Step();
        Assert.Equal(35, loading.fontStyle.FontSize);
        loading.endProgress = loading.progress = 0.125f; // 12.5 % rounds to the even 12
        host.Step();
        Assert.Equal(12, loading.proStatus);
        loading.endProgress = loading.progress = 0.135f; // 13.5 % rounds to 14
        host.Step();
        Assert.Equal(14, loading.proStatus);
        Assert.Equal("57%", Loading.Label(57));
        Assert.Equal("0%", Loading.Label(0));
        Assert.Equal("100%", Loading.Label(100));
    }

    [Fact]
    public void The_last_name_given_before_the_loading_screen_opens_wins()
    {
        using var host = Open(0.05f);
        host.LoadScene("Other");
        SceneFlow.ViaLoading("Other");
        SceneFlow.ViaLoading("Target");
        host.Step();
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.True(host.RunUntil(() => host.SceneName != SceneNames.Loading, 400));
        Assert.Equal("Target", host.SceneName);
    }

    [Fact]
    public void An_unknown_target_leaves_the_loading_screen_up_with_one_line_in_the_log()
    {
        using var host = Open(0.05f);
        Loading.levelName = "Nowhere";
        host.LoadScene(SceneNames.Loading);
        host.RunSeconds(12);
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Single(host.Log.Lines, l => l.Contains("\"Nowhere\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_menu_panel_request_waits_0_6_s_of_game_time_then_goes_through_the_loading_screen()
    {
        using var host = Open(0.02f);
        host.LoadScene("Other");
        var starter = new GameObject("Panel").AddComponent<Probe>();
        starter.StartRoutine(SceneFlow.DelayedViaLoading(SceneNames.LevelSelectionPageLower));
        Time.TimeScale = 0;
        host.RunSeconds(2);
        Assert.Equal("Other", host.SceneName);
        Time.TimeScale = 1;
        host.RunSeconds(0.56f);
        Assert.Equal("Other", host.SceneName);
        host.RunSeconds(0.08f);
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal("levelselectionpage", Loading.levelName);
    }

    sealed class Probe : Component { }
}

[Collection("Runtime")]
public sealed class KeptAliveAndSpinnerTests
{
    [Fact]
    public void The_first_kept_object_lives_on_and_later_copies_remove_themselves()
    {
        static void WithKeeper(Scene s) => new GameObject("Keeper " + s.Name).AddComponent<donotdestroy>();
        using var host = GameHost.With(("A", WithKeeper), ("B", WithKeeper));
        host.LoadScene("A");
        var first = donotdestroy.request;
        host.LoadScene("B");
        host.Step();
        Assert.Same(first, donotdestroy.request);
        Assert.NotNull(GameObject.Find("Keeper A"));
        Assert.Null(GameObject.Find("Keeper B"));
    }

    [Theory]
    [InlineData(1280, 800, 560, 320, 160)]
    [InlineData(1000, 700, 437.5f, 287.5f, 125)]
    [InlineData(800, 600, 350, 250, 100)]
    [InlineData(1920, 1080, 852, 432, 216)]  // a fifth of the height: an eighth of the width would reach the tip below
    public void The_spinner_sits_in_the_middle_and_turns_100_degrees_a_second(int w, int h, float x, float y, float size)
    {
        using var host = GameHost.InScene(_ => new GameObject("Spinner").AddComponent<xmlSceneLoading>().wheelTexture = Texture2D.Solid(Color.White));
        host.Resize(w, h);
        host.FrameDelta = 0.02f;
        host.Step();
        var spinner = GameObject.FindObjectOfType<xmlSceneLoading>()!;
        Assert.Equal(new Rect(x, y, size, size), spinner.wheelPosition);
        host.Step(49);
        Assert.Equal(110f, spinner.angle, 2);
        // Nothing names a scene to watch: the counter rises once and the log says so each frame.
        Assert.Equal(1f, spinner.min);
        Assert.Equal(50, host.Log.Count("min1"));
    }
}

[Collection("Runtime")]
public sealed class ScreenScalingTests
{
    [Fact]
    public void On_1920_by_1080_reference_units_stretch_by_1_5_and_1_35()
    {
        using var host = GameHost.InScene(_ => { });
        host.Resize(1920, 1080);
        ScaleController.setGUIScale();
        Assert.Equal(new Vector3(1.5f, 1.35f, 1), ScaleController.Vec3);
        var r = ScaleController.scaledRect(455, 569, 421, 72);
        Assert.Equal(682.5f, r.X, 3);
        Assert.Equal(768.15f, r.Y, 3);
        Assert.Equal(631.5f, r.Width, 3);
        Assert.Equal(97.2f, r.Height, 3);
        Assert.Equal(r, ScaleController.returnRect);
        Assert.Equal(r, ScaleController.scaledRect(new Rect(455, 569, 421, 72)));
        Assert.Equal(1.5f * 100, ScaleController.scaleWidth(100), 3);
        Assert.Equal(1.35f * 100, ScaleController.scaleHeight(100), 3);

        var o = new GameObject("Backdrop");
        o.Transform.LocalScale = new Vector3(3, 2, 5);
        var s = ScaleController.setGameObjectScale(o.Transform);
        Assert.Equal(1.7777778f, s.X, 5);
        Assert.Equal(new Vector3(s.X, 2, 5), o.Transform.LocalScale);
    }

    [Fact]
    public void On_1280_by_800_every_rectangle_stays_as_it_is()
    {
        using var host = GameHost.InScene(_ => { });
        ScaleController.setGUIScale();
        Assert.Equal(new Vector3(1, 1, 1), ScaleController.Vec3);
        Assert.Equal(new Rect(455, 569, 421, 72), ScaleController.scaledRect(455, 569, 421, 72));
    }

    [Fact]
    public void The_loading_screen_keeps_its_own_scale_vector_on_1920_by_1080()
    {
        using var host = GameHost.InScene(_ => new GameObject("Loading").AddComponent<Loading>().LoadingBar =
            [Texture2D.Solid(Color.Gray), Texture2D.Solid(Color.Yellow)]);
        host.Resize(1920, 1080);
        host.Step();
        Assert.Equal(new Vector3(1.5f, 1.35f, 1), GameObject.FindObjectOfType<Loading>()!.Vec3);
    }

    [Fact]
    public void The_button_calculator_gives_ratio_scaled_width_count_and_product()
    {
        Assert.Equal(new ButtonLayout(2f, 125f, 6.4f, 12.8f), ButtonLayout.buttoncalculations(200, 100, 1280, 800));
    }
}

[Collection("Runtime")]
public sealed class ResetAndScriptedTriggerTests
{
    [Fact]
    public void The_reset_key_puts_the_target_upright_at_the_fixed_spot_even_from_far_away_and_while_paused()
    {
        using var host = GameHost.InScene(_ =>
        {
            var car = new GameObject("Car");
            car.Transform.SetWorldPose(new Vector3(500, 30, -800), Quaternion.CreateFromYawPitchRoll(1, 2, 0.5f));
            new GameObject("Reset").AddComponent<resetCar>().target = car;
        });
        host.Step();
        Time.TimeScale = 0;
        host.Input.PressKey(resetCar.ResetKey);
        host.Step();
        var t = GameObject.Find("Car")!.Transform;
        Assert.Equal(new Vector3(0, 0.2f, 0), t.Position);
        Assert.Equal(Quaternion.Identity, t.Rotation);
    }

    [Fact]
    public void A_hitched_trolley_and_the_goods_still_on_it_come_along_and_lost_goods_stay()
    {
        using var host = GameHost.InScene(_ =>
        {
            var car = new GameObject("Car");
            car.Transform.SetWorldPose(new Vector3(40, 0, 10), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2));
            var rig = car.AddComponent<VehicleRig>();
            rig.Towed = new GameObject("Trolley");
            rig.Towed.Transform.SetWorldPose(new Vector3(40, 0, 14), car.Transform.Rotation);
            foreach (var (name, at) in new[] { ("Held", new Vector3(40, 1, 14)), ("Lost", new Vector3(60, 0, 60)) })
            {
                var item = new GameObject(name);
                item.Transform.Position = at;
                rig.Cargo.Add(item.AddComponent<Rigidbody>());
                item.GetComponent<Rigidbody>()!.IsKinematic = true;
                item.AddComponent<GoodsHitHandler>();
            }
            new GameObject("Reset").AddComponent<resetCar>().target = car;
        });
        host.Step();
        GameObject.Find("Lost")!.GetComponent<GoodsHitHandler>()!.isOnGround = true;
        GameObject.FindObjectOfType<resetCar>()!.ResetTarget();

        // The tractor turns a quarter back to the default heading; the trolley keeps its place 4 m behind it.
        var trolley = GameObject.Find("Trolley")!.Transform;
        var expected = new Vector3(0, 0.2f, 0) + Vector3.Transform(new Vector3(0, 0, 4), Quaternion.Inverse(Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2)));
        Assert.True(Vector3.Distance(expected, trolley.Position) < 1e-4f, $"trolley at {trolley.Position}, expected {expected}");
        Assert.True(Quaternion.Dot(Quaternion.Identity, trolley.Rotation) is > 0.9999f or < -0.9999f);
        Assert.True(Vector3.Distance(expected + new Vector3(0, 1, 0), GameObject.Find("Held")!.Transform.Position) < 1e-4f);
        Assert.Equal(new Vector3(60, 0, 60), GameObject.Find("Lost")!.Transform.Position);
    }

    /// <summary>A trigger volume named <paramref name="trigger"/> with <see cref="moveCarNow"/>, and a body named
    /// <paramref name="mover"/> beside it.</summary>
    static HeadlessHost Course(string trigger, string mover)
    {
        var host = GameHost.InScene(_ =>
        {
            var t = new GameObject(trigger);
            var volume = t.AddComponent<BoxCollider>();
            volume.Size = new Vector3(4, 4, 4);
            volume.IsTrigger = true;
            t.AddComponent<moveCarNow>();
            var m = new GameObject(mover);
            m.Transform.Position = new Vector3(10, 0, 0);
            m.AddComponent<BoxCollider>().Size = Vector3.One;
            m.AddComponent<Rigidbody>().UseGravity = false;
        });
        moveCarNow.startnow1 = moveCarNow.startnow3 = true; // left over from an earlier scene
        host.Step();
        GameObject.Find(mover)!.Transform.Position = Vector3.Zero;
        host.Step(3);
        return host;
    }

    [Theory]
    [InlineData("trigger1", "COLLIDER", true, false, false, false)]
    [InlineData("trigger2", "COLLIDER", false, true, false, false)]
    [InlineData("trigger3", "COLLIDER", false, false, true, false)]
    [InlineData("trigger4", "COLLIDER", false, false, false, true)]
    [InlineData("trigger5", "COLLIDER", false, false, false, false)]
    [InlineData("trigger1", "collider", false, false, false, false)]
    [InlineData("trigger1", "Tractor", false, false, false, false)]
    public void A_scripted_trigger_raises_its_own_flag_once_for_the_object_named_COLLIDER(string trigger, string mover, bool f1, bool f2, bool f3, bool f4)
    {
        using var host = Course(trigger, mover);
        Assert.Equal((f1, f2, f3, f4), (moveCarNow.startnow1, moveCarNow.startnow2, moveCarNow.startnow3, moveCarNow.startnow4));
        bool fired = f1 || f2 || f3 || f4;
        Assert.Equal(!fired, GameObject.FindObjectOfType<moveCarNow>() is { } c && c.GameObject.ActiveSelf);
        Assert.Equal(1, host.Log.Count("truck name" + mover));
    }
}
