using System.Globalization;

namespace Game;

/// <summary>
/// Records the player's run of a cargo level through route records, one sample per fixed step from the first
/// step of the level to its result: the tractor with what its driver asked (accelerator, steering, gear) and
/// the trolley's pose. When the level is completed, the run is offered as the level's best run.
/// </summary>
public sealed class BestRunRecorder : Component
{
    static BestRunRecorder? instance;
    public static BestRunRecorder? Instance { get => SceneSingleton.Get(ref instance); set => instance = value; }

    public int level;
    /// <summary>The level and where its runs are kept; null for one of the ten by <see cref="level"/>.</summary>
    public PlayedLevel? played;
    public PlayedLevel Played => played ?? PlayedLevel.Of(level);
    /// <summary>The course's layout, which a recording must match to be replayed on it.</summary>
    public uint course;
    /// <summary>The tractor driven, 1 and on.</summary>
    public int tractorNumber = 1;
    public GameObject? tractor, trolley;
    public VehicleController? driver;
    public JRecordRoute? tractorRecord, trolleyRecord;

    /// <summary>Set once the level has its result: nothing more is recorded.</summary>
    public bool stopped;

    public override void FixedUpdate()
    {
        if (stopped || tractor is null || tractorRecord is null) return;
        if (GameHandler.Instance is { } handler && (handler.ResultShown >= 0 || handler.isLevelComplete || handler.isLevelFail))
        {
            stopped = true;
            return;
        }
        var input = driver is not null ? driver.Input : default;
        float accel = Math.Clamp(input.Throttle - MathF.Max(input.Brake, input.Reverse), -1, 1);
        tractorRecord.Add(tractor, accel, input.Steer, driver?.Gear ?? 0);
        if (trolley is not null) trolleyRecord?.Add(trolley, 0, 0, 0);
    }

    /// <summary>The level is complete with <paramref name="score"/> points: the run as recorded is offered as the best.</summary>
    public bool Completed(int score) => Run(score) is { } run && BestRuns.Offer(Played, run);

    /// <summary>The run as recorded, scored <paramref name="score"/>, ending the recording; null when there is none
    /// to keep (nothing recorded, or a run longer than the records hold).</summary>
    public BestRun? Run(int score)
    {
        stopped = true;
        var record = tractorRecord;
        if (record is null || record.GetLen() == 0) return null;
        // The records begin at stamp 0; one that has moved on lost the start of the run.
        if (record.GetLen() != record.GetPos())
        {
            Log.Write($"The run of {Played.LogName} took more than {record.maxSamples.ToString(CultureInfo.InvariantCulture)} steps; it is not kept as a best run.");
            return null;
        }
        int count = record.GetLen();
        var samples = new JCarPoint[count];
        for (int s = 0; s < count; s++) samples[s] = record.GetHistory(s);
        (Vector3, Quaternion)[]? poses = null;
        if (trolley is not null && trolleyRecord is { } tr && tr.GetPos() == count && tr.GetLen() == count)
        {
            poses = new (Vector3, Quaternion)[count];
            for (int s = 0; s < count; s++)
            {
                ref readonly var p = ref tr.GetHistory(s);
                poses[s] = (p.pos, p.rot);
            }
        }
        return new BestRun { Level = level, Course = course, Tractor = tractorNumber, Score = score, Samples = samples, Trolley = poses };
    }
}
