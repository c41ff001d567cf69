using Engine;
using Game;

namespace Content;

public enum ObstacleKind { NeighbourTractor, HayCart, SheepFlock }

/// <summary>
/// Moving obstacles on waypoints: the neighbour's tractor, the neighbour's tractor with a hay cart, a flock of
/// sheep crossing. Each is one kinematic body named "obstacle", so it pushes the tractor, the trolley and the
/// goods out of its way for real, turned to face along its first leg (it only slides from there). The wheels
/// turn on the first leg; the sheep trot. The start volume "trigger1" lets them go.
/// </summary>
public static class Obstacles
{
    public const string TriggerName = "trigger1";

    static readonly Color NeighbourBlue = new(0.16f, 0.36f, 0.72f);
    static readonly Color Tyre = new(0.12f, 0.12f, 0.12f);
    static readonly Color Rim = new(0.9f, 0.75f, 0.2f);
    static readonly Color Steel = new(0.45f, 0.46f, 0.48f);
    static readonly Color Wood = new(0.55f, 0.38f, 0.22f);
    static readonly Color Straw = new(0.93f, 0.8f, 0.42f);
    static readonly Color Wool = new(0.95f, 0.94f, 0.9f);
    static readonly Color Face = new(0.15f, 0.13f, 0.12f);

    static Mesh? tractorMesh, cartMesh, sheepBody, sheepLeg;
    static readonly Dictionary<float, Mesh> wheels = new();
    static AnimationClip? trot;

    /// <summary>
    /// An obstacle of <paramref name="kind"/> on waypoints at <paramref name="points"/> (on the ground), starting
    /// at the first of them. Its waypoints are objects of their own beside it.
    /// </summary>
    public static wpobstacle Build(ObstacleKind kind, Vector3[] points, bool loop = false, float speed = 2f, float radius = 1f, Vector3? from = null)
    {
        var root = new GameObject(wpobstacle.ObstacleName);
        var start = from ?? (points.Length > 0 ? points[0] : Vector3.Zero);
        float yaw = points.Length > 1 ? YawAlong(points[1] - points[0]) : 0;
        root.Transform.SetWorldPose(start, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
        switch (kind)
        {
            case ObstacleKind.NeighbourTractor: NeighbourTractor(root.Transform, Vector3.Zero); break;
            case ObstacleKind.HayCart:
                NeighbourTractor(root.Transform, new Vector3(0, 0, -2.3f));
                HayCart(root.Transform, new Vector3(0, 0, 1.6f));
                break;
            case ObstacleKind.SheepFlock: Flock(root.Transform); break;
            default: throw new ArgumentOutOfRangeException(nameof(kind), kind, "an obstacle kind with no build of its own");
        }
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = kind == ObstacleKind.SheepFlock ? 300 : 3000;

        var mover = root.AddComponent<wpobstacle>();
        mover.loop = loop;
        mover.speed = speed;
        mover.waypointRadius = radius;
        mover.waypoints = new GameObject[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var w = new GameObject($"Waypoint {i + 1} of {kind}");
            w.Transform.Position = points[i];
            mover.waypoints[i] = w;
        }
        return mover;
    }

    /// <summary>The volume across the road that lets every obstacle go once the tractor (its "COLLIDER") passes.</summary>
    public static moveCarNow StartTrigger(Vector3 at, float yaw, float width)
    {
        var o = new GameObject(TriggerName);
        o.Transform.SetWorldPose(at + new Vector3(0, 1.5f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(width, 3, 2);
        return o.AddComponent<moveCarNow>();
    }

    /// <summary>Yaw in degrees that turns an object's forward (-Z) along <paramref name="direction"/>.</summary>
    static float YawAlong(Vector3 direction) =>
        direction.X * direction.X + direction.Z * direction.Z < 1e-8f ? 0 : MathF.Atan2(-direction.X, -direction.Z) * MathUtil.Rad2Deg;

    static GameObject Look(string name, Mesh mesh, Transform parent, Vector3 at)
    {
        var o = new GameObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Color.White, null, name);
        return o;
    }

    static void Solid(Transform parent, Vector3 centre, Vector3 size)
    {
        var c = new GameObject("Collider", parent);
        c.Transform.LocalPosition = centre;
        c.AddComponent<BoxCollider>().Size = size;
    }

    // ---- The neighbour's tractor -------------------------------------------------------------

    static void NeighbourTractor(Transform root, Vector3 at)
    {
        var t = new GameObject("Neighbour Tractor", root).Transform;
        t.LocalPosition = at;
        Look("Tractor Body", TractorMesh(), t, Vector3.Zero);
        Solid(t, new Vector3(0, 1.0f, -0.3f), new Vector3(1.3f, 1.0f, 3.0f));
        Solid(t, new Vector3(0, 1.9f, 0.4f), new Vector3(1.1f, 1.1f, 1.1f));
        Wheel(t, new Vector3(-0.8f, 0.75f, 0.6f), 0.75f, 0.45f);
        Wheel(t, new Vector3(0.8f, 0.75f, 0.6f), 0.75f, 0.45f);
        Wheel(t, new Vector3(-0.7f, 0.45f, -1.3f), 0.45f, 0.3f);
        Wheel(t, new Vector3(0.7f, 0.45f, -1.3f), 0.45f, 0.3f);
    }

    /// <summary>A wheel on a holder whose own z axis is the axle, so the spinner turns it rolling forward.</summary>
    static void Wheel(Transform parent, Vector3 at, float radius, float width)
    {
        var holder = new GameObject("Wheel", parent);
        holder.Transform.LocalPosition = at;
        holder.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        if (!wheels.TryGetValue(radius, out var mesh))
            wheels[radius] = mesh = Primitives.Merge("obstacle wheel",
                MeshPart.At(Primitives.Cylinder(radius, width, 18), Vector3.Zero, Tyre, new Vector3(90, 0, 0)),
                MeshPart.At(Primitives.Cylinder(radius * 0.6f, width * 1.05f, 12), Vector3.Zero, Rim, new Vector3(90, 0, 0)),
                MeshPart.At(Primitives.Box(Vector3.One), Vector3.Zero, Tyre, scale: new Vector3(radius * 1.1f, radius * 0.16f, width * 1.1f)));
        var r = holder.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = new Material(Color.White, null, "wheel");
        holder.AddComponent<tyrerotate>();
    }

    static Mesh TractorMesh() => tractorMesh ??= Primitives.Merge("neighbour tractor",
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0, 0.95f, -0.7f), NeighbourBlue, scale: new Vector3(0.9f, 0.75f, 2.0f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0, 0.9f, 0.5f), NeighbourBlue, scale: new Vector3(1.1f, 0.8f, 1.0f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0, 1.95f, 0.45f), new Color(0.75f, 0.85f, 0.9f, 1f), scale: new Vector3(1.05f, 1.0f, 1.0f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0, 2.5f, 0.45f), NeighbourBlue, scale: new Vector3(1.2f, 0.1f, 1.2f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0, 0.95f, -1.72f), Steel, scale: new Vector3(0.8f, 0.6f, 0.06f)),
        MeshPart.At(Primitives.Cylinder(0.06f, 0.9f, 8), new Vector3(0.3f, 1.7f, -1.0f), Steel),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(-0.8f, 1.5f, 0.6f), NeighbourBlue, scale: new Vector3(0.5f, 0.08f, 1.4f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0.8f, 1.5f, 0.6f), NeighbourBlue, scale: new Vector3(0.5f, 0.08f, 1.4f)));

    // ---- The hay cart ------------------------------------------------------------------------

    static void HayCart(Transform root, Vector3 at)
    {
        var t = new GameObject("Hay Cart", root).Transform;
        t.LocalPosition = at;
        Look("Cart", CartMesh(), t, Vector3.Zero);
        Solid(t, new Vector3(0, 1.5f, 0.6f), new Vector3(2.1f, 1.9f, 3.4f));
        Solid(t, new Vector3(0, 0.55f, -1.45f), new Vector3(0.2f, 0.2f, 1.1f));
        Wheel(t, new Vector3(-1.0f, 0.42f, -0.4f), 0.42f, 0.25f);
        Wheel(t, new Vector3(1.0f, 0.42f, -0.4f), 0.42f, 0.25f);
        Wheel(t, new Vector3(-1.0f, 0.42f, 1.6f), 0.42f, 0.25f);
        Wheel(t, new Vector3(1.0f, 0.42f, 1.6f), 0.42f, 0.25f);
    }

    static Mesh CartMesh()
    {
        if (cartMesh is not null) return cartMesh;
        var box = Primitives.Box(Vector3.One);
        var parts = new List<MeshPart>
        {
            MeshPart.At(box, new Vector3(0, 0.7f, 0.6f), Wood, scale: new Vector3(2.1f, 0.14f, 3.4f)),
            MeshPart.At(box, new Vector3(0, 0.55f, -1.45f), Steel, scale: new Vector3(0.12f, 0.12f, 1.2f)),
            MeshPart.At(box, new Vector3(-1.02f, 1.0f, 0.6f), Wood, scale: new Vector3(0.06f, 0.5f, 3.4f)),
            MeshPart.At(box, new Vector3(1.02f, 1.0f, 0.6f), Wood, scale: new Vector3(0.06f, 0.5f, 3.4f)),
        };
        // Two layers of bales, a few turned, the top one a little off.
        for (int layer = 0; layer < 2; layer++)
            for (int i = 0; i < 3; i++)
                for (int side = 0; side < 2; side++)
                {
                    var c = Straw.Scaled(0.92f + 0.05f * ((i + side + layer) % 3));
                    parts.Add(MeshPart.At(box, new Vector3(side == 0 ? -0.5f : 0.5f, 1.05f + layer * 0.6f, -0.45f + i * 1.05f + layer * 0.08f), c,
                        new Vector3(0, (i + layer) % 2 == 0 ? 0 : 4, 0), new Vector3(0.95f, 0.55f, 1.0f)));
                }
        return cartMesh = Primitives.Merge("hay cart", parts.ToArray());
    }

    // ---- The sheep ---------------------------------------------------------------------------

    static readonly Vector3[] FlockPlaces = [new(0, 0, 0), new(-1.4f, 0, 0.9f), new(1.3f, 0, 1.1f), new(-0.5f, 0, 2.1f), new(0.9f, 0, -1.3f), new(-1.6f, 0, -1.0f)];

    static void Flock(Transform root)
    {
        for (int i = 0; i < FlockPlaces.Length; i++)
        {
            var sheep = new GameObject($"Sheep {i + 1}", root);
            sheep.Transform.LocalPosition = FlockPlaces[i];
            sheep.Transform.LocalEulerAngles = new Vector3(0, (i * 37) % 30 - 15, 0);
            var woolly = Look("Wool", SheepBody(), sheep.Transform, new Vector3(0, 0.65f, 0));
            var legs = (ReadOnlySpan<(float X, float Z)>)[(-0.18f, -0.3f), (0.18f, -0.3f), (-0.18f, 0.3f), (0.18f, 0.3f)];
            for (int k = 0; k < legs.Length; k++) Look($"Leg {k + 1}", SheepLeg(), sheep.Transform, new Vector3(legs[k].X, 0.42f, legs[k].Z));
            Solid(sheep.Transform, new Vector3(0, 0.6f, -0.05f), new Vector3(0.65f, 0.75f, 1.2f));
            var anim = sheep.AddComponent<Animation>();
            anim.Clip = Trot();
            // Each at its own pace, so the flock does not march in step.
            anim.GetState(Trot().Name)!.Speed = 0.85f + 0.06f * i;
            _ = woolly;
        }
    }

    static Mesh SheepBody() => sheepBody ??= Primitives.Merge("sheep",
        MeshPart.At(Primitives.Sphere(0.5f, 10, 12), Vector3.Zero, Wool, scale: new Vector3(0.62f, 0.55f, 0.95f)),
        MeshPart.At(Primitives.Sphere(0.5f, 8, 10), new Vector3(0, 0.22f, -0.25f), Wool, scale: new Vector3(0.45f, 0.3f, 0.4f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0, 0.12f, -0.55f), Face, new Vector3(-20, 0, 0), new Vector3(0.2f, 0.24f, 0.28f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(-0.14f, 0.2f, -0.5f), Face, new Vector3(0, 0, 25), new Vector3(0.12f, 0.04f, 0.07f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0.14f, 0.2f, -0.5f), Face, new Vector3(0, 0, -25), new Vector3(0.12f, 0.04f, 0.07f)));

    static Mesh SheepLeg() => sheepLeg ??= Primitives.Merge("sheep leg",
        MeshPart.At(Primitives.Cylinder(0.045f, 0.42f, 6), new Vector3(0, -0.21f, 0), Face));

    /// <summary>The flock's walk: the wool bobs and the legs swing in pairs.</summary>
    static AnimationClip Trot()
    {
        if (trot is not null) return trot;
        var c = new AnimationClip("Trot", WrapMode.Loop, 0.6f);
        c.SetLocalPosition("Wool", Interpolation.Smooth, (0, new Vector3(0, 0.65f, 0)), (0.15f, new Vector3(0, 0.7f, 0)), (0.3f, new Vector3(0, 0.65f, 0)), (0.45f, new Vector3(0, 0.7f, 0)), (0.6f, new Vector3(0, 0.65f, 0)));
        // Diagonal pairs swing together.
        foreach (var (leg, sign) in (ReadOnlySpan<(string, float)>)[("Leg 1", 1f), ("Leg 4", 1f), ("Leg 2", -1f), ("Leg 3", -1f)])
            c.SetLocalEulerAngles(leg, Interpolation.Smooth, (0, new Vector3(25 * sign, 0, 0)), (0.3f, new Vector3(-25 * sign, 0, 0)), (0.6f, new Vector3(25 * sign, 0, 0)));
        return trot = c;
    }
}
