using Engine;

namespace Content;

public sealed partial class Course
{
    // ---- The barn yard ------------------------------------------------------------------------

    /// <summary>
    /// The yard at the road's end: packed earth and a striped unloading pad, fences round it open at a gate arch
    /// seen from far down the road, the barn at the back, and the volumes inside the gate that a level uses:
    /// <see cref="FinishName"/> and the trolley's unloading area.
    /// </summary>
    void MakeYard(Destination d)
    {
        float w = d.Size.X, depth = d.Size.Y, gate = Data.RoadWidth + 3f;
        YardHeight = CourseGround.ProfileAt(profile, Line.Length);
        var yard = new GameObject("Barn Yard");
        yard.Transform.Position = Flat(d.Centre) + new Vector3(0, YardHeight, 0);
        yard.Transform.EulerAngles = new Vector3(0, d.Yaw, 0);
        var t = yard.Transform;
        Yard = yard;

        Draw("Yard Floor", Primitives.Box(new Vector3(w, 0.02f, depth), uvPerMetre: 0.2f), FarmLook.YardFloor, new Vector3(0, 0.012f, 0), t, shadows: false);
        Draw("Unload Pad", Primitives.Box(new Vector3(w - 8f, 0.02f, 11f), uvPerMetre: 0), FarmLook.UnloadPad, new Vector3(0, 0.03f, depth / 2 - 11f), t, shadows: false);

        YardFence("Yard Fence Back", new(-w / 2, 0, -depth / 2), new(w / 2, 0, -depth / 2), t);
        YardFence("Yard Fence West", new(-w / 2, 0, -depth / 2), new(-w / 2, 0, depth / 2), t);
        YardFence("Yard Fence East", new(w / 2, 0, -depth / 2), new(w / 2, 0, depth / 2), t);
        YardFence("Yard Fence Front", new(-w / 2, 0, depth / 2), new(-gate / 2 - 0.5f, 0, depth / 2), t);
        YardFence("Yard Fence Front", new(gate / 2 + 0.5f, 0, depth / 2), new(w / 2, 0, depth / 2), t);

        float px = gate / 2 + 0.5f;
        var gateObject = Draw("Yard Gate", GateArch(gate), FarmLook.Painted, new Vector3(0, 0, depth / 2), t);
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
            Solid(gateObject.Transform, "Gate Post", new Vector3(side * px, 3.6f, 0), new Vector3(0.35f, 7.2f, 0.35f));
        // The board is solid too, high over the road: the follow camera keeps in front of it instead of inside it.
        Solid(gateObject.Transform, "Gate Board", new Vector3(0, 6.7f, 0), new Vector3(gate + 2.2f, 1.2f, 0.24f));

        PlaceBarn(new Vector3(0, 0, -depth / 2 + 6.5f), 0, t);
        PlaceHay(new Vector3(-w / 2 + 3f, 0, -depth / 2 + 4f), 0, t);
        PlaceCrates(new Vector3(w / 2 - 3f, 0, -depth / 2 + 4f), 0, t);

        var end = new GameObject(FinishName, t);
        end.Transform.LocalPosition = new Vector3(0, 1.5f, depth / 2 - 10f);
        var trigger = end.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(w - 2f, 3f, 13f);
        Finish = end;
        var unload = new GameObject(Game.ToolsHandler.UnloadAreaName, t);
        unload.Transform.LocalPosition = end.Transform.LocalPosition;
        var area = unload.AddComponent<BoxCollider>();
        area.IsTrigger = true;
        area.Size = trigger.Size;
    }

    static void YardFence(string name, Vector3 a, Vector3 b, Transform parent)
    {
        Draw(name, Scenery.FenceMesh(a, b, 2.4f), FarmLook.Fence, Vector3.Zero, parent);
        var size = b - a;
        Solid(parent, name + " Collider", (a + b) / 2 + new Vector3(0, 0.65f, 0), new Vector3(MathF.Max(0.16f, MathF.Abs(size.X)), 1.3f, MathF.Max(0.16f, MathF.Abs(size.Z))));
    }

    /// <summary>The yard's gate: an arch with a painted board and two flags, to be seen from far down the road.</summary>
    static Mesh GateArch(float gate)
    {
        var red = new Color(0.78f, 0.14f, 0.1f);
        var white = new Color(0.96f, 0.95f, 0.9f);
        var yellow = new Color(1f, 0.82f, 0.15f);
        var box = Primitives.Box(Vector3.One);
        float px = gate / 2 + 0.5f;
        // The board sits above the follow camera's eye line, so it never blinds the view through the gate.
        return Primitives.Merge("gate arch",
            MeshPart.At(box, new Vector3(-px, 3.6f, 0), white, scale: new Vector3(0.35f, 7.2f, 0.35f)),
            MeshPart.At(box, new Vector3(px, 3.6f, 0), white, scale: new Vector3(0.35f, 7.2f, 0.35f)),
            MeshPart.At(box, new Vector3(0, 6.7f, 0), red, scale: new Vector3(gate + 2.2f, 1.2f, 0.2f)),
            MeshPart.At(box, new Vector3(0, 6.7f, 0.02f), yellow, scale: new Vector3(gate + 1.4f, 0.7f, 0.22f)),
            MeshPart.At(box, new Vector3(0, 6.7f, 0.04f), red, scale: new Vector3(gate * 0.6f, 0.16f, 0.22f)),
            MeshPart.At(box, new Vector3(-px, 9.4f, 0), new Color(0.6f, 0.6f, 0.62f), scale: new Vector3(0.08f, 4.6f, 0.08f)),
            MeshPart.At(box, new Vector3(px, 9.4f, 0), new Color(0.6f, 0.6f, 0.62f), scale: new Vector3(0.08f, 4.6f, 0.08f)),
            MeshPart.At(box, new Vector3(-px - 0.8f, 11.2f, 0), yellow, scale: new Vector3(1.5f, 0.9f, 0.04f)),
            MeshPart.At(box, new Vector3(px + 0.8f, 11.2f, 0), red, scale: new Vector3(1.5f, 0.9f, 0.04f)));
    }

    // ---- Ponds and ditches ----------------------------------------------------------------------

    /// <summary>Water in the hollow carved for it, reeds round a pond, and the dead zone a lost item falls into.</summary>
    void MakeDeadZone(DeadZone z, GroundCarve carve)
    {
        bool pond = z.Kind == DeadZoneKind.Pond;
        // The water stands a little below the lowest point of the hollow's rim, so it never floats over the bank.
        float rim = float.MaxValue;
        for (int k = 0; k < 24; k++)
        {
            float a = k * MathF.Tau / 24;
            var p = pond
                ? carve.ToWorld(MathF.Cos(a) * (z.Size.X / 2 + 1.0f), MathF.Sin(a) * (z.Size.Y / 2 + 1.0f))
                : carve.ToWorld((k % 2 == 0 ? -1 : 1) * (z.Size.X / 2 + 0.4f), (k / 2 / 11f - 0.5f) * z.Size.Y);
            rim = MathF.Min(rim, Ground.HeightAt(p.X, p.Z));
        }
        float level = rim - (pond ? 0.3f : 0.35f);
        var zone = new GameObject(pond ? "Pond" : "Ditch");
        zone.Transform.Position = new Vector3(z.Centre.X, level, z.Centre.Z);
        zone.Transform.EulerAngles = new Vector3(0, z.Yaw, 0);
        var water = new Color(0.22f, 0.45f, 0.62f);
        Mesh mesh;
        if (pond)
        {
            var disc = Primitives.Cylinder(0.5f, 0.02f, 40);
            mesh = Primitives.Merge("pond",
                MeshPart.At(disc, Vector3.Zero, water, scale: new Vector3(z.Size.X + 1.2f, 1, z.Size.Y + 1.2f)),
                MeshPart.At(disc, new Vector3(z.Size.X * 0.12f, 0.004f, -z.Size.Y * 0.1f), new Color(0.45f, 0.65f, 0.8f), scale: new Vector3(z.Size.X * 0.35f, 1, z.Size.Y * 0.2f)));
        }
        else mesh = Primitives.Merge("ditch", MeshPart.At(Primitives.Box(Vector3.One), Vector3.Zero, water.Scaled(0.8f), scale: new Vector3(z.Size.X + 0.6f, 0.02f, z.Size.Y)));
        var look = zone.AddComponent<MeshRenderer>();
        look.Mesh = mesh;
        look.Material = FarmLook.Painted;
        look.CastShadows = false;

        if (pond)
            for (int k = 0; k < 7; k++)
            {
                float a = k * 0.9f + 0.4f;
                var at = carve.ToWorld(MathF.Cos(a) * (z.Size.X / 2 + 1.3f), MathF.Sin(a) * (z.Size.Y / 2 + 1.3f));
                Draw("Reeds", FarmLook.ReedsMesh, FarmLook.Painted, Ground.OnGround(at) - new Vector3(0, 0.05f, 0));
            }

        // The volume a lost item falls into: the water's extent, a little inside its edge, down into the hollow.
        var dead = new GameObject(Game.GoodsHitHandler.DeadZoneName, zone.Transform);
        dead.Transform.LocalPosition = new Vector3(0, -0.25f, 0);
        var trigger = dead.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(z.Size.X * 0.85f, 1.5f, z.Size.Y * 0.85f);
        // Drawn red on the debug overlay, as every dead zone is.
        dead.AddComponent<VolumeGizmo>();
    }

    // ---- The dressing -------------------------------------------------------------------------

    void MakeProp(Prop p)
    {
        var at = Flat(p.At);
        switch (p.Kind)
        {
            case PropKind.Barn: PlaceBarn(at, p.Yaw, null); break;
            case PropKind.HayBales: PlaceHay(at, p.Yaw, null); break;
            case PropKind.Crates: PlaceCrates(at, p.Yaw, null); break;
            case PropKind.Fence:
            case PropKind.Wall:
            case PropKind.Hedge:
            {
                // From the start along X to the corner, then along Z to the far corner.
                var to = Flat(p.To ?? p.At);
                var corner = new Vector3(to.X, 0, at.Z);
                var line = new GameObject(p.Kind.ToString()) { Layer = Layers.Ground };
                foreach (var (a, b) in (ReadOnlySpan<(Vector3, Vector3)>)[(at, corner), (corner, to)])
                {
                    if (Vector3.Distance(a, b) < 0.5f) continue;
                    switch (p.Kind)
                    {
                        case PropKind.Wall:
                            Draw("Wall", CourseGround.WallOnGround(a, b, Ground), FarmLook.Painted, Vector3.Zero, line.Transform);
                            CourseGround.FenceColliders(line.Transform, a, b, Ground, CourseGround.WallHeight, 12f, CourseGround.WallThickness);
                            break;
                        case PropKind.Hedge:
                            Draw("Hedge", HedgeOnGround(a, b), FarmLook.Painted, Vector3.Zero, line.Transform);
                            CourseGround.FenceColliders(line.Transform, a, b, Ground, HedgeHeight, 12f, HedgeThickness);
                            break;
                        default:
                            Draw("Fence", CourseGround.FenceOnGround(a, b, 2.4f, Ground), FarmLook.Fence, Vector3.Zero, line.Transform);
                            CourseGround.FenceColliders(line.Transform, a, b, Ground, 1.3f, 12f);
                            break;
                    }
                }
                break;
            }
            case PropKind.House:
            {
                float s = p.Size;
                // The look follows from where the house stands, so a street of them is not one house repeated.
                int look = (int)MathF.Abs(MathF.Round(at.X * 0.37f + at.Z * 0.61f));
                var house = Draw("House", FarmLook.House(look, s), FarmLook.Painted, Footing(at, new Vector2(3.5f, 2.75f) * s, p.Yaw, null), null);
                house.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw * MathUtil.Deg2Rad);
                Solid(house.Transform, "House Collider", new Vector3(0, 2.6f * s, 0), new Vector3(7 * s, 5.2f * s, 5.5f * s));
                break;
            }
            case PropKind.OrchardRow:
            {
                var to = Flat(p.To ?? p.At);
                float len = Vector3.Distance(at, to), spacing = Prop.OrchardSpacing * p.Size;
                int trees = Math.Max(0, (int)MathF.Round(len / spacing));
                var row = new GameObject("Orchard Row") { Layer = Layers.Ground };
                for (int k = 0; k <= trees; k++)
                {
                    var q = trees == 0 ? at : Vector3.Lerp(at, to, k / (float)trees);
                    // In winter the rows stand bare.
                    var mesh = Data.Season == Season.Winter ? FarmLook.Tree(0.7f * p.Size, Season.Winter) : FarmLook.FruitTree(p.Size);
                    var tree = Draw("Fruit Tree", mesh, FarmLook.Painted, Ground.OnGround(q) - new Vector3(0, 0.08f, 0), null);
                    tree.Transform.EulerAngles = new Vector3(0, p.Yaw + 47 * k, 0);
                    tree.Transform.SetParent(row.Transform);
                    Upright(tree.Transform, "Trunk", 0.25f * p.Size, 2.2f * p.Size);
                    Crown(tree.Transform, new Vector3(0, 2.45f, 0) * p.Size, 1.35f * p.Size);
                }
                break;
            }
            case PropKind.Tree:
            {
                var tree = Draw("Tree", FarmLook.Tree(p.Size, Data.Season), FarmLook.Painted, Ground.OnGround(at) - new Vector3(0, 0.1f, 0));
                tree.Transform.EulerAngles = new Vector3(0, p.Yaw, 0);
                Upright(tree.Transform, "Trunk", 0.3f * p.Size, 3f * p.Size);
                Crown(tree.Transform, new Vector3(0, 3.4f, 0) * p.Size, 1.9f * p.Size);
                break;
            }
            case PropKind.Silo:
            {
                var silo = Draw("Silo", FarmLook.Silo(p.Size), FarmLook.Painted, new Vector3(at.X, Ground.LowestUnder(at, new Vector2(2.2f * p.Size), 0) - 0.1f, at.Z));
                Upright(silo.Transform, "Silo Collider", 2.2f * p.Size, 10f * p.Size);
                break;
            }
            case PropKind.Windmill or PropKind.WaterTower or PropKind.GrainElevator or PropKind.Stable or PropKind.Greenhouse or PropKind.Church or PropKind.WindPump or PropKind.Scarecrow:
                PlaceLandmark(p);
                break;
            case PropKind.Wheat or PropKind.Rapeseed or PropKind.Maize or PropKind.Sunflowers or PropKind.Pumpkins or PropKind.Cabbages or PropKind.Stubble:
                PlaceCrop(p);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(p), p.Kind, "no such kind of dressing");
        }
    }

    /// <summary>A standing capsule of <paramref name="height"/> from the foot of <paramref name="parent"/>: a trunk, a silo.</summary>
    static void Upright(Transform parent, string name, float radius, float height)
    {
        var o = new GameObject(name, parent) { Layer = Layers.Ground };
        o.Transform.LocalPosition = new Vector3(0, height / 2, 0);
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
    }

    /// <summary>A tree's crown as the cameras see it: a ball on <see cref="Layers.CameraBlock"/>, which nothing drives into.</summary>
    static void Crown(Transform tree, Vector3 at, float radius)
    {
        var o = new GameObject("Crown", tree) { Layer = Layers.CameraBlock };
        o.Transform.LocalPosition = at;
        o.AddComponent<SphereCollider>().Radius = radius;
    }

    /// <summary>Where a piece of dressing of half-size <paramref name="half"/> stands: in a parent (the flat yard) as given, in the field on the lowest ground under it.</summary>
    Vector3 Footing(Vector3 at, Vector2 half, float yaw, Transform? parent) =>
        parent is not null ? at : new Vector3(at.X, Ground.LowestUnder(at, half, yaw) - 0.05f, at.Z);

    /// <summary>The red barn with its collider.</summary>
    void PlaceBarn(Vector3 at, float yaw, Transform? parent)
    {
        var barn = Draw("Barn", FarmLook.BarnMesh, FarmLook.Barn, Footing(at, new Vector2(4, 5), yaw, parent), parent);
        barn.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        Solid(barn.Transform, "Barn Collider", new Vector3(0, 3.4f, 0), new Vector3(8, 6.8f, 10));
    }

    void PlaceHay(Vector3 at, float yaw, Transform? parent)
    {
        var hay = Draw("Hay Bales", FarmLook.HayBalesMesh, FarmLook.Hay, Footing(at, new Vector2(1.8f, 1.4f), yaw, parent), parent);
        hay.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        Solid(hay.Transform, "Hay Collider", new Vector3(0, 0.75f, 0.5f), new Vector3(3.4f, 1.5f, 2.6f));
    }

    void PlaceCrates(Vector3 at, float yaw, Transform? parent)
    {
        var crates = Draw("Crates", FarmLook.CratesMesh, FarmLook.Crates, Footing(at, new Vector2(1f, 0.6f), yaw, parent), parent);
        crates.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad);
        Solid(crates.Transform, "Crates Collider", new Vector3(0.5f, 0.45f, 0.1f), new Vector3(1.9f, 0.9f, 1.1f));
    }
}
