using System.Diagnostics;

namespace Engine;

/// <summary>The screen (or window) size in pixels; the host keeps it current.</summary>
public sealed class ScreenInfo
{
    internal ScreenInfo(int width, int height) => Resize(width, height);
    public int Width { get; private set; }
    public int Height { get; private set; }
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}

/// <summary>Game code's view of the screen size.</summary>
public static class Screen
{
    public static int Width => Runtime.Current.Screen.Width;
    public static int Height => Runtime.Current.Screen.Height;
}

/// <summary>Where debug log lines go.</summary>
public interface ILogSink
{
    void Write(string line);
}

/// <summary>Keeps the lines in memory: the headless host's log, read by tests.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<string> lines = new();
    readonly int keep;

    /// <param name="keep">How many of the latest lines to keep at least; 0 keeps every line. A long run keeps a
    /// bounded tail instead of growing for ever.</param>
    public MemoryLogSink(int keep = 0) => this.keep = Math.Max(0, keep);

    public IReadOnlyList<string> Lines => lines;

    public void Write(string line)
    {
        if (keep > 0 && lines.Count >= 2 * keep) lines.RemoveRange(0, lines.Count - keep + 1);
        lines.Add(line);
    }

    public bool Contains(string line) => lines.Contains(line);
    public int Count(string line) { int n = 0; foreach (var l in lines) if (l == line) n++; return n; }
}

/// <summary>The runtime's debug log: plain lines, no level, no format.</summary>
public sealed class GameLog
{
    internal GameLog(ILogSink sink) => Sink = sink;
    public ILogSink Sink { get; }
    public void Write(string line) => Sink.Write(line ?? "");
}

/// <summary>Game code's debug log.</summary>
public static class Log
{
    public static void Write(string line) => Runtime.Current.Log.Write(line);
}

/// <summary>Opens an address in the system's browser or store application.</summary>
public interface IAddressOpener
{
    void Open(Uri address);
}

/// <summary>Hands the address to xdg-open (or the platform's equivalent) as one argument, never through a shell.</summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    readonly string program;

    public SystemAddressOpener() : this(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { }

    /// <summary>Opens addresses with <paramref name="program"/> instead (tests).</summary>
    internal SystemAddressOpener(string program) => this.program = program;

    public void Open(Uri address)
    {
        // The browser writes to the game's own output and error streams: pipes that nobody reads would be closed
        // under it, and its first line would kill it. Its input is closed, so it never reads the game's terminal.
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardInput = true };
        psi.ArgumentList.Add(address.AbsoluteUri);
        using var p = Process.Start(psi);
        p?.StandardInput.Close();
    }
}

/// <summary>Records the addresses instead of opening them (headless runs and tests).</summary>
public sealed class RecordingAddressOpener : IAddressOpener
{
    public List<Uri> Opened { get; } = new();
    public void Open(Uri address) => Opened.Add(address);
}

/// <summary>Opening addresses and the game's random numbers.</summary>
public sealed class PlatformServices
{
    readonly Runtime runtime;
    readonly Random random;

    internal PlatformServices(Runtime runtime, IAddressOpener? opener, int? seed)
    {
        this.runtime = runtime;
        Opener = opener ?? new RecordingAddressOpener();
        random = seed is int s ? new Random(s) : new Random();
    }

    public IAddressOpener Opener { get; }

    /// <summary>Opens an http or https address; anything else is refused and logged.</summary>
    public bool OpenAddress(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            runtime.Log.Write($"Refused to open \"{address}\": only http and https addresses are opened.");
            return false;
        }
        try { Opener.Open(uri); return true; }
        catch (Exception e)
        {
            runtime.Log.Write($"Could not open \"{uri.AbsoluteUri}\": {e.Message}");
            return false;
        }
    }

    /// <summary>A uniform integer from <paramref name="min"/> (inclusive) to <paramref name="maxExclusive"/>;
    /// <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive) => maxExclusive <= min ? min : random.Next(min, maxExclusive);

    /// <summary>A uniform float from <paramref name="min"/> to <paramref name="max"/>, both inclusive.</summary>
    public float Range(float min, float max) => min + (float)random.NextDouble() * (max - min);
}

/// <summary>Game code's view of the program around it.</summary>
public static class Application
{
    public static bool OpenAddress(string address) => Runtime.Current.Platform.OpenAddress(address);
    public static void Quit() => Runtime.Current.RequestQuit();
}

/// <summary>Game code's random numbers.</summary>
public static class RandomRange
{
    /// <summary>Uniform integer in [min, maxExclusive).</summary>
    public static int Int(int min, int maxExclusive) => Runtime.Current.Platform.Range(min, maxExclusive);
    public static float Float(float min, float max) => Runtime.Current.Platform.Range(min, max);
}
