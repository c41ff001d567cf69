namespace Game;

/// <summary>
/// The settings page: the sound switch (a <see cref="SoundOnOffCanvas"/> on the page), full screen on or off,
/// the ghost of the best run on or off, the touch steering (the wheel or the arrows), and back to the screen it
/// was opened from. The choices are saved; full screen is applied again at the next start, the ghost and the
/// steering at the next drive.
/// </summary>
public class SettingsPage : Component
{
    /// <summary>Saved int: 1 full screen, 0 (or absent) in a window.</summary>
    public const string FullScreenKey = "FullScreen";
    public const string FullScreenOnText = "Full screen: On", FullScreenOffText = "Full screen: Off";
    public const string GhostOnText = "Best-run ghost: On", GhostOffText = "Best-run ghost: Off";
    public const string WheelText = "Steering: Wheel", ArrowsText = "Steering: Arrows";

    static bool displayApplied;

    /// <summary>Where Back leads: the scene the page was opened from (the main menu unless another says so).</summary>
    public static string backTo = SceneNames.Menu;

    /// <summary>The label of the full-screen switch; it shows the mode the display is in.</summary>
    public UiText? fullScreenLabel;
    public GameObject? fullScreenOnIcon, fullScreenOffIcon;
    /// <summary>The label of the ghost switch and its two pictures.</summary>
    public UiText? ghostLabel;
    public GameObject? ghostOnIcon, ghostOffIcon;
    /// <summary>The label of the touch steering switch (the wheel or the two arrows) and its two pictures.</summary>
    public UiText? steeringLabel;
    public GameObject? wheelIcon, arrowsIcon;

    bool shown, shownOn;

    /// <summary>Puts the display in the saved mode, once per run, so a later change by key is not undone.</summary>
    public static void ApplySavedDisplayOnce()
    {
        if (displayApplied) return;
        displayApplied = true;
        if (KeyValueStore.HasKey(FullScreenKey)) Display.FullScreen = SavedKeys.ReadInt(FullScreenKey) == 1;
    }

    public override void Awake() => ApplySavedDisplayOnce();

    public override void Start()
    {
        ShowGhost(BestRuns.GhostOn);
        ShowSteering(multi.Chosen);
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

    public override void Update()
    {
        bool on = Display.FullScreen;
        if (shown && on == shownOn) return;
        shown = true;
        shownOn = on;
        if (fullScreenLabel is not null) fullScreenLabel.Text = on ? FullScreenOnText : FullScreenOffText;
        fullScreenOnIcon?.SetActive(on);
        fullScreenOffIcon?.SetActive(!on);
    }

    public void ToggleFullScreen() => SetFullScreen(!Display.FullScreen);

    public void SetFullScreen(bool on)
    {
        Display.FullScreen = on;
        KeyValueStore.SetInt(FullScreenKey, on ? 1 : 0);
        Log.Write(on ? "FullScreen On" : "FullScreen Off");
    }

    public void ToggleGhost()
    {
        bool on = !BestRuns.GhostOn;
        BestRuns.SetGhostOn(on);
        ShowGhost(on);
    }

    void ShowGhost(bool on)
    {
        if (ghostLabel is not null) ghostLabel.Text = on ? GhostOnText : GhostOffText;
        ghostOnIcon?.SetActive(on);
        ghostOffIcon?.SetActive(!on);
    }

    /// <summary>Straight back where the player came from: the page loads nothing worth a loading bar.</summary>
    public void Back()
    {
        string to = backTo;
        backTo = SceneNames.Menu;
        SceneFlow.Direct(to);
    }

    internal static void ResetClassWide()
    {
        displayApplied = false;
        backTo = SceneNames.Menu;
    }
}
