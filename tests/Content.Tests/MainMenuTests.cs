/*
 * Drives the main menu in a headless host by clicks and key presses, then reads the scene name,
 * the saved store, the log and the sound volume. Each test opens its own host and lets at least
 * two seconds run before it clicks, so that the entry animation is over. Objects, volume and
 * loading target are reached through static members, which is why the class belongs to the Runtime
 * collection: xUnit runs the tests of one collection one after another, not in parallel.
 */
using Game;
using static Content.Tests.FrontendTests;

namespace Content.Tests;

/// <summary>The main menu as a player uses it: its buttons, the question before leaving, the sound and the promoted game.</summary>
[Collection("Runtime")]
public sealed class MainMenuTests
{
    [Fact]
    public void Play_after_the_entry_animation_goes_to_the_level_selection_through_the_loading_screen()
    {
        using var host = Open(SceneNames.Menu);
        host.RunSeconds(2);
        ClickButton(host, "Play");
        // Play does not load its target directly: the loading screen becomes the current scene,
        // and the static Loading.levelName holds the scene that is to follow. A change to either
        // half of this hand-over shows here.
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal(SceneNames.LevelSelectionPage, Loading.levelName);
        Assert.True(host.Log.Contains("playbtn..."));
    }

    [Fact]
    public void The_menu_shows_the_saved_balance_and_its_buttons_lead_to_the_board_and_the_settings()
    {
        // The callback fills the store for the opening menu, so 12500 must come out as "$ 12500",
        // with a space and no thousands separator.
        using var host = Open(SceneNames.Menu, saved: s => s.SetInt(SavedKeys.Score, 12500));
        host.RunSeconds(2);
        Assert.Equal("$ 12500", GameObject.FindObjectOfType<menuanim>()!.totalCost!.Text);

        ClickButton(host, "MenuBoard");
        Assert.Equal(MenuScenes.PanelPage, Loading.levelName);
    }

    [Fact]
    public void Checkpoints_opens_the_checkpoint_modes_home_straight_away()
    {
        using var host = Open(SceneNames.Menu);
        host.RunSeconds(2);
        ClickButton(host, "CheckpointRun");
        // No step runs between the click and this check, and the scene is the target itself, not
        // the loading screen that Play goes through.
        Assert.Equal(SceneNames.CheckpointStart, host.SceneName);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("is not known"));
    }

    [Fact]
    public void Exit_asks_first_No_keeps_the_menu_and_Yes_ends_the_program()
    {
        using var host = Open(SceneNames.Menu);
        host.RunSeconds(2);
        var menu = GameObject.FindObjectOfType<menuanim>()!;

        ClickButton(host, "exit");
        Assert.True(menu.exitpopup!.ActiveSelf);
        Assert.False(menu.exit!.ActiveSelf);
        // The confirmation is modal: Play underneath does not take the click.
        host.Click(Button("Play").ScreenRect.Center);
        Assert.Equal(SceneNames.Menu, host.SceneName);

        ClickButton(host, "No");
        Assert.False(menu.exitpopup.ActiveSelf);
        // The exit button is hidden while the question stands, so No has to bring it back before
        // the second round can click it.
        Assert.True(menu.exit.ActiveSelf);
        Assert.False(host.Runtime.QuitRequested);

        ClickButton(host, "exit");
        ClickButton(host, "Yes");
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_back_key_asks_to_leave_the_menu_and_in_the_question_says_no()
    {
        using var host = Open(SceneNames.Menu);
        host.RunSeconds(2);
        var menu = GameObject.FindObjectOfType<menuanim>()!;
        host.Input.PressKey("escape");
        host.Step();
        Assert.True(menu.exitpopup!.ActiveSelf);
        Assert.False(menu.exit!.ActiveSelf);
        // The same key has two meanings, told apart by whether the question is open: the first
        // press opens it, the second answers No and must not quit.
        host.Step(5);
        host.Input.PressKey("escape");
        host.Step();
        Assert.False(menu.exitpopup.ActiveSelf);
        Assert.True(menu.exit.ActiveSelf);
        Assert.False(host.Runtime.QuitRequested);
        Assert.Equal(SceneNames.Menu, host.SceneName);
    }

    [Fact]
    public void The_sound_button_switches_the_saved_setting_the_volume_and_the_picture()
    {
        using var host = Open(SceneNames.Menu);
        var sound = GameObject.FindObjectOfType<SoundOnOffCanvas>()!;
        // The test saves nothing beforehand and no time has run yet, so opening the menu must
        // itself leave "On" and 1 in the store.
        Assert.Equal("On", host.Store.GetString(SavedKeys.Sound));
        Assert.Equal(1, host.Store.GetInt(SavedKeys.OneTimeSoundCheck));
        Assert.Equal(1f, AudioListener.Volume);
        // The picture names run against the setting: OffTexture is the one shown while the sound
        // is on, onTexture while it is off.
        Assert.True(sound.OffTexture!.ActiveSelf);
        Assert.False(sound.onTexture!.ActiveSelf);
        host.RunSeconds(2);

        ClickButton(host, "sound");
        Assert.Equal("Off", host.Store.GetString(SavedKeys.Sound));
        Assert.Equal(0f, AudioListener.Volume);
        Assert.True(sound.onTexture.ActiveSelf);
        Assert.False(sound.OffTexture.ActiveSelf);

        ClickButton(host, "sound");
        Assert.Equal("On", host.Store.GetString(SavedKeys.Sound));
        Assert.Equal(1f, AudioListener.Volume);
        Assert.True(sound.OffTexture.ActiveSelf);
    }

    [Fact]
    public void A_click_on_the_radio_mutes_and_a_second_brings_the_sound_back_without_touching_the_setting()
    {
        using var host = Open(SceneNames.Menu);
        host.RunSeconds(2);
        var radio = OnScreen(CentreOf("Radio"));
        host.Click(radio);
        Assert.Equal(0f, AudioListener.Volume);
        host.Click(radio);
        Assert.Equal(1f, AudioListener.Volume);
        // The radio changes only the live volume, while the sound button also writes the saved
        // setting; the two must stay separate.
        Assert.Equal("On", host.Store.GetString(SavedKeys.Sound));
    }

    [Fact]
    public void The_promoted_game_opens_its_store_page_from_the_picture_and_from_Install()
    {
        using var host = Open(SceneNames.Menu);
        new GameObject("Configs").AddComponent<GameConfigs>();
        // The facade opens the menu afresh at 1.0 s; its entry animation then takes its time.
        host.RunSeconds(3.5f);
        ClickButton(host, "Addbtn");
        ClickButton(host, "Installbtn");
        var install = GameBuildSettings.Current.InstallAddress;
        // An opened address that differs from the configured one only by a trailing slash is
        // mapped onto it, and any other stays different and fails. The list must hold exactly two
        // entries, one for each click.
        Assert.Equal([install, install], host.Addresses.Opened.Select(u => u.OriginalString.TrimEnd('/')).Select(a => a == install.TrimEnd('/') ? install : a));
        Assert.True(host.Log.Contains("Addbtn"));
        Assert.True(host.Log.Contains("installbtn"));
    }
}
