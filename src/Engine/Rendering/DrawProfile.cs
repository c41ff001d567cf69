namespace Engine;

/// <summary>
/// What each part of a frame costs the driver, summed over the frames it is on: the sky, every draw group of the
/// scene by the name of what it draws, the shadow map, the rain and the GUI. The benchmark sets it on the
/// renderer to find where the triangles and fragments go. Window thread only.
/// </summary>
public sealed class DrawProfile : IDisposable
{
    readonly GpuCounters counters = new();
    readonly Dictionary<string, GpuCounters.Reading> parts = new();

    public bool Available => counters.Available;
    public int Frames { get; internal set; }
    /// <summary>Each part's counts, summed over <see cref="Frames"/>.</summary>
    public IReadOnlyDictionary<string, GpuCounters.Reading> Parts => parts;

    internal void Begin() => counters.Begin();

    internal void End(string part)
    {
        var r = counters.End();
        parts[part] = parts.TryGetValue(part, out var had) ? had + r : r;
    }

    public void Clear()
    {
        parts.Clear();
        Frames = 0;
    }

    public void Dispose() => counters.Dispose();
}
