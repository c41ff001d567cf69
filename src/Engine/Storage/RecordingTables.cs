namespace Engine;

/// <summary>
/// The tables recordings are kept in: named bytes too big for a key (a replay of a whole run, a level's results),
/// each kind in a table of its own beside the keys, under the same rules as the keys.
/// </summary>
public static class RecordingTables
{
    /// <summary>The levels' best runs; where a recording goes when no table is named.</summary>
    public const string Runs = "recordings";
    public const int MaxNameLength = 40;

    /// <summary>Whether <paramref name="table"/> can name a table of recordings: a lower-case letter, then lower-case letters, digits and '_'.</summary>
    public static bool IsValid(string? table)
    {
        if (string.IsNullOrEmpty(table) || table.Length > MaxNameLength || !char.IsAsciiLetterLower(table[0])) return false;
        foreach (char c in table)
            if (!char.IsAsciiLetterLower(c) && !char.IsAsciiDigit(c) && c != '_') return false;
        return true;
    }

    /// <summary>Throws for a name that <see cref="IsValid"/> refuses: table names go into the store's SQL as they stand.</summary>
    public static string Checked(string table) =>
        IsValid(table) ? table : throw new ArgumentException($"\"{Printable.Shorten(table ?? "", 40)}\" cannot name a table of recordings.", nameof(table));

    /// <summary>The statement that makes <paramref name="table"/> where the file has none yet.</summary>
    internal static string MakeTable(string table) =>
        $"CREATE TABLE IF NOT EXISTS \"{Checked(table)}\" (name TEXT PRIMARY KEY NOT NULL, data BLOB NOT NULL)";
}
