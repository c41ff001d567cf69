using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

/// <summary>Opens the saved-progress store in a data folder.</summary>
public static class StoreOpener
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "progress.db";

    // "FTKV" in the file header: tells our file from any other SQLite database of the same name.
    const int ApplicationId = 0x46544B56;
    const int SchemaVersion = 1;
    const int BusyTimeoutMs = 5000;

    /// <summary>
    /// The store file <see cref="FileName"/> in <paramref name="dataFolder"/>, creating the folder. Never throws.
    /// A damaged file is moved aside next to itself and a fresh store started; a folder or file that cannot be
    /// written gives a store in memory holding what could be read. Each case writes one line to <paramref name="log"/>.
    /// </summary>
    public static IKeyValueBackend Open(string dataFolder, ILogSink log)
    {
        string path = FileName;
        try
        {
            path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
            try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
            catch (Exception e) { return InMemory(path, null, $"cannot create the folder: {Describe(e)}", log); }

            bool hadWal = File.Exists(path + "-wal"), hadShm = File.Exists(path + "-shm");
            var attempt = TryOpen(path, out var connection);
            if (attempt.Outcome == Outcome.Ok) return Backend(path, connection!, log);
            if (attempt.Outcome != Outcome.Damaged) return InMemory(path, attempt.Existing, attempt.Reason, log);

            string aside;
            try { aside = MoveAside(path, hadWal, hadShm); }
            catch (Exception e)
            {
                return InMemory(path, null, $"it is damaged ({attempt.Reason}) and could not be moved aside: {Describe(e)}", log);
            }
            var fresh = TryOpen(path, out connection);
            if (fresh.Outcome != Outcome.Ok)
                return InMemory(path, null, $"it was damaged ({attempt.Reason}) and moved to \"{aside}\", but a fresh store could not be started: {fresh.Reason}", log);
            log.Write(OneLine($"Saved progress file \"{path}\" was damaged ({attempt.Reason}); moved it to \"{aside}\" and started a fresh store."));
            return Backend(path, connection!, log);
        }
        catch (Exception e)
        {
            return InMemory(path, null, Describe(e), log);
        }
    }

    static IKeyValueBackend Backend(string path, SqliteConnection connection, ILogSink log)
    {
        try { return new SqliteKeyValueBackend(path, connection, log); }
        catch (Exception e)
        {
            var existing = ReadAll(path, connection);
            connection.Dispose();
            return InMemory(path, existing, Describe(e), log);
        }
    }

    enum Outcome { Ok, Damaged, Unwritable, Newer }

    readonly record struct Attempt(Outcome Outcome, string Reason, MemoryKeyValueBackend? Existing = null);

    static IKeyValueBackend InMemory(string path, MemoryKeyValueBackend? existing, string reason, ILogSink log)
    {
        log.Write(OneLine($"Saved progress cannot be written to \"{path}\" ({reason}); progress is kept in memory only and is lost at exit."));
        return existing ?? new MemoryKeyValueBackend();
    }

    static Attempt TryOpen(string path, out SqliteConnection? connection)
    {
        connection = null;
        SqliteConnection? c = null;
        try
        {
            // A file that is not SQLite at all is known from its first bytes, before SQLite rebuilds the index
            // file beside it.
            if (NotSqlite(path) is { } notSqlite) return new Attempt(Outcome.Damaged, notSqlite);
            c = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = path,
                Mode = SqliteOpenMode.ReadWriteCreate,
                // Closing must really close the file: a damaged one is moved right after.
                Pooling = false,
                DefaultTimeout = BusyTimeoutMs / 1000,
            }.ToString());
            c.Open();
            // Until the file is known to be ours, closing must not fold a write-ahead log into it.
            raw.sqlite3_db_config(c.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
            Execute(c, $"PRAGMA busy_timeout = {BusyTimeoutMs}");

            var check = Scalar(c, "PRAGMA quick_check(1)") as string;
            if (check != "ok") return Close(c, new Attempt(Outcome.Damaged, $"check failed: {check}"));

            switch (Inspect(c, out var what))
            {
                case Shape.Foreign: return Close(c, new Attempt(Outcome.Damaged, what));
                case Shape.Newer: return Close(c, new Attempt(Outcome.Newer, what));
            }

            // WAL: a set costs one append and one sync, and the other copy of the game can read while we write.
            Execute(c, "PRAGMA journal_mode = WAL");
            Execute(c, "PRAGMA synchronous = FULL");

            // Taking the write lock proves the file can be written; the schema is made under the same lock so
            // two copies starting together make it once.
            Execute(c, "BEGIN IMMEDIATE");
            try
            {
                switch (Inspect(c, out what))
                {
                    case Shape.Empty:
                        Execute(c, "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, value NOT NULL CHECK (typeof(value) IN ('integer', 'text'))) WITHOUT ROWID");
                        Execute(c, $"PRAGMA application_id = {ApplicationId}");
                        Execute(c, $"PRAGMA user_version = {SchemaVersion}");
                        break;
                    case Shape.Foreign:
                        Execute(c, "ROLLBACK");
                        return Close(c, new Attempt(Outcome.Damaged, what));
                    case Shape.Newer:
                        Execute(c, "ROLLBACK");
                        return Close(c, new Attempt(Outcome.Newer, what));
                }
                Execute(c, "COMMIT");
            }
            catch
            {
                try { Execute(c, "ROLLBACK"); } catch (Exception) { }
                throw;
            }

            raw.sqlite3_db_config(c.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 0, out _);
            connection = c;
            return new Attempt(Outcome.Ok, "");
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            return Close(c, new Attempt(Outcome.Damaged, Describe(e)));
        }
        catch (Exception e)
        {
            var existing = ReadAll(path, c);
            return Close(c, new Attempt(Outcome.Unwritable, Describe(e), existing));
        }
    }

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

    enum Shape { Empty, Ours, Foreign, Newer }

    static Shape Inspect(SqliteConnection c, out string what)
    {
        what = "";
        long appId = (long)Scalar(c, "PRAGMA application_id")!;
        long version = (long)Scalar(c, "PRAGMA user_version")!;
        long tables = (long)Scalar(c, "SELECT count(*) FROM sqlite_schema")!;
        if (appId == 0 && version == 0 && tables == 0) return Shape.Empty;
        if (appId != ApplicationId) { what = "not a saved-progress file of this game"; return Shape.Foreign; }
        if (version > SchemaVersion) { what = $"made by a newer version of the game (format {version}); left untouched"; return Shape.Newer; }

        var columns = new List<string>();
        using (var command = c.CreateCommand())
        {
            command.CommandText = "SELECT name FROM pragma_table_info('progress') ORDER BY cid";
            using var reader = command.ExecuteReader();
            while (reader.Read()) columns.Add(reader.GetString(0));
        }
        if (version != SchemaVersion || columns.Count != 2 || columns[0] != "key" || columns[1] != "value")
        {
            what = "its progress table is missing or has the wrong columns";
            return Shape.Foreign;
        }
        return Shape.Ours;
    }

    /// <summary>What a file that opens but cannot be written still holds; null when even reading fails.</summary>
    static MemoryKeyValueBackend? ReadAll(string path, SqliteConnection? c)
    {
        if (c is not null && TryReadAll(c) is { } kept) return kept;
        // A folder without write permission cannot take the index file that reading a WAL file needs; read the
        // file as one that nothing changes instead.
        try
        {
            using var readOnly = new SqliteConnection(new SqliteConnectionStringBuilder
            {
                DataSource = FileUri(path) + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Pooling = false,
            }.ToString());
            readOnly.Open();
            return TryReadAll(readOnly);
        }
        catch (Exception) { return null; }
    }

    static MemoryKeyValueBackend? TryReadAll(SqliteConnection c)
    {
        try
        {
            if (c.State != System.Data.ConnectionState.Open) return null;
            var kept = new MemoryKeyValueBackend();
            using var command = c.CreateCommand();
            command.CommandText = "SELECT key, value FROM progress";
            using var reader = command.ExecuteReader();
            ReadInto(reader, kept);
            return kept;
        }
        catch (Exception) { return null; }
    }

    /// <summary>Copies rows of (key, value) into <paramref name="kept"/>; numbers out of int range were put there by
    /// hand and are left out.</summary>
    internal static void ReadInto(SqliteDataReader reader, MemoryKeyValueBackend kept)
    {
        while (reader.Read())
        {
            var key = reader.GetString(0);
            if (reader.GetFieldType(1) != typeof(long)) kept.SetString(key, reader.GetString(1));
            else if (reader.GetInt64(1) is >= int.MinValue and <= int.MaxValue and var v) kept.SetInt(key, (int)v);
        }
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

    static Attempt Close(SqliteConnection? c, Attempt attempt)
    {
        try { c?.Dispose(); } catch (Exception) { }
        return attempt;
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

    /// <summary>Log lines are one line each, whatever SQLite's message holds.</summary>
    internal static string OneLine(string text) => string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;

    internal static string Describe(Exception e) => e is SqliteException s ? s.Message.TrimEnd('.') : $"{e.GetType().Name}: {e.Message}";

    static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }
}
