using Engine;

namespace Content;

public static partial class Levels
{
    /// <summary>
    /// Open farm roads: a long, quick run of wide bends over a cattle grid whose rails stand proud, round the
    /// duck pond, and across the farm lane where the hay cart goes to and fro: wait for it, or meet it.
    /// </summary>
    public static readonly LevelData Level2 = new()
    {
        Number = 2,
        TimeLimit = 119,
        GoodsCount = 10,
        GoodsRequired = 6,
        Points = 3500,
        Medals = new(SilverTimeLeft: 52, SilverGoods: 9, GoldTimeLeft: 60, GoldGoods: 10),
        FieldHalfSize = 215,
        Season = Season.Spring,
        Sky = Sky.Morning,
        RoadSpeed = 9.5f,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -100), BendRadius: 28),
            new(new Vector3(-60, 0, -160), BendRadius: 28),
            new(new Vector3(-60, 0, -250), BendRadius: 28),
            new(new Vector3(0, 0, -310), BendRadius: 28),
            new(new Vector3(0, 0, -370)),
        ],
        CattleGrids = [new CattleGrid(new Vector3(0, 0, -55), Kerb: 0.22f), new CattleGrid(new Vector3(0, 0, -340))],
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-38, 0, -110), new Vector2(16, 11), Yaw: -20)],
        Destination = new Destination(new Vector3(0, 0, -386), new Vector2(28, 32)),
        Props =
        [
            // Spring morning: the windmill over the cabbage patch, rapeseed in flower behind the fence.
            new(PropKind.Windmill, new Vector3(-26, 0, -44), Yaw: 35),
            new(PropKind.Cabbages, new Vector3(-10, 0, -4), To: new Vector3(-38, 0, -28)),
            new(PropKind.Rapeseed, new Vector3(11, 0, -22), To: new Vector3(39, 0, -84)),
            new(PropKind.Hedge, new Vector3(-10, 0, -34), To: new Vector3(-10, 0, -84)),
            new(PropKind.Fence, new Vector3(10, 0, -20), To: new Vector3(40, 0, -85)),
            new(PropKind.Tree, new Vector3(12, 0, 8), Size: 1.1f),
            new(PropKind.Tree, new Vector3(-14, 0, -80), Size: 1.3f),
            new(PropKind.Tree, new Vector3(18, 0, -120), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-84, 0, -150), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-80, 0, -260), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-30, 0, -300), Size: 1.2f),
            new(PropKind.Tree, new Vector3(24, 0, -300), Size: 1.1f),
        ],
        Goats = [new GoatSpot(new Vector3(22, 0, -70), Yaw: 40)],
        ArrowSigns =
        [
            new ArrowSign(new Vector3(-4, 0, -118), PointsLeft: true),
            new ArrowSign(new Vector3(-72, 0, -168), Yaw: 45),
            new ArrowSign(new Vector3(-66, 0, -270), Yaw: 0),
            new ArrowSign(new Vector3(8, 0, -318), Yaw: -45, PointsLeft: true),
        ],
        // The hay cart goes to and fro along the farm lane across the west straight from the moment the tractor is over the grid.
        ObstacleTrigger = new Vector3(0, 0, -70),
        Obstacles =
        [
            new ObstaclePath(ObstacleKind.HayCart, [new Vector3(-100, 0, -205), new Vector3(-22, 0, -205)], Loop: true, Speed: 2.5f, WaypointRadius: 1.5f),
        ],
    };

    /// <summary>
    /// Rolling hills: the road climbs two high hills, and beyond each crest, where the road cannot be seen until the
    /// top, a storm has washed a gully of stones across it in the hollow.
    /// </summary>
    public static readonly LevelData Level3 = new()
    {
        Number = 3,
        TimeLimit = 131,
        GoodsCount = 10,
        GoodsRequired = 6,
        Points = 3900,
        Medals = new(SilverTimeLeft: 50, SilverGoods: 7, GoldTimeLeft: 63, GoldGoods: 10),
        FieldHalfSize = 220,
        Swell = 2.2f,
        Season = Season.Autumn,
        RoadSpeed = 9.5f,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -190), BendRadius: 30),
            new(new Vector3(70, 0, -245), BendRadius: 30),
            new(new Vector3(70, 0, -385)),
        ],
        Hills =
        [
            new Hill(new Vector3(0, 0, -70), 55, 9),
            new Hill(new Vector3(70, 0, -295), 50, 9),
            new Hill(new Vector3(-70, 0, -150), 60, 14),
            new Hill(new Vector3(130, 0, -150), 55, 11),
            new Hill(new Vector3(-40, 0, -310), 50, 9),
        ],
        // Each in the level hollow a little way past the foot of its hill, its board at the crest.
        Bumps =
        [
            new BumpStrip(new Vector3(0, 0, -146), Count: 4, Spacing: 2.6f, Radius: 0.25f, Skew: 12, Look: BumpLook.Stones),
            new BumpStrip(new Vector3(70, 0, -366), Count: 4, Spacing: 2.6f, Radius: 0.25f, Skew: 12, Look: BumpLook.Stones),
        ],
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(36, 0, -180), new Vector2(14, 10), Yaw: 30)],
        Destination = new Destination(new Vector3(70, 0, -401), new Vector2(28, 32)),
        Props =
        [
            // Late in the year: the water tower at the foot of the first hill, sunflowers up its side, stubble across the road.
            new(PropKind.WaterTower, new Vector3(-22, 0, -44)),
            new(PropKind.Sunflowers, new Vector3(10, 0, -4), To: new Vector3(38, 0, -40)),
            new(PropKind.Stubble, new Vector3(-10, 0, -34), To: new Vector3(-40, 0, -72)),
            new(PropKind.Tree, new Vector3(14, 0, -96), Size: 1.1f),
            new(PropKind.Tree, new Vector3(-16, 0, -128), Size: 1.2f),
            new(PropKind.Tree, new Vector3(86, 0, -260), Size: 1.2f),
            new(PropKind.Tree, new Vector3(54, 0, -300), Size: 1.0f),
            new(PropKind.Tree, new Vector3(100, 0, -200), Size: 1.3f),
        ],
        Goats = [new GoatSpot(new Vector3(-22, 0, -90), Yaw: 80), new GoatSpot(new Vector3(88, 0, -245), Yaw: -60)],
        ArrowSigns = [new ArrowSign(new Vector3(5, 0, -210)), new ArrowSign(new Vector3(82, 0, -252), Yaw: -90, PointsLeft: true)],
    };

    /// <summary>
    /// The river bridge: north to a causeway between two ponds, and out of the bend at its end straight onto a narrow
    /// humpback bridge over the river, then north to the yard.
    /// </summary>
    public static readonly LevelData Level4 = new()
    {
        Number = 4,
        TimeLimit = 82,
        GoodsCount = 10,
        GoodsRequired = 7,
        Points = 4600,
        Medals = new(SilverTimeLeft: 33, SilverGoods: 9, GoldTimeLeft: 39, GoldGoods: 10),
        FieldHalfSize = 175,
        Season = Season.Spring,
        Sky = Sky.Overcast,
        RoadSpeed = 9.5f,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -100), BendRadius: 16),
            new(new Vector3(45, 0, -145), BendRadius: 16),
            new(new Vector3(45, 0, -290)),
        ],
        Rivers = [new River(new Vector3(45, 0, -170), Width: 12, Depth: 3.5f, Length: 140, DeckWidth: 4.2f, Arch: 1.3f)],
        DeadZones =
        [
            new DeadZone(DeadZoneKind.Pond, new Vector3(12, 0, -128), new Vector2(12, 22), Yaw: 45),
            new DeadZone(DeadZoneKind.Pond, new Vector3(33, 0, -116), new Vector2(12, 20), Yaw: 45),
        ],
        Destination = new Destination(new Vector3(45, 0, -306), new Vector2(28, 32)),
        Props =
        [
            // A grey spring day by the water: the wind pump over the cabbages, young maize across the track.
            new(PropKind.WindPump, new Vector3(16, 0, -26), Yaw: -20),
            new(PropKind.Cabbages, new Vector3(10, 0, 4), To: new Vector3(36, 0, -16)),
            new(PropKind.Maize, new Vector3(-10, 0, 4), To: new Vector3(-40, 0, -50)),
            new(PropKind.Tree, new Vector3(-30, 0, -70), Size: 1.3f),
            new(PropKind.Tree, new Vector3(20, 0, -40), Size: 1.0f),
            new(PropKind.Tree, new Vector3(70, 0, -220), Size: 1.2f),
            new(PropKind.Tree, new Vector3(20, 0, -250), Size: 1.1f),
        ],
        Goats = [new GoatSpot(new Vector3(30, 0, -60), Yaw: 20)],
        ArrowSigns =
        [
            new ArrowSign(new Vector3(-4.7f, 0, -102f)),
            new ArrowSign(new Vector3(49.7f, 0, -143f), Yaw: -45, PointsLeft: true),
        ],
    };

    /// <summary>
    /// Muddy tracks after rain: a zig-zag of wet track under a clearing sky, four wallows of mud churned into ruts
    /// that pull at the wheels and rock the trolley, and a flooded hollow beside the road.
    /// </summary>
    public static readonly LevelData Level5 = new()
    {
        Number = 5,
        TimeLimit = 148,
        GoodsCount = 10,
        GoodsRequired = 7,
        Points = 5300,
        Medals = new(SilverTimeLeft: 48, SilverGoods: 9, GoldTimeLeft: 62, GoldGoods: 10),
        FieldHalfSize = 190,
        Sky = Sky.AfterRain,
        Season = Season.Autumn,
        RoadSpeed = 9.5f,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -90), BendRadius: 20),
            new(new Vector3(-75, 0, -130), BendRadius: 20),
            new(new Vector3(-75, 0, -230), BendRadius: 20),
            new(new Vector3(-20, 0, -280), BendRadius: 20),
            new(new Vector3(-20, 0, -330)),
        ],
        Mud =
        [
            new MudPatch(new Vector3(0, 0, -50), Length: 22, Ruts: 4),
            new MudPatch(new Vector3(-40, 0, -112), Length: 24),
            new MudPatch(new Vector3(-75, 0, -185), Length: 34, Ruts: 6),
            new MudPatch(new Vector3(-47, 0, -257), Length: 20, Ruts: 3),
        ],
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-50, 0, -180), new Vector2(14, 20))],
        Destination = new Destination(new Vector3(-20, 0, -346), new Vector2(28, 32)),
        Props =
        [
            // Autumn after the rain: the old stone stable by the track, pumpkins on one side, stubble on the other.
            new(PropKind.Stable, new Vector3(22, 0, -40), Yaw: -90),
            new(PropKind.Pumpkins, new Vector3(-10, 0, 4), To: new Vector3(-36, 0, -40)),
            new(PropKind.Stubble, new Vector3(12, 0, -30), To: new Vector3(44, 0, -80)),
            new(PropKind.Tree, new Vector3(-20, 0, -140), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-96, 0, -210), Size: 1.2f),
            new(PropKind.Tree, new Vector3(0, 0, -262), Size: 1.3f),
            new(PropKind.Tree, new Vector3(16, 0, -110), Size: 1.4f),
        ],
        Goats = [new GoatSpot(new Vector3(-96, 0, -122), Yaw: 30)],
        ArrowSigns =
        [
            new ArrowSign(new Vector3(2.7f, 0, -91.6f), PointsLeft: true),
            new ArrowSign(new Vector3(-77.7f, 0, -128.4f), Yaw: 62),
            new ArrowSign(new Vector3(-79.2f, 0, -231.9f)),
            new ArrowSign(new Vector3(-15.8f, 0, -278.1f), Yaw: -48, PointsLeft: true),
        ],
    };
}
