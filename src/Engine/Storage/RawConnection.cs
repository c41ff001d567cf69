using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

/// <summary>
/// The store's reads and writes during play, straight through SQLite, so that each waits for a lock exactly as long
/// as it is told and no longer: the data library's own retry loop waits a second at least, and a frame cannot.
/// </summary>
sealed class RawConnection : IDisposable
{
    readonly sqlite3 db;
    sqlite3_stmt? get, set, delete;
    // One reading statement per table of recordings, prepared at its first read.
    readonly Dictionary<string, sqlite3_stmt> getRecording = new(StringComparer.Ordinal);

    public RawConnection(SqliteConnection connection)
    {
        db = connection.Handle ?? throw new InvalidOperationException("the connection is not open");
        get = Prepare("SELECT value FROM progress WHERE key = ?1");
        set = Prepare("INSERT INTO progress (key, value) VALUES (?1, ?2) ON CONFLICT (key) DO UPDATE SET value = excluded.value");
        delete = Prepare("DELETE FROM progress WHERE key = ?1");
    }

    /// <summary>
    /// The value under <paramref name="key"/>: true with it, or with null when there is none; false when the file
    /// holds a kind of value the store never writes, said in <paramref name="problem"/>. Waits for no lock: a busy
    /// file throws at once.
    /// </summary>
    public bool TryRead(string key, out StoredValue? value, out string problem)
    {
        raw.sqlite3_busy_timeout(db, 0);
        return Read(key, out value, out problem);
    }

    bool Read(string key, out StoredValue? value, out string problem)
    {
        var statement = get ?? throw new ObjectDisposedException(nameof(RawConnection));
        try
        {
            raw.sqlite3_bind_text(statement, 1, key);
            int rc = raw.sqlite3_step(statement);
            problem = "";
            value = null;
            if (rc == raw.SQLITE_DONE) return true;
            if (rc != raw.SQLITE_ROW) throw Error(rc);
            if (!Column(statement, 0, out var found, out problem)) return false;
            value = found;
            return true;
        }
        finally
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
        }
    }

    /// <summary>The recording under <paramref name="name"/> in <paramref name="table"/>, null when there is none (or no
    /// such table yet); a value that is not bytes is said in <paramref name="problem"/>. Waits for no lock.</summary>
    public byte[]? ReadRecording(string table, string name, out string problem)
    {
        raw.sqlite3_busy_timeout(db, 0);
        problem = "";
        if (!getRecording.TryGetValue(table, out var statement))
        {
            int prepared = raw.sqlite3_prepare_v2(db, $"SELECT data FROM \"{RecordingTables.Checked(table)}\" WHERE name = ?1", out statement);
            if (prepared != raw.SQLITE_OK)
            {
                statement.Dispose();
                if (NoTable()) return null;
                throw Error(prepared);
            }
            getRecording[table] = statement;
        }
        try
        {
            raw.sqlite3_bind_text(statement, 1, name);
            int rc = raw.sqlite3_step(statement);
            if (rc == raw.SQLITE_DONE) return null;
            if (rc != raw.SQLITE_ROW) throw Error(rc);
            int type = raw.sqlite3_column_type(statement, 0);
            if (type != raw.SQLITE_BLOB)
            {
                problem = "no recording but " + (type == raw.SQLITE_NULL ? "NULL" : KindName(type));
                return null;
            }
            return raw.sqlite3_column_blob(statement, 0).ToArray();
        }
        finally
        {
            raw.sqlite3_reset(statement);
            raw.sqlite3_clear_bindings(statement);
        }
    }

    /// <summary>
    /// Every change in one transaction: all are written or none is. An addition reads what the file holds inside the
    /// transaction, so no other copy's write can come between. What each change left goes into
    /// <paramref name="keys"/> and <paramref name="recordings"/> (null: none).
    /// </summary>
    public void Apply(IReadOnlyList<StoreChange> changes, int waitMs, Dictionary<string, StoredValue?> keys, Dictionary<(string Table, string Name), byte[]?> recordings)
    {
        raw.sqlite3_busy_timeout(db, waitMs);
        Exec("BEGIN IMMEDIATE");
        try
        {
            List<string>? made = null;
            foreach (var change in changes)
            {
                if (change.IsRecording)
                {
                    // A table comes with its first recording: a store that never saves one looks as it always did.
                    string table = change.Table!;
                    if (made?.Contains(table) != true)
                    {
                        Exec(RecordingTables.MakeTable(table));
                        (made ??= []).Add(table);
                    }
                    StepRecording(table, change.Name, change.Data);
                    recordings[(table, change.Name)] = change.Data;
                    continue;
                }
                StoredValue? before = null;
                // Inside the write lock: what another copy wrote up to now is added to, never written over. A value
                // of a kind the game cannot read counts as none, and the change puts a number in its place.
                if (change.Kind is ChangeKind.Add or ChangeKind.Raise) Read(change.Name, out before, out _);
                var after = change.ApplyTo(before);
                if (change.Kind == ChangeKind.Raise && StoreChange.NumberOf(before) >= change.Value.Int) after = before;
                else Step(change.Name, after);
                keys[change.Name] = after;
            }
            Exec("COMMIT");
        }
        catch
        {
            raw.sqlite3_exec(db, "ROLLBACK");
            keys.Clear();
            recordings.Clear();
            throw;
        }
    }

    static bool Column(sqlite3_stmt statement, int column, out StoredValue value, out string problem)
    {
        value = default;
        problem = "";
        switch (raw.sqlite3_column_type(statement, column))
        {
            case raw.SQLITE_INTEGER:
                long v = raw.sqlite3_column_int64(statement, column);
                if (v is >= int.MinValue and <= int.MaxValue) { value = StoredValue.Of((int)v); return true; }
                problem = $"the whole number {v.ToString(CultureInfo.InvariantCulture)}, too large for the game's numbers";
                return false;
            case raw.SQLITE_TEXT:
                value = StoredValue.Of(raw.sqlite3_column_text(statement, column).utf8_to_string() ?? "");
                return true;
            case raw.SQLITE_FLOAT:
                problem = $"the real number {raw.sqlite3_column_double(statement, column).ToString("R", CultureInfo.InvariantCulture)}";
                return false;
            case raw.SQLITE_BLOB:
                problem = $"{raw.sqlite3_column_bytes(statement, column).ToString(CultureInfo.InvariantCulture)} bytes of binary data";
                return false;
            default:
                problem = "no value at all (NULL)";
                return false;
        }
    }

    static string KindName(int type) => type switch
    {
        raw.SQLITE_INTEGER => "a Int64",
        raw.SQLITE_FLOAT => "a Double",
        raw.SQLITE_TEXT => "a String",
        _ => "a value",
    };

    void StepRecording(string table, string name, byte[]? data)
    {
        string t = RecordingTables.Checked(table);
        var statement = Prepare(data is null
            ? $"DELETE FROM \"{t}\" WHERE name = ?1"
            : $"INSERT INTO \"{t}\" (name, data) VALUES (?1, ?2) ON CONFLICT (name) DO UPDATE SET data = excluded.data");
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
        var statement = (value is null ? delete : set) ?? throw new ObjectDisposedException(nameof(RawConnection));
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

    bool NoTable() => raw.sqlite3_errmsg(db).utf8_to_string()?.StartsWith("no such table", StringComparison.Ordinal) == true;

    SqliteException Error(int rc) =>
        new($"SQLite Error {rc}: '{raw.sqlite3_errmsg(db).utf8_to_string()}'.", rc, raw.sqlite3_extended_errcode(db));

    public void Dispose()
    {
        get?.Dispose();
        set?.Dispose();
        delete?.Dispose();
        foreach (var statement in getRecording.Values) statement.Dispose();
        getRecording.Clear();
        get = set = delete = null;
    }
}
