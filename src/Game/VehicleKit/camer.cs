namespace Game;

/// <summary>
/// A close follow camera held fast behind its target: it turns the moment the target turns, stays level however
/// the target leans or pitches, looks a little ahead of it, and keeps above the ground. The tight view of the
/// checkpoint mode's VIEW choices, over the rider's shoulder or the car's roof. Moves its object in the late update.
/// </summary>
public sealed class camer : Component
{
    public Transform? target;
    public float distance = 3.4f, height = 1.6f;
    /// <summary>How far ahead of the target, and how high, the camera looks.</summary>
    public float lookAhead = 4f, lookHeight = 1f;
    public float groundClearance = 0.4f;
    /// <summary>Layers the camera keeps above.</summary>
    public int groundLayers = ~0;

    public override void LateUpdate()
    {
        if (target is null || target.GameObject.IsDestroyed) return;
        var (at, turn) = Physics.DrawnPose(target);
        var back = Level(Vector3.Transform(Vector3.UnitZ, turn));
        var pos = at + back * distance + Vector3.UnitY * height;
        if (Physics.Raycast(new Ray(pos + Vector3.UnitY * 20f, -Vector3.UnitY), 40f, out var hit, groundLayers, hitTriggers: false) && hit.Transform.Root != target.Root)
            pos.Y = MathF.Max(pos.Y, hit.Point.Y + groundClearance);
        Transform.Position = pos;
        Transform.LookAt(at - back * lookAhead + Vector3.UnitY * lookHeight);
    }

    /// <summary>The way along the ground, however the target lies; straight back where it points up or down.</summary>
    static Vector3 Level(Vector3 v)
    {
        var flat = new Vector3(v.X, 0, v.Z);
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.UnitZ;
    }
}
