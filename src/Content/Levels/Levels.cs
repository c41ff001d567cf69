using Engine;

namespace Content;

/// <summary>The game's levels as data, in order.</summary>
public static class Levels
{
    /// <summary>
    /// The first level: about 270 m of farm track north, a right-hand bend past the duck pond, a strip of logs on
    /// the way east, a left-hand bend and the long run north to the barn yard.
    /// </summary>
    public static readonly LevelData Level1 = new()
    {
        Number = 1,
        TimeLimit = 150,
        GoodsCount = 10,
        GoodsRequired = 6,
        Points = 500,
        Help = true,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -88), BendRadius: 18),
            new(new Vector3(80, 0, -88), BendRadius: 18),
            new(new Vector3(80, 0, -186)),
        ],
        Bumps = [new BumpStrip(new Vector3(42, 0, -88), Count: 4, Spacing: 2.6f, Radius: 0.18f)],
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-9, 0, -97), new Vector2(15, 10), Yaw: 45)],
        Destination = new Destination(new Vector3(80, 0, -202), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(-22, 0, -38), Yaw: 90),
            new(PropKind.Silo, new Vector3(-22, 0, -52)),
            new(PropKind.Silo, new Vector3(-27, 0, -59), Size: 0.8f),
            new(PropKind.HayBales, new Vector3(14, 0, -20), Yaw: 20),
            new(PropKind.HayBales, new Vector3(50, 0, -72), Yaw: -15),
            new(PropKind.HayBales, new Vector3(94, 0, -138), Yaw: 70),
            new(PropKind.Crates, new Vector3(12, 0, -68), Yaw: 10),
            new(PropKind.Fence, new Vector3(10, 0, -8), To: new Vector3(36, 0, -78)),
            new(PropKind.Fence, new Vector3(-10, 0, -78), To: new Vector3(-36, 0, -8)),
            new(PropKind.Fence, new Vector3(90, 0, -118), To: new Vector3(106, 0, -178)),
            new(PropKind.Fence, new Vector3(70, 0, -78), To: new Vector3(20, 0, -48)),
            new(PropKind.Tree, new Vector3(-12, 0, -12), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-14, 0, -68), Size: 1.0f),
            new(PropKind.Tree, new Vector3(10, 0, -46), Size: 1.1f),
            new(PropKind.Tree, new Vector3(-20, 0, -108), Size: 1.3f),
            new(PropKind.Tree, new Vector3(4, 0, -106), Size: 1.0f),
            new(PropKind.Tree, new Vector3(30, 0, -100), Size: 1.2f),
            new(PropKind.Tree, new Vector3(60, 0, -100), Size: 1.0f),
            new(PropKind.Tree, new Vector3(64, 0, -74), Size: 1.2f),
            new(PropKind.Tree, new Vector3(95, 0, -82), Size: 1.1f),
            new(PropKind.Tree, new Vector3(68, 0, -128), Size: 1.3f),
            new(PropKind.Tree, new Vector3(92, 0, -163), Size: 1.0f),
            new(PropKind.Tree, new Vector3(67, 0, -168), Size: 1.1f),
            new(PropKind.Tree, new Vector3(30, 0, -148), Size: 1.4f),
            new(PropKind.Tree, new Vector3(120, 0, -198), Size: 1.3f),
            new(PropKind.Tree, new Vector3(40, 0, -218), Size: 1.2f),
            new(PropKind.Tree, new Vector3(20, 0, 12), Size: 1.0f),
        ],
        // Off the road, so the autopilot's run stays as it was: they are there to be seen, or driven into.
        Goats = [new GoatSpot(new Vector3(-9, 0, -30), Yaw: -60), new GoatSpot(new Vector3(40, 0, -79), Yaw: 10)],
        ArrowSigns =
        [
            new ArrowSign(new Vector3(4, 0, -100)),
            new ArrowSign(new Vector3(93, 0, -92), Yaw: -90, PointsLeft: true),
        ],
        // Let go as the tractor comes out of the last bend: the hay cart works the lane beside the last straight
        // and the sheep cross the pasture to its west.
        ObstacleTrigger = new Vector3(80, 0, -110),
        Obstacles =
        [
            new ObstaclePath(ObstacleKind.HayCart, [new Vector3(112, 0, -105), new Vector3(112, 0, -175)], Loop: true, Speed: 2.5f, WaypointRadius: 1.5f),
            new ObstaclePath(ObstacleKind.SheepFlock, [new Vector3(52, 0, -152), new Vector3(52, 0, -116)], Speed: 1.2f),
        ],
    };

    /// <summary>Open farm roads: a long easy run of wide bends over a cattle grid, past the pasture and the duck pond.</summary>
    public static readonly LevelData Level2 = new()
    {
        Number = 2,
        TimeLimit = 180,
        GoodsCount = 10,
        GoodsRequired = 6,
        Points = 2500,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -100), BendRadius: 24),
            new(new Vector3(-60, 0, -150), BendRadius: 24),
            new(new Vector3(-60, 0, -262)),
        ],
        CattleGrids = [new CattleGrid(new Vector3(0, 0, -48))],
        Bumps = [new BumpStrip(new Vector3(-60, 0, -205), Count: 3, Spacing: 2.6f, Radius: 0.16f)],
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-30, 0, -100), new Vector2(16, 11), Yaw: -20)],
        Destination = new Destination(new Vector3(-60, 0, -278), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(-20, 0, -14), Yaw: 90),
            new(PropKind.Silo, new Vector3(-21, 0, -30)),
            new(PropKind.HayBales, new Vector3(14, 0, -22), Yaw: 15),
            new(PropKind.HayBales, new Vector3(-44, 0, -190), Yaw: -30),
            new(PropKind.Crates, new Vector3(-76, 0, -232), Yaw: 10),
            new(PropKind.Fence, new Vector3(8, 0, -60), To: new Vector3(30, 0, -150)),
            new(PropKind.Fence, new Vector3(-70, 0, -170), To: new Vector3(-100, 0, -250)),
            new(PropKind.Tree, new Vector3(12, 0, 8), Size: 1.1f),
            new(PropKind.Tree, new Vector3(-12, 0, -64), Size: 1.3f),
            new(PropKind.Tree, new Vector3(14, 0, -104), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-42, 0, -76), Size: 1.0f),
            new(PropKind.Tree, new Vector3(-16, 0, -150), Size: 1.4f),
            new(PropKind.Tree, new Vector3(-48, 0, -126), Size: 1.1f),
            new(PropKind.Tree, new Vector3(-82, 0, -160), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-46, 0, -226), Size: 1.0f),
            new(PropKind.Tree, new Vector3(-30, 0, -256), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-96, 0, -290), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-20, 0, -300), Size: 1.1f),
        ],
        Goats = [new GoatSpot(new Vector3(20, 0, -90), Yaw: 40), new GoatSpot(new Vector3(-40, 0, -108), Yaw: -100)],
        ArrowSigns =
        [
            new ArrowSign(new Vector3(-3, 0, -115), PointsLeft: true),
            new ArrowSign(new Vector3(-74, 0, -158), Yaw: 50),
        ],
        ObstacleTrigger = new Vector3(-60, 0, -175),
        Obstacles =
        [
            new ObstaclePath(ObstacleKind.HayCart, [new Vector3(-88, 0, -185), new Vector3(-88, 0, -255)], Loop: true, Speed: 2.5f, WaypointRadius: 1.5f),
        ],
    };

    /// <summary>Rolling hills: the road climbs over two high hills with swells all round, logs in the hollow between them.</summary>
    public static readonly LevelData Level3 = new()
    {
        Number = 3,
        FieldHalfSize = 190,
        TimeLimit = 210,
        GoodsCount = 10,
        GoodsRequired = 7,
        Points = 3000,
        Swell = 2.2f,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -150), BendRadius: 30),
            new(new Vector3(60, 0, -200), BendRadius: 30),
            new(new Vector3(60, 0, -320)),
        ],
        Hills =
        [
            new Hill(new Vector3(0, 0, -80), 60, 10),
            new Hill(new Vector3(60, 0, -255), 55, 12),
            new Hill(new Vector3(-70, 0, -140), 60, 14),
            new Hill(new Vector3(120, 0, -120), 55, 11),
        ],
        Bumps = [new BumpStrip(new Vector3(30, 0, -178), Count: 4, Spacing: 2.6f, Radius: 0.16f)],
        Destination = new Destination(new Vector3(60, 0, -336), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(-22, 0, -10), Yaw: 90),
            new(PropKind.HayBales, new Vector3(16, 0, -30), Yaw: 30),
            new(PropKind.HayBales, new Vector3(78, 0, -220), Yaw: -20),
            new(PropKind.Tree, new Vector3(-14, 0, -60), Size: 1.3f),
            new(PropKind.Tree, new Vector3(14, 0, -96), Size: 1.1f),
            new(PropKind.Tree, new Vector3(-16, 0, -128), Size: 1.2f),
            new(PropKind.Tree, new Vector3(44, 0, -160), Size: 1.4f),
            new(PropKind.Tree, new Vector3(76, 0, -270), Size: 1.2f),
            new(PropKind.Tree, new Vector3(44, 0, -290), Size: 1.0f),
            new(PropKind.Tree, new Vector3(90, 0, -180), Size: 1.3f),
            new(PropKind.Fence, new Vector3(-10, 0, -20), To: new Vector3(-40, 0, -110)),
        ],
        Goats = [new GoatSpot(new Vector3(-20, 0, -90), Yaw: 80), new GoatSpot(new Vector3(80, 0, -240), Yaw: -60)],
        ArrowSigns = [new ArrowSign(new Vector3(4, 0, -166)), new ArrowSign(new Vector3(74, 0, -208), Yaw: -90, PointsLeft: true)],
    };

    /// <summary>The river bridge: between two ditches to the bridge over the river, then a causeway between two ponds.</summary>
    public static readonly LevelData Level4 = new()
    {
        Number = 4,
        TimeLimit = 210,
        GoodsCount = 10,
        GoodsRequired = 7,
        Points = 3600,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -150), BendRadius: 22),
            new(new Vector3(90, 0, -150), BendRadius: 22),
            new(new Vector3(90, 0, -262)),
        ],
        Rivers = [new River(new Vector3(0, 0, -80), Width: 12, Depth: 3.5f, Length: 140)],
        DeadZones =
        [
            new DeadZone(DeadZoneKind.Ditch, new Vector3(-7.5f, 0, -45), new Vector2(3, 34)),
            new DeadZone(DeadZoneKind.Ditch, new Vector3(7.5f, 0, -45), new Vector2(3, 34)),
            new DeadZone(DeadZoneKind.Pond, new Vector3(-13, 0, -112), new Vector2(12, 18)),
            new DeadZone(DeadZoneKind.Pond, new Vector3(13, 0, -115), new Vector2(12, 16)),
        ],
        Bumps = [new BumpStrip(new Vector3(90, 0, -200), Count: 4, Spacing: 2.6f, Radius: 0.17f)],
        Destination = new Destination(new Vector3(90, 0, -278), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(-22, 0, -6), Yaw: 90),
            new(PropKind.Silo, new Vector3(-22, 0, -22)),
            new(PropKind.HayBales, new Vector3(40, 0, -130), Yaw: 10),
            new(PropKind.Crates, new Vector3(104, 0, -180), Yaw: -20),
            new(PropKind.Tree, new Vector3(-30, 0, -70), Size: 1.3f),
            new(PropKind.Tree, new Vector3(30, 0, -92), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-26, 0, -140), Size: 1.1f),
            new(PropKind.Tree, new Vector3(60, 0, -170), Size: 1.2f),
            new(PropKind.Tree, new Vector3(106, 0, -230), Size: 1.1f),
            new(PropKind.Tree, new Vector3(70, 0, -240), Size: 1.3f),
        ],
        Goats = [new GoatSpot(new Vector3(30, 0, -60), Yaw: 20)],
        ArrowSigns = [new ArrowSign(new Vector3(4, 0, -163)), new ArrowSign(new Vector3(103, 0, -154), Yaw: -90, PointsLeft: true)],
    };

    /// <summary>Muddy tracks after rain: a zig-zag of wet track and four wallows of mud under a clearing sky.</summary>
    public static readonly LevelData Level5 = new()
    {
        Number = 5,
        FieldHalfSize = 190,
        TimeLimit = 240,
        GoodsCount = 10,
        GoodsRequired = 7,
        Points = 4200,
        Sky = Sky.AfterRain,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -90), BendRadius: 20),
            new(new Vector3(-75, 0, -130), BendRadius: 20),
            new(new Vector3(-75, 0, -230), BendRadius: 20),
            new(new Vector3(-20, 0, -280), BendRadius: 20),
            new(new Vector3(-20, 0, -322)),
        ],
        Mud =
        [
            new MudPatch(new Vector3(0, 0, -45), Length: 22),
            new MudPatch(new Vector3(-40, 0, -112), Length: 28),
            new MudPatch(new Vector3(-75, 0, -185), Length: 34),
            new MudPatch(new Vector3(-47, 0, -255), Length: 20),
        ],
        Bumps = [new BumpStrip(new Vector3(-75, 0, -155), Count: 3, Spacing: 2.6f, Radius: 0.16f)],
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-40, 0, -175), new Vector2(16, 20))],
        Destination = new Destination(new Vector3(-20, 0, -338), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(20, 0, -10), Yaw: -90),
            new(PropKind.HayBales, new Vector3(-14, 0, -70), Yaw: 20),
            new(PropKind.Fence, new Vector3(-10, 0, -20), To: new Vector3(-60, 0, -80)),
            new(PropKind.Tree, new Vector3(14, 0, -60), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-20, 0, -140), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-92, 0, -200), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-58, 0, -222), Size: 1.0f),
            new(PropKind.Tree, new Vector3(0, 0, -260), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-60, 0, -300), Size: 1.1f),
        ],
        Goats = [new GoatSpot(new Vector3(-90, 0, -120), Yaw: 30), new GoatSpot(new Vector3(-54, 0, -190), Yaw: 160)],
        ArrowSigns = [new ArrowSign(new Vector3(-3, 0, -105), PointsLeft: true), new ArrowSign(new Vector3(-88, 0, -242), Yaw: 90)],
    };

    /// <summary>Narrow gates between paddocks: four field gates a trolley's width and a little more, sheep and goats in the paddocks.</summary>
    public static readonly LevelData Level6 = new()
    {
        Number = 6,
        FieldHalfSize = 190,
        TimeLimit = 220,
        GoodsCount = 11,
        GoodsRequired = 8,
        Points = 5000,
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
            new Gate(new Vector3(25, 0, -92), Width: 3.5f, FenceLength: 24),
            new Gate(new Vector3(50, 0, -158), Width: 3.4f, FenceLength: 30),
            new Gate(new Vector3(-10, 0, -285), Width: 3.3f, FenceLength: 30),
        ],
        Bumps = [new BumpStrip(new Vector3(20, 0, -220), Count: 3, Spacing: 2.6f, Radius: 0.16f)],
        Destination = new Destination(new Vector3(-10, 0, -336), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(-20, 0, -6), Yaw: 90),
            new(PropKind.HayBales, new Vector3(16, 0, -16), Yaw: 20),
            new(PropKind.HayBales, new Vector3(70, 0, -140), Yaw: 80),
            new(PropKind.Tree, new Vector3(-24, 0, -60), Size: 1.2f),
            new(PropKind.Tree, new Vector3(30, 0, -60), Size: 1.1f),
            new(PropKind.Tree, new Vector3(76, 0, -190), Size: 1.3f),
            new(PropKind.Tree, new Vector3(24, 0, -260), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-32, 0, -300), Size: 1.0f),
        ],
        Goats = [new GoatSpot(new Vector3(-18, 0, -100), Yaw: 60), new GoatSpot(new Vector3(70, 0, -170), Yaw: -20)],
        ArrowSigns = [new ArrowSign(new Vector3(-4, 0, -82)), new ArrowSign(new Vector3(55, 0, -208), PointsLeft: true)],
        ObstacleTrigger = new Vector3(50, 0, -130),
        Obstacles = [new ObstaclePath(ObstacleKind.SheepFlock, [new Vector3(80, 0, -175), new Vector3(80, 0, -120)], Speed: 1.2f)],
    };

    /// <summary>The village lane, from the driver's seat: cottages and stone walls, and the neighbour's tractor coming the other way.</summary>
    public static readonly LevelData Level7 = new()
    {
        Number = 7,
        FieldHalfSize = 190,
        TimeLimit = 200,
        GoodsCount = 11,
        GoodsRequired = 8,
        Points = 5800,
        CameraIndex = 2,
        RoadWidth = 8.5f,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -120), BendRadius: 30),
            new(new Vector3(40, 0, -170), BendRadius: 30),
            new(new Vector3(40, 0, -330)),
        ],
        CattleGrids = [new CattleGrid(new Vector3(0, 0, -60))],
        Bumps = [new BumpStrip(new Vector3(40, 0, -190), Count: 3, Spacing: 2.6f, Radius: 0.15f)],
        Destination = new Destination(new Vector3(40, 0, -346), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.House, new Vector3(30, 0, -215), Yaw: 90),
            new(PropKind.House, new Vector3(30, 0, -240), Yaw: 90, Size: 0.9f),
            new(PropKind.House, new Vector3(30, 0, -280), Yaw: 90),
            new(PropKind.House, new Vector3(50, 0, -225), Yaw: -90),
            new(PropKind.House, new Vector3(50, 0, -260), Yaw: -90, Size: 1.1f),
            new(PropKind.House, new Vector3(50, 0, -295), Yaw: -90),
            new(PropKind.Wall, new Vector3(34.5f, 0, -200), To: new Vector3(34.5f, 0, -206)),
            new(PropKind.Wall, new Vector3(45.5f, 0, -205), To: new Vector3(45.5f, 0, -217)),
            new(PropKind.Tree, new Vector3(20, 0, -40), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-14, 0, -90), Size: 1.1f),
        ],
        ObstacleTrigger = new Vector3(0, 0, -90),
        Obstacles = [new ObstaclePath(ObstacleKind.HayCart, [new Vector3(42.9f, 0, -312), new Vector3(42.9f, 0, -185)], Speed: 3f)],
    };

    /// <summary>The orchard slalom at dusk: the track weaves between the apple trees, the sun low behind them.</summary>
    public static readonly LevelData Level8 = new()
    {
        Number = 8,
        FieldHalfSize = 175,
        TimeLimit = 215,
        GoodsCount = 11,
        GoodsRequired = 8,
        Points = 6800,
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
        Bumps = [new BumpStrip(new Vector3(0, 0, -260), Count: 4, Spacing: 2.6f, Radius: 0.17f)],
        Destination = new Destination(new Vector3(0, 0, -316), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.OrchardRow, new Vector3(6, 0, -60), To: new Vector3(-30, 0, -60)),
            new(PropKind.OrchardRow, new Vector3(-6, 0, -96), To: new Vector3(30, 0, -96)),
            new(PropKind.OrchardRow, new Vector3(6, 0, -136), To: new Vector3(-30, 0, -136)),
            new(PropKind.OrchardRow, new Vector3(-6, 0, -176), To: new Vector3(30, 0, -176)),
            new(PropKind.OrchardRow, new Vector3(40, 0, -40), To: new Vector3(40, 0, -220)),
            new(PropKind.OrchardRow, new Vector3(-40, 0, -40), To: new Vector3(-40, 0, -220)),
            new(PropKind.Barn, new Vector3(-20, 0, -6), Yaw: 90),
        ],
        Goats = [new GoatSpot(new Vector3(-20, 0, -75), Yaw: 30)],
    };

    /// <summary>The storm: rain, wet grip and dark cloud over hills, skewed logs, a ravine and a wallow of mud.</summary>
    public static readonly LevelData Level9 = new()
    {
        Number = 9,
        FieldHalfSize = 200,
        TimeLimit = 240,
        GoodsCount = 12,
        GoodsRequired = 9,
        Points = 7600,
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
        Hills = [new Hill(new Vector3(0, 0, -60), 50, 8), new Hill(new Vector3(-110, 0, -230), 60, 12)],
        Rivers = [new River(new Vector3(-70, 0, -200), Width: 10, Depth: 6, Length: 80, Ravine: true)],
        Bumps = [new BumpStrip(new Vector3(0, 0, -92), Count: 4, Spacing: 2.6f, Radius: 0.17f, Skew: 12)],
        Mud = [new MudPatch(new Vector3(-25, 0, -272), Length: 24)],
        CattleGrids = [new CattleGrid(new Vector3(20, 0, -322))],
        Destination = new Destination(new Vector3(20, 0, -366), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(-20, 0, -8), Yaw: 90),
            new(PropKind.Tree, new Vector3(14, 0, -30), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-40, 0, -170), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-54, 0, -232), Size: 1.1f),
            new(PropKind.Tree, new Vector3(40, 0, -300), Size: 1.2f),
        ],
        Goats = [new GoatSpot(new Vector3(-86, 0, -180), Yaw: 90)],
        ArrowSigns = [new ArrowSign(new Vector3(-3, 0, -125), PointsLeft: true), new ArrowSign(new Vector3(-84, 0, -262), Yaw: 90)],
    };

    /// <summary>The long last haul: every piece of the farm on one road, hills, logs, river, mud, gates, the village and the orchard.</summary>
    public static readonly LevelData Level10 = new()
    {
        Number = 10,
        TimeLimit = 380,
        GoodsCount = 12,
        GoodsRequired = 9,
        Points = 8800,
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
        Hills = [new Hill(new Vector3(0, 0, -60), 50, 9), new Hill(new Vector3(-150, 0, -220), 60, 14)],
        CattleGrids = [new CattleGrid(new Vector3(0, 0, -25))],
        Bumps = [new BumpStrip(new Vector3(-50, 0, -140), Count: 4, Spacing: 2.6f, Radius: 0.17f, Skew: 10)],
        Rivers = [new River(new Vector3(-100, 0, -200), Width: 12, Depth: 3.5f, Length: 120)],
        Mud = [new MudPatch(new Vector3(-100, 0, -250), Length: 26)],
        Gates = [new Gate(new Vector3(-50, 0, -310), Width: 3.5f, FenceLength: 24)],
        Destination = new Destination(new Vector3(100, 0, -396), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(-20, 0, -8), Yaw: 90),
            new(PropKind.House, new Vector3(90, 0, -330), Yaw: 90),
            new(PropKind.House, new Vector3(110, 0, -345), Yaw: -90),
            new(PropKind.OrchardRow, new Vector3(40, 0, -250), To: new Vector3(80, 0, -250)),
        ],
        ObstacleTrigger = new Vector3(50, 0, -315),
        Obstacles = [new ObstaclePath(ObstacleKind.NeighbourTractor, [new Vector3(103, 0, -365), new Vector3(103, 0, -300)], Speed: 2.5f)],
    };

    public static IReadOnlyList<LevelData> All { get; } = [Level1, Level2, Level3, Level4, Level5, Level6, Level7, Level8, Level9, Level10];
}
