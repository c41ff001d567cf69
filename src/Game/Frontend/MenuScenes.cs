namespace Game;

/// <summary>Scene names of the front end that the scene flow table does not carry.</summary>
public static class MenuScenes
{
    /// <summary>The 3D menu panel page.</summary>
    public const string PanelPage = "MenuPanel";
}
