using Engine;

namespace Content;

public static partial class Levels
{
    /// <summary>
    /// Narrow gates between paddocks: four field gates little wider than the trolley, each just out of a tight bend,
    /// so the line has to be right before the posts; the flock wanders up the road between the third and the fourth.
    /// </summary>
    public static readonly LevelData Level6 = new()
    {
        Number = 6,
        TimeLimit = 102,
        GoodsCount = 11,
        GoodsRequired = 8,
        Points = 6000,
        Medals = new(SilverTimeLeft: 28, SilverGoods: 10, GoldTimeLeft: 33, GoldGoods: 11),
        FieldHalfSize = 190,
        Sky = Sky.Morning,
        RoadSpeed = 9.5f,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -70), BendRadius: 16),
            new(new Vector3(50, 0, -115), BendRadius: 16),
            new(new Vector3(50, 0, -195), BendRadius: 16),
            new(new Vector3(-10, 0, -245), BendRadius: 16),
            new(new Vector3(-10, 0, -320)),
        ],
        Gates =
        [
            new Gate(new Vector3(0, 0, -40), Width: 3.6f, FenceLength: 30),
            new Gate(new Vector3(13, 0, -82), Width: 3.5f, FenceLength: 22),
            new Gate(new Vector3(50, 0, -133), Width: 3.4f, FenceLength: 30),
            new Gate(new Vector3(-10, 0, -263), Width: 3.4f, FenceLength: 30),
        ],
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-18, 0, -130), new Vector2(14, 10), Yaw: 10)],
        Destination = new Destination(new Vector3(-10, 0, -336), new Vector2(28, 32)),
        Props =
        [
            // Summer morning among the paddocks: the greenhouse and its cabbages, hedges along the lane.
            new(PropKind.Greenhouse, new Vector3(-20, 0, -27), Yaw: 90),
            new(PropKind.Cabbages, new Vector3(10, 0, -4), To: new Vector3(30, 0, -34)),
            new(PropKind.Hedge, new Vector3(-10, 0, -44), To: new Vector3(-10, 0, -64)),
            new(PropKind.Hedge, new Vector3(9, 0, -44), To: new Vector3(9, 0, -56)),
            new(PropKind.Fence, new Vector3(-32, 0, -40), To: new Vector3(-32, 0, -150)),
            new(PropKind.Fence, new Vector3(82, 0, -133), To: new Vector3(82, 0, -105)),
            new(PropKind.Fence, new Vector3(-42, 0, -263), To: new Vector3(-42, 0, -200)),
            new(PropKind.Tree, new Vector3(-24, 0, -60), Size: 1.2f),
            new(PropKind.Tree, new Vector3(76, 0, -190), Size: 1.3f),
            new(PropKind.Tree, new Vector3(26, 0, -262), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-20, 0, -170), Size: 1.4f),
        ],
        Goats = [new GoatSpot(new Vector3(-18, 0, -100), Yaw: 60), new GoatSpot(new Vector3(72, 0, -178), Yaw: -20)],
        ArrowSigns =
        [
            new ArrowSign(new Vector3(-4.5f, 0, -72f)),
            new ArrowSign(new Vector3(54.5f, 0, -113f), Yaw: -48, PointsLeft: true),
            new ArrowSign(new Vector3(54.3f, 0, -197f), PointsLeft: true),
            new ArrowSign(new Vector3(-14.3f, 0, -243f), Yaw: 50),
        ],
        // Through the second gate the flock sets off across the road from the east paddock to the west one.
        ObstacleTrigger = new Vector3(13, 0, -84),
        Obstacles = [new ObstaclePath(ObstacleKind.SheepFlock, [new Vector3(72, 0, -166), new Vector3(20, 0, -166)], Speed: 1.2f)],
    };

    /// <summary>
    /// The village lane, from the driver's seat: a cattle grid into the village, cottages and stone walls close
    /// along the street, a jog between the walls at the green, speed tables, and the neighbour's tractor coming
    /// the other way: keep left.
    /// </summary>
    public static readonly LevelData Level7 = new()
    {
        Number = 7,
        TimeLimit = 102,
        GoodsCount = 11,
        GoodsRequired = 8,
        Points = 6900,
        Medals = new(SilverTimeLeft: 31, SilverGoods: 10, GoldTimeLeft: 37, GoldGoods: 11),
        FieldHalfSize = 200,
        CameraIndex = 2,
        KeepLeft = 1.4f,
        RoadSpeed = 8f,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -120), BendRadius: 30),
            new(new Vector3(40, 0, -170), BendRadius: 30),
            new(new Vector3(40, 0, -252), BendRadius: 8),
            new(new Vector3(22, 0, -252), BendRadius: 8),
            new(new Vector3(22, 0, -340)),
        ],
        CattleGrids = [new CattleGrid(new Vector3(0, 0, -60))],
        Ramps =
        [
            new Ramp(new Vector3(40, 0, -214), AlongRoad: true, Width: 7, Height: 0.3f, Up: 1.2f, Top: 1.6f, Down: 1.2f),
            new Ramp(new Vector3(22, 0, -300), AlongRoad: true, Width: 7, Height: 0.3f, Up: 1.2f, Top: 1.6f, Down: 1.2f),
        ],
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-24, 0, -150), new Vector2(16, 10), Yaw: -20)],
        Destination = new Destination(new Vector3(22, 0, -356), new Vector2(28, 32)),
        Props =
        [
            // Outside the village: its church beyond the wall, wheat and maize either side of the lane.
            new(PropKind.Church, new Vector3(-24, 0, -46), Yaw: 90),
            new(PropKind.Wheat, new Vector3(-10, 0, -4), To: new Vector3(-34, 0, -24)),
            new(PropKind.Maize, new Vector3(10, 0, -4), To: new Vector3(36, 0, -26)),
            new(PropKind.House, new Vector3(31, 0, -200), Yaw: 90),
            new(PropKind.House, new Vector3(31, 0, -228), Yaw: 90, Size: 0.9f),
            new(PropKind.House, new Vector3(49, 0, -208), Yaw: -90),
            new(PropKind.House, new Vector3(49, 0, -236), Yaw: -90, Size: 1.1f),
            new(PropKind.House, new Vector3(13, 0, -282), Yaw: 90),
            new(PropKind.House, new Vector3(13, 0, -310), Yaw: 90, Size: 0.9f),
            new(PropKind.House, new Vector3(31, 0, -290), Yaw: -90, Size: 1.1f),
            new(PropKind.House, new Vector3(31, 0, -316), Yaw: -90),
            // The walls close along both streets and round the outside of the jog between them; the green fills its inside corners.
            new(PropKind.Wall, new Vector3(35.9f, 0, -236), To: new Vector3(35.9f, 0, -190)),
            new(PropKind.Wall, new Vector3(30, 0, -247.9f), To: new Vector3(17.9f, 0, -326)),
            new(PropKind.Wall, new Vector3(44.1f, 0, -256.1f), To: new Vector3(44.1f, 0, -190)),
            new(PropKind.Wall, new Vector3(44.1f, 0, -256.1f), To: new Vector3(32, 0, -256.1f)),
            new(PropKind.Wall, new Vector3(26.1f, 0, -268), To: new Vector3(26.1f, 0, -326)),
            new(PropKind.Wall, new Vector3(-6, 0, -30), To: new Vector3(-6, 0, -54)),
            new(PropKind.Wall, new Vector3(6, 0, -30), To: new Vector3(6, 0, -54)),
            new(PropKind.Tree, new Vector3(20, 0, -40), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-14, 0, -90), Size: 1.1f),
            new(PropKind.Tree, new Vector3(60, 0, -180), Size: 1.2f),
        ],
        Goats = [new GoatSpot(new Vector3(-16, 0, -70), Yaw: 40)],
        ArrowSigns =
        [
            new ArrowSign(new Vector3(42.2f, 0, -254.2f), PointsLeft: true),
            new ArrowSign(new Vector3(19.8f, 0, -249.8f), Yaw: 90),
        ],
        // The neighbour keeps to his side of the street, the far one: there is room to pass, and no more.
        ObstacleTrigger = new Vector3(0, 0, -64),
        Obstacles =
        [
            new ObstaclePath(ObstacleKind.NeighbourTractor,
                [new Vector3(24.3f, 0, -300), new Vector3(24.3f, 0, -254.3f), new Vector3(42.3f, 0, -254.3f), new Vector3(42.3f, 0, -185)], Speed: 3f, WaypointRadius: 1f),
        ],
    };

    /// <summary>The orchard slalom at dusk: the narrow track weaves round the ends of the apple rows, the old trunks close outside each bend.</summary>
    public static readonly LevelData Level8 = new()
    {
        Number = 8,
        TimeLimit = 86,
        GoodsCount = 11,
        GoodsRequired = 8,
        Points = 8100,
        Medals = new(SilverTimeLeft: 26, SilverGoods: 10, GoldTimeLeft: 32, GoldGoods: 11),
        FieldHalfSize = 175,
        Sky = Sky.Dusk,
        RoadWidth = 6f,
        Season = Season.Autumn,
        RoadSpeed = 8.5f,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -40), BendRadius: 12),
            new(new Vector3(22, 0, -75), BendRadius: 12),
            new(new Vector3(-22, 0, -115), BendRadius: 12),
            new(new Vector3(22, 0, -155), BendRadius: 12),
            new(new Vector3(-22, 0, -195), BendRadius: 12),
            new(new Vector3(0, 0, -230), BendRadius: 12),
            new(new Vector3(0, 0, -300)),
        ],
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-30, 0, -262), new Vector2(12, 9))],
        Destination = new Destination(new Vector3(0, 0, -316), new Vector2(28, 32)),
        Props =
        [
            // Before the orchard: pumpkins and their scarecrow, the hay stacked for winter.
            new(PropKind.Pumpkins, new Vector3(10, 0, 4), To: new Vector3(28, 0, -34)),
            new(PropKind.Scarecrow, new Vector3(18, 0, -16), Yaw: -40),
            new(PropKind.HayBales, new Vector3(-15, 0, -14), Yaw: 70),
            new(PropKind.HayBales, new Vector3(-16, 0, -26), Yaw: 10),
            new(PropKind.OrchardRow, new Vector3(-34, 0, -75), To: new Vector3(8, 0, -75)),
            new(PropKind.OrchardRow, new Vector3(-8, 0, -115), To: new Vector3(24, 0, -115)),
            new(PropKind.OrchardRow, new Vector3(-24, 0, -155), To: new Vector3(8, 0, -155)),
            new(PropKind.OrchardRow, new Vector3(-8, 0, -195), To: new Vector3(24, 0, -195)),
            new(PropKind.OrchardRow, new Vector3(30, 0, -45), To: new Vector3(30, 0, -213)),
            new(PropKind.OrchardRow, new Vector3(-30, 0, -45), To: new Vector3(-30, 0, -213)),
            new(PropKind.Fence, new Vector3(-48, 0, -40), To: new Vector3(-48, 0, -218)),
            new(PropKind.Fence, new Vector3(48, 0, -40), To: new Vector3(48, 0, -218)),
            new(PropKind.Tree, new Vector3(20, 0, 6), Size: 1.2f),
            new(PropKind.Tree, new Vector3(30, 0, -270), Size: 1.3f),
            // Old apple trunks close outside each bend of the slalom and along the way out of it.
            new(PropKind.Tree, new Vector3(21.8f, 0, -74.97f), Size: 1f),
            new(PropKind.Tree, new Vector3(13.76f, 0, -86.82f), Size: 0.9f),
            new(PropKind.Tree, new Vector3(10.8f, 0, -89.51f), Size: 0.9f),
            new(PropKind.Tree, new Vector3(7.84f, 0, -92.2f), Size: 0.9f),
            new(PropKind.Tree, new Vector3(4.88f, 0, -94.89f), Size: 0.9f),
            new(PropKind.Tree, new Vector3(-19.61f, 0, -115f), Size: 1f),
            new(PropKind.Tree, new Vector3(-11.43f, 0, -128.94f), Size: 0.9f),
            new(PropKind.Tree, new Vector3(-8.47f, 0, -131.63f), Size: 0.9f),
            new(PropKind.Tree, new Vector3(-5.51f, 0, -134.32f), Size: 0.9f),
            new(PropKind.Tree, new Vector3(-2.55f, 0, -137.01f), Size: 0.9f),
            new(PropKind.Tree, new Vector3(19.61f, 0, -155f), Size: 1f),
            new(PropKind.Tree, new Vector3(11.43f, 0, -168.94f), Size: 0.9f),
            new(PropKind.Tree, new Vector3(8.47f, 0, -171.63f), Size: 0.9f),
            new(PropKind.Tree, new Vector3(5.51f, 0, -174.32f), Size: 0.9f),
            new(PropKind.Tree, new Vector3(2.55f, 0, -177.01f), Size: 0.9f),
            new(PropKind.Tree, new Vector3(-21.8f, 0, -195.03f), Size: 1f),
            new(PropKind.Tree, new Vector3(-17.23f, 0, -208.6f), Size: 0.9f),
            new(PropKind.Tree, new Vector3(-15.1f, 0, -211.98f), Size: 0.9f),
            new(PropKind.Tree, new Vector3(-12.98f, 0, -215.37f), Size: 0.9f),
            new(PropKind.Tree, new Vector3(-10.85f, 0, -218.76f), Size: 0.9f),
        ],
        Goats = [new GoatSpot(new Vector3(-18, 0, -90), Yaw: 30)],
        ArrowSigns =
        [
            new ArrowSign(new Vector3(-5.3f, 0, -41.5f)),
            new ArrowSign(new Vector3(24.3f, 0, -75.3f), Yaw: -32, PointsLeft: true),
            new ArrowSign(new Vector3(-22.1f, 0, -115f), Yaw: 48),
            new ArrowSign(new Vector3(22.1f, 0, -155f), Yaw: -48, PointsLeft: true),
            new ArrowSign(new Vector3(-24.3f, 0, -194.7f), Yaw: 48),
            new ArrowSign(new Vector3(5.3f, 0, -228.5f), Yaw: -32, PointsLeft: true),
        ],
    };

    /// <summary>
    /// The storm: rain on wet ground under dark cloud, a gully washed across the road, and out of a bend onto the
    /// plank bridge over the ravine, no rails, then mud and a second, shorter ravine before the yard.
    /// </summary>
    public static readonly LevelData Level9 = new()
    {
        Number = 9,
        TimeLimit = 119,
        GoodsCount = 12,
        GoodsRequired = 9,
        Points = 9400,
        Medals = new(SilverTimeLeft: 36, SilverGoods: 11, GoldTimeLeft: 43, GoldGoods: 12),
        FieldHalfSize = 212,
        Sky = Sky.Storm,
        Rain = true,
        Swell = 1.6f,
        Season = Season.Spring,
        RoadSpeed = 8.5f,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -110), BendRadius: 20),
            new(new Vector3(-70, 0, -150), BendRadius: 20),
            new(new Vector3(-70, 0, -260), BendRadius: 20),
            new(new Vector3(20, 0, -300), BendRadius: 20),
            new(new Vector3(20, 0, -370)),
        ],
        Hills = [new Hill(new Vector3(-135, 0, -230), 55, 12), new Hill(new Vector3(60, 0, -150), 60, 10)],
        Rivers =
        [
            new River(new Vector3(-70, 0, -182), Width: 10, Depth: 6, Length: 80, Ravine: true, Rails: false, DeckWidth: 4.6f),
            new River(new Vector3(20, 0, -343), Width: 8, Depth: 5, Length: 50, Ravine: true, Rails: false, DeckWidth: 4.6f),
        ],
        Mud = [new MudPatch(new Vector3(-70, 0, -228), Length: 22, Ruts: 3)],
        Destination = new Destination(new Vector3(20, 0, -386), new Vector2(28, 32)),
        Props =
        [
            // The grain elevator under the storm, the wheat beaten down beside the track.
            new(PropKind.GrainElevator, new Vector3(-24, 0, -34), Yaw: 90),
            new(PropKind.Wheat, new Vector3(10, 0, -4), To: new Vector3(40, 0, -60), Size: 0.7f),
            new(PropKind.Tree, new Vector3(-40, 0, -170), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-94, 0, -270), Size: 1.2f),
            new(PropKind.Tree, new Vector3(40, 0, -300), Size: 1.2f),
        ],
        Goats = [new GoatSpot(new Vector3(-90, 0, -196), Yaw: 90)],
        ArrowSigns = [new ArrowSign(new Vector3(-4, 0, -126), PointsLeft: true), new ArrowSign(new Vector3(-84, 0, -272), Yaw: 90)],
    };

    /// <summary>
    /// The long last haul: every piece of the farm on one road. Over a railed cattle grid and a hill with a gully
    /// beyond its crest, the humpback over the river and the rutted mud beyond it, a narrow gate out of a bend, the
    /// open plank bridge over the ravine, and down the village street with the neighbour's tractor coming the other way.
    /// </summary>
    public static readonly LevelData Level10 = new()
    {
        Number = 10,
        TimeLimit = 184,
        GoodsCount = 12,
        GoodsRequired = 9,
        Points = 10100,
        Medals = new(SilverTimeLeft: 49, SilverGoods: 11, GoldTimeLeft: 59, GoldGoods: 12),
        FieldHalfSize = 242,
        Season = Season.Winter,
        Sky = Sky.Morning,
        RoadSpeed = 9.5f,
        KeepLeft = 1f,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -120), BendRadius: 26),
            new(new Vector3(-100, 0, -160), BendRadius: 26),
            new(new Vector3(-100, 0, -290), BendRadius: 16),
            new(new Vector3(0, 0, -330), BendRadius: 16),
            new(new Vector3(100, 0, -290), BendRadius: 18),
            new(new Vector3(100, 0, -350), BendRadius: 8),
            new(new Vector3(82, 0, -350), BendRadius: 8),
            new(new Vector3(82, 0, -430)),
        ],
        Hills = [new Hill(new Vector3(0, 0, -85), 40, 8), new Hill(new Vector3(-170, 0, -220), 60, 14), new Hill(new Vector3(60, 0, -120), 55, 8)],
        CattleGrids = [new CattleGrid(new Vector3(0, 0, -28), Kerb: 0.22f)],
        Rivers =
        [
            new River(new Vector3(-100, 0, -205), Width: 12, Depth: 3.5f, Length: 120, DeckWidth: 4.2f, Arch: 1.3f),
            new River(new Vector3(23, 0, -321), Width: 8, Depth: 5, Length: 40, Ravine: true, Rails: false, DeckWidth: 4.6f),
        ],
        Mud = [new MudPatch(new Vector3(-100, 0, -250), Length: 24, Ruts: 4)],
        Gates = [new Gate(new Vector3(-80.7f, 0, -297.7f), Width: 3.5f, FenceLength: 24)],
        Destination = new Destination(new Vector3(82, 0, -446), new Vector2(28, 32)),
        Props =
        [
            // A winter morning: the windmill in the snow, winter cabbages, hedges along the track over the hill.
            new(PropKind.Windmill, new Vector3(-24, 0, -30), Yaw: 45),
            new(PropKind.Cabbages, new Vector3(12, 0, -4), To: new Vector3(34, 0, -36)),
            new(PropKind.Hedge, new Vector3(-10, 0, -42), To: new Vector3(-10, 0, -98)),
            new(PropKind.Hedge, new Vector3(10, 0, -42), To: new Vector3(10, 0, -98)),
            new(PropKind.House, new Vector3(91, 0, -335), Yaw: 90, Size: 0.9f),
            new(PropKind.House, new Vector3(109, 0, -330), Yaw: -90),
            new(PropKind.House, new Vector3(73, 0, -377), Yaw: 90),
            new(PropKind.House, new Vector3(73, 0, -408), Yaw: 90, Size: 0.9f),
            new(PropKind.House, new Vector3(91, 0, -388), Yaw: -90, Size: 1.1f),
            new(PropKind.House, new Vector3(91, 0, -410), Yaw: -90),
            // The village street's walls, round the outside of its jog; the green fills the inside corners.
            new(PropKind.Wall, new Vector3(95.9f, 0, -334), To: new Vector3(95.9f, 0, -322)),
            new(PropKind.Wall, new Vector3(90, 0, -345.9f), To: new Vector3(77.9f, 0, -386)),
            new(PropKind.Wall, new Vector3(77.9f, 0, -398), To: new Vector3(77.9f, 0, -424)),
            new(PropKind.Wall, new Vector3(104.1f, 0, -354.1f), To: new Vector3(104.1f, 0, -318)),
            new(PropKind.Wall, new Vector3(104.1f, 0, -354.1f), To: new Vector3(92, 0, -354.1f)),
            new(PropKind.Wall, new Vector3(86.1f, 0, -366), To: new Vector3(86.1f, 0, -424)),
            new(PropKind.OrchardRow, new Vector3(30, 0, -170), To: new Vector3(30, 0, -260)),
            new(PropKind.OrchardRow, new Vector3(38, 0, -170), To: new Vector3(38, 0, -260)),
            new(PropKind.HayBales, new Vector3(-80, 0, -130), Yaw: 10),
            new(PropKind.Tree, new Vector3(14, 0, -50), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-120, 0, -170), Size: 1.1f),
            new(PropKind.Tree, new Vector3(-40, 0, -290), Size: 1.2f),
            new(PropKind.Tree, new Vector3(120, 0, -300), Size: 1.2f),
        ],
        Goats = [new GoatSpot(new Vector3(-122, 0, -212), Yaw: 60)],
        ArrowSigns =
        [
            new ArrowSign(new Vector3(-102.6f, 0, -291.7f)),
            new ArrowSign(new Vector3(0f, 0, -335.2f), Yaw: -68),
            new ArrowSign(new Vector3(95.7f, 0, -296.3f), Yaw: -112, PointsLeft: true),
            new ArrowSign(new Vector3(102.2f, 0, -352.2f), PointsLeft: true),
            new ArrowSign(new Vector3(79.8f, 0, -347.8f), Yaw: 90),
        ],
        // From the yard gate the neighbour comes down the village street on his side and turns in at his own gate.
        ObstacleTrigger = new Vector3(60, 0, -305),
        Obstacles =
        [
            new ObstaclePath(ObstacleKind.NeighbourTractor, [new Vector3(84.3f, 0, -426), new Vector3(84.3f, 0, -392), new Vector3(72, 0, -392)], Speed: 3f, WaypointRadius: 1f),
        ],
    };
}
