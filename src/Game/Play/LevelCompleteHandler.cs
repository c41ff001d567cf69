using System.Globalization;

namespace Game;

/// <summary>
/// On the level-complete screen: as soon as the screen starts it marks the level complete, scores the run
/// (level points, ten per second left, twenty per item held), saves the new total and opens the next level
/// at once; then it shows the four score lines and handles Next, Home and More.
/// </summary>
public class LevelCompleteHandler : Component
{
    public const int PointsPerItem = 20;

    public int currentLevel;
    public int unlocklevel;
    public int levelscore;
    /// <summary>Ten points per second left; held to the signed 16-bit range.</summary>
    public int timebonus;
    public int goodsscore;
    public int totalScore;
    public UiText? levelscoretext, timebonustext, goodsscoretext, totalscoretext;

    string levelLine = "", timeLine = "", goodsLine = "", totalLine = "";

    public override void Start()
    {
        var handler = GameHandler.Instance;
        if (handler is not null) handler.isLevelComplete = true;
        currentLevel = selectlevel.currentLevel;
        unlocklevel = currentLevel + 1;
        var goods = GoodsHandler.Instance;
        levelscore = goods?.levelWinPoint ?? 0;
        timebonus = TimeBonus(handler?.levelCompleteTime ?? 0);
        goodsscore = (goods?.rGoods ?? 0) * PointsPerItem;

        int earned = (int)Math.Clamp((long)levelscore + timebonus + goodsscore, int.MinValue, int.MaxValue);
        // What the result saves is saved in one piece: a kill in the middle leaves all of it or none, never the
        // coins without the next level. The run just won is the level's best when it scored more than any before it.
        BestRun? best = null;
        var saved = KeyValueStore.Together(() =>
        {
            SavedKeys.AddToScore(earned);
            SavedKeys.UnlockUpTo(unlocklevel);
            if (BestRunRecorder.Instance?.Run(earned) is { } run && BestRuns.Keep(run)) best = run;
        });
        if (best is not null) BestRuns.Say(best, saved);
        totalScore = SavedKeys.ReadInt(gameEnum.Score);

        levelLine = "Level Score :" + Number(levelscore);
        timeLine = "Time Bonus  :" + Number(timebonus);
        goodsLine = "Goods Bonus :" + Number(goodsscore);
        totalLine = "Total Score  :" + Number(totalScore);
    }

    /// <summary>
    /// Ten points per second left, rounded half to even in single precision (12.25 s gives 122, 12.75 s gives
    /// 128), held to the signed 16-bit range: a time left of an hour pays 32767, not a wrapped number.
    /// </summary>
    public static int TimeBonus(float secondsLeft)
    {
        float tenths = secondsLeft * 10f;
        if (float.IsNaN(tenths)) return 0;
        return (int)Math.Clamp(MathF.Round(tenths, MidpointRounding.ToEven), short.MinValue, short.MaxValue);
    }

    public override void OnGUI()
    {
        selectlevel.setGUIScale();
        if (levelscoretext is not null) levelscoretext.Text = levelLine;
        if (timebonustext is not null) timebonustext.Text = timeLine;
        if (goodsscoretext is not null) goodsscoretext.Text = goodsLine;
        if (totalscoretext is not null) totalscoretext.Text = totalLine;
    }

    public void Next()
    {
        GameConfigs.Instance?.ShowAd("levelcomplete");
        Log.Write("next...");
        LeaveThroughLoading("LevelSelectionPage");
    }

    public void Home()
    {
        GameConfigs.Instance?.ShowAd("levelcomplete");
        LeaveThroughLoading("Menu");
    }

    public void More()
    {
        GameConfigs.Instance?.MoreGames();
        Log.Write("More....");
    }

    /// <summary>Leaves for <paramref name="target"/> through the loading screen, never with the clock stopped.</summary>
    internal static void LeaveThroughLoading(string target)
    {
        Time.TimeScale = 1;
        Loading.levelName = target;
        SceneLoader.Load("Loading");
    }

    static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The level-complete screen's entry: the title and the three buttons pop in one after another.</summary>
public class Compltedanim : Component
{
    public GameObject? title, next, home, more;

    public override void Start()
    {
        PopIn.Play(title, 0.05f);
        PopIn.Play(next, 0.2f);
        PopIn.Play(home, 0.35f);
        PopIn.Play(more, 0.5f);
    }
}

/// <summary>The result screens' pop-in: grows an object from a flat point back to its own scale with a spring.</summary>
public static class PopIn
{
    public static void Play(GameObject? obj, float delay)
    {
        if (!GameObject.Alive(obj)) return;
        Tweener.ScaleFrom(obj!, new TweenArgs { X = 0, Y = 0, Time = 1, Delay = delay, Ease = EaseType.Spring });
    }
}
