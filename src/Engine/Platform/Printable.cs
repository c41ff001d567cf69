using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Texts that came from outside the program (a saved value, a key, an argument) made safe to show in the log or on a
/// terminal: a line break cannot start a made-up log line and an escape sequence cannot drive the terminal.
/// </summary>
public static class Printable
{
    /// <summary>
    /// <paramref name="text"/> with each control character written out: "\n", "\r", "\t", "\e", else "\xHH" (or
    /// "\uHHHH" past the first 256). Other characters, backslashes included, stay, so escaping twice changes nothing.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        int first = -1;
        for (int i = 0; i < text.Length; i++)
            if (NeedsEscape(text[i])) { first = i; break; }
        if (first < 0) return text;
        var b = new StringBuilder(text.Length + 8);
        b.Append(text, 0, first);
        for (int i = first; i < text.Length; i++)
        {
            char c = text[i];
            if (!NeedsEscape(c)) { b.Append(c); continue; }
            b.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                '\x1b' => "\\e",
                < '\u0100' => "\\x" + ((int)c).ToString("x2", CultureInfo.InvariantCulture),
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }
        return b.ToString();
    }

    /// <summary>An outside text cut to <paramref name="max"/> characters (with its length said) and escaped.</summary>
    public static string Shorten(string? text, int max = 80)
    {
        text ??= "";
        if (text.Length <= max) return Escape(text);
        int cut = char.IsHighSurrogate(text[max - 1]) ? max - 1 : max;
        return $"{Escape(text[..cut])}... ({text.Length.ToString(CultureInfo.InvariantCulture)} characters)";
    }

    // The line and paragraph separators end a line for many viewers, as the control characters do.
    static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029';
}
