using Engine;

namespace Content;

/// <summary>
/// Open ground to learn the tractor on: a loop road with two bends, a strip of bumps on the east straight,
/// a hump ramp in the infield, the first tractor with its loaded trolley, and a route around the loop for the autopilot.
/// </summary>
public static class DrivingRangeScene
{
    public const string Name = "DrivingRange";
    /// <summary>Radius of the two bends and half the length of the straights, in metres.</summary>
    public const float BendRadius = 18f, HalfStraight = 30f, RoadWidth = 7f;
    /// <summary>The bump strip: its first and last bump along the east straight, and how many.</summary>
    public const float BumpsFromZ = -2f, BumpsToZ = -14f;
    public const int BumpCount = 6;
    public const float BumpRadius = 0.22f, BumpSkewDeg = 20f;
    public static readonly Vector3 Start = new(BendRadius, 0, 22f);
    /// <summary>Layer of the ground and road furniture: what the camera treats as ground (not the vehicles' own).</summary>
    public const int GroundLayer = 9;

    /// <summary>Goods on the trolley at the start.</summary>
    public const int GoodsCount = 10;

    public static void Build(Scene scene) => Build(scene, GoodsCount);

    /// <summary>The range with <paramref name="goods"/> items on the trolley (up to the trolley's full load).</summary>
    public static void Build(Scene scene, int goods)
    {
        Scenery.SunnySky(scene.Environment);
        var ground = Scenery.Field("GroundCollider", 220);
        ground.Layer = GroundLayer;
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(220, 1, 220);
        floor.Center = new Vector3(0, -0.5f, 0);
        Scenery.Hills(100f);
        Scenery.FieldEdge(Vector3.Zero, 110f, GroundLayer);

        var centre = Centreline();
        MakeRoad(centre);
        MakeBumps();
        MakeRamp(new Vector3(0, 0, 12));
        MakeDressing();

        var route = new GameObject("Route").AddComponent<DrivingRoute>();
        route.Points = centre;
        route.Loop = true;
        route.SpeedLimits = BumpLimits(centre);

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>().FarClip = 400f;
        var follow = camera.AddComponent<FollowCamera>();
        follow.GroundLayers = 1 << GroundLayer;
        // Far enough back to see the whole load and the road ahead over the cab.
        follow.Distance = 12f;
        follow.Height = 5.5f;
        camera.Transform.Position = Start + new Vector3(0, 5, 10);

        var controls = new GameObject("Drive Controls");
        var pads = controls.AddComponent<TouchDrivePanel>();

        var load = TrolleySettings.DefaultGoods();
        var trolley = new TrolleySettings { Goods = load.Take(Math.Clamp(goods, 0, load.Count)).ToArray() };
        var tractor = VehicleFactory.BuildTractor(Tractors.Get(1), Start, 0, trolley);
        tractor.GetComponent<VehicleController>()!.Touch = pads;
        GoodsSounds.Add(tractor.GetComponent<VehicleRig>()!, trolley.Goods);
        follow.Target = tractor.Transform;
        follow.Load = tractor.GetComponent<VehicleRig>()!.Trolley?.Transform;
    }

    /// <summary>The middle of the road, driven anticlockwise seen from above: north up the east straight first.</summary>
    public static Vector3[] Centreline()
    {
        var points = new List<Vector3>();
        for (float z = HalfStraight; z > -HalfStraight; z -= 3f) points.Add(new Vector3(BendRadius, 0, z));
        for (int deg = 0; deg < 180; deg += 10)
        {
            float a = deg * MathF.PI / 180f;
            points.Add(new Vector3(BendRadius * MathF.Cos(a), 0, -HalfStraight - BendRadius * MathF.Sin(a)));
        }
        for (float z = -HalfStraight; z < HalfStraight; z += 3f) points.Add(new Vector3(-BendRadius, 0, z));
        for (int deg = 180; deg < 360; deg += 10)
        {
            float a = deg * MathF.PI / 180f;
            points.Add(new Vector3(BendRadius * MathF.Cos(a), 0, HalfStraight - BendRadius * MathF.Sin(a)));
        }
        // Start the list where the tractor starts, so a lap is counted from there.
        int first = points.FindIndex(p => p.X == BendRadius && p.Z <= Start.Z - 2f);
        var ordered = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++) ordered[i] = points[(first + i) % points.Count];
        return ordered;
    }

    /// <summary>Walking pace over the bumps and a few metres either side of them.</summary>
    static float[] BumpLimits(Vector3[] centre)
    {
        var limits = new float[centre.Length];
        for (int i = 0; i < centre.Length; i++)
        {
            var p = centre[i];
            if (p.X == BendRadius && p.Z <= BumpsFromZ + 4f && p.Z >= BumpsToZ - 4f) limits[i] = 1.6f;
        }
        return limits;
    }

    static void MakeRoad(Vector3[] centre)
    {
        var dirt = new Material(Color.White, ProceduralTextures.Dirt(256, 21), "road");
        var lifted = new Vector3[centre.Length];
        for (int i = 0; i < centre.Length; i++) lifted[i] = centre[i] + new Vector3(0, 0.02f, 0);
        var road = Scenery.Renderer("Loop Road", Scenery.RoadMesh(lifted, RoadWidth, closed: true), dirt, Vector3.Zero);
        road.GetComponent<MeshRenderer>()!.CastShadows = false;
        // Grass verges a shade darker either side, so the road edge reads from the cab.
        var verge = Scenery.Renderer("Road Verge", Scenery.RoadMesh(centre.Select(p => p + new Vector3(0, 0.01f, 0)).ToArray(), RoadWidth + 1.6f, closed: true),
            new Material(new Color(0.55f, 0.62f, 0.35f), ProceduralTextures.Grass(128, 5), "verge"), Vector3.Zero);
        verge.GetComponent<MeshRenderer>()!.CastShadows = false;

        var line = Scenery.Renderer("Start Line", Primitives.Box(new Vector3(RoadWidth, 0.02f, 0.5f)),
            new Material(new Color(0.96f, 0.96f, 0.92f), null, "start line"), Start + new Vector3(0, 0.03f, -3f));
        line.GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    /// <summary>Round logs across the east straight: walk over them and the load stays; race and it flies.</summary>
    static void MakeBumps()
    {
        var log = Primitives.Cylinder(BumpRadius, RoadWidth + 1f, 14);
        var bark = new Material(new Color(0.55f, 0.38f, 0.22f), ProceduralTextures.WoodPlanks(64, 7, 2), "log");
        var strip = new GameObject("Bump Strip") { Layer = GroundLayer };
        for (int i = 0; i < BumpCount; i++)
        {
            float z = BumpsFromZ + (BumpsToZ - BumpsFromZ) * i / (BumpCount - 1);
            var bump = Scenery.Renderer($"Bump {i + 1}", log, bark, new Vector3(BendRadius, 0.02f, z));
            bump.Layer = GroundLayer;
            bump.Transform.SetParent(strip.Transform);
            // Laid askew, alternately, so the left and right wheels meet each log at different moments: the
            // trolley rocks from side to side, which is what throws a load over its low sides.
            float skew = (i % 2 == 0 ? 1 : -1) * BumpSkewDeg * MathUtil.Deg2Rad;
            bump.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, skew) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            var c = bump.AddComponent<CapsuleCollider>();
            c.Radius = BumpRadius;
            c.Height = RoadWidth + 1f + 2 * BumpRadius;
            c.Direction = CapsuleDirection.Y;
        }
    }

    static void MakeRamp(Vector3 at)
    {
        var (mesh, hull) = Scenery.Ramp(4.5f, 1.1f, 5.5f, 2.5f, 5.5f, new Color(0.72f, 0.62f, 0.45f));
        var ramp = Scenery.Renderer("Ramp", mesh, new Material(Color.White, ProceduralTextures.WoodPlanks(128, 9, 8), "ramp"), at);
        ramp.Layer = GroundLayer;
        ramp.AddComponent<ConvexHullCollider>().Points = hull;
    }

    static void MakeDressing()
    {
        var planks = ProceduralTextures.WoodPlanks(256, 31, 6, new Color(0.92f, 0.90f, 0.88f));
        Scenery.Renderer("Barn", Scenery.BarnMesh(), new Material(Color.White, planks, "barn"), new Vector3(34, 0, 14)).Transform.EulerAngles = new Vector3(0, 90, 0);
        var fence = new Material(Color.White, ProceduralTextures.WoodPlanks(128, 32, 2), "fence");
        Scenery.Renderer("Fence East", Scenery.FenceMesh(new Vector3(BendRadius + 7, 0, 26), new Vector3(BendRadius + 7, 0, -26), 2.4f), fence, Vector3.Zero);
        Scenery.Renderer("Fence West", Scenery.FenceMesh(new Vector3(-BendRadius - 7, 0, -26), new Vector3(-BendRadius - 7, 0, 26), 2.4f), fence, Vector3.Zero);

        var straw = ProceduralTextures.Stripes(64, 6, new Color(0.93f, 0.80f, 0.42f), new Color(0.85f, 0.70f, 0.33f));
        var hay = new Material(Color.White, straw, "hay");
        Scenery.Renderer("Hay Bales North", Scenery.HayBalesMesh(), hay, new Vector3(0, 0, -HalfStraight - BendRadius - 9));
        Scenery.Renderer("Hay Bales South", Scenery.HayBalesMesh(), hay, new Vector3(-3, 0, HalfStraight + BendRadius + 9));

        var tree = new Material(Color.White, null, "tree");
        var spots = (ReadOnlySpan<Vector3>)[new(-40, 0, -50), new(-48, 0, -10), new(-42, 0, 35), new(44, 0, -40), new(50, 0, 30), new(10, 0, -75), new(-15, 0, 72), new(9, 0, -18), new(-6, 0, -24)];
        for (int i = 0; i < spots.Length; i++)
            Scenery.Renderer($"Tree {i + 1}", Scenery.TreeMesh(1.0f + 0.2f * (i % 3)), tree, spots[i]);
    }
}
