using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

// Recordings: named bytes in a table of their own beside the keys, under the same rules as the keys. A read goes
// to the file; a set is a transaction (alone, or with the rest of its group) and on disk when it returns; while
// another program holds the write lock a set waits with the keys and is written with them; when the file stops
// taking writes, the recordings carry on in memory with the keys.
public sealed partial class SqliteKeyValueBackend
{
    /// <summary>The table the recordings live in; made by the first recording a store saves.</summary>
    internal const string RecordingsTable = "recordings";
    internal const string MakeRecordingsTable = "CREATE TABLE IF NOT EXISTS recordings (name TEXT PRIMARY KEY NOT NULL, data BLOB NOT NULL)";

    // Every recording this run read or wrote, so that a store that loses its file mid-run keeps them.
    readonly Dictionary<string, byte[]> seenRecordings = new(StringComparer.Ordinal);

    public bool TryGetRecording(string name, out byte[] data)
    {
        ArgumentNullException.ThrowIfNull(name);
        RetryPending();
        data = [];
        if (memory is null)
        {
            if (UnwrittenRecording(name, out var unwritten)) return Give(unwritten, out data);
            try
            {
                var found = file.ReadRecording(name, out var problem);
                if (problem.Length > 0)
                {
                    ReportBadValue(RecordingsTable + "/" + name, problem);
                    return false;
                }
                Remember(name, found);
                return Give(found, out data);
            }
            catch (SqliteException e) when (StoreOpener.IsBusy(e)) { return seenRecordings.TryGetValue(name, out var seen) && Give(seen, out data); }
            catch (Exception e) { FallBackToMemory(e); }
        }
        return memory!.TryGetRecording(name, out data);
    }

    public void SetRecording(string name, ReadOnlySpan<byte> data) => Write(StoreChange.Recording(name, data.ToArray()));

    public void DeleteRecording(string name) => Write(StoreChange.Recording(name, null));

    void Remember(string name, byte[]? data)
    {
        if (data is null) seenRecordings.Remove(name);
        else seenRecordings[name] = data;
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
                var read = ReadRecordings(connection);
                foreach (var (name, data) in read) kept.Keep(name, data);
                return;
            }
            catch (Exception) { }
        }
        foreach (var (name, data) in seenRecordings) kept.Keep(name, data);
    }

    /// <summary>Every recording of the file; none when it has no table for them.</summary>
    internal static List<KeyValuePair<string, byte[]>> ReadRecordings(SqliteConnection c)
    {
        var all = new List<KeyValuePair<string, byte[]>>();
        try
        {
            using var command = c.CreateCommand();
            command.CommandText = "SELECT name, data FROM recordings";
            using var reader = command.ExecuteReader();
            while (reader.Read())
                if (!reader.IsDBNull(0) && reader.GetFieldType(0) == typeof(string) && !reader.IsDBNull(1) && reader.GetFieldType(1) == typeof(byte[]))
                    all.Add(new(reader.GetString(0), (byte[])reader.GetValue(1)));
        }
        catch (SqliteException e) when (NoTable(e)) { }
        return all;
    }
}
