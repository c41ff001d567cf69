using System.Diagnostics;

namespace Tests.Shared;

/// <summary>What the tests that start programs ask of the machine. Linked into each test assembly that starts one.</summary>
static class Machine
{
    /// <summary>The dotnet host running the tests (a fresh machine may have none on PATH), else the one on PATH.</summary>
    public static readonly string Dotnet =
        Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";

    public static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>Why <paramref name="tools"/> cannot all be used here, or null when they can.</summary>
    public static string? Lacks(IEnumerable<string> tools)
    {
        if (!OperatingSystem.IsLinux()) return "needs Linux and an X display";
        var missing = tools.Where(t => !OnPath(t)).ToList();
        return missing.Count == 0 ? null : $"needs {string.Join(", ", missing)} (.ci/run installs {(missing.Count == 1 ? "it" : "them")})";
    }

    public readonly record struct Result(int Code, string Out, string Err);

    /// <summary>Runs a tool to its end, stopped with all it started after <paramref name="timeoutMs"/>; in
    /// <paramref name="env"/> an empty value takes the variable away.</summary>
    public static Result Run(string file, IEnumerable<string> args, int timeoutMs = 30_000, IReadOnlyDictionary<string, string>? env = null)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (env is not null) Apply(psi, env);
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

    /// <summary>Sets the variables of <paramref name="env"/>; an empty value takes one away.</summary>
    public static void Apply(ProcessStartInfo psi, IReadOnlyDictionary<string, string> env)
    {
        foreach (var (k, v) in env)
            if (v.Length == 0) psi.Environment.Remove(k); else psi.Environment[k] = v;
    }
}
