namespace Soak;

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
        /// <summary>The managed memory of the latest arrivals, oldest first, for a steady rise.</summary>
        public readonly Queue<long> Heaps = new();
        /// <summary>How many scenes the run had seen at this scene's last arrival.</summary>
        public int ScenesSeen;
    }

    const int EarlyFrom = 2, EarlyTo = 4, RecentHeapVisits = 3;

    /// <summary>Raised on each arrival once it is measured: the scene, its visit number, its objects and the managed memory (0 when not measured).</summary>
    public event Action<string, int, int, long>? Measured;
    readonly Dictionary<string, SceneMemory> memory = new(StringComparer.Ordinal);

    /// <summary>
    /// On each arrival at a scene: what it holds against what it held before. More objects on every one of the
    /// latest arrivals, more managed memory on every one of them, or much more on the latest visits than on the
    /// early ones, means something is kept from every visit and never let go.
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
        // A scene seen for the first time in between warms what it shares (a course's shape, the farm's look): a
        // rise across it is no leak, and the count starts again.
        if (m.ScenesSeen != visitOrder.Count) m.Heaps.Clear();
        m.ScenesSeen = visitOrder.Count;
        m.Heaps.Enqueue(heap);
        if (m.Heaps.Count > limits.HeapRises + 1) m.Heaps.Dequeue();
        if (m.Heaps.Count == limits.HeapRises + 1 && SteadyRise(m.Heaps))
        {
            Raise(SoakFaultKind.Leak,
                $"every one of the last {limits.HeapRises} arrivals here held more managed memory than the one before: {string.Join(", ", m.Heaps.Select(Megabytes))}",
                lastFrame);
            return;
        }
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

    bool SteadyRise(Queue<long> heaps)
    {
        long previous = long.MinValue;
        foreach (long heap in heaps)
        {
            if (previous != long.MinValue && heap - previous < limits.HeapStepBytes) return false;
            previous = heap;
        }
        return true;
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
