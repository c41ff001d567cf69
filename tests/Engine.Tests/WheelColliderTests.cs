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
