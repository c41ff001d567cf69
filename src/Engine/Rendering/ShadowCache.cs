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
/// What the sun's shadow maps must draw again each frame. Two maps share one addressing: a texel stands for a
/// fixed patch of the ground seen from the sun, its place in the map that patch's position modulo the map's
/// size, so the square round the view wraps round the map as it moves and texels that stay inside it keep what
/// they hold. The still map holds only still casters (merged scenery) and draws only the strips the square
/// moves onto and the places where still scenery changed; the frame's map, which the scene reads, is the still
/// map copied over where moving casters were or are, with the moving casters drawn on top. Rectangles are in
/// texels counted from the light's own origin, not wrapped. Allocates nothing once its lists have grown. Main
/// thread only.
/// </summary>
public sealed class ShadowCache
{
    /// <summary>How the map lies: the light's axes, a texel's side in metres, the map's side in texels, and the base of its depths.</summary>
    public readonly record struct Layout(Vector3 Right, Vector3 Up, Vector3 Sun, float Texel, int Size, float DepthBase);

    /// <summary>Steps of the square across the ground, in texels.</summary>
    public const int StepTexels = 32;
    /// <summary>
    /// Steps of the depths' base along the light, in metres: the depth range is fixed between steps, so what the
    /// maps hold stays comparable. Each step draws the maps whole.
    /// </summary>
    public const float DepthStep = 128f;
    /// <summary>Two rectangles are drawn as one when the one round both is at most this many times their own areas.</summary>
    const float MergeSlack = 1.6f;

    struct Entry
    {
        public int Signature;
        public TexelRect Rect;
        public bool Still;
    }

    Entry[] drawn = new Entry[64], next = new Entry[64];
    int drawnCount;
    TexelRect[] rects = new TexelRect[64];
    int rectCount;
    readonly List<TexelRect> still = new(), frame = new();
    bool valid;
    Layout drawnLayout;
    TexelRect drawnSquare;

    /// <summary>The square the maps hold after the last <see cref="Plan"/>.</summary>
    public TexelRect Square { get; private set; }
    /// <summary>Where each caster of the last plan falls, in the casters' order, clipped to the square.</summary>
    public ReadOnlySpan<TexelRect> CasterRects => rects.AsSpan(0, rectCount);
    /// <summary>Rectangles of the still map to clear and draw its still casters into again.</summary>
    public IReadOnlyList<TexelRect> StillRects => still;
    /// <summary>Rectangles of the frame's map to copy from the still map and draw the moving casters into again.</summary>
    public IReadOnlyList<TexelRect> FrameRects => frame;
    /// <summary>Texels the last plan draws, both maps together.</summary>
    public long Texels { get; private set; }
    /// <summary>Whether the last plan draws both maps whole.</summary>
    public bool Whole { get; private set; }

    /// <summary>Whether a caster stays put: merged scenery does; a single renderer may move at any time.</summary>
    public static bool IsStill(in DrawList.Item caster) => caster.Batch is not null;

    /// <summary>The square's first texel for a wanted centre: on whole steps, so the light holds between them.</summary>
    public static (int X, int Y) SquareAt(Vector3 centre, in Layout layout)
    {
        int half = layout.Size / 2;
        int x = (int)MathF.Round(Vector3.Dot(centre, layout.Right) / layout.Texel / StepTexels) * StepTexels - half;
        int y = (int)MathF.Round(Vector3.Dot(centre, layout.Up) / layout.Texel / StepTexels) * StepTexels - half;
        return (x, y);
    }

    /// <summary>The depths' base for a wanted centre: in steps of <see cref="DepthStep"/> along the light.</summary>
    public static float DepthBaseAt(Vector3 centre, Vector3 sun) => MathF.Round(Vector3.Dot(centre, sun) / DepthStep) * DepthStep;

    /// <summary>
    /// Works out what this frame draws for <paramref name="casters"/> with the square at texel
    /// (<paramref name="squareX"/>, <paramref name="squareY"/>), and takes it as drawn.
    /// </summary>
    public void Plan(in Layout layout, int squareX, int squareY, ReadOnlySpan<DrawList.Item> casters)
    {
        int n = casters.Length;
        if (next.Length < n) next = new Entry[Math.Max(n, next.Length * 2)];
        if (rects.Length < n) rects = new TexelRect[Math.Max(n, rects.Length * 2)];
        var square = new TexelRect(squareX, squareY, layout.Size, layout.Size);
        for (int i = 0; i < n; i++)
        {
            ref readonly var c = ref casters[i];
            var rect = Clip(RectOf(c.Min, c.Max, layout), square);
            rects[i] = rect;
            next[i] = new Entry { Signature = HashCode.Combine(c.Model, c.Mesh, c.Mesh.Version), Rect = rect, Still = IsStill(c) };
        }
        rectCount = n;
        SortBySignature(next.AsSpan(0, n));

        still.Clear();
        frame.Clear();
        Whole = !valid || layout != drawnLayout || !square.Overlaps(drawnSquare);
        if (Whole) still.Add(square);
        else
        {
            // The strips the square moved onto.
            AddStrips(drawnSquare, square);
            // What moved, came or went; both lists are sorted by signature.
            int a = 0, b = 0;
            while (a < drawnCount || b < n)
            {
                if (b >= n || (a < drawnCount && drawn[a].Signature < next[b].Signature)) Changed(drawn[a++], square);
                else if (a >= drawnCount || next[b].Signature < drawn[a].Signature) Changed(next[b++], square);
                else { a++; b++; }
            }
        }
        frame.AddRange(still);
        Merge(still);
        Merge(frame);

        (drawn, next) = (next, drawn);
        drawnCount = n;
        valid = true;
        drawnLayout = layout;
        drawnSquare = square;
        Square = square;
        long texels = 0;
        foreach (var r in still) texels += (long)r.Width * r.Height;
        foreach (var r in frame) texels += (long)r.Width * r.Height;
        Texels = texels;
    }

    /// <summary>The maps' content is lost or unknown: the next plan draws them whole.</summary>
    public void Forget() => valid = false;

    void Changed(in Entry e, TexelRect square)
    {
        var r = Clip(e.Rect, square);
        if (r.IsEmpty) return;
        (e.Still ? still : frame).Add(r);
    }

    void AddStrips(TexelRect from, TexelRect to)
    {
        // Columns of the new square beside the old one, then the rows above or below it over the rest.
        if (to.X < from.X) still.Add(new TexelRect(to.X, to.Y, Math.Min(from.X, to.XMax) - to.X, to.Height));
        else if (to.XMax > from.XMax) still.Add(new TexelRect(Math.Max(from.XMax, to.X), to.Y, to.XMax - Math.Max(from.XMax, to.X), to.Height));
        int x0 = Math.Max(to.X, from.X), x1 = Math.Min(to.XMax, from.XMax);
        if (x1 <= x0) return;
        if (to.Y < from.Y) still.Add(new TexelRect(x0, to.Y, x1 - x0, Math.Min(from.Y, to.YMax) - to.Y));
        else if (to.YMax > from.YMax) still.Add(new TexelRect(x0, Math.Max(from.YMax, to.Y), x1 - x0, to.YMax - Math.Max(from.YMax, to.Y)));
    }

    /// <summary>Joins rectangles that overlap or lie so close that one draw over both costs little more than two.</summary>
    static void Merge(List<TexelRect> list)
    {
        for (int i = 0; i < list.Count; i++)
            for (int j = i + 1; j < list.Count; j++)
            {
                var a = list[i];
                var b = list[j];
                var u = TexelRect.Union(a, b);
                if (!a.Overlaps(b) && (long)u.Width * u.Height > MergeSlack * ((long)a.Width * a.Height + (long)b.Width * b.Height)) continue;
                list[i] = u;
                list.RemoveAt(j);
                // The grown one may now reach others seen before.
                j = i;
            }
    }

    static TexelRect Clip(TexelRect r, TexelRect to)
    {
        int x0 = Math.Max(r.X, to.X), y0 = Math.Max(r.Y, to.Y), x1 = Math.Min(r.XMax, to.XMax), y1 = Math.Min(r.YMax, to.YMax);
        return x1 <= x0 || y1 <= y0 ? default : new TexelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The texels a box can cover seen from the sun, one texel wider all round for the rasteriser's rounding.</summary>
    public static TexelRect RectOf(Vector3 min, Vector3 max, in Layout layout)
    {
        var c = (min + max) / 2;
        var e = (max - min) / 2;
        var r = layout.Right;
        var u = layout.Up;
        float reachX = MathF.Abs(r.X) * e.X + MathF.Abs(r.Y) * e.Y + MathF.Abs(r.Z) * e.Z;
        float reachY = MathF.Abs(u.X) * e.X + MathF.Abs(u.Y) * e.Y + MathF.Abs(u.Z) * e.Z;
        float cx = Vector3.Dot(c, r), cy = Vector3.Dot(c, u);
        float scale = 1 / layout.Texel;
        int x0 = (int)MathF.Floor((cx - reachX) * scale) - 1, y0 = (int)MathF.Floor((cy - reachY) * scale) - 1;
        int x1 = (int)MathF.Ceiling((cx + reachX) * scale) + 1, y1 = (int)MathF.Ceiling((cy + reachY) * scale) + 1;
        return new TexelRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>
    /// A rectangle of the square cut where the map wraps: up to four pieces, each with the texels it stands for
    /// (<c>World</c>) and where they lie in the map (<c>MapX</c>, <c>MapY</c>).
    /// </summary>
    public static int Wrap(TexelRect rect, int size, Span<(TexelRect World, int MapX, int MapY)> pieces)
    {
        int count = 0;
        int mx = Mod(rect.X, size), my = Mod(rect.Y, size);
        Span<(int From, int Length, int At)> xs = stackalloc (int, int, int)[2];
        Span<(int From, int Length, int At)> ys = stackalloc (int, int, int)[2];
        int nx = Split(rect.X, rect.Width, mx, size, xs), ny = Split(rect.Y, rect.Height, my, size, ys);
        for (int i = 0; i < nx; i++)
            for (int k = 0; k < ny; k++)
                pieces[count++] = (new TexelRect(xs[i].From, ys[k].From, xs[i].Length, ys[k].Length), xs[i].At, ys[k].At);
        return count;
    }

    static int Split(int from, int length, int at, int size, Span<(int From, int Length, int At)> into)
    {
        if (at + length <= size)
        {
            into[0] = (from, length, at);
            return 1;
        }
        int first = size - at;
        into[0] = (from, first, at);
        into[1] = (from + first, length - first, 0);
        return 2;
    }

    static int Mod(int v, int size) => ((v % size) + size) % size;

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
