using Engine;

namespace Content;

public sealed partial class Course
{
    // ---- Landmarks, hedges and fields of crops --------------------------------------------------

    /// <summary>Half the footprint and the height of each landmark's collider, at size 1, metres.</summary>
    static (Vector3 Centre, Vector3 Size) LandmarkSolid(PropKind kind) => kind switch
    {
        PropKind.Windmill => (new Vector3(0, 7.5f, 0), new Vector3(6f, 15f, 6f)),
        PropKind.WaterTower => (new Vector3(0, 7.5f, 0), new Vector3(4.4f, 15f, 4.4f)),
        PropKind.GrainElevator => (new Vector3(-0.8f, 11f, 0), new Vector3(15f, 22f, 4.6f)),
        PropKind.Stable => (new Vector3(0, 2.6f, 0), new Vector3(16f, 5.2f, 6f)),
        PropKind.Greenhouse => (new Vector3(0, 1.8f, 0), new Vector3(10f, 3.6f, 6f)),
        PropKind.Church => (new Vector3(0, 6f, 1f), new Vector3(8f, 12f, 22f)),
        PropKind.WindPump => (new Vector3(0, 5f, 0), new Vector3(2.4f, 10f, 2.4f)),
        PropKind.Scarecrow => (new Vector3(0, 1.1f, 0), new Vector3(0.3f, 2.2f, 0.3f)),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a landmark"),
    };

    void PlaceLandmark(Prop p)
    {
        var at = Flat(p.At);
        var (centre, size) = LandmarkSolid(p.Kind);
        var holder = new GameObject(p.Kind.ToString());
        holder.Transform.Position = Footing(at, new Vector2(size.X, size.Z) * p.Size / 2, p.Yaw, null);
        holder.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.Yaw * MathUtil.Deg2Rad);
        var look = Draw($"{p.Kind} Look", FarmLook.Landmark(p.Kind), FarmLook.Painted, Vector3.Zero, holder.Transform);
        look.Transform.LocalScale = new Vector3(p.Size);
        Solid(holder.Transform, $"{p.Kind} Collider", centre * p.Size, size * p.Size);
    }

    /// <summary>Height and thickness of a hedgerow, metres.</summary>
    public const float HedgeHeight = 1.7f, HedgeThickness = 1.1f;

    /// <summary>A hedgerow from <paramref name="a"/> to <paramref name="b"/>: clipped runs of leaves on the ground under each, their tops uneven, in the season's colours.</summary>
    Mesh HedgeOnGround(Vector3 a, Vector3 b)
    {
        var leaf = Primitives.Box(Vector3.One);
        var builder = new MeshBuilder();
        float len = Vector3.Distance(Flat(a), Flat(b));
        int runs = Math.Max(1, (int)MathF.Round(len / 2.2f));
        float yaw = MathF.Atan2(-(b.Z - a.Z), b.X - a.X) * MathUtil.Rad2Deg;
        float run = len / runs;
        var (crown, flecks, bare) = Seasons.Crown(Data.Season);
        // A hedge keeps some green through the year.
        var green = Color.Lerp(new Color(0.2f, 0.42f, 0.16f), crown, bare ? 0.5f : 0.35f);
        for (int i = 0; i < runs; i++)
        {
            var mid = Vector3.Lerp(a, b, (i + 0.5f) / runs);
            float low = MathF.Min(Ground.HeightAt(a.X + (b.X - a.X) * i / runs, a.Z + (b.Z - a.Z) * i / runs), Ground.HeightAt(mid.X, mid.Z));
            float top = Ground.HeightAt(mid.X, mid.Z) + HedgeHeight + 0.15f * MathF.Sin(i * 2.1f + a.Z);
            var c = green.Scaled(0.9f + 0.08f * MathF.Sin(i * 1.7f + a.X));
            builder.Append(MeshPart.At(leaf, new Vector3(mid.X, (low - 0.2f + top) / 2, mid.Z), c, new Vector3(0, yaw, 0), new Vector3(run + 0.1f, top - low + 0.2f, HedgeThickness)));
            builder.Append(MeshPart.At(leaf, new Vector3(mid.X, top + 0.12f, mid.Z), bare ? flecks : c.Scaled(1.08f), new Vector3(0, yaw + 6 * MathF.Sin(i * 2.7f), 0),
                new Vector3(run * 0.8f, 0.3f, HedgeThickness * 0.8f)));
        }
        return builder.ToMesh("hedge");
    }

    /// <summary>Spacing of plants in a field (rows across, plants along), metres, and how many a field holds at most.</summary>
    const float PlantRow = 2.6f, PlantStep = 2.4f;
    const int MostPlants = 320;

    /// <summary>
    /// A field of a crop filling the rectangle from <see cref="Prop.At"/> to <see cref="Prop.To"/>: its rows as a
    /// standing mass (wheat, rapeseed, maize, sunflowers' stems) or a low bed (pumpkins, cabbages, stubble), laid
    /// on the ground under it, and the heads of the plants that show over it.
    /// </summary>
    void PlaceCrop(Prop p)
    {
        var (min, max) = CropRect(p);
        float height = CropHeight(p.Kind);
        // Rows run along the field's longer side.
        bool alongX = max.X - min.X >= max.Y - min.Y;
        var field = Draw($"{p.Kind} Field", DrapedBlock(min, max, height * p.Size, alongX), FarmLook.Crop(p.Kind), Vector3.Zero, shadows: height > 0.5f);
        field.Layer = Layers.Ground;

        var heads = PlantsOf(p.Kind, min, max, height * p.Size, alongX);
        if (heads is not null) Draw($"{p.Kind} Heads", heads, FarmLook.Painted, Vector3.Zero, field.Transform, shadows: false);
    }

    /// <summary>The height of a crop's standing mass or bed at size 1, metres.</summary>
    static float CropHeight(PropKind kind) => kind switch
    {
        PropKind.Wheat => 0.9f,
        PropKind.Rapeseed => 1.1f,
        PropKind.Maize => 2.3f,
        PropKind.Sunflowers => 1.5f,
        PropKind.Pumpkins => 0.12f,
        PropKind.Cabbages => 0.08f,
        PropKind.Stubble => 0.14f,
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a crop"),
    };

    /// <summary>The corners of a field of a crop on the plan, the least and the greatest.</summary>
    static (Vector2 Min, Vector2 Max) CropRect(Prop p)
    {
        var to = p.To ?? p.At;
        return (new Vector2(MathF.Min(p.At.X, to.X), MathF.Min(p.At.Z, to.Z)), new Vector2(MathF.Max(p.At.X, to.X), MathF.Max(p.At.Z, to.Z)));
    }

    /// <summary>A field's block stands on sides down into the ground from this height on; a lower bed has none.</summary>
    const float CropSidesFrom = 0.2f;

    /// <summary>
    /// How far inside a low bed's edge the ground under it is still drawn: with no sides, a view low over the
    /// field sees under its edge a little way.
    /// </summary>
    const float LowBedInset = 3f;

    /// <summary>Whether a field of a crop covers the ground at a point from every view.</summary>
    bool UnderCrop(float x, float z)
    {
        foreach (var p in Data.Props)
        {
            if (!Prop.IsCrop(p.Kind)) continue;
            var (min, max) = CropRect(p);
            float inset = CropHeight(p.Kind) * p.Size > CropSidesFrom ? CoveredInset : LowBedInset;
            if (x > min.X + inset && x < max.X - inset && z > min.Y + inset && z < max.Y - inset) return true;
        }
        return false;
    }

    /// <summary>
    /// A block over the ground from <paramref name="min"/> to <paramref name="max"/> (x, z), its top
    /// <paramref name="height"/> over the ground under each corner of a coarse grid and its sides down to the
    /// ground; the texture's stripes run along X or along Z, one a metre.
    /// </summary>
    Mesh DrapedBlock(Vector2 min, Vector2 max, float height, bool alongX)
    {
        const float cell = 4f;
        int nx = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cell)), nz = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) / cell));
        var b = new MeshBuilder();
        Vector3 Top(int i, int k)
        {
            float x = MathUtil.Lerp(min.X, max.X, i / (float)nx), z = MathUtil.Lerp(min.Y, max.Y, k / (float)nz);
            return new Vector3(x, Ground.HeightAt(x, z) + height, z);
        }
        Vector2 Uv(Vector3 v) => alongX ? new Vector2(v.Z, v.X * 0.25f) : new Vector2(v.X, v.Z * 0.25f);
        int first = b.VertexCount;
        for (int k = 0; k <= nz; k++)
            for (int i = 0; i <= nx; i++)
            {
                var v = Top(i, k);
                b.AddVertex(v, Ground.NormalAt(v.X, v.Z), Uv(v), Color.White);
            }
        for (int k = 0; k < nz; k++)
            for (int i = 0; i < nx; i++)
            {
                int a = first + k * (nx + 1) + i;
                b.AddQuad(a, a + nx + 1, a + nx + 2, a + 1);
            }
        if (height > CropSidesFrom)
        {
            // The four sides, a little darker, from the top down into the ground.
            void Side(IReadOnlyList<Vector3> tops, Vector3 outward)
            {
                for (int j = 0; j + 1 < tops.Count; j++)
                {
                    Vector3 t0 = tops[j], t1 = tops[j + 1], g0 = t0 - new Vector3(0, height + 0.2f, 0), g1 = t1 - new Vector3(0, height + 0.2f, 0);
                    var shade = new Color(0.78f, 0.78f, 0.78f);
                    int s0 = b.AddVertex(g0, outward, Uv(g0) + new Vector2(0.5f, 0), shade), s1 = b.AddVertex(g1, outward, Uv(g1) + new Vector2(0.5f, 0), shade);
                    int s2 = b.AddVertex(t1, outward, Uv(t1), shade), s3 = b.AddVertex(t0, outward, Uv(t0), shade);
                    if (Vector3.Dot(Vector3.Cross(g1 - g0, t0 - g0), outward) > 0) b.AddQuad(s0, s1, s2, s3);
                    else b.AddQuad(s0, s3, s2, s1);
                }
            }
            var south = new List<Vector3>(); var north = new List<Vector3>(); var west = new List<Vector3>(); var east = new List<Vector3>();
            for (int i = 0; i <= nx; i++) { south.Add(Top(i, nz)); north.Add(Top(i, 0)); }
            for (int k = 0; k <= nz; k++) { west.Add(Top(0, k)); east.Add(Top(nx, k)); }
            Side(south, Vector3.UnitZ);
            Side(north, -Vector3.UnitZ);
            Side(west, -Vector3.UnitX);
            Side(east, Vector3.UnitX);
        }
        return b.ToMesh("field");
    }

    /// <summary>The heads over a field: sunflowers' faces, pumpkins, cabbages; none for the crops that show as a mass.</summary>
    Mesh? PlantsOf(PropKind kind, Vector2 min, Vector2 max, float height, bool alongX)
    {
        Mesh plant;
        Color a, b;
        Vector3 scale, euler = Vector3.Zero;
        float lift;
        switch (kind)
        {
            case PropKind.Sunflowers:
                plant = SunflowerHead.Value; (a, b) = (Color.White, Color.White); scale = Vector3.One; lift = height; euler = new Vector3(-70, 0, 0);
                break;
            case PropKind.Pumpkins:
                plant = Primitives.Sphere(0.38f, 4, 7); (a, b) = (new Color(0.95f, 0.5f, 0.08f), new Color(0.88f, 0.42f, 0.06f)); scale = new Vector3(1, 0.7f, 1); lift = 0.22f;
                break;
            case PropKind.Cabbages:
                plant = Primitives.Sphere(0.34f, 3, 6); (a, b) = (new Color(0.45f, 0.66f, 0.35f), new Color(0.36f, 0.56f, 0.4f)); scale = new Vector3(1, 0.8f, 1); lift = 0.22f;
                break;
            default: return null;
        }
        var parts = new List<MeshPart>();
        float across = alongX ? max.Y - min.Y : max.X - min.X, along = alongX ? max.X - min.X : max.Y - min.Y;
        int rows = Math.Max(1, (int)(across / PlantRow)), steps = Math.Max(1, (int)(along / PlantStep));
        // Thinned out evenly when a big field would hold more than its share.
        int skip = Math.Max(1, (int)MathF.Ceiling(rows * steps / (float)MostPlants));
        for (int r = 0; r < rows; r++)
            for (int s = 0; s < steps; s++)
            {
                if ((r * steps + s) % skip != 0) continue;
                float u = (r + 0.5f) / rows, v = (s + 0.5f + 0.3f * MathF.Sin(r * 1.3f)) / steps;
                float x = alongX ? MathUtil.Lerp(min.X, max.X, v) : MathUtil.Lerp(min.X, max.X, u);
                float z = alongX ? MathUtil.Lerp(min.Y, max.Y, u) : MathUtil.Lerp(min.Y, max.Y, v);
                var at = new Vector3(x, Ground.HeightAt(x, z) + lift, z);
                parts.Add(MeshPart.At(plant, at, (r + s) % 2 == 0 ? a : b, euler + new Vector3(0, 0, 0), scale * (0.9f + 0.2f * ((r * 7 + s * 3) % 5) / 4f)));
            }
        return parts.Count == 0 ? null : Primitives.Merge($"{kind} heads", parts.ToArray());
    }

    /// <summary>A sunflower's face: yellow petals round a brown middle, facing +Y (turned to face the sun when placed).</summary>
    static readonly Lazy<Mesh> SunflowerHead = new(() => Primitives.Merge("sunflower",
        MeshPart.At(Primitives.Cylinder(0.36f, 0.05f, 8), Vector3.Zero, new Color(1f, 0.82f, 0.1f)),
        MeshPart.At(Primitives.Cylinder(0.17f, 0.07f, 8), new Vector3(0, 0.02f, 0), new Color(0.35f, 0.22f, 0.1f))));
}
