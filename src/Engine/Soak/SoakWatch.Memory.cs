namespace Engine;

public sealed partial class SoakWatch
{
    /// <summary>What one scene held on its arrivals.</summary>
    sealed class SceneMemory
    {
        public int Visits;
        /// <summary>Objects on the latest arrivals, oldest first.</summary>
        public readonly Queue<int> Counts = new();
        /// <summary>The least managed memory of the early visits, after the first one warmed things up.</summary>
        public long EarlyHeap = long.MaxValue;
        public readonly Queue<long> RecentHeap = new();
    }

    const int EarlyFrom = 2, EarlyTo = 4, RecentHeapVisits = 3;

    /// <summary>Raised on each arrival once it is measured: the scene, its visit number, its objects and the managed memory (0 when not measured).</summary>
    public event Action<string, int, int, long>? Measured;
    readonly Dictionary<string, SceneMemory> memory = new(StringComparer.Ordinal);

    /// <summary>
    /// On each arrival at a scene: what it holds against what it held before. More objects on every one of the
    /// latest arrivals, or much more managed memory on the latest visits than on the early ones, means something
    /// is kept from every visit and never let go.
    /// </summary>
    void SampleArrival()
    {
        string name = runtime!.Scenes.CurrentName;
        if (!memory.TryGetValue(name, out var m)) memory[name] = m = new SceneMemory();
        m.Visits++;

        m.Counts.Enqueue(runtime.Objects.All.Count);
        if (m.Counts.Count > limits.LeakRises + 1) m.Counts.Dequeue();
        if (m.Counts.Count == limits.LeakRises + 1 && Rising(m.Counts))
        {
            Raise(SoakFaultKind.Leak, $"every one of the last {limits.LeakRises} arrivals here held more objects than the one before: {string.Join(", ", m.Counts)} objects",
                lastFrame);
            return;
        }

        if (!limits.MeasureHeap)
        {
            Measured?.Invoke(name, m.Visits, m.Counts.Last(), 0);
            return;
        }
        long heap = GC.GetTotalMemory(forceFullCollection: true);
        Measured?.Invoke(name, m.Visits, m.Counts.Last(), heap);
        if (m.Visits is >= EarlyFrom and <= EarlyTo) m.EarlyHeap = Math.Min(m.EarlyHeap, heap);
        m.RecentHeap.Enqueue(heap);
        if (m.RecentHeap.Count > RecentHeapVisits) m.RecentHeap.Dequeue();
        if (m.Visits < Math.Max(limits.HeapVisits, EarlyTo + RecentHeapVisits)) return;
        long least = m.RecentHeap.Min();
        if (least - m.EarlyHeap > limits.HeapGrowthBytes)
            Raise(SoakFaultKind.Leak,
                $"visit {m.Visits} holds {Megabytes(least - m.EarlyHeap)} more managed memory than visits {EarlyFrom} to {EarlyTo} did ({Megabytes(m.EarlyHeap)} then, at least {Megabytes(least)} over the last {RecentHeapVisits})",
                lastFrame);
    }

    static bool Rising(Queue<int> counts)
    {
        int previous = int.MinValue;
        foreach (int objects in counts)
        {
            if (objects <= previous) return false;
            previous = objects;
        }
        return true;
    }

    static string Megabytes(long bytes) => $"{bytes / (1024.0 * 1024.0):0.0} MB";
}
