using Game;
using Soak;

namespace Content.Tests;

/// <summary>The soak watch on the real LEVEL1: play from the start to the clock's end gives it nothing to report, and a clock that stops does.</summary>
[Collection("Runtime")]
public sealed class LevelWatchTests
{
    [Theory]
    [InlineData("left standing", null)]
    [InlineData("driven home by the autopilot", null)]
    [InlineData("its countdown stopped", SoakFaultKind.StuckClock)]
    public void LEVEL1_played_to_the_end_of_its_clock_gives_the_soak_watch_nothing_to_report_unless_the_clock_stops(string play, string? fault)
    {
        var watch = new SoakWatch(new SoakLimits { MeasureHeap = false, PoseCheckEvery = 1 });
        using var host = GameHost.Make(new HeadlessOptions { LogAlso = watch.Listen() }, GameContent.Register);
        selectlevel.currentLevel = 1;
        selectlevel.currentLevelName = Levels.Level1.SceneName;
        watch.Attach(host.Runtime);
        Assert.True(host.LoadScene(Levels.Level1.SceneName));
        if (play != "left standing") Assert.NotNull(AutopilotSwitch.TakeOver(host.Runtime, DrivingStyle.Cautious));
        else { host.Step(); FrontendTests.CloseHelp(host); } // a player standing still has closed the help panel; its frozen clock is not the fault here
        var shown = Runtime.Current.Objects.FindIncludingInactive(play == "driven home by the autopilot" ? "LevelCompleteScreen" : "LevelFailScreen")!;

        // The countdown runs out either way: behind the complete screen, or into the failed one.
        for (int i = 0; i < (Levels.Level1.TimeLimit + 15) * 60 && watch.Fault is null; i++)
        {
            if (play == "its countdown stopped" && i == 20 * 60) GameTimerHandler.Instance!.Enabled = false;
            host.Step();
            watch.Check();
        }

        Assert.Equal(fault, watch.Fault?.Kind);
        if (fault is null) Assert.True(shown.ActiveInHierarchy, $"{shown.Name} is not showing");
        else Assert.Equal(30 * 60, watch.Fault!.Frame, tolerance: 60);
    }
}
