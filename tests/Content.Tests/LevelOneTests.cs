using Game;
using Xunit.Abstractions;

namespace Content.Tests;

[Collection("Runtime")]
public sealed class LevelOneTests(ITestOutputHelper output)
{
    static readonly LevelData Data = Levels.Level1;

    /// <summary>The game's scenes on a headless host, started in LEVEL1 as the level selection would start it.</summary>
    static HeadlessHost Open(int tractor = 1)
    {
        var host = GameHost.Make(content: GameContent.Register);
        selectlevel.currentLevel = 1;
        selectlevel.currentLevelName = Data.SceneName;
        GameplayManager.CurrenttracterSelected = tractor;
        Assert.True(host.LoadScene(Data.SceneName));
        return host;
    }

    /// <summary>Closes the help panel the level opens with, as a player does: its close button.</summary>
    static void CloseHelp(HeadlessHost host)
    {
        host.Step();
        Assert.Equal(0f, Time.TimeScale);
        host.Click(GameObject.Find("Close")!.GetComponent<UiButton>()!.ScreenRect.Center);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>An object of the loaded scene by name, shown or hidden.</summary>
    static GameObject Screen(string name) => Runtime.Current.Objects.FindIncludingInactive(name)!;

    [Fact]
    public void The_cautious_autopilot_delivers_the_goods_in_good_time_and_the_score_and_unlock_are_saved()
    {
        using var host = Open();
        var autopilot = AutopilotSwitch.TakeOver(host.Runtime, DrivingStyle.Cautious);
        Assert.NotNull(autopilot);
        var complete = Screen("LevelCompleteScreen");
        Assert.True(host.RunUntil(() => complete.ActiveInHierarchy, (int)(Data.TimeLimit * 60)), "the level-complete screen never showed");
        float took = host.Runtime.Clock.SinceSceneLoad;
        var goods = GoodsHandler.Instance!;
        var handler = GameHandler.Instance!;
        output.WriteLine($"LEVEL1: route {GameObject.FindObjectOfType<DrivingRoute>()!.Length:0} m, finished in {took:0.0} s of {Data.TimeLimit} s, {goods.rGoods}/{Data.GoodsCount} goods kept");
        Assert.True(took < Data.TimeLimit * 0.8f, $"the cautious autopilot took {took:0.0} s of {Data.TimeLimit} s: too little margin");
        Assert.True(goods.rGoods >= Data.GoodsRequired + 2, $"only {goods.rGoods} goods kept");

        host.Step(); // the screen's components start
        Assert.True(handler.isLevelComplete);
        var score = complete.GetComponent<LevelCompleteHandler>()!;
        Assert.Equal(Data.Points + score.timebonus + goods.rGoods * LevelCompleteHandler.PointsPerItem, host.Store.GetInt("Score"));
        Assert.True(score.timebonus > 0);
        Assert.Equal(2, host.Store.GetInt("LevelsUnlocked"));
        Assert.False(Screen("LevelFailScreen").ActiveSelf);
        Assert.False(Screen("IngameControls").ActiveSelf);

        // The countdown stands behind the screen at the time its bonus paid for, and never runs out.
        string stood = GameObject.Find("Timer")!.GetComponent<UiText>()!.Text;
        host.RunSeconds(Data.TimeLimit - took + 2);
        Assert.False(Screen("LevelFailScreen").ActiveSelf);
        Assert.Equal(stood, GameObject.Find("Timer")!.GetComponent<UiText>()!.Text);
        Assert.Equal(Data.Points + score.timebonus + score.goodsscore, host.Store.GetInt("Score"));
    }

    [Fact]
    public void Left_standing_the_level_fails_when_time_runs_out_and_Retry_starts_it_afresh()
    {
        using var host = Open();
        CloseHelp(host);
        var failed = Screen("LevelFailScreen");
        Assert.True(host.RunUntil(() => failed.ActiveInHierarchy, (int)(Data.TimeLimit * 60) + 10), "the level-failed screen never showed");
        Assert.InRange(host.Runtime.Clock.SinceSceneLoad, Data.TimeLimit - 0.1f, Data.TimeLimit + 0.1f);
        Assert.Contains("GameOver", host.Log.Lines);
        Assert.Equal("00:00", GameObject.Find("Timer")!.GetComponent<UiText>()!.Text);
        host.RunSeconds(2); // the buttons pop in
        Assert.True(GameHandler.Instance!.isLevelFail);
        Assert.False(host.Store.HasKey("Score"));

        var retry = failed.Transform.GetComponentInChildrenNamed("Retry");
        host.Click(retry.ScreenRect.Center);

        Assert.Equal(Data.SceneName, host.SceneName);
        Assert.True(host.Runtime.Clock.SinceSceneLoad < 0.1f);
        Assert.False(Screen("LevelFailScreen").ActiveSelf);
        host.Step();
        Assert.False(GameHandler.Instance!.isLevelFail);
        // The help was read once this run: the retried level starts running at once.
        Assert.False(GameObject.FindObjectOfType<Helpnew>()!.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(Data.GoodsCount, GoodsHandler.Instance!.rGoods);
        Assert.Equal($"Goods: {Data.GoodsRequired}/{Data.GoodsCount}", GameObject.Find("NoOfGoods")!.GetComponent<UiText>()!.Text);
        Assert.Equal($"{(int)Data.TimeLimit / 60:00}:{(int)Data.TimeLimit % 60:00}", GameObject.Find("Timer")!.GetComponent<UiText>()!.Text);
        Assert.True(Screen("IngameControls").ActiveSelf);
    }

    [Fact]
    public void The_reset_key_puts_the_tractor_back_on_the_start_line_with_its_load_and_it_drives_on()
    {
        using var host = Open();
        CloseHelp(host);
        var rig = GameObject.FindObjectOfType<GameplayManager>()!.GameObject.GetComponentsInChildren<VehicleRig>().Single(r => r.GameObject.ActiveInHierarchy);
        host.Input.HoldKey("w");
        host.RunSeconds(6);
        host.Input.ReleaseAll();
        var tractor = rig.GameObject.Transform;
        Assert.True(tractor.Position.Length() > 10, $"the tractor only got to {tractor.Position}");
        float trolleyBehind = Vector3.Distance(tractor.Position, rig.Towed!.Transform.Position);

        host.Input.PressKey("r");
        host.Step(2);

        // Back at the origin, on the road, facing up it, with the trolley still hitched behind and every item on it.
        Assert.InRange(tractor.Position.X, -0.5f, 0.5f);
        Assert.InRange(tractor.Position.Z, -0.5f, 0.5f);
        Assert.True(Vector3.Dot(tractor.Forward, -Vector3.UnitZ) > 0.95f, $"facing {tractor.Forward}");
        Assert.InRange(Vector3.Distance(tractor.Position, rig.Towed.Transform.Position), trolleyBehind - 0.5f, trolleyBehind + 0.5f);
        host.RunSeconds(3);
        Assert.Equal(Data.GoodsCount, GoodsHandler.Instance!.rGoods);
        Assert.True(Vector3.Dot(tractor.Forward, -Vector3.UnitZ) > 0.95f, $"after the reset it swung round to {tractor.Forward}");
        Assert.InRange(Vector3.Distance(tractor.Position, rig.Towed.Transform.Position), trolleyBehind - 0.5f, trolleyBehind + 0.5f);
    }
}

static class UiLookup
{
    public static UiButton GetComponentInChildrenNamed(this Transform t, string name)
    {
        foreach (var b in t.GameObject.GetComponentsInChildren<UiButton>(includeInactive: true))
            if (b.GameObject.Name == name) return b;
        throw new InvalidOperationException($"no button \"{name}\" under \"{t.GameObject.Name}\"");
    }
}
