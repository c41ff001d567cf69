namespace Engine;

/// <summary>
/// How an immediate-mode control looks: text size, colour and placement, and its background.
/// The background colour (when not fully transparent) fills the rectangle first, then the background texture
/// is stretched over it. Styles are ordinary objects: make one, keep it in a field, reuse it every frame.
/// </summary>
public sealed class GuiStyle
{
    /// <summary>The text size a style with <see cref="FontSize"/> 0 uses, in pixels.</summary>
    public const int DefaultFontSize = 16;

    public GuiStyle() { }

    /// <summary>A copy of another style (its hover and active states are copied too).</summary>
    public GuiStyle(GuiStyle other)
    {
        FontSize = other.FontSize;
        TextColor = other.TextColor;
        Alignment = other.Alignment;
        Background = other.Background;
        BackgroundColor = other.BackgroundColor;
        WordWrap = other.WordWrap;
        Padding = other.Padding;
        Hover = other.Hover is null ? null : new GuiStyleState(other.Hover);
        Active = other.Active is null ? null : new GuiStyleState(other.Active);
    }

    /// <summary>Text height in pixels before the GUI matrix; 0 means <see cref="DefaultFontSize"/>.</summary>
    public int FontSize { get; set; }
    public Color TextColor { get; set; } = Color.White;
    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;
    public Texture2D? Background { get; set; }
    public Color BackgroundColor { get; set; } = Color.Clear;
    /// <summary>Break lines at spaces to stay inside the rectangle's width.</summary>
    public bool WordWrap { get; set; }
    /// <summary>Space between the rectangle's edges and its text or image.</summary>
    public RectOffset Padding { get; set; }
    /// <summary>What changes while the pointer is over a button (mouse only; a finger has no hover).</summary>
    public GuiStyleState? Hover { get; set; }
    /// <summary>What changes while a button is held down.</summary>
    public GuiStyleState? Active { get; set; }

    internal int EffectiveFontSize => FontSize > 0 ? FontSize : DefaultFontSize;

    /// <summary>Size the text needs in this style, padding included, on one line per line break.</summary>
    public Vector2 CalcSize(string text)
    {
        var size = GuiText.Measure(text, EffectiveFontSize);
        return new Vector2(size.X + Padding.Horizontal, size.Y + Padding.Vertical);
    }

    /// <summary>Height the text needs when wrapped (if this style wraps) to a given width, padding included.</summary>
    public float CalcHeight(string text, float width)
    {
        float inner = MathF.Max(0, width - Padding.Horizontal);
        return GuiText.MeasureHeight(text, EffectiveFontSize, WordWrap ? inner : float.PositiveInfinity) + Padding.Vertical;
    }
}

/// <summary>Overrides of a style in one state of a control; a null value keeps the style's own.</summary>
public sealed class GuiStyleState
{
    public GuiStyleState() { }
    public GuiStyleState(GuiStyleState other)
    {
        TextColor = other.TextColor;
        Background = other.Background;
        BackgroundColor = other.BackgroundColor;
    }

    public Color? TextColor { get; set; }
    public Texture2D? Background { get; set; }
    public Color? BackgroundColor { get; set; }
}

/// <summary>The styles the GUI calls use when given none. Each runtime has its own, so a game may restyle it.</summary>
public sealed class GuiSkin
{
    public GuiStyle Label { get; set; } = new() { WordWrap = true };

    public GuiStyle Button { get; set; } = new()
    {
        Alignment = TextAlign.MiddleCenter,
        BackgroundColor = new Color(0.25f, 0.25f, 0.28f, 0.9f),
        Padding = new RectOffset(4),
        Hover = new GuiStyleState { BackgroundColor = new Color(0.35f, 0.35f, 0.4f, 0.95f) },
        Active = new GuiStyleState { BackgroundColor = new Color(0.15f, 0.15f, 0.17f, 0.95f) },
    };

    public GuiStyle Box { get; set; } = new()
    {
        Alignment = TextAlign.UpperCenter,
        BackgroundColor = new Color(0, 0, 0, 0.6f),
        Padding = new RectOffset(4),
    };
}
