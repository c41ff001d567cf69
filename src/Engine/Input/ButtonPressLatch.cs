using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// Counts presses of the left mouse button as the window library reports them, between two polls. Raylib keeps
/// only the button's state at the end of an event poll, so a press and release inside one poll (a touchpad tap)
/// leaves no trace there. The window library's own button callback sees both: its setter is not exported from
/// libraylib.so, but the file's symbol table names it, so it is found there and raylib's own callback is chained
/// behind ours. Where that cannot be done (another platform, a stripped library) nothing is installed and the
/// input falls back to polling. Window thread only; one window per process.
/// </summary>
static unsafe class ButtonPressLatch
{
    const int LeftButton = 0, Press = 1;
    static delegate* unmanaged[Cdecl]<nint, int, int, int, void> chained;
    static int presses;

    public static bool Installed { get; private set; }

    /// <summary>Presses since the last call.</summary>
    public static int Take()
    {
        int n = presses;
        presses = 0;
        return n;
    }

    /// <summary>Hooks the open window's button callback; the reason it could not, or null once hooked.</summary>
    public static string? TryInstall()
    {
        if (Installed) return null;
        try
        {
            if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return "not a 64-bit Linux process";
            var lib = NativeLibrary.Load("raylib", typeof(RL.Raylib).Assembly, null);
            nint initWindow = NativeLibrary.GetExport(lib, "InitWindow");
            nint getHandle = NativeLibrary.GetExport(lib, "GetWindowHandle");
            if (LibraryPath(initWindow) is not string path) return "the library's file was not found among the process's mappings";
            var found = ElfSymbols.Functions(path, "InitWindow", "GetWindowHandle", "glfwSetMouseButtonCallback");
            if (found is null) return $"{path} has no symbol table";
            if (found[0] == 0 || found[1] == 0 || found[2] == 0) return "the button callback's setter is not in the symbol table";
            nint loadBase = initWindow - (nint)found[0];
            // Two exported functions must agree on where the file was loaded before anything found only in the
            // table is called.
            if (loadBase + (nint)found[1] != getHandle) return "the symbol table does not match the loaded library";
            nint window = (nint)RL.Raylib.GetWindowHandle();
            if (window == 0) return "no window is open";
            var set = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(loadBase + (nint)found[2]);
            chained = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)set(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            Installed = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or FormatException or ArgumentException)
        {
            return e.Message;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action == Press) presses++;
        if (chained != null) chained(window, button, action, mods);
    }

    /// <summary>The file mapped at <paramref name="address"/>, from the process's memory map.</summary>
    static string? LibraryPath(nint address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' '), slash = line.IndexOf('/');
            if (dash <= 0 || space <= dash || slash < 0) continue;
            ulong low = Convert.ToUInt64(line[..dash], 16), high = Convert.ToUInt64(line[(dash + 1)..space], 16);
            if (at >= low && at < high) return line[slash..];
        }
        return null;
    }
}

/// <summary>Reads function symbols, local ones included, from a 64-bit little-endian ELF file's symbol table.</summary>
static class ElfSymbols
{
    const uint SymTab = 2;
    const int FunctionType = 2;

    /// <summary>The value of each named function (0 where absent), or null when the file has no symbol table.</summary>
    public static ulong[]? Functions(string path, params string[] names)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 64 || data[0] != 0x7F || data[1] != (byte)'E' || data[2] != (byte)'L' || data[3] != (byte)'F' || data[4] != 2 || data[5] != 1)
            throw new FormatException($"{path} is not a 64-bit little-endian ELF file.");
        var span = data.AsSpan();
        long sectionTable = (long)U64(span, 0x28);
        int entrySize = U16(span, 0x3A), count = U16(span, 0x3C);
        var result = new ulong[names.Length];
        var wanted = new Dictionary<string, int>(names.Length, StringComparer.Ordinal);
        for (int i = 0; i < names.Length; i++) wanted[names[i]] = i;
        bool any = false;
        for (int s = 0; s < count; s++)
        {
            var section = Slice(span, sectionTable + (long)s * entrySize, 64);
            if (U32(section, 4) != SymTab) continue;
            any = true;
            long offset = (long)U64(section, 0x18), size = (long)U64(section, 0x20), step = (long)U64(section, 0x38);
            var strings = Slice(span, sectionTable + (long)U32(section, 0x28) * entrySize, 64);
            long stringsAt = (long)U64(strings, 0x18), stringsSize = (long)U64(strings, 0x20);
            if (step < 24) throw new FormatException($"{path} has a damaged symbol table.");
            for (long e = offset; e + step <= offset + size; e += step)
            {
                var sym = Slice(span, e, 24);
                if ((sym[4] & 0xF) != FunctionType) continue;
                long nameAt = stringsAt + U32(sym, 0);
                if (nameAt >= stringsAt + stringsSize) continue;
                var rest = Slice(span, nameAt, (int)Math.Min(256, data.Length - nameAt));
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                if (wanted.TryGetValue(Encoding.ASCII.GetString(rest[..end]), out int idx)) result[idx] = U64(sym, 8);
            }
        }
        return any ? result : null;
    }

    static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> data, long at, int length)
    {
        if (at < 0 || at + length > data.Length) throw new FormatException("The ELF file is cut short.");
        return data.Slice((int)at, length);
    }

    static ushort U16(ReadOnlySpan<byte> d, int at) => BitConverter.ToUInt16(d[at..]);
    static uint U32(ReadOnlySpan<byte> d, int at) => BitConverter.ToUInt32(d[at..]);
    static ulong U64(ReadOnlySpan<byte> d, int at) => BitConverter.ToUInt64(d[at..]);
}
