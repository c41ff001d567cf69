using Content;
using Game;
using Tests.Shared;
using Xunit.Abstractions;

namespace LevelTable.Tests;

/// <summary>
/// The whole game in a row, driven only by clicks at screen positions and taps on 3D objects; the autopilot
/// stands in for the player's hands on the wheel. Here rather than beside the road through level 1, as it plays
/// every level and so runs beside the other assemblies.
/// </summary>
[Collection("Runtime")]
public sealed class WholeGameTests(ITestOutputHelper output)
{
    const int Seconds = 60;

    static HeadlessHost Boot() => PlayerRoad.Boot();
    static void Arrive(HeadlessHost host, string scene) => PlayerRoad.Arrive(host, scene);

    static UiButton Button(string name) => GameObject.Find(name)!.GetComponent<UiButton>()!;
    static void ClickButton(HeadlessHost host, string name) => host.Click(Button(name).ScreenRect.Center);

    /// <summary>Where a tap lands on the middle of the named object's box (pixels from the top left).</summary>
    static Vector2 TapOn(string name)
    {
        var o = GameObject.Find(name)!;
        var p = Camera.Main!.WorldToScreenPoint(o.Transform.TransformPoint(o.GetComponent<BoxCollider>()!.Center));
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    /// <summary>
    /// The whole game in a row, as a player plays it: from the menu every level by its button on the selection
    /// page, the next tractor bought in the showroom as soon as the coins reach its price and driven from then on,
    /// the autopilot at the wheel, Next on each complete screen. Every level completes and opens the next, and the
    /// coins buy a new tractor every two or three levels.
    /// </summary>
    [Fact]
    public void A_player_plays_all_ten_levels_in_a_row_from_the_menu_buying_each_next_tractor_when_the_coins_reach_it()
    {
        using var host = Boot();
        ClickButton(host, "Play");
        Arrive(host, SceneNames.LevelSelectionPage);
        var prices = new BikeSelectionHandler().truckCost;
        int driving = 1;
        var bought = new List<string>();
        foreach (var level in Levels.All)
        {
            host.Click(Button($"Level{level.Number}").ScreenRect.Center);
            Arrive(host, SceneNames.TruckSelection);
            int coins = host.Store.GetInt(SavedKeys.Score);
            bool buy = driving < Tractors.Count && coins >= prices[driving];
            int tractor = buy ? driving + 1 : driving;
            // The showroom opens on the tractor driven last.
            for (int k = SelectCar.clickCount + 1; k < tractor; k++)
            {
                host.Click(SelectCar.NextRect.Center);
                host.RunSeconds(2.5f);
            }
            var truck = TapOn($"truck{tractor}");
            host.Click(truck);
            if (buy)
            {
                Assert.Equal(coins - prices[driving], host.Store.GetInt(SavedKeys.Score));
                bought.Add($"tractor {tractor} before level {level.Number}");
                driving = tractor;
                host.RunSeconds(1);
                host.Click(truck);
            }
            Arrive(host, level.SceneName);
            Assert.True(GameObject.FindObjectOfType<GameplayManager>()!.GameObject.GetComponentsInChildren<VehicleRig>()
                .Single(r => r.GameObject.ActiveInHierarchy).GameObject.Name.EndsWith($" {tractor}"), $"not tractor {tractor} in {level.SceneName}");
            var complete = Runtime.Current.Objects.FindIncludingInactive("LevelCompleteScreen")!;
            Assert.True(host.RunUntil(() => complete.ActiveInHierarchy, (int)(level.TimeLimit * Seconds)), $"{level.SceneName} was not completed with tractor {tractor}");
            host.RunSeconds(2); // the buttons pop in
            Assert.Equal(level.Number + 1, host.Store.GetInt(SavedKeys.LevelsUnlocked));
            ClickButton(host, "next");
            Arrive(host, SceneNames.LevelSelectionPage);
        }
        output.WriteLine($"{string.Join(", ", bought)}; {host.Store.GetInt(SavedKeys.Score)} coins left");
        Assert.Equal(["tractor 2 before level 3", "tractor 3 before level 5", "tractor 4 before level 8", "tractor 5 before level 10"], bought);
    }
}
