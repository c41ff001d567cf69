using System.Collections.Concurrent;
using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Engine.Bench;

/// <summary>
/// What the runtime compiled and loaded on the main thread during each scene build ("--builds --jit"): the
/// methods compiled, with their time, and the types loaded. Finds the first-run work that compiling ahead misses.
/// </summary>
sealed partial class JitWatch : EventListener
{
    readonly ConcurrentQueue<(DateTime At, long Thread, string Kind, string Name, double Ms)> seen = new();
    readonly ConcurrentDictionary<ulong, (string Name, DateTime Start)> started = new();
    readonly List<(string Scene, DateTime From, DateTime To)> builds = [];
    readonly long mainThread = gettid();

    [LibraryImport("libc")]
    private static partial int gettid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        // JIT (0x10), type diagnostics (0x8000000000).
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)(0x10 | 0x8000000000));
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.Payload is null || e.OSThreadId != mainThread) return;
        switch (e.EventName)
        {
            case "MethodJittingStarted_V1":
                started[(ulong)e.Payload[0]!] = ($"{e.Payload[4]}::{e.Payload[5]}", e.TimeStamp);
                break;
            case "MethodLoadVerbose_V1" or "MethodLoadVerbose_V2":
                if (started.TryRemove((ulong)e.Payload[0]!, out var s))
                    seen.Enqueue((s.Start, e.OSThreadId, "jit", s.Name, (e.TimeStamp - s.Start).TotalMilliseconds));
                break;
            case "TypeLoadStop":
                seen.Enqueue((e.TimeStamp, e.OSThreadId, "type", e.Payload[4]?.ToString() ?? "?", 0));
                break;
        }
    }

    public void Built(string scene, double ms)
    {
        var to = DateTime.UtcNow;
        builds.Add((scene, to - TimeSpan.FromMilliseconds(ms), to));
    }

    public void Report()
    {
        Thread.Sleep(3000);
        var all = seen.ToArray();
        Console.WriteLine("What the main thread compiled and loaded during each build:");
        foreach (var (scene, from, to) in builds)
        {
            var jit = all.Where(x => x.Kind == "jit" && x.At >= from && x.At <= to).ToArray();
            int types = all.Count(x => x.Kind == "type" && x.At >= from && x.At <= to);
            Console.WriteLine($"  {scene,-20} {(to - from).TotalMilliseconds,6:0.0} ms: {jit.Length} methods compiled ({jit.Sum(x => x.Ms):0.0} ms), {types} types loaded");
            if (jit.Length == 0) continue;
            foreach (var g in jit.GroupBy(x => x.Name.Split("::")[0].Split('[')[0]).OrderByDescending(g => g.Sum(x => x.Ms)).Take(20))
                Console.WriteLine($"      {g.Sum(x => x.Ms),6:0.0} ms {g.Count(),4}  {g.Key}");
            foreach (var x in jit.OrderByDescending(x => x.Ms).Take(20))
                Console.WriteLine($"      {x.Ms,6:0.0} ms  {x.Name}");
        }
    }
}
