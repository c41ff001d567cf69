using Engine;

namespace Content;

/// <summary>
/// A hollow cut into the course's ground: a river's channel (or a dry ravine), a pond's bowl, a ditch's trench.
/// Each lies in its own frame: <see cref="Across"/> and <see cref="Along"/> half-sizes round <see cref="Centre"/>,
/// turned by <see cref="Yaw"/> (its local X across, local Z along).
/// </summary>
public sealed class GroundCarve : CourseGround.ICarve
{
    public enum Shape { River, Ravine, Pond, Ditch }

    GroundCarve(Shape shape, Vector3 centre, float yaw, float across, float along, float depth)
    {
        Kind = shape;
        Centre = new Vector3(centre.X, 0, centre.Z);
        Yaw = yaw;
        Across = across;
        Along = along;
        MaxDepth = depth;
    }

    public Shape Kind { get; }
    public Vector3 Centre { get; }
    public float Yaw { get; }
    /// <summary>Half the width across the hollow, and half its length, metres.</summary>
    public float Across { get; }
    public float Along { get; }
    public float MaxDepth { get; }
    public bool SparesRoad => Kind is Shape.Pond or Shape.Ditch;

    /// <summary>A river's channel crossing the road square at <paramref name="crossing"/>: its width runs along <paramref name="roadTangent"/>.</summary>
    public static GroundCarve River(River r, Vector3 crossing, Vector3 roadTangent) =>
        new(r.Ravine ? Shape.Ravine : Shape.River, crossing, Course.YawOf(roadTangent) + 90, r.Width / 2, r.Length / 2, r.Depth);

    public static GroundCarve Pond(DeadZone z) => new(Shape.Pond, z.Centre, z.Yaw, z.Size.X / 2, z.Size.Y / 2, 1.1f);
    public static GroundCarve Ditch(DeadZone z) => new(Shape.Ditch, z.Centre, z.Yaw, z.Size.X / 2, z.Size.Y / 2, 0.7f);

    public float Depth(float x, float z)
    {
        var l = CourseGround.Local(x, z, Centre, Yaw);
        float u = MathF.Abs(l.X) / Across, v = MathF.Abs(l.Y);
        switch (Kind)
        {
            case Shape.Pond:
            {
                // An oval bowl, a little wider than the water.
                float r = MathF.Sqrt(Sq(l.X / (Across + 1.2f)) + Sq(l.Y / (Along + 1.2f)));
                return r >= 1 ? 0 : MaxDepth * (1 - CourseGround.SmoothStep(0.45f, 1f, r));
            }
            case Shape.Ditch:
            {
                float w = MathF.Abs(l.X) / (Across + 0.6f), e = v - Along;
                if (w >= 1 || e >= 1.5f) return 0;
                return MaxDepth * (1 - CourseGround.SmoothStep(0.5f, 1f, w)) * (1 - CourseGround.SmoothStep(0, 1.5f, e));
            }
            default:
            {
                if (u >= 1 || v >= Along) return 0;
                // A flat bed and banks: gentle for a river, nearly sheer for a ravine. The ends round off.
                float bank = Kind == Shape.Ravine ? 1 - CourseGround.SmoothStep(0.55f, 1f, u) : 1 - CourseGround.SmoothStep(0.25f, 1f, u);
                float end = 1 - CourseGround.SmoothStep(Along - Across, Along, v);
                return MaxDepth * bank * end;
            }
        }
    }

    /// <summary>A world point given in the hollow's frame (X across, Z along).</summary>
    public Vector3 ToWorld(float across, float along) =>
        Centre + Vector3.Transform(new Vector3(across, 0, along), Quaternion.CreateFromAxisAngle(Vector3.UnitY, Yaw * MathUtil.Deg2Rad));

    static float Sq(float v) => v * v;
}
