namespace Game;

/// <summary>The level-selection screen's controller, and the class-wide record of the level chosen last.</summary>
public class selectlevel : Component
{
    /// <summary>Number (1 to 10) of the level chosen last.</summary>
    public static int currentLevel = 1;
    /// <summary>Scene name of the level chosen last, "LEVEL1" to "LEVEL10"; null until one is chosen.</summary>
    public static string? currentLevelName;
    public static float SCREEN_WIDTH = 1280;
    public static float SCREEN_HEIGHT = 800;
    /// <summary>Scale factors of the last <see cref="setGUIScale"/>.</summary>
    public static Vector3 Vec3;

    /// <summary>Makes the GUI matrix scale 1280x800 reference units to the screen.</summary>
    public static void setGUIScale()
    {
        Vec3 = new Vector3(Screen.Width / SCREEN_WIDTH, Screen.Height / SCREEN_HEIGHT, 1);
        GUI.Matrix = Matrix4x4.CreateScale(Vec3.X, Vec3.Y, 1);
    }

    internal static void ResetClassWide()
    {
        currentLevel = 1;
        currentLevelName = null;
        SCREEN_WIDTH = 1280;
        SCREEN_HEIGHT = 800;
        Vec3 = default;
    }
}
