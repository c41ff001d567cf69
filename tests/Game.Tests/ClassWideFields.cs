using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.Loader;

namespace Game.Tests;

/// <summary>
/// The game's class-wide fields found on their own (not through <see cref="RunState"/>), described as text so that
/// values from two loads of the game compare, and changed to something else, contents and all.
/// </summary>
static class ClassWideFields
{
    /// <summary>Every static field of the game's own types but the constants, the facts of the build and the snapshot's own machinery.</summary>
    public static IEnumerable<FieldInfo> Of(Assembly game) =>
        game.GetTypes()
            .Where(t => !t.ContainsGenericParameters && !t.Name.Contains('<') && !t.IsDefined(typeof(CompilerGeneratedAttribute))
                && t.FullName is not ("Game.RunState" or "Game.ClassWideSnapshot") && !t.GetCustomAttributes().Any(a => a.GetType().Name == nameof(SameEveryRunAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral);

    public static string Name(FieldInfo f) => f.DeclaringType!.FullName + "." + f.Name;

    /// <summary>Each field's value as text, by field name.</summary>
    public static Dictionary<string, string> Describe(Assembly game) =>
        Of(game).ToDictionary(Name, f => Describe(f.GetValue(null), 0));

    /// <summary>The values a game that has just started holds: read from a copy of the game loaded on its own.</summary>
    public static Dictionary<string, string> AtStart()
    {
        var folder = Path.GetDirectoryName(typeof(RunState).Assembly.Location)!;
        var load = new SeparateLoad(folder);
        try { return Describe(load.LoadFromAssemblyPath(Path.Combine(folder, "Game.dll"))); }
        finally { load.Unload(); }
    }

    sealed class SeparateLoad(string folder) : AssemblyLoadContext(isCollectible: true)
    {
        // The engine comes along, so that nothing the game's initialisers touch is shared with this process's game.
        protected override Assembly? Load(AssemblyName name) =>
            name.Name is "Game" or "Engine" ? LoadFromAssemblyPath(Path.Combine(folder, name.Name + ".dll")) : null;
    }

    public static string Describe(object? value, int depth)
    {
        switch (value)
        {
            case null: return "null";
            case string s: return "\"" + s + "\"";
            case float f: return f.ToString("R", CultureInfo.InvariantCulture);
            case double d: return d.ToString("R", CultureInfo.InvariantCulture);
            case Delegate d: return "delegate " + d.Method.Name;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum || value is decimal) return Convert.ToString(value, CultureInfo.InvariantCulture)!;
        if (value is IEnumerable items)
        {
            var described = items.Cast<object?>().Select(i => Describe(i, depth + 1));
            // A set's order is not its value.
            if (value is not IList) described = described.Order(StringComparer.Ordinal);
            return type.Name + "[" + string.Join(", ", described) + "]";
        }
        if (depth >= 3) return type.FullName!;
        return type.FullName + "{" + string.Join(", ", InstanceFields(type).Select(f => f.Name + "=" + Describe(f.GetValue(value), depth + 1))) + "}";
    }

    static IEnumerable<FieldInfo> InstanceFields(Type type)
    {
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                yield return f;
    }

    /// <summary>
    /// Changes the field the ways code can: a value of its own that can be set is set to another, an array or
    /// collection it holds gets other contents, and an object it holds gets other values in the fields it lets change.
    /// </summary>
    public static void Change(FieldInfo field)
    {
        var value = field.GetValue(null);
        switch (value)
        {
            case null or string: break;
            case Array array:
                if (array.Length > 0) array.SetValue(Other(array.GetValue(0), array.GetType().GetElementType()!), 0);
                break;
            default:
                if (CollectionOf(value.GetType()) is { } item)
                    typeof(ClassWideFields).GetMethod(nameof(AddOther), BindingFlags.NonPublic | BindingFlags.Static)!
                        .MakeGenericMethod(item).Invoke(null, [value]);
                else if (!value.GetType().IsValueType)
                    foreach (var f in InstanceFields(value.GetType()).Where(f => !f.IsInitOnly))
                        f.SetValue(value, Other(f.GetValue(value), f.FieldType));
                break;
        }
        if (!field.IsInitOnly) field.SetValue(null, Other(value, field.FieldType));
    }

    static Type? CollectionOf(Type type) =>
        type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>))?.GetGenericArguments()[0];

    static void AddOther<T>(object value)
    {
        var collection = (ICollection<T>)value;
        if (!collection.IsReadOnly) collection.Add((T)Other(collection.FirstOrDefault(), typeof(T))!);
    }

    /// <summary>A value of <paramref name="type"/> that is not <paramref name="value"/>, where the type has one.</summary>
    static object? Other(object? value, Type type)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null) return value is null ? RuntimeHelpers.GetUninitializedObject(nullable) : null;
        if (type == typeof(string)) return (string?)value + "~";
        if (type == typeof(bool)) return !(bool)value!;
        if (type.IsEnum) return Enum.ToObject(type, Convert.ToInt64(value, CultureInfo.InvariantCulture) + 1);
        if (type.IsPrimitive && type != typeof(IntPtr) && type != typeof(UIntPtr) && type != typeof(char))
            return Convert.ChangeType(Convert.ToDouble(value, CultureInfo.InvariantCulture) + 1, type, CultureInfo.InvariantCulture);
        if (type.IsValueType)
        {
            // A struct differs in its first field that can take another value.
            var copy = value ?? RuntimeHelpers.GetUninitializedObject(type);
            foreach (var f in InstanceFields(type))
            {
                var before = f.GetValue(copy);
                var other = Other(before, f.FieldType);
                if (Equals(before, other)) continue;
                f.SetValue(copy, other);
                break;
            }
            return copy;
        }
        if (value is not null) return null;
        return type.IsAbstract || type.IsInterface || type.IsArray ? null : RuntimeHelpers.GetUninitializedObject(type);
    }
}
