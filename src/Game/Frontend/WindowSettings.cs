using System.Globalization;

namespace Game;

/// <summary>
/// The window's settings: full screen, the window's size and the frame cap, each saved under its own int keys
/// and put into effect at every start before the first scene, whatever scene the run opens in. A size or a cap
/// given on the command line holds for that run instead and is not saved. Full screen is saved however it was
/// switched: the settings page, F11 or Alt+Enter.
/// </summary>
public static class WindowSettings
{
    public static readonly PixelSize DefaultSize = new(1280, 800);
    public const int MinSide = 64, MaxSide = 16384;
    public const int MinCapFps = 30, MaxCapFps = 1000, DefaultCapFps = 60;

    /// <summary>The window sizes offered, smallest first; the page shows those that fit the display.</summary>
    public static readonly PixelSize[] CommonSizes =
    [
        new(800, 600), new(1024, 640), new(1024, 768), new(1280, 720), new(1280, 800), new(1366, 768), new(1440, 900),
        new(1600, 900), new(1680, 1050), new(1920, 1080), new(1920, 1200), new(2560, 1440), new(2560, 1600), new(3840, 2160),
    ];

    /// <summary>The frame caps offered, in the order the page steps through them.</summary>
    public static readonly FrameCap[] CommonCaps =
        [FrameCap.Synced, FrameCap.AtMost(30), FrameCap.AtMost(60), FrameCap.AtMost(120), FrameCap.AtMost(144), FrameCap.None];

    /// <summary>
    /// The sizes that fit a display of <paramref name="monitor"/> (every common one up to 1920x1080 when it is
    /// unknown), with <paramref name="current"/> in its place among them when it is none of them.
    /// </summary>
    public static List<PixelSize> SizesFor(PixelSize monitor, PixelSize current)
    {
        var bound = monitor.IsEmpty ? new PixelSize(1920, 1080) : monitor;
        var sizes = new List<PixelSize>();
        foreach (var s in CommonSizes) if (Fits(s, bound)) sizes.Add(s);
        // A display smaller than every common size still gets one size to choose.
        if (sizes.Count == 0) sizes.Add(bound);
        if (!current.IsEmpty && !sizes.Contains(current))
        {
            int at = sizes.FindIndex(s => Area(s) > Area(current));
            sizes.Insert(at < 0 ? sizes.Count : at, current);
        }
        return sizes;
    }

    /// <summary>The caps offered, with <paramref name="current"/> among them in order of rate when it is none of them.</summary>
    public static List<FrameCap> CapsWith(FrameCap current)
    {
        var caps = new List<FrameCap>(CommonCaps);
        if (!caps.Contains(current))
        {
            int at = caps.FindIndex(c => !c.VSync && (c.Fps == 0 || c.Fps > current.Fps));
            caps.Insert(at < 0 ? caps.Count : at, current);
        }
        return caps;
    }

    static long Area(PixelSize s) => (long)s.Width * s.Height;
    static bool Fits(PixelSize s, PixelSize display) => s.Width <= display.Width && s.Height <= display.Height;

    /// <summary>The cap as the page shows it: "VSync", "60 fps", "No cap".</summary>
    public static string CapText(FrameCap cap) =>
        cap.VSync ? "VSync" : cap.Fps == 0 ? "No cap" : cap.Fps.ToString(CultureInfo.InvariantCulture) + " fps";

    /// <summary>Puts the saved settings into effect; <paramref name="commandLine"/> says which the run keeps from the command line.</summary>
    public static void ApplySaved(StartOverrides commandLine)
    {
        if (!commandLine.WindowSize)
        {
            if ((SavedSize() ?? SmallDisplaySize()) is { } size) Display.WindowSize = size;
            if (SavedFullScreen()) Display.FullScreen = true;
        }
        if (!commandLine.FrameCap) Display.FrameCap = SavedCap();
    }

    /// <summary>Full screen as saved; absent or anything but 1 is a window.</summary>
    public static bool SavedFullScreen() => SavedKeys.ReadInt(SavedKeys.FullScreen) == 1;

    /// <summary>
    /// The saved window size, or null for the default one. A size no window can take is said once and passed
    /// over; one larger than the display opens at the largest offered size that fits, and stays saved for a
    /// display it fits.
    /// </summary>
    public static PixelSize? SavedSize()
    {
        if (!KeyValueStore.HasKey(SavedKeys.WindowWidth) && !KeyValueStore.HasKey(SavedKeys.WindowHeight)) return null;
        var saved = new PixelSize(SavedKeys.ReadInt(SavedKeys.WindowWidth), SavedKeys.ReadInt(SavedKeys.WindowHeight));
        if (saved.Width is < MinSide or > MaxSide || saved.Height is < MinSide or > MaxSide)
        {
            Log.Write($"Saved window size {saved} is not one a window can take (each side {MinSide} to {MaxSide}); the window keeps {DefaultSize}.");
            return null;
        }
        var monitor = Display.MonitorSize;
        if (monitor.IsEmpty || Fits(saved, monitor)) return saved;
        var fitting = SizesFor(monitor, PixelSize.Empty);
        var chosen = fitting.Contains(DefaultSize) ? DefaultSize : fitting[^1];
        Log.Write($"Saved window size {saved} is larger than the display ({monitor}); the window opens at {chosen}.");
        return chosen;
    }

    /// <summary>
    /// With no size saved, on a display the usual window does not fit: the largest offered size smaller than the
    /// display each way, leaving room for the window's frame (the display's own size when none is), said once and
    /// not saved. Null where the usual size fits or the display cannot be told.
    /// </summary>
    static PixelSize? SmallDisplaySize()
    {
        var monitor = Display.MonitorSize;
        if (monitor.IsEmpty || Fits(DefaultSize, monitor)) return null;
        var fitting = SizesFor(monitor, PixelSize.Empty);
        var roomy = fitting.FindLast(s => s.Width < monitor.Width && s.Height < monitor.Height);
        var chosen = roomy.IsEmpty ? fitting[^1] : roomy;
        Log.Write($"The display ({monitor}) is smaller than the usual window of {DefaultSize}; the window opens at {chosen}.");
        return chosen;
    }

    /// <summary>The saved cap: vsync when never set; a value the page never saves is said once and counts as vsync.</summary>
    public static FrameCap SavedCap()
    {
        if (!KeyValueStore.HasKey(SavedKeys.VSync) || SavedKeys.ReadInt(SavedKeys.VSync) == 1) return FrameCap.Synced;
        int vsync = SavedKeys.ReadInt(SavedKeys.VSync);
        int fps = KeyValueStore.HasKey(SavedKeys.FrameCap) ? SavedKeys.ReadInt(SavedKeys.FrameCap) : DefaultCapFps;
        if (vsync == 0 && (fps == 0 || fps is >= MinCapFps and <= MaxCapFps)) return FrameCap.AtMost(fps);
        Log.Write($"Saved frame cap (\"{SavedKeys.VSync}\" {vsync}, \"{SavedKeys.FrameCap}\" {fps}) is not one the game offers; frames keep to vsync.");
        return FrameCap.Synced;
    }

    public static void SetSize(PixelSize size)
    {
        Display.WindowSize = size;
        KeyValueStore.SetInt(SavedKeys.WindowWidth, size.Width);
        KeyValueStore.SetInt(SavedKeys.WindowHeight, size.Height);
    }

    public static void SetCap(FrameCap cap)
    {
        Display.FrameCap = cap;
        KeyValueStore.SetInt(SavedKeys.VSync, cap.VSync ? 1 : 0);
        if (!cap.VSync) KeyValueStore.SetInt(SavedKeys.FrameCap, cap.Fps);
        Log.Write("Frame cap " + CapText(cap));
    }

    /// <summary>Saves the display's full-screen mode whenever it changes, however it was switched.</summary>
    public static void RememberFullScreen(IDisplayMode display)
    {
        // A window started afresh hands the same display to a new runtime: one listener, never two.
        display.FullScreenChanged -= Save;
        display.FullScreenChanged += Save;
    }

    static void Save(bool on)
    {
        KeyValueStore.SetInt(SavedKeys.FullScreen, on ? 1 : 0);
        Log.Write(on ? "FullScreen On" : "FullScreen Off");
    }
}

/// <summary>
/// Which saved settings the command line overrides for a run: the window's size (which also keeps it out of full
/// screen), the frame cap, and the graphics quality (null keeps the saved one).
/// </summary>
public readonly record struct StartOverrides(bool WindowSize = false, bool FrameCap = false, GraphicsQuality? Quality = null);
