using System.Diagnostics;
using Engine;
using Microsoft.Data.Sqlite;
using Tests.Shared;

namespace FarmTractor.Tests;

/// <summary>How a window run ends when its window or its output is taken from it: cleanly, saving, with its own code.</summary>
public sealed class WindowEndTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "farm-tractor-end-" + Guid.NewGuid().ToString("N"));
    readonly List<Process> started = new();
    static readonly string ProgramDll = Path.Combine(AppContext.BaseDirectory, "FarmTractor.dll");

    public WindowEndTests() => Directory.CreateDirectory(folder);

    /// <summary>xvfb-run with <paramref name="script"/>, its output read and thrown away; stopped with the test.</summary>
    Process Display(string script)
    {
        var start = new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 1280x800x24", "bash", "-c", script])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var run = Process.Start(start)!;
        started.Add(run);
        run.OutputDataReceived += (_, _) => { };
        run.ErrorDataReceived += (_, _) => { };
        run.BeginOutputReadLine();
        run.BeginErrorReadLine();
        return run;
    }

    static bool Eventually(Func<bool> done, int seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!done())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(seconds)) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    static string Read(string path)
    {
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return new StreamReader(file).ReadToEnd();
        }
        catch (IOException) { return ""; }
    }

    [WindowFact]
    public void A_window_destroyed_from_outside_saves_what_waited_and_ends_with_its_own_code()
    {
        string data = Path.Combine(folder, "data"), log = Path.Combine(data, "log.txt");
        string output = Path.Combine(folder, "out.txt"), errors = Path.Combine(folder, "err.txt"), exit = Path.Combine(folder, "exit");
        using (StoreOpener.Open(data, new MemoryLogSink())) { }
        // Another program holds the save's lock, so the menu's saves are still waiting when the window goes.
        using var other = new SqliteConnection($"Data Source={Path.Combine(data, StoreOpener.FileName)};Pooling=False");
        other.Open();
        Sql(other, "BEGIN IMMEDIATE");

        // As a crashed window manager would, another client destroys the window outright.
        var run = Display($$"""
            dotnet "{{ProgramDll}}" --frames 1000000 --data-dir "{{data}}" > "{{output}}" 2> "{{errors}}" &
            app=$!
            win=$(timeout 60 xdotool search --sync --name "Farm Tractor" | head -1)
            # The menu has saved its sound switch, and that save waits for the lock.
            for i in $(seq 1 900); do grep -q 'Scene "Menu" built' "{{log}}" 2>/dev/null && grep -q 'is locked by another program' "{{log}}" && break; sleep 0.1; done
            xdotool windowclose "$win"
            wait $app
            echo $? > "{{exit}}.part" && mv "{{exit}}.part" "{{exit}}"
            """);
        Assert.True(Eventually(() => Read(log).Contains("The game's window was lost: "), 120), "the game never noticed its window was gone:\n" + Read(log) + Read(errors));
        Thread.Sleep(500);
        Sql(other, "COMMIT");
        Assert.True(Eventually(() => File.Exists(exit), 60), "the game did not end:\n" + Read(log) + Read(errors));

        Assert.Equal(Program.WindowLost.ToString(), File.ReadAllText(exit).Trim());
        Assert.Equal("", Read(output));
        Assert.StartsWith("The game's window was lost: the display refused a request for it, ", Read(errors));
        Assert.EndsWith("; progress is saved and the game ends.\n", Read(errors));
        var saved = StoreOpener.Examine(data).Values;
        Assert.Contains(new("isFirstTime", "1"), saved);
        Assert.Contains(new("Sound", "On"), saved);
        Assert.True(run.WaitForExit(30_000));
    }

    [WindowFact]
    public void A_window_run_with_a_closed_or_full_output_ends_as_it_always_does()
    {
        foreach (var redirect in new[] { ">&-", ">/dev/full" })
        {
            string errors = Path.Combine(folder, "err.txt"), exit = Path.Combine(folder, "exit");
            File.Delete(exit);
            var run = Display($$"""
                dotnet "{{ProgramDll}}" --frames 30 --data-dir "{{folder}}/data" {{redirect}} 2> "{{errors}}"
                echo $? > "{{exit}}.part" && mv "{{exit}}.part" "{{exit}}"
                """);
            Assert.True(Eventually(() => File.Exists(exit), 120), $"{redirect}: the game did not end: {Read(errors)}");
            Assert.True(run.WaitForExit(30_000));
            Assert.Equal("0", File.ReadAllText(exit).Trim());
            Assert.Equal("", Read(errors));
        }
    }

    static void Sql(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        foreach (var p in started)
        {
            ProcessTree.Stop(p);
            p.Dispose();
        }
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
