using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

/// <summary>Opens the saved-progress store in a data folder.</summary>
public static partial class StoreOpener
{
    /// <summary>The store's file name inside the data folder.</summary>
    public const string FileName = "progress.db";

    // "FTKV" in the file header: tells our file from any other SQLite database of the same name.
    const int ApplicationId = 0x46544B56;
    const int SchemaVersion = 1;
    /// <summary>How long opening waits for a write lock that another program holds, when the file needs its table made.</summary>
    const int OpenWaitMs = 5000;
    /// <summary>How long opening an existing store waits to prove it can write; a longer lock only delays the writes.</summary>
    const int ProveWaitMs = 1000;
    /// <summary>How long a copy waits for another copy to finish opening the store.</summary>
    static readonly TimeSpan OpeningPatience = TimeSpan.FromSeconds(15);

    /// <summary>
    /// The store file <see cref="FileName"/> in <paramref name="dataFolder"/>, creating the folder. Never throws.
    /// A damaged file is moved aside next to itself and a fresh store started, unless another copy of the game
    /// has it open. A file of a newer version is read and left untouched. A folder or file that cannot be written
    /// gives a store in memory holding what could be read. Each case writes one line to <paramref name="log"/>.
    /// </summary>
    public static IKeyValueBackend Open(string dataFolder, ILogSink log)
    {
        string path = FileName;
        StoreLocks? locks = null;
        try
        {
            path = Path.Combine(Path.GetFullPath(dataFolder), FileName);
            try { Directory.CreateDirectory(Path.GetDirectoryName(path)!); }
            catch (Exception e) { return InMemory(path, null, $"cannot create the folder: {Describe(e)}", log); }

            if (Directory.Exists(path)) return InMemory(path, null, "it is a folder, not a saved-progress file", log);

            // Before the file is judged at all: a copy still making it must not be taken for damage.
            locks = StoreLocks.Enter(path, OpeningPatience);
            bool hadWal = File.Exists(path + "-wal"), hadShm = File.Exists(path + "-shm");
            var attempt = TryOpen(path, out var connection, log);
            switch (attempt.Outcome)
            {
                case Outcome.Ok:
                    return Backend(path, connection!, ref locks, log);
                case Outcome.Newer:
                    log.Write(OneLine($"Saved progress file \"{path}\" was {attempt.Reason}; its values are read, but nothing is written to it, so progress made in this run is kept in memory only and is lost at exit."));
                    return attempt.Existing ?? new MemoryKeyValueBackend();
                case Outcome.Damaged when !locks.Alone:
                    return InMemory(path, null, $"it looks damaged ({attempt.Reason}), but another copy of the game has it open, so it is left as it is", log);
                case Outcome.Damaged:
                    break;
                default:
                    return InMemory(path, attempt.Existing, attempt.Reason, log);
            }

            string aside;
            try { aside = MoveAside(path, hadWal, hadShm); }
            catch (Exception e)
            {
                return InMemory(path, null, $"it is damaged ({attempt.Reason}) and could not be moved aside: {Describe(e)}", log);
            }
            var fresh = TryOpen(path, out connection, log);
            if (fresh.Outcome != Outcome.Ok)
                return InMemory(path, null, $"it was damaged ({attempt.Reason}) and moved to \"{aside}\", but a fresh store could not be started: {fresh.Reason}", log);
            log.Write(OneLine($"Saved progress file \"{path}\" was damaged ({attempt.Reason}); moved it to \"{aside}\" and started a fresh store."));
            return Backend(path, connection!, ref locks, log);
        }
        catch (Exception e)
        {
            return InMemory(path, null, Describe(e), log);
        }
        finally
        {
            locks?.Dispose();
        }
    }

    /// <summary>The store of a run with no data folder at all (<see cref="DataFolder.Resolve(string, string?, out string?)"/>): in
    /// memory, said once.</summary>
    public static IKeyValueBackend NoFolder(string problem, ILogSink log)
    {
        log.Write(OneLine($"Saved progress has no folder to be kept in ({problem}); progress is kept in memory only and is lost at exit. --data-dir DIR keeps it in DIR."));
        return new MemoryKeyValueBackend();
    }

    /// <summary>The store on its file; it keeps the locks (and so its place among the copies that have the file
    /// open) until it is disposed.</summary>
    static IKeyValueBackend Backend(string path, SqliteConnection connection, ref StoreLocks? locks, ILogSink log)
    {
        try
        {
            var backend = new SqliteKeyValueBackend(path, connection, locks, log);
            locks?.EndOpening();
            locks = null;
            return backend;
        }
        catch (Exception e)
        {
            var existing = ReadAll(path, connection, log);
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

    static Attempt TryOpen(string path, out SqliteConnection? connection, ILogSink log)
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
                DefaultTimeout = 1,
            }.ToString());
            c.Open();
            // Until the file is known to be ours, closing must not fold a write-ahead log into it.
            raw.sqlite3_db_config(c.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
            raw.sqlite3_busy_timeout(c.Handle, OpenWaitMs);

            if (QuickCheck(c) is { } damage) return Close(c, new Attempt(Outcome.Damaged, $"check failed: {damage}"));

            var shape = Inspect(c, out var what);
            switch (shape)
            {
                case Shape.Foreign: return Close(c, new Attempt(Outcome.Damaged, what));
                case Shape.Newer: return Close(c, new Attempt(Outcome.Newer, what, ReadNewer(c, path, log)));
            }
            // SQLite opens a file it may not write for reading only, without a word; the first set would fail.
            if (raw.sqlite3_db_readonly(c.Handle, "main") == 1)
                return Close(c, new Attempt(Outcome.Unwritable, "the file is read-only", ReadAll(path, c, log)));

            // WAL: a set costs one append and one sync, and the other copy of the game can read while we write.
            Execute(c, "PRAGMA journal_mode = WAL");
            Execute(c, "PRAGMA synchronous = FULL");

            if (shape == Shape.Ours)
            {
                ProveWritable(c);
                MendTables(c, path, log);
            }
            else MakeTable(c);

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
            var existing = ReadAll(path, c, log);
            return Close(c, new Attempt(Outcome.Unwritable, Describe(e), existing));
        }
    }

    /// <summary>Takes the write lock once, which proves the file and its folder take writes. Another program
    /// holding the lock is no reason to give the file up: the store waits for it when it writes.</summary>
    static void ProveWritable(SqliteConnection c)
    {
        raw.sqlite3_busy_timeout(c.Handle, ProveWaitMs);
        try
        {
            Execute(c, "BEGIN IMMEDIATE");
            Execute(c, "COMMIT");
        }
        catch (SqliteException e) when (IsBusy(e)) { }
    }

    /// <summary>The table of a new store, made under the write lock.</summary>
    static void MakeTable(SqliteConnection c)
    {
        Execute(c, "BEGIN IMMEDIATE");
        try
        {
            switch (Inspect(c, out var what))
            {
                case Shape.Empty:
                    Execute(c, MakeProgressTable);
                    Execute(c, $"PRAGMA application_id = {ApplicationId}");
                    Execute(c, $"PRAGMA user_version = {SchemaVersion}");
                    break;
                case Shape.Ours:
                    break;
                default:
                    throw new InvalidOperationException(what);
            }
            Execute(c, "COMMIT");
        }
        catch
        {
            try { Execute(c, "ROLLBACK"); } catch (Exception) { }
            throw;
        }
    }

    static Attempt Close(SqliteConnection? c, Attempt attempt)
    {
        try { c?.Dispose(); } catch (Exception) { }
        return attempt;
    }

    /// <summary>Log lines are one line each, whatever SQLite's message holds.</summary>
    internal static string OneLine(string text) => string.Join(' ', text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB;

    /// <summary>Another connection holds the lock: a state that passes, not a fault of the file.</summary>
    internal static bool IsBusy(SqliteException e) => IsBusy(e.SqliteErrorCode);

    internal static bool IsBusy(int code) => (code & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    internal static string Describe(Exception e) => e is SqliteException s ? s.Message.TrimEnd('.') : $"{e.GetType().Name}: {e.Message}";

    internal static void Execute(SqliteConnection c, string sql)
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
