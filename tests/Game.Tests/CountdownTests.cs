namespace Game.Tests;

[Collection("Runtime")]
public sealed class CountdownTests
{
    static readonly Color Base = Color.White, Alert = new(1f, 0.25f, 0.2f);

    static HeadlessHost Level(float limit, float frame = 0.02f)
    {
        var host = GameHost.With(("LEVEL4", TestLevel.Build(new TestLevel.Figures(Time: limit))));
        host.FrameDelta = frame;
        host.LoadScene("LEVEL4");
        return host;
    }

    static UiText Label => TestLevel.Ui.Hud.TimerLabel;

    [Fact]
    public void The_label_reads_00_00_until_the_first_frame_then_rounds_the_time_left_up()
    {
        using var host = Level(125);
        Assert.Equal("00:00", Label.Text);
        host.Step();
        Assert.Equal("02:05", Label.Text); // 124.98 s left
        Assert.Equal(124.98f, TestLevel.Handler.levelCompleteTime, 3);
    }

    // The time left after the frame, and what the label then shows.
    [Theory]
    [InlineData(124.98f, "02:05")]
    [InlineData(120f, "02:00")]
    [InlineData(119.99f, "02:00")]
    [InlineData(59.2f, "01:00")]
    [InlineData(60.01f, "01:01")]
    [InlineData(9.5f, "00:10")]
    [InlineData(0.4f, "00:01")]
    [InlineData(3599.5f, "60:00")]
    [InlineData(-0.3f, "00:00")]   // overshot zero by less than a second
    [InlineData(-1.2f, "00:-01")]  // by a second or more the remainder keeps its minus sign
    [InlineData(-61.5f, "-01:-01")]
    public void The_label_shows_minutes_and_seconds_of_the_time_left_rounded_up(float left, string shown)
    {
        using var host = Level(500);
        host.Step();
        TestLevel.Countdown.mf_LevelCompleteTimer = left + host.FrameDelta;
        host.Step();
        Assert.Equal(shown, Label.Text);
    }

    [Fact]
    public void Running_out_logs_GameOver_once_asks_for_the_failed_screen_and_stops_the_clock()
    {
        using var host = Level(0.1f);
        host.Step(5); // 0.1 s: the fifth frame reaches zero
        Assert.Equal(1, host.Log.Count("GameOver"));
        Assert.True(TestLevel.Ui.Failed.Root.ActiveSelf);
        Assert.False(TestLevel.Countdown.Enabled);
        Assert.False(TestLevel.Controls.ActiveSelf);
        string shown = Label.Text;
        host.RunSeconds(3);
        Assert.Equal(1, host.Log.Count("GameOver"));
        Assert.Equal(shown, Label.Text);
        Assert.True(TestLevel.Handler.isLevelFail);
        Assert.False(TestLevel.Ui.Complete.Root.ActiveSelf);
    }

    [Fact]
    public void A_limit_of_zero_expires_on_the_first_frame()
    {
        using var host = Level(0);
        host.Step();
        Assert.Equal(1, host.Log.Count("GameOver"));
        Assert.True(TestLevel.Ui.Failed.Root.ActiveSelf);
    }

    [Fact]
    public void The_label_blinks_alert_and_base_each_second_from_five_seconds_left()
    {
        // Frames of 1/16 s keep the sums exact.
        using var host = Level(7f, frame: 0.0625f);
        host.Step(31); // 5.0625 s left
        Assert.False(TestLevel.Countdown.isColorChange);
        var before = Label.Color;
        host.Step(); // 5.0 s left: blinking starts at once with the alert colour
        Assert.True(TestLevel.Countdown.isColorChange);
        Assert.Equal(Alert, Label.Color);
        Assert.NotEqual(before, Label.Color);
        host.Step(15); // 4.0625 s
        Assert.Equal(Alert, Label.Color);
        host.Step(); // 4.0 s: one second later
        Assert.Equal(Base, Label.Color);
        host.Step(16); // 3.0 s
        Assert.Equal(Alert, Label.Color);
    }

    [Fact]
    public void A_short_level_blinks_from_its_first_frame_starting_with_the_alert_colour()
    {
        using var host = Level(4f);
        host.Step();
        Assert.True(TestLevel.Countdown.isColorChange);
        Assert.Equal(Alert, Label.Color);
    }

    [Fact]
    public void While_paused_neither_the_time_nor_the_blink_moves()
    {
        using var host = Level(5.5f);
        host.RunSeconds(1); // blinking
        var countdown = TestLevel.Countdown;
        float left = countdown.mf_LevelCompleteTimer;
        var colour = Label.Color;
        Time.TimeScale = 0;
        host.RunSeconds(3);
        Assert.Equal(left, countdown.mf_LevelCompleteTimer);
        Assert.Equal(colour, Label.Color);
        Assert.Equal(0, host.Log.Count("GameOver"));
    }

    // It once ran on behind "Level Complete!", so the clock and the time bonus told two times.
    [Theory]
    [InlineData(GameHandler.ScreenComplete)]
    [InlineData(GameHandler.ScreenFailed)]
    public void The_clock_stops_with_the_result_at_the_time_its_screen_reports_and_never_expires_behind_it(int result)
    {
        using var host = Level(30f);
        host.RunSeconds(10);
        TestLevel.Handler.SetToCurrentScreen(result);
        host.Step();
        float left = TestLevel.Countdown.mf_LevelCompleteTimer;
        string shown = TestLevel.Ui.Hud.TimerLabel.Text;
        host.RunSeconds(25);
        Assert.Equal(left, TestLevel.Countdown.mf_LevelCompleteTimer);
        Assert.Equal(left, TestLevel.Handler.levelCompleteTime);
        Assert.Equal("00:20", shown);
        Assert.Equal(shown, TestLevel.Ui.Hud.TimerLabel.Text);
        Assert.Equal(0, host.Log.Count("GameOver"));
        Assert.Equal(result == GameHandler.ScreenComplete, TestLevel.Ui.Complete.Root.ActiveSelf);
        if (result == GameHandler.ScreenComplete) Assert.Equal(LevelCompleteHandler.TimeBonus(left), TestLevel.Ui.Complete.Handler.timebonus);
    }
}
