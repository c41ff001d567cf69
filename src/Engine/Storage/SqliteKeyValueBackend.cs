using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// Saved values in one SQLite file, made by <see cref="StoreOpener.Open"/>. Every read goes to the file, so a
/// value written by another copy of the game is seen; every set (or group of sets, <see cref="Together"/>) is one
/// committed transaction, on disk when it returns. No call waits for a lock: while another program holds the file's
/// write lock, the changes wait in order and are written at the first try after it frees (<see cref="RetryPending"/>,
/// once a frame, and at the latest when the store is disposed). When the file stops taking writes for good the store
/// carries on in memory, keeping what it had. Main thread only.
/// </summary>
public sealed partial class SqliteKeyValueBackend : IKeyValueBackend
{
    readonly ILogSink log;
    SqliteConnection? connection;
    StoreLocks? locks;
    readonly RawConnection file;
    // Reads of the whole table (opening, listing, falling back), which are not made during play.
    readonly SqliteCommand allCommand;

    // The file as it was at open plus every value read or written since, so that a store that loses its file
    // mid-run keeps them. Never answers a read while the file works: the other copy of the game may have written.
    readonly MemoryKeyValueBackend lastSeen = new();
    MemoryKeyValueBackend? memory;
    // Each key with a value the game never saves is reported once, not on every read.
    readonly HashSet<string> reportedBadKeys = new(StringComparer.Ordinal);
    // The changes of the group being made, written together when it ends; null outside a group.
    List<StoreChange>? group;

    internal SqliteKeyValueBackend(string path, SqliteConnection connection, StoreLocks? locks, ILogSink log)
    {
        Path = path;
        this.connection = connection;
        this.locks = locks;
        this.log = log;

        allCommand = connection.CreateCommand();
        allCommand.CommandText = "SELECT key, value FROM progress";
        allCommand.Prepare();
        file = new RawConnection(connection);
        using var reader = allCommand.ExecuteReader();
        StoreOpener.ReadInto(reader, lastSeen, ReportBadValue);
    }

    /// <summary>The store file.</summary>
    public string Path { get; }

    /// <summary>False once the file could not be written and progress lives only in memory until exit.</summary>
    public bool IsSavingToDisk => memory is null;

    public SaveOutcome LastSave { get; private set; } = SaveOutcome.Saved;

    SaveOutcome Now => memory is not null ? SaveOutcome.InMemory : waiting.Count > 0 ? SaveOutcome.Waiting : SaveOutcome.Saved;

    public bool TryGetInt(string key, out int value)
    {
        if (Read(key) is { IsInt: true } found) { value = found.Int; return true; }
        value = 0;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (Read(key) is { IsInt: false } found) { value = found.Text; return true; }
        value = "";
        return false;
    }

    public bool HasKey(string key) => Read(key) is not null;

    public void SetInt(string key, int value) => Write(StoreChange.Set(key, StoredValue.Of(value)));

    public void SetString(string key, string value) => Write(StoreChange.Set(key, StoredValue.Of(value ?? "")));

    public void DeleteKey(string key) => Write(StoreChange.Delete(key));

    public int AddToInt(string key, int amount)
    {
        Write(StoreChange.Add(key, amount));
        return StoreChange.NumberOf(Read(key));
    }

    public int RaiseInt(string key, int atLeast)
    {
        Write(StoreChange.Raise(key, atLeast));
        return StoreChange.NumberOf(Read(key));
    }

    public SaveOutcome Together(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        if (group is not null)
        {
            changes();
            return SaveOutcome.Waiting;
        }
        group = new List<StoreChange>();
        // What was set before an exception is still saved, all of it in one piece.
        try { changes(); }
        finally
        {
            var made = group;
            group = null;
            if (made.Count > 0) LastSave = Commit(made);
        }
        return Now;
    }

    public IReadOnlyList<KeyValuePair<string, string>> All()
    {
        RetryPending();
        if (memory is null)
        {
            try
            {
                var fromFile = new MemoryKeyValueBackend();
                using (var reader = allCommand.ExecuteReader())
                    StoreOpener.ReadInto(reader, fromFile, ReportBadValue);
                ApplyUnwrittenTo(fromFile);
                return fromFile.All();
            }
            catch (SqliteException e) when (StoreOpener.IsBusy(e))
            {
                var seen = Copy(lastSeen);
                ApplyUnwrittenTo(seen);
                return seen.All();
            }
            catch (Exception e) { FallBackToMemory(e); }
        }
        return memory!.All();
    }

    StoredValue? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        RetryPending();
        if (memory is null)
        {
            StoredValue? found;
            try
            {
                if (file.TryRead(key, out found, out var problem)) Remember(lastSeen, key, found);
                else
                {
                    ReportBadValue(key, problem);
                    lastSeen.DeleteKey(key);
                }
            }
            // A lock that keeps even readers out passes; meanwhile the last value seen is the best answer.
            catch (SqliteException e) when (StoreOpener.IsBusy(e)) { found = lastSeen.Value(key); }
            catch (Exception e)
            {
                FallBackToMemory(e);
                return memory!.Value(key);
            }
            return Unwritten(key, found);
        }
        return memory.Value(key);
    }

    void ReportBadValue(string? key, string problem, int count = 1)
    {
        if (reportedBadKeys.Add(key ?? "\0" + problem)) log.Write(StoreOpener.OneLine(StoredValue.BadValueLine(Path, key, problem, count)));
    }

    void Write(StoreChange change)
    {
        ArgumentNullException.ThrowIfNull(change.Name);
        if (memory is not null)
        {
            ApplyTo(memory, change);
            LastSave = SaveOutcome.InMemory;
        }
        else if (group is not null) Queue(group, change);
        else LastSave = Commit([change]);
    }

    static void Remember(MemoryKeyValueBackend values, string key, StoredValue? value)
    {
        if (value is not { } v) values.DeleteKey(key);
        else if (v.IsInt) values.SetInt(key, v.Int);
        else values.SetString(key, v.Text);
    }

    static void ApplyTo(MemoryKeyValueBackend values, StoreChange change)
    {
        if (change.IsRecording) values.Keep(change.Table!, change.Name, change.Data);
        else Remember(values, change.Name, change.ApplyTo(values.Value(change.Name)));
    }

    static MemoryKeyValueBackend Copy(MemoryKeyValueBackend from)
    {
        var copy = new MemoryKeyValueBackend();
        foreach (var key in from.Keys) Remember(copy, key, from.Value(key));
        return copy;
    }

    void FallBackToMemory(Exception cause)
    {
        // The file may still read (a full disk does): take its latest values, else what this run saw of it.
        MemoryKeyValueBackend kept;
        bool fileReads = true;
        try
        {
            kept = new MemoryKeyValueBackend();
            using var reader = allCommand.ExecuteReader();
            StoreOpener.ReadInto(reader, kept, ReportBadValue);
        }
        catch (Exception)
        {
            kept = lastSeen;
            fileReads = false;
        }
        KeepRecordingsIn(kept, fileReads);
        ApplyUnwrittenTo(kept);
        waiting.Clear();
        group?.Clear();
        memory = kept;
        CloseConnection();
        log.Write(StoreOpener.OneLine($"Saved progress can no longer be written to \"{Path}\" ({StoreOpener.Describe(cause)}); from now on progress is kept in memory only and is lost at exit."));
    }

    void CloseConnection()
    {
        var c = connection;
        connection = null;
        locks?.Dispose();
        locks = null;
        if (c is null) return;
        try
        {
            file.Dispose();
            allCommand.Dispose();
            c.Dispose();
        }
        catch (Exception) { }
    }

    /// <summary>Test seam: the open connection, null once progress has gone to memory.</summary>
    internal SqliteConnection? Connection => connection;

    public void Dispose()
    {
        if (connection is not null && waiting.Count > 0) FlushBeforeClosing();
        CloseConnection();
        if (memory is null)
        {
            foreach (var (at, data) in seenRecordings) lastSeen.Keep(at.Table, at.Name, data);
            memory = lastSeen;
        }
    }

    static string Count(int n, string one) => n == 1 ? $"1 {one}" : $"{n.ToString(CultureInfo.InvariantCulture)} {one}s";
}
