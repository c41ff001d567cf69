using Engine;

namespace Content;

public static partial class Levels
{
    /// <summary>
    /// Open farm roads: a long, easy run of wide bends out of the farmyard, over a cattle grid, past the duck pond
    /// and a hay cart working the west paddock, over a few logs to the barn yard.
    /// </summary>
    public static readonly LevelData Level2 = new()
    {
        Number = 2,
        TimeLimit = 190,
        GoodsCount = 10,
        GoodsRequired = 6,
        Points = 2800,
        Medals = new(SilverTimeLeft: 71, SilverGoods: 9, GoldTimeLeft: 98, GoldGoods: 10),
        FieldHalfSize = 180,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -90), BendRadius: 24),
            new(new Vector3(-60, 0, -140), BendRadius: 24),
            new(new Vector3(-60, 0, -205), BendRadius: 24),
            new(new Vector3(-10, 0, -250), BendRadius: 24),
            new(new Vector3(-10, 0, -300)),
        ],
        CattleGrids = [new CattleGrid(new Vector3(0, 0, -45))],
        Bumps = [new BumpStrip(new Vector3(-60, 0, -172), Count: 3, Spacing: 2.6f, Radius: 0.16f)],
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-36, 0, -94), new Vector2(16, 11), Yaw: -20)],
        Destination = new Destination(new Vector3(-10, 0, -316), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(-20, 0, -14), Yaw: 90),
            new(PropKind.Silo, new Vector3(-21, 0, -30)),
            new(PropKind.Silo, new Vector3(-27, 0, -37), Size: 0.8f),
            new(PropKind.HayBales, new Vector3(14, 0, -22), Yaw: 15),
            new(PropKind.HayBales, new Vector3(-40, 0, -190), Yaw: -30),
            new(PropKind.Crates, new Vector3(-12, 0, -58), Yaw: 10),
            new(PropKind.Crates, new Vector3(8, 0, -268), Yaw: -25),
            new(PropKind.Fence, new Vector3(10, 0, -20), To: new Vector3(40, 0, -85)),
            new(PropKind.Fence, new Vector3(-72, 0, -215), To: new Vector3(-105, 0, -150)),
            new(PropKind.Fence, new Vector3(-20, 0, -60), To: new Vector3(-60, 0, -110)),
            new(PropKind.Tree, new Vector3(12, 0, 8), Size: 1.1f),
            new(PropKind.Tree, new Vector3(-12, 0, -72), Size: 1.3f),
            new(PropKind.Tree, new Vector3(16, 0, -104), Size: 1.2f),
            new(PropKind.Tree, new Vector3(24, 0, -50), Size: 1.0f),
            new(PropKind.Tree, new Vector3(-20, 0, -140), Size: 1.4f),
            new(PropKind.Tree, new Vector3(-44, 0, -160), Size: 1.1f),
            new(PropKind.Tree, new Vector3(-82, 0, -130), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-44, 0, -226), Size: 1.0f),
            new(PropKind.Tree, new Vector3(-74, 0, -232), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-30, 0, -280), Size: 1.2f),
            new(PropKind.Tree, new Vector3(18, 0, -236), Size: 1.1f),
            new(PropKind.Tree, new Vector3(40, 0, -300), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-60, 0, -320), Size: 1.2f),
        ],
        Goats = [new GoatSpot(new Vector3(22, 0, -70), Yaw: 40), new GoatSpot(new Vector3(-48, 0, -110), Yaw: -100)],
        ArrowSigns =
        [
            new ArrowSign(new Vector3(-4, 0, -105), PointsLeft: true),
            new ArrowSign(new Vector3(-72, 0, -146), Yaw: 50),
            new ArrowSign(new Vector3(-64, 0, -219), Yaw: 0),
        ],
        // Let go as the tractor comes round into the west paddock: the hay cart works its far side.
        ObstacleTrigger = new Vector3(-60, 0, -150),
        Obstacles =
        [
            new ObstaclePath(ObstacleKind.HayCart, [new Vector3(-90, 0, -162), new Vector3(-90, 0, -205)], Loop: true, Speed: 2.5f, WaypointRadius: 1.5f),
        ],
    };

    /// <summary>Rolling hills: the road climbs over two high hills, swells all round, logs in the hollow between them.</summary>
    public static readonly LevelData Level3 = new()
    {
        Number = 3,
        TimeLimit = 185,
        GoodsCount = 10,
        GoodsRequired = 7,
        Points = 3200,
        Medals = new(SilverTimeLeft: 67, SilverGoods: 9, GoldTimeLeft: 91, GoldGoods: 10),
        FieldHalfSize = 190,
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
            new Hill(new Vector3(-40, 0, -280), 50, 9),
        ],
        Bumps = [new BumpStrip(new Vector3(30, 0, -178), Count: 4, Spacing: 2.6f, Radius: 0.16f)],
        // A dew pond in the hollow below the first hill.
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(34, 0, -132), new Vector2(14, 10), Yaw: 30)],
        Destination = new Destination(new Vector3(60, 0, -336), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(-22, 0, -10), Yaw: 90),
            new(PropKind.Silo, new Vector3(-24, 0, -26)),
            new(PropKind.HayBales, new Vector3(16, 0, -30), Yaw: 30),
            new(PropKind.HayBales, new Vector3(80, 0, -222), Yaw: -20),
            new(PropKind.Crates, new Vector3(16, 0, -190), Yaw: 40),
            new(PropKind.Fence, new Vector3(-10, 0, -20), To: new Vector3(-40, 0, -110)),
            new(PropKind.Fence, new Vector3(72, 0, -280), To: new Vector3(100, 0, -215)),
            new(PropKind.Tree, new Vector3(-14, 0, -60), Size: 1.3f),
            new(PropKind.Tree, new Vector3(14, 0, -96), Size: 1.1f),
            new(PropKind.Tree, new Vector3(-16, 0, -128), Size: 1.2f),
            new(PropKind.Tree, new Vector3(14, 0, -140), Size: 1.0f),
            new(PropKind.Tree, new Vector3(44, 0, -160), Size: 1.4f),
            new(PropKind.Tree, new Vector3(76, 0, -270), Size: 1.2f),
            new(PropKind.Tree, new Vector3(44, 0, -290), Size: 1.0f),
            new(PropKind.Tree, new Vector3(90, 0, -180), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-60, 0, -60), Size: 1.2f),
            new(PropKind.Tree, new Vector3(120, 0, -300), Size: 1.4f),
        ],
        Goats = [new GoatSpot(new Vector3(-22, 0, -90), Yaw: 80), new GoatSpot(new Vector3(84, 0, -245), Yaw: -60)],
        ArrowSigns = [new ArrowSign(new Vector3(4, 0, -166)), new ArrowSign(new Vector3(74, 0, -208), Yaw: -90, PointsLeft: true)],
    };

    /// <summary>The river bridge: north between two ditches, over the bridge, along a causeway between two ponds, east and over logs.</summary>
    public static readonly LevelData Level4 = new()
    {
        Number = 4,
        TimeLimit = 170,
        GoodsCount = 10,
        GoodsRequired = 7,
        Points = 3900,
        Medals = new(SilverTimeLeft: 57, SilverGoods: 9, GoldTimeLeft: 81, GoldGoods: 10),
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
            new DeadZone(DeadZoneKind.Pond, new Vector3(-14, 0, -112), new Vector2(12, 18)),
            new DeadZone(DeadZoneKind.Pond, new Vector3(14, 0, -115), new Vector2(12, 16)),
        ],
        Bumps = [new BumpStrip(new Vector3(90, 0, -200), Count: 4, Spacing: 2.6f, Radius: 0.17f)],
        Destination = new Destination(new Vector3(90, 0, -278), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(-22, 0, -6), Yaw: 90),
            new(PropKind.Silo, new Vector3(-22, 0, -22)),
            new(PropKind.HayBales, new Vector3(40, 0, -132), Yaw: 10),
            new(PropKind.Crates, new Vector3(104, 0, -180), Yaw: -20),
            new(PropKind.Fence, new Vector3(30, 0, -160), To: new Vector3(75, 0, -250)),
            new(PropKind.Tree, new Vector3(-30, 0, -70), Size: 1.3f),
            new(PropKind.Tree, new Vector3(30, 0, -96), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-26, 0, -140), Size: 1.1f),
            new(PropKind.Tree, new Vector3(60, 0, -170), Size: 1.2f),
            new(PropKind.Tree, new Vector3(106, 0, -230), Size: 1.1f),
            new(PropKind.Tree, new Vector3(20, 0, -30), Size: 1.0f),
            new(PropKind.Tree, new Vector3(-40, 0, -110), Size: 1.4f),
            new(PropKind.Tree, new Vector3(50, 0, -60), Size: 1.3f),
        ],
        Goats = [new GoatSpot(new Vector3(30, 0, -60), Yaw: 20), new GoatSpot(new Vector3(60, 0, -125), Yaw: 200)],
        ArrowSigns = [new ArrowSign(new Vector3(4, 0, -163)), new ArrowSign(new Vector3(103, 0, -154), Yaw: -90, PointsLeft: true)],
    };

    /// <summary>Muddy tracks after rain: a zig-zag of wet track under a clearing sky, four wallows of mud and a flooded hollow.</summary>
    public static readonly LevelData Level5 = new()
    {
        Number = 5,
        TimeLimit = 225,
        GoodsCount = 10,
        GoodsRequired = 7,
        Points = 4600,
        Medals = new(SilverTimeLeft: 72, SilverGoods: 9, GoldTimeLeft: 93, GoldGoods: 10),
        FieldHalfSize = 190,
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
            new MudPatch(new Vector3(-75, 0, -190), Length: 34),
            new MudPatch(new Vector3(-47, 0, -255), Length: 20),
        ],
        Bumps = [new BumpStrip(new Vector3(-75, 0, -155), Count: 3, Spacing: 2.6f, Radius: 0.16f)],
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-45, 0, -178), new Vector2(16, 20))],
        Destination = new Destination(new Vector3(-20, 0, -338), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(20, 0, -10), Yaw: -90),
            new(PropKind.HayBales, new Vector3(-14, 0, -70), Yaw: 20),
            new(PropKind.HayBales, new Vector3(-95, 0, -150), Yaw: 70),
            new(PropKind.Crates, new Vector3(-4, 0, -300), Yaw: 15),
            new(PropKind.Fence, new Vector3(-12, 0, -20), To: new Vector3(-60, 0, -95)),
            new(PropKind.Fence, new Vector3(-90, 0, -165), To: new Vector3(-120, 0, -230)),
            new(PropKind.Tree, new Vector3(14, 0, -60), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-20, 0, -140), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-92, 0, -210), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-58, 0, -222), Size: 1.0f),
            new(PropKind.Tree, new Vector3(0, 0, -262), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-60, 0, -300), Size: 1.1f),
            new(PropKind.Tree, new Vector3(16, 0, -110), Size: 1.4f),
            new(PropKind.Tree, new Vector3(-100, 0, -110), Size: 1.2f),
        ],
        Goats = [new GoatSpot(new Vector3(-92, 0, -122), Yaw: 30), new GoatSpot(new Vector3(-58, 0, -196), Yaw: 160)],
        ArrowSigns = [new ArrowSign(new Vector3(-3, 0, -105), PointsLeft: true), new ArrowSign(new Vector3(-88, 0, -242), Yaw: 90)],
    };
}
