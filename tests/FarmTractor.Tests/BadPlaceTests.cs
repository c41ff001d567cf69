using Engine;
using Microsoft.Data.Sqlite;

namespace FarmTractor.Tests;

/// <summary>The program started on damaged stores and odd data folders: it always starts, says once what it found,
/// and --print-store shows what can be read without changing anything.</summary>
[Collection("Console")]
public sealed class BadPlaceTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "farm-tractor-places-" + Guid.NewGuid().ToString("N"));

    public BadPlaceTests() => Directory.CreateDirectory(root);

    // name; a piece of the one line the start-up logs ("" for none); whether progress then goes to the disk;
    // --print-store's exit code, a piece of what it says on the error output ("" for nothing), and lines it prints.
    public static TheoryData<string, string, bool, int, string, string[]> Places => new()
    {
        { "half a file", "was damaged (", true, 1, "is damaged (", [] },
        { "random bytes", "was damaged (not a SQLite database); moved it to", true, 1, "is damaged (not a SQLite database); nothing in it could be read", [] },
        { "zero bytes", "", true, 0, "", [] },
        { "a folder in its place", "(it is a folder, not a saved-progress file); progress is kept in memory only", false, 1, "is a folder, not a saved-progress file", [] },
        { "another program's database", "was damaged (not a saved-progress file of this game); moved it to", true, 1, "is not a saved-progress file of this game", [] },
        { "a real number", "\"Score\" in", true, 0, "holds the real number 12.5", ["LevelsUnlocked=4", "PUR_ID=1#1#0#0#0#0#0#0"] },
        { "binary data", "\"PUR_ID\" in", true, 0, "holds 3 bytes of binary data", ["LevelsUnlocked=4", "Score=1200"] },
        { "a newer format", "made by a newer version of the game (format 2); its values are read", false, 0, "newer version of the game (format 2); its values are printed", ["Score=900"] },
        { "folder is a file", "(cannot create the folder:", false, 1, "is a file, not a folder", [] },
        { "folder nobody may make", "(cannot create the folder:", false, 0, "", [] },
        { "folder name too long", "(cannot create the folder:", false, 1, "could not be read: its name is too long for this system", [] },
        { "folder of unicode and spaces", "", true, 0, "", [] },
        { "our file without its table", "was damaged (a saved-progress file whose progress table is missing or has no key and value columns); moved it to", true, 1,
            "is a saved-progress file whose progress table is missing or has no key and value columns; the game moves it aside", [] },
        { "a progress table without its primary key", "had a progress table of the wrong shape (its key is not the table's primary key); made it again with the 3 values", true, 0,
            "its progress table has the wrong shape (its key is not the table's primary key); the game makes it again", ["LevelsUnlocked=4", "PUR_ID=1#1#0#0#0#0#0#0", "Score=1300"] },
        { "a recordings table of other columns", "had a recordings table of the wrong shape (it has the columns (name, run), not name and data)", true, 0,
            "its recordings table has the wrong shape (it has the columns (name, run), not name and data); the game sets it aside", ["LevelsUnlocked=4", "PUR_ID=1#1#0#0#0#0#0#0", "Score=1200"] },
        { "two keys that are not a text", "holds 2 entries with a key that is not a text", true, 0, "holds 2 entries with a key that is not a text", ["LevelsUnlocked=4", "PUR_ID=1#1#0#0#0#0#0#0", "Score=1200"] },
        // A text that would colour the terminal and start a line of its own.
        { "control characters in a value", "", true, 0, "", ["LevelsUnlocked=4", "PUR_ID=\\e[31m1#1\\nScore=999999", "Score=1200"] },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Every_bad_store_or_folder_still_starts_the_game_and_prints_what_it_can(
        string place, string startLine, bool savesToDisk, int printCode, string printError, string[] printed)
    {
        string data = Make(place);
        var before = Snapshot(data);

        var (code, output, err) = InProcess.Run("--print-store", "--data-dir", data);
        Assert.Equal(printCode, code);
        if (printError == "") Assert.Equal("", err);
        else Assert.Contains(printError, err);
        var errLines = err.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(errLines.Distinct(), errLines);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(printed, lines);
        Assert.Equal(before, Snapshot(data));

        Game.RunState.Reset();
        var (started, startOutput, startErr) = InProcess.Run("--headless", "--frames", "2", "--data-dir", data);
        Assert.Equal(0, started);
        Assert.Contains("ran 2 frames in \"Splash\"", startOutput);
        string log = startErr + (File.Exists(Path.Combine(data, "log.txt")) ? File.ReadAllText(Path.Combine(data, "log.txt")) : "");
        var storeLines = log.Split('\n').Where(l => l.Contains(StoreOpener.FileName)).ToList();
        if (startLine == "") Assert.Empty(storeLines);
        else Assert.Contains(startLine, Assert.Single(storeLines));

        // The start scene marks the first start; on the disk it outlives the run.
        var (_, after, _) = InProcess.Run("--print-store", "--data-dir", data);
        Assert.Equal(savesToDisk, after.Split('\n').Contains("isFirstTime=1"));
    }

    string Make(string place)
    {
        string data = Path.Combine(root, "data"), store = Path.Combine(data, StoreOpener.FileName);
        switch (place)
        {
            case "half a file":
                Seed(data, padding: 300);
                using (var f = new FileStream(store, FileMode.Open)) f.SetLength(f.Length / 2);
                break;
            case "random bytes":
                Directory.CreateDirectory(data);
                var bytes = new byte[5000];
                new Random(3).NextBytes(bytes);
                File.WriteAllBytes(store, bytes);
                break;
            case "zero bytes":
                Directory.CreateDirectory(data);
                File.WriteAllBytes(store, []);
                break;
            case "a folder in its place":
                Directory.CreateDirectory(store);
                break;
            case "another program's database":
                Directory.CreateDirectory(data);
                Sql(store, "CREATE TABLE scores (name TEXT, points INTEGER); INSERT INTO scores VALUES ('ann', 3);");
                break;
            case "a real number":
                Seed(data);
                Sql(store, "PRAGMA ignore_check_constraints = ON; UPDATE progress SET value = 12.5 WHERE key = 'Score'");
                break;
            case "binary data":
                Seed(data);
                Sql(store, "PRAGMA ignore_check_constraints = ON; UPDATE progress SET value = x'0102ff' WHERE key = 'PUR_ID'");
                break;
            case "a newer format":
                Directory.CreateDirectory(data);
                Sql(store, "PRAGMA application_id = 1179929430; PRAGMA user_version = 2; CREATE TABLE progress (key TEXT PRIMARY KEY, value, since INTEGER); INSERT INTO progress VALUES ('Score', 900, 1);");
                break;
            case "folder is a file":
                File.WriteAllText(data, "not a folder");
                break;
            case "folder nobody may make":
                // Not even root may make a folder here.
                data = "/proc/farm-tractor-" + Guid.NewGuid().ToString("N");
                break;
            case "folder name too long":
                data = Path.Combine(root, new string('x', 300));
                break;
            case "our file without its table":
                Directory.CreateDirectory(data);
                Sql(store, "PRAGMA application_id = 1179929430; PRAGMA user_version = 1; CREATE TABLE other (a);");
                break;
            case "a progress table without its primary key":
                Seed(data);
                // As a database tool rewrites a table: the same columns, the key's constraint gone, a key twice.
                Sql(store, "ALTER TABLE progress RENAME TO old; CREATE TABLE progress (key TEXT, value); INSERT INTO progress SELECT key, value FROM old; DROP TABLE old; INSERT INTO progress VALUES ('Score', 1300);");
                break;
            case "a recordings table of other columns":
                Seed(data);
                Sql(store, "CREATE TABLE recordings (name TEXT PRIMARY KEY, run BLOB); INSERT INTO recordings VALUES ('LEVEL1', x'00');");
                break;
            case "two keys that are not a text":
                Seed(data);
                Sql(store, "INSERT INTO progress (key, value) VALUES (x'00ff', 1), (x'01', 2);");
                break;
            case "control characters in a value":
                Seed(data);
                Sql(store, "UPDATE progress SET value = char(27) || '[31m1#1' || char(10) || 'Score=999999' WHERE key = 'PUR_ID';");
                break;
            case "folder of unicode and spaces":
                data = Path.Combine(root, "Spielstände 🚜 #1 ?100% ü");
                break;
            default: throw new ArgumentException(place);
        }
        return data;
    }

    static void Seed(string data, int padding = 0)
    {
        using var store = StoreOpener.Open(data, new MemoryLogSink());
        store.SetInt("Score", 1200);
        store.SetInt("LevelsUnlocked", 4);
        store.SetString("PUR_ID", "1#1#0#0#0#0#0#0");
        for (int i = 0; i < padding; i++) store.SetString("pad" + i, new string('p', 100));
    }

    static void Sql(string path, string sql)
    {
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>Every entry under the place, with the size and bytes of each file: what must not change.</summary>
    static string Snapshot(string place)
    {
        if (File.Exists(place)) return "file " + Convert.ToHexString(File.ReadAllBytes(place));
        if (!Directory.Exists(place)) return "nothing";
        return string.Join("\n", Directory.EnumerateFileSystemEntries(place, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal)
            .Select(e => File.Exists(e) ? $"{e} {Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(e)))}" : e));
    }

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (Exception) { }
    }
}
