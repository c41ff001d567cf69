/*
 * Builds a goat from primitives: seven rigid bodies under one root, joined by a neck joint and
 * four hip joints, with looping pose clips and a trigger box round the whole. Build is the way in;
 * it makes the body first because the head and legs connect to it, then fills the
 * EnemyGoatCharacter it returns with the clips, speeds and trigger. Part names tie the two halves
 * together, since the clips find what they turn by child path. Meshes and clips are made on first
 * use, kept in static fields and shared by all goats, while the material and objects belong to one
 * goat.
 */
using Engine;
using Game;

namespace Content;

/// <summary>
/// The course's goats: a body, a head and four legs, each a body of its own on a joint, all directly under the
/// goat's object so that the clips can pose them one by one while they are kinematic. Seven clips made in code
/// (five idles, eating, roaring), each moving every part, so a cross-fade always has a full pose to blend to.
/// A trigger a little larger than the goat hears the player's tractor or trolley run into it.
/// </summary>
public static class Goats
{
    /// <summary>
    /// Only the default for the root object. The clips' paths start below the root, so a goat may
    /// be given another name without losing its animation.
    /// </summary>
    public const string Name = "Goat";
    // Even-ish, as each body takes the same kick when the goat is hit.
    public const float BodyMass = 8f, HeadMass = 4f, LegMass = 3f;

    // Where the parts hang: the body's middle, the neck and the four hips, in the goat's space (facing -Z).
    static readonly Vector3 BodyAt = new(0, 0.62f, 0);
    /// <summary>
    /// The head's origin as well as its joint: the clips turn the head about this point, so moving
    /// it moves the pivot, the mesh and the collider together.
    /// </summary>
    static readonly Vector3 NeckAt = new(0, 0.8f, -0.38f);
    /// <summary>
    /// The names are also clip paths, so a rename here must be repeated in Clip. Hip height must
    /// match the length of the leg mesh, 0.46 m, for the hooves to meet the ground.
    /// </summary>
    static readonly (string Name, Vector3 Hip)[] Legs =
    [
        ("Leg FL", new(-0.13f, 0.46f, -0.28f)), ("Leg FR", new(0.13f, 0.46f, -0.28f)),
        ("Leg BL", new(-0.13f, 0.46f, 0.28f)), ("Leg BR", new(0.13f, 0.46f, 0.28f)),
    ];

    static readonly Color Coat = new(0.93f, 0.9f, 0.84f);
    static readonly Color Patch = new(0.55f, 0.38f, 0.24f);
    static readonly Color Horn = new(0.32f, 0.3f, 0.28f);
    static readonly Color Hoof = new(0.18f, 0.15f, 0.13f);
    static readonly Color Eye = new(0.08f, 0.07f, 0.06f);

    /// <summary>
    /// Shared by every goat once made, so changing one of these meshes in play would change the
    /// whole herd.
    /// </summary>
    static Mesh? bodyMesh, headMesh, legMesh, tailMesh;
    static AnimationClip[]? clips;

    /// <summary>A goat standing at <paramref name="at"/> (on the ground), facing <paramref name="yaw"/> degrees (0 faces -Z).</summary>
    public static EnemyGoatCharacter Build(Vector3 at, float yaw = 0, string name = Name, Transform? parent = null)
    {
        var root = new GameObject(name, parent);
        // A world pose, so a parent does not shift the goat. Yaw turns counter-clockwise seen from
        // above: 90 faces it from -Z to -X.
        root.Transform.SetWorldPose(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
        // One material for all the parts of this goat; coat, patch, horn and hoof colours come
        // from the meshes.
        var look = new Material(Color.White, null, "goat");

        var body = Part(root, "Body", BodyAt, BodyMesh(), look, BodyMass, new Vector3(0.4f, 0.36f, 0.8f), Vector3.Zero);
        // A child of the body with no rigid body of its own, so it rides along rigidly even when
        // the goat is knocked about. This is why its clip path is "Body/Tail".
        var tail = new GameObject("Tail", body.Transform);
        tail.Transform.LocalPosition = new Vector3(0, 0.1f, 0.42f);
        tail.AddComponent<MeshRenderer>().Mesh = TailMesh();
        tail.GetComponent<MeshRenderer>()!.Material = look;

        var head = Part(root, "Head", NeckAt, HeadMesh(), look, HeadMass, new Vector3(0.22f, 0.3f, 0.36f), new Vector3(0, 0.15f, -0.22f));
        var neck = head.GameObject.AddComponent<HitchJoint>();
        neck.ConnectedBody = body;
        // The neck as seen from the body's origin: (0, 0.8, -0.38) less (0, 0.62, 0) gives (0,
        // 0.18, -0.38). The subtraction is enough because the body is neither turned nor scaled
        // under the root.
        neck.ConnectedAnchor = NeckAt - BodyAt;
        (neck.YawLimit, neck.PitchLimit, neck.RollLimit) = (45f, 40f, 15f);

        foreach (var (legName, hip) in Legs)
        {
            var leg = Part(root, legName, hip, LegMesh(), look, LegMass, new Vector3(0.08f, 0.36f, 0.08f), new Vector3(0, -0.24f, 0));
            var joint = leg.GameObject.AddComponent<BallJoint>();
            joint.ConnectedBody = body;
            // The same step as for the neck: the front left hip comes to (-0.13, -0.16, -0.28)
            // from the body's middle.
            joint.ConnectedAnchor = hip - BodyAt;
        }

        // Larger than the goat, so the vehicle is heard before it reaches a part.
        var whole = root.AddComponent<BoxCollider>();
        whole.IsTrigger = true;
        // Reaches 0.275 m past the body's collider on each side and about 0.3 m past the head's in
        // front, with the head at rest. Keep that margin if the parts grow.
        whole.Size = new Vector3(0.95f, 1.25f, 1.95f);
        whole.Center = new Vector3(0, 0.6f, -0.1f);
        root.AddComponent<GoatBump>();

        var player = root.AddComponent<Animation>();
        // Nothing plays merely because the component exists; a clip has to be started by code.
        player.PlayAutomatically = false;
        // The order of this array is relied on below: 0 to 4 are the idles, 5 is eating, 6 is
        // roaring.
        var all = Clips();
        foreach (var c in all) player.AddClip(c);

        var goat = root.AddComponent<EnemyGoatCharacter>();
        goat.m_Animtion = player;
        goat._boxCollider = whole;
        (goat.idleAnimation1, goat.idleAnimation2, goat.idleAnimation3, goat.idleAnimation4, goat.idleAnimation5) = (all[0], all[1], all[2], all[3], all[4]);
        (goat.eatAnimtion, goat.roarAniamtion) = (all[5], all[6]);
        (goat.mf_Idle1Speed, goat.mf_Idle2Speed, goat.mf_Idle3Speed, goat.mf_Idle4Speed, goat.mf_Idle5Speed) = (1f, 0.9f, 1.2f, 1f, 0.85f);
        (goat.mf_EatSpeed, goat.mf_RoarSpeed) = (1f, 1.1f);
        return goat;
    }

    /// <summary>
    /// Makes one jointed piece and returns its rigid body for the joints to use. The position is in
    /// the root's space and becomes the pivot; the collider's centre is in the piece's own space,
    /// so a leg's box hangs 0.24 m below its hip.
    /// </summary>
    static Rigidbody Part(GameObject root, string name, Vector3 at, Mesh mesh, Material look, float mass, Vector3 size, Vector3 centre)
    {
        // On the vehicles' layer, which the wheels' rays pass through: a tyre never stands on a goat, the
        // chassis pushes it instead.
        var o = new GameObject(name, root.Transform) { Layer = Layers.Vehicle };
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = look;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = mass;
        // While kinematic the piece follows the clips, and the joints and damping do not move it.
        // They matter only once this is turned off.
        rb.IsKinematic = true;
        rb.AngularDamping = 0.4f;
        rb.LinearDamping = 0.1f;
        return rb;
    }

    // ---- Looks -----------------------------------------------------------------------------

    static Mesh BodyMesh() => bodyMesh ??= Primitives.Merge("goat body",
        MeshPart.At(Primitives.Sphere(0.5f, 10, 14), Vector3.Zero, Coat, scale: new Vector3(0.44f, 0.4f, 0.9f)),
        MeshPart.At(Primitives.Sphere(0.5f, 8, 10), new Vector3(0.1f, 0.08f, 0.12f), Patch, scale: new Vector3(0.3f, 0.26f, 0.36f)),
        MeshPart.At(Primitives.Sphere(0.5f, 8, 10), new Vector3(0, 0.02f, -0.34f), Coat, scale: new Vector3(0.36f, 0.38f, 0.3f)));

    /// <summary>
    /// Modelled round the neck, not the skull's middle, so that nodding swings the whole head from
    /// its base.
    /// </summary>
    static Mesh HeadMesh() => headMesh ??= Primitives.Merge("goat head",
        MeshPart.At(Primitives.Cylinder(0.075f, 0.3f, 10), new Vector3(0, 0.06f, -0.06f), Coat, new Vector3(-40, 0, 0)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0, 0.18f, -0.2f), Coat, new Vector3(-15, 0, 0), new Vector3(0.18f, 0.2f, 0.26f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0, 0.1f, -0.36f), Coat, new Vector3(-25, 0, 0), new Vector3(0.13f, 0.13f, 0.16f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0, 0.07f, -0.43f), Patch, new Vector3(-25, 0, 0), new Vector3(0.1f, 0.06f, 0.04f)),
        MeshPart.At(Primitives.Cylinder(0.025f, 0.22f, 6), new Vector3(-0.05f, 0.35f, -0.14f), Horn, new Vector3(35, 0, -10)),
        MeshPart.At(Primitives.Cylinder(0.025f, 0.22f, 6), new Vector3(0.05f, 0.35f, -0.14f), Horn, new Vector3(35, 0, 10)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(-0.13f, 0.22f, -0.14f), Coat, new Vector3(0, 0, 30), new Vector3(0.12f, 0.03f, 0.06f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0.13f, 0.22f, -0.14f), Coat, new Vector3(0, 0, -30), new Vector3(0.12f, 0.03f, 0.06f)),
        MeshPart.At(Primitives.Sphere(0.02f, 4, 6), new Vector3(-0.085f, 0.22f, -0.27f), Eye),
        MeshPart.At(Primitives.Sphere(0.02f, 4, 6), new Vector3(0.085f, 0.22f, -0.27f), Eye),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0, -0.02f, -0.36f), Patch, new Vector3(-10, 0, 0), new Vector3(0.05f, 0.12f, 0.04f)));

    /// <summary>
    /// Everything hangs below the hip at the origin. The hoof's underside is at -0.435 - 0.025 =
    /// -0.46, which puts it at ground height under a hip at 0.46.
    /// </summary>
    static Mesh LegMesh() => legMesh ??= Primitives.Merge("goat leg",
        MeshPart.At(Primitives.Cylinder(0.05f, 0.2f, 8), new Vector3(0, -0.08f, 0), Coat),
        MeshPart.At(Primitives.Cylinder(0.035f, 0.26f, 8), new Vector3(0, -0.28f, 0), Coat),
        MeshPart.At(Primitives.Cylinder(0.04f, 0.05f, 8), new Vector3(0, -0.435f, 0), Hoof));

    static Mesh TailMesh() => tailMesh ??= Primitives.Merge("goat tail",
        MeshPart.At(Primitives.Cylinder(0.03f, 0.14f, 6), new Vector3(0, 0.05f, 0.03f), Coat, new Vector3(-35, 0, 0)));

    // ---- Clips -----------------------------------------------------------------------------

    /// <summary>The seven clips, in the goat's order: five idles, eating, roaring. Each poses the head, the tail and all four legs.</summary>
    public static AnimationClip[] Clips() => clips ??=
    [
        Clip("Idle Look", 2.6f, head: [(0, V(0, 0, 0)), (0.6f, V(0, 32, 0)), (1.3f, V(-5, 30, 0)), (2.0f, V(0, -25, 0)), (2.6f, V(0, 0, 0))],
            tail: [(0, V(0, 0, 0)), (1.3f, V(0, 15, 0)), (2.6f, V(0, 0, 0))]),
        Clip("Idle Wag", 1.6f, head: [(0, V(0, 0, 0)), (0.8f, V(6, 0, 0)), (1.6f, V(0, 0, 0))],
            tail: [(0, V(0, 0, 0)), (0.2f, V(0, 40, 0)), (0.4f, V(0, -40, 0)), (0.6f, V(0, 40, 0)), (0.8f, V(0, -40, 0)), (1.0f, V(0, 40, 0)), (1.2f, V(0, -40, 0)), (1.6f, V(0, 0, 0))]),
        Clip("Idle Shake", 1.2f, head: [(0, V(0, 0, 0)), (0.15f, V(0, 0, 16)), (0.35f, V(0, 0, -16)), (0.55f, V(0, 0, 12)), (0.75f, V(0, 0, -10)), (1.2f, V(0, 0, 0))]),
        Clip("Idle Stamp", 1.8f, head: [(0, V(0, 0, 0)), (0.9f, V(-8, 0, 0)), (1.8f, V(0, 0, 0))],
            frontLeft: [(0, V(0, 0, 0)), (0.3f, V(38, 0, 0)), (0.55f, V(0, 0, 0)), (1.0f, V(36, 0, 0)), (1.3f, V(0, 0, 0)), (1.8f, V(0, 0, 0))]),
        Clip("Idle Scratch", 2.2f, head: [(0, V(0, 0, 0)), (0.6f, V(-10, 55, 10)), (1.6f, V(-12, 58, 8)), (2.2f, V(0, 0, 0))],
            backRight: [(0, V(0, 0, 0)), (0.5f, V(-28, 0, 12)), (0.8f, V(-18, 0, 8)), (1.1f, V(-30, 0, 12)), (1.4f, V(-18, 0, 8)), (2.2f, V(0, 0, 0))]),
        Clip("Eat", 3.2f, head: [(0, V(0, 0, 0)), (0.6f, V(-58, 0, 0)), (1.2f, V(-54, 6, 0)), (1.8f, V(-58, -6, 0)), (2.5f, V(-55, 0, 0)), (3.2f, V(0, 0, 0))],
            frontLeft: [(0, V(0, 0, 0)), (0.6f, V(-8, 0, 0)), (2.5f, V(-8, 0, 0)), (3.2f, V(0, 0, 0))],
            frontRight: [(0, V(0, 0, 0)), (0.6f, V(-8, 0, 0)), (2.5f, V(-8, 0, 0)), (3.2f, V(0, 0, 0))]),
        Clip("Roar", 1.8f, head: [(0, V(0, 0, 0)), (0.4f, V(34, 0, 0)), (0.6f, V(30, 0, 6)), (0.8f, V(34, 0, -6)), (1.0f, V(30, 0, 4)), (1.8f, V(0, 0, 0))],
            tail: [(0, V(0, 0, 0)), (0.5f, V(-30, 0, 0)), (1.8f, V(0, 0, 0))]),
    ];

    /// <summary>
    /// Degrees about the part's own axes. Positive x raises the muzzle or swings a leg forward: 38
    /// in the stamp carries the hoof about 0.28 m forward and 0.1 m up.
    /// </summary>
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// A single key at rest, which holds a part in its neutral pose for the whole clip.
    /// </summary>
    static readonly (float, Vector3)[] Still = [(0, Vector3.Zero)];

    /// <summary>
    /// Parts left out get Still instead of no track, so a pose from the previous clip cannot linger
    /// in them. End each track on its first pose at the clip's full length, as the clips above do,
    /// or the loop will jump.
    /// </summary>
    static AnimationClip Clip(string name, float length, (float, Vector3)[]? head = null, (float, Vector3)[]? tail = null,
        (float, Vector3)[]? frontLeft = null, (float, Vector3)[]? frontRight = null, (float, Vector3)[]? backRight = null)
    {
        var c = new AnimationClip(name, WrapMode.Loop, length);
        c.SetLocalEulerAngles("Head", Interpolation.Smooth, head ?? Still);
        c.SetLocalEulerAngles("Body/Tail", Interpolation.Smooth, tail ?? Still);
        c.SetLocalEulerAngles("Leg FL", Interpolation.Smooth, frontLeft ?? Still);
        c.SetLocalEulerAngles("Leg FR", Interpolation.Smooth, frontRight ?? Still);
        // No clip moves this leg, so there is no parameter for it. The track is still needed to
        // keep the pose complete.
        c.SetLocalEulerAngles("Leg BL", Interpolation.Smooth, Still);
        c.SetLocalEulerAngles("Leg BR", Interpolation.Smooth, backRight ?? Still);
        return c;
    }
}
