using Engine;
using Game;

namespace Content;

public static partial class LevelBuilder
{
    /// <summary>Steps the records keep beyond the level's clock: the run to the result screen is never longer.</summary>
    const int RecordMargin = 500;

    /// <summary>
    /// The run's recorder on the player's tractor and trolley, and, when the level has a best run to replay and
    /// the player has not switched it off, its ghost in the look of the tractor that made it.
    /// </summary>
    static void MakeBestRun(LevelData data, PlayedLevel played, VehicleRig[] rigs, int chosen, IReadOnlyList<VehicleSettings> tractors)
    {
        var player = rigs[chosen - 1];
        uint course = played.Layout;
        var recorder = new GameObject("Best Run").AddComponent<BestRunRecorder>();
        recorder.level = data.Number;
        recorder.played = played;
        recorder.course = course;
        recorder.tractorNumber = chosen;
        recorder.tractor = player.GameObject;
        recorder.trolley = player.Towed;
        recorder.driver = player.Controller;
        int capacity = (int)MathF.Ceiling(data.TimeLimit / Time.FixedDeltaTime) + RecordMargin;
        recorder.tractorRecord = Record(recorder, "Tractor Record", capacity);
        if (player.Towed is not null) recorder.trolleyRecord = Record(recorder, "Trolley Record", capacity);

        if (!BestRuns.GhostOn) return;
        // A run imported from another player is raced while it beats the player's own best; it is never their own.
        var own = BestRuns.Load(played, course);
        var imported = BestRuns.LoadImported(played, course);
        var best = imported is not null && (own is null || imported.Score > own.Score) ? imported : own;
        // A run from another build may name a tractor this one has not.
        if (best is null || best.Tractor > rigs.Length) return;
        var made = rigs[best.Tractor - 1];
        var wheels = new List<(Transform Copy, WheelCollider Wheel)>();
        var ghost = GhostLook.Copy(made.GameObject, "Best Run Ghost", wheels);
        var replay = ghost.AddComponent<BestRunGhost>();
        replay.run = best;
        replay.maxSteer = tractors[best.Tractor - 1].MaxSteerAngle;
        if (made.Towed is not null && best.Trolley is not null)
        {
            replay.trolley = GhostLook.Copy(made.Towed, "Best Run Ghost Trolley", wheels);
            foreach (var (copy, wheel) in wheels)
                replay.wheels.Add(new BestRunGhost.Wheel(copy, wheel.Radius, IsSteered(made, wheel), copy.Root == replay.trolley.Transform));
        }
        else
            foreach (var (copy, wheel) in wheels) replay.wheels.Add(new BestRunGhost.Wheel(copy, wheel.Radius, IsSteered(made, wheel), false));
        Log.Write($"The {(best == imported ? "imported run" : "best run")} of {played.LogName} ({best.Score} points, {best.Seconds:0.0} s, tractor {best.Tractor}) drives as a ghost.");
    }

    static JRecordRoute Record(BestRunRecorder recorder, string name, int capacity)
    {
        var record = new GameObject(name, recorder.Transform).AddComponent<JRecordRoute>();
        record.maxSamples = capacity;
        return record;
    }

    /// <summary>A wheel of a steered axle: the chassis puts each axle's wheels at its offset along the vehicle.</summary>
    static bool IsSteered(VehicleRig rig, WheelCollider wheel)
    {
        if (wheel.Transform.Parent != rig.Transform) return false;
        foreach (var axle in rig.Controller.Settings.Axles)
            if (axle.Steer && MathF.Abs(-axle.Offset - wheel.Transform.LocalPosition.Z) < 0.05f) return true;
        return false;
    }

    /// <summary>
    /// The course's layout summed up in a number (FNV-1a over the road, the start and the ground's hills): a
    /// best run recorded on a level whose road has since moved is known and not replayed through the fields.
    /// </summary>
    public static uint CourseKey(CourseData data)
    {
        uint h = 2166136261;
        void Add(float v) { h = (h ^ BitConverter.SingleToUInt32Bits(v)) * 16777619; }
        void AddV(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
        foreach (var n in data.Road) { AddV(n.At); Add(n.BendRadius); }
        Add(data.Closed ? 1 : 0);
        Add(data.RoadWidth);
        AddV(data.Start);
        Add(data.StartHeading);
        foreach (var hill in data.Hills) { AddV(hill.Centre); Add(hill.Radius); Add(hill.Height); }
        foreach (var river in data.Rivers) { AddV(river.At); Add(river.Width); Add(river.Depth); }
        if (data.Destination is { } d) { AddV(d.Centre); Add(d.Size.X); Add(d.Size.Y); Add(d.Yaw); }
        return h;
    }
}
