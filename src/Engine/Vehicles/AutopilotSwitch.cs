namespace Engine;

/// <summary>
/// Lets the game drive itself: after every scene load, hands the player's vehicle to an <see cref="Autopilot"/>
/// on the scene's <see cref="DrivingRoute"/>. Scenes without a route or a player vehicle are left alone.
/// </summary>
public static class AutopilotSwitch
{
    /// <summary>Switches the autopilot on for every scene <paramref name="runtime"/> loads from now on.</summary>
    public static void Install(Runtime runtime, DrivingStyle style) =>
        runtime.SceneChanged += scene => TakeOver(runtime, style);

    /// <summary>The autopilot now driving the player's vehicle, or null where the scene offers no route or vehicle.</summary>
    public static Autopilot? TakeOver(Runtime runtime, DrivingStyle style)
    {
        var route = runtime.Objects.FindObjectOfType<DrivingRoute>();
        var vehicle = PlayerVehicle(runtime);
        if (route is null || vehicle is null || route.Points.Length < 2) return null;
        runtime.Log.Write($"autopilot ({style}) drives \"{vehicle.GameObject.Name}\" along \"{route.GameObject.Name}\"");
        return Autopilot.Take(vehicle, route, style);
    }

    /// <summary>The active vehicle tagged "Player", else the first active vehicle.</summary>
    public static VehicleController? PlayerVehicle(Runtime runtime)
    {
        var all = runtime.Objects.FindObjectsOfType<VehicleController>();
        foreach (var v in all) if (v.GameObject.Tag == Tags.Player) return v;
        return all.Count > 0 ? all[0] : null;
    }
}
