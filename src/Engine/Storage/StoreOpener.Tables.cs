using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Engine;

// The shape of the store's two tables, checked when it opens. A table that a tool or a hand edit left in a shape the
// store cannot write to (a key that is no longer the primary key, columns renamed) would otherwise fail every write
// and send the whole save to memory, run after run.
public static partial class StoreOpener
{
    internal const string MakeProgressTable = "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, value NOT NULL CHECK (typeof(value) IN ('integer', 'text'))) WITHOUT ROWID";

    readonly record struct TableColumn(string Name, string Type, int Key);

    /// <summary>The columns of <paramref name="table"/> in order; null when the file has no table of that name.</summary>
    static List<TableColumn>? Columns(SqliteConnection c, string table)
    {
        using (var exists = c.CreateCommand())
        {
            exists.CommandText = "SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = $name";
            exists.Parameters.AddWithValue("$name", table);
            if ((long)exists.ExecuteScalar()! == 0) return null;
        }
        var columns = new List<TableColumn>();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT name, type, pk FROM pragma_table_info($name) ORDER BY cid";
        command.Parameters.AddWithValue("$name", table);
        using var reader = command.ExecuteReader();
        while (reader.Read()) columns.Add(new(reader.GetString(0), reader.GetString(1), reader.GetInt32(2)));
        return columns;
    }

    /// <summary>What keeps the progress table from taking the store's writes as they are meant, or null when nothing
    /// does (or there is no such table: that is judged elsewhere).</summary>
    static string? ProgressShape(SqliteConnection c)
    {
        if (Columns(c, "progress") is not { } columns) return null;
        if (columns.Count != 2 || columns[0].Name != "key" || columns[1].Name != "value")
            return $"it has the columns {Names(columns)}, not key and value alone";
        if (columns[0].Key != 1 || columns[1].Key != 0) return "its key is not the table's primary key";
        // A declared type converts what is saved: text digits would come back as numbers, numbers as text.
        if (Affinity(columns[0].Type) != "TEXT") return $"its keys are declared as {Declared(columns[0].Type)}, not as text";
        if (Affinity(columns[1].Type) != "BLOB") return $"its values are declared as {Declared(columns[1].Type)}, which changes what is saved";
        return null;
    }

    /// <summary>What keeps <paramref name="table"/> from taking the recordings it is for, or null (also when there is none yet).</summary>
    static string? RecordingsShape(SqliteConnection c, string table = SqliteKeyValueBackend.RecordingsTable)
    {
        if (Columns(c, table) is not { } columns) return null;
        if (columns.Count != 2 || columns[0].Name != "name" || columns[1].Name != "data")
            return $"it has the columns {Names(columns)}, not name and data";
        if (columns[0].Key != 1 || columns[1].Key != 0) return "its name is not the table's primary key";
        return null;
    }

    /// <summary>
    /// The file's tables of recordings: every table but the keys' and those set aside, whose names the store could
    /// have made (<see cref="RecordingTables.IsValid"/>); the best runs' first.
    /// </summary>
    internal static List<string> RecordingTablesIn(SqliteConnection c)
    {
        var tables = new List<string>();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY name";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            string name = reader.GetString(0);
            if (name != "progress" && RecordingTables.IsValid(name)) tables.Add(name);
        }
        int runs = tables.IndexOf(RecordingTables.Runs);
        if (runs > 0) (tables[0], tables[runs]) = (tables[runs], tables[0]);
        return tables;
    }

    /// <summary>What a table of recordings is for, as the lines about it say.</summary>
    static string KeptIn(string table) => table == RecordingTables.Runs ? "the best runs" : "what the game keeps there";

    static string Names(List<TableColumn> columns) => columns.Count == 0 ? "none" : "(" + string.Join(", ", columns.Select(k => Printable.Shorten(k.Name, 40))) + ")";

    static string Declared(string type) => type.Length == 0 ? "nothing" : Printable.Shorten(type, 40);

    /// <summary>The affinity SQLite gives a column of the declared <paramref name="type"/>, by its own rules.</summary>
    static string Affinity(string type)
    {
        string t = type.ToUpperInvariant();
        if (t.Contains("INT", StringComparison.Ordinal)) return "INTEGER";
        if (t.Contains("CHAR", StringComparison.Ordinal) || t.Contains("CLOB", StringComparison.Ordinal) || t.Contains("TEXT", StringComparison.Ordinal)) return "TEXT";
        if (t.Length == 0 || t.Contains("BLOB", StringComparison.Ordinal)) return "BLOB";
        if (t.Contains("REAL", StringComparison.Ordinal) || t.Contains("FLOA", StringComparison.Ordinal) || t.Contains("DOUB", StringComparison.Ordinal)) return "REAL";
        return "NUMERIC";
    }

    /// <summary>
    /// Puts each table of the wrong shape right, under the write lock: the progress table is made again with every
    /// value that could be read from it, the recordings table is made afresh. The old tables stay in the file under
    /// another name (nothing a player saved is ever deleted), and each one put right is said once, as it is.
    /// </summary>
    static void MendTables(SqliteConnection c, string path, ILogSink log)
    {
        if (ProgressShape(c) is null && RecordingTablesIn(c).TrueForAll(t => RecordingsShape(c, t) is null)) return;
        raw.sqlite3_busy_timeout(c.Handle, OpenWaitMs);
        try { Execute(c, "BEGIN IMMEDIATE"); }
        // Another program kept the file locked all along: its writes fail and go to memory, as they always did.
        catch (SqliteException e) when (IsBusy(e)) { return; }
        var lines = new List<string>();
        try
        {
            string stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            // Asked again under the lock: another copy may have put it right in the meantime.
            if (ProgressShape(c) is { } progress)
            {
                var kept = new MemoryKeyValueBackend();
                int unreadable = 0;
                using (var command = c.CreateCommand())
                {
                    command.CommandText = "SELECT key, value FROM progress";
                    using var reader = command.ExecuteReader();
                    ReadInto(reader, kept, (_, _, n) => unreadable += n);
                }
                string aside = SetAside(c, "progress", stamp);
                Execute(c, MakeProgressTable);
                foreach (var key in kept.Keys.ToList())
                {
                    using var insert = c.CreateCommand();
                    insert.CommandText = "INSERT INTO progress (key, value) VALUES ($key, $value)";
                    insert.Parameters.AddWithValue("$key", key);
                    insert.Parameters.AddWithValue("$value", kept.Value(key) is { IsInt: true } n ? n.Int : kept.Value(key)!.Value.Text);
                    insert.ExecuteNonQuery();
                }
                int count = kept.Keys.Count();
                lines.Add($"Saved progress file \"{path}\" had a progress table of the wrong shape ({progress}); made it again with the "
                    + (count == 1 ? "1 value" : $"{count.ToString(CultureInfo.InvariantCulture)} values") + " it held"
                    + (unreadable > 0 ? $" ({unreadable.ToString(CultureInfo.InvariantCulture)} more could not be read)" : "")
                    + $", and kept the old table in the file as \"{aside}\".");
            }
            foreach (var table in RecordingTablesIn(c))
            {
                if (RecordingsShape(c, table) is not { } recordings) continue;
                string aside = SetAside(c, table, stamp);
                Execute(c, RecordingTables.MakeTable(table));
                lines.Add($"Saved progress file \"{path}\" had a {table} table of the wrong shape ({recordings}); set it aside in the file as \"{aside}\" and made a fresh one for {KeptIn(table)}; the saved keys are kept.");
            }
            Execute(c, "COMMIT");
        }
        catch
        {
            try { Execute(c, "ROLLBACK"); } catch (Exception) { }
            throw;
        }
        foreach (var line in lines) log.Write(OneLine(line));
    }

    /// <summary>Renames <paramref name="table"/> to "TABLE.set-aside-STAMP" (a number added if that is taken).</summary>
    static string SetAside(SqliteConnection c, string table, string stamp)
    {
        string aside = $"{table}.set-aside-{stamp}";
        for (int n = 2; Columns(c, aside) is not null; n++) aside = $"{table}.set-aside-{stamp}-{n.ToString(CultureInfo.InvariantCulture)}";
        Execute(c, $"ALTER TABLE \"{table}\" RENAME TO \"{aside}\"");
        return aside;
    }
}
