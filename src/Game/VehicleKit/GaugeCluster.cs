using System.Globalization;

namespace Game;

/// <summary>
/// The gauges at the bottom of the checkpoint courses' screen: the speedometer in km/h on the left, the engine
/// speed in thousands a minute on the right with its red line, and the gear between them ("R" backing up). Needles
/// swing a little behind the readings, as real ones do. Drawn with one scale on both axes so the dials stay round
/// on any screen; the texts are made again only when what they show changes.
/// </summary>
public sealed class GaugeCluster : Component
{
    /// <summary>The vehicle read; the motorbike when there is one on it, else whatever else shows a dashboard.</summary>
    public Component? vehicle;
    /// <summary>The speedometer's full scale, km/h.</summary>
    public float topSpeedKmh = 120;

    /// <summary>Dial size, gap to the screen's bottom, in reference pixels (1280 by 800, scaled evenly).</summary>
    public const float Dial = 178, Bottom = 64, GearWidth = 76;
    /// <summary>Degrees of the dial's sweep, from zero at the lower left round to full at the lower right.</summary>
    public const float Sweep = 270f, StartAngle = -135f;

    IDashboard? source;
    float shownSpeed, shownRpm;
    int speedLabel = int.MinValue, gearLabel = int.MinValue, rpmScale = -1;
    string speedText = "", gearText = "";
    readonly string?[] speedMarks = new string?[7];
    readonly string?[] rpmMarks = new string?[12];
    readonly GuiStyle big = new() { FontSize = 44, Alignment = TextAlign.MiddleCenter, TextColor = Color.White };
    readonly GuiStyle small = new() { FontSize = 18, Alignment = TextAlign.MiddleCenter, TextColor = new Color(0.9f, 0.92f, 0.88f) };
    readonly GuiStyle digits = new() { FontSize = 22, Alignment = TextAlign.MiddleCenter, TextColor = new Color(1f, 0.9f, 0.55f) };
    readonly GuiStyle unit = new() { FontSize = 15, Alignment = TextAlign.MiddleCenter, TextColor = new Color(0.8f, 0.82f, 0.78f) };
    readonly GuiStyle box = new() { BackgroundColor = new Color(0.05f, 0.07f, 0.05f, 0.72f) };

    Texture2D? speedFace, rpmFace;
    static Texture2D? needle;

    public override void Start()
    {
        if (vehicle is null) return;
        source = vehicle.GetComponent<moto>() as IDashboard ?? vehicle as IDashboard ?? vehicle.GetComponent<IDashboard>();
    }

    /// <summary>What the gauges show now: the speedometer's km/h, the gear box's text, the engine's revs.</summary>
    public (float Speed, string Gear, float Rpm) Shown => (shownSpeed, source is null ? "" : GearText(source.DisplayGear), shownRpm);

    /// <summary>km/h on the speedometer for a speed in m/s, backing up counting as forward.</summary>
    public static float Kmh(float metresPerSecond) => MathF.Abs(metresPerSecond) * 3.6f;

    /// <summary>
    /// Where a needle points for <paramref name="value"/> on a dial reading up to <paramref name="full"/>: degrees
    /// clockwise from straight up, <see cref="StartAngle"/> at zero and past the sweep never.
    /// </summary>
    public static float NeedleAngle(float value, float full) =>
        StartAngle + Sweep * Math.Clamp(full > 0 && float.IsFinite(value) ? value / full : 0, 0, 1);

    /// <summary>The gear as the box shows it: "R", "N" or the number.</summary>
    public static string GearText(int displayGear) => displayGear < 0 ? "R" : displayGear == 0 ? "N" : displayGear.ToString(CultureInfo.InvariantCulture);

    /// <summary>The engine dial's full scale in thousands: the red line and a little more, in whole thousands.</summary>
    public static int RpmScale(float redLine) => Math.Clamp((int)MathF.Ceiling(redLine * 1.1f / 1000f), 1, 11);

    public override void Update()
    {
        if (source is null) return;
        // The needles answer in a tenth of a second or so, the way a real one does; real time, so a pause holds them.
        float k = 1 - MathF.Exp(-Time.UnscaledDeltaTime * 12f);
        shownSpeed += (Kmh(source.Speed) - shownSpeed) * k;
        shownRpm += (source.EngineRpm - shownRpm) * k;
    }

    public override void OnGUI()
    {
        if (source is null) return;
        needle ??= MakeNeedle();
        float s = MathF.Min(Screen.Width / 1280f, Screen.Height / 800f);
        if (!(s > 0)) return;
        GUI.Matrix = Matrix4x4.CreateScale(s, s, 1);
        float w = Screen.Width / s, h = Screen.Height / s;
        float top = h - Bottom - Dial;
        float mid = w / 2;
        var speedDial = new Rect(mid - GearWidth / 2 - 8 - Dial, top, Dial, Dial);
        var rpmDial = new Rect(mid + GearWidth / 2 + 8, top, Dial, Dial);
        Refresh();

        speedFace ??= MakeFace(-1, speedMarks.Length - 1);
        rpmFace ??= MakeFace(source.RedLine / 1000f / Math.Max(1, rpmScale), rpmScale);
        DrawDial(speedDial, speedFace, shownSpeed, topSpeedKmh, speedMarks);
        GUI.Label(new Rect(speedDial.X, speedDial.Y + Dial * 0.62f, Dial, 26), speedText, digits);
        GUI.Label(new Rect(speedDial.X, speedDial.Y + Dial * 0.76f, Dial, 20), "km/h", unit);

        int scale = rpmScale;
        DrawDial(rpmDial, rpmFace, shownRpm / 1000f, scale, rpmMarks);
        GUI.Label(new Rect(rpmDial.X, rpmDial.Y + Dial * 0.7f, Dial, 20), "x1000 rpm", unit);

        var gearBox = new Rect(mid - GearWidth / 2, top + Dial * 0.3f, GearWidth, 86);
        GUI.Box(gearBox, "", box);
        GUI.Label(new Rect(gearBox.X, gearBox.Y + 2, gearBox.Width, 20), "GEAR", unit);
        GUI.Label(new Rect(gearBox.X, gearBox.Y + 22, gearBox.Width, 60), gearText, big);
    }

    void DrawDial(Rect r, Texture2D dialFace, float value, float full, string?[] marks)
    {
        GUI.DrawTexture(r, dialFace);
        var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
        int count = 0;
        for (int i = 0; i < marks.Length && marks[i] is not null; i++) count++;
        for (int i = 0; i < count; i++)
        {
            float a = NeedleAngle(i * full / Math.Max(1, count - 1), full) * MathUtil.Deg2Rad;
            var at = centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r.Width * 0.32f;
            GUI.Label(new Rect(at.X - 22, at.Y - 11, 44, 22), marks[i]!, small);
        }
        Stroke(centre, NeedleAngle(value, full), -r.Width * 0.06f, r.Width * 0.43f, 7, needle!);
    }

    /// <summary>A bar from <paramref name="from"/> to <paramref name="to"/> along <paramref name="angle"/> degrees from straight up.</summary>
    static void Stroke(Vector2 centre, float angle, float from, float to, float thick, Texture2D image)
    {
        var keep = GUI.Matrix;
        GuiUtility.RotateAroundPivot(angle, centre);
        GUI.DrawTexture(new Rect(centre.X - thick / 2, centre.Y - to, thick, to - from), image);
        GUI.Matrix = keep;
    }

    // The texts change only when what they show does, so a steady frame makes none.
    void Refresh()
    {
        int kmh = (int)MathF.Round(shownSpeed);
        if (kmh != speedLabel)
        {
            speedLabel = kmh;
            speedText = kmh.ToString(CultureInfo.InvariantCulture);
        }
        int gear = source!.DisplayGear;
        if (gear != gearLabel)
        {
            gearLabel = gear;
            gearText = GearText(gear);
        }
        int scale = RpmScale(source.RedLine);
        if (scale != rpmScale)
        {
            rpmScale = scale;
            Array.Clear(rpmMarks);
            for (int i = 0; i <= scale && i < rpmMarks.Length; i++) rpmMarks[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        if (speedMarks[0] is null)
            for (int i = 0; i < speedMarks.Length; i++) speedMarks[i] = (i * topSpeedKmh / (speedMarks.Length - 1)).ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// The dial's face: a dark disc with a pale rim and tick marks round the sweep, and a red band over the share
    /// of the sweep from <paramref name="redShare"/> on (none below 0).
    /// </summary>
    static Texture2D MakeFace(float redShare, int majors)
    {
        float majorStep = Sweep / Math.Max(1, majors), minorStep = majorStep / 4;
        const int n = 192;
        var t = new Texture2D(n, n, "gauge face") { Repeat = false };
        var disc = new Color(0.06f, 0.08f, 0.06f, 0.78f);
        var rim = new Color(0.92f, 0.9f, 0.8f, 0.95f);
        var tick = new Color(0.95f, 0.95f, 0.9f, 0.95f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float fx = (x + 0.5f) / n - 0.5f, fy = (y + 0.5f) / n - 0.5f;
                float r = MathF.Sqrt(fx * fx + fy * fy);
                // Degrees clockwise from straight up, as the needle counts them (the texture's rows run down).
                float a = MathF.Atan2(fx, -fy) * MathUtil.Rad2Deg;
                float along = (a - StartAngle + 360f) % 360f;
                bool onSweep = along <= Sweep + 0.5f;
                // Tick widths in degrees, narrower further out so a tick is about as wide all along.
                float width = 1.2f / MathF.Max(r, 0.3f);
                bool major = onSweep && MathF.Abs(along - MathF.Round(along / majorStep) * majorStep) < width;
                bool minor = onSweep && MathF.Abs(along - MathF.Round(along / minorStep) * minorStep) < width * 0.7f;
                bool red = redShare >= 0 && onSweep && along >= redShare * Sweep && r > 0.4f && r < 0.465f;
                Color c = r > 0.5f ? Color.Clear
                    : r > 0.47f ? rim
                    : red ? new Color(0.9f, 0.16f, 0.1f, 0.95f)
                    : major && r > 0.38f && r < 0.46f ? tick
                    : minor && r > 0.42f && r < 0.46f ? tick
                    : r < 0.05f ? rim
                    : disc;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    static Texture2D MakeNeedle()
    {
        var t = new Texture2D(8, 64, "gauge needle") { Repeat = false };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 8; x++)
                t.SetPixel(x, y, x is 0 or 7 ? new Color(0.2f, 0.05f, 0.02f, 0.9f) : new Color(1f, 0.42f, 0.1f, 1f));
        t.Apply();
        return t;
    }
}
