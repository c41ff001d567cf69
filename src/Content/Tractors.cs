using Engine;

namespace Content;

/// <summary>
/// The tractors of the game, in selection order. A level shows them as <c>Tracter1</c> and on and the showroom as
/// "truck1" and on: the same figures build both, so what a player buys is what they drive.
/// They differ in power, weight, top speed, grip and build, never in code.
/// </summary>
public static class Tractors
{
    public static int Count => all.Length;

    public static IReadOnlyList<VehicleSettings> All => all;

    static readonly VehicleSettings[] all =
    [
        // 1: the farm's old red workhorse. Gentle and forgiving.
        new()
        {
            Name = "Tractor 1", Mass = 3200, TopSpeed = 10f,
            BodyColor = new(0.78f, 0.13f, 0.09f), RimColor = new(0.95f, 0.8f, 0.15f),
        },
        // 2: green, a little more pull and pace.
        new()
        {
            Name = "Tractor 2", Mass = 3300, TopSpeed = 10.5f,
            Drivetrain = new() { TorqueCurve = [210, 290, 310, 280, 210] },
            BodyColor = new(0.16f, 0.52f, 0.2f), CabColor = new(0.16f, 0.2f, 0.16f), RimColor = new(0.95f, 0.85f, 0.2f),
        },
        // 3: blue compact: light and quick to steer, small wheels, less grip.
        new()
        {
            Name = "Tractor 3", Mass = 2600, TopSpeed = 11f, Grip = 0.9f, MaxSteerAngle = 38f,
            CenterOfMass = new(0, 0.32f, 0.15f),
            Drivetrain = new() { TorqueCurve = [170, 235, 255, 230, 170] },
            Axles =
            [
                new() { Offset = 1.1f, Track = 1.4f, WheelRadius = 0.38f, WheelWidth = 0.26f, WheelMass = 25, Spring = 52000f, Damper = 4500f, Steer = true },
                new() { Offset = -0.85f, Track = 1.5f, WheelRadius = 0.62f, WheelWidth = 0.42f, WheelMass = 70, Spring = 100000f, Damper = 8000f, Drive = true, HandBrake = true, AntiRoll = 28000f },
            ],
            BodyColor = new(0.12f, 0.32f, 0.72f), RimColor = new(0.9f, 0.9f, 0.92f),
        },
        // 4: yellow heavy: big rear wheels, lots of torque, sure-footed.
        new()
        {
            Name = "Tractor 4", Mass = 4200, TopSpeed = 11f, Grip = 1.1f,
            Drivetrain = new() { TorqueCurve = [300, 400, 430, 390, 300] },
            BrakeTorque = 2300f,
            Axles =
            [
                new() { Offset = 1.4f, Track = 1.6f, WheelRadius = 0.46f, WheelWidth = 0.34f, WheelMass = 35, Spring = 75000f, Damper = 6500f, Steer = true },
                new() { Offset = -1.05f, Track = 1.8f, WheelRadius = 0.8f, WheelWidth = 0.56f, WheelMass = 110, Spring = 150000f, Damper = 11000f, Drive = true, HandBrake = true, AntiRoll = 36000f },
            ],
            BodyColor = new(0.95f, 0.74f, 0.1f), CabColor = new(0.15f, 0.15f, 0.15f), RimColor = new(0.2f, 0.2f, 0.2f),
        },
        // 5: orange runner: the fastest two-wheel drive.
        new()
        {
            Name = "Tractor 5", Mass = 3400, TopSpeed = 12f,
            Drivetrain = new() { TorqueCurve = [240, 330, 360, 330, 250] },
            BodyColor = new(0.93f, 0.42f, 0.08f), CabColor = new(0.25f, 0.25f, 0.28f), RimColor = new(0.92f, 0.92f, 0.92f),
        },
        // 6: the big four-wheel-drive: equal wheels, both axles driven, the most grip.
        new()
        {
            Name = "Tractor 6", Mass = 4600, TopSpeed = 12f, Grip = 1.2f, MaxSteerAngle = 32f,
            CenterOfMass = new(0, 0.4f, 0.1f),
            Drivetrain = new() { TorqueCurve = [380, 500, 540, 500, 380] },
            BrakeTorque = 2400f,
            Axles =
            [
                new() { Offset = 1.35f, Track = 1.8f, WheelRadius = 0.7f, WheelWidth = 0.5f, WheelMass = 85, Spring = 130000f, Damper = 10000f, Steer = true, Drive = true, AntiRoll = 32000f },
                new() { Offset = -1.15f, Track = 1.8f, WheelRadius = 0.7f, WheelWidth = 0.5f, WheelMass = 85, Spring = 130000f, Damper = 10000f, Drive = true, HandBrake = true, AntiRoll = 32000f },
            ],
            BodyColor = new(0.35f, 0.1f, 0.42f), CabColor = new(0.12f, 0.12f, 0.14f), RimColor = new(0.85f, 0.85f, 0.2f),
        },
    ];

    /// <summary>The figures of tractor <paramref name="number"/>, 1 and on.</summary>
    public static VehicleSettings Get(int number) =>
        number >= 1 && number <= Count
            ? all[number - 1]
            : throw new ArgumentOutOfRangeException(nameof(number), number, $"there are tractors 1 to {Count}");
}
