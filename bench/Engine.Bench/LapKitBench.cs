using System.Numerics;
using Content;
using Engine;
using Game;

namespace Engine.Bench;

/// <summary>The lap course with a pilot at the lap car's stick: round the loop and through the portal, as a player would.</summary>
public static class LapKitBench
{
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

    /// <summary>Puts the pilot in the loaded lap course's car, on the scene's route through the portal.</summary>
    public static StickPilot Board(Runtime runtime, ScriptedInput input)
    {
        var car = runtime.Objects.FindObjectOfType<JCar>()!;
        var route = runtime.Objects.FindObjectOfType<DrivingRoute>()!;
        var pilot = car.GameObject.AddComponent<StickPilot>();
        pilot.Car = car;
        pilot.Follower = new RouteFollower(route.Points, DrivingStyle.Cautious, loop: true) { CruiseSpeed = 14, CornerSpeed = 9, LookAhead = 8 };
        pilot.Input = input;
        return pilot;
    }
}
