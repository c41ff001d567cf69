using System.Globalization;

namespace Game;

/// <summary>
/// The arrow at the top of the checkpoint courses' screen that points the way to the next mark (the next
/// checkpoint, the next gate, the line) as seen from the camera, with how far it is. It points straight up
/// for a mark dead ahead and down for one behind. Hidden while there is no mark to go to.
/// </summary>
public sealed class MarkArrow : Component
{
    /// <summary>Where the next mark is, or null for none; asked once a frame.</summary>
    public Func<Vector3?>? target;
    /// <summary>Whose distance is shown: the vehicle.</summary>
    public Transform? from;
    /// <summary>Arrow size and its top, in reference pixels (1280 by 800, scaled evenly).</summary>
    public const float Size = 68, Top = 96;

    /// <summary>Degrees clockwise on screen from straight up; NaN while there is nothing to point at.</summary>
    public float angle = float.NaN;
    public float distance;

    int shownMetres = -1;
    string distanceText = "";
    readonly GuiStyle label = new() { FontSize = 26, Alignment = TextAlign.MiddleLeft, TextColor = Color.White };
    readonly GuiStyle shade = new() { FontSize = 26, Alignment = TextAlign.MiddleLeft, TextColor = new Color(0, 0, 0, 0.7f) };
    static Texture2D? arrow;

    /// <summary>
    /// Degrees clockwise from straight ahead to <paramref name="to"/>, for a viewer at <paramref name="eye"/>
    /// looking along <paramref name="forward"/>; up and down do not count.
    /// </summary>
    public static float Bearing(Vector3 eye, Vector3 forward, Vector3 to)
    {
        var f = new Vector2(forward.X, forward.Z);
        var d = new Vector2(to.X - eye.X, to.Z - eye.Z);
        if (f.LengthSquared() < 1e-8f || d.LengthSquared() < 1e-8f) return 0;
        // Clockwise seen from above, with -Z ahead and +X to the right.
        float a = MathF.Atan2(d.Y, d.X) - MathF.Atan2(f.Y, f.X);
        a *= MathUtil.Rad2Deg;
        while (a > 180) a -= 360;
        while (a <= -180) a += 360;
        return a;
    }

    public override void LateUpdate()
    {
        var camera = Engine.Camera.Main;
        var mark = target?.Invoke();
        if (mark is not Vector3 to || camera is null) { angle = float.NaN; return; }
        var eye = camera.Transform;
        angle = Bearing(eye.Position, eye.Forward, to);
        var at = from?.Position ?? eye.Position;
        distance = new Vector2(to.X - at.X, to.Z - at.Z).Length();
    }

    public override void OnGUI()
    {
        if (float.IsNaN(angle)) return;
        arrow ??= MakeArrow();
        float s = MathF.Min(Screen.Width / 1280f, Screen.Height / 800f);
        if (!(s > 0)) return;
        GUI.Matrix = Matrix4x4.CreateScale(s, s, 1);
        float mid = Screen.Width / s / 2;
        var r = new Rect(mid - Size / 2, Top, Size, Size);
        var keep = GUI.Matrix;
        GuiUtility.RotateAroundPivot(angle, new Vector2(mid, Top + Size / 2));
        GUI.DrawTexture(r, arrow);
        GUI.Matrix = keep;
        int metres = (int)MathF.Round(distance);
        if (metres != shownMetres)
        {
            shownMetres = metres;
            distanceText = metres.ToString(CultureInfo.InvariantCulture) + " m";
        }
        var t = new Rect(mid + Size / 2 + 10, Top + Size / 2 - 18, 140, 36);
        GUI.Label(new Rect(t.X + 2, t.Y + 2, t.Width, t.Height), distanceText, shade);
        GUI.Label(t, distanceText, label);
    }

    /// <summary>A gold arrow pointing up, with a dark edge so it reads over sky and grass alike.</summary>
    static Texture2D MakeArrow()
    {
        const int n = 96;
        var t = new Texture2D(n, n, "mark arrow") { Repeat = false };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float u = (x + 0.5f) / n - 0.5f, v = (y + 0.5f) / n;
                // Head: a triangle over the top half; shaft: a bar below it.
                float head = v < 0.55f ? 0.46f * v / 0.55f : -1;
                bool inHead = v >= 0.04f && v < 0.55f && MathF.Abs(u) < head;
                bool inShaft = v >= 0.55f && v < 0.95f && MathF.Abs(u) < 0.14f;
                bool edgeHead = v >= 0.0f && v < 0.6f && MathF.Abs(u) < 0.46f * (v + 0.05f) / 0.55f + 0.02f;
                bool edgeShaft = v >= 0.5f && v < 0.99f && MathF.Abs(u) < 0.19f;
                Color c = inHead || inShaft ? new Color(1f, 0.82f, 0.2f, 1f)
                    : edgeHead || edgeShaft ? new Color(0.15f, 0.08f, 0.02f, 0.9f)
                    : Color.Clear;
                t.SetPixel(x, y, c);
            }
        t.Apply();
        return t;
    }
}
