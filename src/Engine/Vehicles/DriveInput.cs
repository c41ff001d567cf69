namespace Engine;

/// <summary>
/// What a driver asks of a vehicle this step, whoever the driver is: keyboard, gamepad, the touch panel or
/// the autopilot. Steer -1 (left) .. 1 (right); the pedals 0..1. <see cref="Reverse"/> is the back pedal:
/// it brakes while the vehicle rolls forward and drives it backward once it has nearly stopped.
/// </summary>
public struct DriveInput
{
    public float Steer;
    public float Throttle;
    public float Brake;
    public float Reverse;
    public bool HandBrake;

    public DriveInput(float steer, float throttle, float brake = 0, float reverse = 0)
    {
        Steer = steer;
        Throttle = throttle;
        Brake = brake;
        Reverse = reverse;
        HandBrake = false;
    }

    /// <summary>The same input with every value in range and no NaN.</summary>
    public readonly DriveInput Clamped() => new()
    {
        Steer = Clamp(Steer, -1, 1),
        Throttle = Clamp(Throttle, 0, 1),
        Brake = Clamp(Brake, 0, 1),
        Reverse = Clamp(Reverse, 0, 1),
        HandBrake = HandBrake,
    };

    static float Clamp(float v, float lo, float hi) => float.IsNaN(v) ? 0 : Math.Clamp(v, lo, hi);

    /// <summary>Each value taken from whichever source pushes it hardest.</summary>
    public static DriveInput Strongest(in DriveInput a, in DriveInput b) => new()
    {
        Steer = MathF.Abs(a.Steer) >= MathF.Abs(b.Steer) ? a.Steer : b.Steer,
        Throttle = MathF.Max(a.Throttle, b.Throttle),
        Brake = MathF.Max(a.Brake, b.Brake),
        Reverse = MathF.Max(a.Reverse, b.Reverse),
        HandBrake = a.HandBrake || b.HandBrake,
    };
}
