using Game;
using Tests.Shared;
using Xunit.Abstractions;
using static Content.Tests.FrontendTests;

namespace Content.Tests;

/// <summary>
/// The whole road a player takes, from the start scene to the next level choice, driven only by clicks at
/// screen positions and taps on 3D objects; the autopilot stands in for the player's hands on the wheel.
/// </summary>
[Collection("Runtime")]
public sealed class WholeRoadTests(ITestOutputHelper output)
{
    const int Seconds = 60;
    const int TractorTwoPrice = 5000;

    static HeadlessHost Boot() => PlayerRoad.Boot();
    static void Arrive(HeadlessHost host, string scene) => PlayerRoad.Arrive(host, scene);

    static string Balance() => GameObject.FindObjectOfType<selectlevel>()!.totalCost!.Text;

    /// <summary>From the level selection: level 1 by a tap on its board, then the tractor by a tap in the showroom.</summary>
    static void PlayLevelOne(HeadlessHost host, int tractor)
    {
        host.Click(OnScreen(CentreOf("level1")));
        Arrive(host, SceneNames.TruckSelection);
        // The showroom opens on the tractor driven last.
        for (int k = SelectCar.clickCount + 1; k < tractor; k++)
        {
            host.Click(SelectCar.NextRect.Center);
            host.RunSeconds(2.5f); // the camera glides to the next station
        }
        var truck = OnScreen(CentreOf($"truck{tractor}"));
        host.Click(truck);
        // A tractor not yet owned is bought by the first tap and driven by the second, a moment later.
        if (host.SceneName == SceneNames.TruckSelection)
        {
            host.RunSeconds(1);
            host.Click(truck);
        }
        Arrive(host, "LEVEL1");
    }

    /// <summary>The autopilot drives to the yard; Next on the complete screen leads back to the level selection.</summary>
    static void DeliverAndGoOn(HeadlessHost host)
    {
        var complete = Runtime.Current.Objects.FindIncludingInactive("LevelCompleteScreen")!;
        Assert.True(host.RunUntil(() => complete.ActiveInHierarchy, (int)(Levels.Level1.TimeLimit * Seconds)), "the level-complete screen never showed");
        host.RunSeconds(2); // its buttons pop in
        ClickButton(host, "next");
        Arrive(host, SceneNames.LevelSelectionPage);
    }

    [Fact]
    public void A_new_player_goes_from_the_start_scene_through_level_1_to_the_level_selection_with_level_2_open()
    {
        using var host = Boot();
        Assert.Equal("$ 0", GameObject.FindObjectOfType<menuanim>()!.totalCost!.Text);
        ClickButton(host, "Play");
        Arrive(host, SceneNames.LevelSelectionPage);
        Assert.True(GameObject.Find("lock2")!.ActiveInHierarchy);

        PlayLevelOne(host, tractor: 1);
        Assert.True(GameObject.FindObjectOfType<GameplayManager>()!.Tracters[0]!.ActiveSelf);
        DeliverAndGoOn(host);

        int score = host.Store.GetInt(SavedKeys.Score);
        output.WriteLine($"after level 1: {score} coins");
        Assert.True(score > 0);
        Assert.Equal(2, host.Store.GetInt(SavedKeys.LevelsUnlocked));
        Assert.Equal($"$ {score}", Balance());
        Assert.Null(GameObject.Find("lock2"));
        Assert.True(GameObject.Find("lock3")!.ActiveInHierarchy);

        // Level 2 now opens its showroom.
        host.Click(OnScreen(CentreOf("level2")));
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal(2, selectlevel.currentLevel);
    }

    [Fact]
    public void Coins_from_level_1_buy_tractor_2_once_they_reach_its_price_and_the_level_then_gives_it_to_the_player()
    {
        using var host = Boot();
        ClickButton(host, "Play");
        Arrive(host, SceneNames.LevelSelectionPage);
        int runs = 0;
        while (host.Store.GetInt(SavedKeys.Score) < TractorTwoPrice)
        {
            Assert.True(++runs <= 8, "eight deliveries never paid for tractor 2");
            PlayLevelOne(host, tractor: 1);
            DeliverAndGoOn(host);
        }
        int before = host.Store.GetInt(SavedKeys.Score);
        output.WriteLine($"{runs} deliveries: {before} coins");

        PlayLevelOne(host, tractor: 2);
        Assert.Equal(before - TractorTwoPrice, host.Store.GetInt(SavedKeys.Score));
        Assert.Equal("1#1#0#0#0#0#0#0", host.Store.GetString(SavedKeys.PUR_ID));
        var manager = GameObject.FindObjectOfType<GameplayManager>()!;
        Assert.True(manager.Tracters[1]!.ActiveSelf);
        Assert.False(manager.Tracters[0]!.ActiveSelf);
        DeliverAndGoOn(host);
        Assert.True(host.Store.GetInt(SavedKeys.Score) > before - TractorTwoPrice);
    }
}
