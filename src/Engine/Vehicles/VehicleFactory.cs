namespace Engine;

/// <summary>
/// What a vehicle builder made, kept on the vehicle's object: <c>vehicle.GetComponent&lt;VehicleRig&gt;()</c>.
/// What it tows and the loose cargo are whatever the builder hitched and loaded; the engine only carries them
/// (a reset moves them with the vehicle).
/// </summary>
public sealed class VehicleRig : Component
{
    public VehicleController Controller = null!;
    /// <summary>The towed body's own object (a root object, not a child of the vehicle), or null without one.</summary>
    public GameObject? Towed;
    public Rigidbody? TowedBody;
    public HitchJoint? Hitch;
    /// <summary>The loose cargo, each a root object with its own body, in the order it was loaded.</summary>
    public readonly List<Rigidbody> Cargo = new();
}

/// <summary>How a builder dresses a chassis: meshes and body colliders on <c>root</c>, between the front and rear axles' z.</summary>
public delegate void ChassisLook(VehicleSettings settings, GameObject root, float frontZ, float rearZ);

/// <summary>
/// Builds wheeled chassis from data: the body, wheel colliders with visual wheels, and a look given by the
/// caller (meshes made from primitives and the body's colliders). The chassis origin sits on the ground between
/// the wheels; it faces -Z before the heading is applied. Everything is on <see cref="Layers.Vehicle"/>.
/// </summary>
public static class VehicleFactory
{
    /// <summary>
    /// A chassis at <paramref name="position"/> (on the ground) turned by <paramref name="headingDeg"/> about Y
    /// (as <see cref="Transform.EulerAngles"/>.Y: 0 faces -Z, 90 faces -X), with a <see cref="VehicleController"/>
    /// unless <paramref name="withController"/> is false (the caller's own code then drives the wheels).
    /// </summary>
    public static GameObject BuildChassis(VehicleSettings settings, Vector3 position, float headingDeg, ChassisLook look, bool withController = true)
    {
        settings.Validate();
        ArgumentNullException.ThrowIfNull(look);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDeg * MathUtil.Deg2Rad);
        return BuildChassis(settings, position, rot, look, withController);
    }

    /// <summary>
    /// A plain car or ghost: the same chassis and wheels with a car body, nothing towed and no sounds. Without
    /// <paramref name="withController"/> nothing drives its wheels: the caller's own code sets their torque and steering.
    /// </summary>
    public static GameObject BuildCar(VehicleSettings settings, Vector3 position, float headingDeg, bool withController = true)
    {
        settings.Validate();
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDeg * MathUtil.Deg2Rad);
        return BuildChassis(settings, position, rot, CarLook, withController);
    }

    static GameObject BuildChassis(VehicleSettings s, Vector3 position, Quaternion rot, ChassisLook look, bool withController = true)
    {
        var root = new GameObject(s.Name);
        root.Layer = Layers.Vehicle;
        root.Transform.SetWorldPose(position, rot);
        var rb = root.AddComponent<Rigidbody>();
        rb.AngularDamping = 0.3f;

        // Static load per axle from where the centre of mass lies between the axles.
        float front = s.Axles[0].Offset, back = s.Axles[^1].Offset, comAhead = -s.CenterOfMass.Z;
        float weight = s.Mass * 9.81f;
        float minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < s.Axles.Length; i++)
        {
            var a = s.Axles[i];
            float share = s.Axles.Length == 1 ? 1 : AxleShare(s.Axles, i, comAhead, front, back);
            float rest = Math.Clamp(weight * share / (a.Single ? 1 : 2) / a.Spring, 0, a.SuspensionDistance * 0.9f);
            float mountY = a.WheelRadius + a.SuspensionDistance - rest;
            foreach (int side in a.Single ? (ReadOnlySpan<int>)[0] : [-1, 1])
            {
                string place = side < 0 ? "L" : side > 0 ? "R" : "";
                var mount = new GameObject($"Wheel {i}{place}", root.Transform) { Layer = Layers.Vehicle };
                mount.Transform.LocalPosition = new Vector3(side * a.Track / 2, mountY, -a.Offset);
                var w = mount.AddComponent<WheelCollider>();
                w.Radius = a.WheelRadius;
                w.SuspensionDistance = a.SuspensionDistance;
                w.Spring = a.Spring;
                w.Damper = a.Damper;
                w.Mass = a.WheelMass;
                w.LayerMask = Layers.WheelRayMask;
                w.Visual = WheelVisual(root.Transform, mount.Transform.LocalPosition, a.WheelRadius, a.WheelWidth, s.WheelColor, s.RimColor);
            }
            minZ = MathF.Min(minZ, -a.Offset);
            maxZ = MathF.Max(maxZ, -a.Offset);
        }
        look(s, root, minZ, maxZ);
        if (!withController)
        {
            rb.Mass = s.Mass;
            rb.CenterOfMass = s.CenterOfMass;
            return root;
        }
        var vc = root.AddComponent<VehicleController>();
        vc.Settings = s;
        return root;
    }

    static float AxleShare(AxleSettings[] axles, int i, float comAhead, float front, float back)
    {
        // Two axles share by the lever rule; middle axles of a longer vehicle take an even part.
        if (axles.Length > 2 && i > 0 && i < axles.Length - 1) return 1f / axles.Length;
        float span = front - back;
        if (MathF.Abs(span) < 1e-3f) return 1f / axles.Length;
        float frontShare = Math.Clamp((comAhead - back) / span, 0.1f, 0.9f);
        float ends = axles.Length > 2 ? 1 - (axles.Length - 2f) / axles.Length : 1;
        return (i == 0 ? frontShare : 1 - frontShare) * ends;
    }

    /// <summary>A visual wheel (tyre, rim, hub, tread blocks) at <paramref name="at"/> under <paramref name="parent"/>, turning about local X.</summary>
    public static Transform WheelVisual(Transform parent, Vector3 at, float radius, float width, Color tyre, Color rim)
    {
        var o = new GameObject("Wheel visual", parent) { Layer = Layers.Vehicle };
        o.Transform.LocalPosition = at;
        var sideways = new Vector3(0, 0, 90);
        var mesh = Primitives.Merge("wheel",
            MeshPart.At(Primitives.Cylinder(radius, width, 20), Vector3.Zero, tyre, sideways),
            MeshPart.At(Primitives.Cylinder(radius * 0.62f, width * 1.04f, 16), Vector3.Zero, rim, sideways),
            MeshPart.At(Primitives.Cylinder(radius * 0.18f, width * 1.12f, 8), Vector3.Zero, tyre, sideways),
            // Tread blocks make the spin visible.
            MeshPart.At(Primitives.Box(new Vector3(width * 1.02f, radius * 0.12f, radius * 0.2f)), new Vector3(0, radius * 0.96f, 0), tyre),
            MeshPart.At(Primitives.Box(new Vector3(width * 1.02f, radius * 0.12f, radius * 0.2f)), new Vector3(0, -radius * 0.96f, 0), tyre),
            MeshPart.At(Primitives.Box(new Vector3(width * 1.02f, radius * 0.2f, radius * 0.12f)), new Vector3(0, 0, radius * 0.96f), tyre),
            MeshPart.At(Primitives.Box(new Vector3(width * 1.02f, radius * 0.2f, radius * 0.12f)), new Vector3(0, 0, -radius * 0.96f), tyre));
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        return o.Transform;
    }

    /// <summary>A box collider of <paramref name="size"/> on a child of <paramref name="root"/> at <paramref name="centre"/>, on the root's layer.</summary>
    public static BoxCollider AddBox(GameObject root, string name, Vector3 centre, Vector3 size)
    {
        var o = new GameObject(name, root.Transform) { Layer = root.Layer };
        o.Transform.LocalPosition = centre;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    static void CarLook(VehicleSettings s, GameObject root, float frontZ, float rearZ)
    {
        var a = s.Axles[0];
        // The body sits between the wheels, so they show at the sides as a car's do.
        float width = MathF.Max(a.Track - a.WheelWidth * 0.6f, 0.6f), len = rearZ - frontZ + 1.5f, midZ = (frontZ + rearZ) / 2;
        float bodyY = a.WheelRadius + 0.18f, bodyH = 0.42f, cabY = bodyY + bodyH / 2 + 0.21f, cabZ = midZ + 0.25f, cabL = len * 0.46f;
        float front = midZ - len / 2, back = midZ + len / 2;
        Color dark = new(0.12f, 0.12f, 0.13f), glass = new(0.35f, 0.45f, 0.55f), lamp = new(1f, 0.95f, 0.75f), tail = new(0.8f, 0.1f, 0.08f);
        var box = Primitives.Box(Vector3.One);
        // Body and cab are grids of panels, which a dent can bend where a plain box has only corners.
        var panel = Primitives.PanelBox(Vector3.One, 1f / 6);
        var mesh = Primitives.Merge("car",
            MeshPart.At(panel, new Vector3(0, bodyY, midZ), s.BodyColor, null, new Vector3(width, bodyH, len)),
            MeshPart.At(panel, new Vector3(0, cabY, cabZ), s.BodyColor, null, new Vector3(width * 0.86f, 0.42f, cabL)),
            // Glass all round the cab, the roof left in the body colour.
            MeshPart.At(box, new Vector3(0, cabY - 0.02f, cabZ - cabL / 2 - 0.005f), glass, null, new Vector3(width * 0.78f, 0.3f, 0.02f)),
            MeshPart.At(box, new Vector3(0, cabY - 0.02f, cabZ + cabL / 2 + 0.005f), glass, null, new Vector3(width * 0.78f, 0.3f, 0.02f)),
            MeshPart.At(box, new Vector3(-width * 0.43f - 0.005f, cabY - 0.02f, cabZ), glass, null, new Vector3(0.02f, 0.28f, cabL * 0.85f)),
            MeshPart.At(box, new Vector3(width * 0.43f + 0.005f, cabY - 0.02f, cabZ), glass, null, new Vector3(0.02f, 0.28f, cabL * 0.85f)),
            // Bumpers, head lamps at the front (-Z), tail lamps behind.
            MeshPart.At(box, new Vector3(0, bodyY - bodyH / 2 + 0.08f, front - 0.04f), dark, null, new Vector3(width + 0.04f, 0.14f, 0.1f)),
            MeshPart.At(box, new Vector3(0, bodyY - bodyH / 2 + 0.08f, back + 0.04f), dark, null, new Vector3(width + 0.04f, 0.14f, 0.1f)),
            MeshPart.At(box, new Vector3(-width * 0.33f, bodyY + 0.08f, front - 0.01f), lamp, null, new Vector3(0.26f, 0.1f, 0.03f)),
            MeshPart.At(box, new Vector3(width * 0.33f, bodyY + 0.08f, front - 0.01f), lamp, null, new Vector3(0.26f, 0.1f, 0.03f)),
            MeshPart.At(box, new Vector3(-width * 0.36f, bodyY + 0.08f, back + 0.01f), tail, null, new Vector3(0.22f, 0.1f, 0.03f)),
            MeshPart.At(box, new Vector3(width * 0.36f, bodyY + 0.08f, back + 0.01f), tail, null, new Vector3(0.22f, 0.1f, 0.03f)));
        var visual = new GameObject("Body visual", root.Transform) { Layer = Layers.Vehicle };
        visual.AddComponent<MeshRenderer>().Mesh = mesh;
        AddBox(root, "Body collider", new Vector3(0, bodyY, midZ), new Vector3(width, bodyH, len));
        AddBox(root, "Cab collider", new Vector3(0, cabY, cabZ), new Vector3(width * 0.86f, 0.42f, cabL));
    }
}
