using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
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

    /// <summary>Adds a body to this step's sync, once.</summary>
    void Enlist(Rigidbody rb)
    {
        if (rb.SyncStamp == syncStamp || rb.Body is null) return;
        rb.SyncStamp = syncStamp;
        syncing.Add(rb);
    }

    void SyncIn(float dt)
    {
        // Last step's "after" is this step's "before", for the bodies it moved; sleeping ones already agree.
        for (int i = 0; i < syncing.Count; i++)
        {
            var rb = syncing[i];
            rb.PrevPosition = rb.CurrentPosition;
            rb.PrevRotation = rb.CurrentRotation;
        }
        syncing.Clear();
        syncStamp++;
        var awake = world.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++) if (awake[i].Tag is Rigidbody rb) Enlist(rb);
        for (int i = 0; i < kinematics.Count; i++) Enlist(kinematics[i]);
        for (int i = 0; i < touched.Count; i++)
        {
            touched[i].Touched = false;
            Enlist(touched[i]);
        }
        touched.Clear();
        for (int i = 0; i < moved.Count; i++) SyncMoved(moved[i]);
        moved.Clear();

        for (int i = 0; i < syncing.Count; i++)
        {
            var rb = syncing[i];
            var body = rb.Body!;
            if (body.MotionType == MotionType.Kinematic)
            {
                if (DriveKinematic(rb, body, dt)) RecheckPairs(rb);
            }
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
    }

    /// <summary>Code moved this object (or a parent): its body is synced this step, its static colliders follow at once.</summary>
    void SyncMoved(Transform t)
    {
        t.PhysicsQueued = false;
        if (t.GameObject.IsDestroyed) return;
        var comps = t.GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Rigidbody rb) Enlist(rb);
            else if (comps[i] is Collider { StaticBody: { } body } c && t.Version != c.SyncedVersion)
            {
                c.SyncedVersion = t.Version;
                body.Position = t.Position;
                body.Orientation = t.Rotation;
                recheck.Add(c);
            }
        }
    }

    void Teleport(Rigidbody rb, RigidBody body, Vector3 position, Quaternion rotation)
    {
        body.Position = position + Vector3.Transform(rb.ComBody, rotation);
        body.Orientation = rotation;
        rb.PrevPosition = position;
        rb.PrevRotation = rotation;
        // Moved by hand, it must look at where it landed; its resting pairs may have ended.
        if (!body.IsActive) body.SetActivationState(true);
        RecheckPairs(rb);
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

    /// <summary>
    /// Gives a kinematic body the velocity that carries it to its target over this step, so it pushes.
    /// True when it was given somewhere to go.
    /// </summary>
    static bool DriveKinematic(Rigidbody rb, RigidBody body, float dt)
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
            return false;
        }
        var target = pos + Vector3.Transform(rb.ComBody, rot);
        body.Velocity = (target - (Vector3)body.Position) / dt;
        Quaternion current = body.Orientation;
        var delta = Quaternion.Normalize(rot * Quaternion.Inverse(current));
        if (delta.W < 0) delta = -delta;
        float s = MathF.Sqrt(MathF.Max(0, 1 - delta.W * delta.W));
        float angle = 2 * MathF.Atan2(s, delta.W);
        body.AngularVelocity = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt) : Vector3.Zero;
        return true;
    }

    void SyncOut()
    {
        int n = syncing.Count;
        for (int i = 0; i < n; i++) WriteBack(syncing[i]);
        // Bodies that something woke during the step: they moved too.
        var awake = world.RigidBodies.Active;
        for (int i = 0; i < awake.Length; i++)
        {
            if (awake[i].Tag is not Rigidbody rb || rb.SyncStamp == syncStamp) continue;
            rb.SyncStamp = syncStamp;
            syncing.Add(rb);
            rb.PrevPosition = rb.CurrentPosition;
            rb.PrevRotation = rb.CurrentRotation;
            WriteBack(rb);
        }
    }

    void WriteBack(Rigidbody rb)
    {
        var body = rb.Body!;
        Quaternion rot = body.Orientation;
        Vector3 pos = (Vector3)body.Position - Vector3.Transform(rb.ComBody, rot);
        rb.CurrentPosition = pos;
        rb.CurrentRotation = rot;
        var t = rb.Transform;
        bool active = body.IsActive;
        if (active && !rb.WasAwake) RecheckPairs(rb);
        rb.WasAwake = active;
        if (!active)
        {
            // Jitter freezes a sleeping body with whatever small speed it had; it rests, so it has none.
            ref var data = ref body.Data;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
            rb.VelocityBeforeStep = rb.AngularVelocityBeforeStep = Vector3.Zero;
        }
        if (body.MotionType == MotionType.Kinematic)
        {
            if (!rb.HasMoveTarget) return;
            rb.HasMoveTarget = false;
            SetPose(t, rb.MovePositionTarget, rb.MoveRotationTarget);
            rb.SyncedVersion = t.Version;
            return;
        }
        if (!active && t.Version == rb.SyncedVersion) return;
        SetPose(t, pos, rot);
        rb.SyncedVersion = t.Version;
    }

    /// <summary>Writes a body's pose to its object without hearing of it as a move by code.</summary>
    void SetPose(Transform t, Vector3 position, Quaternion rotation)
    {
        writingPose = t;
        try { t.SetWorldPose(position, rotation); }
        finally { writingPose = null; }
    }

    /// <summary>The resting pairs of a body's colliders are looked at again from this step on.</summary>
    void RecheckPairs(Rigidbody rb)
    {
        for (int i = 0; i < rb.Colliders.Count; i++) recheck.Add(rb.Colliders[i]);
    }

    readonly List<Rigidbody> fallen = new();
    readonly List<IFallOutOfWorld> fallListeners = new();

    /// <summary>Takes out the bodies that sank below <see cref="KillHeight"/> in the last step; only bodies the step moved can have.</summary>
    internal void TakeOutFallen()
    {
        if (!(KillHeight > float.NegativeInfinity)) return;
        for (int i = 0; i < syncing.Count; i++)
        {
            var rb = syncing[i];
            if (rb.Body is { MotionType: MotionType.Dynamic } && rb.CurrentPosition.Y < KillHeight) fallen.Add(rb);
        }
        for (int i = 0; i < fallen.Count; i++)
        {
            var go = fallen[i].GameObject;
            if (!go.ActiveSelf || go.IsDestroying) continue;
            runtime.Log.Write($"'{go.Name}' fell below {KillHeight:0.#} m and left the simulation.");
            fallListeners.Clear();
            go.GetComponents(fallListeners);
            for (int k = 0; k < fallListeners.Count; k++) fallListeners[k].OnFellOutOfWorld();
            // A listener may have put it back on the course.
            if (fallen[i].Transform.Position.Y < KillHeight) go.SetActive(false);
        }
        fallen.Clear();
        fallListeners.Clear();
    }
}
