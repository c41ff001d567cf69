using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

// Recordings: named bytes in a table of their own beside the keys, under the same rules as the keys. A read goes
// to the file; a set is its own transaction and on disk when it returns; while another program holds the write
// lock a set waits with the keys and is written with them; when the file stops taking writes, the recordings
// carry on in memory with the keys.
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
            if (pendingRecordings.TryGetValue(name, out var waiting)) return Give(waiting, out data);
            try
            {
                using var command = connection!.CreateCommand();
                command.CommandText = "SELECT data FROM recordings WHERE name = $name";
                command.Parameters.Add("$name", SqliteType.Text).Value = name;
                using var reader = command.ExecuteReader();
                if (!reader.Read()) { seenRecordings.Remove(name); return false; }
                if (reader.IsDBNull(0) || reader.GetFieldType(0) != typeof(byte[]))
                {
                    ReportBadValue(RecordingsTable + "/" + name, "no recording but " + (reader.IsDBNull(0) ? "NULL" : "a " + reader.GetFieldType(0).Name));
                    return false;
                }
                var found = (byte[])reader.GetValue(0);
                seenRecordings[name] = found;
                return Give(found, out data);
            }
            catch (SqliteException e) when (NoTable(e)) { return false; }
            catch (SqliteException e) when (StoreOpener.IsBusy(e)) { return seenRecordings.TryGetValue(name, out var seen) && Give(seen, out data); }
            catch (Exception e) { FallBackToMemory(e); }
        }
        return memory!.TryGetRecording(name, out data);
    }

    public void SetRecording(string name, ReadOnlySpan<byte> data) => WriteRecording(name, data.ToArray());

    public void DeleteRecording(string name) => WriteRecording(name, null);

    void WriteRecording(string name, byte[]? data)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (memory is null)
        {
            if (HasPending)
            {
                QueueRecording(name, data);
                RetryPending();
                return;
            }
            try
            {
                writer.WriteRecordings([name], new Dictionary<string, byte[]?> { [name] = data }, RawWriter.FirstWaitMs);
                Remember(name, data);
                return;
            }
            catch (SqliteException e) when (StoreOpener.IsBusy(e))
            {
                QueueRecording(name, data);
                StartWaiting(e);
                return;
            }
            catch (Exception e) { FallBackToMemory(e); }
        }
        memory!.Keep(name, data);
    }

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
