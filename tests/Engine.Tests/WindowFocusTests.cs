namespace Engine.Tests;

[Collection("Runtime")]
public sealed class WindowFocusTests
{
    /// <summary>
    /// Each report before a frame: F focused, U not focused, M minimised (and not focused); after each frame the
    /// window is away (1) or not (0).
    /// </summary>
    [Theory]
    [InlineData("U U U", "0 0 0")] // never had the focus, as on a display with no window manager
    [InlineData("F U F U", "0 1 0 1")]
    [InlineData("F F U U F", "0 0 1 1 0")]
    [InlineData("U M U", "0 1 0")] // minimised is away, focus or none
    [InlineData("F M U F", "0 1 1 0")] // back from minimised but still without the focus: still away
    public void The_window_is_away_when_it_lost_the_focus_it_had_or_is_minimised(string reports, string away)
    {
        var host = new HeadlessHost();
        var focus = host.Runtime.Focus;
        var changes = new List<bool>();
        focus.AwayChanged += a =>
        {
            Assert.Same(host.Runtime, Runtime.Current);
            changes.Add(a);
        };
        var seen = new List<string>();
        foreach (var r in reports.Split(' '))
        {
            focus.Report(focused: r == "F", minimised: r == "M");
            Assert.Equal(seen.Count > 0 && seen[^1] == "1", focus.Away); // taken up by the frame, not at once
            host.Step();
            seen.Add(focus.Away ? "1" : "0");
        }
        Assert.Equal(away, string.Join(' ', seen));
        int flips = 0;
        for (int i = 0; i < seen.Count; i++) if (seen[i] != (i == 0 ? "0" : seen[i - 1])) flips++;
        Assert.Equal(flips, changes.Count);
    }

    [Fact]
    public void A_window_that_is_not_watched_is_never_away()
    {
        var host = new HeadlessHost();
        var focus = host.Runtime.Focus;
        focus.Watching = false;
        int changes = 0;
        focus.AwayChanged += _ => changes++;
        foreach (var (f, m) in new[] { (true, false), (false, false), (false, true) })
        {
            focus.Report(f, m);
            host.Step();
            Assert.False(focus.Away);
        }
        Assert.Equal(0, changes);
        Assert.True(focus.HadFocus);
    }
}
