using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The C library's heap, which the window library and the software renderer allocate from.</summary>
public static class NativeHeap
{
    static bool unavailable = !OperatingSystem.IsLinux();

    /// <summary>
    /// Hands the heap's free pages back to the system. The C library keeps what a scene's native buffers freed for
    /// itself (some 15 to 45 MB after a level); handing it back costs a few milliseconds. Does nothing where the C
    /// library has no such call.
    /// </summary>
    public static void Trim()
    {
        if (unavailable) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { unavailable = true; }
    }

    [DllImport("libc")]
    static extern int malloc_trim(nuint pad);
}
