namespace Game.Tests;

[Collection("Runtime")]
public sealed class MedalTests
{
    static readonly MedalThresholds Thresholds = new(SilverTimeLeft: 30, SilverGoods: 6, GoldTimeLeft: 60, GoldGoods: 8);

    [Theory]
    [InlineData(60f, 8, Medal.Gold)]
    [InlineData(90f, 8, Medal.Gold)]
    [InlineData(59.99f, 8, Medal.Silver)]   // gold asks for both
    [InlineData(90f, 7, Medal.Silver)]
    [InlineData(30f, 6, Medal.Silver)]
    [InlineData(29.9f, 8, Medal.Bronze)]
    [InlineData(90f, 5, Medal.Bronze)]      // any win is bronze, the bare minimum of goods included
    [InlineData(0f, 0, Medal.Bronze)]
    public void The_medal_comes_from_the_time_left_and_the_goods_kept(float left, int goods, Medal medal) =>
        Assert.Equal(medal, Thresholds.For(left, goods));

    [Theory]
    [InlineData(0.5f, "0.50 s")]
    [InlineData(42.1f, "42.10 s")]
    [InlineData(64.35f, "1:04.35")]
    [InlineData(600f, "10:00.00")]
    [InlineData(float.NaN, "-")]
    public void Times_read_as_minutes_and_seconds_past_a_minute(float seconds, string shown) => Assert.Equal(shown, Medals.Time(seconds));

    /// <summary>Completes LEVEL4 as level <paramref name="level"/>, <paramref name="left"/> s left of 120, <paramref name="held"/> of 8 goods.</summary>
    static LevelCompleteHandler Complete(HeadlessHost host, float left, int held, MedalThresholds? thresholds, PlayedLevel? played = null)
    {
        host.LoadScene("LEVEL4");
        host.Step();
        TestLevel.Goods.medals = thresholds;
        TestLevel.Handler.level = played;
        TestLevel.Goods.rGoods = held;
        TestLevel.Countdown.Enabled = false;
        TestLevel.Handler.levelCompleteTime = left;
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenComplete);
        host.Step();
        return TestLevel.Ui.Complete.Handler;
    }

    [Fact]
    public void Each_level_keeps_its_best_medal_its_best_score_and_its_fastest_time_and_says_each_run_in_one_line()
    {
        using var host = TestLevel.Open(new TestLevel.Figures(Time: 120, Total: 8, Min: 5));
        var gold = Complete(host, left: 70, held: 8, Thresholds);   // 50 s taken
        Assert.Equal(Medal.Gold, gold.medal);
        Assert.Equal("GOLD", gold.medaltext!.Text);
        Assert.Contains($"Level complete: LEVEL4, score {gold.runScore}, medal gold", host.Log.Lines);
        var bronze = Complete(host, left: 10, held: 5, Thresholds);  // 110 s taken, fewer points
        Assert.Equal(Medal.Bronze, bronze.medal);
        Assert.Contains($"Level complete: LEVEL4, score {bronze.runScore}, medal bronze", host.Log.Lines);
        Assert.Equal(new LevelResult(Medal.Gold, gold.runScore, 50), LevelResults.Of(4));
        Assert.Equal(LevelResults.Of(4), bronze.result);

        // A faster run with less on the trolley: the time is the fastest, the medal and the score stay the best.
        var quick = Complete(host, left: 75, held: 5, Thresholds);
        Assert.True(quick.runScore < gold.runScore);
        Assert.Equal(new LevelResult(Medal.Gold, gold.runScore, 45), LevelResults.Of(4));
        Assert.Equal((3, gold.runScore, 4500), (host.Store.GetInt("Medal4"), host.Store.GetInt("BestScore4"), host.Store.GetInt("BestTime4")));
        Assert.Equal(LevelResult.None, LevelResults.Of(5));
    }

    [Fact]
    public void A_medal_changes_nothing_the_level_pays()
    {
        int Paid(MedalThresholds? thresholds)
        {
            using var host = TestLevel.Open(new TestLevel.Figures(Time: 120, Total: 8, Min: 5));
            var screen = Complete(host, left: 70, held: 8, thresholds);
            Assert.Equal(thresholds is null ? Medal.Bronze : Medal.Gold, screen.medal);
            return host.Store.GetInt(SavedKeys.Score);
        }
        Assert.Equal(Paid(null), Paid(Thresholds));
    }

    [Fact]
    public void A_level_of_the_players_own_files_pays_no_coins_opens_nothing_and_keeps_its_results_apart_from_the_keys()
    {
        using var host = TestLevel.Open(new TestLevel.Figures(Time: 120, Total: 8, Min: 5));
        host.Store.SetInt(SavedKeys.Score, 300);
        var own = PlayedLevel.OfFile("pond.json", "Duck pond", layout: 77);
        var screen = Complete(host, left: 40, held: 7, Thresholds, own);
        Assert.Equal(Medal.Silver, screen.medal);
        Assert.Contains($"Level complete: \"Duck pond\", score {screen.runScore}, medal silver", host.Log.Lines);
        Assert.Equal(300, host.Store.GetInt(SavedKeys.Score));
        Assert.Equal(300, screen.totalScore);
        Assert.Equal(LevelCompleteHandler.OwnLevelCoins, screen.coinsvalue!.Text);
        Assert.Equal([new("Score", "300")], host.Store.Backend.All());
        Assert.Equal(new LevelResult(Medal.Silver, screen.runScore, 80), LevelFileResults.Of("pond.json", 77));
        Assert.True(host.Store.Backend.TryGetRecording(LevelFileResults.Table, "pond.json", out _));

        // The file changed its road: what was won on the old one is not its result any more.
        Assert.Equal(LevelResult.None, LevelFileResults.Of("pond.json", 78));
        Complete(host, left: 70, held: 8, Thresholds, own with { Layout = 78 });
        Assert.Equal(Medal.Gold, LevelFileResults.Of("pond.json", 78).Medal);
        Assert.Equal(300, host.Store.GetInt(SavedKeys.Score));
    }

    [Fact]
    public void Damaged_results_of_a_level_file_count_as_none_with_one_line_and_the_next_run_takes_their_place()
    {
        using var host = TestLevel.Open(new TestLevel.Figures(Time: 120, Total: 8, Min: 5));
        host.Store.Backend.SetRecording(LevelFileResults.Table, "pond.json", [1, 2, 3]);
        Assert.Equal(LevelResult.None, LevelFileResults.Of("pond.json", 77));
        Assert.Contains(host.Log.Lines, l => l.Contains("The results of the level file \"pond.json\" cannot be read"));
        Complete(host, left: 40, held: 7, Thresholds, PlayedLevel.OfFile("pond.json", "Duck pond", layout: 77));
        Assert.Equal(Medal.Silver, LevelFileResults.Of("pond.json", 77).Medal);
    }
}
