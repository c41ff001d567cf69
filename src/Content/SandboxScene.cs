using Engine;

namespace Content;

/// <summary>
/// A sunny farm yard that shows the engine working: grass and a dirt yard, a barn, a fence, hay bales, trees,
/// a stack of crates and a marked trigger zone.
/// </summary>
public static class SandboxScene
{
    public const int CrateCount = 8;
    public const float CrateSize = 0.8f;

    /// <summary>The objects that physics will act on.</summary>
    public sealed record PhysicalObjects(GameObject Ground, GameObject[] Crates, GameObject TriggerZone);

    /// <summary>Resource path of the crate that the "Drop a crate" button copies into the scene.</summary>
    public const string CrateTemplate = "Sandbox/Crate";
    public const float CrateMass = 20f;
    public static readonly Vector3 ZoneCentre = new(5.5f, 0, 3.5f);

    public static void Build(Scene scene) => Build(scene, CrateCount);

    /// <summary>The sandbox with <paramref name="dynamicBodies"/> crates in all: the stack, and the rest in a
    /// pile behind the barn (the frame benchmark asks for a crowd).</summary>
    public static void Build(Scene scene, int dynamicBodies)
    {
        SetSky(scene.Environment);
        MakeCamera();
        var ground = MakeGround();
        MakeYard();
        var crates = MakeCrates(new Vector3(-2.2f, 0, 1.5f));
        var zone = MakeTriggerZone(ZoneCentre, new Vector3(3, 2, 3));
        AddPhysics(new PhysicalObjects(ground, crates, zone));
        MakePile(dynamicBodies - CrateCount, new Vector3(-8, 0, -14));
        MakeDemo(zone);
    }

    /// <summary>The ground holds everything up, the crates fall, the zone only notices.</summary>
    static void AddPhysics(PhysicalObjects objects)
    {
        var floor = objects.Ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(160, 1, 160);
        floor.Center = new Vector3(0, -0.5f, 0);
        foreach (var crate in objects.Crates) MakeCrateBody(crate);
        // The stack starts a little apart and the top crate off centre, so it tumbles when the scene opens.
        for (int i = 0; i < objects.Crates.Length; i++)
            objects.Crates[i].Transform.Position += new Vector3(0, 0.25f * (i + 1) / 4f, 0);
        objects.Crates[^1].Transform.Position += new Vector3(0.35f, 0.6f, 0);
        objects.Crates[^1].Transform.EulerAngles = new Vector3(0, 0, 20);
        var trigger = objects.TriggerZone.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(3, 2, 3);
        trigger.IsTrigger = true;
    }

    static void MakeCrateBody(GameObject crate)
    {
        crate.AddComponent<BoxCollider>().Size = new Vector3(CrateSize);
        crate.AddComponent<Rigidbody>().Mass = CrateMass;
    }

    static void MakePile(int count, Vector3 at)
    {
        if (count <= 0) return;
        var mesh = Primitives.Box(new Vector3(CrateSize));
        var material = new Material(new Color(0.85f, 0.7f, 0.5f), CrateTexture(), "pile crate");
        int side = (int)MathF.Ceiling(MathF.Sqrt(count / 4f));
        for (int i = 0; i < count; i++)
        {
            int layer = i / (side * side), cell = i % (side * side);
            var p = at + new Vector3((cell % side) * 1.1f, CrateSize / 2 + 0.05f + layer * 0.95f, (cell / side) * 1.1f);
            var crate = Renderer($"Pile Crate {i + 1}", mesh, material, p);
            MakeCrateBody(crate);
        }
    }

    /// <summary>The interactive bits: a label the zone updates, a button that drops crates, a bobbing marker.</summary>
    static void MakeDemo(GameObject zone)
    {
        var ui = new GameObject("Sandbox UI");
        ui.AddComponent<Canvas>();
        var labelObject = new GameObject("Zone Label", ui.Transform);
        var label = labelObject.AddComponent<UiText>();
        label.SetAnchor(new Vector2(0.5f, 0));
        label.Pivot = new Vector2(0.5f, 0);
        label.Position = new Vector2(0, 24);
        label.Size = new Vector2(900, 56);
        label.FontSize = 34;

        var sounds = new GameObject("ButtonclickSound");
        var click = sounds.AddComponent<AudioSource>();
        click.Clip = AudioClip.Click();

        var watcher = zone.AddComponent<SandboxZone>();
        watcher.Label = label;
        var chime = zone.AddComponent<AudioSource>();
        chime.Clip = AudioClip.Beep();
        watcher.Chime = chime;

        Templates.Register(CrateTemplate, () =>
        {
            var crate = Renderer("Dropped Crate", Primitives.Box(new Vector3(CrateSize)),
                new Material(new Color(0.4f, 0.8f, 1f), CrateTexture(), "dropped crate"), Vector3.Zero);
            MakeCrateBody(crate);
            return crate;
        });
        new GameObject("Crate Dropper").AddComponent<SandboxDropper>().Click = click;

        // A turning gem over the zone, like a pick-up in a yard game.
        var marker = Renderer("Zone Marker", Primitives.Sphere(0.45f, 2, 4),
            new Material(new Color(1f, 0.78f, 0.15f), null, "marker"), ZoneCentre + new Vector3(0, 3.2f, 0));
        marker.Transform.LocalScale = new Vector3(1, 1.6f, 1);
        marker.AddComponent<SandboxBobber>();
    }

    static TemplateRegistry Templates => Runtime.Current.Templates;

    static void SetSky(SceneEnvironment env)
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

    static void MakeCamera()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1.5f, 5.5f, 15f);
        cam.Transform.LookAt(new Vector3(0, 1.2f, 0));
    }

    static GameObject Renderer(string name, Mesh mesh, Material material, Vector3 position, Transform? parent = null)
    {
        var o = new GameObject(name, parent);
        if (parent is null) o.Transform.Position = position;
        else o.Transform.LocalPosition = position;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return o;
    }

    static GameObject MakeGround()
    {
        var grass = new Material(Color.White, ProceduralTextures.Grass(256, 11), "grass");
        var groundMesh = Primitives.Plane(160, 160, 40, 40, uvRepeat: 40);
        // Broad light and dark swathes across the field hide the texture's repeat.
        for (int i = 0; i < groundMesh.VertexCount; i++)
        {
            var p = groundMesh.Positions[i];
            float v = 0.5f + 0.25f * MathF.Sin(p.X * 0.09f + 1.3f) * MathF.Cos(p.Z * 0.07f) + 0.25f * MathF.Sin((p.X + p.Z) * 0.035f);
            groundMesh.Colors[i] = Color.Lerp(new Color(0.78f, 0.86f, 0.70f), new Color(1f, 1f, 0.92f), v);
        }
        var ground = Renderer("Ground", groundMesh, grass, Vector3.Zero);

        // Rolling fields beyond the yard: flat under the ground plane, rising with distance.
        const int n = 101;
        const float span = 600f;
        var heights = new float[n, n];
        for (int r = 0; r < n; r++)
        for (int c = 0; c < n; c++)
        {
            float x = c * span / (n - 1) - span / 2, z = r * span / (n - 1) - span / 2;
            float d = MathF.Sqrt(x * x + z * z);
            float rise = MathUtil.Clamp01((d - 85f) / 120f);
            float wave = 6f + 5f * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f) + 3f * MathF.Sin(x * 0.05f + z * 0.043f);
            heights[r, c] = -0.15f + rise * rise * wave;
        }
        var fields = new Material(new Color(0.86f, 0.95f, 0.80f), ProceduralTextures.Grass(256, 12), "fields")
        {
            MainTextureScale = new Vector2(1, 1),
        };
        var hills = Renderer("Hills", Primitives.HeightField(heights, span / (n - 1), span / (n - 1), 0.75f, 0.75f), fields,
            new Vector3(-span / 2, 0, -span / 2));
        hills.GetComponent<MeshRenderer>()!.CastShadows = false;
        return ground;
    }

    static void MakeYard()
    {
        var dirt = new Material(Color.White, ProceduralTextures.Dirt(256, 21), "dirt");
        var yard = Renderer("Dirt Yard", Primitives.Plane(16, 12, uvRepeat: 4), dirt, new Vector3(1, 0.02f, 0));
        yard.GetComponent<MeshRenderer>()!.CastShadows = false;
        var road = Renderer("Farm Road", Primitives.Plane(4.5f, 70, 1, 8, uvRepeat: 1), dirt.Clone(), new Vector3(-3, 0.015f, 41));
        road.GetComponent<MeshRenderer>()!.Material.MainTextureScale = new Vector2(1, 16);
        road.GetComponent<MeshRenderer>()!.CastShadows = false;

        var planks = ProceduralTextures.WoodPlanks(256, 31, 6, new Color(0.92f, 0.90f, 0.88f));
        Renderer("Barn", BarnMesh(), new Material(Color.White, planks, "barn"), new Vector3(9, 0, -9));
        Renderer("Fence", FenceMesh(new Vector3(-16, 0, -12), new Vector3(-5, 0, 6), 2.2f),
            new Material(Color.White, ProceduralTextures.WoodPlanks(128, 32, 2), "fence"), Vector3.Zero);

        var straw = ProceduralTextures.Stripes(64, 6, new Color(0.93f, 0.80f, 0.42f), new Color(0.85f, 0.70f, 0.33f));
        Renderer("Hay Bales", HayBalesMesh(), new Material(Color.White, straw, "hay"), new Vector3(3.5f, 0, -6));

        var treeMaterial = new Material(Color.White, null, "tree");
        var trees = (ReadOnlySpan<Vector3>)[new(-22, 0, -24), new(-12, 0, -30), new(20, 0, -22), new(27, 0, -6), new(-28, 0, 4), new(16, 0, 18)];
        for (int i = 0; i < trees.Length; i++)
            Renderer($"Tree {i + 1}", TreeMesh(1.0f + 0.15f * (i % 3)), treeMaterial, trees[i]);
    }

    static Mesh BarnMesh()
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
    static Mesh FenceMesh(Vector3 from, Vector3 to, float spacing)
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

    static Mesh HayBalesMesh()
    {
        var bale = Primitives.Cylinder(0.75f, 1.2f, 20);
        var tint = new Color(1, 1, 1);
        return Primitives.Merge("hay bales",
            MeshPart.At(bale, new Vector3(0, 0.75f, 0), tint, new Vector3(0, 0, 90)),
            MeshPart.At(bale, new Vector3(1.4f, 0.75f, 0.3f), tint.Scaled(0.95f), new Vector3(0, 20, 90)),
            MeshPart.At(bale, new Vector3(0.7f, 2.05f, 0.15f), tint.Scaled(1.03f), new Vector3(0, 10, 90)),
            MeshPart.At(bale, new Vector3(-1.6f, 0.75f, 1.4f), tint, new Vector3(0, 0, 0)));
    }

    static Mesh TreeMesh(float size)
    {
        var trunk = Primitives.Cylinder(0.25f, 3, 10);
        var leaves = Primitives.Sphere(1.6f, 8, 12);
        var bark = new Color(0.42f, 0.30f, 0.20f);
        var green = new Color(0.25f, 0.50f, 0.18f);
        return Primitives.Merge("tree",
            MeshPart.At(trunk, new Vector3(0, 1.5f, 0) * size, bark, scale: new Vector3(size)),
            MeshPart.At(leaves, new Vector3(0, 3.6f, 0) * size, green, scale: new Vector3(size)),
            MeshPart.At(leaves, new Vector3(0.9f, 3.0f, 0.4f) * size, green.Scaled(0.9f), scale: new Vector3(size * 0.7f)),
            MeshPart.At(leaves, new Vector3(-0.8f, 3.1f, -0.5f) * size, green.Scaled(1.1f), scale: new Vector3(size * 0.75f)));
    }

    /// <summary>Eight crates stacked 4, 3, 1, each its own object "Crate N" with its own colour.</summary>
    static GameObject[] MakeCrates(Vector3 at)
    {
        var mesh = Primitives.Box(new Vector3(CrateSize));
        var texture = CrateTexture();
        var colours = (ReadOnlySpan<Color>)
        [
            new(0.95f, 0.35f, 0.25f), new(0.35f, 0.60f, 0.98f), new(0.45f, 0.85f, 0.35f), new(1.0f, 0.85f, 0.25f),
            new(0.95f, 0.45f, 0.75f), new(1.0f, 1.0f, 1.0f), new(0.65f, 0.45f, 0.95f), new(1.0f, 0.60f, 0.15f),
        ];
        var crates = new GameObject[CrateCount];
        int k = 0;
        foreach (var (count, layer) in (ReadOnlySpan<(int, int)>)[(4, 0), (3, 1), (1, 2)])
        {
            for (int i = 0; i < count; i++)
            {
                float x = (i - (count - 1) / 2f) * (CrateSize + 0.02f);
                var p = at + new Vector3(x, CrateSize / 2 + layer * CrateSize, 0);
                crates[k] = Renderer($"Crate {k + 1}", mesh, new Material(colours[k], texture, $"crate {k + 1}"), p);
                k++;
            }
        }
        return crates;
    }

    /// <summary>Planks inside a darker frame with a diagonal brace.</summary>
    static Texture2D CrateTexture()
    {
        const int size = 128;
        var t = ProceduralTextures.WoodPlanks(size, 41, 4, new Color(0.86f, 0.72f, 0.54f));
        const int frame = 12;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            bool border = x < frame || y < frame || x >= size - frame || y >= size - frame;
            bool brace = Math.Abs(x - y) < frame / 2;
            if (border || brace) t.SetPixel(x, y, t.GetPixel(x, y).Scaled(border ? 0.72f : 0.82f));
            if (border && (x == frame || y == frame || x == size - frame - 1 || y == size - frame - 1)) t.SetPixel(x, y, t.GetPixel(x, y).Scaled(0.6f));
        }
        t.Repeat = false;
        t.Apply();
        return t;
    }

    /// <summary>An empty object where the trigger goes, with a see-through box and bright edges to show where it is.</summary>
    static GameObject MakeTriggerZone(Vector3 at, Vector3 size)
    {
        var zone = new GameObject("TriggerZone");
        zone.Transform.Position = at + new Vector3(0, size.Y / 2, 0);
        var glow = new Color(1.0f, 0.85f, 0.2f);
        var volume = Renderer("TriggerZone Volume", Primitives.Box(size), new Material(glow.WithAlpha(0.22f), null, "zone") { Unlit = true }, Vector3.Zero, zone.Transform);
        volume.GetComponent<MeshRenderer>()!.CastShadows = false;

        var bar = Primitives.Box(Vector3.One);
        var h = size / 2;
        const float t = 0.06f;
        var b = new MeshBuilder();
        foreach (float sy in (ReadOnlySpan<float>)[-1, 1])
        foreach (float sz in (ReadOnlySpan<float>)[-1, 1])
            b.Append(MeshPart.At(bar, new Vector3(0, sy * h.Y, sz * h.Z), glow, scale: new Vector3(size.X, t, t)));
        foreach (float sx in (ReadOnlySpan<float>)[-1, 1])
        foreach (float sz in (ReadOnlySpan<float>)[-1, 1])
            b.Append(MeshPart.At(bar, new Vector3(sx * h.X, 0, sz * h.Z), glow, scale: new Vector3(t, size.Y, t)));
        foreach (float sx in (ReadOnlySpan<float>)[-1, 1])
        foreach (float sy in (ReadOnlySpan<float>)[-1, 1])
            b.Append(MeshPart.At(bar, new Vector3(sx * h.X, sy * h.Y, 0), glow, scale: new Vector3(t, t, size.Z)));
        var edges = Renderer("TriggerZone Edges", b.ToMesh("zone edges"), new Material(Color.White, null, "zone edges") { Unlit = true }, Vector3.Zero, zone.Transform);
        edges.GetComponent<MeshRenderer>()!.CastShadows = false;
        return zone;
    }
}
