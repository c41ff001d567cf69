namespace Engine.Bench;

/// <summary>
/// What each of a scene's costliest draw groups costs the frame: after the autopilot has driven for a while, the
/// frame measured in turns whole and with one group left out at a time (the sun's shadows as one more), so that
/// the processor time each saves weighs it. Counts pick the groups; the clock then weighs them. The game's clock
/// stands still while they are weighed, so every case draws the same view (with nothing moving, the kept shadow
/// map and GUI picture are never redrawn: their share is weighed by the phases instead).
/// </summary>
public static class WeighBench
{
    const int Groups = 10;

    /// <summary>Weighs each scene of <paramref name="scenes"/> once it has run <paramref name="atSeconds"/> of game time.</summary>
    /// <summary>With <paramref name="only"/> given, those parts alone are weighed instead of the costliest.</summary>
    public static int Run(IReadOnlyList<string> scenes, float atSeconds, int frames, int rounds, IReadOnlyList<string>? only = null)
    {
        using var host = WindowBench.OpenWindow();
        if (host is null) return 1;
        using var profile = new DrawProfile();
        var r = host.Renderer;
        Console.WriteLine($"Window 1280x800, no frame cap, {frames} frames a measure, {rounds} rounds in turns:");
        Console.WriteLine();
        foreach (var name in scenes)
        {
            if (!host.Runtime.Scenes.IsKnown(name))
            {
                Console.Error.WriteLine($"There is no scene \"{name}\".");
                return 2;
            }
            WindowBench.Open(host, name);
            // Game time, not frames: a faster build must reach the same view.
            while (host.Runtime.Clock.SinceSceneLoad < atSeconds && !host.Runtime.QuitRequested) host.Step();
            host.Runtime.Clock.TimeScale = 0;
            for (int i = 0; i < 10 && !host.Runtime.QuitRequested; i++) host.Step();
            var parts = new List<string>();
            if (profile.Available)
            {
                profile.Clear();
                r.Profile = profile;
                for (int i = 0; i < 10 && !host.Runtime.QuitRequested; i++) host.Step();
                r.Profile = null;
                double pixels = host.Runtime.Screen.Width * (double)host.Runtime.Screen.Height;
                int n = Math.Max(1, profile.Frames);
                var total = profile.Parts.Values.Aggregate(default(GpuCounters.Reading), (a, b) => a + b);
                Console.WriteLine($"{name} at {atSeconds:0.#} s: {total.Submitted / n:0} triangles submitted, {total.Drawn / n:0} drawn, " +
                    $"{total.Fragments / pixels / n:0.00} fragments and {total.Passed / pixels / n:0.00} depth-passed samples a pixel; of them:");
                foreach (var (part, c) in profile.Parts.OrderByDescending(p => p.Value.Fragments + 20 * p.Value.Submitted).Take(Groups + 4))
                    Console.WriteLine($"  {part}: {c.Submitted / n} submitted, {c.Drawn / n} drawn, {c.Fragments / pixels / n:0.000} fragments, {c.Passed / pixels / n:0.000} passed a pixel");
                Console.WriteLine();
                parts = profile.Parts.Where(p => p.Key is not ("shadow map" or "sky" or "GUI" or "rain and overlays"))
                    .OrderByDescending(p => p.Value.Fragments + 20 * p.Value.Submitted).Take(Groups).Select(p => p.Key).ToList();
            }
            var cases = new List<(string What, Action Set)> { ("nothing", () => { }), ("sun shadows", () => r.Shadows = false) };
            if (only is { Count: > 0 }) parts = [.. only];
            foreach (var part in parts) cases.Add((part, () => r.LeaveOut = part));
            var fps = cases.Select(_ => new List<double>()).ToArray();
            var work = cases.Select(_ => new List<double>()).ToArray();
            for (int round = 0; round < rounds; round++)
                for (int c = 0; c < cases.Count; c++)
                {
                    cases[c].Set();
                    fps[c].Add(WindowBench.Measure(host, frames));
                    work[c].Add(WindowBench.LastCpuMs);
                    r.Shadows = true;
                    r.LeaveOut = null;
                }
            host.Runtime.Clock.TimeScale = 1;
            Console.WriteLine("| scene | left out | frames a second | processor ms a frame (median) | saves ms | spread |");
            Console.WriteLine("| --- | --- | --- | --- | --- | --- |");
            double whole = WindowBench.Median(work[0]);
            for (int c = 0; c < cases.Count; c++)
            {
                double ms = WindowBench.Median(work[c]);
                Console.WriteLine($"| {name} | {cases[c].What} | {WindowBench.Median(fps[c]):0} | {ms:0.0} | {(c == 0 ? "" : (whole - ms).ToString("0.0"))} | {WindowBench.Range(work[c], "0.0")} |");
            }
        }
        return 0;
    }
}
