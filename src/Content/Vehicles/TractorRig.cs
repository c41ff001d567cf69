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
        var box = Primitives.Box(Vector3.One);
        // The panels a crash can dent are grids: a plain box has only its corners to push in.
        var panel = Primitives.PanelBox(Vector3.One, 1f / 6);
        var mesh = Primitives.Merge("tractor",
            // Frame and bonnet running forward from the cab to the grille.
            MeshPart.At(box, new Vector3(0, 0.7f, (bonnetFront + rearZ) / 2), dark, null, new Vector3(0.7f, 0.35f, rearZ - bonnetFront)),
            MeshPart.At(panel, new Vector3(0, 1.15f, (bonnetFront + cabZ - 0.55f) / 2), body, null, new Vector3(0.85f, 0.7f, cabZ - 0.55f - bonnetFront)),
            MeshPart.At(panel, new Vector3(0, 1.12f, bonnetFront - 0.02f), dark, null, new Vector3(0.75f, 0.55f, 0.06f)),
            // Cab: floor, posts, roof and glass.
            MeshPart.At(box, new Vector3(0, deckY, cabZ), dark, null, new Vector3(1.25f, 0.12f, 1.2f)),
            MeshPart.At(box, new Vector3(-0.6f, deckY + 0.8f, cabZ - 0.55f), cab, null, new Vector3(0.07f, 1.6f, 0.07f)),
            MeshPart.At(box, new Vector3(0.6f, deckY + 0.8f, cabZ - 0.55f), cab, null, new Vector3(0.07f, 1.6f, 0.07f)),
            MeshPart.At(box, new Vector3(-0.6f, deckY + 0.8f, cabZ + 0.55f), cab, null, new Vector3(0.07f, 1.6f, 0.07f)),
            MeshPart.At(box, new Vector3(0.6f, deckY + 0.8f, cabZ + 0.55f), cab, null, new Vector3(0.07f, 1.6f, 0.07f)),
            MeshPart.At(panel, new Vector3(0, deckY + 1.64f, cabZ), body, null, new Vector3(1.35f, 0.1f, 1.3f)),
            MeshPart.At(box, new Vector3(0, deckY + 1.05f, cabZ - 0.56f), glass, null, new Vector3(1.15f, 1.0f, 0.03f)),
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
        // The exhaust stack is a part of its own: from the driver's seat it would stand in the middle of the view.
        var exhaust = new GameObject(ExhaustName, root.Transform) { Layer = Layers.Vehicle };
        exhaust.AddComponent<MeshRenderer>().Mesh = Primitives.Merge("exhaust",
            MeshPart.At(Primitives.Cylinder(0.06f, 1.0f, 10), new Vector3(0.3f, 1.85f, bonnetFront + 0.45f), dark),
            MeshPart.At(Primitives.Cylinder(0.075f, 0.12f, 10), new Vector3(0.3f, 2.36f, bonnetFront + 0.45f), dark));

        VehicleFactory.AddBox(root, "Body collider", new Vector3(0, 1.0f, (bonnetFront + rearZ) / 2), new Vector3(0.9f, 0.9f, rearZ - bonnetFront));
        VehicleFactory.AddBox(root, "Cab collider", new Vector3(0, deckY + 0.85f, cabZ), new Vector3(1.3f, 1.6f, 1.25f));
        _ = length;
    }
}
