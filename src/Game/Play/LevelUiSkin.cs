namespace Game;

/// <summary>One kind of button's colours: at rest, under the pointer, pressed, and its text.</summary>
public readonly record struct ButtonTone(Color Face, Color Highlight, Color Pressed, Color Text);

/// <summary>What a level button does, which picks its tone: going on (next, retry, resume) or anything else.</summary>
public enum ButtonRole { Plain, Go }

/// <summary>
/// What the level's screens are painted with. The game only lays the screens out; the pictures come from the
/// content that registers the levels, so they can match its menus. <see cref="Flat"/> (no pictures) draws
/// plain coloured rectangles.
/// </summary>
public sealed record LevelUiSkin
{
    public static readonly LevelUiSkin Flat = new();

    public ButtonTone Plain { get; init; } = new(LevelUiStyle.ButtonFace, LevelUiStyle.ButtonHighlight, LevelUiStyle.ButtonPressed, LevelUiStyle.ButtonText);
    public ButtonTone Go { get; init; } = new(LevelUiStyle.ButtonFace, LevelUiStyle.ButtonHighlight, LevelUiStyle.ButtonPressed, LevelUiStyle.ButtonText);
    /// <summary>A white face tinted by the tone, for wide buttons.</summary>
    public Texture2D? ButtonFace { get; init; }
    /// <summary>A white face tinted by the tone, for square buttons (the pause button).</summary>
    public Texture2D? RoundFace { get; init; }
    public Texture2D? PauseIcon { get; init; }

    public Color Panel { get; init; } = LevelUiStyle.Panel;
    public Color PanelEdge { get; init; } = LevelUiStyle.PanelEdge;
    /// <summary>A white rounded face for a panel of the given size in reference units (so its corners stay round); null for a plain one.</summary>
    public Func<Vector2, Texture2D>? PanelFace { get; init; }
    /// <summary>The board the panel's title stands on; null for none.</summary>
    public Texture2D? TitleBoard { get; init; }
    public Color TitleBoardTint { get; init; } = Color.White;
    /// <summary>The board under the level-failed title.</summary>
    public Color FailedBoardTint { get; init; } = Color.White;
    /// <summary>The board's rim, painted with <see cref="PanelFace"/>.</summary>
    public Color TitleBoardEdge { get; init; } = new(0.30f, 0.17f, 0.06f);

    public Color Title { get; init; } = LevelUiStyle.Title;
    public Color FailedTitle { get; init; } = new(1f, 0.45f, 0.35f);
    public Color Text { get; init; } = LevelUiStyle.Text;
    /// <summary>How far titles and heads-up figures cast their shadow, in reference units; zero for none.</summary>
    public float TextShadow { get; init; }
    public Color Shadow { get; init; } = new(0.16f, 0.09f, 0.02f, 0.85f);

    public Color HudChip { get; init; } = LevelUiStyle.HudChip;
    public Texture2D? ChipFace { get; init; }
    public Color GoodsText { get; init; } = LevelUiStyle.Text;
    public Color TimerText { get; init; } = Color.White;
    public Texture2D? GoodsIcon { get; init; }
    public Texture2D? ClockIcon { get; init; }
    /// <summary>Each medal's picture, for the level-complete screen; null shows the medal by name alone.</summary>
    public Func<Medal, Texture2D>? MedalArt { get; init; }

    public ButtonTone Tone(ButtonRole role) => role == ButtonRole.Go ? Go : Plain;
}
