using Engine;

namespace Content;

public static partial class TractorRig
{
    static void BuildTrolley(VehicleRig rig, TrolleySettings t, GameObject tractor, Vector3 hitchLocal, Vector3 position, Quaternion rot)
    {
        Vector3 bed = t.BedSize;
        const float board = 0.06f;
        float floorTop = t.BedHeight, floorY = floorTop - bed.Y / 2;
        // The trolley's origin is on the ground under the middle of its bed, DrawbarLength + half a bed behind the hitch.
        float behind = hitchLocal.Z + t.DrawbarLength + bed.Z / 2;
        var trolley = new GameObject("Trolley") { Layer = Layers.Vehicle };
        trolley.Transform.SetWorldPose(position + Vector3.Transform(new Vector3(0, 0, behind), rot), rot);
        var rb = trolley.AddComponent<Rigidbody>();
        rb.Mass = t.Mass;
        rb.AngularDamping = 0.3f;
        rb.CenterOfMass = new Vector3(0, floorTop - 0.3f, 0);

        float outerW = bed.X + 2 * board, outerL = bed.Z + 2 * board;
        VehicleFactory.AddBox(trolley, "Floor collider", new Vector3(0, floorY, 0), new Vector3(outerW, bed.Y, outerL));
        float sideY = floorTop + t.SideHeight / 2;
        VehicleFactory.AddBox(trolley, "Left side", new Vector3(-(bed.X + board) / 2, sideY, 0), new Vector3(board, t.SideHeight, outerL));
        VehicleFactory.AddBox(trolley, "Right side", new Vector3((bed.X + board) / 2, sideY, 0), new Vector3(board, t.SideHeight, outerL));
        float headY = floorTop + t.HeadboardHeight / 2;
        VehicleFactory.AddBox(trolley, "Front side", new Vector3(0, headY, -(bed.Z + board) / 2), new Vector3(bed.X, t.HeadboardHeight, board));
        VehicleFactory.AddBox(trolley, "Back side", new Vector3(0, sideY, (bed.Z + board) / 2), new Vector3(bed.X, t.SideHeight, board));
        foreach (var c in trolley.GetComponentsInChildren<BoxCollider>()) { c.Friction = t.Friction; c.Restitution = t.Bounce; }

        // Wheels: one axle a little behind the middle (so the drawbar carries a little weight), or two.
        float weight = (t.Mass + SumMass(t.Goods)) * 9.81f;
        int axles = t.WheelCount / 2;
        // Sprung enough to ride a log at a walk and pass a hard jolt on to the load at speed: what throws the
        // goods is how fast the trolley meets the rough, not that it meets it.
        float spring = 60000f, travel = 0.22f;
        float rest = Math.Clamp(weight * (axles == 1 ? 0.9f : 1f) / t.WheelCount / spring, 0, travel * 0.9f);
        float mountY = t.WheelRadius + travel - rest;
        float wheelX = outerW / 2 + 0.16f;
        rig.Controller.TowedWheels.Clear();
        for (int i = 0; i < axles; i++)
        {
            float z = axles == 1 ? bed.Z * 0.12f : (i == 0 ? -0.55f : 0.55f);
            foreach (int side in (ReadOnlySpan<int>)[-1, 1])
            {
                var mount = new GameObject($"Trolley wheel {i}{(side < 0 ? 'L' : 'R')}", trolley.Transform) { Layer = Layers.Vehicle };
                mount.Transform.LocalPosition = new Vector3(side * wheelX, mountY, z);
                var w = mount.AddComponent<WheelCollider>();
                w.Radius = t.WheelRadius;
                w.SuspensionDistance = travel;
                w.Spring = spring;
                w.Damper = 6000f;
                w.Mass = 25f;
                w.LayerMask = Layers.WheelRayMask;
                w.Visual = VehicleFactory.WheelVisual(trolley.Transform, mount.Transform.LocalPosition, t.WheelRadius, 0.25f, new Color(0.12f, 0.12f, 0.12f), new Color(0.8f, 0.8f, 0.78f));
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
        var visual = new GameObject("Trolley visual", trolley.Transform) { Layer = Layers.Vehicle };
        visual.AddComponent<MeshRenderer>().Mesh = Primitives.Merge("trolley", parts.ToArray());

        var hitch = trolley.AddComponent<HitchJoint>();
        hitch.ConnectedBody = tractor.GetComponent<Rigidbody>();
        hitch.ConnectedAnchor = hitchLocal;
        hitch.Anchor = new Vector3(0, hitchLocal.Y, hitchZ);

        rig.Towed = trolley;
        rig.TowedBody = rb;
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
            rig.Cargo.Add(rb);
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
