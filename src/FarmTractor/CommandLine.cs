using System.Globalization;

namespace FarmTractor;

/// <summary>What the command line asked for.</summary>
public sealed record ProgramOptions
{
    public string? DataDir { get; init; }
    /// <summary>The scene to start in, spelled as registered; null for the game's start scene.</summary>
    public string? Scene { get; init; }
    public bool Headless { get; init; }
    /// <summary>Quit after this many frames; null runs until the game quits or the window closes.</summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? LogFile { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 800;
    /// <summary>--size was given: the run keeps that window size instead of the saved size and full screen.</summary>
    public bool SizeGiven { get; init; }
    public bool PrintStore { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>Let the autopilot drive the player's vehicle in scenes that have a route.</summary>
    public bool Autopilot { get; init; }
    /// <summary>Log the player's vehicle's pose twenty times a second, for driving scripts.</summary>
    public bool PoseLog { get; init; }
    public Engine.DrivingStyle AutopilotStyle { get; init; } = Engine.DrivingStyle.Cautious;
    /// <summary>The tractor to drive, 1 to 6, as if picked in the vehicle selection; null keeps the game's choice.</summary>
    public int? Tractor { get; init; }
    /// <summary>What the checkpoint mode's courses are driven with, as if picked on the mode's home; null keeps the game's choice.</summary>
    public Game.KitVehicle? Vehicle { get; init; }
    /// <summary>Frames a second to run at without vsync, 0 for as fast as it goes; null keeps vsync at 60.</summary>
    public int? Fps { get; init; }
    /// <summary>The graphics quality of this run, instead of the saved one; null keeps the saved one.</summary>
    public Engine.GraphicsQuality? Quality { get; init; }
    /// <summary>The seed of the bot that plays instead of the player (a soak run); null for a normal run.</summary>
    public int? Monkey { get; init; }
    /// <summary>A file of faults the soak run knows of and goes on past, one text a line; null for none.</summary>
    public string? KnownFaults { get; init; }
    /// <summary>A level file to play, as --scene plays one of the ten; null for none.</summary>
    public string? LevelFile { get; init; }
    /// <summary>A level file to check and say what is wrong with; the program then exits.</summary>
    public string? CheckLevel { get; init; }
    /// <summary>Write built-in level N as a level file; the program then exits.</summary>
    public (int Level, string File)? ExportLevel { get; init; }
    /// <summary>Write a level's best run (1 to 10, or a file's name in the levels folder) to a file; the program then exits.</summary>
    public (string Level, string File)? ExportGhost { get; init; }
    /// <summary>Take a run from a file in as the ghost to race on its level; the program then exits.</summary>
    public string? ImportGhost { get; init; }

    /// <summary>The option of the file command this run carries out instead of playing, or null for none.</summary>
    public string? Command => ExportLevel is not null ? "--export-level" : CheckLevel is not null ? "--check-level"
        : ExportGhost is not null ? "--export-ghost" : ImportGhost is not null ? "--import-ghost" : null;
}

/// <summary>The options, or the one line that says what is wrong with the command line.</summary>
public readonly record struct ParseResult(ProgramOptions? Options, string? Error)
{
    /// <summary>
    /// Parse fills exactly one of the two fields, so when this is true for its result, Options is
    /// not null.
    /// </summary>
    public bool Ok => Error is null;
}

/// <summary>Reads the program's command line. Pure: no files, no console.</summary>
public static class CommandLine
{
    public const int MinSide = 64, MaxSide = 16384;
    public const int MaxFps = 1000;
    /// <summary>How many tractors there are to choose from.</summary>
    public static int TractorCount => Content.Tractors.Count;

    /// <summary>One option: its name, whether it takes a value, and how it changes the options.
    /// A value handler returns the new options or an error line.</summary>
    sealed record OptionRule(string Name, string? ValueName, string Help, Func<ProgramOptions, string, Context, (ProgramOptions?, string?)> Apply)
    {
        /// <summary>For an option of two values (<see cref="ValueName"/> "N FILE"): how both change the options.</summary>
        public Func<ProgramOptions, string, string, (ProgramOptions?, string?)>? ApplyPair { get; init; }
    }

    static OptionRule Pair(string name, string valueName, string help, Func<ProgramOptions, string, string, (ProgramOptions?, string?)> apply) =>
        new(name, valueName, help, (_, _, _) => (null, name + " takes two values")) { ApplyPair = apply };

    static (ProgramOptions?, string?) FileValue(string option, string v, Func<string, ProgramOptions> set) =>
        v.Trim().Length == 0 ? (null, $"{option} needs a file name, not an empty text") : (set(v), null);

    /// <summary>
    /// Carries what a rule needs beyond the options and its value. The table is static while the
    /// scene names arrive with each Parse call, so they have to be handed in.
    /// </summary>
    sealed record Context(IReadOnlyCollection<string> SceneNames);

    static readonly OptionRule[] Specs =
    [
        new("--data-dir", "DIR", "keep the saved progress and the log in DIR",
            (o, v, _) => v.Trim().Length == 0 ? (null, "--data-dir needs a folder, not an empty text") : (o with { DataDir = v }, null)),
        new("--scene", "NAME", "start in scene NAME instead of the game's first scene",
            (o, v, c) => SceneValue(o, v, c)),
        new("--headless", null, "run without a window or sound; each frame advances 1/60 s",
            (o, _, _) => (o with { Headless = true }, null)),
        new("--frames", "N", "quit after N frames",
            (o, v, _) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1
                ? (o with { Frames = n }, null)
                : (null, $"--frames needs a whole number of at least 1, not \"{Shown(v)}\"")),
        new("--screenshot", "FILE", "save the last frame to the PNG file FILE (window only)",
            (o, v, _) => v.Trim().Length == 0 ? (null, "--screenshot needs a file name, not an empty text") : (o with { Screenshot = v }, null)),
        new("--log", "FILE", "write the log to FILE (default: log.txt in the data folder)",
            (o, v, _) => v.Trim().Length == 0 ? (null, "--log needs a file name, not an empty text") : (o with { LogFile = v }, null)),
        new("--size", "WxH", $"window or screen size in pixels, each side {MinSide} to {MaxSide}, in a window for this run (default: the saved size, else 1280x800)",
            (o, v, _) => SizeValue(o, v)),
        new("--autopilot", null, "let the autopilot drive the player's vehicle along the scene's route",
            (o, _, _) => (o with { Autopilot = true }, null)),
        new("--autopilot-style", "STYLE", "how the autopilot drives: cautious (default), keys or reckless",
            (o, v, _) => StyleValue(o, v)),
        new("--pose-log", null, "log where the player's vehicle is and which way it faces, 20 times a second (for driving scripts)",
            (o, _, _) => (o with { PoseLog = true }, null)),
        new("--tractor", "K", $"drive tractor K (1 to {TractorCount}) in the levels, as if picked in the vehicle selection",
            (o, v, _) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int k) && k >= 1 && k <= TractorCount
                ? (o with { Tractor = k }, null)
                : (null, $"--tractor needs a tractor number from 1 to {TractorCount}, not \"{Shown(v)}\"")),
        new("--vehicle", "V", "drive the checkpoint courses with V, car or bike, as if picked on the mode's home",
            (o, v, _) => v.ToLowerInvariant() switch
            {
                Game.CheckpointMode.CarName => (o with { Vehicle = Game.KitVehicle.Car }, null),
                Game.CheckpointMode.BikeName => (o with { Vehicle = Game.KitVehicle.Bike }, null),
                _ => (null, $"--vehicle needs car or bike, not \"{Shown(v)}\""),
            }),
        new("--fps", "N", $"run at N frames a second without vsync, 0 for no cap (default: the saved frame cap, else vsync)",
            (o, v, _) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= MaxFps
                ? (o with { Fps = n }, null)
                : (null, $"--fps needs a whole number from 0 (no cap) to {MaxFps}, not \"{Shown(v)}\"")),
        new("--quality", "Q", "graphics quality for this run: auto, high, medium or low (default: the saved one, at first auto)",
            (o, v, _) => Engine.QualityLadder.Parse(v) is { } q
                ? (o with { Quality = q }, null)
                : (null, $"--quality needs auto, high, medium or low, not \"{Shown(v)}\"")),
        new("--monkey", "SEED", "let a careless bot play from the start scene, seeded by SEED, and stop at the first fault it sees (exit code 4)",
            (o, v, _) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int seed)
                ? (o with { Monkey = seed }, null)
                : (null, $"--monkey needs a seed, a whole number from 0 to {int.MaxValue}, not \"{Shown(v)}\"")),
        new("--known-faults", "FILE", "with --monkey: go on past the faults whose line holds a text of FILE (one a line, # for comments)",
            (o, v, _) => v.Trim().Length == 0 ? (null, "--known-faults needs a file name, not an empty text") : (o with { KnownFaults = v }, null)),
        new("--level", "FILE", "play the level file FILE, as --scene LEVELn plays one of the ten",
            (o, v, _) => FileValue("--level", v, f => o with { LevelFile = f })),
        new("--check-level", "FILE", "check the level file FILE: each problem on a line of its own naming the field; exit 0 when it is sound, 1 when not",
            (o, v, _) => FileValue("--check-level", v, f => o with { CheckLevel = f })),
        Pair("--export-level", "N FILE", $"write level N (1 to {Content.Levels.All.Count}) as a level file FILE, to change and play with --level or from the levels folder",
            (o, n, f) => LevelNumberValue(n) is not int level ? (null, $"--export-level needs a level number from 1 to {Content.Levels.All.Count}, not \"{Shown(n)}\"")
                : FileValue("--export-level", f, file => o with { ExportLevel = (level, file) })),
        Pair("--export-ghost", "N FILE", $"write the best run of level N (1 to {Content.Levels.All.Count}, or the name of a file in the levels folder) to FILE, for a friend to race",
            (o, n, f) => n.Trim().Length == 0 ? (null, $"--export-ghost needs a level number from 1 to {Content.Levels.All.Count} or the name of a level file, not an empty text")
                : FileValue("--export-ghost", f, file => o with { ExportGhost = (n, file) })),
        new("--import-ghost", "FILE", "take the run in FILE in as the ghost to race on its level; your own best stays yours",
            (o, v, _) => FileValue("--import-ghost", v, f => o with { ImportGhost = f })),
        new("--print-store", null, "print every saved key as key=value and exit",
            (o, _, _) => (o with { PrintStore = true }, null)),
        new("--version", null, "print the game's version and exit",
            (o, _, _) => (o with { Version = true }, null)),
        new("--help", null, "show this help and exit",
            (o, _, _) => (o with { Help = true }, null)),
    ];

    public static ParseResult Parse(IReadOnlyList<string> args, IReadOnlyCollection<string> sceneNames)
    {
        var context = new Context(sceneNames);
        var options = new ProgramOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in args)
            if (a is "--help" or "-h") return new(new ProgramOptions { Help = true }, null);
        foreach (var a in args)
            if (a == "--version") return new(new ProgramOptions { Version = true }, null);

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal))
                return Fail($"unexpected argument \"{Shown(arg)}\"; options start with -- (see --help)");
            string name = arg;
            string? inline = null;
            int eq = arg.IndexOf('=');
            if (eq > 0) { name = arg[..eq]; inline = arg[(eq + 1)..]; }
            var rule = Find(name);
            if (rule is null) return Fail($"unknown option \"{Shown(name)}\" (see --help)");
            if (!seen.Add(rule.Name)) return Fail($"{rule.Name} is given more than once");
            if (rule.ApplyPair is { } pair)
            {
                if (inline is not null || i + 2 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 2].StartsWith("--", StringComparison.Ordinal))
                    return Fail($"{rule.Name} needs two values: {rule.Name} {rule.ValueName}");
                var (paired, wrong) = pair(options, args[i + 1], args[i + 2]);
                if (wrong is not null) return Fail(wrong);
                options = paired!;
                i += 2;
                continue;
            }
            string value = "";
            if (rule.ValueName is null)
            {
                if (inline is not null) return Fail($"{rule.Name} takes no value, not \"{Shown(inline)}\"");
            }
            else if (inline is not null) value = inline;
            else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
            else return Fail($"{rule.Name} needs a value: {rule.Name} {rule.ValueName}");
            var (next, error) = rule.Apply(options, value, context);
            if (error is not null) return Fail(error);
            options = next!;
        }

        if (seen.Contains("--autopilot-style") && !options.Autopilot)
            return Fail("--autopilot-style only means something with --autopilot");
        if (options.Headless && options.Fps is not null)
            return Fail("--fps sets the window's frame rate and cannot be used with --headless");
        if (options.Headless && options.Quality is not null)
            return Fail("--quality sets how the window draws and cannot be used with --headless");
        if (options.KnownFaults is not null && options.Monkey is null)
            return Fail("--known-faults only means something with --monkey");
        if (options.Monkey is not null && options.Autopilot)
            return Fail("--monkey plays by itself and cannot be combined with --autopilot");
        if (options.Monkey is not null && options.PrintStore)
            return Fail("--monkey plays a game and cannot be combined with --print-store");
        if (options.Headless && options.Screenshot is not null)
            return Fail("--screenshot needs a window and cannot be used with --headless");
        if (options.LevelFile is not null && options.Scene is not null)
            return Fail("--level plays a level file and cannot be combined with --scene");
        if (options.LevelFile is not null && options.Monkey is not null)
            return Fail("--monkey plays by itself from the start and cannot be combined with --level");
        if (options.Command is { } command)
            foreach (var other in seen)
                if (other != command && other != "--data-dir")
                    return Fail($"{command} does its work and exits: it cannot be combined with {other}");
        return new(options, null);
    }

    /// <summary>The usage text of --help.</summary>
    public static string Usage()
    {
        var w = new StringWriter();
        w.WriteLine(Program.Name + ": drive a tractor and its load of goods across the farm.");
        w.WriteLine();
        w.WriteLine("usage: FarmTractor [options]");
        w.WriteLine();
        // Every meaning starts in one column, after the longest option and its value.
        int column = 0;
        foreach (var s in Specs) column = Math.Max(column, Left(s).Length);
        foreach (var s in Specs) w.WriteLine("  " + Left(s).PadRight(column) + "  " + s.Help);
        w.WriteLine();
        w.WriteLine("A bad option prints one line on the error output and exits with code 2.");
        return w.ToString();
    }

    static string Left(OptionRule s) => s.ValueName is null ? s.Name : s.Name + " " + s.ValueName;

    /// <summary>
    /// Exact, case-sensitive match: "--Fps" or a shortened name finds nothing, and Parse reports
    /// null as an unknown option.
    /// </summary>
    static OptionRule? Find(string name)
    {
        foreach (var s in Specs) if (s.Name == name) return s;
        return null;
    }

    /// <summary>
    /// Leaves Options null, so the caller cannot go on with half-read options.
    /// </summary>
    static ParseResult Fail(string error) => new(null, error);

    /// <summary>A value from the command line as an error line quotes it: cut when long, control characters escaped.</summary>
    static string Shown(string value) => Engine.Printable.Shorten(value, 80);

    static (ProgramOptions?, string?) SceneValue(ProgramOptions o, string v, Context c)
    {
        foreach (var n in c.SceneNames)
            if (string.Equals(n, v, StringComparison.OrdinalIgnoreCase)) return (o with { Scene = n }, null);
        return (null, $"--scene \"{Shown(v)}\" is not a scene of this game; the scenes are: {string.Join(", ", c.SceneNames)}");
    }

    static int? LevelNumberValue(string v) =>
        int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= Content.Levels.All.Count ? n : null;

    static (ProgramOptions?, string?) StyleValue(ProgramOptions o, string v) => v.ToLowerInvariant() switch
    {
        "cautious" => (o with { AutopilotStyle = Engine.DrivingStyle.Cautious }, null),
        "reckless" => (o with { AutopilotStyle = Engine.DrivingStyle.Reckless }, null),
        "keys" => (o with { AutopilotStyle = Engine.DrivingStyle.Keys }, null),
        _ => (null, $"--autopilot-style needs cautious, keys or reckless, not \"{Shown(v)}\""),
    };

    static (ProgramOptions?, string?) SizeValue(ProgramOptions o, string v)
    {
        var parts = v.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= MinSide and <= MaxSide && h is >= MinSide and <= MaxSide)
            return (o with { Width = w, Height = h, SizeGiven = true }, null);
        return (null, $"--size needs WIDTHxHEIGHT in pixels, each {MinSide} to {MaxSide}, like 1280x800, not \"{Shown(v)}\"");
    }
}
