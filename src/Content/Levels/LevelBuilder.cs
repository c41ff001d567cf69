using Engine;
using Game;

namespace Content;

/// <summary>What <see cref="LevelBuilder.Build"/> made that tests and tools reach for.</summary>
public sealed class LevelParts
{
    public required LevelData Data { get; init; }
    public required GameHandler Handler { get; init; }
    public required GoodsHandler Goods { get; init; }
    public required GameplayManager Manager { get; init; }
    /// <summary>The six tractors' own objects (each under its <c>Tracter</c>n), in selection order.</summary>
    public required GameObject[] Tractors { get; init; }
    /// <summary>The tractor the player drives in this load.</summary>
    public required GameObject Player { get; init; }
    public required LevelUi Ui { get; init; }
    public required GameObject Controls { get; init; }
    public required UiButton ViewButton { get; init; }
    public required TouchDrivePanel Pads { get; init; }
    public required FollowCamera Camera { get; init; }
    public required DrivingRoute Route { get; init; }
    public required Destinationtag Destination { get; init; }
}

/// <summary>
/// Makes a level scene from its <see cref="LevelData"/>: the farm (field, hills, road, bumps, ponds and ditches,
/// the barn yard at the end, the dressing), the six tractors with their trolleys and goods, the level's
/// controller, counters and screens, the camera and the autopilot's route. Levels differ in data only.
/// </summary>
public static partial class LevelBuilder
{
    /// <summary>Layer of the ground and the course: what the camera keeps above. Not the vehicles' layer.</summary>
    public const int GroundLayer = 9;
    public const string GroundName = GoodsHitHandler.GroundName;
    public const string DeadZoneName = GoodsHitHandler.DeadZoneName;
    public const string DestinationName = "Destination";
    /// <summary>Walking pace over the bumps, m/s, for the autopilot.</summary>
    public const float BumpSpeed = 1.6f;
    /// <summary>Views of the view button, in the camera rig's space: behind, far and high, close.</summary>
    public static readonly Vector3[] Views = [Vector3.Zero, new(0, 2.5f, 5f), new(0, -1.4f, -4.5f)];

    /// <summary>Registers every level of <paramref name="levels"/> under its scene name.</summary>
    public static void Register(Runtime runtime, IEnumerable<LevelData> levels)
    {
        foreach (var level in levels)
        {
            var data = level;
            runtime.Scenes.Register(data.SceneName, scene => Build(scene, data));
        }
    }

    public static LevelParts Build(Scene scene, LevelData data)
    {
        data.Validate();
        Scenery.SunnySky(scene.Environment);
        var centre = Centreline(data);
        MakeGround(data);
        MakeRoad(data, centre);
        foreach (var b in data.Bumps) MakeBumps(b, centre, data.RoadWidth);
        foreach (var z in data.DeadZones) MakeDeadZone(z);
        var destination = MakeYard(data);
        foreach (var p in data.Props) MakeProp(p);
        return MakePlay(data, centre, destination);
    }

    // ---- The road ---------------------------------------------------------------------------

    /// <summary>How far before and after a corner its bend starts: the radius times the tangent of half the turn.</summary>
    public static float BendCut(Vector3 before, Vector3 corner, Vector3 after, float radius)
    {
        if (radius <= 0) return 0;
        var a = Flat(corner - before);
        var b = Flat(after - corner);
        if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f) return 0;
        float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1, 1);
        float turn = MathF.Acos(cos);
        return radius * MathF.Tan(turn / 2);
    }

    /// <summary>The middle of the road from the start to the yard gate, a point every few metres, bends rounded.</summary>
    public static Vector3[] Centreline(LevelData data)
    {
        var road = data.Road;
        var points = new List<Vector3> { Flat(road[0].At) };
        Vector3 from = Flat(road[0].At);
        for (int i = 1; i < road.Length; i++)
        {
            Vector3 corner = Flat(road[i].At);
            bool last = i == road.Length - 1;
            float cut = last ? 0 : BendCut(road[i - 1].At, road[i].At, road[i + 1].At, road[i].BendRadius);
            Vector3 dirIn = Vector3.Normalize(corner - from);
            Vector3 bendStart = corner - dirIn * cut;
            AddStraight(points, from, bendStart);
            if (cut > 0)
            {
                Vector3 dirOut = Vector3.Normalize(Flat(road[i + 1].At) - corner);
                Vector3 bendEnd = corner + dirOut * cut;
                // A quadratic curve through the corner's cut points: a close, smooth stand-in for the arc.
                int steps = Math.Max(4, (int)MathF.Ceiling(cut * 1.6f / 2f));
                for (int s = 1; s <= steps; s++)
                {
                    float t = s / (float)steps;
                    float u = 1 - t;
                    points.Add(u * u * bendStart + 2 * u * t * corner + t * t * bendEnd);
                }
                from = bendEnd;
            }
            else from = corner;
        }
        return points.ToArray();
    }

    static void AddStraight(List<Vector3> points, Vector3 a, Vector3 b)
    {
        float len = Vector3.Distance(a, b);
        int n = Math.Max(1, (int)MathF.Ceiling(len / 3f));
        for (int s = 1; s <= n; s++) points.Add(Vector3.Lerp(a, b, s / (float)n));
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>The yard's inside point the route ends on, a little past the trigger's front edge.</summary>
    public static Vector3 YardStop(Destination d) => YardPoint(d, new Vector3(0, 0, d.Size.Y / 2 - 14f));

    static Vector3 YardPoint(Destination d, Vector3 local) =>
        d.Centre + Vector3.Transform(local, Quaternion.CreateFromAxisAngle(Vector3.UnitY, d.Yaw * MathUtil.Deg2Rad));

    /// <summary>The autopilot's route: the level's own, or the road and on into the yard, slow over the bumps.</summary>
    public static RoutePoint[] RouteOf(LevelData data) => RouteOf(data, Centreline(data));

    static RoutePoint[] RouteOf(LevelData data, Vector3[] centre)
    {
        if (data.Route.Length >= 2) return data.Route;
        // From where the tractor stands (the road may begin behind it, under the trolley) to the yard.
        var (first, startAlong) = Nearest(centre, data.Start);
        var points = new List<Vector3> { Flat(data.Start) };
        float s = startAlong;
        for (int i = first + 1; i < centre.Length; i++)
        {
            s += Vector3.Distance(centre[i - 1], centre[i]);
            if (s > startAlong + 2f) points.Add(centre[i]);
        }
        AddStraight(points, centre[^1], YardStop(data.Destination));
        var route = new RoutePoint[points.Count];
        float along = 0;
        for (int i = 0; i < points.Count; i++)
        {
            along = i == 0 ? startAlong : along + Vector3.Distance(points[i - 1], points[i]);
            float limit = 0;
            foreach (var b in data.Bumps)
            {
                float half = (b.Count - 1) * b.Spacing / 2;
                float d = along - Nearest(centre, b.At).Along;
                // From a trolley's length before the first log until the trolley is past the last.
                if (d > -half - 9f && d < half + 11f) limit = BumpSpeed;
            }
            route[i] = new RoutePoint(points[i], limit);
        }
        return route;
    }

    /// <summary>The centreline point nearest <paramref name="p"/> and its distance along the road.</summary>
    static (int Index, float Along) Nearest(Vector3[] centre, Vector3 p)
    {
        int best = 0;
        float bestD = float.MaxValue;
        for (int i = 0; i < centre.Length; i++)
        {
            float d = Vector3.DistanceSquared(centre[i], Flat(p));
            if (d < bestD) { bestD = d; best = i; }
        }
        return (best, AlongDistance(centre, best));
    }

    static float AlongDistance(Vector3[] centre, int index)
    {
        float s = 0;
        for (int i = 1; i <= index; i++) s += Vector3.Distance(centre[i - 1], centre[i]);
        return s;
    }

    static Vector3 Tangent(Vector3[] centre, int i)
    {
        var t = centre[Math.Min(i + 1, centre.Length - 1)] - centre[Math.Max(i - 1, 0)];
        return t.LengthSquared() > 1e-8f ? Vector3.Normalize(t) : -Vector3.UnitZ;
    }

    /// <summary>Yaw in degrees that turns an object's forward (-Z) along <paramref name="direction"/>.</summary>
    static float YawOf(Vector3 direction) => MathF.Atan2(-direction.X, -direction.Z) * MathUtil.Rad2Deg;

    // ---- The farm ---------------------------------------------------------------------------

    static void MakeGround(LevelData data)
    {
        float size = data.FieldHalfSize * 2;
        var ground = Scenery.Field(GroundName, size);
        ground.Transform.Position = data.FieldCentre;
        ground.Layer = GroundLayer;
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(size, 1, size);
        floor.Center = new Vector3(0, -0.5f, 0);
        Scenery.Hills(data.FieldHalfSize * 0.92f, data.FieldCentre);
        Scenery.FieldEdge(data.FieldCentre, data.FieldHalfSize, GroundLayer);
    }

    static void MakeRoad(LevelData data, Vector3[] centre)
    {
        // The track runs on through the gate to the middle of the yard.
        var points = new List<Vector3>(centre);
        AddStraight(points, centre[^1], YardPoint(data.Destination, new Vector3(0, 0, data.Destination.Size.Y / 2 - 12f)));
        var lifted = new Vector3[points.Count];
        var verge = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            lifted[i] = points[i] + new Vector3(0, 0.02f, 0);
            verge[i] = points[i] + new Vector3(0, 0.01f, 0);
        }
        var dirt = new Material(Color.White, ProceduralTextures.Dirt(256, 21 + data.Number), "road");
        var road = Scenery.Renderer("Road", Scenery.RoadMesh(lifted, data.RoadWidth, closed: false), dirt, Vector3.Zero);
        road.GetComponent<MeshRenderer>()!.CastShadows = false;
        var grass = new Material(new Color(0.55f, 0.62f, 0.35f), ProceduralTextures.Grass(128, 5), "verge");
        var edge = Scenery.Renderer("Road Verge", Scenery.RoadMesh(verge, data.RoadWidth + 1.6f, closed: false), grass, Vector3.Zero);
        edge.GetComponent<MeshRenderer>()!.CastShadows = false;

        // A white line where the tractor starts.
        var (at, _) = Nearest(centre, data.Start);
        var t = Tangent(centre, at);
        var line = Scenery.Renderer("Start Line", Primitives.Box(new Vector3(data.RoadWidth, 0.02f, 0.5f)),
            new Material(new Color(0.96f, 0.96f, 0.92f), null, "start line"), Flat(data.Start) + t * 3f + new Vector3(0, 0.03f, 0));
        line.Transform.EulerAngles = new Vector3(0, YawOf(t), 0);
        line.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    static void MakeBumps(BumpStrip b, Vector3[] centre, float roadWidth)
    {
        var (i, _) = Nearest(centre, b.At);
        var t = Tangent(centre, i);
        float yaw = YawOf(t);
        var log = Primitives.Cylinder(b.Radius, roadWidth + 1f, 14);
        var bark = new Material(new Color(0.55f, 0.38f, 0.22f), ProceduralTextures.WoodPlanks(64, 7, 2), "log");
        var strip = new GameObject("Bump Strip") { Layer = GroundLayer };
        for (int k = 0; k < b.Count; k++)
        {
            float along = (k - (b.Count - 1) / 2f) * b.Spacing;
            var bump = Scenery.Renderer($"Bump {k + 1}", log, bark, centre[i] + t * along + new Vector3(0, 0.02f, 0));
            bump.Layer = GroundLayer;
            bump.Transform.SetParent(strip.Transform);
            bump.Transform.EulerAngles = new Vector3(0, yaw, 90);
            var c = bump.AddComponent<CapsuleCollider>();
            c.Radius = b.Radius;
            c.Height = roadWidth + 1f + 2 * b.Radius;
            c.Direction = CapsuleDirection.Y;
        }
        // Yellow-and-black boards at the roadside warn of the strip.
        var warn = new Material(Color.White, ProceduralTextures.Stripes(64, 6, new Color(0.98f, 0.8f, 0.1f), new Color(0.12f, 0.12f, 0.12f), vertical: true), "warning");
        var right = Vector3.Cross(t, Vector3.UnitY);
        float before = -((b.Count - 1) / 2f) * b.Spacing - 3f;
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            var at = centre[i] + t * before + right * side * (roadWidth / 2 + 1.2f);
            var board = Scenery.Renderer("Bump Sign", Primitives.Merge("bump sign",
                MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0, 0.6f, 0), new Color(0.5f, 0.5f, 0.5f), scale: new Vector3(0.1f, 1.2f, 0.1f)),
                MeshPart.At(Primitives.Box(Vector3.One, uvPerMetre: 0), new Vector3(0, 1.35f, 0), Color.White, scale: new Vector3(1.2f, 0.45f, 0.06f))), warn, at);
            board.Transform.EulerAngles = new Vector3(0, yaw, 0);
        }
    }

    static void MakeDeadZone(DeadZone z)
    {
        var zone = new GameObject(z.Kind == DeadZoneKind.Pond ? "Pond" : "Ditch");
        zone.Transform.Position = Flat(z.Centre);
        zone.Transform.EulerAngles = new Vector3(0, z.Yaw, 0);
        var water = new Color(0.22f, 0.45f, 0.62f);
        var mud = new Color(0.42f, 0.33f, 0.22f);
        Mesh mesh;
        if (z.Kind == DeadZoneKind.Pond)
        {
            var disc = Primitives.Cylinder(0.5f, 0.02f, 40);
            mesh = Primitives.Merge("pond",
                MeshPart.At(disc, new Vector3(0, 0.012f, 0), mud, scale: new Vector3(z.Size.X + 1.6f, 1, z.Size.Y + 1.6f)),
                MeshPart.At(disc, new Vector3(0, 0.03f, 0), water, scale: new Vector3(z.Size.X, 1, z.Size.Y)),
                MeshPart.At(disc, new Vector3(z.Size.X * 0.12f, 0.034f, -z.Size.Y * 0.1f), new Color(0.45f, 0.65f, 0.8f), scale: new Vector3(z.Size.X * 0.35f, 1, z.Size.Y * 0.2f)));
        }
        else
        {
            var box = Primitives.Box(Vector3.One);
            mesh = Primitives.Merge("ditch",
                MeshPart.At(box, new Vector3(0, 0.015f, 0), mud, scale: new Vector3(z.Size.X + 1.2f, 0.02f, z.Size.Y)),
                MeshPart.At(box, new Vector3(0, 0.03f, 0), water.Scaled(0.8f), scale: new Vector3(z.Size.X * 0.6f, 0.02f, z.Size.Y * 0.97f)));
        }
        var look = zone.AddComponent<MeshRenderer>();
        look.Mesh = mesh;
        look.CastShadows = false;

        // Reeds round a pond, a few clumps.
        if (z.Kind == DeadZoneKind.Pond)
        {
            var reedMesh = Primitives.Merge("reeds",
                MeshPart.At(Primitives.Cylinder(0.03f, 1.1f, 5), new Vector3(0, 0.55f, 0), new Color(0.35f, 0.5f, 0.2f)),
                MeshPart.At(Primitives.Cylinder(0.03f, 0.9f, 5), new Vector3(0.15f, 0.45f, 0.1f), new Color(0.4f, 0.55f, 0.22f)),
                MeshPart.At(Primitives.Cylinder(0.03f, 1.3f, 5), new Vector3(-0.1f, 0.65f, 0.12f), new Color(0.32f, 0.48f, 0.18f)),
                MeshPart.At(Primitives.Cylinder(0.07f, 0.25f, 6), new Vector3(-0.1f, 1.2f, 0.12f), new Color(0.4f, 0.25f, 0.12f)));
            var reed = new Material(Color.White, null, "reeds");
            for (int k = 0; k < 7; k++)
            {
                float a = k * 0.9f + 0.4f;
                var at = new Vector3(MathF.Cos(a) * (z.Size.X / 2 + 0.4f), 0, MathF.Sin(a) * (z.Size.Y / 2 + 0.4f));
                Scenery.Renderer("Reeds", reedMesh, reed, at, zone.Transform);
            }
        }

        // The volume a lost item falls into: the water's extent, a little inside its edge.
        var dead = new GameObject(DeadZoneName, zone.Transform);
        dead.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        var trigger = dead.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(z.Size.X * 0.85f, 1.5f, z.Size.Y * 0.85f);
    }

    static Destinationtag MakeYard(LevelData data)
    {
        var d = data.Destination;
        float w = d.Size.X, depth = d.Size.Y, gate = data.RoadWidth + 3f;
        var yard = new GameObject("Barn Yard");
        yard.Transform.Position = Flat(d.Centre);
        yard.Transform.EulerAngles = new Vector3(0, d.Yaw, 0);
        var t = yard.Transform;

        // Packed earth across the yard and a bright unloading pad in the middle.
        var earth = new Material(new Color(0.86f, 0.8f, 0.7f), ProceduralTextures.Dirt(128, 40), "yard");
        var floor = Scenery.Renderer("Yard Floor", Primitives.Box(new Vector3(w, 0.02f, depth), uvPerMetre: 0.2f), earth, new Vector3(0, 0.012f, 0), t);
        floor.GetComponent<MeshRenderer>()!.CastShadows = false;
        var stripes = ProceduralTextures.Stripes(128, 8, new Color(0.98f, 0.82f, 0.12f), new Color(0.97f, 0.97f, 0.92f));
        var pad = Scenery.Renderer("Unload Pad", Primitives.Box(new Vector3(w - 8f, 0.02f, 11f), uvPerMetre: 0), new Material(Color.White, stripes, "pad"),
            new Vector3(0, 0.03f, depth / 2 - 11f), t);
        pad.GetComponent<MeshRenderer>()!.CastShadows = false;

        // Fences round the yard, open at the gate, each run with a collider.
        var wood = new Material(Color.White, ProceduralTextures.WoodPlanks(128, 32, 2), "fence");
        Fence("Yard Fence Back", new(-w / 2, 0, -depth / 2), new(w / 2, 0, -depth / 2), wood, t);
        Fence("Yard Fence West", new(-w / 2, 0, -depth / 2), new(-w / 2, 0, depth / 2), wood, t);
        Fence("Yard Fence East", new(w / 2, 0, -depth / 2), new(w / 2, 0, depth / 2), wood, t);
        Fence("Yard Fence Front", new(-w / 2, 0, depth / 2), new(-gate / 2 - 0.5f, 0, depth / 2), wood, t);
        Fence("Yard Fence Front", new(gate / 2 + 0.5f, 0, depth / 2), new(w / 2, 0, depth / 2), wood, t);

        // The gate: an arch with a painted board and two flags, to be seen from far down the road.
        var red = new Color(0.78f, 0.14f, 0.1f);
        var white = new Color(0.96f, 0.95f, 0.9f);
        var yellow = new Color(1f, 0.82f, 0.15f);
        var box = Primitives.Box(Vector3.One);
        float px = gate / 2 + 0.5f;
        // The board sits above the follow camera's eye line, so it never blinds the view through the gate.
        var arch = Primitives.Merge("gate arch",
            MeshPart.At(box, new Vector3(-px, 3.6f, 0), white, scale: new Vector3(0.35f, 7.2f, 0.35f)),
            MeshPart.At(box, new Vector3(px, 3.6f, 0), white, scale: new Vector3(0.35f, 7.2f, 0.35f)),
            MeshPart.At(box, new Vector3(0, 6.7f, 0), red, scale: new Vector3(gate + 2.2f, 1.2f, 0.2f)),
            MeshPart.At(box, new Vector3(0, 6.7f, 0.02f), yellow, scale: new Vector3(gate + 1.4f, 0.7f, 0.22f)),
            MeshPart.At(box, new Vector3(0, 6.7f, 0.04f), red, scale: new Vector3(gate * 0.6f, 0.16f, 0.22f)),
            MeshPart.At(box, new Vector3(-px, 9.4f, 0), new Color(0.6f, 0.6f, 0.62f), scale: new Vector3(0.08f, 4.6f, 0.08f)),
            MeshPart.At(box, new Vector3(px, 9.4f, 0), new Color(0.6f, 0.6f, 0.62f), scale: new Vector3(0.08f, 4.6f, 0.08f)),
            MeshPart.At(box, new Vector3(-px - 0.8f, 11.2f, 0), yellow, scale: new Vector3(1.5f, 0.9f, 0.04f)),
            MeshPart.At(box, new Vector3(px + 0.8f, 11.2f, 0), red, scale: new Vector3(1.5f, 0.9f, 0.04f)));
        var gateObject = Scenery.Renderer("Yard Gate", arch, new Material(Color.White, null, "gate"), new Vector3(0, 0, depth / 2), t);
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            var post = new GameObject("Gate Post", gateObject.Transform) { Layer = GroundLayer };
            post.Transform.LocalPosition = new Vector3(side * px, 3.6f, 0);
            post.AddComponent<BoxCollider>().Size = new Vector3(0.35f, 7.2f, 0.35f);
        }
        // The board is solid too, high over the road: the follow camera keeps in front of it instead of inside it.
        var board = new GameObject("Gate Board", gateObject.Transform) { Layer = GroundLayer };
        board.Transform.LocalPosition = new Vector3(0, 6.7f, 0);
        board.AddComponent<BoxCollider>().Size = new Vector3(gate + 2.2f, 1.2f, 0.24f);

        var planks = ProceduralTextures.WoodPlanks(256, 31, 6, new Color(0.92f, 0.90f, 0.88f));
        var barn = Scenery.Renderer("Barn", Scenery.BarnMesh(), new Material(Color.White, planks, "barn"), new Vector3(0, 0, -depth / 2 + 6.5f), t);
        Solid(barn, new Vector3(8, 6.8f, 10), new Vector3(0, 3.4f, 0));
        var straw = new Material(Color.White, ProceduralTextures.Stripes(64, 6, new Color(0.93f, 0.80f, 0.42f), new Color(0.85f, 0.70f, 0.33f)), "hay");
        Scenery.Renderer("Yard Hay", Scenery.HayBalesMesh(), straw, new Vector3(-w / 2 + 3f, 0, -depth / 2 + 4f), t);
        Scenery.Renderer("Yard Crates", CratesMesh(), new Material(Color.White, Scenery.CrateTexture(), "crates"), new Vector3(w / 2 - 3f, 0, -depth / 2 + 4f), t);

        // The volume that ends the level, a few metres inside the gate, and the unloading area over the pad.
        var end = new GameObject(DestinationName, t);
        end.Transform.LocalPosition = new Vector3(0, 1.5f, depth / 2 - 10f);
        var trigger = end.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(w - 2f, 3f, 13f);
        var tag = end.AddComponent<Destinationtag>();
        var unload = new GameObject(ToolsHandler.UnloadAreaName, t);
        unload.Transform.LocalPosition = end.Transform.LocalPosition;
        var area = unload.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        area.Size = trigger.Size;
        return tag;
    }

    static void Fence(string name, Vector3 a, Vector3 b, Material wood, Transform parent)
    {
        var o = Scenery.Renderer(name, Scenery.FenceMesh(a, b, 2.4f), wood, Vector3.Zero, parent);
        var run = new GameObject(name + " Collider", parent) { Layer = GroundLayer };
        run.Transform.LocalPosition = (a + b) / 2 + new Vector3(0, 0.65f, 0);
        var size = b - a;
        run.AddComponent<BoxCollider>().Size = new Vector3(MathF.Max(0.16f, MathF.Abs(size.X)), 1.3f, MathF.Max(0.16f, MathF.Abs(size.Z)));
        _ = o;
    }

    static void Solid(GameObject o, Vector3 size, Vector3 centre)
    {
        var c = new GameObject(o.Name + " Collider", o.Transform) { Layer = GroundLayer };
        c.Transform.LocalPosition = centre;
        c.AddComponent<BoxCollider>().Size = size;
    }

    static Mesh CratesMesh()
    {
        var crate = Primitives.Box(Vector3.One);
        var c = Color.White;
        return Primitives.Merge("crates",
            MeshPart.At(crate, new Vector3(0, 0.45f, 0), c, scale: new Vector3(0.9f)),
            MeshPart.At(crate, new Vector3(1.0f, 0.45f, 0.2f), c.Scaled(0.93f), new Vector3(0, 12, 0), new Vector3(0.9f)),
            MeshPart.At(crate, new Vector3(0.5f, 1.35f, 0.1f), c.Scaled(1.05f), new Vector3(0, -8, 0), new Vector3(0.9f)));
    }

    static void MakeProp(Prop p)
    {
        switch (p.Kind)
        {
            case PropKind.Barn:
            {
                var planks = ProceduralTextures.WoodPlanks(256, 31, 6, new Color(0.92f, 0.90f, 0.88f));
                var barn = Scenery.Renderer("Barn", Scenery.BarnMesh(), new Material(Color.White, planks, "barn"), Flat(p.At));
                barn.Transform.EulerAngles = new Vector3(0, p.Yaw, 0);
                Solid(barn, new Vector3(8, 6.8f, 10), new Vector3(0, 3.4f, 0));
                break;
            }
            case PropKind.Fence:
            {
                var wood = new Material(Color.White, ProceduralTextures.WoodPlanks(128, 32, 2), "fence");
                Scenery.Renderer("Fence", Scenery.FenceMesh(Flat(p.At), Flat(p.To ?? p.At), 2.4f), wood, Vector3.Zero);
                break;
            }
            case PropKind.HayBales:
            {
                var straw = new Material(Color.White, ProceduralTextures.Stripes(64, 6, new Color(0.93f, 0.80f, 0.42f), new Color(0.85f, 0.70f, 0.33f)), "hay");
                var hay = Scenery.Renderer("Hay Bales", Scenery.HayBalesMesh(), straw, Flat(p.At));
                hay.Transform.EulerAngles = new Vector3(0, p.Yaw, 0);
                Solid(hay, new Vector3(3.4f, 1.5f, 2.6f), new Vector3(0, 0.75f, 0.5f));
                break;
            }
            case PropKind.Tree:
            {
                var tree = Scenery.Renderer("Tree", Scenery.TreeMesh(p.Size), new Material(Color.White, null, "tree"), Flat(p.At));
                tree.Transform.EulerAngles = new Vector3(0, p.Yaw, 0);
                var trunk = new GameObject("Trunk", tree.Transform) { Layer = GroundLayer };
                trunk.Transform.LocalPosition = new Vector3(0, 1.5f * p.Size, 0);
                var c = trunk.AddComponent<CapsuleCollider>();
                c.Radius = 0.3f * p.Size;
                c.Height = 3f * p.Size;
                break;
            }
            case PropKind.Silo:
            {
                var silo = Scenery.Renderer("Silo", Scenery.SiloMesh(p.Size), new Material(Color.White, null, "silo"), Flat(p.At));
                var c = new GameObject("Silo Collider", silo.Transform) { Layer = GroundLayer };
                c.Transform.LocalPosition = new Vector3(0, 5f * p.Size, 0);
                var cap = c.AddComponent<CapsuleCollider>();
                cap.Radius = 2.2f * p.Size;
                cap.Height = 10f * p.Size;
                break;
            }
            case PropKind.Crates:
            {
                var crates = Scenery.Renderer("Crates", CratesMesh(), new Material(Color.White, Scenery.CrateTexture(), "crates"), Flat(p.At));
                crates.Transform.EulerAngles = new Vector3(0, p.Yaw, 0);
                break;
            }
        }
    }
}
