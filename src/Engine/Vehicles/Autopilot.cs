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

    /// <summary>This step's controls for <paramref name="v"/>; called by the controller.</summary>
    public DriveInput Drive(VehicleController v)
    {
        if (follower is null)
        {
            if (Route.Count < 2) return new DriveInput(0, 0, 1);
            follower = new RouteFollower(Route, Style, Loop) { SpeedLimits = SpeedLimits };
            if (CruiseSpeed > 0) follower.CruiseSpeed = CruiseSpeed;
            if (CornerSpeed > 0) follower.CornerSpeed = CornerSpeed;
        }
        var t = v.Transform;
        return follower.Drive(t.Position, t.Forward, v.Speed);
    }
}
