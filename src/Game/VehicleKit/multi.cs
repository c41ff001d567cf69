namespace Game;

/// <summary>
/// The on-screen steering wheel, for touch play instead of the two steering arrows: a wheel at the bottom left
/// turned by dragging a finger round it (it goes as far as the finger goes, up to <see cref="maxTurn"/> either
/// way, and winds back to straight when let go), and at the bottom right the drive pedal, the brake pedal and,
/// beside them, the reverse switch. <see cref="drive"/>, <see cref="brake"/> and <see cref="reverse"/> are the pedals' flags; with
/// reverse on, the drive pedal backs up. Every finger counts, so one thumb steers while the other drives; the
/// mouse works as one finger. Laid out with one scale on both axes, so the wheel stays round.
/// </summary>
public sealed class multi : Component, ITouchDrive
{
    /// <summary>Saved text: the touch steering, "wheel" or "arrows"; absent or anything else is the arrows.</summary>
    public const string SteeringKey = "TouchSteering";
    public const string WheelName = "wheel", ArrowsName = "arrows";

    /// <summary>The player chose the wheel over the arrows.</summary>
    public static bool Chosen => KeyValueStore.GetString(SteeringKey) == WheelName;

    public static void Choose(bool wheel)
    {
        KeyValueStore.SetString(SteeringKey, wheel ? WheelName : ArrowsName);
        Log.Write(wheel ? "Touch steering: the wheel" : "Touch steering: the arrows");
    }

    /// <summary>Degrees the wheel turns to full lock either way, and how fast it winds back when let go.</summary>
    public float maxTurn = 135f, returnRate = 420f;
    /// <summary>Wheel radius and pedal size, and their gaps to the screen's edges, in reference pixels (1280 by 800, scaled evenly).</summary>
    public float radius = 95f, pedal = 130f, margin = 24f;

    public bool drive, brake, reverse;
    /// <summary>How opaque it is drawn (the touch controls fade while the keys drive), and whether fingers work it at all.</summary>
    public float opacity = 1;
    public bool works = true;
    /// <summary>Degrees the wheel is turned, positive to the right (clockwise).</summary>
    public float turn;

    int holder = -1;
    float grabAngle, grabTurn;
    readonly HashSet<int> onSwitch = new();
    static Texture2D? wheelImage, goImage, stopImage, switchImage;

    public DriveInput Current => new()
    {
        Steer = maxTurn > 0 ? Math.Clamp(turn / maxTurn, -1, 1) : 0,
        Throttle = drive && !reverse ? 1 : 0,
        Reverse = drive && reverse ? 1 : 0,
        Brake = brake ? 1 : 0,
    };

    float Scale => MathF.Min(Screen.Width / 1280f, Screen.Height / 800f);

    /// <summary>Where things sit, in screen pixels from the top left.</summary>
    public Vector2 WheelCentre
    {
        get
        {
            float s = Scale;
            return new Vector2((margin + radius) * s, Screen.Height - (margin + radius) * s);
        }
    }
    public Rect GoRect => Place(0);
    public Rect StopRect => Place(1);
    public Rect SwitchRect
    {
        get
        {
            // Beside the brake, low: above the pedals stand the view and flip buttons.
            float s = Scale, size = pedal * 0.62f * s;
            var stop = StopRect;
            return new Rect(stop.X - size - 16 * s, Screen.Height - margin * s - size, size, size);
        }
    }

    Rect Place(int fromRight)
    {
        float s = Scale, size = pedal * s;
        return new Rect(Screen.Width - margin * s - size - fromRight * (size + 20 * s), Screen.Height - margin * s - size, size, size);
    }

    public override void Update()
    {
        var input = Runtime.Input;
        int h = Screen.Height;
        var centre = WheelCentre;
        float reach = radius * Scale * 1.25f;
        bool held = false, go = false, stop = false;
        int touches = works ? input.TouchCount : 0;
        for (int i = 0; i < touches; i++)
        {
            var t = input.GetTouch(i);
            var p = new Vector2(t.Position.X, h - t.Position.Y);
            bool up = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            if (t.FingerId == holder)
            {
                if (up) { holder = -1; continue; }
                held = true;
                Drag(p - centre);
                continue;
            }
            if (up)
            {
                onSwitch.Remove(t.FingerId);
                continue;
            }
            if (t.Phase == TouchPhase.Began)
            {
                if (holder < 0 && Vector2.Distance(p, centre) <= reach)
                {
                    holder = t.FingerId;
                    held = true;
                    grabAngle = AngleOf(p - centre);
                    grabTurn = turn;
                    continue;
                }
                // A tap flips the switch, once however long the finger stays on it.
                if (SwitchRect.Contains(p) && onSwitch.Add(t.FingerId)) reverse = !reverse;
            }
            if (GoRect.Contains(p)) go = true;
            if (StopRect.Contains(p)) stop = true;
        }
        drive = go;
        brake = stop;
        if (!held)
        {
            holder = -1;
            // Let go, it winds back to straight as a car's wheel does.
            float back = returnRate * Time.UnscaledDeltaTime;
            turn = MathF.Abs(turn) <= back ? 0 : turn - MathF.Sign(turn) * back;
        }
    }

    /// <summary>The finger at <paramref name="fromCentre"/> (screen pixels, y down) turns the wheel by as much as it has gone round since it took hold.</summary>
    void Drag(Vector2 fromCentre)
    {
        if (fromCentre.LengthSquared() < 16) return;
        float now = AngleOf(fromCentre);
        float moved = now - grabAngle;
        while (moved > 180) moved -= 360;
        while (moved < -180) moved += 360;
        // Round past half a turn the finger keeps going: follow it from there.
        grabAngle = now;
        grabTurn = Math.Clamp(grabTurn + moved, -maxTurn, maxTurn);
        turn = grabTurn;
    }

    /// <summary>Degrees clockwise from straight up, for a point given from the wheel's centre in screen pixels (y down).</summary>
    public static float AngleOf(Vector2 fromCentre) => MathF.Atan2(fromCentre.X, -fromCentre.Y) * MathUtil.Rad2Deg;

    public override void OnDisable()
    {
        holder = -1;
        drive = brake = false;
        turn = 0;
        onSwitch.Clear();
    }

    Color Faded(Color c) => c.WithAlpha(c.A * Math.Clamp(opacity, 0, 1));

    public override void OnGUI()
    {
        wheelImage ??= MakeWheel();
        goImage ??= MakePedal(go: true);
        stopImage ??= MakePedal(go: false);
        switchImage ??= MakeSwitch();
        if (opacity <= 0) return;
        GUI.Matrix = Matrix4x4.Identity;
        var centre = WheelCentre;
        float r = radius * Scale;
        var keep = GUI.Matrix;
        var tint = GUI.Color;
        GUI.Color = Faded(holder >= 0 ? Color.White : new Color(1, 1, 1, 0.8f));
        GuiUtility.RotateAroundPivot(turn, centre);
        GUI.DrawTexture(new Rect(centre.X - r, centre.Y - r, 2 * r, 2 * r), wheelImage);
        GUI.Matrix = keep;
        GUI.Color = Faded(drive ? Lit : Idle);
        GUI.DrawTexture(GoRect, goImage);
        GUI.Color = Faded(brake ? Lit : Idle);
        GUI.DrawTexture(StopRect, stopImage);
        GUI.Color = Faded(reverse ? new Color(1f, 0.45f, 0.3f, 1f) : Idle);
        GUI.DrawTexture(SwitchRect, switchImage);
        GUI.Color = tint;
    }

    static readonly Color Idle = new(1, 1, 1, 0.6f), Lit = new(1, 0.85f, 0.3f, 1f);

    /// <summary>A steering wheel: a thick rim, three spokes and a gold mark at the top that shows how far it is turned.</summary>
    static Texture2D MakeWheel()
    {
        const int n = 160;
        var t = new Texture2D(n, n, "steering wheel") { Repeat = false };
        var rim = new Color(0.12f, 0.12f, 0.12f, 0.85f);
        var edge = new Color(1, 1, 1, 0.8f);
        var mark = new Color(1f, 0.8f, 0.2f, 1f);
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float fx = (x + 0.5f) / n - 0.5f, fy = (y + 0.5f) / n - 0.5f;
                float r = MathF.Sqrt(fx * fx + fy * fy);
                float a = MathF.Atan2(fx, -fy) * MathUtil.Rad2Deg;
                bool onRim = r > 0.38f && r < 0.49f;
                bool onEdge = onRim && (r < 0.395f || r > 0.475f);
                bool onMark = onRim && MathF.Abs(a) < 8;
                // Spokes to the left, the right and down, and the hub.
                float spoke = MathF.Min(MathF.Min(MathF.Abs(Wrap(a - 90)), MathF.Abs(Wrap(a + 90))), MathF.Abs(Wrap(a - 180)));
                bool onSpoke = r <= 0.38f && r > 0.1f && spoke * MathUtil.Deg2Rad * r < 0.035f;
                bool onHub = r <= 0.12f;
                Color c = onMark ? mark : onEdge ? edge : onRim || onSpoke ? rim : onHub ? new Color(0.2f, 0.2f, 0.2f, 0.9f) : Color.Clear;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    static float Wrap(float a)
    {
        while (a > 180) a -= 360;
        while (a <= -180) a += 360;
        return a;
    }

    /// <summary>A pedal: a rounded plate with ribs, the drive pedal long, the brake wide.</summary>
    static Texture2D MakePedal(bool go)
    {
        const int n = 96;
        var t = new Texture2D(n, n, go ? "drive pedal" : "brake pedal") { Repeat = false };
        float halfW = go ? 0.3f : 0.42f, halfH = go ? 0.46f : 0.34f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float fx = MathF.Abs((x + 0.5f) / n - 0.5f), fy = MathF.Abs((y + 0.5f) / n - 0.5f);
                bool inside = fx < halfW && fy < halfH && !(fx > halfW - 0.08f && fy > halfH - 0.08f && Vector2.Distance(new(fx, fy), new(halfW - 0.08f, halfH - 0.08f)) > 0.08f);
                bool edge = inside && (fx > halfW - 0.035f || fy > halfH - 0.035f);
                bool rib = inside && !edge && ((int)((y + 0.5f) / n * 14) % 2 == 0) && fx < halfW - 0.09f;
                Color c = !inside ? Color.Clear : edge ? new Color(1, 1, 1, 0.85f) : rib ? new Color(0.3f, 0.3f, 0.3f, 0.8f) : new Color(0.1f, 0.1f, 0.1f, 0.7f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }

    /// <summary>The reverse switch: a disc with an "R" drawn in bars.</summary>
    static Texture2D MakeSwitch()
    {
        const int n = 64;
        var t = new Texture2D(n, n, "reverse switch") { Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float fx = (x + 0.5f) / n, fy = (y + 0.5f) / n;
                float r = Vector2.Distance(new(fx, fy), new(0.5f, 0.5f));
                // The letter: an upright, a bowl on top and a leg to the lower right.
                bool upright = fx > 0.34f && fx < 0.44f && fy > 0.26f && fy < 0.74f;
                bool bowl = fy > 0.26f && fy < 0.52f && fx >= 0.44f && fx < 0.68f && (fy < 0.34f || fy > 0.44f || fx > 0.58f);
                bool leg = fy >= 0.5f && fy < 0.74f && MathF.Abs(fx - (0.46f + (fy - 0.5f) * 0.9f)) < 0.06f;
                Color c = r > 0.5f ? Color.Clear : r > 0.45f ? new Color(1, 1, 1, 0.85f) : upright || bowl || leg ? Color.White : new Color(0.1f, 0.1f, 0.1f, 0.7f);
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
