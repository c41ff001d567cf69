using System.Numerics;
using Engine;

namespace Engine.Tests;

[Collection("Runtime")]
public sealed class WheelColliderTests
{
    /// <summary>A 1000 kg box on four wheels whose mounts sit inside its own collider.</summary>
    static (HeadlessHost, Rigidbody, WheelCollider[]) Cart(float spring = 40000)
    {
        Rigidbody rb = null!;
        var wheels = new WheelCollider[4];
        var host = new HeadlessHost(new HeadlessOptions { FrameDelta = 1 / 60f }, rt => rt.Scenes.Register("S", _ =>
        {
            PhysicsKit.Ground(400);
            var o = new GameObject("Cart");
            o.Transform.Position = new Vector3(0, 0.8f, 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 0.4f, 3f);
            rb = o.AddComponent<Rigidbody>();
            rb.Mass = 1000;
            rb.CenterOfMass = Vector3.Zero;
            int i = 0;
            foreach (var (x, z) in new[] { (-0.7f, -1.2f), (0.7f, -1.2f), (-0.7f, 1.2f), (0.7f, 1.2f) })
            {
                var w = new GameObject($"W{i}", o.Transform);
                w.Transform.LocalPosition = new Vector3(x, 0, z);
                var wc = w.AddComponent<WheelCollider>();
                wc.Radius = 0.4f;
                wc.SuspensionDistance = 0.3f;
                wc.Spring = spring;
                wc.Damper = 4000;
                wheels[i++] = wc;
            }
        }));
        host.LoadScene("S");
        return (host, rb, wheels);
    }

    [Theory]
    [InlineData(30000f)]
    [InlineData(60000f)]
    public void At_rest_each_spring_carries_its_share_of_the_weight(float spring)
    {
        var (host, rb, wheels) = Cart(spring);
        using var owned = host;
        host.RunSeconds(3);
        float expected = 1000 * 9.81f / 4;
        foreach (var w in wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.InRange(hit.Force, expected * 0.95f, expected * 1.05f);
            Assert.InRange(w.SuspensionDistance - w.SuspensionTravel, expected / spring * 0.9f, expected / spring * 1.05f);
            Assert.Equal("Ground", hit.Collider.GameObject.Name); // the ray passed through the cart's own box
        }
        Assert.True(rb.Velocity.Length() < 0.01f);
    }

    [Fact]
    public void A_driven_wheel_rolls_at_the_ground_speed_and_a_coasting_cart_slows_to_a_stop()
    {
        var (host, rb, wheels) = Cart();
        using var owned = host;
        host.RunSeconds(1);
        foreach (var w in wheels) w.MotorTorque = 300;
        host.RunSeconds(1.2f);
        float speed = Vector3.Dot(rb.Velocity, -Vector3.UnitZ);
        Assert.True(speed > 2, $"only {speed} m/s");
        float rollingRpm = speed / (MathF.Tau * 0.4f) * 60;
        Assert.InRange(wheels[0].Rpm, rollingRpm * 0.97f, rollingRpm * 1.03f);

        wheels[0].GetWorldPose(out var pos, out var rot);
        Assert.Equal(wheels[0].Transform.Position.Y - wheels[0].SuspensionTravel, pos.Y, 3);

        foreach (var w in wheels) w.MotorTorque = 0;
        float before = speed;
        host.RunSeconds(4);
        // Rolling resistance of 0.02 takes about 0.2 m/s every second.
        Assert.InRange(Vector3.Dot(rb.Velocity, -Vector3.UnitZ), before - 1.1f, before - 0.6f);
        host.RunSeconds(20);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still rolling at {rb.Velocity}");
    }

    [Fact]
    public void Braking_a_wheel_locks_it_and_steering_turns_the_visual_pose()
    {
        var (host, rb, wheels) = Cart();
        using var owned = host;
        host.RunSeconds(1);
        rb.Velocity = new Vector3(0, 0, -6);
        host.Step(2);
        foreach (var w in wheels) w.BrakeTorque = 20000;
        host.Step(12);
        Assert.Equal(0, wheels[0].Rpm);
        Assert.True(wheels[0].GetGroundHit(out var hit) && hit.ForwardSlip < -0.5f, $"slip {hit.ForwardSlip}");

        wheels[0].SteerAngle = 30;
        wheels[0].GetWorldPose(out _, out var rot);
        var heading = Vector3.Transform(-Vector3.UnitZ, rot);
        Assert.True(heading.X > 0.45f, $"a wheel steered right should point right, points {heading}");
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
        var t = rig.TrolleyBody!;
        // A hard shove sideways at the back and a roll torque.
        for (int i = 0; i < 60; i++)
        {
            t.AddForceAtPosition(new Vector3(30000, 0, 0), t.Transform.TransformPoint(new Vector3(0, 1, 2)));
            t.AddTorque(new Vector3(0, 0, 20000));
            host.Step();
        }
        var tf = rig.Trolley!.Transform;
        var up = rig.Controller.Transform;
        float yaw = MathF.Acos(Math.Clamp(Vector3.Dot(tf.Forward, up.Forward), -1, 1)) * MathUtil.Rad2Deg;
        // The yaw stop is at 80 degrees; a shove this hard presses a few degrees into it, never past a right angle.
        Assert.InRange(yaw, 10f, 88f);
        Assert.True(rig.Hitch!.Gap < 0.05f, $"gap {rig.Hitch.Gap}");
        // Roll relative to the tractor: the trolley's right axis stays level with the tractor's up.
        float roll = MathF.Asin(Math.Clamp(Vector3.Dot(tf.Right, up.Up), -1, 1)) * MathUtil.Rad2Deg;
        Assert.InRange(roll, -4f, 4f);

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
        pilot.Route.Insert(0, Vector3.Zero);
        host.Input.HoldKey("down"); // the player's keys count for nothing while it drives
        int frames = 0;
        float closest = float.MaxValue;
        while (!pilot.Finished && frames++ < 90 * 60)
        {
            host.Step();
            if (pilot.Target == 2) closest = MathF.Min(closest, Vector3.Distance(rig.Controller.Transform.Position, new Vector3(30, 0, -30)));
        }
        Assert.True(pilot.Finished, $"still driving toward point {pilot.Target} at {rig.Controller.Transform.Position}");
        Assert.True(closest < 6, $"cut the far corner by {closest} m");
        host.RunSeconds(4);
        Assert.True(MathF.Abs(rig.Controller.Speed) < 0.3f);
        Assert.True(Vector3.Distance(rig.Controller.Transform.Position, Vector3.Zero) < 6, $"ended at {rig.Controller.Transform.Position}");
        Assert.Equal(rig.Goods.Count, VehicleKit.GoodsOnBoard(rig));
        VehicleKit.AssertFinite(rig);
    }
}
