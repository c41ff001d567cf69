namespace Game;

/// <summary>
/// An object the player moves by dragging it: pressed on (a ray from the camera hits one of its colliders or its
/// children's) and dragged, it turns about its up axis with the finger's sideways movement, or with
/// <see cref="turn"/> off slides over the ground under the finger. Let go while moving, a turn coasts to a stop. While
/// it is held, and for <see cref="resumeAfter"/> seconds after, the component given as <see cref="pauses"/> (its own
/// idle animation) is switched off. A press that stays a tap is left to whatever picks the object.
/// </summary>
public sealed class Drag : Component
{
    /// <summary>Turn about the up axis (the showroom's turntables); otherwise slide over the ground.</summary>
    public bool turn = true;
    /// <summary>Degrees per pixel of sideways drag, at a 800-pixel-high screen.</summary>
    public float degreesPerPixel = 0.45f;
    /// <summary>How quickly a flick's spin dies away, per second.</summary>
    public float coastDamping = 3f;
    public float resumeAfter = 2f;
    public Component? pauses;
    /// <summary>Only while this holds may the object be taken (the tractor on show standing at its station).</summary>
    public Func<bool>? allowed;

    readonly swipe gesture = new();
    bool holding;
    float spin, idle = float.MaxValue;
    Vector3 grabOffset;

    /// <summary>The object is being dragged now (past a tap).</summary>
    public bool Dragging => holding && gesture.IsDrag;

    public override void Update()
    {
        gesture.slop = 0.015f * Screen.Height;
        float dt = Time.UnscaledDeltaTime;
        bool wasDown = gesture.IsDown;
        gesture.Track();
        if (gesture.IsDown && !wasDown) holding = Grabbed();
        if (holding && gesture.IsDown)
        {
            idle = 0;
            if (gesture.IsDrag)
            {
                if (pauses is not null) pauses.Enabled = false;
                if (turn)
                {
                    float degrees = -gesture.Delta.X * degreesPerPixel * 800f / MathF.Max(1, Screen.Height);
                    Transform.Rotate(Vector3.UnitY, degrees, Space.World);
                    spin = dt > 0 ? degrees / dt : 0;
                }
                else Slide();
            }
            return;
        }
        if (holding && !gesture.IsDown) holding = false;
        // Let go: a turn coasts down; after a rest the idle animation takes over again.
        if (MathF.Abs(spin) > 0.5f)
        {
            Transform.Rotate(Vector3.UnitY, spin * dt, Space.World);
            spin *= MathF.Exp(-coastDamping * dt);
        }
        else spin = 0;
        if (idle < float.MaxValue) idle += dt;
        if (pauses is not null && !pauses.Enabled && idle >= resumeAfter && spin == 0) pauses.Enabled = true;
    }

    /// <summary>The press went down on this object and it may be taken.</summary>
    bool Grabbed()
    {
        if (allowed is not null && !allowed()) return false;
        var at = Input.PointerPosition;
        if (GUI.CatchesPointer(new Vector2(at.X, Screen.Height - at.Y))) return false;
        if (!PointerPick.Cast(500f, out _, out var hit) || !IsMine(hit.Transform)) return false;
        grabOffset = Transform.Position - hit.Point;
        return true;
    }

    bool IsMine(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p == Transform) return true;
        return false;
    }

    /// <summary>Under the finger, on the flat the object stands on.</summary>
    void Slide()
    {
        var camera = Engine.Camera.Main;
        if (camera is null) return;
        var ray = camera.ScreenPointToRay(gesture.Position);
        float y = Transform.Position.Y - grabOffset.Y;
        if (MathF.Abs(ray.Direction.Y) < 1e-4f) return;
        float t = (y - ray.Origin.Y) / ray.Direction.Y;
        if (t <= 0) return;
        var p = ray.GetPoint(t) + grabOffset;
        Transform.Position = new Vector3(p.X, Transform.Position.Y, p.Z);
    }
}
