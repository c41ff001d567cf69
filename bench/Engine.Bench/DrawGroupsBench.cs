namespace Engine.Bench;

/// <summary>
/// Where a scene's triangles and fragments go: a few frames of each named scene counted by the driver part by
/// part (the shadow map, the sky, each draw group by what it draws, the rain, the GUI), after the autopilot has
/// driven it for a while. Slow by nature: each count waits for the GPU, so frame rates mean nothing here.
/// </summary>
public static class DrawGroupsBench
{
    public static int Run(IReadOnlyList<string> scenes, int settleFrames, int frames)
    {
        using var host = WindowBench.OpenWindow();
        if (host is null) return 1;
        using var profile = new DrawProfile();
        if (!profile.Available)
        {
            Console.Error.WriteLine("This driver has no pipeline statistics queries; nothing to count.");
            return 1;
        }
        double pixels = host.Runtime.Screen.Width * (double)host.Runtime.Screen.Height;
        foreach (var name in scenes)
        {
            if (!host.Runtime.Scenes.IsKnown(name))
            {
                Console.Error.WriteLine($"There is no scene \"{name}\".");
                return 2;
            }
            WindowBench.Open(host, name);
            for (int i = 0; i < settleFrames && !host.Runtime.QuitRequested; i++) host.Step();
            profile.Clear();
            host.Renderer.Profile = profile;
            long shadowTexels = 0;
            for (int i = 0; i < frames && !host.Runtime.QuitRequested; i++)
            {
                host.Step();
                shadowTexels += host.Renderer.LastShadowTexels;
            }
            host.Renderer.Profile = null;
            int n = Math.Max(1, profile.Frames);
            var total = profile.Parts.Values.Aggregate(default(GpuCounters.Reading), (a, b) => a + b);
            Console.WriteLine();
            Console.WriteLine($"{name}, {settleFrames} frames in, {n} frames counted: {total.Submitted / n:0} triangles submitted, {total.Drawn / n:0} drawn, " +
                $"{total.Fragments / pixels / n:0.00} fragments and {total.Passed / pixels / n:0.00} depth-passed samples a pixel; " +
                $"the shadow maps drew {shadowTexels / n / 1e6:0.00} M texels a frame again, of {Math.Pow(host.Renderer.ShadowMapSize, 2) / 1e6:0.00} M in the map");
            Console.WriteLine();
            Console.WriteLine("| part | triangles submitted | drawn | fragments a pixel | passed a pixel |");
            Console.WriteLine("| --- | --- | --- | --- | --- |");
            foreach (var (part, r) in profile.Parts.OrderByDescending(p => p.Value.Fragments + 20 * p.Value.Submitted))
            {
                if (r.Submitted == 0 && r.Fragments == 0) continue;
                Console.WriteLine($"| {part} | {r.Submitted / n} | {r.Drawn / n} | {r.Fragments / pixels / n:0.000} | {r.Passed / pixels / n:0.000} |");
            }
        }
        return 0;
    }
}
