using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// The window library's error path. When another program destroys the game's window (a crashed window manager,
/// xdotool windowclose) or the display server goes away, the X library reports it to a handler whose default prints
/// a line and ends the process on the spot, saving nothing. These handlers are the last of the game that runs: they
/// hand what happened to <see cref="Install"/>'s callback, which saves and ends the process itself. Errors the
/// window library expects are caught by its own handlers, set around the calls that make them, not these.
/// </summary>
static unsafe class DisplayLoss
{
    [StructLayout(LayoutKind.Sequential)]
    struct XErrorEvent
    {
        public int Type;
        public IntPtr Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int ErrorHandler(IntPtr display, XErrorEvent* error);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    delegate int IOErrorHandler(IntPtr display);

    // Held for the life of the process: the library keeps only the function pointer.
    static ErrorHandler? onError;
    static IOErrorHandler? onIOError;
    static Action<string>? lost;
    static int happened;

    /// <summary>From now on a fatal error of the display calls <paramref name="onLost"/> with what happened, once;
    /// it must not return. False where there is no X library to ask.</summary>
    public static bool Install(Action<string> onLost)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        lost = onLost;
        onError ??= OnError;
        onIOError ??= OnIOError;
        try
        {
            XSetErrorHandler(onError);
            XSetIOErrorHandler(onIOError);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    static int OnError(IntPtr display, XErrorEvent* error)
    {
        var text = new byte[128];
        string name;
        fixed (byte* buffer = text)
        {
            XGetErrorText(display, error->ErrorCode, buffer, text.Length);
            int length = Array.IndexOf(text, (byte)0);
            name = Encoding.UTF8.GetString(text, 0, length < 0 ? text.Length : length);
        }
        Lose(string.Create(CultureInfo.InvariantCulture,
            $"the display refused a request for it, {Printable.Escape(name)}, request {error->RequestCode}.{error->MinorCode} on 0x{(ulong)error->ResourceId:x}"));
        return 0;
    }

    static int OnIOError(IntPtr display)
    {
        Lose("the connection to the display was lost");
        return 0;
    }

    static void Lose(string what)
    {
        // Saving may itself meet the dead display; only the first report counts.
        if (Interlocked.Exchange(ref happened, 1) != 0) return;
        lost?.Invoke(what);
    }

    const string X11 = "libX11.so.6";

    [DllImport(X11)] static extern IntPtr XSetErrorHandler(ErrorHandler handler);
    [DllImport(X11)] static extern IntPtr XSetIOErrorHandler(IOErrorHandler handler);
    [DllImport(X11)] static extern int XGetErrorText(IntPtr display, int code, byte* buffer, int length);
}
