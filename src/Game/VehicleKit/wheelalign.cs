namespace Game;

/// <summary>
/// Keeps a wheel's mesh, or a part that turns with it (a fork), where its <see cref="WheelCollider"/> says the
/// wheel is: down the suspension, turned by the steering about <see cref="steerAxis"/> and rolled by the spin. A
/// wheel collider's own <see cref="WheelCollider.Visual"/> does the same about the chassis' up axis; this one is
/// for a steering axis that leans back, as a motorbike's head does, and for parts that only steer. Sits on the
/// part, a child of the vehicle; moves it in the late update, after the physics.
/// </summary>
public sealed class wheelalign : Component
{
    public WheelCollider? wheel;
    /// <summary>The axis the part steers about, in the vehicle's own space (up, leaning back for a raked fork).</summary>
    public Vector3 steerAxis = Vector3.UnitY;
    /// <summary>Where the part turns from, in the vehicle's own space; the wheel's mount when left at NaN.</summary>
    public Vector3 pivot = new(float.NaN);
    public bool followSuspension = true, followSteer = true, followRoll = true;

    Transform? vehicle;
    Vector3 restLocal;
    Quaternion restRotation;

    public override void Awake()
    {
        vehicle = Transform.Parent;
        restLocal = Transform.LocalPosition;
        restRotation = Transform.LocalRotation;
    }

    public override void LateUpdate()
    {
        if (wheel is null || wheel.IsDestroyed || vehicle is null) return;
        Align(wheel.SuspensionTravel, wheel.SteerAngle, wheel.SpinAngle);
    }

    /// <summary>
    /// Places the part for a wheel hanging <paramref name="travel"/> metres below its mount, a steer of
    /// <paramref name="steerDegrees"/> (positive right) and a spin of <paramref name="spin"/> radians.
    /// </summary>
    public void Align(float travel, float steerDegrees, float spin)
    {
        if (wheel is null) return;
        var mount = wheel.Transform.LocalPosition;
        var axis = steerAxis.LengthSquared() > 1e-8f ? Vector3.Normalize(steerAxis) : Vector3.UnitY;
        var turn = followSteer ? Quaternion.CreateFromAxisAngle(axis, -steerDegrees * MathUtil.Deg2Rad) : Quaternion.Identity;
        var roll = followRoll ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, -spin) : Quaternion.Identity;
        var from = float.IsNaN(pivot.X) ? mount : pivot;
        var drop = followSuspension ? new Vector3(0, -travel, 0) : Vector3.Zero;
        var rest = restLocal + drop;
        Transform.LocalPosition = from + Vector3.Transform(rest - from, turn);
        Transform.LocalRotation = turn * restRotation * roll;
    }
}
