/*
 * Models farm buildings and props as sets of simple coloured solids, each set joined into a single
 * mesh. Every public method works alone: it picks its colours, places boxes, cylinders, cones,
 * wedges or spheres by hand-fitted offsets in metres, and ends in Primitives.Merge. The boxes come
 * from one shared unit cube that the At helper stretches, and nothing else is shared, so the
 * methods can be called in any order, and each call assembles its parts again. Positions are
 * mostly part centres, so a change to one part's height usually means moving whatever rests on it.
 */
using Engine;

namespace Content;

/// <summary>
/// The farm's landmarks, one mesh each in their own colours (drawn with <see cref="FarmLook.Painted"/>): the
/// buildings a course is told by from its start. Each stands on its origin, its front toward +Z, and comes with
/// the size of the box a collider puts round its foot.
/// </summary>
public static class Landmarks
{
    /// <summary>
    /// One metre on each side, so the scale given to At is also the finished box's size in metres.
    /// </summary>
    static readonly Mesh Box = Primitives.Box(Vector3.One);

    /// <summary>A cone of <paramref name="segments"/> sides, <paramref name="radius"/> at its foot (y = 0), its tip at <paramref name="height"/>.</summary>
    static Mesh Cone(float radius, float height, int segments = 12)
    {
        // Each side gets three vertices of its own carrying one shared normal, which makes the
        // facets shade flat instead of blending round the cone. No triangles close the foot, so a
        // cone has to sit on another part that hides the opening, as the mill's cap does on its
        // tower.
        var b = new MeshBuilder();
        var tip = new Vector3(0, height, 0);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            var p0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var p1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var n = Vector3.Normalize(Vector3.Cross(tip - p1, p0 - p1));
            int v0 = b.AddVertex(p0, n, Vector2.Zero, Color.White), v1 = b.AddVertex(p1, n, Vector2.Zero, Color.White), v2 = b.AddVertex(tip, n, Vector2.Zero, Color.White);
            b.AddTriangle(v0, v2, v1);
        }
        return b.ToMesh("cone");
    }

    /// <summary>
    /// Scale comes before the turn here, while MeshPart.At takes the turn first. Both are vectors,
    /// so a swapped pair at a call would still compile and give a misshapen part. Turns are in
    /// degrees.
    /// </summary>
    static MeshPart At(Vector3 at, Color c, Vector3 scale, Vector3? euler = null) => MeshPart.At(Box, at, c, euler, scale);

    /// <summary>A white-washed tower mill, about 17 m to the cap, its four sails facing +Z.</summary>
    public static Mesh Windmill()
    {
        var white = new Color(0.93f, 0.91f, 0.86f);
        var cap = new Color(0.28f, 0.26f, 0.25f);
        var sail = new Color(0.55f, 0.4f, 0.26f);
        var cloth = new Color(0.9f, 0.86f, 0.78f);
        // The tower is three drums stacked without gaps, from 0 to 5, 5 to 10 and 10 to 14 m, each
        // narrower and slightly darker than the one below. The cap starts at 14, and the shaft box
        // runs forward from z = 1.8 to 3.4, where the sails' hub is.
        var parts = new List<MeshPart>
        {
            MeshPart.At(Primitives.Cylinder(3.2f, 5f, 10), new Vector3(0, 2.5f, 0), white),
            MeshPart.At(Primitives.Cylinder(2.7f, 5f, 10), new Vector3(0, 7.5f, 0), white.Scaled(0.97f)),
            MeshPart.At(Primitives.Cylinder(2.2f, 4f, 10), new Vector3(0, 12f, 0), white.Scaled(0.94f)),
            MeshPart.At(Cone(2.6f, 3.2f, 10), new Vector3(0, 14f, 0), cap),
            At(new Vector3(0, 1.1f, 3.1f), new Color(0.3f, 0.2f, 0.12f), new Vector3(1.3f, 2.2f, 0.3f)),
            At(new Vector3(0, 7f, 2.68f), new Color(0.2f, 0.25f, 0.3f), new Vector3(0.9f, 1.1f, 0.1f)),
            At(new Vector3(0, 15.2f, 2.6f), cap, new Vector3(0.6f, 0.6f, 1.6f)),
        };
        // The sails: a stock and a lattice of cloth down each arm, in a cross turned a little off square.
        var hub = new Vector3(0, 15.2f, 3.4f);
        for (int k = 0; k < 4; k++)
        {
            // The arms stand at 20, 110, 200 and 290 degrees. A box is long in Y, which already
            // points at 90 degrees, so turning it by angle - 90 lines it up with dir.
            float angle = 20 + 90 * k;
            var dir = new Vector3(MathF.Cos(angle * MathUtil.Deg2Rad), MathF.Sin(angle * MathUtil.Deg2Rad), 0);
            // The centre lies half the stock's 8.4 m length out from the hub, so its inner end
            // meets the hub. The cloth below covers 1.9 to 8.1 m of the arm. The lowest arm comes
            // down to about 7.3 m, where the hub's 3.4 m forward offset keeps it clear of the 2.7
            // m drum.
            parts.Add(At(hub + dir * 4.2f, sail, new Vector3(0.3f, 8.4f, 0.2f), new Vector3(0, 0, angle - 90)));
            parts.Add(At(hub + dir * 5f + new Vector3(0, 0, 0.06f), cloth, new Vector3(1.5f, 6.2f, 0.06f), new Vector3(0, 0, angle - 90)));
        }
        return Primitives.Merge("windmill", parts.ToArray());
    }

    /// <summary>A water tower: a red-and-white tank with a cone roof on four braced steel legs, about 16 m tall.</summary>
    public static Mesh WaterTower()
    {
        var steel = new Color(0.5f, 0.52f, 0.55f);
        var red = new Color(0.74f, 0.18f, 0.14f);
        var white = new Color(0.94f, 0.94f, 0.92f);
        var parts = new List<MeshPart>();
        // The corner signs set both the place and the lean of a leg. For the corner (2, 2) the
        // turns are -5 degrees about X and 5 about Z, which bring the top inward: the leg's centre
        // line goes from about 2.3 m off the axis at the foot to 1.3 m under the tank.
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-2, -2), (2, -2), (-2, 2), (2, 2)])
            parts.Add(At(new Vector3(x * 0.9f, 5.5f, z * 0.9f), steel, new Vector3(0.25f, 11f, 0.25f), new Vector3(-z * 2.5f, 0, x * 2.5f)));
        // A square of four level bars ties the legs together at each height. One size serves both
        // heights although the legs converge, because 1.85 m falls between their offsets of about
        // 1.97 m at the lower ring and 1.63 m at the upper.
        foreach (float y in (ReadOnlySpan<float>)[3.5f, 7.5f])
        {
            parts.Add(At(new Vector3(0, y, 1.85f), steel, new Vector3(3.8f, 0.15f, 0.15f)));
            parts.Add(At(new Vector3(0, y, -1.85f), steel, new Vector3(3.8f, 0.15f, 0.15f)));
            parts.Add(At(new Vector3(1.85f, y, 0), steel, new Vector3(0.15f, 0.15f, 3.8f)));
            parts.Add(At(new Vector3(-1.85f, y, 0), steel, new Vector3(0.15f, 0.15f, 3.8f)));
        }
        // The tank starts at 11 m, where the legs end. The white band is 2 cm wider than the red
        // ones, so where it overlaps the top band, from 13.95 to 14 m, the two surfaces do not
        // coincide and flicker. The roof cone begins at 14.45, the top band's upper edge.
        parts.Add(MeshPart.At(Primitives.Cylinder(3f, 1.6f, 14), new Vector3(0, 11.8f, 0), red));
        parts.Add(MeshPart.At(Primitives.Cylinder(3.02f, 1.4f, 14), new Vector3(0, 13.3f, 0), white));
        parts.Add(MeshPart.At(Primitives.Cylinder(3f, 0.5f, 14), new Vector3(0, 14.2f, 0), red));
        parts.Add(MeshPart.At(Cone(3.3f, 1.8f, 14), new Vector3(0, 14.45f, 0), steel.Scaled(0.8f)));
        parts.Add(At(new Vector3(0, 6f, 2.2f), steel.Scaled(0.7f), new Vector3(0.5f, 12f, 0.08f)));
        return Primitives.Merge("water tower", parts.ToArray());
    }

    /// <summary>A grain elevator: a row of tall concrete bins and the head house over them, about 24 m high.</summary>
    public static Mesh GrainElevator()
    {
        var concrete = new Color(0.78f, 0.76f, 0.72f);
        var roof = new Color(0.4f, 0.38f, 0.36f);
        var parts = new List<MeshPart>();
        // The spacing is twice the 2.1 m radius, so neighbouring bins just touch. The outer two
        // are a shade darker, which sets them apart from the middle one.
        foreach (float x in (ReadOnlySpan<float>)[-4.2f, 0, 4.2f])
        {
            parts.Add(MeshPart.At(Primitives.Cylinder(2.1f, 16f, 12), new Vector3(x, 8f, 0), concrete.Scaled(x == 0 ? 1f : 0.95f)));
            parts.Add(MeshPart.At(Primitives.Cylinder(2.15f, 0.3f, 12), new Vector3(x, 16.1f, 0), roof));
        }
        // Centred at 19.5 and 7 m tall, the head house spans 16 to 23 m: its floor is level with
        // the bin tops and its roof slab starts where it ends.
        parts.Add(At(new Vector3(0, 19.5f, 0), concrete.Scaled(1.03f), new Vector3(5f, 7f, 4.4f)));
        parts.Add(At(new Vector3(0, 23.2f, 0), roof, new Vector3(5.4f, 0.4f, 4.8f)));
        parts.Add(At(new Vector3(0, 20.5f, 2.22f), new Color(0.25f, 0.3f, 0.35f), new Vector3(1.2f, 1.4f, 0.05f)));
        // The turn of -12 degrees leans the top toward +X, so this pipe rises from about x = -9.2
        // at the ground to -5.8 near the top, ending just inside the left bin's wall at -6.3.
        parts.Add(At(new Vector3(-7.5f, 8f, 0), new Color(0.55f, 0.55f, 0.58f), new Vector3(0.5f, 16f, 0.5f), new Vector3(0, 0, -12)));
        parts.Add(At(new Vector3(0, 1.5f, 2.4f), new Color(0.3f, 0.2f, 0.14f), new Vector3(2.4f, 3f, 0.1f)));
        return Primitives.Merge("grain elevator", parts.ToArray());
    }

    /// <summary>An old stone stable, long and low under a slate roof, with its half-doors along the front.</summary>
    public static Mesh Stable()
    {
        var stone = new Color(0.66f, 0.6f, 0.52f);
        var slate = new Color(0.3f, 0.32f, 0.36f);
        var door = new Color(0.32f, 0.4f, 0.28f);
        float w = 16f, d = 6f, wall = 3.2f, gable = 2.2f;
        // The pitch comes from the gable's rise over half the depth: 2.2 over 3 gives about 36
        // degrees. The sloping side is 3.72 m by Pythagoras, and the extra 0.4 m makes the slates
        // overhang.
        float slope = MathF.Atan2(gable, d / 2) * MathUtil.Rad2Deg, roofLen = MathF.Sqrt(gable * gable + d * d / 4) + 0.4f;
        // The wedge's ridge runs along its own Z, so it is turned a quarter to lie along the
        // stable's length, and the turn must come before the translation or it would swing the
        // gable away from its place. The last box is a footing from -0.7 to 0.1 m, which covers
        // the wall's foot where the ground drops a little.
        var parts = new List<MeshPart>
        {
            At(new Vector3(0, wall / 2, 0), stone, new Vector3(w, wall, d)),
            new(Primitives.Wedge(new Vector3(d, gable, w)), Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, wall + gable / 2, 0), stone),
            At(new Vector3(0, wall + gable / 2 + 0.1f, -d / 4 - 0.06f), slate, new Vector3(w + 0.6f, 0.16f, roofLen), new Vector3(-slope, 0, 0)),
            At(new Vector3(0, wall + gable / 2 + 0.1f, d / 4 + 0.06f), slate, new Vector3(w + 0.6f, 0.16f, roofLen), new Vector3(slope, 0, 0)),
            At(new Vector3(0, -0.3f, 0), stone.Scaled(0.8f), new Vector3(w + 0.2f, 0.8f, d + 0.2f)),
        };
        for (int i = 0; i < 5; i++)
        {
            // Five doors 3.1 m apart, starting at -6.2, end at 6.2, so the row is centred. A
            // change to the width, count or step needs the 1.8 m margin worked out again.
            float x = -w / 2 + 1.8f + i * 3.1f;
            parts.Add(At(new Vector3(x, 1.1f, d / 2 + 0.04f), door, new Vector3(1.3f, 2.2f, 0.08f)));
            parts.Add(At(new Vector3(x, 1.2f, d / 2 + 0.09f), door.Scaled(1.3f), new Vector3(1.3f, 0.1f, 0.06f)));
        }
        return Primitives.Merge("stable", parts.ToArray());
    }

    /// <summary>A glasshouse: pale glass panes in white frames under a glass ridge roof, 10 by 6 m.</summary>
    public static Mesh Greenhouse()
    {
        var glass = new Color(0.7f, 0.84f, 0.86f);
        var frame = new Color(0.95f, 0.95f, 0.93f);
        var green = new Color(0.3f, 0.55f, 0.22f);
        float w = 10f, d = 6f, wall = 2.4f, gable = 1.6f;
        // Same pitch sum as for a slate roof, about 28 degrees here, but without an overhang,
        // since this length is used for glazing bars that stop at the ridge and the eaves.
        float slope = MathF.Atan2(gable, d / 2) * MathUtil.Rad2Deg, roofLen = MathF.Sqrt(gable * gable + d * d / 4);
        var parts = new List<MeshPart>
        {
            At(new Vector3(0, 0.25f, 0), new Color(0.6f, 0.55f, 0.5f), new Vector3(w + 0.2f, 0.5f, d + 0.2f)),
            At(new Vector3(0, wall / 2 + 0.25f, 0), glass, new Vector3(w, wall, d)),
            new(Primitives.Wedge(new Vector3(d, gable, w)), Matrix4x4.CreateRotationY(MathF.PI / 2) * Matrix4x4.CreateTranslation(0, wall + 0.25f + gable / 2, 0), glass.Scaled(1.05f)),
            At(new Vector3(0, wall + 0.25f + gable, 0), frame, new Vector3(w + 0.1f, 0.12f, 0.12f)),
        };
        // The bound is inclusive because five bays need six frames: x runs from -5 to 5 in steps
        // of 2, with a frame at both ends.
        for (int i = 0; i <= 5; i++)
        {
            float x = -w / 2 + i * w / 5;
            parts.Add(At(new Vector3(x, wall / 2 + 0.25f, d / 2 + 0.03f), frame, new Vector3(0.1f, wall, 0.06f)));
            parts.Add(At(new Vector3(x, wall / 2 + 0.25f, -d / 2 - 0.03f), frame, new Vector3(0.1f, wall, 0.06f)));
            // The sign picks the roof side and also flips the tilt, so each bar's outer end is the
            // low one.
            foreach (float side in (ReadOnlySpan<float>)[-1, 1])
                parts.Add(At(new Vector3(x, wall + 0.25f + gable / 2, side * d / 4), frame, new Vector3(0.08f, 0.08f, roofLen), new Vector3(side * slope, 0, 0)));
        }
        // Rows of green seen through the glass.
        foreach (float z in (ReadOnlySpan<float>)[-1.6f, 1.6f]) parts.Add(At(new Vector3(0, 0.9f, z), green, new Vector3(w - 1, 0.7f, 1.2f)));
        return Primitives.Merge("greenhouse", parts.ToArray());
    }

    /// <summary>A village church: a stone nave under a slate roof and a square tower with its spire, about 24 m to the tip.</summary>
    public static Mesh Church()
    {
        var stone = new Color(0.72f, 0.68f, 0.6f);
        var slate = new Color(0.32f, 0.33f, 0.38f);
        var glass = new Color(0.3f, 0.35f, 0.5f);
        float w = 8f, length = 16f, wall = 6f, gable = 3.5f;
        float slope = MathF.Atan2(gable, w / 2) * MathUtil.Rad2Deg, roofLen = MathF.Sqrt(gable * gable + w * w / 4) + 0.4f;
        // The nave is centred at z = -2 and spans -10 to 6, while the tower starts at 5.8, so they
        // overlap by 0.2 m and leave no gap. The ridge already runs along Z, so this wedge needs
        // no turn. The spire is a four-sided cone whose corners lie on the axes; 45 degrees brings
        // them over the tower's corners, with sides of about 4.4 m to match it.
        var parts = new List<MeshPart>
        {
            At(new Vector3(0, wall / 2, -2), stone, new Vector3(w, wall, length)),
            new(Primitives.Wedge(new Vector3(w, gable, length)), Matrix4x4.CreateTranslation(0, wall + gable / 2, -2), stone),
            At(new Vector3(-w / 4 - 0.08f, wall + gable / 2 + 0.1f, -2), slate, new Vector3(roofLen, 0.18f, length + 0.4f), new Vector3(0, 0, slope)),
            At(new Vector3(w / 4 + 0.08f, wall + gable / 2 + 0.1f, -2), slate, new Vector3(roofLen, 0.18f, length + 0.4f), new Vector3(0, 0, -slope)),
            At(new Vector3(0, 8f, 8f), stone.Scaled(0.95f), new Vector3(4.4f, 16f, 4.4f)),
            At(new Vector3(0, 16.3f, 8f), stone.Scaled(0.85f), new Vector3(4.8f, 0.6f, 4.8f)),
            MeshPart.At(Cone(3.1f, 8f, 4), new Vector3(0, 16.6f, 8f), slate, new Vector3(0, 45, 0)),
            At(new Vector3(0, 1.6f, 10.22f), new Color(0.3f, 0.2f, 0.12f), new Vector3(1.6f, 3.2f, 0.08f)),
            At(new Vector3(0, 12.5f, 10.22f), glass, new Vector3(1.1f, 2.2f, 0.08f)),
        };
        // Four windows on each side wall, at z = -8, -4.4, -0.8 and 2.8, all within the nave and
        // short of the tower.
        for (int i = 0; i < 4; i++)
            foreach (float side in (ReadOnlySpan<float>)[-1, 1])
                parts.Add(At(new Vector3(side * (w / 2 + 0.04f), 3.5f, -8 + i * 3.6f), glass, new Vector3(0.08f, 2.6f, 1.1f)));
        return Primitives.Merge("church", parts.ToArray());
    }

    /// <summary>A wind pump: a steel lattice tower with a fan of blades and a tail vane, about 11 m tall.</summary>
    public static Mesh WindPump()
    {
        var steel = new Color(0.45f, 0.47f, 0.5f);
        var blade = new Color(0.86f, 0.86f, 0.82f);
        var red = new Color(0.72f, 0.16f, 0.12f);
        var parts = new List<MeshPart>();
        // As with a splayed table, each leg tilts 5 degrees on both axes with its top inward, from
        // about 1.13 m off the axis at the foot to 0.27 m at the top.
        foreach (var (x, z) in (ReadOnlySpan<(float, float)>)[(-1, -1), (1, -1), (-1, 1), (1, 1)])
            parts.Add(At(new Vector3(x * 0.7f, 4.8f, z * 0.7f), steel, new Vector3(0.14f, 9.8f, 0.14f), new Vector3(-z * 5f, 0, x * 5f)));
        for (int k = 1; k < 5; k++)
        {
            // The rings shrink with height to follow the converging legs: half is about 1.17 m at
            // y = 2 and 0.47 m at y = 8. The bars' length is twice that, so each square closes at
            // its corners.
            float y = k * 2f, half = 1.4f * (1 - y / 12f);
            parts.Add(At(new Vector3(0, y, half), steel, new Vector3(half * 2, 0.08f, 0.08f)));
            parts.Add(At(new Vector3(0, y, -half), steel, new Vector3(half * 2, 0.08f, 0.08f)));
            parts.Add(At(new Vector3(half, y, 0), steel, new Vector3(0.08f, 0.08f, half * 2)));
            parts.Add(At(new Vector3(-half, y, 0), steel, new Vector3(0.08f, 0.08f, half * 2)));
        }
        var hub = new Vector3(0, 10.2f, 0.6f);
        for (int k = 0; k < 12; k++)
        {
            float a = k * 30;
            var dir = new Vector3(MathF.Cos(a * MathUtil.Deg2Rad), MathF.Sin(a * MathUtil.Deg2Rad), 0);
            // Twelve blades 30 degrees apart, each spanning 0.45 to 2.15 m from the hub. The a -
            // 90 turn points the box's long Y side outward, and the 12 degrees about Y angles its
            // face away from straight ahead.
            parts.Add(At(hub + dir * 1.3f, blade, new Vector3(0.5f, 1.7f, 0.04f), new Vector3(0, 12, a - 90)));
        }
        // The shaft runs from z = -2.1, the middle of the tail vane, to 0.5. The block added last
        // spans -0.1 to 0.7 and so carries it on through the fan's plane at 0.6.
        parts.Add(At(new Vector3(0, 10.2f, -0.8f), steel, new Vector3(0.12f, 0.12f, 2.6f)));
        parts.Add(At(new Vector3(0, 10.4f, -2.1f), red, new Vector3(0.05f, 1.2f, 1.4f)));
        parts.Add(At(new Vector3(0, 10.2f, 0.3f), steel.Scaled(0.7f), new Vector3(0.5f, 0.5f, 0.8f)));
        return Primitives.Merge("wind pump", parts.ToArray());
    }

    /// <summary>A scarecrow in a straw hat and a red shirt, arms out on its cross, about 2.3 m tall.</summary>
    public static Mesh Scarecrow()
    {
        var wood = new Color(0.45f, 0.32f, 0.2f);
        var straw = new Color(0.9f, 0.78f, 0.4f);
        var shirt = new Color(0.72f, 0.2f, 0.16f);
        var trousers = new Color(0.25f, 0.32f, 0.5f);
        // Neighbouring parts overlap slightly so no gaps show: the trousers reach 1.2 m and the
        // shirt starts at 1.15. The sleeves end 0.7 m out, exactly where the straw hands begin,
        // and the hands cover the crossbar's ends at 0.9.
        return Primitives.Merge("scarecrow",
            At(new Vector3(0, 1.1f, 0), wood, new Vector3(0.1f, 2.2f, 0.1f)),
            At(new Vector3(0, 1.6f, 0), wood, new Vector3(1.8f, 0.08f, 0.08f)),
            At(new Vector3(0, 1.45f, 0), shirt, new Vector3(0.6f, 0.6f, 0.3f)),
            At(new Vector3(0, 1.6f, 0), shirt.Scaled(0.9f), new Vector3(1.4f, 0.18f, 0.2f)),
            At(new Vector3(0, 0.95f, 0), trousers, new Vector3(0.5f, 0.5f, 0.26f)),
            MeshPart.At(Primitives.Sphere(0.2f, 5, 8), new Vector3(0, 1.98f, 0), straw),
            MeshPart.At(Primitives.Cylinder(0.38f, 0.04f, 10), new Vector3(0, 2.12f, 0), straw.Scaled(0.9f)),
            MeshPart.At(Primitives.Cylinder(0.18f, 0.22f, 8), new Vector3(0, 2.24f, 0), straw.Scaled(0.85f)),
            MeshPart.At(Primitives.Sphere(0.1f, 3, 5), new Vector3(0.8f, 1.6f, 0), straw),
            MeshPart.At(Primitives.Sphere(0.1f, 3, 5), new Vector3(-0.8f, 1.6f, 0), straw));
    }
}
