namespace Game;

/// <summary>
/// On the level-failed screen: as soon as the screen starts it marks the level failed, which keeps the
/// complete screen from appearing; it handles Retry, Home and More. A failed level saves nothing.
/// </summary>
public class LevelFailHandler : Component
{
    static LevelFailHandler? instance;
    public static LevelFailHandler? Instance { get => SceneSingleton.Get(ref instance); set => instance = value; }

    public override void Start()
    {
        var handler = GameHandler.Instance;
        if (handler is not null) handler.isLevelFail = true;
    }

    /// <summary>Plays the same level again from its beginning, directly, not through the loading screen.</summary>
    public void Retry()
    {
        GameConfigs.Instance?.ShowAd("levelfail");
        Log.Write("Retry....");
        Time.TimeScale = 1;
        SceneLoader.Load(SceneLoader.CurrentSceneName);
    }

    public void Home()
    {
        GameConfigs.Instance?.ShowAd("levelfail");
        LevelCompleteHandler.LeaveThroughLoading("Menu");
    }

    public void More()
    {
        GameConfigs.Instance?.MoreGames();
        Log.Write("More....");
    }

    internal static void ResetClassWide() => instance = null;
}

/// <summary>The level-failed screen's entry: the title and the three buttons pop in one after another.</summary>
public class failanim : Component
{
    public GameObject? title, Retry, home, more;

    public override void Start()
    {
        PopIn.Play(title, 0.05f);
        PopIn.Play(Retry, 0.2f);
        PopIn.Play(home, 0.35f);
        PopIn.Play(more, 0.5f);
    }
}
