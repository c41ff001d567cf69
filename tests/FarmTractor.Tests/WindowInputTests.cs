using System.Diagnostics;
using Engine;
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

/// <summary>A table of cases that runs only where <see cref="WindowFactAttribute"/> runs.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = new WindowFactAttribute().Skip;
}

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
    /// Starts the program with <paramref name="args"/>, waits until <paramref name="scene"/> has been built and drawn
    /// and its buttons have flown in, then runs <paramref name="input"/> (xdotool commands) and ends it; the log's lines.
    /// </summary>
    string[] Drive(string args, string scene, string input)
    {
        Directory.CreateDirectory(folder);
        string log = Path.Combine(folder, "log.txt");
        string program = Path.Combine(AppContext.BaseDirectory, "FarmTractor.dll");
        string script = $$"""
            set -u
            dotnet "{{program}}" {{args}} --frames 100000 --data-dir "{{folder}}" --log "{{log}}" >/dev/null 2>&1 &
            app=$!
            win=$(timeout 60 xdotool search --sync --name "Farm Tractor" | head -1)
            # A busy machine may take a while to build the scene; input before then would be lost.
            for i in $(seq 1 600); do grep -q 'Scene "{{scene}}" built' "{{log}}" 2>/dev/null && break; sleep 0.1; done
            # Its buttons fly in over the first two seconds.
            sleep 2.5
            xdotool mousemove --window "$win" 640 400
            {{input}}
            sleep 1.5
            kill $app
            wait $app
            exit 0
            """;
        var start = new ProcessStartInfo("xvfb-run", ["-a", "-s", "-screen 0 1280x800x24", "bash", "-c", script])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var run = Process.Start(start)!;
        var output = run.StandardOutput.ReadToEndAsync();
        var errors = run.StandardError.ReadToEndAsync();
        if (!run.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            ProcessTree.Stop(run);
            Assert.Fail("The window run did not end within two minutes.");
        }
        Assert.True(File.Exists(log), $"The program wrote no log.\n{output.Result}\n{errors.Result}");
        return Unfold(File.ReadAllLines(log));
    }

    /// <summary>The log folds a run of one line into "[repeated N more times: "line"]": each counted here.</summary>
    static string[] Unfold(string[] lines)
    {
        var all = new List<string>();
        foreach (var line in lines)
        {
            var m = System.Text.RegularExpressions.Regex.Match(line, "^\\[repeated (\\d+) more times: \"(.*)\"\\]$");
            if (m.Success) all.AddRange(Enumerable.Repeat(m.Groups[2].Value, int.Parse(m.Groups[1].Value)));
            else all.Add(line);
        }
        return [.. all];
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
        var lines = Drive("--scene TruckSelection", "TruckSelection",
            string.Join('\n', Enumerable.Repeat("xdotool mousemove --window \"$win\" 1184 430 click 1; sleep 0.25", 6)));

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
        using var window = GameWindow.Start(folder, "--scene LEVEL1");
        window.WaitFor("Scene \"LEVEL1\" built");
        // With the help panel closed the clock runs, and its pose lines come between the reset lines: the log
        // never folds those into one line with a count.
        Taps(window, 1, () => window.Tap("Return"), l => l == Game.Helpnew.ClosedLine);
        Taps(window, 3, () => window.Tap("r"), l => l == Game.resetCar.ResetLogLine);
        Assert.Equal(3, window.Lines().Count(l => l == Game.resetCar.ResetLogLine));
    }
}
