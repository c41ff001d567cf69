using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Makes its object move under physics. The colliders on its object, and on children that have no body of
/// their own, form its shape. A kinematic body is moved by code (its transform, or <see cref="MovePosition"/>)
/// and pushes dynamic bodies without being pushed. A disabled body counts as absent: its colliders turn static.
/// Forces and impulses are gathered and applied at the start of the next fixed step. Main thread only.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    bool isKinematic, useGravity = true;
    float linearDamping, angularDamping = 0.05f;
    Vector3? centerOfMass;
    Vector3 velocity, angularVelocity;

    /// <summary>Kilograms, above 0.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Mass must be a finite number above 0.");
            mass = value;
            if (Body is not null) ApplyMass();
        }
    }

    /// <summary>Metres per second, world space.</summary>
    public Vector3 Velocity
    {
        get => Body is null ? velocity : (Vector3)Body.Velocity;
        set
        {
            if (!MathUtil.IsFinite(value)) throw new ArgumentException($"Velocity {value} is not finite.", nameof(value));
            velocity = value;
            if (Body is not null && Body.MotionType == MotionType.Dynamic) Body.Velocity = value;
        }
    }

    /// <summary>Radians per second about each world axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is null ? angularVelocity : (Vector3)Body.AngularVelocity;
        set
        {
            if (!MathUtil.IsFinite(value)) throw new ArgumentException($"Angular velocity {value} is not finite.", nameof(value));
            angularVelocity = value;
            if (Body is not null && Body.MotionType == MotionType.Dynamic) Body.AngularVelocity = value;
        }
    }

    /// <summary>Moved by code, not by forces; pushes dynamic bodies out of its way.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            if (Body is null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            if (value) { Body.Velocity = JVector.Zero; Body.AngularVelocity = JVector.Zero; }
            SyncedVersion = Transform.Version;
            Runtime.Physics.KinematicChanged(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set { useGravity = value; if (Body is not null) Body.AffectedByGravity = value; }
    }

    /// <summary>Slows the velocity by this fraction per second (0 = none).</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = CheckDamping(value); if (Body is not null) ApplyDamping(); }
    }

    /// <summary>Slows the spin by this fraction per second.</summary>
    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = CheckDamping(value); if (Body is not null) ApplyDamping(); }
    }

    static float CheckDamping(float v) =>
        float.IsFinite(v) && v >= 0 ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "Damping must be a finite number of 0 or more.");

    /// <summary>
    /// Centre of mass in the object's local space. Unless set, it is the volume-weighted centre of the solid
    /// colliders. Setting it (a vehicle lowers it to stay upright) rebuilds the body's shape at the next step.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            if (centerOfMass is { } set) return set;
            if (GameObject is not null) Runtime.Physics.Flush();
            var s = Transform.LossyScale;
            return new Vector3(Div(ComBody.X, s.X), Div(ComBody.Y, s.Y), Div(ComBody.Z, s.Z));
        }
        set
        {
            if (!MathUtil.IsFinite(value)) throw new ArgumentException($"Centre of mass {value} is not finite.", nameof(value));
            centerOfMass = value;
            Runtime.Physics.MarkDirty(this);
        }
    }

    /// <summary>True once <see cref="CenterOfMass"/> was set by code.</summary>
    public bool HasCustomCenterOfMass => centerOfMass is not null;

    /// <summary>Goes back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass()
    {
        centerOfMass = null;
        Runtime.Physics.MarkDirty(this);
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body is not null ? (Vector3)Body.Position : Transform.TransformPoint(CenterOfMass);

    /// <summary>Pose of the object after the last fixed step, and before it: a renderer may blend between them.</summary>
    public Vector3 Position => Body is not null ? CurrentPosition : Transform.Position;
    public Quaternion Rotation => Body is not null ? CurrentRotation : Transform.Rotation;
    public Vector3 PreviousPosition => Body is not null ? PrevPosition : Transform.Position;
    public Quaternion PreviousRotation => Body is not null ? PrevRotation : Transform.Rotation;

    /// <summary>
    /// Where the object is drawn this frame: between the poses before and after the last fixed step, as far as
    /// the frame lies between that step and the next. The physics pose itself is not touched.
    /// </summary>
    public Vector3 InterpolatedPosition => Runtime.Physics.TryDrawnPose(this, out var p, out _) ? p : Transform.Position;
    public Quaternion InterpolatedRotation => Runtime.Physics.TryDrawnPose(this, out _, out var q) ? q : Transform.Rotation;

    // ---- Forces -----------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(force)) throw new ArgumentException($"Force {force} is not finite.", nameof(force));
        PendingImpulse += ToImpulse(force, mode);
        Touch();
    }

    /// <summary>A force at a world point: it also turns the body about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(force) || !MathUtil.IsFinite(worldPoint)) throw new ArgumentException($"Force {force} at {worldPoint} is not finite.", nameof(force));
        var j = ToImpulse(force, mode);
        PendingImpulse += j;
        PendingAngularImpulse += Vector3.Cross(worldPoint - WorldCenterOfMass, j);
        Touch();
    }

    /// <summary>A torque in world space (newton-metres for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(torque)) throw new ArgumentException($"Torque {torque} is not finite.", nameof(torque));
        switch (mode)
        {
            case ForceMode.Force: PendingAngularImpulse += torque * GameClock.FixedStep; break;
            case ForceMode.Impulse: PendingAngularImpulse += torque; break;
            case ForceMode.Acceleration: PendingSpin += torque * GameClock.FixedStep; break;
            default: PendingSpin += torque; break;
        }
        Touch();
    }

    // A sleeping body is not visited by the step unless something is asked of it.
    void Touch()
    {
        if (Body is not null) Runtime.Physics.Touch(this);
    }

    Vector3 ToImpulse(Vector3 v, ForceMode mode) => mode switch
    {
        ForceMode.Force => v * GameClock.FixedStep,
        ForceMode.Impulse => v,
        ForceMode.Acceleration => v * (GameClock.FixedStep * mass),
        _ => v * mass,
    };

    /// <summary>Velocity of the body's material at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) =>
        Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    // ---- Moving by code ---------------------------------------------------------------------

    /// <summary>Moves the object's origin here during the next step; a kinematic body pushes what is in the way.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!MathUtil.IsFinite(position)) throw new ArgumentException($"Position {position} is not finite.", nameof(position));
        if (!HasMoveTarget) MoveRotationTarget = Rotation;
        MovePositionTarget = position;
        HasMoveTarget = true;
        Touch();
    }

    /// <summary>Turns the object to this rotation during the next step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!HasMoveTarget) MovePositionTarget = Position;
        MoveRotationTarget = Quaternion.Normalize(rotation);
        HasMoveTarget = true;
        Touch();
    }

    // ---- Sleep ------------------------------------------------------------------------------

    /// <summary>True while the body rests and is skipped by the simulation.</summary>
    public bool IsSleeping => Body is not null && !Body.IsActive;
    public void Sleep() => Body?.SetActivationState(false);
    public void WakeUp() => Body?.SetActivationState(true);

    public sealed override void OnEnable() => Runtime.Physics.MarkDirty(this);

    // ---- Held by the physics world ----------------------------------------------------------
    internal RigidBody? Body;
    internal bool Dirty, ShapesDirty;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 ComBody;
    internal JSymmetricMatrix UnitInertia;
    internal float UnitMass;
    internal int SyncedVersion = -1;
    internal Vector3 PendingImpulse, PendingAngularImpulse, PendingSpin;
    internal bool HasMoveTarget;
    internal Vector3 MovePositionTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;
    internal Vector3 VelocityBeforeStep, AngularVelocityBeforeStep;
    internal Vector3 PrevPosition, CurrentPosition;
    internal Quaternion PrevRotation = Quaternion.Identity, CurrentRotation = Quaternion.Identity;
    // Bookkeeping of the step: place in the world's lists, the step that last synced it, queued for the next.
    internal int WorldIndex = -1, KinematicIndex = -1, SyncStamp;
    internal bool Touched, WasAwake;

    internal Vector3 InitialVelocity => velocity;
    internal Vector3 InitialAngularVelocity => angularVelocity;

    /// <summary>Scales the shapes' unit-density inertia to <see cref="Mass"/>.</summary>
    internal void ApplyMass()
    {
        var body = Body!;
        if (UnitMass > 0)
        {
            var inertia = JSymmetricMatrix.Multiply(UnitInertia, mass / UnitMass);
            body.SetMassInertia(inertia, mass);
        }
        else
        {
            // No solid collider: behave like a half-metre ball of this mass.
            var inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, 0.1f * mass);
            body.SetMassInertia(inertia, mass);
        }
    }

    internal void ApplyDamping()
    {
        static float PerStep(float perSecond) => Math.Clamp(1f - 1f / (1f + perSecond * GameClock.FixedStep), 0f, 1f);
        Body!.Damping = (PerStep(linearDamping), PerStep(angularDamping));
    }
}
