using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Schema;

namespace Content;

/// <summary>
/// The JSON Schema of the level file, made from the same generated description of the format that reads and writes
/// it, with the bounds an editor can check as a file is typed: positions as three numbers within reach, sizes as two,
/// the kinds by name, the title's length, each list's most items. The game's own check (<see cref="LevelFile.Read"/>)
/// goes further: each piece's own ranges, and the course laid out.
/// </summary>
public static class LevelFileSchema
{
    public const string FileName = "level-file.schema.json";

    public static string Text()
    {
        var options = LevelFileContext.FileOptions;
        var schema = JsonSchemaExporter.GetJsonSchemaAsNode(options, typeof(LevelFileDocument), new JsonSchemaExporterOptions
        {
            TreatNullObliviousAsNonNullable = true,
            TransformSchemaNode = Transform,
        }).AsObject();
        var root = new JsonObject
        {
            ["$schema"] = "https://json-schema.org/draft/2020-12/schema",
            ["title"] = "Farm Tractor level file, version " + LevelFile.Version,
            ["description"] = "A level of the game as a file: see level-files.md beside this schema.",
        };
        foreach (var (key, value) in schema.ToList())
        {
            schema.Remove(key);
            root[key] = value;
        }
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + "\n";
    }

    static JsonNode Transform(JsonSchemaExporterContext context, JsonNode node)
    {
        var type = context.PropertyInfo?.PropertyType ?? context.TypeInfo.Type;
        var under = Nullable.GetUnderlyingType(type) ?? type;
        bool nullable = Nullable.GetUnderlyingType(type) is not null;
        if (under == typeof(Vector3)) return OrNull(Position(), nullable);
        if (under == typeof(Vector2)) return OrNull(Numbers(2, "across and along, metres"), nullable);
        if (under == typeof(Vector3[])) return new JsonObject { ["type"] = "array", ["items"] = Position(), ["maxItems"] = LevelLimits.MaxWaypoints };
        if (node is not JsonObject o) return node;
        if (context.PropertyInfo is { } p && (p.DeclaringType == typeof(LevelData) || p.DeclaringType == typeof(CourseData)))
            foreach (var limit in LevelLimits.Counts)
                if (string.Equals(limit.Field, p.Name, StringComparison.OrdinalIgnoreCase)) o["maxItems"] = limit.Max;
        if (context.PropertyInfo?.DeclaringType == typeof(LevelFileDocument))
            switch (context.PropertyInfo.Name)
            {
                case "format": o["const"] = LevelFile.FormatName; break;
                case "version": o["const"] = LevelFile.Version; break;
                case "title":
                    o["minLength"] = 1;
                    o["maxLength"] = LevelFile.MaxTitleLength;
                    o["pattern"] = "^[^/\\\\\"\\u0000-\\u001f\\u007f-\\u009f]*$";
                    o["description"] = "What the level's signboard says: plain words, no path, quote or line break.";
                    break;
            }
        return node;
    }

    static JsonObject Position()
    {
        var p = Numbers(3, "x (east), y (up), z (south), metres");
        p["prefixItems"] = new JsonArray(Bound(LevelLimits.Reach), Bound(LevelLimits.Height), Bound(LevelLimits.Reach));
        return p;
    }

    static JsonObject Bound(float most) => new() { ["type"] = "number", ["minimum"] = -most, ["maximum"] = most };

    static JsonObject Numbers(int count, string what) => new()
    {
        ["type"] = "array",
        ["items"] = new JsonObject { ["type"] = "number" },
        ["minItems"] = count,
        ["maxItems"] = count,
        ["description"] = what,
    };

    static JsonNode OrNull(JsonObject schema, bool nullable)
    {
        if (!nullable) return schema;
        schema["type"] = new JsonArray("array", "null");
        return schema;
    }
}
