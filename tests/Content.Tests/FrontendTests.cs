using Game;

namespace Content.Tests;

/// <summary>The front-end scenes as a player uses them: clicks at screen positions and taps on 3D objects.</summary>
[Collection("Runtime")]
public sealed class FrontendTests
{
    /// <summary>The game's scenes, plus a stand-in loading screen where the build has none yet.</summary>
    internal static HeadlessHost Open(string scene, int width = 1280, int height = 800, IKeyValueBackend? store = null, Action<KeyValueStoreService>? saved = null)
    {
        RunState.Reset();
        var host = new HeadlessHost(new HeadlessOptions { Width = width, Height = height, Store = store }, rt =>
        {
            GameContent.Register(rt);
            if (!rt.Scenes.IsKnown(SceneNames.Loading)) rt.Scenes.Register(SceneNames.Loading, _ => { });
        });
        saved?.Invoke(host.Store);
        host.LoadScene(scene);
        host.Step();
        return host;
    }

    internal static UiButton Button(string name) => GameObject.Find(name)!.GetComponent<UiButton>()!;

    internal static void ClickButton(HeadlessHost host, string name) => host.Click(Button(name).ScreenRect.Center);

    /// <summary>Closes the help panel a level may open with, as a player does: its close button. Nothing when there is none.</summary>
    internal static void CloseHelp(HeadlessHost host)
    {
        if (GameObject.FindObjectOfType<Helpnew>() is not { IsShowing: true }) return;
        ClickButton(host, "Close");
        // Its click has rung out and the sounds the panel paused have come back.
        host.RunSeconds(0.5f);
    }

    /// <summary>Where a tap lands on a 3D point (pixels from the top left).</summary>
    internal static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    internal static Vector3 CentreOf(string name)
    {
        var o = GameObject.Find(name)!;
        var box = o.GetComponent<BoxCollider>()!;
        return o.Transform.TransformPoint(box.Center);
    }

    /// <summary>One finger down and up at a point (pixels from the top left), with no mouse at all.</summary>
    internal static void Touch(HeadlessHost host, Vector2 topLeft)
    {
        var at = new Vector2(topLeft.X, Screen.Height - topLeft.Y);
        host.Input.SetTouches(new Touch(0, at, TouchPhase.Began));
        host.Step();
        host.Input.SetTouches(new Touch(0, at, TouchPhase.Ended));
        host.Step();
        host.Input.SetTouches();
        host.Step();
    }

    [Theory]
    [InlineData(SceneNames.Menu, "Play", SceneNames.LevelSelectionPage)]
    [InlineData(SceneNames.LevelSelectionPage, "level1", SceneNames.TruckSelection)]
    [InlineData(SceneNames.LevelSelectionPage, "Level1", SceneNames.TruckSelection)]
    [InlineData(SceneNames.TruckSelection, "truck1", "LEVEL1")]
    public void A_finger_works_where_the_mouse_does(string scene, string target, string next)
    {
        using var host = Open(scene);
        selectlevel.currentLevelName = "LEVEL1";
        host.RunSeconds(2);
        var o = GameObject.Find(target)!;
        Touch(host, o.GetComponent<UiButton>() is { } button ? button.ScreenRect.Center : OnScreen(CentreOf(target)));
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal(next, Loading.levelName);
    }

    // ---- Main menu ----------------------------------------------------------------------------------

    [Fact]
    public void Play_after_the_entry_animation_goes_to_the_level_selection_through_the_loading_screen()
    {
        using var host = Open(SceneNames.Menu);
        host.RunSeconds(2);
        ClickButton(host, "Play");
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal(SceneNames.LevelSelectionPage, Loading.levelName);
        Assert.True(host.Log.Contains("playbtn..."));
    }

    [Fact]
    public void The_menu_shows_the_saved_balance_and_its_buttons_lead_to_the_board_and_the_settings()
    {
        using var host = Open(SceneNames.Menu, saved: s => s.SetInt(SavedKeys.Score, 12500));
        host.RunSeconds(2);
        Assert.Equal("$ 12500", GameObject.FindObjectOfType<menuanim>()!.totalCost!.Text);

        ClickButton(host, "MenuBoard");
        Assert.Equal(MenuScenes.PanelPage, Loading.levelName);
    }

    [Fact]
    public void Checkpoints_says_the_mode_is_coming_and_the_menu_stays()
    {
        using var host = Open(SceneNames.Menu);
        host.RunSeconds(2);
        var notice = GameObject.FindObjectOfType<menuanim>()!.comingSoon!;
        Assert.False(notice.ActiveSelf);
        ClickButton(host, "CheckpointRun");
        Assert.Equal(SceneNames.Menu, host.SceneName);
        Assert.True(notice.ActiveSelf);
        host.RunSeconds(menuanim.NoticeSeconds + 0.1f);
        Assert.False(notice.ActiveSelf);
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
        Assert.True(menu.exit.ActiveSelf);
        Assert.False(host.Runtime.QuitRequested);

        ClickButton(host, "exit");
        ClickButton(host, "Yes");
        Assert.True(host.Runtime.QuitRequested);
    }

    [Fact]
    public void The_sound_button_switches_the_saved_setting_the_volume_and_the_picture()
    {
        using var host = Open(SceneNames.Menu);
        var sound = GameObject.FindObjectOfType<SoundOnOffCanvas>()!;
        Assert.Equal("On", host.Store.GetString(SavedKeys.Sound));
        Assert.Equal(1, host.Store.GetInt(SavedKeys.OneTimeSoundCheck));
        Assert.Equal(1f, AudioListener.Volume);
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
        Assert.Equal([install, install], host.Addresses.Opened.Select(u => u.OriginalString.TrimEnd('/')).Select(a => a == install.TrimEnd('/') ? install : a));
        Assert.True(host.Log.Contains("Addbtn"));
        Assert.True(host.Log.Contains("installbtn"));
    }

    // ---- Level selection --------------------------------------------------------------------------

    [Fact]
    public void On_a_fresh_store_only_level_1_opens_by_tap_and_by_button()
    {
        using var host = Open(SceneNames.LevelSelectionPage);
        Assert.Equal("$ 0", GameObject.FindObjectOfType<selectlevel>()!.totalCost!.Text);
        host.Click(OnScreen(CentreOf("level2")));
        ClickButton(host, "Level2");
        Assert.Equal(SceneNames.LevelSelectionPage, host.SceneName);

        host.Click(OnScreen(CentreOf("level1")));
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal(SceneNames.TruckSelection, Loading.levelName);
        Assert.Equal(1, selectlevel.currentLevel);
        Assert.Equal("LEVEL1", selectlevel.currentLevelName);
        Assert.True(host.Log.Contains("Level1..."));
    }

    [Theory]
    [InlineData(null, 1)]
    [InlineData(4, 4)]
    [InlineData(10, 10)]
    [InlineData(12, 10)]
    public void Exactly_the_levels_not_yet_open_show_their_lock(int? unlocked, int open)
    {
        using var host = Open(SceneNames.LevelSelectionPage, saved: s => { if (unlocked is int u) s.SetInt(SavedKeys.LevelsUnlocked, u); });
        for (int n = 2; n <= SceneNames.LevelCount; n++)
        {
            var overlay = Runtime.Current.Objects.FindIncludingInactive($"lock{n}")!;
            Assert.True(overlay.ActiveSelf == n > open, $"lock{n} {(overlay.ActiveSelf ? "shows" : "is hidden")} with {unlocked?.ToString() ?? "nothing"} saved");
        }
    }

    // A store edited by hand holds the number as text: the boards, the buttons and the taps all read it alike.
    [Theory]
    [InlineData("5", 5)]
    [InlineData(" 7 ", 7)]
    [InlineData("lots", 1)]
    public void A_number_saved_as_text_opens_the_same_levels_on_the_boards_the_buttons_and_by_tap(string saved, int open)
    {
        using var host = Open(SceneNames.LevelSelectionPage, saved: s => s.SetString(SavedKeys.LevelsUnlocked, saved));
        for (int n = 2; n <= SceneNames.LevelCount; n++)
        {
            bool locked = n > open;
            Assert.True(Runtime.Current.Objects.FindIncludingInactive($"lock{n}")!.ActiveSelf == locked, $"board {n} with \"{saved}\" saved");
            Assert.True(GameObject.Find($"Level{n}")!.Transform.Find("Padlock") is not null == locked, $"button {n} with \"{saved}\" saved");
        }

        // Boards 1 to 3 face the camera on the first page.
        int board = Math.Min(open + 1, 3);
        host.Click(OnScreen(CentreOf($"level{board}")));
        Assert.Equal(board <= open ? SceneNames.Loading : SceneNames.LevelSelectionPage, host.SceneName);
    }

    // The chip on every screen that shows the balance.
    [Theory]
    [InlineData(SceneNames.Menu)]
    [InlineData(SceneNames.LevelSelectionPage)]
    [InlineData(SceneNames.TruckSelection)]
    public void A_balance_saved_as_text_shows_as_that_number(string scene)
    {
        using var host = Open(scene, saved: s => s.SetString(SavedKeys.Score, "12500"));
        host.RunSeconds(0.5f);
        UiText? chip = scene switch
        {
            SceneNames.Menu => GameObject.FindObjectOfType<menuanim>()!.totalCost,
            SceneNames.LevelSelectionPage => GameObject.FindObjectOfType<selectlevel>()!.totalCost,
            _ => SelectCar.Instance!.totalCost,
        };
        Assert.Equal("$ 12500", chip!.Text);
    }

    [Fact]
    public void The_arrows_page_the_strip_one_page_per_press_and_the_next_boards_can_be_tapped()
    {
        using var host = Open(SceneNames.LevelSelectionPage, saved: s => s.SetInt(SavedKeys.LevelsUnlocked, 5));
        var strip = GameObject.Find(selectlevel.StripName)!.Transform;
        ClickButton(host, "LeftArrow");
        host.RunSeconds(0.6f);
        Assert.Equal(0f, strip.LocalPosition.X);

        ClickButton(host, "RightArrow");
        ClickButton(host, "RightArrow"); // during the move: ignored
        host.RunSeconds(0.6f);
        Assert.Equal(-2000f, strip.LocalPosition.X);

        host.Click(OnScreen(CentreOf("level5")));
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal(5, selectlevel.currentLevel);
    }

    [Fact]
    public void Home_and_Rate_us_work_from_the_level_selection()
    {
        using var host = Open(SceneNames.LevelSelectionPage);
        new GameObject("Configs").AddComponent<GameConfigs>();
        ClickButton(host, "Rateus");
        Assert.Single(host.Addresses.Opened);
        Assert.True(host.Log.Contains("Rateus..."));
        ClickButton(host, "Home");
        Assert.Equal(SceneNames.Menu, Loading.levelName);
    }

    // ---- Showroom ---------------------------------------------------------------------------------

    [Fact]
    public void With_5000_coins_the_next_arrow_and_a_tap_on_tractor_2_buy_it_and_a_second_tap_drives_it()
    {
        using var host = Open(SceneNames.TruckSelection, saved: s => s.SetInt(SavedKeys.Score, 5000));
        selectlevel.currentLevelName = "LEVEL3";
        var picker = SelectCar.Instance!;
        Assert.Equal("1#0#0#0#0#0#0#0", host.Store.GetString(SavedKeys.PUR_ID));
        Assert.False(picker.Buy!.ActiveSelf);

        // The next arrow is drawn by the immediate GUI at (1125, 350, 120, 159) in 1280x800 units.
        host.Click(SelectCar.NextRect.Center);
        Assert.Equal(1, SelectCar.clickCount);
        Assert.True(picker.Buy.ActiveSelf);
        host.RunSeconds(3);
        Assert.Equal("$ 5000", picker.truckCost!.Text);

        host.Click(OnScreen(CentreOf("truck2")));
        Assert.Equal(0, host.Store.GetInt(SavedKeys.Score));
        Assert.Equal("1#1#0#0#0#0#0#0", host.Store.GetString(SavedKeys.PUR_ID));
        Assert.Equal(2, GameplayManager.CurrenttracterSelected);
        Assert.False(picker.Buy.ActiveSelf);
        Assert.Equal(SceneNames.TruckSelection, host.SceneName);

        host.Click(OnScreen(CentreOf("truck2")));
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal("LEVEL3", Loading.levelName);
    }

    [Theory]
    [InlineData("1", "1#1#0#0#0#0#0#0")]
    [InlineData("1#0#1", "1#1#1#0#0#0#0#0")]
    [InlineData("1#0#0#0#0#0#0#0#0#1", "1#1#0#0#0#0#0#0#0#1")]
    [InlineData("0#0", "1#1#0#0#0#0#0#0")]
    public void A_saved_ownership_list_of_other_than_eight_fields_is_read_as_it_stands_and_a_purchase_fills_it_in(string stored, string after)
    {
        using var host = Open(SceneNames.TruckSelection, saved: s =>
        {
            s.SetInt(SavedKeys.SetToDefaultPurchased, 1);
            s.SetString(SavedKeys.PUR_ID, stored);
            s.SetInt(SavedKeys.Score, 5000);
        });
        host.Click(SelectCar.NextRect.Center);
        host.RunSeconds(3);
        host.Click(OnScreen(CentreOf("truck2")));
        Assert.Equal(after, host.Store.GetString(SavedKeys.PUR_ID));
        Assert.Equal(0, host.Store.GetInt(SavedKeys.Score));
    }

    // A hand-edited or half-restored save: the list is gone but the marker says it was stored.
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("0#0#0#0#0#0#0#0")]
    public void Tractor_1_is_always_owned_and_drives_at_the_first_press_whatever_the_list_says(string? stored)
    {
        using var host = Open(SceneNames.TruckSelection, saved: s =>
        {
            s.SetInt(SavedKeys.SetToDefaultPurchased, 1);
            if (stored is not null) s.SetString(SavedKeys.PUR_ID, stored);
            s.SetInt(SavedKeys.Score, 5000);
        });
        selectlevel.currentLevelName = "LEVEL1";
        Assert.False(SelectCar.Instance!.Buy!.ActiveSelf);

        host.Click(OnScreen(CentreOf("truck1")));

        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal("LEVEL1", Loading.levelName);
        Assert.Equal(5000, host.Store.GetInt(SavedKeys.Score));
        Assert.Equal(stored is not null, host.Store.HasKey(SavedKeys.PUR_ID));
        Assert.DoesNotContain("Purchase Successful", host.Log.Lines);
    }

    [Fact]
    public void Buying_after_a_lost_list_writes_back_all_eight_places()
    {
        using var host = Open(SceneNames.TruckSelection, saved: s =>
        {
            s.SetInt(SavedKeys.SetToDefaultPurchased, 1);
            s.SetInt(SavedKeys.Score, 5000);
        });
        host.Click(SelectCar.NextRect.Center);
        host.RunSeconds(3);
        host.Click(OnScreen(CentreOf("truck2")));
        Assert.Equal("1#1#0#0#0#0#0#0", host.Store.GetString(SavedKeys.PUR_ID));
        Assert.Equal(0, host.Store.GetInt(SavedKeys.Score));
    }

    [Fact]
    public void With_4999_coins_Buy_gives_the_notice_on_screen_once_per_two_seconds_and_saves_nothing()
    {
        using var host = Open(SceneNames.TruckSelection, saved: s => s.SetInt(SavedKeys.Score, 4999));
        var handler = BikeSelectionHandler.Instance!;
        host.Click(SelectCar.NextRect.Center);
        host.RunSeconds(1);
        ClickButton(host, "Buy");
        Assert.True(handler.toast!.ActiveSelf);
        ClickButton(host, "Buy");
        Assert.Equal(1, host.Log.Count("Not enough Coin"));
        host.RunSeconds(2.1f);
        Assert.False(handler.toast.ActiveSelf);
        ClickButton(host, "Buy");
        Assert.Equal(2, host.Log.Count("Not enough Coin"));
        Assert.Equal(4999, host.Store.GetInt(SavedKeys.Score));
        Assert.Equal("1#0#0#0#0#0#0#0", host.Store.GetString(SavedKeys.PUR_ID));
    }

    [Fact]
    public void Every_showroom_tractor_is_a_distinct_still_model_on_its_own_station()
    {
        using var host = Open(SceneNames.TruckSelection);
        var picker = SelectCar.Instance!;
        var seen = new HashSet<string>();
        for (int k = 1; k <= Tractors.Count; k++)
        {
            var truck = GameObject.Find($"truck{k}")!;
            var body = truck.GetComponent<Rigidbody>()!;
            Assert.True(body.IsKinematic);
            Assert.False(truck.GetComponent<VehicleController>()!.Enabled);
            Assert.True(seen.Add(Tractors.Get(k).Name));
            Assert.NotNull(picker.camPoints[k - 1]);
        }
        var start = GameObject.Find("truck1")!.Transform.Position;
        host.RunSeconds(2);
        Assert.True(Vector3.Distance(start, GameObject.Find("truck1")!.Transform.Position) < 0.01f, "a showroom tractor must not roll away");
    }

    // ---- Menu board and settings ------------------------------------------------------------------

    [Fact]
    public void The_menu_board_assembles_and_a_tap_on_the_levels_crate_opens_the_level_selection_after_its_flip()
    {
        using var host = Open(MenuScenes.PanelPage);
        var levels = GameObject.Find("BoxLevels")!;
        var page = GameObject.FindObjectOfType<controlspage>()!;
        Assert.Equal(page._initLevelpos, levels.Transform.Position);
        host.RunSeconds(0.4f);
        Assert.Equal(page._initLevelpos, levels.Transform.Position);
        host.RunSeconds(2.5f);
        Assert.True(Vector3.Distance(page._levelsPos, levels.Transform.Position) < 0.01f);

        host.Click(OnScreen(levels.Transform.Position));
        host.RunSeconds(0.5f);
        Assert.Equal(MenuScenes.PanelPage, host.SceneName);
        host.RunSeconds(0.2f);
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal(SceneNames.LevelSelectionPageLower, Loading.levelName);
    }

    [Fact]
    public void The_home_crate_returns_to_the_menu_at_once()
    {
        using var host = Open(MenuScenes.PanelPage);
        host.RunSeconds(3);
        host.Click(OnScreen(GameObject.Find("BoxHome")!.Transform.Position));
        Assert.Equal(SceneNames.Menu, host.SceneName);
    }

    [Fact]
    public void Full_screen_is_switched_saved_and_put_back_at_the_next_start()
    {
        var store = new MemoryKeyValueBackend();
        using (var host = Open(SceneNames.SettingsNew, store: store))
        {
            var page = GameObject.FindObjectOfType<SettingsPage>()!;
            ClickButton(host, "FullScreen");
            Assert.True(host.Display.IsFullScreen);
            Assert.Equal(1, host.Store.GetInt(SettingsPage.FullScreenKey));
            host.Step();
            Assert.Equal(SettingsPage.FullScreenOnText, page.fullScreenLabel!.Text);

            ClickButton(host, "sound");
            Assert.Equal("Off", host.Store.GetString(SavedKeys.Sound));
            Assert.Equal(0f, AudioListener.Volume);
            ClickButton(host, "Back");
            Assert.Equal(SceneNames.Menu, host.SceneName);
        }
        using var again = Open(SceneNames.Menu, store: store);
        Assert.True(again.Display.IsFullScreen);
        Assert.Equal(0f, AudioListener.Volume);
    }

    // ---- Layout -----------------------------------------------------------------------------------

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void Every_button_lies_on_screen_and_none_covers_another(int width, int height)
    {
        foreach (var scene in (string[])[SceneNames.Menu, SceneNames.LevelSelectionPage, SceneNames.TruckSelection, MenuScenes.PanelPage, SceneNames.SettingsNew])
        {
            using var host = Open(scene, width, height, saved: s => s.SetInt(SavedKeys.Score, 100));
            host.RunSeconds(3);
            AssertButtonsOnScreenAndApart(scene, width, height);
        }
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_level_screens_keep_their_buttons_on_screen_and_apart(int width, int height)
    {
        foreach (int shown in (int[])[GameHandler.ScreenDriving, GameHandler.ScreenPaused, GameHandler.ScreenFailed, GameHandler.ScreenComplete])
        {
            selectlevel.currentLevel = 1;
            selectlevel.currentLevelName = Levels.Level1.SceneName;
            using var host = Open(Levels.Level1.SceneName, width, height);
            CloseHelp(host); // the help panel the first level opens with
            if (shown == GameHandler.ScreenPaused) ClickButton(host, "Pause");
            else if (shown != GameHandler.ScreenDriving) GameHandler.Instance!.SetToCurrentScreen(shown);
            host.RunSeconds(2); // the result screens' buttons pop in
            var what = $"{Levels.Level1.SceneName} screen {shown}";
            Assert.Equal(shown == GameHandler.ScreenPaused, GameObject.Find("ResumeMenuParent") is { ActiveInHierarchy: true });
            Assert.Equal(shown == GameHandler.ScreenFailed, GameObject.Find("LevelFailScreen") is { ActiveInHierarchy: true });
            Assert.Equal(shown == GameHandler.ScreenComplete, GameObject.Find("LevelCompleteScreen") is { ActiveInHierarchy: true });
            AssertButtonsOnScreenAndApart(what, width, height, painted: true);
        }
    }

    static void AssertButtonsOnScreenAndApart(string where, int width, int height, bool painted = false)
    {
        var buttons = GameObject.FindObjectsOfType<UiButton>().Where(b => b.IsActiveAndEnabled).ToList();
        foreach (var b in buttons)
        {
            // The level's screens wear the menus' painted faces, not flat rectangles.
            if (painted) Assert.True(b.Texture is not null, $"{where}: '{b.Name}' is a flat rectangle");
            var r = b.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{where}: '{b.Name}' at {r} is off the {width}x{height} screen");
            foreach (var other in buttons)
                if (other != b && other.Transform.Parent != b.Transform && b.Transform.Parent != other.Transform)
                    Assert.False(r.Overlaps(other.ScreenRect), $"{where}: '{b.Name}' overlaps '{other.Name}'");
        }
    }
}
