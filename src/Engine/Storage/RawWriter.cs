using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

/// <summary>
/// The store's writes, straight through SQLite, so that each one waits for a lock exactly as long as it is told:
/// the data library's own retry loop waits a second at least, which the game cannot afford on every frame.
/// </summary>
sealed class RawWriter : IDisposable
{
    /// <summary>A set waits this long for another copy of the game, which holds the lock for one sync at a time.</summary>
    public const int FirstWaitMs = 1000;
    /// <summary>A retry of waiting values hardly waits: it runs between frames.</summary>
    public const int RetryWaitMs = 10;

    readonly sqlite3 db;
    sqlite3_stmt? set, delete;

    public RawWriter(SqliteConnection connection)
    {
        db = connection.Handle ?? throw new InvalidOperationException("the connection is not open");
        set = Prepare("INSERT INTO progress (key, value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET value = excluded.value");
        delete = Prepare("DELETE FROM progress WHERE key = ?1");
    }

    /// <summary>One set (or, with null, one delete) in its own transaction.</summary>
    public void Write(string key, StoredValue? value, int waitMs)
    {
        raw.sqlite3_busy_timeout(db, waitMs);
        Step(key, value);
    }

    /// <summary>All the values and recordings in one transaction: every one is written, or none is.</summary>
    public void WriteAll(IReadOnlyList<string> keys, IReadOnlyDictionary<string, StoredValue?> values, int waitMs,
        IReadOnlyList<string>? recordingNames = null, IReadOnlyDictionary<string, byte[]?>? recordings = null)
    {
        raw.sqlite3_busy_timeout(db, waitMs);
        Exec("BEGIN IMMEDIATE");
        try
        {
            foreach (var key in keys) Step(key, values[key]);
            if (recordingNames is { Count: > 0 } && recordings is not null)
            {
                // The table comes with the first recording: a store that never saves one looks as it always did.
                Exec(SqliteKeyValueBackend.MakeRecordingsTable);
                foreach (var name in recordingNames) StepRecording(name, recordings[name]);
            }
            Exec("COMMIT");
        }
        catch
        {
            raw.sqlite3_exec(db, "ROLLBACK");
            throw;
        }
    }

    /// <summary>Recordings (null: deleted) in one transaction of their own.</summary>
    public void WriteRecordings(IReadOnlyList<string> names, IReadOnlyDictionary<string, byte[]?> recordings, int waitMs) =>
        WriteAll([], EmptyValues, waitMs, names, recordings);

    static readonly Dictionary<string, StoredValue?> EmptyValues = new();

    void StepRecording(string name, byte[]? data)
    {
        var statement = Prepare(data is null
            ? "DELETE FROM recordings WHERE name = ?1"
            : "INSERT INTO recordings (name, data) VALUES (?1, ?2) ON CONFLICT (name) DO UPDATE SET data = excluded.data");
        try
        {
            raw.sqlite3_bind_text(statement, 1, name);
            if (data is not null) raw.sqlite3_bind_blob(statement, 2, data);
            int rc = raw.sqlite3_step(statement);
            if (rc != raw.SQLITE_DONE) throw Error(rc);
        }
        finally { statement.Dispose(); }
    }

    void Step(string key, StoredValue? value)
    {
        var statement = (value is null ? delete : set) ?? throw new ObjectDisposedException(nameof(RawWriter));
        raw.sqlite3_bind_text(statement, 1, key);
        if (value is { IsInt: true } number) raw.sqlite3_bind_int(statement, 2, number.Int);
        else if (value is { } text) raw.sqlite3_bind_text(statement, 2, text.Text);
        int rc = raw.sqlite3_step(statement);
        raw.sqlite3_reset(statement);
        raw.sqlite3_clear_bindings(statement);
        if (rc != raw.SQLITE_DONE) throw Error(rc);
    }

    void Exec(string sql)
    {
        int rc = raw.sqlite3_exec(db, sql);
        if (rc != raw.SQLITE_OK) throw Error(rc);
    }

    sqlite3_stmt Prepare(string sql)
    {
        int rc = raw.sqlite3_prepare_v2(db, sql, out var statement);
        if (rc != raw.SQLITE_OK) throw Error(rc);
        return statement;
    }

    SqliteException Error(int rc) =>
        new($"SQLite Error {rc}: '{raw.sqlite3_errmsg(db).utf8_to_string()}'.", rc, raw.sqlite3_extended_errcode(db));

    public void Dispose()
    {
        set?.Dispose();
        delete?.Dispose();
        set = delete = null;
    }
}
