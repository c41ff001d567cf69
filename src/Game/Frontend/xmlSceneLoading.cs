namespace Game;

/// <summary>A spinning wheel for a wait; it loads nothing and only logs the streaming progress it sees.</summary>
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

    public override void Start()
    {
        int w = Screen.Width, h = Screen.Height;
        wheelPosition = new Rect(w / 2 - w / 16, h / 2.5f, w * 0.125f, w * 0.125f);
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
        var saved = GUI.Matrix;
        GuiUtility.RotateAroundPivot(angle, wheelPosition.Center);
        GUI.DrawTexture(wheelPosition, wheelTexture);
        GUI.Matrix = saved;
    }

    internal static void ResetClassWide() => levelName = "";
}
