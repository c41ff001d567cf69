using System.Diagnostics;
using Engine;
using Microsoft.Data.Sqlite;

namespace FarmTractor.Tests;

/// <summary>The real program as its own process: what a player's desktop, terminal or session manager sees.</summary>
public sealed class ProgramProcessTests : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    readonly string root = Path.Combine(Path.GetTempPath(), "farm-tractor-process-" + Guid.NewGuid().ToString("N"));

    public ProgramProcessTests() => Directory.CreateDirectory(root);

    static Process Start(Action<ProcessStartInfo> environment, params string[] args)
    {
        var program = Path.Combine(AppContext.BaseDirectory, "FarmTractor.dll");
        var host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(program);
        foreach (var a in args) start.ArgumentList.Add(a);
        environment(start);
        return Process.Start(start)!;
    }

    static (int Code, string Out, string Err) Finish(Process p)
    {
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(Patience), "the program did not end");
        Assert.True(Task.WaitAll([output, errors], Patience));
        return (p.ExitCode, output.Result, errors.Result);
    }

    [Theory]
    [InlineData(null, "There is no display to open the game's window on (DISPLAY is not set); --headless runs the game without one.")]
    [InlineData(":97", "The display \":97\" does not answer, so the game's window cannot open; --headless runs the game without one.")]
    public void A_window_without_a_display_says_so_in_one_line_and_exits_3(string? display, string line)
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(root, "data");
        using var p = Start(s =>
        {
            if (display is null) s.Environment.Remove("DISPLAY"); else s.Environment["DISPLAY"] = display;
        }, "--frames", "5", "--data-dir", data);
        var (code, output, errors) = Finish(p);

        Assert.Equal(Program.NoDisplay, code);
        Assert.Equal("", output);
        Assert.Equal(line, errors.TrimEnd('\n'));
        Assert.False(Directory.Exists(data), "nothing is made for a run that cannot start");
    }

    [Fact]
    public void An_unwritable_xdg_data_home_still_starts_the_game_with_progress_in_memory()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Not even root may make a folder under /proc.
        string xdg = "/proc/farm-tractor-" + Guid.NewGuid().ToString("N");
        using var p = Start(s => { s.Environment["XDG_DATA_HOME"] = xdg; s.Environment["HOME"] = root; }, "--headless", "--frames", "2");
        var (code, output, errors) = Finish(p);

        Assert.Equal(0, code);
        Assert.Contains("ran 2 frames in \"Splash\"", output);
        Assert.Contains($"Saved progress cannot be written to \"{xdg}/farm-tractor/progress.db\" (cannot create the folder:", errors);
        Assert.Contains("kept in memory only", errors);
    }

    /// <summary>Sends a signal the way a session manager or a terminal does.</summary>
    static void Signal(Process p, string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", ["-s", signal, p.Id.ToString()]) { UseShellExecute = false })!;
        Assert.True(kill.WaitForExit(Patience) && kill.ExitCode == 0, $"kill -s {signal} failed");
    }

    /// <summary>Waits until <paramref name="path"/> holds <paramref name="text"/>.</summary>
    static bool Logged(string path, string text, TimeSpan? patience = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (patience ?? Patience))
        {
            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
                if (new StreamReader(stream).ReadToEnd().Contains(text)) return true;
            }
            catch (IOException) { }
            Thread.Sleep(20);
        }
        return false;
    }

    // SIGTERM from a session manager or kill, SIGINT from Ctrl+C in the terminal.
    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "Ctrl+C")]
    public void A_stop_signal_closes_the_game_like_Exit_and_writes_what_waited_for_the_store(string signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(root, "data"), log = Path.Combine(data, "log.txt");
        using (StoreOpener.Open(data, new MemoryLogSink())) { }
        // Another program holds the store's write lock, so the menu's first saves wait for it.
        using var other = new SqliteConnection($"Data Source={Path.Combine(data, StoreOpener.FileName)};Pooling=False");
        other.Open();
        using (var begin = other.CreateCommand()) { begin.CommandText = "BEGIN IMMEDIATE"; begin.ExecuteNonQuery(); }

        using var p = Start(_ => { }, "--headless", "--data-dir", data);
        Assert.True(Logged(log, "is locked by another program"), "the game's first save met the lock");
        // The menu's sound switch saves "Sound", then says so.
        Assert.True(Logged(log, "SoundOn"), "the menu opened");
        Signal(p, signal);
        Thread.Sleep(500);
        using (var commit = other.CreateCommand()) { commit.CommandText = "COMMIT"; commit.ExecuteNonQuery(); }
        var (code, output, errors) = Finish(p);

        Assert.Equal(0, code);
        Assert.Matches("^ran [0-9]+ frames in \"Menu\"\n$", output);
        Assert.Equal("", errors);
        var lines = File.ReadAllLines(log);
        Assert.Contains($"Stopped by {name}: closing as if Exit had been pressed.", lines);
        Assert.Contains(lines, l => l.Contains("is free again"));
        var saved = StoreOpener.Examine(data).Values;
        Assert.Contains(new("isFirstTime", "1"), saved);
        Assert.Contains(new("Sound", "On"), saved);
    }

    [Fact]
    public void A_best_run_saved_before_the_game_is_killed_is_raced_as_a_ghost_at_the_next_start()
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(root, "data"), log = Path.Combine(root, "won.txt"), next = Path.Combine(root, "next.txt");
        using (var p = Start(_ => { }, "--headless", "--scene", "LEVEL1", "--autopilot", "--data-dir", data, "--log", log))
        {
            Assert.True(Logged(log, "Best run of LEVEL1 saved: ", TimeSpan.FromSeconds(120)), "the autopilot's win was not kept as the best run");
            // SIGKILL: no frame finishes, nothing is closed.
            p.Kill();
            Assert.True(p.WaitForExit(Patience));
        }
        using var again = Start(_ => { }, "--headless", "--scene", "LEVEL1", "--frames", "30", "--data-dir", data, "--log", next);
        var (code, _, errors) = Finish(again);
        Assert.Equal(0, code);
        Assert.Equal("", errors);
        var lines = File.ReadAllLines(next);
        Assert.Contains(lines, l => l.StartsWith("The best run of LEVEL1 (", StringComparison.Ordinal) && l.EndsWith("tractor 1) drives as a ghost.", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("cannot be replayed") || l.Contains("damaged"));
        // The recording is none of the saved keys.
        Assert.DoesNotContain(StoreOpener.Examine(data).Values, kv => kv.Key.Contains("LEVEL", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (Exception) { }
    }
}
