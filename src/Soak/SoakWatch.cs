using System.Text.RegularExpressions;

namespace Soak;

/// <summary>
/// Watches a running game for what a player would call broken, and keeps the first such thing as
/// <see cref="Fault"/>: an exception a component threw, a pose or velocity that is not a finite number, a body
/// falling for ever, a screen that holds a player who tries every way out (<see cref="MonkeyBot"/>), a clock
/// that stops while the game runs, a log line that reports something missing, and scenes that hold more every
/// time they are visited. Call <see cref="Check"/> once a frame; it lives across restarts of the game, so
/// visits add up over the whole run. Main thread only.
/// </summary>
public sealed partial class SoakWatch
{
    readonly SoakLimits limits;
    Runtime? runtime;
    MonkeyBot? bot;
    long frameBase;
    bool sampleDue;
    readonly Dictionary<string, int> visits = new(StringComparer.Ordinal);
    readonly List<string> visitOrder = new();

    readonly IReadOnlyList<string> known;
    readonly int[] knownCounts;
    readonly SoakFault?[] knownFirst;

    /// <param name="limits">How patient to be; the game's defaults when null.</param>
    /// <param name="knownFaults">Texts of faults already known and being mended elsewhere: a fault whose line
    /// ("kind: detail") contains one of them does not end the run; it is counted, and the game wants a restart.</param>
    public SoakWatch(SoakLimits? limits = null, IReadOnlyList<string>? knownFaults = null)
    {
        this.limits = limits ?? new SoakLimits();
        known = knownFaults ?? [];
        knownCounts = new int[known.Count];
        knownFirst = new SoakFault?[known.Count];
    }

    /// <summary>A known fault seen in the run watched now: the game should be started again to go on.</summary>
    public SoakFault? KnownFaultPending { get; private set; }

    /// <summary>Each known fault that was seen: how often, and where first.</summary>
    public IEnumerable<(string Text, int Count, SoakFault First)> KnownFaultsSeen
    {
        get
        {
            for (int i = 0; i < known.Count; i++)
                if (knownCounts[i] > 0) yield return (known[i], knownCounts[i], knownFirst[i]!);
        }
    }

    public SoakLimits Limits => limits;
    /// <summary>The run watched now.</summary>
    public Runtime? Runtime => runtime;
    /// <summary>The first fault seen; null while all is well.</summary>
    public SoakFault? Fault { get; private set; }
    /// <summary>Frames of the runs before the one watched now.</summary>
    public long FramesBefore => frameBase;
    /// <summary>Frames watched so far, over every run.</summary>
    public long Frames => frameBase + (runtime?.Clock.FrameCount ?? 0);

    /// <summary>Scenes by name, in the order first visited, with how many times each was entered.</summary>
    public IEnumerable<(string Scene, int Visits)> Visits
    {
        get { foreach (var s in visitOrder) yield return (s, visits[s]); }
    }

    /// <summary>A log sink that passes every line on to <paramref name="inner"/> and reads it first.</summary>
    public ILogSink Listen(ILogSink? inner = null) => new Listener(this, inner);

    sealed class Listener(SoakWatch watch, ILogSink? inner) : ILogSink
    {
        public void Write(string line)
        {
            inner?.Write(line);
            watch.Read(line);
        }
    }

    /// <summary>
    /// Watches <paramref name="target"/> from now on, with the player <paramref name="player"/> (whose search for
    /// a way out tells a dead end), or none. A run watched before it counts its frames into <see cref="Frames"/>.
    /// </summary>
    public void Attach(Runtime target, MonkeyBot? player = null)
    {
        if (runtime is not null) frameBase += runtime.Clock.FrameCount;
        runtime = target;
        bot = player;
        KnownFaultPending = null;
        clocks.Clear();
        target.SceneChanged += _ => Arrived();
        target.ExceptionReported += line => Raise(SoakFaultKind.Exception, line, FrameNow());
        if (target.Scenes.CurrentName.Length > 0) Arrived();
    }

    /// <summary>
    /// Looks at the state the last frame left. Call between frames, or with <paramref name="frameBegun"/> as the
    /// next frame's input is polled (the frame counter has already moved on then).
    /// </summary>
    public void Check(bool frameBegun = false)
    {
        if (Fault is not null || KnownFaultPending is not null || runtime is null) return;
        lastFrame = frameBase + runtime.Clock.FrameCount - (frameBegun ? 1 : 0);
        if (sampleDue)
        {
            sampleDue = false;
            SampleArrival();
        }
        CheckClocks();
        // Every few frames as the game runs; always between frames, so a run that stops at a fault's frame sees it.
        if (!frameBegun || runtime.Clock.FrameCount % Math.Max(1, limits.PoseCheckEvery) == 0) CheckPoses();
        CheckWayOut();
    }

    /// <summary>Records an exception that escaped the frame itself.</summary>
    public void Crashed(Exception e) =>
        Raise(SoakFaultKind.Exception, $"the frame itself threw {e.GetType().Name}: {e.Message}", FrameNow());

    void Arrived()
    {
        string name = runtime!.Scenes.CurrentName;
        if (visits.TryGetValue(name, out int n)) visits[name] = n + 1;
        else
        {
            visits[name] = 1;
            visitOrder.Add(name);
        }
        clocks.Clear();
        sampleDue = true;
    }

    // The frame a line written now belongs to; between frames, the one that just ended.
    long FrameNow() => frameBase + (runtime?.Clock.FrameCount ?? 0);
    // The frame whose end state Check is looking at.
    long lastFrame;

    void Raise(string kind, string detail, long frame)
    {
        if (Fault is not null || KnownFaultPending is not null) return;
        var fault = new SoakFault(frame, runtime?.Scenes.CurrentName ?? "", kind, detail);
        string line = kind + ": " + detail;
        for (int i = 0; i < known.Count; i++)
        {
            if (!line.Contains(known[i], StringComparison.Ordinal)) continue;
            knownCounts[i]++;
            knownFirst[i] ??= fault;
            KnownFaultPending = fault;
            return;
        }
        Fault = fault;
    }

    // ---- Log lines ----------------------------------------------------------------------------

    /// <summary>What a line says when it reports that something the game looked for is not there.</summary>
    [GeneratedRegex(@"\bmissing\b|\bis not known\b|\bnot found\b|\bhas no\b|\bthere is no\b|\bno (\w+ )?(such|template|clip|object|scene)\b|\bcannot bind\b|\bis left out\b", RegexOptions.IgnoreCase)]
    private static partial Regex MissingWords();

    /// <summary>Whether a log line reports a missing object, scene, clip or binding.</summary>
    public static bool ReportsMissing(string line) => MissingWords().IsMatch(line);

    void Read(string line)
    {
        if (Fault is null && KnownFaultPending is null && runtime is not null && ReportsMissing(line)) Raise(SoakFaultKind.MissingObject, line, FrameNow());
    }

    // ---- Poses --------------------------------------------------------------------------------

    readonly List<Rigidbody> bodyScratch = new(2);

    void CheckPoses()
    {
        var all = runtime!.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.IsDestroying) continue;
            var t = o.Transform;
            if (!MathUtil.IsFinite(t.LocalPosition) || !Finite(t.LocalRotation) || !MathUtil.IsFinite(t.LocalScale))
            {
                Raise(SoakFaultKind.NotFinite, $"'{ScreenTargets.PathOf(o)}' stands at {t.LocalPosition}, turned {t.LocalRotation}, scaled {t.LocalScale}", lastFrame);
                return;
            }
            var rb = o.GetComponent<Rigidbody>();
            if (rb is null || !o.ActiveInHierarchy || rb.IsKinematic) continue;
            if (!MathUtil.IsFinite(rb.Velocity) || !MathUtil.IsFinite(rb.AngularVelocity))
            {
                Raise(SoakFaultKind.NotFinite, $"'{ScreenTargets.PathOf(o)}' moves at {rb.Velocity}, spinning at {rb.AngularVelocity}", lastFrame);
                return;
            }
            float y = rb.Position.Y;
            if (y < limits.FallDepth)
            {
                Raise(SoakFaultKind.Falling, $"'{ScreenTargets.PathOf(o)}' is {-y:0} m down and falling at {-rb.Velocity.Y:0} m/s", lastFrame);
                return;
            }
        }
    }

    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);


    // ---- A screen with no way out -------------------------------------------------------------

    void CheckWayOut()
    {
        if (bot is null || !(bot.SecondsLeaving >= limits.NoWayOutSeconds)) return;
        Raise(SoakFaultKind.NoWayOut,
            $"nothing left this screen in {limits.NoWayOutSeconds:0} s of trying: {bot.LeavingTaps} taps on {bot.ThingsTriedThisVisit} things "
            + $"({bot.Screen.Buttons.Count} buttons, {bot.Screen.Elements.Count} other elements, {bot.Screen.Objects.Count} things in view) and the back key",
            lastFrame);
    }
}
