namespace Engine;

/// <summary>One axle: where it sits, its wheels, its suspension and what it does.</summary>
public sealed class AxleSettings
{
    /// <summary>Along the vehicle, metres ahead of the chassis origin (negative behind it).</summary>
    public float Offset { get; init; }
    /// <summary>Distance between the left and right wheel centres.</summary>
    public float Track { get; init; } = 1.7f;
    public float WheelRadius { get; init; } = 0.5f;
    public float WheelWidth { get; init; } = 0.35f;
    public float WheelMass { get; init; } = 40f;
    public float Spring { get; init; } = 60000f;
    public float Damper { get; init; } = 6000f;
    public float SuspensionDistance { get; init; } = 0.2f;
    public bool Drive { get; init; }
    public bool Steer { get; init; }
    public bool Brake { get; init; } = true;
    public bool HandBrake { get; init; }
    /// <summary>Anti-roll bar rate in N/m of compression difference across the axle.</summary>
    public float AntiRoll { get; init; } = 20000f;
    /// <summary>One wheel in the middle instead of a pair (a motorbike's); <see cref="Track"/> is then not used.</summary>
    public bool Single { get; init; }
}

/// <summary>
/// The figures of a vehicle: tractors and cars differ here, not in code. The builder reads the axles for the
/// wheel placement and the colours for the look; the controller reads the rest.
/// </summary>
public sealed class VehicleSettings
{
    public string Name { get; init; } = "Tractor";
    /// <summary>Kilograms of the chassis (wheels included).</summary>
    public float Mass { get; init; } = 3200f;
    /// <summary>Centre of mass in the chassis' local space: kept low so the vehicle stays on its wheels.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0, 0.35f, 0.2f);
    public DrivetrainSettings Drivetrain { get; init; } = new() { TorqueCurve = [190, 260, 280, 250, 190] };
    /// <summary>Hard cap on the forward speed, m/s; backward the cap is <see cref="ReverseSpeedShare"/> of it.</summary>
    public float TopSpeed { get; init; } = 10f;
    public float ReverseSpeedShare { get; init; } = 0.4f;
    /// <summary>N·m per braked wheel at full pedal, and for the hand brake.</summary>
    public float BrakeTorque { get; init; } = 1800f;
    public float HandBrakeTorque { get; init; } = 6000f;
    /// <summary>Steering lock in degrees at rest, narrowing to the second figure at top speed.</summary>
    public float MaxSteerAngle { get; init; } = 35f;
    public float SteerAngleAtTopSpeed { get; init; } = 10f;
    /// <summary>Degrees per second the steered wheels turn.</summary>
    public float SteerRate { get; init; } = 90f;
    /// <summary>Multiplies every tyre's grip.</summary>
    public float Grip { get; init; } = 1f;
    /// <summary>Share of each wheel's load that holds it back as it rolls: farm tyres on a dirt track, trolley's too.</summary>
    public float RollingResistance { get; init; } = 0.035f;
    /// <summary>Front to back.</summary>
    public AxleSettings[] Axles { get; init; } =
    [
        new() { Offset = 1.25f, Track = 1.5f, WheelRadius = 0.42f, WheelWidth = 0.3f, WheelMass = 30, Spring = 60000f, Damper = 5000f, Steer = true },
        new() { Offset = -0.95f, Track = 1.65f, WheelRadius = 0.75f, WheelWidth = 0.5f, WheelMass = 90, Spring = 120000f, Damper = 9000f, Drive = true, HandBrake = true, AntiRoll = 30000f },
    ];

    // The look.
    public Color BodyColor { get; init; } = new(0.75f, 0.12f, 0.08f);
    public Color CabColor { get; init; } = new(0.2f, 0.22f, 0.24f);
    public Color WheelColor { get; init; } = new(0.12f, 0.12f, 0.12f);
    public Color RimColor { get; init; } = new(0.95f, 0.8f, 0.15f);

    /// <summary>Throws with the vehicle's name and the field when a figure cannot work.</summary>
    public void Validate()
    {
        string who = $"vehicle '{Name}'";
        if (!(Mass > 0) || !float.IsFinite(Mass)) throw new ArgumentException($"{who}: Mass must be above 0, is {Mass}.");
        if (!(TopSpeed > 0) || !float.IsFinite(TopSpeed)) throw new ArgumentException($"{who}: TopSpeed must be above 0, is {TopSpeed}.");
        if (!MathUtil.IsFinite(CenterOfMass)) throw new ArgumentException($"{who}: CenterOfMass is not finite.");
        if (!(RollingResistance >= 0 && RollingResistance < 1)) throw new ArgumentException($"{who}: RollingResistance must be from 0 to below 1, is {RollingResistance}.");
        if (BrakeTorque < 0 || HandBrakeTorque < 0) throw new ArgumentException($"{who}: brake torques must be 0 or more.");
        if (!(MaxSteerAngle >= 0 && MaxSteerAngle < 80)) throw new ArgumentException($"{who}: MaxSteerAngle must be 0 to 80 degrees, is {MaxSteerAngle}.");
        if (!(SteerRate > 0)) throw new ArgumentException($"{who}: SteerRate must be above 0, is {SteerRate}.");
        if (Axles is null || Axles.Length == 0) throw new ArgumentException($"{who}: at least one axle is needed.");
        for (int i = 0; i < Axles.Length; i++)
        {
            var a = Axles[i];
            if (!(a.WheelRadius > 0) || !(a.Track > 0) || !(a.Spring > 0) || a.Damper < 0 || !(a.SuspensionDistance > 0))
                throw new ArgumentException($"{who}: axle {i} needs a wheel radius, track, spring and suspension distance above 0.");
        }
        Drivetrain.Validate(who);
    }
}
