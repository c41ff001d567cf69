namespace Game;

/// <summary>
/// The autopilot at the controls of a checkpoint-mode vehicle (the lap car, the motorbike or the run's car): it
/// follows the scene's route through the same steer and pedal a player uses, takes the route up again from
/// wherever the vehicle was put back, and presses the run's Retry prompt after a fall, as a player would.
/// </summary>
public sealed class KitPilot : Component, IPutBack
{
    /// <summary>Seconds the pilot waits before pressing a prompt.</summary>
    public const float PromptWait = 1f;

    RouteFollower? follower;
    carscene3? run;
    float waited;

    public RouteFollower? Follower => follower;

    /// <summary>Rides <paramref name="route"/> in <paramref name="style"/> from here on.</summary>
    public void Take(DrivingRoute route, DrivingStyle style)
    {
        run = GetComponent<carscene3>();
        follower = route.Follower(style);
        // The lap course's open loop is driven briskly; the ridge's narrow bridges call for care.
        if (run is null) (follower.CruiseSpeed, follower.CornerSpeed, follower.LookAhead) = (14, 9, 8);
        else
        {
            (follower.CruiseSpeed, follower.CornerSpeed, follower.LookAhead) = (12, 7, 6);
            if (follower.SpeedLimits is { } limits)
            {
                var eased = new float[limits.Length];
                for (int i = 0; i < limits.Length; i++) eased[i] = limits[i] == 0 ? 0 : MathF.Max(limits[i], 5f);
                follower.SpeedLimits = eased;
            }
        }
        Hand(follower);
    }

    void Hand(RouteFollower? f)
    {
        if (GetComponent<moto>() is { readInput: true } bike) bike.pilot = f;
        else if (GetComponent<JCar>() is { readInput: true } car) car.pilot = f;
        else if (run is not null) run.pilot = f;
    }

    public override void Update()
    {
        if (run is null) return;
        bool prompt = run.isreset || run.notchecked;
        if (!prompt) { waited = 0; return; }
        // The prompt stops the clock: it is waited out in real time.
        waited += Time.UnscaledDeltaTime;
        if (waited < PromptWait) return;
        if (run.isreset) run.checkedcheckpoint = true;
        else run.reset = true;
        waited = 0;
    }

    public void OnPutBack(PutBackKind kind) => follower?.ResumeFrom(Transform.Position);
}
