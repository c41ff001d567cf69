namespace Engine;

/// <summary>
/// A route through a scene for an autopilot: the points to drive through, whether it loops, and the speed
/// limits of stretches that need care. A scene that has one can be driven by itself.
/// </summary>
public sealed class DrivingRoute : Component
{
    public Vector3[] Points = [];
    public bool Loop;
    /// <summary>One per point, m/s, 0 for none.</summary>
    public float[]? SpeedLimits;
    /// <summary>The speed the open road invites, m/s (0: the driver's own pace). With it the bends are in <see cref="SpeedLimits"/>.</summary>
    public float CruiseSpeed;

    public RouteFollower Follower(DrivingStyle style)
    {
        var f = new RouteFollower(Points, style, Loop) { SpeedLimits = SpeedLimits };
        if (CruiseSpeed > 0 && style != DrivingStyle.Reckless) f.CruiseSpeed = f.CornerSpeed = CruiseSpeed;
        return f;
    }

    /// <summary>Length of the route in metres, along the ground.</summary>
    public float Length
    {
        get
        {
            float sum = 0;
            for (int i = 1; i < Points.Length; i++) sum += Vector3.Distance(Points[i - 1], Points[i]);
            if (Loop && Points.Length > 1) sum += Vector3.Distance(Points[^1], Points[0]);
            return sum;
        }
    }

    public static readonly Color GizmoColor = new(0.1f, 0.9f, 1f, 1f);

    /// <summary>The route as a line a little above the ground, on the debug overlay.</summary>
    public override void OnDrawGizmos()
    {
        if (Points.Length < 2) return;
        Gizmos.Color = GizmoColor;
        var lift = new Vector3(0, 0.3f, 0);
        for (int i = 1; i < Points.Length; i++) Gizmos.DrawLine(Points[i - 1] + lift, Points[i] + lift);
        if (Loop) Gizmos.DrawLine(Points[^1] + lift, Points[0] + lift);
    }
}
