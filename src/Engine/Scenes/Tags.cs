namespace Engine;

/// <summary>The object tags the whole game agrees on, named once.</summary>
public static class Tags
{
    /// <summary>The player's vehicle and every collider of it: destinations and other triggers look for it.</summary>
    public const string Player = "Player";
    /// <summary>The camera that draws the scene.</summary>
    public const string MainCamera = "MainCamera";
}
