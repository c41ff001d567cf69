using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game;

/// <summary>
/// The game's class-wide fields live from start to exit in a real run. Tests start many runs in one process, so
/// each test begins with <see cref="Reset"/>, and a scene built in a throwaway world (the loading screen's
/// rehearsal) is wrapped in <see cref="Save"/>. Both go through one snapshot of every class-wide field of this
/// assembly, found by reflection: a field added anywhere is covered without a list to keep.
/// </summary>
public static class RunState
{
    static ClassWideSnapshot? start;

    /// <summary>Takes the start values before any code of the game runs, so that "start" means the static initialisers' values.</summary>
#pragma warning disable CA2255 // Start values must be read before the game's first line runs; only a hook at load does that.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void TakeStart() => start ??= ClassWideSnapshot.Take();

    /// <summary>Every class-wide field back to the value it had when the game started.</summary>
    public static void Reset()
    {
        TakeStart();
        start!.Restore();
    }

    /// <summary>
    /// A snapshot of every class-wide field, and what puts them back: a rehearsal may set them and must leave them
    /// as they were, the sets of what was reported once included, which it must not use up.
    /// </summary>
    public static Action Save() => ClassWideSnapshot.Take().Restore;
}

/// <summary>The values of the class-wide fields at one moment, with the contents of the arrays and collections they hold.</summary>
sealed class ClassWideSnapshot
{
    /// <summary>Every static field of the game's own types that is not a constant nor a fact of the build.</summary>
    static readonly FieldInfo[] Fields =
    [
        .. typeof(ClassWideSnapshot).Assembly.GetTypes()
            .Where(t => !t.ContainsGenericParameters && !t.IsDefined(typeof(CompilerGeneratedAttribute)) && !t.Name.Contains('<')
                && t != typeof(RunState) && t != typeof(ClassWideSnapshot) && !t.IsDefined(typeof(SameEveryRunAttribute)))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            .Where(f => !f.IsLiteral),
    ];

    static readonly ConcurrentDictionary<Type, Func<object, Action?>?> Copiers = new();

    readonly object?[] values;
    readonly Action?[] contents;

    ClassWideSnapshot(object?[] values, Action?[] contents) => (this.values, this.contents) = (values, contents);

    public static ClassWideSnapshot Take()
    {
        var values = new object?[Fields.Length];
        var contents = new Action?[Fields.Length];
        for (int i = 0; i < Fields.Length; i++)
        {
            var value = Fields[i].GetValue(null);
            values[i] = value;
            if (value is not null) contents[i] = RestoreContents(value);
        }
        return new ClassWideSnapshot(values, contents);
    }

    public void Restore()
    {
        for (int i = 0; i < Fields.Length; i++)
        {
            // A read-only field cannot be set once its class is initialised; what it holds is put back instead.
            if (!Fields[i].IsInitOnly) Fields[i].SetValue(null, values[i]);
            contents[i]?.Invoke();
        }
    }

    /// <summary>What puts back the present contents of an array or of a collection that can change; null for any other value.</summary>
    static Action? RestoreContents(object value)
    {
        if (value is string) return null;
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            return () => Array.Copy(copy, array, copy.Length);
        }
        return Copiers.GetOrAdd(value.GetType(), CopierFor)?.Invoke(value);
    }

    static Func<object, Action?>? CopierFor(Type type)
    {
        var collection = type.GetInterfaces().FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICollection<>));
        if (collection is null) return null;
        return typeof(ClassWideSnapshot).GetMethod(nameof(RestoreCollection), BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(collection.GetGenericArguments()[0]).CreateDelegate<Func<object, Action?>>();
    }

    static Action? RestoreCollection<T>(object value)
    {
        var collection = (ICollection<T>)value;
        if (collection.IsReadOnly) return null;
        var copy = collection.ToArray();
        return () =>
        {
            collection.Clear();
            foreach (var item in copy) collection.Add(item);
        };
    }
}
