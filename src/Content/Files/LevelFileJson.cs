using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Content;

/// <summary>A level file as it stands on disk: what it is, its version, its title, and the level.</summary>
public sealed class LevelFileDocument
{
    /// <summary>Where an editor finds the format's schema: a note for the editor, never read by the game.</summary>
    [JsonPropertyName("$schema"), JsonPropertyOrder(-1)] public string? Schema { get; init; }
    public required string Format { get; init; }
    public required int Version { get; init; }
    public required string Title { get; init; }
    public required LevelData Level { get; init; }
}

/// <summary>The level file's JSON, written and read by generated code (no reflection): the field names of the data, in camel case.</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    WriteIndented = true,
    IgnoreReadOnlyProperties = true,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    RespectRequiredConstructorParameters = true,
    RespectNullableAnnotations = true,
    AllowDuplicateProperties = false,
    MaxDepth = LevelFile.MaxDepth,
    UseStringEnumConverter = true,
    Converters = [typeof(Vector3Json), typeof(Vector2Json), typeof(Vector3ListJson)])]
[JsonSerializable(typeof(LevelFileDocument))]
public sealed partial class LevelFileContext : JsonSerializerContext
{
    /// <summary>
    /// The format as files hold it: the generated contract without the fields nothing sets (the ones worked out
    /// from the others, and those a file has no say in), so that a file naming one is refused, as an unknown field is.
    /// </summary>
    public static JsonSerializerOptions FileOptions => fileOptions.Value;

    // Made on first use: the generated half of this class sets up Default, in an order that is not this file's.
    static readonly Lazy<JsonSerializerOptions> fileOptions = new(() => new JsonSerializerOptions(Default!.Options)
    {
        TypeInfoResolver = Default!.WithAddedModifier(contract =>
        {
            if (contract.Kind != JsonTypeInfoKind.Object) return;
            for (int i = contract.Properties.Count - 1; i >= 0; i--)
                if (contract.Properties[i].Set is null) contract.Properties.RemoveAt(i);
        }),
    });

    public static JsonTypeInfo<LevelFileDocument> File => file.Value;
    static readonly Lazy<JsonTypeInfo<LevelFileDocument>> file = new(() => (JsonTypeInfo<LevelFileDocument>)FileOptions.GetTypeInfo(typeof(LevelFileDocument)));
}

/// <summary>A position as three numbers, <c>[x, y, z]</c>, on one line.</summary>
public sealed class Vector3Json : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        return Numbers(ref reader, v) ? new Vector3(v[0], v[1], v[2]) : throw new JsonException(LevelFile.NotAPosition);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        writer.WriteRawValue($"[{Number(value.X)}, {Number(value.Y)}, {Number(value.Z)}]", skipInputValidation: true);

    /// <summary>Exactly <paramref name="into"/>'s length of numbers in an array.</summary>
    internal static bool Numbers(ref Utf8JsonReader reader, scoped Span<float> into)
    {
        if (reader.TokenType != JsonTokenType.StartArray) return false;
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (reader.TokenType != JsonTokenType.Number || n >= into.Length || !reader.TryGetSingle(out into[n])) return false;
            n++;
        }
        return reader.TokenType == JsonTokenType.EndArray && n == into.Length;
    }

    internal static string Number(float v) => v.ToString("R", CultureInfo.InvariantCulture);
}

/// <summary>A size as two numbers, <c>[across, along]</c>.</summary>
public sealed class Vector2Json : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[2];
        return Vector3Json.Numbers(ref reader, v) ? new Vector2(v[0], v[1]) : throw new JsonException(LevelFile.NotASize);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
        writer.WriteRawValue($"[{Vector3Json.Number(value.X)}, {Vector3Json.Number(value.Y)}]", skipInputValidation: true);
}

/// <summary>A list of positions, one <c>[x, y, z]</c> a line.</summary>
public sealed class Vector3ListJson : JsonConverter<Vector3[]>
{
    public override Vector3[] Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("must be a list of positions, [[x, y, z], ...]");
        var list = new List<Vector3>();
        Span<float> v = stackalloc float[3];
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (!Vector3Json.Numbers(ref reader, v)) throw new JsonException(LevelFile.NotAPosition);
            list.Add(new Vector3(v[0], v[1], v[2]));
        }
        return [.. list];
    }

    public override void Write(Utf8JsonWriter writer, Vector3[] value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        // Raw values are not indented by the writer: each starts on a line of its own, as deep as the list's items.
        string indent = "\n" + new string(' ', 2 * writer.CurrentDepth);
        foreach (var p in value)
            writer.WriteRawValue($"{indent}[{Vector3Json.Number(p.X)}, {Vector3Json.Number(p.Y)}, {Vector3Json.Number(p.Z)}]", skipInputValidation: true);
        writer.WriteEndArray();
    }
}
