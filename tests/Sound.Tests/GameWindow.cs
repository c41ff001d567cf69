using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tests.Shared;

namespace Sound.Tests;

/// <summary>
/// The real program in a 1280 by 800 window on a virtual display of its own, playing into <see cref="Sink"/>,
/// driven by real X input: mouse presses and keys, as a player would.
/// </summary>
public sealed class GameWindow : IDisposable
{
    public const string Title = "Farm Tractor";

    readonly Process process;
    readonly StringBuilder output = new(), errors = new();
    readonly Dictionary<string, string> x = new();
    string window = "";
    Process? elsewhere;

    /// <summary>Starts the program with <paramref name="args"/>, its saved progress in <paramref name="dataDir"/>.</summary>
    public GameWindow(Sink sink, string dataDir, params string[] args)
    {
        DataDir = dataDir;
        Directory.CreateDirectory(dataDir);
        string display = Path.Combine(dataDir, "display-" + Guid.NewGuid().ToString("N")[..8]);
        var psi = new ProcessStartInfo("xvfb-run") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x800x24", "bash", "-c", "printf '%s\\n%s\\n' \"$DISPLAY\" \"$XAUTHORITY\" > \"$0\"; exec \"$@\"", display,
                     "dotnet", Studio.GamePath, "--data-dir", DataDir })
            psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["PULSE_SINK"] = sink.Name;
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();

        // A constructor that throws is never disposed: the program and its display would outlive the test.
        try
        {
            var clock = Stopwatch.StartNew();
            while (!File.Exists(display) || File.ReadAllLines(display).Length < 2)
            {
                Assert.False(process.HasExited, "the program ended before its display was up: " + Errors);
                Assert.True(clock.Elapsed.TotalSeconds < 30, "no virtual display after 30 s");
                Thread.Sleep(100);
            }
            var lines = File.ReadAllLines(display);
            x["DISPLAY"] = lines[0];
            x["XAUTHORITY"] = lines[1];
            // Keys go to the window that has the focus; with no window manager nothing gives it one. A window is
            // found by its name a moment before it is mapped, and focusing it then is refused: try until it takes.
            clock.Restart();
            while (true)
            {
                var found = Studio.Run("xdotool", ["search", "--sync", "--onlyvisible", "--name", Title], timeoutMs: 60_000, env: x);
                Assert.True(found.Code == 0, "the window never appeared: " + found.Err + Errors);
                window = found.Out.Split('\n')[0].Trim();
                var focus = Studio.Run("xdotool", ["windowfocus", window], timeoutMs: 10_000, env: x);
                if (focus.Code == 0) break;
                Assert.True(clock.Elapsed.TotalSeconds < 30, "the window never took the focus: " + focus.Err);
                Thread.Sleep(200);
            }
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public string DataDir { get; }
    public string Log => File.Exists(Path.Combine(DataDir, "log.txt")) ? File.ReadAllText(Path.Combine(DataDir, "log.txt")) : "";
    /// <summary>Whether the log holds <paramref name="line"/> as a whole line.</summary>
    public bool Logged(string line) => Log.Split('\n').Any(l => l.TrimEnd('\r') == line);

    public string Errors { get { lock (errors) return errors.ToString(); } }
    public string Output { get { lock (output) return output.ToString(); } }

    void Xdo(params string[] args)
    {
        var r = Studio.Run("xdotool", args, env: x);
        Assert.True(r.Code == 0, $"xdotool {string.Join(' ', args)}: {r.Err}");
    }

    /// <summary>A press and release of the left button at a point of the window, held long enough for a frame to see it.</summary>
    public void Click(Vector2 at) =>
        Xdo("mousemove", ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture),
            "mousedown", "1", "sleep", "0.15", "mouseup", "1");

    public void Hold(string key) => Xdo("keydown", key);
    public void Release(string key) => Xdo("keyup", key);
    public void Press(string key) => Xdo("keydown", key, "sleep", "0.15", "keyup", key);

    public bool HasExited => process.HasExited;

    /// <summary>
    /// Opens a second program's window on the game's display and gives it the focus: the game's window loses the
    /// focus it had, as when the player turns to another program.
    /// </summary>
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
        FocusWindow(["search", "--sync", "--onlyvisible", "--name", title]);
    }

    /// <summary>The game's window takes the focus again, as when the player clicks back into it.</summary>
    public void FocusBack() => Xdo("windowfocus", "--sync", window);

    void FocusWindow(string[] search)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var found = Studio.Run("xdotool", search, timeoutMs: 30_000, env: x);
            Assert.True(found.Code == 0, "the second window never appeared: " + found.Err);
            var focus = Studio.Run("xdotool", ["windowfocus", found.Out.Split('\n')[0].Trim()], timeoutMs: 10_000, env: x);
            if (focus.Code == 0) return;
            Assert.True(clock.Elapsed.TotalSeconds < 30, "the second window never took the focus: " + focus.Err);
            Thread.Sleep(200);
        }
    }

    /// <summary>Waits for the program to end by itself (its --frames ran out).</summary>
    public bool WaitForExit(int ms) => process.WaitForExit(ms);

    public void Dispose()
    {
        if (elsewhere is not null)
        {
            if (!elsewhere.HasExited) elsewhere.Kill();
            elsewhere.WaitForExit();
            elsewhere.Dispose();
        }
        // Politely first: the display server then takes its lock file with it.
        ProcessTree.Stop(process);
        process.WaitForExit();
        process.Dispose();
    }
}
