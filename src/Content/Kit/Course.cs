using Engine;

namespace Content;

/// <summary>
/// A course built in the loaded scene from its <see cref="CourseData"/> by the one course kit: the ground with
/// its height and surfaces, the road lying on it, the pieces on and across the road (logs, rivers and their
/// bridges, mud, gates, ramps, cattle grids, ponds and ditches), the barn yard at the end, the dressing, and
/// the autopilot's route. What levels, the range and the show course add (vehicles, cameras, play) they add
/// on top. Build it while a scene is being built: its objects belong to that scene.
/// </summary>
public sealed partial class Course
{
    /// <summary>Name of the volume inside the yard gate that a level turns into its destination.</summary>
    public const string FinishName = "Destination";

    /// <summary>A stretch of road the autopilot takes at no more than <see cref="Speed"/>.</summary>
    public readonly record struct SlowStretch(float From, float To, float Speed);

    readonly List<GroundCarve> carves = new();
    readonly List<SlowStretch> slow = new();
    // Stretches of the line under a bridge deck: no road is laid there.
    readonly List<(float From, float To)> decks = new();
    float[] profile = [];

    Course(CourseData data, Centreline flat)
    {
        Data = data;
        Line = flat;
    }

    public CourseData Data { get; }
    /// <summary>The middle of the road with its heights: the road lies on the ground along it.</summary>
    public Centreline Line { get; private set; }
    public CourseGround Ground { get; private set; } = null!;
    /// <summary>Distance along the line of the point nearest the start.</summary>
    public float StartAlong { get; private set; }
    /// <summary>The start on the ground, where the tractor is put.</summary>
    public Vector3 Start => Ground.OnGround(Data.Start);
    /// <summary>The autopilot's route, with its speed limits.</summary>
    public RoutePoint[] Route { get; private set; } = [];
    /// <summary>Whether the route runs round the loop for ever.</summary>
    public bool Loop => Data.Closed && Data.Route.Length < 2;
    public IReadOnlyList<SlowStretch> SlowStretches => slow;
    /// <summary>The trigger volume of each gate that names one, in the order of the data's gates (null where none is named): lap gates, "trigger1".</summary>
    public IReadOnlyList<GameObject?> GateVolumes => gateVolumes;
    readonly List<GameObject?> gateVolumes = new();
    /// <summary>The barn yard and the volume inside its gate (null on a loop).</summary>
    public GameObject? Yard { get; private set; }
    public GameObject? Finish { get; private set; }
    /// <summary>Height of the yard's floor.</summary>
    public float YardHeight { get; private set; }

    /// <summary>Builds <paramref name="data"/> into the scene being built. Throws <see cref="CourseDataException"/> on bad data.</summary>
    public static Course Build(CourseData data)
    {
        data.Validate();
        var course = new Course(data, ShapeOf(data));
        course.Make();
        return course;
    }

    /// <summary>
    /// Shapes <paramref name="data"/>'s ground and makes its meshes, once a run, builds nothing: any thread may
    /// call it (the loading screen does, before the course is built). Throws <see cref="CourseDataException"/> on bad data.
    /// </summary>
    public static void Prepare(CourseData data)
    {
        data.Validate();
        ShapeOf(data);
    }

    /// <summary>
    /// <see cref="Prepare"/> with the farm's textures and shared meshes (<see cref="FarmLook.Prepare"/>): what the
    /// first build of a course scene would otherwise stop for. A scene registers it as the work done before its build.
    /// </summary>
    public static void PrepareWithLook(CourseData data)
    {
        FarmLook.Prepare();
        Prepare(data);
    }

    /// <summary>What the course's data alone decides: the ground with its surfaces and meshes, the road's heights, the river crossings.</summary>
    sealed record Shaped(Centreline Line, float StartAlong, GroundCarve[] Carves, (float From, float To)[] Decks, SlowStretch[] Slow, CourseGround Ground, float[] Profile);

    /// <summary>How many courses keep their shape (and their ground on the GPU) after their scene is gone.</summary>
    public const int ShapesKept = 3;

    // Shaping the ground and meshing it take most of a build, and a level is built again on every visit: the shapes
    // of the courses used last are kept for their next build (a retry, the level played again), the older ones let
    // go. Kept for every course ever visited, they held some 7 MB each, and as much again on the GPU, for the run.
    static readonly List<(CourseData Data, Lazy<Shaped> Shape)> shapes = new();

    static Shaped ShapeOf(CourseData data)
    {
        Lazy<Shaped> shape;
        lock (shapes)
        {
            int at = shapes.FindIndex(s => ReferenceEquals(s.Data, data));
            if (at >= 0)
            {
                shape = shapes[at].Shape;
                shapes.RemoveAt(at);
            }
            else shape = new Lazy<Shaped>(() => new Course(data, LineOf(data)).Shape(), LazyThreadSafetyMode.ExecutionAndPublication);
            shapes.Add((data, shape));
            if (shapes.Count > ShapesKept) shapes.RemoveAt(0);
        }
        return shape.Value;
    }

    Course(CourseData data, Shaped shaped) : this(data, shaped.Line)
    {
        StartAlong = shaped.StartAlong;
        carves.AddRange(shaped.Carves);
        decks.AddRange(shaped.Decks);
        slow.AddRange(shaped.Slow);
        Ground = shaped.Ground;
        profile = shaped.Profile;
    }

    /// <summary>The data-only part of a build, on a course of its own that is never built.</summary>
    Shaped Shape()
    {
        StartAlong = Line.Nearest(Data.Start).Along;
        PlanRivers();
        foreach (var z in Data.DeadZones) carves.Add(z.Kind == DeadZoneKind.Pond ? GroundCarve.Pond(z) : GroundCarve.Ditch(z));

        var (ground, heights) = CourseGround.Shape(Data, Line, carves, YardLevel, (p, s) => !UnderDeck(s));
        Ground = ground;
        profile = heights;
        Line = Line.WithHeights(s => CourseGround.ProfileAt(profile, s));
        foreach (var m in Data.Mud) PaintMud(m);
        Ground.MakeMeshes(GroundTint, GroundCarries, GroundCovered, Skies.FogOf(Data.Sky, Data.Rain));
        return new Shaped(Line, StartAlong, [.. carves], [.. decks], [.. slow], Ground, profile);
    }

    /// <summary>The middle of <paramref name="data"/>'s road on the plan (no heights), without building anything.</summary>
    public static Centreline LineOf(CourseData data)
    {
        var corners = new Vector3[data.Road.Length];
        var radii = new float[data.Road.Length];
        for (int i = 0; i < corners.Length; i++)
        {
            corners[i] = Flat(data.Road[i].At);
            radii[i] = data.Closed || (i > 0 && i < corners.Length - 1) ? data.Road[i].BendRadius : 0;
        }
        return Centreline.FromCorners(corners, radii, data.Closed);
    }

    void Make()
    {
        Ground.MakeObjects(FarmLook.GroundOf(Data.Season), FarmLook.FieldsOf(Data.Season));
        new GameObject("Ground Keeper").AddComponent<GroundKeeper>().Ground = Ground;

        MakeRoad();
        MakeStartLine();
        foreach (var b in Data.Bumps) MakeBumps(b);
        foreach (var r in Data.Rivers) MakeRiver(r);
        foreach (var m in Data.Mud) MakeMud(m);
        foreach (var g in Data.Gates) MakeGate(g);
        foreach (var r in Data.Ramps) MakeRamp(r);
        foreach (var c in Data.CattleGrids) MakeCattleGrid(c);
        for (int i = 0; i < Data.DeadZones.Length; i++) MakeDeadZone(Data.DeadZones[i], carves[Data.Rivers.Length + i]);
        if (Data.Destination is not null) MakeYard(Data.Destination);
        foreach (var p in Data.Props) MakeProp(p);
        PlanBends();
        PlaceBoards();
        Route = PlanRoute();
    }

    /// <summary>Distance along the line of the point nearest <paramref name="at"/>.</summary>
    public float AlongOf(Vector3 at) => Line.Nearest(at).Along;

    bool UnderDeck(float s)
    {
        foreach (var (from, to) in decks) if (s > from && s < to) return true;
        return false;
    }

    void Slow(float from, float to, float speed) => slow.Add(new SlowStretch(from, to, speed));

    /// <summary>The yard is levelled at the height the road reaches at its end.</summary>
    CourseGround.Level? YardLevel(float[] heights)
    {
        if (Data.Destination is not { } d) return null;
        return new CourseGround.Level(Flat(d.Centre), d.Size + new Vector2(2, 2), d.Yaw, heights[^1]);
    }

    // ---- The route --------------------------------------------------------------------------

    /// <summary>The autopilot's route: the course's own, or along the road (into the yard, or once round the loop).</summary>
    RoutePoint[] PlanRoute()
    {
        if (Data.Route.Length >= 2) return Data.Route;
        var points = new List<(Vector3 At, float Along)>();
        if (Data.Closed)
        {
            foreach (float s in Stations(StartAlong, StartAlong + Line.Length - 3f)) points.Add((Line.PointAt(s), s));
        }
        else
        {
            // From where the tractor stands (the road may begin behind it, under the trolley) to the yard.
            points.Add((Start, StartAlong));
            foreach (float s in Stations(MathF.Min(StartAlong + 3f, Line.Length), Line.Length)) points.Add((Line.PointAt(s), s));
            if (Data.Destination is { } d)
            {
                var end = Line[Line.Count - 1];
                var stop = Ground.OnGround(YardStop(d));
                int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(end, stop) / 3f));
                for (int k = 1; k <= steps; k++) points.Add((Vector3.Lerp(end, stop, k / (float)steps), Line.Length + Vector3.Distance(end, stop) * k / steps));
            }
        }
        var route = new RoutePoint[points.Count];
        for (int i = 0; i < route.Length; i++) route[i] = new RoutePoint(KeptLeft(points[i].At, points[i].Along), LimitAt(points[i].Along));
        return route;
    }

    /// <summary>
    /// A route point moved <see cref="CourseData.KeepLeft"/> to the left of the road's middle, as a driver keeps to
    /// their side for the traffic coming the other way; back in the middle over a narrow piece (a gate, a bridge).
    /// </summary>
    Vector3 KeptLeft(Vector3 at, float s)
    {
        if (Data.KeepLeft <= 0 || s < 0 || s > Line.Length) return at;
        const float blend = 10f;
        float share = 1;
        foreach (var h in hazards)
        {
            if (h.Kind is not (HazardKind.Gate or HazardKind.Bridge or HazardKind.Humpback or HazardKind.OpenEdge)) continue;
            float outside = MathF.Max(h.From - s, s - h.To);
            share = MathF.Min(share, MathUtil.Clamp01(outside / blend));
        }
        // So is a tight bend, a single lane between its edges.
        foreach (var (from, to) in tightBends)
            share = MathF.Min(share, MathUtil.Clamp01(MathF.Max(from - s, s - to) / blend));
        // The start and the yard gate are in the middle too.
        share = MathF.Min(share, MathUtil.Clamp01((s - StartAlong) / blend));
        share = MathF.Min(share, MathUtil.Clamp01((Line.Length - s) / blend));
        return Ground.OnGround(Flat(at) - Line.RightAt(s) * Data.KeepLeft * share);
    }

    /// <summary>
    /// Distances along the line from <paramref name="from"/> to <paramref name="to"/>, every few metres and on the
    /// ends of every slow stretch: a driver lets go of a limit at the last point that holds it, so that point
    /// must be the stretch's very end, not a few metres short of it with the trolley still on the logs.
    /// </summary>
    List<float> Stations(float from, float to)
    {
        const float spacing = 3f;
        var list = new List<float>();
        int n = Math.Max(1, (int)MathF.Ceiling((to - from) / spacing));
        for (int k = 0; k <= n; k++) list.Add(MathUtil.Lerp(from, to, k / (float)n));
        foreach (var x in slow)
            foreach (float edge in (ReadOnlySpan<float>)[x.From, x.To])
            {
                float e = edge;
                if (Data.Closed) while (e < from) e += Line.Length;
                if (e > from + 0.5f && e < to - 0.5f) list.Add(e);
            }
        list.Sort();
        // Two stations closer than a metre are one.
        for (int i = list.Count - 1; i > 0; i--)
            if (list[i] - list[i - 1] < 1f) list.RemoveAt(IsEdge(list[i]) ? i - 1 : i);
        return list;
    }

    bool IsEdge(float s)
    {
        foreach (var x in slow)
            if (MathF.Abs(Line.Wrap(s) - Line.Wrap(x.From)) < 1e-3f || MathF.Abs(Line.Wrap(s) - Line.Wrap(x.To)) < 1e-3f) return true;
        return false;
    }

    /// <summary>An object "Route" with the autopilot's route of this course, which the autopilot switch finds.</summary>
    public DrivingRoute MakeRoute()
    {
        var route = new GameObject("Route").AddComponent<DrivingRoute>();
        route.Points = new Vector3[Route.Length];
        route.SpeedLimits = new float[Route.Length];
        route.Loop = Loop;
        route.CruiseSpeed = Data.RoadSpeed;
        for (int i = 0; i < Route.Length; i++)
        {
            route.Points[i] = Route[i].At;
            route.SpeedLimits[i] = Route[i].SpeedLimit;
        }
        return route;
    }

    /// <summary>Distance along a loop counted from <paramref name="from"/> onward.</summary>
    float Unwrap(float s, float from) => s < from - 1e-3f ? s + Line.Length : s;

    float LimitAt(float s)
    {
        float limit = 0;
        foreach (var x in slow)
        {
            bool inside = Data.Closed
                ? InLoop(s, x.From, x.To)
                : s >= x.From && s <= x.To;
            if (inside && (limit == 0 || x.Speed < limit)) limit = x.Speed;
        }
        return limit;
    }

    bool InLoop(float s, float from, float to)
    {
        float len = Line.Length;
        s = Line.Wrap(s);
        float a = ((from % len) + len) % len, b = a + (to - from);
        return (s >= a && s <= b) || (s + len >= a && s + len <= b);
    }

    // ---- Helpers ----------------------------------------------------------------------------

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>Yaw in degrees that turns an object's forward (-Z) along <paramref name="direction"/>.</summary>
    public static float YawOf(Vector3 direction) => MathF.Atan2(-direction.X, -direction.Z) * MathUtil.Rad2Deg;

    /// <summary>A point of the yard given in its own frame (the gate at +Z, half the depth out), on the plan.</summary>
    public static Vector3 YardPoint(Destination d, Vector3 local) =>
        Flat(d.Centre) + Vector3.Transform(local, Quaternion.CreateFromAxisAngle(Vector3.UnitY, d.Yaw * MathUtil.Deg2Rad));

    /// <summary>The yard's inside point the route ends on, a little past the finish volume's front edge.</summary>
    public static Vector3 YardStop(Destination d) => YardPoint(d, new Vector3(0, 0, d.Size.Y / 2 - 14f));

    /// <summary>A drawn-only object with one mesh and material.</summary>
    static GameObject Draw(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null, bool shadows = true)
    {
        var o = Scenery.Renderer(name, mesh, material, position, parent);
        if (!shadows) o.GetComponent<MeshRenderer>()!.CastShadows = false;
        return o;
    }

    /// <summary>A solid box on the ground layer under <paramref name="parent"/>, centred at a local point, turned by its parent.</summary>
    static BoxCollider Solid(Transform parent, string name, Vector3 localCentre, Vector3 size)
    {
        var o = new GameObject(name, parent) { Layer = Layers.Ground };
        o.Transform.LocalPosition = localCentre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>Whether something lies on the ground at or near a grid point (the road and its verges, the yard, mud, water), which a coarser ground must not cover.</summary>
    bool GroundCarries(float x, float z)
    {
        const float near = 1.6f;
        foreach (var (dx, dz) in (ReadOnlySpan<(float, float)>)[(0, 0), (near, 0), (-near, 0), (0, near), (0, -near)])
        {
            var p = new Vector3(x + dx, 0, z + dz);
            if (Ground.Covers(p.X, p.Z) && Ground.SurfaceAt(p) != FarmSurfaces.Grass) return true;
            foreach (var carve in carves) if (carve.Depth(p.X, p.Z) > 0) return true;
        }
        return false;
    }

    /// <summary>How far inside the verges' outer edge, and the yard floor's, the ground under them is left undrawn: the road's bends and strips leave it no gap.</summary>
    const float CoveredInset = 0.4f;

    /// <summary>Whether the road and its verges, the yard's floor or a field of a crop lie on the ground at a point and hide it from every view.</summary>
    bool GroundCovered(float x, float z)
    {
        var p = new Vector3(x, 0, z);
        var near = Line.Nearest(p);
        bool alongRoad = Data.Closed || (near.Along > 2 && near.Along < Line.Length - 2);
        if (alongRoad && near.Distance < Data.RoadWidth / 2 + VergeBeyondRoad - CoveredInset && !NearDeck(near.Along)) return true;
        if (Data.Destination is { } d && CourseGround.OutsideRect(x, z, Flat(d.Centre), d.Size / 2 - new Vector2(CoveredInset), d.Yaw) <= 0) return true;
        return UnderCrop(x, z);
    }

    /// <summary>Whether a distance along the line is on or within a few metres of a bridge's deck, where the road stops.</summary>
    bool NearDeck(float s)
    {
        foreach (var (from, to) in decks) if (s > from - 3 && s < to + 3) return true;
        return false;
    }

    /// <summary>A grid point's tint: swathes of lighter and darker grass, bare earth on steep banks, river beds and the road's bed.</summary>
    Color GroundTint(float x, float z)
    {
        float v = 0.5f + 0.25f * MathF.Sin(x * 0.09f + 1.3f) * MathF.Cos(z * 0.07f) + 0.25f * MathF.Sin((x + z) * 0.035f);
        var c = Seasons.Cast(Color.Lerp(new Color(0.78f, 0.86f, 0.70f), new Color(1f, 1f, 0.92f), v), Data.Season);
        float steep = 1 - Ground.NormalAt(x, z).Y;
        if (steep > 0.12f) c = Color.Lerp(c, new Color(0.72f, 0.62f, 0.48f), MathUtil.Clamp01((steep - 0.12f) * 3f));
        float cut = 0;
        foreach (var carve in carves) cut = MathF.Max(cut, carve.Depth(x, z));
        if (cut > 0.15f) c = Color.Lerp(c, new Color(0.62f, 0.52f, 0.38f), MathUtil.Clamp01(cut / 1.2f));
        if (!Ground.InField(x, z)) c = c.Scaled(0.94f);
        return c;
    }
}
