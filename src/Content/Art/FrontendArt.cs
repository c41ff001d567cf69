using Engine;

namespace Content;

/// <summary>
/// The start and loading screens' pictures, painted in code: a farm backdrop, the loading bar's wooden
/// frame and golden fill, and a tractor wheel for the spinner. Each is painted once and kept.
/// </summary>
public static class FrontendArt
{
    static Texture2D? backdrop, frame, fill, wheel;

    public static Texture2D Backdrop => backdrop ??= PaintBackdrop(480, 300);
    /// <summary>The bar's frame; its trough lies where the fill is drawn (3, 42)-(418, 69) of 421 by 72.</summary>
    public static Texture2D BarFrame => frame ??= PaintFrame(842, 144);
    public static Texture2D BarFill => fill ??= PaintFill(830, 54);
    public static Texture2D Wheel => wheel ??= PaintWheel(256);

    /// <summary>Sky over rolling hills and a ploughed field with crop rows, a red barn on the rise.</summary>
    static Texture2D PaintBackdrop(int w, int h)
    {
        var t = new Texture2D(w, h, "farm backdrop");
        var skyTop = new Color(0.30f, 0.58f, 0.90f);
        var skyLow = new Color(0.86f, 0.93f, 0.97f);
        var farHill = new Color(0.45f, 0.66f, 0.42f);
        var nearHill = new Color(0.36f, 0.60f, 0.22f);
        var rowLight = new Color(0.56f, 0.72f, 0.24f);
        var rowDark = new Color(0.42f, 0.56f, 0.16f);
        var soil = new Color(0.50f, 0.36f, 0.20f);
        var sun = new Color(1f, 0.95f, 0.70f);
        float horizon = h * 0.55f;
        var sunAt = new Vector2(w * 0.885f, h * 0.15f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float fx = x / (float)w;
                var c = Color.Lerp(skyTop, skyLow, MathUtil.Clamp01(y / horizon));
                float sunD = Vector2.Distance(new Vector2(x, y), sunAt);
                if (sunD < h * 0.07f) c = Color.Lerp(sun, c, MathUtil.Clamp01(sunD - h * 0.07f + 1.5f) * 0.5f);
                else if (sunD < h * 0.16f) c = Color.Lerp(c, sun, 0.35f * (1 - (sunD - h * 0.07f) / (h * 0.09f)));

                float far = horizon - h * (0.10f + 0.05f * MathF.Sin(fx * 7.1f + 0.6f) + 0.03f * MathF.Sin(fx * 17f));
                float near = horizon - h * (0.02f + 0.06f * MathF.Sin(fx * 4.3f + 2.2f) * MathF.Sin(fx * 2.1f + 0.3f));
                if (y > far) c = Color.Lerp(farHill, skyLow, 0.25f * (1 - (y - far) / (h * 0.2f)));
                if (y > near) c = nearHill.Scaled(0.92f + 0.08f * MathF.Sin(x * 0.35f + y * 0.2f));
                if (y > horizon + h * 0.04f)
                {
                    // Crop rows that fan out towards the viewer.
                    float depth = (y - horizon) / (h - horizon);
                    float lane = (fx - 0.5f) / (0.15f + depth) * 9f;
                    float stripe = MathF.Sin(lane * MathF.PI);
                    c = stripe > 0.55f ? soil.Scaled(0.9f + 0.2f * depth) : Color.Lerp(rowDark, rowLight, 0.5f + 0.5f * stripe);
                }
                t.SetPixel(x, y, c);
            }
        PaintBarn(t, (int)(w * 0.22f), (int)(horizon - h * 0.02f), (int)(h * 0.16f));
        PaintFence(t, (int)(horizon + h * 0.035f));
        t.Apply();
        return t;
    }

    static void PaintBarn(Texture2D t, int left, int ground, int size)
    {
        var wall = new Color(0.70f, 0.16f, 0.12f);
        var roof = new Color(0.35f, 0.22f, 0.18f);
        var trim = new Color(0.95f, 0.93f, 0.88f);
        int width = size, wallTop = ground - size * 6 / 10;
        for (int y = ground - size; y < ground; y++)
            for (int x = left; x < left + width; x++)
            {
                if (x < 0 || y < 0 || x >= t.Width || y >= t.Height) continue;
                int dx = Math.Abs(x - (left + width / 2));
                if (y >= wallTop)
                {
                    bool door = dx < width / 6 && y > ground - size * 4 / 10;
                    bool edge = x == left || x == left + width - 1 || y == wallTop || (door && dx == width / 6 - 1);
                    t.SetPixel(x, y, edge ? trim : door ? wall.Scaled(0.72f) : wall);
                }
                else if (y >= ground - size && dx <= (y - (ground - size)) * width / 2 / (wallTop - (ground - size)))
                    t.SetPixel(x, y, roof);
            }
    }

    static void PaintFence(Texture2D t, int y0)
    {
        var wood = new Color(0.93f, 0.90f, 0.82f);
        for (int x = 0; x < t.Width; x++)
        {
            bool post = x % 18 < 2;
            for (int y = y0 - 9; y < y0 + 1; y++)
            {
                bool rail = y == y0 - 7 || y == y0 - 3;
                if (post || rail) t.SetPixel(x, y, wood.Scaled(post ? 0.95f : 1f));
            }
        }
    }

    /// <summary>A rounded wooden board with a dark trough for the fill along its lower part.</summary>
    static Texture2D PaintFrame(int w, int h)
    {
        var t = new Texture2D(w, h, "loading bar frame");
        var wood = new Color(0.52f, 0.32f, 0.16f);
        var woodLight = new Color(0.66f, 0.44f, 0.22f);
        var edge = new Color(0.26f, 0.15f, 0.07f);
        var trough = new Color(0.14f, 0.09f, 0.05f);
        float sx = w / 421f, sy = h / 72f;
        // The fill covers (3, 42)-(418, 69) in bar units; the trough rims it by one unit.
        int tx0 = (int)(2 * sx), tx1 = (int)(419 * sx), ty0 = (int)(41 * sy), ty1 = (int)(70 * sy);
        int radius = (int)(14 * sy);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = RoundedInside(x, y, w, h, radius);
                if (d < 0) { t.SetPixel(x, y, Color.Clear); continue; }
                float grain = 0.5f + 0.5f * MathF.Sin(y * 0.55f + MathF.Sin(x * 0.013f) * 3f);
                var c = Color.Lerp(wood, woodLight, grain * 0.6f);
                if ((x / (w / 3)) != ((x + 1) / (w / 3)) && x < w - 4) c = edge; // plank joints
                if (d < 5) c = edge;
                else if (d < 7) c = woodLight;
                if (x >= tx0 && x < tx1 && y >= ty0 && y < ty1)
                {
                    float td = RoundedInside(x - tx0, y - ty0, tx1 - tx0, ty1 - ty0, (ty1 - ty0) / 2);
                    if (td >= 0) c = td < 2 ? edge : Color.Lerp(trough, trough.Scaled(1.6f), (y - ty0) / (float)(ty1 - ty0));
                }
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>Golden hay: a light top, a deeper bottom and slanting stripes, rounded at the ends.</summary>
    static Texture2D PaintFill(int w, int h)
    {
        var t = new Texture2D(w, h, "loading bar fill");
        var top = new Color(1f, 0.90f, 0.45f);
        var bottom = new Color(0.90f, 0.56f, 0.10f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float d = RoundedInside(x, y, w, h, h / 2);
                if (d < 0) { t.SetPixel(x, y, Color.Clear); continue; }
                float v = y / (float)(h - 1);
                var c = Color.Lerp(top, bottom, v);
                if (((x + y) / 14) % 2 == 0) c = c.Scaled(1.08f);
                if (y < h / 5) c = Color.Lerp(c, Color.White, 0.35f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>A tractor tyre seen from the side: chevron lugs, a yellow rim and a bolted hub.</summary>
    static Texture2D PaintWheel(int size)
    {
        var t = new Texture2D(size, size, "tractor wheel");
        var rubber = new Color(0.13f, 0.13f, 0.14f);
        var rubberLight = new Color(0.24f, 0.24f, 0.26f);
        var rim = new Color(0.98f, 0.78f, 0.12f);
        var rimDark = new Color(0.78f, 0.56f, 0.06f);
        var hub = new Color(0.55f, 0.55f, 0.58f);
        float c = (size - 1) / 2f, outer = size / 2f - 1;
        const int lugs = 18;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c, r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx);
                float lugPhase = (a / (2 * MathF.PI) * lugs + (r / outer) * 0.8f) % 1f;
                if (lugPhase < 0) lugPhase += 1;
                bool lug = lugPhase < 0.45f;
                Color px;
                if (r > outer) px = Color.Clear;
                else if (r > outer * 0.86f) px = lug ? rubber : Color.Clear;
                else if (r > outer * 0.62f) px = Color.Lerp(rubber, rubberLight, 0.5f + 0.5f * MathF.Sin(a * lugs));
                else if (r > outer * 0.58f) px = rimDark;
                else if (r > outer * 0.24f)
                {
                    // Six round holes in the dish.
                    float hole = (a / (2 * MathF.PI) * 6 % 1f + 1f) % 1f;
                    bool inHole = MathF.Abs(hole - 0.5f) < 0.12f && MathF.Abs(r - outer * 0.41f) < outer * 0.08f;
                    px = inHole ? rubber : Color.Lerp(rim, rimDark, (r - outer * 0.24f) / (outer * 0.34f) * 0.5f);
                }
                else if (r > outer * 0.20f) px = rimDark;
                else
                {
                    float bolt = (a / (2 * MathF.PI) * 5 % 1f + 1f) % 1f;
                    px = MathF.Abs(bolt - 0.5f) < 0.1f && r > outer * 0.11f ? rubberLight : hub;
                }
                t.SetPixel(x, y, px);
            }
        t.Apply();
        return t;
    }

    /// <summary>How far (x, y) lies inside a rounded rectangle of w by h; negative outside.</summary>
    static float RoundedInside(int x, int y, int w, int h, int radius)
    {
        float px = x + 0.5f, py = y + 0.5f;
        float cx = Math.Clamp(px, radius, w - radius), cy = Math.Clamp(py, radius, h - radius);
        float inner = MathF.Min(MathF.Min(px, w - px), MathF.Min(py, h - py));
        if (px >= radius && px <= w - radius || py >= radius && py <= h - radius) return inner;
        return radius - Vector2.Distance(new Vector2(px, py), new Vector2(cx, cy));
    }
}
