using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// The runtime's physics, on a Jitter2 world stepped single-threaded at the fixed step. Bodies and static
/// colliders are built lazily (at the next step, cast or query after they are enabled or changed), transforms
/// are copied in before each step and dynamic poses written back after it, and contact and trigger
/// begin/stay/end are found by comparing this step's touching pairs with the last. Every begin gets exactly
/// one end, also when a collider is disabled, deactivated, destroyed or its scene unloaded.
/// A steady step allocates nothing. Main thread only. Disposing it lets go of the physics library's world, whose
/// buffers live outside the managed heap.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>How far apart two shapes may be and still count as touching: Jitter keeps a contact up to 2 mm apart.</summary>
    const float TouchSlop = 0.005f;

    enum EventKind : byte { CollisionEnter, CollisionStay, CollisionExit, TriggerEnter, TriggerStay, TriggerExit }

    /// <summary>Two colliders that touch or overlap; A has the lower id. Normal pushes B away from A.</summary>
    struct Pair
    {
        public Collider A, B;
        public GameObject? BodyObjectA, BodyObjectB;
        public int Stamp;
        public bool Reported;
        /// <summary>Looked at every step; a pair at rest (nothing on either side awake) is left alone until something wakes it.</summary>
        public bool Live;
        public Vector3 Point, Normal, RelativeVelocity;
    }

    struct PendingEvent
    {
        public EventKind Kind;
        public Pair Pair;
    }

    readonly Runtime runtime;
    readonly World world;
    readonly List<Rigidbody> bodies = new();
    readonly List<Collider> statics = new();
    readonly List<Collider> dirtyColliders = new();
    readonly List<Rigidbody> dirtyBodies = new();
    readonly List<Collider> scratchColliders = new();
    readonly List<RigidBodyShape> scratchShapes = new();
    readonly ShapeBuilder builder = new();
    readonly List<(Collider Owner, RigidBodyShape Shape, Vector3 Position, Quaternion Rotation)> placed = new();
    readonly Dictionary<ulong, Collider> shapeOwners = new();
    // Terrains give each of their triangles a contact id of its own, outside the shapes' ids.
    readonly List<HeightFieldShape> terrains = new();
    readonly Dictionary<long, Pair> contacts = new();
    readonly Dictionary<long, Pair> overlaps = new();
    readonly List<PendingEvent> events = new();
    // Pairs looked at each step; the rest are at rest and cost nothing until a body of theirs wakes.
    readonly List<long> liveContacts = new(), liveOverlaps = new();
    // What a step syncs: the awake bodies, the kinematic ones, those given forces or moves, those whose
    // objects code moved. Sleeping bodies are not visited.
    readonly List<Rigidbody> kinematics = new();
    readonly List<Rigidbody> syncing = new();
    readonly List<Rigidbody> touched = new();
    readonly List<Transform> moved = new();
    // Colliders whose resting pairs must be looked at again: their body woke, or code moved them.
    readonly List<Collider> recheck = new();
    Transform? writingPose;
    int syncStamp;
    int stamp;
    int nextColliderId = 1;
    bool delivering;
    bool disposed;

    // Ray casts keep their settings here so the filters are made once and a cast allocates nothing.
    readonly DynamicTree.RayCastFilterPre rayPre;
    readonly DynamicTree.RayCastFilterPost rayPost;
    int castMask;
    bool castTriggers;
    RigidBody? castIgnore;

    // Event delivery: one delegate per entry point, reading the event being sent.
    readonly Action<Component> sendCollisionEnter, sendCollisionStay, sendCollisionExit;
    readonly Action<Component> sendTriggerEnter, sendTriggerStay, sendTriggerExit;
    static readonly Action<Component> sendMouseDown = static c => c.OnMouseDown();
    static readonly Action<Component> sendMouseUp = static c => c.OnMouseUp();
    Collision sendingCollision;
    Collider? sendingOther;
    GameObject? pressed;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = new World
        {
            // Four substeps at 50 Hz keep stacks of boxes at rest; the vehicle's wheels ask no more.
            SubstepCount = 4,
            SolverIterations = (6, 4),
            AllowDeactivation = true,
            Gravity = new JVector(0, -9.81f, 0),
            // The same input gives the same ride, every run: tests of how the load behaves depend on it.
            SolveMode = SolveMode.Deterministic,
        };
        world.NarrowPhaseFilter = new ContactFilter(this);
        rayPre = RayPre;
        rayPost = RayPost;
        sendCollisionEnter = c => c.OnCollisionEnter(sendingCollision);
        sendCollisionStay = c => c.OnCollisionStay(sendingCollision);
        sendCollisionExit = c => c.OnCollisionExit(sendingCollision);
        sendTriggerEnter = c => c.OnTriggerEnter(sendingOther!);
        sendTriggerStay = c => c.OnTriggerStay(sendingOther!);
        sendTriggerExit = c => c.OnTriggerExit(sendingOther!);
    }

    /// <summary>
    /// Frees the library's world. The bodies and colliders built in it forget theirs, so a component read afterwards
    /// answers from its own fields; the world is never stepped or searched again.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var rb in bodies) rb.Body = null;
        foreach (var c in statics) c.StaticBody = null;
        bodies.Clear();
        statics.Clear();
        world.Dispose();
    }

    public Vector3 Gravity
    {
        get => world.Gravity;
        set
        {
            if (!MathUtil.IsFinite(value)) throw new ArgumentException($"Gravity {value} is not finite.", nameof(value));
            world.Gravity = value;
        }
    }

    /// <summary>
    /// A dynamic body whose origin sinks below this height has left the course for good: it is taken out of the
    /// simulation (its object is switched off) after the object's <see cref="IFallOutOfWorld"/> components hear of
    /// it, instead of falling for ever. Negative infinity keeps every body.
    /// </summary>
    public float KillHeight { get; set; } = DefaultKillHeight;
    public const float DefaultKillHeight = -50f;

    /// <summary>Whether resting bodies may fall asleep (skipped until something touches them). On by default.</summary>
    public bool AllowSleeping
    {
        get => world.AllowDeactivation;
        set => world.AllowDeactivation = value;
    }

    /// <summary>Solver substeps per fixed step: more is stiffer and slower.</summary>
    public int Substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "At least one substep.");
    }

    /// <summary>Contact solver iterations per substep, and velocity relaxation iterations after them.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = value;
    }

    /// <summary>
    /// Raised every fixed step after all FixedUpdates and after poses and queued forces were copied in, right
    /// before the solver runs: wheels apply their forces here, joints build their constraints.
    /// </summary>
    internal event Action<float>? BeforeSolve;

    internal World JitterWorld => disposed ? throw new ObjectDisposedException(nameof(PhysicsWorld)) : world;
    /// <summary>Changes once per step; tells hook handlers which step they are in.</summary>
    internal int StepStamp => stamp;

    /// <summary>Bodies built in the world (dynamic and kinematic), for tests and tools.</summary>
    public int BodyCount => bodies.Count;
    /// <summary>Colliders built as static bodies.</summary>
    public int StaticColliderCount => statics.Count;

    // ---- Ray casts ------------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider along <paramref name="ray"/> within <paramref name="maxDistance"/> on a layer of
    /// <paramref name="layerMask"/>. Colliders that contain the ray's origin are not hit.
    /// </summary>
    /// <param name="hitTriggers">False skips trigger colliders.</param>
    /// <param name="ignore">A body whose colliders the ray passes through (a wheel casting from its own chassis).</param>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = true, Rigidbody? ignore = null)
    {
        hit = default;
        if (!(maxDistance > 0) || !MathUtil.IsFinite(ray.Origin)) return false;
        float len = ray.Direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        var dir = ray.Direction / len;
        Flush();
        castMask = layerMask;
        castTriggers = hitTriggers;
        castIgnore = ignore?.Body;
        float maxLambda = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        bool found = world.DynamicTree.RayCast(ray.Origin, dir, maxLambda, rayPre, rayPost, out var proxy, out var normal, out float lambda);
        castIgnore = null;
        if (!found || proxy is not IColliderShape owned) return false;
        hit = new RaycastHit(owned.Owner, ray.Origin + dir * lambda, normal, lambda);
        return true;
    }

    bool RayPre(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Owner: var c }) return false;
        if ((castMask & (1 << c.GameObject.Layer)) == 0) return false;
        if (!castTriggers && c.IsTrigger) return false;
        return castIgnore is null || ((RigidBodyShape)proxy).RigidBody != castIgnore;
    }

    // A zero normal means the ray started inside the shape.
    static bool RayPost(DynamicTree.RayCastResult result) => result.Normal != JVector.Zero;

    // ---- Pointer on colliders ---------------------------------------------------------------

    internal void DeliverPointer()
    {
        var input = runtime.Input;
        if (input.PointerWentDown)
        {
            pressed = null;
            var cam = Camera.Main;
            if (cam is null) return;
            if (!Raycast(cam.ScreenPointToRay(input.PointerPosition), cam.FarClip, out var hit)) return;
            pressed = hit.Collider.GameObject;
            runtime.Objects.SendTo(pressed, ComponentKind.Mouse, sendMouseDown, "OnMouseDown");
        }
        else if (input.PointerWentUp && pressed is not null)
        {
            var target = pressed;
            pressed = null;
            runtime.Objects.SendTo(target, ComponentKind.Mouse, sendMouseUp, "OnMouseUp");
        }
    }

    // ---- Lifecycle hooks --------------------------------------------------------------------

    internal void MarkDirty(Collider c)
    {
        if (c.Id == 0) c.Id = nextColliderId++;
        if (c.Dirty) return;
        c.Dirty = true;
        dirtyColliders.Add(c);
    }

    internal void MarkDirty(Rigidbody rb)
    {
        if (rb.Dirty) return;
        rb.Dirty = true;
        dirtyBodies.Add(rb);
    }

    internal void ActiveChanged(Component c)
    {
        if (c is Collider col)
        {
            if (col.IsActiveAndEnabled) MarkDirty(col);
            else Withdraw(col);
        }
        else if (c is Rigidbody rb)
        {
            if (!rb.IsActiveAndEnabled) RemoveBody(rb);
            MarkDirty(rb);
        }
    }

    internal void ComponentDestroyed(Component c)
    {
        if (c is Collider col) Withdraw(col);
        else if (c is Rigidbody rb) RemoveBody(rb);
        if (pressed is not null && c.GameObject == pressed && pressed.IsDestroyed) pressed = null;
    }

    internal void SceneUnloaded()
    {
        // The unloaded scene's colliders were withdrawn as they were destroyed; their partners that live on
        // hear of the end now, not in the next scene's first step.
        DeliverEvents();
        if (pressed is not null && !GameObject.Alive(pressed)) pressed = null;
        // What waited for the next step to be looked at again: a scene without steps (a menu, a level waiting under
        // its help panel) would otherwise keep each unloaded scene alive through them, one after another.
        recheck.RemoveAll(static c => c.IsDestroyed);
        dirtyColliders.RemoveAll(static c => c.IsDestroyed);
        dirtyBodies.RemoveAll(static rb => rb.IsDestroyed);
        syncing.RemoveAll(static rb => rb.IsDestroyed);
        touched.RemoveAll(static rb => rb.IsDestroyed);
        moved.RemoveAll(static t => t.GameObject.IsDestroyed);
    }

    /// <summary>Takes a collider out of the world at once and ends its contacts and overlaps.</summary>
    void Withdraw(Collider c)
    {
        RemoveShapes(c);
        DropPairs(c, trigger: false);
        DropPairs(c, trigger: true);
        // A new id: should it come back, its old pairs (still in the lists of pairs to look at) are not its own.
        if (c.Id != 0) c.Id = nextColliderId++;
    }

    /// <summary>Ends the pairs of one collider, found through its own list rather than by looking through them all.</summary>
    void DropPairs(Collider c, bool trigger)
    {
        var pairs = trigger ? overlaps : contacts;
        var keys = trigger ? c.OverlapKeys : c.ContactKeys;
        for (int i = 0; i < keys.Count; i++)
        {
            if (!pairs.Remove(keys[i], out var pair)) continue;
            events.Add(new PendingEvent { Kind = trigger ? EventKind.TriggerExit : EventKind.CollisionExit, Pair = pair });
            var partner = pair.A == c ? pair.B : pair.A;
            (trigger ? partner.OverlapKeys : partner.ContactKeys).Remove(keys[i]);
        }
        keys.Clear();
    }

    void RemoveShapes(Collider c)
    {
        var shapes = c.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            shapeOwners.Remove(shapes[i].ShapeId);
            if (shapes[i] is HeightFieldShape terrain) terrains.Remove(terrain);
        }
        if (c.StaticBody is not null)
        {
            world.Remove(c.StaticBody);
            c.StaticBody = null;
            RemoveAt(statics, c.StaticIndex, static (x, i) => x.StaticIndex = i);
            c.StaticIndex = -1;
            c.Transform.PhysicsRefs--;
        }
        else if (c.Attached is { } rb)
        {
            if (rb.Body is not null)
                for (int i = 0; i < shapes.Count; i++) rb.Body.RemoveShape(shapes[i], MassInertiaUpdateMode.Preserve);
            rb.Colliders.Remove(c);
            rb.ShapesDirty = true;
            MarkDirty(rb);
        }
        shapes.Clear();
        c.Attached = null;
    }

    void RemoveBody(Rigidbody rb)
    {
        if (rb.Body is null) return;
        // Its colliders look for their body again: another one above, or none (static).
        scratchColliders.Clear();
        scratchColliders.AddRange(rb.Colliders);
        for (int i = 0; i < scratchColliders.Count; i++)
        {
            var c = scratchColliders[i];
            for (int k = 0; k < c.Shapes.Count; k++) shapeOwners.Remove(c.Shapes[k].ShapeId);
            c.Shapes.Clear();
            c.Attached = null;
            MarkDirty(c);
            recheck.Add(c);
        }
        scratchColliders.Clear();
        rb.Colliders.Clear();
        rb.Velocity = rb.Velocity;
        rb.AngularVelocity = rb.AngularVelocity;
        world.Remove(rb.Body);
        rb.Body = null;
        RemoveAt(bodies, rb.WorldIndex, static (x, i) => x.WorldIndex = i);
        rb.WorldIndex = -1;
        if (rb.KinematicIndex >= 0) RemoveAt(kinematics, rb.KinematicIndex, static (x, i) => x.KinematicIndex = i);
        rb.KinematicIndex = -1;
        rb.Transform.PhysicsRefs--;
    }

    /// <summary>Removes item <paramref name="index"/> by moving the last one into its place: mass removal stays linear.</summary>
    static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index < 0 || index > last) return;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    /// <summary>A body changed between kinematic and dynamic: kinematic bodies are driven every step, awake or not.</summary>
    internal void KinematicChanged(Rigidbody rb)
    {
        if (rb.Body is null) return;
        bool listed = rb.KinematicIndex >= 0;
        if (rb.IsKinematic && !listed)
        {
            rb.KinematicIndex = kinematics.Count;
            kinematics.Add(rb);
        }
        else if (!rb.IsKinematic && listed)
        {
            RemoveAt(kinematics, rb.KinematicIndex, static (x, i) => x.KinematicIndex = i);
            rb.KinematicIndex = -1;
        }
    }

    /// <summary>A body was given a force, an impulse or a move: the next step syncs it, asleep or not.</summary>
    internal void Touch(Rigidbody rb)
    {
        if (rb.Touched) return;
        rb.Touched = true;
        touched.Add(rb);
    }

    /// <summary>Code moved an object that carries a body or a static collider (or one of its parents).</summary>
    internal void TransformMoved(Transform t)
    {
        if (t == writingPose || t.PhysicsQueued) return;
        t.PhysicsQueued = true;
        moved.Add(t);
    }

    internal void MaterialChanged(Collider c)
    {
        if (c.StaticBody is { } sb) { sb.Friction = c.Friction; sb.Restitution = c.Restitution; }
        else if (c.Attached is { } rb) ApplyMaterial(rb);
    }

    static void ApplyMaterial(Rigidbody rb)
    {
        // Jitter keeps friction per body: a compound takes the largest of its colliders'.
        float friction = 0, restitution = 0;
        bool any = false;
        foreach (var c in rb.Colliders)
        {
            friction = any ? MathF.Max(friction, c.Friction) : c.Friction;
            restitution = any ? MathF.Max(restitution, c.Restitution) : c.Restitution;
            any = true;
        }
        rb.Body!.Friction = any ? friction : 0.6f;
        rb.Body.Restitution = restitution;
    }

    internal Rigidbody? AttachedRigidbodyOf(Collider c)
    {
        Flush();
        return c.Attached;
    }

    internal Bounds BoundsOf(Collider c)
    {
        Flush();
        if (c.Shapes.Count == 0) { var p = c.Transform.Position; return new Bounds(p, p); }
        var box = c.Shapes[0].WorldBoundingBox;
        for (int i = 1; i < c.Shapes.Count; i++)
        {
            var b = c.Shapes[i].WorldBoundingBox;
            box = JBoundingBox.CreateMerged(box, b);
        }
        return new Bounds(box.Min, box.Max);
    }
}
