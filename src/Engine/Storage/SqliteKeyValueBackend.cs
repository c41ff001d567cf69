using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// Saved values in one SQLite file, made by <see cref="StoreOpener.Open"/>. Every read goes to the file, so a
/// value written by another copy of the game is seen; every set is its own committed transaction and is on disk
/// when it returns. While another program holds the file's write lock, sets wait in order and are written as
/// soon as it frees (<see cref="RetryPending"/>, and at the latest when the store is disposed). When the file
/// stops taking writes for good the store carries on in memory, keeping what it had. Main thread only.
/// </summary>
public sealed partial class SqliteKeyValueBackend : IKeyValueBackend
{
    readonly ILogSink log;
    SqliteConnection? connection;
    StoreLocks? locks;
    readonly SqliteCommand getCommand, allCommand;
    readonly SqliteParameter getKey;

    // The file as it was at open plus every value read or written since, so that a store that loses its file
    // mid-run keeps them. Never answers a read while the file works: the other copy of the game may have written.
    readonly MemoryKeyValueBackend lastSeen = new();
    MemoryKeyValueBackend? memory;
    // Each key with a value the game never saves is reported once, not on every read.
    readonly HashSet<string> reportedBadKeys = new(StringComparer.Ordinal);

    internal SqliteKeyValueBackend(string path, SqliteConnection connection, StoreLocks? locks, ILogSink log)
    {
        Path = path;
        this.connection = connection;
        this.locks = locks;
        this.log = log;

        getCommand = Command("SELECT value FROM progress WHERE key = $key");
        getKey = getCommand.Parameters.Add("$key", SqliteType.Text);
        allCommand = Command("SELECT key, value FROM progress");
        writer = new RawWriter(connection);
        using var reader = allCommand.ExecuteReader();
        StoreOpener.ReadInto(reader, lastSeen, ReportBadValue);
    }

    SqliteCommand Command(string sql)
    {
        var command = connection!.CreateCommand();
        command.CommandText = sql;
        command.Prepare();
        return command;
    }

    /// <summary>The store file.</summary>
    public string Path { get; }

    /// <summary>False once the file could not be written and progress lives only in memory until exit.</summary>
    public bool IsSavingToDisk => memory is null;

    public bool TryGetInt(string key, out int value)
    {
        if (Read(key) is { } found && found.IsInt) { value = found.Int; return true; }
        value = 0;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (Read(key) is { } found && !found.IsInt) { value = found.Text; return true; }
        value = "";
        return false;
    }

    public bool HasKey(string key) => Read(key) is not null;

    public void SetInt(string key, int value) => Write(key, StoredValue.Of(value));

    public void SetString(string key, string value) => Write(key, StoredValue.Of(value ?? ""));

    public void DeleteKey(string key) => Write(key, null);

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
                ApplyPendingTo(fromFile);
                return fromFile.All();
            }
            catch (SqliteException e) when (StoreOpener.IsBusy(e))
            {
                var seen = Copy(lastSeen);
                ApplyPendingTo(seen);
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
            if (TryPending(key, out var waiting)) return waiting;
            try
            {
                getKey.Value = key;
                using var reader = getCommand.ExecuteReader();
                if (!reader.Read()) { lastSeen.DeleteKey(key); return null; }
                if (!StoredValue.TryRead(reader, 0, out var found, out var problem))
                {
                    ReportBadValue(key, problem);
                    lastSeen.DeleteKey(key);
                    return null;
                }
                if (found.IsInt) lastSeen.SetInt(key, found.Int); else lastSeen.SetString(key, found.Text);
                return found;
            }
            // A lock that keeps even readers out passes; meanwhile the last value seen is the best answer.
            catch (SqliteException e) when (StoreOpener.IsBusy(e)) { return Seen(lastSeen, key); }
            catch (Exception e) { FallBackToMemory(e); }
        }
        return Seen(memory!, key);
    }

    static StoredValue? Seen(MemoryKeyValueBackend values, string key)
    {
        if (values.TryGetInt(key, out var i)) return StoredValue.Of(i);
        if (values.TryGetString(key, out var t)) return StoredValue.Of(t);
        return null;
    }

    void ReportBadValue(string? key, string problem)
    {
        if (reportedBadKeys.Add(key ?? "\0")) log.Write(StoreOpener.OneLine(StoredValue.BadValueLine(Path, key, problem)));
    }

    /// <summary>A value to write, or null to delete the key.</summary>
    void Write(string key, StoredValue? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (memory is null)
        {
            if (HasPending)
            {
                Queue(key, value);
                RetryPending();
                return;
            }
            try
            {
                writer.Write(key, value, RawWriter.FirstWaitMs);
                Remember(lastSeen, key, value);
                return;
            }
            catch (SqliteException e) when (StoreOpener.IsBusy(e))
            {
                Queue(key, value);
                StartWaiting(e);
                return;
            }
            catch (Exception e) { FallBackToMemory(e); }
        }
        Remember(memory!, key, value);
    }

    static void Remember(MemoryKeyValueBackend values, string key, StoredValue? value)
    {
        if (value is not { } v) values.DeleteKey(key);
        else if (v.IsInt) values.SetInt(key, v.Int);
        else values.SetString(key, v.Text);
    }

    static MemoryKeyValueBackend Copy(MemoryKeyValueBackend from)
    {
        var copy = new MemoryKeyValueBackend();
        foreach (var key in from.Keys)
            if (from.TryGetInt(key, out int i)) copy.SetInt(key, i);
            else if (from.TryGetString(key, out string s)) copy.SetString(key, s);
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
        ApplyPendingTo(kept);
        ClearPending();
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
            writer.Dispose();
            getCommand.Dispose();
            allCommand.Dispose();
            c.Dispose();
        }
        catch (Exception) { }
    }

    /// <summary>Test seam: the open connection, null once progress has gone to memory.</summary>
    internal SqliteConnection? Connection => connection;

    public void Dispose()
    {
        if (connection is not null && HasPending) FlushBeforeClosing();
        CloseConnection();
        if (memory is null)
        {
            foreach (var (name, data) in seenRecordings) lastSeen.Keep(name, data);
            memory = lastSeen;
        }
    }

    static string Count(int n, string one) => n == 1 ? $"1 {one}" : $"{n.ToString(CultureInfo.InvariantCulture)} {one}s";
}
