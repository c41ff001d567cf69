namespace Engine;

/// <summary>A text label.</summary>
public class UiText : UiElement
{
    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>In reference units; scaled with the canvas.</summary>
    public int FontSize { get; set; } = 24;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool WordWrap { get; set; } = true;
    /// <summary>Where a copy of the text in <see cref="ShadowColor"/> is drawn behind it, in reference units; zero for none.</summary>
    public Vector2 Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.8f);
    /// <summary>The text stands still on purpose (a clock stopped at a level's result): a watch for stuck clocks passes it by.</summary>
    public bool HoldsStill { get; set; }

    internal override void Record(GuiSystem gui, float textScale)
    {
        if (Shadow != Vector2.Zero)
        {
            var r = ScreenRect;
            var back = new Rect(r.X + Shadow.X * textScale, r.Y + Shadow.Y * textScale, r.Width, r.Height);
            gui.RetainedText(back, Text, FontSize * textScale, ShadowColor, Alignment, WordWrap);
        }
        gui.RetainedText(ScreenRect, Text, FontSize * textScale, Color, Alignment, WordWrap);
    }
}
