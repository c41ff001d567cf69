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
    public static float xValue, xDivValue, yDivValue, yValue;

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

    public static void xValueControl(float btnWidth, float btnHeight) => xValue = btnWidth / btnHeight;
    public static void xDivValueControl(float btnWidth, float maxScreen, float minScreen) => xDivValue = btnWidth * minScreen / maxScreen;
    public static void yDivValueControl(float minScreen, float xDivVal) => yDivValue = minScreen / xDivVal;
    public static void yValueControl() => yValue = xValue * yDivValue;

    /// <summary>The button-layout calculator: ratio, scaled width, count, product.</summary>
    public static void scaledRected(float btnWidth, float btnHeight, float maxScreen, float minScreen)
    {
        xValueControl(btnWidth, btnHeight);
        xDivValueControl(btnWidth, maxScreen, minScreen);
        yDivValueControl(minScreen, xDivValue);
        yValueControl();
    }
}

/// <summary>Stretches its object's x scale to the screen's aspect ratio once, before the first frame.</summary>
public class AutoScale : Component
{
    public override void Start() => Transform.LocalScale = ScaleController.setGameObjectScale(Transform);
}

/// <summary>Reference size a screen's author may note on the scene; nothing reads it.</summary>
public class GUISizeHandler : Component
{
    public float screenWidth = 1280;
    public float screenHeight = 800;
}

/// <summary>The button-layout calculator with its results kept class-wide.</summary>
public class guiControl : Component
{
    public static float xval, xdashval, ydashval, zval;
    public static float buttonwidth, buttonheight, pageres, minscreen;

    public static void xfun(float buttonwidth, float buttonheight) => xval = buttonwidth / buttonheight;
    public static void xdashfun(float buttonwidth, float pageres, float minscreen) => xdashval = buttonwidth * minscreen / pageres;
    public static void ydashfun(float minscreen, float xdashval) => ydashval = minscreen / xdashval;
    public static void zfun() => zval = xval * ydashval;

    public static void buttoncalculations(float buttonwidth, float buttonheight, float pageres, float minscreen)
    {
        xfun(buttonwidth, buttonheight);
        xdashfun(buttonwidth, pageres, minscreen);
        ydashfun(minscreen, xdashval);
        zfun();
    }
}

/// <summary>A menu page's holder of the button-layout calculator; it does nothing while its scene runs.</summary>
public class MenuPage : Component
{
    public GameObject? menu;
    public float xval, xdashval, ydashval, zval;

    public void xfun(float buttonwidth, float buttonheight) => xval = buttonwidth / buttonheight;
    public void xdashfun(float buttonwidth, float pageres, float minscreen) => xdashval = buttonwidth * minscreen / pageres;
    public void ydashfun(float minscreen, float xdashval) => ydashval = minscreen / xdashval;
    public void zfun() => zval = xval * ydashval;

    public void buttoncalculations(float buttonwidth, float buttonheight, float pageres, float minscreen)
    {
        xfun(buttonwidth, buttonheight);
        xdashfun(buttonwidth, pageres, minscreen);
        ydashfun(minscreen, xdashval);
        zfun();
    }
}
