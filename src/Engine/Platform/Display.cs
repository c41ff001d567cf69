using System.Globalization;

namespace Engine;

/// <summary>A size in pixels, written as the command line writes it: 1280x800.</summary>
public readonly record struct PixelSize(int Width, int Height)
{
    public static readonly PixelSize Empty = default;
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public override string ToString() =>
        Width.ToString(CultureInfo.InvariantCulture) + "x" + Height.ToString(CultureInfo.InvariantCulture);
}

/// <summary>
/// How the window paces its frames: with vsync (the display's rate, and at most its refresh rate where the
/// driver ignores vsync), or at most <see cref="Fps"/> frames a second without it, 0 for no cap at all.
/// </summary>
public readonly record struct FrameCap(bool VSync, int Fps)
{
    public static readonly FrameCap Synced = new(true, 0);
    public static FrameCap AtMost(int fps) => new(false, Math.Max(0, fps));
    public static readonly FrameCap None = new(false, 0);
}

/// <summary>The window's display mode as a host offers it.</summary>
public interface IDisplayMode
{
    bool IsFullScreen { get; }
    /// <summary>Switches to full screen or back to the window; does nothing when already in that mode.</summary>
    void SetFullScreen(bool on);
    /// <summary>Raised after the mode changed, however it was asked for (the game's settings, F11).</summary>
    event Action<bool>? FullScreenChanged;

    /// <summary>The window's size out of full screen.</summary>
    PixelSize WindowSize { get; }
    /// <summary>Gives the window this size; in full screen, the size it takes back when it leaves.</summary>
    void SetWindowSize(PixelSize size);
    /// <summary>The size of the display the window is on; empty when it cannot be told.</summary>
    PixelSize MonitorSize { get; }

    FrameCap FrameCap { get; }
    void SetFrameCap(FrameCap cap);
}

/// <summary>A display with no window (headless runs): it remembers what it was asked for.</summary>
public sealed class RecordingDisplayMode : IDisplayMode
{
    public RecordingDisplayMode(PixelSize? monitor = null, PixelSize? window = null)
    {
        MonitorSize = monitor ?? new PixelSize(1920, 1080);
        WindowSize = window ?? new PixelSize(1280, 800);
    }

    public bool IsFullScreen { get; private set; }
    /// <summary>How many times the mode actually changed.</summary>
    public int Changes { get; private set; }
    public event Action<bool>? FullScreenChanged;

    public void SetFullScreen(bool on)
    {
        if (on == IsFullScreen) return;
        IsFullScreen = on;
        Changes++;
        FullScreenChanged?.Invoke(on);
    }

    public PixelSize WindowSize { get; private set; }
    public void SetWindowSize(PixelSize size) { if (!size.IsEmpty) WindowSize = size; }
    public PixelSize MonitorSize { get; set; }

    public FrameCap FrameCap { get; private set; } = FrameCap.Synced;
    public void SetFrameCap(FrameCap cap) => FrameCap = cap;
}

/// <summary>Game code's view of the display mode.</summary>
public static class Display
{
    /// <summary>Whether the game fills the screen; setting it switches the mode.</summary>
    public static bool FullScreen
    {
        get => Runtime.Current.Display.IsFullScreen;
        set => Runtime.Current.Display.SetFullScreen(value);
    }

    /// <summary>The window's size out of full screen; setting it resizes the window.</summary>
    public static PixelSize WindowSize
    {
        get => Runtime.Current.Display.WindowSize;
        set => Runtime.Current.Display.SetWindowSize(value);
    }

    /// <summary>The size of the display the window is on; empty when unknown.</summary>
    public static PixelSize MonitorSize => Runtime.Current.Display.MonitorSize;

    public static FrameCap FrameCap
    {
        get => Runtime.Current.Display.FrameCap;
        set => Runtime.Current.Display.SetFrameCap(value);
    }
}
