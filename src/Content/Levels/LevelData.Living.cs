using Engine;

namespace Content;

/// <summary>A goat standing at <paramref name="At"/>, facing <paramref name="Yaw"/> degrees (0 faces north, -Z).</summary>
public sealed record GoatSpot(Vector3 At, float Yaw = 0);

/// <summary>
/// A moving obstacle: what it is and the waypoints it drives through once the tractor has passed the level's
/// <see cref="LevelData.ObstacleTrigger"/>; it waits on the first until then.
/// </summary>
public sealed record ObstaclePath(ObstacleKind Kind, Vector3[] Waypoints, bool Loop = false, float Speed = 2f, float WaypointRadius = 1f);

/// <summary>A sign of running arrows at the roadside; <paramref name="Yaw"/> 0 turns its face south (+Z), toward a driver heading north.</summary>
public sealed record ArrowSign(Vector3 At, float Yaw = 0, bool PointsLeft = false, float Speed = 0.6f);

public sealed partial record LevelData
{
    public GoatSpot[] Goats { get; init; } = [];
    public ObstaclePath[] Obstacles { get; init; } = [];
    /// <summary>Where "trigger1" lies across the road: every obstacle waits until the tractor has passed it. Needed with obstacles.</summary>
    public Vector3? ObstacleTrigger { get; init; }
    public ArrowSign[] ArrowSigns { get; init; } = [];
    /// <summary>The level opens with the help panel, the game frozen until the player closes it.</summary>
    public bool Help { get; init; }

    public const float MaxObstacleSpeed = 15f;

    void ValidateLiving(Action<string, string> fail)
    {
        static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
        for (int i = 0; i < Goats.Length; i++)
            if (Goats[i] is not { } g || !Finite(g.At) || !float.IsFinite(g.Yaw)) fail($"{nameof(Goats)}[{i}]", "is not a finite position and heading");
        for (int i = 0; i < Obstacles.Length; i++)
        {
            string field = $"{nameof(Obstacles)}[{i}]";
            if (Obstacles[i] is not { } o) { fail(field, "is missing"); continue; }
            if (!Enum.IsDefined(o.Kind)) fail($"{field}.{nameof(ObstaclePath.Kind)}", $"must be one of {string.Join(", ", Enum.GetNames<ObstacleKind>())}, is {(int)o.Kind}");
            if (o.Waypoints is not { Length: > 0 }) fail($"{field}.{nameof(ObstaclePath.Waypoints)}", "needs at least one waypoint");
            for (int k = 0; k < (o.Waypoints?.Length ?? 0); k++)
                if (!Finite(o.Waypoints![k])) fail($"{field}.{nameof(ObstaclePath.Waypoints)}[{k}]", "is not a finite position");
            if (!(o.Speed > 0 && o.Speed <= MaxObstacleSpeed)) fail($"{field}.{nameof(ObstaclePath.Speed)}", $"must be above 0 and at most {MaxObstacleSpeed} m/s, is {o.Speed}");
            if (!(o.WaypointRadius > 0 && o.WaypointRadius <= 10)) fail($"{field}.{nameof(ObstaclePath.WaypointRadius)}", $"must be above 0 and at most 10 m, is {o.WaypointRadius}");
        }
        if (Obstacles.Length > 0 && ObstacleTrigger is null) fail(nameof(ObstacleTrigger), "must say where the obstacles are let go, as there are obstacles");
        if (ObstacleTrigger is { } t && !Finite(t)) fail(nameof(ObstacleTrigger), "is not a finite position");
        for (int i = 0; i < ArrowSigns.Length; i++)
        {
            if (ArrowSigns[i] is not { } a || !Finite(a.At) || !float.IsFinite(a.Yaw)) { fail($"{nameof(ArrowSigns)}[{i}]", "is not a finite position and heading"); continue; }
            if (!(a.Speed >= 0 && a.Speed <= 5)) fail($"{nameof(ArrowSigns)}[{i}].{nameof(ArrowSign.Speed)}", $"must be 0 to 5 a second, is {a.Speed}");
        }
    }
}
