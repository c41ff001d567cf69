namespace Engine.Tests;

/// <summary>A fact that needs a device whose every write fails as on a full disk.</summary>
sealed class NeedsDevFullFactAttribute : FactAttribute
{
    public NeedsDevFullFactAttribute()
    {
        if (!File.Exists("/dev/full")) Skip = "no /dev/full on this system";
    }
}

public sealed class LogTests
{
    static string[] ReadWhileOpen(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Lines_are_on_disk_as_soon_as_they_are_written_and_the_last_run_is_kept_beside_them()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "logs", "game.log"), previous = Path.Combine(folder.Path, "logs", "game.previous.log");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "from the run before last\n");
        var stderr = new StringWriter();

        using (var sink = new FileLogSink(path, stderr, header: "== run 2"))
        {
            Assert.Equal(["from the run before last"], File.ReadAllLines(previous));
            sink.Write("GameOver");
            // Another process reading now sees it: nothing waits in a buffer for a crash to lose.
            Assert.Equal(["== run 2", "GameOver"], ReadWhileOpen(path));
            sink.Write("pause...");
            Assert.Equal(["== run 2", "GameOver", "pause..."], ReadWhileOpen(path));
            Assert.True(sink.IsWritingToFile);
        }
        using (var again = new FileLogSink(path, stderr, header: "== run 3")) again.Write("next...");

        Assert.Equal(["== run 3", "next..."], File.ReadAllLines(path));
        Assert.Equal(["== run 2", "GameOver", "pause..."], File.ReadAllLines(previous));
        Assert.Equal("", stderr.ToString());
    }

    [Theory]
    [InlineData("log.txt", "log.previous.txt")]
    [InlineData("game.log", "game.previous.log")]
    [InlineData("log", "log.previous")]
    [InlineData("run.2.txt", "run.2.previous.txt")]
    public void The_previous_log_keeps_the_name_and_its_extension(string name, string previous) =>
        Assert.Equal(Path.Combine("/data", previous), FileLogSink.PreviousPath(Path.Combine("/data", name)));

    [Fact]
    public void A_second_copy_of_the_game_adds_to_a_log_in_use_instead_of_pulling_it_away()
    {
        using var folder = new TempFolder();
        string path = folder.File("log.txt");
        using var first = new FileLogSink(path, new StringWriter(), header: "== first");
        first.Write("menu");
        using (var second = new FileLogSink(path, new StringWriter(), header: "== second")) second.Write("level");
        first.Write("exit");

        Assert.Equal(["== first", "menu", "== second", "level", "exit"], ReadWhileOpen(path));
        Assert.False(File.Exists(folder.File("log.previous.txt")));
    }

    static string[] Logged(Action<FileLogSink> write, long largestFile = FileLogSink.LargestFile)
    {
        using var folder = new TempFolder();
        string path = folder.File("log.txt");
        using (var sink = new FileLogSink(path, new StringWriter(), largestFile: largestFile)) write(sink);
        return File.ReadAllLines(path);
    }

    public static TheoryData<string, string[], string[]> Repeats => new()
    {
        { "a run folds into one count", [.. Enumerable.Repeat("min1", 6974), "next..."], ["min1", "[repeated 6973 more times: \"min1\"]", "next..."] },
        { "a run open at the end is counted at the end", [.. Enumerable.Repeat("min1", 50)], ["min1", "[repeated 49 more times: \"min1\"]"] },
        { "one repeat is written as it is", ["a", "a", "b"], ["a", "a", "b"] },
        { "lines that alternate are not folded", ["a", "b", "a", "b"], ["a", "b", "a", "b"] },
        { "a long run writes a count every ten thousand", [.. Enumerable.Repeat("x", 25_001)], ["x", "[repeated 10000 more times: \"x\"]", "[repeated 10000 more times: \"x\"]", "[repeated 5000 more times: \"x\"]"] },
        { "runs start again after another line", ["a", "a", "a", "b", "a", "a", "a"], ["a", "[repeated 2 more times: \"a\"]", "b", "a", "[repeated 2 more times: \"a\"]"] },
    };

    [Theory]
    [MemberData(nameof(Repeats))]
    public void A_line_repeated_in_a_row_is_folded_into_a_count(string name, string[] lines, string[] expected)
    {
        Assert.True(expected.SequenceEqual(Logged(sink => { foreach (var l in lines) sink.Write(l); })), name);
    }

    [Fact]
    public void A_very_long_line_is_cut_and_says_how_long_it_was()
    {
        string huge = new('x', 10 * 1024 * 1024), pair = "ab" + new string('y', FileLogSink.LongestLine - 3) + "🚜tail";
        var lines = Logged(sink =>
        {
            sink.Write("Saved \"Score\" holds \"" + huge + "\"");
            sink.Write(pair);
            sink.Write(new string('z', FileLogSink.LongestLine));
        });

        Assert.Equal(3, lines.Length);
        Assert.StartsWith("Saved \"Score\" holds \"xxx", lines[0]);
        Assert.EndsWith($" ...[cut: {huge.Length + 22} characters in all]", lines[0]);
        Assert.True(lines[0].Length < FileLogSink.LongestLine + 60);
        // The tractor's two halves stay together: the cut comes before it.
        Assert.Equal(pair[..(FileLogSink.LongestLine - 1)] + $" ...[cut: {pair.Length} characters in all]", lines[1]);
        Assert.Equal(FileLogSink.LongestLine, lines[2].Length);
    }

    [Fact]
    public void The_file_stops_at_its_limit_and_counts_what_it_left_out()
    {
        var lines = Logged(sink => { for (int i = 0; i < 1000; i++) sink.Write($"line {i:0000}"); }, largestFile: 1024);

        // "line 0000" and its newline: 10 bytes; 102 fit in 1024.
        Assert.Equal(104, lines.Length);
        Assert.Equal("line 0101", lines[101]);
        Assert.Equal("Log file reached its limit of 1 KB; the rest of this run's lines are left out.", lines[102]);
        Assert.Equal("898 more lines of this run were left out.", lines[103]);
    }

    [Fact]
    public void The_log_folder_is_made_when_missing()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "a", "b", "game.log");
        using (var sink = new FileLogSink(path, new StringWriter())) sink.Write("More....");
        Assert.Equal(["More...."], File.ReadAllLines(path));
    }

    [Theory]
    [InlineData("under a regular file")]
    [InlineData("is a folder")]
    public void An_unwritable_log_path_falls_back_to_standard_error_saying_so_once(string place)
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File("plain"), "x");
        string path = place == "is a folder" ? folder.Path : Path.Combine(folder.File("plain"), "game.log");
        var stderr = new StringWriter();

        using var sink = new FileLogSink(path, stderr);
        sink.Write("one");
        sink.Write("two");

        Assert.False(sink.IsWritingToFile);
        var lines = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Contains($"\"{path}\"", lines[0]);
        Assert.Contains("standard error", lines[0]);
        Assert.Equal(["one", "two"], lines[1..]);
        Assert.Equal("x", File.ReadAllText(folder.File("plain")));
    }

    [NeedsDevFullFact]
    public void A_log_whose_writes_start_failing_goes_on_to_standard_error()
    {
        var stderr = new StringWriter();
        using var sink = new FileLogSink("/dev/full", stderr);
        Assert.True(sink.IsWritingToFile);

        sink.Write("lost to the disk?");
        sink.Write("after");

        Assert.False(sink.IsWritingToFile);
        var lines = stderr.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        Assert.Contains("\"/dev/full\" can no longer be written", lines[0]);
        Assert.Equal(["lost to the disk?", "after"], lines[1..]);
    }
}

public sealed class PrintableTests
{
    [Theory]
    [InlineData("Score", "Score")]
    [InlineData("1#0#0", "1#0#0")]
    [InlineData("Grüße 🚜 \"x\" back\\slash", "Grüße 🚜 \"x\" back\\slash")]
    [InlineData("12\nforged line", "12\\nforged line")]
    [InlineData("a\r\tb", "a\\r\\tb")]
    [InlineData("\u001b[31mred\u001b[0m", "\\e[31mred\\e[0m")]
    [InlineData("bell\u0007 nul\0 del\u007f", "bell\\x07 nul\\x00 del\\x7f")]
    [InlineData("c1 \u009b2J", "c1 \\x9b2J")]
    [InlineData("line\u2028para\u2029", "line\\u2028para\\u2029")]
    public void Control_characters_are_written_out_and_everything_else_stays(string text, string shown)
    {
        Assert.Equal(shown, Printable.Escape(text));
        // What is shown is safe to show again: escaping twice changes nothing.
        Assert.Equal(shown, Printable.Escape(shown));
    }

    [Fact]
    public void A_long_text_is_cut_with_its_length_and_escaped()
    {
        string shown = Printable.Shorten("\n" + new string('x', 100_000), 10);
        Assert.Equal("\\nxxxxxxxxx... (100001 characters)", shown);
        // Never between the halves of a character.
        Assert.Equal("🚜... (4 characters)", Printable.Shorten("🚜🚜", 3));
    }
}
