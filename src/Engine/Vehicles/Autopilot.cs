namespace Engine;

/// <summary>
/// Drives a <see cref="VehicleController"/> along <see cref="Route"/> as a player would, through the same four
/// values: no forces of its own, no teleports. Put it on the vehicle (it hands itself to the controller on
/// that object while enabled) or set the controller's <see cref="VehicleController.Autopilot"/> to it.
/// The route is read at the first step; <see cref="Restart"/> starts again after a change.
/// </summary>
public sealed class Autopilot : Component
{
    public List<Vector3> Route = new();
    public DrivingStyle Style = DrivingStyle.Cautious;
    public bool Loop;
    /// <summary>Override the style's speeds, m/s, when set above 0.</summary>
    public float CruiseSpeed, CornerSpeed;
    /// <summary>One speed limit per route point, m/s, 0 for none (a cautious driver keeps to them).</summary>
    public float[]? SpeedLimits;

    RouteFollower? follower;
    VehicleController? vehicle;

    public RouteFollower? Follower => follower;
    /// <summary>The driver asks for the low range: whatever works the vehicle's lever puts it in (<see cref="RouteFollower.WantsLowRange"/>).</summary>
    public bool WantsLowRange => follower?.WantsLowRange ?? false;
    public int Laps => follower?.Laps ?? 0;
    public bool Finished => follower?.Finished ?? false;
    /// <summary>Index of the route point being driven toward.</summary>
    public int Target => follower?.Target ?? 0;

    public void Restart() => follower = null;

    /// <summary>
    /// Puts an autopilot on <paramref name="vehicle"/> that drives <paramref name="route"/> in
    /// <paramref name="style"/>, taking over from the player's devices; reuses one already there.
    /// </summary>
    public static Autopilot Take(VehicleController vehicle, DrivingRoute route, DrivingStyle style)
    {
        var ap = vehicle.GetComponent<Autopilot>() ?? vehicle.GameObject.AddComponent<Autopilot>();
        ap.Route = new List<Vector3>(route.Points);
        ap.Loop = route.Loop;
        ap.SpeedLimits = route.SpeedLimits;
        ap.Style = style;
        // The road's own pace, for a driver who minds it; bends and hazards are in its limits.
        (ap.CruiseSpeed, ap.CornerSpeed) = style != DrivingStyle.Reckless && route.CruiseSpeed > 0 ? (route.CruiseSpeed, route.CruiseSpeed) : (0f, 0f);
        ap.Restart();
        vehicle.Autopilot = ap;
        return ap;
    }

    public override void OnEnable()
    {
        vehicle = GetComponent<VehicleController>();
        if (vehicle is not null && vehicle.Autopilot is null) vehicle.Autopilot = this;
    }

    public override void OnDisable()
    {
        if (vehicle is not null && vehicle.Autopilot == this) vehicle.Autopilot = null;
    }

    /// <summary>
    /// How far along the route ahead of <paramref name="v"/> is clear of moving things: rays at bonnet height down
    /// the middle of the way and along both sides of it, as far as it takes to stop, catching only bodies that move
    /// on their own (kinematic ones: a flock, a cart). Goods dropped on the road, fences and posts do not count.
    /// </summary>
    float ClearAhead(VehicleController v)
    {
        var t = v.Transform;
        float reach = MathF.Min(45f, 10f + v.Speed * v.Speed / (2 * RouteFollower.StopBraking));
        var up = new Vector3(0, 1f, 0);
        var side = Vector3.Cross(Flat(t.Forward), Vector3.UnitY);
        if (side.LengthSquared() < 1e-6f) return float.PositiveInfinity;
        side = Vector3.Normalize(side);
        const int legs = 4;
        Vector3 from = t.Position + Flat(t.Forward) * 2f + up;
        float gone = 0;
        for (int k = 1; k <= legs; k++)
        {
            var to = follower!.PointAhead(t.Position, 2f + reach * k / legs) + up;
            var leg = to - from;
            float length = leg.Length();
            if (length < 0.1f) break;
            var dir = leg / length;
            var across = Vector3.Normalize(Vector3.Cross(dir, Vector3.UnitY));
            // Wide enough to see a cart coming in from the side before it is across the way.
            foreach (float off in (ReadOnlySpan<float>)[-3f, -0.9f, 0, 0.9f, 3f])
                if (Physics.Raycast(from + across * off, dir, length, out var hit, Layers.Mask(Layers.Default), hitTriggers: false, ignore: v.Body)
                    && hit.Collider.AttachedRigidbody is { IsKinematic: true })
                    return gone + hit.Distance;
            gone += length;
            from = to;
        }
        return float.PositiveInfinity;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    /// <summary>This step's controls for <paramref name="v"/>; called by the controller.</summary>
    public DriveInput Drive(VehicleController v)
    {
        if (follower is null)
        {
            if (Route.Count < 2) return new DriveInput(0, 0, 1);
            follower = new RouteFollower(Route, Style, Loop) { SpeedLimits = SpeedLimits, LowRangeSpeed = v.Settings.TopSpeed * VehicleController.LowRangeShare };
            if (CruiseSpeed > 0) follower.CruiseSpeed = CruiseSpeed;
            if (CornerSpeed > 0) follower.CornerSpeed = CornerSpeed;
        }
        var t = v.Transform;
        if (Style != DrivingStyle.Reckless) follower.ClearAhead = ClearAhead(v);
        follower.InLowRange = v.SpeedRange <= VehicleController.LowRangeShare + 1e-3f;
        return follower.Drive(t.Position, t.Forward, v.Speed);
    }
}
