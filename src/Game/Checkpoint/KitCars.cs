namespace Game;

/// <summary>
/// The cars of the checkpoint mode, put together from the engine's chassis and wheels with the mode's own
/// driving on top: the checkpoint run's car, the lap kit's car and the ghost template that replays it.
/// Nothing else drives their wheels. Each car faces its local -Z, the way the start rotation points.
/// </summary>
public static class KitCars
{
    /// <summary>A light hatchback: two steered, driven front wheels and two free ones behind.</summary>
    public static VehicleSettings Hatchback(string name, Color body) => new()
    {
        Name = name,
        Mass = 700,
        CenterOfMass = new Vector3(0, 0.35f, -0.1f),
        Axles =
        [
            new() { Offset = 1.25f, Track = 1.45f, WheelRadius = 0.32f, WheelWidth = 0.22f, WheelMass = 15, Spring = 30000, Damper = 3000, SuspensionDistance = 0.2f, Drive = true, Steer = true },
            new() { Offset = -1.2f, Track = 1.45f, WheelRadius = 0.32f, WheelWidth = 0.22f, WheelMass = 15, Spring = 30000, Damper = 3000, SuspensionDistance = 0.2f },
        ],
        BodyColor = body,
        CabColor = new Color(0.2f, 0.25f, 0.3f),
        RimColor = new Color(0.85f, 0.85f, 0.85f),
    };

    /// <summary>The hatchback's petrol four: higher and smoother than a tractor's diesel, and it revs further.</summary>
    public static readonly EngineVoice CarVoice = new()
    {
        Name = "car engine",
        Firing = 52f, Body = 170f, Ring = 460f, Rasp = 0.3f, Hum = 0.8f,
        IdlePitch = 0.8f, MaxPitch = 2.6f, Volume = 0.55f, IdleShare = 0.4f,
    };

    /// <summary>The driver's car sounds; a ghost never does.</summary>
    static void Voice(GameObject car, IEngineSound engine)
    {
        var audio = car.AddComponent<VehicleAudio>();
        audio.Voice = CarVoice;
        audio.Vehicle = engine;
    }

    /// <summary>Air drag as a share of the speed lost per second: it caps how fast the torque can take a car.</summary>
    public const float Drag = 0.1f;

    /// <summary>The checkpoint run's car at the start point, its run component wired to its front wheels.</summary>
    public static carscene3 BuildCheckpointCar(float[]? gearRatios = null)
    {
        // The start point is the car's own origin: on the ground between its wheels.
        var car = VehicleFactory.BuildCar(Hatchback("Checkpoint car", new Color(0.95f, 0.7f, 0.1f)), carscene3.StartPoint, 0, withController: false);
        car.Tag = Tags.Player;
        car.GetComponent<Rigidbody>()!.LinearDamping = Drag;
        CarDamage2.On(car);
        var run = car.AddComponent<carscene3>();
        JCar.FindFrontWheels(car, out run.frontleft, out run.frontright);
        run.gearratio = [.. gearRatios ?? [3.5f, 2.5f, 1.8f]];
        Voice(car, run);
        return run;
    }

    /// <summary>The lap kit's car, the one the player drives, writing its route to <paramref name="record"/>.</summary>
    public static JCar BuildLapCar(Vector3 position, float headingDeg, JRecordRoute? record)
    {
        var car = VehicleFactory.BuildCar(Hatchback("Lap car", new Color(0.15f, 0.4f, 0.85f)), position, headingDeg, withController: false);
        car.Tag = Tags.Player;
        car.GetComponent<Rigidbody>()!.LinearDamping = Drag * 0.2f;
        GripTheTail(car);
        CarDamage2.On(car);
        var drive = car.AddComponent<JCar>();
        drive.record = record;
        Voice(car, drive);
        return drive;
    }

    /// <summary>
    /// Sideways grip of the lap car's rear tyres, the front's being 1. With equal grip the light car's tail let go
    /// above about 20 m/s and a tap of an arrow key spun it; with more it runs wide instead, which a driver can catch.
    /// </summary>
    public const float LapCarRearGrip = 1.6f;

    static void GripTheTail(GameObject car)
    {
        JCar.FindFrontWheels(car, out var left, out var right);
        foreach (var w in car.GetComponentsInChildren<WheelCollider>())
            if (w != left && w != right) w.SidewaysGrip = LapCarRearGrip;
    }

    /// <summary>
    /// The ghost template: the lap car without a driver, and left inactive until a spawner places it, so a
    /// copy whose lap is gone never shows or touches anything.
    /// </summary>
    public static GameObject BuildGhost()
    {
        var car = VehicleFactory.BuildCar(Hatchback("Ghost car", new Color(0.75f, 0.9f, 1f)), Vector3.Zero, 0, withController: false);
        car.GetComponent<Rigidbody>()!.LinearDamping = Drag * 0.2f;
        GripTheTail(car);
        car.AddComponent<JCar>().readInput = false;
        car.AddComponent<JGhostCar>();
        car.SetActive(false);
        return car;
    }

    /// <summary>
    /// Hands the scene's vehicle (the lap car, the motorbike, or the checkpoint run's car) to the autopilot on the
    /// scene's route, as the autopilot switch does with the game's vehicles; null where the scene has no vehicle
    /// read from the player's input, or no route.
    /// </summary>
    public static Component? TakeOver(DrivingStyle style)
    {
        var route = GameObject.FindObjectOfType<DrivingRoute>();
        if (route is null || route.Points.Length < 2) return null;
        Component? driven = null;
        foreach (var c in GameObject.FindObjectsOfType<JCar>())
            if (c.readInput) driven = c;
        foreach (var b in GameObject.FindObjectsOfType<moto>())
            if (b.readInput) driven = b;
        driven ??= GameObject.FindObjectOfType<carscene3>();
        if (driven is null) return null;
        Log.Write($"autopilot ({style}) drives \"{driven.GameObject.Name}\" along \"{route.GameObject.Name}\"");
        var pilot = driven.GetComponent<KitPilot>() ?? driven.GameObject.AddComponent<KitPilot>();
        pilot.Take(route, style);
        return driven;
    }
}
