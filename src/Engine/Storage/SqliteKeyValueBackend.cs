using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>
/// Saved values in one SQLite file, made by <see cref="StoreOpener.Open"/>. Every read goes to the file, so a
/// value written by another copy of the game is seen; every set is its own committed transaction and is on disk
/// when it returns. When the file stops taking writes the store carries on in memory, keeping what it had.
/// Main thread only.
/// </summary>
public sealed class SqliteKeyValueBackend : IKeyValueBackend
{
    readonly ILogSink log;
    SqliteConnection? connection;
    readonly SqliteCommand getCommand, setCommand, deleteCommand, allCommand;
    readonly SqliteParameter getKey, setKey, setValue, deleteKey;

    // The file as it was at open plus every value read or written since, so that a store that loses its file
    // mid-run keeps them. Never answers a read while the file works: the other copy of the game may have written.
    readonly MemoryKeyValueBackend lastSeen = new();
    MemoryKeyValueBackend? memory;

    internal SqliteKeyValueBackend(string path, SqliteConnection connection, ILogSink log)
    {
        Path = path;
        this.connection = connection;
        this.log = log;

        getCommand = Command("SELECT value FROM progress WHERE key = $key");
        getKey = getCommand.Parameters.Add("$key", SqliteType.Text);
        setCommand = Command("INSERT INTO progress (key, value) VALUES ($key, $value) ON CONFLICT (key) DO UPDATE SET value = excluded.value");
        setKey = setCommand.Parameters.Add("$key", SqliteType.Text);
        setValue = setCommand.Parameters.Add("$value", SqliteType.Text);
        deleteCommand = Command("DELETE FROM progress WHERE key = $key");
        deleteKey = deleteCommand.Parameters.Add("$key", SqliteType.Text);
        allCommand = Command("SELECT key, value FROM progress");
        using var reader = allCommand.ExecuteReader();
        StoreOpener.ReadInto(reader, lastSeen);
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

    public void SetInt(string key, int value) => Write(key, value, null);

    public void SetString(string key, string value) => Write(key, 0, value ?? "");

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (memory is null)
        {
            try
            {
                deleteKey.Value = key;
                deleteCommand.ExecuteNonQuery();
                lastSeen.DeleteKey(key);
                return;
            }
            catch (Exception e) { FallBackToMemory(e); }
        }
        memory!.DeleteKey(key);
    }

    public IReadOnlyList<KeyValuePair<string, string>> All()
    {
        if (memory is null)
        {
            try
            {
                var list = new List<KeyValuePair<string, string>>();
                using (var reader = allCommand.ExecuteReader())
                    while (reader.Read())
                    {
                        var text = reader.GetFieldType(1) == typeof(long)
                            ? reader.GetInt64(1).ToString(CultureInfo.InvariantCulture)
                            : reader.GetString(1);
                        list.Add(new(reader.GetString(0), text));
                    }
                list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
                return list;
            }
            catch (Exception e) { FallBackToMemory(e); }
        }
        return memory!.All();
    }

    readonly struct Found
    {
        public Found(int i) { IsInt = true; Int = i; Text = ""; }
        public Found(string s) { IsInt = false; Int = 0; Text = s; }
        public readonly bool IsInt;
        public readonly int Int;
        public readonly string Text;
    }

    Found? Read(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (memory is null)
        {
            try
            {
                getKey.Value = key;
                using var reader = getCommand.ExecuteReader();
                if (!reader.Read()) { lastSeen.DeleteKey(key); return null; }
                if (reader.GetFieldType(0) == typeof(long))
                {
                    long v = reader.GetInt64(0);
                    // Only this store writes the file; a number out of range was put there by hand.
                    if (v is < int.MinValue or > int.MaxValue) return null;
                    lastSeen.SetInt(key, (int)v);
                    return new Found((int)v);
                }
                var s = reader.GetString(0);
                lastSeen.SetString(key, s);
                return new Found(s);
            }
            catch (Exception e) { FallBackToMemory(e); }
        }
        if (memory!.TryGetInt(key, out var i)) return new Found(i);
        if (memory.TryGetString(key, out var t)) return new Found(t);
        return null;
    }

    void Write(string key, int intValue, string? textValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (memory is null)
        {
            try
            {
                setKey.Value = key;
                setValue.SqliteType = textValue is null ? SqliteType.Integer : SqliteType.Text;
                setValue.Value = textValue is null ? intValue : textValue;
                setCommand.ExecuteNonQuery();
                if (textValue is null) lastSeen.SetInt(key, intValue); else lastSeen.SetString(key, textValue);
                return;
            }
            catch (Exception e) { FallBackToMemory(e); }
        }
        if (textValue is null) memory!.SetInt(key, intValue); else memory!.SetString(key, textValue);
    }

    void FallBackToMemory(Exception cause)
    {
        // The file may still read (a full disk does): take its latest values, else what this run saw of it.
        var kept = new MemoryKeyValueBackend();
        bool reloaded = false;
        try
        {
            using var reader = allCommand.ExecuteReader();
            StoreOpener.ReadInto(reader, kept);
            reloaded = true;
        }
        catch (Exception) { }
        memory = reloaded ? kept : lastSeen;
        CloseConnection();
        log.Write(StoreOpener.OneLine($"Saved progress can no longer be written to \"{Path}\" ({StoreOpener.Describe(cause)}); from now on progress is kept in memory only and is lost at exit."));
    }

    void CloseConnection()
    {
        var c = connection;
        connection = null;
        if (c is null) return;
        try
        {
            getCommand.Dispose();
            setCommand.Dispose();
            deleteCommand.Dispose();
            allCommand.Dispose();
            c.Dispose();
        }
        catch (Exception) { }
    }

    /// <summary>Test seam: the open connection, null once progress has gone to memory.</summary>
    internal SqliteConnection? Connection => connection;

    public void Dispose()
    {
        CloseConnection();
        memory ??= lastSeen;
    }
}
