using Engine;

namespace Content;

/// <summary>
/// Open ground to learn the tractor on, built with the course kit: a loop road with two bends, a strip of
/// skewed logs on the east straight, a hump ramp in the infield, the first tractor with its loaded trolley,
/// and a route around the loop for the autopilot.
/// </summary>
public static class DrivingRangeScene
{
    public const string Name = "DrivingRange";
    /// <summary>Radius of the two bends and half the length of the straights, in metres.</summary>
    public const float BendRadius = 18f, HalfStraight = 30f, RoadWidth = 7f;
    /// <summary>The bump strip: its first and last bump along the east straight, and how many.</summary>
    public const float BumpsFromZ = -2f, BumpsToZ = -14f;
    public const int BumpCount = 6;
    public const float BumpRadius = 0.22f, BumpSkewDeg = 20f;
    /// <summary>At the foot of the east straight: the whole straight is the run-up to the logs.</summary>
    public static readonly Vector3 Start = new(BendRadius, 0, HalfStraight);

    /// <summary>Goods on the trolley at the start.</summary>
    public const int GoodsCount = 10;

    /// <summary>
    /// The range as a course: anticlockwise seen from above, north up the east straight first. Its corners sit
    /// a bend radius beyond the straights' ends, so each pair of bends makes a half circle.
    /// </summary>
    public static readonly CourseData Course = new()
    {
        Road =
        [
            new(new Vector3(BendRadius, 0, -HalfStraight - BendRadius), BendRadius),
            new(new Vector3(-BendRadius, 0, -HalfStraight - BendRadius), BendRadius),
            new(new Vector3(-BendRadius, 0, HalfStraight + BendRadius), BendRadius),
            new(new Vector3(BendRadius, 0, HalfStraight + BendRadius), BendRadius),
        ],
        Closed = true,
        RoadWidth = RoadWidth,
        Start = Start,
        FieldHalfSize = 110,
        Swell = 0.5f,
        Bumps = [new BumpStrip(new Vector3(BendRadius, 0, (BumpsFromZ + BumpsToZ) / 2), BumpCount, (BumpsFromZ - BumpsToZ) / (BumpCount - 1), BumpRadius, BumpSkewDeg)],
        Ramps = [new Ramp(new Vector3(0, 0, 12))],
        Props =
        [
            new(PropKind.Barn, new Vector3(34, 0, 14), Yaw: 90),
            new(PropKind.Fence, new Vector3(BendRadius + 7, 0, 26), To: new Vector3(BendRadius + 7, 0, -26)),
            new(PropKind.Fence, new Vector3(-BendRadius - 7, 0, -26), To: new Vector3(-BendRadius - 7, 0, 26)),
            new(PropKind.HayBales, new Vector3(0, 0, -HalfStraight - BendRadius - 9)),
            new(PropKind.HayBales, new Vector3(-3, 0, HalfStraight + BendRadius + 9)),
            new(PropKind.Tree, new Vector3(-40, 0, -50), Size: 1.0f),
            new(PropKind.Tree, new Vector3(-48, 0, -10), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-42, 0, 35), Size: 1.4f),
            new(PropKind.Tree, new Vector3(44, 0, -40), Size: 1.0f),
            new(PropKind.Tree, new Vector3(50, 0, 30), Size: 1.2f),
            new(PropKind.Tree, new Vector3(10, 0, -75), Size: 1.4f),
            new(PropKind.Tree, new Vector3(-15, 0, 72), Size: 1.0f),
            new(PropKind.Tree, new Vector3(9, 0, -18), Size: 1.2f),
            new(PropKind.Tree, new Vector3(-6, 0, -24), Size: 1.4f),
        ],
    };

    public static void Build(Scene scene) => Build(scene, GoodsCount);

    /// <summary>The middle of the loop road, a point every 3 m, once round from the start: north up the east straight first.</summary>
    public static Vector3[] Centreline()
    {
        var line = Content.Course.LineOf(Course);
        float start = line.Nearest(Start).Along;
        return line.Sample(start, start + line.Length - 3f, 3f);
    }

    /// <summary>The range with <paramref name="goods"/> items on the trolley (up to the trolley's full load).</summary>
    public static void Build(Scene scene, int goods) => Build(scene, goods, Course);

    /// <summary>The range on the course <paramref name="data"/>: a variant of <see cref="Course"/> for tools and tests.</summary>
    public static void Build(Scene scene, int goods, CourseData data)
    {
        // Far enough back to see the whole load and the road ahead over the cab.
        CourseScene.Build(scene, data, goods, 1, new CourseScene.View(Distance: 12f, Height: 5.5f, LookHeight: 1.2f, FarClip: 400f));
    }
}
