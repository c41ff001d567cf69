using System.Globalization;

namespace Game;

/// <summary>
/// On the level-failed screen: as soon as the screen starts it marks the level failed, which keeps the
/// complete screen from appearing; it handles Retry, Home and More. A failed level saves nothing.
/// </summary>
public class LevelFailHandler : Component
{
    static LevelFailHandler? instance;
    public static LevelFailHandler? Instance { get => SceneSingleton.Get(ref instance); set => instance = value; }

    /// <summary>The line under the title that says why the level failed.</summary>
    public UiText? reason;

    public override void Start()
    {
        var handler = GameHandler.Instance;
        if (handler is not null) handler.isLevelFail = true;
        if (reason is not null) reason.Text = Reason(handler, GoodsHandler.Instance);
    }

    public const string TimeReason = "Time ran out before you reached the yard!";

    public static string GoodsReason(int held, int required) =>
        "Only " + held.ToString(CultureInfo.InvariantCulture) + " of the " + required.ToString(CultureInfo.InvariantCulture) + " goods needed made it!";

    /// <summary>The countdown ends a level only at zero; the destination ends it with time left.</summary>
    public static string Reason(GameHandler? level, GoodsHandler? goods) =>
        level is not null && level.levelCompleteTime <= 0 ? TimeReason : GoodsReason(goods?.rGoods ?? 0, goods?.minGoods ?? 0);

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
}
