using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine;
using Microsoft.Data.Sqlite;
using Tests.Shared;
using Xunit.Abstractions;

namespace FarmTractor.Tests;

/// <summary>The real program as its own process: what a player's desktop, terminal or session manager sees.</summary>
public sealed class ProgramProcessTests(ITestOutputHelper said) : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);
    readonly string root = Path.Combine(Path.GetTempPath(), "farm-tractor-process-" + Guid.NewGuid().ToString("N"));

    // Every program a test starts is stopped when the test ends, however it ends.
    readonly List<Process> started = new();

    static readonly string ProgramDll = Path.Combine(AppContext.BaseDirectory, "FarmTractor.dll");
    static readonly string Dotnet = Machine.Dotnet;

    Process Start(Action<ProcessStartInfo> environment, params string[] args)
    {
        var start = new ProcessStartInfo(Dotnet)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        start.ArgumentList.Add(ProgramDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        environment(start);
        return Started(start);
    }

    Process Started(ProcessStartInfo start)
    {
        var p = Process.Start(start)!;
        started.Add(p);
        return p;
    }

    /// <summary>The program under a shell that gives it <paramref name="redirect"/> for its output; exec keeps the pid.</summary>
    Process StartRedirected(string redirect, params string[] args)
    {
        var start = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardInput = true };
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("exec \"$0\" \"$@\" " + redirect);
        start.ArgumentList.Add(Dotnet);
        start.ArgumentList.Add(ProgramDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return Started(start);
    }

    static (int Code, string Out, string Err) Finish(Process p)
    {
        var output = p.StartInfo.RedirectStandardOutput ? p.StandardOutput.ReadToEndAsync() : Task.FromResult("");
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
    public void A_display_that_takes_the_connection_and_never_answers_is_given_up_after_a_few_seconds()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A display server that is stopped, or something else on its port: it accepts and says nothing.
        using var silent = SilentDisplay(out int number);
        var clock = Stopwatch.StartNew();
        string display = $"127.0.0.1:{number}";
        using var p = Start(s => s.Environment["DISPLAY"] = display, "--frames", "5", "--data-dir", Path.Combine(root, "data"));
        var (code, output, errors) = Finish(p);
        said.WriteLine($"exited {code} after {clock.Elapsed.TotalSeconds:0.0} s (the probe gives a display {DisplayProbe.Patience.TotalSeconds:0} s)");

        Assert.Equal(Program.NoDisplay, code);
        Assert.Equal("", output);
        Assert.Equal($"The display \"{display}\" does not answer, so the game's window cannot open; --headless runs the game without one.", errors.TrimEnd('\n'));
    }

    /// <summary>A listener on the port of X display <paramref name="number"/> that takes every connection and never answers.</summary>
    static SilentListener SilentDisplay(out int number)
    {
        for (number = 150; number < 400; number++)
        {
            var listener = new TcpListener(IPAddress.Loopback, 6000 + number);
            try { listener.Start(); }
            catch (SocketException) { continue; }
            return new SilentListener(listener);
        }
        throw new InvalidOperationException("no free port for a display");
    }

    sealed class SilentListener : IDisposable
    {
        readonly TcpListener listener;
        readonly List<Socket> taken = new();

        public SilentListener(TcpListener listener)
        {
            this.listener = listener;
            _ = Task.Run(async () =>
            {
                try { while (true) { var s = await listener.AcceptSocketAsync(); lock (taken) taken.Add(s); } }
                catch (Exception) { }
            });
        }

        public void Dispose()
        {
            listener.Stop();
            lock (taken) foreach (var s in taken) s.Dispose();
        }
    }

    // The ways a player's shell or a service starts the game with nowhere to write to: each mode keeps its exit code.
    [Theory]
    [InlineData("--help", ">&-")]
    [InlineData("--help", ">/dev/full")]
    [InlineData("--print-store", ">&-")]
    [InlineData("--print-store", ">/dev/full")]
    [InlineData("--print-store", "<&- >&-")]
    [InlineData("--headless", ">&-")]
    [InlineData("--headless", ">/dev/full")]
    [InlineData("--headless", "<&- >&-")]
    public void A_closed_or_full_output_costs_its_lines_and_nothing_else(string mode, string redirect)
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(root, "data"), logFile = Path.Combine(data, "log.txt");
        using (var seed = StoreOpener.Open(data, new MemoryLogSink())) seed.SetInt("Score", 5);
        if (mode != "--headless")
        {
            using var quick = StartRedirected(redirect, mode, "--data-dir", data);
            var (code, _, errors) = Finish(quick);
            Assert.Equal(0, code);
            Assert.Equal("", errors);
            return;
        }
        // The run ends as a player ends it, while its saves wait for another program's lock: they are written at the
        // close, after the last line that cannot be.
        using var other = HoldLock(data);
        using var p = StartRedirected(redirect, "--headless", "--data-dir", data);
        Assert.True(Logged(logFile, "is locked by another program"), "the game's first save met the lock");
        Signal(p, "TERM");
        Thread.Sleep(500);
        Release(other);
        var (ended, _, said) = Finish(p);

        Assert.Equal(0, ended);
        Assert.Equal("", said);
        Assert.Contains("Stopped by SIGTERM: closing as if Exit had been pressed.", File.ReadAllLines(logFile));
        Assert.Contains(new("isFirstTime", "1"), StoreOpener.Examine(data).Values);
    }

    [Fact]
    public void A_home_folder_that_does_not_exist_keeps_progress_in_memory_and_says_so_once()
    {
        if (!OperatingSystem.IsLinux()) return;
        string home = Path.Combine(root, "gone"), here = Path.Combine(root, "here");
        Directory.CreateDirectory(here);
        void Homeless(ProcessStartInfo s)
        {
            s.Environment["HOME"] = home;
            s.Environment.Remove("XDG_DATA_HOME");
            s.WorkingDirectory = here;
        }
        using var p = Start(Homeless, "--headless", "--frames", "2");
        var (code, output, errors) = Finish(p);

        Assert.Equal(0, code);
        Assert.Contains("ran 2 frames in \"Splash\"", output);
        var line = Assert.Single(errors.Split('\n'), l => l.Contains("progress"));
        Assert.Equal($"Saved progress has no folder to be kept in (the home folder \"{home}\" does not exist); progress is kept in memory only and is lost at exit. --data-dir DIR keeps it in DIR.", line);
        // Neither the folder that is not there nor the current one gets a save.
        Assert.Empty(Directory.GetFileSystemEntries(here));
        Assert.False(Directory.Exists(home));

        using var print = Start(Homeless, "--print-store");
        var (printed, nothing, why) = Finish(print);
        Assert.Equal(1, printed);
        Assert.Equal("", nothing);
        Assert.Contains("does not exist", why);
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

    /// <summary>Another program holding the store's write lock, so that the game's saves wait for it.</summary>
    static SqliteConnection HoldLock(string data)
    {
        using (StoreOpener.Open(data, new MemoryLogSink())) { }
        var other = new SqliteConnection($"Data Source={Path.Combine(data, StoreOpener.FileName)};Pooling=False");
        other.Open();
        using var begin = other.CreateCommand();
        begin.CommandText = "BEGIN IMMEDIATE";
        begin.ExecuteNonQuery();
        return other;
    }

    static void Release(SqliteConnection other)
    {
        using var commit = other.CreateCommand();
        commit.CommandText = "COMMIT";
        commit.ExecuteNonQuery();
    }

    // SIGTERM from a session manager or kill, SIGINT from Ctrl+C in the terminal.
    [Theory]
    [InlineData("TERM", "SIGTERM")]
    [InlineData("INT", "Ctrl+C")]
    public void A_stop_signal_closes_the_game_like_Exit_and_writes_what_waited_for_the_store(string signal, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        string data = Path.Combine(root, "data"), log = Path.Combine(data, "log.txt");
        using var other = HoldLock(data);

        // A terminal gives its foreground program Ctrl+C; a test started in the background may have been handed
        // SIGINT ignored, which a child inherits and the runtime keeps. The game starts as from a terminal.
        using var p = signal == "INT" ? StartFromTerminal("--headless", "--data-dir", data) : Start(_ => { }, "--headless", "--data-dir", data);
        Assert.True(Logged(log, "is locked by another program"), "the game's first save met the lock");
        // The menu's sound switch saves "Sound", then says so.
        Assert.True(Logged(log, "SoundOn"), "the menu opened");
        Signal(p, signal);
        Thread.Sleep(500);
        Release(other);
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

    /// <summary>The program with SIGINT as a terminal's foreground program has it, whatever this process was handed.</summary>
    Process StartFromTerminal(params string[] args)
    {
        var start = new ProcessStartInfo("env") { UseShellExecute = false, RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--default-signal=INT", Dotnet, ProgramDll }.Concat(args)) start.ArgumentList.Add(a);
        return Started(start);
    }

    public void Dispose()
    {
        foreach (var p in started)
        {
            ProcessTree.Stop(p);
            p.Dispose();
        }
        try { Directory.Delete(root, recursive: true); } catch (Exception) { }
    }
}
