using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Sound.Tests;

/// <summary>
/// What the recorded tests need: a virtual display, real X input, a sound server to play into and its tools to
/// record and measure. Where something is missing the tests are skipped with the reason; .ci/run installs and
/// starts all of it.
/// </summary>
static class Studio
{
    public static readonly string GamePath = typeof(Studio).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "FarmTractor").Value!;

    /// <summary>Why the recorded tests cannot run here, or null when they can.</summary>
    public static readonly string? Missing = Check();

    static string? Check()
    {
        if (!OperatingSystem.IsLinux()) return "recorded sound tests run on Linux";
        foreach (var tool in new[] { "xvfb-run", "xdotool", "parec", "pactl", "sox", "timeout" })
            if (!OnPath(tool)) return $"no {tool} here (.ci/run installs it)";
        if (!File.Exists(GamePath)) return $"the program is not built at {GamePath}";
        var info = Run("pactl", ["info"], timeoutMs: 5000);
        if (info.Code != 0) return "no sound server is running (.ci/run starts one: pulseaudio with a null sink)";
        return null;
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    public readonly record struct Result(int Code, string Out, string Err);

    public static Result Run(string file, IEnumerable<string> args, int timeoutMs = 30_000, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) foreach (var (k, v) in env) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return new Result(-1, output.Result, error.Result + $"\n{file} did not finish in {timeoutMs} ms");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, output.Result, error.Result);
    }

    public static string Invariant(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}

/// <summary>A test that plays the game into a sound server and measures what it recorded.</summary>
public sealed class RecordedFactAttribute : FactAttribute
{
    public RecordedFactAttribute()
    {
        if (Studio.Missing is { } why) Skip = why;
    }
}

/// <summary>Recorded tests share the machine's one display server and CPU budget: one at a time.</summary>
[CollectionDefinition("Recorded", DisableParallelization = true)]
public sealed class RecordedCollection;
