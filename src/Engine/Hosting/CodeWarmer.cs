using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Compiles the methods of some assemblies on a worker thread of low priority, so that the first build of a
/// scene does not stop to compile its code on the window's thread: a process compiles each method the first
/// time it runs it, and a level's first build runs a great deal of code once.
/// </summary>
public static class CodeWarmer
{
    const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// Starts compiling every method of <paramref name="assemblies"/>, and of the engine's own libraries (physics,
    /// window), that can be compiled without knowing its type arguments; the count when done.
    /// </summary>
    public static Task<int> Start(params Assembly[] assemblies)
    {
        assemblies = [.. assemblies, typeof(Jitter2.World).Assembly, typeof(Raylib_cs.Raylib).Assembly];
        var done = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() => done.SetResult(CompileAll(assemblies)))
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warmer",
        };
        thread.Start();
        return done.Task;
    }

    static int CompileAll(Assembly[] assemblies)
    {
        int count = 0;
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = [.. e.Types.OfType<Type>()]; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters || type.IsInterface) continue;
                foreach (var method in type.GetMethods(All)) count += Compile(method) ? 1 : 0;
                foreach (var ctor in type.GetConstructors(All)) count += Compile(ctor) ? 1 : 0;
            }
        }
        return count;
    }

    static bool Compile(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0) return false;
        if ((method.Attributes & MethodAttributes.PinvokeImpl) != 0) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        // A method the runtime cannot compile ahead (one it makes itself) is compiled when first run, as ever.
        catch (Exception e) when (e is ArgumentException or NotSupportedException or BadImageFormatException or TypeLoadException or InvalidOperationException or MissingMethodException)
        {
            return false;
        }
    }
}
