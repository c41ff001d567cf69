using Engine;

namespace Content;

/// <summary>How many of one kind of thing a level may hold: the field and its most.</summary>
public sealed record CountLimit(string Field, int Max, Func<LevelData, int> Count);

/// <summary>
/// The bounds of a level's counts, sizes and coordinates, beyond what the kit itself needs of each piece: a level
/// made by hand (a level file) can ask for no more than a course can carry and the game can draw.
/// </summary>
public static class LevelLimits
{
    /// <summary>Metres from the world's middle, east-west and north-south, that any position may lie.</summary>
    public const float Reach = 1000f;
    /// <summary>Metres above or below the ground's level that any position may give.</summary>
    public const float Height = 100f;
    public const int MaxPoints = 1_000_000;
    /// <summary>Most metres a pond, a ditch or the barn yard may measure each way.</summary>
    public const float MaxZone = 400f, MaxYard = 100f;
    /// <summary>Most metres of a ramp's width and of each of its slopes and its top; most metres between two logs.</summary>
    public const float MaxRampPart = 30f, MaxBumpSpacing = 20f;
    /// <summary>The highest speed limit a route point may set, m/s.</summary>
    public const float MaxSpeedLimit = 30f;
    public const int MaxWaypoints = 32;

    public static readonly IReadOnlyList<CountLimit> Counts =
    [
        new(nameof(LevelData.Road), 64, d => d.Road?.Length ?? 0),
        new(nameof(LevelData.Route), 512, d => d.Route?.Length ?? 0),
        new(nameof(LevelData.Hills), 48, d => d.Hills?.Length ?? 0),
        new(nameof(LevelData.Rivers), 8, d => d.Rivers?.Length ?? 0),
        new(nameof(LevelData.Mud), 16, d => d.Mud?.Length ?? 0),
        new(nameof(LevelData.Gates), 16, d => d.Gates?.Length ?? 0),
        new(nameof(LevelData.Ramps), 16, d => d.Ramps?.Length ?? 0),
        new(nameof(LevelData.CattleGrids), 16, d => d.CattleGrids?.Length ?? 0),
        new(nameof(LevelData.Bumps), 16, d => d.Bumps?.Length ?? 0),
        new(nameof(LevelData.DeadZones), 24, d => d.DeadZones?.Length ?? 0),
        new(nameof(LevelData.Props), 300, d => d.Props?.Length ?? 0),
        new(nameof(LevelData.Goats), 16, d => d.Goats?.Length ?? 0),
        new(nameof(LevelData.Obstacles), 8, d => d.Obstacles?.Length ?? 0),
        new(nameof(LevelData.ArrowSigns), 32, d => d.ArrowSigns?.Length ?? 0),
    ];

    /// <summary>Hands <paramref name="fail"/> every count, size and position of <paramref name="d"/> beyond its bound.</summary>
    public static void Check(LevelData d, Action<string, string> fail)
    {
        foreach (var c in Counts)
        {
            int n = c.Count(d);
            if (n > c.Max) fail(c.Field, $"holds {n}, more than the {c.Max} a level may hold");
        }
        foreach (var (field, at) in Positions(d))
            if (float.IsFinite(at.X) && float.IsFinite(at.Y) && float.IsFinite(at.Z)
                && (MathF.Abs(at.X) > Reach || MathF.Abs(at.Z) > Reach || MathF.Abs(at.Y) > Height))
                fail(field, $"lies at ({at.X:0}, {at.Y:0}, {at.Z:0}), beyond the {Reach:0} m each way (and {Height:0} m up or down) a level reaches");

        for (int i = 0; i < d.Obstacles.Length; i++)
            if (d.Obstacles[i]?.Waypoints is { Length: > MaxWaypoints } w)
                fail($"{nameof(d.Obstacles)}[{i}].{nameof(ObstaclePath.Waypoints)}", $"holds {w.Length}, more than the {MaxWaypoints} an obstacle may drive through");
        for (int i = 0; i < d.Route.Length; i++)
            if (d.Route[i] is { } r && r.SpeedLimit > MaxSpeedLimit)
                fail($"{nameof(d.Route)}[{i}].{nameof(RoutePoint.SpeedLimit)}", $"must be at most {MaxSpeedLimit} m/s, is {r.SpeedLimit}");
        for (int i = 0; i < d.DeadZones.Length; i++)
            if (d.DeadZones[i] is { } z && (z.Size.X > MaxZone || z.Size.Y > MaxZone))
                fail($"{nameof(d.DeadZones)}[{i}].{nameof(DeadZone.Size)}", $"must be at most {MaxZone} m each way, is {z.Size}");
        if (d.Destination is { } y && (y.Size.X > MaxYard || y.Size.Y > MaxYard))
            fail($"{nameof(d.Destination)}.{nameof(Destination.Size)}", $"must be at most {MaxYard} m each way, is {y.Size}");
        for (int i = 0; i < d.Ramps.Length; i++)
            if (d.Ramps[i] is { } r && MathF.Max(MathF.Max(r.Width, r.Up), MathF.Max(r.Top, r.Down)) > MaxRampPart)
                fail($"{nameof(d.Ramps)}[{i}]", $"must be at most {MaxRampPart} m wide, up, across the top and down, is {r.Width}, {r.Up}, {r.Top} and {r.Down} m");
        for (int i = 0; i < d.Bumps.Length; i++)
            if (d.Bumps[i] is { } b && b.Spacing > MaxBumpSpacing)
                fail($"{nameof(d.Bumps)}[{i}].{nameof(BumpStrip.Spacing)}", $"must be at most {MaxBumpSpacing} m, is {b.Spacing}");
    }

    /// <summary>Every position a level gives, with the field it is in.</summary>
    public static IEnumerable<(string Field, Vector3 At)> Positions(LevelData d)
    {
        yield return (nameof(d.Start), d.Start);
        static IEnumerable<(string, Vector3)> Each<T>(T[]? items, string name, Func<T, Vector3> at) where T : class
        {
            for (int i = 0; i < (items?.Length ?? 0); i++)
                if (items![i] is { } item) yield return ($"{name}[{i}]", at(item));
        }
        foreach (var p in Each(d.Road, nameof(d.Road), n => n.At)) yield return p;
        foreach (var p in Each(d.Route, nameof(d.Route), n => n.At)) yield return p;
        foreach (var p in Each(d.Hills, nameof(d.Hills), n => n.Centre)) yield return p;
        foreach (var p in Each(d.Rivers, nameof(d.Rivers), n => n.At)) yield return p;
        foreach (var p in Each(d.Mud, nameof(d.Mud), n => n.At)) yield return p;
        foreach (var p in Each(d.Gates, nameof(d.Gates), n => n.At)) yield return p;
        foreach (var p in Each(d.Ramps, nameof(d.Ramps), n => n.At)) yield return p;
        foreach (var p in Each(d.CattleGrids, nameof(d.CattleGrids), n => n.At)) yield return p;
        foreach (var p in Each(d.Bumps, nameof(d.Bumps), n => n.At)) yield return p;
        foreach (var p in Each(d.DeadZones, nameof(d.DeadZones), n => n.Centre)) yield return p;
        if (d.Destination is { } yard) yield return (nameof(d.Destination), yard.Centre);
        foreach (var p in Each(d.Props, nameof(d.Props), n => n.At)) yield return p;
        for (int i = 0; i < (d.Props?.Length ?? 0); i++)
            if (d.Props![i]?.To is { } to) yield return ($"{nameof(d.Props)}[{i}].{nameof(Prop.To)}", to);
        foreach (var p in Each(d.Goats, nameof(d.Goats), n => n.At)) yield return p;
        for (int i = 0; i < (d.Obstacles?.Length ?? 0); i++)
            for (int k = 0; k < (d.Obstacles![i]?.Waypoints?.Length ?? 0); k++)
                yield return ($"{nameof(d.Obstacles)}[{i}].{nameof(ObstaclePath.Waypoints)}[{k}]", d.Obstacles[i].Waypoints[k]);
        if (d.ObstacleTrigger is { } trigger) yield return (nameof(d.ObstacleTrigger), trigger);
        foreach (var p in Each(d.ArrowSigns, nameof(d.ArrowSigns), n => n.At)) yield return p;
    }
}
