namespace Game;

/// <summary>When the on-screen driving controls show: while the mouse or a finger was used last, always, or never.</summary>
public enum OnScreenControlsMode { Auto, Always, Never }

/// <summary>
/// The player's choice of when the on-screen driving controls show (the arrows or the steering wheel, the pedals,
/// and in a level the lever and the VIEW button), saved as "TouchControls" ("Auto", "Always" or "Never"; absent is
/// Auto). In Auto they fade out while the keyboard or a pad drives and come back at the first touch or move of the
/// mouse; a touch on a faded pedal still works. Sits on the controls' root: every canvas below it fades, and the
/// steering wheel, which draws itself.
/// </summary>
public sealed class OnScreenControls : Component
{
    public const string Key = "TouchControls";
    /// <summary>Seconds a fade takes.</summary>
    public const float FadeSeconds = 0.35f;

    static bool reportedDamage;

    Canvas[] canvases = [];
    multi? wheel;
    float alpha = -1;

    public static OnScreenControlsMode Mode
    {
        get
        {
            if (!KeyValueStore.HasKey(Key)) return OnScreenControlsMode.Auto;
            var text = KeyValueStore.GetString(Key);
            switch (text)
            {
                case nameof(OnScreenControlsMode.Auto): return OnScreenControlsMode.Auto;
                case nameof(OnScreenControlsMode.Always): return OnScreenControlsMode.Always;
                case nameof(OnScreenControlsMode.Never): return OnScreenControlsMode.Never;
            }
            if (!reportedDamage)
            {
                reportedDamage = true;
                Log.Write($"Saved \"{Key}\" holds \"{(text.Length <= 40 ? text : text[..40] + "...")}\", not Auto, Always or Never; the touch controls follow the last input (Auto).");
            }
            return OnScreenControlsMode.Auto;
        }
        set => KeyValueStore.SetString(Key, value.ToString());
    }

    /// <summary>What the settings page's switch says.</summary>
    public static string Label(OnScreenControlsMode mode) => "Touch controls: " + mode;

    /// <summary>The next choice of the switch: Auto, Always, Never, Auto...</summary>
    public static OnScreenControlsMode After(OnScreenControlsMode mode) => mode switch
    {
        OnScreenControlsMode.Auto => OnScreenControlsMode.Always,
        OnScreenControlsMode.Always => OnScreenControlsMode.Never,
        _ => OnScreenControlsMode.Auto,
    };

    /// <summary>How opaque the controls should be now.</summary>
    public static float Wanted(OnScreenControlsMode mode, InputDevice last) => mode switch
    {
        OnScreenControlsMode.Always => 1,
        OnScreenControlsMode.Never => 0,
        _ => last == InputDevice.Pointer ? 1 : 0,
    };

    public override void Start()
    {
        canvases = GameObject.GetComponentsInChildren<Canvas>(includeInactive: true);
        wheel = GameObject.GetComponentInChildren<multi>(includeInactive: true);
    }

    public override void Update()
    {
        var mode = Mode;
        float want = Wanted(mode, Input.LastDevice);
        // The first frame shows them as they should be, with no fade from nothing.
        alpha = alpha < 0 ? want : MathUtil.MoveTowards(alpha, want, Time.UnscaledDeltaTime / FadeSeconds);
        bool works = mode != OnScreenControlsMode.Never;
        foreach (var c in canvases)
        {
            if (c.IsDestroyed) continue;
            c.Alpha = alpha;
            c.Interactable = works;
        }
        if (Alive(wheel))
        {
            wheel!.opacity = alpha;
            wheel.works = works;
        }
    }
}
