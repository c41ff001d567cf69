using System.Diagnostics;
using RL = Raylib_cs;

namespace Engine;

/// <summary>Finds a TrueType font on the system: fontconfig first, then the usual font folders.</summary>
internal static class FontFinder
{
    static readonly string[] Preferred =
    {
        "DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "Ubuntu-R.ttf",
        "FreeSans.ttf", "Arial.ttf", "arial.ttf", "segoeui.ttf", "Helvetica.ttf",
    };

    public static string? Find()
    {
        var viaFontconfig = AskFontconfig();
        if (viaFontconfig is not null) return viaFontconfig;
        return Scan();
    }

    static bool Loadable(string path) =>
        File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));

    static string? AskFontconfig()
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add("sans-serif");
            using var p = Process.Start(start);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { try { p.Kill(); } catch (InvalidOperationException) { } return null; }
            return p.ExitCode == 0 && Loadable(output) ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig on this system
        }
    }

    static string? Scan()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string[] roots =
        {
            "/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(home, ".local/share/fonts"), Path.Combine(home, ".fonts"),
            "/System/Library/Fonts", "/Library/Fonts", Environment.GetFolderPath(Environment.SpecialFolder.Fonts),
        };
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MatchCasing = MatchCasing.CaseInsensitive };
        string? first = null;
        foreach (var root in roots)
        {
            if (string.IsNullOrEmpty(root) || !Directory.Exists(root)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFiles(root, "*.ttf", options))
                {
                    var name = Path.GetFileName(file);
                    foreach (var want in Preferred) if (string.Equals(name, want, StringComparison.OrdinalIgnoreCase)) return file;
                    first ??= file;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return first;
    }
}

/// <summary>Widths from a font the window loaded, cached per character for the Latin range.</summary>
internal sealed unsafe class RaylibFontMetrics : ITextMetrics
{
    readonly RL.Font font;
    readonly float[] advances = new float[256];
    readonly bool builtIn;

    public RaylibFontMetrics(RL.Font font, bool builtIn)
    {
        this.font = font;
        this.builtIn = builtIn;
        for (int c = 0; c < advances.Length; c++) advances[c] = Lookup(c);
    }

    public RL.Font Font => font;
    public int BaseSize => font.BaseSize;

    float Lookup(int codepoint)
    {
        if (font.GlyphCount <= 0 || font.Glyphs == null) return 0;
        int index = RL.Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        return glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
    }

    public float Advance(char c, float size)
    {
        if (c is '\n' or '\r') return 0;
        float atBase = c < advances.Length ? advances[c] : Lookup(c);
        return atBase * size / font.BaseSize;
    }

    // The built-in bitmap font is drawn with a gap of a tenth of the size, as Raylib's own text calls do.
    public float Spacing(float size) => builtIn ? size / 10f : 0;
    public float LineHeight(float size) => size * 1.2f;
}

/// <summary>
/// The GUI's fonts, loaded on the first paint: the system's TrueType font at a few sizes (text picks the
/// nearest one at or above its size and scales it), or Raylib's built-in font when none is found.
/// Window thread only.
/// </summary>
internal sealed class GuiFonts
{
    static readonly int[] Sizes = { 16, 32, 64 };
    readonly List<RaylibFontMetrics> loaded = new();
    RaylibFontMetrics? fallback;

    public bool Loaded { get; private set; }

    public void Load(string? path, GameLog log)
    {
        if (Loaded) return;
        Loaded = true;
        if (path is not null)
        {
            // Latin-1: enough for the game's labels and the odd accented name.
            var codepoints = new int[224];
            for (int i = 0; i < codepoints.Length; i++) codepoints[i] = 32 + i;
            foreach (var size in Sizes)
            {
                var f = RL.Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
                if (!RL.Raylib.IsFontValid(f) || f.GlyphCount == 0) continue;
                RL.Raylib.SetTextureFilter(f.Texture, RL.TextureFilter.Bilinear);
                loaded.Add(new RaylibFontMetrics(f, builtIn: false));
            }
            if (loaded.Count > 0) log.Write($"GUI font: {path}");
            else log.Write($"GUI font {path} could not be loaded; using the built-in font.");
        }
        else log.Write("No TrueType font was found for the GUI; using the built-in font.");
        fallback = new RaylibFontMetrics(RL.Raylib.GetFontDefault(), builtIn: true);
    }

    public RaylibFontMetrics? For(float size)
    {
        if (!Loaded) return null;
        if (loaded.Count == 0) return fallback;
        for (int i = 0; i < loaded.Count; i++) if (loaded[i].BaseSize >= size) return loaded[i];
        return loaded[^1];
    }
}
