namespace Game;

/// <summary>
/// On the touch camera's pivot, under the follow rig: once the player drives on and no finger is orbiting,
/// turns the pivot back to the pose it started in, so the camera settles behind the vehicle again. The rig
/// keeps following the vehicle's heading all along; the pivot only holds the player's offset from it.
/// </summary>
public class CameraSettle : Component
{
    /// <summary>The vehicle must go at least this fast, m/s, before the camera swings back.</summary>
    public float SettleSpeed = 1.5f;
    /// <summary>How quickly the offset dies away while driving, per second.</summary>
    public float ReturnRate = 1.2f;
    /// <summary>The vehicle whose speed counts; the follow rig's target when null.</summary>
    public Rigidbody? Vehicle;

    Quaternion rest = Quaternion.Identity;
    CameraTouchMovementControl? orbit;

    /// <summary>The pivot's turn relative to the rig when nobody has dragged it.</summary>
    public Quaternion RestRotation => rest;

    public override void Start()
    {
        rest = Transform.LocalRotation;
        orbit = GetComponent<CameraTouchMovementControl>();
    }

    public override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0 || orbit is { isSingleTouchEnabled: true }) return;
        if (GameHandler.Instance is { cameraIndex: DriverView.DriverCameraIndex }) return;
        var body = Vehicle ?? GetComponentInParent<FollowCamera>()?.Target?.GameObject.GetComponent<Rigidbody>();
        if (body is null || body.Velocity.LengthSquared() < SettleSpeed * SettleSpeed) return;
        Transform.LocalRotation = Quaternion.Slerp(Transform.LocalRotation, rest, 1 - MathF.Exp(-ReturnRate * dt));
    }
}
