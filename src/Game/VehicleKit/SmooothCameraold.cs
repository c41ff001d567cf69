namespace Game;

/// <summary>
/// A damped follow camera: from far behind and above it drifts after its target as if on a soft spring, so the
/// course sweeps by and the target swings across the picture in the bends. It takes up its place at once when
/// switched on. Moves its object in the late update.
/// </summary>
public sealed class SmooothCameraold : Component
{
    public Transform? target;
    public float distance = 11f, height = 5f, lookHeight = 1f;
    /// <summary>How quickly the place and the aim catch up, per second: lower is lazier.</summary>
    public float followRate = 1.8f, aimRate = 5f;
    public float groundClearance = 0.8f;
    public int groundLayers = ~0;

    Vector3 place, aim;
    bool placed;

    public override void OnEnable() => placed = false;

    public override void LateUpdate()
    {
        if (target is null || target.GameObject.IsDestroyed) return;
        var (at, turn) = Physics.DrawnPose(target);
        var back = Vector3.Transform(Vector3.UnitZ, turn);
        back = new Vector3(back.X, 0, back.Z);
        back = back.LengthSquared() > 1e-6f ? Vector3.Normalize(back) : Vector3.UnitZ;
        var wantPlace = at + back * distance + Vector3.UnitY * height;
        var wantAim = at + Vector3.UnitY * lookHeight;
        float dt = Time.DeltaTime;
        if (!placed || dt <= 0)
        {
            if (!placed) (place, aim) = (wantPlace, wantAim);
            placed = true;
        }
        else
        {
            place += (wantPlace - place) * (1 - MathF.Exp(-followRate * dt));
            aim += (wantAim - aim) * (1 - MathF.Exp(-aimRate * dt));
        }
        var pos = place;
        if (Physics.Raycast(new Ray(pos + Vector3.UnitY * 30f, -Vector3.UnitY), 60f, out var hit, groundLayers, hitTriggers: false) && hit.Transform.Root != target.Root)
            pos.Y = MathF.Max(pos.Y, hit.Point.Y + groundClearance);
        Transform.Position = pos;
        Transform.LookAt(aim);
    }
}
