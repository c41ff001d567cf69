using System.Diagnostics;
using Content;
using Engine;
using Game;

namespace Engine.Bench;

/// <summary>
/// Frames a second in a real window with no frame cap, all in one process so that the ratios hold on a busy
/// machine: the engine drawing the box field against the bare Raylib-cs loop drawing the same boxes (in turns,
/// a few rounds), then every scene and level of the game, each as a ratio to the bare loop of the same size.
/// Besides frames a second it gives the processor time of the whole process per frame (the software
/// rasteriser's threads included): on a shared machine that work measure holds better than the clock.
/// </summary>
public static class WindowBench
{
    static readonly int[] Sizes = [Program.Bodies, 8];

    internal static WindowHost? OpenWindow()
    {
        var crate = FarmLook.CrateTexture;
        try
        {
            return new WindowHost(new WindowOptions { Width = 1280, Height = 800, TargetFps = 0, VSync = false, Title = "Engine.Bench", ClassName = "engine-bench" }, rt =>
            {
                // No frame cap, whatever the player's save says, and the full look unless a measure asks for
                // another: Auto would move under it.
                GameContent.Register(rt, new StartOverrides(WindowSize: true, FrameCap: true, Quality: GraphicsQuality.High));
                AutopilotSwitch.Install(rt, DrivingStyle.Cautious);
                foreach (int n in Sizes) rt.Scenes.Register(BoxField.SceneName + n, s => BoxField.Build(s, n, crate));
            });
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return null;
        }
    }

    /// <summary>
    /// Where a scene's frame goes: the same scene measured in turns with parts of the frame switched off (sun
    /// shadows, the GUI, the 3D view, both) or the shadow map drawn whole, so that the differences in processor
    /// time weigh each part. With <paramref name="complete"/> a level is weighed under its "Level Complete!" panel.
    /// </summary>
    public static int Phases(int frames, int rounds, IReadOnlyList<string> scenes, bool complete = false)
    {
        using var host = OpenWindow();
        if (host is null) return 1;
        var r = host.Renderer;
        (string What, Action Set)[] cases =
        [
            ("whole frame", () => { }),
            ("shadow map drawn whole every frame", () => r.WholeShadowMap = true),
            ("without sun shadows", () => r.Shadows = false),
            ("without the GUI", () => r.DrawGui = false),
            ("GUI painted whole every frame (not kept while still)", () => host.Runtime.Gui.KeepStillPicture = false),
            ("GUI only (no 3D view)", () => r.DrawWorld = false),
            ("GUI only, painted whole every frame", () => { r.DrawWorld = false; host.Runtime.Gui.KeepStillPicture = false; }),
            ("neither (clear, frame logic and present)", () => { r.DrawWorld = false; r.DrawGui = false; }),
        ];
        Console.WriteLine($"Window 1280x800, no frame cap, {frames} frames a measure, {rounds} rounds in turns:");
        Console.WriteLine();
        Console.WriteLine("| scene | frame | frames a second | processor ms a frame (median) | spread |");
        Console.WriteLine("| --- | --- | --- | --- | --- |");
        foreach (var name in scenes)
        {
            if (!host.Runtime.Scenes.IsKnown(name))
            {
                Console.Error.WriteLine($"There is no scene \"{name}\".");
                return 2;
            }
            Open(host, name);
            if (complete) ShowComplete(host);
            var fps = cases.Select(_ => new List<double>()).ToArray();
            var work = cases.Select(_ => new List<double>()).ToArray();
            for (int round = 0; round < rounds; round++)
                for (int c = 0; c < cases.Length; c++)
                {
                    cases[c].Set();
                    fps[c].Add(Measure(host, frames));
                    work[c].Add(LastCpuMs);
                    r.Shadows = r.DrawGui = r.DrawWorld = true;
                    r.WholeShadowMap = false;
                    host.Runtime.Gui.KeepStillPicture = true;
                }
            for (int c = 0; c < cases.Length; c++)
                Console.WriteLine($"| {name}{(complete ? " complete" : "")} | {cases[c].What} | {Median(fps[c]):0} | {Median(work[c]):0.0} | {Range(work[c], "0.0")} |");
        }
        return 0;
    }

    public static int Run(int frames, int rounds)
    {
        var crate = FarmLook.CrateTexture;
        int[] sizes = Sizes;
        var host = OpenWindow();
        if (host is null) return 1;
        using var counters = new GpuCounters();
        var costs = new List<string>();
        using (host)
        {
            Console.WriteLine($"Window 1280x800, no frame cap, {frames} frames a measure, {rounds} rounds of the box field:");
            Console.WriteLine();
            Console.WriteLine("| what | frames a second | ratio to the bare loop | processor ms a frame | work ratio (bare / this) |");
            Console.WriteLine("| --- | --- | --- | --- | --- |");
            var bareFps = new Dictionary<int, double>();
            var bareCpu = new Dictionary<int, double>();
            foreach (int n in sizes)
            {
                using var bare = new BareLoop(n, crate);
                bare.Run(30, shadows: false);
                List<double> bareRuns = new(), shadowedRuns = new(), engineRuns = new();
                List<double> bareWork = new(), shadowedWork = new(), engineWork = new();
                host.LoadScene(BoxField.SceneName + n);
                // Let the boxes settle and the uploads happen before the clock starts.
                Steps(host, 120);
                for (int r = 0; r < rounds; r++)
                {
                    bareRuns.Add(bare.Run(frames, shadows: false));
                    bareWork.Add(bare.LastCpuMs);
                    engineRuns.Add(Measure(host, frames));
                    engineWork.Add(LastCpuMs);
                    shadowedRuns.Add(bare.Run(frames, shadows: true));
                    shadowedWork.Add(bare.LastCpuMs);
                }
                bareFps[n] = Median(bareRuns);
                bareCpu[n] = Median(bareWork);
                costs.Add(Cost(counters, host, $"bare Raylib-cs loop, {n} boxes", () => bare.Run(1, shadows: false), n + 1));
                costs.Add(Cost(counters, host, $"engine, {n} boxes with bodies", () => host.Step(), null));
                Console.WriteLine($"| bare Raylib-cs loop, {n} boxes | {Range(bareRuns)} | 1 | {Range(bareWork, "0.0")} | 1 |");
                Console.WriteLine($"| bare loop with a sun shadow map, {n} boxes | {Range(shadowedRuns)} | {Ratios(shadowedRuns, bareRuns)} | {Range(shadowedWork, "0.0")} | {Ratios(bareWork, shadowedWork)} |");
                Console.WriteLine($"| engine, {n} boxes with bodies ({host.LastDrawCount} draws) | {Range(engineRuns)} | {Ratios(engineRuns, bareRuns)} | {Range(engineWork, "0.0")} | {Ratios(bareWork, engineWork)} |");
            }

            double yardstick = bareFps[Program.Bodies], yardWork = bareCpu[Program.Bodies];
            foreach (var name in host.Runtime.Scenes.Names.ToList())
            {
                if (name.StartsWith(BoxField.SceneName, StringComparison.Ordinal)) continue;
                Open(host, name);
                double fps = Measure(host, frames);
                string shown = host.Runtime.Scenes.CurrentName == name ? name : $"{name} (then {host.Runtime.Scenes.CurrentName})";
                Console.WriteLine($"| {shown} ({host.LastDrawCount} draws) | {fps:0} | {fps / yardstick:0.00} of the 200-box bare loop | {LastCpuMs:0.0} | {yardWork / LastCpuMs:0.00} |");
                costs.Add(Cost(counters, host, shown, () => host.Step(), null));
                if (LevelNumber(name) is null) continue;
                // What the sun's shadows cost in a level, measured straight after with them off.
                host.Renderer.Shadows = false;
                double plain = Measure(host, frames);
                host.Renderer.Shadows = true;
                Console.WriteLine($"| {name} without sun shadows | {plain:0} | {plain / yardstick:0.00} of the 200-box bare loop | {LastCpuMs:0.0} | {yardWork / LastCpuMs:0.00} |");
                // The same level drawn by a plain loop, one DrawMesh a renderer, from where the camera stands now.
                using var bareLevel = new BareScene(host.Runtime);
                bareLevel.Run(30);
                var sameRuns = new List<double>();
                var sameWork = new List<double>();
                var engineRuns = new List<double>();
                var engineWork = new List<double>();
                for (int r = 0; r < rounds; r++)
                {
                    sameRuns.Add(bareLevel.Run(frames));
                    sameWork.Add(bareLevel.LastCpuMs);
                    engineRuns.Add(Measure(host, frames));
                    engineWork.Add(LastCpuMs);
                }
                Console.WriteLine($"| bare loop drawing {name}'s own {bareLevel.Count} renderers, no HUD | {Range(sameRuns)} | 1 (for the next line) | {Range(sameWork, "0.0")} | 1 |");
                Console.WriteLine($"| engine, {name} with its HUD, in turns with it | {Range(engineRuns)} | {Ratios(engineRuns, sameRuns)} | {Range(engineWork, "0.0")} | {Ratios(sameWork, engineWork)} |");
            }
        }
        Console.WriteLine();
        if (!counters.Available)
        {
            Console.WriteLine("This driver has no pipeline statistics queries: what a frame costs it is not counted.");
            return 0;
        }
        Console.WriteLine($"What a frame costs, counted by the driver over {CountedFrames} frames after each measure (llvmpipe counts fragments in 4x4 blocks):");
        Console.WriteLine();
        Console.WriteLine("| what | triangles submitted | triangles drawn | draw calls (scene + shadow map) | fragments a pixel | depth-passed a pixel |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- |");
        foreach (var row in costs) Console.WriteLine(row);
        return 0;
    }

    const int CountedFrames = 3;

    /// <summary>
    /// One row of what <paramref name="frame"/> costs the driver, averaged over a few frames: each count waits for the
    /// GPU, so it is taken apart from the frames a second. <paramref name="draws"/> is given where the engine does not
    /// draw (the bare loop); else its last frame's draws are read.
    /// </summary>
    internal static string Cost(GpuCounters counters, WindowHost host, string what, Action frame, int? draws)
    {
        if (!counters.Available) return "";
        counters.Begin();
        for (int i = 0; i < CountedFrames; i++) frame();
        var r = counters.End();
        double pixels = host.Runtime.Screen.Width * (double)host.Runtime.Screen.Height * CountedFrames;
        string calls = draws is int d ? d.ToString() : $"{host.LastDrawCount} + {host.Renderer.LastShadowDrawCount}";
        return $"| {what} | {r.Submitted / CountedFrames} | {r.Drawn / CountedFrames} | {calls} | {r.Fragments / pixels:0.00} | {r.Passed / pixels:0.00} |";
    }

    /// <summary>Ends the level as won and lets the panel's entry play out, so that what stays on screen is weighed.</summary>
    static void ShowComplete(WindowHost host)
    {
        if (GameHandler.Instance is not GameHandler handler) return;
        handler.SetToCurrentScreen(GameHandler.ScreenComplete);
        Steps(host, 180);
    }

    /// <summary>Opens a scene afresh, a level as its selection would, and lets it settle.</summary>
    internal static void Open(WindowHost host, string name)
    {
        RunState.Reset();
        if (LevelNumber(name) is int level)
        {
            selectlevel.currentLevel = level;
            selectlevel.currentLevelName = name;
        }
        host.LoadScene(name);
        Steps(host, 60);
    }

    static int? LevelNumber(string scene) =>
        scene.StartsWith(SceneNames.LevelPrefix, StringComparison.Ordinal) && int.TryParse(scene.AsSpan(SceneNames.LevelPrefix.Length), out int n) ? n : null;

    static void Steps(WindowHost host, int frames)
    {
        for (int i = 0; i < frames && !host.Runtime.QuitRequested; i++) host.Step();
    }

    internal static double Measure(WindowHost host, int frames)
    {
        var clock = Stopwatch.StartNew();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        int ran = 0;
        for (; ran < frames && !host.Runtime.QuitRequested; ran++) host.Step();
        LastCpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / Math.Max(1, ran);
        return ran / clock.Elapsed.TotalSeconds;
    }

    /// <summary>Processor time of the whole process (the software rasteriser's threads included) per frame of the last measure.</summary>
    public static double LastCpuMs;

    internal static double Median(List<double> runs)
    {
        var sorted = runs.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    internal static string Range(List<double> runs, string format = "0") =>
        runs.Count == 1 ? runs[0].ToString(format) : $"{runs.Min().ToString(format)}–{runs.Max().ToString(format)}";

    /// <summary>The spread of the ratios of runs made side by side in the same round.</summary>
    static string Ratios(List<double> runs, List<double> baseline)
    {
        var r = runs.Select((v, i) => v / baseline[i]).ToList();
        return r.Count == 1 ? $"{r[0]:0.00}" : $"{r.Min():0.00}–{r.Max():0.00}";
    }
}
