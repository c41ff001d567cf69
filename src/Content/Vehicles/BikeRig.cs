using Engine;
using Game;

namespace Content;

/// <summary>
/// The checkpoint mode's motorbike: the engine's chassis on one wheel in front and one behind, dressed as a
/// farm trail bike (tank, seat, raked fork, bars, exhaust) with its rider, and the <see cref="moto"/> that rides
/// it. The fork and the front wheel steer about the raked head (<see cref="wheelalign"/>). The rider flies off as a
/// body of his own in a crash. Faces its local -Z; its origin is on the ground between the wheels.
/// </summary>
public static class BikeRig
{
    public const float WheelRadius = 0.31f, FrontAxle = 0.72f, RearAxle = -0.70f;
    /// <summary>Degrees the steering head leans back from upright.</summary>
    public const float Rake = 24f;
    public const string RiderName = "Rider", ThrownRiderName = "Thrown Rider";

    public static VehicleSettings Settings(string name, Color body) => new()
    {
        Name = name,
        Mass = 250,
        CenterOfMass = new Vector3(0, 0.62f, 0),
        TopSpeed = 27,
        Axles =
        [
            new() { Offset = FrontAxle, WheelRadius = WheelRadius, WheelWidth = 0.13f, WheelMass = 9, Spring = 26000, Damper = 3400, SuspensionDistance = 0.14f, Steer = true, Single = true },
            new() { Offset = RearAxle, WheelRadius = WheelRadius, WheelWidth = 0.15f, WheelMass = 11, Spring = 28000, Damper = 3600, SuspensionDistance = 0.14f, Drive = true, Single = true },
        ],
        BodyColor = body,
        CabColor = new Color(0.12f, 0.12f, 0.13f),
        RimColor = new Color(0.8f, 0.8f, 0.82f),
    };

    /// <summary>A trail bike's single: higher than the car, rough and rasping, and it revs hard.</summary>
    public static readonly EngineVoice Voice = new()
    {
        Name = "bike engine",
        Firing = 64f, Body = 260f, Ring = 780f, Rasp = 0.85f, Roughness = 0.5f, Hum = 0.5f,
        IdlePitch = 0.9f, MaxPitch = 3.3f, Volume = 0.55f, IdleShare = 0.4f,
    };

    static readonly Color Jacket = new(0.2f, 0.32f, 0.16f), Trousers = new(0.2f, 0.22f, 0.3f), Helmet = new(0.95f, 0.95f, 0.92f), Skin = new(0.85f, 0.66f, 0.52f);

    /// <summary>
    /// A bike at <paramref name="position"/> (on the ground) turned by <paramref name="headingDeg"/>, ridden by the
    /// player (<paramref name="ghost"/> false: tagged "Player", with a rider who can be thrown) or a ghost's look
    /// that only replays (no thrown rider, nothing read from the controls).
    /// </summary>
    public static moto Build(string name, Color body, Vector3 position, float headingDeg, bool ghost = false)
    {
        var bike = VehicleFactory.BuildChassis(Settings(name, body), position, headingDeg, Look, withController: false);
        var drive = bike.AddComponent<moto>();
        var wheels = bike.GetComponentsInChildren<WheelCollider>();
        foreach (var w in wheels)
        {
            if (w.Transform.LocalPosition.Z < 0) drive.front = w; else drive.rear = w;
            // Off-road tyres on a light bike: they grip the dirt track better than a car's.
            w.SidewaysGrip = 1.25f;
            w.ForwardGrip = 1.15f;
            w.ClosingFromLength = true;
        }
        SteerWithFork(bike, drive.front!);
        drive.rider = Rider(bike.Transform, RiderName, seated: true).GameObject;
        drive.readInput = !ghost;
        if (!ghost)
        {
            bike.Tag = Tags.Player;
            drive.thrownRider = ThrownRider(bike);
            CarDamage2.On(bike);
            var audio = bike.AddComponent<VehicleAudio>();
            audio.Voice = Voice;
            audio.Vehicle = drive;
        }
        return drive;
    }

    /// <summary>The checkpoint run's bike at the start point, the run riding on it.</summary>
    public static carscene3 BuildCheckpointBike()
    {
        var bike = Build("Checkpoint bike", new Color(0.85f, 0.2f, 0.12f), carscene3.StartPoint, 0);
        bike.GetComponent<Rigidbody>()!.LinearDamping = KitCars.Drag;
        var run = bike.GameObject.AddComponent<carscene3>();
        run.vehicleName = CheckpointMode.BikeName;
        return run;
    }

    /// <summary>The lap course's bike, writing its route to <paramref name="record"/>.</summary>
    public static moto BuildLapBike(Vector3 position, float headingDeg, JRecordRoute? record)
    {
        var bike = Build("Lap bike", new Color(0.15f, 0.4f, 0.85f), position, headingDeg);
        bike.GetComponent<Rigidbody>()!.LinearDamping = KitCars.Drag * 0.2f;
        bike.record = record;
        return bike;
    }

    /// <summary>The ghost template of the lap course's bike: it only replays, and waits inactive until a spawner places it.</summary>
    public static GameObject BuildGhost()
    {
        var bike = Build("Ghost bike", new Color(0.75f, 0.9f, 1f), Vector3.Zero, 0, ghost: true);
        bike.GetComponent<Rigidbody>()!.LinearDamping = KitCars.Drag * 0.2f;
        bike.GameObject.AddComponent<JGhostCar>();
        bike.GameObject.SetActive(false);
        return bike.GameObject;
    }

    /// <summary>The head's axis in the bike's space: up, leaning back by the rake.</summary>
    public static Vector3 SteerAxis => Vector3.Normalize(new Vector3(0, MathF.Cos(Rake * MathUtil.Deg2Rad), MathF.Sin(Rake * MathUtil.Deg2Rad)));

    static Vector3 Head => new(0, 1.0f, -FrontAxle + (1.0f - WheelRadius) * MathF.Tan(Rake * MathUtil.Deg2Rad));

    /// <summary>The front wheel and the fork turn together about the raked head; the wheel also rides the suspension.</summary>
    static void SteerWithFork(GameObject bike, WheelCollider front)
    {
        if (front.Visual is { } visual)
        {
            front.Visual = null;
            var align = visual.GameObject.AddComponent<wheelalign>();
            align.wheel = front;
            align.steerAxis = SteerAxis;
            align.pivot = Head;
        }
        var fork = bike.Transform.Find("Fork");
        if (fork is null) return;
        var turn = fork.GameObject.AddComponent<wheelalign>();
        turn.wheel = front;
        turn.steerAxis = SteerAxis;
        turn.pivot = Head;
        turn.followSuspension = false;
        turn.followRoll = false;
    }

    static void Look(VehicleSettings s, GameObject root, float frontZ, float rearZ)
    {
        Color body = s.BodyColor, dark = s.CabColor, metal = new(0.7f, 0.7f, 0.72f), lamp = new(1f, 0.95f, 0.75f), tail = new(0.8f, 0.1f, 0.08f);
        var box = Primitives.Box(Vector3.One);
        var panel = Primitives.PanelBox(Vector3.One, 1f / 5);
        var tube = Primitives.Cylinder(1, 1, 10);
        var head = Head;
        var mesh = Primitives.Merge("bike",
            // Frame rails from the head down to the swing arm, the engine slung under them.
            MeshPart.At(box, new Vector3(0, 0.72f, -0.05f), dark, new Vector3(-12, 0, 0), new Vector3(0.12f, 0.1f, 0.95f)),
            MeshPart.At(box, new Vector3(0, 0.42f, -0.05f), new Color(0.3f, 0.3f, 0.32f), null, new Vector3(0.28f, 0.3f, 0.42f)),
            MeshPart.At(box, new Vector3(0, 0.4f, rearZ * 0.5f), dark, new Vector3(8, 0, 0), new Vector3(0.1f, 0.07f, 0.75f)),
            // Tank, seat and tail.
            MeshPart.At(panel, new Vector3(0, 0.86f, -0.2f), body, new Vector3(-8, 0, 0), new Vector3(0.34f, 0.22f, 0.5f)),
            MeshPart.At(box, new Vector3(0, 0.84f, 0.26f), dark, null, new Vector3(0.28f, 0.09f, 0.5f)),
            MeshPart.At(panel, new Vector3(0, 0.86f, 0.6f), body, new Vector3(10, 0, 0), new Vector3(0.22f, 0.1f, 0.34f)),
            MeshPart.At(box, new Vector3(0, 0.84f, 0.78f), tail, null, new Vector3(0.12f, 0.05f, 0.03f)),
            // Side panels and the exhaust along the right.
            MeshPart.At(panel, new Vector3(0, 0.68f, 0.2f), body, null, new Vector3(0.3f, 0.16f, 0.3f)),
            MeshPart.At(tube, new Vector3(0.17f, 0.5f, 0.3f), metal, new Vector3(80, 0, 0), new Vector3(0.05f, 0.75f, 0.05f)),
            MeshPart.At(tube, new Vector3(0.17f, 0.55f, 0.68f), dark, new Vector3(80, 0, 0), new Vector3(0.065f, 0.22f, 0.065f)),
            // Rear mudguard.
            MeshPart.At(box, new Vector3(0, WheelRadius * 2 + 0.06f, rearZ + 0.05f), body, new Vector3(-15, 0, 0), new Vector3(0.16f, 0.03f, 0.42f)));
        var visual = new GameObject("Body visual", root.Transform) { Layer = Layers.Vehicle };
        visual.AddComponent<MeshRenderer>().Mesh = mesh;

        // What steers: fork legs from the head to the axle, the bars across the top, the lamp and the front mudguard.
        var fork = new GameObject("Fork", root.Transform) { Layer = Layers.Vehicle };
        var axle = new Vector3(0, WheelRadius, frontZ);
        var leg = head - axle;
        float legLength = leg.Length();
        var legMid = (head + axle) / 2;
        var forkMesh = Primitives.Merge("fork",
            MeshPart.At(tube, legMid + new Vector3(-0.09f, 0, 0), metal, new Vector3(-Rake, 0, 0), new Vector3(0.03f, legLength, 0.03f)),
            MeshPart.At(tube, legMid + new Vector3(0.09f, 0, 0), metal, new Vector3(-Rake, 0, 0), new Vector3(0.03f, legLength, 0.03f)),
            MeshPart.At(box, head + new Vector3(0, 0.04f, 0), dark, null, new Vector3(0.24f, 0.06f, 0.08f)),
            MeshPart.At(tube, head + new Vector3(0, 0.1f, 0.02f), dark, new Vector3(0, 0, 90), new Vector3(0.025f, 0.7f, 0.025f)),
            MeshPart.At(box, head + new Vector3(0, -0.06f, -0.1f), body, new Vector3(-Rake, 0, 0), new Vector3(0.22f, 0.2f, 0.06f)),
            MeshPart.At(tube, head + new Vector3(0, -0.06f, -0.14f), lamp, new Vector3(90, 0, 0), new Vector3(0.08f, 0.03f, 0.08f)),
            MeshPart.At(box, axle + new Vector3(0, WheelRadius + 0.07f, -0.03f), body, new Vector3(8, 0, 0), new Vector3(0.15f, 0.03f, 0.4f)));
        fork.AddComponent<MeshRenderer>().Mesh = forkMesh;

        VehicleFactory.AddBox(root, "Body collider", new Vector3(0, 0.72f, -0.02f), new Vector3(0.28f, 0.42f, 1.25f));
    }

    static Mesh? riderMesh;

    /// <summary>The rider in the saddle, hands on the bars: one mesh, with a box round his body for what he hits.</summary>
    static Transform Rider(Transform? parent, string name, bool seated)
    {
        var o = new GameObject(name, parent) { Layer = Layers.Vehicle };
        o.AddComponent<MeshRenderer>().Mesh = riderMesh ??= RiderMesh();
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(0.42f, seated ? 0.62f : 0.95f, 0.42f);
        c.Center = new Vector3(0, seated ? 1.28f : 1.0f, 0.06f);
        return o.Transform;
    }

    static Mesh RiderMesh()
    {
        var box = Primitives.Box(Vector3.One);
        var ball = Primitives.Sphere(1, 8, 12);
        var head = Head;
        var parts = new List<MeshPart>
        {
            MeshPart.At(box, new Vector3(0, 1.2f, 0.14f), Jacket, new Vector3(-28, 0, 0), new Vector3(0.38f, 0.55f, 0.24f)),
            MeshPart.At(ball, new Vector3(0, 1.56f, -0.02f), Helmet, null, new Vector3(0.15f, 0.16f, 0.17f)),
            MeshPart.At(box, new Vector3(0, 1.54f, -0.16f), new Color(0.15f, 0.18f, 0.22f), null, new Vector3(0.2f, 0.07f, 0.04f)),
        };
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            // Shoulder to the grip, hip to the knee, knee to the foot peg.
            Limb(parts, box, new Vector3(side * 0.21f, 1.38f, 0.02f), head + new Vector3(side * 0.3f, 0.1f, 0.02f), 0.09f, Jacket);
            Limb(parts, box, new Vector3(side * 0.14f, 0.94f, 0.3f), new Vector3(side * 0.2f, 0.82f, -0.12f), 0.13f, Trousers);
            Limb(parts, box, new Vector3(side * 0.2f, 0.82f, -0.12f), new Vector3(side * 0.19f, 0.36f, 0.08f), 0.11f, Trousers);
            parts.Add(MeshPart.At(box, head + new Vector3(side * 0.33f, 0.1f, 0.02f), Skin, null, new Vector3(0.07f, 0.07f, 0.09f)));
        }
        return Primitives.Merge("rider", [.. parts]);
    }

    /// <summary>A box <paramref name="thick"/> across, from <paramref name="a"/> to <paramref name="b"/>.</summary>
    static void Limb(List<MeshPart> parts, Mesh box, Vector3 a, Vector3 b, float thick, Color color)
    {
        var d = b - a;
        float len = d.Length();
        var dir = d / len;
        // The unit box's Y turned onto the limb.
        var axis = Vector3.Cross(Vector3.UnitY, dir);
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.UnitY, dir), -1, 1));
        var q = axis.LengthSquared() > 1e-8f ? Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle) : Quaternion.Identity;
        var m = Matrix4x4.CreateScale(new Vector3(thick, len, thick)) * Matrix4x4.CreateFromQuaternion(q) * Matrix4x4.CreateTranslation((a + b) / 2);
        parts.Add(new MeshPart(box, m, color));
    }

    /// <summary>The rider as a body of his own, left inactive beside the bike until a crash throws him.</summary>
    static GameObject ThrownRider(GameObject bike)
    {
        var o = Rider(null, ThrownRiderName, seated: false).GameObject;
        o.Transform.SetWorldPose(bike.Transform.Position, bike.Transform.Rotation);
        var rb = o.AddComponent<Rigidbody>();
        rb.Mass = 75;
        rb.AngularDamping = 1.5f;
        rb.LinearDamping = 0.2f;
        o.SetActive(false);
        return o;
    }
}
