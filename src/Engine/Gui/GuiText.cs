namespace Engine;

/// <summary>Widths of characters at a text size, in pixels.</summary>
internal interface ITextMetrics
{
    /// <summary>How far the pen moves after the character, spacing excluded.</summary>
    float Advance(char c, float size);
    /// <summary>Extra space between two characters.</summary>
    float Spacing(float size);
    float LineHeight(float size);
}

/// <summary>
/// The metric used while no font is loaded (always, without a window): a fixed width per class of character
/// as a share of the text size, close to a common sans-serif face. Deterministic, so headless layout is repeatable.
/// </summary>
internal sealed class ApproximateMetrics : ITextMetrics
{
    public static readonly ApproximateMetrics Instance = new();

    public float Advance(char c, float size) => Share(c) * size;
    public float Spacing(float size) => 0;
    public float LineHeight(float size) => size * 1.2f;

    static float Share(char c)
    {
        switch (c)
        {
            case ' ': return 0.3f;
            case 'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '|' or '!' or '`': return 0.28f;
            case 'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' or '{' or '}' or '-': return 0.38f;
            case 'm' or 'w' or 'M' or 'W' or '@' or '%': return 0.85f;
            case '\r' or '\n': return 0;
        }
        if (c is >= 'A' and <= 'Z') return 0.66f;
        if (c is >= '0' and <= '9') return 0.6f;
        return 0.55f;
    }
}

/// <summary>One line of laid-out text: a slice of the string and its width.</summary>
internal struct TextLine
{
    public int Start, Length;
    public float Width;
}

/// <summary>Line breaking and measuring, shared by the headless layout and the painter, allocating nothing.</summary>
internal static class TextLayout
{
    /// <summary>
    /// Splits <paramref name="text"/> into lines at line breaks and, when a line would pass
    /// <paramref name="maxWidth"/>, at its last space (or, for a word longer than the width, inside the word).
    /// Trailing spaces do not count towards a line's width.
    /// </summary>
    public static void Break(string text, float size, float maxWidth, ITextMetrics m, List<TextLine> lines)
    {
        lines.Clear();
        int n = text.Length;
        if (n == 0) return;
        float spacing = m.Spacing(size);
        int lineStart = 0, lastSpace = -1;
        float width = 0;
        int i = 0;
        while (i < n)
        {
            char c = text[i];
            if (c == '\n')
            {
                Emit(text, lineStart, i - lineStart, size, m, lines);
                lineStart = i + 1; lastSpace = -1; width = 0; i++;
                continue;
            }
            float w = width + (i > lineStart ? spacing : 0) + m.Advance(c, size);
            if (w > maxWidth && i > lineStart && c != ' ')
            {
                if (lastSpace >= lineStart)
                {
                    Emit(text, lineStart, lastSpace - lineStart, size, m, lines);
                    lineStart = lastSpace + 1;
                }
                else
                {
                    Emit(text, lineStart, i - lineStart, size, m, lines);
                    lineStart = i;
                }
                lastSpace = -1;
                width = Width(text, lineStart, i - lineStart, size, m);
                continue;
            }
            if (c == ' ') lastSpace = i;
            width = w;
            i++;
        }
        Emit(text, lineStart, n - lineStart, size, m, lines);
    }

    static void Emit(string text, int start, int length, float size, ITextMetrics m, List<TextLine> lines)
    {
        while (length > 0 && text[start + length - 1] is ' ' or '\r') length--;
        lines.Add(new TextLine { Start = start, Length = length, Width = Width(text, start, length, size, m) });
    }

    public static float Width(string text, int start, int length, float size, ITextMetrics m)
    {
        if (length <= 0) return 0;
        float spacing = m.Spacing(size), w = 0;
        for (int i = start; i < start + length; i++) w += m.Advance(text[i], size);
        return w + spacing * (length - 1);
    }

    [ThreadStatic] static List<TextLine>? scratch;
    internal static List<TextLine> Scratch => scratch ??= new List<TextLine>(8);

    /// <summary>Widest line and total height.</summary>
    public static Vector2 Measure(string text, float size, float maxWidth, ITextMetrics m)
    {
        var lines = Scratch;
        Break(text, size, maxWidth, m, lines);
        float w = 0;
        for (int i = 0; i < lines.Count; i++) w = MathF.Max(w, lines[i].Width);
        return new Vector2(w, lines.Count * m.LineHeight(size));
    }
}

/// <summary>Text measuring with the font the window has loaded, or the approximate metric without one.</summary>
public static class GuiText
{
    internal static ITextMetrics MetricsFor(float size) =>
        Runtime.HasCurrent ? Runtime.Current.Gui.MetricsFor(size) : ApproximateMetrics.Instance;

    /// <summary>Size in pixels of a text on one line per line break.</summary>
    public static Vector2 Measure(string text, float fontSize) =>
        TextLayout.Measure(text ?? "", fontSize, float.PositiveInfinity, MetricsFor(fontSize));

    /// <summary>Height in pixels of a text wrapped to a width.</summary>
    public static float MeasureHeight(string text, float fontSize, float maxWidth) =>
        TextLayout.Measure(text ?? "", fontSize, maxWidth, MetricsFor(fontSize)).Y;
}
