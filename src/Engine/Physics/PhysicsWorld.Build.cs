/*
 * Turns the rigidbodies and colliders marked dirty into Jitter bodies and shapes. Flush repeats
 * FlushOnce while work remains, up to a fixed number of passes. Each pass creates missing bodies,
 * then sends every dirty collider to the nearest active Rigidbody at or above it or to a static
 * body of its own, and last rebuilds each dirty body as one compound. TryBuild fills the one
 * shared builder, so its pieces must be read before the next collider is built. The shapeOwners
 * table filled here is what lets contact handling get from a shape id to its collider.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Builds what was enabled or changed since the last step. Cheap when nothing was.</summary>
    internal void Flush()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        // A body created in one pass sends the colliders below it round again, hence the passes.
        for (int pass = 0; pass < 8 && (dirtyBodies.Count > 0 || dirtyColliders.Count > 0); pass++) FlushOnce();
    }

    /// <summary>
    /// Bodies go first because creating one marks the active colliders below it dirty, and the
    /// collider loop then picks them up in the same pass. Whatever is still dirty when Flush runs
    /// out of passes stays listed for the next Flush.
    /// </summary>
    void FlushOnce()
    {
        // Fixed before the loop, so a body that joins the list meanwhile is left to the last loop.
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
            // Runs before the active check, so a disabled collider is taken out and simply not put
            // back.
            RemoveShapes(c);
            if (!c.IsActiveAndEnabled) continue;
            var rb = FindBody(c);
            if (rb is not null)
            {
                // RebuildShapes reads only primitives, so a mesh or terrain could add nothing to a
                // compound.
                if (c.StaticOnly)
                {
                    runtime.Log.Write($"{c.GetType().Name} on '{c.GameObject.Name}' is under the Rigidbody of '{rb.GameObject.Name}'; mesh and terrain colliders are static only, so it is left out.");
                    continue;
                }
                c.Attached = rb;
                rb.Colliders.Add(c);
                rb.ShapesDirty = true;
                // The body may not have been dirty itself; listing it here is what gets it rebuilt
                // in the last loop.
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
            // Checked again because bodies listed by the collider loop did not go through the
            // first one.
            if (!rb.IsActiveAndEnabled) { RemoveBody(rb); continue; }
            if (rb.Body is null) CreateBody(rb);
            if (rb.ShapesDirty) RebuildShapes(rb);
            rb.ShapesDirty = false;
        }
        dirtyBodies.Clear();
    }

    /// <summary>
    /// Starts at the collider's own object and climbs, so the nearest active Rigidbody wins. A
    /// disabled one is passed over, and the collider then joins a body higher up or becomes static.
    /// </summary>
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

    /// <summary>
    /// Makes the body without shapes; RebuildShapes adds them later.
    /// </summary>
    void CreateBody(Rigidbody rb)
    {
        var body = world.CreateRigidBody();
        body.Tag = rb;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        rb.Body = body;
        rb.ApplyDamping();
        // The slot this body takes in the list, so it must be read before the add.
        rb.WorldIndex = bodies.Count;
        bodies.Add(rb);
        rb.Transform.PhysicsRefs++;
        rb.WasAwake = true;
        KinematicChanged(rb);
        // Colliders below it may have been static or on a body higher up.
        scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(scratchColliders, includeInactive: true);
        for (int i = 0; i < scratchColliders.Count; i++)
            if (scratchColliders[i].IsActiveAndEnabled) MarkDirty(scratchColliders[i]);
        scratchColliders.Clear();
        var pose = (rb.Transform.Position, rb.Transform.Rotation);
        rb.PrevPosition = rb.CurrentPosition = pose.Position;
        rb.PrevRotation = rb.CurrentRotation = pose.Rotation;
        // The object's origin for now; RebuildShapes moves the body to its centre of mass.
        body.Position = pose.Position;
        body.Orientation = pose.Rotation;
        if (!rb.IsKinematic)
        {
            body.Velocity = rb.InitialVelocity;
            body.AngularVelocity = rb.InitialAngularVelocity;
        }
    }

    /// <summary>
    /// A collider reports bad data by throwing ArgumentException, as AddTriangles does for an index
    /// out of range. That is logged once, and again only after a build has succeeded in between. On
    /// failure the builder is emptied so that no half-collected pieces are used.
    /// </summary>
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

    /// <summary>
    /// Gives the collider a static body at its object's pose, with the scale already built into the
    /// shapes. Nothing is created if the build fails or yields no shapes.
    /// </summary>
    void BuildStatic(Collider c)
    {
        var t = c.Transform;
        if (c.GameObject.Layer == Layers.CameraBlock) KeepCameraBlocksApart();
        if (!TryBuild(c, t.LossyScale)) return;
        scratchShapes.Clear();
        foreach (var (shape, pos, rot) in builder.Primitives)
            scratchShapes.Add(new PlacedShape(c, shape, pos, JMatrix.CreateFromQuaternion(rot)));
        if (builder.Mesh is { } mesh)
            for (int i = 0; i < mesh.Indices.Length; i++) scratchShapes.Add(new ColliderTriangle(c, mesh, i));
        if (builder.Terrain is { } terrain)
        {
            scratchShapes.Add(terrain);
            // TryOwner searches this list for contact ids that belong to a terrain's triangles.
            terrains.Add(terrain);
            UseBroadFilter();
        }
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
        // Must follow AddShapes, because Own empties the list it is given.
        Own(c, scratchShapes);
        c.StaticBody = body;
        c.SyncedVersion = t.Version;
        c.StaticIndex = statics.Count;
        statics.Add(c);
        t.PhysicsRefs++;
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
        // Needs an existing body; FlushOnce creates it first.
        var body = rb.Body!;
        var rt = rb.Transform;
        Vector3 rbPos = rt.Position;
        Quaternion rbRot = rt.Rotation, inv = Quaternion.Inverse(rbRot);

        foreach (var c in rb.Colliders)
        {
            // The old ids leave the owner table before the shapes that carry them are forgotten.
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
            // Offset in world units, turned into the body's axes: with an unrotated body at (10,
            // 0, 0), a collider at (12, 1, 0) gets (2, 1, 0). Scale is not divided out, since the
            // shapes are built at world scale.
            Vector3 relPos = Vector3.Transform(ct.Position - rbPos, inv);
            Quaternion relRot = Quaternion.Normalize(inv * ct.Rotation);
            foreach (var (shape, pos, rot) in builder.Primitives)
            {
                var p = relPos + Vector3.Transform(pos, relRot);
                var q = Quaternion.Normalize(relRot * rot);
                placed.Add((c, shape, p, q));
                // Triggers are placed like the rest but add no mass and do not shift the centre.
                if (c.IsTrigger) continue;
                shape.CalculateMassInertia(out _, out var localCom, out float m);
                weighted += (p + Vector3.Transform(localCom, q)) * m;
                totalMass += m;
            }
            builder.Clear();
        }

        // A custom centre is scaled to match the pieces. Otherwise mass 1 at x = 0 and mass 3 at x
        // = 2 give 6 / 4 = 1.5; with no solid piece the centre is the object's origin.
        rb.ComBody = rb.HasCustomCenterOfMass
            ? rb.CenterOfMass * rt.LossyScale
            : totalMass > 0 ? weighted / totalMass : Vector3.Zero;

        // Second pass: shapes around the centre of mass, and their inertia about it.
        var inertia = JSymmetricMatrix.Zero;
        float unitMass = 0;
        scratchShapes.Clear();
        foreach (var (owner, shape, p, q) in placed)
        {
            // Jitter turns a body about its position, so pieces are shifted to make the centre of
            // mass the origin: with the centre at 1.5, a piece at 2 lands at 0.5.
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
        // Preserve keeps Jitter from deriving mass from all shapes, which would count the
        // triggers; ApplyMass follows once the sums are stored.
        if (scratchShapes.Count > 0) body.AddShapes(scratchShapes, MassInertiaUpdateMode.Preserve);
        scratchShapes.Clear();
        rb.UnitInertia = inertia;
        rb.UnitMass = unitMass;
        rb.ApplyMass();
        ApplyMaterial(rb);

        // Undoes the shift of the shapes: an unrotated object at height 5 with its centre 0.5
        // below the origin gets a body at 4.5, and its colliders stay where they were.
        body.Position = rbPos + Vector3.Transform(rb.ComBody, rbRot);
        body.Orientation = rbRot;
        rb.SyncedVersion = rt.Version;
    }
}
