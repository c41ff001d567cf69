namespace Engine;

/// <summary>The window's display mode as a host offers it.</summary>
public interface IDisplayMode
{
    bool IsFullScreen { get; }
    /// <summary>Switches to full screen or back to the window; does nothing when already in that mode.</summary>
    void SetFullScreen(bool on);
}

/// <summary>A display with no window (headless runs): it only remembers the mode it was asked for.</summary>
public sealed class RecordingDisplayMode : IDisplayMode
{
    public bool IsFullScreen { get; private set; }
    /// <summary>How many times the mode actually changed.</summary>
    public int Changes { get; private set; }

    public void SetFullScreen(bool on)
    {
        if (on == IsFullScreen) return;
        IsFullScreen = on;
        Changes++;
    }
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
}
