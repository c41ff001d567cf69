using System.Diagnostics;

namespace Engine.Tests;

/// <summary>Recordings: named bytes saved beside the keys, in a table of their own, under the keys' rules.</summary>
public sealed class StoreRecordingTests
{
    static byte[] Bytes(int n, int seed = 1) => Enumerable.Range(0, n).Select(i => (byte)(i * 31 + seed)).ToArray();

    public static TheoryData<string, Action<IKeyValueBackend>, string, byte[]?> Cases => new()
    {
        { "saved", s => s.SetRecording("LEVEL1", Bytes(300)), "LEVEL1", Bytes(300) },
        { "a big one", s => s.SetRecording("LEVEL1", Bytes(900_000)), "LEVEL1", Bytes(900_000) },
        { "empty is a recording", s => s.SetRecording("r", []), "r", [] },
        { "replaced", s => { s.SetRecording("r", Bytes(10)); s.SetRecording("r", Bytes(5, 7)); }, "r", Bytes(5, 7) },
        { "deleted", s => { s.SetRecording("r", Bytes(10)); s.DeleteRecording("r"); }, "r", null },
        { "never saved", _ => { }, "LEVEL1", null },
        { "names are exact", s => s.SetRecording("level1", Bytes(4)), "LEVEL1", null },
        { "quotes and SQL in the name", s => s.SetRecording("r'); DROP TABLE progress;--", Bytes(4)), "r'); DROP TABLE progress;--", Bytes(4) },
        { "a key of the same name is another thing", s => s.SetInt("LEVEL1", 5), "LEVEL1", null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reads_match_the_memory_store_and_no_recording_is_ever_a_key(string name, Action<IKeyValueBackend> setup, string read, byte[]? expected)
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        using var sqlite = StoreOpener.Open(folder.Path, log);
        using var memory = new MemoryKeyValueBackend();
        Assert.IsType<SqliteKeyValueBackend>(sqlite);
        foreach (var store in new[] { sqlite, memory })
        {
            setup(store);
            Assert.Equal(expected is not null, store.TryGetRecording(read, out var data));
            Assert.Equal(expected ?? [], data);
            Assert.False(store.HasKey(read) && expected is not null && !store.TryGetInt(read, out _), "a recording reads as a key");
        }
        Assert.Equal(memory.All(), sqlite.All());
        Assert.True(log.Lines.Count == 0, name + ": " + string.Join(" | ", log.Lines));
    }

    [Fact]
    public void A_recording_survives_reopening_and_a_changed_buffer_changes_nothing_saved()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        var saved = Bytes(5000);
        using (var store = StoreOpener.Open(folder.Path, log))
        {
            store.SetInt("Score", 10);
            store.SetRecording("LEVEL1", saved);
            saved[0] ^= 0xFF;
            Assert.True(store.TryGetRecording("LEVEL1", out var read));
            read[1] ^= 0xFF;
        }
        using (var store = StoreOpener.Open(folder.Path, log))
        {
            Assert.True(store.TryGetRecording("LEVEL1", out var read));
            Assert.Equal(Bytes(5000), read);
            Assert.Equal([new("Score", "10")], store.All());
        }
        Assert.Empty(log.Lines);
        // The keys' table is as it always was; the recordings have one of their own.
        Assert.Equal(["progress", "recordings"], Tables(folder.Store));
    }

    [Fact]
    public void A_table_of_its_own_keeps_its_recordings_apart_saved_with_the_keys_in_one_transaction_and_kept_on_reopening()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        using (var store = StoreOpener.Open(folder.Path, log))
        {
            int commits = 0;
            SQLitePCL.raw.sqlite3_commit_hook(((SqliteKeyValueBackend)store).Connection!.Handle, _ => { commits++; return 0; }, null);
            store.Together(() =>
            {
                store.SetInt("Score", 10);
                store.SetRecording("results", "LEVEL1", Bytes(30));
                store.SetRecording("LEVEL1", Bytes(20));
                // Read inside the group: its own sets, each in its own table.
                Assert.True(store.TryGetRecording("results", "LEVEL1", out var inside) && inside.SequenceEqual(Bytes(30)));
            });
            Assert.Equal(1, commits);
            Assert.False(store.TryGetRecording("results", "LEVEL2", out _));
            Assert.Throws<ArgumentException>(() => store.SetRecording("results\"; DROP TABLE progress;--", "x", Bytes(1)));
            Assert.Throws<ArgumentException>(() => store.TryGetRecording("Results", "x", out _));
        }
        using (var store = StoreOpener.Open(folder.Path, log))
        {
            Assert.True(store.TryGetRecording("results", "LEVEL1", out var result));
            Assert.Equal(Bytes(30), result);
            Assert.True(store.TryGetRecording("LEVEL1", out var run));
            Assert.Equal(Bytes(20), run);
            store.DeleteRecording("results", "LEVEL1");
            Assert.False(store.TryGetRecording("results", "LEVEL1", out _));
            Assert.True(store.TryGetRecording("LEVEL1", out _));
        }
        Assert.Empty(log.Lines);
        Assert.Equal(["progress", "recordings", "results"], Tables(folder.Store));
    }

    [Fact]
    public void A_save_from_before_recordings_holds_none_and_takes_its_first()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        using (var store = StoreOpener.Open(folder.Path, log)) store.SetInt("Score", 10);
        Assert.Equal(["progress"], Tables(folder.Store));
        using (var store = StoreOpener.Open(folder.Path, log))
        {
            Assert.False(store.TryGetRecording("LEVEL1", out _));
            store.DeleteRecording("LEVEL1");
            store.SetRecording("LEVEL1", Bytes(20));
        }
        using (var store = StoreOpener.Open(folder.Path, log))
        {
            Assert.True(store.TryGetRecording("LEVEL1", out var read));
            Assert.Equal(Bytes(20), read);
        }
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_recording_of_the_wrong_kind_reads_as_absent_with_one_line()
    {
        using var folder = new TempFolder();
        using (var store = StoreOpener.Open(folder.Path, new MemoryLogSink())) store.SetRecording("LEVEL1", Bytes(20));
        StoreTests.Raw(folder.Store, "UPDATE recordings SET data = 'not bytes' WHERE name = 'LEVEL1'");
        var log = new MemoryLogSink();
        using var reopened = StoreOpener.Open(folder.Path, log);
        Assert.False(reopened.TryGetRecording("LEVEL1", out var data));
        Assert.False(reopened.TryGetRecording("LEVEL1", out _));
        Assert.Empty(data);
        var line = Assert.Single(log.Lines);
        Assert.Contains("recordings/LEVEL1", line);
    }

    [Fact]
    public void While_another_program_holds_the_lock_a_recording_waits_with_the_keys_and_is_written_when_it_frees()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        var store = Assert.IsType<SqliteKeyValueBackend>(StoreOpener.Open(folder.Path, log));
        // Said at the first retry here, so that the line's count can be read however quick the test runs.
        store.LockNoticeAfter = TimeSpan.Zero;
        using (store)
        {
            using var foreign = new ForeignLock(folder.Store);
            var clock = Stopwatch.StartNew();
            store.SetRecording("LEVEL1", Bytes(40_000));
            store.SetInt("Score", 7);
            store.SetRecording("LEVEL2", Bytes(10));
            store.DeleteRecording("LEVEL2");
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(3), "the game waited longer than one set's patience");
            Assert.Equal(3, store.WaitingCount);
            // The game reads what waits.
            Assert.True(store.TryGetRecording("LEVEL1", out var waiting) && waiting.Length == 40_000);
            Assert.False(store.TryGetRecording("LEVEL2", out _));

            foreign.Release();
            var wait = Stopwatch.StartNew();
            while (store.WaitingCount > 0 && wait.Elapsed < TimeSpan.FromSeconds(5))
            {
                store.RetryPending();
                Thread.Sleep(16);
            }
            Assert.Equal(0, store.WaitingCount);
            Assert.Contains(log.Lines, l => l.Contains("wrote the 1 value and 2 recordings that waited"));
        }
        using var reopened = StoreOpener.Open(folder.Path, new MemoryLogSink());
        Assert.True(reopened.TryGetRecording("LEVEL1", out var read));
        Assert.Equal(Bytes(40_000), read);
        Assert.False(reopened.TryGetRecording("LEVEL2", out _));
        Assert.Contains(new("Score", "7"), reopened.All());
    }

    [Fact]
    public void A_lock_that_outlasts_closing_names_the_recording_it_cost()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        var store = Assert.IsType<SqliteKeyValueBackend>(StoreOpener.Open(folder.Path, log));
        store.ClosingPatience = TimeSpan.FromSeconds(0.5);
        using (new ForeignLock(folder.Store))
        {
            store.SetRecording("LEVEL3", Bytes(100));
            store.Dispose();
        }
        var line = Assert.Single(log.Lines, l => l.Contains("stayed locked"));
        Assert.Contains("1 recording could not be written before exit: recording LEVEL3", line);
    }

    [Fact]
    public void When_writes_start_failing_mid_run_the_recordings_go_on_in_memory()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        var store = Assert.IsType<SqliteKeyValueBackend>(StoreOpener.Open(folder.Path, log));
        using (store)
        {
            store.SetRecording("LEVEL1", Bytes(100));
            store.SetRecording("results", "LEVEL1", Bytes(7));
            using (var full = store.Connection!.CreateCommand())
            {
                full.CommandText = "PRAGMA page_count";
                long pages = (long)full.ExecuteScalar()!;
                full.CommandText = "PRAGMA max_page_count = " + pages;
                full.ExecuteNonQuery();
            }
            store.SetRecording("LEVEL2", Bytes(300_000));

            Assert.False(store.IsSavingToDisk);
            Assert.True(store.TryGetRecording("LEVEL1", out var one) && one.SequenceEqual(Bytes(100)));
            Assert.True(store.TryGetRecording("LEVEL2", out var two) && two.Length == 300_000);
            Assert.True(store.TryGetRecording("results", "LEVEL1", out var result) && result.SequenceEqual(Bytes(7)));
            Assert.Contains("in memory", Assert.Single(log.Lines));
        }
        using var reopened = StoreOpener.Open(folder.Path, log);
        Assert.True(reopened.TryGetRecording("LEVEL1", out _));
        Assert.False(reopened.TryGetRecording("LEVEL2", out _));
    }

    [Fact]
    public void A_save_of_a_newer_version_gives_its_recordings_as_they_stand_and_keeps_new_ones_in_memory()
    {
        using var folder = new TempFolder();
        using (var store = StoreOpener.Open(folder.Path, new MemoryLogSink())) store.SetRecording("LEVEL1", Bytes(64));
        StoreTests.Raw(folder.Store, "PRAGMA user_version = 9");
        long before = new FileInfo(folder.Store).Length;
        using (var newer = StoreOpener.Open(folder.Path, new MemoryLogSink()))
        {
            Assert.True(newer.TryGetRecording("LEVEL1", out var read));
            Assert.Equal(Bytes(64), read);
            newer.SetRecording("LEVEL1", Bytes(3));
        }
        using var again = StoreOpener.Open(folder.Path, new MemoryLogSink());
        Assert.True(again.TryGetRecording("LEVEL1", out var kept));
        Assert.Equal(Bytes(64), kept);
        Assert.Equal(before, new FileInfo(folder.Store).Length);
    }

    static List<string> Tables(string path)
    {
        using var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY name";
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }
}
