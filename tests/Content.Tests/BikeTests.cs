using Game;
using Xunit.Abstractions;

namespace Content.Tests;

/// <summary>The motorbike on a big flat slab, ridden through the two axes a keyboard or a stick gives.</summary>
[Collection("Runtime")]
public sealed class BikeTests(ITestOutputHelper output)
{
    static HeadlessHost Host(out moto bike, Action? extra = null)
    {
        RunState.Reset();
        moto made = null!;
        var host = new HeadlessHost(new HeadlessOptions { FrameDelta = 1 / 60f }, rt => rt.Scenes.Register("S", _ =>
        {
            var ground = new GameObject("Ground") { Layer = Layers.Ground };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);
            made = BikeRig.Build("Bike", new Color(0.8f, 0.2f, 0.1f), Vector3.Zero, 0);
            extra?.Invoke();
        }));
        host.LoadScene("S");
        bike = made;
        return host;
    }

    static float Load(WheelCollider w) => w.GetGroundHit(out var h) ? h.Force : 0;

    [Fact]
    public void Explore()
    {
        using var host = Host(out var bike);
        host.RunSeconds(2);
        output.WriteLine($"rest: pos {bike.Transform.Position} lean {bike.lean:0.0} crashed {bike.crashed}");
        host.Input.Stick = new Vector2(0, 1);
        for (int s = 0; s < 10; s++)
        {
            host.RunSeconds(1);
            output.WriteLine($"t{s}: speed {bike.Speed:0.0} gear {bike.gear} rpm {bike.EngineRpm:0} lean {bike.lean:0.0} crashed {bike.crashed} y {bike.Transform.Position.Y:0.00}");
        }
        host.Input.Stick = new Vector2(1, 0.6f);
        for (int s = 0; s < 8; s++)
        {
            host.RunSeconds(0.5f);
            output.WriteLine($"turn{s}: speed {bike.Speed:0.0} gear {bike.gear} lean {bike.lean:0.0} want {bike.wantedLean:0.0} bars {bike.front!.SteerAngle:0.0} crashed {bike.crashed} fwd {bike.Transform.Forward}");
        }
        host.Input.Stick = new Vector2(0, -1);
        for (int s = 0; s < 20; s++)
        {
            host.RunSeconds(0.1f);
            var rb = bike.GetComponent<Rigidbody>()!;
            output.WriteLine($"b{s}: speed {bike.Speed:0.0} lean {bike.lean:0.0} want {bike.wantedLean:0.0} bars {bike.front!.SteerAngle:0.0} steer {bike.steer:0.00} yawrate {rb.AngularVelocity.Y:0.00} fl {bike.front.IsGrounded} rl {bike.rear!.IsGrounded} rpmF {bike.front.Rpm:0} rpmR {bike.rear.Rpm:0} loadF {Load(bike.front):0} loadR {Load(bike.rear):0}");
        }
        for (int s = 0; s < 6; s++)
        {
            host.RunSeconds(1);
            output.WriteLine($"brake{s}: speed {bike.Speed:0.0} gear {bike.gear} lean {bike.lean:0.0} crashed {bike.crashed}");
        }
    }
}

public sealed class BikeExplore2(ITestOutputHelper output)
{
    [Fact]
    public void StraightBrake()
    {
        RunState.Reset();
        moto bike = null!;
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = 1 / 60f }, rt => rt.Scenes.Register("S", _ =>
        {
            var ground = new GameObject("Ground") { Layer = Layers.Ground };
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);
            bike = BikeRig.Build("Bike", new Color(0.8f, 0.2f, 0.1f), Vector3.Zero, 0);
        }));
        host.LoadScene("S");
        host.RunSeconds(1);
        host.Input.Stick = new Vector2(0, 1);
        var rb = bike.GetComponent<Rigidbody>()!;
        host.RunSeconds(4);
        host.Input.Stick = new Vector2(0, -1);
        for (int i = 0; i < 240; i++)
        {
            if (i % 6 != 0) { host.Step(); continue; }
            host.Step();
            var h1 = bike.front!.GetGroundHit(out var fh) ? fh.Force : 0;
            var h2 = bike.rear!.GetGroundHit(out var rh) ? rh.Force : 0;
            output.WriteLine($"{i}: v {bike.Speed:0.00} lean {bike.lean:0.0} yaw {rb.AngularVelocity.Y:0.00} pitchrate {Vector3.Dot(rb.AngularVelocity, bike.Transform.Right):0.00} F {h1:0} R {h2:0} rpmF {bike.front.Rpm:0} rpmR {bike.rear.Rpm:0} mt {bike.rear.MotorTorque:0} g {bike.gear} trF {bike.front.SuspensionTravel:0.000} trR {bike.rear.SuspensionTravel:0.000} y {bike.Transform.Position.Y:0.000}");
        }
    }
}
