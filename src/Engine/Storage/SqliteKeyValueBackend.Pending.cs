using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Engine;

// Sets that wait while another program holds the file's write lock.
public sealed partial class SqliteKeyValueBackend
{
    /// <summary>How long closing the store waits for a lock to free before the waiting values are given up.</summary>
    internal TimeSpan ClosingPatience { get; set; } = TimeSpan.FromSeconds(5);
    const int FirstRetryMs = 100, LongestRetryMs = 2000;

    readonly RawWriter writer;
    // Latest value per key (null: deleted), and the keys in the order they first waited.
    readonly Dictionary<string, StoredValue?> pending = new(StringComparer.Ordinal);
    readonly List<string> pendingOrder = new();
    // Recordings that wait, the same way (null: deleted).
    readonly Dictionary<string, byte[]?> pendingRecordings = new(StringComparer.Ordinal);
    readonly List<string> pendingRecordingOrder = new();
    long waitingSince, nextTry;
    int retryMs;

    bool HasPending => pending.Count > 0 || pendingRecordings.Count > 0;

    /// <summary>How many values and recordings wait for the file's write lock.</summary>
    public int WaitingCount => pending.Count + pendingRecordings.Count;

    void Queue(string key, StoredValue? value)
    {
        if (!pending.ContainsKey(key)) pendingOrder.Add(key);
        pending[key] = value;
    }

    void QueueRecording(string name, byte[]? data)
    {
        if (!pendingRecordings.ContainsKey(name)) pendingRecordingOrder.Add(name);
        pendingRecordings[name] = data;
    }

    bool TryPending(string key, out StoredValue? value) => pending.TryGetValue(key, out value);

    void ApplyPendingTo(MemoryKeyValueBackend values)
    {
        foreach (var key in pendingOrder) Remember(values, key, pending[key]);
        foreach (var name in pendingRecordingOrder) values.Keep(name, pendingRecordings[name]);
    }

    void ClearPending()
    {
        pending.Clear();
        pendingOrder.Clear();
        pendingRecordings.Clear();
        pendingRecordingOrder.Clear();
    }

    void StartWaiting(SqliteException cause)
    {
        waitingSince = Stopwatch.GetTimestamp();
        retryMs = FirstRetryMs;
        nextTry = waitingSince + retryMs * Stopwatch.Frequency / 1000;
        log.Write(StoreOpener.OneLine($"Saved progress file \"{Path}\" is locked by another program ({StoreOpener.Describe(cause)}); the game goes on and writes the waiting values as soon as it frees."));
    }

    /// <summary>Writes the values that wait for the write lock when their next try is due. Cheap when nothing
    /// waits; the host calls it once a frame.</summary>
    public void RetryPending()
    {
        if (!HasPending || connection is null || Stopwatch.GetTimestamp() < nextTry) return;
        TryFlush(RawWriter.RetryWaitMs);
    }

    bool TryFlush(int waitMs)
    {
        try { writer.WriteAll(pendingOrder, pending, waitMs, pendingRecordingOrder, pendingRecordings); }
        catch (SqliteException e) when (StoreOpener.IsBusy(e))
        {
            retryMs = Math.Min(retryMs * 2, LongestRetryMs);
            nextTry = Stopwatch.GetTimestamp() + retryMs * Stopwatch.Frequency / 1000;
            return false;
        }
        catch (Exception e)
        {
            FallBackToMemory(e);
            return false;
        }
        ApplyPendingTo(lastSeen);
        foreach (var name in pendingRecordingOrder) Remember(name, pendingRecordings[name]);
        var waited = Stopwatch.GetElapsedTime(waitingSince);
        log.Write($"Saved progress file \"{Path}\" is free again; wrote the {Waiting()} that waited ({waited.TotalSeconds:0.0} s).");
        ClearPending();
        return true;
    }

    string Waiting() => pendingRecordings.Count == 0 ? Count(pending.Count, "value")
        : pending.Count == 0 ? Count(pendingRecordings.Count, "recording")
        : $"{Count(pending.Count, "value")} and {Count(pendingRecordings.Count, "recording")}";

    /// <summary>The last chance for waiting values: tries until the lock frees or patience runs out, then says
    /// which keys could not be saved.</summary>
    void FlushBeforeClosing()
    {
        var clock = Stopwatch.StartNew();
        while (connection is not null && HasPending)
        {
            if (TryFlush(waitMs: 250)) return;
            if (clock.Elapsed >= ClosingPatience) break;
        }
        if (!HasPending) return;
        log.Write(StoreOpener.OneLine($"Saved progress file \"{Path}\" stayed locked by another program; {Waiting()} could not be written before exit: {string.Join(", ", pendingOrder.Concat(pendingRecordingOrder.Select(n => "recording " + n)).Select(k => StoredValue.Shorten(k, 40)))}."));
        ClearPending();
    }
}
