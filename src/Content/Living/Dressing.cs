using Engine;
using Game;

namespace Content;

/// <summary>
/// The small things along the verges: stones, flowers and tufts of grass, each kind on its own layer (13, 19
/// and 28), which the level camera stops drawing beyond 50 m. Merged a stretch of road at a time, so a stretch
/// is one draw and drops out as a whole.
/// </summary>
public static class Dressing
{
    public static readonly int StoneLayer = CameraTouchMovementControl.DressingLayers[0];
    public static readonly int FlowerLayer = CameraTouchMovementControl.DressingLayers[1];
    public static readonly int TuftLayer = CameraTouchMovementControl.DressingLayers[2];
    /// <summary>Metres of road per merged stretch.</summary>
    public const float Stretch = 24f;

    static Mesh? stone, stems, blooms, tuft;

    /// <summary>Scatters dressing along both verges of the road through <paramref name="centre"/>, <paramref name="roadWidth"/> wide.</summary>
    // Its loops run long in every level's build: compiled fully at once (ahead, by the code warmer), it never
    // stops a build to be compiled again mid-loop.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static void Verges(Vector3[] centre, float roadWidth, int seed, Season season = Season.Summer)
    {
        var rng = new Random(seed);
        var (blooms, tufts) = Seasons.Verges(season);
        var stones = new List<MeshPart>();
        var flowers = new List<MeshPart>();
        var grass = new List<MeshPart>();
        float along = 0, stretchStart = 0;
        int stretch = 1;
        for (int i = 1; i < centre.Length; i++)
        {
            var a = centre[i - 1];
            var b = centre[i];
            float len = Vector3.Distance(a, b);
            if (len < 1e-3f) continue;
            var dir = (b - a) / len;
            var side = Vector3.Cross(dir, Vector3.UnitY);
            for (float s = 0; s < len; s += 1.5f)
            {
                var at = a + dir * s;
                foreach (float sign in (ReadOnlySpan<float>)[-1, 1])
                {
                    float off = roadWidth / 2 + 1.2f + (float)rng.NextDouble() * 6f;
                    var p = at + side * sign * off + dir * ((float)rng.NextDouble() - 0.5f);
                    p.Y = GroundAt(p);
                    float yaw = (float)rng.NextDouble() * 360;
                    double pick = rng.NextDouble();
                    if (pick < 0.18) stones.Add(MeshPart.At(Stone(), p, Grey(rng), new Vector3(0, yaw, 0), new Vector3(0.6f + (float)rng.NextDouble() * 0.9f)));
                    else if (pick < 0.45)
                    {
                        var size = new Vector3(0.8f + (float)rng.NextDouble() * 0.5f);
                        flowers.Add(MeshPart.At(Stems(), p, Color.White, new Vector3(0, yaw, 0), size));
                        flowers.Add(MeshPart.At(Blooms(), p, blooms[rng.Next(blooms.Length)], new Vector3(0, yaw, 0), size));
                    }
                    else if (pick < 0.85) grass.Add(MeshPart.At(Tuft(), p, Tinted(tufts, rng), new Vector3(0, yaw, 0), new Vector3(0.7f + (float)rng.NextDouble() * 0.7f)));
                }
            }
            along += len;
            if (along - stretchStart >= Stretch || i == centre.Length - 1)
            {
                Emit($"Stones {stretch}", stones, StoneLayer);
                Emit($"Flowers {stretch}", flowers, FlowerLayer);
                Emit($"Grass Tufts {stretch}", grass, TuftLayer);
                stretchStart = along;
                stretch++;
            }
        }
    }

    static void Emit(string name, List<MeshPart> parts, int layer)
    {
        if (parts.Count == 0) return;
        var o = Scenery.Renderer(name, Primitives.Merge(name, parts.ToArray()), new Material(Color.White, null, name), Vector3.Zero);
        o.Layer = layer;
        o.GetComponent<MeshRenderer>()!.CastShadows = false;
        parts.Clear();
    }

    /// <summary>
    /// The height of the course's ground under a point, for placing things while the scene is built (its colliders
    /// are not in the physics world yet, so no ray would find them): the highest height field on the ground layer
    /// under the point, or 0, the flat field, where there is none.
    /// </summary>
    public static float GroundAt(Vector3 p)
    {
        float best = 0;
        bool found = false;
        var all = Runtime.Current.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (o.Layer != Layers.Ground || o.IsDestroyed || o.GetComponent<HeightFieldCollider>() is not { } field) continue;
            var local = o.Transform.InverseTransformPoint(p);
            int nx = field.Heights.GetLength(0), nz = field.Heights.GetLength(1);
            if (local.X < 0 || local.Z < 0 || local.X > (nx - 1) * field.CellSize || local.Z > (nz - 1) * field.CellSize) continue;
            float y = o.Transform.TransformPoint(new Vector3(local.X, field.SampleHeight(local.X, local.Z), local.Z)).Y;
            best = found ? MathF.Max(best, y) : y;
            found = true;
        }
        return best;
    }

    static Color Grey(Random r) { float g = 0.5f + (float)r.NextDouble() * 0.25f; return new Color(g, g * 0.98f, g * 0.94f); }
    static Color Tinted(Color c, Random r) => c.Scaled(0.85f + 0.3f * (float)r.NextDouble());

    static Mesh Stone() => stone ??= Primitives.Merge("stone",
        MeshPart.At(Primitives.Sphere(0.2f, 5, 7), new Vector3(0, 0.06f, 0), Color.White, scale: new Vector3(1.2f, 0.55f, 0.9f)));

    static Mesh Stems() => stems ??= Primitives.Merge("flower stems",
        MeshPart.At(Primitives.Cylinder(0.012f, 0.32f, 4), new Vector3(0, 0.16f, 0), new Color(0.35f, 0.6f, 0.25f)),
        MeshPart.At(Primitives.Cylinder(0.01f, 0.24f, 4), new Vector3(0.08f, 0.12f, 0.02f), new Color(0.35f, 0.6f, 0.25f), new Vector3(0, 0, -12)));

    static Mesh Blooms() => blooms ??= Primitives.Merge("flower heads",
        MeshPart.At(Primitives.Sphere(0.055f, 4, 6), new Vector3(0, 0.34f, 0), Color.White, scale: new Vector3(1, 0.5f, 1)),
        MeshPart.At(Primitives.Sphere(0.045f, 4, 6), new Vector3(0.105f, 0.245f, 0.02f), Color.White, scale: new Vector3(1, 0.5f, 1)));

    static Mesh Tuft() => tuft ??= Primitives.Merge("grass tuft",
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0, 0.14f, 0), Color.White, new Vector3(8, 0, 0), new Vector3(0.03f, 0.3f, 0.015f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0.05f, 0.12f, 0.02f), Color.White, new Vector3(0, 40, -18), new Vector3(0.03f, 0.26f, 0.015f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(-0.05f, 0.11f, -0.01f), Color.White, new Vector3(-10, -50, 16), new Vector3(0.03f, 0.24f, 0.015f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0.01f, 0.1f, 0.05f), Color.White, new Vector3(-16, 80, 6), new Vector3(0.03f, 0.22f, 0.015f)));
}
