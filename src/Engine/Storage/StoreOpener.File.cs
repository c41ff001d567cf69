using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

// Judging a store file, reading what it holds, and moving a damaged one aside.
public static partial class StoreOpener
{
    static ReadOnlySpan<byte> Magic => "SQLite format 3\0"u8;

    static string? NotSqlite(string path)
    {
        if (!File.Exists(path)) return null;
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length == 0) return null; // SQLite's own empty database
        Span<byte> header = stackalloc byte[100];
        int read = file.ReadAtLeast(header, header.Length, throwOnEndOfStream: false);
        if (read < header.Length) return $"{file.Length} bytes, too short for a SQLite database";
        return header[..Magic.Length].SequenceEqual(Magic) ? null : "not a SQLite database";
    }

    /// <summary>The first fault of the file's structure, or null when it is sound. A value of a kind the table does
    /// not allow is not damage: only that key is unreadable, and the store says so when it reads it.</summary>
    static string? QuickCheck(SqliteConnection c)
    {
        using var command = c.CreateCommand();
        command.CommandText = "PRAGMA quick_check(100)";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var line = reader.GetString(0);
            if (line == "ok" || line.StartsWith("CHECK constraint failed in progress", StringComparison.Ordinal)
                || line.StartsWith("NULL value in progress.", StringComparison.Ordinal)) continue;
            return line;
        }
        return null;
    }

    enum Shape { Empty, Ours, Foreign, Newer }

    /// <summary>What the file is, read in one transaction so that a copy writing at the same time cannot show
    /// half of its work.</summary>
    static Shape Inspect(SqliteConnection c, out string what)
    {
        bool own = c.Handle is { } h && SQLitePCL.raw.sqlite3_get_autocommit(h) != 0;
        if (own) Execute(c, "BEGIN");
        try { return InspectNow(c, out what); }
        finally { if (own) Execute(c, "COMMIT"); }
    }

    static Shape InspectNow(SqliteConnection c, out string what)
    {
        what = "";
        long appId = (long)Scalar(c, "PRAGMA application_id")!;
        long version = (long)Scalar(c, "PRAGMA user_version")!;
        long tables = (long)Scalar(c, "SELECT count(*) FROM sqlite_schema")!;
        if (appId == 0 && version == 0 && tables == 0) return Shape.Empty;
        if (appId != ApplicationId) { what = "not a saved-progress file of this game"; return Shape.Foreign; }
        if (version > SchemaVersion) { what = $"made by a newer version of the game (format {version})"; return Shape.Newer; }
        // A table that still has its keys and values is ours to put right (MendTables); one without them is not.
        if (version != SchemaVersion || !HasKeyValueTable(c))
        {
            what = "a saved-progress file whose progress table is missing or has no key and value columns";
            return Shape.Foreign;
        }
        return Shape.Ours;
    }

    /// <summary>The progress table starts with the key and the value, as every format of it does.</summary>
    static bool HasKeyValueTable(SqliteConnection c)
    {
        var columns = new List<string>();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT name FROM pragma_table_info('progress') ORDER BY cid";
        using var reader = command.ExecuteReader();
        while (reader.Read()) columns.Add(reader.GetString(0));
        return columns.Count >= 2 && columns[0] == "key" && columns[1] == "value";
    }

    /// <summary>The keys and values of a newer format, when its table still has them; null when it does not.</summary>
    static MemoryKeyValueBackend? ReadNewer(SqliteConnection c, string path, ILogSink? log) =>
        HasKeyValueTable(c) ? TryReadAll(c, path, log) : null;

    /// <summary>What a file that opens but cannot be written still holds; null when even reading fails.</summary>
    static MemoryKeyValueBackend? ReadAll(string path, SqliteConnection? c, ILogSink? log)
    {
        if (c is not null && TryReadAll(c, path, log) is { } kept) return kept;
        try
        {
            using var readOnly = OpenForReading(path);
            return TryReadAll(readOnly, path, log);
        }
        catch (Exception) { return null; }
    }

    /// <summary>A connection that can only read the file, and makes no file beside it when it can help it: without
    /// a write-ahead log the file alone holds everything, and is read as one that nothing changes. So is a file
    /// in a folder without write permission, which cannot take the index file that reading a log needs.</summary>
    static SqliteConnection OpenForReading(string path)
    {
        if (!File.Exists(path + "-wal")) return Open(FileUri(path) + "?immutable=1");
        try { return Open(path); }
        catch (SqliteException e) when (!IsDamage(e)) { return Open(FileUri(path) + "?immutable=1"); }

        static SqliteConnection Open(string source)
        {
            var c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = source,
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
                DefaultTimeout = 1,
            }.ToString());
            try
            {
                c.Open();
                Scalar(c, "SELECT count(*) FROM sqlite_schema");
                return c;
            }
            catch
            {
                c.Dispose();
                throw;
            }
        }
    }

    static MemoryKeyValueBackend? TryReadAll(SqliteConnection c, string path, ILogSink? log)
    {
        try
        {
            if (c.State != System.Data.ConnectionState.Open) return null;
            var kept = new MemoryKeyValueBackend();
            using var command = c.CreateCommand();
            command.CommandText = "SELECT key, value FROM progress";
            using var reader = command.ExecuteReader();
            ReadInto(reader, kept, log is null ? null : (key, problem, count) => log.Write(OneLine(StoredValue.BadValueLine(path, key, problem, count))));
            // The recordings come along where they still read; the keys matter more than a replay.
            try
            {
                foreach (var table in RecordingTablesIn(c))
                    foreach (var (name, data) in SqliteKeyValueBackend.ReadRecordings(c, table)) kept.Keep(table, name, data);
            }
            catch (Exception) { }
            return kept;
        }
        catch (Exception) { return null; }
    }

    /// <summary>Copies rows of (key, value) into <paramref name="kept"/>; of a key saved twice (a table without its
    /// primary key) the later row wins. A value of a kind the store never writes is left out and handed to
    /// <paramref name="bad"/> with what it is; rows without a readable key are handed over once, with their count.</summary>
    internal static void ReadInto(SqliteDataReader reader, MemoryKeyValueBackend kept, Action<string?, string, int>? bad)
    {
        Dictionary<string, int>? keyless = null;
        while (reader.Read())
        {
            if (StoredValue.KeyOf(reader, out var problem) is not { } key)
            {
                keyless ??= new(StringComparer.Ordinal);
                keyless[problem] = keyless.GetValueOrDefault(problem) + 1;
                continue;
            }
            if (!StoredValue.TryRead(reader, 1, out var value, out problem))
            {
                kept.DeleteKey(key);
                bad?.Invoke(key, problem, 1);
            }
            else if (value.IsInt) kept.SetInt(key, value.Int);
            else kept.SetString(key, value.Text);
        }
        if (keyless is not null) foreach (var (problem, count) in keyless) bad?.Invoke(null, problem, count);
    }

    /// <summary>A SQLite file URI for <paramref name="path"/>, every byte outside the plain ones percent-escaped.</summary>
    static string FileUri(string path)
    {
        var uri = new System.Text.StringBuilder("file:");
        path = path.Replace('\\', '/');
        if (!path.StartsWith('/')) uri.Append('/'); // C:/... on Windows
        foreach (byte b in System.Text.Encoding.UTF8.GetBytes(path))
        {
            if (char.IsAsciiLetterOrDigit((char)b) || b is (byte)'/' or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~' or (byte)':') uri.Append((char)b);
            else uri.Append('%').Append(b.ToString("X2", CultureInfo.InvariantCulture));
        }
        return uri.ToString();
    }

    /// <summary>Renames the file, with the write-ahead log and index it came with, to "NAME.damaged-YYYYMMDD-HHMMSS"
    /// beside it. The empty log and index that the check itself made hold nothing and go.</summary>
    static string MoveAside(string path, bool hadWal, bool hadShm)
    {
        string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal") || File.Exists(aside + "-shm"); n++)
            aside = $"{path}.damaged-{stamp}-{n}";
        File.Move(path, aside);
        Companion("-wal", hadWal);
        Companion("-shm", hadShm);
        return aside;

        // Nothing may stay beside the fresh store: SQLite would take it for the fresh store's own log.
        void Companion(string suffix, bool cameWithTheFile)
        {
            if (!File.Exists(path + suffix)) return;
            bool holdsSomething = cameWithTheFile || (suffix == "-wal" && new FileInfo(path + suffix).Length > 0);
            if (holdsSomething) File.Move(path + suffix, aside + suffix);
            else File.Delete(path + suffix);
        }
    }
}
