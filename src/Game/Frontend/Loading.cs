namespace Game;

/// <summary>
/// The loading screen between scenes, and the hand-off by which a leaving screen names its target.
/// The bar fills on its own at a fixed rate (nothing is streamed), and one frame after the label first reads
/// 100% the target is loaded: about 6.5 s at any steady frame rate. A target that is no scene of the build is
/// named in one log line and the main menu opens at once, so the screen is never a dead end; a real target
/// is waited for, keys and all.
/// </summary>
public class Loading : Component
{
    /// <summary>The scene the loading screen opens when its bar is full; written just before "Loading" is loaded.</summary>
    public static string levelName = "";

    /// <summary>Part of the remaining gap the bar closes per second.</summary>
    public const float FillRate = 0.8f;
    public const int FontSize = 35;
    /// <summary>Where the frame, the fill and the label go, in reference units.</summary>
    public static readonly Rect FrameRect = new(455, 569, 421, 72);
    public static readonly Vector2 FillOrigin = new(455, 610);
    public static readonly Rect FillRect = new(3, 1, 415, 27);
    public static readonly Rect LabelRect = new(795, 565, 100, 100);

    /// <summary>Bar fill, 0 to 1.</summary>
    public float progress;
    public float endProgress = 1;
    /// <summary>The percentage on the label; 100 makes the switch.</summary>
    public int proStatus;
    public GuiStyle fontStyle = new() { TextColor = Color.White };
    /// <summary>Element 0: the bar's frame; element 1: its fill.</summary>
    public Texture2D[] LoadingBar = [];
    public Vector3 Vec3;

    static readonly string[] labels = MakeLabels();
    bool reportedMissingBar, switchRefused;

    public override void Start()
    {
        // The bar takes its time anyway: the target's once-a-run work is done meanwhile, and its first build too.
        SceneLoader.Rehearse(levelName);
        proStatus = 0;
        endProgress = 1;
        fontStyle ??= new GuiStyle { TextColor = Color.White };
        fontStyle.FontSize = FontSize;
        if (!SceneLoader.IsKnown(levelName)) ToMenu();
    }

    public override void Update()
    {
        progress += (endProgress - progress) * MathF.Min(1f, FillRate * Time.DeltaTime);
        if (proStatus >= 100 && !switchRefused) ChangeScene();
    }

    /// <summary>One line naming the target that is no scene, then the main menu.</summary>
    void ToMenu()
    {
        switchRefused = true;
        Log.Write($"Scene \"{levelName}\" is not known; the loading screen opens \"{SceneNames.Menu}\" instead.");
        SceneLoader.Load(SceneNames.Menu);
    }

    public override void OnGUI()
    {
        setGUIScale();
        if (LoadingBar is { Length: >= 2 } && LoadingBar[0] is { } frame && LoadingBar[1] is { } fill)
        {
            GUI.DrawTexture(FrameRect, frame);
            GUI.BeginGroup(new Rect(FillOrigin.X, FillOrigin.Y, progress * FillRect.Width, FillRect.Height));
            GUI.DrawTexture(FillRect, fill);
            GUI.EndGroup();
        }
        else if (!reportedMissingBar)
        {
            reportedMissingBar = true;
            Log.Write($"Loading on '{Name}' needs two bar textures (frame, fill); the bar is not drawn.");
        }
        proStatus = (int)MathF.Round(progress * 100f, MidpointRounding.ToEven);
        GUI.Label(LabelRect, Label(proStatus), fontStyle);
    }

    /// <summary>Opens the scene named by <see cref="levelName"/>.</summary>
    public void ChangeScene() => switchRefused = !SceneLoader.Load(levelName);

    /// <summary>The reference scaling, kept in this screen's <see cref="Vec3"/>.</summary>
    public void setGUIScale()
    {
        Vec3 = ScaleController.GuiScale();
        GUI.Matrix = Matrix4x4.CreateScale(Vec3.X, Vec3.Y, 1);
    }

    /// <summary>"57%" for 57; cached, so the label costs nothing per frame.</summary>
    public static string Label(int percent) =>
        percent >= 0 && percent < labels.Length ? labels[percent] : percent.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";

    static string[] MakeLabels()
    {
        var l = new string[101];
        for (int i = 0; i <= 100; i++) l[i] = i.ToString("0", System.Globalization.CultureInfo.InvariantCulture) + "%";
        return l;
    }
}
