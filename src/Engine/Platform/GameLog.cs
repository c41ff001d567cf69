namespace Engine;

/// <summary>The runtime's debug log: plain lines, no level, no format.</summary>
public sealed class GameLog
{
    internal GameLog(ILogSink sink) => Sink = sink;
    public ILogSink Sink { get; }
    public void Write(string line) => Sink.Write(line ?? "");
}
