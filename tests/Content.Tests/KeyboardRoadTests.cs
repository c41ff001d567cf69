using Game;

namespace Content.Tests;

/// <summary>
/// The road from the start scene played with the keyboard alone, or a gamepad alone, through the engine's input
/// as a player's keys and a scripted pad reach it (there is no virtual pad device to test a real one with).
/// </summary>
[Collection("Runtime")]
public sealed class KeyboardRoadTests
{
    const int Seconds = 60;

    static HeadlessHost Boot()
    {
        var host = GameHost.Make(content: GameContent.Register);
        Assert.True(host.LoadScene(GameContent.StartScene));
        return host;
    }

    /// <summary>Waits until <paramref name="scene"/> is open and its screen has taken the focus, then lets its pieces settle.</summary>
    static void Arrive(HeadlessHost host, string scene)
    {
        Assert.True(host.RunUntil(() => host.SceneName == scene && Runtime.Current.Gui.Focus.Current.Kind != FocusKind.None, 20 * Seconds),
            $"stuck in \"{host.SceneName}\" on the way to \"{scene}\" (focus: \"{Runtime.Current.Gui.Focus.Current.Name}\")");
        host.RunSeconds(1.5f);
    }

    static string Focused => Runtime.Current.Gui.Focus.Current.Name;

    static void Press(HeadlessHost host, string key)
    {
        host.Input.PressKey(key);
        host.Step(2);
    }

    /// <summary>
    /// Hands on the keys: the arrows held or let go each frame along the level's route, as a player taps them (a
    /// sigma-delta of what a driver would ask for: a half turn is the key held every other frame). Space brakes.
    /// </summary>
    sealed class KeyDriver(HeadlessHost host)
    {
        readonly VehicleController vehicle = AutopilotSwitch.PlayerVehicle(host.Runtime)!;
        readonly RouteFollower follower = MakeFollower();
        float right, left, throttle, brake;

        static RouteFollower MakeFollower()
        {
            // The route's own pace and limits, as a player reads the road.
            return GameObject.FindObjectOfType<DrivingRoute>()!.Follower(DrivingStyle.Cautious);
        }

        public void Frame()
        {
            var t = vehicle.Transform;
            var d = follower.Drive(t.Position, t.Forward, vehicle.Speed);
            Key("right", ref right, MathF.Max(0, d.Steer));
            Key("left", ref left, MathF.Max(0, -d.Steer));
            Key("up", ref throttle, d.Throttle);
            Key("space", ref brake, MathF.Max(d.Brake, d.Reverse));
            host.Step();
        }

        // Each key is held in the frames where its running total passes a whole press.
        void Key(string key, ref float total, float want)
        {
            total = want <= 0 ? 0 : total + want;
            if (total >= 1) { total -= 1; host.Input.HoldKey(key); }
            else host.Input.ReleaseKey(key);
        }
    }

    static void PressButton(HeadlessHost host, string button)
    {
        host.Input.PressButton(button);
        host.Step(2);
    }

    [Fact]
    public void A_pad_alone_wins_level_1_from_the_menu_pauses_and_resumes_on_the_way_and_goes_back_with_b()
    {
        using var host = Boot();
        host.Input.Pad = "Test pad";
        Arrive(host, SceneNames.Menu);
        foreach (var scene in (string[])[SceneNames.LevelSelectionPage, SceneNames.TruckSelection, "LEVEL1"])
        {
            PressButton(host, "pad a");
            Arrive(host, scene);
        }
        PressButton(host, "pad a");
        Assert.Equal(1f, Time.TimeScale);

        var vehicle = AutopilotSwitch.PlayerVehicle(host.Runtime)!;
        var route = GameObject.FindObjectOfType<DrivingRoute>()!;
        var follower = route.Follower(DrivingStyle.Cautious);
        var complete = Runtime.Current.Objects.FindIncludingInactive("LevelCompleteScreen")!;
        var pause = GameObject.FindObjectOfType<pausemenu>()!;
        bool paused = false;
        for (int frame = 0; frame < (int)(Levels.Level1.TimeLimit * Seconds) && !complete.ActiveInHierarchy; frame++)
        {
            if (frame == 10 * Seconds)
            {
                // Start pauses; B on the pause panel resumes.
                host.Input.Stick = default;
                host.Input.RightTrigger = host.Input.LeftTrigger = 0;
                PressButton(host, "pad start");
                paused = pause.ResumeMenuParent!.ActiveSelf && Time.TimeScale == 0;
                host.Step(2);
                PressButton(host, "pad b");
                Assert.Equal(1f, Time.TimeScale);
            }
            var t = vehicle.Transform;
            var d = follower.Drive(t.Position, t.Forward, vehicle.Speed);
            host.Input.Stick = new Vector2(d.Steer, 0);
            host.Input.RightTrigger = d.Throttle;
            host.Input.LeftTrigger = MathF.Max(d.Brake, d.Reverse);
            host.Step();
        }
        host.Input.ReleaseAll();
        Assert.True(paused, "Start did not pause");
        Assert.True(complete.ActiveInHierarchy, "the level was not won");
        host.RunSeconds(2);
        Assert.Equal("next", Focused);
        PressButton(host, "pad a");
        Arrive(host, SceneNames.LevelSelectionPage);
        PressButton(host, "pad b");
        Arrive(host, SceneNames.Menu);
    }

    static void EnterToLevelOne(HeadlessHost host)
    {
        Arrive(host, SceneNames.Menu);
        Press(host, "return");
        Arrive(host, SceneNames.LevelSelectionPage);
        Press(host, "return");
        Arrive(host, SceneNames.TruckSelection);
        Press(host, "return");
        Arrive(host, "LEVEL1");
    }

    [Fact]
    public void The_keys_alone_win_level_1_from_the_start_scene_and_come_back_to_the_level_selection_and_the_menu()
    {
        using var host = Boot();
        EnterToLevelOne(host);
        Press(host, "return");
        var complete = Runtime.Current.Objects.FindIncludingInactive("LevelCompleteScreen")!;
        var driver = new KeyDriver(host);
        for (int frame = 0; frame < (int)(Levels.Level1.TimeLimit * Seconds) && !complete.ActiveInHierarchy; frame++) driver.Frame();
        host.Input.ReleaseAll();
        Assert.True(complete.ActiveInHierarchy, $"the level was not won: {GameObject.FindObjectOfType<GameHandler>()!.ResultShown}");
        host.RunSeconds(2);
        Assert.Equal("next", Focused);
        Press(host, "return");
        Arrive(host, SceneNames.LevelSelectionPage);
        Assert.Equal("level2", Focused);
        Press(host, "escape");
        Arrive(host, SceneNames.Menu);
        Assert.Equal("Play", Focused);
    }

    // Down, Down and Enter tapped inside one slow frame at the pause panel restarted the level: Enter came with the
    // first Down, on Retry.
    [Fact]
    public void Keys_tapped_inside_one_slow_frame_at_the_pause_panel_are_taken_in_the_order_they_came()
    {
        using var host = Boot();
        EnterToLevelOne(host);
        Press(host, "return");
        host.RunSeconds(1);
        Press(host, "escape");
        host.RunSeconds(1);
        Assert.Equal("Resume", Focused);
        foreach (var key in new[] { "down", "down", "return" }) host.Input.QuickKey(key);
        Arrive(host, SceneNames.Menu);
    }

    [Fact]
    public void Enter_alone_takes_a_new_player_from_the_start_scene_into_level_1_and_lets_it_run()
    {
        using var host = Boot();
        Arrive(host, SceneNames.Menu);
        Assert.Equal("Play", Focused);
        Press(host, "return");
        Arrive(host, SceneNames.LevelSelectionPage);
        Assert.Equal("level1", Focused);
        Press(host, "return");
        Arrive(host, SceneNames.TruckSelection);
        Assert.Equal("Drive", Focused);
        Press(host, "return");
        Arrive(host, "LEVEL1");
        Assert.Equal("Close", Focused);
        Assert.Equal(0f, Time.TimeScale);
        Press(host, "return");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(GameObject.FindObjectOfType<Helpnew>()!.IsShowing);
        // Nothing takes the keys while driving: the arrows are the tractor's now.
        Assert.Null(Runtime.Current.Gui.Focus.Scope);
    }
}
