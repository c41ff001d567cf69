using Engine;

namespace Content;

/// <summary>
/// The marks of the checkpoint mode's courses: an arch over the road for each checkpoint, the finish and the
/// lap line, and the portal pair of a teleport. Each mark is drawn only; the volumes that do the work are the
/// courses' own. Textures and meshes are made once a run.
/// </summary>
public static class CourseMarks
{
    public enum Arch { Checkpoint, Finish, Prefinish }

    static readonly Lazy<Material> stripes = new(() =>
        new Material(Color.White, ProceduralTextures.Stripes(64, 4, new Color(1f, 0.82f, 0.1f), new Color(0.12f, 0.12f, 0.12f), vertical: true), "checkpoint banner"));
    static readonly Lazy<Material> chequer = new(() =>
        new Material(Color.White, ProceduralTextures.Checker(64, 8, new Color(0.96f, 0.96f, 0.96f), new Color(0.08f, 0.08f, 0.08f)), "finish banner"));
    static readonly Lazy<Material> orange = new(() => new Material(new Color(1f, 0.55f, 0.12f), null, "prefinish banner"));
    static readonly Lazy<Material> glow = new(() => new Material(new Color(0.72f, 0.35f, 1f, 0.85f), null, "portal") { Unlit = true });
    static readonly Lazy<Material> veil = new(() => new Material(new Color(0.6f, 0.4f, 1f, 0.28f), null, "portal veil") { Unlit = true });

    /// <summary>
    /// An arch across a road <paramref name="width"/> wide at <paramref name="at"/> (on the road), facing along
    /// <paramref name="along"/>: two posts just off the road with colliders, a banner over it.
    /// </summary>
    public static GameObject ArchOver(string name, Vector3 at, Vector3 along, float width, Arch kind)
    {
        var arch = new GameObject(name) { Layer = Layers.Ground };
        arch.Transform.Position = at;
        arch.Transform.EulerAngles = new Vector3(0, Course.YawOf(along), 0);
        float half = width / 2 + 0.6f, height = 4.2f;
        var post = kind == Arch.Finish ? new Color(0.9f, 0.9f, 0.9f) : new Color(0.2f, 0.2f, 0.22f);
        var box = Primitives.Box(Vector3.One);
        Scenery.Renderer("Posts", Primitives.Merge("arch posts",
            MeshPart.At(box, new Vector3(-half, height / 2, 0), post, scale: new Vector3(0.35f, height, 0.35f)),
            MeshPart.At(box, new Vector3(half, height / 2, 0), post, scale: new Vector3(0.35f, height, 0.35f))),
            new Material(Color.White, null, "arch posts"), Vector3.Zero, arch.Transform).Layer = Layers.Ground;
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            var solid = new GameObject("Post collider", arch.Transform) { Layer = Layers.Ground };
            solid.Transform.LocalPosition = new Vector3(side * half, height / 2, 0);
            solid.AddComponent<BoxCollider>().Size = new Vector3(0.35f, height, 0.35f);
        }
        var material = kind switch { Arch.Finish => chequer.Value, Arch.Prefinish => orange.Value, _ => stripes.Value };
        var banner = Scenery.Renderer("Banner", Primitives.Box(new Vector3(2 * half + 0.35f, 0.9f, 0.12f)), material, new Vector3(0, height - 0.45f, 0), arch.Transform);
        banner.Layer = Layers.Ground;
        // The chase camera keeps in front of the banner instead of passing through it; cars go under it untouched.
        var sight = new GameObject("Banner sight", arch.Transform) { Layer = Layers.CameraBlock };
        sight.Transform.LocalPosition = new Vector3(0, height - 0.45f, 0);
        sight.AddComponent<BoxCollider>().Size = new Vector3(2 * half + 0.35f, 0.9f, 0.3f);
        if (kind == Arch.Finish)
            Scenery.Renderer("Finish Line", Primitives.Box(new Vector3(width, 0.02f, 1.2f), uvPerMetre: 1f), chequer.Value, new Vector3(0, 0.05f, 0), arch.Transform)
                .GetComponent<MeshRenderer>()!.CastShadows = false;
        return arch;
    }

    /// <summary>A glowing ring standing across the road at <paramref name="at"/>, facing along <paramref name="along"/>, with a faint veil inside.</summary>
    public static GameObject Portal(string name, Vector3 at, Vector3 along, float width)
    {
        var portal = new GameObject(name) { Layer = Layers.Ground };
        portal.Transform.Position = at;
        portal.Transform.EulerAngles = new Vector3(0, Course.YawOf(along), 0);
        float radius = width / 2 + 0.4f;
        const int segments = 20;
        var parts = new MeshPart[segments];
        var box = Primitives.Box(Vector3.One);
        float piece = 2 * MathF.PI * radius / segments * 1.08f;
        for (int i = 0; i < segments; i++)
        {
            float a = 2 * MathF.PI * i / segments;
            var p = new Vector3(MathF.Cos(a) * radius, radius * 0.8f + MathF.Sin(a) * radius, 0);
            parts[i] = MeshPart.At(box, p, Color.White, new Vector3(0, 0, a * MathUtil.Rad2Deg + 90), new Vector3(piece, 0.35f, 0.35f));
        }
        var ring = Scenery.Renderer("Ring", Primitives.Merge("portal ring", parts), glow.Value, Vector3.Zero, portal.Transform);
        ring.GetComponent<MeshRenderer>()!.CastShadows = false;
        var inside = Scenery.Renderer("Veil", Primitives.Cylinder(radius - 0.15f, 0.04f, segments), veil.Value, new Vector3(0, radius * 0.8f, 0), portal.Transform);
        inside.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
        inside.GetComponent<MeshRenderer>()!.CastShadows = false;
        return portal;
    }

    /// <summary>A trigger box named <paramref name="name"/> across the road at <paramref name="centre"/>, turned along <paramref name="along"/>.</summary>
    public static GameObject Volume(string name, Vector3 centre, Vector3 along, Vector3 size)
    {
        var volume = new GameObject(name);
        volume.Transform.Position = centre;
        volume.Transform.EulerAngles = new Vector3(0, Course.YawOf(along), 0);
        var box = volume.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return volume;
    }
}
