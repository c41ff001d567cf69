using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Engine.Tests;

/// <summary>Another program (a database browser, a backup tool) that holds the store's write lock.</summary>
sealed class ForeignLock : IDisposable
{
    readonly SqliteConnection connection;

    public ForeignLock(string storePath)
    {
        connection = new SqliteConnection($"Data Source={storePath};Pooling=False");
        connection.Open();
        Run("BEGIN IMMEDIATE");
        Run("INSERT INTO progress (key, value) VALUES ('foreign', 'kept') ON CONFLICT (key) DO UPDATE SET value = excluded.value");
        Held = true;
    }

    public bool Held { get; private set; }

    public void Release()
    {
        if (!Held) return;
        Run("COMMIT");
        Held = false;
    }

    void Run(string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    public void Dispose()
    {
        Release();
        connection.Dispose();
    }
}

/// <summary>A game's saves in a frame: a value every few frames, and now and then a result of three parts at once.</summary>
sealed class Saver : Component
{
    public int Frame, Results;
    public static readonly byte[] Run = Enumerable.Range(0, 50_000).Select(i => (byte)i).ToArray();

    public override void Update()
    {
        Frame++;
        if (Frame % 5 == 0) KeyValueStore.SetInt("frame", Frame);
        if (Frame % 30 != 0) return;
        Results++;
        KeyValueStore.Together(() =>
        {
            KeyValueStore.AddToInt("Score", 10);
            KeyValueStore.RaiseInt("LevelsUnlocked", Results + 1);
            SavedRecordings.Set("LEVEL1", Run);
        });
    }
}

public sealed class StoreLockTests(ITestOutputHelper output)
{
    static SqliteKeyValueBackend OpenOnDisk(TempFolder folder, MemoryLogSink log) =>
        Assert.IsType<SqliteKeyValueBackend>(StoreOpener.Open(folder.Path, log));

    /// <summary>What a fresh copy of the game reads from the file once everything is closed.</summary>
    static IReadOnlyList<KeyValuePair<string, string>> OnDisk(TempFolder folder)
    {
        var log = new MemoryLogSink();
        using var store = StoreOpener.Open(folder.Path, log);
        Assert.Empty(log.Lines);
        return store.All();
    }

    /// <summary>The game's frames, which retry waiting values, for <paramref name="howLong"/> or, with
    /// <paramref name="untilWritten"/>, until nothing waits any more.</summary>
    static void Frames(TimeSpan howLong, SqliteKeyValueBackend[] stores, bool untilWritten = false)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < howLong && !(untilWritten && stores.All(s => s.WaitingCount == 0)))
        {
            foreach (var s in stores) s.RetryPending();
            Thread.Sleep(16);
        }
    }

    [Fact]
    public void A_lock_held_for_seven_seconds_delays_the_writes_and_loses_none()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        using var early = OpenOnDisk(folder, log);
        early.SetInt("Score", 100);

        var held = Stopwatch.StartNew();
        using var foreign = new ForeignLock(folder.Store);
        // A copy that starts while the lock is held still plays on the file, not in memory.
        using var late = OpenOnDisk(folder, log);
        Assert.True(late.TryGetInt("Score", out int seen) && seen == 100);

        early.SetInt("Score", 250);
        early.SetString("PUR_ID", "1#1#0#0#0#0#0#0");
        early.SetInt("LevelsUnlocked", 2);
        early.SetInt("LevelsUnlocked", 3);
        late.SetString("Sound", "Off");
        late.DeleteKey("Score");
        late.SetInt("Score", 260);

        // Each copy reads its own waiting values at once.
        Assert.True(early.TryGetInt("Score", out int score) && score == 250);
        Assert.True(early.TryGetInt("LevelsUnlocked", out int levels) && levels == 3);
        Assert.True(late.TryGetString("Sound", out string sound) && sound == "Off");
        Assert.Contains(new("PUR_ID", "1#1#0#0#0#0#0#0"), early.All());

        Frames(TimeSpan.FromSeconds(7) - held.Elapsed, [early, late]);
        Assert.Equal(3, early.WaitingCount);
        Assert.Equal(2, late.WaitingCount);
        foreign.Release();
        // Retries back off to one every 2 s at most.
        Frames(TimeSpan.FromSeconds(3), [early, late], untilWritten: true);

        Assert.Equal(0, early.WaitingCount);
        Assert.Equal(0, late.WaitingCount);
        Assert.True(early.IsSavingToDisk && late.IsSavingToDisk);
        Assert.True(early.TryGetInt("Score", out score) && score == 260, "the later copy's write came last");
        Assert.DoesNotContain(log.Lines, l => l.Contains("memory"));
        Assert.Equal(2, log.Lines.Count(l => l.Contains("is locked by another program")));
        Assert.Equal(2, log.Lines.Count(l => l.Contains("is free again")));

        early.Dispose();
        late.Dispose();
        Assert.Equal(
            [new("LevelsUnlocked", "3"), new("PUR_ID", "1#1#0#0#0#0#0#0"), new("Score", "260"), new("Sound", "Off"), new("foreign", "kept")],
            OnDisk(folder));
    }

    [Fact]
    public void A_group_that_meets_the_lock_waits_whole_and_says_so()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        using var store = OpenOnDisk(folder, log);
        store.SetInt("Score", 100);
        Assert.Equal(SaveOutcome.Saved, store.LastSave);

        using var foreign = new ForeignLock(folder.Store);
        var outcome = store.Together(() =>
        {
            store.AddToInt("Score", 50);
            store.RaiseInt("LevelsUnlocked", 3);
            store.SetRecording("LEVEL2", [1, 2, 3]);
        });
        Assert.Equal(SaveOutcome.Waiting, outcome);
        Assert.Equal(3, store.WaitingCount);
        Assert.True(store.TryGetInt("Score", out int score) && score == 150);
        // Another copy adds meanwhile, through the same lock once it frees: both additions count.
        foreign.Release();
        using (var other = StoreOpener.Open(folder.Path, log)) other.AddToInt("Score", 7);
        Frames(TimeSpan.FromSeconds(5), [store], untilWritten: true);

        Assert.Equal(0, store.WaitingCount);
        Assert.Equal(SaveOutcome.Saved, store.Together(() => store.SetInt("Sound", 1)));
        store.Dispose();
        Assert.Equal([new("LevelsUnlocked", "3"), new("Score", "157"), new("Sound", "1"), new("foreign", "kept")], OnDisk(folder));
    }

    [Fact]
    public void Closing_waits_for_a_lock_that_frees_and_writes_what_waited()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        var store = OpenOnDisk(folder, log);
        using var foreign = new ForeignLock(folder.Store);
        store.SetInt("Score", 42);
        Assert.Equal(1, store.WaitingCount);

        var release = new Thread(() => { Thread.Sleep(1500); foreign.Release(); });
        release.Start();
        store.Dispose();
        release.Join();

        Assert.Equal([new("Score", "42"), new("foreign", "kept")], OnDisk(folder));
        Assert.Contains(log.Lines, l => l.Contains("is free again"));
    }

    [Fact]
    public void A_lock_that_outlasts_closing_names_the_values_it_cost()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        var store = OpenOnDisk(folder, log);
        store.ClosingPatience = TimeSpan.FromSeconds(0.5);
        using (new ForeignLock(folder.Store))
        {
            store.SetInt("Score", 42);
            store.SetString("PUR_ID", "1#1");
            store.Dispose();
        }

        var line = Assert.Single(log.Lines, l => l.Contains("stayed locked"));
        Assert.Contains("2 values could not be written before exit: Score, PUR_ID", line);
        Assert.Equal([new("foreign", "kept")], OnDisk(folder));
    }

    [Fact]
    public void No_frame_waits_for_a_lock_another_program_takes_and_frees_and_takes_again()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        using var host = new HeadlessHost(new HeadlessOptions { Store = StoreOpener.Open(folder.Path, log) },
            rt => rt.Scenes.Register("Saves", _ => new GameObject("saver").AddComponent<Saver>()));
        host.LoadScene("Saves");
        host.Step(10);
        var saver = GameObject.FindObjectOfType<Saver>()!;

        // Another program takes the write lock, lets go of it for a moment, takes it again, and lets go.
        var frees = new ManualResetEventSlim();
        var script = new Thread(() =>
        {
            using (new ForeignLock(folder.Store)) Thread.Sleep(1200);
            Thread.Sleep(30);
            using (new ForeignLock(folder.Store)) Thread.Sleep(1200);
            frees.Set();
        });
        script.Start();
        var clock = Stopwatch.StartNew();
        double longest = 0;
        int frames = 0;
        while (!frees.IsSet || clock.Elapsed < TimeSpan.FromSeconds(3))
        {
            var frame = Stopwatch.StartNew();
            host.Step();
            longest = Math.Max(longest, frame.Elapsed.TotalMilliseconds);
            frames++;
            Thread.Sleep(5);
        }
        script.Join();
        var store = Assert.IsType<SqliteKeyValueBackend>(host.Store.Backend);
        Assert.True(host.RunUntil(() => store.WaitingCount == 0, 600), "what waited was written once the lock was gone");

        output.WriteLine($"{frames} frames under the lock, the longest {longest:0.0} ms; {saver.Results} results saved; load {File.ReadAllText("/proc/loadavg").Trim()}");
        // A frame that waited for the lock took a second; one that never waits takes what the machine gives it.
        Assert.True(longest < 500, $"the longest frame took {longest:0} ms");
        Assert.Contains(log.Lines, l => l.Contains("is locked by another program"));
        Assert.DoesNotContain(log.Lines, l => l.Contains("memory"));
        Assert.True(store.IsSavingToDisk);
        host.Dispose();
        var saved = OnDisk(folder).ToDictionary(kv => kv.Key, kv => kv.Value);
        Assert.Equal((10 * saver.Results).ToString(), saved["Score"]);
        Assert.Equal((saver.Results + 1).ToString(), saved["LevelsUnlocked"]);
        Assert.Equal((saver.Frame - saver.Frame % 5).ToString(), saved["frame"]);
    }
}
