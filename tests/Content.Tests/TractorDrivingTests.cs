/*
 * Tests how the tractor, its trolley, hitch, cargo and autopilot behave under the real physics,
 * using held keys and measured speeds, angles and distances. VehicleKit builds the scene they
 * share and hands out the rig, along with checks for goods on board and for finite motion. Three
 * test classes use it, for driving, for the hitch and for the autopilot. Frames last 1/60 s, so a
 * loop bound such as 10 * 60 means ten seconds of game time. Limits are mostly set with some room
 * around the expected behaviour, because they guard handling rather than exact numbers.
 */
namespace Content.Tests;

/// <summary>A tractor with its trolley and goods on a big flat slab, stepped at 1/60 s frames.</summary>
public static class VehicleKit
{
    public static HeadlessHost Host(out VehicleRig rig, VehicleSettings? settings = null, bool trolley = true, Action? extra = null)
    {
        // A lambda cannot capture an out parameter, so the scene builder fills this local and it
        // is copied to rig after loading. That relies on LoadScene running the builder before it
        // returns.
        VehicleRig made = null!;
        var host = GameHost.Make(new HeadlessOptions { FrameDelta = 1 / 60f }, rt => rt.Scenes.Register("S", _ =>
        {
            var ground = new GameObject("Ground");
            // The slab is 1 m thick and centred at -0.5, which puts its top at y = 0; the height
            // test in GoodsOnBoard depends on that.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);
            made = TractorRig.Build(settings ?? new VehicleSettings(), Vector3.Zero, 0, withTrolley: trolley).GetComponent<VehicleRig>()!;
            // Runs inside the scene builder, after the tractor exists, so a test can add objects
            // that belong to the same scene.
            extra?.Invoke();
        }));
        host.LoadScene("S");
        rig = made;
        return host;
    }

    /// <summary>
    /// Judges by height alone: goods whose centre is above 0.8 m count as loaded. This holds only
    /// on flat ground at y = 0, and it does not ask whether the goods are near the trolley.
    /// </summary>
    public static int GoodsOnBoard(VehicleRig rig)
    {
        int n = 0;
        foreach (var g in rig.Cargo) if (g.Transform.Position.Y > 0.8f) n++;
        return n;
    }

    /// <summary>
    /// One NaN spreads through positions and velocities, and comparisons with NaN are false, which
    /// would make other failures hard to read. The trolley is checked only if there is one.
    /// </summary>
    public static void AssertFinite(VehicleRig rig)
    {
        Assert.True(MathUtil.IsFinite(rig.Controller.Transform.Position) && MathUtil.IsFinite(rig.Controller.Body.Velocity), "tractor went to NaN");
        if (rig.TowedBody is { } t) Assert.True(MathUtil.IsFinite(t.Transform.Position) && MathUtil.IsFinite(t.Velocity), "trolley went to NaN");
    }
}

[Collection("Runtime")]
public sealed class TractorDrivingTests
{
    [Fact]
    public void On_the_flat_it_reaches_its_top_speed_and_no_more()
    {
        using var host = VehicleKit.Host(out var rig);
        var vc = rig.Controller;
        host.RunSeconds(1);
        host.Input.HoldKey("up");
        float fastest = 0, at8s = 0;
        for (int f = 0; f < 15 * 60; f++)
        {
            host.Step();
            fastest = MathF.Max(fastest, vc.Speed);
            // Sampled after eight seconds with the key held; the second of settling before it does
            // not count.
            if (f == 8 * 60) at8s = vc.Speed;
        }
        float top = vc.Settings.TopSpeed;
        // Measured: 9.5 m/s after 6.6 s, 9.91 held from then on against a cap of 10.
        Assert.True(at8s > 0.95f * top, $"only {at8s} m/s after 8 s");
        // The cap gets a tolerance of 0.1%, so with a top speed of 10 m/s anything up to 10.01
        // passes.
        Assert.True(fastest <= top * 1.001f, $"reached {fastest} m/s, the cap is {top}");
        // Forward gears count from 1, so the highest gear number equals the number of ratios.
        Assert.Equal(vc.Drivetrain.Settings.GearRatios.Length, vc.Gear);
        Assert.Equal(VehicleKit.GoodsOnBoard(rig), rig.Cargo.Count);
    }

    [Fact]
    public void From_top_speed_the_brake_stops_it_within_fifteen_metres_and_coasting_slows_it()
    {
        using var host = VehicleKit.Host(out var rig);
        var vc = rig.Controller;
        host.Input.HoldKey("up");
        host.RunSeconds(10);
        host.Input.ReleaseKey("up");
        host.Step(60);
        Assert.True(vc.Speed < 9.6f, $"coasting for a second left it at {vc.Speed} m/s");

        // Regains the speed lost while coasting, so that braking is measured from near the top
        // again.
        host.Input.HoldKey("up");
        host.RunSeconds(3);
        host.Input.ReleaseKey("up");
        host.Input.HoldKey("space");
        var start = vc.Transform.Position;
        // Bounds the loop at 600 frames, or ten seconds, so a brake that fails ends in a failed
        // assertion and not in an endless test.
        int frames = 0;
        while (vc.Speed > 0.02f && frames++ < 600) host.Step();
        float distance = Vector3.Distance(start, vc.Transform.Position);
        // Measured: 6.7 m in 1.4 s from 9.9 m/s (the engine holds back under the brake too), the goods still on board.
        Assert.InRange(distance, 4f, 15f);
        // Another second with the brake held shows that the tractor stays put and does not creep
        // or start backwards.
        host.Step(60);
        Assert.True(MathF.Abs(vc.Speed) < 0.05f, $"still rolling at {vc.Speed} m/s");
        Assert.Equal(rig.Cargo.Count, VehicleKit.GoodsOnBoard(rig));
    }

    [Theory]
    [InlineData("right", true)]
    [InlineData("left", true)]
    [InlineData("right", false)]
    public void Full_lock_at_top_speed_on_the_flat_does_not_roll_it(string key, bool trolley)
    {
        using var host = VehicleKit.Host(out var rig, trolley: trolley);
        var vc = rig.Controller;
        host.Input.HoldKey("up");
        host.RunSeconds(10);
        host.Input.HoldKey(key);
        // The y part of the up vector is the cosine of the lean: 1 when upright, about 0.966 at
        // the 15 degrees allowed. The lowest value of the whole run is kept, so a brief lean that
        // recovers still counts.
        float lowestUp = 1;
        int airborne = 0;
        for (int f = 0; f < 12 * 60; f++)
        {
            host.Step();
            lowestUp = MathF.Min(lowestUp, vc.Transform.Up.Y);
            if (!vc.IsGrounded) airborne++;
        }
        VehicleKit.AssertFinite(rig);
        Assert.True(lowestUp > MathF.Cos(15 * MathUtil.Deg2Rad), $"leaned to up.y = {lowestUp}");
        Assert.Equal(0, airborne);
        Assert.True(vc.Speed > 5, $"slowed to {vc.Speed} m/s");
        // The trolley is checked only at the end of the run, where 0.95 allows it a lean of about
        // 18 degrees.
        if (rig.TowedBody is { } t) Assert.True(t.Transform.Up.Y > 0.95f, $"trolley leaned to {t.Transform.Up}");
    }

    [Fact]
    public void The_trolley_follows_through_a_full_circle_with_the_hitch_holding()
    {
        using var host = VehicleKit.Host(out var rig);
        var vc = rig.Controller;
        host.Input.HoldKey("up");
        host.RunSeconds(2);
        host.Input.HoldKey("left");
        float turned = 0, widestGap = 0, widestAngle = 0;
        Vector3 lastFwd = vc.Transform.Forward;
        // Runs a little past a full circle, to 380 degrees, and gives up after 3600 frames; the
        // check below asks for 360.
        for (int f = 0; f < 60 * 60 && turned < 380; f++)
        {
            host.Step();
            var fwd = vc.Transform.Forward;
            // The cross product's y and the dot product give the turn of one frame, and the sizes
            // are summed. Adding small steps avoids the wrap at 180 degrees: 127 frames of 3
            // degrees add up to 381.
            turned += MathF.Abs(MathF.Atan2(Vector3.Cross(lastFwd, fwd).Y, Vector3.Dot(lastFwd, fwd))) * MathUtil.Rad2Deg;
            lastFwd = fwd;
            widestGap = MathF.Max(widestGap, rig.Hitch!.Gap);
            var tf = rig.Towed!.Transform.Forward;
            // Both directions are flattened and normalised, so pitch does not count as swing. The
            // clamp matters because rounding can push the dot product just over 1, where Acos
            // returns NaN.
            widestAngle = MathF.Max(widestAngle, MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(new Vector3(fwd.X, 0, fwd.Z)), Vector3.Normalize(new Vector3(tf.X, 0, tf.Z))), -1, 1)) * MathUtil.Rad2Deg);
        }
        VehicleKit.AssertFinite(rig);
        Assert.True(turned >= 360, $"turned only {turned} degrees");
        Assert.True(widestGap < 0.03f, $"hitch opened to {widestGap} m");
        // The lower bound proves that the trolley really swung behind the tractor; the upper one
        // leaves half a degree beyond the hitch's 80 degree yaw stop.
        Assert.InRange(widestAngle, 5f, 80.5f);
        Assert.True(Vector3.Distance(vc.Transform.Position, rig.Towed!.Transform.Position) < 7f);
    }

    [Fact]
    public void Parked_goods_stay_put_and_fall_asleep()
    {
        using var host = VehicleKit.Host(out var rig);
        // The load may settle for three seconds first; the positions and speeds are taken only
        // after that.
        host.RunSeconds(3);
        var start = new Vector3[rig.Cargo.Count];
        for (int i = 0; i < start.Length; i++) start[i] = rig.Cargo[i].Transform.Position;
        float fastest = 0;
        for (int f = 0; f < 10 * 60; f++)
        {
            host.Step();
            foreach (var g in rig.Cargo)
            {
                // Prints only while the maximum is still within the limit, so the output names the
                // goods that moved first and not everything that followed.
                if (g.Velocity.Length() > 0.01f && fastest <= 0.01f) Console.WriteLine($"{g.GameObject.Name} at frame {f} moved {g.Velocity} at {g.Transform.Position}");
                fastest = MathF.Max(fastest, g.Velocity.Length());
            }
        }
        foreach (var g in rig.Cargo) Console.WriteLine($"{g.GameObject.Name} {g.Transform.Position} sleeping {g.IsSleeping}");
        Assert.True(fastest < 0.01f, $"goods moved at {fastest} m/s");
        // Catches a creep too slow for the speed limit: 0.009 m/s passes above, but over ten
        // seconds it adds up to 9 cm.
        for (int i = 0; i < start.Length; i++)
            Assert.True(Vector3.Distance(start[i], rig.Cargo[i].Transform.Position) < 0.01f, $"{rig.Cargo[i].GameObject.Name} crept from {start[i]} to {rig.Cargo[i].Transform.Position}");
        Assert.All(rig.Cargo, g => Assert.True(g.IsSleeping, $"{g.GameObject.Name} is awake"));
    }

    [Fact]
    public void Careful_driving_keeps_the_load_and_hard_swerves_at_top_speed_spill_it()
    {
        using var careful = VehicleKit.Host(out var rig);
        careful.Input.HoldKey("up");
        careful.RunSeconds(4);
        careful.Input.ReleaseKey("up");
        careful.Input.HoldKey("left");
        careful.RunSeconds(6); // a coasting bend at a few metres per second
        Assert.Equal(rig.Cargo.Count, VehicleKit.GoodsOnBoard(rig));
        // The first host is closed before the second is made, because the runtime in use is
        // reached through static state. The using declaration disposes it again at the end of the
        // method, so Dispose has to bear a second call.
        careful.Dispose();

        using var reckless = VehicleKit.Host(out var rig2);
        reckless.Input.HoldKey("up");
        reckless.RunSeconds(9);
        // Eight swerves of one second each, left first, with the throttle held throughout.
        // Releasing the opposite key before pressing the new one keeps the two from cancelling
        // each other.
        for (int i = 0; i < 8; i++)
        {
            reckless.Input.ReleaseKey(i % 2 == 0 ? "right" : "left");
            reckless.Input.HoldKey(i % 2 == 0 ? "left" : "right");
            reckless.RunSeconds(1);
        }
        Assert.True(VehicleKit.GoodsOnBoard(rig2) < rig2.Cargo.Count, "nothing fell off");
    }

    [Fact]
    public void The_back_pedal_brakes_while_rolling_forward_then_backs_up()
    {
        using var host = VehicleKit.Host(out var rig, trolley: false);
        var vc = rig.Controller;
        host.Input.HoldKey("up");
        host.RunSeconds(4);
        host.Input.ReleaseKey("up");
        host.Input.HoldKey("down");
        host.Step(10);
        // Ten frames after the pedals change the tractor still rolls forward, so it must be in a
        // forward gear with the wheels braked, not already in reverse.
        Assert.True(vc.Gear > 0);
        Assert.True(vc.Wheels[0].BrakeTorque > 0);
        host.RunSeconds(8);
        Assert.Equal(-1, vc.Gear);
        // Reverse speed is negative, so the lower bound is the cap plus 1%: with a top speed of 10
        // and a share of 0.3 the range is -3.03 to -1. The upper bound proves that it really moves
        // backwards.
        Assert.InRange(vc.Speed, -vc.Settings.TopSpeed * vc.Settings.ReverseSpeedShare * 1.01f, -1f);
    }
}

[Collection("Runtime")]
public sealed class VehicleHitchTests
{
    [Fact]
    public void The_hitch_lets_the_trolley_swing_but_not_roll_and_lets_go_when_disabled()
    {
        using var host = VehicleKit.Host(out var rig);
        host.RunSeconds(1);
        var t = rig.TowedBody!;
        // A hard shove sideways at the back and a roll torque.
        for (int i = 0; i < 60; i++)
        {
            t.AddForceAtPosition(new Vector3(30000, 0, 0), t.Transform.TransformPoint(new Vector3(0, 1, 2)));
            t.AddTorque(new Vector3(0, 0, 20000));
            host.Step();
        }
        var tf = rig.Towed!.Transform;
        var up = rig.Controller.Transform;
        // Acos gives the angle without its side, so a swing to the left or right reads the same.
        // The lower bound of 10 proves that the shove moved the trolley at all.
        float yaw = MathF.Acos(Math.Clamp(Vector3.Dot(tf.Forward, up.Forward), -1, 1)) * MathUtil.Rad2Deg;
        // The yaw stop is at 80 degrees; a shove this hard presses a few degrees into it, never past a right angle.
        Assert.InRange(yaw, 10f, 88f);
        Assert.True(rig.Hitch!.Gap < 0.05f, $"gap {rig.Hitch.Gap}");
        // Roll relative to the tractor: the trolley's right axis stays level with the tractor's up.
        float roll = MathF.Asin(Math.Clamp(Vector3.Dot(tf.Right, up.Up), -1, 1)) * MathUtil.Rad2Deg;
        Assert.InRange(roll, -4f, 4f);

        // Switching the hitch off must free the trolley: the tractor then drives away, and a gap
        // of over 2 m shows that no joint drags it along.
        rig.Hitch.Enabled = false;
        host.Input.HoldKey("up");
        host.RunSeconds(4);
        Assert.False(rig.Hitch.IsConnected);
        Assert.True(rig.Hitch.Gap > 2f, $"gap {rig.Hitch.Gap}");
    }
}

[Collection("Runtime")]
public sealed class VehicleAutopilotTests
{
    [Fact]
    public void The_autopilot_drives_a_square_route_and_stops_at_its_end()
    {
        using var host = VehicleKit.Host(out var rig);
        var pilot = rig.Controller.GameObject.AddComponent<Autopilot>();
        pilot.Route = [new(0, 0, -30), new(30, 0, -30), new(30, 0, 0), new(0, 0, 0)];
        // Putting the start in front makes five points and shifts the others by one, so index 2 in
        // the loop below is the far corner (30, 0, -30).
        pilot.Route.Insert(0, Vector3.Zero);
        host.Input.HoldKey("down"); // the player's keys count for nothing while it drives
        int frames = 0;
        float closest = float.MaxValue;
        while (!pilot.Finished && frames++ < 90 * 60)
        {
            host.Step();
            // Measured only while the far corner is the target, so the smallest distance says how
            // near the tractor came before it turned to the next point.
            if (pilot.Target == 2) closest = MathF.Min(closest, Vector3.Distance(rig.Controller.Transform.Position, new Vector3(30, 0, -30)));
        }
        Assert.True(pilot.Finished, $"still driving toward point {pilot.Target} at {rig.Controller.Transform.Position}");
        Assert.True(closest < 6, $"cut the far corner by {closest} m");
        // Finished only says that the route is done; the tractor gets four more seconds to come to
        // rest before its speed and place are checked.
        host.RunSeconds(4);
        Assert.True(MathF.Abs(rig.Controller.Speed) < 0.3f);
        Assert.True(Vector3.Distance(rig.Controller.Transform.Position, Vector3.Zero) < 6, $"ended at {rig.Controller.Transform.Position}");
        Assert.Equal(rig.Cargo.Count, VehicleKit.GoodsOnBoard(rig));
        VehicleKit.AssertFinite(rig);
    }
}
