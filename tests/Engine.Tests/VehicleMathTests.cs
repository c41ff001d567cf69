namespace Engine.Tests;

public sealed class DrivetrainTests
{
    [Theory]
    [InlineData(500f, 380f)]   // below the curve: flat
    [InlineData(1400f, 540f)]  // halfway between 1200 and 1600
    [InlineData(3000f, 380f)]  // beyond: flat
    public void Torque_follows_the_curve(float rpm, float torque) =>
        Assert.Equal(torque, new Drivetrain(new DrivetrainSettings()).EngineTorque(rpm), 2);

    [Fact]
    public void The_box_shifts_up_with_speed_and_back_down_with_a_pause_between()
    {
        var d = new Drivetrain(new DrivetrainSettings());
        var gears = new List<int>();
        // Wheel rpm climbing steadily, then falling.
        for (float t = 0, rpm = 0; t < 20; t += 0.02f)
        {
            rpm = t < 10 ? t * 25 : (20 - t) * 25;
            d.Step(0.02f, rpm, 1, false);
            if (gears.Count == 0 || gears[^1] != d.Gear) gears.Add(d.Gear);
        }
        Assert.Equal([1, 2, 3, 4, 3, 2, 1], gears);
    }

    [Fact]
    public void The_governor_cuts_torque_at_max_rpm_and_reverse_drives_backward()
    {
        var s = new DrivetrainSettings();
        var d = new Drivetrain(s);
        float topWheelRpm = s.MaxRpm / (s.GearRatios[^1] * s.FinalDrive);
        for (int i = 0; i < 200; i++) d.Step(0.02f, topWheelRpm * 1.01f, 1, false);
        Assert.Equal(s.GearRatios.Length, d.Gear);
        Assert.Equal(0, d.Step(0.02f, topWheelRpm * 1.01f, 1, false));
        Assert.True(d.Step(0.02f, 0, 1, true) < 0);
        Assert.Equal(-1, d.Gear);
    }

    [Fact]
    public void Bad_figures_are_refused_with_a_reason()
    {
        var e = Assert.Throws<ArgumentException>(() => new Drivetrain(new DrivetrainSettings { TorqueCurve = [1, 2], TorqueRpm = [1000] }));
        Assert.Contains("torque curve", e.Message, StringComparison.Ordinal);
    }
}

public sealed class RouteFollowerTests
{
    static readonly Vector3[] Square = [new(0, 0, 0), new(0, 0, -40), new(40, 0, -40), new(40, 0, 0)];

    [Theory]
    [InlineData(10f, 0f, 1f)]    // route point to the right: steer right
    [InlineData(-10f, 0f, -1f)]  // to the left
    [InlineData(0f, -20f, 0f)]   // dead ahead
    public void It_steers_toward_the_route(float x, float z, float sign)
    {
        var f = new RouteFollower([Vector3.Zero, new(x, 0, z), new(x * 2, 0, z * 2 - 10)], DrivingStyle.Cautious);
        var input = f.Drive(Vector3.Zero, -Vector3.UnitZ, 0);
        Assert.Equal(sign, MathF.Sign(MathF.Round(input.Steer, 3)));
        Assert.True(input.Throttle > 0);
    }

    [Fact]
    public void It_passes_points_counts_laps_and_slows_before_a_bend()
    {
        var f = new RouteFollower(Square, DrivingStyle.Cautious, loop: true);
        var straight = f.Drive(new Vector3(0, 0, -5), -Vector3.UnitZ, f.CruiseSpeed);
        var nearBend = f.Drive(new Vector3(0, 0, -34), -Vector3.UnitZ, f.CruiseSpeed);
        Assert.True(nearBend.Brake > 0 || nearBend.Throttle < straight.Throttle);

        foreach (var p in new[] { new Vector3(0, 0, -39), new Vector3(39, 0, -40), new Vector3(40, 0, -1), new Vector3(1, 0, 0) })
            f.Drive(p, -Vector3.UnitZ, 2);
        Assert.Equal(1, f.Laps);
        Assert.False(f.Finished);
    }

    [Fact]
    public void An_open_route_ends_with_the_brake_on()
    {
        var f = new RouteFollower([Vector3.Zero, new(0, 0, -20)], DrivingStyle.Reckless);
        Assert.Equal(1f, f.Drive(Vector3.Zero, -Vector3.UnitZ, 0).Throttle);
        var end = f.Drive(new Vector3(0, 0, -19.5f), -Vector3.UnitZ, 5);
        Assert.True(f.Finished);
        Assert.Equal(1f, end.Brake);
        Assert.Equal(0f, end.Throttle);
    }
}

public sealed class RouteSpeedLimitTests
{
    static readonly Vector3[] Line = [new(0, 0, 0), new(0, 0, -20), new(0, 0, -40), new(0, 0, -60), new(0, 0, -80)];

    [Theory]
    [InlineData(DrivingStyle.Cautious, true)]
    [InlineData(DrivingStyle.Reckless, false)]
    public void Only_a_cautious_driver_slows_for_a_limited_stretch(DrivingStyle style, bool slows)
    {
        var f = new RouteFollower(Line, style) { CruiseSpeed = 8, SpeedLimits = [0, 0, 2, 2, 0] };
        // Rolling at 6 m/s just before the limited point: a cautious driver is above what braking allows.
        var input = f.Drive(new Vector3(0, 0, -37), -Vector3.UnitZ, 6f);
        Assert.Equal(slows, input.Brake > 0 || input.Throttle == 0);
    }

    [Fact]
    public void The_limit_holds_until_the_last_limited_point_is_passed()
    {
        var f = new RouteFollower(Line, DrivingStyle.Cautious) { CruiseSpeed = 8, SpeedLimits = [0, 0, 2, 2, 0] };
        f.Drive(new Vector3(0, 0, -41), -Vector3.UnitZ, 2);
        var inside = f.Drive(new Vector3(0, 0, -50), -Vector3.UnitZ, 3f);
        Assert.True(inside.Brake > 0 || inside.Throttle == 0, "between two limited points the limit holds");
        f.Drive(new Vector3(0, 0, -61), -Vector3.UnitZ, 2);
        var after = f.Drive(new Vector3(0, 0, -62), -Vector3.UnitZ, 2f);
        Assert.True(after.Throttle > 0);
    }
}
