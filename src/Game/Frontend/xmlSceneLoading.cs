namespace Game;

/// <summary>
/// A spinning wheel for a wait; it loads nothing and only logs the streaming progress it sees. It stands in the
/// middle of the screen, an eighth of its width across but never more than a fifth of its height, so that on a
/// wide screen it keeps clear of what lies above and below it.
/// </summary>
public class xmlSceneLoading : Component
{
    /// <summary>Scene whose streaming progress is watched; nothing writes it.</summary>
    public static string levelName = "";

    public const float DegreesPerSecond = 100f;

    public Texture2D? wheelTexture;
    /// <summary>Where the wheel is drawn, in screen pixels (no reference scaling).</summary>
    public Rect wheelPosition;
    public float angle = 10;
    public float min;

    string minLine = "";
    float minLogged = float.NaN;
    int laidOutWidth, laidOutHeight;

    public override void Start() => LayOut();

    /// <summary>The wheel's place on a screen of <paramref name="w"/> by <paramref name="h"/> pixels.</summary>
    public static Rect PlaceOn(int w, int h)
    {
        float size = MathF.Min(w * 0.125f, h * 0.2f);
        return new Rect(w * 0.5f - size * 0.5f, h * 0.5f - size * 0.5f, size, size);
    }

    void LayOut()
    {
        laidOutWidth = Screen.Width;
        laidOutHeight = Screen.Height;
        wheelPosition = PlaceOn(laidOutWidth, laidOutHeight);
    }

    public override void Update()
    {
        angle += Time.DeltaTime * DegreesPerSecond;
        if (SceneLoader.Progress(levelName) >= min) min += 1;
        if (min != minLogged)
        {
            minLogged = min;
            minLine = "min" + min.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Log.Write(minLine);
    }

    public override void OnGUI()
    {
        if (wheelTexture is null) return;
        if (Screen.Width != laidOutWidth || Screen.Height != laidOutHeight) LayOut();
        var saved = GUI.Matrix;
        // The place is in screen pixels: whatever scale the screen's other GUI left behind must not move it.
        GUI.Matrix = Matrix4x4.Identity;
        GuiUtility.RotateAroundPivot(angle, wheelPosition.Center);
        GUI.DrawTexture(wheelPosition, wheelTexture);
        GUI.Matrix = saved;
    }
}
