using Content;
using Engine;

namespace FarmTractor;

public static class Program
{
    const int BadCommandLine = 2, Failed = 1;

    public static int Main(string[] args)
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

        string dataFolder = DataFolder.Resolve(options.DataDir);
        FileLogSink log;
        try
        {
            Directory.CreateDirectory(dataFolder);
            log = new FileLogSink(options.LogFile ?? Path.Combine(dataFolder, "log.txt"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"cannot use the data folder \"{dataFolder}\" or its log file: {e.Message}");
            return Failed;
        }
        using (log)
        {
            if (options.PrintStore) return PrintStore(dataFolder, log);
            var store = StoreOpener.Open(dataFolder, log);
            string scene = options.Scene ?? GameContent.StartScene;
            ApplyStartChoices(options, scene);
            return options.Headless ? RunHeadless(options, scene, store, log) : RunWindow(options, scene, store, log);
        }
    }

    /// <summary>
    /// Starts a level as if it had been chosen in the level selection (its number and scene name recorded
    /// before it loads), and with the tractor --tractor names as if picked in the vehicle selection.
    /// </summary>
    public static void ApplyStartChoices(ProgramOptions options, string scene)
    {
        if (LevelNumber(scene) is int level)
        {
            Game.selectlevel.currentLevel = level;
            Game.selectlevel.currentLevelName = Game.SceneNames.Level(level);
        }
        if (options.Tractor is int tractor) Game.GameplayManager.CurrenttracterSelected = tractor;
    }

    /// <summary>n for the level scene "LEVELn" (any letter case), 1 to 10; null for every other scene.</summary>
    public static int? LevelNumber(string scene)
    {
        var prefix = Game.SceneNames.LevelPrefix;
        if (!scene.StartsWith(prefix, StringComparison.OrdinalIgnoreCase)) return null;
        var rest = scene.AsSpan(prefix.Length);
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            && n is >= 1 and <= Game.SceneNames.LevelCount ? n : null;
    }

    /// <summary>The names of the game's scenes, for checking --scene before anything starts.</summary>
    static IReadOnlyCollection<string> SceneNames()
    {
        var probe = new Runtime();
        GameContent.Register(probe);
        return probe.Scenes.Names.ToList();
    }

    static int PrintStore(string dataFolder, ILogSink log)
    {
        using var store = StoreOpener.Open(dataFolder, log);
        foreach (var (key, value) in store.All()) Console.WriteLine($"{key}={value}");
        return 0;
    }

    /// <summary>Where the game's input comes from: null for the player's own devices.</summary>
    static IInputSource? ChooseInput(ProgramOptions options) => null;

    /// <summary>The game's scenes, and with --autopilot the driver that takes the player's vehicle in each.</summary>
    static Action<Runtime> Content(ProgramOptions options) => runtime =>
    {
        GameContent.Register(runtime);
        if (options.Autopilot) AutopilotSwitch.Install(runtime, options.AutopilotStyle);
    };

    static int RunHeadless(ProgramOptions options, string scene, IKeyValueBackend store, ILogSink log)
    {
        using var host = new HeadlessHost(new HeadlessOptions
        {
            Width = options.Width,
            Height = options.Height,
            FrameDelta = 1f / 60f,
            Store = store,
            LogAlso = log,
            StrictExceptions = false,
        }, Content(options));
        if (ChooseInput(options) is IInputSource input) host.Runtime.Input.Source = input;
        host.LoadScene(scene);
        while (!host.Runtime.QuitRequested && (options.Frames is not int max || host.Frames < max)) host.Step();
        Console.WriteLine($"ran {host.Frames} frames in \"{host.SceneName}\"");
        return 0;
    }

    static int RunWindow(ProgramOptions options, string scene, IKeyValueBackend store, ILogSink log)
    {
        WindowHost host;
        try
        {
            host = new WindowHost(new WindowOptions
            {
                Width = options.Width,
                Height = options.Height,
                MaxFrames = options.Frames ?? 0,
                ScreenshotPath = options.Screenshot,
                Store = store,
                Log = log,
                Input = ChooseInput(options),
                TargetFps = options.Fps ?? 60,
                VSync = options.Fps is null,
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
            host.LoadScene(scene);
            host.Run();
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
