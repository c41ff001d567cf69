using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>
/// Ties this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> at a shared point. The
/// constraints are built at the first fixed step both bodies exist in the world and one of them is dynamic,
/// from the pose they have then, and rebuilt if a body is rebuilt; disabling or destroying the joint (or either
/// body) lets go.
/// </summary>
public abstract class Joint : Component
{
    /// <summary>The other body; null ties this body to nothing.</summary>
    public Rigidbody? ConnectedBody;
    /// <summary>The tie point in this object's local space.</summary>
    public Vector3 Anchor;
    /// <summary>The tie point in the connected body's local space.</summary>
    public Vector3 ConnectedAnchor;

    readonly List<Constraint> parts = new();
    Jitter2.Dynamics.RigidBody? builtFor1, builtFor2;
    bool hooked;
    Action<float>? stepHandler;

    /// <summary>True while the constraints are in the world.</summary>
    public bool IsConnected => parts.Count > 0 && parts[0].IsValid;

    /// <summary>World distance between the two anchor points: near zero while the joint holds.</summary>
    public float Gap
    {
        get
        {
            var own = GetComponent<Rigidbody>();
            if (own is null || ConnectedBody is null) return 0;
            return Vector3.Distance(own.Transform.TransformPoint(Anchor), ConnectedBody.Transform.TransformPoint(ConnectedAnchor));
        }
    }

    public override void OnEnable()
    {
        if (hooked) return;
        stepHandler ??= Step;
        Runtime.Physics.BeforeSolve += stepHandler;
        hooked = true;
    }

    public override void OnDisable()
    {
        if (hooked) Runtime.Physics.BeforeSolve -= stepHandler;
        hooked = false;
        Release();
    }

    void Step(float dt)
    {
        var own = GetComponent<Rigidbody>();
        var b1 = ConnectedBody is { IsDestroyed: false, IsActiveAndEnabled: true } ? ConnectedBody.Body : null;
        var b2 = own is { IsActiveAndEnabled: true } ? own.Body : null;
        if (b1 is null || b2 is null) { Release(); return; }
        // Between two bodies that nothing moves (kinematic, say, while a clip drives them) there is nothing to
        // hold; the joint is built from the pose at the step one of them turns dynamic.
        if (b1.MotionType != Jitter2.Dynamics.MotionType.Dynamic && b2.MotionType != Jitter2.Dynamics.MotionType.Dynamic) { Release(); return; }
        if (IsConnected && b1 == builtFor1 && b2 == builtFor2) return;
        Release();
        var world = Runtime.Physics.JitterWorld;
        Vector3 a1 = ConnectedBody!.Transform.TransformPoint(ConnectedAnchor);
        Vector3 a2 = own!.Transform.TransformPoint(Anchor);
        Build(world, b1, b2, a1, a2, ConnectedBody.Transform.Rotation, own.Transform.Rotation, parts);
        builtFor1 = b1;
        builtFor2 = b2;
    }

    /// <summary>Adds the constraints between body 1 (the connected body) and body 2 (this one), anchors in world space.</summary>
    private protected abstract void Build(World world, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2,
        Vector3 anchor1, Vector3 anchor2, Quaternion rotation1, Quaternion rotation2, List<Constraint> into);

    void Release()
    {
        if (parts.Count == 0) return;
        var world = Runtime.Physics.JitterWorld;
        foreach (var c in parts)
            if (c.IsValid) world.Remove(c);
        parts.Clear();
        builtFor1 = builtFor2 = null;
    }

    private protected static BallSocket Socket(World world, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, Vector3 a1, Vector3 a2)
    {
        var s = world.CreateConstraint<BallSocket>(b1, b2);
        s.Initialize(a1);
        s.Anchor1 = a1;
        s.Anchor2 = a2;
        return s;
    }
}

/// <summary>A ball joint: the two bodies share a point and turn freely about it.</summary>
public sealed class BallJoint : Joint
{
    private protected override void Build(World world, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2,
        Vector3 anchor1, Vector3 anchor2, Quaternion rotation1, Quaternion rotation2, List<Constraint> into) =>
        into.Add(Socket(world, body1, body2, anchor1, anchor2));
}

/// <summary>
/// A drawbar hitch: the towed body (this one) turns freely left and right behind the connected body within
/// <see cref="YawLimit"/>, tips up and down a little within <see cref="PitchLimit"/>, and does not roll
/// relative to it beyond <see cref="RollLimit"/>. Limits are in degrees from the pose at which it was built.
/// </summary>
public sealed class HitchJoint : Joint
{
    public float YawLimit = 80f;
    public float PitchLimit = 20f;
    public float RollLimit = 2f;

    private protected override void Build(World world, Jitter2.Dynamics.RigidBody body1, Jitter2.Dynamics.RigidBody body2,
        Vector3 anchor1, Vector3 anchor2, Quaternion rotation1, Quaternion rotation2, List<Constraint> into)
    {
        into.Add(Socket(world, body1, body2, anchor1, anchor2));
        Vector3 fwd1 = Vector3.Transform(-Vector3.UnitZ, rotation1), fwd2 = Vector3.Transform(-Vector3.UnitZ, rotation2);
        Vector3 up1 = Vector3.Transform(Vector3.UnitY, rotation1), up2 = Vector3.Transform(Vector3.UnitY, rotation2);

        var roll = world.CreateConstraint<TwistAngle>(body1, body2);
        roll.Initialize(fwd1, fwd2, AngularLimit.FromDegree(-RollLimit, RollLimit));
        into.Add(roll);

        // The up axes part by pitch (and roll); the headings part by yaw (and pitch).
        var pitch = world.CreateConstraint<ConeLimit>(body1, body2);
        pitch.Initialize(up1, up2, AngularLimit.FromDegree(0, Math.Clamp(PitchLimit, 0.5f, 170f)));
        into.Add(pitch);

        var yaw = world.CreateConstraint<ConeLimit>(body1, body2);
        yaw.Initialize(fwd1, fwd2, AngularLimit.FromDegree(0, Math.Clamp(YawLimit, 0.5f, 170f)));
        into.Add(yaw);
    }
}
