namespace Engine;

/// <summary>
/// Immediate-mode GUI, called from components' OnGUI. Rectangles are in pixels from the top left, mapped to
/// the screen by <see cref="Matrix"/>; <see cref="BeginGroup"/> moves and clips what follows.
/// <para>
/// A button fires once, in the frame the pointer is released, when the press began on that same button and the
/// release is over it too; sliding off before letting go cancels. Matrix, colour, depth and enabled state go back
/// to their defaults at the start of every frame's pass.
/// </para>
/// </summary>
public static class GUI
{
    static GuiSystem Gui => Runtime.Current.Gui;

    /// <summary>Maps GUI coordinates to screen pixels; identity at the start of each frame.</summary>
    public static Matrix4x4 Matrix { get => Gui.Matrix; set => Gui.Matrix = value; }

    /// <summary>Tint multiplied into everything drawn after it; white at the start of each frame.</summary>
    public static Color Color { get => Gui.Tint; set => Gui.Tint = value; }

    /// <summary>Lower depths draw on top and take the press first; 0 at the start of each frame.</summary>
    public static int Depth { get => Gui.Depth; set => Gui.Depth = value; }

    /// <summary>When false, buttons draw faded and ignore the pointer; true at the start of each frame.</summary>
    public static bool Enabled { get => Gui.Enabled; set => Gui.Enabled = value; }

    /// <summary>The default styles of this runtime.</summary>
    public static GuiSkin Skin => Gui.Skin;

    /// <summary>
    /// Whether a retained element that catches the pointer (a button, a pad, a panel's dimmer) or an immediate-mode
    /// button covered this point, in pixels from the top left, in the last frame's GUI: a finger put down there is on
    /// the screen's controls, not on the world.
    /// </summary>
    public static bool CatchesPointer(Vector2 topLeft) => Gui.CatchesPointerAt(topLeft);

    public static bool Button(Rect position, string text) => Gui.Button(position, text, null, Gui.Skin.Button);
    public static bool Button(Rect position, string text, GuiStyle style) => Gui.Button(position, text, null, style ?? Gui.Skin.Button);

    /// <summary>A button showing an image, fitted inside the style's padding.</summary>
    public static bool Button(Rect position, Texture2D image, GuiStyle? style = null) => Gui.Button(position, null, image, style ?? Gui.Skin.Button);

    /// <summary>Names the next button, so a screen can name it as its default focus and keep the focus on it from frame to frame.</summary>
    public static void SetNextControlName(string name) => Gui.NameNextControl(name);

    public static void Label(Rect position, string text) => Gui.Label(position, text, Gui.Skin.Label);
    public static void Label(Rect position, string text, GuiStyle style) => Gui.Label(position, text, style ?? Gui.Skin.Label);

    public static void Box(Rect position, string text) => Gui.Label(position, text, Gui.Skin.Box);
    public static void Box(Rect position, string text, GuiStyle style) => Gui.Label(position, text, style ?? Gui.Skin.Box);

    public static void DrawTexture(Rect position, Texture2D image, ScaleMode scaleMode = ScaleMode.StretchToFill) =>
        Gui.DrawTexture(position, image, scaleMode);

    /// <summary>Controls until the matching <see cref="EndGroup"/> are placed relative to this rectangle and cut off at its edges.</summary>
    public static void BeginGroup(Rect position) => Gui.BeginGroup(position);
    public static void EndGroup() => Gui.EndGroup();
}

/// <summary>Helpers that change the GUI matrix.</summary>
public static class GuiUtility
{
    /// <summary>
    /// Rotates what follows by <paramref name="angle"/> degrees (clockwise on screen) about a point given in the
    /// coordinates the next controls use (inside the current group, before the current matrix).
    /// </summary>
    public static void RotateAroundPivot(float angle, Vector2 pivotPoint)
    {
        var gui = Runtime.Current.Gui;
        var p = pivotPoint + gui.GroupOffset;
        var about = Matrix4x4.CreateTranslation(-p.X, -p.Y, 0) * Matrix4x4.CreateRotationZ(angle * MathF.PI / 180f) * Matrix4x4.CreateTranslation(p.X, p.Y, 0);
        gui.Matrix = about * gui.Matrix;
    }

    /// <summary>Scales what follows about a point given like <see cref="RotateAroundPivot"/>'s.</summary>
    public static void ScaleAroundPivot(Vector2 scale, Vector2 pivotPoint)
    {
        var gui = Runtime.Current.Gui;
        var p = pivotPoint + gui.GroupOffset;
        var about = Matrix4x4.CreateTranslation(-p.X, -p.Y, 0) * Matrix4x4.CreateScale(scale.X, scale.Y, 1) * Matrix4x4.CreateTranslation(p.X, p.Y, 0);
        gui.Matrix = about * gui.Matrix;
    }

    /// <summary>A screen point (pixels from the top left) in GUI coordinates under the current matrix.</summary>
    public static Vector2 ScreenToGuiPoint(Vector2 screenPoint)
    {
        Runtime.Current.Gui.ScreenToGui(screenPoint, out var g);
        return g - Runtime.Current.Gui.GroupOffset;
    }

    /// <summary>A GUI point (inside the current group) in screen pixels from the top left.</summary>
    public static Vector2 GuiToScreenPoint(Vector2 guiPoint) =>
        Vector2.Transform(guiPoint + Runtime.Current.Gui.GroupOffset, Runtime.Current.Gui.Matrix);
}
