namespace Engine;

/// <summary>
/// What <see cref="VehicleFactory.BuildTractor"/> made, kept on the tractor's object:
/// <c>tractor.GetComponent&lt;VehicleRig&gt;()</c>.
/// </summary>
public sealed class VehicleRig : Component
{
    public VehicleController Controller = null!;
    /// <summary>The trolley's own object (a root object, not a child of the tractor), or null without one.</summary>
    public GameObject? Trolley;
    public Rigidbody? TrolleyBody;
    public HitchJoint? Hitch;
    /// <summary>The loose goods, each a root object with its own body, in the order of the trolley's goods list.</summary>
    public readonly List<Rigidbody> Goods = new();
}

/// <summary>
/// Builds vehicles from data: the chassis body, wheel colliders with visual wheels, colliders and meshes made
/// from primitives, and for a tractor its hitched trolley and loose goods. The chassis origin sits on the
/// ground between the wheels; it faces -Z before the heading is applied.
/// </summary>
public static class VehicleFactory
{
    /// <summary>Layer of vehicle bodies; their wheels' rays skip it, so a tractor's wheels never land on its trolley.</summary>
    public const int VehicleLayer = 8;
    public const int WheelRayMask = ~(1 << VehicleLayer);

    /// <summary>
    /// A tractor at <paramref name="position"/> (on the ground) turned by <paramref name="headingDeg"/> about Y
    /// (as <see cref="Transform.EulerAngles"/>.Y: 0 faces -Z, 90 faces -X), towing a trolley with its goods
    /// unless <paramref name="trolley"/> is null and <paramref name="withTrolley"/> false. Engine and tyre sounds included.
    /// </summary>
    public static GameObject BuildTractor(VehicleSettings settings, Vector3 position, float headingDeg, TrolleySettings? trolley = null, bool withTrolley = true)
    {
        settings.Validate();
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDeg * MathUtil.Deg2Rad);
        var tractor = BuildChassis(settings, position, rot, TractorLook);
        tractor.Tag = "Player";
        var rig = tractor.AddComponent<VehicleRig>();
        rig.Controller = tractor.GetComponent<VehicleController>()!;
        tractor.AddComponent<VehicleAudio>();

        if (trolley is null && !withTrolley) return tractor;
        var t = trolley ?? new TrolleySettings();
        t.Validate();
        var rear = settings.Axles[^1];
        var hitchLocal = new Vector3(0, 0.62f, -rear.Offset + rear.WheelRadius + 0.2f);
        BuildTrolley(rig, t, tractor, hitchLocal, position, rot);
        return tractor;
    }

    /// <summary>
    /// A plain car or ghost: the same chassis and wheels with a car body, no trolley or sounds. Without
    /// <paramref name="withController"/> nothing drives its wheels: the caller's own code sets their torque and steering.
    /// </summary>
    public static GameObject BuildCar(VehicleSettings settings, Vector3 position, float headingDeg, bool withController = true)
    {
        settings.Validate();
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDeg * MathUtil.Deg2Rad);
        return BuildChassis(settings, position, rot, CarLook, withController);
    }

    static GameObject BuildChassis(VehicleSettings s, Vector3 position, Quaternion rot, Action<VehicleSettings, GameObject, float, float> look, bool withController = true)
    {
        var root = new GameObject(s.Name);
        root.Layer = VehicleLayer;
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
            float rest = Math.Clamp(weight * share / 2 / a.Spring, 0, a.SuspensionDistance * 0.9f);
            float mountY = a.WheelRadius + a.SuspensionDistance - rest;
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                var mount = new GameObject($"Wheel {i}{(side < 0 ? 'L' : 'R')}", root.Transform) { Layer = VehicleLayer };
                mount.Transform.LocalPosition = new Vector3(side * a.Track / 2, mountY, -a.Offset);
                var w = mount.AddComponent<WheelCollider>();
                w.Radius = a.WheelRadius;
                w.SuspensionDistance = a.SuspensionDistance;
                w.Spring = a.Spring;
                w.Damper = a.Damper;
                w.Mass = a.WheelMass;
                w.LayerMask = WheelRayMask;
                w.Visual = WheelVisual(root.Transform, mount.Transform.LocalPosition, a.WheelRadius, a.WheelWidth, s.WheelColor, s.RimColor, side);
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

    static Transform WheelVisual(Transform parent, Vector3 at, float radius, float width, Color tyre, Color rim, int side)
    {
        var o = new GameObject("Wheel visual", parent) { Layer = VehicleLayer };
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
        _ = side;
        return o.Transform;
    }

    static void AddBox(GameObject root, string name, Vector3 centre, Vector3 size)
    {
        var o = new GameObject(name, root.Transform) { Layer = root.Layer };
        o.Transform.LocalPosition = centre;
        o.AddComponent<BoxCollider>().Size = size;
    }

    static void TractorLook(VehicleSettings s, GameObject root, float frontZ, float rearZ)
    {
        var rear = s.Axles[^1];
        var frontAxle = s.Axles[0];
        float length = rearZ - frontZ;
        float bonnetFront = frontZ - frontAxle.WheelRadius - 0.15f;
        float cabZ = rearZ - 0.15f;
        float deckY = rear.WheelRadius + 0.15f;
        Color body = s.BodyColor, cab = s.CabColor, dark = new(0.15f, 0.15f, 0.16f), glass = new(0.55f, 0.7f, 0.8f, 0.6f);
        var box = Primitives.Box(Vector3.One);
        var mesh = Primitives.Merge("tractor",
            // Frame and bonnet running forward from the cab to the grille.
            MeshPart.At(box, new Vector3(0, 0.7f, (bonnetFront + rearZ) / 2), dark, null, new Vector3(0.7f, 0.35f, rearZ - bonnetFront)),
            MeshPart.At(box, new Vector3(0, 1.15f, (bonnetFront + cabZ - 0.55f) / 2), body, null, new Vector3(0.85f, 0.7f, cabZ - 0.55f - bonnetFront)),
            MeshPart.At(box, new Vector3(0, 1.12f, bonnetFront - 0.02f), dark, null, new Vector3(0.75f, 0.55f, 0.06f)),
            // Cab: floor, posts, roof and glass.
            MeshPart.At(box, new Vector3(0, deckY, cabZ), dark, null, new Vector3(1.25f, 0.12f, 1.2f)),
            MeshPart.At(box, new Vector3(-0.6f, deckY + 0.8f, cabZ - 0.55f), cab, null, new Vector3(0.07f, 1.6f, 0.07f)),
            MeshPart.At(box, new Vector3(0.6f, deckY + 0.8f, cabZ - 0.55f), cab, null, new Vector3(0.07f, 1.6f, 0.07f)),
            MeshPart.At(box, new Vector3(-0.6f, deckY + 0.8f, cabZ + 0.55f), cab, null, new Vector3(0.07f, 1.6f, 0.07f)),
            MeshPart.At(box, new Vector3(0.6f, deckY + 0.8f, cabZ + 0.55f), cab, null, new Vector3(0.07f, 1.6f, 0.07f)),
            MeshPart.At(box, new Vector3(0, deckY + 1.64f, cabZ), body, null, new Vector3(1.35f, 0.1f, 1.3f)),
            MeshPart.At(box, new Vector3(0, deckY + 1.05f, cabZ - 0.56f), glass, null, new Vector3(1.15f, 1.0f, 0.03f)),
            MeshPart.At(box, new Vector3(0, deckY + 1.05f, cabZ + 0.56f), glass, null, new Vector3(1.15f, 1.0f, 0.03f)),
            MeshPart.At(box, new Vector3(0, deckY + 0.35f, cabZ + 0.2f), dark, null, new Vector3(0.45f, 0.12f, 0.45f)),
            // Mudguards over the big wheels.
            MeshPart.At(box, new Vector3(-rear.Track / 2, rear.WheelRadius * 2 + 0.08f, rearZ), body, null, new Vector3(rear.WheelWidth + 0.1f, 0.06f, rear.WheelRadius * 1.6f)),
            MeshPart.At(box, new Vector3(rear.Track / 2, rear.WheelRadius * 2 + 0.08f, rearZ), body, null, new Vector3(rear.WheelWidth + 0.1f, 0.06f, rear.WheelRadius * 1.6f)),
            // Front axle beam and the exhaust stack.
            MeshPart.At(box, new Vector3(0, frontAxle.WheelRadius + 0.1f, frontZ), dark, null, new Vector3(frontAxle.Track - frontAxle.WheelWidth, 0.14f, 0.16f)),
            MeshPart.At(Primitives.Cylinder(0.06f, 1.0f, 10), new Vector3(0.3f, 1.85f, bonnetFront + 0.45f), dark),
            MeshPart.At(Primitives.Cylinder(0.075f, 0.12f, 10), new Vector3(0.3f, 2.36f, bonnetFront + 0.45f), dark),
            // Hitch plate at the back.
            MeshPart.At(box, new Vector3(0, 0.62f, rearZ + rear.WheelRadius + 0.1f), dark, null, new Vector3(0.3f, 0.1f, 0.3f)));
        var visual = new GameObject("Body visual", root.Transform) { Layer = VehicleLayer };
        visual.AddComponent<MeshRenderer>().Mesh = mesh;

        AddBox(root, "Body collider", new Vector3(0, 1.0f, (bonnetFront + rearZ) / 2), new Vector3(0.9f, 0.9f, rearZ - bonnetFront));
        AddBox(root, "Cab collider", new Vector3(0, deckY + 0.85f, cabZ), new Vector3(1.3f, 1.6f, 1.25f));
        _ = length;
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
        var mesh = Primitives.Merge("car",
            MeshPart.At(box, new Vector3(0, bodyY, midZ), s.BodyColor, null, new Vector3(width, bodyH, len)),
            MeshPart.At(box, new Vector3(0, cabY, cabZ), s.BodyColor, null, new Vector3(width * 0.86f, 0.42f, cabL)),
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
        var visual = new GameObject("Body visual", root.Transform) { Layer = VehicleLayer };
        visual.AddComponent<MeshRenderer>().Mesh = mesh;
        AddBox(root, "Body collider", new Vector3(0, bodyY, midZ), new Vector3(width, bodyH, len));
        AddBox(root, "Cab collider", new Vector3(0, cabY, cabZ), new Vector3(width * 0.86f, 0.42f, cabL));
    }

    static void BuildTrolley(VehicleRig rig, TrolleySettings t, GameObject tractor, Vector3 hitchLocal, Vector3 position, Quaternion rot)
    {
        Vector3 bed = t.BedSize;
        const float board = 0.06f;
        float floorTop = t.BedHeight, floorY = floorTop - bed.Y / 2;
        // The trolley's origin is on the ground under the middle of its bed, DrawbarLength + half a bed behind the hitch.
        float behind = hitchLocal.Z + t.DrawbarLength + bed.Z / 2;
        var trolley = new GameObject("Trolley") { Layer = VehicleLayer };
        trolley.Transform.SetWorldPose(position + Vector3.Transform(new Vector3(0, 0, behind), rot), rot);
        var rb = trolley.AddComponent<Rigidbody>();
        rb.Mass = t.Mass;
        rb.AngularDamping = 0.3f;
        rb.CenterOfMass = new Vector3(0, floorTop - 0.3f, 0);

        float outerW = bed.X + 2 * board, outerL = bed.Z + 2 * board;
        AddBox(trolley, "Floor collider", new Vector3(0, floorY, 0), new Vector3(outerW, bed.Y, outerL));
        float sideY = floorTop + t.SideHeight / 2;
        AddBox(trolley, "Left side", new Vector3(-(bed.X + board) / 2, sideY, 0), new Vector3(board, t.SideHeight, outerL));
        AddBox(trolley, "Right side", new Vector3((bed.X + board) / 2, sideY, 0), new Vector3(board, t.SideHeight, outerL));
        float headY = floorTop + t.HeadboardHeight / 2;
        AddBox(trolley, "Front side", new Vector3(0, headY, -(bed.Z + board) / 2), new Vector3(bed.X, t.HeadboardHeight, board));
        AddBox(trolley, "Back side", new Vector3(0, sideY, (bed.Z + board) / 2), new Vector3(bed.X, t.SideHeight, board));
        foreach (var c in trolley.GetComponentsInChildren<BoxCollider>()) { c.Friction = t.Friction; c.Restitution = t.Bounce; }

        // Wheels: one axle a little behind the middle (so the drawbar carries a little weight), or two.
        float weight = (t.Mass + SumMass(t.Goods)) * 9.81f;
        int axles = t.WheelCount / 2;
        // Stiff, like the tyres-and-leaf-springs of a farm trolley: it passes a jolt on to the load.
        float spring = 150000f, travel = 0.12f;
        float rest = Math.Clamp(weight * (axles == 1 ? 0.9f : 1f) / t.WheelCount / spring, 0, travel * 0.9f);
        float mountY = t.WheelRadius + travel - rest;
        float wheelX = outerW / 2 + 0.16f;
        rig.Controller.TowedWheels.Clear();
        for (int i = 0; i < axles; i++)
        {
            float z = axles == 1 ? bed.Z * 0.12f : (i == 0 ? -0.55f : 0.55f);
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                var mount = new GameObject($"Trolley wheel {i}{(side < 0 ? 'L' : 'R')}", trolley.Transform) { Layer = VehicleLayer };
                mount.Transform.LocalPosition = new Vector3(side * wheelX, mountY, z);
                var w = mount.AddComponent<WheelCollider>();
                w.Radius = t.WheelRadius;
                w.SuspensionDistance = travel;
                w.Spring = spring;
                w.Damper = 7000f;
                w.Mass = 25f;
                w.LayerMask = WheelRayMask;
                w.Visual = WheelVisual(trolley.Transform, mount.Transform.LocalPosition, t.WheelRadius, 0.25f, new Color(0.12f, 0.12f, 0.12f), new Color(0.8f, 0.8f, 0.78f), side);
                rig.Controller.TowedWheels.Add(w);
            }
        }

        // Looks: planks, frame, drawbar.
        var box = Primitives.Box(Vector3.One);
        float hitchZ = -(bed.Z / 2 + t.DrawbarLength);
        Color wood = t.WoodColor, darker = new(wood.R * 0.8f, wood.G * 0.8f, wood.B * 0.8f), frame = t.FrameColor;
        var parts = new List<MeshPart>
        {
            MeshPart.At(box, new Vector3(0, floorY, 0), wood, null, new Vector3(outerW, bed.Y, outerL)),
            MeshPart.At(box, new Vector3(-(bed.X + board) / 2, sideY, 0), darker, null, new Vector3(board, t.SideHeight, outerL)),
            MeshPart.At(box, new Vector3((bed.X + board) / 2, sideY, 0), darker, null, new Vector3(board, t.SideHeight, outerL)),
            MeshPart.At(box, new Vector3(0, headY, -(bed.Z + board) / 2), darker, null, new Vector3(bed.X, t.HeadboardHeight, board)),
            MeshPart.At(box, new Vector3(0, sideY, (bed.Z + board) / 2), darker, null, new Vector3(bed.X, t.SideHeight, board)),
            MeshPart.At(box, new Vector3(0, floorY - bed.Y / 2 - 0.08f, 0), frame, null, new Vector3(0.9f, 0.16f, bed.Z * 0.9f)),
            MeshPart.At(box, new Vector3(0, mountY - travel + rest, axles == 1 ? bed.Z * 0.12f : 0), frame, null, new Vector3(wheelX * 2, 0.1f, 0.12f)),
        };
        // The drawbar slopes from under the bed's front down to the hitch.
        Vector3 from = new(0, floorY - bed.Y / 2 - 0.08f, -bed.Z / 2), to = new(0, hitchLocal.Y, hitchZ);
        Vector3 mid = (from + to) / 2, d = to - from;
        float pitch = MathF.Atan2(d.Y, -d.Z) * MathUtil.Rad2Deg;
        parts.Add(MeshPart.At(box, mid, frame, new Vector3(pitch, 0, 0), new Vector3(0.12f, 0.1f, d.Length())));
        for (int i = 1; i < 6; i++)
            parts.Add(MeshPart.At(box, new Vector3(0, floorTop + 0.002f, -bed.Z / 2 + i * bed.Z / 6), darker, null, new Vector3(bed.X, 0.004f, 0.02f)));
        var visual = new GameObject("Trolley visual", trolley.Transform) { Layer = VehicleLayer };
        visual.AddComponent<MeshRenderer>().Mesh = Primitives.Merge("trolley", parts.ToArray());

        var hitch = trolley.AddComponent<HitchJoint>();
        hitch.ConnectedBody = tractor.GetComponent<Rigidbody>();
        hitch.ConnectedAnchor = hitchLocal;
        hitch.Anchor = new Vector3(0, hitchLocal.Y, hitchZ);

        rig.Trolley = trolley;
        rig.TrolleyBody = rb;
        rig.Hitch = hitch;
        LoadGoods(rig, t, trolley.Transform, floorTop);
    }

    static float SumMass(IReadOnlyList<GoodsItem> goods)
    {
        float m = 0;
        foreach (var g in goods) m += g.Mass;
        return m;
    }

    /// <summary>Shelf packing: rows across the bed from the front, a new layer when the bed is full.</summary>
    static void LoadGoods(VehicleRig rig, TrolleySettings t, Transform trolley, float floorTop)
    {
        const float gap = 0.04f;
        Vector3 bed = t.BedSize;
        float x = -bed.X / 2 + gap, z = -bed.Z / 2 + gap, y = floorTop, rowDepth = 0, layerHeight = 0;
        for (int i = 0; i < t.Goods.Count; i++)
        {
            var g = t.Goods[i];
            var size = g.Size;
            if (x + size.X > bed.X / 2 - gap + 1e-4f) { x = -bed.X / 2 + gap; z += rowDepth + gap; rowDepth = 0; }
            if (z + size.Z > bed.Z / 2 - gap + 1e-4f) { x = -bed.X / 2 + gap; z = -bed.Z / 2 + gap; y += layerHeight + 0.01f; layerHeight = 0; rowDepth = 0; }
            var local = new Vector3(x + size.X / 2, y + size.Y / 2 + 0.005f, z + size.Z / 2);
            x += size.X + gap;
            rowDepth = MathF.Max(rowDepth, size.Z);
            layerHeight = MathF.Max(layerHeight, size.Y);

            var o = new GameObject($"{g.Kind} {i + 1}");
            o.Transform.SetWorldPose(trolley.TransformPoint(local), trolley.Rotation);
            var col = o.AddComponent<BoxCollider>();
            col.Size = size;
            col.Friction = t.Friction;
            col.Restitution = t.Bounce;
            var rb = o.AddComponent<Rigidbody>();
            rb.Mass = g.Mass;
            rb.AngularDamping = 0.1f;
            o.AddComponent<MeshRenderer>().Mesh = GoodsMesh(g);
            rig.Goods.Add(rb);
        }
    }

    static Mesh GoodsMesh(GoodsItem g)
    {
        var s = g.Size;
        var box = Primitives.Box(Vector3.One);
        Color c = g.Color, dark = new(c.R * 0.7f, c.G * 0.7f, c.B * 0.7f);
        return g.Kind switch
        {
            // Slats round a crate.
            GoodsKind.Crate => Primitives.Merge("crate",
                MeshPart.At(box, Vector3.Zero, c, null, s),
                MeshPart.At(box, new Vector3(0, s.Y * 0.3f, 0), dark, null, new Vector3(s.X * 1.02f, s.Y * 0.1f, s.Z * 1.02f)),
                MeshPart.At(box, new Vector3(0, -s.Y * 0.3f, 0), dark, null, new Vector3(s.X * 1.02f, s.Y * 0.1f, s.Z * 1.02f))),
            // A sack bulges: a flattened ball over a box.
            GoodsKind.Sack => Primitives.Merge("sack",
                MeshPart.At(box, Vector3.Zero, c, null, s * new Vector3(0.9f, 0.8f, 0.95f)),
                MeshPart.At(Primitives.Sphere(0.5f, 8, 12), Vector3.Zero, c, null, s * new Vector3(0.98f, 0.92f, 0.98f)),
                MeshPart.At(box, new Vector3(0, 0, -s.Z * 0.48f), dark, null, new Vector3(s.X * 0.3f, s.Y * 0.3f, s.Z * 0.06f))),
            // Twine round a bale.
            _ => Primitives.Merge("bale",
                MeshPart.At(box, Vector3.Zero, c, null, s),
                MeshPart.At(box, new Vector3(-s.X * 0.25f, 0, 0), dark, null, new Vector3(0.02f, s.Y * 1.01f, s.Z * 1.01f)),
                MeshPart.At(box, new Vector3(s.X * 0.25f, 0, 0), dark, null, new Vector3(0.02f, s.Y * 1.01f, s.Z * 1.01f))),
        };
    }
}
