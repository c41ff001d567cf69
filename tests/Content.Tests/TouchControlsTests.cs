/*
 * Opens a level with a given on-screen controls setting, feeds it keys, pad, mouse or touches, and
 * reads the opacity of the controls' canvas and whether a pedal counts as held. Level prepares the
 * host, while Drive and MoveMouse supply the two opposite kinds of input and run past the fade, so
 * that the opacity has settled when it is read. The last two tests cover the setting itself: how
 * the settings page cycles and saves it, and how a damaged value is read.
 */
using Game;

namespace Content.Tests;

/// <summary>The on-screen driving controls show for the mouse and fingers and fade while the keys or a pad drive, as the player's setting says.</summary>
[Collection("Runtime")]
public sealed class TouchControlsTests
{
    static Canvas Controls => GameObject.Find("IngameControls")!.GetComponent<Canvas>()!;
    static TouchDrivePanel Pads => GameObject.FindObjectOfType<TouchDrivePanel>()!;

    /// <summary>
    /// A null mode leaves the key unsaved, which is how the tests get the default, Auto. The help
    /// is closed so that it does not stand in the way of driving.
    /// </summary>
    static HeadlessHost Level(string? mode)
    {
        var host = FrontendTests.Open("LEVEL1", saved: s => { if (mode is not null) s.SetString(OnScreenControls.Key, mode); });
        FrontendTests.CloseHelp(host);
        return host;
    }

    static void Drive(HeadlessHost host)
    {
        host.Input.HoldKey("up");
        // The extra 0.2 s carries the run past the end of the fade, so callers can compare the
        // opacity with exactly 0 or 1.
        host.RunSeconds(OnScreenControls.FadeSeconds + 0.2f);
        host.Input.ReleaseKey("up");
        host.Step();
    }

    static void MoveMouse(HeadlessHost host)
    {
        // Two different positions in two steps guarantee a change of pointer position, wherever
        // the pointer was before.
        host.Input.Pointer = new Vector2(600, 300);
        host.Step();
        host.Input.Pointer = new Vector2(620, 310);
        host.RunSeconds(OnScreenControls.FadeSeconds + 0.2f);
    }

    [Fact]
    public void In_auto_they_fade_out_while_the_keys_drive_and_come_back_when_the_mouse_moves()
    {
        using var host = Level(null);
        Assert.Equal(1f, Controls.Alpha);
        host.Input.HoldKey("up");
        host.RunSeconds(OnScreenControls.FadeSeconds / 2);
        // Halfway through the fade the opacity must lie strictly between the ends; the wide range
        // rules out a sudden switch without fixing the curve.
        Assert.InRange(Controls.Alpha, 0.05f, 0.95f);
        Drive(host);
        Assert.Equal(0f, Controls.Alpha);
        // Faded, the pedal still works for a finger that knows where it is.
        var pedal = Pads.GetPad(TouchDrivePanel.Pad.Accelerate).ScreenRect.Center;
        // Screen rectangles count y from the top and touches from the bottom, so y is flipped: on
        // a screen 800 high, a pedal centred at 700 is touched at 100.
        host.Input.SetTouches(new Touch(0, new Vector2(pedal.X, Screen.Height - pedal.Y), TouchPhase.Began));
        host.Step();
        Assert.True(Pads.IsHeld(TouchDrivePanel.Pad.Accelerate));
        // The finger is lifted first, so that the mouse alone has to bring the controls back.
        host.Input.SetTouches();
        MoveMouse(host);
        Assert.Equal(1f, Controls.Alpha);
    }

    [Fact]
    public void A_pad_fades_them_too()
    {
        using var host = Level(null);
        host.Input.RightTrigger = 1;
        host.RunSeconds(OnScreenControls.FadeSeconds + 0.2f);
        Assert.Equal(0f, Controls.Alpha);
    }

    [Fact]
    public void Always_keeps_them_up_while_the_keys_drive()
    {
        using var host = Level(nameof(OnScreenControlsMode.Always));
        Drive(host);
        Assert.Equal(1f, Controls.Alpha);
    }

    [Fact]
    public void Never_hides_them_and_a_touch_on_a_pedal_does_nothing()
    {
        using var host = Level(nameof(OnScreenControlsMode.Never));
        // Mouse movement brings the controls back in Auto, so an opacity of 0 after it is down to
        // the Never setting.
        MoveMouse(host);
        Assert.Equal(0f, Controls.Alpha);
        var pedal = Pads.GetPad(TouchDrivePanel.Pad.Accelerate).ScreenRect.Center;
        // PointerDown takes the rectangle's centre as it is, without the flip that a touch needs.
        host.Input.PointerDown(pedal);
        host.Step(3);
        Assert.False(Pads.IsHeld(TouchDrivePanel.Pad.Accelerate));
        // Hidden controls must also give up their place: the lookup of a shown button finds
        // nothing at the centre of View.
        Assert.Null(Runtime.Current.Gui.ShownButtonAt(GameObject.Find("View")!.GetComponent<UiButton>()!.ScreenRect.Center));
    }

    [Fact]
    public void The_settings_switch_goes_auto_always_never_and_round_and_is_saved()
    {
        using var host = FrontendTests.Open(SceneNames.SettingsNew);
        host.RunSeconds(1);
        var label = GameObject.Find("Touch Controls Label")!.GetComponent<UiText>()!;
        Assert.Equal("Touch controls: Auto", label.Text);
        var seen = new List<string>();
        // Three clicks make one full round. Each label is paired with the stored text, so a label
        // that changes without being saved, or the reverse, shows up.
        for (int i = 0; i < 3; i++)
        {
            FrontendTests.ClickButton(host, "TouchControls");
            seen.Add(label.Text + " / " + host.Store.GetString(OnScreenControls.Key));
        }
        Assert.Equal(["Touch controls: Always / Always", "Touch controls: Never / Never", "Touch controls: Auto / Auto"], seen);
    }

    /// <summary>
    /// "1" is a separate case because .NET's enum parsing accepts numbers as well as names; here it
    /// must count as damaged, just like the empty text.
    /// </summary>
    [Theory]
    [InlineData("Sometimes")]
    [InlineData("1")]
    [InlineData("")]
    public void A_damaged_setting_means_auto_with_one_log_line(string saved)
    {
        using var host = Level(saved);
        // Two fades with a return between them make the setting matter over many frames, yet the
        // bad value may be logged only once.
        Drive(host);
        MoveMouse(host);
        Drive(host);
        Assert.Equal(0f, Controls.Alpha);
        Assert.Single(host.Log.Lines, l => l.StartsWith($"Saved \"{OnScreenControls.Key}\"", StringComparison.Ordinal));
    }
}
