namespace Engine;

/// <summary>The window's sound device. (Stub: filled in with the audio sources.)</summary>
public static class RaylibAudio
{
    /// <summary>Opens the sound device; where none opens, a silent backend and one log line.</summary>
    public static IAudioBackend TryOpen(GameLog log) => new SilentAudioBackend();
}
