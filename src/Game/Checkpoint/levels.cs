using System.Globalization;

namespace Game;

/// <summary>
/// The checkpoint mode's list of the game's ten levels: ten immediate-mode buttons "LEVEL 1" to "LEVEL 10" in
/// two rows, laid out in 1280 by 800 reference units. An open level leads through the vehicle selection
/// (<see cref="CheckpointMode.OpenLevel"/>); a locked one is drawn faded with a lock under it and takes no
/// press. A message left by the mode (why a level did not open) shows over the list for a few seconds.
/// </summary>
public sealed class levels : Component
{
    public const int Count = SceneNames.LevelCount;
    public const float MessageSeconds = 4f;
    public const string BackText = "  BACK ", Title = "LEVELS", Locked = "locked";
    public static readonly Vector2 ButtonSize = new(200, 110);

    static readonly string[] texts = MakeTexts();
    /// <summary>The message the next list shows, set by whoever sent the player here.</summary>
    static string? pending;

    public GuiStyle button = new()
    {
        FontSize = 34, Alignment = TextAlign.MiddleCenter, TextColor = Color.White,
        BackgroundColor = new Color(0.2f, 0.45f, 0.16f, 0.95f),
        Hover = new GuiStyleState { BackgroundColor = new Color(0.3f, 0.6f, 0.22f, 1f) },
        Active = new GuiStyleState { BackgroundColor = new Color(0.14f, 0.32f, 0.1f, 1f) },
    };
    public GuiStyle title = new() { FontSize = 72, Alignment = TextAlign.MiddleCenter, TextColor = new Color(1f, 0.85f, 0.3f) };
    public GuiStyle note = new() { FontSize = 26, Alignment = TextAlign.UpperCenter, TextColor = new Color(1f, 0.85f, 0.45f) };
    public GuiStyle panel = new() { BackgroundColor = new Color(0.08f, 0.16f, 0.07f, 0.82f) };
    readonly GuiStyle titleShadow = new() { FontSize = 72, Alignment = TextAlign.MiddleCenter, TextColor = new Color(0.16f, 0.09f, 0.02f, 0.85f) };
    public GuiStyle banner = new() { FontSize = 30, Alignment = TextAlign.MiddleCenter, TextColor = Color.White, BackgroundColor = new Color(0.55f, 0.16f, 0.1f, 0.92f) };

    /// <summary>What the list says now, and until when (scene time).</summary>
    public string? message;
    public float messageUntil;
    /// <summary>Which levels were open when the list was shown (index 1 to 10); a press asks the store again.</summary>
    public readonly bool[] open = new bool[Count + 1];

    /// <summary>"LEVEL 1" to "LEVEL 10".</summary>
    public static string LevelText(int level) => level >= 1 && level <= Count ? texts[level - 1] : "LEVEL " + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>Says <paramref name="text"/> on the next list shown.</summary>
    public static void Tell(string text)
    {
        pending = text;
        Log.Write("Notice: " + text);
    }

    /// <summary>The rectangle of level <paramref name="level"/>'s button in reference units: five a row, two rows.</summary>
    public static Rect ButtonRect(int level)
    {
        int i = level - 1, col = i % 5, row = i / 5;
        return new Rect(115 + col * 220, 250 + row * 190, ButtonSize.X, ButtonSize.Y);
    }

    public static Rect BackRect => new(540, 660, 200, 80);

    public override void Start()
    {
        for (int level = 1; level <= Count; level++) open[level] = SavedKeys.IsLevelOpen(level);
        if (pending is null) return;
        message = pending;
        messageUntil = Time.SinceSceneLoad + MessageSeconds;
        pending = null;
    }

    public override void OnGUI()
    {
        ScaleController.setGUIScale();
        titleShadow.FontSize = title.FontSize;
        GUI.Label(new Rect(5, 95, 1280, 100), Title, titleShadow);
        GUI.Label(new Rect(0, 90, 1280, 100), Title, title);
        GUI.Box(new Rect(90, 225, 1100, 405), "", panel);
        if (message is not null && Time.SinceSceneLoad < messageUntil)
            GUI.Box(new Rect(240, 175, 800, 56), message, banner);
        for (int level = 1; level <= Count; level++)
        {
            var r = ButtonRect(level);
            GUI.Enabled = open[level];
            if (GUI.Button(r, texts[level - 1], button)) CheckpointMode.OpenLevel(level);
            GUI.Enabled = true;
            if (!open[level]) GUI.Label(new Rect(r.X, r.Y + r.Height + 6, r.Width, 36), Locked, note);
        }
        if (GUI.Button(BackRect, BackText, button)) SceneLoader.Load(CheckpointMode.Home);
    }

    static string[] MakeTexts()
    {
        var t = new string[Count];
        for (int i = 0; i < Count; i++) t[i] = "LEVEL " + (i + 1).ToString(CultureInfo.InvariantCulture);
        return t;
    }

    internal static void ResetClassWide() => pending = null;
}
