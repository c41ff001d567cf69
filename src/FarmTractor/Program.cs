using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using Content;
using Engine;

namespace FarmTractor;

public static class Program
{
    const int BadCommandLine = 2, Failed = 1;
    /// <summary>The exit code of a window run where there is no display to open it on.</summary>
    public const int NoDisplay = 3;
    /// <summary>The exit code of a window run whose window was destroyed under it, or whose display went away.</summary>
    public const int WindowLost = 5;

    /// <summary>The game's name as players see it (the window's title), and as the folder of its save and the
    /// window's class, which the desktop entry names.</summary>
    public const string Name = "Farm Tractor", FolderName = "farm-tractor";

    public static int Main(string[] args)
    {
        // Before the first line: a closed or full output must cost the lines, never the run or the save.
        StandardStreams.Guard();
        return Run(args);
    }

    /// <summary>The program on streams that are already safe to write (tests hand it their own).</summary>
    public static int Run(string[] args)
    {
        var parsed = CommandLine.Parse(args, SceneNames());
        if (!parsed.Ok)
        {
            Console.Error.WriteLine(parsed.Error);
            return BadCommandLine;
        }
        var options = parsed.Options!;
        if (options.Help)
        {
            Console.Write(CommandLine.Usage());
            return 0;
        }
        if (options.Version)
        {
            Console.WriteLine(Name + " " + Version);
            return 0;
        }

        if (options.ExportLevel is { } export) return FileCommands.ExportLevel(export.Level, export.File, Console.Out, Console.Error);
        if (options.CheckLevel is { } check) return FileCommands.CheckLevel(check, Console.Out, Console.Error);
        string? dataFolder = DataFolder.Resolve(FolderName, options.DataDir, out var noFolder);
        if (options.PrintStore) return PrintStore(dataFolder, noFolder);
        if (options.ExportGhost is { } ghost) return FileCommands.ExportGhost(dataFolder, ghost.Level, ghost.File, Console.Out, Console.Error);
        if (options.ImportGhost is { } taken) return FileCommands.ImportGhost(dataFolder, taken, Console.Out, Console.Error);
        // A level file is read before anything opens: a bad one says what is wrong and starts nothing.
        if (options.LevelFile is { } levelFile && FileCommands.LevelToPlay(levelFile, Console.Error) is null) return Failed;
        // The window library crashes the process when there is no display: ask before it is called, and keep
        // the answer's connection for the run, so the display never resets between the question and the window.
        using var display = options.Headless ? null : DisplayProbe.Connect();
        if (display?.Problem is { } noDisplay)
        {
            Console.Error.WriteLine(noDisplay);
            return NoDisplay;
        }

        // A folder that cannot be used costs the log its file and the progress its disk, never the game its start.
        using var log = new FileLogSink(options.LogFile ?? (dataFolder is null ? null : Path.Combine(dataFolder, LogFileName)), RunHeader(args));
        using var signals = StopSignals.Listen();
        string scene = options.LevelFile is not null ? Game.SceneNames.YourLevel : options.Scene ?? GameContent.StartScene;
        ApplyStartChoices(options, scene);
        if (options.Monkey is not null) return MonkeyRun.Run(options, scene, log, Console.Out, Console.Error, signals: signals);
        var store = dataFolder is null ? StoreOpener.NoFolder(noFolder!, log) : StoreOpener.Open(dataFolder, log);
        return options.Headless ? RunHeadless(options, scene, store, dataFolder, log, signals) : RunWindow(options, scene, store, dataFolder, log, signals);
    }

    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "log.txt";

    /// <summary>The first line of a run's log: when, which build, with which arguments.</summary>
    public static string RunHeader(IReadOnlyList<string> args)
    {
        string arguments = args.Count == 0 ? "none" : string.Join(' ', args.Select(Quoted));
        return $"=== {Name} {Version} on {RuntimeInformation.FrameworkDescription}, {RuntimeInformation.OSDescription}; "
            + $"started {DateTimeOffset.Now.ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture)}, process {Environment.ProcessId}; arguments: {arguments}";

        static string Quoted(string a) => a.Length > 0 && a.All(c => char.IsAsciiLetterOrDigit(c) || "-_=./:,+@%".Contains(c))
            ? a : "\"" + Printable.Escape(a.Replace("\\", "\\\\").Replace("\"", "\\\"")) + "\"";
    }

    /// <summary>The build's version, with the commit it was built from: 1.0.0+4a2a3d6...</summary>
    public static string Version
    {
        get
        {
            var assembly = typeof(Program).Assembly;
            return assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion
                ?? assembly.GetName().Version?.ToString() ?? "unknown";
        }
    }

    /// <summary>
    /// Starts a level as if it had been chosen in the level selection (its number and scene name recorded
    /// before it loads), with the tractor --tractor names as if picked in the vehicle selection, and with the
    /// checkpoint courses' vehicle --vehicle names.
    /// </summary>
    public static void ApplyStartChoices(ProgramOptions options, string scene)
    {
        if (LevelNumber(scene) is int level)
        {
            Game.selectlevel.currentLevel = level;
            Game.selectlevel.currentLevelName = Game.SceneNames.Level(level);
        }
        if (options.Tractor is int tractor) Game.GameplayManager.CurrenttracterSelected = tractor;
        if (options.Vehicle is Game.KitVehicle vehicle) Game.CheckpointMode.chosen = vehicle;
    }

    /// <summary>n for the level scene "LEVELn" (any letter case) of the game's levels; null for every other scene.</summary>
    public static int? LevelNumber(string scene) =>
        Game.SceneNames.NumberAfterPrefix(scene) is int n && n >= 1 && n <= global::Content.Levels.All.Count ? n : null;

    /// <summary>The names of the game's scenes, for checking --scene before anything starts.</summary>
    static IReadOnlyCollection<string> SceneNames()
    {
        using var probe = new Runtime();
        GameContent.Register(probe);
        // A level file's scene plays the file --level names.
        return probe.Scenes.Names.Where(n => n != Game.SceneNames.YourLevel).ToList();
    }

    /// <summary>Prints what the store holds without changing anything, even in a damaged store; the problems go to
    /// the error output, and a store that could not be read exits with <see cref="Failed"/>.</summary>
    static int PrintStore(string? dataFolder, string? noFolder)
    {
        if (dataFolder is null)
        {
            Console.Error.WriteLine($"There is no saved progress to print: {noFolder}. --data-dir DIR prints the one in DIR.");
            return Failed;
        }
        var report = StoreOpener.Examine(dataFolder);
        // What a hand or a tool put in the save reaches the terminal as text, never as its control sequences.
        foreach (var (key, value) in report.Values) Console.WriteLine($"{Printable.Escape(key)}={Printable.Escape(value)}");
        foreach (var problem in report.Problems) Console.Error.WriteLine(Printable.Escape(problem));
        return report.Readable ? 0 : Failed;
    }

    /// <summary>Where the game's input comes from: null for the player's own devices.</summary>
    static IInputSource? ChooseInput(ProgramOptions options) => null;

    /// <summary>The game's scenes, and with --autopilot the driver that takes the player's vehicle in each.</summary>
    static Action<Runtime> Content(ProgramOptions options) => runtime =>
    {
        GameContent.Register(runtime, new Game.StartOverrides(WindowSize: options.SizeGiven, FrameCap: options.Fps is not null, Quality: options.Quality));
        if (options.PoseLog) runtime.SceneChanged += _ => Game.PoseReadout.Attach();
        if (!options.Autopilot) return;
        AutopilotSwitch.Install(runtime, options.AutopilotStyle);
        runtime.SceneChanged += _ => Game.KitCars.TakeOver(options.AutopilotStyle);
    };

    static int RunHeadless(ProgramOptions options, string scene, IKeyValueBackend store, string? dataFolder, ILogSink log, StopSignals signals)
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Width = options.Width,
            Height = options.Height,
            FrameDelta = 1f / 60f,
            Store = store,
            DataFolder = dataFolder,
            LogAlso = log,
            StrictExceptions = false,
        }, Content(options));
        if (ChooseInput(options) is IInputSource input) host.Runtime.Input.Source = input;
        signals.Attach(host.Runtime);
        host.LoadScene(scene);
        while (!host.Runtime.QuitRequested && (options.Frames is not int max || host.Frames < max)) host.Step();
        signals.Report(host.Runtime);
        Console.WriteLine($"ran {host.Frames} frames in \"{host.SceneName}\"");
        return 0;
    }

    /// <summary>The window's icon in the sizes a desktop shows it at.</summary>
    internal static IReadOnlyList<Texture2D> Icons() => [MenuArt.GameIcon(32), MenuArt.GameIcon(64), MenuArt.GameIcon(128)];

    static int RunWindow(ProgramOptions options, string scene, IKeyValueBackend store, string? dataFolder, ILogSink log, StopSignals signals)
    {
        // While the window opens and the title shows: the first build of each scene then finds its code compiled.
        GameContent.WarmCode();
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowOptions
            {
                Title = Name,
                ClassName = FolderName,
                Width = options.Width,
                Height = options.Height,
                MaxFrames = options.Frames ?? 0,
                ScreenshotPath = options.Screenshot,
                Store = store,
                DataFolder = dataFolder,
                Log = log,
                Input = ChooseInput(options),
                TargetFps = options.Fps ?? 60,
                VSync = options.Fps is null,
                Icons = Icons(),
                // A run that drives itself goes on when its window is left.
                WatchFocus = !options.Autopilot,
                WindowLost = what =>
                {
                    Console.Error.WriteLine($"The game's window was lost: {what}; progress is saved and the game ends.");
                    (log as IDisposable)?.Dispose();
                    Environment.Exit(WindowLost);
                },
            }, Content(options));
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            store.Dispose();
            return Failed;
        }
        using (host)
        {
            signals.Attach(host.Runtime);
            host.LoadScene(scene);
            host.Run();
            signals.Report(host.Runtime);
            Console.WriteLine($"ran {host.Frames} frames in \"{host.Runtime.Scenes.CurrentName}\"");
            if (options.Screenshot is not null && !host.ScreenshotSaved)
            {
                Console.Error.WriteLine($"could not save the screenshot to \"{Path.GetFullPath(options.Screenshot)}\"");
                return Failed;
            }
        }
        return 0;
    }
}
