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

/// <summary>The keyboard driver: keys only ever fully down or up, looked at a person's pace, the low range put in where the road says SLOW.</summary>
public sealed class KeysDriverTests
{
    static readonly Vector3[] Line = [new(0, 0, 0), new(0, 0, -20), new(0, 0, -40), new(0, 0, -60), new(0, 0, -80)];

    [Fact]
    public void Every_key_is_fully_down_or_up_and_none_changes_between_two_looks()
    {
        var route = new Vector3[40];
        for (int i = 0; i < route.Length; i++) route[i] = new Vector3(8 * MathF.Sin(i * 0.4f), 0, -6 * i);
        var f = new RouteFollower(route, DrivingStyle.Keys) { SpeedLimits = [.. route.Select((_, i) => i % 7 == 3 ? 3f : 0f)] };
        int stepsPerLook = (int)MathF.Round(f.ReactionTime / GameClock.FixedStep);
        DriveInput last = default;
        var rng = new Random(3);
        int changes = 0, firstChange = -1;
        for (int step = 0; step < 2000 && !f.Finished; step++)
        {
            // A tractor wandering along the route at a wandering speed.
            var at = Along(route, step * 0.12f) + new Vector3(rng.NextSingle() - 0.5f, 0, 0);
            var facing = Vector3.Normalize(new Vector3(rng.NextSingle() - 0.5f, 0, -1));
            var input = f.Drive(at, facing, 2 + 6 * rng.NextSingle());
            Assert.Contains(input.Steer, (float[])[-1, 0, 1]);
            Assert.Contains(input.Throttle, (float[])[0, 1]);
            Assert.Contains(input.Brake, (float[])[0, 1]);
            Assert.Equal(0f, input.Reverse);
            if (step > 0 && !input.Equals(last))
            {
                if (firstChange < 0) firstChange = step;
                Assert.True((step - firstChange) % stepsPerLook == 0, $"the keys changed at step {step}, between two looks (the first change came at step {firstChange})");
                changes++;
            }
            last = input;
        }
        Assert.True(changes > 20, $"only {changes} changes of the keys");
    }

    static Vector3 Along(Vector3[] route, float distance)
    {
        for (int i = 1; i < route.Length; i++)
        {
            float leg = Vector3.Distance(route[i - 1], route[i]);
            if (distance <= leg) return Vector3.Lerp(route[i - 1], route[i], distance / leg);
            distance -= leg;
        }
        return route[^1];
    }

    /// <summary>10 m short of a stretch limited to 3 m/s (a comfortable stop allows 6.2 m/s here), rolling at <paramref name="speed"/>.</summary>
    [Theory]
    [InlineData(2.0f, 1f, 0f)] // well under: Up
    [InlineData(6.5f, 0f, 0f)] // a little over: let go
    [InlineData(8.0f, 0f, 1f)] // well over: brake
    public void Up_is_held_below_the_speed_wanted_let_go_at_it_and_the_brake_pressed_well_over_it(float speed, float throttle, float brake)
    {
        var f = new RouteFollower(Line, DrivingStyle.Keys) { CruiseSpeed = 9, CornerSpeed = 9, SpeedLimits = [0, 0, 3, 3, 0] };
        var input = f.Drive(new Vector3(0, 0, -30), -Vector3.UnitZ, speed);
        Assert.Equal(throttle, input.Throttle);
        Assert.Equal(brake, input.Brake);
    }

    /// <summary>Rolling into a stretch posted at <paramref name="limit"/> in a vehicle whose low range tops at <paramref name="lowTop"/>, in it or not yet.</summary>
    [Theory]
    [InlineData(4.5f, 4.5f, true, true, 1f)]    // posted at the low range's top and in it: hold Up
    [InlineData(4.5f, 4.5f, false, true, 0f)]   // asked for but not in yet (no lever to work): the pedal alone keeps to the limit
    [InlineData(4.5f, 5.4f, true, true, 0f)]    // a faster low range still helps, but Up is let go at the posted speed
    [InlineData(6.0f, 4.5f, false, false, 0f)]  // a milder hazard: full range, let go at the posted speed
    public void The_low_range_is_asked_for_a_stretch_posted_at_its_top_speed_or_less(float limit, float lowTop, bool inLow, bool asks, float throttle)
    {
        var f = new RouteFollower(Line, DrivingStyle.Keys) { CruiseSpeed = 9, CornerSpeed = 9, SpeedLimits = [0, limit, limit, limit, 0], LowRangeSpeed = lowTop, InLowRange = inLow };
        var input = f.Drive(new Vector3(0, 0, -30), -Vector3.UnitZ, limit);
        Assert.Equal(asks, f.WantsLowRange);
        Assert.Equal(throttle, input.Throttle);
        f.Drive(new Vector3(0, 0, -61), -Vector3.UnitZ, limit);
        for (int i = 0; i < 6; i++) f.Drive(new Vector3(0, 0, -70), -Vector3.UnitZ, limit);
        Assert.False(f.WantsLowRange, "the low range was still asked for past the stretch");
    }

    [Theory]
    [InlineData(DrivingStyle.Keys, true)]
    [InlineData(DrivingStyle.Cautious, true)]
    [InlineData(DrivingStyle.Reckless, false)]
    public void Something_moving_across_the_way_a_few_metres_on_stops_a_careful_driver(DrivingStyle style, bool stops)
    {
        var f = new RouteFollower(Line, style) { CruiseSpeed = 9, CornerSpeed = 9, ClearAhead = RouteFollower.StopShort + 1 };
        var input = f.Drive(new Vector3(0, 0, -10), -Vector3.UnitZ, 4f);
        Assert.Equal(stops, input.Brake > 0.5f && input.Throttle == 0);
        f.ClearAhead = float.PositiveInfinity;
        for (int i = 0; i < 6; i++) input = f.Drive(new Vector3(0, 0, -10), -Vector3.UnitZ, 0.5f);
        Assert.True(input.Throttle > 0, "it did not drive on once the way was clear");
    }
}
