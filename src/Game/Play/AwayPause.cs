namespace Game;

/// <summary>
/// When the player leaves the window (it lost the focus, or was minimised): a level pauses with its pause panel,
/// as its pause button would, and every sound fades out until the player is back. Coming back brings the sound
/// back and nothing else: the level waits on its pause panel for the player's press. A game that is already
/// stopped (paused, or under the help panel) stays as it is. The settings page switches this off.
/// </summary>
public static class AwayPause
{
    public const string PausedLine = "Window left: the level pauses and the game goes quiet";
    public const string QuietLine = "Window left: the game goes quiet";
    public const string BackLine = "Window back: the sound returns";

    /// <summary>On unless the player switched it off.</summary>
    public static bool On => !KeyValueStore.HasKey(SavedKeys.PauseWhenAway) || SavedKeys.ReadInt(SavedKeys.PauseWhenAway) != 0;

    public static void SetOn(bool on) => KeyValueStore.SetInt(SavedKeys.PauseWhenAway, on ? 1 : 0);

    public static void Install(Runtime runtime) => runtime.Focus.AwayChanged += Changed;

    static void Changed(bool away)
    {
        if (!away)
        {
            if (!AudioListener.Hushed) return;
            AudioListener.Hushed = false;
            Log.Write(BackLine);
            return;
        }
        if (!On) return;
        AudioListener.Hushed = true;
        bool paused = GameObject.FindObjectOfType<pausemenu>() is { } menu && menu.PauseWhileAway();
        Log.Write(paused ? PausedLine : QuietLine);
    }
}
