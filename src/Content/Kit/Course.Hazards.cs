using Engine;

namespace Content;

/// <summary>What a warning board shows: the hazard ahead it announces.</summary>
public enum HazardKind { Logs, Stones, CattleGrid, Bridge, Humpback, OpenEdge, Mud, Gate, Hump, Sheep, Oncoming, FarmTraffic }

/// <summary>
/// A stretch of road a careful driver slows for: what it is, where it lies along the line and the speed posted for
/// it, m/s. At <see cref="Course.CrawlSpeed"/> or below its board says SLOW: the lever's slow range is the tool.
/// </summary>
public readonly record struct Hazard(HazardKind Kind, float From, float To, float Speed)
{
    public bool Slow => Speed <= Course.CrawlSpeed + 0.01f;
}

/// <summary>A warning board at the roadside: the hazard it announces, its distance along the line and where it stands.</summary>
public readonly record struct WarningBoard(HazardKind Kind, float Along, Vector3 At, bool Slow);

public sealed partial class Course
{
    /// <summary>
    /// The speed a SLOW board asks for, m/s: what the first tractor makes in the lever's slow range with the pedal
    /// held down. Every hazard posted at it is crossed with the goods aboard at the slow range's top speed.
    /// </summary>
    public const float CrawlSpeed = 4.5f;
    /// <summary>Posted speeds of the milder hazards, m/s: over a cattle grid or a flat bridge, through mud, through a narrow gate.</summary>
    public const float GridSpeed = 6f, BridgeSpeed = 6f, MudSpeed = 5f, GateSpeed = 4f;
    /// <summary>Logs this thick or more are posted SLOW; thinner ones at <see cref="GridSpeed"/>.</summary>
    public const float RoughLogRadius = 0.14f;
    /// <summary>Sideways pull a careful driver allows a loaded trolley in a bend, m/s²: a bend of radius r is taken at √(r·this).</summary>
    public const float BendGrip = 2.2f;
    /// <summary>
    /// Metres past a hazard's far edge that its stretch runs on: the tractor's middle to the trolley's tail and a
    /// little more, so the driver opens up only once the whole load is over it.
    /// </summary>
    public const float TrolleyReach = 12f;
    /// <summary>Steepest grade that rough ground (logs, stones, ruts, a railed grid) may lie on: on a slope it throws the load at any speed.</summary>
    public const float RoughGrade = 0.04f;
    /// <summary>Metres before a hazard that its board stands, and the least it may stand when the hazard comes soon after another.</summary>
    public const float BoardLead = 34f, MinBoardLead = 12f;

    readonly List<Hazard> hazards = new();
    readonly List<WarningBoard> boards = new();

    /// <summary>The hazards along the road, each with its posted speed, in the order they were built.</summary>
    public IReadOnlyList<Hazard> Hazards => hazards;
    /// <summary>The warning boards, two to a hazard (one each side of the road).</summary>
    public IReadOnlyList<WarningBoard> Boards => boards;

    /// <summary>
    /// A hazard from <paramref name="from"/> to <paramref name="to"/> along the line, posted at <paramref name="speed"/>:
    /// the route keeps to it there, and boards stand either side of the road <see cref="BoardLead"/> before it (less
    /// when the hazard before it ends nearer), facing the traffic.
    /// </summary>
    public void Warn(HazardKind kind, float from, float to, float speed)
    {
        var hazard = new Hazard(kind, from, to, speed);
        hazards.Add(hazard);
        Slow(from, to, speed);
        // Built with the course, the boards wait until every hazard is known; added later, they go up at once.
        if (!built) return;
        PlaceBoards(hazard);
        Route = PlanRoute();
    }

    bool built;

    void PlaceBoards()
    {
        built = true;
        var order = new List<Hazard>(hazards);
        order.Sort((a, b) => a.From.CompareTo(b.From));
        foreach (var h in order) PlaceBoards(h);
    }

    void PlaceBoards(Hazard hazard)
    {
        float at = hazard.From - BoardLead;
        if (!Data.Closed)
        {
            at = MathF.Max(at, StartAlong + 4f);
            foreach (var h in hazards)
            {
                // Not back among the hazard before it: just past it, if that leaves the driver time to read.
                if (h.To < hazard.From && h.To + 3f > at && h.To + 3f <= hazard.From - MinBoardLead) at = h.To + 3f;
            }
            // Nor on top of another board: a little after it.
            foreach (var b in boards)
                if (MathF.Abs(b.Along - at) < 5f && b.Along + 5f <= hazard.From - MinBoardLead) at = b.Along + 5f;
        }
        at = Line.Wrap(at);
        var t = Line.TangentAt(at);
        var middle = Flat(Line.PointAt(at));
        var right = Vector3.Cross(t, Vector3.UnitY);
        var mesh = FarmLook.BoardMesh(hazard.Kind, hazard.Slow);
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            var p = Ground.OnGround(middle + right * side * (Data.RoadWidth / 2 + 1.6f));
            var board = Draw($"{hazard.Kind} Board", mesh, FarmLook.Boards, p);
            board.Transform.EulerAngles = new Vector3(0, YawOf(t), 0);
            boards.Add(new WarningBoard(hazard.Kind, at, p, hazard.Slow));
        }
    }

    /// <summary>Throws when the road from <paramref name="from"/> to <paramref name="to"/> along the line is steeper than <see cref="RoughGrade"/>.</summary>
    void RequireLevel(string field, float from, float to)
    {
        for (float s = from; s < to; s += 1f)
        {
            float grade = MathF.Abs(Line.PointAt(MathF.Min(s + 1f, to)).Y - Line.PointAt(s).Y) / MathF.Max(1e-3f, MathF.Min(1f, to - s));
            if (grade > RoughGrade)
                throw new CourseDataException($"{Data.Title}: {field} lies on a grade of {grade:P1}; rough ground must lie on the level (at most {RoughGrade:P0}), where a careful driver can cross it");
        }
    }

    /// <summary>A bend tighter than this, metres, is a single lane: the route keeps to its middle (<see cref="CourseData.KeepLeft"/>).</summary>
    public const float TightBend = 15f;
    readonly List<(float From, float To)> tightBends = new();

    /// <summary>Every bend of a course driven at its road's pace is a stretch at the speed its radius allows.</summary>
    void PlanBends()
    {
        if (Data.RoadSpeed <= 0) return;
        int corners = Data.Road.Length;
        for (int i = 0; i < corners; i++)
        {
            if (!Data.Closed && (i == 0 || i == corners - 1)) continue;
            float r = Data.Road[i].BendRadius;
            if (r <= 0) continue;
            float speed = MathF.Sqrt(BendGrip * r);
            if (speed >= Data.RoadSpeed) continue;
            Vector3 before = Flat(Data.Road[(i - 1 + corners) % corners].At), corner = Flat(Data.Road[i].At), after = Flat(Data.Road[(i + 1) % corners].At);
            float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(corner - before), Vector3.Normalize(after - corner)), -1, 1));
            float apex = AlongOf(corner), half = r * turn / 2;
            Slow(apex - half, apex + half, speed);
            if (r < TightBend) tightBends.Add((apex - half, apex + half));
        }
    }
}
