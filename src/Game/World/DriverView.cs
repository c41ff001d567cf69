namespace Game;

/// <summary>
/// The driver's-seat view, on the level's follow camera: while the level controller's camera index is 2 the
/// camera rides at the player vehicle's driver position instead of following from behind.
/// </summary>
public class DriverView : Component
{
    public const int DriverCameraIndex = 2;
    /// <summary>How fast the camera closes on the seat: at 80 frames a second or fewer it lands in one frame.</summary>
    public const float CatchUpPerSecond = 80f;

    FollowCamera? rig;
    Func<FollowCamera, float, bool>? hook;

    public override void OnEnable()
    {
        rig = GetComponent<FollowCamera>();
        if (rig is null) return;
        hook ??= Step;
        rig.StepOverride = hook;
    }

    public override void OnDisable()
    {
        if (rig is not null && rig.StepOverride == hook) rig.StepOverride = null;
    }

    /// <summary>The rig's hook: places the camera and returns true in the driver view, else leaves the rig to follow.</summary>
    public static bool Step(FollowCamera camera, float deltaTime)
    {
        var handler = GameHandler.Instance;
        var props = VehicleProperties.Instance;
        var seat = props?.driverPosition;
        // Without a seat to ride on, following from behind beats a frozen camera.
        bool inSeat = handler is not null && handler.cameraIndex == DriverCameraIndex && GameObject.Alive(seat);
        if (props is not null && GameObject.Alive(props.hiddenFromSeat) && props.hiddenFromSeat!.ActiveSelf == inSeat) props.hiddenFromSeat.SetActive(!inSeat);
        if (props is not null && GameObject.Alive(props.shownInSeat) && props.shownInSeat!.ActiveSelf != inSeat) props.shownInSeat.SetActive(inSeat);
        if (!inSeat) return false;
        MoveToward(camera.Transform, seat!.Transform, deltaTime);
        return true;
    }

    /// <summary>Moves <paramref name="camera"/> a step of deltaTime × 80 (at most all the way) toward the seat's position and rotation.</summary>
    public static void MoveToward(Transform camera, Transform seat, float deltaTime)
    {
        float t = MathUtil.Clamp01(deltaTime * CatchUpPerSecond);
        // The seat as drawn this frame, so the view moves as smoothly as the tractor around it.
        var (seatPosition, seatRotation) = Physics.DrawnPose(seat);
        camera.Position = Vector3.Lerp(camera.Position, seatPosition, t);
        camera.Rotation = Quaternion.Slerp(camera.Rotation, seatRotation, t);
    }
}
