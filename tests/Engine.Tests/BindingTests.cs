/*
 * Plays scripted keys, pad buttons and stick positions into a headless host and checks the
 * actions, bindings, stored rows and log lines that come out. Each test makes its host first,
 * because the table and the static Input facade work on the current runtime. Input set on
 * host.Input counts once Step has run a frame. The classes share the "Runtime" collection, so
 * xUnit does not run them side by side over that one current runtime. Bindings outlive a host only
 * through the key-value store it is given.
 */
namespace Engine.Tests;

/// <summary>The binding table: actions read through it, rebinding with swaps, the defaults, and its rows in the store.</summary>
[Collection("Runtime")]
public sealed class BindingTests
{
    /// <summary>
    /// Looked up afresh at each use, so once a second host has started this gives the second host's
    /// table.
    /// </summary>
    static BindingTable Table => Runtime.Current.Input.Bindings;

    /// <summary>
    /// Escape stands in two rows on purpose: one key may work two actions at once, here Back and
    /// Pause.
    /// </summary>
    [Theory]
    [InlineData("w", InputActions.Accelerate)]
    [InlineData("space", InputActions.Brake)]
    [InlineData("return", InputActions.Confirm)]
    [InlineData("backspace", InputActions.Back)]
    [InlineData("escape", InputActions.Back)]
    [InlineData("escape", InputActions.Pause)]
    [InlineData("r", InputActions.Reset)]
    public void A_default_key_works_its_action(string key, string action)
    {
        using var host = TestScenes.InScene(_ => { });
        host.Input.PressKey(key);
        host.Step();
        Assert.True(Input.GetActionDown(action));
        Assert.True(Input.GetAction(action));
        // PressKey holds the key for one frame only, so this second step must find the action up
        // without any release.
        host.Step();
        Assert.False(Input.GetAction(action));
    }

    [Theory]
    [InlineData("pad a", InputActions.Confirm)]
    [InlineData("pad b", InputActions.Back)]
    [InlineData("pad start", InputActions.Pause)]
    [InlineData("pad x", InputActions.Reset)]
    [InlineData("pad y", InputActions.View)]
    [InlineData("pad lb", InputActions.SlowRange)]
    [InlineData("pad rb", InputActions.Park)]
    [InlineData("pad up", InputActions.MenuUp)]
    public void A_pad_button_works_its_action(string button, string action)
    {
        using var host = TestScenes.InScene(_ => { });
        host.Input.PressButton(button);
        host.Step();
        Assert.True(Input.GetActionDown(action));
    }

    [Fact]
    public void Triggers_and_the_stick_push_the_driving_actions_part_way_and_count_as_held_past_half()
    {
        using var host = TestScenes.InScene(_ => { });
        // 0.3 is short of half, so the action has a value of 0.3 but does not count as held; the
        // stick's 0.8 is past half and does.
        host.Input.RightTrigger = 0.3f;
        host.Input.Stick = new Vector2(-0.8f, 0);
        host.Step();
        Assert.Equal(0.3f, Input.GetActionValue(InputActions.Accelerate), 3);
        Assert.False(Input.GetAction(InputActions.Accelerate));
        // A push to the left is negative on the stick, but the action's value is its size, 0.8.
        // The axis further down gives the sign back. The same push works MenuLeft as well as
        // SteerLeft.
        Assert.Equal(0.8f, Input.GetActionValue(InputActions.SteerLeft), 3);
        Assert.True(Input.GetActionDown(InputActions.MenuLeft));
        Assert.Equal(-0.8f, Input.GetAxis("Horizontal"), 3);
    }

    [Fact]
    public void Shift_tab_is_previous_and_not_also_next()
    {
        using var host = TestScenes.InScene(_ => { });
        // The modifier is down a frame before Tab, so the press meets a Shift that is already
        // held.
        host.Input.HoldKey("left shift");
        host.Step();
        host.Input.PressKey("tab");
        host.Step();
        Assert.True(Input.GetActionDown(InputActions.FocusPrevious));
        Assert.False(Input.GetAction(InputActions.FocusNext));
        // Shift must be seen up for a frame before Tab is pressed alone, or the second half would
        // test the chord again.
        host.Input.ReleaseAll();
        host.Step();
        host.Input.PressKey("tab");
        host.Step();
        Assert.True(Input.GetActionDown(InputActions.FocusNext));
        Assert.False(Input.GetAction(InputActions.FocusPrevious));
    }

    [Fact]
    public void Alt_enter_switches_full_screen_and_does_not_also_choose()
    {
        using var host = TestScenes.InScene(_ => { });
        host.Input.HoldKey("left alt");
        host.Step();
        host.Input.PressKey("return");
        host.Step();
        Assert.True(Input.GetActionDown(InputActions.FullScreen));
        // Return alone is a default for Confirm. With Alt held the press belongs to the chord, and
        // Confirm must not even count as held.
        Assert.False(Input.GetAction(InputActions.Confirm));
    }

    [Fact]
    public void A_rebound_key_works_its_new_action_and_no_longer_the_old_place()
    {
        using var host = TestScenes.InScene(_ => { });
        host.Step();
        var drive = Table[InputActions.Accelerate];
        // No other action has to give up I, so the outcome is Bound and not Swapped.
        Assert.Equal(RebindOutcome.Bound, Table.Rebind(drive, 0, Control.Of("i")).Outcome);
        host.Input.HoldKey("i");
        host.Step();
        Assert.Equal(1f, Input.GetActionValue(InputActions.Accelerate));
        host.Input.ReleaseAll();
        host.Input.HoldKey("up");
        host.Step();
        Assert.Equal(0f, Input.GetActionValue(InputActions.Accelerate));
        Assert.Equal("I / W", drive.Describe(pad: false));
    }

    [Fact]
    public void A_key_taken_from_another_action_swaps_the_two_and_says_which()
    {
        using var host = TestScenes.InScene(_ => { });
        host.Step();
        var drive = Table[InputActions.Accelerate];
        var reset = Table[InputActions.Reset];
        // R is the first key of Reset. The swap hands Reset the key that R pushes out, so "up" and
        // "r" change places and neither action is left with an empty slot.
        var result = Table.Rebind(drive, 0, Control.Of("r"));
        Assert.Equal(RebindOutcome.Swapped, result.Outcome);
        Assert.Same(reset, result.Other);
        Assert.Equal("up", result.OtherGot.Name);
        Assert.Equal("r", drive[0].Name);
        Assert.Equal("up", reset[0].Name);
        // The menus are another group: Up moves the focus there as before.
        Assert.True(Table[InputActions.MenuUp].Holds(Control.Of("up")));
    }

    [Fact]
    public void A_key_moved_within_its_own_action_trades_places_without_a_swap()
    {
        using var host = TestScenes.InScene(_ => { });
        host.Step();
        var drive = Table[InputActions.Accelerate];
        // W already sits in slot 1 of this action, so the two slots trade: up, w becomes w, up. No
        // other action loses a control, hence Bound.
        Assert.Equal(RebindOutcome.Bound, Table.Rebind(drive, 0, Control.Of("w")).Outcome);
        Assert.Equal(["w", "up"], new[] { drive[0].Name, drive[1].Name });
    }

    /// <summary>
    /// Slots 0 and 1 take keys, 2 and 3 take pad controls, so the first two cases are of the wrong
    /// kind for their slot. Escape and F11 are keys, but refused here all the same.
    /// </summary>
    [Theory]
    [InlineData(0, "pad a")]
    [InlineData(2, "k")]
    [InlineData(0, "escape")]
    [InlineData(0, "f11")]
    public void A_control_that_does_not_belong_in_a_place_is_refused(int slot, string control)
    {
        using var host = TestScenes.InScene(_ => { });
        host.Step();
        var drive = Table[InputActions.Accelerate];
        var before = drive[slot];
        var result = Table.Rebind(drive, slot, Control.Of(control));
        Assert.Equal(RebindOutcome.Rejected, result.Outcome);
        Assert.False(string.IsNullOrEmpty(result.Reason));
        Assert.Equal(before, drive[slot]);
    }

    [Fact]
    public void Rebinds_are_saved_read_back_by_the_next_run_and_defaults_take_them_all_back()
    {
        var store = new MemoryKeyValueBackend();
        // The first host is disposed before the second is made, so what the second one knows of
        // the rebinds has come through the store.
        using (var first = new HeadlessHost(new HeadlessOptions { Store = store }))
        {
            first.Step();
            // R belongs to Reset, so this swap changes two actions. The second run must find both
            // halves, or R would work Accelerate and Reset together.
            Table.Rebind(Table[InputActions.Accelerate], 0, Control.Of("r"));
            Table.Rebind(Table[InputActions.Confirm], 2, Control.Of("pad y"));
        }
        // A row holds the action's four slots in order, joined by "|": two keys, then two pad
        // controls. Only slot 0 differs from the default here.
        Assert.Equal("r|w|pad rt|stick up", store.All().Single(kv => kv.Key == "Controls.Accelerate").Value);

        using var second = new HeadlessHost(new HeadlessOptions { Store = store });
        second.Step();
        Assert.Equal("r", Table[InputActions.Accelerate][0].Name);
        Assert.Equal("up", Table[InputActions.Reset][0].Name);
        Assert.Equal("pad y", Table[InputActions.Confirm][2].Name);
        second.Input.PressButton("pad y");
        second.Step();
        Assert.True(Input.GetActionDown(InputActions.Confirm));

        // Going back to the defaults removes the saved rows instead of writing default ones, and
        // the table in use changes at once, without a restart.
        Table.RestoreDefaults();
        Assert.DoesNotContain(store.All(), kv => kv.Key.StartsWith(BindingTable.StorePrefix, StringComparison.Ordinal));
        Assert.Equal("up", Table[InputActions.Accelerate][0].Name);
        Assert.Equal("r", Table[InputActions.Reset][0].Name);
    }

    /// <summary>
    /// Among the damage: a slot too few, a slot too many, an unknown control, a pad button in a key
    /// slot, a key in a pad slot, the same key twice, and a key that may not be bound here.
    /// </summary>
    [Theory]
    [InlineData("up|w|pad rt")]
    [InlineData("up|w|pad rt|stick up|x")]
    [InlineData("up|w|pad rt|sideways")]
    [InlineData("pad a|w|pad rt|stick up")]
    [InlineData("up|w|k|stick up")]
    [InlineData("up|up|pad rt|stick up")]
    [InlineData("escape|w|pad rt|stick up")]
    [InlineData("")]
    public void A_damaged_row_leaves_its_action_at_the_defaults_with_one_log_line_and_the_rest_as_saved(string row)
    {
        var store = new MemoryKeyValueBackend();
        store.SetString("Controls.Accelerate", row);
        // This row is sound: a slot may be left empty. It shows that damage in one row does not
        // cost the other its saved keys.
        store.SetString("Controls.Reset", "t||pad x|");
        using var host = new HeadlessHost(new HeadlessOptions { Store = store });
        host.Step(3);
        // The whole action falls back, not just the bad slot: for "up|w|k|stick up", slot 2 must
        // read "pad rt" again.
        Assert.Equal(["up", "w", "pad rt", "stick up"], Enumerable.Range(0, 4).Select(i => Table[InputActions.Accelerate][i].Name));
        Assert.Equal("t", Table[InputActions.Reset][0].Name);
        // Three frames have run by now, so a single line also means that the complaint is not
        // repeated each frame.
        Assert.Single(host.Log.Lines, l => l.StartsWith("Controls:", StringComparison.Ordinal));
        Assert.Contains("Controls.Accelerate", host.Log.Lines.Single(l => l.StartsWith("Controls:", StringComparison.Ordinal)));
        // Nothing is lost: the damaged row stays until the player sets that action again.
        Assert.Equal(row, store.All().Single(kv => kv.Key == "Controls.Accelerate").Value);
    }

    [Fact]
    public void A_row_saved_as_a_number_is_damaged_too()
    {
        var store = new MemoryKeyValueBackend();
        store.SetInt("Controls.Brake", 7);
        using var host = new HeadlessHost(new HeadlessOptions { Store = store });
        host.Step();
        Assert.Equal("space", Table[InputActions.Brake][0].Name);
        Assert.Single(host.Log.Lines, l => l.Contains("Controls.Brake") && l.Contains("not a text"));
    }

    [Fact]
    public void Every_key_the_window_reports_may_be_bound_and_every_pad_button_it_reads_has_a_name()
    {
        // "enter" is left out of the check; the bindings tested here call that key "return".
        foreach (var key in RaylibInput.KeyNames.Where(k => k != "enter"))
            Assert.True(ControlNames.IsKey(key), key);
        // Both sides are sorted, so order does not matter, but a name missing from either list
        // fails.
        Assert.Equal(ControlNames.PadButtons.Keys.Order(), RaylibInput.PadButtonNames.Order());
    }

    [Fact]
    public void What_went_down_is_what_the_controls_page_binds()
    {
        using var host = TestScenes.InScene(_ => { });
        host.Step();
        host.Input.HoldKey("left shift");
        host.Step();
        // A modifier that is merely held reports nothing yet, since it may be the start of a chord
        // such as the shift+k that follows.
        Assert.True(Runtime.Current.Input.ControlWentDown(pad: false).IsEmpty);
        host.Input.PressKey("k");
        host.Step();
        Assert.Equal("shift+k", Runtime.Current.Input.ControlWentDown(pad: false).Name);
        host.Step();
        host.Input.ReleaseAll();
        host.Step();
        // Shift that went with K is not Shift on its own; Shift pressed and let go alone is.
        Assert.True(Runtime.Current.Input.ControlWentDown(pad: false).IsEmpty);
        // Pressed alone, Shift is reported only in the frame where it is let go, and then under
        // its own side's name; in a chord it is plain "shift".
        host.Input.PressKey("right shift");
        host.Step();
        Assert.True(Runtime.Current.Input.ControlWentDown(pad: false).IsEmpty);
        host.Step();
        Assert.Equal("right shift", Runtime.Current.Input.ControlWentDown(pad: false).Name);
        host.Input.Stick = new Vector2(0, -0.9f);
        host.Step();
        Assert.Equal("stick down", Runtime.Current.Input.ControlWentDown(pad: true).Name);
        Assert.True(Runtime.Current.Input.ControlWentDown(pad: false).IsEmpty);
    }
}

/// <summary>Pads that come and go, and which device the player used last.</summary>
[Collection("Runtime")]
public sealed class PadTests
{
    [Fact]
    public void A_pad_plugged_in_and_out_while_the_game_runs_says_so_once_each_way()
    {
        using var host = TestScenes.InScene(_ => { });
        host.Step(5);
        host.Input.Pad = "Blue pad";
        host.Step(5);
        host.Input.Pad = null;
        host.Step();
        // Read after exactly one step, because the flag speaks of this frame alone.
        Assert.True(Runtime.Current.Input.PadLostThisFrame);
        host.Step(5);
        host.Input.Pad = "Red pad";
        host.Step(3);
        Assert.Equal(
            ["Input: gamepad \"Blue pad\" connected.", "Input: gamepad \"Blue pad\" disconnected.", "Input: gamepad \"Red pad\" connected."],
            host.Log.Lines.Where(l => l.StartsWith("Input: gamepad", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_last_device_is_the_one_the_player_touched()
    {
        using var host = TestScenes.InScene(_ => { });
        host.Step();
        Assert.Equal(InputDevice.Pointer, Input.LastDevice);
        host.Input.PressKey("w");
        host.Step();
        Assert.Equal(InputDevice.Keyboard, Input.LastDevice);
        host.Input.Stick = new Vector2(0.9f, 0);
        host.Step();
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
        // A stick going back to its centre is not a touch of another device, so the pad stays the
        // last one used.
        host.Input.Stick = default;
        host.Step(3);
        Assert.Equal(InputDevice.Gamepad, Input.LastDevice);
        // The pointer is placed first and moved 20 pixels in the next frame, so the check rests on
        // a move between two known points.
        host.Input.Pointer = new Vector2(100, 100);
        host.Step();
        host.Input.Pointer = new Vector2(120, 100);
        host.Step();
        Assert.Equal(InputDevice.Pointer, Input.LastDevice);
    }
}
