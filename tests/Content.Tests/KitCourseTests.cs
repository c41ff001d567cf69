/*
 * Plays the checkpoint course, the lap course and LEVEL1 in a headless host and checks what the
 * player would see: checkpoints, log lines, ghosts, crashes, flips, gauges, cameras and steering.
 * A typical test opens a scene, finds its components by type or name, feeds input or moves a body,
 * steps the host, then reads the components back. The vehicle choice and the object lookups are
 * static, so both classes sit in the "Runtime" collection, whose tests xUnit does not run in
 * parallel with one another. Nothing moves between steps, so an effect can be asserted only after
 * the host has been stepped.
 */
using Game;
using Xunit.Abstractions;

namespace Content.Tests;

/// <summary>The checkpoint mode's two courses on either vehicle, as the mode's home or --vehicle chooses it.</summary>
[Collection("Runtime")]
public sealed class KitCourseTests(ITestOutputHelper output)
{
    /// <summary>
    /// The choice is static and is set before the load, because the scene puts the chosen vehicle
    /// in place as it loads. It outlives the test, so a test that depends on the vehicle has to
    /// pass its own here. The caller owns the host and disposes it.
    /// </summary>
    static HeadlessHost Open(string scene, KitVehicle vehicle)
    {
        var host = GameHost.Make(content: GameContent.Register);
        CheckpointMode.chosen = vehicle;
        Assert.True(host.LoadScene(scene));
        return host;
    }

    [Theory]
    [InlineData(KitVehicle.Bike)]
    [InlineData(KitVehicle.Car)]
    public void On_the_autopilot_either_vehicle_rides_the_ridge_through_every_checkpoint_to_the_finish_and_the_log_says_so(KitVehicle vehicle)
    {
        using var host = Open(CheckpointCourseScene.Name, vehicle);
        var run = GameObject.FindObjectOfType<carscene3>()!;
        Assert.Equal(vehicle == KitVehicle.Bike, run.GetComponent<moto>() is not null);
        // From here the autopilot drives; the test gives no input of its own. The check proves
        // that it took the vehicle carrying the run and not some other object.
        Assert.Same(run.GameObject, KitCars.TakeOver(DrivingStyle.Cautious)!.GameObject);
        var passed = new List<string>();
        Assert.True(host.RunUntil(() =>
        {
            // The label is sampled after every step but stored only when it differs from the last
            // one stored, so a label shown for many steps counts once. One that came back after
            // another would be stored again and fail the comparison of the whole list below.
            if (run.label is { } l && (passed.Count == 0 || passed[^1] != l)) passed.Add(l);
            return run.finishgui;
        }, 60 * 120), $"no finish; marks {string.Join(", ", passed)}");
        // A finish logged twice fails here just as a missing one does.
        string line = Assert.Single(host.Log.Lines, l => l.StartsWith(carscene3.FinishedLinePrefix));
        output.WriteLine(line);
        Assert.Matches($@"^Checkpoint run finished in \d+:\d\d with {CheckpointMode.NameOf(vehicle)}$", line);
        Assert.Equal([.. CheckpointCourseScene.CheckpointNames, carscene3.Prefinish, carscene3.Finish], passed);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Rider thrown off"));
    }

    [Fact]
    public void The_finish_line_tells_the_whole_run_in_minutes_and_seconds_past_the_shown_clock_s_wrap()
    {
        // The seconds are cut, not rounded: 75.9 is one minute and 15.9 seconds and reads 1:15. A
        // time that is not a number reads 0:00 instead of spoiling the line.
        Assert.Equal("Checkpoint run finished in 1:15 with car", carscene3.FinishedLine(75.9f, "car"));
        Assert.Equal("Checkpoint run finished in 0:07 with bike", carscene3.FinishedLine(7f, "bike"));
        Assert.Equal("Checkpoint run finished in 0:00 with bike", carscene3.FinishedLine(float.NaN, "bike"));
    }

    [Fact]
    public void On_the_autopilot_the_bike_counts_a_lap_of_the_lap_course_and_its_ghost_is_a_bike()
    {
        using var host = Open(LapCourseScene.Name, KitVehicle.Bike);
        var bike = GameObject.FindObjectOfType<moto>()!;
        Assert.Null(GameObject.FindObjectOfType<JCar>());
        var finish = GameObject.FindObjectOfType<JFinish>()!;
        // The finish counts laps for one body, so it must hold the bike's own; with another body
        // the wait below would run out at no laps.
        Assert.Same(bike.GetComponent<Rigidbody>(), finish.who);
        Assert.Same(bike, KitCars.TakeOver(DrivingStyle.Cautious));
        JGhostCar? ghost = null;
        Assert.True(host.RunUntil(() =>
        {
            // The first ghost found is kept, and the wait ends when both the lap and the ghost are
            // there, whichever comes first.
            ghost ??= GameObject.FindObjectOfType<JGhostCar>();
            return finish.laps >= 1 && ghost is not null;
        }, 60 * 200), $"laps {finish.laps}, gate {finish.nextPort}");
        output.WriteLine(string.Join("; ", host.Log.Lines.Where(l => l.StartsWith("Lap "))));
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Lap 1: "));
        Assert.NotNull(ghost!.GetComponent<moto>());
        // A ghost bike carries the same component as the driven one. With reading switched off,
        // the player's input does not steer it as well.
        Assert.False(ghost.GetComponent<moto>()!.readInput);
        Assert.Equal(JGhostCar.GhostLayer, ghost.GameObject.Layer);
        // The ghost rides where the bike rode: a few steps on it is near the lap's start, not lying in a heap.
        host.Step(30);
        Assert.True(GameObject.Alive(ghost.GameObject));
        // Lean is signed, so the absolute value catches a fall to either side.
        Assert.True(MathF.Abs(moto.LeanOf(ghost.Transform.Rotation)) < 50f);
    }

    [Fact]
    public void A_rider_thrown_off_on_the_ridge_waits_behind_the_run_s_prompt_and_retry_puts_him_back_on_an_undented_bike()
    {
        using var host = Open(CheckpointCourseScene.Name, KitVehicle.Bike);
        host.Step();
        var run = GameObject.FindObjectOfType<carscene3>()!;
        var bike = run.GetComponent<moto>()!;
        var damage = run.GetComponent<CarDamage2>()!;
        host.RunSeconds(1);
        var body = damage.bodies[0].Mesh!;
        // A copy, taken before the blow. Holding on to the mesh's own positions could compare the
        // dented body with itself.
        var built = body.Positions.ToArray();
        // Three times the least impulse puts the blow well over the threshold for a dent. The
        // point lies 0.85 m above the bike's origin and 0.2 m behind it.
        damage.Hit(bike.Transform.Position + Vector3.UnitY * 0.85f - bike.Transform.Forward * 0.2f, -bike.Transform.Forward, damage.minImpulse * 3);
        bike.Crash(-bike.Transform.Forward * 8);
        Assert.True(host.RunUntil(() => run.notchecked, 60 * 6), "no prompt after the crash");
        // The prompt stops game time, yet the host still steps and takes clicks, which is what
        // lets the retry below work.
        Assert.Equal(0f, Time.TimeScale);
        Assert.NotEqual(built, body.Positions);

        // The button's place is worked out for a 1280 by 800 screen, so the click depends on the
        // host having that size.
        host.Click(carscene3.RetryRect(1280, 800).Center);
        host.Step(3);
        Assert.False(bike.crashed);
        Assert.True(bike.rider!.ActiveInHierarchy);
        Assert.Equal(built, body.Positions);
        host.RunSeconds(2);
        Assert.True(MathF.Abs(bike.lean) < 3f);
        var at = run.Transform.Position;
        // Measured on the ground plan, so the height at which the bike settles on its wheels does
        // not matter.
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(carscene3.StartPoint.X, carscene3.StartPoint.Z)) < 1f, $"back at {at}");
    }

    [Theory]
    [InlineData(KitVehicle.Car, false)]
    [InlineData(KitVehicle.Car, true)]
    [InlineData(KitVehicle.Bike, true)]
    public void Upturned_on_the_lap_course_it_stands_on_its_wheels_again_after_a_moment_or_at_once_on_the_key(KitVehicle vehicle, bool key)
    {
        using var host = Open(LapCourseScene.Name, vehicle);
        host.RunSeconds(1);
        var who = GameObject.FindObjectOfType<JFinish>()!.who!;
        var flip = who.GetComponent<FlipBack>()!;
        Assert.False(flip.button!.ActiveInHierarchy);
        // On its roof a few metres along the road, turned a little off the road's line.
        var at = who.Transform.Position + new Vector3(0, 1.5f, -6);
        // The right-hand rotation applies first: half a turn about Z puts it on its roof, then 0.3
        // radians (about 17 degrees) about the vertical turns it off the road's line. A roll about
        // Z leaves the forward direction, -Z, as it was, which is why the last heading check uses
        // the turn alone.
        who.Transform.SetWorldPose(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        // Any speed left from settling would carry it away from the spot it is later measured
        // against.
        who.Velocity = Vector3.Zero;
        host.RunSeconds(1);
        Assert.True(flip.Tipped);
        Assert.True(flip.button.ActiveInHierarchy, "no FLIP button while upturned");
        if (key)
        {
            host.Input.PressKey(FlipBack.FlipKey);
            // Two steps are far too few for the unaided recovery, which the other branch allows
            // 360, so this shows that the key acts at once.
            host.Step(2);
        }
        else Assert.True(host.RunUntil(() => !flip.Tipped, 60 * 6), "never set back on its wheels");
        Assert.False(flip.Tipped);
        host.RunSeconds(2);
        // An upward part of 0.97 allows a tilt of about 14 degrees, enough for a vehicle at rest
        // on its suspension.
        Assert.True(who.Transform.Up.Y > 0.97f, $"it stands at up {who.Transform.Up}");
        Assert.True(Vector2.Distance(new(who.Transform.Position.X, who.Transform.Position.Z), new(at.X, at.Z)) < 1.5f, "it was not set down where it lay");
        // A dot product above 0.95 means within about 18 degrees of the heading it had on its
        // roof.
        Assert.True(Vector3.Dot(who.Transform.Forward, Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f))) > 0.95f, "it does not face the way it pointed");
        Assert.False(flip.button.ActiveInHierarchy);
        if (who.GetComponent<moto>() is { } bike) Assert.True(bike.rider!.ActiveInHierarchy && !bike.crashed);
    }

    [Fact]
    public void The_arrow_points_at_each_checkpoint_in_turn_then_the_finish_and_at_the_first_again_after_a_reset()
    {
        using var host = Open(CheckpointCourseScene.Name, KitVehicle.Car);
        host.Step(2);
        var run = GameObject.FindObjectOfType<carscene3>()!;
        var arrow = GameObject.FindObjectOfType<MarkArrow>()!;
        // In the order they must be passed, with the finish last, so an index into this list is
        // also the run's progress.
        var marks = CheckpointCourseScene.CheckpointNames.Append(carscene3.Finish).Select(n => GameObject.Find(n)!.Transform.Position).ToList();
        // Expects the arrow to be on mark i already and leaves it on the next one, so the calls
        // must follow the list's order.
        void Pass(int i)
        {
            Assert.Equal(marks[i], arrow.target!()!.Value);
            // Just short of the mark, facing it: the arrow points straight up.
            run.Transform.SetWorldPose(marks[i] + new Vector3(0, 0, 9), Quaternion.Identity);
            // The identity rotation faces -Z, and the car stands 9 m from the mark on its +Z side,
            // so the mark is dead ahead. The ranges leave room for what the car moves in two steps
            // and for a difference in height.
            host.Step(2);
            Assert.InRange(arrow.angle, -12f, 12f);
            Assert.InRange(arrow.distance, 7f, 11f);
            run.Transform.SetWorldPose(marks[i], Quaternion.Identity);
            // Placed on the mark, the car needs a few steps for the pass to register and the arrow
            // to move on.
            host.Step(3);
        }
        Pass(0);
        Pass(1);
        // Two marks are behind it by now, so a reset that failed to clear the progress would leave
        // the arrow on the third and fail the first pass of the loop.
        host.Click(carscene3.ResetRect(1280, 800).Center);
        host.Step(3);
        for (int i = 0; i < marks.Count; i++) Pass(i);
        // With the finish passed there is no target left, and the angle becomes NaN, not a stale
        // direction.
        Assert.Null(arrow.target!());
        Assert.True(float.IsNaN(arrow.angle));
    }

    [Fact]
    public void The_gauges_read_the_bike_s_speed_and_gear_as_it_rides()
    {
        using var host = Open(LapCourseScene.Name, KitVehicle.Bike);
        var bike = GameObject.FindObjectOfType<moto>()!;
        var gauges = GameObject.FindObjectOfType<GaugeCluster>()!;
        host.Input.Stick = new Vector2(0, 1);
        host.RunSeconds(5);
        host.Step(3);
        // Gears count from zero inside the bike and from one on the dashboard: gear 2 is shown as
        // 3, so this asks for third gear or higher.
        Assert.True(bike.gear >= 2, $"still in gear {bike.gear + 1} after 5 s flat out");
        Assert.Equal(bike.gear + 1, ((IDashboard)bike).DisplayGear);
        Assert.InRange(GaugeCluster.Kmh(bike.Speed), 60, 100);
        // The needle may trail the true speed by up to a tenth: at 80 km/h anything from 72 to 88
        // passes.
        Assert.InRange(gauges.Shown.Speed, GaugeCluster.Kmh(bike.Speed) * 0.9f, GaugeCluster.Kmh(bike.Speed) * 1.1f);
        Assert.Equal(GaugeCluster.GearText(bike.gear + 1), gauges.Shown.Gear);
    }

    [Fact]
    public void The_view_button_steps_the_camera_through_the_chase_the_far_follow_and_the_close_view_and_round_again()
    {
        using var host = Open(LapCourseScene.Name, KitVehicle.Car);
        host.RunSeconds(1);
        var camera = Camera.Main!.Transform;
        var car = GameObject.FindObjectOfType<JCar>()!.Transform;
        var button = GameObject.Find("View")!.GetComponent<UiButton>()!;
        var views = camera.GameObject.GetComponent<ViewSwitch>()!;
        var distances = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            // Exactly one view may be enabled at a time; two would both move the same camera.
            Assert.Single(views.views, v => v.Enabled);
            // Time for the camera to settle at the new view's distance. The measurement comes
            // before the press, so entry 0 is the starting view and entry 3 is taken after three
            // presses.
            host.RunSeconds(2);
            distances.Add(Vector3.Distance(camera.Position, car.Position));
            host.Click(button.ScreenRect.Center);
            host.Step(2);
        }
        output.WriteLine(string.Join(", ", distances.Select(d => d.ToString("0.0"))));
        Assert.IsType<FollowCamera>(views.views[0]);
        Assert.IsType<SmooothCameraold>(views.views[1]);
        Assert.IsType<camer>(views.views[2]);
        // The far follow sits furthest, the close view nearest; the fourth press is back on the chase.
        Assert.True(distances[1] > distances[0] + 2 && distances[2] < distances[0] - 1, string.Join(", ", distances));
        Assert.InRange(distances[3], distances[0] - 0.5f, distances[0] + 0.5f);
    }

    [Fact]
    public void The_bike_s_front_wheel_and_fork_turn_about_the_raked_head_and_the_wheel_rides_its_suspension()
    {
        using var host = Open(LapCourseScene.Name, KitVehicle.Bike);
        var bike = GameObject.FindObjectOfType<moto>()!;
        host.RunSeconds(1);
        Assert.Null(bike.front!.Visual);
        // The wheel is picked out by its aligning component, not by name; a second child with
        // followRoll set would make the lookup throw.
        var wheel = Enumerable.Range(0, bike.Transform.ChildCount).Select(bike.Transform.GetChild)
            .Single(t => t.GameObject.GetComponent<wheelalign>() is { followRoll: true });
        var fork = bike.Transform.Find("Fork")!;
        // Turn the bars by hand at a standstill: the wheel's axle and the fork turn together about the leaning head.
        bike.readInput = false;
        // Input reading is off by now, so the bike does not replace this angle with the stick's on
        // the next step.
        bike.front.SteerAngle = 25;
        host.Step();
        // The steering axis is given in the bike's own space and must be turned into the world's
        // before it is compared with the wheel's axle.
        var axis = Vector3.Normalize(Vector3.Transform(BikeRig.SteerAxis, bike.Transform.Rotation));
        var axle = Vector3.Transform(Vector3.UnitX, wheel.Rotation);
        var forkRight = Vector3.Transform(Vector3.UnitX, fork.Rotation);
        Assert.True(MathF.Abs(Vector3.Dot(axle, axis)) < 0.02f, "the axle does not stay square to the head");
        Assert.True(Vector3.Dot(axle, forkRight) > 0.99f, "the wheel and the fork point different ways");
        // The bike's right is square to the steering axis, so the angle between it and the fork's
        // right is the whole steering angle, 25 degrees. The clamp keeps a dot product rounded
        // just past 1 from making Acos return NaN.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(forkRight, bike.Transform.Right), -1, 1)) * MathUtil.Rad2Deg;
        Assert.InRange(turned, 24f, 26f);
        var local = bike.Transform.InverseTransformPoint(wheel.Position);
        // In the bike's space the hub sits one wheel radius up, give or take the suspension: 3 cm
        // down to 12 cm up.
        Assert.InRange(local.Y, BikeRig.WheelRadius - 0.03f, BikeRig.WheelRadius + 0.12f);
    }
}

/// <summary>The levels with the steering wheel chosen, and their speed readout.</summary>
[Collection("Runtime")]
public sealed class LevelKitTests
{
    [Fact]
    public void With_the_wheel_chosen_a_level_shows_the_wheel_instead_of_the_arrows_and_the_tractor_is_steered_by_it()
    {
        // The steering choice comes from the saved settings, so it is written there through the
        // callback and not set on the scene.
        using var host = FrontendTests.Open("LEVEL1", saved: s => s.SetString(multi.SteeringKey, multi.WheelName));
        FrontendTests.CloseHelp(host);
        var wheel = GameObject.FindObjectOfType<multi>()!;
        var pads = GameObject.FindObjectOfType<TouchDrivePanel>()!;
        Assert.False(pads.Enabled);
        Assert.False(pads.GetPad(TouchDrivePanel.Pad.Left).GameObject.ActiveInHierarchy);
        var tractor = GameObject.FindWithTag(Tags.Player)!.GetComponent<VehicleController>()!;
        // The tractor must read this very wheel, or the pedal pressed below would move nothing.
        Assert.Same(wheel, tractor.Touch);

        host.Input.PointerDown(wheel.GoRect.Center);
        host.RunSeconds(3);
        Assert.True(tractor.Speed > 2f, $"the drive pedal took the tractor to {tractor.Speed} m/s");
        host.Input.PointerUp();
    }

    [Fact]
    public void The_level_shows_the_tractor_s_speed_in_km_h()
    {
        using var host = FrontendTests.Open("LEVEL1");
        FrontendTests.CloseHelp(host);
        var tractor = GameObject.FindWithTag(Tags.Player)!.GetComponent<VehicleController>()!;
        var speed = GameObject.FindObjectOfType<SpeedReadout>()!;
        Assert.Equal("0 km/h", speed.label!.Text);
        host.Input.HoldKey("up");
        host.RunSeconds(4);
        Assert.EndsWith(" km/h", speed.label.Text);
        // Cuts the five characters of " km/h": "12 km/h" leaves 12.
        int shown = int.Parse(speed.label.Text[..^5]);
        // Metres per second times 3.6, with 1 either way for rounding: at 3.5 m/s, which is 12.6
        // km/h, both 12 and 13 pass.
        Assert.InRange(shown, tractor.Speed * 3.6f - 1, tractor.Speed * 3.6f + 1);
        // Without this a tractor that never moved would pass, since 0 shown against 0 driven is
        // within the range.
        Assert.True(tractor.Speed > 3f);
    }
}
