using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;

namespace Tests.Shared;

/// <summary>Where the program's standard output goes.</summary>
public enum ProgramOutput
{
    /// <summary>Read by the test (<see cref="GameWindow.Output"/>).</summary>
    Captured,
    /// <summary>Closed before the program starts.</summary>
    Closed,
    /// <summary>A device that is always full.</summary>
    Full,
}

/// <summary>How <see cref="GameWindow.Start(WindowRun)"/> starts the program.</summary>
/// <param name="DataDir">The save and, unless <see cref="LogFile"/> names another, the log.</param>
public sealed record WindowRun(string DataDir)
{
    public IReadOnlyList<string> Args { get; init; } = [];
    /// <summary>Given as --log; null keeps the log in the data folder.</summary>
    public string? LogFile { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 800;
    /// <summary>The sound server's sink the program plays into.</summary>
    public string? SoundSink { get; init; }
    /// <summary>More of the program's environment; an empty value takes a variable away.</summary>
    public IReadOnlyDictionary<string, string> Environment { get; init; } = new Dictionary<string, string>();
    public ProgramOutput Output { get; init; }
    /// <summary>Find the window and give it the focus before the start returns; off for a run that may be over
    /// before its window could be found.</summary>
    public bool Focus { get; init; } = true;
}

/// <summary>
/// The real program in a window on a virtual display of its own, driven by real X input (xdotool) as a player drives
/// it, its log read as it grows. The one way the tests start the program in a window. Disposing it ends the game
/// as SIGTERM ends it (the frame finishes, the save and the log are flushed), then the display, politely first, so
/// that nothing is left running and no display lock file is left behind, however the test ended. Linked into each
/// test assembly with window tests.
/// </summary>
public sealed partial class GameWindow : IDisposable
{
    /// <summary>The window's title, which the tests find it by.</summary>
    public const string Title = "Farm Tractor";

    /// <summary>The program's assembly: named by the test assembly's "FarmTractor" metadata, else beside the tests.</summary>
    public static string Program { get; } =
        AppDomain.CurrentDomain.GetAssemblies()
            .SelectMany(a => a.GetCustomAttributes<AssemblyMetadataAttribute>())
            .FirstOrDefault(m => m.Key == "FarmTractor")?.Value
        ?? Path.Combine(AppContext.BaseDirectory, "FarmTractor.dll");

    readonly WindowRun run;
    readonly Process process;
    readonly StringBuilder output = new(), errors = new();
    readonly string hello, log;
    readonly Dictionary<string, string> x = new();
    readonly List<string> lines = new();
    int gamePid, serverPid;
    long gameStart, serverStart;
    long read;
    bool ours;
    string partial = "";
    Process? elsewhere;
    bool disposed;

    GameWindow(WindowRun run)
    {
        this.run = run;
        Directory.CreateDirectory(run.DataDir);
        hello = Path.Combine(run.DataDir, "display-" + Guid.NewGuid().ToString("N")[..8]);
        log = run.LogFile ?? Path.Combine(run.DataDir, "log.txt");
        string redirect = run.Output switch { ProgramOutput.Closed => " >&-", ProgramOutput.Full => " >/dev/full", _ => "" };
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // The shell hands out the display, its key and its own number (the game's, once it has become the game) and
        // becomes the game.
        foreach (var a in new[] { "-a", "-s", $"-screen 0 {run.Width}x{run.Height}x24", "bash", "-c",
                     "printf '%s\\n%s\\n%s\\n' \"$DISPLAY\" \"${XAUTHORITY:-}\" \"$$\" > \"$0.part\" && mv \"$0.part\" \"$0\"; exec \"$@\"" + redirect,
                     hello, Machine.Dotnet, Program, "--data-dir", run.DataDir })
            psi.ArgumentList.Add(a);
        if (run.LogFile is not null) { psi.ArgumentList.Add("--log"); psi.ArgumentList.Add(run.LogFile); }
        foreach (var a in run.Args) psi.ArgumentList.Add(a);
        if (run.SoundSink is not null) psi.Environment["PULSE_SINK"] = run.SoundSink;
        Machine.Apply(psi, run.Environment);
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>Starts the program with its save in <paramref name="dataDir"/> and waits for its window.</summary>
    public static GameWindow Start(string dataDir, params string[] args) => Start(new WindowRun(dataDir) { Args = args });

    public static GameWindow Start(WindowRun run)
    {
        // Two displays started at the same moment may pick the same number; the second then fails to start.
        for (int attempt = 1; ; attempt++)
        {
            var window = new GameWindow(run);
            try
            {
                if (window.Open()) return window;
            }
            catch
            {
                window.Dispose();
                throw;
            }
            window.Dispose();
            Assert.True(attempt < 3, "the virtual display failed to start three times: " + window.Errors);
        }
    }

    /// <summary>False when the display could not start (try again); fails the test on anything else.</summary>
    bool Open()
    {
        var clock = Stopwatch.StartNew();
        while (!File.Exists(hello))
        {
            if (process.HasExited)
            {
                process.WaitForExit();
                if (Errors.Contains("Xvfb failed to start", StringComparison.Ordinal)) return false;
                Assert.Fail($"the program ended before its display was up (exit {process.ExitCode}): {Errors}");
            }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), "no virtual display after 60 s: " + Errors);
            Thread.Sleep(50);
        }
        var said = File.ReadAllLines(hello);
        File.Delete(hello);
        x["DISPLAY"] = said[0];
        if (said[1].Length > 0) x["XAUTHORITY"] = said[1];
        gamePid = int.Parse(said[2], CultureInfo.InvariantCulture);
        gameStart = ProcessTree.Started(gamePid) ?? 0;
        // The display server's lock names it: xvfb-run does not wait for it to go, so the end waits for it.
        if (DisplayNumber() is int n && int.TryParse(ReadOrEmpty(LockFile(n)).Trim(), out int server))
            (serverPid, serverStart) = (server, ProcessTree.Started(server) ?? 0);
        if (run.Focus) FocusWindow(Title, "the game's window", out window);
        return true;
    }

    string window = "";

    /// <summary>The game's window, as xdotool names it.</summary>
    public string Window => window;

    /// <summary>DISPLAY and XAUTHORITY of the game's display, for another X program to reach it.</summary>
    public IReadOnlyDictionary<string, string> Display => x;

    public string Output { get { lock (output) return output.ToString(); } }
    public string Errors { get { lock (errors) return errors.ToString(); } }

    public bool Ended => process.HasExited;

    /// <summary>Waits for the program to end by itself (its --frames ran out, its window was taken).</summary>
    public bool WaitForExit(TimeSpan wait)
    {
        if (!process.WaitForExit(wait)) return false;
        process.WaitForExit();
        return true;
    }

    /// <summary>The program's exit code, once it has ended.</summary>
    public int ExitCode => exitCode ?? process.ExitCode;
    int? exitCode;

    // ---- The log ---------------------------------------------------------------------------------------------

    /// <summary>Every line of this run's log so far, a folded run of one line ("[repeated N more times: ...]") unfolded.</summary>
    public string[] Lines()
    {
        Read();
        return [.. lines];
    }

    /// <summary>The log as text.</summary>
    public string Log => string.Join('\n', Lines());

    /// <summary>Whether the log holds <paramref name="line"/> as a whole line.</summary>
    public bool Logged(string line) => Lines().Contains(line);

    /// <summary>Whether a line starts with <paramref name="start"/>.</summary>
    public bool Saw(string start)
    {
        Read();
        foreach (var l in lines)
            if (l.StartsWith(start, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Waits until a line starts with <paramref name="start"/>; a busy machine may take well over a minute to
    /// start the program and build its first scene.</summary>
    public void WaitFor(string start, int seconds = 150)
    {
        var clock = Stopwatch.StartNew();
        while (!Saw(start))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(seconds) && !Ended, $"The log never said \"{start}\".\n{Tail()}");
            Thread.Sleep(100);
        }
    }

    /// <summary>The newest line from <paramref name="next"/> on that starts with <paramref name="start"/>; <paramref name="next"/>
    /// moves past every line read, so a slow reader skips what it fell behind on.</summary>
    public string? Newest(string start, ref int next)
    {
        Read();
        string? newest = null;
        for (; next < lines.Count; next++)
            if (lines[next].StartsWith(start, StringComparison.Ordinal)) newest = lines[next];
        return newest;
    }

    /// <summary>The last lines, the pose lines left out: for a failure's message.</summary>
    public string Tail() => string.Join('\n', Lines().Where(l => !l.StartsWith(Game.PoseReadout.Prefix, StringComparison.Ordinal)).TakeLast(30))
        + (Errors.Length > 0 ? "\nerrors: " + Errors : "");

    void Read()
    {
        if (!File.Exists(log)) return;
        using var file = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (file.Length < read) (read, ours, partial) = (0, false, "");
        if (file.Length <= read) return;
        file.Seek(read, SeekOrigin.Begin);
        using var reader = new StreamReader(file);
        string text = partial + reader.ReadToEnd();
        int end = text.LastIndexOf('\n');
        // Until the program has moved an earlier run's log aside, the file is that run's: its header names another process.
        if (!ours)
        {
            if (end < 0) return;
            if (!text[..end].Contains($"process {gamePid.ToString(CultureInfo.InvariantCulture)};", StringComparison.Ordinal)) return;
            ours = true;
        }
        read = file.Length;
        partial = text[(end + 1)..];
        if (end < 0) return;
        foreach (var line in text[..end].Split('\n'))
        {
            var folded = Folded().Match(line);
            if (folded.Success) lines.AddRange(Enumerable.Repeat(folded.Groups[2].Value, int.Parse(folded.Groups[1].Value, CultureInfo.InvariantCulture)));
            else lines.Add(line);
        }
    }

    [GeneratedRegex("^\\[repeated (\\d+) more times: \"(.*)\"\\]$")]
    private static partial Regex Folded();

    // ---- Input -----------------------------------------------------------------------------------------------

    /// <summary>Runs xdotool on the game's display; the test fails if it does.</summary>
    public void Xdo(params string[] args)
    {
        var r = Machine.Run("xdotool", args, env: x);
        Assert.True(r.Code == 0, $"xdotool {string.Join(' ', args)}: {r.Err}");
    }

    static string N(float v) => ((int)v).ToString(CultureInfo.InvariantCulture);

    /// <summary>A press and release of the left button sent together, as a quick tap on a touchpad.</summary>
    public void Click(float x, float y) => Xdo("mousemove", N(x), N(y), "click", "1");

    /// <summary>A press of the left button held long enough for a frame to see it, then the release.</summary>
    public void ClickHeld(float x, float y) => Xdo("mousemove", N(x), N(y), "mousedown", "1", "sleep", "0.15", "mouseup", "1");

    public void ClickHeld(System.Numerics.Vector2 at) => ClickHeld(at.X, at.Y);

    public void Key(string name, bool down) => Xdo(down ? "keydown" : "keyup", name);

    /// <summary>A key's press and release sent together, as a quick tap on a keyboard.</summary>
    public void Tap(string name) => Xdo("key", name);

    /// <summary>A key held long enough for a frame to see it, then let go.</summary>
    public void PressKey(string name) => Xdo("keydown", name, "sleep", "0.15", "keyup", name);

    /// <summary>Clicks a button that leaves the scene, again while no new scene has been built: on a busy machine
    /// the buttons may still be flying in when the first click comes.</summary>
    public void ClickAway(int x, int y, int seconds = 40) => Away(() => Click(x, y), $"Clicking at ({x}, {y})", seconds);

    /// <summary>Taps a key that leaves the scene, again while no new scene has been built (see <see cref="ClickAway"/>).</summary>
    public void TapAway(string name, int seconds = 40) => Away(() => Tap(name), $"Tapping {name}", seconds);

    void Away(Action press, string what, int seconds)
    {
        int Built() => Lines().Count(l => l.StartsWith("Scene \"", StringComparison.Ordinal) && l.Contains("\" built in ", StringComparison.Ordinal));
        int before = Built();
        var clock = Stopwatch.StartNew();
        while (true)
        {
            press();
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < TimeSpan.FromSeconds(5))
            {
                if (Built() > before) return;
                Assert.False(Ended, $"The program ended.\n{Tail()}");
                Thread.Sleep(100);
            }
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(seconds), $"{what} never left the scene.\n{Tail()}");
        }
    }

    /// <summary>The window's size as the display server has it, "1280x800".</summary>
    public string Size()
    {
        var info = Machine.Run("xwininfo", ["-id", window], env: x);
        Assert.True(info.Code == 0, "xwininfo: " + info.Err);
        string Field(string name) => info.Out.Split('\n').First(l => l.Trim().StartsWith(name, StringComparison.Ordinal)).Split(':')[1].Trim();
        return Field("Width:") + "x" + Field("Height:");
    }

    // ---- Focus -----------------------------------------------------------------------------------------------

    /// <summary>Keys go to the window with the focus, and with no window manager nothing gives it one. A window is
    /// found by its name a moment before it is mapped, and focusing it then is refused: try until it takes.</summary>
    void FocusWindow(string name, string what, out string id)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var found = Machine.Run("xdotool", ["search", "--sync", "--onlyvisible", "--name", name], timeoutMs: 90_000, env: x);
            Assert.True(found.Code == 0, $"{what} never appeared: {found.Err}{Errors}");
            id = found.Out.Split('\n')[0].Trim();
            if (Machine.Run("xdotool", ["windowfocus", id], timeoutMs: 10_000, env: x).Code == 0) return;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"{what} never took the focus");
            Thread.Sleep(200);
        }
    }

    /// <summary>Opens a second program's window on the game's display and gives it the focus: the game's window loses
    /// the focus it had, as when the player turns to another program.</summary>
    public void FocusElsewhere()
    {
        const string title = "Elsewhere";
        if (elsewhere is null)
        {
            var psi = new ProcessStartInfo("xev") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "-name", title, "-geometry", "200x150+20+20" }) psi.ArgumentList.Add(a);
            foreach (var (k, v) in x) psi.Environment[k] = v;
            elsewhere = Process.Start(psi)!;
            // It prints every event it sees: read and drop it, so it never blocks on a full pipe.
            elsewhere.OutputDataReceived += (_, _) => { };
            elsewhere.ErrorDataReceived += (_, _) => { };
            elsewhere.BeginOutputReadLine();
            elsewhere.BeginErrorReadLine();
        }
        FocusWindow(title, "the second window", out _);
    }

    /// <summary>The game's window takes the focus again, as when the player clicks back into it.</summary>
    public void FocusBack() => Xdo("windowfocus", "--sync", window);

    // ---- The end ---------------------------------------------------------------------------------------------

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (elsewhere is not null)
        {
            ProcessTree.Stop(elsewhere);
            elsewhere.Dispose();
            elsewhere = null;
        }
        // The game first, as SIGTERM ends it: the display then closes with it, and xvfb-run tidies up after both.
        if (gamePid > 0 && !process.HasExited) ProcessTree.Terminate(gamePid, gameStart);
        if (!process.WaitForExit(TimeSpan.FromSeconds(20))) ProcessTree.Stop(process);
        process.WaitForExit();
        exitCode = process.ExitCode;
        process.Dispose();
        if (serverPid > 0) ProcessTree.End(serverPid, serverStart, TimeSpan.FromSeconds(10));
        ClearAfterDisplay();
        try { File.Delete(hello); File.Delete(hello + ".part"); } catch (IOException) { }
    }

    int? DisplayNumber() =>
        x.TryGetValue("DISPLAY", out var display) && display.StartsWith(':')
        && int.TryParse(display[1..].Split('.')[0], NumberStyles.None, CultureInfo.InvariantCulture, out int n) ? n : null;

    static string LockFile(int display) => Path.Combine("/tmp", $".X{display.ToString(CultureInfo.InvariantCulture)}-lock");

    static string ReadOrEmpty(string path)
    {
        try { return File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    /// <summary>A display that was killed leaves its lock file and xvfb-run its key's folder: both are this run's.</summary>
    void ClearAfterDisplay()
    {
        if (DisplayNumber() is int n)
        {
            string lockFile = LockFile(n);
            try
            {
                // The lock names its server; once that is gone, nobody else can hold this number yet but a display
                // started since, whose lock names a live server.
                if (File.Exists(lockFile) && int.TryParse(File.ReadAllText(lockFile).Trim(), out int server) && ProcessTree.Started(server) is null)
                {
                    File.Delete(lockFile);
                    File.Delete(Path.Combine("/tmp/.X11-unix", "X" + n.ToString(CultureInfo.InvariantCulture)));
                }
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
        if (x.TryGetValue("XAUTHORITY", out var key) && Path.GetDirectoryName(key) is { } folder
            && Path.GetFileName(folder).StartsWith("xvfb-run.", StringComparison.Ordinal) && Directory.Exists(folder))
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
