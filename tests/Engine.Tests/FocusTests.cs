/*
 * Builds small screens in a headless host, feeds them keys, pad input and pointer positions, and
 * checks which target has the focus and what gets pressed. Screen makes a root with a canvas and a
 * focus scope, Buttons fills it, and Grid joins the two into the layout that the navigation tests
 * share. The focus belongs to the current runtime, so a host must exist before it is read. Input
 * takes effect only when frames are stepped, so each action is followed by a step before its
 * check.
 */
namespace Engine.Tests;

/// <summary>The one focus: over retained buttons, immediate buttons and things in the scene, moved by the menu actions and the pointer.</summary>
[Collection("Runtime")]
public sealed class FocusTests
{
    static GuiFocus Focus => Runtime.Current.Gui.Focus;

    /// <summary>A canvas with a named button at each point (reference units, 1280x800, so pixels here).</summary>
    static Dictionary<string, UiButton> Buttons(Transform canvas, params (string Name, float X, float Y)[] at)
    {
        var all = new Dictionary<string, UiButton>();
        foreach (var (name, x, y) in at)
        {
            var b = new GameObject(name, canvas).AddComponent<UiButton>();
            // With this anchor and a centred pivot, Position is the button's centre in pixels from
            // the top left: "Left" at (300, 400) covers x 200 to 400 and y 360 to 440.
            b.SetAnchor(Vector2.Zero);
            b.Pivot = new Vector2(0.5f, 0.5f);
            b.Position = new Vector2(x, y);
            b.Size = new Vector2(200, 80);
            all[name] = b;
        }
        return all;
    }

    /// <summary>
    /// The scope is what opens a screen to the focus; a canvas with buttons alone gets none.
    /// Callers set the scope's DefaultButton themselves, once the buttons exist.
    /// </summary>
    static GameObject Screen(string name, int priority = 0, string? defaultButton = null, int sortOrder = 0)
    {
        var root = new GameObject(name);
        root.AddComponent<Canvas>().SortOrder = sortOrder;
        var scope = root.AddComponent<FocusScope>();
        scope.Priority = priority;
        return root;
    }

    /// <summary>A grid: a row of three across the middle, one below the middle one, one far top right.</summary>
    static HeadlessHost Grid(out Dictionary<string, UiButton> buttons, string? main = null)
    {
        // A lambda cannot capture an out parameter, so the scene fills this local and it is copied
        // to the parameter afterwards.
        Dictionary<string, UiButton> made = null!;
        var host = TestScenes.InScene(_ =>
        {
            var root = Screen("Screen");
            made = Buttons(root.Transform, ("Left", 300, 400), ("Middle", 640, 400), ("Right", 980, 400), ("Below", 640, 600), ("Corner", 1180, 60));
            if (main is not null) root.GetComponent<FocusScope>()!.DefaultButton = made[main];
        });
        buttons = made;
        // Frames run before the host is handed over, so that callers find the focus already
        // placed.
        host.Step(2);
        return host;
    }

    static void Press(HeadlessHost host, string key)
    {
        // The key is down for the first of the two frames and up in the second, so pressing the
        // same key again counts as a new press and not as a held one.
        host.Input.PressKey(key);
        host.Step(2);
    }

    /// <summary>
    /// Arrows stop at the edge, so left from "Left" stays there, while Tab wraps. Reading order is
    /// Corner, Left, Middle, Right, Below: Tab from Corner gives Left, and Shift+Tab goes round to
    /// Below. "Corner" counts as up from "Right" although it lies 200 pixels to the side.
    /// </summary>
    [Theory]
    [InlineData("Middle", "right", "Right")]
    [InlineData("Middle", "d", "Right")]
    [InlineData("Middle", "left", "Left")]
    [InlineData("Middle", "down", "Below")]
    [InlineData("Below", "up", "Middle")]
    [InlineData("Right", "up", "Corner")]
    [InlineData("Left", "left", "Left")]
    [InlineData("Below", "down", "Below")]
    [InlineData("Left", "tab", "Middle")]
    [InlineData("Corner", "tab", "Left")]
    [InlineData("Corner", "shift+tab", "Below")]
    public void Keys_move_the_focus_to_the_nearest_thing_that_way_and_tab_goes_in_reading_order(string from, string key, string to)
    {
        using var host = Grid(out _, from);
        Assert.Equal(from, Focus.Current.Name);
        if (key == "shift+tab")
        {
            // Shift has to be held a frame earlier for the Tab press to be read as the chord.
            host.Input.HoldKey("left shift");
            host.Step();
            key = "tab";
        }
        Press(host, key);
        Assert.Equal(to, Focus.Current.Name);
    }

    [Fact]
    public void The_pad_moves_the_focus_with_the_d_pad_and_the_stick_and_a_presses()
    {
        using var host = Grid(out var b, "Left");
        int clicks = 0;
        b["Below"].Clicked += () => clicks++;
        host.Input.PressButton("pad right");
        host.Step();
        Assert.Equal("Middle", Focus.Current.Name);
        host.Input.Stick = new Vector2(0, -0.9f);
        host.Step();
        // The stick is centred again before the check, so the push counts as a single move, Middle
        // to Below.
        host.Input.Stick = default;
        host.Step();
        Assert.Equal("Below", Focus.Current.Name);
        host.Input.PressButton("pad a");
        host.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Without_a_default_the_first_thing_in_reading_order_takes_the_focus_and_enter_presses_it()
    {
        using var host = Grid(out var b);
        // Corner is highest on the screen, at y 60, so it comes first in reading order although it
        // was created last.
        Assert.Equal("Corner", Focus.Current.Name);
        int clicks = 0;
        b["Corner"].Clicked += () => clicks++;
        Press(host, "return");
        Press(host, "space");
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_held_direction_repeats_after_a_pause_and_stops_at_the_edge()
    {
        using var host = Grid(out _, "Right");
        host.Input.HoldKey("left");
        host.Step();
        Assert.Equal("Middle", Focus.Current.Name);
        // The first move comes at once; after 0.8 of the delay the held key must not have moved
        // the focus again.
        host.RunSeconds(GuiFocus.RepeatDelay * 0.8f);
        Assert.Equal("Middle", Focus.Current.Name);
        // This brings the wait to the full delay and one and a half repeats, enough for the move
        // from Middle to Left.
        host.RunSeconds(GuiFocus.RepeatDelay * 0.2f + GuiFocus.RepeatEvery * 1.5f);
        Assert.Equal("Left", Focus.Current.Name);
        host.RunSeconds(1);
        Assert.Equal("Left", Focus.Current.Name);
    }

    [Fact]
    public void The_pointer_takes_the_focus_only_when_it_moves_over_something()
    {
        using var host = Grid(out var b, "Left");
        // "Below" ends at y 640, so at y 780 the pointer has moved but is over no button.
        host.Input.Pointer = new Vector2(640, 780);
        host.Step();
        Assert.Equal("Left", Focus.Current.Name);
        host.Input.Pointer = b["Right"].ScreenRect.Center;
        host.Step();
        Assert.Equal("Right", Focus.Current.Name);
        // A pointer resting over a button leaves the keys free to move the focus away.
        Press(host, "left");
        host.Step(5);
        Assert.Equal("Middle", Focus.Current.Name);
        // Off every button it leaves the focus where it was.
        host.Input.Pointer = new Vector2(640, 790);
        host.Step();
        Assert.Equal("Middle", Focus.Current.Name);
    }

    [Fact]
    public void A_modal_screen_above_keeps_the_focus_on_its_own_buttons_and_back_closes_it()
    {
        GameObject modal = null!;
        Dictionary<string, UiButton> below = null!, above = null!;
        using var host = TestScenes.InScene(_ =>
        {
            var root = Screen("Screen");
            below = Buttons(root.Transform, ("Play", 640, 200), ("Quit", 640, 700));
            root.GetComponent<FocusScope>()!.DefaultButton = below["Play"];
            // The higher priority gives the dialog the focus while it is active, and the higher
            // sort order belongs to its canvas.
            modal = Screen("Dialog", priority: 10, sortOrder: 10);
            var dim = new GameObject("Dimmer", modal.Transform).AddComponent<UiPanel>();
            // The dimmer fills the dialog's canvas, yet it is no target: only Yes and No may be
            // listed once the dialog is open.
            dim.Stretch();
            above = Buttons(modal.Transform, ("Yes", 500, 400), ("No", 780, 400));
            var scope = modal.GetComponent<FocusScope>()!;
            scope.DefaultButton = above["No"];
            scope.Back = () => modal.SetActive(false);
            // The dialog starts hidden, so the screen below has the focus first.
            modal.SetActive(false);
        });
        host.Step(2);
        Assert.Equal("Play", Focus.Current.Name);
        below["Quit"].Clicked += () => modal.SetActive(true);
        Press(host, "down");
        // Enter opens the dialog; the same press does not answer it.
        Press(host, "return");
        host.Step();
        Assert.True(modal.ActiveSelf);
        Assert.Equal("No", Focus.Current.Name);
        Assert.All(Focus.Targets, t => Assert.Contains(t.Name, new[] { "Yes", "No" }));
        // Up points towards Play on the screen below. If that screen still took part the focus
        // would leave the dialog; instead it stays on No, and Left then reaches Yes.
        Press(host, "up");
        Press(host, "left");
        Assert.Equal("Yes", Focus.Current.Name);
        Press(host, "escape");
        host.Step();
        Assert.False(modal.ActiveSelf);
        // Closing the dialog puts the focus on the screen's default, Play, though Quit was the
        // button that opened it.
        Assert.Equal("Play", Focus.Current.Name);
    }

    [Fact]
    public void Without_a_screen_the_keys_move_nothing()
    {
        using var host = TestScenes.InScene(_ =>
        {
            var root = new GameObject("HUD");
            // A canvas without a FocusScope: its button can be drawn, but the keys find nothing to
            // focus, and Enter does not press Pause.
            root.AddComponent<Canvas>();
            Buttons(root.Transform, ("Pause", 1200, 60));
        });
        host.Step(2);
        Press(host, "return");
        Assert.Equal(FocusKind.None, Focus.Current.Kind);
        Assert.Null(Focus.Scope);
    }

    [Fact]
    public void The_default_that_flies_in_takes_the_focus_once_it_is_there()
    {
        UiButton main = null!;
        using var host = TestScenes.InScene(_ =>
        {
            var root = Screen("Screen");
            var b = Buttons(root.Transform, ("Other", 200, 200), ("Main", 640, 400));
            main = b["Main"];
            // A button with no size cannot take the focus yet. Once it has one, the focus must go
            // to it, even though "Other" could have been focused all along.
            main.Size = Vector2.Zero;
            root.GetComponent<FocusScope>()!.DefaultButton = main;
        });
        host.Step(5);
        main.Size = new Vector2(200, 80);
        host.Step(2);
        Assert.Equal("Main", Focus.Current.Name);
    }

    /// <summary>
    /// Draws up to three immediate buttons and keeps the number of the last one pressed, 0 until
    /// then. They exist only while OnGUI draws them, so clearing ShowLast makes the third target
    /// vanish.
    /// </summary>
    sealed class ImmediateScreen : Component
    {
        public int Pressed;
        public bool ShowLast = true;

        public override void OnGUI()
        {
            // The first button has no label to be known by, so it is named here; the others go by
            // their labels.
            GUI.SetNextControlName("One");
            if (GUI.Button(new Rect(100, 100, 200, 80), "")) Pressed = 1;
            if (GUI.Button(new Rect(400, 100, 200, 80), " Two ")) Pressed = 2;
            if (ShowLast && GUI.Button(new Rect(700, 100, 200, 80), "Three")) Pressed = 3;
        }
    }

    [Fact]
    public void Immediate_buttons_take_the_focus_by_name_or_label_and_enter_presses_them()
    {
        ImmediateScreen screen = null!;
        using var host = TestScenes.InScene(_ =>
        {
            screen = new GameObject("Immediate").AddComponent<ImmediateScreen>();
            // Matches the label " Two ", so the spaces round a label do not count in its name.
            screen.GameObject.AddComponent<FocusScope>().DefaultControl = "Two";
        });
        host.Step(3);
        Assert.Equal("Two", Focus.Current.Name);
        Press(host, "left");
        Assert.Equal("One", Focus.Current.Name);
        Press(host, "return");
        Assert.Equal(1, screen.Pressed);
        Press(host, "right");
        Press(host, "right");
        Assert.Equal("Three", Focus.Current.Name);
        // The focused button goes: the nearest one takes the focus.
        screen.ShowLast = false;
        host.Step(2);
        Assert.Equal("Two", Focus.Current.Name);
    }

    [Fact]
    public void A_thing_in_the_scene_takes_the_focus_where_the_camera_shows_it_and_enter_chooses_it()
    {
        FocusableObject crate = null!;
        int chosen = 0;
        using var host = TestScenes.InScene(_ =>
        {
            var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera };
            cam.AddComponent<Camera>();
            // The camera stands 10 units in front of the crate, which lies at the origin, so the
            // crate shows at the middle of the 1280x800 window, (640, 400).
            cam.Transform.Position = new Vector3(0, 0, 10);
            var box = new GameObject("Crate");
            box.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            crate = box.AddComponent<FocusableObject>();
            crate.Chosen += () => chosen++;
            box.AddComponent<FocusScope>();
        });
        host.Step(2);
        Assert.Equal("Crate", Focus.Current.Name);
        Assert.True(Focus.Current.Screen.Contains(new Vector2(640, 400)));
        Press(host, "return");
        Assert.Equal(1, chosen);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_a_step_at_a_time()
    {
        UiSlider slider = null!;
        using var host = TestScenes.InScene(_ =>
        {
            var root = Screen("Screen");
            slider = new GameObject("Volume", root.Transform).AddComponent<UiSlider>();
            slider.Value = 0.5f;
            Buttons(root.Transform, ("Back", 640, 600));
            root.GetComponent<FocusScope>()!.DefaultButton = slider;
        });
        var heard = new List<float>();
        slider.ValueChanged += heard.Add;
        host.Step(2);
        Press(host, "right");
        Press(host, "left");
        Press(host, "left");
        // One press is worth 0.05. Left and right change the value and keep the focus on the
        // slider; up and down still move away from it.
        Assert.Equal([0.55f, 0.5f, 0.45f], heard);
        Assert.Equal("Volume", Focus.Current.Name);
        Press(host, "down");
        Assert.Equal("Back", Focus.Current.Name);
    }

    [Fact]
    public void While_held_for_a_key_to_bind_nothing_moves_or_presses()
    {
        using var host = Grid(out var b, "Middle");
        int clicks = 0;
        b["Middle"].Clicked += () => clicks++;
        // Without the hold, Right would move the focus off Middle and Return would click a button;
        // both must be swallowed.
        Focus.Hold = true;
        Press(host, "right");
        Press(host, "return");
        Assert.Equal("Middle", Focus.Current.Name);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_screen_with_the_focus_and_a_held_direction_allocates_nothing_in_a_steady_frame()
    {
        using var host = Grid(out _, "Left");
        host.Input.HoldKey("right");
        host.Input.Pointer = new Vector2(640, 790);
        // These frames get one-off allocations out of the way; only the 50 that follow are
        // measured, and only on this thread.
        host.Step(60);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Held on, the focus went all the way: past the row's end to the corner, which lies that way too.
        Assert.Equal("Corner", Focus.Current.Name);
    }

    [Fact]
    public void A_direction_still_held_when_a_screen_opens_moves_nothing_on_it()
    {
        using var host = Grid(out _, "Middle");
        var scope = GameObject.Find("Screen")!.GetComponent<FocusScope>()!;
        // Turning the scope off and on again stands for a screen that opens while the key is
        // already down.
        scope.Enabled = false;
        host.Step();
        // Steering right when the prompt comes up.
        host.Input.HoldKey("right");
        host.Step(5);
        scope.Enabled = true;
        // Through a whole second the old press may neither move the focus nor start to repeat.
        host.RunSeconds(1);
        Assert.Equal("Middle", Focus.Current.Name);
        // Only after a frame with the key up does it count as a new press, which moves Middle to
        // Right.
        host.Input.ReleaseKey("right");
        host.Step();
        Press(host, "right");
        Assert.Equal("Right", Focus.Current.Name);
    }
}
