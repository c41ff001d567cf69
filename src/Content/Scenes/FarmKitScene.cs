using Engine;

namespace Content;

/// <summary>
/// The course kit on show: one short course with every piece of it, driven end to end by the autopilot. North
/// from the start over a railed cattle grid and a strip of logs between a wheat field and a hedge, over a hill,
/// round a bend past a pond, east over the humpback bridge across the river and through a wallow of rutted mud,
/// round again and through a narrow field gate into the barn yard, a warning board before each. A ramp and a
/// scarecrow stand in the field by the start. It rains; arrow signs mark the bends, two goats graze by the pond,
/// and once the tractor nears the gate a hay cart sets off along the track beyond the fence.
/// </summary>
public static class FarmKitScene
{
    public const string Name = "FarmKit";
    public const int GoodsCount = 10;

    public static readonly CourseData Course = new()
    {
        Road =
        [
            new(new Vector3(0, 0, 10)),
            new(new Vector3(0, 0, -160), BendRadius: 22),
            new(new Vector3(130, 0, -160), BendRadius: 22),
            new(new Vector3(130, 0, -235)),
        ],
        FieldHalfSize = 150,
        Rain = true,
        Hills = [new Hill(new Vector3(0, 0, -100), 45, 6), new Hill(new Vector3(-70, 0, -60), 50, 9), new Hill(new Vector3(75, 0, -70), 40, 5)],
        CattleGrids = [new CattleGrid(new Vector3(0, 0, -22), Kerb: 0.2f)],
        Bumps = [new BumpStrip(new Vector3(0, 0, -40), Count: 3, Spacing: 2.6f, Radius: 0.16f)],
        Rivers = [new River(new Vector3(45, 0, -160), Width: 12, Depth: 3.2f, Length: 110, Arch: 1f)],
        Mud = [new MudPatch(new Vector3(88, 0, -160), Length: 18, Ruts: 3)],
        Gates = [new Gate(new Vector3(130, 0, -198), Width: 3.6f, FenceLength: 14)],
        Ramps = [new Ramp(new Vector3(-16, 0, -6))],
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-14, 0, -176), new Vector2(14, 10), Yaw: 30)],
        Destination = new Destination(new Vector3(130, 0, -251), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(-24, 0, 4), Yaw: 90),
            new(PropKind.Silo, new Vector3(-24, 0, -12)),
            new(PropKind.HayBales, new Vector3(14, 0, -8), Yaw: 25),
            new(PropKind.Wheat, new Vector3(10, 0, -16), To: new Vector3(30, 0, -52)),
            new(PropKind.Scarecrow, new Vector3(18, 0, -30), Yaw: -20),
            new(PropKind.Hedge, new Vector3(-9, 0, -20), To: new Vector3(-9, 0, -52)),
            new(PropKind.HayBales, new Vector3(100, 0, -140), Yaw: -10),
            new(PropKind.Crates, new Vector3(72, 0, -172), Yaw: 15),
            new(PropKind.Fence, new Vector3(10, 0, -60), To: new Vector3(30, 0, -130)),
            new(PropKind.Fence, new Vector3(142, 0, -170), To: new Vector3(150, 0, -215)),
            new(PropKind.Tree, new Vector3(-12, 0, -30), Size: 1.2f),
            new(PropKind.Tree, new Vector3(36, 0, -40), Size: 1.0f),
            new(PropKind.Tree, new Vector3(-16, 0, -128), Size: 1.3f),
            new(PropKind.Tree, new Vector3(22, 0, -176), Size: 1.1f),
            new(PropKind.Tree, new Vector3(60, 0, -146), Size: 1.2f),
            new(PropKind.Tree, new Vector3(64, 0, -178), Size: 1.0f),
            new(PropKind.Tree, new Vector3(112, 0, -182), Size: 1.3f),
            new(PropKind.Tree, new Vector3(148, 0, -150), Size: 1.1f),
            new(PropKind.Tree, new Vector3(112, 0, -210), Size: 1.0f),
            new(PropKind.Tree, new Vector3(40, 0, -228), Size: 1.4f),
        ],
    };

    public static void Build(Scene scene) => Build(scene, GoodsCount);

    /// <summary>
    /// <paramref name="data"/> (the show course when null) with tractor <paramref name="tractor"/> at its start
    /// towing <paramref name="goods"/> items: also the kit's test bench.
    /// </summary>
    public static CourseScene.Parts Build(Scene scene, int goods, int tractor = 1, CourseData? data = null)
    {
        var parts = CourseScene.Build(scene, data ?? Course, goods, tractor, new CourseScene.View());
        if (data is null) MakeLiving(parts);
        return parts;
    }

    /// <summary>Where the living parts of the show course stand.</summary>
    public static readonly Vector3[] GoatSpots = [new(-26, 0, -172), new(-8, 0, -190)];
    public static readonly Vector3 HayCartFrom = new(158, 0, -175), HayCartTo = new(158, 0, -240), CartTrigger = new(130, 0, -188);

    /// <summary>Arrow signs on the outside of both bends, two goats by the pond, the hay cart and its trigger.</summary>
    static void MakeLiving(CourseScene.Parts parts)
    {
        var ground = parts.Course.Ground;
        ArrowSigns.Build(ground.OnGround(new Vector3(-2, 0, -162)));
        ArrowSigns.Build(ground.OnGround(new Vector3(132, 0, -158)), yaw: -90, pointsLeft: true);
        Goats.Build(ground.OnGround(GoatSpots[0]), yaw: 40);
        Goats.Build(ground.OnGround(GoatSpots[1]), yaw: -120);
        LevelBuilder.MakeTriggerCollider(parts.Rig.GameObject);
        var line = parts.Course.Line;
        Obstacles.StartTrigger(ground.OnGround(CartTrigger), Content.Course.YawOf(line.TangentAt(parts.Course.AlongOf(CartTrigger))), Course.RoadWidth + 6f);
        Obstacles.Build(ObstacleKind.HayCart, [ground.OnGround(HayCartFrom), ground.OnGround(HayCartTo)], loop: true, speed: 2.5f, radius: 1.5f);
    }
}
