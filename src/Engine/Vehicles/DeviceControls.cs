namespace Engine;

/// <summary>The keyboard and the first gamepad, through the binding table, read into the driver's four values.</summary>
public static class DeviceControls
{
    public static DriveInput Read(InputState input)
    {
        var d = new DriveInput
        {
            Steer = input.ActionValue(InputActions.SteerRight) - input.ActionValue(InputActions.SteerLeft),
            Throttle = input.ActionValue(InputActions.Accelerate),
            Reverse = input.ActionValue(InputActions.BrakeReverse),
            Brake = input.ActionValue(InputActions.Brake),
        };
        return d.Clamped();
    }
}
