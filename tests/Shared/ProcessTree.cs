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
    /// between the polite signal and the kill. Does nothing once the process has ended.</summary>
    public static void Stop(Process root, TimeSpan? grace = null)
    {
        // Once it has ended its number may belong to another program, and what it started was handed to init.
        try { if (root.HasExited) return; }
        catch (InvalidOperationException) { return; }
        var tree = Descendants(root.Id);
        if (Started(root.Id) is { } rootStart) tree.Insert(0, (root.Id, rootStart));
        foreach (var p in tree) if (Same(p)) kill(p.Pid, SigTerm);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (grace ?? TimeSpan.FromSeconds(2)) && tree.Exists(Same)) Thread.Sleep(20);
        foreach (var p in tree) if (Same(p)) kill(p.Pid, SigKill);
        root.WaitForExit(5000);
    }

    /// <summary>Every process below <paramref name="pid"/> with the moment it started, children before their own
    /// children. The moment tells a process from a later one that was given the same number.</summary>
    static List<(int Pid, long Start)> Descendants(int pid)
    {
        var children = new Dictionary<int, List<(int, long)>>();
        if (!OperatingSystem.IsLinux()) return [];
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), out int child) || Stat(child) is not { } stat) continue;
            if (!children.TryGetValue(stat.Parent, out var list)) children[stat.Parent] = list = new();
            list.Add((child, stat.Start));
        }
        var found = new List<(int, long)>();
        var next = new Queue<int>([pid]);
        while (next.Count > 0)
            if (children.TryGetValue(next.Dequeue(), out var below))
                foreach (var c in below) { found.Add(c); next.Enqueue(c.Item1); }
        return found;
    }

    /// <summary>When <paramref name="pid"/> started, which tells it from a later process given the same number; null once it is gone.</summary>
    public static long? Started(int pid) => Stat(pid)?.Start;

    /// <summary>Asks one process to end (SIGTERM), if it is still the one that started at <paramref name="start"/>.</summary>
    public static void Terminate(int pid, long start)
    {
        if (Same((pid, start))) kill(pid, SigTerm);
    }

    /// <summary>Waits up to <paramref name="grace"/> for one process (no child of ours) to end, asks it with SIGTERM
    /// half way, and kills what is still there.</summary>
    public static void End(int pid, long start, TimeSpan grace)
    {
        var clock = Stopwatch.StartNew();
        bool asked = false;
        while (Same((pid, start)) && clock.Elapsed < grace)
        {
            if (!asked && clock.Elapsed > grace / 2) { kill(pid, SigTerm); asked = true; }
            Thread.Sleep(20);
        }
        if (Same((pid, start))) kill(pid, SigKill);
    }

    /// <summary>Whether the process that started at <paramref name="start"/> still runs.</summary>
    public static bool Running(int pid, long start) => Same((pid, start));

    /// <summary>Still the same process, and not yet a zombie waiting for its parent.</summary>
    static bool Same((int Pid, long Start) p) => Stat(p.Pid) is { } now && now.Start == p.Start && !now.Zombie;

    /// <summary>The parent, start time and state of a process from /proc; null once it is gone.</summary>
    static (int Parent, long Start, bool Zombie)? Stat(int pid)
    {
        try
        {
            // "pid (name) state ppid ...": the name may hold spaces and brackets, so read past its last ")".
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            var rest = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            return (int.Parse(rest[1]), long.Parse(rest[19]), rest[0] == "Z");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException) { return null; }
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);
}
