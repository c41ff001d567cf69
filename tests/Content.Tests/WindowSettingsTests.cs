/*
 * Covers the window size, full screen and frame cap over a run: the list of sizes built for a
 * display, the values a start applies from the key-value store, and the clicks that change and
 * save them. Start boots a headless host with the monitor size and saved keys in place before the
 * game content registers, so the first frame already runs with them. Tests about what survives a
 * restart pass one MemoryKeyValueBackend to several hosts and dispose each before opening the
 * next. GameObject and AudioListener are reached through statics, and the shared "Runtime"
 * collection keeps these tests from running in parallel with others in it.
 */
using Game;
using static Content.Tests.FrontendTests;

namespace Content.Tests;

/// <summary>The window's settings: what the page offers, what it saves, and what every start puts back.</summary>
[Collection("Runtime")]
public sealed class WindowSettingsTests
{
    /// <summary>
    /// Splits on a lowercase x and parses both halves, so "1366x768" gives width 1366 and height
    /// 768. Malformed text throws and fails the test; "0x0" parses normally and serves as the
    /// display of unknown size.
    /// </summary>
    static PixelSize Size(string s)
    {
        var p = s.Split('x');
        return new PixelSize(int.Parse(p[0]), int.Parse(p[1]));
    }

    /// <summary>
    /// A size is offered only if both sides fit: 1366x768 is missing on a 1280x800 display because
    /// 1366 is too wide, while 1280x720 stays. The order is by width, then height, which is why
    /// 1024x640 comes before 1024x768 and a current size of 1000x700 lands between 800x600 and
    /// 1024x640 widths rather than at the end. The comparison is on the joined string, so order and
    /// duplicates count as well as content.
    /// </summary>
    [Theory]
    [InlineData("1280x800", "1280x800", "800x600 1024x640 1024x768 1280x720 1280x800")]
    [InlineData("1920x1080", "1280x800", "800x600 1024x640 1024x768 1280x720 1280x800 1366x768 1440x900 1600x900 1680x1050 1920x1080")]
    [InlineData("1280x800", "1000x700", "800x600 1024x640 1000x700 1024x768 1280x720 1280x800")] // a size of its own keeps its place
    [InlineData("800x600", "800x600", "800x600")]
    [InlineData("640x480", "640x480", "640x480")] // smaller than every common size: the display's own
    [InlineData("0x0", "1280x800", "800x600 1024x640 1024x768 1280x720 1280x800 1366x768 1440x900 1600x900 1680x1050 1920x1080")] // unknown display
    public void The_sizes_offered_are_the_common_ones_that_fit_the_display(string monitor, string current, string offered) =>
        Assert.Equal(offered, string.Join(' ', WindowSettings.SizesFor(Size(monitor), Size(current))));

    /// <summary>
    /// The callback's order matters: monitor and saved keys are set first and registration comes
    /// last, so whatever the game reads at start is already there. With commandLine left at its
    /// default neither override is set. One step runs after the load, so callers look at the state
    /// after the first frame.
    /// </summary>
    static HeadlessHost Start(string scene, IKeyValueBackend? store = null, Action<KeyValueStoreService>? saved = null, StartOverrides commandLine = default, PixelSize? monitor = null)
    {
        var host = GameHost.Make(new HeadlessOptions { Store = store }, rt =>
        {
            // Without a monitor argument the display keeps its own default, which the 2560x1440
            // case further down shows to be 1920x1080.
            if (monitor is { } m) ((RecordingDisplayMode)rt.Display).MonitorSize = m;
            saved?.Invoke(rt.Store);
            GameContent.Register(rt, commandLine);
        });
        host.LoadScene(scene);
        host.Step();
        return host;
    }

    /// <summary>
    /// The display values differ from those a start without saved keys shows (windowed, 1280x800,
    /// VSync), so a setting that is not applied cannot pass unnoticed. VSync 0 goes with the cap of
    /// 120; together they come back as FrameCap.AtMost(120).
    /// </summary>
    static void SaveAll(KeyValueStoreService s)
    {
        s.SetInt(SavedKeys.FullScreen, 1);
        s.SetInt(SavedKeys.WindowWidth, 1024);
        s.SetInt(SavedKeys.WindowHeight, 768);
        s.SetInt(SavedKeys.VSync, 0);
        s.SetInt(SavedKeys.FrameCap, 120);
        s.SetString(SavedKeys.Sound, SavedKeys.SoundOff);
        s.SetInt(SavedKeys.OneTimeSoundCheck, 1); // past the first run, which is always heard
    }

    /// <summary>
    /// The cases open a level, the start scene, the settings page and the lap course directly, so
    /// the settings must be applied by the start itself and not depend on passing through a menu.
    /// </summary>
    [Theory]
    [InlineData("LEVEL1")]
    [InlineData(SceneNames.Start)]
    [InlineData(SceneNames.SettingsNew)]
    [InlineData("LapCourse")]
    public void The_saved_settings_hold_from_the_first_frame_whatever_scene_the_run_opens_in(string scene)
    {
        using var host = Start(scene, saved: SaveAll);
        Assert.True(host.Display.IsFullScreen);
        Assert.Equal(new PixelSize(1024, 768), host.Display.WindowSize);
        Assert.Equal(FrameCap.AtMost(120), host.Display.FrameCap);
        Assert.Equal(0f, AudioListener.Volume);
        // The listener's volume and that of each voice are checked separately, since a voice
        // already playing from the first frame must be silent too.
        Assert.All(((SilentAudioBackend)host.Runtime.Audio.Backend).Voices, v => Assert.Equal(0f, v.Volume));
        // Log lines starting with "Saved" report a saved value that was turned down, so valid
        // settings must produce none.
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Saved", StringComparison.Ordinal));
    }

    [Fact]
    public void A_size_and_cap_given_on_the_command_line_hold_for_the_run_and_the_saved_ones_stay_saved()
    {
        // Both starts share this backend, but only the first gets SaveAll. What the second start
        // shows can therefore come only from what the first left in the store.
        var store = new MemoryKeyValueBackend();
        using (var host = Start("LEVEL1", store, SaveAll, new StartOverrides(WindowSize: true, FrameCap: true)))
        {
            // With both overrides set, the display stays at 1280x800 and VSync although 1024x768
            // and 120 are saved. The saved full screen is held back as well, so the run opens in a
            // window.
            Assert.False(host.Display.IsFullScreen);
            Assert.Equal(new PixelSize(1280, 800), host.Display.WindowSize);
            Assert.Equal(FrameCap.Synced, host.Display.FrameCap);
        }
        // No overrides this time: the saved values apply again, which proves that the overridden
        // run did not write its own size or cap over them.
        using var next = Start("LEVEL1", store);
        Assert.True(next.Display.IsFullScreen);
        Assert.Equal(new PixelSize(1024, 768), next.Display.WindowSize);
        Assert.Equal(FrameCap.AtMost(120), next.Display.FrameCap);
    }

    // What a hand-edited or older save may hold: the window opens as it can, and the log says why, once.
    [Theory]
    [InlineData(5, 768, null, null, "1280x800", "VSync", "is not one a window can take")]
    [InlineData(1024, 99999, null, null, "1280x800", "VSync", "is not one a window can take")]
    [InlineData(2560, 1440, null, null, "1280x800", "VSync", "is larger than the display (1920x1080); the window opens at 1280x800")]
    [InlineData(1024, 768, 0, 7, "1024x768", "VSync", "is not one the game offers")]
    [InlineData(1024, 768, 3, null, "1024x768", "VSync", "is not one the game offers")]
    [InlineData(1024, 768, 0, 0, "1024x768", "No cap", null)]
    [InlineData(1024, 768, 0, 75, "1024x768", "75 fps", null)]
    [InlineData(1024, 768, 0, null, "1024x768", "60 fps", null)] // vsync off with no rate saved: the usual 60
    public void A_saved_window_setting_the_page_never_writes_falls_back_with_one_line(int width, int height, int? vsync, int? cap, string size, string capShown, string? said)
    {
        // The display is the default 1920x1080, which makes 2560x1440 too large. A bad side
        // rejects the whole size: 5x768 opens at 1280x800 and does not keep the height of 768.
        using var host = Start("LEVEL1", saved: s =>
        {
            s.SetInt(SavedKeys.WindowWidth, width);
            s.SetInt(SavedKeys.WindowHeight, height);
            // Null leaves the key out of the store, which is not the same as saving 0. With VSync
            // at 0, a saved cap of 0 means "No cap", while a missing cap gives 60 fps; with both
            // keys missing the result is VSync.
            if (vsync is int v) s.SetInt(SavedKeys.VSync, v);
            if (cap is int c) s.SetInt(SavedKeys.FrameCap, c);
        });
        Assert.Equal(size, host.Display.WindowSize.ToString());
        Assert.Equal(capShown, WindowSettings.CapText(host.Display.FrameCap));
        // Assert.Single fails on a second line as well as on none, so it holds the rule that a bad
        // setting is reported once. Only part of the text is compared, because the line also
        // carries the rejected value.
        var lines = host.Log.Lines.Where(l => l.StartsWith("Saved", StringComparison.Ordinal)).ToList();
        if (said is null) Assert.Empty(lines);
        else Assert.Contains(said, Assert.Single(lines));
    }

    // A first start on a 1366x768 laptop opened a 1280x800 window, taller than the screen.
    [Theory]
    [InlineData("1920x1080", "1280x800", null)]
    [InlineData("1280x800", "1280x800", null)]
    [InlineData("1366x768", "1280x720", "The display (1366x768) is smaller than the usual window of 1280x800; the window opens at 1280x720.")]
    [InlineData("1024x768", "800x600", "The display (1024x768) is smaller than the usual window of 1280x800; the window opens at 800x600.")]
    [InlineData("800x600", "800x600", "The display (800x600) is smaller than the usual window of 1280x800; the window opens at 800x600.")]
    [InlineData("0x0", "1280x800", null)] // a display that cannot be told
    public void With_no_size_saved_the_window_opens_at_a_size_that_fits_the_display_and_saves_none(string monitor, string opens, string? said)
    {
        // The usual 1280x800 is kept when the display is at least that large. Otherwise the cases
        // settle on a common size smaller than the display both ways: 1366x768 gives 1280x720, and
        // 1024x768 gives 800x600, not 1024x640, which would fill the width. An 800x600 display has
        // no smaller common size and gets its own.
        using var host = Start("LEVEL1", monitor: Size(monitor));
        Assert.Equal(opens, host.Display.WindowSize.ToString());
        // The fitted size must not be saved, or a later start on a larger display would take it
        // for the player's choice and stay small.
        Assert.False(host.Store.HasKey(SavedKeys.WindowWidth));
        var lines = host.Log.Lines.Where(l => l.StartsWith("The display", StringComparison.Ordinal)).ToList();
        if (said is null) Assert.Empty(lines);
        else Assert.Equal(said, Assert.Single(lines));
    }

    [Fact]
    public void Full_screen_switched_by_the_key_is_saved_and_put_back_at_the_next_start()
    {
        var store = new MemoryKeyValueBackend();
        using (var host = Start(SceneNames.Menu, store))
        {
            // F11 and Alt+Enter reach the window's display, not the settings page.
            host.Display.SetFullScreen(true);
            // The value is in the store as soon as the display switches, with no settings page
            // open and no separate save call.
            Assert.Equal(1, host.Store.GetInt(SavedKeys.FullScreen));
        }
        // The second start does double duty: it checks that full screen came back, then switches
        // it off from inside a level so that the third start can check the opposite change.
        using (var again = Start("LEVEL1", store))
        {
            Assert.True(again.Display.IsFullScreen);
            again.Display.SetFullScreen(false);
        }
        using var third = Start(SceneNames.Menu, store);
        Assert.False(third.Display.IsFullScreen);
        Assert.Equal(0, third.Store.GetInt(SavedKeys.FullScreen));
    }

    /// <summary>
    /// Reads the text on the page, which is separate from the value in host.Display; tests check
    /// both where they must agree. The lookup is by object name in the running scene, so the
    /// settings page has to be open, and a missing name throws.
    /// </summary>
    static string Shown(string name) => GameObject.Find(name)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void The_page_steps_through_the_sizes_that_fit_stops_at_either_end_and_saves_the_choice()
    {
        var store = new MemoryKeyValueBackend();
        using (var host = Start(SceneNames.SettingsNew, store))
        {
            // The display shrinks after the window has opened at 1280x800, which leaves the
            // current size too tall for it. That state could not be had through Start, which would
            // open a fitting window.
            host.Display.MonitorSize = new PixelSize(1366, 768);
            host.RunSeconds(1);
            Assert.Equal("1280x800", Shown("Window Size Value"));
            ClickButton(host, "Window Size Next"); // 1280x800 is taller than this display: the list still shows it, and goes on from it
            Assert.Equal(new PixelSize(1366, 768), host.Display.WindowSize);
            // 1366x768 is the last size that fits, so a further Next must leave it alone and not
            // wrap round to 800x600.
            ClickButton(host, "Window Size Next");
            Assert.Equal(new PixelSize(1366, 768), host.Display.WindowSize);
            // 1280x800 is missing on the way down: it was listed only while it was the current
            // size. The second 800x600 is a click at the lower end, which must change nothing.
            foreach (var expected in (string[])["1280x720", "1024x768", "1024x640", "800x600", "800x600"])
            {
                ClickButton(host, "Window Size Previous");
                Assert.Equal(expected, host.Display.WindowSize.ToString());
            }
            host.Step();
            Assert.Equal("800x600", Shown("Window Size Value"));
            Assert.Equal((800, 600), (host.Store.GetInt(SavedKeys.WindowWidth), host.Store.GetInt(SavedKeys.WindowHeight)));
        }
        using var next = Start("LEVEL1", store);
        Assert.Equal(new PixelSize(800, 600), next.Display.WindowSize);
    }

    [Fact]
    public void In_full_screen_the_size_chosen_is_the_one_the_window_gets_back()
    {
        // In full screen, WindowSize holds the size the window will return to. One step back from
        // 1280x800 must change it to 1280x720 and save it without leaving full screen.
        using var host = Start(SceneNames.SettingsNew);
        host.RunSeconds(1);
        ClickButton(host, "FullScreen");
        ClickButton(host, "Window Size Previous");
        Assert.True(host.Display.IsFullScreen);
        Assert.Equal(new PixelSize(1280, 720), host.Display.WindowSize);
        Assert.Equal(1280, host.Store.GetInt(SavedKeys.WindowWidth));
    }

    [Fact]
    public void The_frame_cap_steps_from_vsync_through_the_rates_to_no_cap_and_holds_at_the_next_start()
    {
        var store = new MemoryKeyValueBackend();
        using (var host = Start(SceneNames.SettingsNew, store))
        {
            host.RunSeconds(1);
            Assert.Equal("VSync", Shown("Frame Cap Value"));
            // The list runs VSync, 30, 60, 120, 144, No cap. Six clicks make five moves, and the
            // sixth shows that the far end holds.
            foreach (var expected in (string[])["30 fps", "60 fps", "120 fps", "144 fps", "No cap", "No cap"])
            {
                ClickButton(host, "Frame Cap Next");
                Assert.Equal(expected, WindowSettings.CapText(host.Display.FrameCap));
                Assert.Equal(expected, Shown("Frame Cap Value"));
            }
            // "No cap" is stored as VSync 0 with FrameCap 0, the same pair that the start reads
            // back as uncapped.
            Assert.Equal((0, 0), (host.Store.GetInt(SavedKeys.VSync), host.Store.GetInt(SavedKeys.FrameCap)));
            ClickButton(host, "Frame Cap Previous");
            Assert.Equal(144, host.Store.GetInt(SavedKeys.FrameCap));
        }
        using (var next = Start(SceneNames.SettingsNew, store))
        {
            next.RunSeconds(1);
            Assert.Equal(FrameCap.AtMost(144), next.Display.FrameCap);
            Assert.Equal("144 fps", Shown("Frame Cap Value"));
            // From 144 it takes four clicks to reach VSync (120, 60, 30, VSync); the other two
            // check that the near end holds too.
            for (int i = 0; i < 6; i++) ClickButton(next, "Frame Cap Previous");
            Assert.Equal(FrameCap.Synced, next.Display.FrameCap);
            Assert.Equal(1, next.Store.GetInt(SavedKeys.VSync));
        }
        using var third = Start("LEVEL1", store);
        Assert.Equal(FrameCap.Synced, third.Display.FrameCap);
    }

    /// <summary>
    /// The sizes include the smallest one offered, 800x600, and the squarer 1280x1024, since a
    /// layout that fits a wide screen may still run over on these.
    /// </summary>
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 1024)]
    public void Every_row_of_the_page_lies_inside_its_frame_with_its_controls_apart(int width, int height)
    {
        using var host = Open(SceneNames.SettingsNew, width, height);
        host.RunSeconds(2);
        var frame = GameObject.Find("Frame")!.GetComponent<UiPanel>()!.ScreenRect;
        Assert.True(frame.X >= 0 && frame.Y >= 0 && frame.X + frame.Width <= width && frame.Y + frame.Height <= height, $"the frame {frame} is off the {width}x{height} screen");
        // Picks the visible elements sitting directly under an object whose name ends in " Row";
        // hidden ones are left out because they cannot collide on screen.
        var parts = GameObject.FindObjectsOfType<UiElement>()
            .Where(e => e.IsActiveAndEnabled && e.Transform.Parent is { } p && p.GameObject.Name.EndsWith(" Row", StringComparison.Ordinal))
            .ToList();
        // Guards the loop below: if a row lost its visible elements or its name suffix, it would
        // otherwise drop out of the checks unnoticed.
        Assert.Equal(SettingsScene.Rows.Length, parts.Select(e => e.Transform.Parent).Distinct().Count());
        foreach (var e in parts)
        {
            var r = e.ScreenRect;
            Assert.True(r.X >= frame.X && r.Y >= frame.Y && r.X + r.Width <= frame.X + frame.Width && r.Y + r.Height <= frame.Y + frame.Height,
                $"'{e.Name}' at {r} is outside the frame {frame}");
            // The controls (all but the label on the left) stand apart from each other and from other rows.
            if (e is UiText { Alignment: TextAlign.MiddleLeft }) continue;
            // Compares with elements of all rows, not just its own. Labels are recognised by their
            // middle-left alignment and skipped on both sides, so any other text, such as a value,
            // counts as a control.
            foreach (var other in parts)
                if (other != e && other is not UiText { Alignment: TextAlign.MiddleLeft })
                    Assert.False(r.Overlaps(other.ScreenRect), $"'{e.Name}' ({e.Transform.Parent!.GameObject.Name}) overlaps '{other.Name}' ({other.Transform.Parent!.GameObject.Name})");
        }
    }
}
