namespace Soak;

/// <summary>
/// The input of a soak run: each frame, before the player's hands move, the watch looks at what the last frame
/// left; once it has seen a fault (or a known one, after which the game is started again), the player lets go and
/// the run is asked to stop.
/// </summary>
public sealed class SoakInput(SoakWatch watch, MonkeyBot player) : IInputSource
{
    public void Poll(InputSnapshot into)
    {
        watch.Check(frameBegun: true);
        if (watch.Fault is not null || watch.KnownFaultPending is not null)
        {
            watch.Runtime?.RequestQuit();
            return;
        }
        ((IInputSource)player).Poll(into);
    }
}
