using Engine;

namespace FarmTractor.Tests;

/// <summary>--monkey: the soak run of the real program, headless.</summary>
[Collection("Console")]
public sealed class MonkeyRunTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "farm-tractor-monkey-" + Guid.NewGuid().ToString("N"));

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (o, e) = (new StringWriter(), new StringWriter());
        Console.SetOut(o);
        Console.SetError(e);
        try
        {
            Game.RunState.Reset();
            return (Program.Run(args), o.ToString(), e.ToString());
        }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    [Fact]
    public void A_soak_run_says_its_seed_plays_in_memory_and_ends_with_what_it_ran()
    {
        var (code, output, err) = Run("--monkey", "4", "--headless", "--frames", "900", "--data-dir", folder);

        Assert.Equal(0, code);
        Assert.Equal("", err);
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("monkey: seed 4, headless, from \"Splash\" with ", lines[0]);
        Assert.StartsWith("monkey: seed 4 ran 900 frames (", lines[1]);
        Assert.Contains("scenes visited: Splash ", lines[1]);
        Assert.Contains(", Menu ", lines[1]);
        Assert.EndsWith("no fault", lines[1]);
        // The bot's progress is its own: the player's save is never opened.
        Assert.False(File.Exists(Path.Combine(folder, "progress.db")));
        Assert.Contains(lines[0], File.ReadAllText(Path.Combine(folder, "log.txt")));
    }

    [Fact]
    public void The_same_seed_walks_the_same_road_through_the_game_frame_for_frame()
    {
        string[] Road(string seed, string name)
        {
            string log = Path.Combine(folder, name);
            var (code, _, err) = Run("--monkey", seed, "--headless", "--frames", "5000", "--data-dir", folder, "--log", log);
            Assert.True(code is 0 or MonkeyRun.FoundFault, err);
            return File.ReadAllLines(log).Where(l => l.StartsWith("monkey: frame ", StringComparison.Ordinal)).ToArray();
        }

        var first = Road("3", "a.txt");
        var again = Road("3", "b.txt");
        var other = Road("8", "c.txt");

        Assert.True(first.Length >= 4, string.Join(" | ", first));
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }

    /// <summary>A game of one scene whose only component throws in its tenth frame, once a run unless it is <see cref="Rearmed"/>.</summary>
    sealed class Trap : Component
    {
        public static bool Rearmed = true, Sprung;

        public override void Update()
        {
            if (Time.FrameCount != 10 || (Sprung && !Rearmed)) return;
            Sprung = true;
            throw new InvalidOperationException("the gate is off its hinges");
        }
    }

    [Fact]
    public void A_fault_ends_the_run_with_one_line_on_the_error_output_the_fault_exit_code_and_how_to_replay_it()
    {
        var (output, errors) = (new StringWriter(), new StringWriter());
        var log = new MemoryLogSink();
        var options = new ProgramOptions { Monkey = 21, Headless = true, Frames = 1000 };
        (Trap.Rearmed, Trap.Sprung) = (true, false);

        int code = MonkeyRun.Run(options, "Yard", log, output, errors,
            rt => rt.Scenes.Register("Yard", _ => new GameObject("gate").AddComponent<Trap>()));

        Assert.Equal(MonkeyRun.FoundFault, code);
        Assert.Equal("monkey: seed 21, frame 10 in \"Yard\": exception: Error in gate/Trap during Update: InvalidOperationException: the gate is off its hinges",
            errors.ToString().TrimEnd());
        Assert.Contains("monkey: replay with --monkey 21 --headless --frames 10", output.ToString());
    }

    [Fact]
    public void A_known_fault_is_counted_and_the_game_started_again_and_an_unreadable_list_of_them_is_a_bad_command_line()
    {
        string file = Path.Combine(folder, "known.txt");
        Directory.CreateDirectory(folder);
        File.WriteAllLines(file, ["# the gate is being mended", "", "  the gate is off its hinges  "]);
        var (output, errors) = (new StringWriter(), new StringWriter());
        var options = new ProgramOptions { Monkey = 21, Headless = true, Frames = 1000, KnownFaults = file };
        Action<Runtime> content = rt => rt.Scenes.Register("Yard", _ => new GameObject("gate").AddComponent<Trap>());
        (Trap.Rearmed, Trap.Sprung) = (false, false);

        Assert.Equal(0, MonkeyRun.Run(options, "Yard", new MemoryLogSink(), output, errors, content, startScene: "Yard"));
        Assert.Equal("", errors.ToString());
        Assert.Contains("ran 1000 frames", output.ToString());
        Assert.Contains("the game was started 2 times", output.ToString());
        Assert.Contains("monkey: known fault \"the gate is off its hinges\" seen 1 time, first at frame 10 in \"Yard\"", output.ToString());

        var (code, _, err) = Run("--monkey", "1", "--headless", "--known-faults", Path.Combine(folder, "none.txt"), "--data-dir", folder);
        Assert.Equal(2, code);
        Assert.StartsWith("--known-faults cannot read", err);
        Assert.Single(err.TrimEnd('\n').Split('\n'));
    }

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
