using Content;
using Game;
using Soak;
using Xunit.Abstractions;

namespace LevelTable.Tests;

/// <summary>
/// Every level of <see cref="Levels.All"/>, played headless at the game's own frame step as the level selection
/// starts it. A project of its own, so the table runs beside the other test assemblies rather than after them.
/// </summary>
[Collection("Runtime")]
public sealed class LevelTableTests(ITestOutputHelper output)
{
    public static TheoryData<int> Every => [.. Levels.All.Select(l => l.Number)];
    /// <summary>The levels that ask for care: a driver who floors it everywhere loses the load or the time.</summary>
    public static TheoryData<int> Demanding => [.. Levels.All.Where(l => l.Number >= 6).Select(l => l.Number)];

    /// <summary>A player's pace on the straights and in the bends, m/s.</summary>
    internal const float BriskCruise = 9f, BriskCorner = 3f;

    static LevelData Data(int number) => Levels.All[number - 1];

    /// <summary>The game's scenes on a headless host, started in the level as the level selection would start it; the help panel closed.</summary>
    internal static HeadlessHost Open(LevelData data, int tractor = 1)
    {
        var host = GameHost.Make(content: GameContent.Register);
        selectlevel.currentLevel = data.Number;
        selectlevel.currentLevelName = data.SceneName;
        GameplayManager.CurrenttracterSelected = tractor;
        Assert.True(host.LoadScene(data.SceneName));
        host.Step();
        if (GameObject.FindObjectOfType<Helpnew>() is { IsShowing: true })
            host.Click(GameObject.Find("Close")!.GetComponent<UiButton>()!.ScreenRect.Center);
        Assert.Equal(1f, Time.TimeScale);
        return host;
    }

    /// <summary>What a run on the autopilot came to: the screen it ended on, the time it took, the goods still held.</summary>
    internal readonly record struct Run(bool Completed, bool Failed, float Seconds, int Goods);

    /// <summary>Hands the level to the autopilot and runs until the complete or the failed screen shows, or the clock is long gone.</summary>
    internal static Run Drive(HeadlessHost host, LevelData data, DrivingStyle style, float cruise = 0, float corner = 0)
    {
        var autopilot = AutopilotSwitch.TakeOver(host.Runtime, style);
        Assert.NotNull(autopilot);
        // Left at 0 they keep the pace the road invites.
        if (cruise > 0) (autopilot.CruiseSpeed, autopilot.CornerSpeed) = (cruise, corner);
        float start = host.Runtime.Clock.SinceSceneLoad;
        var complete = Runtime.Current.Objects.FindIncludingInactive("LevelCompleteScreen")!;
        var failed = Runtime.Current.Objects.FindIncludingInactive("LevelFailScreen")!;
        host.RunUntil(() => complete.ActiveInHierarchy || failed.ActiveInHierarchy, (int)((data.TimeLimit + 5) * 60));
        return new Run(complete.ActiveInHierarchy, failed.ActiveInHierarchy, host.Runtime.Clock.SinceSceneLoad - start, GoodsHandler.Instance!.rGoods);
    }

    /// <summary>The careful styles on every level: the cautious autopilot and the keyboard player.</summary>
    public static TheoryData<int, DrivingStyle> EveryCarefully
    {
        get
        {
            var t = new TheoryData<int, DrivingStyle>();
            foreach (var l in Levels.All)
                foreach (var style in (DrivingStyle[])[DrivingStyle.Cautious, DrivingStyle.Keys]) t.Add(l.Number, style);
            return t;
        }
    }

    [Theory]
    [MemberData(nameof(EveryCarefully))]
    public void A_careful_driver_delivers_the_goods_needed_in_time_and_the_next_level_opens(int number, DrivingStyle style)
    {
        var data = Data(number);
        using var host = Open(data);
        var run = Drive(host, data, style);
        output.WriteLine($"{data.SceneName} {style}: route {GameObject.FindObjectOfType<DrivingRoute>()!.Length:0} m, {run.Seconds:0.0} s of {data.TimeLimit} s " +
                         $"({1 - run.Seconds / data.TimeLimit:P0} left), {run.Goods}/{data.GoodsCount} goods (needs {data.GoodsRequired})");
        Assert.True(run.Completed, $"the level-complete screen never showed ({run.Seconds:0.0} s, {run.Goods} goods, failed screen: {run.Failed})");
        Assert.True(run.Goods >= data.GoodsRequired, $"only {run.Goods} goods kept, {data.GoodsRequired} needed");
        Assert.True(run.Seconds <= data.TimeLimit * 0.95f, $"took {run.Seconds:0.0} s of {data.TimeLimit} s: in only just");
        host.Step(); // the screen scores the run
        Assert.Equal(data.Number + 1, host.Store.GetInt(SavedKeys.LevelsUnlocked));
        Assert.True(host.Store.GetInt(SavedKeys.Score) > data.Points);
    }

    /// <summary>
    /// The clock presses more as the game goes on: a careful player on the arrow keys reaches every yard with a
    /// smaller share of the time left than on the level before (within a point), ten points less at the end. The
    /// keyboard autopilot, keeping to the road's pace, has more to spare.
    /// </summary>
    [Fact]
    public void The_clock_leaves_a_careful_keyboard_player_less_to_spare_level_by_level()
    {
        var left = new List<float>();
        foreach (var data in Levels.All)
        {
            var run = ArrowKeyHands.Play(data, Manner.Careful);
            Assert.True(run.Won, $"careful keys: {run}");
            left.Add(run.Left);
            using var host = Open(data);
            var keys = Drive(host, data, DrivingStyle.Keys);
            output.WriteLine($"careful keys {run}; keys autopilot {keys.Seconds:0.0} s ({1 - keys.Seconds / data.TimeLimit:P0} left), {keys.Goods} goods");
        }
        for (int i = 0; i < left.Count; i++)
        {
            Assert.InRange(left[i], KeyboardPlayerTests.LeastLeft, KeyboardPlayerTests.MostLeft);
            if (i > 0) Assert.True(left[i] <= left[i - 1] + 0.01f, $"LEVEL{i + 1} leaves {left[i]:P1}, more than LEVEL{i} ({left[i - 1]:P1})");
        }
        Assert.True(left[0] - left[^1] >= 0.1f, $"the first level leaves {left[0]:P0} and the last {left[^1]:P0}");
    }

    [Theory]
    [MemberData(nameof(Demanding))]
    public void The_reckless_autopilot_loses_too_many_goods_or_runs_out_of_time(int number)
    {
        var data = Data(number);
        using var host = Open(data);
        var run = Drive(host, data, DrivingStyle.Reckless);
        output.WriteLine($"{data.SceneName}: reckless {run.Seconds:0.0} s of {data.TimeLimit} s ({1 - run.Seconds / data.TimeLimit:P0} left), {run.Goods}/{data.GoodsCount} goods (needs {data.GoodsRequired})");
        Assert.False(run.Completed, $"the reckless run completed the level: {run.Seconds:0.0} s, {run.Goods} goods");
        Assert.True(run.Failed, "the level-failed screen never showed");
        Assert.False(host.Store.HasKey(SavedKeys.Score));
    }

    [Theory]
    [MemberData(nameof(Every))]
    public void Builds_whole_with_no_line_about_something_missing_and_the_reset_key_puts_the_tractor_back_with_its_load(int number)
    {
        var data = Data(number);
        using var host = Open(data);
        foreach (var name in (string[])["GroundCollider", "DeadCollider", "UnloadArea", "LevelCompleteScreen", "LevelFailScreen", "PauseMenu", "IngameControls", "HUD"])
            Assert.True(Runtime.Current.Objects.FindIncludingInactive(name) is not null, $"{data.SceneName} has no \"{name}\"");
        Assert.Equal(data.ObstacleTrigger is not null, GameObject.Find(Obstacles.TriggerName) is not null);
        Assert.Equal(data.CameraIndex, GameHandler.Instance!.cameraIndex);
        Assert.NotNull(GameObject.FindObjectOfType<CameraTouchMovementControl>());
        var manager = GameObject.FindObjectOfType<GameplayManager>()!;
        Assert.Equal(Tractors.Count, manager.GameObject.GetComponentsInChildren<VehicleRig>(includeInactive: true).Length);
        var rig = manager.GameObject.GetComponentsInChildren<VehicleRig>().Single(r => r.GameObject.ActiveInHierarchy);
        Assert.Equal(Tags.Player, rig.GameObject.Tag);
        var tractor = rig.GameObject.Transform;
        float trolleyBehind = Vector3.Distance(tractor.Position, rig.Towed!.Transform.Position);
        host.Input.HoldKey("w");
        host.RunSeconds(5);
        host.Input.ReleaseAll();
        Assert.True(tractor.Position.Length() > 10, $"the tractor only got to {tractor.Position}");

        host.Input.PressKey(resetCar.ResetKey);
        host.Step(2);
        Assert.InRange(tractor.Position.X, -0.5f, 0.5f);
        Assert.InRange(tractor.Position.Z, -0.5f, 0.5f);
        host.RunSeconds(2);
        Assert.True(Vector3.Dot(tractor.Forward, -Vector3.UnitZ) > 0.95f, $"facing {tractor.Forward}");
        Assert.InRange(Vector3.Distance(tractor.Position, rig.Towed.Transform.Position), trolleyBehind - 0.5f, trolleyBehind + 0.5f);
        Assert.Equal(data.GoodsCount, GoodsHandler.Instance!.rGoods);
        Assert.Contains(resetCar.ResetLogLine, host.Log.Lines);
        Assert.DoesNotContain(host.Log.Lines, SoakWatch.ReportsMissing);
    }

    /// <summary>
    /// Driven briskly, as a player who knows the road drives it (the cautious autopilot's walking pace is within
    /// any tractor's reach), the dearest tractor beats the cheapest where the road climbs, sinks or goes on.
    /// </summary>
    [Theory]
    [InlineData(3)] // the hills
    [InlineData(5)] // the mud
    [InlineData(10)] // the long haul
    public void The_big_four_wheel_drive_gets_there_sooner_than_the_old_workhorse(int number)
    {
        var data = Data(number);
        var times = new float[2];
        foreach (var (tractor, slot) in (ReadOnlySpan<(int, int)>)[(1, 0), (Tractors.Count, 1)])
        {
            using var host = Open(data, tractor);
            var run = Drive(host, data, DrivingStyle.Cautious, BriskCruise, BriskCorner);
            Assert.True(run.Completed, $"tractor {tractor} did not complete {data.SceneName}");
            times[slot] = run.Seconds;
        }
        output.WriteLine($"{data.SceneName}: tractor 1 {times[0]:0.0} s, tractor {Tractors.Count} {times[1]:0.0} s");
        Assert.True(times[1] < times[0] * 0.97f, $"tractor {Tractors.Count} took {times[1]:0.0} s, tractor 1 {times[0]:0.0} s");
    }
}
