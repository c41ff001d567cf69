using System.Diagnostics;
using System.Reflection;
using Xunit.Abstractions;

namespace Engine.Tests;

/// <summary>A copy of the game as far as the store can tell: a real process of tests/StoreChild.</summary>
sealed class StoreChildProcess : IDisposable
{
    static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    readonly Process process;
    readonly Task<string> errors;

    public StoreChildProcess(string folder, string prefix, int count, string mode = "open-then-wait")
    {
        var dll = typeof(StoreChildProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreChild").Value!;
        Assert.True(File.Exists(dll), $"the store child is built beside the tests: {dll}");
        // The same dotnet that runs the tests, when it can be told.
        var host = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var start = new ProcessStartInfo(host)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in new[] { dll, folder, prefix, count.ToString(), mode }) start.ArgumentList.Add(a);
        process = Process.Start(start)!;
        errors = process.StandardError.ReadToEndAsync();
    }

    /// <summary>The next line the child prints, or a failure naming what it said on standard error.</summary>
    public string ReadLine()
    {
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(Patience) || line.Result is null)
            Assert.Fail($"the child stopped talking; its errors: {Errors()}");
        return line.Result!;
    }

    /// <summary>Every key whose set the child reported as returned, in order, read until its output ends.</summary>
    public Task<List<string>> Acknowledged() => Task.Run(async () =>
    {
        var keys = new List<string>();
        // A line cut off by the kill has no " ok" at its end and does not count.
        while (await process.StandardOutput.ReadLineAsync() is { } line)
            if (line.StartsWith("set ", StringComparison.Ordinal) && line.EndsWith(" ok", StringComparison.Ordinal))
                keys.Add(line["set ".Length..^" ok".Length]);
        return keys;
    });

    public void Go() => process.StandardInput.WriteLine("go");

    /// <summary>SIGKILL: the child gets no chance to close anything.</summary>
    public void Kill()
    {
        process.Kill();
        Assert.True(process.WaitForExit(Patience));
    }

    public int WaitForExit()
    {
        Assert.True(process.WaitForExit(Patience), "the child did not finish");
        return process.ExitCode;
    }

    public string Errors() => errors.Wait(Patience) ? errors.Result : "(still running)";

    public void Dispose()
    {
        try { if (!process.HasExited) process.Kill(); } catch (Exception) { }
        process.Dispose();
    }

    /// <summary>Whether <paramref name="store"/> holds what the child set under <paramref name="key"/>.</summary>
    public static bool Holds(IKeyValueBackend store, string key)
    {
        int i = int.Parse(key.AsSpan(key.LastIndexOfAny("abcdefghijklmnopqrstuvwxyz-".ToCharArray()) + 1));
        return i % 2 == 0
            ? store.TryGetInt(key, out int v) && v == i
            : store.TryGetString(key, out string s) && s == "v" + i;
    }
}

/// <summary>The store as two copies of the game and a killed game see it.</summary>
public sealed class StoreProcessTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_set_that_returned_survives_the_game_being_killed_right_after()
    {
        using var folder = new TempFolder();
        var acknowledged = new List<string>();
        using (var child = new StoreChildProcess(folder.Path, "k", 100_000))
        {
            Assert.Equal("ready", child.ReadLine());
            child.Go();
            while (acknowledged.Count < 40)
            {
                var line = child.ReadLine();
                Assert.StartsWith("set ", line);
                acknowledged.Add(line["set ".Length..^" ok".Length]);
            }
            child.Kill();
        }

        var log = new MemoryLogSink();
        using var store = StoreOpener.Open(folder.Path, log);
        for (int i = 0; i < acknowledged.Count; i++)
        {
            Assert.Equal("k" + i, acknowledged[i]);
            Assert.True(StoreChildProcess.Holds(store, acknowledged[i]), acknowledged[i]);
        }
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void Two_games_writing_at_once_lose_no_key_and_each_sees_the_other()
    {
        const int count = 300;
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        // Open before the others write: what it reads afterwards must come from the file, not from a copy.
        using var watcher = StoreOpener.Open(folder.Path, log);
        Assert.False(watcher.HasKey("a0"));

        using (var a = new StoreChildProcess(folder.Path, "a", count))
        using (var b = new StoreChildProcess(folder.Path, "b", count))
        {
            Assert.Equal("ready", a.ReadLine());
            Assert.Equal("ready", b.ReadLine());
            a.Go();
            b.Go();
            Assert.Equal(0, a.WaitForExit());
            Assert.Equal(0, b.WaitForExit());
            Assert.Equal("", a.Errors());
            Assert.Equal("", b.Errors());
        }

        foreach (var prefix in new[] { "a", "b" })
            for (int i = 0; i < count; i++)
                Assert.True(StoreChildProcess.Holds(watcher, prefix + i), prefix + i);
        Assert.Equal(2 * count, watcher.All().Count);
        Assert.Empty(log.Lines);
    }

    /// <summary>Kills in a few lanes at once, each lane one folder that lives through all its kills.</summary>
    [Fact]
    public void Killing_the_game_at_random_instants_loses_no_acknowledged_write_and_never_damages_the_store()
    {
        const int lanes = 4, killsPerLane = 14;
        int acknowledged = 0, lost = 0, unreadable = 0, duringOpen = 0;
        var problems = new System.Collections.Concurrent.ConcurrentQueue<string>();

        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            using var folder = new TempFolder();
            var random = new Random(9000 + lane);
            var acked = new List<string>();
            for (int kill = 0; kill < killsPerLane; kill++)
            {
                List<string> keys;
                using (var child = new StoreChildProcess(folder.Path, $"r{kill}-", 1_000_000, "now"))
                {
                    var reading = child.Acknowledged();
                    // From the middle of the runtime's start-up, through opening the store, into the writes.
                    Thread.Sleep(random.Next(0, 400));
                    child.Kill();
                    keys = reading.Result;
                }
                if (keys.Count == 0) Interlocked.Increment(ref duringOpen);
                acked.AddRange(keys);

                var log = new MemoryLogSink();
                using var store = StoreOpener.Open(folder.Path, log);
                if (store is not SqliteKeyValueBackend { IsSavingToDisk: true } || log.Lines.Count > 0)
                {
                    Interlocked.Increment(ref unreadable);
                    problems.Enqueue($"lane {lane} kill {kill}: {string.Join(" | ", log.Lines)}");
                }
                foreach (var key in acked)
                    if (!StoreChildProcess.Holds(store, key))
                    {
                        Interlocked.Increment(ref lost);
                        problems.Enqueue($"lane {lane} kill {kill}: lost {key}");
                    }
            }
            Interlocked.Add(ref acknowledged, acked.Count);
        });

        output.WriteLine($"{lanes * killsPerLane} kills ({duringOpen} before the first set returned), {acknowledged} acknowledged writes, {lost} lost, {unreadable} unreadable stores");
        Assert.True(problems.IsEmpty, string.Join("\n", problems.Take(20)));
        Assert.True(acknowledged > 0);
    }

    [Fact]
    public void Two_games_started_at_once_on_a_fresh_folder_both_keep_every_write()
    {
        const int rounds = 30, count = 20;
        int lost = 0, unreadable = 0;
        var problems = new System.Collections.Concurrent.ConcurrentQueue<string>();

        Parallel.For(0, rounds, new ParallelOptions { MaxDegreeOfParallelism = 3 }, round =>
        {
            using var folder = new TempFolder();
            string fresh = Path.Combine(folder.Path, "new data");
            using (var a = new StoreChildProcess(fresh, "a", count, "wait-then-open"))
            using (var b = new StoreChildProcess(fresh, "b", count, "wait-then-open"))
            {
                Assert.Equal("ready", a.ReadLine());
                Assert.Equal("ready", b.ReadLine());
                a.Go();
                b.Go();
                foreach (var (name, child) in new[] { ("a", a), ("b", b) })
                {
                    int code = child.WaitForExit();
                    string errors = child.Errors();
                    if (code != 0 || errors != "") problems.Enqueue($"round {round} {name}: exit {code}: {errors.Trim()}");
                }
            }

            var log = new MemoryLogSink();
            using var store = StoreOpener.Open(fresh, log);
            if (log.Lines.Count > 0) { Interlocked.Increment(ref unreadable); problems.Enqueue($"round {round}: {string.Join(" | ", log.Lines)}"); }
            foreach (var prefix in new[] { "a", "b" })
                for (int i = 0; i < count; i++)
                    if (!StoreChildProcess.Holds(store, prefix + i)) { Interlocked.Increment(ref lost); problems.Enqueue($"round {round}: lost {prefix}{i}"); }
            var aside = Directory.GetFiles(fresh, "*damaged*");
            if (aside.Length > 0) problems.Enqueue($"round {round}: moved aside {string.Join(", ", aside.Select(Path.GetFileName))}");
        });

        output.WriteLine($"{rounds} rounds of two copies, {lost} lost writes, {unreadable} unreadable stores");
        Assert.True(problems.IsEmpty, string.Join("\n", problems.Take(20)));
    }
}
