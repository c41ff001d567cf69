namespace Game.Tests;

/// <summary>The vehicle kit's screen pieces: the steering wheel under a finger, the gauges' readings, the arrow's bearing.</summary>
[Collection("Runtime")]
public sealed class VehicleKitTests
{
    static HeadlessHost Wheel(out multi wheel)
    {
        multi made = null!;
        var host = GameHost.Make(new HeadlessOptions { Width = 1280, Height = 800 }, rt => rt.Scenes.Register("S", _ =>
            made = new GameObject("Steering Wheel").AddComponent<multi>()));
        host.LoadScene("S");
        host.Step();
        wheel = made;
        return host;
    }

    /// <summary>A point on the wheel's rim <paramref name="degrees"/> clockwise from the top, in screen pixels from the top left.</summary>
    static Vector2 Rim(multi wheel, float degrees, float share = 0.8f)
    {
        float a = degrees * MathUtil.Deg2Rad, r = wheel.radius * share;
        return wheel.WheelCentre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
    }

    /// <summary>Drags one finger round the rim from <paramref name="from"/> to <paramref name="to"/> degrees in small steps, and holds it there.</summary>
    static void DragRound(HeadlessHost host, multi wheel, float from, float to)
    {
        host.Input.PointerDown(Rim(wheel, from));
        host.Step();
        int steps = (int)MathF.Max(1, MathF.Abs(to - from) / 10);
        for (int i = 1; i <= steps; i++)
        {
            host.Input.Pointer = Rim(wheel, from + (to - from) * i / steps);
            host.Step();
        }
    }

    public static TheoryData<float, float, float> Drags => new()
    {
        // Where the finger takes hold and where it is dragged to (degrees clockwise from the top), and the steer it gives.
        { 0, 45, 1f / 3 },
        { 0, -90, -2f / 3 },
        { 0, 135, 1 },
        { 0, 250, 1 },
        { 90, 180, 2f / 3 },
        { -60, -120, -4f / 9 },
        { 170, 200, 2f / 9 },
    };

    [Theory]
    [MemberData(nameof(Drags))]
    public void Dragged_round_the_wheel_turns_as_far_as_the_finger_goes_to_full_lock(float from, float to, float steer)
    {
        using var host = Wheel(out var wheel);
        DragRound(host, wheel, from, to);
        Assert.InRange(wheel.Current.Steer, steer - 0.02f, steer + 0.02f);
        Assert.Equal(0, wheel.Current.Throttle);
    }

    [Fact]
    public void Let_go_the_wheel_winds_back_to_straight_and_a_drag_that_starts_off_it_turns_nothing()
    {
        using var host = Wheel(out var wheel);
        DragRound(host, wheel, 0, 120);
        Assert.True(wheel.Current.Steer > 0.8f);
        host.Input.PointerUp();
        host.RunSeconds(0.5f);
        Assert.Equal(0, wheel.Current.Steer);

        // From the middle of the screen across the wheel: that finger is not on it.
        host.Input.PointerDown(new Vector2(640, 400));
        host.Step();
        host.Input.Pointer = Rim(wheel, 90);
        host.Step();
        host.Input.Pointer = Rim(wheel, 180);
        host.Step(3);
        Assert.Equal(0, wheel.Current.Steer);
    }

    [Fact]
    public void The_pedals_drive_and_brake_while_held_and_the_switch_turns_the_drive_pedal_into_reverse()
    {
        using var host = Wheel(out var wheel);
        host.Input.PointerDown(wheel.GoRect.Center);
        host.Step(2);
        Assert.True(wheel.drive);
        Assert.Equal(1, wheel.Current.Throttle);
        host.Input.PointerUp();
        host.Step(2);
        Assert.False(wheel.drive);

        host.Input.Tap(wheel.SwitchRect.Center);
        host.Step(3);
        Assert.True(wheel.reverse);
        host.Input.PointerDown(wheel.GoRect.Center);
        host.Step(2);
        Assert.Equal((0f, 1f), (wheel.Current.Throttle, wheel.Current.Reverse));
        host.Input.PointerUp();
        host.Input.PointerDown(wheel.StopRect.Center);
        host.Step(2);
        Assert.Equal(1, wheel.Current.Brake);
    }

    [Fact]
    public void One_finger_steers_while_another_holds_the_drive_pedal()
    {
        using var host = Wheel(out var wheel);
        int h = 800;
        Touch At(int id, Vector2 topLeft, TouchPhase phase) => new(id, new Vector2(topLeft.X, h - topLeft.Y), phase);
        host.Input.SetTouches(At(0, Rim(wheel, 0), TouchPhase.Began), At(1, wheel.GoRect.Center, TouchPhase.Began));
        host.Step();
        for (int a = 10; a <= 60; a += 10)
        {
            host.Input.SetTouches(At(0, Rim(wheel, a), TouchPhase.Moved), At(1, wheel.GoRect.Center, TouchPhase.Stationary));
            host.Step();
        }
        Assert.InRange(wheel.Current.Steer, 60 / wheel.maxTurn - 0.02f, 60 / wheel.maxTurn + 0.02f);
        Assert.Equal(1, wheel.Current.Throttle);
    }

    public static TheoryData<float, float, float> Needles => new()
    {
        // A reading, the dial's full scale, and where the needle points (degrees clockwise from straight up).
        { 0, 120, GaugeCluster.StartAngle },
        { 60, 120, 0 },
        { 120, 120, GaugeCluster.StartAngle + GaugeCluster.Sweep },
        { 200, 120, GaugeCluster.StartAngle + GaugeCluster.Sweep },
        { -5, 120, GaugeCluster.StartAngle },
        { float.NaN, 10, GaugeCluster.StartAngle },
    };

    [Theory]
    [MemberData(nameof(Needles))]
    public void A_needle_points_along_its_sweep_by_its_reading_and_never_off_the_dial(float value, float full, float angle) =>
        Assert.Equal(angle, GaugeCluster.NeedleAngle(value, full), 3);

    [Theory]
    [InlineData(-1, "R")]
    [InlineData(0, "N")]
    [InlineData(1, "1")]
    [InlineData(6, "6")]
    public void The_gear_box_shows_reverse_neutral_or_the_gear(int gear, string shown) => Assert.Equal(shown, GaugeCluster.GearText(gear));

    public static TheoryData<Vector3, Vector3, float> Bearings => new()
    {
        // Which way the camera looks, where the mark is (from the camera at the origin), and the arrow's turn.
        { new Vector3(0, 0, -1), new Vector3(0, 5, -20), 0 },
        { new Vector3(0, 0, -1), new Vector3(10, 0, 0), 90 },
        { new Vector3(0, 0, -1), new Vector3(-10, 0, 0), -90 },
        { new Vector3(0, 0, -1), new Vector3(0, 0, 30), 180 },
        { new Vector3(1, -0.3f, 0), new Vector3(10, 0, 10), 45 },
        { new Vector3(0, 0, 1), new Vector3(-10, 0, 10), 45 },
    };

    [Theory]
    [MemberData(nameof(Bearings))]
    public void The_arrow_turns_from_straight_up_by_the_mark_s_bearing_from_the_view(Vector3 forward, Vector3 mark, float degrees) =>
        Assert.Equal(degrees, MarkArrow.Bearing(Vector3.Zero, forward, mark), 2);
}

/// <summary>The generic swipe recogniser: one gesture from press to release, told as a tap, a drag or a swipe.</summary>
public sealed class SwipeRecogniserTests
{
    public static TheoryData<Vector2[], swipe.Gesture> Gestures => new()
    {
        // The pointer's path from press to release (pixels from the bottom left), slop 12 and swipes of 80 or more.
        { [new(100, 100), new(105, 104)], swipe.Gesture.Tap },
        { [new(100, 100), new(200, 110)], swipe.Gesture.Right },
        { [new(300, 100), new(190, 80)], swipe.Gesture.Left },
        { [new(100, 100), new(120, 260)], swipe.Gesture.Up },
        { [new(100, 300), new(90, 150)], swipe.Gesture.Down },
        { [new(100, 100), new(150, 120)], swipe.Gesture.Drag },
        // Wandered off and came back: a drag, never a tap.
        { [new(100, 100), new(200, 100), new(102, 101)], swipe.Gesture.Drag },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_gesture_is_a_tap_a_drag_or_a_swipe_by_where_it_went(Vector2[] path, swipe.Gesture expected)
    {
        var g = new swipe();
        g.Press(path[0]);
        for (int i = 1; i < path.Length - 1; i++) g.Move(path[i]);
        Assert.Equal(expected, g.Release(path[^1]));
        Assert.False(g.IsDown);
        Assert.Equal(path[^1], g.End);
    }
}
