namespace Game;

/// <summary>
/// Button texts that carry spaces at their ends are centred whole, spaces and all, so their letters sit off
/// centre. A copy of the style with its padding evened out puts the letters back in the middle.
/// </summary>
public static class SpacedText
{
    public static GuiStyle Evened(GuiStyle style, string text)
    {
        float size = style.FontSize > 0 ? style.FontSize : GuiStyle.DefaultFontSize;
        float whole = GuiText.Measure(text, size).X, upToEnd = GuiText.Measure(text.TrimEnd(), size).X;
        float lead = upToEnd - GuiText.Measure(text.Trim(), size).X, trail = whole - upToEnd;
        int shift = (int)MathF.Round((trail - lead) / 2);
        var p = style.Padding;
        return new GuiStyle(style) { Padding = new RectOffset(p.Left + shift, p.Right - shift, p.Top, p.Bottom) };
    }
}
