using System.Diagnostics;
using Tests.Shared;

namespace FarmTractor.Tests;

/// <summary>Runs only where a virtual X display and a way to send it real input events are installed.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "needs an X display";
        else if (!OnPath("xvfb-run") || !OnPath("xdotool")) Skip = "needs xvfb-run and xdotool (.ci/run installs both)";
    }

    static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));
}

/// <summary>
/// The real program in a window on a virtual display, driven by real X events: a press and release sent together
/// reach the window between two frames, the way a touchpad tap does. Each tap waits for the game's answer before
/// the next, so that a slow machine, whose frames may each take several taps' time, tests the same thing.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "farm-tractor-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Sends <paramref name="tap"/> <paramref name="count"/> times, each once the game has answered the one before
    /// with a line <paramref name="answer"/> accepts. Only the first may be sent again, while the scene's buttons may
    /// still be flying in and nothing has answered yet; after that every tap must count.
    /// </summary>
    static void Taps(GameWindow window, int count, Action tap, Func<string, bool> answer)
    {
        int Answers() => window.Lines().Count(answer);
        var clock = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            int before = Answers();
            tap();
            var wait = Stopwatch.StartNew();
            while (Answers() == before)
            {
                Assert.False(window.Ended, $"The program ended.\n{window.Tail()}");
                if (i == 0 && wait.Elapsed > TimeSpan.FromSeconds(5))
                {
                    Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"The first tap was never answered.\n{window.Tail()}");
                    tap();
                    wait.Restart();
                }
                Assert.True(wait.Elapsed < TimeSpan.FromSeconds(30), $"Tap {i + 1} of {count} was not answered.\n{window.Tail()}");
                Thread.Sleep(50);
            }
        }
        // Nothing more comes of them.
        Thread.Sleep(1500);
    }

    [WindowFact]
    public void Four_short_clicks_on_the_sound_button_toggle_the_sound_four_times()
    {
        Directory.CreateDirectory(folder);
        using var window = GameWindow.Start(folder);
        window.WaitFor("Scene \"Menu\" built");
        // xdotool's click sends the press and the release at once.
        Taps(window, 4, () => window.Click(1204, 76), l => l is "On" or "Off");
        var lines = window.Lines();
        Assert.Contains("Input: every mouse press is caught, however short.", lines);
        Assert.Equal(["Off", "On", "Off", "On"], lines.Where(l => l is "On" or "Off").ToArray());
    }

    [WindowFact]
    public void Three_short_taps_of_the_reset_key_reset_the_tractor_three_times()
    {
        Directory.CreateDirectory(folder);
        using var window = GameWindow.Start(folder, "--scene LEVEL1");
        window.WaitFor("Scene \"LEVEL1\" built");
        // With the help panel closed the clock runs, and its pose lines come between the reset lines: the log
        // never folds those into one line with a count.
        Taps(window, 1, () => window.Tap("Return"), l => l == Game.Helpnew.ClosedLine);
        Taps(window, 3, () => window.Tap("r"), l => l == Game.resetCar.ResetLogLine);
        Assert.Equal(3, window.Lines().Count(l => l == Game.resetCar.ResetLogLine));
    }
}
