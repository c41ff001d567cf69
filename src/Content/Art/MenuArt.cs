using Engine;

namespace Content;

/// <summary>
/// The UI's pictures, painted in code from smooth shapes: button faces, the sound icons, arrows, the coin, the
/// padlock, the promoted game's truck, and the level's crate, stopwatch and pause bars. Row 0 of a texture is
/// its top edge on screen.
/// </summary>
public static class MenuArt
{
    /// <summary>Paints <paramref name="color"/> over <paramref name="t"/> where the signed distance (in pixels, negative inside) is below 0, with a soft edge.</summary>
    static void Paint(Texture2D t, Func<float, float, float> distance, Color color)
    {
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                float cover = Math.Clamp(0.5f - distance(x + 0.5f, y + 0.5f), 0, 1) * color.A;
                if (cover <= 0) continue;
                var under = t.GetPixel(x, y);
                float a = cover + under.A * (1 - cover);
                if (a <= 0) continue;
                var mixed = new Color(
                    (color.R * cover + under.R * under.A * (1 - cover)) / a,
                    (color.G * cover + under.G * under.A * (1 - cover)) / a,
                    (color.B * cover + under.B * under.A * (1 - cover)) / a, a);
                t.SetPixel(x, y, mixed);
            }
    }

    static Texture2D Blank(int w, int h, string name)
    {
        var t = new Texture2D(w, h, name) { Repeat = false };
        t.Fill(Color.Clear);
        return t;
    }

    static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        float outside = MathF.Sqrt(MathF.Max(qx, 0) * MathF.Max(qx, 0) + MathF.Max(qy, 0) * MathF.Max(qy, 0));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    static float Segment(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
        float ex = px - dx * h, ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    }

    /// <summary>A white rounded face with a lighter top and a darker rim, for tinting: buttons and chips.</summary>
    public static Texture2D ButtonFace(int w = 256, int h = 96, float radius = 30)
    {
        var t = Blank(w, h, "button face");
        Paint(t, (x, y) => RoundBox(x, y, w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, radius), new Color(0.62f, 0.62f, 0.62f));
        Paint(t, (x, y) => RoundBox(x, y, w / 2f, h / 2f, w / 2f - 5, h / 2f - 5, radius - 4), Color.White);
        Paint(t, (x, y) => RoundBox(x, y, w / 2f, h * 0.3f, w / 2f - 12, h * 0.17f, radius * 0.5f), new Color(1, 1, 1, 0.35f));
        t.Apply();
        return t;
    }

    /// <summary>A copy of a white picture in <paramref name="tint"/>, for the immediate-mode GUI, which draws pictures untinted.</summary>
    public static Texture2D Tinted(Texture2D white, Color tint)
    {
        var t = new Texture2D(white.Width, white.Height, white.Name + " tinted") { Repeat = white.Repeat, Smooth = white.Smooth };
        for (int y = 0; y < white.Height; y++)
            for (int x = 0; x < white.Width; x++)
            {
                var c = white.GetPixel(x, y);
                t.SetPixel(x, y, new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
            }
        t.Apply();
        return t;
    }

    /// <summary>A flat rounded panel in one colour.</summary>
    public static Texture2D Rounded(int w, int h, float radius)
    {
        var t = Blank(w, h, "rounded");
        Paint(t, (x, y) => RoundBox(x, y, w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, radius), Color.White);
        t.Apply();
        return t;
    }

    /// <summary>A loudspeaker; with <paramref name="on"/> sound waves beside it, without a red cross.</summary>
    public static Texture2D Speaker(bool on, int size = 128)
    {
        var t = Blank(size, size, on ? "sound on" : "sound off");
        float s = size / 128f;
        var ink = new Color(0.18f, 0.12f, 0.05f);
        Paint(t, (x, y) => RoundBox(x, y, 34 * s, 64 * s, 12 * s, 16 * s, 3 * s), ink);
        Paint(t, (x, y) =>
        {
            // The cone: a trapezoid widening to the right.
            float u = (x / s - 40) / 30;
            if (u < 0 || u > 1) return MathF.Max(-x / s + 40, x / s - 70) * s;
            float half = 16 + 22 * u;
            return (MathF.Abs(y / s - 64) - half) * s;
        }, ink);
        if (on)
        {
            foreach (float r in (ReadOnlySpan<float>)[22, 38])
                Paint(t, (x, y) =>
                {
                    float dx = x / s - 72, dy = y / s - 64;
                    float ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - 4.5f;
                    float wedge = MathF.Abs(dy) - dx * 1.1f;
                    return MathF.Max(ring, wedge) * s;
                }, ink);
        }
        else
        {
            var red = new Color(0.86f, 0.12f, 0.08f);
            Paint(t, (x, y) => Segment(x, y, 82 * s, 46 * s, 116 * s, 82 * s, 7 * s), red);
            Paint(t, (x, y) => Segment(x, y, 116 * s, 46 * s, 82 * s, 82 * s, 7 * s), red);
        }
        t.Apply();
        return t;
    }

    /// <summary>A round yellow button with a chevron pointing right or left.</summary>
    public static Texture2D Arrow(bool right, int size = 128) => Arrow(right, size, size);

    /// <summary>The round arrow centred in a <paramref name="w"/> by <paramref name="h"/> picture (for a button of that shape).</summary>
    public static Texture2D Arrow(bool right, int w, int h)
    {
        var t = Blank(w, h, right ? "arrow right" : "arrow left");
        int size = Math.Min(w, h);
        float c = size / 2f, s = size / 128f, cx = w / 2f, cy = h / 2f;
        Paint(t, (x, y) => Circle(x, y, cx, cy, c - 2), new Color(0.45f, 0.28f, 0.06f));
        Paint(t, (x, y) => Circle(x, y, cx, cy, c - 8 * s), new Color(1f, 0.80f, 0.2f));
        Paint(t, (x, y) => Circle(x, y - 10 * s, cx, cy, c - 26 * s), new Color(1, 1, 1, 0.25f));
        float dir = right ? 1 : -1;
        var ink = new Color(0.35f, 0.18f, 0.02f);
        Paint(t, (x, y) => Segment(x, y, cx - 12 * s * dir, cy - 30 * s, cx + 16 * s * dir, cy, 9 * s), ink);
        Paint(t, (x, y) => Segment(x, y, cx - 12 * s * dir, cy + 30 * s, cx + 16 * s * dir, cy, 9 * s), ink);
        t.Apply();
        return t;
    }

    /// <summary>A gold coin with a raised rim.</summary>
    public static Texture2D Coin(int size = 96)
    {
        var t = Blank(size, size, "coin");
        float c = size / 2f, s = size / 96f;
        Paint(t, (x, y) => Circle(x, y, c, c, c - 2), new Color(0.72f, 0.45f, 0.05f));
        Paint(t, (x, y) => Circle(x, y, c, c, c - 7 * s), new Color(1f, 0.82f, 0.2f));
        Paint(t, (x, y) => MathF.Abs(Circle(x, y, c, c, c - 17 * s)) - 2.5f * s, new Color(0.85f, 0.58f, 0.08f));
        Paint(t, (x, y) => RoundBox(x, y, c, c, 6 * s, 16 * s, 3 * s), new Color(0.85f, 0.58f, 0.08f));
        Paint(t, (x, y) => Circle(x, y, c - 12 * s, c - 14 * s, 7 * s), new Color(1, 1, 1, 0.45f));
        t.Apply();
        return t;
    }

    /// <summary>The metal of each medal: its face, its rim and the ribbon it hangs from.</summary>
    static (Color Face, Color Rim, Color Ribbon) MedalColours(Game.Medal medal) => medal switch
    {
        Game.Medal.Gold => (new Color(1f, 0.82f, 0.22f), new Color(0.72f, 0.5f, 0.06f), new Color(0.85f, 0.2f, 0.18f)),
        Game.Medal.Silver => (new Color(0.86f, 0.88f, 0.92f), new Color(0.5f, 0.53f, 0.58f), new Color(0.2f, 0.42f, 0.85f)),
        Game.Medal.Bronze => (new Color(0.86f, 0.55f, 0.3f), new Color(0.52f, 0.3f, 0.12f), new Color(0.25f, 0.6f, 0.3f)),
        Game.Medal.None => (new Color(0.3f, 0.3f, 0.3f, 0.35f), new Color(0.85f, 0.85f, 0.85f, 0.55f), new Color(0.5f, 0.5f, 0.5f, 0.35f)),
        _ => throw new ArgumentOutOfRangeException(nameof(medal), medal, "no such medal"),
    };

    /// <summary>A medal on two ribbon tails with a star on its face; <see cref="Game.Medal.None"/> is its faint empty place.</summary>
    public static Texture2D Medal(Game.Medal medal, int size = 128)
    {
        var t = Blank(size, size, "medal " + Game.Medals.Name(medal));
        float s = size / 128f, cx = 64 * s, cy = 74 * s;
        var (face, rim, ribbon) = MedalColours(medal);
        Paint(t, (x, y) => Segment(x, y, 44 * s, 8 * s, 58 * s, 50 * s, 11 * s), ribbon);
        Paint(t, (x, y) => Segment(x, y, 84 * s, 8 * s, 70 * s, 50 * s, 11 * s), ribbon with { R = ribbon.R * 0.8f, G = ribbon.G * 0.8f, B = ribbon.B * 0.8f });
        Paint(t, (x, y) => Circle(x, y, cx, cy, 44 * s), rim);
        Paint(t, (x, y) => Circle(x, y, cx, cy, 37 * s), face);
        if (medal != Game.Medal.None)
        {
            Paint(t, (x, y) => Star(x, y, cx, cy + 2 * s, 24 * s, 10 * s), rim with { A = 0.75f });
            Paint(t, (x, y) => Circle(x, y, cx - 14 * s, cy - 16 * s, 8 * s), new Color(1, 1, 1, 0.4f));
        }
        t.Apply();
        return t;
    }

    /// <summary>Signed distance to a five-pointed star of outer radius <paramref name="r"/> and inner <paramref name="inner"/>, point up.</summary>
    static float Star(float x, float y, float cx, float cy, float r, float inner)
    {
        float best = float.MaxValue;
        bool inside = false;
        Vector2 p = new(x - cx, y - cy);
        Span<Vector2> corners = stackalloc Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = -MathF.PI / 2 + i * MathF.PI / 5;
            float d = i % 2 == 0 ? r : inner;
            corners[i] = new Vector2(MathF.Cos(a) * d, MathF.Sin(a) * d);
        }
        for (int i = 0, j = 9; i < 10; j = i++)
        {
            Vector2 a = corners[j], b = corners[i], e = b - a, w = p - a;
            float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0, 1);
            best = MathF.Min(best, (w - e * h).Length());
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside ? -best : best;
    }

    /// <summary>A padlock: grey shackle over a golden body with a keyhole.</summary>
    public static Texture2D Padlock(int size = 128)
    {
        var t = Blank(size, size, "padlock");
        float s = size / 128f;
        Paint(t, (x, y) =>
        {
            float ring = MathF.Abs(Circle(x, y, 64 * s, 52 * s, 26 * s)) - 8 * s;
            return y > 56 * s ? MathF.Max(ring, (56 * s - y)) : ring;
        }, new Color(0.55f, 0.57f, 0.6f));
        Paint(t, (x, y) => RoundBox(x, y, 64 * s, 86 * s, 40 * s, 30 * s, 8 * s), new Color(0.5f, 0.32f, 0.05f));
        Paint(t, (x, y) => RoundBox(x, y, 64 * s, 86 * s, 35 * s, 25 * s, 6 * s), new Color(0.98f, 0.74f, 0.16f));
        Paint(t, (x, y) => Circle(x, y, 64 * s, 80 * s, 7 * s), new Color(0.3f, 0.18f, 0.03f));
        Paint(t, (x, y) => RoundBox(x, y, 64 * s, 93 * s, 3.5f * s, 10 * s, 2 * s), new Color(0.3f, 0.18f, 0.03f));
        t.Apply();
        return t;
    }

    /// <summary>Four arrows pointing to the corners: full screen.</summary>
    public static Texture2D FullScreenIcon(bool on, int size = 96)
    {
        var t = Blank(size, size, on ? "full screen on" : "full screen off");
        float s = size / 96f;
        var ink = new Color(0.18f, 0.12f, 0.05f);
        Paint(t, (x, y) => RoundBox(x, y, 48 * s, 48 * s, 26 * s, 19 * s, 3 * s), ink);
        Paint(t, (x, y) => RoundBox(x, y, 48 * s, 48 * s, 21 * s, 14 * s, 2 * s), on ? new Color(0.55f, 0.85f, 1f) : new Color(0.8f, 0.8f, 0.8f));
        if (on)
        {
            foreach (var (cx, cy) in (ReadOnlySpan<(float, float)>)[(1, 1), (-1, 1), (1, -1), (-1, -1)])
            {
                float tx = 48 + 42 * cx, ty = 48 + 42 * cy;
                Paint(t, (x, y) => Segment(x, y, tx * s, ty * s, (tx - 12 * cx) * s, ty * s, 4 * s), ink);
                Paint(t, (x, y) => Segment(x, y, tx * s, ty * s, tx * s, (ty - 12 * cy) * s, 4 * s), ink);
            }
        }
        t.Apply();
        return t;
    }

    /// <summary>The best-run ghost's switch: a pale tractor with the streaks of its speed, or a grey one struck through.</summary>
    public static Texture2D GhostIcon(bool on, int size = 96)
    {
        var t = Blank(size, size, on ? "ghost on" : "ghost off");
        float s = size / 96f;
        var ink = new Color(0.18f, 0.12f, 0.05f);
        var body = on ? new Color(0.72f, 0.9f, 1f, 0.85f) : new Color(0.62f, 0.62f, 0.6f);
        float dx = on ? 8 : 0;
        Paint(t, (x, y) => RoundBox(x, y, (42 + dx) * s, 50 * s, 22 * s, 10 * s, 3 * s), body);
        Paint(t, (x, y) => RoundBox(x, y, (58 + dx) * s, 34 * s, 10 * s, 14 * s, 2 * s), body);
        Paint(t, (x, y) => RoundBox(x, y, (58 + dx) * s, 32 * s, 6 * s, 9 * s, 1 * s), new Color(0.2f, 0.3f, 0.4f, 0.8f));
        Paint(t, (x, y) => Circle(x, y, (60 + dx) * s, 64 * s, 15 * s), ink);
        Paint(t, (x, y) => Circle(x, y, (60 + dx) * s, 64 * s, 7 * s), body);
        Paint(t, (x, y) => Circle(x, y, (26 + dx) * s, 68 * s, 10 * s), ink);
        Paint(t, (x, y) => Circle(x, y, (26 + dx) * s, 68 * s, 4 * s), body);
        if (on)
            foreach (float y0 in (ReadOnlySpan<float>)[34, 48, 62])
                Paint(t, (x, y) => Segment(x, y, 4 * s, y0 * s, 18 * s, y0 * s, 2.5f * s), new Color(0.72f, 0.9f, 1f, 0.9f));
        else
            Paint(t, (x, y) => Segment(x, y, 14 * s, 82 * s, 82 * s, 14 * s, 5 * s), new Color(0.85f, 0.2f, 0.15f));
        t.Apply();
        return t;
    }

    /// <summary>The touch steering switch: a steering wheel, or the two arrows pointing left and right.</summary>
    public static Texture2D SteeringIcon(bool wheel, int size = 96)
    {
        var t = Blank(size, size, wheel ? "steering wheel" : "steering arrows");
        float s = size / 96f, c = size / 2f;
        var ink = new Color(0.18f, 0.12f, 0.05f);
        if (wheel)
        {
            Paint(t, (x, y) => MathF.Abs(Circle(x, y, c, c, 31 * s)) - 5.5f * s, ink);
            Paint(t, (x, y) => Circle(x, y, c, c, 8 * s), ink);
            Paint(t, (x, y) => Segment(x, y, c - 28 * s, c, c + 28 * s, c, 3.5f * s), ink);
            Paint(t, (x, y) => Segment(x, y, c, c, c, c + 28 * s, 3.5f * s), ink);
            Paint(t, (x, y) => Circle(x, y, c, c - 31 * s, 5 * s), new Color(0.85f, 0.2f, 0.15f));
        }
        else
            foreach (float side in (ReadOnlySpan<float>)[-1, 1])
            {
                // A filled triangle pointing out to each side.
                float tip = c + side * 40 * s, back = c + side * 8 * s;
                Paint(t, (x, y) =>
                {
                    float along = (x - back) / (tip - back);
                    float half = 22 * s * (1 - Math.Clamp(along, 0, 1));
                    float outside = along < 0 ? -along * 32 * s : along > 1 ? (along - 1) * 32 * s : 0;
                    return MathF.Max(MathF.Abs(y - c) - half, outside);
                }, ink);
            }
        t.Apply();
        return t;
    }

    /// <summary>The promoted game's picture: a farm truck on a green hill under a blue sky.</summary>
    public static Texture2D PromoTruck(int w = 256, int h = 160)
    {
        var t = Blank(w, h, "promo truck");
        float s = w / 256f;
        Paint(t, (x, y) => RoundBox(x, y, w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, 16 * s), new Color(0.45f, 0.72f, 0.98f));
        Paint(t, (x, y) => MathF.Max(Circle(x, y, 128 * s, 330 * s, 210 * s), RoundBox(x, y, w / 2f, h / 2f, w / 2f - 1, h / 2f - 1, 16 * s)), new Color(0.36f, 0.68f, 0.22f));
        Paint(t, (x, y) => Circle(x, y, 215 * s, 34 * s, 16 * s), new Color(1f, 0.9f, 0.35f));
        var red = new Color(0.82f, 0.15f, 0.1f);
        Paint(t, (x, y) => RoundBox(x, y, 110 * s, 88 * s, 58 * s, 22 * s, 5 * s), new Color(0.6f, 0.42f, 0.2f));
        Paint(t, (x, y) => RoundBox(x, y, 186 * s, 84 * s, 24 * s, 26 * s, 6 * s), red);
        Paint(t, (x, y) => RoundBox(x, y, 192 * s, 76 * s, 12 * s, 11 * s, 2 * s), new Color(0.75f, 0.9f, 1f));
        Paint(t, (x, y) => RoundBox(x, y, 140 * s, 108 * s, 80 * s, 8 * s, 3 * s), red.Scaled(0.8f));
        foreach (float cx in (ReadOnlySpan<float>)[88, 186])
        {
            Paint(t, (x, y) => Circle(x, y, cx * s, 120 * s, 17 * s), new Color(0.12f, 0.12f, 0.12f));
            Paint(t, (x, y) => Circle(x, y, cx * s, 120 * s, 7 * s), new Color(0.9f, 0.85f, 0.3f));
        }
        foreach (float cx in (ReadOnlySpan<float>)[74, 104, 134])
            Paint(t, (x, y) => RoundBox(x, y, cx * s, 58 * s, 13 * s, 11 * s, 2 * s), new Color(0.95f, 0.82f, 0.42f));
        t.Apply();
        return t;
    }

    /// <summary>A wooden crate with a cross brace: the goods on the trolley.</summary>
    public static Texture2D Crate(int size = 96)
    {
        var t = Blank(size, size, "crate");
        float s = size / 96f;
        var dark = new Color(0.36f, 0.20f, 0.07f);
        var board = new Color(0.78f, 0.52f, 0.24f);
        var face = new Color(0.90f, 0.66f, 0.34f);
        Paint(t, (x, y) => RoundBox(x, y, 48 * s, 50 * s, 40 * s, 38 * s, 7 * s), dark);
        Paint(t, (x, y) => RoundBox(x, y, 48 * s, 50 * s, 35 * s, 33 * s, 4 * s), board);
        Paint(t, (x, y) => RoundBox(x, y, 48 * s, 50 * s, 25 * s, 23 * s, 2 * s), dark);
        Paint(t, (x, y) => RoundBox(x, y, 48 * s, 50 * s, 23 * s, 21 * s, 1 * s), face);
        foreach (float py in (ReadOnlySpan<float>)[43, 57])
            Paint(t, (x, y) => RoundBox(x, y, 48 * s, py * s, 23 * s, 0.8f * s, 0), new Color(0.55f, 0.34f, 0.12f, 0.8f));
        // The brace, clipped to the face so its ends tuck under the frame.
        Paint(t, (x, y) => MathF.Max(Segment(x, y, 25 * s, 71 * s, 71 * s, 29 * s, 6 * s), RoundBox(x, y, 48 * s, 50 * s, 24 * s, 22 * s, 0)), dark);
        Paint(t, (x, y) => MathF.Max(Segment(x, y, 25 * s, 71 * s, 71 * s, 29 * s, 4 * s), RoundBox(x, y, 48 * s, 50 * s, 24 * s, 22 * s, 0)), board);
        foreach (var (cx, cy) in (ReadOnlySpan<(float, float)>)[(18, 20), (78, 20), (18, 80), (78, 80)])
            Paint(t, (x, y) => Circle(x, y, cx * s, cy * s, 2.6f * s), dark);
        Paint(t, (x, y) => RoundBox(x, y, 48 * s, 16 * s, 30 * s, 1.6f * s, 1.6f * s), new Color(1, 1, 1, 0.35f));
        t.Apply();
        return t;
    }

    /// <summary>A golden stopwatch with a cream face and its hands near the end: the countdown.</summary>
    public static Texture2D Stopwatch(int size = 96)
    {
        var t = Blank(size, size, "stopwatch");
        float s = size / 96f, cx = 48 * s, cy = 54 * s;
        var ink = new Color(0.22f, 0.13f, 0.04f);
        var rim = new Color(0.72f, 0.45f, 0.05f);
        Paint(t, (x, y) => RoundBox(x, y, cx, 10 * s, 9 * s, 6 * s, 2.5f * s), rim);
        Paint(t, (x, y) => RoundBox(x, y, cx, 17 * s, 4 * s, 5 * s, 1 * s), rim);
        Paint(t, (x, y) => Segment(x, y, 74 * s, 24 * s, 80 * s, 18 * s, 4.5f * s), rim);
        Paint(t, (x, y) => Circle(x, y, cx, cy, 38 * s), rim);
        Paint(t, (x, y) => Circle(x, y, cx, cy, 33 * s), new Color(1f, 0.82f, 0.2f));
        Paint(t, (x, y) => Circle(x, y, cx, cy, 27 * s), new Color(1f, 0.98f, 0.90f));
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6, len = i % 3 == 0 ? 6 : 3;
            float ox = MathF.Sin(a), oy = -MathF.Cos(a);
            Paint(t, (x, y) => Segment(x, y, cx + ox * 24 * s, cy + oy * 24 * s, cx + ox * (24 - len) * s, cy + oy * (24 - len) * s, 1.4f * s), ink);
        }
        // A red wedge for the time that is left.
        Paint(t, (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            float a = MathF.Atan2(dx, -dy);
            float inWedge = a > -MathF.PI / 2 && a < 0 ? -1 : 1;
            return MathF.Max(Circle(x, y, cx, cy, 20 * s), inWedge);
        }, new Color(0.90f, 0.30f, 0.20f, 0.55f));
        Paint(t, (x, y) => Segment(x, y, cx, cy, cx, cy - 21 * s, 2.6f * s), ink);
        Paint(t, (x, y) => Segment(x, y, cx, cy, cx - 13 * s, cy - 5 * s, 2.6f * s), ink);
        Paint(t, (x, y) => Circle(x, y, cx, cy, 4 * s), ink);
        Paint(t, (x, y) => Circle(x, y, cx - 14 * s, cy - 18 * s, 6 * s), new Color(1, 1, 1, 0.4f));
        t.Apply();
        return t;
    }

    /// <summary>Two rounded bars: pause.</summary>
    public static Texture2D PauseBars(int size = 96)
    {
        var t = Blank(size, size, "pause");
        float s = size / 96f;
        var ink = new Color(0.22f, 0.13f, 0.04f);
        foreach (float cx in (ReadOnlySpan<float>)[34, 62])
            Paint(t, (x, y) => RoundBox(x, y, cx * s, 48 * s, 9 * s, 30 * s, 4 * s), ink);
        t.Apply();
        return t;
    }

    /// <summary>The switch that pauses a level when the window is left: a window behind the pause bars, the bars struck through when off.</summary>
    public static Texture2D AwayIcon(bool on, int size = 96)
    {
        var t = Blank(size, size, on ? "pause in background on" : "pause in background off");
        float s = size / 96f;
        var ink = new Color(0.18f, 0.12f, 0.05f);
        Paint(t, (x, y) => RoundBox(x, y, 48 * s, 44 * s, 36 * s, 28 * s, 4 * s), ink);
        Paint(t, (x, y) => RoundBox(x, y, 48 * s, 48 * s, 31 * s, 19 * s, 2 * s), on ? new Color(0.55f, 0.85f, 1f) : new Color(0.8f, 0.8f, 0.8f));
        foreach (float cx in (ReadOnlySpan<float>)[40, 56])
            Paint(t, (x, y) => RoundBox(x, y, cx * s, 48 * s, 4.5f * s, 12 * s, 2 * s), ink);
        if (!on) Paint(t, (x, y) => Segment(x, y, 14 * s, 82 * s, 82 * s, 14 * s, 5 * s), new Color(0.85f, 0.2f, 0.15f));
        t.Apply();
        return t;
    }

    /// <summary>
    /// The game's icon (the window's, and the desktop entry's): a red tractor on a green hill under a blue sky, on
    /// a rounded square; shapes bold enough to read at 32 pixels.
    /// </summary>
    public static Texture2D GameIcon(int size = 256)
    {
        var t = Blank(size, size, "game icon");
        float s = size / 256f;
        float Tile(float x, float y) => RoundBox(x, y, 128 * s, 128 * s, 124 * s, 124 * s, 44 * s);
        Paint(t, Tile, new Color(0.38f, 0.66f, 0.95f));
        Paint(t, (x, y) => MathF.Max(Circle(x, y, 128 * s, 138 * s + 330 * s, 330 * s), Tile(x, y)), new Color(0.40f, 0.74f, 0.24f));
        Paint(t, (x, y) => Circle(x, y, 204 * s, 58 * s, 22 * s), new Color(1f, 0.88f, 0.32f));
        var red = new Color(0.86f, 0.18f, 0.12f);
        var ink = new Color(0.14f, 0.10f, 0.06f);
        var hub = new Color(1f, 0.80f, 0.22f);
        // Bonnet, cab and exhaust.
        Paint(t, (x, y) => RoundBox(x, y, 128 * s, 150 * s, 70 * s, 24 * s, 10 * s), red);
        Paint(t, (x, y) => RoundBox(x, y, 92 * s, 108 * s, 34 * s, 40 * s, 8 * s), red);
        Paint(t, (x, y) => RoundBox(x, y, 94 * s, 104 * s, 20 * s, 24 * s, 4 * s), new Color(0.75f, 0.90f, 1f));
        Paint(t, (x, y) => Segment(x, y, 164 * s, 126 * s, 164 * s, 86 * s, 6 * s), ink);
        // The big wheel behind, the small one in front.
        Paint(t, (x, y) => Circle(x, y, 86 * s, 180 * s, 44 * s), ink);
        Paint(t, (x, y) => Circle(x, y, 86 * s, 180 * s, 18 * s), hub);
        Paint(t, (x, y) => Circle(x, y, 184 * s, 192 * s, 28 * s), ink);
        Paint(t, (x, y) => Circle(x, y, 184 * s, 192 * s, 11 * s), hub);
        t.Apply();
        return t;
    }
}
