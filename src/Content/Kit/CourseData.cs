using Engine;

namespace Content;

/// <summary>A course's data is wrong; the message names the course and the field.</summary>
public class CourseDataException(string message) : Exception(message);

/// <summary>What is wrong with one field of a course's or a level's data: "TimeLimit" and "must be above 0...".</summary>
public readonly record struct DataProblem(string Field, string What)
{
    public override string ToString() => $"{Field} {What}";
}

/// <summary>
/// One course as data, for the course kit (<see cref="Course.Build"/>): the road from its corners, open or closed,
/// the ground it runs over (hills, rivers with their bridges, ponds and ditches), what lies on the road (logs,
/// mud, gates, ramps, cattle grids), the barn yard at its end and the dressing round it. Levels add their
/// figures (<see cref="LevelData"/>); the driving range and the kit's own show course are courses alone.
/// </summary>
public record CourseData
{
    /// <summary>What the messages call the course.</summary>
    public virtual string Title => "course";
    /// <summary>The road's corners from the start to the yard gate, or round the loop when <see cref="Closed"/>.</summary>
    public required RoadNode[] Road { get; init; }
    /// <summary>The road is a loop: it runs on from its last corner back to its first, every corner a bend.</summary>
    public bool Closed { get; init; }
    public float RoadWidth { get; init; } = 7f;
    /// <summary>Where the tractor stands at the start, on the ground, facing <see cref="StartHeading"/> (0 is -Z, north).</summary>
    public Vector3 Start { get; init; }
    public float StartHeading { get; init; }
    /// <summary>The autopilot's route; when empty it follows the road (into the yard, or once round), minding what lies on it.</summary>
    public RoutePoint[] Route { get; init; } = [];
    public Hill[] Hills { get; init; } = [];
    public River[] Rivers { get; init; } = [];
    public MudPatch[] Mud { get; init; } = [];
    public Gate[] Gates { get; init; } = [];
    public Ramp[] Ramps { get; init; } = [];
    public CattleGrid[] CattleGrids { get; init; } = [];
    public BumpStrip[] Bumps { get; init; } = [];
    public DeadZone[] DeadZones { get; init; } = [];
    /// <summary>The barn yard the road leads into; a loop has none.</summary>
    public Destination? Destination { get; init; }
    public Prop[] Props { get; init; } = [];
    /// <summary>Rain over the course: the scene that plays it brings the rain, which darkens the sky and wets the ground so it grips less.</summary>
    public bool Rain { get; init; }
    /// <summary>The light the course is played in; rain darkens a brighter sky to its own grey.</summary>
    public Sky Sky { get; init; } = Sky.Sunny;
    /// <summary>The time of year: the colours of the grass, the trees and the verges, snow in winter.</summary>
    public Season Season { get; init; } = Season.Summer;
    /// <summary>Half the side of the fenced field, metres; the hills rise beyond its fence.</summary>
    public float FieldHalfSize { get; init; } = 160f;
    /// <summary>Height of the gentle swells of the field away from the road, metres.</summary>
    public float Swell { get; init; } = 0.8f;
    /// <summary>
    /// The speed the open road invites a careful driver to, m/s; 0 leaves the autopilot to its own pace. With it,
    /// each bend is posted at the speed its radius allows (<see cref="Course.BendGrip"/>).
    /// </summary>
    public float RoadSpeed { get; init; }
    /// <summary>How far left of the road's middle the autopilot keeps, metres, for traffic coming the other way (0: the middle).</summary>
    public float KeepLeft { get; init; }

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

    /// <summary>Throws <see cref="CourseDataException"/> naming the course and the first field that cannot work.</summary>
    public void Validate()
    {
        var problems = Problems();
        if (problems.Count > 0) throw Refusal($"{Title}: {problems[0]}.");
    }

    /// <summary>Every field that cannot work, in the order they are checked (the first is the one <see cref="Validate"/> names); empty when the data can be built.</summary>
    public IReadOnlyList<DataProblem> Problems()
    {
        var problems = new List<DataProblem>();
        Check((field, what) => problems.Add(new DataProblem(field, what)));
        return problems;
    }

    /// <summary>Hands every problem to <paramref name="fail"/>: the field and what is wrong with it.</summary>
    protected virtual void Check(Action<string, string> fail) => ValidateCourse(fail);

    protected virtual CourseDataException Refusal(string message) => new(message);

    /// <summary>Checks the course's own fields; <paramref name="fail"/> gets the field and what is wrong with it.</summary>
    protected void ValidateCourse(Action<string, string> fail)
    {
        static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
        void Check(bool ok, string field, string what) { if (!ok) fail(field, what); }
        void Positions<T>(T[]? items, string name, Func<T, Vector3> at) where T : class
        {
            Check(items is not null, name, "is missing");
            for (int i = 0; i < (items?.Length ?? 0); i++)
                Check(items![i] is not null && Finite(at(items[i])), $"{name}[{i}]", "is not a finite position");
        }

        Check(RoadWidth >= 3 && RoadWidth <= 20, nameof(RoadWidth), $"must be 3 to 20 m, is {RoadWidth}");
        Check(FieldHalfSize >= 20 && FieldHalfSize <= 400, nameof(FieldHalfSize), $"must be 20 to 400 m, is {FieldHalfSize}");
        Check(Swell >= 0 && Swell <= 4, nameof(Swell), $"must be 0 to 4 m, is {Swell}");
        Check(RoadSpeed >= 0 && RoadSpeed <= 20, nameof(RoadSpeed), $"must be 0 to 20 m/s, is {RoadSpeed}");
        Check(KeepLeft >= 0 && KeepLeft <= RoadWidth / 2 - 1.5f, nameof(KeepLeft), $"must be 0 to {RoadWidth / 2 - 1.5f} m (a tractor's half-width inside the road's edge), is {KeepLeft}");
        Check(Enum.IsDefined(Sky), nameof(Sky), $"must be one of {string.Join(", ", Enum.GetNames<Sky>())}, is {(int)Sky}");
        Check(Enum.IsDefined(Season), nameof(Season), $"must be one of {string.Join(", ", Enum.GetNames<Season>())}, is {(int)Season}");
        Check(Finite(Start), nameof(Start), "is not a finite position");
        Check(float.IsFinite(StartHeading), nameof(StartHeading), "is not a finite angle");
        int needed = Closed ? 3 : 2;
        Check(Road is not null && Road.Length >= needed, nameof(Road), Closed ? "needs at least three corners for a loop" : "needs at least two points, the start and the yard gate");
        if (Road is null) return;
        // A missing corner leaves no road to measure: said, and the rest is not checked against it.
        if (Array.Exists(Road, n => n is null))
        {
            for (int i = 0; i < Road.Length; i++) Check(Road[i] is not null, $"{nameof(Road)}[{i}]", "is missing");
            return;
        }
        for (int i = 0; i < Road.Length; i++)
        {
            var n = Road[i];
            Check(Finite(n.At), $"{nameof(Road)}[{i}]", "is not a finite position");
            Check(n.BendRadius >= 0 && float.IsFinite(n.BendRadius), $"{nameof(Road)}[{i}].{nameof(RoadNode.BendRadius)}", $"must be 0 or more, is {n.BendRadius}");
            if (i > 0 || Closed)
                Check(Vector3.Distance(Flat(Road[(i - 1 + Road.Length) % Road.Length].At), Flat(n.At)) >= 1f, $"{nameof(Road)}[{i}]", "is less than a metre from the point before it");
        }
        var (low, high) = CourseBounds();
        Check(MathF.Max(high.X - low.X, high.Y - low.Y) / 2 <= FieldHalfSize, nameof(Road),
            $"and the yard spread {high.X - low.X:0} by {high.Y - low.Y:0} m, more than the field's {2 * FieldHalfSize:0} m");
        int corners = Road.Length;
        for (int i = 0; i < corners; i++)
        {
            if (!Closed && (i == 0 || i == corners - 1)) continue;
            float cut = Centreline.BendCut(Road[(i - 1 + corners) % corners].At, Road[i].At, Road[(i + 1) % corners].At, Road[i].BendRadius);
            float before = Vector3.Distance(Flat(Road[(i - 1 + corners) % corners].At), Flat(Road[i].At));
            float after = Vector3.Distance(Flat(Road[i].At), Flat(Road[(i + 1) % corners].At));
            Check(cut <= before / 2 + 1e-3f && cut <= after / 2 + 1e-3f, $"{nameof(Road)}[{i}].{nameof(RoadNode.BendRadius)}",
                $"{Road[i].BendRadius} m is too wide for the straights either side");
        }

        Positions(Route, nameof(Route), r => r.At);
        for (int i = 0; i < Route.Length; i++)
            Check(Route[i].SpeedLimit >= 0, $"{nameof(Route)}[{i}].{nameof(RoutePoint.SpeedLimit)}", $"must be 0 or more, is {Route[i].SpeedLimit}");
        Check(Route.Length != 1, nameof(Route), "needs at least two points, or none to follow the road");

        Positions(Hills, nameof(Hills), h => h.Centre);
        for (int i = 0; i < Hills.Length; i++)
        {
            Check(Hills[i].Radius >= 5 && Hills[i].Radius <= 300, $"{nameof(Hills)}[{i}].{nameof(Hill.Radius)}", $"must be 5 to 300 m, is {Hills[i].Radius}");
            Check(MathF.Abs(Hills[i].Height) <= 40, $"{nameof(Hills)}[{i}].{nameof(Hill.Height)}", $"must be -40 to 40 m, is {Hills[i].Height}");
        }
        Positions(Rivers, nameof(Rivers), r => r.At);
        for (int i = 0; i < Rivers.Length; i++)
        {
            var r = Rivers[i];
            string f = $"{nameof(Rivers)}[{i}]";
            Check(r.Width >= 4 && r.Width <= 40, $"{f}.{nameof(River.Width)}", $"must be 4 to 40 m, is {r.Width}");
            Check(r.Depth >= 1 && r.Depth <= 15, $"{f}.{nameof(River.Depth)}", $"must be 1 to 15 m, is {r.Depth}");
            Check(r.Length >= r.Width && r.Length <= 2 * FieldHalfSize, $"{f}.{nameof(River.Length)}", $"must be {r.Width} (its width) to {2 * FieldHalfSize} m (the field), is {r.Length}");
            Check(r.DeckWidth >= 3 && r.DeckWidth <= RoadWidth + 2, $"{f}.{nameof(River.DeckWidth)}", $"must be 3 to {RoadWidth + 2} m, is {r.DeckWidth}");
            Check(r.Arch >= 0 && r.Arch <= r.Width / 4, $"{f}.{nameof(River.Arch)}", $"must be 0 to {r.Width / 4} m (a quarter of its width), is {r.Arch}");
        }
        Positions(Mud, nameof(Mud), m => m.At);
        for (int i = 0; i < Mud.Length; i++)
        {
            Check(Mud[i].Length >= 2 && Mud[i].Length <= 200, $"{nameof(Mud)}[{i}].{nameof(MudPatch.Length)}", $"must be 2 to 200 m, is {Mud[i].Length}");
            Check(Mud[i].Ruts >= 0 && Mud[i].Ruts <= Mud[i].Length / 2, $"{nameof(Mud)}[{i}].{nameof(MudPatch.Ruts)}", $"must be 0 to one every 2 m ({(int)(Mud[i].Length / 2)}), is {Mud[i].Ruts}");
        }
        Positions(Gates, nameof(Gates), g => g.At);
        for (int i = 0; i < Gates.Length; i++)
        {
            Check(Gates[i].Width >= 2.8f && Gates[i].Width <= RoadWidth + 4, $"{nameof(Gates)}[{i}].{nameof(Gate.Width)}", $"must be 2.8 to {RoadWidth + 4} m, is {Gates[i].Width}");
            Check(Gates[i].FenceLength >= 0 && Gates[i].FenceLength <= 60, $"{nameof(Gates)}[{i}].{nameof(Gate.FenceLength)}", $"must be 0 to 60 m, is {Gates[i].FenceLength}");
        }
        Positions(Ramps, nameof(Ramps), r => r.At);
        for (int i = 0; i < Ramps.Length; i++)
        {
            var r = Ramps[i];
            Check(r.Width >= 1 && r.Height > 0 && r.Height <= 3 && r.Up > 0 && r.Top >= 0 && r.Down > 0, $"{nameof(Ramps)}[{i}]",
                $"needs a width of at least 1 m, a height of up to 3 m and slopes longer than 0, has {r.Width} by {r.Height} m over {r.Up}, {r.Top} and {r.Down} m");
        }
        Positions(CattleGrids, nameof(CattleGrids), c => c.At);
        for (int i = 0; i < CattleGrids.Length; i++)
        {
            Check(CattleGrids[i].Length >= 1 && CattleGrids[i].Length <= 6, $"{nameof(CattleGrids)}[{i}].{nameof(CattleGrid.Length)}", $"must be 1 to 6 m, is {CattleGrids[i].Length}");
            Check(CattleGrids[i].Kerb >= 0 && CattleGrids[i].Kerb <= 0.4f, $"{nameof(CattleGrids)}[{i}].{nameof(CattleGrid.Kerb)}", $"must be 0 to 0.4 m, is {CattleGrids[i].Kerb}");
        }
        Positions(Bumps, nameof(Bumps), b => b.At);
        for (int i = 0; i < Bumps.Length; i++)
        {
            var b = Bumps[i];
            Check(b.Count >= 1 && b.Count <= 20, $"{nameof(Bumps)}[{i}].{nameof(BumpStrip.Count)}", $"must be 1 to 20, is {b.Count}");
            Check(b.Spacing > 2 * b.Radius, $"{nameof(Bumps)}[{i}].{nameof(BumpStrip.Spacing)}", $"must be more than a log's width ({2 * b.Radius} m), is {b.Spacing}");
            Check(b.Radius > 0 && b.Radius <= 0.5f, $"{nameof(Bumps)}[{i}].{nameof(BumpStrip.Radius)}", $"must be above 0 and at most 0.5 m, is {b.Radius}");
            Check(MathF.Abs(b.Skew) <= 45, $"{nameof(Bumps)}[{i}].{nameof(BumpStrip.Skew)}", $"must be -45 to 45 degrees, is {b.Skew}");
            Check(Enum.IsDefined(b.Look), $"{nameof(Bumps)}[{i}].{nameof(BumpStrip.Look)}", $"must be one of {string.Join(", ", Enum.GetNames<BumpLook>())}, is {(int)b.Look}");
        }
        Positions(DeadZones, nameof(DeadZones), z => z.Centre);
        for (int i = 0; i < DeadZones.Length; i++)
            Check(DeadZones[i].Size.X >= 1 && DeadZones[i].Size.Y >= 1, $"{nameof(DeadZones)}[{i}].{nameof(DeadZone.Size)}", $"must be at least 1 m each way, is {DeadZones[i].Size}");
        if (Destination is not null)
        {
            Check(!Closed, nameof(Destination), "cannot end a loop: a closed road has no last point to lead into the yard");
            Check(Finite(Destination.Centre), nameof(Destination), "is not a finite position");
            Check(Destination.Size.X >= RoadWidth + 4 && Destination.Size.Y >= 12, $"{nameof(Destination)}.{nameof(Destination.Size)}",
                $"must be at least {RoadWidth + 4} m wide and 12 m deep, is {Destination.Size}");
        }
        Positions(Props, nameof(Props), p => p.At);
        for (int i = 0; i < Props.Length; i++)
        {
            var p = Props[i];
            Check(Enum.IsDefined(p.Kind), $"{nameof(Props)}[{i}].{nameof(Prop.Kind)}", $"is not a kind of dressing, is {(int)p.Kind}");
            Check(p.Size >= 0.2f && p.Size <= 5, $"{nameof(Props)}[{i}].{nameof(Prop.Size)}", $"must be 0.2 to 5, is {p.Size}");
            Check(float.IsFinite(p.Yaw), $"{nameof(Props)}[{i}].{nameof(Prop.Yaw)}", "is not a finite angle");
            Check(p.To is not { } to || Finite(to), $"{nameof(Props)}[{i}].{nameof(Prop.To)}", "is not a finite position");
            if (Prop.IsCrop(p.Kind) && p.To is { } corner)
                Check(MathF.Abs(corner.X - p.At.X) >= 4 && MathF.Abs(corner.Z - p.At.Z) >= 4 && MathF.Abs(corner.X - p.At.X) <= 200 && MathF.Abs(corner.Z - p.At.Z) <= 200,
                    $"{nameof(Props)}[{i}].{nameof(Prop.To)}", $"must lie 4 to 200 m from At each way for a field of {p.Kind}");
            else if (Prop.IsCrop(p.Kind)) fail($"{nameof(Props)}[{i}].{nameof(Prop.To)}", $"is missing: a field of {p.Kind} fills the rectangle from At to To");
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
