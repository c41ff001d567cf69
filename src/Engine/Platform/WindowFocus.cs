namespace Engine;

/// <summary>
/// Whether the player has left the game's window: it lost the focus it had, or it was minimised. The host
/// reports the window's state before each frame and the frame passes a change on, so listeners run inside the
/// frame like any game code. A window that never had the focus (a display with no window manager to give it
/// one) is not away for lacking it, and while <see cref="Watching"/> is off (a run that plays by itself) nothing
/// is ever away. Main thread only.
/// </summary>
public sealed class WindowFocus
{
    bool reportedFocus, reportedMinimised;

    /// <summary>False for runs that drive themselves: their window is never away.</summary>
    public bool Watching { get; set; } = true;
    public bool Focused { get; private set; }
    public bool Minimised { get; private set; }
    /// <summary>The window has had the focus at some point of the run.</summary>
    public bool HadFocus { get; private set; }
    public bool Away { get; private set; }

    /// <summary>Raised inside a frame when <see cref="Away"/> changes, with its new value.</summary>
    public event Action<bool>? AwayChanged;

    /// <summary>The host's reading of the window, taken up by the next frame.</summary>
    public void Report(bool focused, bool minimised)
    {
        reportedFocus = focused;
        reportedMinimised = minimised;
    }

    internal void Apply()
    {
        Focused = reportedFocus;
        Minimised = reportedMinimised;
        if (Focused) HadFocus = true;
        bool away = Watching && (Minimised || (HadFocus && !Focused));
        if (away == Away) return;
        Away = away;
        AwayChanged?.Invoke(away);
    }
}
