using Game;
using Xunit.Abstractions;
using static Content.Tests.FrontendTests;

namespace Content.Tests;

/// <summary>What the player hears, as the silent backend records it: which voices start, and how loud.</summary>
[Collection("Runtime")]
public sealed class SoundTests(ITestOutputHelper output)
{
    static SilentAudioBackend Voices(HeadlessHost host) => (SilentAudioBackend)host.Runtime.Audio.Backend;

    static int Clicks(HeadlessHost host) => Voices(host).Voices.Count(v => v.Clip.Name == "click");

    [Theory]
    [InlineData(SceneNames.Menu, "exit", SceneNames.Menu)]
    [InlineData(SceneNames.Menu, "Play", SceneNames.Loading)]
    [InlineData(SceneNames.Menu, "Settings", SceneNames.Loading)]
    [InlineData(SceneNames.SettingsNew, "FullScreen", SceneNames.SettingsNew)]
    [InlineData(SceneNames.SettingsNew, "Back", SceneNames.Menu)]
    [InlineData("LEVEL1", "Pause", "LEVEL1")]
    public void A_button_press_clicks_and_the_click_is_heard_to_its_end_even_when_the_scene_changes(string scene, string button, string after)
    {
        using var host = Open(scene);
        host.RunSeconds(2.5f); // entry animations done
        ClickButton(host, button);
        Assert.Equal(after, host.SceneName);
        Assert.Equal(1, Clicks(host));
        Assert.Equal(1f, Voices(host).Voices.First(v => v.Clip.Name == "click").Volume);
        host.RunSeconds(0.2f);
        Assert.Equal(0, Clicks(host));
    }

    [Fact]
    public void An_open_level_clicks_when_tapped_and_a_locked_one_stays_silent()
    {
        using var host = Open(SceneNames.LevelSelectionPage);
        host.RunSeconds(3);
        host.Click(OnScreen(CentreOf("level2")));
        Assert.Equal(SceneNames.LevelSelectionPage, host.SceneName);
        Assert.Equal(0, Clicks(host));
        host.Click(OnScreen(CentreOf("level1")));
        Assert.Equal(1, Clicks(host));
    }

    [Fact]
    public void With_the_sound_switched_off_a_press_clicks_at_no_volume()
    {
        using var host = Open(SceneNames.Menu, saved: s => { s.SetString(SavedKeys.Sound, SavedKeys.SoundOff); s.SetInt(SavedKeys.OneTimeSoundCheck, 1); });
        host.RunSeconds(2.5f);
        ClickButton(host, "exit");
        Assert.Equal(0f, Voices(host).Voices.Single(v => v.Clip.Name == "click").Volume);
    }

    [Fact]
    public void Goods_thrown_off_the_trolley_are_heard_landing_each_with_the_knock_of_its_kind()
    {
        RunState.Reset();
        using var host = new HeadlessHost(new HeadlessOptions(), GameContent.Register);
        selectlevel.currentLevel = 1;
        selectlevel.currentLevelName = Levels.Level1.SceneName;
        Assert.True(host.LoadScene(Levels.Level1.SceneName));
        host.Step();
        var rig = GameObject.FindObjectOfType<GameplayManager>()!.Tracter1!.GetComponentInChildren<VehicleRig>()!;
        var knocks = rig.Goods.Select(g => g.GetComponent<ImpactSound>()!).ToList();
        Assert.All(knocks, k => Assert.NotNull(k));
        Assert.Equal(["bale", "crate", "sack"], knocks.Select(k => k.Clip!.Name).Distinct().Order());

        host.RunSeconds(3);
        int settling = knocks.Sum(k => k.Played);
        Assert.True(settling == 0, $"{settling} knocks while the load sat still");

        AutopilotSwitch.TakeOver(host.Runtime, DrivingStyle.Reckless);
        var goods = GoodsHandler.Instance!;
        Assert.True(host.RunUntil(() => goods.rGoods <= Levels.Level1.GoodsCount - 2, 90 * 60), "the reckless autopilot spilled nothing");
        host.RunSeconds(1);
        var lost = rig.Goods.Where(g => g.GetComponent<GoodsHitHandler>()!.isOnGround).Select(g => g.GetComponent<ImpactSound>()!).ToList();
        output.WriteLine($"{lost.Count} goods lost, their knocks {string.Join(", ", lost.Select(k => k.Played))}; the whole load knocked {knocks.Sum(k => k.Played)} times");
        Assert.Contains(lost, k => k.Played > 0);
    }
}
