/*
 * Grows the built-in catalogue by one level and one tractor, then plays the game with it to see
 * that each screen takes them up. Boot registers the grown catalogue and saved progress before any
 * scene loads, and installs the autopilot that later drives the level. The long test goes from the
 * level selection through the showroom to the finish, and the other checks where the new entries
 * stand on both level lists.
 */
using Game;
using Tests.Shared;
using static Content.Tests.FrontendTests;

namespace Content.Tests;

/// <summary>
/// A level and a tractor are added by writing their data in the catalogue and nowhere else: the level selection,
/// the checkpoint list, the showroom and the level itself all take them up.
/// </summary>
[Collection("Runtime")]
public sealed class ContentAsDataTests
{
    const int Seconds = 60;

    /// <summary>
    /// A copy of level 1 that differs only in its number, so the autopilot has a known road to
    /// drive.
    /// </summary>
    static readonly LevelData Eleventh = Levels.Level1 with { Number = 11 };

    static readonly VehicleSettings Seventh = new()
    {
        Name = "Tractor 7", Mass = 3300, TopSpeed = 10.5f,
        BodyColor = new(0.9f, 0.9f, 0.88f), CabColor = new(0.2f, 0.2f, 0.22f), RimColor = new(0.8f, 0.1f, 0.1f),
    };

    /// <summary>
    /// The new entries go at the end, which gives them place 11 and place 7.
    /// </summary>
    static readonly ContentCatalog Grown = ContentCatalog.BuiltIn with { Levels = [.. Levels.All, Eleventh], Tractors = [.. Tractors.All, Seventh] };

    static HeadlessHost Boot(string scene, int width = 1280, int height = 800)
    {
        var host = GameHost.Make(new HeadlessOptions { Width = width, Height = height }, rt =>
        {
            // Saved before the content is registered. A count of 11 opens the new level, and the
            // score pays for the new tractor.
            rt.Store.SetInt(SavedKeys.LevelsUnlocked, 11);
            rt.Store.SetInt(SavedKeys.Score, 40000);
            GameContent.Register(rt, default, Grown);
        });
        AutopilotSwitch.Install(host.Runtime, DrivingStyle.Cautious);
        Assert.True(host.LoadScene(scene));
        PlayerRoad.Arrive(host, scene);
        return host;
    }

    [Fact]
    public void An_eleventh_level_and_a_seventh_tractor_written_as_data_are_chosen_bought_and_played_to_the_end()
    {
        using var host = Boot(SceneNames.LevelSelectionPage);
        Assert.NotNull(GameObject.Find("level11"));
        Assert.Null(GameObject.Find("lock11"));
        ClickButton(host, "Level11");
        PlayerRoad.Arrive(host, SceneNames.TruckSelection);
        Assert.Equal("LEVEL11", selectlevel.currentLevelName);

        // Six presses, from the first station to the seventh, so the click count, which starts at
        // 0, ends at 6.
        for (int k = 1; k < 7; k++)
        {
            host.Click(SelectCar.NextRect.Center);
            host.RunSeconds(2.5f); // the view glides to the next station
        }
        Assert.Equal(6, SelectCar.clickCount);
        Assert.Equal("Tractor 7", GameObject.FindObjectOfType<ShowroomInfo>()!.NameLabel!.Text);
        var truck = OnScreen(CentreOf("truck7"));
        // The first click buys: 40000 less the price of 30000 leaves 10000. The second, a second
        // later on the same spot, picks the tractor and goes on to the level.
        host.Click(truck);
        Assert.Equal(40000 - 30000, host.Store.GetInt(SavedKeys.Score));
        host.RunSeconds(1);
        host.Click(truck);
        PlayerRoad.Arrive(host, "LEVEL11");

        var manager = GameObject.FindObjectOfType<GameplayManager>()!;
        Assert.Equal(7, manager.Tracters.Length);
        // Seven tractors stand in the level and only the picked one, the last, is active.
        Assert.Equal([false, false, false, false, false, false, true], manager.Tracters.Select(t => t!.ActiveSelf));
        // The screen is still hidden at this point, so it is looked up among inactive objects too,
        // and its becoming active marks the finish.
        var complete = Runtime.Current.Objects.FindIncludingInactive("LevelCompleteScreen")!;
        // The level's own time limit, turned into frames, bounds the wait.
        Assert.True(host.RunUntil(() => complete.ActiveInHierarchy, (int)(Eleventh.TimeLimit * Seconds)), "tractor 7 never finished level 11");
        // Finishing level 11 saves 12 although no twelfth level exists, and the next button then
        // leads back to the level selection.
        Assert.Equal(12, host.Store.GetInt(SavedKeys.LevelsUnlocked));
        host.RunSeconds(2); // the buttons pop in
        ClickButton(host, "next");
        PlayerRoad.Arrive(host, SceneNames.LevelSelectionPage);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_eleventh_levels_board_button_and_checkpoint_entry_take_their_places_beside_the_others(int width, int height)
    {
        using (var host = Boot(SceneNames.LevelSelectionPage, width, height))
        {
            var buttons = Enumerable.Range(1, 11).Select(n => Button($"Level{n}").ScreenRect).ToList();
            for (int n = 0; n < 11; n++)
            {
                Assert.True(buttons[n].X >= 0 && buttons[n].XMax <= width, $"button {n + 1} is off the screen at {buttons[n]}");
                // Comparing neighbours is enough, as the buttons run from left to right.
                if (n > 0) Assert.True(buttons[n].X >= buttons[n - 1].XMax, $"buttons {n} and {n + 1} overlap");
            }
            // The last page holds level 10 and 11 side by side, centred.
            float ten = GameObject.Find("level10")!.Transform.LocalPosition.X, eleven = GameObject.Find("level11")!.Transform.LocalPosition.X;
            // The boards' positions are local to a scaled rig, so the spacing is divided by its
            // scale before comparing.
            Assert.Equal(LevelSelectionScene.BoardSpacing / LevelSelectionScene.RigScale, eleven - ten, 0.01f);
            // The fourth page lies three page steps along, and the middle between the two boards
            // must fall on it. The first nine levels take the three pages before.
            Assert.Equal(-selectlevel.PageStep * 3, (ten + eleven) / 2, 0.5f);
            Assert.Equal(4, selectlevel.PageCount);
        }
        var rects = Enumerable.Range(1, 11).Select(levels.ButtonRect).ToList();
        foreach (var r in rects)
            Assert.True(r.X >= levels.PanelRect.X && r.XMax <= levels.PanelRect.XMax && r.YMax <= levels.PanelRect.YMax, $"{r} is off the list's panel");
        // Starting at i + 1 compares each pair once: 55 pairs for 11 levels.
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"levels {i + 1} and {j + 1} overlap on the checkpoint list");
    }
}
