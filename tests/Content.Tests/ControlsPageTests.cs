/*
 * Works the controls page by key, pad and mouse on a headless host, and checks what each change
 * does to the slots, the status line, the log and the saved rows. Choose walks the focus to a row
 * and presses Enter, after which the page listens and the next control pressed becomes the
 * binding. Tests that look at a later run share one in-memory store between hosts, so a binding
 * made on the page can be read back by a new page or a level.
 */
using Game;

namespace Content.Tests;

/// <summary>The controls page worked with the keys and the pad, and what its changes do to the game, the help and the next run.</summary>
[Collection("Runtime")]
public sealed class ControlsPageTests
{
    /// <summary>
    /// Looked up afresh at each use, because a test may open more than one host and an object kept
    /// from the first would be out of date.
    /// </summary>
    static GuiFocus Focus => Runtime.Current.Gui.Focus;
    static BindingTable Table => Runtime.Current.Input.Bindings;
    static BindingsPage Page => GameObject.FindObjectOfType<BindingsPage>()!;

    /// <summary>
    /// A null store is for tests that need nothing kept between hosts. The second of running lets
    /// the page settle before the first key.
    /// </summary>
    static HeadlessHost Open(IKeyValueBackend? store = null)
    {
        var host = FrontendTests.Open(SceneNames.Controls, store: store);
        host.RunSeconds(1);
        return host;
    }

    /// <summary>
    /// Two steps, so that the press has been handled and the page has caught up before a test reads
    /// it.
    /// </summary>
    static void Key(HeadlessHost host, string key)
    {
        host.Input.PressKey(key);
        host.Step(2);
    }

    static void Button(HeadlessHost host, string button)
    {
        host.Input.PressButton(button);
        host.Step(2);
    }

    /// <summary>
    /// Slots are found by the action's name and a place counted from 1, such as "Accelerate 1".
    /// </summary>
    static string Slot(string action, int slot) => GameObject.Find($"{action} {slot}")!.GetComponent<UiButton>()!.Text;
    static string Status => GameObject.Find("Status")!.GetComponent<UiText>()!.Text;

    /// <summary>Down the rows from the first one to <paramref name="rows"/> below, then Enter: the page waits for a control.</summary>
    static void Choose(HeadlessHost host, int rows, int across = 0)
    {
        // Counts from the first row, so the focus must still be there: 0 is SteerLeft, 2 is
        // Accelerate and 5 is Reset.
        for (int i = 0; i < rows; i++) Key(host, "down");
        for (int i = 0; i < across; i++) Key(host, "right");
        Key(host, "return");
        Assert.NotNull(Page.Listening);
    }

    [Fact]
    public void A_place_chosen_with_enter_takes_the_next_key_and_the_tractor_drives_on_it()
    {
        var store = new MemoryKeyValueBackend();
        using (var host = Open(store))
        {
            Choose(host, rows: 2);
            Assert.Equal("Accelerate 1", Focus.Current.Name);
            Assert.Equal("Press...", Slot("Accelerate", 1));
            // The arrows are keys to bind now, not moves of the focus.
            Key(host, "i");
            Assert.Null(Page.Listening);
            Assert.Equal("I", Slot("Accelerate", 1));
            Assert.Equal("Accelerate 1", Focus.Current.Name);
            Assert.Equal("Drive: I.", Status);
        }
        Assert.Equal("i|w|pad rt|stick up", store.All().Single(kv => kv.Key == "Controls.Accelerate").Value);

        using var level = FrontendTests.Open("LEVEL1", store: store);
        FrontendTests.CloseHelp(level);
        var tractor = AutopilotSwitch.PlayerVehicle(level.Runtime)!;
        // Held, not pressed, since the tractor needs the key down for the full two seconds to
        // gather speed.
        level.Input.HoldKey("i");
        level.RunSeconds(2);
        Assert.True(tractor.Speed > 1, $"the tractor stood still on I ({tractor.Speed} m/s)");
    }

    [Fact]
    public void A_key_another_action_has_is_swapped_and_the_page_says_so()
    {
        using var host = Open();
        Choose(host, rows: 2);
        Key(host, "r");
        Assert.Equal("R", Slot("Accelerate", 1));
        // Reset gets the Up that Accelerate gave away, so neither action is left with an empty
        // place.
        Assert.Equal("Up", Slot("Reset", 1));
        Assert.Equal("R was Back on the start line's: swapped, Back on the start line has Up now.", Status);
        // Both rows the swap touched are marked, in the order they stand on the page.
        var marked = Page.rows.Where(r => r.Label.Color == Page.markedColor).Select(r => r.Action.Id);
        Assert.Equal([InputActions.Accelerate, InputActions.Reset], marked);
    }

    // F11 pressed for a place of Drive was refused on the page, and the log said "Controls: Accelerate 0 = f11".
    [Theory]
    [InlineData("f11", "F11")]
    [InlineData("f3", "F3")]
    public void A_key_the_window_keeps_is_refused_and_the_log_says_so(string key, string label)
    {
        using var host = Open();
        Choose(host, rows: 2);
        Key(host, key);
        Assert.Null(Page.Listening);
        Assert.Equal("Up", Slot("Accelerate", 1));
        Assert.Equal($"{label} cannot go there: {label} is kept for the window and the menus.", Status);
        // The log counts places from 0 and the page from 1, so the slot "Accelerate 1" is
        // "Accelerate 0" here.
        Assert.Equal($"Controls: Accelerate 0 refused {key} ({label} is kept for the window and the menus)", host.Log.Lines.Last(l => l.StartsWith("Controls: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_pad_place_takes_the_next_pad_button_and_escape_leaves_a_place_as_it_was()
    {
        using var host = Open();
        // A pad has to be named before its buttons are pressed.
        host.Input.Pad = "Test pad";
        // The pad works the page too: the d-pad along to the pad's place, A to choose it.
        Button(host, "pad right");
        // Two moves to the right from SteerLeft 1 reach its third place, the one for the pad.
        Button(host, "pad right");
        Assert.Equal("SteerLeft 3", Focus.Current.Name);
        Button(host, "pad a");
        Assert.NotNull(Page.Listening);
        // A keyboard key is ignored while a pad place is waiting: the page goes on listening until
        // a pad button comes.
        Key(host, "k");
        Assert.NotNull(Page.Listening);
        Button(host, "pad y");
        Assert.Equal("Pad Y", Slot("SteerLeft", 3));

        Key(host, "return");
        // While the page listens, Escape only ends the waiting. The slot keeps Pad Y, and the
        // scene is still the controls page.
        Key(host, "escape");
        Assert.Null(Page.Listening);
        Assert.Equal("Pad Y", Slot("SteerLeft", 3));
        Assert.Equal(SceneNames.Controls, host.SceneName);
    }

    [Fact]
    public void Defaults_puts_every_control_back_and_clears_the_saved_rows()
    {
        var store = new MemoryKeyValueBackend();
        using var host = Open(store);
        Choose(host, rows: 0);
        Key(host, "j");
        Assert.Equal("J", Slot("SteerLeft", 1));
        FrontendTests.ClickButton(host, "Defaults");
        host.Step();
        Assert.Equal("Left", Slot("SteerLeft", 1));
        Assert.Equal(BindingsPage.DefaultsText, Status);
        // The defaults are not written out as rows: the saved rows are removed, so nothing under
        // the prefix remains.
        Assert.DoesNotContain(store.All(), kv => kv.Key.StartsWith(BindingTable.StorePrefix, StringComparison.Ordinal));
    }

    [Fact]
    public void The_menus_tab_rebinds_the_menus_keys_and_the_focus_moves_on_the_new_one()
    {
        using var host = Open();
        FrontendTests.ClickButton(host, "Menus Tab");
        host.Step();
        Assert.True(GameObject.Find("MenuDown 1")!.ActiveInHierarchy);
        // Find passes over inactive objects, so null means the driving rows are hidden now.
        Assert.Null(GameObject.Find("SteerLeft 1"));
        // A click on the slot starts the listening just as Enter does, so the J that follows is
        // bound and does not move the focus.
        FrontendTests.ClickButton(host, "MenuDown 1");
        Key(host, "j");
        Assert.Equal("J", Slot("MenuDown", 1));
        host.Step(3);
        // The same key now acts as menu down and moves the focus one row, from MenuDown to
        // MenuLeft.
        Key(host, "j");
        Assert.Equal("MenuLeft 1", Focus.Current.Name);
    }

    [Fact]
    public void Rebound_keys_are_read_back_by_the_next_run_and_shown_in_the_help_panel()
    {
        var store = new MemoryKeyValueBackend();
        using (var host = Open(store))
        {
            Choose(host, rows: 5);
            Key(host, "t");
            Assert.Equal("T", Slot("Reset", 1));
        }
        // A second page on the same store stands for the next run, and the first host is disposed
        // before it opens.
        using (var again = Open(store))
            Assert.Equal("T", Slot("Reset", 1));

        using var level = FrontendTests.Open("LEVEL1", store: store);
        var keys = GameObject.Find("Help Keyboard Lines")!.GetComponent<UiText>()!.Text;
        // Reset has a single key, while Drive still lists both of its own, which shows that only
        // the changed action differs.
        Assert.Contains("Back on the start line: T\n", keys);
        Assert.Contains("Drive: Up / W\n", keys);
        level.Input.PressKey("t");
        level.Step();
        // Exactly one reset line: the new key works, and one press does not reset twice.
        Assert.Equal(1, level.Log.Count(resetCar.ResetLogLine));
    }

    [Fact]
    public void A_damaged_saved_row_shows_the_defaults_with_one_log_line()
    {
        var store = new MemoryKeyValueBackend();
        // Three parts where a saved row has four, as in "i|w|pad rt|stick up", so the row is
        // dropped and the defaults stand.
        store.SetString("Controls.SteerRight", "right|d|stick right");
        using var host = Open(store);
        Assert.Equal("Right", Slot("SteerRight", 1));
        Assert.Single(host.Log.Lines, l => l.StartsWith("Controls: the saved row of \"Steer right\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void Every_row_of_both_tabs_fits_between_the_headings_and_the_status_line(int width, int height)
    {
        using var host = FrontendTests.Open(SceneNames.Controls, width, height);
        host.RunSeconds(0.5f);
        var panel = GameObject.Find("Panel")!.GetComponent<UiPanel>()!.ScreenRect;
        float top = GameObject.Find("Heading Key")!.GetComponent<UiText>()!.ScreenRect.YMax;
        float bottom = GameObject.Find("Status")!.GetComponent<UiText>()!.ScreenRect.YMin;
        foreach (var tab in (string[])["Driving Tab", "Menus Tab"])
        {
            FrontendTests.ClickButton(host, tab);
            host.Step();
            // Rows of the tab that is not shown are inactive and are left out. The check that some
            // remain keeps the loop below from passing with nothing to measure.
            var shown = Page.rows.Where(r => r.Label.GameObject.ActiveInHierarchy).ToList();
            Assert.NotEmpty(shown);
            foreach (var row in shown)
                foreach (var slot in row.Slots)
                {
                    // Up and down, one pixel is allowed for rounding. Sideways the slot must lie
                    // fully inside the panel.
                    var r = slot.ScreenRect;
                    Assert.True(r.YMin >= top - 1 && r.YMax <= bottom + 1 && r.XMin >= panel.XMin && r.XMax <= panel.XMax,
                        $"{slot.GameObject.Name} at {r} is not between the headings ({top}) and the status line ({bottom}) inside {panel}");
                }
        }
    }
}
