using Game;

namespace Content.Tests;

/// <summary>The front-end scenes as a player uses them: clicks at screen positions and taps on 3D objects.</summary>
[Collection("Runtime")]
public sealed class FrontendTests
{
    /// <summary>The game's scenes, plus a stand-in loading screen where the build has none yet.</summary>
    internal static HeadlessHost Open(string scene, int width = 1280, int height = 800, IKeyValueBackend? store = null, Action<KeyValueStoreService>? saved = null)
    {
        var host = GameHost.Make(new HeadlessOptions { Width = width, Height = height, Store = store }, rt =>
        {
            // Saved before the game starts, as a player's store is: the start puts the saved settings into effect.
            saved?.Invoke(rt.Store);
            GameContent.Register(rt);
            if (!rt.Scenes.IsKnown(SceneNames.Loading)) rt.Scenes.Register(SceneNames.Loading, _ => { });
        });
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
    public void Checkpoints_opens_the_checkpoint_modes_home_straight_away()
    {
        using var host = Open(SceneNames.Menu);
        host.RunSeconds(2);
        ClickButton(host, "CheckpointRun");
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
        // It opens where the player goes on: level 5's page.
        host.RunSeconds(0.6f);
        Assert.Equal(-2000f, strip.LocalPosition.X);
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

    // On the last page the right arrow still looked live.
    [Fact]
    public void An_arrow_with_no_page_beyond_it_fades_and_comes_back_when_there_is_one()
    {
        using var host = Open(SceneNames.LevelSelectionPage);
        host.Step();
        Assert.False(Button("LeftArrow").Interactable);
        Assert.True(Button("RightArrow").Interactable);
        Assert.True(Button("LeftArrow").GetComponentInChildren<UiImage>()!.Color.A < 0.5f);
        for (int page = 1; page < selectlevel.PageCount; page++)
        {
            ClickButton(host, "RightArrow");
            host.RunSeconds(0.7f);
        }
        Assert.Equal(selectlevel.PageCount - 1, selectlevel.PageOf(GameObject.Find(selectlevel.StripName)!.Transform.LocalPosition.X));
        Assert.False(Button("RightArrow").Interactable);
        Assert.True(Button("RightArrow").GetComponentInChildren<UiImage>()!.Color.A < 0.5f);
        Assert.True(Button("LeftArrow").Interactable);
        Assert.Equal(1f, Button("LeftArrow").GetComponentInChildren<UiImage>()!.Color.A);
        // A faded arrow draws no grey box where its face would be.
        Assert.DoesNotContain(host.Runtime.Gui.DrawnRetained, c => c.Kind == GuiDrawKind.Fill && c.Rect == Button("RightArrow").ScreenRect);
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

        // The second click of a double click is not a drive: the tractor has only just become the player's.
        host.Click(OnScreen(CentreOf("truck2")));
        Assert.Equal(SceneNames.TruckSelection, host.SceneName);
        host.RunSeconds(1);
        host.Click(OnScreen(CentreOf("truck2")));
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal("LEVEL3", Loading.levelName);
    }

    // It reopened on tractor 1 after the player bought and drove tractor 2.
    [Fact]
    public void The_showroom_reopens_on_the_tractor_driven_last()
    {
        using var host = Open(SceneNames.TruckSelection, saved: s => s.SetInt(SavedKeys.Score, 5000));
        selectlevel.currentLevelName = "LEVEL1";
        host.Click(SelectCar.NextRect.Center);
        host.RunSeconds(3);
        ClickButton(host, "Buy");
        host.RunSeconds(1);
        ClickButton(host, "Drive");
        Assert.Equal(SceneNames.Loading, host.SceneName);

        host.LoadScene(SceneNames.TruckSelection);
        host.Step(2);
        var picker = SelectCar.Instance!;
        Assert.Equal(1, SelectCar.clickCount);
        Assert.True(Vector3.Distance(picker.camPoints[1]!.Transform.Position, picker.Transform.Position) < 0.01f, "the view starts at tractor 2");
        Assert.False(picker.Buy!.ActiveSelf);
        Assert.True(picker.Drive!.ActiveSelf);
    }

    // Browsing never spends coins: a tap on a tractor that is still sliding into view, or a drag across the one on
    // show, is no pick; only a tap on the tractor standing still buys it.
    [Theory]
    [InlineData("sliding")]
    [InlineData("drag")]
    public void A_press_on_a_tractor_that_slides_or_a_drag_across_it_buys_nothing(string how)
    {
        using var host = Open(SceneNames.TruckSelection, saved: s => s.SetInt(SavedKeys.Score, 40000));
        host.Click(SelectCar.NextRect.Center);
        if (how == "sliding")
        {
            host.RunSeconds(0.4f);
            host.Click(OnScreen(CentreOf("truck2")));
            host.RunSeconds(3);
        }
        else
        {
            host.RunSeconds(3);
            var at = OnScreen(CentreOf("truck2"));
            host.Input.PointerDown(at);
            host.Step(3);
            host.Input.PointerDown(at + new Vector2(120, 0));
            host.Step(3);
            host.Input.PointerUp();
            host.Step(2);
        }
        Assert.Equal(40000, host.Store.GetInt(SavedKeys.Score));
        Assert.Equal("1#0#0#0#0#0#0#0", host.Store.GetString(SavedKeys.PUR_ID));

        host.Click(OnScreen(CentreOf("truck2")));
        Assert.Equal(35000, host.Store.GetInt(SavedKeys.Score));
    }

    // Short, hand-edited or damaged lists: an empty place or a stray "#" must not make a tractor unbuyable.
    [Theory]
    [InlineData("1", "1#1#0#0#0#0#0#0")]
    [InlineData("1#0#1", "1#1#1#0#0#0#0#0")]
    [InlineData("1#0#0#0#0#0#0#0#0#1", "1#1#0#0#0#0#0#0#0#1")]
    [InlineData("0#0", "1#1#0#0#0#0#0#0")]
    [InlineData("1#0#", "1#1#0#0#0#0#0#0")]
    [InlineData("1##1", "1#1#1#0#0#0#0#0")]
    [InlineData("1#x# 1 #0#0#0#0#0#", "1#1#1#0#0#0#0#0")]
    public void A_saved_ownership_list_that_is_short_or_damaged_is_repaired_and_a_purchase_writes_well_formed_places(string stored, string after)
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

    // "1#0#" once left the third place empty: that tractor then said "Not enough coins!" to a rich player.
    [Fact]
    public void After_a_list_with_a_trailing_separator_the_next_tractor_can_be_bought_and_the_log_says_what_was_read()
    {
        using var host = Open(SceneNames.TruckSelection, saved: s =>
        {
            s.SetInt(SavedKeys.SetToDefaultPurchased, 1);
            s.SetString(SavedKeys.PUR_ID, "1#0#");
            s.SetInt(SavedKeys.Score, 100000);
        });
        Assert.Contains("Saved \"PUR_ID\" holds \"1#0#\", which is not a well-formed list of owned tractors; it is read as 1#0#0#0#0#0#0#0.", host.Log.Lines);
        host.Click(SelectCar.NextRect.Center);
        host.Click(SelectCar.NextRect.Center);
        host.RunSeconds(3);
        ClickButton(host, "Buy");
        Assert.Equal("1#0#1#0#0#0#0#0", host.Store.GetString(SavedKeys.PUR_ID));
        Assert.Equal(90000, host.Store.GetInt(SavedKeys.Score));
        Assert.DoesNotContain("Not enough Coin", host.Log.Lines);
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

    // Every piece of the board answers a tap: a page, a store page, or a word on the notice board.
    [Theory]
    [InlineData("planegoogle", controlspage.ShareNotice)]
    [InlineData("planefb", controlspage.FriendsNotice)]
    [InlineData("planeleaderboard", controlspage.LeaderboardNotice)]
    [InlineData("planeachivements", controlspage.AwardsNotice)]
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
        if (piece == "BoxMG") Assert.Equal(GameBuildSettings.Current.MoreGamesAddress, Assert.Single(host.Addresses.Opened).ToString());
    }

    [Fact]
    public void The_menu_calls_the_board_by_the_name_the_board_gives_itself()
    {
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
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Loading, 120));
        Assert.Equal(SceneNames.SettingsNew, Loading.levelName);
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

    // A notice once covered the top edge of the Level Failed panel, its text touching the board's edges.
    [Theory]
    [InlineData(800, 600, GameHandler.ScreenFailed)]
    [InlineData(1280, 800, GameHandler.ScreenFailed)]
    [InlineData(1920, 1080, GameHandler.ScreenFailed)]
    [InlineData(800, 600, GameHandler.ScreenComplete)]
    [InlineData(1920, 1080, GameHandler.ScreenComplete)]
    public void A_notice_over_a_result_screen_stands_clear_of_its_panel_with_room_round_its_words(int width, int height, int result)
    {
        selectlevel.currentLevel = 1;
        selectlevel.currentLevelName = Levels.Level1.SceneName;
        using var host = Open(Levels.Level1.SceneName, width, height);
        CloseHelp(host);
        GameHandler.Instance!.SetToCurrentScreen(result);
        ShortNotice.Tell(GoodsHandler.CannotWinNotice);
        host.RunSeconds(1.5f);

        var screen = GameObject.Find(result == GameHandler.ScreenFailed ? "LevelFailScreen" : "LevelCompleteScreen")!;
        var panel = screen.GetComponentsInChildren<UiPanel>().Single(p => p.Name == "Frame").ScreenRect;
        var notice = ShortNotice.Instance!;
        var board = notice.board!.GetComponent<UiPanel>()!.ScreenRect;
        Assert.True(board.YMin >= 0 && board.YMax <= height, $"the notice {board} is off the {width}x{height} screen");
        Assert.False(Rect.Intersect(board, panel) is { Width: > 0, Height: > 0 }, $"the notice {board} covers the panel {panel}");
        var message = notice.message!;
        float scale = message.ScreenRect.Height / message.Size.Y;
        var words = GuiText.Measure(message.Text, message.FontSize * scale);
        Assert.True(words.X <= board.Width - 30 * scale || message.WordWrap, $"\"{message.Text}\" is {words.X} px on a {board.Width} px board");
        Assert.True(message.ScreenRect.XMin - board.XMin >= 20 * scale, "the words reach the board's edge");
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

    /// <summary>Every text the frame drew, shadows included.</summary>
    static List<(string Text, Rect Rect)> DrawnTexts(HeadlessHost host) =>
        host.Runtime.Gui.DrawnRetained.Where(c => c.Kind == GuiDrawKind.Text).Select(c => (c.Text!, c.Rect)).ToList();

    // A label whose text changes must not leave its old text behind in its shadow.
    [Theory]
    [InlineData(SceneNames.Menu, "$ 0", "$ 1612")]
    [InlineData(SceneNames.TruckSelection, "$ 20000", "$ 15000")]
    [InlineData("settingsnew", SettingsPage.FullScreenOffText, SettingsPage.FullScreenOnText)]
    public void A_changed_label_draws_its_new_text_once_with_its_shadow_and_nothing_of_the_old(string scene, string before, string after)
    {
        using var host = Open(scene, saved: s => s.SetInt(SavedKeys.Score, scene == SceneNames.Menu ? 1612 : 20000));
        host.RunSeconds(2);
        switch (scene)
        {
            case SceneNames.Menu:
                break;
            case SceneNames.TruckSelection:
                // The balance after buying tractor 2.
                host.Click(SelectCar.NextRect.Center);
                host.RunSeconds(3);
                Assert.Contains(DrawnTexts(host), t => t.Text == before);
                host.Click(OnScreen(CentreOf("truck2")));
                host.Step();
                break;
            default:
                Assert.Contains(DrawnTexts(host), t => t.Text == before);
                ClickButton(host, "FullScreen");
                host.Step();
                break;
        }

        var drawn = DrawnTexts(host);
        Assert.DoesNotContain(drawn, t => t.Text == before);
        var copies = drawn.Where(t => t.Text == after).ToList();
        // The text and its shadow, a few units apart.
        Assert.Equal(2, copies.Count);
        Assert.InRange(Vector2.Distance(copies[0].Rect.Center, copies[1].Rect.Center), 1f, 8f);
    }

    // A tap that changes nothing, or whose effect shows outside the game, says so on the scene's notice board.
    [Theory]
    [InlineData(SceneNames.LevelSelectionPage, "Level5", "Complete level 4 first")]
    [InlineData(SceneNames.LevelSelectionPage, "level3", "Complete level 2 first")]
    [InlineData(SceneNames.LevelSelectionPage, "Rateus", ShortNotice.StoreOpening)]
    [InlineData(SceneNames.Menu, "Installbtn", ShortNotice.StoreOpening)]
    [InlineData(SceneNames.TruckSelection, "truck2", "Bought! $ 5000 spent")]
    public void A_tap_says_what_it_did_on_a_short_notice(string scene, string target, string expected)
    {
        using var host = Open(scene, saved: s => s.SetInt(SavedKeys.Score, 5000));
        // The store links go through the run's one GameConfigs; switched off, it does not send the run to the menu.
        new GameObject("Configs").AddComponent<GameConfigs>().Enabled = false;
        host.RunSeconds(3);
        switch (target)
        {
            case "level3":
                // Past the first page's boards: the strip shows boards 1 to 3.
                host.Click(OnScreen(CentreOf("level3")));
                break;
            case "truck2":
                host.Click(SelectCar.NextRect.Center);
                host.RunSeconds(3);
                host.Click(OnScreen(CentreOf("truck2")));
                break;
            default:
                ClickButton(host, target);
                break;
        }

        var notice = ShortNotice.Instance!;
        Assert.True(notice.board!.ActiveInHierarchy, $"no notice after {target}");
        Assert.Equal(expected, notice.message!.Text);
        Assert.Equal(scene, host.SceneName);
        host.Step();
        Assert.Contains(DrawnTexts(host), t => t.Text == expected);
        host.RunSeconds(ShortNotice.ShowSeconds + 0.1f);
        Assert.False(notice.board.ActiveInHierarchy);
    }

    /// <summary>Where the 3D point under a level's board label lies on screen, in pixels from the top left.</summary>
    static Vector2 UnderLabel(int level)
    {
        var board = GameObject.Find($"level{level}")!.Transform;
        var follow = GameObject.Find($"Board Label {level}")!.GetComponent<WorldLabel>()!;
        return OnScreen(board.Position + follow.Offset);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_level_labels_stay_on_their_boards_while_the_strip_slides(int width, int height)
    {
        using var host = Open(SceneNames.LevelSelectionPage, width, height);
        host.RunSeconds(1);
        ClickButton(host, "RightArrow");
        float worst = 0, moved = 0;
        var start = UnderLabel(4);
        for (int f = 0; f < 40; f++)
        {
            host.Step();
            for (int n = 1; n <= 6; n++)
            {
                var label = GameObject.Find($"Board Label {n}")!.GetComponent<UiText>()!;
                worst = MathF.Max(worst, Vector2.Distance(label.ScreenRect.Center, UnderLabel(n)));
            }
            moved = MathF.Max(moved, Vector2.Distance(start, UnderLabel(4)));
        }
        Assert.True(moved > width / 3f, $"the strip only moved {moved:0} px");
        Assert.True(worst < 2f, $"a label strayed {worst:0} px off its board");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_paging_arrows_leave_the_page_s_three_boards_uncovered(int width, int height)
    {
        using var host = Open(SceneNames.LevelSelectionPage, width, height);
        host.RunSeconds(1);
        var left = Button("LeftArrow").ScreenRect;
        var right = Button("RightArrow").ScreenRect;
        foreach (int n in (ReadOnlySpan<int>)[1, 3])
        {
            var board = GameObject.Find($"level{n}")!;
            var box = board.GetComponent<BoxCollider>()!;
            // The board's outer edge, where its sign ends.
            float side = n == 1 ? -1 : 1;
            var edge = OnScreen(board.Transform.TransformPoint(box.Center + new Vector3(side * LevelSelectionScene.BoardWidth / 2, 0, 0)));
            if (n == 1) Assert.True(edge.X > left.X + left.Width, $"board 1 reaches {edge.X:0} px, under the left arrow (to {left.X + left.Width:0})");
            else Assert.True(edge.X < right.X, $"board 3 reaches {edge.X:0} px, under the right arrow (from {right.X:0})");
        }
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_loading_figure_stays_inside_the_bar_s_frame_up_to_100_percent(int width, int height)
    {
        // A real target, so the screen fills its bar to the end before it leaves.
        using var host = Open(SceneNames.Loading, width, height, saved: _ => Loading.levelName = SceneNames.Menu);
        var seen = new HashSet<string>();
        for (int f = 0; f < 60 * 8 && host.SceneName == SceneNames.Loading; f++)
        {
            host.Step();
            foreach (var c in host.Runtime.Gui.DrawnImmediate)
            {
                if (c.Kind != GuiDrawKind.Text || c.Text is not { } text || !text.EndsWith('%')) continue;
                seen.Add(text);
                float w = GuiText.Measure(text, c.FontSize).X;
                float right = c.Alignment is TextAlign.UpperRight or TextAlign.MiddleRight ? c.Rect.X + c.Rect.Width : c.Rect.X + w;
                // Its wooden rim is a few units wide.
                var frame = Loading.FrameRect;
                Assert.True(right <= frame.X + frame.Width - 4 && right - w >= frame.X, $"\"{text}\" runs from {right - w:0} to {right:0}, past the frame");
            }
        }
        Assert.Contains("100%", seen);
    }

    [Theory]
    [InlineData("NoSuchLevel")]
    [InlineData("")]
    public void A_loading_screen_sent_to_no_scene_names_it_once_and_opens_the_main_menu(string target)
    {
        using var host = Open(SceneNames.Loading, saved: _ => Loading.levelName = target);
        host.Step();
        Assert.Equal(SceneNames.Menu, host.SceneName);
        Assert.Single(host.Log.Lines, l => l.Contains($"\"{target}\" is not known"));
        Assert.Contains(host.Log.Lines, l => l.Contains($"\"{target}\"") && l.Contains(SceneNames.Menu));
    }

    [Fact]
    public void Escape_on_the_loading_screen_is_ignored_while_a_real_target_is_on_its_way()
    {
        using var host = Open(SceneNames.Loading, saved: _ => Loading.levelName = Levels.Level2.SceneName);
        host.RunSeconds(1);
        host.Input.PressKey(Soak.MonkeyBot.BackKey);
        host.RunSeconds(1);
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.True(host.RunUntil(() => host.SceneName == Levels.Level2.SceneName, 60 * 8), $"stuck in \"{host.SceneName}\"");
    }

    [Theory]
    [InlineData("settingsnew", "FullScreen")]
    [InlineData("settingsnew", "sound")]
    [InlineData(SceneNames.Menu, "sound")]
    public void A_square_button_wears_the_square_face_so_its_corners_stay_round(string scene, string button)
    {
        using var host = Open(scene);
        var b = Button(button);
        Assert.Equal(b.Size.X, b.Size.Y);
        Assert.Equal(b.Texture!.Width, b.Texture.Height);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_menu_board_s_labels_fit_on_their_crates_and_signs(int width, int height)
    {
        using var host = Open(MenuScenes.PanelPage, width, height);
        host.RunSeconds(4); // the pieces fly in
        int checkedLabels = 0;
        foreach (var follow in GameObject.FindObjectsOfType<WorldLabel>())
        {
            var label = follow.GetComponent<UiText>()!;
            var piece = follow.Target!;
            var box = piece.GameObject.GetComponent<BoxCollider>()!;
            float half = box.Size.X / 2;
            float face = Vector2.Distance(OnScreen(piece.TransformPoint(new Vector3(-half, 0, box.Size.Z / 2))), OnScreen(piece.TransformPoint(new Vector3(half, 0, box.Size.Z / 2))));
            float scale = label.ScreenRect.Width / label.Size.X;
            float widest = 0;
            foreach (var line in label.Text.Split(' ')) widest = MathF.Max(widest, GuiText.Measure(line, label.FontSize * scale).X);
            if (GuiText.Measure(label.Text, label.FontSize * scale).X <= label.ScreenRect.Width) widest = GuiText.Measure(label.Text, label.FontSize * scale).X;
            Assert.True(widest <= face, $"\"{label.Text}\" is {widest:0} px wide on a face of {face:0} px");
            checkedLabels++;
        }
        Assert.Equal(8, checkedLabels);
    }
}

