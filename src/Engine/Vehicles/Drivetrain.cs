namespace Engine;

/// <summary>The figures of an engine and gearbox. Data only: tractors differ here, not in code.</summary>
public sealed class DrivetrainSettings
{
    /// <summary>Engine torque in N·m at the rpm points of <see cref="TorqueRpm"/>; linear in between.</summary>
    public float[] TorqueCurve { get; init; } = [380, 520, 560, 500, 380];
    public float[] TorqueRpm { get; init; } = [800, 1200, 1600, 2000, 2400];
    public float IdleRpm { get; init; } = 800;
    public float MaxRpm { get; init; } = 2400;
    /// <summary>Forward gear ratios, first gear first.</summary>
    public float[] GearRatios { get; init; } = [11f, 7f, 5f, 3.85f];
    public float ReverseRatio { get; init; } = 10f;
    public float FinalDrive { get; init; } = 4f;
    /// <summary>Upshift above this share of <see cref="MaxRpm"/>, downshift below the other.</summary>
    public float UpshiftAt { get; init; } = 0.86f;
    public float DownshiftAt { get; init; } = 0.45f;
    /// <summary>Seconds between two shifts, so the box does not hunt.</summary>
    public float ShiftPause { get; init; } = 0.6f;
    /// <summary>Fraction of torque that reaches the wheels.</summary>
    public float Efficiency { get; init; } = 0.85f;
    /// <summary>
    /// How hard the engine holds back through the gears when the throttle is shut, as a multiple of the torque it
    /// pulls with at that rpm: a tractor's diesel brakes hard, and harder in the lower gears the box drops to as it
    /// slows, so a tractor let go of stops in a few seconds instead of rolling on.
    /// </summary>
    public float EngineBraking { get; init; } = 2f;

    public void Validate(string owner)
    {
        if (TorqueCurve.Length == 0 || TorqueCurve.Length != TorqueRpm.Length)
            throw new ArgumentException($"{owner}: the torque curve needs as many rpm points as torque values.");
        for (int i = 1; i < TorqueRpm.Length; i++)
            if (TorqueRpm[i] <= TorqueRpm[i - 1]) throw new ArgumentException($"{owner}: torque curve rpm points must rise.");
        if (GearRatios.Length == 0) throw new ArgumentException($"{owner}: at least one forward gear is needed.");
        if (!(IdleRpm > 0 && MaxRpm > IdleRpm)) throw new ArgumentException($"{owner}: max rpm must be above idle rpm.");
        if (!(EngineBraking >= 0 && EngineBraking <= 3)) throw new ArgumentException($"{owner}: engine braking must be from 0 to 3 times the engine torque, is {EngineBraking}.");
    }
}

/// <summary>
/// Engine speed, gear and wheel torque from the driven wheels' speed and the throttle: an automatic box with
/// a pause between shifts. Pure arithmetic, stepped by the vehicle at the fixed step.
/// </summary>
public sealed class Drivetrain
{
    readonly DrivetrainSettings s;
    float sinceShift = 10f;

    public Drivetrain(DrivetrainSettings settings)
    {
        settings.Validate("drivetrain");
        s = settings;
    }

    public DrivetrainSettings Settings => s;
    /// <summary>1 for first gear, -1 for reverse.</summary>
    public int Gear { get; private set; } = 1;
    public float EngineRpm { get; private set; }

    public float Ratio => (Gear < 0 ? -s.ReverseRatio : s.GearRatios[Gear - 1]) * s.FinalDrive;

    /// <summary>Torque at the driven wheels, all together, with which the engine holds back at the last step's rpm and gear.</summary>
    public float EngineBrakeTorque => EngineTorque(EngineRpm) * s.EngineBraking * MathF.Abs(Ratio) * s.Efficiency;

    /// <summary>Engine torque at an rpm, from the curve (flat beyond its ends).</summary>
    public float EngineTorque(float rpm)
    {
        var rpms = s.TorqueRpm;
        var tq = s.TorqueCurve;
        if (rpm <= rpms[0]) return tq[0];
        for (int i = 1; i < rpms.Length; i++)
            if (rpm <= rpms[i]) return tq[i - 1] + (tq[i] - tq[i - 1]) * (rpm - rpms[i - 1]) / (rpms[i] - rpms[i - 1]);
        return tq[^1];
    }

    /// <summary>
    /// One step: <paramref name="wheelRpm"/> is the mean rotation rate of the driven wheels (negative rolling
    /// backward), <paramref name="throttle"/> 0..1, <paramref name="wantReverse"/> whether the driver asks to go
    /// backward. Returns the torque to share among the driven wheels (negative drives backward).
    /// </summary>
    public float Step(float dt, float wheelRpm, float throttle, bool wantReverse)
    {
        sinceShift += dt;
        if (wantReverse != (Gear < 0)) { Gear = wantReverse ? -1 : 1; sinceShift = 0; }

        float rpm = MathF.Abs(wheelRpm * Ratio);
        if (Gear > 0 && sinceShift >= s.ShiftPause)
        {
            if (rpm > s.MaxRpm * s.UpshiftAt && Gear < s.GearRatios.Length) { Gear++; sinceShift = 0; }
            else if (rpm < s.MaxRpm * s.DownshiftAt && Gear > 1) { Gear--; sinceShift = 0; }
            rpm = MathF.Abs(wheelRpm * Ratio);
        }

        // A slipping clutch below idle lets the tractor pull away from rest.
        EngineRpm = Math.Clamp(MathF.Max(rpm, s.IdleRpm + throttle * (s.MaxRpm - s.IdleRpm) * 0.35f), s.IdleRpm, s.MaxRpm);
        if (rpm >= s.MaxRpm) return 0; // governor
        return EngineTorque(EngineRpm) * throttle * Ratio * s.Efficiency;
    }
}
