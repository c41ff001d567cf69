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
    volatile bool wrote;

    public StoreChildProcess(string folder, string prefix, int count, string mode = "open-then-wait")
    {
        var dll = typeof(StoreChildProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "StoreChild").Value!;
        Assert.True(File.Exists(dll), $"the store child is built beside the tests: {dll}");
        // The same dotnet that runs the tests, when it can be told.
        var start = new ProcessStartInfo(Machine.Dotnet)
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
        {
            wrote = true;
            if (line.StartsWith("set ", StringComparison.Ordinal) && line.EndsWith(" ok", StringComparison.Ordinal))
                keys.Add(line["set ".Length..^" ok".Length]);
        }
        return keys;
    });

    public void Go() => process.StandardInput.WriteLine("go");

    /// <summary>Waits until the child has printed its first line: it runs and has the store open.</summary>
    public void WaitForWrites()
    {
        var clock = Stopwatch.StartNew();
        while (!wrote && !process.HasExited && clock.Elapsed < Patience) Thread.Sleep(2);
    }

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

    /// <summary>
    /// What the child said on standard error beyond the store's notices of a wait for another copy's write lock: on
    /// a busy machine a copy may hold the lock for more than a second, and the store rightly says so and goes on.
    /// </summary>
    public string Complaints() =>
        string.Join('\n', Errors().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).Where(l => !IsLockWait(l)));

    static bool IsLockWait(string line) =>
        line.StartsWith("Saved progress file \"", StringComparison.Ordinal)
        && ((line.Contains("\" is locked by another program (", StringComparison.Ordinal) && line.EndsWith("; the game goes on and writes the waiting values as soon as it frees.", StringComparison.Ordinal))
            || line.Contains("\" is free again; wrote the ", StringComparison.Ordinal));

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
            Assert.Equal("", a.Complaints());
            Assert.Equal("", b.Complaints());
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
                    // Half the kills from the middle of the runtime's start-up through opening the store into the
                    // writes, however long the start takes; the other half once the writes are going.
                    if (kill % 2 == 1) child.WaitForWrites();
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
    public void Three_games_adding_to_the_score_at_once_keep_every_addition()
    {
        const int rounds = 4, copies = 3, additions = 150;
        int kept = 0;
        var problems = new List<string>();
        for (int round = 0; round < rounds; round++)
        {
            using var folder = new TempFolder();
            var children = Enumerable.Range(0, copies).Select(_ => new StoreChildProcess(folder.Path, "Score", additions, "add")).ToList();
            try
            {
                foreach (var child in children) Assert.Equal("ready", child.ReadLine());
                foreach (var child in children) child.Go();
                foreach (var child in children)
                {
                    int code = child.WaitForExit();
                    if (code != 0 || child.Complaints() != "") problems.Add($"round {round}: exit {code}: {child.Errors().Trim()}");
                }
            }
            finally { foreach (var child in children) child.Dispose(); }
            using var store = StoreOpener.Open(folder.Path, new MemoryLogSink());
            Assert.True(store.TryGetInt("Score", out int score));
            if (score != copies * additions) problems.Add($"round {round}: {score} of {copies * additions} additions kept");
            kept += score;
        }
        output.WriteLine($"{rounds} rounds of {copies} copies adding {additions} each: {kept} of {rounds * copies * additions} additions kept");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_result_killed_in_the_middle_of_its_save_is_kept_whole_or_not_at_all()
    {
        const int lanes = 3, killsPerLane = 12;
        int kills = 0, whole = 0, torn = 0, acknowledged = 0;
        var problems = new System.Collections.Concurrent.ConcurrentQueue<string>();
        Parallel.For(0, lanes, new ParallelOptions { MaxDegreeOfParallelism = lanes }, lane =>
        {
            var random = new Random(700 + lane);
            for (int k = 0; k < killsPerLane; k++)
            {
                using var folder = new TempFolder();
                int acked = -1;
                using (var child = new StoreChildProcess(folder.Path, "", 1_000_000, "results"))
                {
                    // Aimed at a save: a few results in, at a moment between the start of one and its end.
                    int target = random.Next(1, 4);
                    while (child.ReadLine() is var line && line != $"saving {target}")
                        if (line.StartsWith("result ", StringComparison.Ordinal)) acked = int.Parse(line.Split(' ')[1]);
                    Thread.Sleep(random.Next(0, 12));
                    child.Kill();
                }
                Interlocked.Increment(ref kills);
                using var store = StoreOpener.Open(folder.Path, new MemoryLogSink());
                store.TryGetInt("Score", out int score);
                store.TryGetInt("LevelsUnlocked", out int levels);
                int results = score / 10;
                bool recording = store.TryGetRecording("LEVEL1", out var run);
                // Each result is three writes; a whole one leaves all three in step.
                bool inStep = score % 10 == 0 && results >= acked + 1 && levels == (results == 0 ? 0 : results + 1)
                    && recording == (results > 0) && (!recording || BitConverter.ToInt32(run) == results - 1);
                if (inStep) Interlocked.Increment(ref whole);
                else
                {
                    Interlocked.Increment(ref torn);
                    problems.Enqueue($"lane {lane} kill {k}: Score {score}, LevelsUnlocked {levels}, recording of {(recording ? BitConverter.ToInt32(run) : -1)}, {acked + 1} results acknowledged");
                }
                Interlocked.Add(ref acknowledged, acked + 1);
            }
        });
        output.WriteLine($"{kills} kills inside a result's save: {whole} stores whole, {torn} torn; {acknowledged} acknowledged results");
        Assert.True(problems.IsEmpty, string.Join("\n", problems.Take(20)));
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
                    if (code != 0 || child.Complaints() != "") problems.Enqueue($"round {round} {name}: exit {code}: {child.Errors().Trim()}");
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
