/*
 * Exercises the commands that play, check, export and import level and run files, by running the
 * program in this process and reading its exit code, output and files. Playing a level to a win is
 * slow, so a fixture does it once and keeps the results, the log and the exported run for the
 * tests to share. Tests that import a run do so in a fresh data folder from the fixture, so that
 * none sees what another stored. The rest covers refusals: a damaged or foreign run, an oversized
 * one, a broken level file and paths that cannot be used.
 */
using System.Buffers.Binary;
using System.Text;

namespace FarmTractor.Tests;

/// <summary>
/// A level file played to a win on the autopilot headless in its own data folder, and the best run it left exported:
/// made once, for the tests that pass it on.
/// </summary>
public sealed class WonLevelFile : IDisposable
{
    public readonly string Root = Path.Combine(Path.GetTempPath(), "farm-tractor-files-" + Guid.NewGuid().ToString("N"));
    public string Home => Path.Combine(Root, "home");
    public string LevelPath => Path.Combine(Home, "levels", "pond.json");
    public string Ghost => Path.Combine(Root, "pond.run");
    /// <summary>
    /// The results are kept here and not asserted in the constructor, so a failed run shows up in
    /// the tests together with its error text.
    /// </summary>
    public readonly (int Code, string Out, string Err) Played, Exported;
    public readonly string Log;

    /// <summary>
    /// The steps depend on each other: the level file must exist before it is played, and only the
    /// finished run leaves a best run to export.
    /// </summary>
    public WonLevelFile()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LevelPath)!);
        // Takes the layout of the game's first level under another title, so messages about "Duck
        // pond" can be told from ones about the built-in level.
        File.WriteAllBytes(LevelPath, Content.LevelFile.Write(Content.Levels.Level1, "Duck pond"));
        Game.RunState.Reset();
        Played = InProcess.Run("--headless", "--level", LevelPath, "--autopilot", "--frames", "6000", "--data-dir", Home);
        // Read straight after the win, so the text holds what that run logged and nothing from
        // later commands on the same folder.
        Log = File.ReadAllText(Path.Combine(Home, "log.txt"));
        // Names the level by its file name alone; it is found in the levels folder of the data
        // folder.
        Exported = InProcess.Run("--export-ghost", "pond.json", Ghost, "--data-dir", Home);
    }

    /// <summary>A fresh data folder under the root, with the level file in its levels folder when <paramref name="withLevel"/>.</summary>
    public string Fresh(bool withLevel)
    {
        string home = Path.Combine(Root, Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(home, "levels"));
        // Copies the file byte for byte. A run is tied to the layout it was recorded on, so a
        // level that differed would not accept it.
        if (withLevel) File.Copy(LevelPath, Path.Combine(home, "levels", "pond.json"));
        return home;
    }

    public void Dispose()
    {
        if (Directory.Exists(Root)) Directory.Delete(Root, recursive: true);
    }
}

/// <summary>The command line's level and run files, through the real program in this process.</summary>
[Collection("Console")]
public sealed class FileCommandTests(WonLevelFile won) : IClassFixture<WonLevelFile>
{
    static (int Code, string Out, string Err) Run(params string[] args) => InProcess.Run(args);

    [Fact]
    public void A_level_file_is_played_to_a_win_on_the_autopilot_and_logged_with_its_medal_paying_no_coins()
    {
        Assert.True(won.Played.Code == 0, won.Played.Err);
        Assert.Equal("", won.Played.Err);
        Assert.Matches("Level complete: \"Duck pond\", score [0-9]+, medal (bronze|silver|gold)", won.Log);
        var (_, store, _) = Run("--print-store", "--data-dir", won.Home);
        // The layout is that of the first built-in level, yet the win must leave neither coins nor
        // an unlocked second level in the store.
        Assert.DoesNotContain("Score=", store);
        Assert.DoesNotContain("LevelsUnlocked=2", store);
    }

    [Fact]
    public void A_run_exported_imported_into_a_fresh_save_and_exported_again_is_the_same_bytes()
    {
        Assert.True(won.Exported.Code == 0, won.Exported.Err);
        Assert.Contains("Wrote the best run of \"Duck pond\"", won.Exported.Out);
        string friend = won.Fresh(withLevel: true);
        var imported = Run("--import-ghost", won.Ghost, "--data-dir", friend);
        Assert.True(imported.Code == 0, imported.Err);
        Assert.StartsWith("Imported a run of \"Duck pond\" to race:", imported.Out);
        string again = Path.Combine(won.Root, "again.run");
        // The friend has not won the level, so there is no own best run and the export has to fall
        // back on the imported one.
        var exported = Run("--export-ghost", "pond.json", again, "--data-dir", friend);
        Assert.True(exported.Code == 0, exported.Err);
        Assert.Contains("the imported run", exported.Out);
        // Equal bytes mean that nothing is lost or rewritten on the way through the store. The
        // file is overwritten by the last export below, so this has to come first.
        Assert.Equal(File.ReadAllBytes(won.Ghost), File.ReadAllBytes(again));

        // The friend's game races it as the ghost, and it never becomes the friend's own best.
        Game.RunState.Reset();
        // Drives for 30 frames without the autopilot, enough to load the ghost and log it.
        var raced = Run("--headless", "--level", Path.Combine(friend, "levels", "pond.json"), "--frames", "30", "--data-dir", friend);
        Assert.True(raced.Code == 0, raced.Err);
        Assert.Contains("The imported run of \"Duck pond\"", File.ReadAllText(Path.Combine(friend, "log.txt")));
        Assert.Contains("the imported run", Run("--export-ghost", "pond.json", again, "--data-dir", friend).Out);
    }

    /// <summary>
    /// Applies the change to a copy and returns it, which lets each row below be a single
    /// expression. The rows rely on the run's header: little-endian numbers for the format at byte
    /// 4 and the level at byte 8, with the layout's identity starting at byte 12. Writing 2 at byte
    /// 4 thus gives "a recording of format 2", and 77 at byte 8 names a level the game does not
    /// have.
    /// </summary>
    static byte[] Changed(byte[] run, Action<byte[]> change)
    {
        var copy = (byte[])run.Clone();
        change(copy);
        return copy;
    }

    // A run gone wrong on its way, and the start of the one line it gives.
    public static TheoryData<string, Func<byte[], byte[]>, bool, string> BadRuns => new()
    {
        { "cut in half", r => r[..(r.Length / 2)], true, "it cannot be raced on \"Duck pond\": it is damaged" },
        { "a byte of its samples changed", r => Changed(r, b => b[^3] ^= 0x5A), true, "it cannot be raced on \"Duck pond\": it is damaged" },
        { "a newer format", r => Changed(r, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 2)), true, "it cannot be raced on \"Duck pond\": it is a recording of format 2" },
        { "no run at all", _ => Encoding.UTF8.GetBytes("{\"format\": \"farm-tractor-level\"}"), true, "is no run of this game" },
        { "recorded on level 2, as it says", r => Changed(r, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), 2)), true, "it cannot be raced on LEVEL2: it was recorded on another layout of the course" },
        { "recorded on a level of no game", r => Changed(r, b => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), 77)), true, "was recorded on no level of this game" },
        { "its level file not at hand", r => r, false, "was recorded on a level file that is not in your levels folder" },
        { "another layout of the file", r => Changed(r, b => b[12] ^= 1), true, "was recorded on a level file that is not in your levels folder" },
    };

    [Theory]
    [MemberData(nameof(BadRuns))]
    public void A_bad_run_is_refused_with_one_line_and_changes_nothing(string what, Func<byte[], byte[]> make, bool withLevel, string line)
    {
        // Stops here with the fixture's own error if the export failed, since the good run would
        // then be missing for every row.
        Assert.True(won.Exported.Code == 0, won.Exported.Err);
        string friend = won.Fresh(withLevel);
        string file = Path.Combine(friend, "bad.run");
        File.WriteAllBytes(file, make(File.ReadAllBytes(won.Ghost)));
        var (code, output, err) = Run("--import-ghost", file, "--data-dir", friend);
        Assert.True(code == 1, what);
        Assert.Equal("", output);
        // The trailing newline is trimmed first, or the split would count an empty second line.
        Assert.Single(err.TrimEnd('\n').Split('\n'));
        Assert.True(err.StartsWith(file + ": ", StringComparison.Ordinal) && err.Contains(line, StringComparison.Ordinal), $"{what}: {err}");
        Assert.EndsWith("nothing was changed.\n", err);
        // Exporting must fail for the level file and, below, for level 1. That shows the refused
        // run was stored under neither of them, whatever the message says.
        Assert.Equal(1, Run("--export-ghost", "pond.json", Path.Combine(friend, "out.run"), "--data-dir", friend).Code);
        Assert.Equal(1, Run("--export-ghost", "1", Path.Combine(friend, "out.run"), "--data-dir", friend).Code);
    }

    [Fact]
    public void A_run_file_too_big_is_not_read()
    {
        string friend = won.Fresh(withLevel: true);
        string file = Path.Combine(friend, "huge.run");
        // Setting the length makes a file one byte over the limit without writing its content. The
        // limit, 16 x 1024 x 1024 = 16777216, is also spelled out in the expected message, so the
        // two change together.
        using (var stream = File.Create(file)) stream.SetLength(FileCommands.MaxGhostBytes + 1);
        var (code, _, err) = Run("--import-ghost", file, "--data-dir", friend);
        Assert.Equal(1, code);
        Assert.Contains("more than the 16777216 a run may be; nothing was changed.", err);
    }

    [Fact]
    public void An_exported_level_checks_clean_and_a_broken_one_gives_a_line_per_problem_and_plays_nothing()
    {
        string good = Path.Combine(won.Root, "three.json");
        var exported = Run("--export-level", "3", good);
        Assert.True(exported.Code == 0, exported.Err);
        var checkedGood = Run("--check-level", good);
        Assert.Equal((0, ""), (checkedGood.Code, checkedGood.Err));
        Assert.Contains("a sound level file, \"Level 3\"", checkedGood.Out);

        string bad = Path.Combine(won.Root, "broken.json");
        // Puts a minus before the time limit and a slash into the title. Both replacements depend
        // on the exact spelling of the exported JSON, with one space after the colon; if that
        // changed, they would find nothing and the file would stay sound.
        File.WriteAllText(bad, File.ReadAllText(good).Replace("\"timeLimit\": ", "\"timeLimit\": -").Replace("\"title\": \"Level 3\"", "\"title\": \"a/b\""));
        var checkedBad = Run("--check-level", bad);
        Assert.Equal(1, checkedBad.Code);
        var lines = checkedBad.Err.TrimEnd('\n').Split('\n');
        Assert.True(lines.Length >= 2, checkedBad.Err);
        // The problems come in a fixed order, the title before the time limit, each line starting
        // with the file's path.
        Assert.StartsWith(bad + ": title ", lines[0]);
        Assert.StartsWith(bad + ": level.timeLimit must be above 0", lines[1]);

        var played = Run("--headless", "--level", bad, "--frames", "5", "--data-dir", won.Fresh(withLevel: false));
        Assert.Equal(1, played.Code);
        Assert.Equal("", played.Out);
        // Playing must refuse the file with the same text that checking gives, so both have to
        // report the same problems in the same words.
        Assert.Equal(checkedBad.Err, played.Err);
    }

    [Fact]
    public void A_level_file_that_cannot_be_read_or_written_says_so_in_one_line()
    {
        var missing = Run("--check-level", Path.Combine(won.Root, "nowhere.json"));
        Assert.Equal(1, missing.Code);
        Assert.Contains("nowhere.json: cannot be read", missing.Err);
        // The root exists as a folder, so it cannot be written as a file, and the message has to
        // ask for a file name.
        var into = Run("--export-level", "1", won.Root);
        Assert.Equal(1, into.Code);
        Assert.Contains("is a folder; name a file to write.", into.Err);
    }
}
