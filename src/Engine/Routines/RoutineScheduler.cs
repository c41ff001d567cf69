using System.Reflection;

namespace Engine;

/// <summary>
/// Runs waiting routines and deferred calls on scaled game time. Routines are pooled; a routine ends with its
/// component, its object's deactivation or its scene. Nothing runs while the time scale is 0.
/// </summary>
public sealed class RoutineScheduler
{
    internal sealed class Routine
    {
        public Component Owner = null!;
        public IEnumerator<Wait> Body = null!;
        public string? Name;
        public double ResumeAt;
        public long YieldedFrame;
        public int Serial;
        public bool Live;
    }

    sealed class Deferred
    {
        public Component Owner = null!;
        public MethodInfo Method = null!;
        public string Name = "";
        public double DueAt;
        public long ScheduledFrame;
        public bool Live;
    }

    readonly Runtime runtime;
    readonly List<Routine> routines = new();
    readonly Stack<Routine> pool = new();
    readonly List<Deferred> deferred = new();
    readonly Stack<Deferred> deferredPool = new();
    Routine[] buffer = new Routine[16];
    Deferred[] deferredBuffer = new Deferred[16];
    int serial;
    static readonly Dictionary<(Type, string), MethodInfo?> methods = new();

    internal RoutineScheduler(Runtime runtime) => this.runtime = runtime;

    public int RunningCount
    {
        get { int n = 0; foreach (var r in routines) if (r.Live) n++; return n; }
    }

    internal RoutineHandle Start(Component owner, IEnumerator<Wait> body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (owner.IsDestroyed) return default;
        var r = pool.Count > 0 ? pool.Pop() : new Routine();
        r.Owner = owner;
        r.Body = body;
        r.Name = name;
        r.Serial = ++serial;
        r.Live = true;
        routines.Add(r);
        var handle = new RoutineHandle(r);
        Advance(r);
        return handle;
    }

    void Advance(Routine r)
    {
        bool more;
        try { more = r.Body.MoveNext(); }
        catch (Exception e)
        {
            runtime.ReportException(e, r.Owner, "routine " + (r.Name ?? "(unnamed)"));
            more = false;
        }
        if (!r.Live) return; // stopped from inside its own body
        if (!more) { End(r); return; }
        r.ResumeAt = runtime.Clock.SinceStartPrecise + Math.Max(0, r.Body.Current.Seconds);
        r.YieldedFrame = runtime.Clock.FrameCount;
    }

    void End(Routine r)
    {
        if (!r.Live) return;
        r.Live = false;
        r.Serial = ++serial;
        try { r.Body.Dispose(); } catch (Exception e) { runtime.ReportException(e, r.Owner, "routine cleanup"); }
        r.Body = null!;
        r.Owner = null!;
    }

    internal void Stop(Component owner, string name)
    {
        foreach (var r in routines) if (r.Live && r.Owner == owner && r.Name == name) End(r);
    }

    internal void Stop(RoutineHandle h)
    {
        if (h.IsRunning) End(h.Routine!);
    }

    internal void StopAll(Component owner)
    {
        foreach (var r in routines) if (r.Live && r.Owner == owner) End(r);
    }

    internal bool IsRunning(Component owner, string name)
    {
        foreach (var r in routines) if (r.Live && r.Owner == owner && r.Name == name) return true;
        return false;
    }

    internal void Invoke(Component owner, string methodName, float delay)
    {
        var method = Resolve(owner.GetType(), methodName)
            ?? throw new ArgumentException($"{owner.GetType().Name} has no parameterless operation '{methodName}' to call later.", nameof(methodName));
        var d = deferredPool.Count > 0 ? deferredPool.Pop() : new Deferred();
        d.Owner = owner;
        d.Method = method;
        d.Name = methodName;
        d.DueAt = runtime.Clock.SinceStartPrecise + Math.Max(0, float.IsFinite(delay) ? delay : 0);
        d.ScheduledFrame = runtime.Clock.FrameCount;
        d.Live = true;
        deferred.Add(d);
    }

    static MethodInfo? Resolve(Type t, string name)
    {
        lock (methods)
        {
            if (methods.TryGetValue((t, name), out var m)) return m;
            m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            methods[(t, name)] = m;
            return m;
        }
    }

    internal void CancelInvoke(Component owner, string? name)
    {
        foreach (var d in deferred) if (d.Live && d.Owner == owner && (name is null || d.Name == name)) d.Live = false;
    }

    internal bool IsInvoking(Component owner, string name)
    {
        foreach (var d in deferred) if (d.Live && d.Owner == owner && d.Name == name) return true;
        return false;
    }

    /// <summary>Ends everything that belongs to a component that is going away or whose object went inactive.</summary>
    internal void OwnerGone(Component owner, bool includeDeferred)
    {
        StopAll(owner);
        if (includeDeferred) CancelInvoke(owner, null);
    }

    /// <summary>Resumes due routines and makes due deferred calls. Called once a frame.</summary>
    internal void Tick()
    {
        var clock = runtime.Clock;
        if (clock.TimeScale > 0)
        {
            double now = clock.SinceStartPrecise;
            long frame = clock.FrameCount;
            int n = routines.Count;
            if (buffer.Length < n) buffer = new Routine[Math.Max(n, buffer.Length * 2)];
            routines.CopyTo(buffer);
            for (int i = 0; i < n; i++)
            {
                var r = buffer[i];
                if (!r.Live || r.YieldedFrame == frame || now < r.ResumeAt) continue;
                if (r.Owner.IsDestroyed || !r.Owner.GameObject.ActiveInHierarchy) { End(r); continue; }
                Advance(r);
            }
            Array.Clear(buffer, 0, n);

            int m = deferred.Count;
            if (deferredBuffer.Length < m) deferredBuffer = new Deferred[Math.Max(m, deferredBuffer.Length * 2)];
            deferred.CopyTo(deferredBuffer);
            for (int i = 0; i < m; i++)
            {
                var d = deferredBuffer[i];
                if (!d.Live || d.ScheduledFrame == frame || now < d.DueAt) continue;
                d.Live = false;
                if (d.Owner.IsDestroyed) continue;
                try { d.Method.Invoke(d.Owner, null); }
                catch (TargetInvocationException e) { runtime.ReportException(e.InnerException ?? e, d.Owner, "deferred " + d.Name); }
            }
            Array.Clear(deferredBuffer, 0, m);
        }
        Compact();
    }

    void Compact()
    {
        for (int i = routines.Count - 1; i >= 0; i--)
            if (!routines[i].Live) { pool.Push(routines[i]); routines.RemoveAt(i); }
        for (int i = deferred.Count - 1; i >= 0; i--)
            if (!deferred[i].Live) { var d = deferred[i]; d.Owner = null!; d.Method = null!; deferredPool.Push(d); deferred.RemoveAt(i); }
    }
}
