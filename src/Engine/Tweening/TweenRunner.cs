namespace Engine;

/// <summary>
/// Runs the tweens on scaled time, after the late updates. Tweens are pooled objects kept in one list; a frame
/// with running tweens allocates nothing. A tween ends exactly on its end value, stops silently when its object
/// is destroyed, waits while its object is inactive, and is dropped when the scene unloads (unless its object is
/// kept alive). A newer tween takes over the axes it shares with an older one of the same kind. Main thread only.
/// </summary>
public sealed class TweenRunner
{
    internal sealed class Tween
    {
        public int Generation;
        public bool Alive;
        public bool Started;
        public GameObject Target = null!;
        public TweenKind Kind;
        public bool Local;
        public bool IsFrom;
        public int Mask;           // bit 0 = x, 1 = y, 2 = z
        public Vector3 Given;      // the axes the caller gave (target of a "to", start of a "from")
        public Vector3 Start, End; // resolved when the tween starts
        public Vector3 Final;      // written at the end as it is, so the end value carries no drift
        public Quaternion EndRotation; // a rotate-from lands exactly on the rotation it began with
        public float Duration, DelayLeft, Elapsed;
        public long MadeInFrame;
        public EaseType Ease;
        public Action? OnComplete;
    }

    readonly Runtime runtime;
    readonly List<Tween> tweens = new();
    readonly Stack<Tween> pool = new();

    internal TweenRunner(Runtime runtime) => this.runtime = runtime;

    /// <summary>Tweens running or waiting for their delay.</summary>
    public int Count
    {
        get { int n = 0; foreach (var t in tweens) if (t.Alive) n++; return n; }
    }

    internal TweenHandle Start(GameObject obj, TweenKind kind, TweenArgs args, bool from)
    {
        ArgumentNullException.ThrowIfNull(obj);
        ArgumentNullException.ThrowIfNull(args);
        // Named only when something is wrong: a tween started every few frames must not format a string.
        string What() => $"{kind}{(from ? "From" : "To")} of '{obj.Name}'";
        if (!float.IsFinite(args.Time) || args.Time < 0)
            throw new ArgumentOutOfRangeException(nameof(args), args.Time, $"{What()}: the time must be a finite number of seconds, at least 0.");
        if (!float.IsFinite(args.Delay) || args.Delay < 0)
            throw new ArgumentOutOfRangeException(nameof(args), args.Delay, $"{What()}: the delay must be a finite number of seconds, at least 0.");

        int mask = 0;
        Vector3 given = args.Value ?? default;
        if (args.Value.HasValue) mask = 7;
        if (args.X is float x) { given.X = x; mask |= 1; }
        if (args.Y is float y) { given.Y = y; mask |= 2; }
        if (args.Z is float z) { given.Z = z; mask |= 4; }
        if (mask == 0) throw new ArgumentException($"{What()}: no value to tween to; give Value or X, Y or Z.", nameof(args));
        if (!MathUtil.IsFinite(given)) throw new ArgumentException($"{What()}: the value {given} is not a finite vector.", nameof(args));

        if (obj.IsDestroyed || obj.IsDestroying) return default;

        var t = pool.Count > 0 ? pool.Pop() : new Tween();
        t.Generation++;
        t.Alive = true;
        t.Started = false;
        t.Target = obj;
        t.Kind = kind;
        t.Local = args.Space == Space.Self;
        t.IsFrom = from;
        t.Mask = mask;
        t.Given = given;
        t.Duration = args.Time;
        t.DelayLeft = args.Delay;
        t.Elapsed = 0;
        t.MadeInFrame = runtime.Clock.FrameCount;
        t.Ease = args.Ease;
        t.OnComplete = args.OnComplete;
        tweens.Add(t);

        // A "from" shows its start value at once, even while it waits for its delay.
        if (from || t.DelayLeft <= 0) Begin(t);
        return new TweenHandle(t);
    }

    void Begin(Tween t)
    {
        t.Started = true;
        TakeOver(t);
        var current = Read(t);
        if (t.Kind == TweenKind.Rotate)
        {
            var cur = t.Local ? t.Target.Transform.LocalRotation : t.Target.Transform.Rotation;
            var other = Merge(current, t.Given, t.Mask);
            if (t.IsFrom) { t.Start = other; t.End = current; t.EndRotation = cur; }
            else { t.Start = current; t.End = other; }
            t.Final = t.End;
            // Each axis turns the short way round: Euler angles read back in 0..360 whatever was set.
            var end = t.End;
            end.X = t.Start.X + DeltaAngle(t.Start.X, end.X);
            end.Y = t.Start.Y + DeltaAngle(t.Start.Y, end.Y);
            end.Z = t.Start.Z + DeltaAngle(t.Start.Z, end.Z);
            t.End = end;
        }
        else
        {
            if (t.IsFrom) { t.Start = Merge(current, t.Given, t.Mask); t.End = current; }
            else { t.Start = current; t.End = Merge(current, t.Given, t.Mask); }
            t.Final = t.End;
        }
        if (t.IsFrom) Write(t, t.Start);
    }

    /// <summary>The newer tween owns the axes it moves: older tweens of the same kind let go of them.</summary>
    void TakeOver(Tween newer)
    {
        for (int i = 0; i < tweens.Count; i++)
        {
            var o = tweens[i];
            if (o == newer || !o.Alive || !o.Started || o.Target != newer.Target || o.Kind != newer.Kind) continue;
            // Euler axes are not independent; a new rotation replaces the old one whole.
            o.Mask = o.Kind == TweenKind.Rotate ? 0 : o.Mask & ~newer.Mask;
            if (o.Mask == 0) o.Alive = false;
        }
    }

    internal void Update(float dt)
    {
        long frame = runtime.Clock.FrameCount;
        int n = tweens.Count;
        try
        {
            for (int i = 0; i < n; i++)
            {
                var t = tweens[i];
                if (!t.Alive) continue;
                var o = t.Target;
                if (o.IsDestroyed || o.IsDestroying) { t.Alive = false; continue; }
                // Time counts from the frame after the call.
                if (!o.ActiveInHierarchy || t.MadeInFrame == frame) continue;

                float step = dt;
                if (t.DelayLeft > 0)
                {
                    t.DelayLeft -= step;
                    if (t.DelayLeft > 0) continue;
                    // What is left of this frame after the delay counts towards the tween.
                    step = -t.DelayLeft;
                    t.DelayLeft = 0;
                    if (!t.Started) Begin(t);
                }
                t.Elapsed += step;
                if (t.Elapsed >= t.Duration) Finish(t);
                else Write(t, Sample(t, Ease.Evaluate(t.Ease, t.Elapsed / t.Duration)));
            }
        }
        finally { Compact(); }
    }

    static Vector3 Sample(Tween t, float k) => t.Start + (t.End - t.Start) * k;

    void Finish(Tween t)
    {
        t.Alive = false;
        if (Ease.EndValue(t.Ease) == 0) Write(t, t.Start);
        else if (t.Kind == TweenKind.Rotate && t.IsFrom) WriteRotation(t, t.EndRotation);
        else Write(t, t.Final);
        var done = t.OnComplete;
        t.OnComplete = null;
        if (done is null) return;
        try { done(); }
        catch (Exception e) { runtime.ReportException(e, null, $"the on-complete call of a tween of '{t.Target.Name}'"); }
    }

    static Vector3 Read(Tween t)
    {
        var tr = t.Target.Transform;
        return t.Kind switch
        {
            TweenKind.Move => t.Local ? tr.LocalPosition : tr.Position,
            TweenKind.Rotate => t.Local ? tr.LocalEulerAngles : tr.EulerAngles,
            _ => tr.LocalScale,
        };
    }

    static void Write(Tween t, Vector3 v)
    {
        var tr = t.Target.Transform;
        switch (t.Kind)
        {
            case TweenKind.Move:
                // Only this tween's axes: another tween may be moving the others.
                if (t.Local) tr.LocalPosition = Merge(tr.LocalPosition, v, t.Mask);
                else tr.Position = Merge(tr.Position, v, t.Mask);
                break;
            case TweenKind.Rotate:
                // The axes not given stay at their start value (the vector already holds it).
                if (t.Local) tr.LocalEulerAngles = v; else tr.EulerAngles = v;
                break;
            default:
                tr.LocalScale = Merge(tr.LocalScale, v, t.Mask);
                break;
        }
    }

    static void WriteRotation(Tween t, Quaternion q)
    {
        if (t.Local) t.Target.Transform.LocalRotation = q; else t.Target.Transform.Rotation = q;
    }

    static Vector3 Merge(Vector3 current, Vector3 given, int mask) => new(
        (mask & 1) != 0 ? given.X : current.X,
        (mask & 2) != 0 ? given.Y : current.Y,
        (mask & 4) != 0 ? given.Z : current.Z);

    static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    internal void Stop(GameObject obj, TweenKind? kind)
    {
        foreach (var t in tweens)
            if (t.Alive && t.Target == obj && (kind is null || t.Kind == kind)) t.Alive = false;
    }

    internal bool IsTweening(GameObject obj)
    {
        foreach (var t in tweens) if (t.Alive && t.Target == obj) return true;
        return false;
    }

    internal void SceneUnloaded()
    {
        foreach (var t in tweens)
            if (t.Target.IsDestroyed || !t.Target.KeptAlive) t.Alive = false;
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            var t = tweens[i];
            if (t.Alive) { tweens[w++] = t; continue; }
            t.Target = null!;
            t.OnComplete = null;
            pool.Push(t);
        }
        if (w < tweens.Count) tweens.RemoveRange(w, tweens.Count - w);
    }
}
