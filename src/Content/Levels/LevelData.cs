using Engine;

namespace Content;

/// <summary>A corner of the road; the road rounds it with a bend of <paramref name="BendRadius"/> metres (0 for the two ends).</summary>
public sealed record RoadNode(Vector3 At, float BendRadius = 0);

/// <summary>A route point for the autopilot, with the speed to keep there (m/s, 0 for none).</summary>
public sealed record RoutePoint(Vector3 At, float SpeedLimit = 0);

/// <summary>Round logs across the road, centred on the road point nearest <paramref name="At"/>.</summary>
public sealed record BumpStrip(Vector3 At, int Count = 4, float Spacing = 2.4f, float Radius = 0.18f);

public enum DeadZoneKind { Pond, Ditch }

/// <summary>Where goods are lost if they fall in: a pond (an oval) or a ditch (a long strip), turned by <paramref name="Yaw"/> degrees.</summary>
public sealed record DeadZone(DeadZoneKind Kind, Vector3 Centre, Vector2 Size, float Yaw = 0);

/// <summary>The barn yard at the end of the road: its gate faces the road's last point; the barn stands at the back.</summary>
public sealed record Destination(Vector3 Centre, Vector2 Size, float Yaw = 0);

public enum PropKind { Barn, Fence, HayBales, Tree, Silo, Crates }

/// <summary>Dressing: <paramref name="To"/> is the far corner of a fence; <paramref name="Size"/> scales trees.</summary>
public sealed record Prop(PropKind Kind, Vector3 At, float Yaw = 0, float Size = 1, Vector3? To = null);

/// <summary>A level's data is wrong; the message names the level and the field.</summary>
public sealed class LevelDataException(string message) : Exception(message);

/// <summary>
/// One level as data: its figures, where the tractor starts, the road, the bumps and dead zones along it,
/// the destination and the dressing. <see cref="LevelBuilder"/> makes the scene from it.
/// </summary>
public sealed partial record LevelData
{
    /// <summary>Level number, 1 to 10; the scene is "LEVEL" and the number.</summary>
    public required int Number { get; init; }
    public string SceneName => Game.SceneNames.Level(Number);
    /// <summary>Seconds on the countdown.</summary>
    public required float TimeLimit { get; init; }
    /// <summary>Goods on the trolley at the start, and how many must still be on it at the destination.</summary>
    public required int GoodsCount { get; init; }
    public required int GoodsRequired { get; init; }
    /// <summary>Points for completing the level.</summary>
    public required int Points { get; init; }
    /// <summary>
    /// Every level starts where the reset key puts the tractor back: the world's origin, facing -Z (north).
    /// A course is laid out from there.
    /// </summary>
    public Vector3 Start => new(Game.resetCar.ResetPosition.X, 0, Game.resetCar.ResetPosition.Z);
    public float StartHeading => 0;
    /// <summary>The road's corners from the start to the yard gate.</summary>
    public required RoadNode[] Road { get; init; }
    public float RoadWidth { get; init; } = 7f;
    /// <summary>The autopilot's route; when empty it follows the road into the yard, at walking pace over the bumps.</summary>
    public RoutePoint[] Route { get; init; } = [];
    public BumpStrip[] Bumps { get; init; } = [];
    public DeadZone[] DeadZones { get; init; } = [];
    public required Destination Destination { get; init; }
    public Prop[] Props { get; init; } = [];
    /// <summary>Rain over the level (weather comes with later levels).</summary>
    public bool Rain { get; init; }
    /// <summary>The level controller's camera: 2 is the driver's seat.</summary>
    public int CameraIndex { get; init; }
    /// <summary>Half the side of the grass field, metres; the hills rise beyond it.</summary>
    public float FieldHalfSize { get; init; } = 160f;

    /// <summary>The field's middle: the middle of the ground the road and the yard cover.</summary>
    public Vector3 FieldCentre
    {
        get
        {
            var (min, max) = CourseBounds();
            return new Vector3((min.X + max.X) / 2, 0, (min.Y + max.Y) / 2);
        }
    }

    (Vector2 Min, Vector2 Max) CourseBounds()
    {
        var min = new Vector2(Start.X, Start.Z);
        var max = min;
        void Take(Vector3 p) { min = Vector2.Min(min, new Vector2(p.X, p.Z)); max = Vector2.Max(max, new Vector2(p.X, p.Z)); }
        foreach (var n in Road ?? []) if (n is not null) Take(n.At);
        if (Destination is not null)
        {
            float r = Destination.Size.Length() / 2;
            Take(Destination.Centre - new Vector3(r, 0, r));
            Take(Destination.Centre + new Vector3(r, 0, r));
        }
        return (min, max);
    }

    /// <summary>The time bonus pays ten points per second left in a signed 16-bit number.</summary>
    public const float MaxTimeLimit = 3000f;

    /// <summary>Throws <see cref="LevelDataException"/> naming the level and the first field that cannot work.</summary>
    public void Validate()
    {
        string who = $"level {Number} (\"{SceneName}\")";
        void Fail(string field, string what) => throw new LevelDataException($"{who}: {field} {what}.");
        static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

        if (Number < 1 || Number > Game.SceneNames.LevelCount) Fail(nameof(Number), $"must be 1 to {Game.SceneNames.LevelCount}, is {Number}");
        if (!(TimeLimit > 0) || TimeLimit > MaxTimeLimit) Fail(nameof(TimeLimit), $"must be above 0 and at most {MaxTimeLimit} s, is {TimeLimit}");
        if (GoodsCount < 1 || GoodsCount > TrolleySettings.DefaultGoods().Count)
            Fail(nameof(GoodsCount), $"must be 1 to {TrolleySettings.DefaultGoods().Count} (a full trolley), is {GoodsCount}");
        if (GoodsRequired < 0 || GoodsRequired > GoodsCount) Fail(nameof(GoodsRequired), $"must be 0 to {nameof(GoodsCount)} ({GoodsCount}), is {GoodsRequired}");
        if (Points < 0) Fail(nameof(Points), $"must be 0 or more, is {Points}");
        if (!(RoadWidth >= 3 && RoadWidth <= 20)) Fail(nameof(RoadWidth), $"must be 3 to 20 m, is {RoadWidth}");
        if (!(FieldHalfSize >= 20)) Fail(nameof(FieldHalfSize), $"must be at least 20 m, is {FieldHalfSize}");
        if (Road is null || Road.Length < 2) Fail(nameof(Road), "needs at least two points, the start and the yard gate");
        for (int i = 0; i < Road!.Length; i++)
        {
            var n = Road[i];
            if (n is null || !Finite(n.At)) Fail($"{nameof(Road)}[{i}]", "is not a finite position");
            if (!(n!.BendRadius >= 0)) Fail($"{nameof(Road)}[{i}].{nameof(RoadNode.BendRadius)}", $"must be 0 or more, is {n.BendRadius}");
            if (i > 0 && Vector3.Distance(Road[i - 1].At, n.At) < 1f) Fail($"{nameof(Road)}[{i}]", "is less than a metre from the point before it");
        }
        var (low, high) = CourseBounds();
        if (MathF.Max(high.X - low.X, high.Y - low.Y) / 2 > FieldHalfSize)
            Fail(nameof(Road), $"and the yard spread {high.X - low.X:0} by {high.Y - low.Y:0} m, more than the field's {2 * FieldHalfSize:0} m");
        for (int i = 1; i < Road.Length - 1; i++)
        {
            float cut = LevelBuilder.BendCut(Road[i - 1].At, Road[i].At, Road[i + 1].At, Road[i].BendRadius);
            if (cut > Vector3.Distance(Road[i - 1].At, Road[i].At) / 2 + 1e-3f || cut > Vector3.Distance(Road[i].At, Road[i + 1].At) / 2 + 1e-3f)
                Fail($"{nameof(Road)}[{i}].{nameof(RoadNode.BendRadius)}", $"{Road[i].BendRadius} m is too wide for the straights either side");
        }
        for (int i = 0; i < Route.Length; i++)
        {
            if (Route[i] is null || !Finite(Route[i].At)) Fail($"{nameof(Route)}[{i}]", "is not a finite position");
            if (!(Route[i].SpeedLimit >= 0)) Fail($"{nameof(Route)}[{i}].{nameof(RoutePoint.SpeedLimit)}", $"must be 0 or more, is {Route[i].SpeedLimit}");
        }
        if (Route.Length == 1) Fail(nameof(Route), "needs at least two points, or none to follow the road");
        for (int i = 0; i < Bumps.Length; i++)
        {
            var b = Bumps[i];
            if (b is null || !Finite(b.At)) Fail($"{nameof(Bumps)}[{i}]", "is not a finite position");
            if (b!.Count < 1 || b.Count > 20) Fail($"{nameof(Bumps)}[{i}].{nameof(BumpStrip.Count)}", $"must be 1 to 20, is {b.Count}");
            if (!(b.Spacing > 2 * b.Radius)) Fail($"{nameof(Bumps)}[{i}].{nameof(BumpStrip.Spacing)}", $"must be more than a log's width ({2 * b.Radius} m), is {b.Spacing}");
            if (!(b.Radius > 0 && b.Radius <= 0.5f)) Fail($"{nameof(Bumps)}[{i}].{nameof(BumpStrip.Radius)}", $"must be above 0 and at most 0.5 m, is {b.Radius}");
        }
        for (int i = 0; i < DeadZones.Length; i++)
        {
            var z = DeadZones[i];
            if (z is null || !Finite(z.Centre)) Fail($"{nameof(DeadZones)}[{i}]", "is not a finite position");
            if (!(z!.Size.X >= 1 && z.Size.Y >= 1)) Fail($"{nameof(DeadZones)}[{i}].{nameof(DeadZone.Size)}", $"must be at least 1 m each way, is {z.Size}");
        }
        if (Destination is null || !Finite(Destination.Centre)) Fail(nameof(Destination), "is not a finite position");
        if (!(Destination!.Size.X >= RoadWidth + 4 && Destination.Size.Y >= 12))
            Fail($"{nameof(Destination)}.{nameof(Destination.Size)}", $"must be at least {RoadWidth + 4} m wide and 12 m deep, is {Destination.Size}");
        for (int i = 0; i < Props.Length; i++)
            if (Props[i] is null || !Finite(Props[i].At)) Fail($"{nameof(Props)}[{i}]", "is not a finite position");
        if (CameraIndex < 0) Fail(nameof(CameraIndex), $"must be 0 or more, is {CameraIndex}");
        ValidateLiving(Fail);
    }
}
