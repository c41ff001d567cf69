using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Tests.Shared;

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

    /// <summary>Set by .ci/run: the recorded tests must run.</summary>
    public static bool Required => Environment.GetEnvironmentVariable("FARM_TRACTOR_RECORDED") == "required";

    /// <summary>Why the recorded tests cannot run here, or null when they can.</summary>
    public static readonly string? Missing = Check();

    static string? Check()
    {
        if (!OperatingSystem.IsLinux()) return "recorded sound tests run on Linux";
        foreach (var tool in new[] { "xvfb-run", "xdotool", "xev", "parec", "pacat", "pactl", "sox", "timeout" })
            if (!OnPath(tool)) return $"no {tool} here (.ci/run installs it)";
        if (!File.Exists(GamePath)) return $"the program is not built at {GamePath}";
        var info = Run("pactl", ["info"], timeoutMs: 5000);
        if (info.Code != 0) return "no sound server is running (.ci/run starts one: pulseaudio with a null sink)";
        return null;
    }

    /// <summary>Why no window can be opened here, or null.</summary>
    public static string? NoWindow => !OperatingSystem.IsLinux() ? "window tests run on Linux"
        : !OnPath("xvfb-run") ? "no xvfb-run here (.ci/run installs it)"
        : !File.Exists(GamePath) ? $"the program is not built at {GamePath}" : null;

    /// <summary>A sound device that no environment can hide from the program: a card, or a server of the user or the system.</summary>
    public static string? SoundDeviceHere
    {
        get
        {
            var cards = File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : "";
            if (cards.Split('\n').Any(l => l.TrimStart().Length > 0 && char.IsDigit(l.TrimStart()[0]))) return "a sound card";
            string uid = Run("id", ["-u"]).Out.Trim();
            foreach (var socket in new[] { $"/run/user/{uid}/pulse/native", "/run/pulse/native", "/var/run/pulse/native" })
                if (File.Exists(socket)) return "a sound server at " + socket;
            return null;
        }
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    public readonly record struct Result(int Code, string Out, string Err);

    /// <summary>Runs a tool to its end; in <paramref name="env"/> an empty value takes the variable away.</summary>
    public static Result Run(string file, IEnumerable<string> args, int timeoutMs = 30_000, IDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null)
            foreach (var (k, v) in env)
                if (v.Length == 0) psi.Environment.Remove(k); else psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            ProcessTree.Stop(p);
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
        // Where they are required (.ci/run) a missing piece fails the test instead of skipping it.
        if (Studio.Missing is { } why && !Studio.Required) Skip = why;
    }
}

/// <summary>A test of the program in a window on a virtual display, with no sound card or server reachable.</summary>
public sealed class SilentWindowFactAttribute : FactAttribute
{
    public SilentWindowFactAttribute()
    {
        if (Studio.NoWindow is { } why) Skip = why;
        else if (Studio.SoundDeviceHere is { } device) Skip = $"this machine has {device}, which the program would find";
    }
}

/// <summary>Recorded tests share the machine's one display server and CPU budget: one at a time.</summary>
[CollectionDefinition("Recorded", DisableParallelization = true)]
public sealed class RecordedCollection;
