using System.Text.RegularExpressions;
using Microsoft.Data.Sqlite;

namespace Engine.Tests;

/// <summary>A folder of its own under the temp folder, removed afterwards even if a test took its write bits.</summary>
sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ft-store-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }
    public string Store => System.IO.Path.Combine(Path, StoreOpener.FileName);
    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(Path, "*", SearchOption.AllDirectories).Prepend(Path))
                if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(entry, (UnixFileMode)Convert.ToInt32("700", 8));
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception) { }
    }
}

/// <summary>A theory that cannot hold for root, for whom file permissions do not stop writes.</summary>
sealed class NotAsRootTheoryAttribute : TheoryAttribute
{
    public NotAsRootTheoryAttribute()
    {
        if (OperatingSystem.IsWindows())
            Skip = "Unix file modes";
        else if (Environment.IsPrivilegedProcess)
            Skip = "running as root, where permissions do not stop writes; the unwritable cases that hold for root still run";
    }
}

public sealed class StoreTests
{
    public static TheoryData<string, Action<IKeyValueBackend>, string, int?, string?> Reads => new()
    {
        { "int", s => s.SetInt("Score", 1234), "Score", 1234, null },
        { "smallest int", s => s.SetInt("k", int.MinValue), "k", int.MinValue, null },
        { "largest int", s => s.SetInt("k", int.MaxValue), "k", int.MaxValue, null },
        { "string", s => s.SetString("PUR_ID", "1,0,0,1"), "PUR_ID", null, "1,0,0,1" },
        { "empty string is a value", s => s.SetString("k", ""), "k", null, "" },
        { "null string saves as empty", s => s.SetString("k", null!), "k", null, "" },
        { "digits saved as text stay text", s => s.SetString("n", "42"), "n", null, "42" },
        { "quotes, unicode and SQL in key and value", s => s.SetString("k'); DROP TABLE progress;--", "Grüße 🚜 \"x\" '"), "k'); DROP TABLE progress;--", null, "Grüße 🚜 \"x\" '" },
        { "empty key", s => s.SetInt("", 7), "", 7, null },
        { "never set", _ => { }, "Score", null, null },
        { "keys are case-sensitive", s => s.SetInt("score", 1), "Score", null, null },
        { "string replaces int", s => { s.SetInt("k", 1); s.SetString("k", "x"); }, "k", null, "x" },
        { "int replaces string", s => { s.SetString("k", "x"); s.SetInt("k", 5); }, "k", 5, null },
        { "last set wins", s => { s.SetInt("k", 1); s.SetInt("k", 2); }, "k", 2, null },
        { "deleted", s => { s.SetInt("k", 1); s.DeleteKey("k"); }, "k", null, null },
        { "deleting an absent key", s => s.DeleteKey("k"), "k", null, null },
        { "adding to an absent number", s => s.AddToInt("Score", 25), "Score", 25, null },
        { "adding to a number", s => { s.SetInt("Score", 100); s.AddToInt("Score", -30); }, "Score", 70, null },
        { "adding past the top stops there", s => { s.SetInt("k", int.MaxValue - 1); s.AddToInt("k", 5); }, "k", int.MaxValue, null },
        { "adding past the bottom stops there", s => { s.SetInt("k", int.MinValue + 1); s.AddToInt("k", -5); }, "k", int.MinValue, null },
        { "adding to digits saved as text", s => { s.SetString("Score", " 1200 "); s.AddToInt("Score", 5); }, "Score", 1205, null },
        { "adding to a text that is no number", s => { s.SetString("Score", "lots"); s.AddToInt("Score", 5); }, "Score", 5, null },
        { "raising a lower number", s => { s.SetInt("L", 2); s.RaiseInt("L", 4); }, "L", 4, null },
        { "raising never lowers", s => { s.SetInt("L", 7); s.RaiseInt("L", 4); }, "L", 7, null },
        { "raising an absent number", s => s.RaiseInt("L", 2), "L", 2, null },
        { "raising what is already as high writes nothing", s => { s.SetString("L", "9"); s.RaiseInt("L", 4); }, "L", null, "9" },
        { "a group's writes", s => s.Together(() => { s.SetInt("a", 1); s.AddToInt("a", 2); }), "a", 3, null },
        { "a group reads its own writes", s => s.Together(() => { s.SetInt("a", 1); s.SetInt("b", s.TryGetInt("a", out int a) ? a + 1 : -1); }), "b", 2, null },
        { "a group that deletes", s => { s.SetInt("a", 1); s.Together(() => { s.DeleteKey("a"); s.AddToInt("b", 1); }); }, "a", null, null },
    };

    [Theory]
    [MemberData(nameof(Reads))]
    public void Reads_match_the_memory_store(string name, Action<IKeyValueBackend> setup, string key, int? expectedInt, string? expectedString)
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        using var sqlite = StoreOpener.Open(folder.Path, log);
        using var memory = new MemoryKeyValueBackend();
        Assert.IsType<SqliteKeyValueBackend>(sqlite);

        foreach (var store in new[] { sqlite, memory })
        {
            setup(store);
            Assert.Equal(expectedInt is not null, store.TryGetInt(key, out int i));
            Assert.Equal(expectedInt ?? 0, i);
            Assert.Equal(expectedString is not null, store.TryGetString(key, out string s));
            Assert.Equal(expectedString ?? "", s);
            Assert.Equal(expectedInt is not null || expectedString is not null, store.HasKey(key));
        }
        Assert.Equal(memory.All(), sqlite.All());
        Assert.True(log.Lines.Count == 0, name + ": " + string.Join(" | ", log.Lines));
    }

    [Fact]
    public void Values_survive_reopening_and_list_in_key_order()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        using (var store = StoreOpener.Open(folder.Path, log))
        {
            store.SetInt("Score", 250);
            store.SetString("PUR_ID", "1,1,0");
            store.SetInt("LevelsUnlocked", 3);
            store.SetInt("Sound", -1);
            store.SetInt("gone", 9);
            store.DeleteKey("gone");
        }
        using (var store = StoreOpener.Open(folder.Path, log))
        {
            Assert.Equal(
                [new("LevelsUnlocked", "3"), new("PUR_ID", "1,1,0"), new("Score", "250"), new("Sound", "-1")],
                store.All());
            Assert.True(store.TryGetInt("Score", out int score));
            Assert.Equal(250, score);
        }
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_value_set_through_another_connection_is_read_at_once()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        using var first = StoreOpener.Open(folder.Path, log);
        using var second = StoreOpener.Open(folder.Path, log);

        Assert.False(second.HasKey("Score"));
        first.SetInt("Score", 40);
        Assert.True(second.TryGetInt("Score", out int score));
        Assert.Equal(40, score);
        second.SetString("Score", "changed");
        Assert.False(first.TryGetInt("Score", out _));
        first.DeleteKey("Score");
        Assert.False(second.HasKey("Score"));
        Assert.Empty(log.Lines);
    }

    static readonly Regex AsideName = new(@"^progress\.db\.damaged-\d{8}-\d{6}(-\d+)?$");

    [Theory]
    [InlineData("garbage bytes")]
    [InlineData("garbage with a write-ahead log and index")]
    [InlineData("truncated store")]
    [InlineData("overwritten page")]
    [InlineData("another program's database")]
    [InlineData("our file without its table")]
    public void A_damaged_file_is_moved_aside_intact_and_a_fresh_store_started(string damage)
    {
        using var folder = new TempFolder();
        MakeDamaged(damage, folder);
        var before = new Dictionary<string, byte[]>();
        foreach (var suffix in new[] { "", "-wal", "-shm" })
            if (File.Exists(folder.Store + suffix)) before[suffix] = File.ReadAllBytes(folder.Store + suffix);

        var log = new MemoryLogSink();
        using (var store = StoreOpener.Open(folder.Path, log))
        {
            Assert.True(store is SqliteKeyValueBackend { IsSavingToDisk: true }, string.Join(" | ", log.Lines));
            Assert.Empty(store.All());
            store.SetInt("Score", 5);
        }

        var asides = Directory.GetFiles(folder.Path, "progress.db.damaged-*").Select(Path.GetFileName).Where(n => !n!.EndsWith("-wal") && !n.EndsWith("-shm")).ToList();
        var aside = Assert.Single(asides)!;
        Assert.Matches(AsideName, aside);
        foreach (var (suffix, bytes) in before)
            Assert.Equal(bytes, File.ReadAllBytes(folder.File(aside + suffix)));

        var line = Assert.Single(log.Lines);
        Assert.Contains($"\"{folder.Store}\"", line);
        Assert.Contains($"\"{folder.File(aside)}\"", line);
        Assert.Contains("damaged", line);

        using var reopened = StoreOpener.Open(folder.Path, log);
        Assert.True(reopened.TryGetInt("Score", out int score) && score == 5);
        Assert.Single(log.Lines);
    }

    static void MakeDamaged(string damage, TempFolder folder)
    {
        var garbage = new byte[6000];
        new Random(7).NextBytes(garbage);
        switch (damage)
        {
            case "garbage bytes":
                File.WriteAllBytes(folder.Store, garbage);
                break;
            case "garbage with a write-ahead log and index":
                File.WriteAllBytes(folder.Store, garbage);
                File.WriteAllBytes(folder.Store + "-wal", garbage[..1000]);
                File.WriteAllBytes(folder.Store + "-shm", garbage[1000..2000]);
                break;
            case "truncated store":
            {
                long size = MakeRealStore(folder);
                using var f = new FileStream(folder.Store, FileMode.Open);
                f.SetLength(size / 3 + 100);
                break;
            }
            case "overwritten page":
            {
                long size = MakeRealStore(folder);
                using var f = new FileStream(folder.Store, FileMode.Open);
                f.Position = size / 2;
                f.Write(garbage, 0, 4096);
                break;
            }
            case "another program's database":
                Raw(folder.Store, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('x', 1);");
                break;
            case "our file without its table":
                Raw(folder.Store, "PRAGMA application_id = 1179929430; PRAGMA user_version = 1; CREATE TABLE other (a);");
                break;
            default: throw new ArgumentException(damage);
        }
    }

    /// <summary>A store with enough values to span several pages; returns its size once closed.</summary>
    static long MakeRealStore(TempFolder folder)
    {
        using (var store = StoreOpener.Open(folder.Path, new MemoryLogSink()))
            for (int i = 0; i < 300; i++) store.SetString("key" + i, new string((char)('a' + i % 26), 100));
        Assert.False(File.Exists(folder.Store + "-wal"));
        return new FileInfo(folder.Store).Length;
    }

    internal static void Raw(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    [Fact]
    public void A_file_from_a_newer_version_is_left_untouched_and_progress_kept_in_memory()
    {
        using var folder = new TempFolder();
        Raw(folder.Store, "PRAGMA application_id = 1179929430; PRAGMA user_version = 2; CREATE TABLE progress (key, value, extra);");
        var bytes = File.ReadAllBytes(folder.Store);
        var log = new MemoryLogSink();

        using (var store = StoreOpener.Open(folder.Path, log))
        {
            store.SetInt("Score", 1);
            Assert.True(store.TryGetInt("Score", out _));
        }

        Assert.Equal(bytes, File.ReadAllBytes(folder.Store));
        Assert.Empty(Directory.GetFiles(folder.Path, "*damaged*"));
        var line = Assert.Single(log.Lines);
        Assert.Contains("newer version", line);
        Assert.Contains("in memory", line);
    }

    [Theory]
    [InlineData("folder under a regular file")]
    [InlineData("store file is a folder")]
    public void An_unwritable_place_keeps_progress_in_memory_and_says_so_once(string place)
    {
        using var folder = new TempFolder();
        string dataFolder = folder.Path;
        if (place == "folder under a regular file")
        {
            File.WriteAllText(folder.File("plain"), "x");
            dataFolder = Path.Combine(folder.File("plain"), "data");
        }
        else Directory.CreateDirectory(folder.Store);

        var log = new MemoryLogSink();
        using var store = StoreOpener.Open(dataFolder, log);
        store.SetInt("Score", 10);
        store.SetString("PUR_ID", "1");
        Assert.True(store.TryGetInt("Score", out int score) && score == 10);
        Assert.True(store.HasKey("PUR_ID"));

        var line = Assert.Single(log.Lines);
        Assert.Contains(Path.Combine(dataFolder, StoreOpener.FileName), line);
        Assert.Contains("in memory", line);
    }

    [NotAsRootTheory]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    [InlineData("read-only folder", "saves")]
    [InlineData("read-only folder", "saves #1 ?100% ü")]
    [InlineData("read-only store file", "saves")]
    public void A_place_without_write_permission_keeps_the_saved_values_in_memory(string place, string folderName)
    {
        using var temp = new TempFolder();
        string dataFolder = temp.File(folderName), storeFile = Path.Combine(dataFolder, StoreOpener.FileName);
        using (var seed = StoreOpener.Open(dataFolder, new MemoryLogSink())) seed.SetInt("Score", 70);
        File.SetUnixFileMode(place == "read-only folder" ? dataFolder : storeFile,
            place == "read-only folder" ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead);

        var log = new MemoryLogSink();
        using var store = StoreOpener.Open(dataFolder, log);
        Assert.True(store.TryGetInt("Score", out int score) && score == 70, string.Join(" | ", log.Lines));
        store.SetInt("Score", 80);
        Assert.True(store.TryGetInt("Score", out score) && score == 80);
        var line = Assert.Single(log.Lines);
        Assert.Contains(storeFile, line);
        Assert.Contains("in memory", line);
    }

    [Fact]
    public void Writes_that_start_failing_mid_run_go_to_memory_keeping_every_value()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        var store = Assert.IsType<SqliteKeyValueBackend>(StoreOpener.Open(folder.Path, log));
        using (store)
        {
            store.SetInt("Score", 300);
            store.SetString("PUR_ID", "1,1");
            // A full disk, as SQLite sees one: no page may be added to the file.
            using (var full = store.Connection!.CreateCommand())
            {
                full.CommandText = "PRAGMA page_count";
                long pages = (long)full.ExecuteScalar()!;
                full.CommandText = "PRAGMA max_page_count = " + pages;
                full.ExecuteNonQuery();
            }

            store.SetString("big", new string('x', 200_000));
            store.SetInt("LevelsUnlocked", 4);
            store.DeleteKey("PUR_ID");

            Assert.False(store.IsSavingToDisk);
            Assert.True(store.TryGetInt("Score", out int score) && score == 300);
            Assert.True(store.TryGetString("big", out string big) && big.Length == 200_000);
            Assert.True(store.TryGetInt("LevelsUnlocked", out int levels) && levels == 4);
            Assert.False(store.HasKey("PUR_ID"));
            var line = Assert.Single(log.Lines);
            Assert.Contains(folder.Store, line);
            Assert.Contains("in memory", line);
        }

        // What was saved before the failure is still in the file.
        using var reopened = StoreOpener.Open(folder.Path, log);
        Assert.Equal([new("PUR_ID", "1,1"), new("Score", "300")], reopened.All());
    }
}

/// <summary>Files that a player, a tool or another version of the game left in a state this store never writes.</summary>
public sealed class StoreOddFileTests
{
    static void Raw(string path, string sql) => StoreTests.Raw(path, sql);

    static void Seed(TempFolder folder)
    {
        using var store = StoreOpener.Open(folder.Path, new MemoryLogSink());
        store.SetInt("Score", 1200);
        store.SetInt("LevelsUnlocked", 4);
        store.SetString("PUR_ID", "1#1#0#0#0#0#0#0");
        store.SetString("Sound", "On");
    }

    // The table's own rule keeps these out; a hand edit has to switch it off first.
    [Theory]
    [InlineData("Score", "UPDATE progress SET value = 12.5 WHERE key = 'Score'", "the real number 12.5")]
    [InlineData("PUR_ID", "UPDATE progress SET value = x'0102ff' WHERE key = 'PUR_ID'", "3 bytes of binary data")]
    [InlineData("LevelsUnlocked", "UPDATE progress SET value = 99999999999 WHERE key = 'LevelsUnlocked'", "the whole number 99999999999")]
    public void A_value_of_the_wrong_kind_reads_as_absent_and_the_rest_of_the_save_stays(string key, string edit, string said)
    {
        using var folder = new TempFolder();
        Seed(folder);
        Raw(folder.Store, "PRAGMA ignore_check_constraints = ON; " + edit);
        var others = new Dictionary<string, string> { ["Score"] = "1200", ["LevelsUnlocked"] = "4", ["PUR_ID"] = "1#1#0#0#0#0#0#0", ["Sound"] = "On" };
        others.Remove(key);

        var log = new MemoryLogSink();
        using (var store = StoreOpener.Open(folder.Path, log))
        {
            Assert.True(store is SqliteKeyValueBackend { IsSavingToDisk: true }, string.Join(" | ", log.Lines));
            Assert.False(store.TryGetInt(key, out _));
            Assert.False(store.TryGetString(key, out _));
            Assert.False(store.HasKey(key));
            Assert.Equal(others.OrderBy(p => p.Key, StringComparer.Ordinal).ToList(), store.All());

            var line = Assert.Single(log.Lines);
            Assert.Contains($"\"{key}\"", line);
            Assert.Contains(said, line);
            Assert.Contains("reads as absent", line);

            // The next save of the key mends it.
            store.SetInt(key, 7);
            Assert.True(store.TryGetInt(key, out int mended) && mended == 7);
        }
        Assert.Empty(Directory.GetFiles(folder.Path, "*damaged*"));
        using var reopened = StoreOpener.Open(folder.Path, log);
        Assert.Single(log.Lines);
    }

    const string OurFile = "PRAGMA application_id = 1179929430; PRAGMA user_version = 1; ";

    // What a tool or a hand edit did to a table; what the game then reads; what it says, once.
    public static TheoryData<string, string, string[], string[]> WrongShapes => new()
    {
        {
            "a progress table whose key is no longer its primary key",
            OurFile + "CREATE TABLE progress (key TEXT, value); INSERT INTO progress VALUES ('Score', 1200), ('LevelsUnlocked', 4), ('PUR_ID', '1#1'), ('Score', 1300), ('junk', 1.5);",
            ["LevelsUnlocked=4", "PUR_ID=1#1", "Score=1300"],
            ["had a progress table of the wrong shape (its key is not the table's primary key)", "made it again with the 3 values it held (1 more could not be read)", "as \"progress.set-aside-"]
        },
        {
            "a progress table that turns text into numbers",
            OurFile + "CREATE TABLE progress (key TEXT PRIMARY KEY, value INTEGER); INSERT INTO progress VALUES ('Score', 50), ('PUR_ID', '1#0#1');",
            ["PUR_ID=1#0#1", "Score=50"],
            ["(its values are declared as INTEGER, which changes what is saved)", "made it again with the 2 values it held,"]
        },
        {
            "a recordings table with other columns",
            OurFile + MakeProgress + "INSERT INTO progress VALUES ('Score', 70); CREATE TABLE recordings (name TEXT PRIMARY KEY, blob BLOB); INSERT INTO recordings VALUES ('LEVEL1', x'0102');",
            ["Score=70"],
            ["had a recordings table of the wrong shape (it has the columns (name, blob), not name and data)", "as \"recordings.set-aside-", "the saved keys are kept"]
        },
        {
            "a results table (another kind of recording) without its primary key",
            OurFile + MakeProgress + "INSERT INTO progress VALUES ('Score', 80); CREATE TABLE results (name TEXT, data BLOB); INSERT INTO results VALUES ('a', x'01');",
            ["Score=80"],
            ["had a results table of the wrong shape (its name is not the table's primary key)", "as \"results.set-aside-", "made a fresh one for what the game keeps there"]
        },
    };

    const string MakeProgress = "CREATE TABLE progress (key TEXT PRIMARY KEY NOT NULL, value NOT NULL CHECK (typeof(value) IN ('integer', 'text'))) WITHOUT ROWID; ";

    [Theory]
    [MemberData(nameof(WrongShapes))]
    public void A_table_of_the_wrong_shape_is_put_right_once_keeping_what_it_held(string name, string sql, string[] values, string[] said)
    {
        using var folder = new TempFolder();
        Raw(folder.Store, sql);
        string wrong = name.Contains("recordings") ? "recordings" : name.Contains("results") ? "results" : "progress";
        long rows = Count(folder.Store, wrong);

        var log = new MemoryLogSink();
        using (var store = StoreOpener.Open(folder.Path, log))
        {
            Assert.True(store is SqliteKeyValueBackend { IsSavingToDisk: true }, name + ": " + string.Join(" | ", log.Lines));
            Assert.Equal(values, store.All().Select(kv => $"{kv.Key}={kv.Value}"));
            var line = Assert.Single(log.Lines);
            foreach (var piece in said) Assert.Contains(piece, line);
            // Writes and best runs go to the disk again.
            store.AddToInt("Score", 1);
            store.SetRecording("LEVEL2", [9, 9]);
            Assert.True(store is SqliteKeyValueBackend { IsSavingToDisk: true }, string.Join(" | ", log.Lines));
        }
        using (var again = StoreOpener.Open(folder.Path, log))
        {
            Assert.Single(log.Lines);
            Assert.True(again.TryGetRecording("LEVEL2", out var run) && run.SequenceEqual(new byte[] { 9, 9 }));
            Assert.Contains(again.All(), kv => kv.Key == "Score" && kv.Value != values.Single(v => v.StartsWith("Score=")).Split('=')[1]);
        }
        // The old table is still in the file, as it was: nothing a player saved is deleted.
        var aside = Assert.Single(Tables(folder.Store), t => t.Contains(".set-aside-"));
        Assert.StartsWith(wrong + ".", aside);
        Assert.Equal(rows, Count(folder.Store, aside));
        Assert.Empty(Directory.GetFiles(folder.Path, "*damaged*"));
    }

    static long Count(string path, string table)
    {
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = $"SELECT count(*) FROM \"{table}\"";
        return (long)command.ExecuteScalar()!;
    }

    static List<string> Tables(string path)
    {
        using var c = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table' ORDER BY name";
        using var reader = command.ExecuteReader();
        var names = new List<string>();
        while (reader.Read()) names.Add(reader.GetString(0));
        return names;
    }

    [Fact]
    public void A_key_that_is_not_a_text_is_left_out_with_one_line()
    {
        using var folder = new TempFolder();
        Seed(folder);
        Raw(folder.Store, "INSERT INTO progress (key, value) VALUES (x'00ff', 1)");
        var log = new MemoryLogSink();
        using var store = StoreOpener.Open(folder.Path, log);
        Assert.Equal(4, store.All().Count);
        Assert.Contains("a key that is not a text", Assert.Single(log.Lines));
    }

    [Fact]
    public void A_newer_format_is_read_as_it_stands_and_never_written()
    {
        using var folder = new TempFolder();
        Raw(folder.Store, "PRAGMA application_id = 1179929430; PRAGMA user_version = 2; "
            + "CREATE TABLE progress (key TEXT PRIMARY KEY, value, changed INTEGER); "
            + "INSERT INTO progress VALUES ('Score', 900, 1), ('PUR_ID', '1#1#1', 2);");
        var bytes = File.ReadAllBytes(folder.Store);
        var log = new MemoryLogSink();

        using (var store = StoreOpener.Open(folder.Path, log))
        {
            Assert.True(store.TryGetInt("Score", out int score) && score == 900);
            Assert.True(store.TryGetString("PUR_ID", out string owned) && owned == "1#1#1");
            store.SetInt("Score", 1000);
            Assert.True(store.TryGetInt("Score", out score) && score == 1000);
        }

        Assert.Equal(bytes, File.ReadAllBytes(folder.Store));
        var line = Assert.Single(log.Lines);
        Assert.Contains("newer version of the game (format 2)", line);
        Assert.Contains("its values are read", line);
    }

    [Fact]
    public void A_file_that_looks_damaged_is_not_moved_while_another_copy_has_it_open()
    {
        using var folder = new TempFolder();
        var log = new MemoryLogSink();
        var first = StoreOpener.Open(folder.Path, log);
        for (int i = 0; i < 300; i++) first.SetString("key" + i, new string('a', 100));
        // The first copy checkpoints on close; here it stays open and the damage lands in the file under it.
        using (var c = new SqliteConnection($"Data Source={folder.Store};Pooling=False"))
        {
            c.Open();
            using var command = c.CreateCommand();
            command.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            command.ExecuteNonQuery();
        }
        using (var f = new FileStream(folder.Store, FileMode.Open, FileAccess.Write, FileShare.ReadWrite))
        {
            f.Position = f.Length / 2;
            f.Write(new byte[4096].Select((_, i) => (byte)(i * 7)).ToArray());
        }

        using (var second = StoreOpener.Open(folder.Path, log))
        {
            Assert.IsType<MemoryKeyValueBackend>(second);
            var line = Assert.Single(log.Lines);
            Assert.Contains("another copy of the game has it open", line);
            Assert.Empty(Directory.GetFiles(folder.Path, "*damaged*"));
        }

        first.Dispose();
        using var third = StoreOpener.Open(folder.Path, log);
        Assert.True(third is SqliteKeyValueBackend { IsSavingToDisk: true });
        Assert.Single(Directory.GetFiles(folder.Path, "progress.db.damaged-*"), n => !n.EndsWith("-wal") && !n.EndsWith("-shm"));
        Assert.Contains("moved it to", log.Lines[^1]);
    }
}

/// <summary>A fact that needs files marked immutable (chattr +i), which even root cannot write.</summary>
sealed class NeedsImmutableFilesFactAttribute : FactAttribute
{
    public NeedsImmutableFilesFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !Environment.IsPrivilegedProcess || !ImmutableFile.Works()) Skip = "needs root and chattr on the temp folder";
    }
}

static class ImmutableFile
{
    public static bool Works()
    {
        string probe = Path.Combine(Path.GetTempPath(), "ft-immutable-" + Guid.NewGuid().ToString("N"));
        try
        {
            File.WriteAllText(probe, "x");
            if (!Set(probe, true)) return false;
            Set(probe, false);
            return true;
        }
        catch (Exception) { return false; }
        finally { try { File.Delete(probe); } catch (Exception) { } }
    }

    public static bool Set(string path, bool on)
    {
        using var chattr = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [on ? "+i" : "-i", path]) { RedirectStandardError = true });
        chattr!.WaitForExit();
        return chattr.ExitCode == 0;
    }
}

public sealed class StoreReadOnlyFileTests
{
    [NeedsImmutableFilesFact]
    public void A_store_file_that_cannot_be_written_is_noticed_at_open_and_its_values_kept()
    {
        using var folder = new TempFolder();
        using (var seed = StoreOpener.Open(folder.Path, new MemoryLogSink())) seed.SetInt("Score", 70);
        var bytes = File.ReadAllBytes(folder.Store);
        Assert.True(ImmutableFile.Set(folder.Store, true));
        try
        {
            var log = new MemoryLogSink();
            using (var store = StoreOpener.Open(folder.Path, log))
            {
                var line = Assert.Single(log.Lines);
                Assert.Contains("the file is read-only", line);
                Assert.Contains("in memory", line);
                Assert.True(store.TryGetInt("Score", out int score) && score == 70);
                store.SetInt("Score", 80);
                Assert.True(store.TryGetInt("Score", out score) && score == 80);
            }
            Assert.Single(log.Lines);
            Assert.Equal(bytes, File.ReadAllBytes(folder.Store));
        }
        finally { ImmutableFile.Set(folder.Store, false); }
    }

    [NeedsImmutableFilesFact]
    public void A_folder_that_takes_no_new_file_keeps_the_saved_values_in_memory()
    {
        using var folder = new TempFolder();
        string data = folder.File("saves");
        using (var seed = StoreOpener.Open(data, new MemoryLogSink())) seed.SetString("PUR_ID", "1#1");
        // A folder that was made read-only before this version of the game had its lock files.
        foreach (var lockFile in new[] { ".lock", ".opening" }) File.Delete(Path.Combine(data, StoreOpener.FileName + lockFile));
        Assert.True(ImmutableFile.Set(data, true));
        try
        {
            var log = new MemoryLogSink();
            using var store = StoreOpener.Open(data, log);
            Assert.True(store.TryGetString("PUR_ID", out string owned) && owned == "1#1", string.Join(" | ", log.Lines));
            store.SetInt("Score", 5);
            Assert.True(store.TryGetInt("Score", out int score) && score == 5);
            var line = Assert.Single(log.Lines);
            Assert.Contains("in memory", line);
            Assert.Equal([Path.Combine(data, StoreOpener.FileName)], Directory.GetFileSystemEntries(data));
        }
        finally { ImmutableFile.Set(data, false); }
    }
}
