namespace Engine;

/// <summary>Keeps the lines in memory: the headless host's log, read by tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<string> lines = new();
    readonly int keep;

    /// <param name="keep">How many of the latest lines to keep at least; 0 keeps every line. A long run keeps a
    /// bounded tail instead of growing for ever.</param>
    public MemoryLogSink(int keep = 0) => this.keep = Math.Max(0, keep);

    public IReadOnlyList<string> Lines => lines;

    public void Write(string line)
    {
        if (keep > 0 && lines.Count >= 2 * keep) lines.RemoveRange(0, lines.Count - keep + 1);
        lines.Add(line);
    }

    public bool Contains(string line) => lines.Contains(line);
    public int Count(string line) { int n = 0; foreach (var l in lines) if (l == line) n++; return n; }
}
