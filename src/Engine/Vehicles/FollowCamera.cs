namespace Engine;

/// <summary>
/// A chase camera: stays behind and above its target, turning with the target's heading (or, with a
/// <see cref="Load"/>, with the line from the load to the target) and rising with it, both smoothed so bumps and
/// swerves do not shake the view. Never ends up below the ground, nor behind solid scenery that would hide the
/// target. Put it on the camera's object; it moves that object in the late update, after the vehicles have moved.
/// </summary>
public sealed class FollowCamera : Component
{
    public Transform? Target;
    public float Distance = 9f;
    public float Height = 4f;
    /// <summary>Height above the target's origin that the camera looks at.</summary>
    public float LookHeight = 1.2f;
    /// <summary>How quickly the heading and the height catch up, per second.</summary>
    public float HeadingDamping = 3f;
    public float HeightDamping = 2.5f;
    /// <summary>Nearest the camera comes to the ground beneath it.</summary>
    public float GroundClearance = 0.6f;
    /// <summary>Layers that count as ground for the clearance test, and as scenery the camera keeps in front of.</summary>
    public int GroundLayers = ~0;
    /// <summary>Further layers the camera only keeps in front of, never rises over (a tree's crown, a banner over the road).</summary>
    public int SightLayers;
    /// <summary>What the target tows (a trolley): in bends the camera stays behind it rather than swinging out to the side.</summary>
    public Transform? Load;
    /// <summary>How far in front of scenery between the target and the camera the camera stops.</summary>
    public float SceneryMargin = 0.4f;

    /// <summary>
    /// Asked at the start of every follow step with the step's time; returning true means the caller has
    /// placed the camera itself and the rig's own rules skip this step (a driver's-seat view, say).
    /// </summary>
    public Func<FollowCamera, float, bool>? StepOverride;

    float yaw, height;
    bool placed;

    public override void LateUpdate()
    {
        float dt = Time.DeltaTime;
        if (Target is null || Target.GameObject.IsDestroyed || dt <= 0) return;
        if (StepOverride is not null && StepOverride(this, dt)) { placed = false; return; }
        Step(dt);
    }

    /// <summary>Puts the camera straight at its resting place behind the target (a cut, no smoothing).</summary>
    public void Snap()
    {
        if (Target is null) return;
        placed = false;
        Step(0);
    }

    void Step(float dt)
    {
        // The target as drawn this frame, between physics steps: following the stepped pose would judder.
        var (targetPos, targetRot) = Runtime.Physics.DrawnPose(Target!);
        Vector3 fwd = Heading(targetPos, targetRot);
        float wantYaw = MathF.Atan2(-fwd.X, -fwd.Z);
        float wantHeight = targetPos.Y + Height;
        if (!placed || dt == 0)
        {
            yaw = wantYaw;
            height = wantHeight;
            placed = true;
        }
        else
        {
            yaw = LerpAngle(yaw, wantYaw, 1 - MathF.Exp(-HeadingDamping * dt));
            height += (wantHeight - height) * (1 - MathF.Exp(-HeightDamping * dt));
        }

        var back = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        Vector3 pos = targetPos + back * Distance;
        pos.Y = height;

        var ray = new Ray(pos + Vector3.UnitY * 50f, -Vector3.UnitY);
        if (Runtime.Physics.Raycast(ray, 100f, out var hit, GroundLayers) && !IsTargetPart(hit.Transform))
            pos.Y = MathF.Max(pos.Y, hit.Point.Y + GroundClearance);

        // A short ray from what it looks at back to the camera: a wall, a gate's board or a hill in between would
        // fill the screen, so the camera comes in to this side of it.
        var look = targetPos + Vector3.UnitY * LookHeight;
        var toCamera = pos - look;
        float reach = toCamera.Length();
        if (reach > 1e-3f && Runtime.Physics.Raycast(new Ray(look, toCamera), reach, out var block, GroundLayers | SightLayers, hitTriggers: false) && !IsTargetPart(block.Transform) && !IsLoadPart(block.Transform))
            pos = look + toCamera * (MathF.Max(0, block.Distance - SceneryMargin) / reach);

        Transform.Position = pos;
        Transform.LookAt(look);
    }

    /// <summary>The way the camera looks along: the target's heading, or from the load to the target while it tows one.</summary>
    Vector3 Heading(Vector3 targetPos, Quaternion targetRot)
    {
        if (Load is { } load && !load.GameObject.IsDestroyed && load.GameObject.ActiveInHierarchy)
        {
            var line = targetPos - Runtime.Physics.DrawnPose(load).Position;
            line.Y = 0;
            if (line.LengthSquared() > 0.25f) return Vector3.Normalize(line);
        }
        return Vector3.Transform(-Vector3.UnitZ, targetRot);
    }

    bool IsLoadPart(Transform t) => Load is not null && t.Root == Load.Root;

    bool IsTargetPart(Transform t)
    {
        var root = Target!.Root;
        return t.Root == root;
    }

    static float LerpAngle(float from, float to, float t)
    {
        float d = to - from;
        while (d > MathF.PI) d -= 2 * MathF.PI;
        while (d < -MathF.PI) d += 2 * MathF.PI;
        return from + d * t;
    }
}
