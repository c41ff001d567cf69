namespace Game.Tests;

[Collection("Runtime")]
public sealed class ScoringTests
{
    [Theory]
    [InlineData(37.46f, 375)]   // 374.6 rounds up
    [InlineData(12.25f, 122)]   // 122.5: half goes to the even 122
    [InlineData(12.75f, 128)]   // 127.5: half goes to the even 128
    [InlineData(1.25f, 12)]     // 12.5 -> 12
    [InlineData(1.35f, 14)]     // 13.5 -> 14
    [InlineData(0f, 0)]
    [InlineData(3276.7f, 32767)]
    [InlineData(3600f, 32767)]  // an hour left stops at the top of the 16-bit range
    [InlineData(1e9f, 32767)]
    [InlineData(-5000f, -32768)]
    public void The_time_bonus_is_ten_points_a_second_rounded_half_to_even_within_16_bits(float secondsLeft, int bonus) =>
        Assert.Equal(bonus, LevelCompleteHandler.TimeBonus(secondsLeft));

    /// <summary>Completes LEVEL4 (played as <paramref name="level"/>) with the time left and goods held given.</summary>
    static (HeadlessHost Host, LevelCompleteHandler Screen) Complete(int level, float secondsLeft, int held, int winPoint = 500,
        int? score = null, int? unlocked = null)
    {
        var host = TestLevel.Open(new TestLevel.Figures(WinPoint: winPoint, Total: 8, Min: 5));
        selectlevel.currentLevel = level;
        if (score is { } s) host.Store.SetInt("Score", s);
        if (unlocked is { } u) host.Store.SetInt("LevelsUnlocked", u);
        TestLevel.Goods.rGoods = held;
        TestLevel.Countdown.Enabled = false; // the time left is the test's, not the clock's
        TestLevel.Handler.levelCompleteTime = secondsLeft;
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenComplete);
        host.Step();
        return (host, TestLevel.Ui.Complete.Handler);
    }

    [Fact]
    public void The_worked_example_saves_2195_opens_level_4_and_shows_the_four_lines()
    {
        var (host, screen) = Complete(level: 3, secondsLeft: 37.46f, held: 6, winPoint: 500, score: 1200, unlocked: 3);
        using var _ = host;
        Assert.Equal((500, 375, 120, 2195), (screen.levelscore, screen.timebonus, screen.goodsscore, screen.totalScore));
        Assert.Equal(2195, host.Store.GetInt("Score"));
        Assert.Equal(4, host.Store.GetInt("LevelsUnlocked"));
        // Names and figures in two columns; the total is this run's, the coins what is now saved.
        Assert.Equal(995, screen.runScore);
        string[] lines = ["Level Score 500", "Time Bonus 375", "Goods Bonus 120", "Total Score 995", "Coins $ 2195"];
        Assert.Equal(lines, Lines(screen));
        Assert.True(TestLevel.Handler.isLevelComplete);

        // Saved once: the screen staying up for a while changes nothing, and the lines do not count up.
        host.RunSeconds(3);
        Assert.Equal(2195, host.Store.GetInt("Score"));
        Assert.Equal(lines, Lines(screen));
    }

    static string[] Lines(LevelCompleteHandler s) =>
    [
        s.levelscoretext!.Text + " " + s.levelscorevalue!.Text, s.timebonustext!.Text + " " + s.timebonusvalue!.Text,
        s.goodsscoretext!.Text + " " + s.goodsscorevalue!.Text, s.totalscoretext!.Text + " " + s.totalscorevalue!.Text,
        s.coinstext!.Text + " " + s.coinsvalue!.Text,
    ];

    [Theory]
    [InlineData(3, null, 4)]     // a new player completing level 3
    [InlineData(3, 2, 4)]
    [InlineData(3, 3, 4)]
    [InlineData(3, 7, 7)]        // a replay never lowers what is open
    [InlineData(10, 10, 11)]     // the last level stores 11
    [InlineData(1, 0, 2)]
    public void Completing_a_level_opens_the_next_one_and_never_closes_any(int level, int? stored, int expected)
    {
        var (host, _) = Complete(level, 10, 5, unlocked: stored);
        using var __ = host;
        Assert.Equal(expected, host.Store.GetInt("LevelsUnlocked"));
    }

    [Fact]
    public void Replaying_a_level_adds_its_score_again()
    {
        using var host = TestLevel.Open(more: []);
        host.Store.SetInt("Score", 100);
        for (int run = 0; run < 2; run++)
        {
            TestLevel.Goods.rGoods = 5;
            TestLevel.Countdown.Enabled = false;
            TestLevel.Handler.levelCompleteTime = 10;
            TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenComplete);
            host.Step();
            if (run == 0) { host.LoadScene("LEVEL4"); host.Step(); }
        }
        // 500 points + 100 for 10 s + 100 for 5 goods, twice.
        Assert.Equal(100 + 2 * 700, host.Store.GetInt("Score"));
    }

    [Fact]
    public void Goods_equal_to_the_required_count_complete_and_pay_twenty_each()
    {
        var (host, screen) = Complete(level: 4, secondsLeft: 0.04f, held: 5);
        using var _ = host;
        Assert.Equal(100, screen.goodsscore);
        Assert.Equal(0, screen.timebonus); // 0.4 rounds to 0
        Assert.Equal(600, host.Store.GetInt("Score"));
    }

    [Theory]
    [InlineData(int.MaxValue - 100)]
    [InlineData(int.MaxValue)]
    public void A_score_past_the_32_bit_range_stops_at_the_largest_value_instead_of_turning_negative(int stored)
    {
        var (host, screen) = Complete(level: 4, secondsLeft: 10, held: 5, score: stored);
        using var _ = host;
        Assert.Equal(int.MaxValue, host.Store.GetInt("Score"));
        Assert.Equal(int.MaxValue, screen.totalScore);
    }

    [Theory]
    [InlineData("Next", "LevelSelectionPage")]
    [InlineData("Home", "Menu")]
    public void Next_and_Home_leave_through_the_loading_screen_and_More_stays(string button, string target)
    {
        using var host = TestLevel.Open(more: (SceneNames.Loading, _ => new GameObject("Loading Stand-in")));
        TestLevel.Countdown.Enabled = false;
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenComplete);
        host.RunSeconds(2); // the buttons have popped in
        var ui = TestLevel.Ui.Complete;

        TestLevel.Click(host, ui.More);
        TestLevel.Click(host, ui.More);
        Assert.Equal("LEVEL4", host.SceneName);
        Assert.Equal(2, host.Log.Count("More...."));

        TestLevel.Click(host, button == "Next" ? ui.Next : ui.Home);
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal(target, Loading.levelName);
        Assert.Equal(button == "Next", host.Log.Contains("next..."));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 5000)]
    [InlineData(7, 35000)]
    [InlineData(8, 40000)]   // past the eight prices each tractor costs one step more
    [InlineData(10, 50000)]
    [InlineData(-1, 0)]
    public void A_tractor_costs_its_price_and_one_past_the_list_one_step_more_than_the_last(int index, int price) =>
        Assert.Equal(price, new BikeSelectionHandler().PriceOf(index));
}
