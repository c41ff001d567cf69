using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;
using Content;
using Engine;

namespace Engine.Bench;

/// <summary>
/// Headless frames, each measured on its own (median, p99, bytes per frame): the sandbox with 200 dynamic
/// bodies, and the driving range with the tractor, its trolley and 12 goods driven round the loop, one fixed
/// step per frame. "--bdn" hands the sandbox frame to BenchmarkDotNet; "--window" measures frames a second in a
/// window instead (see <see cref="WindowBench"/>); "--phases" weighs the parts of a window frame of LEVEL1 or of
/// each "--scene NAME"; "--builds" measures the scene builds only.
/// </summary>
public static class Program
{
    public const int Bodies = 200;

    public static int Main(string[] args)
    {
        if (args.Contains("--bdn"))
        {
            BenchmarkRunner.Run<SandboxFrame>(args: args.Where(a => a != "--bdn").ToArray());
            return 0;
        }
        int frames = 1200;
        for (int i = 0; i < args.Length - 1; i++)
            if (args[i] == "--frames" && (!int.TryParse(args[i + 1], out frames) || frames < 10))
            {
                Console.Error.WriteLine($"--frames needs a whole number of at least 10, not \"{args[i + 1]}\"");
                return 2;
            }
        if (args.Contains("--window")) return WindowBench.Run(Math.Min(frames, 600), rounds: 3);
        if (args.Contains("--quality"))
        {
            var scenes = new List<string>();
            for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--scene") scenes.Add(args[i + 1]);
            return QualityBench.Run(Math.Min(frames, 600), scenes.Count > 0 ? scenes : Enumerable.Range(1, 10).Select(n => "LEVEL" + n).ToList());
        }
        if (args.Contains("--groups"))
        {
            var scenes = new List<string>();
            int settle = 600;
            for (int i = 0; i < args.Length - 1; i++)
            {
                if (args[i] == "--scene") scenes.Add(args[i + 1]);
                if (args[i] == "--settle" && !int.TryParse(args[i + 1], out settle)) settle = 600;
            }
            return DrawGroupsBench.Run(scenes.Count > 0 ? scenes : ["LEVEL1"], settle, Math.Min(frames, 30));
        }
        if (args.Contains("--weigh"))
        {
            var scenes = new List<string>();
            var parts = new List<string>();
            float at = 8;
            for (int i = 0; i < args.Length - 1; i++)
            {
                if (args[i] == "--scene") scenes.Add(args[i + 1]);
                if (args[i] == "--part") parts.Add(args[i + 1]);
                if (args[i] == "--at" && !(float.TryParse(args[i + 1], System.Globalization.CultureInfo.InvariantCulture, out at) && at >= 0)) at = 8;
            }
            return WeighBench.Run(scenes.Count > 0 ? scenes : ["LEVEL1"], at, Math.Min(frames, 240), rounds: 3, parts);
        }
        if (args.Contains("--rungs"))
        {
            string scene = "LEVEL1";
            for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--scene") scene = args[i + 1];
            return RungsBench.Run(Math.Min(frames, 600), rounds: 3, scene);
        }
        if (args.Contains("--cap"))
        {
            var scenes = new List<string>();
            for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--scene") scenes.Add(args[i + 1]);
            return CapBench.Run(Math.Min(frames, 600), rounds: 5, scenes.Count > 0 ? scenes : ["LEVEL1"]);
        }
        if (args.Contains("--phases"))
        {
            var scenes = new List<string>();
            for (int i = 0; i < args.Length - 1; i++) if (args[i] == "--scene") scenes.Add(args[i + 1]);
            return WindowBench.Phases(Math.Min(frames, 600), rounds: 3, scenes.Count > 0 ? scenes : ["LEVEL1"], args.Contains("--complete"));
        }
        MeasureSceneBuilds(args.Contains("--jit"));
        if (args.Contains("--builds")) return 0;
        Measure(frames);
        MeasureDriving(frames);
        MeasureLevel(frames);
        MeasureHeaviestLevels(frames);
        MeasureLapKit(frames);
        LivingBench.Measure(frames, (phase, host, n) => Report(phase, host, n));
        MeasureFarmKit(frames);
        return 0;
    }

    public const int RangeGoods = 12;

    /// <summary>
    /// How long each scene of the road takes to build once the loading bar is full, the first time in a run and
    /// again later. The road is taken as a player takes it, in real time: the title hands over to the menu, and
    /// each loading screen fills its bar (and gets its target ready meanwhile) before the target is built. The
    /// goal is under 50 ms.
    /// </summary>
    static void MeasureSceneBuilds(bool traceJit)
    {
        Game.RunState.Reset();
        using var jit = traceJit ? new JitWatch() : null;
        // As a window run does.
        var warmed = GameContent.WarmCode();
        var warming = Stopwatch.StartNew();
        warmed.ContinueWith(t => Console.WriteLine($"  (the code warmer compiled {t.Result} methods in {warming.Elapsed.TotalMilliseconds:0} ms)"));
        using var host = new HeadlessHost(new HeadlessOptions { StrictExceptions = true }, GameContent.Register);
        Game.selectlevel.currentLevel = 1;
        Game.selectlevel.currentLevelName = "LEVEL1";
        host.Runtime.Scenes.Rehearsed += scene => Console.WriteLine($"  ({scene} rehearsed while the screen waits, in {host.Runtime.Scenes.LastRehearsalMilliseconds:0.0} ms)");
        // Into the menu from the title; from the level back to the menu as the pause panel's Home goes, directly.
        (string Scene, bool ViaLoading)[] road =
        [
            ("Splash", false), ("Menu", false), ("LevelSelectionPage", true), ("TruckSelection", true), ("LEVEL1", true),
            ("Menu", false), ("LevelSelectionPage", true), ("TruckSelection", true), ("LEVEL1", true),
            // Every other level's first visit, each behind its loading screen.
            ("LEVEL2", true), ("LEVEL3", true), ("LEVEL4", true), ("LEVEL5", true), ("LEVEL6", true),
            ("LEVEL7", true), ("LEVEL8", true), ("LEVEL9", true), ("LEVEL10", true),
        ];
        var seen = new HashSet<string>();
        Console.WriteLine("Scene builds (first visit / later), the road taken in real time:");
        foreach (var (name, viaLoading) in road)
        {
            // The collector's pauses in the frame that built the scene: a build that stops for one is slower for it.
            var paused = GC.GetTotalPauseDuration();
            if (name == "Splash") host.LoadScene(name);
            else
            {
                if (viaLoading)
                {
                    // A level's help panel stops the clock, and the loading bar runs on it.
                    host.Runtime.Clock.TimeScale = 1;
                    if (Game.SceneNames.LevelNumber(name) is int level)
                    {
                        Game.selectlevel.currentLevel = level;
                        Game.selectlevel.currentLevelName = name;
                    }
                    Game.Loading.levelName = name;
                    host.LoadScene("Loading");
                    Report("Loading", seen, host.Runtime.Scenes.LastBuildMilliseconds, 0);
                }
                else if (host.Runtime.Scenes.CurrentName != "Splash")
                {
                    // As the pause panel's Home does: the level's help panel had stopped the clock.
                    host.Runtime.Clock.TimeScale = 1;
                    host.Runtime.Scenes.Load(name);
                }
                // Frames at about 60 a second until the screen hands over.
                var waited = Stopwatch.StartNew();
                while (host.Runtime.Scenes.CurrentName != name && waited.Elapsed.TotalSeconds < 15)
                {
                    paused = GC.GetTotalPauseDuration();
                    host.Step();
                    Thread.Sleep(15);
                }
            }
            double built = host.Runtime.Scenes.LastBuildMilliseconds;
            double collecting = (GC.GetTotalPauseDuration() - paused).TotalMilliseconds;
            jit?.Built(name, built);
            var clock = Stopwatch.StartNew();
            host.Step();
            Report(name, seen, built, clock.Elapsed.TotalMilliseconds, collecting);
        }
        jit?.Report();

        static void Report(string name, HashSet<string> seen, double built, double frame, double collecting = 0) =>
            Console.WriteLine($"  {name,-20} {(seen.Add(name) ? "first" : "later"),-6} build {built,6:0.0} ms, first frame {frame,5:0.0} ms" +
                (collecting >= 0.05 ? $" (collector's pauses in its frame {collecting:0.0} ms)" : ""));
    }

    /// <summary>The range with a full trolley and the cautious autopilot lapping it; frames of one fixed step each.</summary>
    public static HeadlessHost MakeRangeHost()
    {
        var host = new HeadlessHost(new HeadlessOptions { StrictExceptions = true, FrameDelta = GameClock.FixedStep },
            rt => rt.Scenes.Register(DrivingRangeScene.Name, s => DrivingRangeScene.Build(s, RangeGoods)));
        host.LoadScene(DrivingRangeScene.Name);
        var vehicle = AutopilotSwitch.PlayerVehicle(host.Runtime)!;
        Autopilot.Take(vehicle, host.Runtime.Objects.FindObjectOfType<DrivingRoute>()!, DrivingStyle.Cautious);
        return host;
    }

    static void MeasureDriving(int frames)
    {
        using var host = MakeRangeHost();
        // Settle on the springs and get rolling: contact lists reach their working size here.
        host.Step(300);
        Report($"DrivingRange, tractor + trolley + {RangeGoods} goods on the cautious autopilot, one 0.02 s fixed step per frame ({frames} frames)", host, frames);
    }

    /// <summary>The whole first level as a player has it: HUD, countdown, goods, cameras and the cautious autopilot.</summary>
    static void MeasureLevel(int frames)
    {
        using var host = OpenLevel(Levels.Level1);
        host.Step(120);
        Report($"LEVEL1, the whole level on the cautious autopilot, headless 1/60 s frames ({frames} frames)", host, frames);
    }

    /// <summary>
    /// The heaviest levels, measured well into the road: the storm (rain over the widest swell of ground, a
    /// ravine, the most goods) and the long last haul (the biggest field, every kind of piece, two obstacles).
    /// Each level's build is timed too.
    /// </summary>
    static void MeasureHeaviestLevels(int frames)
    {
        foreach (var level in Levels.All)
        {
            using var built = OpenLevel(level);
            Console.WriteLine($"  {level.SceneName,-8} build {built.Runtime.Scenes.LastBuildMilliseconds,6:0.0} ms");
        }
        foreach (var level in (LevelData[])[Levels.Level9, Levels.Level10])
        {
            using var host = OpenLevel(level);
            // Out of the yard and onto the first hill, the rain falling.
            host.Step(1800);
            Report($"{level.SceneName}, the whole level on the cautious autopilot from 30 s in, headless 1/60 s frames ({frames} frames)", host, frames);
        }
    }

    /// <summary>The game's scenes, <paramref name="level"/> among them, started in that level as the level selection would, the cautious autopilot at the wheel.</summary>
    public static HeadlessHost OpenLevel(LevelData level)
    {
        Game.RunState.Reset();
        var host = new HeadlessHost(new HeadlessOptions { StrictExceptions = true }, rt =>
        {
            GameContent.Register(rt);
            if (!rt.Scenes.IsKnown(level.SceneName)) LevelBuilder.Register(rt, [level]);
        });
        Game.selectlevel.currentLevel = level.Number;
        Game.selectlevel.currentLevelName = level.SceneName;
        host.LoadScene(level.SceneName);
        AutopilotSwitch.TakeOver(host.Runtime, DrivingStyle.Cautious);
        return host;
    }

    /// <summary>
    /// The course kit's show course: the terrain of the field and its hills, the road over the hill, the bridge,
    /// the mud and the gate, with the tractor, its trolley and 10 goods on the cautious autopilot, in the rain, with
    /// two goats, two arrow signs and the hay cart. Frames of one fixed step each, measured from the start of the climb.
    /// </summary>
    static void MeasureFarmKit(int frames)
    {
        using var host = new HeadlessHost(new HeadlessOptions { StrictExceptions = true, FrameDelta = GameClock.FixedStep }, rt =>
        {
            Rain.Register(rt);
            rt.Scenes.Register(FarmKitScene.Name, s => FarmKitScene.Build(s, FarmKitScene.GoodsCount));
        });
        host.LoadScene(FarmKitScene.Name);
        AutopilotSwitch.TakeOver(host.Runtime, DrivingStyle.Cautious);
        host.Step(600);
        Report($"FarmKit, the show course with its goats, arrow signs, hay cart and rain on the cautious autopilot, one 0.02 s fixed step per frame ({frames} frames)", host, frames);
    }

    /// <summary>
    /// The lap course: the player's lap car driven by the stick round the loop and through the portal and
    /// recorded every step, with three ghosts replaying stretches of its record. Frames of one fixed step each.
    /// </summary>
    static void MeasureLapKit(int frames)
    {
        Game.RunState.Reset();
        var host = new HeadlessHost(new HeadlessOptions { StrictExceptions = true, FrameDelta = GameClock.FixedStep }, GameContent.Register);
        using (host)
        {
            host.LoadScene(LapCourseScene.Name);
            LapKitBench.Board(host.Runtime, host.Input);
            host.Step(3000);
            var spawner = host.Runtime.Objects.FindObjectOfType<Game.JSpawnGhosts>()!;
            int now = spawner.record!.GetPos();
            for (int k = 0; k < 3; k++) spawner.Spawn(now - 2400 + k * 400, now + 2 * frames + 600);
            host.Step(60);
            var finish = host.Runtime.Objects.FindObjectOfType<Game.JFinish>()!;
            int laps = finish.laps;
            Report($"LapCourse, the lap car recorded every step and 3 ghosts replaying it, one 0.02 s fixed step per frame ({frames} frames)", host, frames);
            Console.WriteLine($"  ghosts at the end {host.Runtime.Objects.FindObjectsOfType<Game.JGhostCar>().Count} (each lap counted starts one more), the car at {host.Runtime.Objects.FindObjectOfType<Game.JCar>()!.Speed:0.0} m/s, {finish.laps - laps} laps counted");
            // What a counted lap makes (a ghost, its messages, the board's new lines) is not a steady step: without them,
            // the record and the three ghosts alone.
            finish.spawnGhosts = null;
            finish.messages = null;
            finish.Enabled = false;
            Report($"LapCourse, the lap board off: the record and the 3 ghosts alone ({frames} frames)", host, frames);
        }
    }

    public static HeadlessHost MakeHost()
    {
        var host = new HeadlessHost(new HeadlessOptions { StrictExceptions = true },
            rt => rt.Scenes.Register("Sandbox", s => SandboxScene.Build(s, Bodies)));
        host.LoadScene("Sandbox");
        return host;
    }

    static void Measure(int frames)
    {
        // The first load of a process also pays for compiling the code; a level loaded later does not.
        (double, double) cold;
        using (var first = MakeHost()) cold = Report("falling, first load in the process (first 300 frames after load)", first, 300);
        using var host = MakeHost();
        var bare = new BareJitter(host.Runtime);
        // The pile falls, tumbles and settles in the first seconds: every body is awake and in contact.
        var falling = Report("falling, loaded again (first 300 frames after load)", host, 300);
        for (int i = 0; i < 600; i++) bare.Frame();
        host.Step(300);
        var rest = Report($"at rest ({frames} frames after 600 to settle)", host, frames);
        CompareWithBare("at rest", host, bare, frames, rest);
        // The worst steady case: nobody sleeps, every resting contact is solved each step.
        host.Runtime.Physics.AllowSleeping = false;
        foreach (var body in host.Runtime.Objects.FindObjectsOfType<Rigidbody>()) body.WakeUp();
        bare.AllowSleeping = false;
        host.Step(60);
        for (int i = 0; i < 60; i++) bare.Frame();
        var awake = Report($"awake, sleeping off ({frames} frames)", host, frames);
        CompareWithBare("awake", host, bare, frames, awake);
        Console.WriteLine($"  falling p99 {cold.Item2:0.000} ms on the first load, {falling.P99:0.000} ms loaded again (a 60 Hz frame has 16.7)");
    }

    /// <summary>The engine's frame cost over bare Jitter2's with the same bodies, measured in turns a few times.</summary>
    static void CompareWithBare(string phase, HeadlessHost host, BareJitter bare, int frames, (double Median, double P99) first)
    {
        var ratios = new List<double>();
        double engine = first.Median;
        for (int round = 0; round < 3; round++)
        {
            double b = bare.Median(frames);
            if (round > 0) engine = Median(host, frames);
            ratios.Add(engine / b);
            Console.WriteLine($"  round {round + 1}: engine {engine:0.000} ms, bare Jitter2 ({bare.Bodies} bodies) {b:0.000} ms, ratio {engine / b:0.00}");
        }
        Console.WriteLine($"  {phase}: the engine's frame costs {ratios.Min():0.00}–{ratios.Max():0.00} times bare Jitter2's");
    }

    static double Median(HeadlessHost host, int frames)
    {
        var ticks = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        Array.Sort(ticks);
        return ticks[frames / 2] * 1000.0 / Stopwatch.Frequency;
    }

    static (double Median, double P99) Report(string phase, HeadlessHost host, int frames)
    {
        var ticks = new long[frames];
        long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        int gcBefore = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        int gcs = GC.CollectionCount(0) - gcBefore;
        Array.Sort(ticks);
        double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine(phase.StartsWith("DrivingRange") || phase.StartsWith("LEVEL") || phase.StartsWith("LapCourse") || phase.StartsWith("Living") || phase.StartsWith("FarmKit") ? phase + ":" : $"Sandbox, {Bodies} dynamic bodies, headless 1/60 s frames, {phase}:");
        Console.WriteLine($"  frame median {Ms(ticks[frames / 2]):0.000} ms, p99 {Ms(ticks[(int)(frames * 0.99)]):0.000} ms, max {Ms(ticks[^1]):0.000} ms");
        Console.WriteLine($"  managed bytes allocated per frame {(double)bytes / frames:0.0}, gen0 collections {gcs}");
        return (Ms(ticks[frames / 2]), Ms(ticks[(int)(frames * 0.99)]));
    }
}

[MemoryDiagnoser]
public class SandboxFrame
{
    HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = Program.MakeHost();
        host.Step(600);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
