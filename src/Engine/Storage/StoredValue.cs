using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Engine;

/// <summary>One saved value as the file holds it: an int or a text, the only kinds the store writes.</summary>
readonly struct StoredValue
{
    StoredValue(bool isInt, int number, string text)
    {
        IsInt = isInt;
        Int = number;
        Text = text;
    }

    public static StoredValue Of(int number) => new(true, number, "");
    public static StoredValue Of(string text) => new(false, 0, text);

    public readonly bool IsInt;
    public readonly int Int;
    public readonly string Text;

    /// <summary>
    /// Column <paramref name="column"/> of the reader's row as a saved value. A hand-edited file can hold kinds
    /// the store never writes (a real number, binary data, NULL, a whole number past 32 bits): those give false
    /// and say what they are in <paramref name="problem"/>.
    /// </summary>
    public static bool TryRead(SqliteDataReader reader, int column, out StoredValue value, out string problem)
    {
        value = default;
        problem = "";
        var kind = reader.IsDBNull(column) ? typeof(DBNull) : reader.GetFieldType(column);
        if (kind == typeof(long))
        {
            long v = reader.GetInt64(column);
            if (v is >= int.MinValue and <= int.MaxValue) { value = Of((int)v); return true; }
            problem = $"the whole number {v.ToString(CultureInfo.InvariantCulture)}, too large for the game's numbers";
        }
        else if (kind == typeof(string)) { value = Of(reader.GetString(column)); return true; }
        else if (kind == typeof(double)) problem = $"the real number {reader.GetDouble(column).ToString("R", CultureInfo.InvariantCulture)}";
        else if (kind == typeof(byte[])) problem = $"{reader.GetBytes(column, 0, null, 0, 0).ToString(CultureInfo.InvariantCulture)} bytes of binary data";
        else problem = "no value at all (NULL)";
        return false;
    }

    /// <summary>The key of the reader's row, or null with the reason when it is not a text.</summary>
    public static string? KeyOf(SqliteDataReader reader, out string problem)
    {
        problem = "";
        if (!reader.IsDBNull(0) && reader.GetFieldType(0) == typeof(string)) return reader.GetString(0);
        problem = "a key that is not a text";
        return null;
    }

    /// <summary>The one log line for a value the game cannot read: it reads as absent, the rest stays. Without a key,
    /// <paramref name="count"/> says how many entries were like it.</summary>
    public static string BadValueLine(string path, string? key, string problem, int count = 1) => key is null
        ? (count == 1
            ? $"Saved progress file \"{path}\" holds {problem}; that entry is left out and the rest of the save is kept."
            : $"Saved progress file \"{path}\" holds {count.ToString(CultureInfo.InvariantCulture)} entries with {problem}; they are left out and the rest of the save is kept.")
        : $"Saved \"{Printable.Shorten(key)}\" in \"{path}\" holds {problem}, a kind of value the game never saves; it reads as absent and the rest of the save is kept.";
}
