using System.Globalization;

namespace Game;

/// <summary>
/// The best completed run of each cargo level, kept as a recording of the save (never among its keys) under
/// the level's scene name, and the player's switch for its ghost. A recording that cannot be replayed (damaged,
/// or made for another level, course or version) is passed over with one log line a run, and the next
/// completed run takes its place.
/// </summary>
public static class BestRuns
{
    /// <summary>Saved int: 0 when the player switched the best-run ghost off; absent or anything else means on.</summary>
    public const string GhostKey = "BestRunGhost";

    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    public static string RecordingName(int level) => SceneNames.Level(level);

    /// <summary>Whether the ghost of the best run drives beside the player.</summary>
    public static bool GhostOn => !KeyValueStore.HasKey(GhostKey) || SavedKeys.ReadInt(GhostKey) != 0;

    public static void SetGhostOn(bool on)
    {
        KeyValueStore.SetInt(GhostKey, on ? 1 : 0);
        Log.Write(on ? "Best-run ghost On" : "Best-run ghost Off");
    }

    /// <summary>The saved best run of <paramref name="level"/> on the course <paramref name="course"/>, or null when there is none to replay.</summary>
    public static BestRun? Load(int level, uint course) => Read(level, course, say: true);

    static BestRun? Read(int level, uint course, bool say)
    {
        string name = RecordingName(level);
        if (!SavedRecordings.TryGet(name, out var bytes)) return null;
        var run = BestRun.TryDecode(bytes, level, course, out var problem);
        if (run is null && say && reported.Add(name + "\n" + problem))
            Log.Write($"The best run of {name} cannot be replayed: {problem}. It is passed over; the next completed run takes its place.");
        return run;
    }

    /// <summary>
    /// Keeps <paramref name="run"/> as the level's best when it scored more than the best kept so far (or when
    /// none can be replayed), and says in the log what became of it. True when it was kept.
    /// </summary>
    public static bool Offer(BestRun run)
    {
        bool kept = false;
        var outcome = KeyValueStore.Together(() => kept = Keep(run));
        if (kept) Say(run, outcome);
        return kept;
    }

    /// <summary>
    /// Sets <paramref name="run"/> as the level's best when it scored more than the best kept so far (or when none
    /// can be replayed); true when it was. Said in the log by <see cref="Say"/> once the save it is part of is made.
    /// </summary>
    public static bool Keep(BestRun run)
    {
        string name = RecordingName(run.Level);
        var best = Read(run.Level, run.Course, say: false);
        if (best is not null && best.Score >= run.Score)
        {
            Log.Write($"Best run of {name}: {Number(run.Score)} points does not beat {Number(best.Score)}; the best stays.");
            return false;
        }
        SavedRecordings.Set(name, run.Encode());
        return true;
    }

    /// <summary>The log line of a best run kept: saved, waiting for the save file's lock, or in memory only.</summary>
    public static void Say(BestRun run, SaveOutcome outcome)
    {
        string what = $"{Number(run.Score)} points in {run.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s with tractor {Number(run.Tractor)}";
        string name = RecordingName(run.Level);
        Log.Write(outcome switch
        {
            SaveOutcome.Saved => $"Best run of {name} saved: {what}.",
            SaveOutcome.Waiting => $"Best run of {name} waits for the save file, which another program has locked: {what}; it is written as soon as the lock frees.",
            _ => $"Best run of {name} kept in memory only, since the save cannot be written: {what}; it is lost at exit.",
        });
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
