using Engine;

namespace Content;

public static partial class Levels
{
    /// <summary>
    /// Narrow gates between paddocks: four field gates little wider than the trolley, tight bends between them,
    /// skewed logs on the way to the last, sheep and goats in the paddocks.
    /// </summary>
    public static readonly LevelData Level6 = new()
    {
        Number = 6,
        TimeLimit = 200,
        GoodsCount = 11,
        GoodsRequired = 8,
        Points = 5300,
        Medals = new(SilverTimeLeft: 58, SilverGoods: 10, GoldTimeLeft: 77, GoldGoods: 11),
        FieldHalfSize = 190,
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
            new Gate(new Vector3(0, 0, -38), Width: 3.6f, FenceLength: 30),
            new Gate(new Vector3(25, 0, -92), Width: 3.5f, FenceLength: 22),
            new Gate(new Vector3(50, 0, -158), Width: 3.4f, FenceLength: 30),
            new Gate(new Vector3(-10, 0, -285), Width: 3.3f, FenceLength: 30),
        ],
        Bumps = [new BumpStrip(new Vector3(20, 0, -220), Count: 4, Spacing: 2.6f, Radius: 0.17f, Skew: 12)],
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-16, 0, -130), new Vector2(14, 10), Yaw: 10)],
        Destination = new Destination(new Vector3(-10, 0, -336), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(-20, 0, -6), Yaw: 90),
            new(PropKind.Silo, new Vector3(-22, 0, -22)),
            new(PropKind.HayBales, new Vector3(16, 0, -16), Yaw: 20),
            new(PropKind.HayBales, new Vector3(80, 0, -132), Yaw: 80),
            new(PropKind.Crates, new Vector3(-24, 0, -262), Yaw: 30),
            new(PropKind.Fence, new Vector3(-32, 0, -38), To: new Vector3(-32, 0, -150)),
            new(PropKind.Fence, new Vector3(32, 0, -38), To: new Vector3(32, 0, -70)),
            new(PropKind.Fence, new Vector3(82, 0, -158), To: new Vector3(82, 0, -105)),
            new(PropKind.Fence, new Vector3(-42, 0, -285), To: new Vector3(-42, 0, -200)),
            new(PropKind.Tree, new Vector3(-24, 0, -60), Size: 1.2f),
            new(PropKind.Tree, new Vector3(20, 0, -56), Size: 1.1f),
            new(PropKind.Tree, new Vector3(76, 0, -190), Size: 1.3f),
            new(PropKind.Tree, new Vector3(26, 0, -262), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-30, 0, -300), Size: 1.0f),
            new(PropKind.Tree, new Vector3(-20, 0, -170), Size: 1.4f),
            new(PropKind.Tree, new Vector3(10, 0, -140), Size: 1.2f),
        ],
        Goats = [new GoatSpot(new Vector3(-18, 0, -100), Yaw: 60), new GoatSpot(new Vector3(66, 0, -178), Yaw: -20)],
        ArrowSigns = [new ArrowSign(new Vector3(-4, 0, -82)), new ArrowSign(new Vector3(55, 0, -208), PointsLeft: true)],
        // Through the second gate the flock sets off across the east paddock.
        ObstacleTrigger = new Vector3(30, 0, -97),
        Obstacles = [new ObstaclePath(ObstacleKind.SheepFlock, [new Vector3(72, 0, -150), new Vector3(72, 0, -118)], Speed: 1.2f)],
    };

    /// <summary>
    /// The village lane, from the driver's seat: a cattle grid into the village, cottages and stone walls along
    /// the street, two speed humps, and the neighbour's tractor and hay cart coming the other way.
    /// </summary>
    public static readonly LevelData Level7 = new()
    {
        Number = 7,
        TimeLimit = 200,
        GoodsCount = 11,
        GoodsRequired = 8,
        Points = 6200,
        Medals = new(SilverTimeLeft: 55, SilverGoods: 10, GoldTimeLeft: 74, GoldGoods: 11),
        FieldHalfSize = 190,
        CameraIndex = 2,
        RoadWidth = 9f,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -120), BendRadius: 30),
            new(new Vector3(40, 0, -170), BendRadius: 30),
            new(new Vector3(40, 0, -330)),
        ],
        CattleGrids = [new CattleGrid(new Vector3(0, 0, -60))],
        Ramps =
        [
            new Ramp(new Vector3(40, 0, -232), AlongRoad: true, Width: 9, Height: 0.34f, Up: 1.2f, Top: 0.8f, Down: 1.2f),
            new Ramp(new Vector3(40, 0, -276), AlongRoad: true, Width: 9, Height: 0.34f, Up: 1.2f, Top: 0.8f, Down: 1.2f),
        ],
        Bumps = [new BumpStrip(new Vector3(22, 0, -150), Count: 3, Spacing: 2.6f, Radius: 0.16f, Skew: 10)],
        // The pond outside the village, on the inside of the bend.
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-24, 0, -150), new Vector2(16, 10), Yaw: -20)],
        Destination = new Destination(new Vector3(40, 0, -346), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.House, new Vector3(31, 0, -205), Yaw: 90),
            new(PropKind.House, new Vector3(31, 0, -219), Yaw: 90, Size: 0.9f),
            new(PropKind.House, new Vector3(31, 0, -247), Yaw: 90),
            new(PropKind.House, new Vector3(31, 0, -262), Yaw: 90, Size: 1.1f),
            new(PropKind.House, new Vector3(31, 0, -292), Yaw: 90),
            new(PropKind.House, new Vector3(31, 0, -306), Yaw: 90, Size: 0.9f),
            new(PropKind.House, new Vector3(49, 0, -212), Yaw: -90),
            new(PropKind.House, new Vector3(49, 0, -240), Yaw: -90, Size: 1.1f),
            new(PropKind.House, new Vector3(49, 0, -254), Yaw: -90),
            new(PropKind.House, new Vector3(49, 0, -284), Yaw: -90),
            new(PropKind.House, new Vector3(49, 0, -299), Yaw: -90, Size: 0.9f),
            new(PropKind.Wall, new Vector3(34.7f, 0, -196), To: new Vector3(34.7f, 0, -226)),
            new(PropKind.Wall, new Vector3(34.7f, 0, -240), To: new Vector3(34.7f, 0, -270)),
            new(PropKind.Wall, new Vector3(34.7f, 0, -286), To: new Vector3(34.7f, 0, -313)),
            new(PropKind.Wall, new Vector3(45.3f, 0, -204), To: new Vector3(45.3f, 0, -262)),
            new(PropKind.Wall, new Vector3(45.3f, 0, -277), To: new Vector3(45.3f, 0, -306)),
            new(PropKind.Wall, new Vector3(-6, 0, -30), To: new Vector3(-6, 0, -54)),
            new(PropKind.Wall, new Vector3(6, 0, -30), To: new Vector3(6, 0, -54)),
            new(PropKind.Barn, new Vector3(-20, 0, -6), Yaw: 90),
            new(PropKind.HayBales, new Vector3(16, 0, -18), Yaw: 20),
            new(PropKind.Tree, new Vector3(20, 0, -40), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-14, 0, -90), Size: 1.1f),
            new(PropKind.Tree, new Vector3(16, 0, -112), Size: 1.3f),
            new(PropKind.Tree, new Vector3(56, 0, -180), Size: 1.2f),
            new(PropKind.Tree, new Vector3(22, 0, -230), Size: 1.0f),
            new(PropKind.Tree, new Vector3(60, 0, -270), Size: 1.3f),
            new(PropKind.Tree, new Vector3(20, 0, -300), Size: 1.1f),
        ],
        Goats = [new GoatSpot(new Vector3(-16, 0, -70), Yaw: 40)],
        ArrowSigns = [new ArrowSign(new Vector3(-4, 0, -136)), new ArrowSign(new Vector3(36, 0, -185), PointsLeft: true)],
        // The neighbour keeps to his side of the street, the far one: there is room to pass, and no more.
        ObstacleTrigger = new Vector3(0, 0, -100),
        Obstacles = [new ObstaclePath(ObstacleKind.HayCart, [new Vector3(43.2f, 0, -312), new Vector3(43.2f, 0, -185)], Speed: 3f, WaypointRadius: 1.5f)],
    };

    /// <summary>The orchard slalom at dusk: the track weaves round the ends of the apple rows, the sun low behind them.</summary>
    public static readonly LevelData Level8 = new()
    {
        Number = 8,
        TimeLimit = 165,
        GoodsCount = 11,
        GoodsRequired = 8,
        Points = 7400,
        Medals = new(SilverTimeLeft: 44, SilverGoods: 10, GoldTimeLeft: 71, GoldGoods: 11),
        FieldHalfSize = 175,
        Sky = Sky.Dusk,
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
        Bumps = [new BumpStrip(new Vector3(0, 0, -262), Count: 4, Spacing: 2.6f, Radius: 0.17f, Skew: 10)],
        // The orchard's watering pond, past the last row.
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-30, 0, -262), new Vector2(12, 9))],
        Destination = new Destination(new Vector3(0, 0, -316), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.OrchardRow, new Vector3(-34, 0, -75), To: new Vector3(8, 0, -75)),
            new(PropKind.OrchardRow, new Vector3(-8, 0, -115), To: new Vector3(24, 0, -115)),
            new(PropKind.OrchardRow, new Vector3(-24, 0, -155), To: new Vector3(8, 0, -155)),
            new(PropKind.OrchardRow, new Vector3(-8, 0, -195), To: new Vector3(24, 0, -195)),
            new(PropKind.OrchardRow, new Vector3(30, 0, -45), To: new Vector3(30, 0, -213)),
            new(PropKind.OrchardRow, new Vector3(36, 0, -45), To: new Vector3(36, 0, -213)),
            new(PropKind.OrchardRow, new Vector3(42, 0, -45), To: new Vector3(42, 0, -213)),
            new(PropKind.OrchardRow, new Vector3(-30, 0, -45), To: new Vector3(-30, 0, -213)),
            new(PropKind.OrchardRow, new Vector3(-36, 0, -45), To: new Vector3(-36, 0, -213)),
            new(PropKind.OrchardRow, new Vector3(-42, 0, -45), To: new Vector3(-42, 0, -213)),
            new(PropKind.Barn, new Vector3(-20, 0, -6), Yaw: 90),
            new(PropKind.Silo, new Vector3(-24, 0, -22)),
            new(PropKind.Crates, new Vector3(14, 0, -20), Yaw: 15),
            new(PropKind.Crates, new Vector3(12, 0, -240), Yaw: -20),
            new(PropKind.HayBales, new Vector3(-16, 0, -250), Yaw: 40),
            new(PropKind.Fence, new Vector3(-48, 0, -40), To: new Vector3(-48, 0, -218)),
            new(PropKind.Fence, new Vector3(48, 0, -40), To: new Vector3(48, 0, -218)),
            new(PropKind.Tree, new Vector3(20, 0, 6), Size: 1.2f),
            new(PropKind.Tree, new Vector3(30, 0, -270), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-34, 0, -280), Size: 1.1f),
        ],
        Goats = [new GoatSpot(new Vector3(-18, 0, -90), Yaw: 30), new GoatSpot(new Vector3(16, 0, -176), Yaw: -140)],
    };

    /// <summary>The storm: rain on wet ground under dark cloud, over a hill and skewed logs, across a ravine, through mud and over a cattle grid.</summary>
    public static readonly LevelData Level9 = new()
    {
        Number = 9,
        TimeLimit = 200,
        GoodsCount = 12,
        GoodsRequired = 9,
        Points = 8700,
        Medals = new(SilverTimeLeft: 48, SilverGoods: 11, GoldTimeLeft: 71, GoldGoods: 12),
        FieldHalfSize = 200,
        Sky = Sky.Storm,
        Rain = true,
        Swell = 1.6f,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -110), BendRadius: 24),
            new(new Vector3(-70, 0, -150), BendRadius: 24),
            new(new Vector3(-70, 0, -250), BendRadius: 24),
            new(new Vector3(20, 0, -290), BendRadius: 24),
            new(new Vector3(20, 0, -350)),
        ],
        Hills = [new Hill(new Vector3(0, 0, -55), 45, 8), new Hill(new Vector3(-115, 0, -230), 60, 12), new Hill(new Vector3(60, 0, -150), 60, 10)],
        Rivers = [new River(new Vector3(-70, 0, -200), Width: 10, Depth: 6, Length: 80, Ravine: true)],
        Bumps = [new BumpStrip(new Vector3(0, 0, -94), Count: 4, Spacing: 2.6f, Radius: 0.17f, Skew: 12)],
        Mud = [new MudPatch(new Vector3(-25, 0, -272), Length: 24)],
        CattleGrids = [new CattleGrid(new Vector3(20, 0, -322))],
        Destination = new Destination(new Vector3(20, 0, -366), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(-20, 0, -8), Yaw: 90),
            new(PropKind.Silo, new Vector3(-22, 0, -24)),
            new(PropKind.HayBales, new Vector3(-50, 0, -130), Yaw: 10),
            new(PropKind.Fence, new Vector3(10, 0, -130), To: new Vector3(40, 0, -280)),
            new(PropKind.Fence, new Vector3(-85, 0, -160), To: new Vector3(-110, 0, -180)),
            new(PropKind.Tree, new Vector3(14, 0, -30), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-14, 0, -80), Size: 1.1f),
            new(PropKind.Tree, new Vector3(-40, 0, -170), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-54, 0, -232), Size: 1.1f),
            new(PropKind.Tree, new Vector3(40, 0, -300), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-10, 0, -300), Size: 1.4f),
            new(PropKind.Tree, new Vector3(-90, 0, -270), Size: 1.2f),
        ],
        Goats = [new GoatSpot(new Vector3(-88, 0, -176), Yaw: 90), new GoatSpot(new Vector3(6, 0, -306), Yaw: -30)],
        ArrowSigns = [new ArrowSign(new Vector3(-3, 0, -125), PointsLeft: true), new ArrowSign(new Vector3(-84, 0, -262), Yaw: 90)],
    };

    /// <summary>
    /// The long last haul: every piece of the farm on one road. Over a cattle grid and a hill, skewed logs, the
    /// river bridge and the mud beyond it, a narrow gate, a ravine, past the orchard and down the village street
    /// with the neighbour's tractor coming the other way.
    /// </summary>
    public static readonly LevelData Level10 = new()
    {
        Number = 10,
        TimeLimit = 275,
        GoodsCount = 12,
        GoodsRequired = 10,
        Points = 9400,
        Medals = new(SilverTimeLeft: 61, SilverGoods: 11, GoldTimeLeft: 93, GoldGoods: 12),
        FieldHalfSize = 220,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -120), BendRadius: 26),
            new(new Vector3(-100, 0, -160), BendRadius: 26),
            new(new Vector3(-100, 0, -290), BendRadius: 26),
            new(new Vector3(0, 0, -330), BendRadius: 26),
            new(new Vector3(100, 0, -290), BendRadius: 26),
            new(new Vector3(100, 0, -380)),
        ],
        Hills = [new Hill(new Vector3(0, 0, -80), 45, 9), new Hill(new Vector3(-150, 0, -220), 60, 14), new Hill(new Vector3(60, 0, -120), 55, 8)],
        CattleGrids = [new CattleGrid(new Vector3(0, 0, -25))],
        Bumps = [new BumpStrip(new Vector3(-50, 0, -140), Count: 4, Spacing: 2.6f, Radius: 0.17f, Skew: 10)],
        Rivers =
        [
            new River(new Vector3(-100, 0, -200), Width: 12, Depth: 3.5f, Length: 120),
            new River(new Vector3(50, 0, -310), Width: 8, Depth: 5, Length: 40, Ravine: true),
        ],
        Mud = [new MudPatch(new Vector3(-100, 0, -250), Length: 26)],
        Gates = [new Gate(new Vector3(-50, 0, -310), Width: 3.5f, FenceLength: 24)],
        Destination = new Destination(new Vector3(100, 0, -396), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(-20, 0, -8), Yaw: 90),
            new(PropKind.Silo, new Vector3(-22, 0, -24)),
            new(PropKind.House, new Vector3(90, 0, -335), Yaw: 90),
            new(PropKind.House, new Vector3(90, 0, -352), Yaw: 90, Size: 0.9f),
            new(PropKind.House, new Vector3(110, 0, -342), Yaw: -90),
            new(PropKind.House, new Vector3(110, 0, -358), Yaw: -90, Size: 1.1f),
            new(PropKind.Wall, new Vector3(95, 0, -326), To: new Vector3(95, 0, -364)),
            new(PropKind.OrchardRow, new Vector3(30, 0, -170), To: new Vector3(30, 0, -260)),
            new(PropKind.OrchardRow, new Vector3(38, 0, -170), To: new Vector3(38, 0, -260)),
            new(PropKind.OrchardRow, new Vector3(46, 0, -170), To: new Vector3(46, 0, -260)),
            new(PropKind.OrchardRow, new Vector3(54, 0, -170), To: new Vector3(54, 0, -260)),
            new(PropKind.HayBales, new Vector3(-80, 0, -130), Yaw: 10),
            new(PropKind.Crates, new Vector3(-116, 0, -270), Yaw: 30),
            new(PropKind.Tree, new Vector3(14, 0, -50), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-20, 0, -100), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-120, 0, -170), Size: 1.1f),
            new(PropKind.Tree, new Vector3(-80, 0, -230), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-40, 0, -290), Size: 1.2f),
            new(PropKind.Tree, new Vector3(20, 0, -350), Size: 1.1f),
            new(PropKind.Tree, new Vector3(120, 0, -300), Size: 1.2f),
        ],
        Goats = [new GoatSpot(new Vector3(-118, 0, -212), Yaw: 60), new GoatSpot(new Vector3(20, 0, -140), Yaw: -40)],
        ArrowSigns =
        [
            new ArrowSign(new Vector3(-3, 0, -135), PointsLeft: true),
            new ArrowSign(new Vector3(-114, 0, -300), Yaw: 90),
            new ArrowSign(new Vector3(113, 0, -282), Yaw: -90, PointsLeft: true),
        ],
        ObstacleTrigger = new Vector3(60, 0, -305),
        Obstacles =
        [
            new ObstaclePath(ObstacleKind.NeighbourTractor, [new Vector3(103.2f, 0, -368), new Vector3(103.2f, 0, -300)], Speed: 2.5f),
            new ObstaclePath(ObstacleKind.SheepFlock, [new Vector3(70, 0, -200), new Vector3(70, 0, -250)], Speed: 1.2f),
        ],
    };
}
