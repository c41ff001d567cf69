using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whether a window can open here. The window library, asked for a window where there is no display, crashes
/// the whole process instead of failing, so the question is put to the display first.
/// </summary>
public static class DisplayProbe
{
    /// <summary>One line saying why no window can open, or null when, as far as can be told, one can.</summary>
    public static string? Problem() =>
        Problem(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD(), Environment.GetEnvironmentVariable("DISPLAY"), XServerAnswers);

    /// <summary>The same question with its answers given. <paramref name="answers"/> says whether the X server of a
    /// display accepts a connection, or null when that cannot be asked.</summary>
    internal static string? Problem(bool usesX, string? display, Func<bool?> answers)
    {
        // Elsewhere the system always has a desktop to open a window on.
        if (!usesX) return null;
        if (string.IsNullOrWhiteSpace(display))
            return "There is no display to open the game's window on (DISPLAY is not set); --headless runs the game without one.";
        if (answers() == false)
            return $"The display \"{display}\" does not answer, so the game's window cannot open; --headless runs the game without one.";
        return null;
    }

    // The window library talks to the display through the same library.
    const string X11 = "libX11.so.6";

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);

    static bool? XServerAnswers()
    {
        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }
}
