using System.Runtime.InteropServices;
using System.Text;

namespace Engine;

/// <summary>
/// The program's output and error streams, made safe whatever they were started with. A stream that was closed
/// (<c>&gt;&amp;-</c>) is not written at all: by the time the program runs, the runtime has already opened files of its
/// own on those numbers, and a line written there would go into them. A stream that fails (<c>&gt;/dev/full</c>, a
/// pipe nobody reads) drops what cannot be written instead of throwing. Call once, before anything is written.
/// </summary>
public static class StandardStreams
{
    public static void Guard()
    {
        if (Console.Out is not Dropping) Console.SetOut(Lost(1) ? TextWriter.Null : new Dropping(Console.Out));
        if (Console.Error is not Dropping) Console.SetError(Lost(2) ? TextWriter.Null : new Dropping(Console.Error));
    }

    /// <summary>Whether standard stream <paramref name="fd"/> is not the one the program was started with. One that
    /// came through the start is never closed-on-exec; a number marked so was opened since, by the runtime.</summary>
    static bool Lost(int fd)
    {
        if (OperatingSystem.IsWindows()) return false;
        try
        {
            int flags = fcntl(fd, GetFdFlags);
            return flags == -1 || (flags & CloseOnExec) != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    const int GetFdFlags = 1, CloseOnExec = 1;

    [DllImport("libc", SetLastError = true)]
    static extern int fcntl(int fd, int command);

    /// <summary>Hands everything to the stream underneath, and drops what it cannot take.</summary>
    sealed class Dropping(TextWriter inner) : TextWriter
    {
        public override Encoding Encoding => inner.Encoding;
        public override IFormatProvider FormatProvider => inner.FormatProvider;
        public override void Write(char value) => Try(() => inner.Write(value));
        public override void Write(string? value) => Try(() => inner.Write(value));
        public override void Write(char[] buffer, int index, int count) => Try(() => inner.Write(buffer, index, count));
        public override void WriteLine() => Try(inner.WriteLine);
        public override void WriteLine(string? value) => Try(() => inner.WriteLine(value));
        public override void Flush() => Try(inner.Flush);

        static void Try(Action write)
        {
            try { write(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { }
        }
    }
}
