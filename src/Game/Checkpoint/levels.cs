using System.Globalization;

namespace Game;

/// <summary>
/// The checkpoint mode's list of the game's levels: an immediate-mode button "LEVEL 1" and on for each, in two
/// rows on a panel, laid out in 1280 by 800 reference units. An open level leads through the vehicle
/// selection (<see cref="CheckpointMode.OpenLevel"/>); a locked one is drawn grey with a padlock and "locked"
/// under it, and a press on it says which level opens it. A message left by the mode (why a level did not
/// open) shows over the list for a few seconds.
/// </summary>
public sealed class levels : Component
{
    public static int Count => Catalog.Levels;
    public const float MessageSeconds = 4f;
    public const string BackText = "  BACK ", Title = "LEVELS", Locked = "locked";
    public static readonly Vector2 ButtonSize = new(200, 110);

    static string[] texts = [];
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
    /// <summary>A locked level's button; it still takes a press, to say why it is shut.</summary>
    public GuiStyle locked = new()
    {
        FontSize = 34, Alignment = TextAlign.MiddleCenter, TextColor = new Color(0.85f, 0.85f, 0.8f),
        BackgroundColor = new Color(0.3f, 0.32f, 0.28f, 0.85f),
    };
    /// <summary>Drawn in a locked button's corner; optional.</summary>
    public Texture2D? lockIcon;

    /// <summary>What the list says now, and until when (scene time).</summary>
    public string? message;
    public float messageUntil;
    /// <summary>Which levels were open when the list was shown (index 1 and on); a press asks the store again.</summary>
    public readonly bool[] open = new bool[Count + 1];

    /// <summary>"LEVEL 1" and on.</summary>
    public static string LevelText(int level) => level >= 1 && level <= Texts.Length ? Texts[level - 1] : "LEVEL " + level.ToString(CultureInfo.InvariantCulture);

    // Made once for the content's levels: the list draws them every frame.
    static string[] Texts => texts.Length == Count ? texts : texts = MakeTexts();

    /// <summary>Says <paramref name="text"/> on the next list shown.</summary>
    public static void Tell(string text)
    {
        pending = text;
        Log.Write("Notice: " + text);
    }

    public const float ColumnStep = 220, RowStep = 190;
    /// <summary>The panel the grid stands on, with a margin on every side of it.</summary>
    public static readonly Rect PanelRect = new(70, 232, 1140, 404);
    public static readonly Rect TitleRect = new(0, 70, 1280, 100);
    public static readonly Rect BannerRect = new(240, 172, 800, 52);

    /// <summary>
    /// The rectangle of level <paramref name="level"/>'s button in reference units: two rows, as many columns as the
    /// levels need, centred on the panel; past ten levels the buttons narrow so the rows stay on it.
    /// </summary>
    public static Rect ButtonRect(int level)
    {
        int columns = Math.Max(1, (Count + 1) / 2), i = level - 1, col = i % columns, row = i / columns;
        float gap = ColumnStep - ButtonSize.X, step = MathF.Min(ColumnStep, (PanelRect.Width - 2 * PanelMargin + gap) / columns);
        float width = step - gap, left = 640 - (columns * step - gap) / 2;
        return new Rect(left + col * step, PanelRect.Y + PanelMargin + row * RowStep, width, ButtonSize.Y);
    }

    const float PanelMargin = 24;

    public static Rect BackRect => new(540, 660, 200, 80);

    /// <summary>What a press on a locked level says.</summary>
    public static string LockedText(int level) => LevelText(level) + " is locked: " + ShortNotice.LockedLevel(level).ToLowerInvariant();

    public override void Start()
    {
        for (int level = 1; level < open.Length; level++) open[level] = SavedKeys.IsLevelOpen(level);
        if (pending is null) return;
        message = pending;
        messageUntil = Time.SinceSceneLoad + MessageSeconds;
        pending = null;
    }

    public override void OnGUI()
    {
        ScaleController.setGUIScale();
        titleShadow.FontSize = title.FontSize;
        GUI.Label(new Rect(TitleRect.X + 5, TitleRect.Y + 5, TitleRect.Width, TitleRect.Height), Title, titleShadow);
        GUI.Label(TitleRect, Title, title);
        GUI.Box(PanelRect, "", panel);
        if (message is not null && Time.SinceSceneLoad < messageUntil)
            GUI.Box(BannerRect, message, banner);
        for (int level = 1; level < open.Length; level++)
        {
            var r = ButtonRect(level);
            if (GUI.Button(r, LevelText(level), open[level] ? button : locked))
            {
                if (open[level]) CheckpointMode.OpenLevel(level);
                else Say(LockedText(level));
            }
            if (open[level]) continue;
            if (lockIcon is not null) GUI.DrawTexture(new Rect(r.X + r.Width - 34, r.Y - 10, 40, 40), lockIcon, ScaleMode.ScaleToFit);
            GUI.Label(new Rect(r.X, r.Y + r.Height + 6, r.Width, 36), Locked, note);
        }
        if (backStyle is null || backStyleOf != button) (backStyle, backStyleOf) = (SpacedText.Evened(button, BackText), button);
        if (GUI.Button(BackRect, BackText, backStyle)) SceneLoader.Load(CheckpointMode.Home);
    }

    GuiStyle? backStyle, backStyleOf;

    /// <summary>Shows <paramref name="text"/> over the list for <see cref="MessageSeconds"/>.</summary>
    public void Say(string text)
    {
        Log.Write("Notice: " + text);
        message = text;
        messageUntil = Time.SinceSceneLoad + MessageSeconds;
    }

    static string[] MakeTexts()
    {
        var t = new string[Count];
        for (int i = 0; i < Count; i++) t[i] = "LEVEL " + (i + 1).ToString(CultureInfo.InvariantCulture);
        return t;
    }
}
