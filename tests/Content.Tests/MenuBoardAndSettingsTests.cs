/*
 * Plays through the menu board and the settings page in a headless host: crates and signs are
 * tapped at their projected screen positions, ordinary buttons by name. The board's pieces move
 * into place first, so most tests let about three seconds run before tapping. Results are read
 * from the scene name, Loading.levelName, the notice board and the saved store. One store handed
 * to two hosts in turn stands for closing and restarting the game.
 */
using Game;
using static Content.Tests.FrontendTests;

namespace Content.Tests;

/// <summary>The menu board and the settings page, and what the settings keep.</summary>
[Collection("Runtime")]
public sealed class MenuBoardAndSettingsTests
{
    [Fact]
    public void The_menu_board_assembles_and_a_tap_on_the_levels_crate_opens_the_level_selection_after_its_flip()
    {
        using var host = Open(MenuScenes.PanelPage);
        var levels = GameObject.Find("BoxLevels")!;
        var page = GameObject.FindObjectOfType<controlspage>()!;
        Assert.Equal(page._initLevelpos, levels.Transform.Position);
        // The crate waits before it moves: at 0.4 s it is still at its starting place, and by 2.9
        // s it must be within 0.01 of its final one.
        host.RunSeconds(0.4f);
        Assert.Equal(page._initLevelpos, levels.Transform.Position);
        host.RunSeconds(2.5f);
        Assert.True(Vector3.Distance(page._levelsPos, levels.Transform.Position) < 0.01f);

        host.Click(OnScreen(levels.Transform.Position));
        // These two runs bracket the flip: the board is still the scene 0.5 s after the tap, and
        // by 0.7 s the loading screen has taken over. Shortening or lengthening the flip beyond
        // that window fails the test.
        host.RunSeconds(0.5f);
        Assert.Equal(MenuScenes.PanelPage, host.SceneName);
        host.RunSeconds(0.2f);
        Assert.Equal(SceneNames.Loading, host.SceneName);
        // The crate leads to LevelSelectionPageLower, whereas Play on the main menu leads to
        // LevelSelectionPage.
        Assert.Equal(SceneNames.LevelSelectionPageLower, Loading.levelName);
    }

    // Every piece of the board answers a tap: a page, a store page, or a word on the notice board.
    [Theory]
    [InlineData("planegoogle", controlspage.ShareNotice)]
    [InlineData("planefb", controlspage.FriendsNotice)]
    [InlineData("planeleaderboard", controlspage.LeaderboardNotice)]
    [InlineData("BoxMG", ShortNotice.StoreOpening)]
    public void A_sign_or_the_more_games_crate_answers_a_tap_on_the_notice_board(string piece, string said)
    {
        using var host = Open(MenuScenes.PanelPage);
        new GameObject("Configs").AddComponent<GameConfigs>().Enabled = false;
        host.RunSeconds(3);
        host.Click(OnScreen(CentreOf(piece)));
        var notice = ShortNotice.Instance!;
        Assert.True(notice.board!.ActiveInHierarchy, $"no notice after {piece}");
        Assert.Equal(said, notice.message!.Text);
        Assert.Equal(MenuScenes.PanelPage, host.SceneName);
        // The crate also opens exactly one address. Uri.ToString returns the canonical form, so
        // the configured address must be written that way for the two to be equal.
        if (piece == "BoxMG") Assert.Equal(GameBuildSettings.Current.MoreGamesAddress, Assert.Single(host.Addresses.Opened).ToString());
    }

    [Fact]
    public void The_awards_sign_opens_each_levels_best_medal_score_and_time_and_Back_shuts_it()
    {
        using var host = Open(MenuScenes.PanelPage, saved: s =>
        {
            s.SetInt(LevelResults.MedalKey(2), (int)Medal.Gold);
            s.SetInt(LevelResults.BestScoreKey(2), 4321);
            // Times are saved in hundredths of a second: 6512 is 65.12 s, shown as "1:05.12".
            s.SetInt(LevelResults.BestTimeKey(2), 6512);
        });
        host.RunSeconds(3);
        // The panel starts inactive, so it is looked up through the call that includes inactive
        // objects.
        var awards = Runtime.Current.Objects.FindIncludingInactive(AwardsPanel.Name)!;
        Assert.False(awards.ActiveSelf);
        host.Click(OnScreen(CentreOf("planeachivements")));
        Assert.True(awards.ActiveSelf);
        string Text(string name) => GameObject.Find(name)!.GetComponent<UiText>()!.Text;
        Assert.Equal(("4321", "1:05.12"), (Text("Award 2 Score"), Text("Award 2 Time")));
        Assert.Equal(FrontendLook.Medal(Medal.Gold), GameObject.Find("Award 2 Medal")!.GetComponent<UiImage>()!.Texture);
        // Nothing was saved for level 1, so a missing result must read as a dash, not as zero.
        Assert.Equal(("-", "-"), (Text("Award 1 Score"), Text("Award 1 Time")));
        // The board behind takes no tap while it is open.
        host.Click(OnScreen(GameObject.Find("BoxLevels")!.Transform.Position));
        // One second is longer than the 0.7 s within which a tap on this crate otherwise reaches
        // the loading screen, so a tap that got through would show.
        host.RunSeconds(1);
        Assert.Equal(MenuScenes.PanelPage, host.SceneName);
        host.Input.PressKey("escape");
        host.Step();
        Assert.False(awards.ActiveSelf);
        Assert.Equal(MenuScenes.PanelPage, host.SceneName);
    }

    [Fact]
    public void The_menu_calls_the_board_by_the_name_the_board_gives_itself()
    {
        // Each host is disposed before the next opens, and both texts are compared with the same
        // constant, so they also equal each other.
        using (var host = Open(SceneNames.Menu))
            Assert.Equal(MenuPanelScene.Title, Button("MenuBoard").Text);
        using (var host = Open(MenuScenes.PanelPage))
            Assert.Equal(MenuPanelScene.Title, GameObject.Find("Heading")!.GetComponent<UiText>()!.Text);
    }

    // A label drawn over a crate that turns over cannot stay still: it fades while the crate turns and is back once it stands.
    [Fact]
    public void A_crates_label_fades_while_the_crate_flips()
    {
        using var host = Open(MenuScenes.PanelPage);
        host.RunSeconds(3);
        var label = GameObject.Find("BoxSettings Label")!.GetComponent<UiText>()!;
        Assert.Equal(1f, label.Color.A, 2);
        host.Click(OnScreen(GameObject.Find("BoxSettings")!.Transform.Position));
        // At 0.3 s the crate is in mid-flip, and the label must have dropped from full opacity to
        // below 0.2.
        host.RunSeconds(0.3f);
        Assert.True(label.Color.A < 0.2f, $"the label stood at opacity {label.Color.A} over the turning crate");
    }

    // Back from the settings goes where the player came from.
    [Theory]
    [InlineData(SceneNames.Menu)]
    [InlineData(MenuScenes.PanelPage)]
    public void Back_from_the_settings_returns_to_the_screen_that_opened_them(string from)
    {
        using var host = Open(from);
        host.RunSeconds(3);
        if (from == SceneNames.Menu) ClickButton(host, "Settings");
        else host.Click(OnScreen(GameObject.Find("BoxSettings")!.Transform.Position));
        // The crate flips before it leaves while the button does not, so the test waits for the
        // loading screen, up to a limit, instead of for a fixed time.
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Loading, 120));
        Assert.Equal(SceneNames.SettingsNew, Loading.levelName);
        // The settings are loaded directly, without sitting through the loading screen. Where the
        // player came from must survive this load, or Back could not return there.
        host.LoadScene(SceneNames.SettingsNew);
        host.RunSeconds(1);
        ClickButton(host, "Back");
        Assert.Equal(from, host.SceneName);
    }

    [Fact]
    public void The_home_crate_returns_to_the_menu_at_once()
    {
        using var host = Open(MenuScenes.PanelPage);
        host.RunSeconds(3);
        host.Click(OnScreen(GameObject.Find("BoxHome")!.Transform.Position));
        // Unlike the levels crate, this one changes scene within the click, with neither a flip to
        // wait for nor a loading screen.
        Assert.Equal(SceneNames.Menu, host.SceneName);
    }

    [Fact]
    public void Full_screen_is_switched_saved_and_put_back_at_the_next_start()
    {
        // The store is created outside both hosts so that it outlives the first; the inner block
        // disposes that host before the second opens.
        var store = new MemoryKeyValueBackend();
        using (var host = Open(SceneNames.SettingsNew, store: store))
        {
            var page = GameObject.FindObjectOfType<SettingsPage>()!;
            ClickButton(host, "FullScreen");
            Assert.True(host.Display.IsFullScreen);
            Assert.Equal(1, host.Store.GetInt(SettingsPage.FullScreenKey));
            // The label is read only after a step, which gives the page a chance to refresh its
            // text.
            host.Step();
            Assert.Equal(SettingsPage.FullScreenOnText, page.fullScreenLabel!.Text);

            ClickButton(host, "sound");
            Assert.Equal("Off", host.Store.GetString(SavedKeys.Sound));
            Assert.Equal(0f, AudioListener.Volume);
            ClickButton(host, "Back");
            Assert.Equal(SceneNames.Menu, host.SceneName);
        }
        using var again = Open(SceneNames.Menu, store: store);
        // The settings page is not opened this time, so opening the menu alone has to apply the
        // saved full screen and mute.
        Assert.True(again.Display.IsFullScreen);
        Assert.Equal(0f, AudioListener.Volume);
    }
}
