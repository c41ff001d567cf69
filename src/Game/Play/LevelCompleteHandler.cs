using System.Globalization;

namespace Game;

/// <summary>
/// On the level-complete screen: as soon as the screen starts it marks the level complete, scores the run
/// (level points, ten per second left, twenty per item held), saves the new total and opens the next level
/// at once; then it shows the score lines (the three parts, this run's total and the coins now saved) and
/// handles Next, Home and More. Each line is a name and its figure: in two labels, a column of names and one of
/// figures, or in one ("Level Score: 500") where the screen has no figure labels.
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
    /// <summary>The saved total after this run: the coin balance.</summary>
    public int totalScore;
    /// <summary>This run's score: level points, time bonus and goods bonus.</summary>
    public int runScore;
    /// <summary>What this run earned, from the time left and the goods kept.</summary>
    public Medal medal;
    /// <summary>The level's results with this run in them.</summary>
    public LevelResult result;
    /// <summary>The medal's picture and its name on the screen; optional.</summary>
    public UiImage? medalimage;
    public UiText? medaltext;
    /// <summary>The medals' pictures, by <see cref="Medal"/>; none leaves the picture as it is.</summary>
    public Func<Medal, Texture2D?>? medalArt;
    public UiText? levelscoretext, timebonustext, goodsscoretext, totalscoretext, coinstext;
    /// <summary>The figures' column; optional.</summary>
    public UiText? levelscorevalue, timebonusvalue, goodsscorevalue, totalscorevalue, coinsvalue;

    public const string LevelScoreName = "Level Score", TimeBonusName = "Time Bonus", GoodsBonusName = "Goods Bonus", TotalScoreName = "Total Score", CoinsName = "Coins";
    /// <summary>The coins' figure after a level of the player's own files, which pays none.</summary>
    public const string OwnLevelCoins = "none for your own level";

    readonly string[] names = new string[5], figures = new string[5];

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
        runScore = earned;
        float left = handler?.levelCompleteTime ?? 0;
        int kept = goods?.rGoods ?? 0;
        medal = goods?.medals?.For(left, kept) ?? Medal.Bronze;
        float seconds = MathF.Max(0.01f, (goods?.mTime ?? 0) - left);
        var played = handler?.level ?? PlayedLevel.Of(currentLevel);
        var recorder = BestRunRecorder.Instance;
        // What the result saves is saved in one piece: a kill in the middle leaves all of it or none, never the
        // coins without the next level. The run just won is the level's best when it scored more than any before it.
        // A level file of the player's own pays no coins and opens nothing: its results go to a table of their own.
        BestRun? best = null;
        var saved = KeyValueStore.Together(() =>
        {
            if (played.IsFile) result = LevelFileResults.Keep(played.File!, played.Layout, medal, earned, seconds);
            else
            {
                SavedKeys.AddToScore(earned);
                SavedKeys.UnlockUpTo(unlocklevel);
                LevelResults.Keep(currentLevel, medal, earned, seconds);
                result = LevelResults.Of(currentLevel);
            }
            if (recorder?.Run(earned) is { } run && BestRuns.Keep(recorder.Played, run)) best = run;
        });
        if (best is not null) BestRuns.Say(recorder!.Played, best, saved);
        Log.Write($"Level complete: {played.LogName}, score {Number(earned)}, medal {Medals.Name(medal)}");
        totalScore = SavedKeys.ReadInt(gameEnum.Score);
        if (medalimage is not null && medalArt?.Invoke(medal) is { } art) medalimage.Texture = art;
        if (medaltext is not null) medaltext.Text = Medals.Title(medal);

        Line(0, levelscoretext, levelscorevalue, LevelScoreName, Number(levelscore));
        Line(1, timebonustext, timebonusvalue, TimeBonusName, Number(timebonus));
        Line(2, goodsscoretext, goodsscorevalue, GoodsBonusName, Number(goodsscore));
        Line(3, totalscoretext, totalscorevalue, TotalScoreName, Number(runScore));
        Line(4, coinstext, coinsvalue, CoinsName, played.IsFile ? OwnLevelCoins : "$ " + Number(totalScore));
    }

    void Line(int i, UiText? name, UiText? figure, string title, string value)
    {
        names[i] = figure is null ? title + ": " + value : title;
        figures[i] = value;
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
        Show(0, levelscoretext, levelscorevalue);
        Show(1, timebonustext, timebonusvalue);
        Show(2, goodsscoretext, goodsscorevalue);
        Show(3, totalscoretext, totalscorevalue);
        Show(4, coinstext, coinsvalue);
    }

    void Show(int i, UiText? name, UiText? figure)
    {
        if (names[i] is null) return;
        if (name is not null) name.Text = names[i];
        if (figure is not null) figure.Text = figures[i];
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
