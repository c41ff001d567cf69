using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tests.Shared;

/// <summary>
/// Ends a process the tests started together with everything it started: first SIGTERM to each of them, so that a
/// display server removes its lock file and a game saves, then SIGKILL to whatever is still there. A test that fails
/// half way leaves nothing running behind it. Linked into each test assembly that starts programs.
/// </summary>
static class ProcessTree
{
    const int SigTerm = 15, SigKill = 9;

    /// <summary>Stops <paramref name="root"/> and its descendants; waits up to <paramref name="grace"/> (2 s by default)
    /// between the polite signal and the kill. Does nothing to a process that has already ended.</summary>
    public static void Stop(Process root, TimeSpan? grace = null)
    {
        bool exited;
        try { exited = root.HasExited; }
        catch (InvalidOperationException) { return; }
        var tree = Descendants(root.Id);
        if (!exited) tree.Insert(0, root.Id);
        if (tree.Count == 0) return;
        foreach (int pid in tree) Signal(pid, SigTerm);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (grace ?? TimeSpan.FromSeconds(2)) && tree.Exists(Alive)) Thread.Sleep(20);
        foreach (int pid in tree) if (Alive(pid)) Signal(pid, SigKill);
        if (!exited) root.WaitForExit(5000);
    }

    /// <summary>A guard for <paramref name="process"/>: disposing it stops the whole tree, however the test ended.</summary>
    public static IDisposable Guard(Process process) => new Stopper(process);

    sealed class Stopper(Process process) : IDisposable
    {
        public void Dispose() => Stop(process);
    }

    /// <summary>Every process below <paramref name="pid"/>, children before their own children.</summary>
    static List<int> Descendants(int pid)
    {
        var parents = new Dictionary<int, List<int>>();
        if (!OperatingSystem.IsLinux()) return [];
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int child)) continue;
            try
            {
                // "pid (name) state ppid ...": the name may hold spaces and brackets, so read past its last ")".
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                int parent = int.Parse(rest[1]);
                if (!parents.TryGetValue(parent, out var list)) parents[parent] = list = new List<int>();
                list.Add(child);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException) { }
        }
        var found = new List<int>();
        var next = new Queue<int>([pid]);
        while (next.Count > 0)
            if (parents.TryGetValue(next.Dequeue(), out var children))
                foreach (int c in children) { found.Add(c); next.Enqueue(c); }
        return found;
    }

    static bool Alive(int pid)
    {
        // A zombie is gone for every purpose here; its parent reaps it.
        try { return File.Exists($"/proc/{pid}/stat") && !File.ReadAllText($"/proc/{pid}/stat").Split(')')[^1].TrimStart().StartsWith('Z'); }
        catch (IOException) { return false; }
    }

    static void Signal(int pid, int signal) => kill(pid, signal);

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
