using Engine;
using Game;

namespace Content;

/// <summary>
/// The farm tractor as the game drives it: the engine's chassis dressed as a tractor (bonnet, cab, mudguards,
/// exhaust, hitch plate), tagged <see cref="Tags.Player"/>, with engine and tyre sounds, towing a trolley with its
/// loose goods. <c>tractor.GetComponent&lt;VehicleRig&gt;()</c> reaches the trolley, the hitch and the goods.
/// </summary>
public static partial class TractorRig
{
    /// <summary>The exhaust stack's object on every tractor.</summary>
    public const string ExhaustName = "Exhaust visual";
    /// <summary>What the driver cannot see from the seat (the exhaust stack and the windscreen's pane), under one object.</summary>
    public const string OutsideOnlyName = "Outside only";
    /// <summary>The cab as the driver sees it (dashboard, wheel, the frame round the windscreen), shown only from the seat.</summary>
    public const string SeatCabName = "Cab from the seat";

    /// <summary>
    /// A tractor at <paramref name="position"/> (on the ground) turned by <paramref name="headingDeg"/> about Y
    /// (0 faces -Z, 90 faces -X), towing a trolley with its goods unless <paramref name="trolley"/> is null and
    /// <paramref name="withTrolley"/> false.
    /// </summary>
    public static GameObject Build(VehicleSettings settings, Vector3 position, float headingDeg, TrolleySettings? trolley = null, bool withTrolley = true)
    {
        var tractor = VehicleFactory.BuildChassis(settings, position, headingDeg, Look);
        tractor.Tag = Tags.Player;
        var rig = tractor.AddComponent<VehicleRig>();
        rig.Controller = tractor.GetComponent<VehicleController>()!;
        tractor.AddComponent<VehicleAudio>();
        CarDamage2.On(tractor);

        if (trolley is null && !withTrolley) return tractor;
        var t = trolley ?? new TrolleySettings();
        t.Validate();
        var rear = settings.Axles[^1];
        var hitchLocal = new Vector3(0, 0.62f, -rear.Offset + rear.WheelRadius + 0.2f);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDeg * MathUtil.Deg2Rad);
        BuildTrolley(rig, t, tractor, hitchLocal, position, rot);
        return tractor;
    }

    static void Look(VehicleSettings s, GameObject root, float frontZ, float rearZ)
    {
        var rear = s.Axles[^1];
        var frontAxle = s.Axles[0];
        float length = rearZ - frontZ;
        float bonnetFront = frontZ - frontAxle.WheelRadius - 0.15f;
        float cabZ = rearZ - 0.15f;
        float deckY = rear.WheelRadius + 0.15f;
        Color body = s.BodyColor, cab = s.CabColor, dark = new(0.15f, 0.15f, 0.16f), glass = new(0.55f, 0.7f, 0.8f, 0.6f);
        Color shoulder = body.Scaled(0.82f), seam = body.Scaled(0.55f), lamp = new(1f, 0.95f, 0.75f);
        float bonnetMid = (bonnetFront + cabZ - 0.55f) / 2, bonnetLength = cabZ - 0.55f - bonnetFront;
        var box = Primitives.Box(Vector3.One);
        // The panels a crash can dent are grids: a plain box has only its corners to push in.
        var panel = Primitives.PanelBox(Vector3.One, 1f / 6);
        var mesh = Primitives.Merge("tractor",
            // Frame and bonnet running forward from the cab to the grille.
            MeshPart.At(box, new Vector3(0, 0.7f, (bonnetFront + rearZ) / 2), dark, null, new Vector3(0.7f, 0.35f, rearZ - bonnetFront)),
            MeshPart.At(panel, new Vector3(0, 1.15f, bonnetMid), body, null, new Vector3(0.85f, 0.7f, bonnetLength)),
            MeshPart.At(panel, new Vector3(0, 1.12f, bonnetFront - 0.02f), dark, null, new Vector3(0.75f, 0.55f, 0.06f)),
            // The bonnet's rounded shoulders, its seam, the air intake and the radiator cap: from the seat a flat top
            // read as one slab of colour.
            MeshPart.At(box, new Vector3(-0.37f, 1.47f, bonnetMid), shoulder, new Vector3(0, 0, -40), new Vector3(0.16f, 0.06f, bonnetLength - 0.04f)),
            MeshPart.At(box, new Vector3(0.37f, 1.47f, bonnetMid), shoulder, new Vector3(0, 0, 40), new Vector3(0.16f, 0.06f, bonnetLength - 0.04f)),
            MeshPart.At(box, new Vector3(0, 1.505f, bonnetMid), seam, null, new Vector3(0.025f, 0.015f, bonnetLength - 0.1f)),
            MeshPart.At(box, new Vector3(0, 1.51f, bonnetFront + 0.32f), dark, null, new Vector3(0.42f, 0.02f, 0.34f)),
            MeshPart.At(box, new Vector3(0, 1.525f, bonnetFront + 0.24f), seam, null, new Vector3(0.38f, 0.012f, 0.035f)),
            MeshPart.At(box, new Vector3(0, 1.525f, bonnetFront + 0.32f), seam, null, new Vector3(0.38f, 0.012f, 0.035f)),
            MeshPart.At(box, new Vector3(0, 1.525f, bonnetFront + 0.40f), seam, null, new Vector3(0.38f, 0.012f, 0.035f)),
            MeshPart.At(Primitives.Cylinder(0.05f, 0.06f, 10), new Vector3(-0.2f, 1.53f, bonnetFront + 0.7f), dark),
            MeshPart.At(box, new Vector3(-0.3f, 1.44f, bonnetFront - 0.02f), lamp, null, new Vector3(0.12f, 0.09f, 0.04f)),
            MeshPart.At(box, new Vector3(0.3f, 1.44f, bonnetFront - 0.02f), lamp, null, new Vector3(0.12f, 0.09f, 0.04f)),
            // Cab: floor, posts, roof and glass.
            MeshPart.At(box, new Vector3(0, deckY, cabZ), dark, null, new Vector3(1.25f, 0.12f, 1.2f)),
            MeshPart.At(box, new Vector3(-0.6f, deckY + 0.8f, cabZ - 0.55f), cab, null, new Vector3(0.07f, 1.6f, 0.07f)),
            MeshPart.At(box, new Vector3(0.6f, deckY + 0.8f, cabZ - 0.55f), cab, null, new Vector3(0.07f, 1.6f, 0.07f)),
            MeshPart.At(box, new Vector3(-0.6f, deckY + 0.8f, cabZ + 0.55f), cab, null, new Vector3(0.07f, 1.6f, 0.07f)),
            MeshPart.At(box, new Vector3(0.6f, deckY + 0.8f, cabZ + 0.55f), cab, null, new Vector3(0.07f, 1.6f, 0.07f)),
            MeshPart.At(panel, new Vector3(0, deckY + 1.64f, cabZ), body, null, new Vector3(1.35f, 0.1f, 1.3f)),
            MeshPart.At(box, new Vector3(0, deckY + 1.05f, cabZ + 0.56f), glass, null, new Vector3(1.15f, 1.0f, 0.03f)),
            MeshPart.At(box, new Vector3(0, deckY + 0.35f, cabZ + 0.2f), dark, null, new Vector3(0.45f, 0.12f, 0.45f)),
            // Mudguards over the big wheels.
            MeshPart.At(box, new Vector3(-rear.Track / 2, rear.WheelRadius * 2 + 0.08f, rearZ), body, null, new Vector3(rear.WheelWidth + 0.1f, 0.06f, rear.WheelRadius * 1.6f)),
            MeshPart.At(box, new Vector3(rear.Track / 2, rear.WheelRadius * 2 + 0.08f, rearZ), body, null, new Vector3(rear.WheelWidth + 0.1f, 0.06f, rear.WheelRadius * 1.6f)),
            // Front axle beam and the exhaust stack.
            MeshPart.At(box, new Vector3(0, frontAxle.WheelRadius + 0.1f, frontZ), dark, null, new Vector3(frontAxle.Track - frontAxle.WheelWidth, 0.14f, 0.16f)),
            // Hitch plate at the back.
            MeshPart.At(box, new Vector3(0, 0.62f, rearZ + rear.WheelRadius + 0.1f), dark, null, new Vector3(0.3f, 0.1f, 0.3f)));
        var visual = new GameObject("Body visual", root.Transform) { Layer = Layers.Vehicle };
        visual.AddComponent<MeshRenderer>().Mesh = mesh;
        // Parts of their own, hidden from the seat: the stack stood in the middle of the view, and the tinted pane
        // covered all of it.
        var outside = new GameObject(OutsideOnlyName, root.Transform) { Layer = Layers.Vehicle };
        var windscreen = new GameObject("Windscreen visual", outside.Transform) { Layer = Layers.Vehicle };
        windscreen.AddComponent<MeshRenderer>().Mesh = Primitives.Merge("windscreen",
            MeshPart.At(box, new Vector3(0, deckY + 1.05f, cabZ - 0.56f), glass, null, new Vector3(1.15f, 1.0f, 0.03f)));
        var exhaust = new GameObject(ExhaustName, outside.Transform) { Layer = Layers.Vehicle };
        exhaust.AddComponent<MeshRenderer>().Mesh = Primitives.Merge("exhaust",
            MeshPart.At(Primitives.Cylinder(0.06f, 1.0f, 10), new Vector3(0.3f, 1.85f, bonnetFront + 0.45f), dark),
            MeshPart.At(Primitives.Cylinder(0.075f, 0.12f, 10), new Vector3(0.3f, 2.36f, bonnetFront + 0.45f), dark));

        VehicleFactory.AddBox(root, "Body collider", new Vector3(0, 1.0f, (bonnetFront + rearZ) / 2), new Vector3(0.9f, 0.9f, rearZ - bonnetFront));
        VehicleFactory.AddBox(root, "Cab collider", new Vector3(0, deckY + 0.85f, cabZ), new Vector3(1.3f, 1.6f, 1.25f));
        _ = length;
    }

    /// <summary>Where the driver's eyes are, in the tractor's space: in the cab, behind the windscreen, in the middle.</summary>
    public static Vector3 EyeOf(VehicleSettings s)
    {
        var rear = s.Axles[^1];
        return new Vector3(0, rear.WheelRadius + 0.15f + 1.2f, -rear.Offset - 0.05f);
    }

    /// <summary>
    /// The cab round the driver's eyes (<see cref="EyeOf"/>): the dashboard and the wheel below the view, the posts and
    /// the roof's front rail framing the windscreen; hidden until the view takes the seat. Seen only from there, so
    /// it is placed for that view rather than to match the outside's posts.
    /// </summary>
    public static GameObject SeatCab(GameObject tractor, VehicleSettings s)
    {
        var eye = EyeOf(s);
        Color frame = s.CabColor.Scaled(0.85f), dash = new(0.26f, 0.25f, 0.24f), wheel = new(0.07f, 0.07f, 0.08f);
        var box = Primitives.Box(Vector3.One);
        var parts = new List<MeshPart>
        {
            MeshPart.At(box, eye + new Vector3(0, -0.36f, -0.5f), dash, new Vector3(-12, 0, 0), new Vector3(1.25f, 0.22f, 0.36f)),
            MeshPart.At(box, eye + new Vector3(-0.6f, 0.05f, -0.62f), frame, null, new Vector3(0.08f, 1.1f, 0.07f)),
            MeshPart.At(box, eye + new Vector3(0.6f, 0.05f, -0.62f), frame, null, new Vector3(0.08f, 1.1f, 0.07f)),
            MeshPart.At(box, eye + new Vector3(0, 0.42f, -0.62f), frame, null, new Vector3(1.3f, 0.16f, 0.09f)),
            MeshPart.At(Primitives.Cylinder(0.025f, 0.35f, 8), eye + new Vector3(0, -0.42f, -0.42f), wheel, new Vector3(-35, 0, 0)),
        };
        // The wheel's rim in twelve pieces, tilted towards the driver.
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -55 * MathUtil.Deg2Rad);
        var hub = eye + new Vector3(0, -0.3f, -0.34f);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.Tau / 12;
            var at = hub + Vector3.Transform(new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * 0.17f, tilt);
            var turn = Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a), tilt);
            var m = Matrix4x4.CreateScale(0.03f, 0.095f, 0.03f) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(at);
            parts.Add(new MeshPart(box, m, wheel));
        }
        var cab = new GameObject(SeatCabName, tractor.Transform) { Layer = Layers.Vehicle };
        var r = cab.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Merge("cab from the seat", [.. parts]);
        // Casting would shade the bonnet with a cab the outside does not have.
        r.CastShadows = false;
        cab.SetActive(false);
        return cab;
    }
}
