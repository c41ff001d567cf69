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
/// window instead (see <see cref="WindowBench"/>).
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
        Measure(frames);
        MeasureDriving(frames);
        MeasureLevel(frames);
        return 0;
    }

    public const int RangeGoods = 12;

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
        Game.RunState.Reset();
        using var host = new HeadlessHost(new HeadlessOptions { StrictExceptions = true }, GameContent.Register);
        var level = Levels.Level1;
        Game.selectlevel.currentLevel = level.Number;
        Game.selectlevel.currentLevelName = level.SceneName;
        host.LoadScene(level.SceneName);
        AutopilotSwitch.TakeOver(host.Runtime, DrivingStyle.Cautious);
        host.Step(120);
        Report($"LEVEL1, the whole level on the cautious autopilot, headless 1/60 s frames ({frames} frames)", host, frames);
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
        using var host = MakeHost();
        // The pile falls, tumbles and settles in the first seconds: every body is awake and in contact.
        Report("falling (first 300 frames after load)", host, 300);
        host.Step(300);
        Report($"at rest ({frames} frames after 600 to settle)", host, frames);
        // The worst steady case: nobody sleeps, every resting contact is solved each step.
        host.Runtime.Physics.AllowSleeping = false;
        foreach (var body in host.Runtime.Objects.FindObjectsOfType<Rigidbody>()) body.WakeUp();
        host.Step(60);
        Report($"awake, sleeping off ({frames} frames)", host, frames);
    }

    static void Report(string phase, HeadlessHost host, int frames)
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
        Console.WriteLine(phase.StartsWith("DrivingRange") || phase.StartsWith("LEVEL") ? phase + ":" : $"Sandbox, {Bodies} dynamic bodies, headless 1/60 s frames, {phase}:");
        Console.WriteLine($"  frame median {Ms(ticks[frames / 2]):0.000} ms, p99 {Ms(ticks[(int)(frames * 0.99)]):0.000} ms, max {Ms(ticks[^1]):0.000} ms");
        Console.WriteLine($"  managed bytes allocated per frame {(double)bytes / frames:0.0}, gen0 collections {gcs}");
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
