using Content;

namespace Engine.Bench;

/// <summary>
/// One level on every rung of the quality ladder, each beside the bare loop drawing its 200 boxes in the same
/// window in turns, with no frame cap: what each rung buys, as a ratio to the bare loop. Each measure opens the
/// level afresh, so every rung draws the same stretch of the drive.
/// </summary>
public static class RungsBench
{
    public static int Run(int frames, int rounds, string scene)
    {
        using var host = WindowBench.OpenWindow();
        if (host is null) return 1;
        if (!host.Runtime.Scenes.IsKnown(scene))
        {
            Console.Error.WriteLine($"There is no scene \"{scene}\".");
            return 2;
        }
        using var bare = new BareLoop(Program.Bodies, FarmLook.CrateTexture);
        bare.Run(30, shadows: false);
        int rungs = QualityLadder.Steps.Count;
        var ratios = Enumerable.Range(0, rungs).Select(_ => new List<double>()).ToArray();
        var fps = Enumerable.Range(0, rungs).Select(_ => new List<double>()).ToArray();
        var bares = new List<double>();
        var work = Enumerable.Range(0, rungs).Select(_ => new List<double>()).ToArray();
        var workRatios = Enumerable.Range(0, rungs).Select(_ => new List<double>()).ToArray();
        for (int round = 0; round < rounds; round++)
            for (int rung = 0; rung < rungs; rung++)
            {
                host.RungOverride = rung;
                WindowBench.Open(host, scene);
                double game = WindowBench.Measure(host, frames);
                double gameWork = WindowBench.LastCpuMs;
                double yardstick = bare.Run(frames, shadows: false);
                work[rung].Add(gameWork);
                workRatios[rung].Add(bare.LastCpuMs / gameWork);
                bares.Add(yardstick);
                fps[rung].Add(game);
                ratios[rung].Add(game / yardstick);
            }
        host.RungOverride = null;
        Console.WriteLine($"{scene} in a 1280x800 window, no frame cap, {frames} frames a measure from the level's start, {rounds} rounds of every rung in turns with the bare loop ({Program.Bodies} boxes, {WindowBench.Range(bares)} fps):");
        Console.WriteLine();
        Console.WriteLine("| rung | quality | fps (median) | / bare loop (median) | spread | processor ms a frame | bare loop's / this (median) | what it draws |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- |");
        for (int rung = 0; rung < rungs; rung++)
        {
            var named = Enum.GetValues<GraphicsQuality>().Where(q => q != GraphicsQuality.Auto && QualityLadder.StepOf(q) == rung).Select(QualityLadder.Name);
            Console.WriteLine($"| {rung} | {string.Join(", ", named)} | {WindowBench.Median(fps[rung]):0} | {WindowBench.Median(ratios[rung]):0.00} | "
                + $"{WindowBench.Range(ratios[rung], "0.00")} | {WindowBench.Median(work[rung]):0.0} | {WindowBench.Median(workRatios[rung]):0.00} | {QualityLadder.Steps[rung].Describe()} |");
        }
        return 0;
    }
}
