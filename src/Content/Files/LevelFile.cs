using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Engine;

namespace Content;

/// <summary>What reading a level file came to: the level when it can be played, its title, and every problem, one line each.</summary>
public sealed record LevelFileRead(LevelData? Level, string Title, IReadOnlyList<string> Problems)
{
    public bool Ok => Level is not null && Problems.Count == 0;
    /// <summary>The first problem's line without the file's name: what a greyed sign says.</summary>
    public string FirstProblem { get; init; } = "";
}

/// <summary>
/// A level as a file a player can keep, edit and share: documented, versioned JSON (see docs/level-files.md and its
/// JSON Schema) that holds everything <see cref="LevelData"/> holds, checked with the same messages as the game's
/// own levels, bounded in every size (<see cref="MaxBytes"/>, <see cref="MaxDepth"/>, <see cref="LevelLimits"/>).
/// A file is data only: nothing in it names another file, runs anything or is used as a path.
/// </summary>
public static class LevelFile
{
    public const string FormatName = "farm-tractor-level";
    public const int Version = 1;
    /// <summary>The largest level file read, in bytes: the game's own levels take a tenth of it.</summary>
    public const int MaxBytes = 1 << 20;
    /// <summary>How deep the file's objects and lists may nest: a level needs five.</summary>
    public const int MaxDepth = 16;
    public const int MaxTitleLength = 40;
    /// <summary>The folder of the data folder the game looks in for the player's levels, and the files it takes there.</summary>
    public const string FolderName = "levels", Extension = ".json";

    internal const string NotAPosition = "must be three numbers, [x, y, z]";
    internal const string NotASize = "must be two numbers, [across, along]";
    internal static string OneOf(string[] names) => "must be one of " + string.Join(", ", names);

    // A field given twice is left to the reader of the level, which names it.
    static readonly JsonDocumentOptions documentOptions = new() { MaxDepth = MaxDepth };

    /// <summary>The file of <paramref name="level"/> with <paramref name="title"/>, as UTF-8 JSON text.</summary>
    public static byte[] Write(LevelData level, string title)
    {
        var document = new LevelFileDocument { Format = FormatName, Version = Version, Title = title, Level = level with { Number = 0, Name = null } };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(document, LevelFileContext.File);
        return [.. bytes, (byte)'\n'];
    }

    /// <summary>The title a level of the game's ten is exported under.</summary>
    public static string TitleOf(LevelData level) => level.IsFromFile ? level.Name! : "Level " + level.Number.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads the file at <paramref name="path"/>, called <paramref name="shown"/> in its lines. Never throws: a file
    /// that cannot be read, or is no level, comes back with its problems. <paramref name="thorough"/> also lays the
    /// course out (its road against its rivers), which takes a moment: before it is played.
    /// </summary>
    public static LevelFileRead Load(string path, string shown, bool thorough = false)
    {
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (stream.Length > MaxBytes) return Refused(shown, "", $"is {stream.Length.ToString(CultureInfo.InvariantCulture)} bytes, more than the {MaxBytes} a level file may be");
            bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return Refused(shown, "", "cannot be read: " + Describe(e));
        }
        return Read(bytes, shown, thorough);
    }

    /// <summary>Reads a level file's bytes; <paramref name="shown"/> names it in the lines. Never throws.</summary>
    public static LevelFileRead Read(ReadOnlySpan<byte> bytes, string shown, bool thorough = false)
    {
        if (bytes.Length > MaxBytes) return Refused(shown, "", $"is {bytes.Length.ToString(CultureInfo.InvariantCulture)} bytes, more than the {MaxBytes} a level file may be");
        string title = "";
        try
        {
            using (var document = JsonDocument.Parse(bytes.ToArray(), documentOptions))
            {
                if (Header(document.RootElement, shown, out title) is { } refused) return refused;
                if (Nulls(document.RootElement, "") is { } gap) return Refused(shown, title, gap + " is missing (null)");
            }
            var file = JsonSerializer.Deserialize(bytes, LevelFileContext.File)!;
            var problems = new List<string>();
            if (TitleProblem(file.Title) is { } bad) problems.Add(Line(shown, "title " + bad));
            var level = file.Level with { Number = 0, Name = file.Title };
            foreach (var p in level.Problems()) problems.Add(Line(shown, $"{JsonField(p.Field)} {p.What}"));
            if (problems.Count == 0 && thorough)
            {
                try { Course.Prepare(level); }
                catch (CourseDataException e) { problems.Add(Line(shown, JsonMessage(e.Message, level.Title))); }
            }
            return problems.Count == 0 ? new LevelFileRead(level, file.Title, problems) : new LevelFileRead(null, file.Title, problems) { FirstProblem = WithoutName(problems[0], shown) };
        }
        catch (JsonException e) { return Refused(shown, title, Json(e)); }
        // A file made to break the reader is a bad file like any other: it never takes the game down.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException or FormatException or OverflowException or NullReferenceException)
        {
            return Refused(shown, title, "could not be read as a level: " + Describe(e));
        }
    }

    static LevelFileRead Refused(string shown, string title, string what) => new(null, title, [Line(shown, what)]) { FirstProblem = Sentence(what) };

    static string Line(string shown, string what) => $"{Printable.Escape(shown)}: {Sentence(what)}";
    static string Sentence(string what) => what.EndsWith('.') ? what : what + ".";
    static string WithoutName(string line, string shown) => line[(Printable.Escape(shown).Length + 2)..];

    /// <summary>What the file says it is, before anything else of it is believed.</summary>
    static LevelFileRead? Header(JsonElement root, string shown, out string title)
    {
        title = "";
        if (root.ValueKind != JsonValueKind.Object) return Refused(shown, "", $"is no level file: it holds {Kind(root)}, not an object with \"format\": \"{FormatName}\"");
        if (root.TryGetProperty("title", out var t) && t.ValueKind == JsonValueKind.String) title = t.GetString() ?? "";
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
            return Refused(shown, title, $"format must be \"{FormatName}\": this is no level file of this game");
        if (!root.TryGetProperty("version", out var version) || !version.TryGetInt32(out int v))
            return Refused(shown, title, $"version must be a whole number, {Version} for this game's files");
        if (v > Version) return Refused(shown, title, $"version {v.ToString(CultureInfo.InvariantCulture)} is newer than this game reads ({Version}): a newer version of the game made it");
        if (v != Version) return Refused(shown, title, $"version must be {Version}, is {v.ToString(CultureInfo.InvariantCulture)}");
        return null;
    }

    /// <summary>The first place in a list that holds null, as a field of the file; null when none does.</summary>
    static string? Nulls(JsonElement e, string at)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    if (Nulls(p.Value, at.Length == 0 ? p.Name : at + "." + p.Name) is { } found) return found;
                break;
            case JsonValueKind.Array:
                int i = 0;
                foreach (var item in e.EnumerateArray())
                {
                    string here = $"{at}[{i++.ToString(CultureInfo.InvariantCulture)}]";
                    if (item.ValueKind == JsonValueKind.Null) return here;
                    if (Nulls(item, here) is { } found) return found;
                }
                break;
        }
        return null;
    }

    /// <summary>What is wrong with a title, or null: plain words a sign can show, never a path or a second line.</summary>
    public static string? TitleProblem(string title)
    {
        if (title.Trim().Length == 0) return "is empty: the level's sign shows it";
        if (title.Length > MaxTitleLength) return $"is {title.Length} characters long, more than the {MaxTitleLength} a sign shows";
        foreach (char c in title)
            if (c is '/' or '\\' or '"' || char.IsControl(c) || char.IsSurrogate(c))
                return $"must be plain words, not a path, a quote or a line break: it holds \"{Printable.Escape(c.ToString())}\"";
        return null;
    }

    /// <summary>A field of the data ("Obstacles[0].Waypoints[1]") as the file spells it ("level.obstacles[0].waypoints[1]").</summary>
    public static string JsonField(string field)
    {
        var b = new StringBuilder("level.");
        bool start = true;
        foreach (char c in field)
        {
            b.Append(start && char.IsAsciiLetterUpper(c) ? char.ToLowerInvariant(c) : c);
            start = c is '.' or ']';
        }
        return b.ToString();
    }

    /// <summary>A course's message ("level file "x": Rivers[0] crosses the road...") in the file's words.</summary>
    static string JsonMessage(string message, string title)
    {
        string rest = message.StartsWith(title + ": ", StringComparison.Ordinal) ? message[(title.Length + 2)..] : message;
        int space = rest.IndexOf(' ');
        return space > 0 ? JsonField(rest[..space]) + rest[space..] : rest;
    }

    /// <summary>One line for what the JSON reader refused, naming the field where it stopped.</summary>
    static string Json(JsonException e)
    {
        string field = (e.Path ?? "$").TrimStart('$').TrimStart('.');
        string where = e.LineNumber is long line ? $" (line {(line + 1).ToString(CultureInfo.InvariantCulture)})" : "";
        string message = e.Message;
        string name = field.Length == 0 ? "the file" : field;
        if (message.StartsWith(NotAPosition, StringComparison.Ordinal) || message.StartsWith(NotASize, StringComparison.Ordinal))
            return $"{name}{where} {message}";
        if (message.Contains("could not be mapped to any .NET member", StringComparison.Ordinal))
            return $"{name}{where} is no field of a level file (version {Version}); the fields are in the format's documentation";
        if (message.StartsWith("Duplicate property", StringComparison.Ordinal))
            return $"{name}{where} is given twice";
        if (message.Contains("missing required properties", StringComparison.Ordinal))
        {
            int from = message.IndexOf("including: ", StringComparison.Ordinal);
            var missing = from < 0 ? "" : message[(from + 11)..].Split('.')[0].Replace("'", "");
            return $"{(field.Length == 0 ? "" : field + ".")}{missing.Split(',')[0].Trim()}{where} is missing";
        }
        if (message.Contains("doesn't allow null", StringComparison.Ordinal) || message.Contains("null value", StringComparison.Ordinal))
            return $"{name}{where} must not be null";
        if (message.Contains("could not be converted", StringComparison.Ordinal))
            return $"{name}{where} {Expected(field)}";
        if (message.Contains("maximum configured depth", StringComparison.Ordinal))
            return field.Length == 0 ? $"nests deeper than the {MaxDepth} levels a level file may{where}" : $"{name}{where} nests deeper than the {MaxDepth} levels a level file may";
        // The reader's own words, for JSON that is no JSON (a file cut short, a stray comma).
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        return $"is no JSON the game can read{where}{(field.Length > 0 ? " at " + field : "")}: {(cut > 0 ? message[..cut] : message).TrimEnd('.')}";
    }

    /// <summary>What the value at <paramref name="field"/> must be, from the format's own description of itself.</summary>
    static string Expected(string field)
    {
        var type = TypeAt(field);
        if (type is null) return "has a value of the wrong kind";
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (t == typeof(float) || t == typeof(double)) return "must be a number";
        if (t == typeof(int)) return "must be a whole number";
        if (t == typeof(bool)) return "must be true or false";
        if (t == typeof(string)) return "must be a text in quotes";
        if (t == typeof(Vector3)) return NotAPosition;
        if (t == typeof(Vector2)) return NotASize;
        if (t.IsEnum) return OneOf(Enum.GetNames(t));
        if (t.IsArray) return "must be a list, [ ... ]";
        return "must be an object, { ... }";
    }

    /// <summary>The type the file's <paramref name="field"/> ("level.road[2].at") holds, walked down the generated description of the format.</summary>
    internal static Type? TypeAt(string field)
    {
        var options = LevelFileContext.FileOptions;
        JsonTypeInfo? info = options.GetTypeInfo(typeof(LevelFileDocument));
        Type? type = typeof(LevelFileDocument);
        foreach (var part in field.Split('.', StringSplitOptions.RemoveEmptyEntries))
        {
            string name = part;
            int brackets = 0;
            int open = part.IndexOf('[');
            if (open >= 0)
            {
                name = part[..open];
                brackets = part.Count(c => c == '[');
            }
            var property = info?.Properties.FirstOrDefault(p => p.Name == name);
            if (property is null) return null;
            type = property.PropertyType;
            for (int i = 0; i < brackets; i++) type = type?.IsArray == true ? type.GetElementType() : null;
            if (type is null) return null;
            var under = Nullable.GetUnderlyingType(type) ?? type;
            info = under.IsPrimitive || under.IsEnum || under == typeof(string) || under == typeof(Vector3) || under == typeof(Vector2) ? null : options.GetTypeInfo(under);
        }
        return type;
    }

    static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    static string Describe(Exception e) => Printable.Shorten(e.Message, 200);
}
