namespace Engine;

/// <summary>The sound device, or silence. (Stub: filled in with the audio sources.)</summary>
public interface IAudioBackend : IDisposable
{
    bool IsReady { get; }
}

/// <summary>No device: every sound plays silently and without errors.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsReady => false;
    public void Dispose() { }
}

/// <summary>The runtime's audio: the master volume and the playing sources.</summary>
public sealed class AudioSystem
{
    readonly Runtime runtime;
    internal AudioSystem(Runtime runtime, IAudioBackend backend) { this.runtime = runtime; Backend = backend; }
    public IAudioBackend Backend { get; }
    internal void Update() { _ = runtime; }
}
