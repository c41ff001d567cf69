namespace Game;

/// <summary>When the on-screen driving controls show: while the mouse or a finger was used last, always, or never.</summary>
public enum TouchControlsMode { Auto, Always, Never }

/// <summary>
/// The player's choice of when the on-screen pedals, arrows, lever and VIEW button show, saved as "TouchControls"
/// ("Auto", "Always" or "Never"; absent is Auto). In Auto they fade out while the keyboard or a pad drives and
/// come back at the first touch or move of the mouse; a touch on a faded pedal still works.
/// </summary>
public sealed class TouchControls : Component
{
    public const string Key = "TouchControls";
    /// <summary>Seconds a fade takes.</summary>
    public const float FadeSeconds = 0.35f;

    static bool reportedDamage;

    Canvas? canvas;
    float alpha = -1;

    public static TouchControlsMode Mode
    {
        get
        {
            if (!KeyValueStore.HasKey(Key)) return TouchControlsMode.Auto;
            var text = KeyValueStore.GetString(Key);
            switch (text)
            {
                case nameof(TouchControlsMode.Auto): return TouchControlsMode.Auto;
                case nameof(TouchControlsMode.Always): return TouchControlsMode.Always;
                case nameof(TouchControlsMode.Never): return TouchControlsMode.Never;
            }
            if (!reportedDamage)
            {
                reportedDamage = true;
                Log.Write($"Saved \"{Key}\" holds \"{(text.Length <= 40 ? text : text[..40] + "...")}\", not Auto, Always or Never; the touch controls follow the last input (Auto).");
            }
            return TouchControlsMode.Auto;
        }
        set => KeyValueStore.SetString(Key, value.ToString());
    }

    /// <summary>What the settings page's switch says.</summary>
    public static string Label(TouchControlsMode mode) => "Touch controls: " + mode;

    /// <summary>The next choice of the switch: Auto, Always, Never, Auto...</summary>
    public static TouchControlsMode After(TouchControlsMode mode) => mode switch
    {
        TouchControlsMode.Auto => TouchControlsMode.Always,
        TouchControlsMode.Always => TouchControlsMode.Never,
        _ => TouchControlsMode.Auto,
    };

    /// <summary>How opaque the controls should be now.</summary>
    public static float Wanted(TouchControlsMode mode, InputDevice last) => mode switch
    {
        TouchControlsMode.Always => 1,
        TouchControlsMode.Never => 0,
        _ => last == InputDevice.Pointer ? 1 : 0,
    };

    public override void Awake() => canvas = GetComponent<Canvas>();

    public override void Update()
    {
        if (canvas is null) return;
        var mode = Mode;
        float want = Wanted(mode, Input.LastDevice);
        // The first frame shows them as they should be, with no fade from nothing.
        alpha = alpha < 0 ? want : MathUtil.MoveTowards(alpha, want, Time.UnscaledDeltaTime / FadeSeconds);
        canvas.Alpha = alpha;
        canvas.Interactable = mode != TouchControlsMode.Never;
    }

    internal static void ResetClassWide() => reportedDamage = false;
}
