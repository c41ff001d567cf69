namespace Game;

/// <summary>
/// The showroom's orbit: the camera swings round its pivot (the tractor on show) as a finger drags
/// across the empty screen, sideways round it and a little up and down, and coasts to a stop when let go. Left
/// alone for <see cref="idleDelay"/> seconds it sways slowly to and fro, so the tractor is seen from both
/// sides. It turns from the pose its parent (the view gliding from station to station) gives it, and goes back to
/// that pose when the tractor on show changes. Presses on the screen's controls, and on something a
/// <see cref="Drag"/> takes, are not its own.
/// </summary>
public sealed class CamRotate : Component
{
    /// <summary>What the camera swings round, one for each place <see cref="station"/> names; its parent's pose there looks at it.</summary>
    public readonly List<Transform> pivots = new();
    /// <summary>Degrees per pixel of drag, at a 800-pixel-high screen.</summary>
    public float degreesPerPixel = 0.3f;
    /// <summary>How far it swings round either way, and up and down, degrees.</summary>
    public float maxYaw = 70f, maxPitch = 18f;
    public float idleDelay = 4f;
    /// <summary>How far and how fast the idle sway goes: degrees either way, and seconds for a swing there and back.</summary>
    public float swayYaw = 22f, swayPeriod = 16f;
    public float coastDamping = 3f;
    /// <summary>Changes when the camera is to go back to its parent's pose (the tractor on show).</summary>
    public Func<int>? station;

    public float yaw, pitch;
    readonly swipe gesture = new();
    bool mine;
    float yawSpeed, idle, swayClock;
    int shownStation = int.MinValue;

    public override void LateUpdate()
    {
        float dt = Time.UnscaledDeltaTime;
        int now = station?.Invoke() ?? 0;
        if (now != shownStation)
        {
            shownStation = now;
            yaw = pitch = yawSpeed = 0;
            idle = swayClock = 0;
        }
        gesture.slop = 0.015f * Screen.Height;
        bool wasDown = gesture.IsDown;
        gesture.Track();
        if (gesture.IsDown && !wasDown) mine = Free();
        float perPixel = degreesPerPixel * 800f / MathF.Max(1, Screen.Height);
        if (mine && gesture.IsDown && gesture.IsDrag)
        {
            float step = gesture.Delta.X * perPixel;
            yaw = Math.Clamp(yaw + step, -maxYaw, maxYaw);
            pitch = Math.Clamp(pitch - gesture.Delta.Y * perPixel, -maxPitch * 0.3f, maxPitch);
            yawSpeed = dt > 0 ? step / dt : 0;
            idle = swayClock = 0;
        }
        else
        {
            if (!gesture.IsDown) mine = false;
            if (MathF.Abs(yawSpeed) > 0.5f)
            {
                yaw = Math.Clamp(yaw + yawSpeed * dt, -maxYaw, maxYaw);
                yawSpeed *= MathF.Exp(-coastDamping * dt);
            }
            else yawSpeed = 0;
            idle += dt;
            if (idle >= idleDelay && !gesture.IsDown)
            {
                // The sway eases in from wherever the camera was left.
                swayClock += dt;
                float want = swayYaw * MathF.Sin(MathF.Tau * swayClock / swayPeriod);
                float ease = MathUtil.Clamp01(swayClock / 3f);
                yaw += (want - yaw) * ease * MathUtil.Clamp01(dt * 2f);
            }
        }
        Place();
    }

    /// <summary>Puts the camera on its orbit: its parent's pose, swung round the pivot by the yaw and tipped by the pitch.</summary>
    void Place()
    {
        var parent = Transform.Parent;
        if (parent is null || shownStation < 0 || shownStation >= pivots.Count) return;
        var centre = pivots[shownStation].Position;
        var from = parent.Position;
        var swing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * MathUtil.Deg2Rad);
        var offset = Vector3.Transform(from - centre, swing);
        var side = Vector3.Cross(Vector3.UnitY, offset);
        if (side.LengthSquared() > 1e-6f) offset = Vector3.Transform(offset, Quaternion.CreateFromAxisAngle(Vector3.Normalize(side), -pitch * MathUtil.Deg2Rad));
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * MathUtil.Deg2Rad);
        Transform.SetWorldPose(centre + offset, Quaternion.Normalize(turn * parent.Rotation));
        if (pitch != 0) Transform.LookAt(centre);
    }

    /// <summary>The press went down on empty screen: not on a control, not on something that is dragged.</summary>
    bool Free()
    {
        var at = Input.PointerPosition;
        if (GUI.CatchesPointer(new Vector2(at.X, Screen.Height - at.Y))) return false;
        if (!PointerPick.Cast(500f, out _, out var hit)) return true;
        for (var p = hit.Transform; p is not null; p = p.Parent)
            if (p.GameObject.GetComponent<Drag>() is { Enabled: true }) return false;
        return true;
    }
}
