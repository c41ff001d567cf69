namespace Game;

/// <summary>The two ways a screen leaves for another scene.</summary>
public static class SceneFlow
{
    /// <summary>Through the loading screen: names the target for <see cref="Loading"/>, then opens "Loading".</summary>
    public static void ViaLoading(string target)
    {
        Loading.levelName = target;
        SceneLoader.Load(SceneNames.Loading);
    }

    /// <summary>Straight to the scene.</summary>
    public static void Direct(string target) => SceneLoader.Load(target);

    /// <summary>Reloads the scene that is loaded now (Retry).</summary>
    public static void Reload() => SceneLoader.Load(SceneLoader.CurrentSceneName);

    /// <summary>Wait before leaving through the loading screen, so the menu panel's tapped box can finish its turn.</summary>
    public const float MenuPanelDelay = 0.6f;

    /// <summary>
    /// The menu panel's delayed request (its <c>gotolevels</c> and <c>gotosettings</c> routines): waits 0.6 s of
    /// scaled time, then opens <paramref name="target"/> through the loading screen.
    /// </summary>
    public static IEnumerator<Wait> DelayedViaLoading(string target)
    {
        yield return Wait.ForSeconds(MenuPanelDelay);
        ViaLoading(target);
    }
}
