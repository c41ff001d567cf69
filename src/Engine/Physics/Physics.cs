namespace Engine;

/// <summary>Game code's view of the current runtime's physics.</summary>
public static class Physics
{
    static PhysicsWorld World => Runtime.Current.Physics;

    /// <summary>Metres per second squared; (0, -9.81, 0) unless changed.</summary>
    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <inheritdoc cref="PhysicsWorld.KillHeight"/>
    public static float KillHeight
    {
        get => World.KillHeight;
        set => World.KillHeight = value;
    }

    /// <inheritdoc cref="PhysicsWorld.IgnoreLayerCollision"/>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = true, Rigidbody? ignore = null) =>
        World.Raycast(ray, maxDistance, out hit, layerMask, hitTriggers, ignore);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = ~0, bool hitTriggers = true, Rigidbody? ignore = null) =>
        World.Raycast(new Ray(origin, direction), maxDistance, out hit, layerMask, hitTriggers, ignore);

    /// <summary>Casts from the main camera through a screen point in pixels (origin bottom left). False without a camera.</summary>
    public static bool RaycastFromCamera(Vector2 screenPointBottomLeft, float maxDistance, out RaycastHit hit, int layerMask = ~0)
    {
        var cam = Camera.Main;
        if (cam is null) { hit = default; return false; }
        return World.Raycast(cam.ScreenPointToRay(screenPointBottomLeft), maxDistance, out hit, layerMask);
    }

    /// <inheritdoc cref="PhysicsWorld.InterpolationFraction"/>
    public static float InterpolationFraction => World.InterpolationFraction;

    /// <inheritdoc cref="PhysicsWorld.DrawnPose"/>
    public static (Vector3 Position, Quaternion Rotation) DrawnPose(Transform t) => World.DrawnPose(t);
}
