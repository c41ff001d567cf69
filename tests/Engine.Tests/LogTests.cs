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
    public void Lines_are_appended_and_on_disk_as_soon_as_they_are_written()
    {
        using var folder = new TempFolder();
        string path = Path.Combine(folder.Path, "logs", "game.log");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "from the last run\n");
        var stderr = new StringWriter();

        using (var sink = new FileLogSink(path, stderr))
        {
            sink.Write("GameOver");
            // Another process reading now sees it: nothing waits in a buffer for a crash to lose.
            Assert.Equal(["from the last run", "GameOver"], ReadWhileOpen(path));
            sink.Write("pause...");
            Assert.Equal(["from the last run", "GameOver", "pause..."], ReadWhileOpen(path));
            Assert.True(sink.IsWritingToFile);
        }
        using (var again = new FileLogSink(path, stderr)) again.Write("next...");

        Assert.Equal(["from the last run", "GameOver", "pause...", "next..."], File.ReadAllLines(path));
        Assert.Equal("", stderr.ToString());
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
