using System.Diagnostics;
using System.Globalization;
using Content;
using Engine;
using Soak;

namespace FarmTractor;

/// <summary>
/// --monkey SEED: a careless bot plays the game from the start scene, headless or in a window, while a watch looks
/// for what a player would call broken. The first fault ends the run with one line on the error output and
/// <see cref="FoundFault"/>. When the bot quits the game, the game is started again, as a player would, keeping
/// its progress. The progress lives in memory and starts from a save drawn from the seed, so the player's own save
/// is never touched and the same seed plays the same game: headless, the same frames give the same verdict.
/// </summary>
public static class MonkeyRun
{
    /// <summary>The exit code of a run that found a fault.</summary>
    public const int FoundFault = 4;
    const int BadCommandLine = 2, Failed = 1;

    /// <summary>The texts of a known-faults file: every line that is not blank or a # comment, trimmed.</summary>
    public static IReadOnlyList<string> ReadKnownFaults(IEnumerable<string> lines)
    {
        var texts = new List<string>();
        foreach (var raw in lines)
        {
            string line = raw.Trim();
            if (line.Length > 0 && !line.StartsWith('#')) texts.Add(line);
        }
        return texts;
    }

    /// <summary>What one run of the bot came to.</summary>
    public sealed record Outcome(SoakFault? Fault, long Frames, double GameSeconds, double WallSeconds, int Starts,
        IReadOnlyList<(string Scene, int Visits)> Visits, IReadOnlyList<(string Text, int Count, SoakFault First)> KnownFaults)
    {
        /// <summary>How many seconds of game time passed for each second on the wall clock.</summary>
        public double Speed => WallSeconds > 0 ? GameSeconds / WallSeconds : 0;
    }

    /// <param name="content">Registers the scenes; the game's own when null.</param>
    /// <param name="startScene">Where a new start of the game begins; the game's start scene when null.</param>
    /// <param name="signals">A stop signal ends the run as it ends a game, instead of the game being started again.</param>
    public static int Run(ProgramOptions options, string firstScene, ILogSink log, TextWriter output, TextWriter errors,
        Action<Runtime>? content = null, string? startScene = null, StopSignals? signals = null)
    {
        int seed = options.Monkey ?? throw new ArgumentException("--monkey was not given.", nameof(options));
        IReadOnlyList<string> known = [];
        if (options.KnownFaults is string file)
        {
            try { known = ReadKnownFaults(File.ReadAllLines(file)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"--known-faults cannot read \"{file}\": {e.Message}");
                return BadCommandLine;
            }
        }
        var store = new MemoryKeyValueBackend();
        string save = MonkeySave.Fill(store, seed);
        string opening = $"monkey: seed {seed}, {(options.Headless ? "headless" : "in a window")}, from \"{firstScene}\" with {save}";
        output.WriteLine(opening);
        log.Write(opening);

        foreach (var text in known) log.Write($"monkey: goes on past the known fault \"{text}\"");
        Outcome outcome;
        try { outcome = Play(options, firstScene, store, log, known, content, startScene, signals); }
        catch (InvalidOperationException e) when (!options.Headless)
        {
            // The window could not be opened.
            errors.WriteLine(e.Message);
            return Failed;
        }
        string summary = Summary(seed, outcome);
        output.WriteLine(summary);
        log.Write(summary);
        foreach (var (text, count, first) in outcome.KnownFaults)
        {
            string seen = $"monkey: known fault \"{text}\" seen {count} time{(count == 1 ? "" : "s")}, first at {first}";
            output.WriteLine(seen);
            log.Write(seen);
        }
        if (outcome.Fault is not { } fault) return 0;
        string line = $"monkey: seed {seed}, {fault}";
        errors.WriteLine(line);
        log.Write(line);
        output.WriteLine($"monkey: replay with --monkey {seed}{(options.Headless ? " --headless" : "")} --frames {fault.Frame}");
        return FoundFault;
    }

    /// <summary>Plays until the frames run out, a fault is seen or the window is closed.</summary>
    public static Outcome Play(ProgramOptions options, string firstScene, IKeyValueBackend store, ILogSink log,
        IReadOnlyList<string>? knownFaults = null, Action<Runtime>? content = null, string? startScene = null, StopSignals? signals = null)
    {
        content ??= runtime => GameContent.Register(runtime, new Game.StartOverrides(Quality: options.Quality));
        using var soak = new Soak(options, store, log, knownFaults, content, signals);
        var wall = Stopwatch.StartNew();
        double gameSeconds = 0;
        int starts = 0;
        string scene = firstScene;
        var watch = soak.Watch;
        while (true)
        {
            starts++;
            var (quit, seconds) = soak.Play(scene, fresh: starts == 1);
            gameSeconds += seconds;
            if (signals?.Received is not null)
            {
                signals.Report(watch.Runtime!);
                break;
            }
            // The bot quit the game, or a known fault stopped it: it starts the game again, with the progress it had.
            if (!quit || watch.Fault is not null || watch.Frames >= soak.Budget) break;
            // Straight to the log: the bot's own lines are not the game's, and the watch does not read them.
            log.Write(watch.KnownFaultPending is { } knownFault
                ? $"monkey: known fault at {knownFault} Starting the game again."
                : $"monkey: the game was quit in \"{watch.Runtime!.Scenes.CurrentName}\"; starting it again.");
            Game.RunState.Reset();
            scene = startScene ?? GameContent.StartScene;
        }
        return new Outcome(watch.Fault, watch.Frames, gameSeconds, wall.Elapsed.TotalSeconds, starts, watch.Visits.ToList(), watch.KnownFaultsSeen.ToList());
    }

    /// <summary>One soak run: the player, the watch, the progress, and the host the game runs in.</summary>
    sealed class Soak : IDisposable
    {
        readonly ProgramOptions options;
        readonly IKeyValueBackend store;
        readonly ILogSink log, sink;
        readonly Action<Runtime> content;
        readonly StopSignals? signals;
        readonly MonkeyBot bot;
        // A process has one window: a new start of the game reuses it.
        WindowHost? window;
        HeadlessHost? headless;

        public Soak(ProgramOptions options, IKeyValueBackend store, ILogSink log, IReadOnlyList<string>? knownFaults, Action<Runtime> content, StopSignals? signals)
        {
            (this.options, this.store, this.log, this.content, this.signals) = (options, store, log, content, signals);
            Budget = options.Frames ?? long.MaxValue;
            Watch = new SoakWatch(knownFaults: knownFaults);
            Watch.Measured += (scene, visit, objects, heap) =>
                log.Write(string.Create(CultureInfo.InvariantCulture, $"monkey: \"{scene}\" visit {visit} holds {objects} objects, {heap / (1024.0 * 1024.0):0.0} MB managed"));
            sink = Watch.Listen(log);
            bot = new MonkeyBot(options.Monkey ?? 0);
        }

        public SoakWatch Watch { get; }
        public long Budget { get; }

        /// <summary>Starts the game in <paramref name="scene"/> and plays until it quits or stops; whether it quit, and the seconds it ran.</summary>
        public (bool Quit, double Seconds) Play(string scene, bool fresh) => options.Headless ? Headless(scene) : Window(scene, fresh);

        (bool, double) Headless(string scene)
        {
            // The game started before is over; its store goes on into this start.
            headless?.Runtime.Dispose();
            var host = headless = new HeadlessHost(new HeadlessOptions
            {
                Width = options.Width,
                Height = options.Height,
                FrameDelta = 1f / 60f,
                Store = store,
                LogAlso = sink,
                RandomSeed = options.Monkey ?? 0,
                StrictExceptions = false,
                LogLinesKept = 100,
            }, content);
            Attach(host.Runtime);
            host.LoadScene(scene);
            try
            {
                while (!host.Runtime.QuitRequested && Watch.Frames < Budget) host.Step();
            }
            catch (Exception e) { Watch.Crashed(e); }
            Watch.Check();
            return (host.Runtime.QuitRequested, host.Runtime.Clock.RealSinceStart);
        }

        (bool, double) Window(string scene, bool fresh)
        {
            if (window is null)
                window = new WindowHost(new WindowOptions
                {
                    Title = Program.Name,
                    ClassName = Program.FolderName,
                    Width = options.Width,
                    Height = options.Height,
                    ScreenshotPath = options.Screenshot,
                    Store = store,
                    Log = sink,
                    Input = new SoakInput(Watch, bot),
                    // A careless bot taps the store links too: nothing is opened.
                    AddressOpener = new RecordingAddressOpener(),
                    RandomSeed = options.Monkey,
                    Icons = Program.Icons(),
                    // The bot plays on when its window is left, and its taps on the settings page leave the window as it is.
                    WatchFocus = false,
                    FixedWindow = true,
                }, content);
            else if (!fresh) window.Restart();
            Attach(window.Runtime);
            window.LoadScene(scene);
            long left = Budget - Watch.Frames;
            try { window.Run(left >= int.MaxValue ? 0 : (int)left); }
            catch (Exception e) { Watch.Crashed(e); }
            Watch.Check();
            return (window.Runtime.QuitRequested, window.Runtime.Clock.RealSinceStart);
        }

        void Attach(Runtime runtime)
        {
            signals?.Attach(runtime);
            runtime.Input.Source = new SoakInput(Watch, bot);
            Watch.Attach(runtime, bot);
            bot.Attach(runtime);
            // Where the bot went and when, for reading a replay.
            runtime.SceneChanged += scene => log.Write(string.Create(CultureInfo.InvariantCulture, $"monkey: frame {Watch.Frames} enters \"{scene.Name}\""));
        }

        public void Dispose()
        {
            headless?.Runtime.Dispose();
            window?.Dispose();
        }
    }

    /// <summary>The closing line of a run: frames, time, speed, scenes.</summary>
    public static string Summary(int seed, Outcome o)
    {
        string scenes = string.Join(", ", o.Visits.Select(v => $"{v.Scene} {v.Visits}"));
        var inv = CultureInfo.InvariantCulture;
        string run = string.Create(inv, $"monkey: seed {seed} ran {o.Frames} frames ({o.GameSeconds / 60:0.0} min of game time) in {o.WallSeconds:0.0} s, {o.Speed:0.0} times real time");
        string starts = string.Create(inv, $"the game was started {o.Starts} time{(o.Starts == 1 ? "" : "s")}");
        string visited = string.Create(inv, $"{o.Visits.Count} scenes visited: {scenes}");
        return $"{run}; {starts}; {visited}; {(o.Fault is null ? "no fault" : "a fault")}";
    }
}
