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
            if (!File.Exists(path)) return new StoreReport([], [], true);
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
            switch (Inspect(c, out var what))
            {
                case Shape.Empty:
                    return new StoreReport([], [], true);
                case Shape.Foreign:
                    return Unreadable($"\"{path}\" is {what}; the game moves it aside at its next start and begins afresh.");
                case Shape.Newer when !HasKeyValueTable(c, exactly: false):
                    return Unreadable($"\"{path}\" was {what}, whose values this version cannot read; the game leaves it untouched.");
                case Shape.Newer:
                    problems.Add($"\"{path}\" was {what}; its values are printed as they stand, and the game reads them but writes nothing to it.");
                    break;
            }
            using (var command = c.CreateCommand())
            {
                command.CommandText = "SELECT key, value FROM progress";
                using var reader = command.ExecuteReader();
                ReadInto(reader, values, (key, problem) => problems.Add(StoredValue.BadValueLine(path, key, problem)));
            }
            return new StoreReport(values.All(), problems.ConvertAll(OneLine), true);
        }
        catch (Exception e)
        {
            return Unreadable($"\"{path}\" could not be read: {Describe(e)}.");
        }

        StoreReport Unreadable(string problem) => new([], [OneLine(problem)], false);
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
