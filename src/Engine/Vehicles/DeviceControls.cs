namespace Engine;

/// <summary>The keyboard and the first gamepad, read into the driver's four values.</summary>
public static class DeviceControls
{
    const float StickDeadZone = 0.12f;

    public static DriveInput Read(InputState input)
    {
        var d = new DriveInput();
        float steer = 0;
        if (input.GetKey("left") || input.GetKey("a")) steer -= 1;
        if (input.GetKey("right") || input.GetKey("d")) steer += 1;
        if (input.GetKey("up") || input.GetKey("w")) d.Throttle = 1;
        if (input.GetKey("down") || input.GetKey("s")) d.Reverse = 1;
        if (input.GetKey("space")) d.Brake = 1;

        Vector2 stick = input.Stick;
        if (MathF.Abs(stick.X) > StickDeadZone) steer += stick.X;
        // Stick up is positive: push to drive, pull to brake and back up.
        if (stick.Y > StickDeadZone) d.Throttle = MathF.Max(d.Throttle, stick.Y);
        if (stick.Y < -StickDeadZone) d.Reverse = MathF.Max(d.Reverse, -stick.Y);
        d.Throttle = MathF.Max(d.Throttle, input.RightTrigger);
        d.Reverse = MathF.Max(d.Reverse, input.LeftTrigger);
        d.Steer = steer;
        return d.Clamped();
    }
}
