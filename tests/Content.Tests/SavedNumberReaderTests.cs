using System.Reflection;
using Game;

namespace Content.Tests;

public sealed class SavedNumberReaderTests
{
    static readonly MethodInfo[] RawReads =
    [
        typeof(KeyValueStore).GetMethod(nameof(KeyValueStore.GetInt))!,
        typeof(KeyValueStoreService).GetMethod(nameof(KeyValueStoreService.GetInt))!,
        typeof(IKeyValueBackend).GetMethod(nameof(IKeyValueBackend.TryGetInt))!,
    ];

    /// <summary>Every method of the assembly (lambdas and iterators included) that calls one of <paramref name="targets"/>.</summary>
    static IEnumerable<string> Callers(Assembly assembly, MethodInfo[] targets)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in assembly.GetTypes())
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                var il = method.GetMethodBody()?.GetILAsByteArray();
                if (il is null) continue;
                // Every call or callvirt token; a stray byte that happens to look like one resolves to nothing.
                for (int i = 0; i + 4 < il.Length; i++)
                {
                    if (il[i] is not (0x28 or 0x6F)) continue;
                    MethodBase? called;
                    try { called = method.Module.ResolveMethod(BitConverter.ToInt32(il, i + 1), type.IsGenericType ? type.GetGenericArguments() : null, method.IsGenericMethod ? method.GetGenericArguments() : null); }
                    catch (Exception) { continue; }
                    if (called is MethodInfo m && targets.Contains(m)) yield return $"{type.FullName}.{method.Name}";
                }
            }
    }

    [Fact]
    public void Every_saved_number_is_read_through_the_one_reader()
    {
        var callers = Callers(typeof(SavedKeys).Assembly, RawReads).Concat(Callers(typeof(GameContent).Assembly, RawReads)).Distinct().ToList();
        Assert.Equal(["Game.SavedKeys.ReadInt"], callers);
    }
}
