using Engine;

namespace Content;

/// <summary>The game's levels as data, in order.</summary>
public static partial class Levels
{
    /// <summary>
    /// The first haul: about 270 m of farm track north, a right-hand bend past the duck pond, a strip of rough logs
    /// on the way east (the first SLOW board: the lever's slow range), a left-hand bend and the run north to the yard.
    /// </summary>
    public static readonly LevelData Level1 = new()
    {
        Number = 1,
        TimeLimit = 79,
        GoodsCount = 10,
        GoodsRequired = 6,
        Points = 1200,
        Medals = new(SilverTimeLeft: 33, SilverGoods: 9, GoldTimeLeft: 40, GoldGoods: 10),
        Help = true,
        RoadSpeed = 9.5f,
        Road =
        [
            new(new Vector3(0, 0, 12)),
            new(new Vector3(0, 0, -88), BendRadius: 18),
            new(new Vector3(80, 0, -88), BendRadius: 18),
            new(new Vector3(80, 0, -186)),
        ],
        Bumps = [new BumpStrip(new Vector3(44, 0, -88), Count: 4, Spacing: 2.6f, Radius: 0.25f, Skew: 12)],
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-9, 0, -97), new Vector2(15, 10), Yaw: 45)],
        Destination = new Destination(new Vector3(80, 0, -202), new Vector2(28, 32)),
        Props =
        [
            // The home farm: wheat either side of the track, the scarecrow in it, the red barn and its silos beyond.
            new(PropKind.Wheat, new Vector3(11, 0, -10), To: new Vector3(35, 0, -76)),
            new(PropKind.Wheat, new Vector3(-11, 0, -8), To: new Vector3(-34, 0, -28)),
            new(PropKind.Scarecrow, new Vector3(16, 0, -34), Yaw: -30),
            new(PropKind.Barn, new Vector3(-22, 0, -38), Yaw: 90),
            new(PropKind.Silo, new Vector3(-22, 0, -52)),
            new(PropKind.Silo, new Vector3(-27, 0, -59), Size: 0.8f),
            new(PropKind.HayBales, new Vector3(50, 0, -72), Yaw: -15),
            new(PropKind.HayBales, new Vector3(94, 0, -138), Yaw: 70),
            new(PropKind.Fence, new Vector3(10, 0, -8), To: new Vector3(36, 0, -78)),
            new(PropKind.Fence, new Vector3(-10, 0, -78), To: new Vector3(-36, 0, -8)),
            new(PropKind.Fence, new Vector3(90, 0, -118), To: new Vector3(106, 0, -178)),
            new(PropKind.Fence, new Vector3(70, 0, -78), To: new Vector3(20, 0, -48)),
            new(PropKind.Tree, new Vector3(-14, 0, -68), Size: 1.0f),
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
        // Off the road: there to be seen, or driven into.
        Goats = [new GoatSpot(new Vector3(-9, 0, -30), Yaw: -60), new GoatSpot(new Vector3(40, 0, -79), Yaw: 10)],
        ArrowSigns =
        [
            new ArrowSign(new Vector3(0.7f, 0, -87.3f)),
            new ArrowSign(new Vector3(79.3f, 0, -88.7f), Yaw: -90, PointsLeft: true),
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

    /// <summary>The levels in order; each one's place is its number less one. A level added here is played everywhere.</summary>
    // Made on first use: the levels are fields of other parts of this class, whose order of initialising is not this file's.
    public static IReadOnlyList<LevelData> All => all ??= [Level1, Level2, Level3, Level4, Level5, Level6, Level7, Level8, Level9, Level10];
    static LevelData[]? all;
}
