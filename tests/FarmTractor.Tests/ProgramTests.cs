namespace FarmTractor.Tests;

/// <summary>The real program, in this process, headless. Console output is swapped, so these run one at a time.</summary>
[Collection("Console")]
public sealed class ProgramTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "farm-tractor-tests-" + Guid.NewGuid().ToString("N"));

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try { return (Program.Main(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--headless", "--screenshot", "x.png")]
    public void A_bad_option_prints_exactly_one_line_on_stderr_and_exits_2(params string[] args)
    {
        var (code, output, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(err.TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void Headless_run_steps_the_frames_asked_for_and_logs_to_the_data_folder()
    {
        var (code, output, err) = Run("--headless", "--frames", "30", "--data-dir", folder);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.Contains("ran 30 frames in \"Sandbox\"", output);
        Assert.True(File.Exists(Path.Combine(folder, "log.txt")));
    }

    [Fact]
    public void Log_option_moves_the_log_file()
    {
        string log = Path.Combine(folder, "elsewhere", "game.log");
        var (code, _, _) = Run("--headless", "--frames", "1", "--data-dir", folder, "--log", log);
        Assert.Equal(0, code);
        Assert.True(File.Exists(log));
        Assert.False(File.Exists(Path.Combine(folder, "log.txt")));
    }

    [Fact]
    public void Print_store_prints_key_value_lines_and_exits_0()
    {
        var (code, output, err) = Run("--print-store", "--data-dir", folder);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.All(output.Split('\n', StringSplitOptions.RemoveEmptyEntries), line => Assert.Contains('=', line));
    }

    [Fact]
    public void Help_prints_usage_and_exits_0()
    {
        var (code, output, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("usage:", output);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}

[CollectionDefinition("Console", DisableParallelization = true)]
public sealed class ConsoleCollection;
