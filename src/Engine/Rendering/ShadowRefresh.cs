namespace Engine;

/// <summary>A rectangle of shadow-map texels, counted from the bottom left as the map is addressed.</summary>
public readonly record struct TexelRect(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;
    public int XMax => X + Width;
    public int YMax => Y + Height;

    public bool Overlaps(TexelRect o) => !IsEmpty && !o.IsEmpty && X < o.XMax && o.X < XMax && Y < o.YMax && o.Y < YMax;

    public static TexelRect Union(TexelRect a, TexelRect b)
    {
        if (a.IsEmpty) return b;
        if (b.IsEmpty) return a;
        int x = Math.Min(a.X, b.X), y = Math.Min(a.Y, b.Y);
        return new TexelRect(x, y, Math.Max(a.XMax, b.XMax) - x, Math.Max(a.YMax, b.YMax) - y);
    }
}

/// <summary>
/// Which part of the sun's shadow map a frame has to draw again. The map holds the depth of the casters it was
/// last drawn of; while the light stays put, only the texels under a caster that moved, came or went can differ,
/// so those are cleared and drawn again and the rest of the map is kept. A moving tractor then costs its own
/// patch of the map instead of the whole map. Allocates nothing once its arrays have grown. Main thread only.
/// </summary>
public sealed class ShadowRefresh
{
    public enum Work { None, Region, Whole }

    /// <summary>Above this share of the map, drawing it whole is as cheap and simpler.</summary>
    public const float WholeShare = 0.4f;

    struct Entry
    {
        public int Signature;
        public TexelRect Rect;
    }

    Entry[] drawn = new Entry[64], next = new Entry[64];
    int drawnCount;
    TexelRect[] rects = new TexelRect[64];
    int rectCount;
    bool valid;
    Matrix4x4 drawnLight;
    int drawnSize;

    /// <summary>Where each caster of the last <see cref="Plan"/> falls in the map, in the casters' order.</summary>
    public ReadOnlySpan<TexelRect> CasterRects => rects.AsSpan(0, rectCount);

    /// <summary>
    /// Works out what to draw for this frame's casters under a light of view-projection <paramref name="lightVP"/>
    /// over <paramref name="square"/>, on a map of <paramref name="mapSize"/> texels a side, and takes it as drawn.
    /// </summary>
    public Work Plan(in Matrix4x4 lightVP, in DrawList.ShadowSquare square, int mapSize, ReadOnlySpan<DrawList.Item> casters, out TexelRect region)
    {
        int n = casters.Length;
        if (next.Length < n) next = new Entry[Math.Max(n, next.Length * 2)];
        if (rects.Length < n) rects = new TexelRect[Math.Max(n, rects.Length * 2)];
        for (int i = 0; i < n; i++)
        {
            ref readonly var c = ref casters[i];
            var rect = RectOf(c.Min, c.Max, square, mapSize);
            rects[i] = rect;
            next[i] = new Entry { Signature = HashCode.Combine(c.Model, c.Mesh, c.Mesh.Version), Rect = rect };
        }
        rectCount = n;
        SortBySignature(next.AsSpan(0, n));

        bool whole = !valid || drawnSize != mapSize || drawnLight != lightVP;
        region = default;
        if (!whole)
        {
            // Both lists are sorted: what is in one and not the other moved, came or went.
            int a = 0, b = 0;
            while (a < drawnCount || b < n)
            {
                if (b >= n || (a < drawnCount && drawn[a].Signature < next[b].Signature)) region = TexelRect.Union(region, drawn[a++].Rect);
                else if (a >= drawnCount || next[b].Signature < drawn[a].Signature) region = TexelRect.Union(region, next[b++].Rect);
                else { a++; b++; }
            }
            whole = (long)region.Width * region.Height > WholeShare * mapSize * mapSize;
        }

        (drawn, next) = (next, drawn);
        drawnCount = n;
        valid = true;
        drawnLight = lightVP;
        drawnSize = mapSize;
        if (whole)
        {
            region = new TexelRect(0, 0, mapSize, mapSize);
            return Work.Whole;
        }
        return region.IsEmpty ? Work.None : Work.Region;
    }

    /// <summary>The map's content is lost or unknown: the next plan draws it whole.</summary>
    public void Forget() => valid = false;

    /// <summary>
    /// The texels a box can cover seen from the sun, one texel wider all round for the rasteriser's rounding,
    /// clipped to the map. The light's view axes are the square's right and up, centred on the square.
    /// </summary>
    public static TexelRect RectOf(Vector3 min, Vector3 max, in DrawList.ShadowSquare square, int mapSize)
    {
        var c = (min + max) / 2 - square.Centre;
        var e = (max - min) / 2;
        var r = square.Right;
        var u = square.Up;
        float reachX = MathF.Abs(r.X) * e.X + MathF.Abs(r.Y) * e.Y + MathF.Abs(r.Z) * e.Z;
        float reachY = MathF.Abs(u.X) * e.X + MathF.Abs(u.Y) * e.Y + MathF.Abs(u.Z) * e.Z;
        float cx = Vector3.Dot(c, r), cy = Vector3.Dot(c, u);
        float scale = mapSize / (2 * square.Radius);
        int x0 = Math.Max(0, (int)MathF.Floor((cx - reachX + square.Radius) * scale) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor((cy - reachY + square.Radius) * scale) - 1);
        int x1 = Math.Min(mapSize, (int)MathF.Ceiling((cx + reachX + square.Radius) * scale) + 1);
        int y1 = Math.Min(mapSize, (int)MathF.Ceiling((cy + reachY + square.Radius) * scale) + 1);
        return x1 <= x0 || y1 <= y0 ? default : new TexelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Steps of the square across the ground, in texels.</summary>
    public const int StepTexels = 32;
    /// <summary>Steps of the light along its own direction, in metres.</summary>
    public const float DepthStep = 1f;

    /// <summary>
    /// Where the square is centred for a wanted centre: on whole texels, so the shadows do not crawl as the
    /// camera moves, and in steps of <see cref="StepTexels"/> texels across and <see cref="DepthStep"/> along the
    /// light, so the light stays put between steps and a frame need not draw the whole map. A step of the
    /// square's 80 m is about a metre, at its soft rim, where nobody sees it.
    /// </summary>
    public static Vector3 SnapCentre(Vector3 centre, Vector3 right, Vector3 up, Vector3 sun, float texel)
    {
        float step = texel * StepTexels;
        // Built from the whole steps alone, so that every centre inside one step is the very same vector and
        // the light's matrix does not flicker in its last bits.
        float x = MathF.Round(Vector3.Dot(centre, right) / step) * step;
        float y = MathF.Round(Vector3.Dot(centre, up) / step) * step;
        float z = MathF.Round(Vector3.Dot(centre, sun) / DepthStep) * DepthStep;
        return right * x + up * y + sun * z;
    }

    static void SortBySignature(Span<Entry> items)
    {
        // Insertion sort: a few dozen casters, nearly in the same order frame after frame.
        for (int i = 1; i < items.Length; i++)
        {
            var e = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Signature > e.Signature) { items[j + 1] = items[j]; j--; }
            items[j + 1] = e;
        }
    }
}
