namespace Game.Tests;

/// <summary>A failed level says why it failed, and a tap on More says that it was heard.</summary>
[Collection("Runtime")]
public sealed class FailureReasonTests
{
    static string Hint() => TestLevel.Ui.Failed.Handler.reason!.Text;

    [Theory]
    [InlineData("clock", LevelFailHandler.TimeReason)]
    [InlineData("goods", "Only 3 of the 5 goods needed made it!")]
    [InlineData("no goods", "Only 0 of the 5 goods needed made it!")]
    public void The_failed_screen_says_why_the_level_failed(string cause, string expected)
    {
        using var host = TestLevel.Open(new TestLevel.Figures(Time: 3, Total: 8, Min: 5));
        switch (cause)
        {
            case "clock":
                host.RunSeconds(3.5f);
                break;
            default:
                host.RunSeconds(1);
                TestLevel.Goods.rGoods = cause == "goods" ? 3 : 0;
                // Arriving at the yard with too few.
                TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenFailed);
                break;
        }
        host.Step();
        Assert.True(TestLevel.Ui.Failed.Root.ActiveSelf);
        Assert.Equal(expected, Hint());
        // Time left on the clock does not change the reason once the screen is up, nor does running out later.
        host.RunSeconds(4);
        Assert.Equal(expected, Hint());
    }

    [Fact]
    public void More_shows_a_short_notice_that_the_store_page_is_opening_and_it_goes_by_itself()
    {
        using var host = TestLevel.Open();
        // The store links go through the run's one GameConfigs; switched off, it does not send the run to the menu.
        new GameObject("GameConfigs").AddComponent<GameConfigs>().Enabled = false;
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenFailed);
        host.RunSeconds(2); // the buttons pop in
        var notice = ShortNotice.Instance!;
        Assert.False(notice.board!.ActiveInHierarchy);

        TestLevel.Click(host, TestLevel.Ui.Failed.More);

        Assert.Single(host.Addresses.Opened);
        Assert.True(notice.board.ActiveInHierarchy);
        Assert.Equal(ShortNotice.StoreOpening, notice.message!.Text);
        host.RunSeconds(ShortNotice.ShowSeconds + 0.1f);
        Assert.False(notice.board.ActiveInHierarchy);
        // The notice lets clicks through: More still works with it up.
        TestLevel.Click(host, TestLevel.Ui.Failed.More);
        TestLevel.Click(host, TestLevel.Ui.Failed.More);
        Assert.Equal(3, host.Addresses.Opened.Count);
    }
}
