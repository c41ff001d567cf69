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
        Start = new Vector3(-40, 0, 108),
        StartHeading = 0,
        Road =
        [
            new(new Vector3(-40, 0, 120)),
            new(new Vector3(-40, 0, 20), BendRadius: 18),
            new(new Vector3(40, 0, 20), BendRadius: 18),
            new(new Vector3(40, 0, -78)),
        ],
        Bumps = [new BumpStrip(new Vector3(2, 0, 20), Count: 4, Spacing: 2.6f, Radius: 0.18f)],
        DeadZones = [new DeadZone(DeadZoneKind.Pond, new Vector3(-49, 0, 11), new Vector2(15, 10), Yaw: 45)],
        Destination = new Destination(new Vector3(40, 0, -94), new Vector2(28, 32)),
        Props =
        [
            new(PropKind.Barn, new Vector3(-62, 0, 70), Yaw: 90),
            new(PropKind.Silo, new Vector3(-62, 0, 56)),
            new(PropKind.Silo, new Vector3(-67, 0, 49), Size: 0.8f),
            new(PropKind.HayBales, new Vector3(-26, 0, 88), Yaw: 20),
            new(PropKind.HayBales, new Vector3(10, 0, 36), Yaw: -15),
            new(PropKind.HayBales, new Vector3(54, 0, -30), Yaw: 70),
            new(PropKind.Crates, new Vector3(-28, 0, 40), Yaw: 10),
            new(PropKind.Fence, new Vector3(-30, 0, 100), To: new Vector3(-4, 0, 30)),
            new(PropKind.Fence, new Vector3(-50, 0, 30), To: new Vector3(-76, 0, 100)),
            new(PropKind.Fence, new Vector3(50, 0, -10), To: new Vector3(66, 0, -70)),
            new(PropKind.Fence, new Vector3(30, 0, 30), To: new Vector3(-20, 0, 60)),
            new(PropKind.Tree, new Vector3(-52, 0, 96), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-54, 0, 40), Size: 1.0f),
            new(PropKind.Tree, new Vector3(-30, 0, 62), Size: 1.1f),
            new(PropKind.Tree, new Vector3(-60, 0, 0), Size: 1.3f),
            new(PropKind.Tree, new Vector3(-36, 0, 2), Size: 1.0f),
            new(PropKind.Tree, new Vector3(-10, 0, 8), Size: 1.2f),
            new(PropKind.Tree, new Vector3(20, 0, 8), Size: 1.0f),
            new(PropKind.Tree, new Vector3(24, 0, 34), Size: 1.2f),
            new(PropKind.Tree, new Vector3(55, 0, 26), Size: 1.1f),
            new(PropKind.Tree, new Vector3(28, 0, -20), Size: 1.3f),
            new(PropKind.Tree, new Vector3(52, 0, -55), Size: 1.0f),
            new(PropKind.Tree, new Vector3(27, 0, -60), Size: 1.1f),
            new(PropKind.Tree, new Vector3(-10, 0, -40), Size: 1.4f),
            new(PropKind.Tree, new Vector3(80, 0, -90), Size: 1.3f),
            new(PropKind.Tree, new Vector3(0, 0, -110), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-20, 0, 120), Size: 1.0f),
        ],
    };

    public static IReadOnlyList<LevelData> All { get; } = [Level1];
}
