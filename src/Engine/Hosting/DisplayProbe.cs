using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Whether a window can open here. The window library, asked for a window where there is no display, crashes
/// the whole process instead of failing, so the question is put to the display first, and a display that takes
/// the connection but never answers (a stopped server) gets <see cref="Patience"/> to answer instead of for ever.
/// The probe keeps its connection until it is disposed: a display server may reset when its last client leaves,
/// and a window opened during the reset fails. Main thread only.
/// </summary>
public sealed class DisplayProbe : IDisposable
{
    IntPtr connection;

    DisplayProbe(string? problem, IntPtr connection)
    {
        Problem = problem;
        this.connection = connection;
    }

    /// <summary>One line saying why no window can open, or null when, as far as can be told, one can.</summary>
    public string? Problem { get; }

    /// <summary>How long a display has to answer. A working one answers at once, a busy machine's in well under this.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);

    /// <summary>Asks the display; keep the result until the window is open.</summary>
    public static DisplayProbe Connect()
    {
        // Elsewhere the system always has a desktop to open a window on.
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return new DisplayProbe(null, IntPtr.Zero);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrWhiteSpace(display)) return new DisplayProbe(NoDisplay, IntPtr.Zero);
        // The library waits for the display's answer with no deadline of its own, so it asks on a thread of its
        // own; one still waiting when the time is up is left behind, and ends with the process.
        var asked = new TaskCompletionSource<IntPtr>(TaskCreationOptions.RunContinuationsAsynchronously);
        void Ask()
        {
            try { asked.TrySetResult(XOpenDisplay(IntPtr.Zero)); }
            catch (Exception e) { asked.TrySetException(e); }
        }
        var asker = new Thread(Ask) { IsBackground = true, Name = "display probe" };
        asker.Start();
        IntPtr connection;
        try
        {
            if (!asked.Task.Wait(Patience)) return new DisplayProbe(NotAnswering(display), IntPtr.Zero);
            connection = asked.Task.Result;
        }
        // Without the library there is no asking; the window library needs it too and will say so.
        catch (AggregateException e) when (e.InnerException is DllNotFoundException or EntryPointNotFoundException) { return new DisplayProbe(null, IntPtr.Zero); }
        return connection == IntPtr.Zero ? new DisplayProbe(NotAnswering(display), IntPtr.Zero) : new DisplayProbe(null, connection);
    }

    internal const string NoDisplay = "There is no display to open the game's window on (DISPLAY is not set); --headless runs the game without one.";

    internal static string NotAnswering(string display) =>
        $"The display \"{Printable.Shorten(display)}\" does not answer, so the game's window cannot open; --headless runs the game without one.";

    // The window library talks to the display through the same library.
    const string X11 = "libX11.so.6";

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);

    public void Dispose()
    {
        if (connection == IntPtr.Zero) return;
        XCloseDisplay(connection);
        connection = IntPtr.Zero;
    }
}
