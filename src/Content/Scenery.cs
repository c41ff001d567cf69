using Engine;

namespace Content;

/// <summary>
/// The farm's shapes, shared by every scene: the sunny sky, a plain field and the hills on the horizon, and the
/// meshes of barns, fences, hay, trees, silos, crates, reeds, roads and ramps. Their materials, and the meshes
/// made once for all scenes, are in <see cref="FarmLook"/>.
/// </summary>
public static class Scenery
{
    public static void SunnySky(SceneEnvironment env)
    {
        env.SkyTop = new Vector3(0.28f, 0.52f, 0.90f);
        env.SkyHorizon = new Vector3(0.76f, 0.86f, 0.96f);
        env.FogColor = env.SkyHorizon;
        env.SunDirection = Vector3.Normalize(new Vector3(-0.7f, -0.62f, -0.36f));
        env.SunColor = new Vector3(1.0f, 0.94f, 0.82f);
        env.SunIntensity = 1.0f;
        env.Ambient = new Vector3(0.46f, 0.50f, 0.58f);
        env.FogEnabled = true;
        env.FogStart = 45f;
        env.FogEnd = 240f;
    }

    public static GameObject Renderer(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        var o = new GameObject(name, parent);
        if (parent is null) o.Transform.Position = position;
        else o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    // The field and the hills are big meshes that most scenes share: each is made once a run.
    static readonly Dictionary<(string, float, float), Mesh> shapes = new();

    static Mesh Shared(string kind, float a, float b, Func<Mesh> make)
    {
        lock (shapes)
        {
            if (!shapes.TryGetValue((kind, a, b), out var m))
            {
                shapes[(kind, a, b)] = m = make();
                m.KeepOnGpu = true;
            }
            return m;
        }
    }

    /// <summary>A flat grass field of <paramref name="size"/> metres square, centred on the origin (drawn only: add a collider for driving).</summary>
    public static GameObject Field(string name, float size)
    {
        var field = Renderer(name, FieldShape(size), FarmLook.Grass, Vector3.Zero);
        // Flat at the bottom of everything: nothing lies under it to shadow, and it would fill the whole shadow map.
        field.GetComponent<MeshRenderer>()!.CastShadows = false;
        return field;
    }

    /// <summary>The mesh of <see cref="Field"/>, made once a run; any thread.</summary>
    public static Mesh FieldShape(float size) => Shared("field", size, 0, () => FieldMesh(size));

    static Mesh FieldMesh(float size)
    {
        int cells = Math.Max(4, (int)(size / 4));
        var groundMesh = Primitives.Plane(size, size, cells, cells, uvRepeat: size / 4);
        // Broad light and dark swathes across the field hide the texture's repeat.
        for (int i = 0; i < groundMesh.VertexCount; i++)
        {
            var p = groundMesh.Positions[i];
            float v = 0.5f + 0.25f * MathF.Sin(p.X * 0.09f + 1.3f) * MathF.Cos(p.Z * 0.07f) + 0.25f * MathF.Sin((p.X + p.Z) * 0.035f);
            groundMesh.Colors[i] = Color.Lerp(new Color(0.78f, 0.86f, 0.70f), new Color(1f, 1f, 0.92f), v);
        }
        return groundMesh;
    }

    /// <summary>Rolling fields on the horizon: flat under the ground inside <paramref name="flatRadius"/>, rising beyond.</summary>
    public static GameObject Hills(float flatRadius, Vector3 centre = default, float span = 600f)
    {
        var hills = Renderer("Hills", HillsShape(flatRadius, span), FarmLook.Fields, centre + new Vector3(-span / 2, 0, -span / 2));
        hills.GetComponent<MeshRenderer>()!.CastShadows = false;
        return hills;
    }

    /// <summary>The mesh of <see cref="Hills"/>, made once a run; any thread.</summary>
    public static Mesh HillsShape(float flatRadius, float span = 600f) => Shared("hills", flatRadius, span, () => HillsMesh(flatRadius, span));

    static Mesh HillsMesh(float flatRadius, float span)
    {
        const int n = 101;
        var heights = new float[n, n];
        for (int r = 0; r < n; r++)
            for (int c = 0; c < n; c++)
            {
                float x = c * span / (n - 1) - span / 2, z = r * span / (n - 1) - span / 2;
                float d = MathF.Sqrt(x * x + z * z);
                float rise = MathUtil.Clamp01((d - flatRadius) / 120f);
                float wave = 6f + 5f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f) + 3f * MathF.Sin(x * 0.05f + z * 0.043f);
                heights[r, c] = -0.15f + rise * rise * wave;
            }
        var mesh = Primitives.HeightField(heights, span / (n - 1), span / (n - 1), 0.75f, 0.75f);
        // The field covers the flat middle; the margin keeps clear of the field's edge where the circle nears it.
        DropSunken(mesh, -0.15f, new Vector3(span / 2, 0, span / 2), flatRadius * 0.9f);
        return mesh;
    }

    /// <summary>Leaves out the triangles that lie wholly at <paramref name="floor"/> within <paramref name="radius"/> of
    /// <paramref name="centre"/>: the field above hides them, and drawing them costs pixels.</summary>
    static void DropSunken(Mesh mesh, float floor, Vector3 centre, float radius)
    {
        bool Sunk(Vector3 v) => v.Y <= floor && Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(centre.X, centre.Z)) < radius;
        var keep = new List<ushort>(mesh.Indices.Length);
        var p = mesh.Positions;
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            if (Sunk(p[idx[i]]) && Sunk(p[idx[i + 1]]) && Sunk(p[idx[i + 2]])) continue;
            keep.Add(idx[i]); keep.Add(idx[i + 1]); keep.Add(idx[i + 2]);
        }
        mesh.Indices = keep.ToArray();
        mesh.MarkChanged();
    }

    public static Mesh BarnMesh()
    {
        var red = new Color(0.72f, 0.16f, 0.12f);
        var white = new Color(0.95f, 0.94f, 0.90f);
        var roof = new Color(0.34f, 0.30f, 0.29f);
        const float w = 8, d = 10, wall = 4.2f, gable = 2.6f;
        var box = Primitives.Box(Vector3.One, uvPerMetre: 0);
        var walls = Primitives.Box(new Vector3(w, wall, d), uvPerMetre: 0.45f);
        var gableEnd = Primitives.Wedge(new Vector3(w, gable, d));
        var slab = Primitives.Box(new Vector3(1, 1, 1), uvPerMetre: 0);
        float slope = MathF.Atan2(gable, w / 2) * MathUtil.Rad2Deg;
        float roofLen = MathF.Sqrt(gable * gable + w * w / 4) + 0.5f;
        return Primitives.Merge("barn",
            new MeshPart(walls, Matrix4x4.CreateTranslation(0, wall / 2, 0), red),
            new MeshPart(gableEnd, Matrix4x4.CreateTranslation(0, wall + gable / 2, 0), red),
            MeshPart.At(slab, new Vector3(-w / 4 - 0.1f, wall + gable / 2 + 0.12f, 0), roof, new Vector3(0, 0, slope), new Vector3(roofLen, 0.18f, d + 0.6f)),
            MeshPart.At(slab, new Vector3(w / 4 + 0.1f, wall + gable / 2 + 0.12f, 0), roof, new Vector3(0, 0, -slope), new Vector3(roofLen, 0.18f, d + 0.6f)),
            // Big door on the yard side with its white frame and cross.
            MeshPart.At(box, new Vector3(0, 1.6f, d / 2 + 0.03f), new Color(0.6f, 0.12f, 0.1f), scale: new Vector3(3.2f, 3.2f, 0.06f)),
            MeshPart.At(box, new Vector3(-1.65f, 1.65f, d / 2 + 0.08f), white, scale: new Vector3(0.18f, 3.3f, 0.08f)),
            MeshPart.At(box, new Vector3(1.65f, 1.65f, d / 2 + 0.08f), white, scale: new Vector3(0.18f, 3.3f, 0.08f)),
            MeshPart.At(box, new Vector3(0, 3.3f, d / 2 + 0.08f), white, scale: new Vector3(3.5f, 0.18f, 0.08f)),
            MeshPart.At(box, new Vector3(0, 1.6f, d / 2 + 0.09f), white, new Vector3(0, 0, 45), new Vector3(4.3f, 0.14f, 0.06f)),
            MeshPart.At(box, new Vector3(0, 1.6f, d / 2 + 0.09f), white, new Vector3(0, 0, -45), new Vector3(4.3f, 0.14f, 0.06f)),
            // Hayloft window.
            MeshPart.At(box, new Vector3(0, wall + 0.8f, d / 2 + 0.03f), new Color(0.18f, 0.12f, 0.08f), scale: new Vector3(1.4f, 1.2f, 0.06f)),
            MeshPart.At(box, new Vector3(0, wall + 0.8f, d / 2 + 0.07f), white, scale: new Vector3(1.6f, 0.12f, 0.06f)),
            // Corner trims.
            MeshPart.At(box, new Vector3(-w / 2, wall / 2, d / 2), white, scale: new Vector3(0.2f, wall, 0.2f)),
            MeshPart.At(box, new Vector3(w / 2, wall / 2, d / 2), white, scale: new Vector3(0.2f, wall, 0.2f)),
            MeshPart.At(box, new Vector3(-w / 2, wall / 2, -d / 2), white, scale: new Vector3(0.2f, wall, 0.2f)),
            MeshPart.At(box, new Vector3(w / 2, wall / 2, -d / 2), white, scale: new Vector3(0.2f, wall, 0.2f)));
    }

    /// <summary>Posts and two rails from <paramref name="from"/> to the corner and on to <paramref name="to"/>, as one mesh.</summary>
    public static Mesh FenceMesh(Vector3 from, Vector3 to, float spacing)
    {
        var wood = new Color(0.78f, 0.62f, 0.45f);
        var post = Primitives.Box(new Vector3(0.16f, 1.3f, 0.16f));
        var rail = Primitives.Box(new Vector3(1, 0.12f, 0.06f), uvPerMetre: 0.5f);
        var b = new MeshBuilder();
        var corner = new Vector3(to.X, 0, from.Z);
        foreach (var (a, c) in (ReadOnlySpan<(Vector3, Vector3)>)[(from, corner), (corner, to)])
        {
            var dir = c - a;
            float len = dir.Length();
            int posts = Math.Max(1, (int)MathF.Round(len / spacing));
            float yaw = MathF.Atan2(-dir.Z, dir.X) * MathUtil.Rad2Deg;
            for (int i = 0; i <= posts; i++)
            {
                var p = a + dir * (i / (float)posts);
                b.Append(MeshPart.At(post, p + new Vector3(0, 0.65f, 0), wood.Scaled(0.9f + 0.1f * (i % 2))));
            }
            var mid = (a + c) / 2;
            foreach (float y in (ReadOnlySpan<float>)[0.55f, 1.0f])
                b.Append(MeshPart.At(rail, mid + new Vector3(0, y, 0), wood, new Vector3(0, yaw, 0), new Vector3(len, 1, 1)));
        }
        return b.ToMesh("fence");
    }

    public static Mesh HayBalesMesh()
    {
        var bale = Primitives.Cylinder(0.75f, 1.2f, 20);
        var tint = new Color(1, 1, 1);
        return Primitives.Merge("hay bales",
            MeshPart.At(bale, new Vector3(0, 0.75f, 0), tint, new Vector3(0, 0, 90)),
            MeshPart.At(bale, new Vector3(1.4f, 0.75f, 0.3f), tint.Scaled(0.95f), new Vector3(0, 20, 90)),
            MeshPart.At(bale, new Vector3(0.7f, 2.05f, 0.15f), tint.Scaled(1.03f), new Vector3(0, 10, 90)),
            MeshPart.At(bale, new Vector3(-1.6f, 0.75f, 1.4f), tint, new Vector3(0, 0, 0)));
    }

    /// <summary>A tree of <paramref name="size"/> as <paramref name="season"/> has it: in leaf, in blossom, turned, or bare with snow on its boughs.</summary>
    public static Mesh TreeMesh(float size, Season season = Season.Summer)
    {
        var trunk = Primitives.Cylinder(0.25f, 3, 10);
        var bark = new Color(0.42f, 0.30f, 0.20f);
        var (leaves, flecks, bare) = Seasons.Crown(season);
        if (bare)
        {
            // Boughs forking from the trunk, snow along their tops.
            var bough = Primitives.Cylinder(0.09f, 1.9f, 5);
            var parts = new List<MeshPart> { MeshPart.At(Primitives.Cylinder(0.22f, 3.6f, 8), new Vector3(0, 1.8f, 0) * size, bark, scale: new Vector3(size)) };
            for (int k = 0; k < 6; k++)
            {
                float a = k * 60 + 17, lean = 38 + 9 * (k % 3);
                var dir = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromYawPitchRoll(a * MathUtil.Deg2Rad, 0, lean * MathUtil.Deg2Rad));
                var at = new Vector3(0, 2.6f + 0.35f * (k % 3), 0) + dir * 0.95f;
                parts.Add(MeshPart.At(bough, at * size, leaves, new Vector3(0, a, lean), new Vector3(size)));
                parts.Add(MeshPart.At(Primitives.Box(Vector3.One), (at + new Vector3(0, 0.12f, 0)) * size, flecks, new Vector3(0, a, lean), new Vector3(0.16f, 1.5f, 0.16f) * size));
            }
            return Primitives.Merge("bare tree", parts.ToArray());
        }
        var crown = Primitives.Sphere(1.6f, 8, 12);
        var tree = new List<MeshPart>
        {
            MeshPart.At(trunk, new Vector3(0, 1.5f, 0) * size, bark, scale: new Vector3(size)),
            MeshPart.At(crown, new Vector3(0, 3.6f, 0) * size, leaves, scale: new Vector3(size)),
            MeshPart.At(crown, new Vector3(0.9f, 3.0f, 0.4f) * size, leaves.Scaled(0.9f), scale: new Vector3(size * 0.7f)),
            MeshPart.At(crown, new Vector3(-0.8f, 3.1f, -0.5f) * size, leaves.Scaled(1.1f), scale: new Vector3(size * 0.75f)),
        };
        if (flecks != leaves)
        {
            // Blossom or turned leaves in patches over the crown.
            var fleck = Primitives.Sphere(0.45f, 3, 5);
            for (int k = 0; k < 9; k++)
            {
                float a = k * 2.3f, up = 0.6f * MathF.Sin(k * 1.9f);
                tree.Add(MeshPart.At(fleck, new Vector3(MathF.Cos(a) * 1.45f, 3.6f + up, MathF.Sin(a) * 1.45f) * size, flecks, scale: new Vector3(size)));
            }
        }
        return Primitives.Merge("tree", tree.ToArray());
    }

    /// <summary>A grain silo: a tall pale drum with ribs, a grey dome and a ladder, about 11 m high at size 1.</summary>
    public static Mesh SiloMesh(float size)
    {
        var drum = Primitives.Cylinder(2.2f, 9f, 24);
        var rib = Primitives.Cylinder(2.24f, 0.12f, 24);
        var dome = Primitives.Sphere(2.25f, 8, 24);
        var box = Primitives.Box(Vector3.One);
        var wall = new Color(0.86f, 0.86f, 0.82f);
        var metal = new Color(0.62f, 0.64f, 0.66f);
        var parts = new List<MeshPart>
        {
            MeshPart.At(drum, new Vector3(0, 4.5f, 0) * size, wall, scale: new Vector3(size)),
            MeshPart.At(dome, new Vector3(0, 9f, 0) * size, metal, scale: new Vector3(size, size * 0.55f, size)),
            MeshPart.At(box, new Vector3(0, 4.6f, 2.3f) * size, metal.Scaled(0.7f), scale: new Vector3(0.5f, 9.2f, 0.06f) * size),
        };
        for (int i = 1; i < 6; i++) parts.Add(MeshPart.At(rib, new Vector3(0, i * 1.5f, 0) * size, wall.Scaled(0.85f), scale: new Vector3(size)));
        return Primitives.Merge("silo", parts.ToArray());
    }

    /// <summary>The looks of a village house: its walls, roof and door.</summary>
    public static readonly (Color Walls, Color Roof, Color Door)[] HouseLooks =
    [
        (new Color(0.95f, 0.92f, 0.84f), new Color(0.32f, 0.33f, 0.37f), new Color(0.2f, 0.35f, 0.22f)),
        (new Color(0.86f, 0.78f, 0.62f), new Color(0.62f, 0.26f, 0.18f), new Color(0.55f, 0.12f, 0.1f)),
        (new Color(0.7f, 0.68f, 0.64f), new Color(0.3f, 0.3f, 0.32f), new Color(0.16f, 0.24f, 0.45f)),
        (new Color(0.93f, 0.86f, 0.7f), new Color(0.55f, 0.3f, 0.2f), new Color(0.25f, 0.2f, 0.15f)),
    ];

    /// <summary>
    /// A village house of <paramref name="size"/> (1 is 7 by 5.5 m and about 7 m to the ridge), in the look of
    /// <see cref="HouseLooks"/>[<paramref name="look"/>]: pitched roof, chimney, front door and windows facing +Z.
    /// </summary>
    public static Mesh HouseMesh(int look, float size)
    {
        var (walls, roof, door) = HouseLooks[look % HouseLooks.Length];
        var glass = new Color(0.25f, 0.32f, 0.4f);
        var white = new Color(0.96f, 0.96f, 0.94f);
        float w = 7 * size, d = 5.5f * size, wall = 4.4f * size, gable = 2.5f * size;
        var box = Primitives.Box(Vector3.One);
        float slope = MathF.Atan2(gable, w / 2) * MathUtil.Rad2Deg;
        float roofLen = MathF.Sqrt(gable * gable + w * w / 4) + 0.4f * size;
        var parts = new List<MeshPart>
        {
            MeshPart.At(box, new Vector3(0, wall / 2, 0), walls, scale: new Vector3(w, wall, d)),
            new(Primitives.Wedge(new Vector3(w, gable, d)), Matrix4x4.CreateTranslation(0, wall + gable / 2, 0), walls),
            MeshPart.At(box, new Vector3(-w / 4 - 0.08f * size, wall + gable / 2 + 0.1f * size, 0), roof, new Vector3(0, 0, slope), new Vector3(roofLen, 0.16f * size, d + 0.5f * size)),
            MeshPart.At(box, new Vector3(w / 4 + 0.08f * size, wall + gable / 2 + 0.1f * size, 0), roof, new Vector3(0, 0, -slope), new Vector3(roofLen, 0.16f * size, d + 0.5f * size)),
            // The chimney stands on the ridge at one end.
            MeshPart.At(box, new Vector3(w * 0.3f, wall + gable * 0.85f, 0), walls.Scaled(0.8f), scale: new Vector3(0.7f, 1.8f, 0.9f) * size),
            MeshPart.At(box, new Vector3(w * 0.3f, wall + gable * 0.85f + 0.95f * size, 0), new Color(0.35f, 0.3f, 0.28f), scale: new Vector3(0.8f, 0.12f, 1f) * size),
            // A plinth round the foot, so a house on a slope never shows a gap under its walls.
            MeshPart.At(box, new Vector3(0, -0.3f * size, 0), new Color(0.5f, 0.48f, 0.45f), scale: new Vector3(w + 0.2f, 0.9f, d + 0.2f) * new Vector3(1, size, 1)),
            MeshPart.At(box, new Vector3(0, 1.05f * size, d / 2 + 0.03f), door, scale: new Vector3(1.0f, 2.1f, 0.06f) * size),
            MeshPart.At(box, new Vector3(0, 2.2f * size, d / 2 + 0.12f), white.Scaled(0.9f), scale: new Vector3(1.5f, 0.12f, 0.3f) * size),
        };
        // Two windows down beside the door, three up; one in each gable end.
        foreach (var (x, y) in (ReadOnlySpan<(float, float)>)[(-2.2f, 1.5f), (2.2f, 1.5f), (-2.2f, 3.4f), (0, 3.4f), (2.2f, 3.4f)])
        {
            MeshPart window = MeshPart.At(box, new Vector3(x * size, y * size, d / 2 + 0.03f), glass, scale: new Vector3(1.0f, 1.0f, 0.06f) * size);
            parts.Add(window);
            parts.Add(MeshPart.At(box, new Vector3(x * size, (y - 0.55f) * size, d / 2 + 0.08f), white, scale: new Vector3(1.2f, 0.1f, 0.12f) * size));
            parts.Add(MeshPart.At(box, new Vector3(x * size, y * size, d / 2 + 0.07f), white, scale: new Vector3(0.08f, 1.0f, 0.08f) * size));
        }
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
            parts.Add(MeshPart.At(box, new Vector3(side * (w / 2 + 0.03f), 3.4f * size, 0), glass, scale: new Vector3(0.06f, 0.9f, 0.9f) * size));
        return Primitives.Merge("house", parts.ToArray());
    }

    /// <summary>From this far away (at size 1) an apple tree is drawn without its fruit.</summary>
    public const float FruitTreeBareFrom = 80f;

    /// <summary>
    /// An apple tree of an orchard: a short trunk, a round crown and its fruit, about 3.8 m tall at size 1; from
    /// <see cref="FruitTreeBareFrom"/> without the fruit.
    /// </summary>
    public static Mesh FruitTreeMesh(float size)
    {
        // Kept light: an orchard is a couple of hundred of these, and at 850 triangles each the dusk orchard
        // drew at two thirds of the first level's rate.
        var near = FruitTreeOf(size, apples: true, "fruit tree");
        // An apple is two pixels there, yet each one shades whole blocks of them.
        near.Levels = [new DetailLevel(FruitTreeOf(size, apples: false, "fruit tree far"), FruitTreeBareFrom * size)];
        return near;
    }

    static Mesh FruitTreeOf(float size, bool apples, string name)
    {
        var trunk = Primitives.Cylinder(0.16f, 1.6f, 6);
        var crown = Primitives.Sphere(1.35f, 6, 10);
        var apple = Primitives.Sphere(0.12f, 2, 4);
        var parts = new List<MeshPart>
        {
            MeshPart.At(trunk, new Vector3(0, 0.8f, 0) * size, new Color(0.4f, 0.29f, 0.19f), scale: new Vector3(size)),
            MeshPart.At(crown, new Vector3(0, 2.45f, 0) * size, new Color(0.3f, 0.52f, 0.2f), scale: new Vector3(size, size * 0.85f, size)),
            MeshPart.At(crown, new Vector3(0.5f, 2.2f, 0.3f) * size, new Color(0.27f, 0.48f, 0.17f), scale: new Vector3(size * 0.6f)),
        };
        for (int i = 0; i < (apples ? 7 : 0); i++)
        {
            float a = i * 2.4f, up = 0.3f + 0.45f * MathF.Sin(i * 1.7f);
            var at = new Vector3(MathF.Cos(a) * 1.25f, 2.4f + up, MathF.Sin(a) * 1.25f) * size;
            parts.Add(MeshPart.At(apple, at, i % 3 == 0 ? new Color(0.95f, 0.7f, 0.15f) : new Color(0.82f, 0.12f, 0.1f), scale: new Vector3(size)));
        }
        return Primitives.Merge(name, parts.ToArray());
    }

    /// <summary>Three crates, two side by side and one on top.</summary>
    public static Mesh CratesMesh()
    {
        var crate = Primitives.Box(Vector3.One);
        var c = Color.White;
        return Primitives.Merge("crates",
            MeshPart.At(crate, new Vector3(0, 0.45f, 0), c, scale: new Vector3(0.9f)),
            MeshPart.At(crate, new Vector3(1.0f, 0.45f, 0.2f), c.Scaled(0.93f), new Vector3(0, 12, 0), new Vector3(0.9f)),
            MeshPart.At(crate, new Vector3(0.5f, 1.35f, 0.1f), c.Scaled(1.05f), new Vector3(0, -8, 0), new Vector3(0.9f)));
    }

    /// <summary>A clump of reeds with one bulrush head.</summary>
    public static Mesh ReedsMesh() => Primitives.Merge("reeds",
        MeshPart.At(Primitives.Cylinder(0.03f, 1.1f, 5), new Vector3(0, 0.55f, 0), new Color(0.35f, 0.5f, 0.2f)),
        MeshPart.At(Primitives.Cylinder(0.03f, 0.9f, 5), new Vector3(0.15f, 0.45f, 0.1f), new Color(0.4f, 0.55f, 0.22f)),
        MeshPart.At(Primitives.Cylinder(0.03f, 1.3f, 5), new Vector3(-0.1f, 0.65f, 0.12f), new Color(0.32f, 0.48f, 0.18f)),
        MeshPart.At(Primitives.Cylinder(0.07f, 0.25f, 6), new Vector3(-0.1f, 1.2f, 0.12f), new Color(0.4f, 0.25f, 0.12f)));

    /// <summary>
    /// A flat strip of <paramref name="width"/> along a centre line, a little above the ground so it never
    /// flickers against it. The texture runs along the strip, one repeat every <paramref name="metresPerRepeat"/>.
    /// </summary>
    public static Mesh RoadMesh(IReadOnlyList<Vector3> centre, float width, bool closed, float metresPerRepeat = 6f, Color? color = null)
    {
        var col = color ?? Color.White;
        var b = new MeshBuilder();
        int n = centre.Count;
        int count = closed ? n + 1 : n;
        float along = 0;
        int prevL = -1, prevR = -1;
        for (int k = 0; k < count; k++)
        {
            int i = k % n;
            Vector3 p = centre[i];
            Vector3 ahead = centre[closed ? (i + 1) % n : Math.Min(i + 1, n - 1)];
            Vector3 behind = centre[closed ? (i - 1 + n) % n : Math.Max(i - 1, 0)];
            Vector3 t = ahead - behind;
            t.Y = 0;
            t = t.LengthSquared() > 1e-8f ? Vector3.Normalize(t) : -Vector3.UnitZ;
            Vector3 right = Vector3.Cross(t, Vector3.UnitY);
            if (k > 0) along += Vector3.Distance(centre[(k - 1) % n], p);
            float v = along / metresPerRepeat;
            int l = b.AddVertex(p - right * (width / 2), Vector3.UnitY, new Vector2(0, v), col);
            int r = b.AddVertex(p + right * (width / 2), Vector3.UnitY, new Vector2(1, v), col);
            if (prevL >= 0) b.AddQuad(prevL, prevR, r, l);
            prevL = l;
            prevR = r;
        }
        return b.ToMesh("road");
    }

    /// <summary>
    /// A hump to drive over: up a slope, across a flat top, down again, running along -Z from the origin.
    /// Its corner points make the convex collider; the mesh is built from the same points.
    /// </summary>
    public static (Mesh Mesh, Vector3[] Hull) Ramp(float width, float height, float up, float top, float down, Color color)
    {
        float w = width / 2;
        // Cross-section along the driving direction (z falls as you drive): start, top start, top end, end.
        var section = new (float Z, float Y)[] { (0, 0), (-up, height), (-up - top, height), (-up - top - down, 0) };
        var hull = new Vector3[section.Length * 2];
        for (int i = 0; i < section.Length; i++)
        {
            hull[i * 2] = new Vector3(-w, section[i].Y, section[i].Z);
            hull[i * 2 + 1] = new Vector3(w, section[i].Y, section[i].Z);
        }
        var b = new MeshBuilder();
        // The driving surfaces, one quad per section step.
        for (int i = 0; i < section.Length - 1; i++)
        {
            var a = section[i];
            var c = section[i + 1];
            var n = Vector3.Normalize(new Vector3(0, a.Z - c.Z, c.Y - a.Y));
            int l0 = b.AddVertex(new Vector3(-w, a.Y, a.Z), n, new Vector2(0, 0), color);
            int r0 = b.AddVertex(new Vector3(w, a.Y, a.Z), n, new Vector2(1, 0), color);
            int r1 = b.AddVertex(new Vector3(w, c.Y, c.Z), n, new Vector2(1, 1), color);
            int l1 = b.AddVertex(new Vector3(-w, c.Y, c.Z), n, new Vector2(0, 1), color);
            b.AddQuad(l0, r0, r1, l1);
        }
        // The two side walls, darker.
        var side = color.Scaled(0.75f);
        foreach (float sx in (ReadOnlySpan<float>)[-1, 1])
        {
            var n = new Vector3(sx, 0, 0);
            int i0 = b.AddVertex(new Vector3(sx * w, 0, section[0].Z), n, Vector2.Zero, side);
            int i1 = b.AddVertex(new Vector3(sx * w, section[1].Y, section[1].Z), n, Vector2.Zero, side);
            int i2 = b.AddVertex(new Vector3(sx * w, section[2].Y, section[2].Z), n, Vector2.Zero, side);
            int i3 = b.AddVertex(new Vector3(sx * w, 0, section[3].Z), n, Vector2.Zero, side);
            if (sx > 0) b.AddQuad(i0, i3, i2, i1);
            else b.AddQuad(i0, i1, i2, i3);
        }
        return (b.ToMesh("ramp"), hull);
    }
}
