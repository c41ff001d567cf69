namespace Game;

/// <summary>The loading screen between scenes, and the hand-off by which a leaving screen names its target.</summary>
public class Loading : Component
{
    /// <summary>The scene the loading screen opens when its bar is full; written just before "Loading" is loaded.</summary>
    public static string levelName = "";

    internal static void ResetClassWide() => levelName = "";
}
