using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>What a look at the store found: every value that could be read, in key order, and a line for each
/// thing that was wrong. <see cref="Readable"/> is false when the store itself could not be read.</summary>
public sealed record StoreReport(IReadOnlyList<KeyValuePair<string, string>> Values, IReadOnlyList<string> Problems, bool Readable);

// Reading a store for a person, without changing anything in the folder.
public static partial class StoreOpener
{
    /// <summary>
    /// The saved values in <paramref name="dataFolder"/> as they stand. Never creates, moves or writes a file, so it
    /// is safe beside a running game and on a damaged store, from which it reads what it still can. Never throws.
    /// </summary>
    public static StoreReport Examine(string dataFolder)
    {
        var problems = new List<string>();
        string path = FileName;
        try
        {
            string folder = Path.GetFullPath(dataFolder);
            path = Path.Combine(folder, FileName);
            if (File.Exists(folder)) return Unreadable($"\"{folder}\" is a file, not a folder; there is no saved progress in it.");
            if (Directory.Exists(path)) return Unreadable($"\"{path}\" is a folder, not a saved-progress file.");
            if (CannotSee(path, out var absent) is { } cannot) return Unreadable($"\"{path}\" could not be read: {cannot}.");
            if (absent) return new StoreReport([], [], true);
            if (NotSqlite(path) is { } notSqlite) return Unreadable(Damaged(path, notSqlite, 0));

            SqliteConnection c;
            try { c = OpenForReading(path); }
            catch (SqliteException e) when (IsDamage(e)) { return Unreadable(Damaged(path, Describe(e), 0)); }
            using var connection = c;
            var values = new MemoryKeyValueBackend();
            string? damage;
            try { damage = QuickCheck(c) is { } found ? $"check failed: {found}" : null; }
            catch (SqliteException e) when (IsDamage(e)) { damage = Describe(e); }
            if (damage is not null)
            {
                int read = Salvage(c, values);
                return new StoreReport(values.All(), [OneLine(Damaged(path, damage, read))], false);
            }
            var shape = Inspect(c, out var what);
            switch (shape)
            {
                case Shape.Empty:
                    return new StoreReport([], [], true);
                case Shape.Foreign:
                    return Unreadable($"\"{path}\" is {what}; the game moves it aside at its next start and begins afresh.");
                case Shape.Newer when !HasKeyValueTable(c):
                    return Unreadable($"\"{path}\" was {what}, whose values this version cannot read; the game leaves it untouched.");
                case Shape.Newer:
                    problems.Add($"\"{path}\" was {what}; its values are printed as they stand, and the game reads them but writes nothing to it.");
                    break;
            }
            using (var command = c.CreateCommand())
            {
                command.CommandText = "SELECT key, value FROM progress";
                using var reader = command.ExecuteReader();
                ReadInto(reader, values, (key, problem, count) => problems.Add(StoredValue.BadValueLine(path, key, problem, count)));
            }
            if (shape == Shape.Ours && ProgressShape(c) is { } progress)
                problems.Add($"\"{path}\": its progress table has the wrong shape ({progress}); the game makes it again at its next start with the values printed here and keeps the old table in the file.");
            if (shape == Shape.Ours)
                foreach (var table in RecordingTablesIn(c))
                    if (RecordingsShape(c, table) is { } recordings)
                        problems.Add($"\"{path}\": its {table} table has the wrong shape ({recordings}); the game sets it aside at its next start and makes a fresh one for {KeptIn(table)}; the saved keys stay.");
            // A key saved twice, both times unreadable, is one problem.
            return new StoreReport(values.All(), problems.ConvertAll(OneLine).Distinct().ToList(), true);
        }
        catch (Exception e)
        {
            return Unreadable($"\"{path}\" could not be read: {Describe(e)}.");
        }

        StoreReport Unreadable(string problem) => new([], [OneLine(problem)], false);
    }

    /// <summary>Null when the system can say whether <paramref name="path"/> is there (<paramref name="absent"/>);
    /// otherwise why it cannot (a name too long for it, a folder it may not look into).</summary>
    static string? CannotSee(string path, out bool absent)
    {
        absent = false;
        try
        {
            File.GetAttributes(path);
            return null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            absent = true;
            return null;
        }
        catch (PathTooLongException) { return "its name is too long for this system"; }
        catch (UnauthorizedAccessException) { return "there is no permission to look into its folder"; }
        catch (Exception e) { return Describe(e); }
    }

    static string Damaged(string path, string reason, int read) =>
        $"\"{path}\" is damaged ({reason}); " + (read == 0 ? "nothing in it could be read" : $"printed the {read} values that could still be read")
        + ". The game moves it aside at its next start (kept, never deleted) and begins afresh.";

    /// <summary>The rows a damaged table still gives, up to the first that fails.</summary>
    static int Salvage(SqliteConnection c, MemoryKeyValueBackend values)
    {
        try
        {
            using var command = c.CreateCommand();
            command.CommandText = "SELECT key, value FROM progress";
            using var reader = command.ExecuteReader();
            ReadInto(reader, values, null);
        }
        catch (Exception) { }
        return values.All().Count;
    }
}
