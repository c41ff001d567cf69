using System.Diagnostics;
using Engine;
using Microsoft.Data.Sqlite;

namespace FarmTractor.Tests;

/// <summary>How a window run ends when its window or its output is taken from it: cleanly, saving, with its own code.</summary>
public sealed class WindowEndTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "farm-tractor-end-" + Guid.NewGuid().ToString("N"));

    public WindowEndTests() => Directory.CreateDirectory(folder);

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

    [WindowFact]
    public void A_window_destroyed_from_outside_saves_what_waited_and_ends_with_its_own_code()
    {
        string data = Path.Combine(folder, "data");
        using (StoreOpener.Open(data, new MemoryLogSink())) { }
        // Another program holds the save's lock, so the menu's saves are still waiting when the window goes.
        using var other = new SqliteConnection($"Data Source={Path.Combine(data, StoreOpener.FileName)};Pooling=False");
        other.Open();
        Sql(other, "BEGIN IMMEDIATE");

        using var run = GameWindow.Start(data, "--frames", "1000000");
        // The menu has saved its sound switch, and that save waits for the lock.
        Assert.True(Eventually(() => run.Saw("Scene \"Menu\" built") && run.Lines().Any(l => l.Contains("is locked by another program", StringComparison.Ordinal)), 90),
            "the menu's save never waited for the lock:\n" + run.Tail());
        // As a crashed window manager would, another client destroys the window outright.
        run.Xdo("windowclose", run.Window);
        Assert.True(Eventually(() => run.Saw("The game's window was lost: "), 120), "the game never noticed its window was gone:\n" + run.Tail());
        Thread.Sleep(500);
        Sql(other, "COMMIT");
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not end:\n" + run.Tail());

        Assert.Equal(Program.WindowLost, run.ExitCode);
        Assert.Equal("", run.Output);
        Assert.StartsWith("The game's window was lost: the display refused a request for it, ", run.Errors);
        Assert.EndsWith("; progress is saved and the game ends.\n", run.Errors.Replace("\r\n", "\n"));
        var saved = StoreOpener.Examine(data).Values;
        Assert.Contains(new("isFirstTime", "1"), saved);
        Assert.Contains(new("Sound", "On"), saved);
    }

    [WindowFact]
    public void A_window_run_with_a_closed_or_full_output_ends_as_it_always_does()
    {
        foreach (var output in new[] { ProgramOutput.Closed, ProgramOutput.Full })
        {
            using var run = GameWindow.Start(new WindowRun(Path.Combine(folder, "data")) { Args = ["--frames", "30"], Output = output, Focus = false });
            Assert.True(run.WaitForExit(TimeSpan.FromSeconds(120)), $"{output}: the game did not end: {run.Errors}");
            Assert.Equal(0, run.ExitCode);
            Assert.Equal("", run.Errors);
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
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
