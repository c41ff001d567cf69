using Engine;
using Game;

namespace Content;

/// <summary>What <see cref="LevelBuilder.Build"/> made that tests and tools reach for.</summary>
public sealed class LevelParts
{
    public required LevelData Data { get; init; }
    /// <summary>The course the level is played on: its road, ground and pieces.</summary>
    public required Course Course { get; init; }
    public required GameHandler Handler { get; init; }
    public required GoodsHandler Goods { get; init; }
    public required GameplayManager Manager { get; init; }
    /// <summary>The tractors' own objects (each under its <c>Tracter</c>n), in selection order.</summary>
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
    /// <summary>The touch camera on the camera's pivot.</summary>
    public CameraTouchMovementControl? Touch { get; init; }
    /// <summary>The swipe lever on the driving screen.</summary>
    public GearLever? Lever { get; init; }
    /// <summary>The help panel of a level that opens with it.</summary>
    public Helpnew? Help { get; init; }
}

/// <summary>
/// Makes a level scene from its <see cref="LevelData"/>: the course from the course kit (<see cref="Course"/>:
/// ground, road, pieces, barn yard, dressing), every tractor with its trolley and goods, the level's
/// controller, counters and screens, the camera and the autopilot's route. Levels differ in data only.
/// </summary>
public static partial class LevelBuilder
{
    public const string GroundName = GoodsHitHandler.GroundName;
    public const string DeadZoneName = GoodsHitHandler.DeadZoneName;
    public const string DestinationName = Course.FinishName;
    /// <summary>Views of the view button, in the camera rig's space: behind, far and high, close.</summary>
    public static readonly Vector3[] Views = [Vector3.Zero, new(0, 2.5f, 5f), new(0, -1.4f, -4.5f)];

    /// <summary>Registers every level of <paramref name="levels"/> under its scene name, driven with the game's tractors.</summary>
    public static void Register(Runtime runtime, IEnumerable<LevelData> levels) => Register(runtime, levels, Tractors.All);

    /// <summary>Registers every level of the catalogue under its scene name, driven with its tractors.</summary>
    public static void Register(Runtime runtime, ContentCatalog catalog) => Register(runtime, catalog.Levels, catalog.Tractors);

    static void Register(Runtime runtime, IEnumerable<LevelData> levels, IReadOnlyList<VehicleSettings> tractors)
    {
        foreach (var level in levels)
        {
            var data = level;
            runtime.Scenes.Register(data.SceneName, scene => Build(scene, data, tractors), () => Prepare(data));
        }
    }

    /// <summary>What a level's build makes once a run and needs no scene for: the farm's textures and meshes, the course's ground. Any thread.</summary>
    public static void Prepare(LevelData data) => Course.PrepareWithLook(data);

    /// <param name="tractors">The tractors to choose from, the game's own when null.</param>
    /// <param name="played">Which level it is and where its results go; by default the one of the levels <paramref name="data"/> numbers.</param>
    public static LevelParts Build(Scene scene, LevelData data, IReadOnlyList<VehicleSettings>? tractors = null, PlayedLevel? played = null)
    {
        data.Validate();
        Skies.Apply(scene.Environment, data.Sky);
        var course = Course.Build(data);
        // The volume inside the yard gate ends the level.
        var destination = course.Finish!.AddComponent<Destinationtag>();
        MakeLiving(data, course);
        BirdSounds.Over(data);
        return MakePlay(data, course, destination, played ?? PlayedLevel.Of(data.Number) with { Layout = CourseKey(data) }, tractors ?? Tractors.All);
    }
}
