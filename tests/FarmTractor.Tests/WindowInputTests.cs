using System.Diagnostics;
using Engine;
using Tests.Shared;

namespace FarmTractor.Tests;

/// <summary>
/// The real program in a window on a virtual display, driven by real X events: a press and release sent together
/// reach the window between two frames, the way a touchpad tap does. Where each tap must count, it waits for the
/// game's answer before the next, so that a slow machine, whose frames may each take several taps' time, tests the
/// same thing.
/// </summary>
public sealed class WindowInputTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "farm-tractor-window-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Starts the program in <paramref name="scene"/>, waits until the scene has been built and drawn and its buttons
    /// have flown in, then runs <paramref name="input"/> and ends it; the log's lines.
    /// </summary>
    string[] Drive(string scene, Action<GameWindow> input)
    {
        using var window = GameWindow.Start(folder, "--scene", scene, "--frames", "100000");
        // A busy machine may take a while to build the scene; input before then would be lost.
        window.WaitFor($"Scene \"{scene}\" built");
        // Its buttons fly in over the first two seconds.
        Thread.Sleep(2500);
        window.Xdo("mousemove", "--window", window.Window, "640", "400");
        input(window);
        Thread.Sleep(1500);
        window.Dispose();
        return window.Lines();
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
        using var window = GameWindow.Start(folder, "--pose-log");
        window.WaitFor("Scene \"Menu\" built");
        // xdotool's click sends the press and the release at once.
        Taps(window, 4, () => window.Click(1204, 76), l => l is "On" or "Off");
        var lines = window.Lines();
        Assert.Contains("Input: every mouse press is caught, however short.", lines);
        Assert.Equal(["Off", "On", "Off", "On"], lines.Where(l => l is "On" or "Off").ToArray());
    }

    // Quick clicks on the showroom's next arrow land on the tractors sliding in under the pointer: browsing must
    // neither buy one nor drive off, whatever the save owns.
    [WindowTheory]
    [InlineData("1#0#0#0#0#0#0#0")]
    [InlineData("1#1#0#0#0#0#0#0")]
    public void Six_quick_clicks_on_the_showrooms_next_arrow_only_browse(string owned)
    {
        using (var store = StoreOpener.Open(folder, new MemoryLogSink()))
        {
            store.SetInt("Score", 40000);
            store.SetInt("SetToDefaultPurchased", 1);
            store.SetString("PUR_ID", owned);
        }
        var lines = Drive("TruckSelection", window =>
        {
            for (int i = 0; i < 6; i++)
            {
                window.Xdo("mousemove", "--window", window.Window, "1184", "430", "click", "1");
                Thread.Sleep(250);
            }
        });

        Assert.DoesNotContain("Purchase Successful", lines);
        Assert.DoesNotContain(lines, l => l.Contains("Scene \"Loading\"", StringComparison.Ordinal));
        var saved = StoreOpener.Examine(folder).Values;
        Assert.Contains(new("Score", "40000"), saved);
        Assert.Contains(new("PUR_ID", owned), saved);
    }

    [WindowFact]
    public void Three_short_taps_of_the_reset_key_reset_the_tractor_three_times()
    {
        Directory.CreateDirectory(folder);
        using var window = GameWindow.Start(folder, "--pose-log", "--scene", "LEVEL1");
        window.WaitFor("Scene \"LEVEL1\" built");
        // With the help panel closed the clock runs, and its pose lines come between the reset lines: the log
        // never folds those into one line with a count.
        Taps(window, 1, () => window.Tap("Return"), l => l == Game.Helpnew.ClosedLine);
        Taps(window, 3, () => window.Tap("r"), l => l == Game.resetCar.ResetLogLine);
        Assert.Equal(3, window.Lines().Count(l => l == Game.resetCar.ResetLogLine));
    }
}
