namespace Engine;

/// <summary>
/// The judge behind the Auto quality: fed the time each frame worked, it moves down the
/// <see cref="QualityLadder"/> while frames do not fit the display's interval and back up when the rung above would
/// fit too. Frames are judged in windows of about <see cref="WindowSeconds"/> by their median, so a stall (a scene
/// build, a collection) moves nothing. It never flickers between two rungs: it goes up only when the frame it
/// foresees on the rung above fits with room to spare, foreseen from what a move between those rungs cost when it
/// last made one, and a rise that had to be taken back waits twice as long before it is tried again.
/// Pure: the caller gives the times. Main thread only.
/// </summary>
public sealed class AutoQuality
{
    public const double WindowSeconds = 0.5;
    public const int MinWindowFrames = 8;
    /// <summary>A window whose median frame works longer than this share of the interval is too slow.</summary>
    public const double DownShare = 0.95;
    /// <summary>The rung above is taken only when its foreseen frame works less than this share of the interval.</summary>
    public const double UpShare = 0.8;
    /// <summary>How much dearer a rung is than the one below it, until a move between them has been measured.</summary>
    public const double DefaultStepCost = 1.3;
    /// <summary>Seconds frames must keep fitting before the rung above is tried; doubled after each rise taken back.</summary>
    public const double UpHoldSeconds = 2;
    /// <summary>Where the swap waits for the refresh, a frame's time says nothing of the room left: a rise is tried blind after this long.</summary>
    public const double BlindUpHoldSeconds = 20;
    public const double MaxHoldSeconds = 300;
    /// <summary>A fall this soon after a rise takes the rise back: the rung above did not fit.</summary>
    public const double FailedRiseSeconds = 6;
    /// <summary>Frames left unjudged after a scene change: they upload what the scene draws.</summary>
    public const int FramesAfterRestart = 10;

    readonly int rungs;
    readonly Action<string>? log;
    readonly List<double> window = new(64);
    readonly double[] stepCost, holdFactor;
    double windowTime, fittingTime, clock;
    int skip, settleWindows;
    // The move being measured: from which rung, with what median, and when.
    int movedFrom = -1;
    double medianBeforeMove, riseAt = double.NegativeInfinity;
    int rungBeforeRise = -1;

    /// <param name="rungs">How many rungs the ladder has.</param>
    /// <param name="log">Where each change of rung is told, once.</param>
    public AutoQuality(int rungs, Action<string>? log = null)
    {
        if (rungs < 1) throw new ArgumentOutOfRangeException(nameof(rungs), rungs, "A ladder has at least one rung.");
        this.rungs = rungs;
        this.log = log;
        stepCost = new double[rungs];
        holdFactor = new double[rungs];
        Array.Fill(stepCost, DefaultStepCost);
        Array.Fill(holdFactor, 1);
    }

    /// <summary>The rung drawn on, 0 for the full look.</summary>
    public int Step { get; private set; }

    /// <summary>The median work of the last window judged, in seconds.</summary>
    public double LastMedian { get; private set; }

    // The rung each scene stood on when it was left: a scene opened again starts there, not where a lighter one was.
    readonly Dictionary<string, int> rungOfScene = new(StringComparer.Ordinal);
    string? scene;

    /// <summary>
    /// A new scene starts: forgets the frames of the window under way, leaves the next few unjudged, and takes up
    /// the rung the scene stood on when it was last left, if it was ever opened before.
    /// </summary>
    public void Restart(string? sceneName = null)
    {
        window.Clear();
        windowTime = 0;
        skip = FramesAfterRestart;
        movedFrom = -1;
        rungBeforeRise = -1;
        fittingTime = 0;
        settleWindows = 0;
        if (scene is not null) rungOfScene[scene] = Step;
        scene = sceneName;
        if (sceneName is null || !rungOfScene.TryGetValue(sceneName, out int rung) || rung == Step) return;
        Step = rung;
        log?.Invoke($"Graphics Auto takes up step {rung} of {rungs - 1} again, where \"{sceneName}\" stood when it was left ({Describe(rung)}).");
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
        double median = Median();
        LastMedian = median;
        double span = windowTime;
        window.Clear();
        windowTime = 0;
        if (settleWindows > 0)
        {
            // The first window on a new rung: what the move cost.
            settleWindows--;
            LearnMove(median);
            return false;
        }
        return Judge(median, span, interval, synced);
    }

    bool Judge(double median, double span, double interval, bool synced)
    {
        // A synced frame that fits seems to take the whole interval; one that misses its refresh takes two.
        if (median > interval * (synced ? FramePacer.LateShare : DownShare))
        {
            fittingTime = 0;
            if (Step == rungs - 1) return false;
            // Far too slow: two rungs at once. A synced frame that misses always looks twice as long, so not then.
            int to = Math.Min(rungs - 1, Step + (!synced && median > interval * 1.6 ? 2 : 1));
            // A fall soon after a rise: that rung does not fit yet; wait longer before the next try.
            if (rungBeforeRise >= 0 && to >= rungBeforeRise && clock - riseAt < FailedRiseSeconds)
                holdFactor[rungBeforeRise - 1] = Math.Min(holdFactor[rungBeforeRise - 1] * 2, MaxHoldSeconds / UpHoldSeconds);
            rungBeforeRise = -1;
            return MoveTo(to, median, interval, "lowers");
        }
        if (Step == 0)
        {
            fittingTime = 0;
            return false;
        }
        int up = Step - 1;
        bool room = synced ? median <= interval * 1.05 : median * stepCost[up] < interval * UpShare;
        if (!room)
        {
            fittingTime = 0;
            return false;
        }
        fittingTime += span;
        double hold = Math.Min((synced ? BlindUpHoldSeconds : UpHoldSeconds) * holdFactor[up], MaxHoldSeconds);
        if (fittingTime < hold) return false;
        rungBeforeRise = Step;
        riseAt = clock;
        return MoveTo(up, median, interval, "raises");
    }

    bool MoveTo(int to, double median, double interval, string verb)
    {
        movedFrom = Step;
        medianBeforeMove = median;
        Step = to;
        fittingTime = 0;
        settleWindows = 1;
        log?.Invoke($"Graphics Auto {verb} the detail to step {to} of {rungs - 1} ({Describe(to)}): "
            + $"frames worked {median * 1000:0.0} ms where the display allows {interval * 1000:0.0} ms.");
        return true;
    }

    /// <summary>What one rung costs against the one below it, from the medians either side of the last move.</summary>
    void LearnMove(double after)
    {
        if (movedFrom < 0 || movedFrom == Step || !(after > 0) || !(medianBeforeMove > 0)) return;
        int high = Math.Min(movedFrom, Step), low = Math.Max(movedFrom, Step);
        double dear = movedFrom < Step ? medianBeforeMove / after : after / medianBeforeMove;
        double perRung = Math.Pow(Math.Max(dear, 1.0), 1.0 / (low - high));
        for (int r = high; r < low; r++) stepCost[r] = Math.Clamp(perRung, 1.05, 3.0);
        movedFrom = -1;
    }

    double Median()
    {
        window.Sort();
        int n = window.Count;
        return n % 2 == 1 ? window[n / 2] : (window[n / 2 - 1] + window[n / 2]) / 2;
    }
}
