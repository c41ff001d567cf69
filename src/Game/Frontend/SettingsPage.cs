namespace Game;

/// <summary>
/// The settings page: the sound switch (a <see cref="SoundOnOffCanvas"/> on the page), the ghost of the best run,
/// the touch steering (the wheel or the arrows), when the touch controls show, pausing when the player leaves the
/// window, the way to the controls page, and the window's rows: full screen, the window's size (the sizes that fit
/// the display), the frame cap and the graphics quality; and back to the screen it was opened from. Every choice
/// is saved at once and holds at the next start (<see cref="StartSettings"/>); the ghost, the steering and the touch
/// controls from the next drive on.
/// </summary>
public class SettingsPage : Component
{
    /// <summary>Saved int: 1 full screen, 0 (or absent) in a window.</summary>
    public const string FullScreenKey = SavedKeys.FullScreen;
    public const string FullScreenOnText = "Full screen: On", FullScreenOffText = "Full screen: Off";
    public const string GhostOnText = "Best-run ghost: On", GhostOffText = "Best-run ghost: Off";
    public const string WheelText = "Steering: Wheel", ArrowsText = "Steering: Arrows";
    public const string AwayOnText = "Pause in background: On", AwayOffText = "Pause in background: Off";
    public const string WindowSizeText = "Window size", FrameCapText = "Frame cap", GraphicsText = "Graphics";

    /// <summary>Where Back leads: the scene the page was opened from (the main menu unless another says so).</summary>
    public static string backTo = SceneNames.Menu;

    /// <summary>The label of the full-screen switch; it shows the mode the display is in.</summary>
    public UiText? fullScreenLabel;
    public GameObject? fullScreenOnIcon, fullScreenOffIcon;
    /// <summary>The label of the ghost switch and its two pictures.</summary>
    public UiText? ghostLabel;
    public GameObject? ghostOnIcon, ghostOffIcon;
    /// <summary>The label of the touch controls' switch: "Touch controls: Auto".</summary>
    public UiText? touchLabel;
    /// <summary>The label of the touch steering switch (the wheel or the two arrows) and its two pictures.</summary>
    public UiText? steeringLabel;
    public GameObject? wheelIcon, arrowsIcon;
    /// <summary>The label of the switch that pauses a level when the window is left, and its two pictures.</summary>
    public UiText? awayLabel;
    public GameObject? awayOnIcon, awayOffIcon;
    /// <summary>The window's size, the frame cap and the graphics quality as chosen, between their arrows.</summary>
    public UiText? windowSizeValue, frameCapValue, graphicsValue;

    bool shown, shownOn;
    PixelSize shownSize;

    public override void Start()
    {
        ShowGhost(BestRuns.GhostOn);
        ShowTouchControls(OnScreenControls.Mode);
        ShowSteering(multi.Chosen);
        ShowAway(AwayPause.On);
        ShowCap(Display.FrameCap);
        ShowGraphics(GraphicsChoice.Current);
    }

    public override void Update()
    {
        // F11 and a window dragged to a new size change these behind the page's back.
        bool on = Display.FullScreen;
        if (!shown || on != shownOn)
        {
            shownOn = on;
            if (fullScreenLabel is not null) fullScreenLabel.Text = on ? FullScreenOnText : FullScreenOffText;
            fullScreenOnIcon?.SetActive(on);
            fullScreenOffIcon?.SetActive(!on);
        }
        var size = Display.WindowSize;
        if (!shown || size != shownSize)
        {
            shownSize = size;
            if (windowSizeValue is not null) windowSizeValue.Text = size.ToString();
        }
        shown = true;
    }

    public void ToggleFullScreen() => SetFullScreen(!Display.FullScreen);

    /// <summary>Switches the mode; the display's change is saved (<see cref="WindowSettings.RememberFullScreen"/>).</summary>
    public void SetFullScreen(bool on) => Display.FullScreen = on;

    public void NextWindowSize() => StepWindowSize(1);
    public void PreviousWindowSize() => StepWindowSize(-1);

    /// <summary>The next offered size up or down, stopping at either end; in full screen it is the size the window gets back.</summary>
    void StepWindowSize(int step)
    {
        var sizes = WindowSettings.SizesFor(Display.MonitorSize, Display.WindowSize);
        int at = sizes.IndexOf(Display.WindowSize);
        int next = Math.Clamp(at + step, 0, sizes.Count - 1);
        if (next == at) return;
        WindowSettings.SetSize(sizes[next]);
    }

    public void NextFrameCap() => StepFrameCap(1);
    public void PreviousFrameCap() => StepFrameCap(-1);

    /// <summary>The next cap in the list, from vsync through the rates to no cap, stopping at either end.</summary>
    void StepFrameCap(int step)
    {
        var caps = WindowSettings.CapsWith(Display.FrameCap);
        int at = caps.IndexOf(Display.FrameCap);
        int next = Math.Clamp(at + step, 0, caps.Count - 1);
        if (next == at) return;
        WindowSettings.SetCap(caps[next]);
        ShowCap(caps[next]);
    }

    public void NextGraphics() => StepGraphics(1);
    public void PreviousGraphics() => StepGraphics(-1);

    /// <summary>Auto, High, Medium, Low, stopping at either end; the choice holds from the next frame and is saved.</summary>
    void StepGraphics(int step)
    {
        var now = GraphicsChoice.Current;
        var next = GraphicsChoice.Next(now, step);
        if (next == now) return;
        GraphicsChoice.Choose(next);
        ShowGraphics(next);
    }

    void ShowGraphics(GraphicsQuality quality)
    {
        if (graphicsValue is not null) graphicsValue.Text = QualityLadder.Name(quality);
    }

    public void ToggleGhost()
    {
        bool on = !BestRuns.GhostOn;
        BestRuns.SetGhostOn(on);
        ShowGhost(on);
    }

    /// <summary>Touch play steers with the on-screen wheel, or with the two arrows; saved, and used from the next drive.</summary>
    public void ToggleSteering()
    {
        bool wheel = !multi.Chosen;
        multi.Choose(wheel);
        ShowSteering(wheel);
    }

    void ShowSteering(bool wheel)
    {
        if (steeringLabel is not null) steeringLabel.Text = wheel ? WheelText : ArrowsText;
        wheelIcon?.SetActive(wheel);
        arrowsIcon?.SetActive(!wheel);
    }

    public void ToggleAway()
    {
        bool on = !AwayPause.On;
        AwayPause.SetOn(on);
        ShowAway(on);
        Log.Write(on ? "Pause in background On" : "Pause in background Off");
    }

    void ShowGhost(bool on)
    {
        if (ghostLabel is not null) ghostLabel.Text = on ? GhostOnText : GhostOffText;
        ghostOnIcon?.SetActive(on);
        ghostOffIcon?.SetActive(!on);
    }

    /// <summary>Auto, then Always, then Never, then Auto again.</summary>
    public void NextTouchControls()
    {
        var mode = OnScreenControls.After(OnScreenControls.Mode);
        OnScreenControls.Mode = mode;
        ShowTouchControls(mode);
        Log.Write(OnScreenControls.Label(mode));
    }

    void ShowTouchControls(OnScreenControlsMode mode)
    {
        if (touchLabel is not null) touchLabel.Text = OnScreenControls.Label(mode);
    }

    /// <summary>The controls page, straight away as this page was.</summary>
    public void OpenControls() => SceneFlow.Direct(SceneNames.Controls);

    void ShowAway(bool on)
    {
        if (awayLabel is not null) awayLabel.Text = on ? AwayOnText : AwayOffText;
        awayOnIcon?.SetActive(on);
        awayOffIcon?.SetActive(!on);
    }

    void ShowCap(FrameCap cap)
    {
        if (frameCapValue is not null) frameCapValue.Text = WindowSettings.CapText(cap);
    }

    /// <summary>Straight back where the player came from: the page loads nothing worth a loading bar.</summary>
    public void Back()
    {
        string to = backTo;
        backTo = SceneNames.Menu;
        SceneFlow.Direct(to);
    }
}
