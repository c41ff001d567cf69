using Content;

namespace Engine.Bench;

/// <summary>
/// Every level at High and at Auto, each beside the bare loop drawing its 200 boxes in the same window in turns,
/// with no frame cap: High's frames a second, then Auto's once it has settled (it aims at the display's rate, so a
/// level it holds there reads about 60 and the rung says how far it went down), each as a ratio to the bare loop.
/// </summary>
public static class QualityBench
{
    /// <summary>Seconds Auto gets to find its rung before it is measured, at most; it is measured sooner once it has held one rung this long.</summary>
    const double SettleAtMost = 20, SettledAfter = 4;

    public static int Run(int frames, IReadOnlyList<string> scenes)
    {
        using var host = WindowBench.OpenWindow();
        if (host is null) return 1;
        using var bare = new BareLoop(Program.Bodies, FarmLook.CrateTexture);
        using var counters = new GpuCounters();
        bare.Run(30, shadows: false);
        Console.WriteLine($"Window 1280x800, no frame cap, {frames} frames a measure; the bare loop ({Program.Bodies} boxes) in turns with each:");
        Console.WriteLine();
        Console.WriteLine("| level | bare loop fps | High fps | High / bare | Auto fps | Auto / bare | Auto's rung | draws, High / Auto | triangles submitted | triangles drawn | fragments a pixel |");
        Console.WriteLine("| --- | --- | --- | --- | --- | --- | --- | --- | --- | --- | --- |");
        string bareCost = Counts(counters, host, () => bare.Run(1, shadows: false));
        var graphics = host.Runtime.Graphics;
        foreach (var name in scenes)
        {
            if (!host.Runtime.Scenes.IsKnown(name))
            {
                Console.Error.WriteLine($"There is no scene \"{name}\".");
                return 2;
            }
            WindowBench.Open(host, name);
            graphics = host.Runtime.Graphics;
            graphics.Quality = GraphicsQuality.High;
            double bareBefore = bare.Run(frames, shadows: false);
            double high = WindowBench.Measure(host, frames);
            int highDraws = host.LastDrawCount;
            string highCost = Counts(counters, host, host.Step);
            graphics.Quality = GraphicsQuality.Auto;
            Settle(host);
            double auto = WindowBench.Measure(host, frames);
            int autoDraws = host.LastDrawCount;
            string autoCost = Counts(counters, host, host.Step);
            double bareAfter = bare.Run(frames, shadows: false);
            double yardstick = (bareBefore + bareAfter) / 2;
            Console.WriteLine($"| {name} | {bareBefore:0}, {bareAfter:0} | {high:0} | {high / yardstick:0.00} | {auto:0} | {auto / yardstick:0.00} | "
                + $"{graphics.Step} of {QualityLadder.Steps.Count - 1} | {highDraws} / {autoDraws} | {Join(highCost, autoCost)} |");
            graphics.Quality = GraphicsQuality.High;
        }
        if (bareCost.Length > 0)
        {
            var b = bareCost.Split('|');
            Console.WriteLine();
            Console.WriteLine($"The bare loop's frame: {b[0]} triangles submitted, {b[1]} drawn, {b[2]} fragments a pixel, {Program.Bodies + 1} draws.");
        }
        return 0;
    }

    /// <summary>High's and Auto's counts side by side, column by column.</summary>
    static string Join(string high, string auto)
    {
        if (high.Length == 0) return "not counted | | ";
        var h = high.Split('|');
        var a = auto.Split('|');
        return string.Join(" | ", h.Select((v, i) => $"{v.Trim()} / {a[i].Trim()}"));
    }

    /// <summary>Triangles submitted, drawn and fragments a pixel over a few frames, "|"-separated; empty where the driver does not count.</summary>
    static string Counts(GpuCounters counters, WindowHost host, Action frame)
    {
        if (!counters.Available) return "";
        const int n = 3;
        counters.Begin();
        for (int i = 0; i < n; i++) frame();
        var r = counters.End();
        double pixels = host.Runtime.Screen.Width * (double)host.Runtime.Screen.Height * n;
        return $"{r.Submitted / n}|{r.Drawn / n}|{r.Fragments / pixels:0.00}";
    }

    /// <summary>Frames until Auto has held one rung for <see cref="SettledAfter"/> seconds, or <see cref="SettleAtMost"/> have passed.</summary>
    static void Settle(WindowHost host)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var held = System.Diagnostics.Stopwatch.StartNew();
        int rung = host.Runtime.Graphics.Step;
        while (clock.Elapsed.TotalSeconds < SettleAtMost && held.Elapsed.TotalSeconds < SettledAfter && !host.Runtime.QuitRequested)
        {
            host.Step();
            if (host.Runtime.Graphics.Step == rung) continue;
            rung = host.Runtime.Graphics.Step;
            held.Restart();
        }
    }
}
