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
    public static BestRun? Load(int level, uint course) => Load(PlayedLevel.Of(level), course);

    /// <summary>The player's own best run of <paramref name="level"/> on the course <paramref name="course"/>, or null.</summary>
    public static BestRun? Load(PlayedLevel level, uint course) => Read(level, level.RunName, course, say: true);

    /// <summary>The run imported to race on <paramref name="level"/> (<see cref="Import"/>), or null; it is never the player's own best.</summary>
    public static BestRun? LoadImported(PlayedLevel level, uint course) => Read(level, level.ImportedName, course, say: true);

    static BestRun? Read(PlayedLevel level, string name, uint course, bool say)
    {
        if (!SavedRecordings.TryGet(level.RunTable, name, out var bytes)) return null;
        var run = BestRun.TryDecode(bytes, level.Number, course, out var problem);
        bool imported = name == level.ImportedName;
        if (run is null && say && reported.Add(level.RunTable + "/" + name + "\n" + problem))
            Log.Write(imported
                ? $"The imported run of {level.LogName} cannot be replayed: {problem}. It is passed over."
                : $"The best run of {level.LogName} cannot be replayed: {problem}. It is passed over; the next completed run takes its place.");
        return run;
    }

    /// <summary>
    /// Keeps <paramref name="run"/> as the level's best when it scored more than the best kept so far (or when
    /// none can be replayed), and says in the log what became of it. True when it was kept.
    /// </summary>
    public static bool Offer(BestRun run) => Offer(PlayedLevel.Of(run.Level), run);

    public static bool Offer(PlayedLevel level, BestRun run)
    {
        bool kept = false;
        var outcome = KeyValueStore.Together(() => kept = Keep(level, run));
        if (kept) Say(level, run, outcome);
        return kept;
    }

    /// <summary>
    /// Sets <paramref name="run"/> as the level's best when it scored more than the best kept so far (or when none
    /// can be replayed); true when it was. Said in the log by <see cref="Say"/> once the save it is part of is made.
    /// </summary>
    public static bool Keep(BestRun run) => Keep(PlayedLevel.Of(run.Level), run);

    /// <summary><see cref="Keep(BestRun)"/> for <paramref name="level"/>: an imported run is never the one it is measured against.</summary>
    public static bool Keep(PlayedLevel level, BestRun run)
    {
        var best = Read(level, level.RunName, run.Course, say: false);
        if (best is not null && best.Score >= run.Score)
        {
            Log.Write($"Best run of {level.LogName}: {Number(run.Score)} points does not beat {Number(best.Score)}; the best stays.");
            return false;
        }
        SavedRecordings.Set(level.RunTable, level.RunName, run.Encode());
        return true;
    }

    /// <summary>
    /// Takes <paramref name="bytes"/> (a run exported from another save) in as the run to race on <paramref name="level"/>
    /// of the course <paramref name="course"/>, in place of any imported before; the player's own best stays as it was.
    /// Null when taken; otherwise the one line that says why not, and nothing is changed.
    /// </summary>
    public static string? Import(PlayedLevel level, uint course, ReadOnlySpan<byte> bytes)
    {
        if (BestRun.TryDecode(bytes, level.Number, course, out var problem) is not { } run) return $"it cannot be raced on {level.LogName}: {problem}";
        var copy = bytes.ToArray();
        var outcome = KeyValueStore.Together(() => SavedRecordings.Set(level.RunTable, level.ImportedName, copy));
        Log.Write($"Imported a run of {level.LogName} to race: {Number(run.Score)} points in {run.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s with tractor {Number(run.Tractor)}"
            + (outcome == SaveOutcome.InMemory ? ", kept in memory only." : "."));
        return null;
    }

    /// <summary>The log line of a best run kept: saved, waiting for the save file's lock, or in memory only.</summary>
    public static void Say(BestRun run, SaveOutcome outcome) => Say(PlayedLevel.Of(run.Level), run, outcome);

    public static void Say(PlayedLevel level, BestRun run, SaveOutcome outcome)
    {
        string what = $"{Number(run.Score)} points in {run.Seconds.ToString("0.0", CultureInfo.InvariantCulture)} s with tractor {Number(run.Tractor)}";
        string name = level.LogName;
        Log.Write(outcome switch
        {
            SaveOutcome.Saved => $"Best run of {name} saved: {what}.",
            SaveOutcome.Waiting => $"Best run of {name} waits for the save file, which another program has locked: {what}; it is written as soon as the lock frees.",
            _ => $"Best run of {name} kept in memory only, since the save cannot be written: {what}; it is lost at exit.",
        });
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
