using System.Collections.Concurrent;
using Engine;

namespace Content;

/// <summary>
/// Every texture, material and dressing mesh of the farm, each made once on first use and shared by every scene
/// that shows the farm (levels, the range, the menus). Shared means read-only: a scene that wants to animate a
/// material (scroll its texture, tint it) clones it first.
/// </summary>
public static class FarmLook
{
    static readonly Color Straw = new(0.93f, 0.80f, 0.42f), StrawDark = new(0.85f, 0.70f, 0.33f);

    static Lazy<T> Once<T>(Func<T> make) => new(() => Kept(make()), LazyThreadSafetyMode.ExecutionAndPublication);

    // Made once a run, shared by every scene: kept on the GPU between them.
    static T Kept<T>(T made)
    {
        if (made is Mesh m) m.KeepOnGpu = true;
        else if (made is Texture2D t) t.KeepOnGpu = true;
        else if (made is Material { MainTexture: { } tex }) tex.KeepOnGpu = true;
        return made;
    }

    static readonly Lazy<Material> grass = Once(() => new Material(Color.White, ProceduralTextures.Grass(256, 11), "grass"));
    static readonly Lazy<Material> fields = Once(() => new Material(new Color(0.86f, 0.95f, 0.80f), ProceduralTextures.Grass(256, 12), "fields"));
    static readonly Lazy<Texture2D> dirt = Once(() => ProceduralTextures.Dirt(256, 21));
    static readonly Lazy<Material> road = Once(() => new Material(Color.White, dirt.Value, "road"));
    static readonly Lazy<Material> verge = Once(() => new Material(new Color(0.55f, 0.62f, 0.35f), ProceduralTextures.Grass(128, 5), "verge"));
    static readonly Lazy<Material> mud = Once(() => new Material(new Color(0.55f, 0.42f, 0.3f), ProceduralTextures.Dirt(128, 23), "mud"));
    static readonly Lazy<Material> yard = Once(() => new Material(new Color(0.86f, 0.8f, 0.7f), ProceduralTextures.Dirt(128, 40), "yard"));
    static readonly Lazy<Material> pad = Once(() => new Material(Color.White, ProceduralTextures.Stripes(128, 8, new Color(0.98f, 0.82f, 0.12f), new Color(0.97f, 0.97f, 0.92f)), "pad"));
    static readonly Lazy<Material> fence = Once(() => new Material(Color.White, ProceduralTextures.WoodPlanks(128, 32, 2), "fence"));
    static readonly Lazy<Material> barn = Once(() => new Material(Color.White, ProceduralTextures.WoodPlanks(256, 31, 6, new Color(0.92f, 0.90f, 0.88f)), "barn"));
    static readonly Lazy<Material> hay = Once(() => new Material(Color.White, ProceduralTextures.Stripes(64, 6, Straw, StrawDark), "hay"));
    static readonly Lazy<Material> log = Once(() => new Material(new Color(0.55f, 0.38f, 0.22f), ProceduralTextures.WoodPlanks(64, 7, 2), "log"));
    static readonly Lazy<Texture2D> crateTexture = Once(MakeCrateTexture);
    static readonly Lazy<Material> crates = Once(() => new Material(Color.White, crateTexture.Value, "crates"));
    static readonly Lazy<Material> planks = Once(() => new Material(Color.White, ProceduralTextures.WoodPlanks(128, 9, 8), "planks"));
    static readonly Lazy<Material> painted = Once(() => new Material(Color.White, null, "painted"));
    static readonly Lazy<Material> startLine = Once(() => new Material(new Color(0.96f, 0.96f, 0.92f), null, "start line"));
    static readonly Lazy<Material> water = Once(() => new Material(new Color(0.3f, 0.52f, 0.68f, 0.86f), null, "water"));
    // Lit by nothing: a board is painted to be read, at dusk and in the rain as well.
    static readonly Lazy<Material> boards = Once(() => new Material(Color.White, BoardArt.Paint(), "warning boards") { Unlit = true });

    static readonly Lazy<Texture2D> snow = Once(() => PaintSnow(256, 7));
    // Turned grass: the same blades, tawny, so the field reads as autumn however its swathes are tinted.
    static readonly Lazy<Material> autumnGrass = Once(() => new Material(Color.White, Tawny(ProceduralTextures.Grass(256, 11)), "autumn grass"));
    static readonly Lazy<Material> autumnVerge = Once(() => new Material(new Color(0.62f, 0.6f, 0.42f), Tawny(ProceduralTextures.Grass(128, 5)), "autumn verge"));

    static Texture2D Tawny(Texture2D grass) => Recoloured(grass, c => new Color(0.45f * c.R + 0.62f * c.G, 0.82f * c.G + 0.05f, 0.55f * c.B));
    static readonly Lazy<Material> snowfield = Once(() => new Material(Color.White, snow.Value, "snow"));
    static readonly Lazy<Material> snowhills = Once(() => new Material(new Color(0.92f, 0.94f, 0.98f), snow.Value, "snow fields"));
    static readonly Lazy<Material> snowverge = Once(() => new Material(new Color(0.84f, 0.86f, 0.9f), snow.Value, "snow verge"));
    static readonly Lazy<Material>[] seasonFields = [.. Enum.GetValues<Season>().Select(season => Once(() => new Material(FieldsTint(season), ProceduralTextures.Grass(256, 12), $"fields {season}")))];
    static readonly Lazy<Material>[] seasonVerges = [.. Enum.GetValues<Season>().Select(season => Once(() => new Material(Seasons.Cast(new Color(0.55f, 0.62f, 0.35f), season), ProceduralTextures.Grass(128, 5), $"verge {season}")))];

    static readonly Lazy<Mesh> barnMesh = Once(Scenery.BarnMesh);
    static readonly Lazy<Mesh> hayMesh = Once(Scenery.HayBalesMesh);
    static readonly Lazy<Mesh> cratesMesh = Once(Scenery.CratesMesh);
    static readonly Lazy<Mesh> reedsMesh = Once(Scenery.ReedsMesh);
    static readonly ConcurrentDictionary<int, Mesh> trees = new(), silos = new(), fruitTrees = new(), houses = new();
    static readonly ConcurrentDictionary<(HazardKind, bool), Mesh> boardMeshes = new();

    /// <summary>The field's grass, white so the ground's vertex colours give the swathes.</summary>
    public static Material Grass => grass.Value;
    /// <summary>The field's ground in <paramref name="season"/>: the grass (its swathes and the season's cast in the ground's own colours) or, in winter, snow.</summary>
    public static Material GroundOf(Season season) => season switch
    {
        Season.Winter => snowfield.Value,
        Season.Autumn => autumnGrass.Value,
        _ => grass.Value,
    };
    /// <summary>The far fields in <paramref name="season"/>.</summary>
    public static Material FieldsOf(Season season) => season == Season.Winter ? snowhills.Value : seasonFields[(int)season].Value;
    /// <summary>The verges in <paramref name="season"/>.</summary>
    public static Material VergeOf(Season season) => season switch
    {
        Season.Winter => snowverge.Value,
        Season.Autumn => autumnVerge.Value,
        _ => seasonVerges[(int)season].Value,
    };
    /// <summary>The far fields on the hills round the farm.</summary>
    public static Material Fields => fields.Value;
    /// <summary>The farm track's packed dirt, running along the road.</summary>
    public static Material Road => road.Value;
    public static Texture2D Dirt => dirt.Value;
    /// <summary>The darker grass strip either side of the road.</summary>
    public static Material Verge => verge.Value;
    public static Material Mud => mud.Value;
    public static Material YardFloor => yard.Value;
    /// <summary>The striped unloading pad in the yard.</summary>
    public static Material UnloadPad => pad.Value;
    public static Material Fence => fence.Value;
    public static Material Barn => barn.Value;
    public static Material Hay => hay.Value;
    /// <summary>Bark for the logs across the road.</summary>
    public static Material Log => log.Value;
    public static Texture2D CrateTexture => crateTexture.Value;
    public static Material Crates => crates.Value;
    /// <summary>Sawn planks: ramps and the bridge deck.</summary>
    public static Material Planks => planks.Value;
    /// <summary>No texture: the mesh's own colours (trees, silos, posts, steel, reeds, signs).</summary>
    public static Material Painted => painted.Value;
    public static Material StartLine => startLine.Value;
    /// <summary>Pond and river water, a little see-through.</summary>
    public static Material Water => water.Value;
    /// <summary>Every warning board's face and frame: one texture of all their pictures (<see cref="BoardArt"/>).</summary>
    public static Material Boards => boards.Value;

    public static Mesh BarnMesh => barnMesh.Value;
    public static Mesh HayBalesMesh => hayMesh.Value;
    public static Mesh CratesMesh => cratesMesh.Value;
    public static Mesh ReedsMesh => reedsMesh.Value;
    /// <summary>A tree of <paramref name="size"/> (1 is about 5 m tall) in leaf, or as <paramref name="season"/> has it; sizes within a hundredth share one mesh.</summary>
    public static Mesh Tree(float size, Season season = Season.Summer) =>
        trees.GetOrAdd(Key(size) * 8 + (int)season, k => Kept(Scenery.TreeMesh(k / 8 / 100f, (Season)(k % 8))));
    /// <summary>A grain silo of <paramref name="size"/> (1 is about 11 m tall).</summary>
    public static Mesh Silo(float size) => silos.GetOrAdd(Key(size), k => Kept(Scenery.SiloMesh(k / 100f)));

    static readonly Dictionary<PropKind, Lazy<Mesh>> landmarks = new()
    {
        [PropKind.Windmill] = Once(Landmarks.Windmill),
        [PropKind.WaterTower] = Once(Landmarks.WaterTower),
        [PropKind.GrainElevator] = Once(Landmarks.GrainElevator),
        [PropKind.Stable] = Once(Landmarks.Stable),
        [PropKind.Greenhouse] = Once(Landmarks.Greenhouse),
        [PropKind.Church] = Once(Landmarks.Church),
        [PropKind.WindPump] = Once(Landmarks.WindPump),
        [PropKind.Scarecrow] = Once(Landmarks.Scarecrow),
    };

    /// <summary>The mesh of a landmark, made once a run (<see cref="Landmarks"/>); drawn with <see cref="Painted"/>.</summary>
    public static Mesh Landmark(PropKind kind) => landmarks.TryGetValue(kind, out var m) ? m.Value
        : throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a landmark");

    /// <summary>Whether a kind of prop is one of the landmarks.</summary>
    public static bool IsLandmark(PropKind kind) => landmarks.ContainsKey(kind);

    static readonly Dictionary<PropKind, Lazy<Material>> crops = new()
    {
        [PropKind.Wheat] = Once(() => CropRows("wheat", new Color(0.95f, 0.82f, 0.42f), new Color(0.82f, 0.66f, 0.3f))),
        [PropKind.Rapeseed] = Once(() => CropRows("rapeseed", new Color(1f, 0.9f, 0.18f), new Color(0.86f, 0.76f, 0.12f))),
        [PropKind.Maize] = Once(() => CropRows("maize", new Color(0.36f, 0.6f, 0.2f), new Color(0.24f, 0.46f, 0.14f))),
        [PropKind.Sunflowers] = Once(() => CropRows("sunflower stems", new Color(0.3f, 0.52f, 0.18f), new Color(0.22f, 0.42f, 0.12f))),
        [PropKind.Pumpkins] = Once(() => CropRows("pumpkin leaves", new Color(0.3f, 0.45f, 0.16f), new Color(0.36f, 0.27f, 0.17f))),
        [PropKind.Cabbages] = Once(() => CropRows("cabbage rows", new Color(0.4f, 0.3f, 0.2f), new Color(0.33f, 0.25f, 0.17f))),
        [PropKind.Stubble] = Once(() => CropRows("stubble", new Color(0.9f, 0.8f, 0.52f), new Color(0.76f, 0.66f, 0.42f))),
    };

    /// <summary>The rows of a field of <paramref name="kind"/>: a striped texture running along them.</summary>
    public static Material Crop(PropKind kind) => crops.TryGetValue(kind, out var m) ? m.Value
        : throw new ArgumentOutOfRangeException(nameof(kind), kind, "not a crop");

    static Material CropRows(string name, Color a, Color b) => new(Color.White, ProceduralTextures.Stripes(64, 4, a, b, vertical: true), name);

    static Color FieldsTint(Season season) => Seasons.Cast(new Color(0.86f, 0.95f, 0.80f), season);

    /// <summary>A copy of <paramref name="from"/> with every pixel passed through <paramref name="colour"/>; the shared original stays as it is.</summary>
    static Texture2D Recoloured(Texture2D from, Func<Color, Color> colour)
    {
        var t = new Texture2D(from.Width, from.Height, from.Name + " recoloured") { Repeat = from.Repeat };
        for (int y = 0; y < from.Height; y++)
            for (int x = 0; x < from.Width; x++) t.SetPixel(x, y, colour(from.GetPixel(x, y)));
        t.Apply();
        return t;
    }

    /// <summary>Snow: white, a little blue in its hollows, with a glitter of brighter grains.</summary>
    static Texture2D PaintSnow(int size, int seed)
    {
        var t = new Texture2D(size, size, "snow");
        var rng = new Random(seed);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = 0.5f + 0.25f * MathF.Sin(x * MathF.Tau * 3 / size) * MathF.Cos(y * MathF.Tau * 2 / size) + 0.25f * MathF.Sin((x + 2 * y) * MathF.Tau * 5 / size);
                float g = 0.86f + 0.1f * n + 0.04f * rng.NextSingle();
                t.SetPixel(x, y, new Color(g, g * 0.99f + 0.01f, MathF.Min(1, g * 1.03f + 0.03f)));
            }
        t.Apply();
        return t;
    }

    /// <summary>
    /// Paints every texture and makes every shared mesh of the farm's look now, on any thread: what the first
    /// build of a course would otherwise stop for.
    /// </summary>
    public static void Prepare()
    {
        foreach (var m in (Lazy<Material>[])[grass, fields, road, verge, mud, yard, pad, fence, barn, hay, log, crates, planks, painted, startLine, water, boards])
            _ = m.Value;
        foreach (var m in (Lazy<Mesh>[])[barnMesh, hayMesh, cratesMesh, reedsMesh]) _ = m.Value;
        foreach (var m in (Lazy<Material>[])[snowfield, snowhills, snowverge, autumnGrass, autumnVerge, .. seasonFields, .. seasonVerges, .. crops.Values]) _ = m.Value;
    }

    /// <summary>An apple tree of <paramref name="size"/> (1 is about 3.8 m tall).</summary>
    public static Mesh FruitTree(float size) => fruitTrees.GetOrAdd(Key(size), k => Scenery.FruitTreeMesh(k / 100f));
    /// <summary>A village house in look <paramref name="look"/> of <see cref="Scenery.HouseLooks"/> at <paramref name="size"/>.</summary>
    public static Mesh House(int look, float size)
    {
        int l = ((look % Scenery.HouseLooks.Length) + Scenery.HouseLooks.Length) % Scenery.HouseLooks.Length;
        return houses.GetOrAdd(Key(size) * 16 + l, k => Scenery.HouseMesh(k % 16, k / 16 / 100f));
    }

    /// <summary>
    /// A warning board on its post, its face toward its +Z (a driver coming up the road with the board's forward
    /// pointing the way the road runs): the picture of <paramref name="kind"/>, and under it the SLOW plate if asked.
    /// Drawn with <see cref="Boards"/>.
    /// </summary>
    public static Mesh BoardMesh(HazardKind kind, bool slow) => boardMeshes.GetOrAdd((kind, slow), k => Kept(MakeBoard(k.Item1, k.Item2)));

    static Mesh MakeBoard(HazardKind kind, bool slow)
    {
        var b = new MeshBuilder();
        // The plate's white rim: the frame's parts take their colour from their vertices.
        var plain = new Vector2((BoardArt.Plate.X + 1.5f) / BoardArt.Size, (BoardArt.Plate.Y + 1.5f) / BoardArt.Size);
        var grey = new Color(0.42f, 0.43f, 0.45f);
        void Solid(Vector3 centre, Vector3 size, Color c)
        {
            var box = Primitives.Box(size, c);
            int first = b.VertexCount;
            for (int i = 0; i < box.Positions.Length; i++) b.AddVertex(box.Positions[i] + centre, box.Normals[i], plain, c);
            for (int i = 0; i < box.Indices.Length; i += 3) b.AddTriangle(first + box.Indices[i], first + box.Indices[i + 1], first + box.Indices[i + 2]);
        }
        void Face(Vector3 centre, Vector2 size, Vector4 uv)
        {
            var n = Vector3.UnitZ;
            int i0 = b.AddVertex(centre + new Vector3(-size.X / 2, -size.Y / 2, 0), n, new Vector2(uv.X, uv.W), Color.White);
            int i1 = b.AddVertex(centre + new Vector3(size.X / 2, -size.Y / 2, 0), n, new Vector2(uv.Z, uv.W), Color.White);
            int i2 = b.AddVertex(centre + new Vector3(size.X / 2, size.Y / 2, 0), n, new Vector2(uv.Z, uv.Y), Color.White);
            int i3 = b.AddVertex(centre + new Vector3(-size.X / 2, size.Y / 2, 0), n, new Vector2(uv.X, uv.Y), Color.White);
            b.AddQuad(i0, i1, i2, i3);
        }
        const float boardY = 2.05f, side = 1.1f;
        Solid(new Vector3(0, 1.2f, -0.06f), new Vector3(0.1f, 2.4f, 0.1f), grey);
        Solid(new Vector3(0, boardY, -0.02f), new Vector3(side + 0.08f, side + 0.08f, 0.04f), grey.Scaled(0.7f));
        var (cx, cy) = BoardArt.CellOf(kind);
        Face(new Vector3(0, boardY, 0.002f), new Vector2(side, side), BoardArt.Uv(cx, cy, BoardArt.Cell, BoardArt.Cell));
        if (slow)
        {
            var (px, py, pw, ph) = BoardArt.Plate;
            float h = side * ph / pw * 2.2f;
            Solid(new Vector3(0, boardY - side / 2 - 0.1f - h / 2, -0.02f), new Vector3(side + 0.08f, h + 0.08f, 0.04f), grey.Scaled(0.7f));
            Face(new Vector3(0, boardY - side / 2 - 0.1f - h / 2, 0.002f), new Vector2(side, h), BoardArt.Uv(px, py, pw, ph));
        }
        return b.ToMesh($"{kind} board");
    }

    static int Key(float size) => (int)MathF.Round(Math.Clamp(size, 0.1f, 10f) * 100);

    /// <summary>Planks inside a darker frame with a diagonal brace.</summary>
    static Texture2D MakeCrateTexture()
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
}
