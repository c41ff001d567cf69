namespace Game;

/// <summary>
/// Scaling of immediate-mode screens laid out in 1280x800 reference units, stretched on each axis to fill
/// the screen. Everything is computed afresh from the current screen size at each call.
/// </summary>
public static class ScaleController
{
    public const float customWidth = 1280.0f;
    public const float customHeight = 800.0f;

    /// <summary>Scale vector of the last <see cref="setGUIScale"/>.</summary>
    public static Vector3 Vec3;
    /// <summary>Result of the last <c>scaledRect</c>.</summary>
    public static Rect returnRect;

    /// <summary>The GUI scale vector for the current screen: (W / 1280, H / 800, 1).</summary>
    public static Vector3 GuiScale() => new(Screen.Width / customWidth, Screen.Height / customHeight, 1);

    /// <summary>Makes the GUI matrix map reference units onto the whole screen.</summary>
    public static void setGUIScale()
    {
        Vec3 = GuiScale();
        GUI.Matrix = Matrix4x4.CreateScale(Vec3.X, Vec3.Y, 1);
    }

    /// <summary>A reference rectangle in screen pixels, for drawing without the GUI matrix.</summary>
    public static Rect scaledRect(float x, float y, float width, float height)
    {
        float w = Screen.Width, h = Screen.Height;
        returnRect = new Rect(w * x / customWidth, h * y / customHeight, w * width / customWidth, h * height / customHeight);
        return returnRect;
    }

    public static Rect scaledRect(Rect rect) => scaledRect(rect.X, rect.Y, rect.Width, rect.Height);

    public static float scaleWidth(float width) => Screen.Width * width / customWidth;
    public static float scaleHeight(float height) => Screen.Height * height / customHeight;

    /// <summary>Stretches an object's x scale to the screen's aspect ratio; y and z stay.</summary>
    public static Vector3 setGameObjectScale(Transform trans) => setGameObjectScale(trans, 1f);

    public static Vector3 setGameObjectScale(Transform trans, float multiplier)
    {
        var s = trans.LocalScale;
        s.X = (float)Screen.Width / Screen.Height * multiplier;
        trans.LocalScale = s;
        return s;
    }
}
