using Engine;
using Game;

namespace Content;

/// <summary>
/// The checkpoint run's course: a farm track along a ridge, with deep hollows falling away on both sides and
/// two ravines crossed on narrow open bridges. From the start deck it runs north, bends east and west twice and
/// ends on a long north straight with the slow-motion mark, the finish arch and the run-out. Every checkpoint
/// stands on a stretch that runs north, because a respawn puts the car down facing north.
/// </summary>
public static class CheckpointCourseScene
{
    public const string Name = "CheckpointCourse";
    /// <summary>The checkpoints in the order the road meets them.</summary>
    public static readonly string[] CheckpointNames = ["Checkpoint 1", "Checkpoint 2", "Checkpoint 3", "Checkpoint 4"];
    public const float RoadWidth = 7f;
    /// <summary>How far above the road a volume's centre sits: a respawn puts the car down there.</summary>
    public const float VolumeLift = 0.5f;
    public static readonly Vector3 VolumeSize = new(RoadWidth + 3f, 2.4f, 2f);
    /// <summary>The hollows beside the ridge: how deep, how wide, how far their middles lie from the road, and how often.</summary>
    public const float HollowDepth = 22f, HollowRadius = 28f, HollowOffset = 34f, HollowSpacing = 24f;

    static readonly Vector3 Start = new(carscene3.StartPoint.X, 0, carscene3.StartPoint.Z);

    static readonly RoadNode[] Road =
    [
        new(new Vector3(Start.X, 0, 16)),
        new(new Vector3(Start.X, 0, -80), 22),
        new(new Vector3(45, 0, -125), 22),
        new(new Vector3(45, 0, -215), 22),
        new(new Vector3(-15, 0, -262), 22),
        new(new Vector3(-15, 0, -346)),
    ];

    /// <summary>Where each volume stands on the plan, in the order the road meets them.</summary>
    public static readonly (string Name, Vector3 At)[] Volumes =
    [
        (CheckpointNames[0], new Vector3(Start.X, 0, -52)),
        (CheckpointNames[1], new Vector3(45, 0, -145)),
        (CheckpointNames[2], new Vector3(45, 0, -198)),
        (CheckpointNames[3], new Vector3(-15, 0, -284)),
        (carscene3.Prefinish, new Vector3(-15, 0, -300)),
        (carscene3.Finish, new Vector3(-15, 0, -318)),
        (carscene3.FinishBorder, new Vector3(-15, 0, -332)),
    ];

    /// <summary>The course as data: its road on the ridge, the two ravines, the start deck and the hollows.</summary>
    public static readonly CourseData Course = MakeCourse();

    static CourseData MakeCourse()
    {
        var plan = new CourseData { Road = Road, Start = Start, RoadWidth = RoadWidth };
        return plan with
        {
            FieldHalfSize = 205,
            Swell = 0.3f,
            // The start deck: the car stands on its top, 0.52 m up, and rolls down its front onto the road.
            Ramps = [new Ramp(Start + new Vector3(0, 0, -0.75f), AlongRoad: true, Width: 4.6f, Height: 0.54f, Up: 2.5f, Top: 5f, Down: 4f)],
            Rivers =
            [
                new River(new Vector3(Start.X, 0, -30), Width: 9, Depth: 15, Length: 96, Ravine: true, Rails: false, DeckWidth: 3.6f),
                new River(new Vector3(45, 0, -172), Width: 11, Depth: 15, Length: 96, Ravine: true, Rails: false, DeckWidth: 3.4f),
            ],
            Hills = Hollows(plan),
            Props =
            [
                new(PropKind.Barn, new Vector3(-60, 0, 30), Yaw: 90),
                new(PropKind.Silo, new Vector3(-66, 0, 12)),
                new(PropKind.HayBales, new Vector3(20, 0, 24), Yaw: 20),
                new(PropKind.Tree, new Vector3(30, 0, 8), Size: 1.2f),
                new(PropKind.Tree, new Vector3(-80, 0, -140), Size: 1.3f),
                new(PropKind.Tree, new Vector3(110, 0, -120), Size: 1.1f),
                new(PropKind.Tree, new Vector3(100, 0, -260), Size: 1.4f),
                new(PropKind.Tree, new Vector3(-85, 0, -300), Size: 1.2f),
                new(PropKind.Tree, new Vector3(40, 0, -360), Size: 1.0f),
            ],
        };
    }

    /// <summary>
    /// Deep hollows all along both sides of the road, each kept clear of every part of it, so the road runs on
    /// a ridge and a car that leaves it falls far below the fall limit.
    /// </summary>
    static Hill[] Hollows(CourseData plan)
    {
        var line = Content.Course.LineOf(plan);
        var hills = new List<Hill>();
        for (float s = 0; s <= line.Length; s += HollowSpacing)
        {
            var p = line.PointAt(s);
            var right = line.RightAt(s);
            foreach (float side in (ReadOnlySpan<float>)[-1, 1])
            {
                var centre = p + right * side * HollowOffset;
                if (line.Nearest(centre).Distance < HollowOffset - 0.5f) continue;
                if (Vector3.Distance(centre, Start) < HollowOffset) continue;
                hills.Add(new Hill(centre, HollowRadius, -HollowDepth));
            }
        }
        return [.. hills];
    }

    public static void Build(Scene scene) => Build(scene, out _);

    /// <summary>The course, its volumes and marks, the checkpoint car at its start, its camera and screen.</summary>
    public static Course Build(Scene scene, out carscene3 run)
    {
        Scenery.SunnySky(scene.Environment);
        var course = Content.Course.Build(Course);
        BirdSounds.Over(Course);
        // The run takes every trigger volume for a checkpoint: the ravines' dead zones must not be among them.
        RemoveDeadZones();
        var marks = new List<Transform>();
        foreach (var (name, at) in Volumes)
        {
            var volume = MakeVolume(course, name, at);
            if (carscene3.IsCheckpoint(name) || name == carscene3.Finish) marks.Add(volume.Transform);
        }
        course.MakeRoute();

        run = CheckpointMode.Vehicle == KitVehicle.Bike ? BikeRig.BuildCheckpointBike() : KitCars.BuildCheckpointCar();
        var order = run.GameObject.AddComponent<MarkOrder>();
        order.marks.AddRange(marks);
        var camera = CheckpointModeScenes.ChaseCamera(run.Transform);

        var ui = FrontendLook.Canvas("Run UI").Transform;
        RunLook(run);
        CheckpointModeScenes.ViewButton(ui, camera.GetComponent<ViewSwitch>()!);
        run.messages = new GameObject("Messages").AddComponent<JMessages>();
        CheckpointModeScenes.Dashboard(ui, run, order.Next, run.messages);
        var finish = FrontendLook.Place(new GameObject("Finish Chip", ui).AddComponent<UiPanel>(), new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(860, 120));
        finish.Texture = FrontendLook.Face(finish.Size);
        finish.Color = FrontendLook.Chip;
        finish.RaycastTarget = false;
        finish.GameObject.SetActive(false);
        run.gtext = FrontendLook.Label("gtext", ui, "", new Vector2(0.5f, 0.5f), new Vector2(0, -10), new Vector2(900, 110), 72, FrontendLook.Gold, shadow: 5);
        var exit = new GameObject("Run Exit").AddComponent<CheckpointHome>();
        exit.back = CheckpointMode.Home;
        exit.action = InputActions.Pause;
        var board = new GameObject("Run Board").AddComponent<CheckpointBoard>();
        board.run = run;
        board.finish = finish.GameObject;
        // Below the drawn top row at every shape of screen: on a 4:3 one it reaches further down the canvas.
        var chip = FrontendLook.Place(new GameObject("Run Board Chip", ui).AddComponent<UiPanel>(), new Vector2(0, 0), new Vector2(12, 126), new Vector2(450, 100));
        chip.Texture = FrontendLook.Face(chip.Size);
        chip.Color = FrontendLook.Chip;
        chip.RaycastTarget = false;
        board.time = FrontendLook.Label("Run Time", ui, "", new Vector2(0, 0), new Vector2(30, 130), new Vector2(420, 44), 32, FrontendLook.Cream, TextAlign.MiddleLeft);
        board.checkpoint = FrontendLook.Label("Last Checkpoint", ui, "", new Vector2(0, 0), new Vector2(30, 174), new Vector2(420, 40), 28, FrontendLook.Cream, TextAlign.MiddleLeft);
        FrontendLook.Label("Hint", ui, "Arrow keys or WASD to drive. Fall off and you go back to your last checkpoint.",
            new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(1200, 40), 26, FrontendLook.Cream);
        return course;
    }

    /// <summary>The run's drawn buttons in the menus' look: golden for the top row, green for the prompts that go on.</summary>
    public static void RunLook(carscene3 run)
    {
        run.barStyle = FrontendLook.ImmediateButton(FrontendLook.GoldTone, new Vector2(142, 88));
        run.promptStyle = FrontendLook.ImmediateButton(FrontendLook.GreenTone, new Vector2(256, 100));
    }

    static GameObject MakeVolume(Course course, string name, Vector3 at)
    {
        float s = course.AlongOf(at);
        var along = course.Line.TangentAt(s);
        var onRoad = course.Ground.OnGround(new Vector3(course.Line.PointAt(s).X, 0, course.Line.PointAt(s).Z));
        var volume = CourseMarks.Volume(name, onRoad + new Vector3(0, VolumeLift, 0), along, VolumeSize);
        if (name == carscene3.FinishBorder) return volume;
        var kind = name == carscene3.Finish ? CourseMarks.Arch.Finish : name == carscene3.Prefinish ? CourseMarks.Arch.Prefinish : CourseMarks.Arch.Checkpoint;
        CourseMarks.ArchOver(name + " Arch", onRoad, along, RoadWidth, kind);
        return volume;
    }

    static void RemoveDeadZones()
    {
        foreach (var c in GameObject.FindObjectsOfType<Collider>())
            if (c.IsTrigger && c.GameObject.Name == GoodsHitHandler.DeadZoneName) GameObject.Destroy(c.GameObject);
    }
}

/// <summary>The run's clock and its last checkpoint, top left; the texts change only when what they show does.</summary>
public sealed class CheckpointBoard : Component
{
    public carscene3? run;
    public UiText? time, checkpoint;
    /// <summary>The backing of the completion message, shown with it.</summary>
    public GameObject? finish;

    int shownSeconds = -1;
    string? shownLabel = "";

    public override void Update()
    {
        if (run is null) return;
        bool done = run.levelcomplete && !run.levelfail;
        if (finish is not null && finish.ActiveSelf != done) finish.SetActive(done);
        int seconds = (int)run.gametime;
        if (time is not null && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            time.Text = seconds < 60 ? "Time " + carscene3.RunTime(seconds) + " s" : "Time " + carscene3.RunTime(seconds);
        }
        string? mark = run.ischecked ? run.label : null;
        if (mark is not null && !carscene3.IsCheckpoint(mark)) return;
        if (checkpoint is null || mark == shownLabel) return;
        shownLabel = mark;
        checkpoint.Text = mark is null ? "No checkpoint yet" : "Last: " + mark;
    }
}
