using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Engine;

// Changes that wait while another program holds the file's write lock.
public sealed partial class SqliteKeyValueBackend
{
    /// <summary>How long closing the store waits for a lock to free before the waiting values are given up.</summary>
    internal TimeSpan ClosingPatience { get; set; } = TimeSpan.FromSeconds(5);
    /// <summary>A lock is worth a line in the log once the changes have waited this long: another copy of the game
    /// holds it for one write at a time, and that is nothing to report.</summary>
    internal TimeSpan LockNoticeAfter { get; set; } = TimeSpan.FromSeconds(1);
    /// <summary>Tries of a wait come no closer together than this: about a frame.</summary>
    const int RetryGapMs = 15;

    // In the order they were made; a change that overwrites a name takes the place of the earlier ones for it.
    readonly List<StoreChange> waiting = new();
    // What the last transaction left, for the values seen.
    readonly Dictionary<string, StoredValue?> writtenKeys = new(StringComparer.Ordinal);
    readonly Dictionary<(string Table, string Name), byte[]?> writtenRecordings = new();
    long waitingSince, nextTry;
    SqliteException? lockedBy;
    bool lockSaid;

    /// <summary>How many values and recordings wait for the file's write lock.</summary>
    public int WaitingCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < waiting.Count; i++)
                if (FirstFor(waiting, i)) n++;
            return n;
        }
    }

    static bool FirstFor(List<StoreChange> list, int i)
    {
        for (int j = 0; j < i; j++)
            if (list[j].SameThing(list[i])) return false;
        return true;
    }

    static void Queue(List<StoreChange> list, StoreChange change)
    {
        if (change.Overwrites) list.RemoveAll(c => c.SameThing(change));
        list.Add(change);
    }

    /// <summary>What the game reads for <paramref name="key"/>: the file's <paramref name="found"/> with the changes
    /// not yet written on top, the waiting ones first, then the group's.</summary>
    StoredValue? Unwritten(string key, StoredValue? found)
    {
        foreach (var c in waiting) if (!c.IsRecording && c.Name == key) found = c.ApplyTo(found);
        if (group is not null) foreach (var c in group) if (!c.IsRecording && c.Name == key) found = c.ApplyTo(found);
        return found;
    }

    /// <summary>The latest unwritten change to recording <paramref name="name"/> of <paramref name="table"/>, if there is one.</summary>
    bool UnwrittenRecording(string table, string name, out byte[]? data)
    {
        data = null;
        foreach (var list in new[] { group, waiting })
        {
            if (list is null) continue;
            for (int i = list.Count - 1; i >= 0; i--)
                if (list[i].IsRecording && list[i].Name == name && list[i].Table == table) { data = list[i].Data; return true; }
        }
        return false;
    }

    void ApplyUnwrittenTo(MemoryKeyValueBackend values)
    {
        foreach (var c in waiting) ApplyTo(values, c);
        if (group is not null) foreach (var c in group) ApplyTo(values, c);
    }

    /// <summary>Writes <paramref name="changes"/> in one transaction after whatever already waits, or, when the lock
    /// is held, leaves them waiting.</summary>
    SaveOutcome Commit(List<StoreChange> changes)
    {
        if (memory is not null)
        {
            foreach (var c in changes) ApplyTo(memory, c);
            return SaveOutcome.InMemory;
        }
        foreach (var c in changes) Queue(waiting, c);
        TryFlush(waitMs: 0);
        return Now;
    }

    /// <summary>Writes the changes that wait for the write lock when their next try is due. Cheap when nothing
    /// waits, and never waits for the lock itself; the host calls it once a frame.</summary>
    public void RetryPending()
    {
        if (waiting.Count == 0 || connection is null) return;
        long now = Stopwatch.GetTimestamp();
        if (now < nextTry) return;
        if (!lockSaid && Stopwatch.GetElapsedTime(waitingSince, now) >= LockNoticeAfter)
        {
            lockSaid = true;
            log.Write(StoreOpener.OneLine($"Saved progress file \"{Path}\" is locked by another program ({StoreOpener.Describe(lockedBy!)}); the game goes on and writes the waiting values as soon as it frees."));
        }
        TryFlush(waitMs: 0);
    }

    bool TryFlush(int waitMs)
    {
        try { file.Apply(waiting, waitMs, writtenKeys, writtenRecordings); }
        catch (SqliteException e) when (StoreOpener.IsBusy(e))
        {
            if (lockedBy is null)
            {
                lockedBy = e;
                waitingSince = Stopwatch.GetTimestamp();
            }
            nextTry = Stopwatch.GetTimestamp() + RetryGapMs * Stopwatch.Frequency / 1000;
            return false;
        }
        catch (Exception e)
        {
            FallBackToMemory(e);
            return false;
        }
        foreach (var (key, value) in writtenKeys) Remember(lastSeen, key, value);
        foreach (var (at, data) in writtenRecordings) Remember(at.Table, at.Name, data);
        var waited = lockedBy is null ? TimeSpan.Zero : Stopwatch.GetElapsedTime(waitingSince);
        if (lockSaid || waited >= LockNoticeAfter)
        {
            log.Write($"Saved progress file \"{Path}\" is free again; wrote the {Waiting()} that waited ({waited.TotalSeconds:0.0} s).");
        }
        writtenKeys.Clear();
        writtenRecordings.Clear();
        waiting.Clear();
        lockedBy = null;
        lockSaid = false;
        return true;
    }

    string Waiting()
    {
        int values = 0, recordings = 0;
        for (int i = 0; i < waiting.Count; i++)
            if (FirstFor(waiting, i)) { if (waiting[i].IsRecording) recordings++; else values++; }
        return recordings == 0 ? Count(values, "value")
            : values == 0 ? Count(recordings, "recording")
            : $"{Count(values, "value")} and {Count(recordings, "recording")}";
    }

    /// <summary>The last chance for waiting changes: tries until the lock frees or patience runs out, then says
    /// which keys could not be saved.</summary>
    void FlushBeforeClosing()
    {
        var clock = Stopwatch.StartNew();
        while (connection is not null && waiting.Count > 0)
        {
            if (TryFlush(waitMs: 250)) return;
            if (clock.Elapsed >= ClosingPatience) break;
        }
        if (waiting.Count == 0) return;
        var names = new List<string>();
        for (int i = 0; i < waiting.Count; i++)
            if (FirstFor(waiting, i)) names.Add((!waiting[i].IsRecording ? "" : waiting[i].Table == RecordingTables.Runs ? "recording " : waiting[i].Table + " ") + Printable.Shorten(waiting[i].Name, 40));
        log.Write(StoreOpener.OneLine($"Saved progress file \"{Path}\" stayed locked by another program; {Waiting()} could not be written before exit: {string.Join(", ", names)}."));
        waiting.Clear();
    }
}
