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
/// A steady step allocates nothing. Main thread only.
/// </summary>
public sealed partial class PhysicsWorld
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
        public Vector3 Point, Normal, RelativeVelocity;
    }

    struct PendingEvent
    {
        public EventKind Kind;
        public Pair Pair;
    }

    /// <summary>Drops every pair that involves a trigger (recording the overlap) and edge-filters the rest.</summary>
    sealed class ContactFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        readonly TriangleEdgeCollisionFilter edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && shapeB is IColliderShape b && (a.Owner.IsTrigger || b.Owner.IsTrigger))
            {
                if (penetration >= 0) owner.RecordOverlap(a.Owner, b.Owner);
                return false;
            }
            return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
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
    readonly Dictionary<long, Pair> contacts = new();
    readonly Dictionary<long, Pair> overlaps = new();
    readonly List<PendingEvent> events = new();
    int stamp;
    int nextColliderId = 1;
    bool delivering;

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

    public Vector3 Gravity
    {
        get => world.Gravity;
        set
        {
            if (!MathUtil.IsFinite(value)) throw new ArgumentException($"Gravity {value} is not finite.", nameof(value));
            world.Gravity = value;
        }
    }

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

    internal World JitterWorld => world;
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
    }

    /// <summary>Takes a collider out of the world at once and ends its contacts and overlaps.</summary>
    void Withdraw(Collider c)
    {
        RemoveShapes(c);
        DropPairs(contacts, c, EventKind.CollisionExit);
        DropPairs(overlaps, c, EventKind.TriggerExit);
    }

    void DropPairs(Dictionary<long, Pair> pairs, Collider c, EventKind exit)
    {
        if (pairs.Count == 0) return;
        foreach (var (key, pair) in pairs)
        {
            if (pair.A != c && pair.B != c) continue;
            events.Add(new PendingEvent { Kind = exit, Pair = pair });
            pairs.Remove(key);
        }
    }

    void RemoveShapes(Collider c)
    {
        var shapes = c.Shapes;
        for (int i = 0; i < shapes.Count; i++) shapeOwners.Remove(shapes[i].ShapeId);
        if (c.StaticBody is not null)
        {
            world.Remove(c.StaticBody);
            c.StaticBody = null;
            statics.Remove(c);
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
        }
        scratchColliders.Clear();
        rb.Colliders.Clear();
        rb.Velocity = rb.Velocity;
        rb.AngularVelocity = rb.AngularVelocity;
        world.Remove(rb.Body);
        rb.Body = null;
        bodies.Remove(rb);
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

    // ---- Building -------------------------------------------------------------------------------

    /// <summary>Builds what was enabled or changed since the last step. Cheap when nothing was.</summary>
    internal void Flush()
    {
        // A body created in one pass sends the colliders below it round again, hence the passes.
        for (int pass = 0; pass < 8 && (dirtyBodies.Count > 0 || dirtyColliders.Count > 0); pass++) FlushOnce();
    }

    void FlushOnce()
    {
        int marked = dirtyBodies.Count;
        for (int i = 0; i < marked; i++)
        {
            var rb = dirtyBodies[i];
            if (!rb.IsActiveAndEnabled) { RemoveBody(rb); continue; }
            if (rb.Body is null) CreateBody(rb);
            rb.ShapesDirty = true;
        }

        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.Dirty = false;
            RemoveShapes(c);
            if (!c.IsActiveAndEnabled) continue;
            var rb = FindBody(c);
            if (rb is not null)
            {
                if (c.StaticOnly)
                {
                    runtime.Log.Write($"{c.GetType().Name} on '{c.GameObject.Name}' is under the Rigidbody of '{rb.GameObject.Name}'; mesh and terrain colliders are static only, so it is left out.");
                    continue;
                }
                c.Attached = rb;
                rb.Colliders.Add(c);
                rb.ShapesDirty = true;
                MarkDirty(rb);
            }
            else BuildStatic(c);
        }
        dirtyColliders.Clear();

        // Each body is rebuilt once, after all of its colliders found it.
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            rb.Dirty = false;
            if (!rb.IsActiveAndEnabled) { RemoveBody(rb); continue; }
            if (rb.Body is null) CreateBody(rb);
            if (rb.ShapesDirty) RebuildShapes(rb);
            rb.ShapesDirty = false;
        }
        dirtyBodies.Clear();
    }

    static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    void CreateBody(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        rb.Body = body;
        rb.ApplyDamping();
        bodies.Add(rb);
        // Colliders below it may have been static or on a body higher up.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders, includeInactive: true);
        for (int i = 0; i < scratchColliders.Count; i++)
            if (scratchColliders[i].IsActiveAndEnabled) MarkDirty(scratchColliders[i]);
        scratchColliders.Clear();
        var pose = (rb.Transform.Position, rb.Transform.Rotation);
        rb.PrevPosition = rb.CurrentPosition = pose.Position;
        rb.PrevRotation = rb.CurrentRotation = pose.Rotation;
        body.Position = pose.Position;
        body.Orientation = pose.Rotation;
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.InitialVelocity;
            body.AngularVelocity = rb.InitialAngularVelocity;
        }
    }

    bool TryBuild(Collider c, Vector3 scale)
    {
        builder.Clear();
        try
        {
            c.Build(builder, scale);
            c.BuildFailed = false;
            return true;
        }
        catch (ArgumentException e)
        {
            if (!c.BuildFailed) runtime.Log.Write($"{c.GetType().Name} on '{c.GameObject.Name}' is left out: {e.Message}.");
            c.BuildFailed = true;
            builder.Clear();
            return false;
        }
    }

    void BuildStatic(Collider c)
    {
        var t = c.Transform;
        if (!TryBuild(c, t.LossyScale)) return;
        scratchShapes.Clear();
        foreach (var (shape, pos, rot) in builder.Primitives)
            scratchShapes.Add(new PlacedShape(c, shape, pos, JMatrix.CreateFromQuaternion(rot)));
        if (builder.Mesh is { } mesh)
            for (int i = 0; i < mesh.Indices.Length; i++) scratchShapes.Add(new ColliderTriangle(c, mesh, i));
        builder.Clear();
        if (scratchShapes.Count == 0) return;

        var body = world.CreateRigidBody();
        body.Tag = c;
        body.MotionType = MotionType.Static;
        body.Position = t.Position;
        body.Orientation = t.Rotation;
        body.Friction = c.Friction;
        body.Restitution = c.Restitution;
        body.AddShapes(scratchShapes, MassInertiaUpdateMode.Preserve);
        Own(c, scratchShapes);
        c.StaticBody = body;
        c.SyncedVersion = t.Version;
        statics.Add(c);
    }

    void Own(Collider c, List<RigidBodyShape> shapes)
    {
        for (int i = 0; i < shapes.Count; i++)
        {
            c.Shapes.Add(shapes[i]);
            shapeOwners[shapes[i].ShapeId] = c;
        }
        shapes.Clear();
    }

    /// <summary>Places every collider of the body around its centre of mass and sets mass and inertia.</summary>
    void RebuildShapes(Rigidbody rb)
    {
        var body = rb.Body!;
        var rt = rb.Transform;
        Vector3 rbPos = rt.Position;
        Quaternion rbRot = rt.Rotation, inv = Quaternion.Inverse(rbRot);

        foreach (var c in rb.Colliders)
        {
            for (int k = 0; k < c.Shapes.Count; k++) shapeOwners.Remove(c.Shapes[k].ShapeId);
            c.Shapes.Clear();
        }
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        // First pass: every piece in the body's frame, and the mass-weighted centre of the solid ones.
        var placed = this.placed;
        placed.Clear();
        Vector3 weighted = Vector3.Zero;
        float totalMass = 0;
        foreach (var c in rb.Colliders)
        {
            var ct = c.Transform;
            if (!TryBuild(c, ct.LossyScale)) continue;
            Vector3 relPos = Vector3.Transform(ct.Position - rbPos, inv);
            Quaternion relRot = Quaternion.Normalize(inv * ct.Rotation);
            foreach (var (shape, pos, rot) in builder.Primitives)
            {
                var p = relPos + Vector3.Transform(pos, relRot);
                var q = Quaternion.Normalize(relRot * rot);
                placed.Add((c, shape, p, q));
                if (c.IsTrigger) continue;
                shape.CalculateMassInertia(out _, out var localCom, out float m);
                weighted += (p + Vector3.Transform(localCom, q)) * m;
                totalMass += m;
            }
            builder.Clear();
        }

        rb.ComBody = rb.HasCustomCenterOfMass
            ? rb.CenterOfMass * rt.LossyScale
            : totalMass > 0 ? weighted / totalMass : Vector3.Zero;

        // Second pass: shapes around the centre of mass, and their inertia about it.
        var inertia = JSymmetricMatrix.Zero;
        float unitMass = 0;
        scratchShapes.Clear();
        foreach (var (owner, shape, p, q) in placed)
        {
            var s = new PlacedShape(owner, shape, p - rb.ComBody, JMatrix.CreateFromQuaternion(q));
            scratchShapes.Add(s);
            owner.Shapes.Add(s);
            shapeOwners[s.ShapeId] = owner;
            if (owner.IsTrigger) continue;
            s.CalculateMassInertia(out var si, out _, out float m);
            inertia = JSymmetricMatrix.Add(inertia, si);
            unitMass += m;
        }
        placed.Clear();
        if (scratchShapes.Count > 0) body.AddShapes(scratchShapes, MassInertiaUpdateMode.Preserve);
        scratchShapes.Clear();
        rb.UnitInertia = inertia;
        rb.UnitMass = unitMass;
        rb.ApplyMass();
        ApplyMaterial(rb);

        body.Position = rbPos + Vector3.Transform(rb.ComBody, rbRot);
        body.Orientation = rbRot;
        rb.SyncedVersion = rt.Version;
    }

    // ---- Stepping -------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        Flush();
        SyncIn(dt);
        BeforeSolve?.Invoke(dt);
        stamp++;
        world.Step(dt, multiThread: false);
        SyncOut();
        CompareContacts();
        CompareOverlaps();
    }

    void SyncIn(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            rb.PrevPosition = rb.CurrentPosition;
            rb.PrevRotation = rb.CurrentRotation;
            if (body.MotionType == MotionType.Kinematic) DriveKinematic(rb, body, dt);
            else
            {
                var t = rb.Transform;
                if (rb.HasMoveTarget)
                {
                    rb.HasMoveTarget = false;
                    Teleport(rb, body, rb.MovePositionTarget, rb.MoveRotationTarget);
                }
                else if (t.Version != rb.SyncedVersion) Teleport(rb, body, t.Position, t.Rotation);
                ApplyPending(rb, body);
            }
            rb.VelocityBeforeStep = body.Velocity;
            rb.AngularVelocityBeforeStep = body.AngularVelocity;
        }

        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            var t = c.Transform;
            if (t.Version == c.SyncedVersion) continue;
            c.SyncedVersion = t.Version;
            var body = c.StaticBody!;
            body.Position = t.Position;
            body.Orientation = t.Rotation;
        }
    }

    static void Teleport(Rigidbody rb, RigidBody body, Vector3 position, Quaternion rotation)
    {
        body.Position = position + Vector3.Transform(rb.ComBody, rotation);
        body.Orientation = rotation;
        rb.PrevPosition = position;
        rb.PrevRotation = rotation;
    }

    static void ApplyPending(Rigidbody rb, RigidBody body)
    {
        if (rb.PendingImpulse == Vector3.Zero && rb.PendingAngularImpulse == Vector3.Zero && rb.PendingSpin == Vector3.Zero) return;
        var j = rb.PendingImpulse;
        var l = (JVector)rb.PendingAngularImpulse;
        var spin = rb.PendingSpin;
        rb.PendingImpulse = rb.PendingAngularImpulse = rb.PendingSpin = Vector3.Zero;
        var dw = JVector.Transform(l, body.Data.InverseInertiaWorld);
        body.Velocity = (Vector3)body.Velocity + j / rb.Mass;
        body.AngularVelocity = (Vector3)body.AngularVelocity + (Vector3)dw + spin;
        body.SetActivationState(true);
    }

    /// <summary>Gives a kinematic body the velocity that carries it to its target over this step, so it pushes.</summary>
    static void DriveKinematic(Rigidbody rb, RigidBody body, float dt)
    {
        rb.PendingImpulse = rb.PendingAngularImpulse = rb.PendingSpin = Vector3.Zero;
        var t = rb.Transform;
        Vector3 pos;
        Quaternion rot;
        if (rb.HasMoveTarget) { pos = rb.MovePositionTarget; rot = rb.MoveRotationTarget; }
        else if (t.Version != rb.SyncedVersion) { pos = t.Position; rot = t.Rotation; rb.SyncedVersion = t.Version; }
        else
        {
            if (body.Velocity != JVector.Zero) body.Velocity = JVector.Zero;
            if (body.AngularVelocity != JVector.Zero) body.AngularVelocity = JVector.Zero;
            return;
        }
        var target = pos + Vector3.Transform(rb.ComBody, rot);
        body.Velocity = (target - (Vector3)body.Position) / dt;
        Quaternion current = body.Orientation;
        var delta = Quaternion.Normalize(rot * Quaternion.Inverse(current));
        if (delta.W < 0) delta = -delta;
        float s = MathF.Sqrt(MathF.Max(0, 1 - delta.W * delta.W));
        float angle = 2 * MathF.Atan2(s, delta.W);
        body.AngularVelocity = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt) : Vector3.Zero;
    }

    void SyncOut()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            var body = rb.Body!;
            Quaternion rot = body.Orientation;
            Vector3 pos = (Vector3)body.Position - Vector3.Transform(rb.ComBody, rot);
            rb.CurrentPosition = pos;
            rb.CurrentRotation = rot;
            var t = rb.Transform;
            if (!body.IsActive)
            {
                // Jitter freezes a sleeping body with whatever small speed it had; it rests, so it has none.
                ref var data = ref body.Data;
                data.Velocity = JVector.Zero;
                data.AngularVelocity = JVector.Zero;
            }
            if (body.MotionType == MotionType.Kinematic)
            {
                if (!rb.HasMoveTarget) continue;
                rb.HasMoveTarget = false;
                t.SetWorldPose(rb.MovePositionTarget, rb.MoveRotationTarget);
                rb.SyncedVersion = t.Version;
                continue;
            }
            if (!body.IsActive && t.Version == rb.SyncedVersion) continue;
            t.SetWorldPose(pos, rot);
            rb.SyncedVersion = t.Version;
        }
    }

    // ---- Contacts and overlaps ------------------------------------------------------------------

    static long Key(Collider a, Collider b) => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    void CompareContacts()
    {
        var all = world.RawData.Contacts;
        for (int i = 0; i < all.Length; i++)
        {
            ref var cd = ref all[i];
            uint mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2) || c1 == c2) continue;
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            if (!Touching(ref cd, mask, ref b1, ref b2, out var point, out var normal)) continue;

            // The contact pushes body 2 along the normal; pairs keep the lower id first.
            bool swap = c1.Id > c2.Id;
            var a = swap ? c2 : c1;
            var b = swap ? c1 : c2;
            if (swap) normal = -normal;
            ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(contacts, Key(a, b), out bool exists);
            if (!exists)
            {
                pair.A = a; pair.B = b;
                pair.BodyObjectA = a.Attached?.GameObject;
                pair.BodyObjectB = b.Attached?.GameObject;
                pair.Reported = false;
                pair.RelativeVelocity = PointVelocity(b, point, before: true) - PointVelocity(a, point, before: true);
            }
            else pair.RelativeVelocity = PointVelocity(b, point, before: false) - PointVelocity(a, point, before: false);
            pair.Stamp = stamp;
            pair.Point = point;
            pair.Normal = normal;
        }

        foreach (var (key, pair) in contacts)
        {
            if (pair.Stamp != stamp)
            {
                events.Add(new PendingEvent { Kind = EventKind.CollisionExit, Pair = pair });
                contacts.Remove(key);
                continue;
            }
            ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(contacts, key);
            events.Add(new PendingEvent { Kind = p.Reported ? EventKind.CollisionStay : EventKind.CollisionEnter, Pair = p });
            p.Reported = true;
        }
    }

    static bool Touching(ref ContactData cd, uint mask, ref RigidBodyData b1, ref RigidBodyData b2, out Vector3 point, out Vector3 normal)
    {
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (1u << k)) == 0) continue;
            ref var c = ref ContactAt(ref cd, k);
            Vector3 p1 = (Vector3)b1.Position + (Vector3)c.RelativePosition1;
            Vector3 p2 = (Vector3)b2.Position + (Vector3)c.RelativePosition2;
            Vector3 n = c.Normal;
            // Predicted contacts (not yet touching) lie further apart than the slop.
            if (Vector3.Dot(p1 - p2, n) < -TouchSlop) continue;
            point = (p1 + p2) * 0.5f;
            normal = n;
            return true;
        }
        point = normal = default;
        return false;
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        if (k == 0) return ref cd.Contact0;
        if (k == 1) return ref cd.Contact1;
        if (k == 2) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    static Vector3 PointVelocity(Collider c, Vector3 point, bool before)
    {
        var rb = c.Attached;
        if (rb?.Body is not { } body) return Vector3.Zero;
        Vector3 v = before ? rb.VelocityBeforeStep : body.Velocity;
        Vector3 w = before ? rb.AngularVelocityBeforeStep : body.AngularVelocity;
        return v + Vector3.Cross(w, point - (Vector3)body.Position);
    }

    /// <summary>Called from the narrow phase during the step for a trigger pair that overlaps.</summary>
    void RecordOverlap(Collider x, Collider y)
    {
        if (x == y) return;
        var a = x.Id < y.Id ? x : y;
        var b = a == x ? y : x;
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(overlaps, Key(a, b), out bool exists);
        if (!exists)
        {
            pair.A = a; pair.B = b;
            pair.BodyObjectA = a.Attached?.GameObject;
            pair.BodyObjectB = b.Attached?.GameObject;
            pair.Reported = false;
        }
        pair.Stamp = stamp;
    }

    void CompareOverlaps()
    {
        foreach (var (key, pair) in overlaps)
        {
            ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(overlaps, key);
            if (p.Stamp != stamp && !StillResting(p.A, p.B))
            {
                events.Add(new PendingEvent { Kind = EventKind.TriggerExit, Pair = pair });
                overlaps.Remove(key);
                continue;
            }
            p.Stamp = stamp;
            events.Add(new PendingEvent { Kind = p.Reported ? EventKind.TriggerStay : EventKind.TriggerEnter, Pair = p });
            p.Reported = true;
        }
    }

    /// <summary>
    /// Jitter skips pairs in which nothing moves (both asleep, or neither dynamic): such an overlap holds as
    /// long as the two boxes still meet.
    /// </summary>
    bool StillResting(Collider a, Collider b)
    {
        var ba = BodyOf(a);
        var bb = BodyOf(b);
        if (ba is null || bb is null) return false;
        bool skipped = (!ba.IsActive && !bb.IsActive) || (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic);
        return skipped && BoundsOf(a).Intersects(BoundsOf(b));
    }

    static RigidBody? BodyOf(Collider c) => c.StaticBody ?? c.Attached?.Body;

    // ---- Delivery -------------------------------------------------------------------------------

    /// <summary>Sends the begin/stay/end calls found by the last step, and ends caused since, to both objects.</summary>
    internal void DeliverEvents()
    {
        if (delivering) return;
        delivering = true;
        try
        {
            // Handlers may end more pairs (disable, destroy); those go out in this same pass.
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                Send(e.Kind, e.Pair.A, e.Pair.B, e.Pair.BodyObjectA, e.Pair, first: true);
                Send(e.Kind, e.Pair.B, e.Pair.A, e.Pair.BodyObjectB, e.Pair, first: false);
            }
        }
        finally
        {
            events.Clear();
            delivering = false;
            sendingOther = null;
            sendingCollision = default;
        }
    }

    void Send(EventKind kind, Collider self, Collider other, GameObject? bodyObject, in Pair pair, bool first)
    {
        Action<Component> action;
        ComponentKind filter;
        string what;
        switch (kind)
        {
            case EventKind.CollisionEnter: action = sendCollisionEnter; filter = ComponentKind.Collision; what = "OnCollisionEnter"; break;
            case EventKind.CollisionStay: action = sendCollisionStay; filter = ComponentKind.Collision; what = "OnCollisionStay"; break;
            case EventKind.CollisionExit: action = sendCollisionExit; filter = ComponentKind.Collision; what = "OnCollisionExit"; break;
            case EventKind.TriggerEnter: action = sendTriggerEnter; filter = ComponentKind.Trigger; what = "OnTriggerEnter"; break;
            case EventKind.TriggerStay: action = sendTriggerStay; filter = ComponentKind.Trigger; what = "OnTriggerStay"; break;
            default: action = sendTriggerExit; filter = ComponentKind.Trigger; what = "OnTriggerExit"; break;
        }
        var target = self.GameObject;
        if (filter == ComponentKind.Collision)
        {
            // Seen from B the normal and relative velocity are as stored; from A they turn round.
            sendingCollision = first
                ? new Collision(self, other, pair.Point, -pair.Normal, -pair.RelativeVelocity)
                : new Collision(self, other, pair.Point, pair.Normal, pair.RelativeVelocity);
        }
        else sendingOther = other;
        runtime.Objects.SendTo(target, filter, action, what);
        // The body's object hears of its child colliders' contacts too.
        if (bodyObject is not null && bodyObject != target) runtime.Objects.SendTo(bodyObject, filter, action, what);
    }
}
