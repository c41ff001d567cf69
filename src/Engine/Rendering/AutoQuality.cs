namespace Engine;

/// <summary>
/// The judge behind the Auto quality: fed the time each frame worked, it moves down the
/// <see cref="QualityLadder"/> while frames do not fit the display's interval and back up when the rung above would
/// fit too. Frames are judged in windows of about <see cref="WindowSeconds"/> by the time three in four of them keep
/// within, so a stall (a scene build, a collection) moves nothing while a rung that drops every other frame does.
/// It never flickers between two rungs: it goes up only when the frame it foresees on the rung above fits with room
/// to spare, foreseen from what a move between those rungs cost when it last made one, and a rise that had to be
/// taken back is not tried again until frames run clearly quicker than they did then (a load that made it fail has
/// gone) or a long while has passed. Pure: the caller gives the times. Main thread only.
/// </summary>
public sealed class AutoQuality
{
    public const double WindowSeconds = 0.5;
    public const int MinWindowFrames = 8;
    /// <summary>The share of a window's frames whose work is judged: the rest may be late without a move.</summary>
    public const double JudgedShare = 0.75;
    /// <summary>A window whose judged frame works longer than this share of the interval is too slow.</summary>
    public const double DownShare = 0.95;
    /// <summary>The rung above is taken only when its foreseen frame works less than this share of the interval.</summary>
    public const double UpShare = 0.8;
    /// <summary>How much dearer a rung is than the one below it, until a move between them has been measured.</summary>
    public const double DefaultStepCost = 1.3;
    /// <summary>The dearest a rung is taken to be: a move measured while the machine's load changed can say anything.</summary>
    public const double MaxStepCost = 1.8;
    /// <summary>Seconds frames must keep fitting before the rung above is tried; doubled after each rise taken back.</summary>
    public const double UpHoldSeconds = 2;
    /// <summary>
    /// Seconds frames must keep fitting with room to spare before a rise is tried that the cost learned advises
    /// against: what was learned under a load that has gone may be too dear. Not into a rung that did not hold
    /// until frames run clearly quicker than they did then.
    /// </summary>
    public const double UnsureUpHoldSeconds = 8;
    /// <summary>Where the swap waits for the refresh, a frame's time says nothing of the room left: a rise is tried blind after this long.</summary>
    public const double BlindUpHoldSeconds = 20;
    public const double MaxHoldSeconds = 300;
    /// <summary>A fall this soon after a rise takes the rise back: the rung above did not fit.</summary>
    public const double FailedRiseSeconds = 6;
    /// <summary>A rung that did not hold is tried again unsure once frames on the rung below work less than this share of what they worked after the fall...</summary>
    public const double QuickerShare = 0.8;
    /// <summary>...or once this many seconds have passed.</summary>
    public const double RetrySeconds = 600;
    /// <summary>Frames left unjudged after a scene change: they upload what the scene draws.</summary>
    public const int FramesAfterRestart = 10;

    readonly int rungs;
    readonly Action<string>? log;
    readonly List<double> window = new(64);
    readonly double[] stepCost, holdFactor, failedWork, failedAt;
    double windowTime, fittingTime, clock;
    int skip, settleWindows;
    // The move being measured: from which rung, with what judged work, and when.
    int movedFrom = -1;
    double workBeforeMove, riseAt = double.NegativeInfinity;
    int rungBeforeRise = -1;
    // The rungs just fallen from: the next window judged on the rung below says how quick frames were then.
    int fellFrom = -1, fellTo = -1;

    /// <param name="rungs">How many rungs the ladder has.</param>
    /// <param name="log">Where each change of rung is told, once.</param>
    public AutoQuality(int rungs, Action<string>? log = null)
    {
        if (rungs < 1) throw new ArgumentOutOfRangeException(nameof(rungs), rungs, "A ladder has at least one rung.");
        this.rungs = rungs;
        this.log = log;
        stepCost = new double[rungs];
        holdFactor = new double[rungs];
        failedWork = new double[rungs];
        failedAt = new double[rungs];
        Array.Fill(stepCost, DefaultStepCost);
        ForgetFailures();
    }

    /// <summary>The rung drawn on, 0 for the full look.</summary>
    public int Step { get; private set; }

    /// <summary>The work of the frame judged in the last window (three in four worked no longer), in seconds.</summary>
    public double LastJudged { get; private set; }

    // The rung each scene stood on when it was left: a scene opened again starts there, not where a lighter one was.
    readonly Dictionary<string, int> rungOfScene = new(StringComparer.Ordinal);
    string? scene;

    /// <summary>
    /// A new scene starts: forgets the frames of the window under way and the rises the last scene took back,
    /// leaves the next few frames unjudged, and takes up the rung the scene stood on when it was last left, if it
    /// was ever opened before.
    /// </summary>
    public void Restart(string? sceneName = null)
    {
        window.Clear();
        windowTime = 0;
        skip = FramesAfterRestart;
        movedFrom = -1;
        rungBeforeRise = -1;
        fellFrom = fellTo = -1;
        fittingTime = 0;
        settleWindows = 0;
        ForgetFailures();
        if (scene is not null) rungOfScene[scene] = Step;
        scene = sceneName;
        if (sceneName is null || !rungOfScene.TryGetValue(sceneName, out int rung) || rung == Step) return;
        Step = rung;
        log?.Invoke($"Graphics Auto takes up step {rung} of {rungs - 1} again, where \"{sceneName}\" stood when it was left ({Describe(rung)}).");
    }

    void ForgetFailures()
    {
        Array.Fill(holdFactor, 1);
        Array.Fill(failedWork, double.PositiveInfinity);
        Array.Fill(failedAt, double.NegativeInfinity);
    }

    static string Describe(int rung) => QualityLadder.Steps[Math.Min(rung, QualityLadder.Steps.Count - 1)].Describe();

    /// <summary>Judges one frame; true when it changed the rung.</summary>
    /// <param name="work">Seconds the frame worked, before any wait for the cap.</param>
    /// <param name="duration">Seconds the frame lasted, waits included.</param>
    /// <param name="interval">Seconds a frame may take at the display's rate.</param>
    /// <param name="synced">Whether the swap waits for the display's refresh, so that a fitting frame always seems to take the whole interval.</param>
    public bool Observe(double work, double duration, double interval, bool synced = false)
    {
        if (!(interval > 0) || !double.IsFinite(work) || !double.IsFinite(duration)) return false;
        clock += duration;
        if (skip > 0)
        {
            skip--;
            return false;
        }
        window.Add(work);
        windowTime += duration;
        if (windowTime < WindowSeconds || window.Count < MinWindowFrames) return false;
        double judged = Judged();
        LastJudged = judged;
        double span = windowTime;
        window.Clear();
        windowTime = 0;
        if (settleWindows > 0)
        {
            // The first window on a new rung: what the move cost.
            settleWindows--;
            LearnMove(judged);
            for (int r = Math.Max(fellFrom, 0); r < fellTo; r++)
            {
                failedWork[r] = judged;
                failedAt[r] = clock;
            }
            fellFrom = fellTo = -1;
            return false;
        }
        return Judge(judged, span, interval, synced);
    }

    bool Judge(double judged, double span, double interval, bool synced)
    {
        // A synced frame that fits seems to take the whole interval; one that misses its refresh takes two.
        if (judged > interval * (synced ? FramePacer.LateShare : DownShare))
        {
            fittingTime = 0;
            if (Step == rungs - 1) return false;
            // Far too slow: two rungs at once. A synced frame that misses always looks twice as long, so not then.
            int to = Math.Min(rungs - 1, Step + (!synced && judged > interval * 1.6 ? 2 : 1));
            // A fall soon after a rise: that rung does not fit yet; wait longer before the next try.
            if (rungBeforeRise >= 0 && to >= rungBeforeRise && clock - riseAt < FailedRiseSeconds)
                holdFactor[rungBeforeRise - 1] = Math.Min(holdFactor[rungBeforeRise - 1] * 2, MaxHoldSeconds / UpHoldSeconds);
            rungBeforeRise = -1;
            (fellFrom, fellTo) = (Step, to);
            return MoveTo(to, judged, interval, "lowers");
        }
        if (Step == 0)
        {
            fittingTime = 0;
            return false;
        }
        int up = Step - 1;
        double hold;
        if (synced)
        {
            if (judged > interval * 1.05)
            {
                fittingTime = 0;
                return false;
            }
            hold = BlindUpHoldSeconds * holdFactor[up];
        }
        else
        {
            // Frames clearly quicker than after the last fall from this rung: what made it fall has gone.
            bool fell = double.IsFinite(failedWork[up]);
            if (fell && (judged < failedWork[up] * QuickerShare || clock - failedAt[up] > RetrySeconds))
            {
                failedWork[up] = double.PositiveInfinity;
                holdFactor[up] = 1;
                fell = false;
            }
            if (judged * stepCost[up] < interval * UpShare) hold = UpHoldSeconds * holdFactor[up];
            else if (!fell && judged * 1.05 < interval * UpShare) hold = UnsureUpHoldSeconds;
            else
            {
                fittingTime = 0;
                return false;
            }
        }
        fittingTime += span;
        if (fittingTime < Math.Min(hold, MaxHoldSeconds)) return false;
        rungBeforeRise = Step;
        riseAt = clock;
        return MoveTo(up, judged, interval, "raises");
    }

    bool MoveTo(int to, double judged, double interval, string verb)
    {
        movedFrom = Step;
        workBeforeMove = judged;
        Step = to;
        fittingTime = 0;
        settleWindows = 1;
        log?.Invoke($"Graphics Auto {verb} the detail to step {to} of {rungs - 1} ({Describe(to)}): "
            + $"three frames in four worked up to {judged * 1000:0.0} ms where the display allows {interval * 1000:0.0} ms.");
        return true;
    }

    /// <summary>What one rung costs against the one below it, from the work either side of the last move, taken half with what was known.</summary>
    void LearnMove(double after)
    {
        if (movedFrom < 0 || movedFrom == Step || !(after > 0) || !(workBeforeMove > 0)) return;
        int high = Math.Min(movedFrom, Step), low = Math.Max(movedFrom, Step);
        double dear = movedFrom < Step ? workBeforeMove / after : after / workBeforeMove;
        double perRung = Math.Pow(Math.Max(dear, 1.0), 1.0 / (low - high));
        // Half the old guess in it (a geometric mean), so one move measured across a change of load does not rule.
        for (int r = high; r < low; r++) stepCost[r] = Math.Clamp(Math.Sqrt(stepCost[r] * perRung), 1.05, MaxStepCost);
        movedFrom = -1;
    }

    double Judged()
    {
        window.Sort();
        // The frame three in four keep within: a stall or two in a window does not reach it.
        double at = (window.Count - 1) * JudgedShare;
        int below = (int)at;
        double frac = at - below;
        return below + 1 < window.Count ? window[below] * (1 - frac) + window[below + 1] * frac : window[below];
    }
}
