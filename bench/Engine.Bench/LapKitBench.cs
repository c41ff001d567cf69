using System.Numerics;
using Content;
using Engine;
using Game;

namespace Engine.Bench;

/// <summary>A flat field with the driving range's loop, the lap car on it, its route record and a ghost spawner.</summary>
public static class LapKitBench
{
    public const string Ghost = "Ghosts/Bench car";

    /// <summary>Steers the car along the loop through the stick, as a player's gamepad would.</summary>
    public sealed class StickPilot : Component
    {
        public ScriptedInput? Input;
        public RouteFollower Follower = null!;
        public JCar Car = null!;

        public override void Update()
        {
            if (Input is null) return;
            var d = Follower.Drive(Car.Transform.Position, Car.Transform.Forward, Car.Speed);
            Input.Stick = new Vector2(d.Steer, d.Throttle - d.Brake);
        }
    }

    public static void Build(Scene _)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(220, 1, 220);
        var record = new GameObject("Route record").AddComponent<JRecordRoute>();
        record.maxSamples = 6000;
        var spawner = new GameObject("Ghost spawner").AddComponent<JSpawnGhosts>();
        spawner.ghostTemplate = Ghost;
        spawner.record = record;
        var car = KitCars.BuildLapCar(DrivingRangeScene.Start, 0, record);
        var pilot = car.GameObject.AddComponent<StickPilot>();
        pilot.Car = car;
        pilot.Follower = new RouteFollower(DrivingRangeScene.Centreline(), DrivingStyle.Cautious, loop: true) { CruiseSpeed = 12, CornerSpeed = 8 };
    }
}
