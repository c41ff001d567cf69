namespace Game.Tests;

[Collection("Runtime")]
public sealed class PauseTests
{
    static PausePanel Pause => TestLevel.Ui.Pause;
    static bool Paused => Time.TimeScale == 0 && Pause.Panel.ActiveSelf && !Pause.Menu.Pausemenu!.ActiveSelf;
    static bool Running => Time.TimeScale == 1 && !Pause.Panel.ActiveSelf && Pause.Menu.Pausemenu!.ActiveSelf;

    static void Back(HeadlessHost host)
    {
        host.Input.PressKey(pausemenu.BackKey);
        host.Step(2); // down, then up again
    }

    /// <summary>Booted through the start scene so the pause menu's adverts are recorded, then in LEVEL4.</summary>
    static (HeadlessHost Host, RecordingNetworks Ads) InLevel(params (string, Action<Scene>)[] more)
    {
        var (host, ads) = TestBoot.InMenu([("LEVEL4", TestLevel.Build()), .. more]);
        ads.TamselReady = true;
        selectlevel.currentLevel = 4;
        SceneLoader.Load("LEVEL4");
        host.Step(2);
        Assert.Equal("LEVEL4", host.SceneName);
        ads.Clear();
        return (host, ads);
    }

    [Fact]
    public void The_panel_is_hidden_at_start_and_the_pause_button_shows()
    {
        using var host = TestLevel.Open();
        Assert.True(Running);
    }

    [Fact]
    public void Pause_then_the_back_key_resumes_and_the_back_key_pauses_again_without_an_advert()
    {
        var (host, ads) = InLevel();
        using var _ = host;
        TestLevel.Click(host, Pause.PauseButton);
        Assert.True(Paused);
        Assert.Equal(["tamsel"], ads.Shown);

        Back(host);
        Assert.True(Running);
        Back(host);
        Assert.True(Paused);
        Back(host);
        Assert.True(Running);
        Assert.Equal(["tamsel"], ads.Shown);
    }

    [Fact]
    public void While_paused_the_clock_stops_but_the_goods_counter_is_still_rewritten()
    {
        using var host = TestLevel.Open();
        Back(host);
        float left = TestLevel.Countdown.mf_LevelCompleteTimer;
        string clock = TestLevel.Ui.Hud.TimerLabel.Text;
        TestLevel.Goods.rGoods = 6;
        host.RunSeconds(2);
        Assert.Equal(left, TestLevel.Countdown.mf_LevelCompleteTimer);
        Assert.Equal(clock, TestLevel.Ui.Hud.TimerLabel.Text);
        Assert.Equal("Goods: 5/6", TestLevel.Ui.Hud.GoodsLabel.Text);
    }

    [Theory]
    [InlineData("pause")]
    [InlineData("PAUSE")]
    [InlineData("Resume ")]
    [InlineData("")]
    public void A_name_that_is_not_exactly_a_button_of_the_menu_does_nothing(string name)
    {
        using var host = TestLevel.Open();
        Pause.Menu.OnButtonClick(name);
        host.Step();
        Assert.True(Running);
        Assert.Equal("LEVEL4", host.SceneName);
    }

    [Fact]
    public void Resume_returns_to_driving()
    {
        using var host = TestLevel.Open();
        TestLevel.Click(host, Pause.PauseButton);
        TestLevel.Click(host, Pause.Resume);
        Assert.True(Running);
    }

    [Fact]
    public void The_pause_panel_is_modal_over_a_result_screen_and_resume_returns_to_it()
    {
        using var host = TestLevel.Open(more: (SceneNames.Loading, _ => { }));
        TestLevel.Countdown.Enabled = false;
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenComplete);
        host.RunSeconds(2);
        var next = TestLevel.Ui.Complete.Next;

        Back(host);
        Assert.True(Paused);
        TestLevel.Click(host, next); // under the pause panel: nothing happens
        Assert.Equal("LEVEL4", host.SceneName);
        Assert.Equal("", Loading.levelName);
        Assert.True(Paused);

        TestLevel.Click(host, Pause.Resume);
        Assert.True(Time.TimeScale == 1 && TestLevel.Ui.Complete.Root.ActiveSelf);
        TestLevel.Click(host, next);
        Assert.Equal(SceneNames.Loading, host.SceneName);
    }

    [Fact]
    public void The_pause_button_cannot_be_reached_through_a_result_screen()
    {
        using var host = TestLevel.Open();
        TestLevel.Countdown.Enabled = false;
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenFailed);
        host.RunSeconds(2);
        TestLevel.Click(host, Pause.PauseButton);
        Assert.Equal(1, Time.TimeScale);
        Assert.False(Pause.Panel.ActiveSelf);
    }

    [Fact]
    public void Retry_while_paused_restarts_the_same_level_fresh_with_the_clock_running_and_stores_health_3()
    {
        var (host, ads) = InLevel();
        using var _ = host;
        int builds = TestLevel.Builds;
        var oldHandler = TestLevel.Handler;
        TestLevel.Goods.rGoods = 2;
        host.RunSeconds(1);
        TestLevel.Click(host, Pause.PauseButton);
        TestLevel.Click(host, Pause.Retry);

        Assert.Equal("LEVEL4", host.SceneName);
        Assert.Equal(builds + 1, TestLevel.Builds);
        Assert.NotSame(oldHandler, TestLevel.Handler);
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal(3, host.Store.GetInt("health"));
        Assert.True(host.Log.Contains("play btn Clicked"));
        Assert.Equal(["tamsel", "tamsel"], ads.Shown); // Pause, then Retry
        host.Step();
        Assert.Equal(8, TestLevel.Goods.rGoods);
        Assert.True(TestLevel.Countdown.mf_LevelCompleteTimer > 119.9f);
        Assert.True(Running);
    }

    [Fact]
    public void Home_while_paused_opens_the_menu_directly_with_the_clock_running()
    {
        var (host, ads) = InLevel((SceneNames.Loading, _ => { }));
        using var _ = host;
        TestLevel.Click(host, Pause.PauseButton);
        TestLevel.Click(host, Pause.Home);
        Assert.Equal(SceneNames.Menu, host.SceneName);
        Assert.Equal(1, Time.TimeScale);
        Assert.Equal("", Loading.levelName);
        Assert.Equal(["tamsel", "tamsel"], ads.Shown);
    }
}

[Collection("Runtime")]
public sealed class LevelFailTests
{
    [Fact]
    public void Retry_reloads_exactly_the_failed_level_directly_with_fresh_counts_and_flags()
    {
        using var host = TestLevel.Open(more: (SceneNames.Loading, _ => { }));
        TestLevel.Goods.rGoods = 1;
        TestLevel.Countdown.mf_LevelCompleteTimer = 0.01f;
        host.Step(2); // the clock runs out, then the failed screen starts
        Assert.True(TestLevel.Handler.isLevelFail);
        host.RunSeconds(2);
        int builds = TestLevel.Builds;

        TestLevel.Click(host, TestLevel.Ui.Failed.Retry);
        Assert.Equal("LEVEL4", host.SceneName);
        Assert.Equal(builds + 1, TestLevel.Builds);
        Assert.Equal("", Loading.levelName); // not through the loading screen
        Assert.True(host.Log.Contains("Retry...."));
        host.Step();
        var handler = TestLevel.Handler;
        Assert.False(handler.isLevelFail || handler.isLevelComplete);
        Assert.Equal(-1, handler.ResultShown);
        Assert.Equal(8, TestLevel.Goods.rGoods);
        Assert.Equal("02:00", TestLevel.Ui.Hud.TimerLabel.Text);
        Assert.False(TestLevel.Ui.Failed.Root.ActiveSelf);
        Assert.Empty(host.Store.Backend.All()); // a failed level saves nothing
    }

    [Fact]
    public void Home_leaves_for_the_menu_through_the_loading_screen_and_More_stays()
    {
        using var host = TestLevel.Open(more: (SceneNames.Loading, _ => { }));
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenFailed);
        host.RunSeconds(2);
        TestLevel.Click(host, TestLevel.Ui.Failed.More);
        TestLevel.Click(host, TestLevel.Ui.Failed.More);
        Assert.Equal(2, host.Log.Count("More...."));
        Assert.Equal("LEVEL4", host.SceneName);
        TestLevel.Click(host, TestLevel.Ui.Failed.Home);
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal(SceneNames.Menu, Loading.levelName);
    }

    [Fact]
    public void The_result_screens_pop_in_one_after_another_and_settle_at_their_own_size()
    {
        using var host = TestLevel.Open();
        TestLevel.Countdown.Enabled = false;
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenFailed);
        host.StepWith(0.1f, 2); // 0.2 s: the title is growing, More has not started
        var ui = TestLevel.Ui.Failed;
        var title = GameObject.FindObjectOfType<failanim>()!.title!;
        Assert.InRange(title.Transform.LocalScale.X, 0.01f, 1.5f);
        Assert.Equal(0, ui.More.Transform.LocalScale.X);
        Assert.Equal(1, ui.More.Transform.LocalScale.Z);
        host.RunSeconds(2);
        Assert.Equal(Vector3.One, ui.More.Transform.LocalScale);
        Assert.Equal(Vector3.One, title.Transform.LocalScale);
    }
}
