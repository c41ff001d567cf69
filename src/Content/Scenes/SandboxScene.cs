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
        Scenery.SunnySky(scene.Environment);
        MakeCamera();
        var ground = Scenery.Field("Ground", 160);
        Scenery.Hills(85f);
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
        var material = new Material(new Color(0.85f, 0.7f, 0.5f), FarmLook.CrateTexture, "pile crate");
        int side = (int)MathF.Ceiling(MathF.Sqrt(count / 4f));
        for (int i = 0; i < count; i++)
        {
            int layer = i / (side * side), cell = i % (side * side);
            var p = at + new Vector3((cell % side) * 1.1f, CrateSize / 2 + 0.05f + layer * 0.95f, (cell / side) * 1.1f);
            var crate = Scenery.Renderer($"Pile Crate {i + 1}", mesh, material, p);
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
            var crate = Scenery.Renderer("Dropped Crate", Primitives.Box(new Vector3(CrateSize)),
                new Material(new Color(0.4f, 0.8f, 1f), FarmLook.CrateTexture, "dropped crate"), Vector3.Zero);
            MakeCrateBody(crate);
            return crate;
        });
        new GameObject("Crate Dropper").AddComponent<SandboxDropper>().Click = click;

        // A turning gem over the zone, like a pick-up in a yard game.
        var marker = Scenery.Renderer("Zone Marker", Primitives.Sphere(0.45f, 2, 4),
            new Material(new Color(1f, 0.78f, 0.15f), null, "marker"), ZoneCentre + new Vector3(0, 3.2f, 0));
        marker.Transform.LocalScale = new Vector3(1, 1.6f, 1);
        marker.AddComponent<SandboxBobber>();
    }

    static TemplateRegistry Templates => Runtime.Current.Templates;

    static void MakeCamera()
    {
        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(1.5f, 5.5f, 15f);
        cam.Transform.LookAt(new Vector3(0, 1.2f, 0));
    }

    static void MakeYard()
    {
        var dirt = FarmLook.Road;
        var yard = Scenery.Renderer("Dirt Yard", Primitives.Plane(16, 12, uvRepeat: 4), dirt, new Vector3(1, 0.02f, 0));
        yard.GetComponent<MeshRenderer>()!.CastShadows = false;
        var road = Scenery.Renderer("Farm Road", Primitives.Plane(4.5f, 70, 1, 8, uvRepeat: 1), dirt.Clone(), new Vector3(-3, 0.015f, 41));
        road.GetComponent<MeshRenderer>()!.Material.MainTextureScale = new Vector2(1, 16);
        road.GetComponent<MeshRenderer>()!.CastShadows = false;

        Scenery.Renderer("Barn", FarmLook.BarnMesh, FarmLook.Barn, new Vector3(9, 0, -9));
        Scenery.Renderer("Fence", Scenery.FenceMesh(new Vector3(-16, 0, -12), new Vector3(-5, 0, 6), 2.2f), FarmLook.Fence, Vector3.Zero);
        Scenery.Renderer("Hay Bales", FarmLook.HayBalesMesh, FarmLook.Hay, new Vector3(3.5f, 0, -6));

        var trees = (ReadOnlySpan<Vector3>)[new(-22, 0, -24), new(-12, 0, -30), new(20, 0, -22), new(27, 0, -6), new(-28, 0, 4), new(16, 0, 18)];
        for (int i = 0; i < trees.Length; i++)
            Scenery.Renderer($"Tree {i + 1}", FarmLook.Tree(1.0f + 0.15f * (i % 3)), FarmLook.Painted, trees[i]);
    }

    /// <summary>Eight crates stacked 4, 3, 1, each its own object "Crate N" with its own colour.</summary>
    static GameObject[] MakeCrates(Vector3 at)
    {
        var mesh = Primitives.Box(new Vector3(CrateSize));
        var texture = FarmLook.CrateTexture;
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
                crates[k] = Scenery.Renderer($"Crate {k + 1}", mesh, new Material(colours[k], texture, $"crate {k + 1}"), p);
                k++;
            }
        }
        return crates;
    }

    /// <summary>An empty object where the trigger goes, with a see-through box and bright edges to show where it is.</summary>
    static GameObject MakeTriggerZone(Vector3 at, Vector3 size)
    {
        var zone = new GameObject("TriggerZone");
        zone.Transform.Position = at + new Vector3(0, size.Y / 2, 0);
        var glow = new Color(1.0f, 0.85f, 0.2f);
        var volume = Scenery.Renderer("TriggerZone Volume", Primitives.Box(size), new Material(glow.WithAlpha(0.22f), null, "zone") { Unlit = true }, Vector3.Zero, zone.Transform);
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
        var edges = Scenery.Renderer("TriggerZone Edges", b.ToMesh("zone edges"), new Material(Color.White, null, "zone edges") { Unlit = true }, Vector3.Zero, zone.Transform);
        edges.GetComponent<MeshRenderer>()!.CastShadows = false;
        return zone;
    }
}
