namespace Engine.Bench;

/// <summary>
/// What a frame cap costs a scene whose frames are late for it anyway: the same scene in turns with no cap, with
/// the window library's own cap at 60 (the way the game capped before its pacer) and with the game's pacer at 60.
/// A cap that never adds time to a late frame runs such a scene as fast as no cap does.
/// </summary>
public static class CapBench
{
    public static int Run(int frames, int rounds, IReadOnlyList<string> scenes)
    {
        using var host = WindowBench.OpenWindow();
        if (host is null) return 1;
        (string What, Action Set)[] cases =
        [
            ("no cap", () => { }),
            ("the window library's cap at 60", () => Raylib_cs.Raylib.SetTargetFPS(60)),
            ("the game's pacer at 60", () => host.Pacer.SetCap(60, vsync: false)),
        ];
        Console.WriteLine($"Window 1280x800, {frames} frames a measure, {rounds} rounds in turns:");
        Console.WriteLine();
        Console.WriteLine("| scene | cap | frames a second (median) | spread | ratio to no cap (each round) | processor ms a frame |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- |");
        foreach (var name in scenes)
        {
            if (!host.Runtime.Scenes.IsKnown(name))
            {
                Console.Error.WriteLine($"There is no scene \"{name}\".");
                return 2;
            }
            WindowBench.Open(host, name);
            var fps = cases.Select(_ => new List<double>()).ToArray();
            var work = cases.Select(_ => new List<double>()).ToArray();
            for (int round = 0; round < rounds; round++)
                for (int c = 0; c < cases.Length; c++)
                {
                    cases[c].Set();
                    fps[c].Add(WindowBench.Measure(host, frames));
                    work[c].Add(WindowBench.LastCpuMs);
                    Raylib_cs.Raylib.SetTargetFPS(0);
                    host.Pacer.SetCap(0, vsync: false);
                }
            for (int c = 0; c < cases.Length; c++)
            {
                var ratios = fps[c].Select((v, i) => v / fps[0][i]).ToList();
                Console.WriteLine($"| {name} | {cases[c].What} | {WindowBench.Median(fps[c]):0.0} | {WindowBench.Range(fps[c], "0.0")} | "
                    + $"{WindowBench.Range(ratios, "0.00")} | {WindowBench.Median(work[c]):0.0} |");
            }
        }
        return 0;
    }
}
