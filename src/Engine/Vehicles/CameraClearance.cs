namespace Engine;

/// <summary>
/// Keeps a camera that hangs from a pivot (turned by a finger, moved to another view) in front of scenery
/// between the pivot and itself, so it never looks out from inside a tree or a banner. It has the last word on
/// the camera's place each frame, after every update and tween; the place the others gave it (its local
/// position) is kept, and used again as soon as the way is clear.
/// </summary>
public sealed class CameraClearance : Component
{
    /// <summary>The point the camera looks at and hangs from.</summary>
    public Transform? Pivot;
    /// <summary>What the camera keeps in front of.</summary>
    public int BlockLayers = Layers.Mask(Layers.Ground) | Layers.Mask(Layers.CameraBlock);
    /// <summary>How far in front of what is in the way the camera stops.</summary>
    public float Margin = 0.4f;
    /// <summary>Asked every frame: true leaves the camera where the others put it (a driver's-seat view).</summary>
    public Func<bool>? Skip;

    Vector3 wanted, placed;
    bool known;
    Action? place;

    public override void OnEnable()
    {
        place ??= Place;
        Runtime.Gui.BeforeLayout += place;
    }

    public override void OnDisable()
    {
        if (place is not null) Runtime.Gui.BeforeLayout -= place;
        if (known) Transform.LocalPosition = wanted;
        known = false;
    }

    void Place()
    {
        var local = Transform.LocalPosition;
        // Moved by anyone else since the last frame: that is the place it is meant to have now.
        if (!known || local != placed) wanted = local;
        known = true;
        Transform.LocalPosition = wanted;
        if (Pivot is not null && Skip?.Invoke() != true)
        {
            var from = Pivot.Position;
            var toCamera = Transform.Position - from;
            float reach = toCamera.Length();
            if (reach > 1e-3f && Runtime.Physics.Raycast(new Ray(from, toCamera), reach, out var hit, BlockLayers, hitTriggers: false))
                Transform.Position = from + toCamera * (MathF.Max(0, hit.Distance - Margin) / reach);
        }
        placed = Transform.LocalPosition;
    }
}
