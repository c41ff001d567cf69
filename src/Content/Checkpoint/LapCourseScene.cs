using Engine;
using Game;

namespace Content;

/// <summary>
/// The lap course: a closed farm track with a line to start and end each lap, three field gates to pass in
/// order, and a pair of portals on the home straight where the road is blocked by a stack of hay: the first
/// portal carries the car over to the second. The lap car is recorded every fixed step; from the second lap a
/// ghost of the lap before drives beside it.
/// </summary>
public static class LapCourseScene
{
    public const string Name = "LapCourse";
    /// <summary>Resource path of the ghost car the spawner copies.</summary>
    public const string GhostTemplate = "Ghosts/Lap car", GhostBikeTemplate = "Ghosts/Lap bike";
    public const float RoadWidth = 8f;
    public static readonly string[] GateNames = ["Gate 1", "Gate 2", "Gate 3"];
    public const string FinishName = "Lap Line", TeleportName = "Portal", DestinationName = "Portal Exit";
    /// <summary>Samples the record keeps: five minutes of fixed steps, more than two slow laps.</summary>
    public const int RecordSamples = 15000;

    static readonly Vector3 start = new(20, 0, 70);

    /// <summary>The line, the two portals and the hay between them lie on the home straight, x = 20, running north.</summary>
    public static readonly Vector3 LineAt = new(20, 0, 52), PortalAt = new(20, 0, 5), ExitAt = new(20, 0, -45), HayAt = new(20, 0, -15);

    public static readonly CourseData Course = new()
    {
        Road =
        [
            new(new Vector3(20, 0, 95), 24),
            new(new Vector3(20, 0, -115), 24),
            new(new Vector3(-50, 0, -160), 22),
            new(new Vector3(-120, 0, -105), 24),
            new(new Vector3(-85, 0, -30), 20),
            new(new Vector3(-135, 0, 40), 22),
            new(new Vector3(-60, 0, 110), 24),
        ],
        Closed = true,
        RoadWidth = RoadWidth,
        Start = start,
        FieldHalfSize = 170,
        Swell = 0.6f,
        Hills = [new Hill(new Vector3(-60, 0, 30), 45, 5), new Hill(new Vector3(-40, 0, -90), 35, 4)],
        Gates =
        [
            // Each on a straight, seen from the bend before it: at a bend's apex a driver cutting in clipped the post.
            new Gate(new Vector3(-15, 0, -137.5f), Width: 6.5f, FenceLength: 12, Trigger: GateNames[0]),
            new Gate(new Vector3(-100, 0, -63), Width: 6.5f, FenceLength: 12, Trigger: GateNames[1]),
            new Gate(new Vector3(-96, 0, 75), Width: 6.5f, FenceLength: 12, Trigger: GateNames[2]),
        ],
        Props =
        [
            new(PropKind.Barn, new Vector3(50, 0, 60), Yaw: 90),
            new(PropKind.Silo, new Vector3(52, 0, 40)),
            new(PropKind.HayBales, new Vector3(-20, 0, 20), Yaw: 30),
            new(PropKind.Crates, new Vector3(-10, 0, -60), Yaw: 10),
            new(PropKind.Fence, new Vector3(35, 0, 20), To: new Vector3(35, 0, -70)),
            new(PropKind.Tree, new Vector3(-30, 0, 60), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-110, 0, 0), Size: 1.1f),
            new(PropKind.Tree, new Vector3(-80, 0, -130), Size: 1.2f),
            new(PropKind.Tree, new Vector3(0, 0, -120), Size: 1.0f),
            new(PropKind.Tree, new Vector3(-150, 0, 100), Size: 1.4f),
            new(PropKind.Tree, new Vector3(60, 0, -40), Size: 1.2f),
        ],
    };

    /// <summary>What the scene made that tests and tools reach for.</summary>
    /// <summary>What the scene made that tests and tools reach for; <see cref="Car"/> is null when the course is ridden on the bike.</summary>
    public sealed record Parts(Course Course, JCar Car, JFinish Finish, JRecordRoute Record, JSpawnGhosts Spawner, JTeleport Teleport, moto? Bike = null);

    /// <summary>Makes the ghost template known to the runtime; the spawner copies it.</summary>
    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(Name, Build, () => Content.Course.PrepareWithLook(Course));
        runtime.Templates.Register(GhostTemplate, KitCars.BuildGhost);
        runtime.Templates.Register(GhostBikeTemplate, BikeRig.BuildGhost);
    }

    public static void Build(Scene scene) => Build(scene, out _);

    public static Course Build(Scene scene, out Parts parts)
    {
        Scenery.SunnySky(scene.Environment);
        var course = Content.Course.Build(Course);
        BirdSounds.Over(Course);

        var record = new GameObject("Route Record").AddComponent<JRecordRoute>();
        record.maxSamples = RecordSamples;
        var spawner = new GameObject("Ghost Spawner").AddComponent<JSpawnGhosts>();
        spawner.record = record;
        bool bike = CheckpointMode.Vehicle == KitVehicle.Bike;
        spawner.ghostTemplate = bike ? GhostBikeTemplate : GhostTemplate;
        var car = bike ? null : KitCars.BuildLapCar(course.Start, Course.StartHeading, record);
        var rider = bike ? BikeRig.BuildLapBike(course.Start, Course.StartHeading, record) : null;
        var vehicle = (Component?)car ?? rider!;

        var finish = Mark(course, FinishName, LineAt, CourseMarks.Arch.Finish).AddComponent<JFinish>();
        finish.panel = new GuiStyle { Background = FrontendLook.ImmediateFace(new Vector2(320, 300), FrontendLook.Chip with { A = 0.95f }) };
        finish.who = vehicle.GetComponent<Rigidbody>();
        finish.spawnGhosts = spawner;
        finish.messages = new GameObject("Messages").AddComponent<JMessages>();
        foreach (var gate in course.GateVolumes)
            if (gate is not null) finish.ports.Add(gate.AddComponent<JPort>());

        // A farm gate is small from afar: a striped arch over each says "drive through here".
        foreach (var gate in Course.Gates) Arch(course, gate.Trigger + " Arch", gate.At, CourseMarks.Arch.Checkpoint);
        BendSigns(course);

        var teleport = Portal(course, TeleportName, PortalAt).AddComponent<JTeleport>();
        teleport.dest = Portal(course, DestinationName, ExitAt, volume: false);
        var hay = course.Ground.OnGround(HayAt);
        Scenery.Renderer("Hay Wall", HayWall(), FarmLook.Hay, hay).Layer = Layers.Ground;
        var wall = new GameObject("Hay Wall Collider") { Layer = Layers.Ground };
        wall.Transform.Position = hay + new Vector3(0, 1.2f, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(RoadWidth + 6f, 2.4f, 2.4f);

        var camera = CheckpointModeScenes.ChaseCamera(vehicle.Transform);

        var ui = FrontendLook.Canvas("Lap UI").Transform;
        CheckpointModeScenes.ViewButton(ui, camera.GetComponent<ViewSwitch>()!);
        CheckpointModeScenes.Dashboard(ui, vehicle, () => finish.NextMark(), finish.messages);
        FrontendLook.Label("Hint", ui, "Arrow keys or WASD to drive. Pass the gates in order; from lap 2 a ghost drives your last lap.",
            new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(1240, 40), 26, FrontendLook.Cream);
        var back = FrontendLook.Button("Back", ui, "Back", new Vector2(1, 0), new Vector2(-24, 24), new Vector2(190, 80), FrontendLook.Tone.Red, 40);
        var exit = new GameObject("Lap Exit").AddComponent<CheckpointHome>();
        exit.back = CheckpointMode.Home;
        exit.action = InputActions.Pause;
        back.Bind(exit, nameof(CheckpointHome.Home));
        ThroughThePortal(course.MakeRoute());
        parts = new Parts(course, car!, finish, record, spawner, teleport, rider);
        return course;
    }

    /// <summary>The road between the portal and its exit runs into the hay: the route leaves it out and goes through the portal.</summary>
    static void ThroughThePortal(DrivingRoute route)
    {
        var points = new List<Vector3>();
        var limits = new List<float>();
        for (int i = 0; i < route.Points.Length; i++)
        {
            var p = route.Points[i];
            if (MathF.Abs(p.X - PortalAt.X) < RoadWidth && p.Z < PortalAt.Z - 1f && p.Z > ExitAt.Z + 1f) continue;
            points.Add(p);
            limits.Add(route.SpeedLimits is { } l && i < l.Length ? l[i] : 0);
        }
        route.Points = [.. points];
        route.SpeedLimits = [.. limits];
    }

    static GameObject Mark(Course course, string name, Vector3 at, CourseMarks.Arch kind)
    {
        var (onRoad, along) = Arch(course, name + " Arch", at, kind);
        return CourseMarks.Volume(name, onRoad + new Vector3(0, 1.2f, 0), along, new Vector3(RoadWidth + 3f, 3f, 1.5f));
    }

    static (Vector3 OnRoad, Vector3 Along) Arch(Course course, string name, Vector3 at, CourseMarks.Arch kind)
    {
        float s = course.AlongOf(at);
        var along = course.Line.TangentAt(s);
        var p = course.Line.PointAt(s);
        var onRoad = course.Ground.OnGround(new Vector3(p.X, 0, p.Z));
        CourseMarks.ArchOver(name, onRoad, along, RoadWidth, kind);
        return (onRoad, along);
    }

    /// <summary>Metres beyond the road's edge of the chevron sign on the outside of each bend.</summary>
    public const float BendSignOff = 3f;

    /// <summary>
    /// A chevron sign on the outside of every bend, facing the driver coming up to it and pointing the way the
    /// road turns: from the straight before, the next turn and its side show before the car is in it.
    /// </summary>
    static void BendSigns(Course course)
    {
        var road = Course.Road;
        for (int i = 0; i < road.Length; i++)
        {
            var before = road[(i - 1 + road.Length) % road.Length].At;
            var corner = road[i].At;
            var after = road[(i + 1) % road.Length].At;
            var coming = Vector3.Normalize(corner - before);
            var going = Vector3.Normalize(after - corner);
            var apex = course.Line.Nearest(corner).Point;
            var outward = Vector3.Normalize(new Vector3(corner.X - apex.X, 0, corner.Z - apex.Z));
            var at = course.Ground.OnGround(apex + outward * (RoadWidth / 2 + BendSignOff));
            // The sign's face looks along its +Z turned by its yaw: back down the road at the driver.
            float yaw = MathF.Atan2(-coming.X, -coming.Z) * MathUtil.Rad2Deg;
            bool right = Vector3.Dot(going, new Vector3(-coming.Z, 0, coming.X)) > 0;
            ArrowSigns.Build(at, yaw, pointsLeft: !right).GameObject.Name = $"Bend Sign {i + 1}";
        }
    }

    static GameObject Portal(Course course, string name, Vector3 at, bool volume = true)
    {
        float s = course.AlongOf(at);
        var along = course.Line.TangentAt(s);
        var p = course.Line.PointAt(s);
        var onRoad = course.Ground.OnGround(new Vector3(p.X, 0, p.Z));
        var ring = CourseMarks.Portal(name + " Ring", onRoad, along, RoadWidth);
        if (!volume) return ring;
        return CourseMarks.Volume(name, onRoad + new Vector3(0, 1.5f, 0), along, new Vector3(RoadWidth + 1f, 3f, 1f));
    }

    static Mesh HayWall()
    {
        var box = Primitives.Box(Vector3.One);
        var hay = new Color(0.92f, 0.8f, 0.45f);
        var parts = new List<MeshPart>();
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < 6; i++)
            {
                float x = -RoadWidth / 2 - 2.2f + i * 2.3f + row * 1.1f;
                if (row == 1 && i == 5) continue;
                parts.Add(MeshPart.At(box, new Vector3(x, 0.6f + row * 1.2f, 0), hay.Scaled(0.9f + 0.1f * ((i + row) % 2)), scale: new Vector3(2.2f, 1.2f, 2.2f)));
            }
        return Primitives.Merge("hay wall", parts.ToArray());
    }
}
