using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

// Recordings: named bytes in tables of their own beside the keys, under the same rules as the keys. A read goes
// to the file; a set is a transaction (alone, or with the rest of its group) and on disk when it returns; while
// another program holds the write lock a set waits with the keys and is written with them; when the file stops
// taking writes, the recordings carry on in memory with the keys.
public sealed partial class SqliteKeyValueBackend
{
    /// <summary>The table the best runs live in; made by the first recording a store saves to it.</summary>
    internal const string RecordingsTable = RecordingTables.Runs;
    internal static readonly string MakeRecordingsTable = RecordingTables.MakeTable(RecordingsTable);

    // Every recording this run read or wrote, so that a store that loses its file mid-run keeps them.
    readonly Dictionary<(string Table, string Name), byte[]> seenRecordings = new();
    // Every table this run has read from or written to, besides the best runs'.
    readonly HashSet<string> seenTables = new(StringComparer.Ordinal) { RecordingsTable };

    public bool TryGetRecording(string name, out byte[] data) => TryGetRecording(RecordingsTable, name, out data);
    public void SetRecording(string name, ReadOnlySpan<byte> data) => SetRecording(RecordingsTable, name, data);
    public void DeleteRecording(string name) => DeleteRecording(RecordingsTable, name);

    public bool TryGetRecording(string table, string name, out byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        RecordingTables.Checked(table);
        seenTables.Add(table);
        RetryPending();
        data = [];
        if (memory is null)
        {
            if (UnwrittenRecording(table, name, out var unwritten)) return Give(unwritten, out data);
            try
            {
                var found = file.ReadRecording(table, name, out var problem);
                if (problem.Length > 0)
                {
                    ReportBadValue(table + "/" + name, problem);
                    return false;
                }
                Remember(table, name, found);
                return Give(found, out data);
            }
            catch (SqliteException e) when (StoreOpener.IsBusy(e)) { return seenRecordings.TryGetValue((table, name), out var seen) && Give(seen, out data); }
            catch (Exception e) { FallBackToMemory(e); }
        }
        return memory!.TryGetRecording(table, name, out data);
    }

    public void SetRecording(string table, string name, ReadOnlySpan<byte> data)
    {
        seenTables.Add(RecordingTables.Checked(table));
        Write(StoreChange.Recording(table, name, data.ToArray()));
    }

    public void DeleteRecording(string table, string name)
    {
        seenTables.Add(RecordingTables.Checked(table));
        Write(StoreChange.Recording(table, name, null));
    }

    void Remember(string table, string name, byte[]? data)
    {
        if (data is null) seenRecordings.Remove((table, name));
        else seenRecordings[(table, name)] = data;
    }

    static bool Give(byte[]? kept, out byte[] data)
    {
        data = kept is null ? [] : (byte[])kept.Clone();
        return kept is not null;
    }

    /// <summary>A store no recording was ever saved to has no table for them: it simply holds none.</summary>
    static bool NoTable(SqliteException e) => (e.SqliteErrorCode & 0xFF) == raw.SQLITE_ERROR && e.Message.Contains("no such table", StringComparison.Ordinal);

    /// <summary>The recordings for a store that goes on in memory: the file's, if it still reads, else this run's.</summary>
    void KeepRecordingsIn(MemoryKeyValueBackend kept, bool fromFile)
    {
        if (fromFile && connection is not null)
        {
            try
            {
                var read = new List<(string, string, byte[])>();
                foreach (var table in seenTables)
                    foreach (var (name, data) in ReadRecordings(connection, table)) read.Add((table, name, data));
                foreach (var (table, name, data) in read) kept.Keep(table, name, data);
                return;
            }
            catch (Exception) { }
        }
        foreach (var (at, data) in seenRecordings) kept.Keep(at.Table, at.Name, data);
    }

    /// <summary>Every recording of <paramref name="table"/> in the file; none when it has no such table.</summary>
    internal static List<KeyValuePair<string, byte[]>> ReadRecordings(SqliteConnection c, string table = RecordingsTable)
    {
        var all = new List<KeyValuePair<string, byte[]>>();
        try
        {
            using var command = c.CreateCommand();
            command.CommandText = $"SELECT name, data FROM \"{RecordingTables.Checked(table)}\"";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                if (!reader.IsDBNull(0) && reader.GetFieldType(0) == typeof(string) && !reader.IsDBNull(1) && reader.GetFieldType(1) == typeof(byte[]))
                    all.Add(new(reader.GetString(0), (byte[])reader.GetValue(1)));
        }
        catch (SqliteException e) when (NoTable(e)) { }
        return all;
    }
}
