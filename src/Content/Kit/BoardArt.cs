using Engine;

namespace Content;

/// <summary>
/// The warning boards' faces, painted once into one texture so that every board of a course is drawn with one
/// material: a square cell for each <see cref="HazardKind"/> (a black picture on yellow in a black frame) and a
/// red plate with "SLOW" on it, which hangs under the board of a hazard the slow range is for.
/// </summary>
public static class BoardArt
{
    public const int Size = 256, Cell = 64;
    /// <summary>Where the SLOW plate lies in the texture, in pixels: left, top, width, height.</summary>
    public static readonly (int X, int Y, int W, int H) Plate = (0, 192, 128, 40);

    static readonly Color Yellow = new(1f, 0.8f, 0.1f), Black = new(0.07f, 0.07f, 0.07f), Red = new(0.8f, 0.1f, 0.08f),
        White = new(0.97f, 0.97f, 0.95f), Brown = new(0.38f, 0.24f, 0.12f), Water = new(0.2f, 0.45f, 0.75f);

    /// <summary>The top-left pixel of <paramref name="kind"/>'s cell.</summary>
    public static (int X, int Y) CellOf(HazardKind kind)
    {
        int i = (int)kind;
        return (i % 4 * Cell, i / 4 * Cell);
    }

    /// <summary>Texture coordinates (left, top, right, bottom) of a region given in pixels.</summary>
    public static Vector4 Uv(int x, int y, int w, int h) => new(x / (float)Size, y / (float)Size, (x + w) / (float)Size, (y + h) / (float)Size);

    public static Texture2D Paint()
    {
        var t = new Texture2D(Size, Size, "warning boards") { Repeat = false };
        t.Fill(Black);
        foreach (var kind in Enum.GetValues<HazardKind>())
        {
            var (x, y) = CellOf(kind);
            var p = new Painter(t, x, y);
            p.Rect(0, 0, Cell, Cell, Black);
            p.Rect(4, 4, Cell - 8, Cell - 8, Yellow);
            Picture(p, kind);
        }
        var plate = new Painter(t, Plate.X, Plate.Y);
        plate.Rect(0, 0, Plate.W, Plate.H, White);
        plate.Rect(3, 3, Plate.W - 6, Plate.H - 6, Red);
        plate.Text("SLOW", (Plate.W - Painter.TextWidth("SLOW", 4)) / 2, 6, 4, White);
        t.Apply();
        return t;
    }

    /// <summary>The black picture of each hazard on its yellow square, drawn in the cell's own pixels (0 to 63).</summary>
    static void Picture(Painter p, HazardKind kind)
    {
        switch (kind)
        {
            case HazardKind.Logs:
                p.Rect(10, 44, 44, 3, Black);
                foreach (int x in (ReadOnlySpan<int>)[17, 32, 47])
                {
                    p.Disc(x, 36, 7, Black);
                    p.Disc(x, 36, 3, Brown);
                }
                break;
            case HazardKind.Stones:
                p.Rect(8, 46, 48, 3, Black);
                foreach (var (x, y, r) in (ReadOnlySpan<(int, int, int)>)[(16, 40, 6), (27, 38, 8), (39, 40, 6), (49, 41, 5), (33, 28, 4)]) p.Disc(x, y, r, Black);
                break;
            case HazardKind.CattleGrid:
                p.Rect(10, 18, 44, 3, Black);
                p.Rect(10, 44, 44, 3, Black);
                for (int x = 12; x <= 50; x += 6) p.Rect(x, 21, 3, 23, Black);
                break;
            case HazardKind.Bridge:
                p.Rect(8, 30, 48, 4, Black);
                p.Rect(12, 22, 3, 8, Black);
                p.Rect(49, 22, 3, 8, Black);
                p.Rect(12, 22, 40, 2, Black);
                Waves(p, 44);
                break;
            case HazardKind.Humpback:
                p.Arc(32, 48, 22, 12, 4, Black);
                Waves(p, 50);
                break;
            case HazardKind.OpenEdge:
                p.Rect(8, 26, 30, 5, Black);
                p.Rect(33, 26, 5, 26, Black);
                for (int y = 34; y <= 50; y += 8) p.Rect(42, y, 12, 3, Black);
                break;
            case HazardKind.Mud:
                p.Disc(32, 38, 14, Brown);
                p.Disc(20, 44, 6, Brown);
                p.Disc(45, 44, 6, Brown);
                p.Disc(24, 20, 3, Brown);
                p.Disc(40, 18, 3, Brown);
                p.Rect(10, 50, 44, 3, Black);
                break;
            case HazardKind.Gate:
                p.Rect(14, 14, 5, 38, Black);
                p.Rect(45, 14, 5, 38, Black);
                p.Triangle(22, 33, 29, 27, 29, 39, Black);
                p.Triangle(42, 33, 35, 27, 35, 39, Black);
                break;
            case HazardKind.Hump:
                p.Rect(8, 46, 48, 3, Black);
                p.Arc(32, 46, 14, 9, 4, Black);
                break;
            case HazardKind.Sheep:
                foreach (var (x, y) in (ReadOnlySpan<(int, int)>)[(24, 30), (32, 27), (40, 30), (28, 36), (37, 36)]) p.Disc(x, y, 7, White);
                p.Disc(48, 27, 5, Black);
                foreach (int x in (ReadOnlySpan<int>)[25, 30, 36, 41]) p.Rect(x, 40, 3, 10, Black);
                break;
            case HazardKind.Oncoming:
                p.Rect(21, 24, 5, 28, Black);
                p.Triangle(23, 12, 15, 25, 31, 25, Black);
                p.Rect(38, 12, 5, 28, Red);
                p.Triangle(40, 52, 32, 39, 48, 39, Red);
                break;
            case HazardKind.FarmTraffic:
                p.Rect(14, 30, 30, 10, Black);
                p.Rect(28, 16, 14, 16, Black);
                p.Rect(31, 19, 8, 8, Yellow);
                p.Disc(38, 42, 10, Black);
                p.Disc(38, 42, 4, Yellow);
                p.Disc(17, 45, 6, Black);
                p.Rect(18, 22, 3, 9, Black);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "no picture for this hazard");
        }
    }

    static void Waves(Painter p, int y)
    {
        for (int x = 10; x < 54; x += 2)
            p.Rect(x, y + (int)MathF.Round(2 * MathF.Sin(x * 0.5f)), 2, 3, Water);
    }

    /// <summary>Fills shapes into one cell of the texture, in the cell's own pixels (y down).</summary>
    readonly struct Painter(Texture2D t, int ox, int oy)
    {
        void Set(int x, int y, Color c)
        {
            if (x >= 0 && y >= 0 && x < Size && y < Size) t.SetPixel(ox + x, oy + y, c);
        }

        public void Rect(int x, int y, int w, int h, Color c)
        {
            for (int j = y; j < y + h; j++) for (int i = x; i < x + w; i++) Set(i, j, c);
        }

        public void Disc(int cx, int cy, int r, Color c)
        {
            for (int j = -r; j <= r; j++) for (int i = -r; i <= r; i++) if (i * i + j * j <= r * r) Set(cx + i, cy + j, c);
        }

        /// <summary>The upper half of an ellipse of half-width <paramref name="rx"/> and height <paramref name="ry"/> over (cx, cy), <paramref name="thick"/> pixels wide.</summary>
        public void Arc(int cx, int cy, int rx, int ry, int thick, Color c)
        {
            for (int j = cy - ry - thick; j <= cy; j++)
                for (int i = cx - rx - thick; i <= cx + rx + thick; i++)
                {
                    float u = (i - cx) / (float)rx, v = (cy - j) / (float)ry;
                    float outer = (i - cx) * (i - cx) / (float)((rx + thick) * (rx + thick)) + (cy - j) * (cy - j) / (float)((ry + thick) * (ry + thick));
                    if (outer <= 1 && u * u + v * v >= 1) Set(i, j, c);
                }
        }

        public void Triangle(int x0, int y0, int x1, int y1, int x2, int y2, Color c)
        {
            int minX = Math.Min(x0, Math.Min(x1, x2)), maxX = Math.Max(x0, Math.Max(x1, x2));
            int minY = Math.Min(y0, Math.Min(y1, y2)), maxY = Math.Max(y0, Math.Max(y1, y2));
            static float Edge(int ax, int ay, int bx, int by, int px, int py) => (bx - ax) * (py - ay) - (by - ay) * (px - ax);
            float area = Edge(x0, y0, x1, y1, x2, y2);
            for (int j = minY; j <= maxY; j++)
                for (int i = minX; i <= maxX; i++)
                {
                    float a = Edge(x1, y1, x2, y2, i, j) / area, b = Edge(x2, y2, x0, y0, i, j) / area, d = Edge(x0, y0, x1, y1, i, j) / area;
                    if (a >= 0 && b >= 0 && d >= 0) Set(i, j, c);
                }
        }

        // Five by seven: the letters the boards say.
        static readonly Dictionary<char, string[]> Glyphs = new()
        {
            ['S'] = [".####", "#....", "#....", ".###.", "....#", "....#", "####."],
            ['L'] = ["#....", "#....", "#....", "#....", "#....", "#....", "#####"],
            ['O'] = [".###.", "#...#", "#...#", "#...#", "#...#", "#...#", ".###."],
            ['W'] = ["#...#", "#...#", "#...#", "#.#.#", "#.#.#", "##.##", "#...#"],
        };

        public static int TextWidth(string text, int scale) => text.Length * 6 * scale - scale;

        public void Text(string text, int x, int y, int scale, Color c)
        {
            foreach (char ch in text)
            {
                var rows = Glyphs[ch];
                for (int r = 0; r < rows.Length; r++)
                    for (int k = 0; k < rows[r].Length; k++)
                        if (rows[r][k] == '#') Rect(x + k * scale, y + r * scale, scale, scale, c);
                x += 6 * scale;
            }
        }
    }
}
