namespace FarmTractor.Tests;

/// <summary>The real program, in this process, headless. Console output is swapped, so these run one at a time.</summary>
[Collection("Console")]
public sealed class ProgramTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "farm-tractor-tests-" + Guid.NewGuid().ToString("N"));

    static (int Code, string Out, string Err) Run(params string[] args) => InProcess.Run(args);

    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--scene", "Nowhere")]
    [InlineData("--headless", "--screenshot", "x.png")]
    [InlineData("--tractor", "9")]
    public void A_bad_option_prints_exactly_one_line_on_stderr_and_exits_2(params string[] args)
    {
        var (code, output, err) = Run(args);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(err.TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void Headless_run_boots_through_the_start_scene_into_the_menu_and_logs_to_the_data_folder()
    {
        // 90 frames of 1/60 s: past the start scene's hand-over at 1.0 s.
        var (code, output, err) = Run("--headless", "--frames", "90", "--data-dir", folder);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.Contains("ran 90 frames in \"Menu\"", output);
        Assert.True(File.Exists(Path.Combine(folder, "log.txt")));
    }

    [Theory]
    [InlineData("LEVEL1", 1)]
    [InlineData("level10", 10)]
    [InlineData("LEVEL0", null)]
    [InlineData("LEVEL11", null)]
    [InlineData("LEVELSELECTION", null)]
    [InlineData("LEVEL+1", null)]
    [InlineData("Menu", null)]
    public void Only_the_ten_level_scenes_count_as_levels(string scene, int? level) => Assert.Equal(level, Program.LevelNumber(scene));

    [Fact]
    public void A_level_scene_starts_as_if_chosen_in_the_selections()
    {
        Game.RunState.Reset();
        var (code, output, err) = Run("--headless", "--scene", "level1", "--tractor", "3", "--frames", "2", "--data-dir", folder);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.Contains("ran 2 frames in \"LEVEL1\"", output);
        Assert.Equal(1, Game.selectlevel.currentLevel);
        Assert.Equal("LEVEL1", Game.selectlevel.currentLevelName);
        Assert.Equal(3, Game.GameplayManager.CurrenttracterSelected);
    }

    [Fact]
    public void The_autopilot_completes_LEVEL1_and_the_store_then_shows_the_unlock_and_the_score()
    {
        Game.RunState.Reset();
        var (code, _, err) = Run("--headless", "--scene", "LEVEL1", "--autopilot", "--frames", "12000", "--data-dir", folder);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        var (printed, output, _) = Run("--print-store", "--data-dir", folder);
        Assert.Equal(0, printed);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("LevelsUnlocked=2", lines);
        var score = Array.Find(lines, l => l.StartsWith("Score=", StringComparison.Ordinal));
        Assert.NotNull(score);
        Assert.True(int.Parse(score!["Score=".Length..], System.Globalization.CultureInfo.InvariantCulture) > 0, score);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pose_log_writes_the_lap_cars_pose_to_the_log_twenty_times_a_second_and_only_when_asked(bool asked)
    {
        Game.RunState.Reset();
        string[] args = ["--headless", "--scene", "LapCourse", "--frames", "120", "--data-dir", folder];
        var (code, _, err) = Run(asked ? [.. args, "--pose-log"] : args);
        Assert.Equal(0, code);
        Assert.Equal("", err);
        var poses = File.ReadAllLines(Path.Combine(folder, "log.txt")).Select(Pose.Parse).OfType<Pose>().ToList();
        if (!asked)
        {
            Assert.Empty(poses);
            return;
        }
        // Two seconds at rest on the start: about 40 lines, each at the lap car's start, facing down the road.
        Assert.InRange(poses.Count, 36, 41);
        Assert.All(poses, p =>
        {
            Assert.Equal(Content.LapCourseScene.Course.Start.X, p.At.X, 0.05f);
            Assert.Equal(Content.LapCourseScene.Course.Start.Z, p.At.Z, 0.05f);
            Assert.Equal(-1, p.Facing.Z, 0.01f);
            Assert.Equal(0, p.Speed, 0.05f);
        });
        Assert.All(poses.Zip(poses.Skip(1)), pair => Assert.InRange(pair.Second.Time - pair.First.Time, 0.045f, 0.07f));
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

    [Fact]
    public void Version_prints_the_builds_version_and_exits_0_whatever_else_is_asked()
    {
        var (code, output, err) = Run("--headless", "--version", "--frames", "abc");
        Assert.Equal(0, code);
        Assert.Equal("", err);
        Assert.Matches(@"^Farm Tractor 1\.0\.0(\+[0-9a-f]+)?\n$", output);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}

[CollectionDefinition("Console", DisableParallelization = true)]
public sealed class ConsoleCollection;

/// <summary>The real program's Main in this process, its console swapped for text (the "Console" collection only).</summary>
static class InProcess
{
    public static (int Code, string Out, string Err) Run(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try { return (Program.Run(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }
}
