using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>The engine's plain car with its engine and tyre sounds on a big flat slab, stepped at 1/60 s frames.</summary>
public static class VehicleKit
{
    public static HeadlessHost Host(out VehicleRig rig)
    {
        VehicleRig made = null!;
        var host = new HeadlessHost(new HeadlessOptions { FrameDelta = 1 / 60f }, rt => rt.Scenes.Register("S", _ =>
        {
            PhysicsKit.Ground(4000);
            var car = VehicleFactory.BuildCar(new VehicleSettings(), Vector3.Zero, 0);
            made = car.AddComponent<VehicleRig>();
            made.Controller = car.GetComponent<VehicleController>()!;
            car.AddComponent<VehicleAudio>();
        }));
        host.LoadScene("S");
        rig = made;
        return host;
    }
}
