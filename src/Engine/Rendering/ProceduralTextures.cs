namespace Engine;

/// <summary>
/// Textures painted in code from a seed: the same seed gives the same pixels. The noise wraps at the edges,
/// so every texture tiles without a seam.
/// </summary>
public static class ProceduralTextures
{
    // Painting a large texture takes milliseconds, and the menus, the showroom and every level ask for the same
    // few: each is painted once a run and shared, so a change of scene neither paints nor uploads it again.
    // Shared textures are not to be painted on by their users.
    static readonly Dictionary<(string Kind, int Size, int Seed, int Count, uint Tint), Texture2D> painted = new();
    static readonly object paintGate = new();

    static Texture2D Shared((string, int, int, int, uint) key, Func<Texture2D> paint)
    {
        lock (paintGate)
        {
            if (!painted.TryGetValue(key, out var t))
            {
                painted[key] = t = paint();
                t.KeepOnGpu = true;
            }
            return t;
        }
    }

    /// <summary>Meadow grass: mottled greens with lighter and darker blades.</summary>
    public static Texture2D Grass(int size = 256, int seed = 1) => Shared(("grass", size, seed, 0, 0), () => PaintGrass(size, seed));

    static Texture2D PaintGrass(int size, int seed)
    {
        var t = new Texture2D(size, size, "grass");
        var noise = new TileNoise(seed, size);
        var rng = new Random(seed);
        var dark = new Color(0.22f, 0.42f, 0.12f);
        var light = new Color(0.42f, 0.64f, 0.22f);
        var dry = new Color(0.58f, 0.62f, 0.30f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Fine mottling only: big blotches would show the tiling across a field.
                float n = noise.Fractal(x, y, size / 8, 4);
                float patches = noise.Fractal(x + 97, y + 31, size / 4, 2);
                var c = Color.Lerp(dark, light, 0.25f + 0.5f * n);
                c = Color.Lerp(c, dry, 0.35f * MathUtil.Clamp01((patches - 0.6f) * 2.5f));
                t.SetPixel(x, y, c);
            }
        // Blades: short vertical strokes, a little darker or lighter than the ground under them.
        int blades = size * size / 12;
        for (int i = 0; i < blades; i++)
        {
            int x = rng.Next(size), y = rng.Next(size), len = 2 + rng.Next(4);
            float k = rng.NextSingle() < 0.5f ? 0.78f : 1.18f;
            for (int j = 0; j < len; j++)
            {
                int yy = (y + j) % size;
                t.SetPixel(x, yy, t.GetPixel(x, yy).Scaled(k));
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>Packed earth for yards and farm roads: browns with pebbles.</summary>
    public static Texture2D Dirt(int size = 256, int seed = 2) => Shared(("dirt", size, seed, 0, 0), () => PaintDirt(size, seed));

    static Texture2D PaintDirt(int size, int seed)
    {
        var t = new Texture2D(size, size, "dirt");
        var noise = new TileNoise(seed, size);
        var rng = new Random(seed);
        var dark = new Color(0.40f, 0.29f, 0.18f);
        var light = new Color(0.62f, 0.49f, 0.33f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float n = noise.Fractal(x, y, size / 4, 5);
                t.SetPixel(x, y, Color.Lerp(dark, light, n));
            }
        int pebbles = size * size / 90;
        for (int i = 0; i < pebbles; i++)
        {
            int cx = rng.Next(size), cy = rng.Next(size), r = 1 + rng.Next(2);
            float k = 0.7f + rng.NextSingle() * 0.7f;
            for (int dy = -r; dy <= r; dy++)
                for (int dx = -r; dx <= r; dx++)
                {
                    if (dx * dx + dy * dy > r * r) continue;
                    int x = (cx + dx + size) % size, y = (cy + dy + size) % size;
                    t.SetPixel(x, y, t.GetPixel(x, y).Scaled(k));
                }
        }
        t.Apply();
        return t;
    }

    /// <summary>Horizontal wooden planks with grain, seams and nails; <paramref name="tint"/> colours the wood.</summary>
    public static Texture2D WoodPlanks(int size = 256, int seed = 3, int planks = 4, Color? tint = null)
    {
        if (planks < 1) throw new ArgumentOutOfRangeException(nameof(planks), planks, "There must be at least one plank.");
        return Shared(("planks", size, seed, planks, tint is { } c ? Texture2D.Pack(c) : 0), () => PaintWoodPlanks(size, seed, planks, tint));
    }

    static Texture2D PaintWoodPlanks(int size, int seed, int planks, Color? tint)
    {
        var t = new Texture2D(size, size, "planks");
        var noise = new TileNoise(seed, size);
        var rng = new Random(seed);
        var wood = tint ?? new Color(0.66f, 0.46f, 0.27f);
        var shades = new float[planks];
        for (int i = 0; i < planks; i++) shades[i] = 0.82f + rng.NextSingle() * 0.3f;
        int plankHeight = Math.Max(1, size / planks);
        for (int y = 0; y < size; y++)
        {
            int plank = Math.Min(y / plankHeight, planks - 1);
            int inPlank = y - plank * plankHeight;
            for (int x = 0; x < size; x++)
            {
                // Grain: noise stretched along the plank.
                float g = noise.Fractal(x, y * 8 + plank * 37, size / 4, 3);
                float k = shades[plank] * (0.78f + 0.4f * g);
                if (inPlank == 0 || inPlank == plankHeight - 1) k *= 0.45f;
                t.SetPixel(x, y, wood.Scaled(k));
            }
            // Nails near both ends of the plank.
            if (inPlank == plankHeight / 2)
            {
                foreach (int nx in (ReadOnlySpan<int>)[size / 16, size - size / 16])
                {
                    t.SetPixel(nx % size, y, new Color(0.2f, 0.2f, 0.22f));
                    t.SetPixel((nx + 1) % size, y, new Color(0.3f, 0.3f, 0.32f));
                }
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>A board of <paramref name="cells"/> by <paramref name="cells"/> squares of two colours.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        if (cells < 1) throw new ArgumentOutOfRangeException(nameof(cells), cells, "There must be at least one cell.");
        var t = new Texture2D(size, size, "checker") { Smooth = false };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x * cells / size) + (y * cells / size)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary><paramref name="stripes"/> pairs of bands of two colours, across (horizontal bands) or down.</summary>
    public static Texture2D Stripes(int size, int stripes, Color a, Color b, bool vertical = false)
    {
        if (stripes < 1) throw new ArgumentOutOfRangeException(nameof(stripes), stripes, "There must be at least one stripe.");
        var t = new Texture2D(size, size, "stripes");
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((vertical ? x : y) * stripes * 2 / size) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>Value noise on a lattice that wraps at <c>period</c> pixels.</summary>
    readonly struct TileNoise(int seed, int period)
    {
        float Lattice(int x, int y, int cells)
        {
            x = ((x % cells) + cells) % cells;
            y = ((y % cells) + cells) % cells;
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041 + cells * 1274126177);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }

        /// <summary>Smooth noise 0..1 with one lattice cell every <paramref name="cellSize"/> pixels.</summary>
        float Smooth(int px, int py, int cellSize)
        {
            cellSize = Math.Max(1, cellSize);
            int cells = Math.Max(1, period / cellSize);
            float fx = (float)px / cellSize, fy = (float)py / cellSize;
            int x0 = (int)MathF.Floor(fx), y0 = (int)MathF.Floor(fy);
            float tx = fx - x0, ty = fy - y0;
            tx = tx * tx * (3 - 2 * tx);
            ty = ty * ty * (3 - 2 * ty);
            float a = Lattice(x0, y0, cells), b = Lattice(x0 + 1, y0, cells);
            float c = Lattice(x0, y0 + 1, cells), d = Lattice(x0 + 1, y0 + 1, cells);
            return a + (b - a) * tx + (c - a) * ty + (a - b - c + d) * tx * ty;
        }

        /// <summary>Octaves of smooth noise, each twice as fine and half as strong, normalised to 0..1.</summary>
        public float Fractal(int px, int py, int cellSize, int octaves)
        {
            float sum = 0, weight = 1, total = 0;
            for (int o = 0; o < octaves && cellSize >= 1; o++)
            {
                sum += Smooth(px, py, cellSize) * weight;
                total += weight;
                weight *= 0.5f;
                cellSize /= 2;
            }
            return total > 0 ? sum / total : 0.5f;
        }
    }
}
