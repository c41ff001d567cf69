using System.Diagnostics;
using System.Globalization;
using Engine;

namespace FarmTractor.Tests;

/// <summary>
/// The window's size and full screen changed as a player changes them, in the real program on a virtual display:
/// the settings page's arrows and the full-screen key, and the next start opening as they were left. The window's
/// size is read from the display server, not from the game.
/// </summary>
[Collection("Console")] // finds the page's buttons in a headless game, which shares the facades
public sealed class WindowModeTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("farm-tractor-window-mode-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    /// <summary>The middle of a settings page button on a 1280 by 800 window.</summary>
    static (int X, int Y) PageButton(string name)
    {
        Game.RunState.Reset();
        using var host = new HeadlessHost(new HeadlessOptions { Width = 1280, Height = 800 }, Content.GameContent.Register);
        host.LoadScene(Game.SceneNames.SettingsNew);
        host.RunSeconds(3);
        var r = GameObject.Find(name)!.GetComponent<UiButton>()!.ScreenRect;
        return ((int)r.Center.X, (int)r.Center.Y);
    }

    /// <summary>
    /// Runs the program in <paramref name="scene"/> on a 1280 by 800 display; once the scene is up, runs the
    /// lines of <paramref name="input"/>: "act LINE COMMAND..." runs an xdotool command and waits (up to 30 s, for a
    /// busy machine) until the log says LINE once more, and "size NAME" records the window's size as the display
    /// server has it. The sizes recorded, by name, and the log.
    /// </summary>
    (Dictionary<string, string> Sizes, string[] Log) Run(string scene, string input, string options = "")
    {
        string log = Path.Combine(folder, "log.txt"), sizes = Path.Combine(folder, "sizes.txt");
        File.Delete(sizes);
        string program = Path.Combine(AppContext.BaseDirectory, "FarmTractor.dll");
        string script = $$"""
            set -u
            dotnet "{{program}}" --scene {{scene}} {{options}} --frames 100000 --data-dir "{{folder}}" >/dev/null 2>&1 &
            app=$!
            win=$(timeout 60 xdotool search --sync --name "Farm Tractor" | head -1)
            for i in $(seq 1 600); do grep -q 'Scene "{{scene}}" built' "{{log}}" 2>/dev/null && break; sleep 0.1; done
            sleep 2.5
            size() { sleep 0.5; echo "$1 $(xwininfo -id "$win" | awk '/Width:/ {w=$2} /Height:/ {h=$2} END {print w "x" h}')" >>"{{sizes}}"; }
            said() { grep -c -x -F -- "$1" "{{log}}" 2>/dev/null || true; }
            act() {
              line=$1; shift; before=$(said "$line"); "$@"
              for i in $(seq 1 300); do [ "$(said "$line")" -gt "$before" ] && return 0; sleep 0.1; done
              echo "unanswered $line" >>"{{sizes}}"
            }
            {{input}}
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
        if (!run.WaitForExit(TimeSpan.FromSeconds(240)))
        {
            run.Kill(entireProcessTree: true);
            run.WaitForExit();
            Assert.Fail("The window run did not end within four minutes.");
        }
        Assert.True(File.Exists(log), $"The program wrote no log.\n{output.Result}\n{errors.Result}");
        var lines = File.Exists(sizes) ? File.ReadAllLines(sizes) : [];
        Assert.DoesNotContain(lines, l => l.StartsWith("unanswered ", StringComparison.Ordinal));
        var found = lines.Select(l => l.Split(' ', 2)).ToDictionary(p => p[0], p => p[1]);
        return (found, File.ReadAllLines(log));
    }

    [WindowSizeFact]
    public void The_size_chosen_on_the_page_and_full_screen_by_key_change_the_window_and_hold_at_the_next_start()
    {
        var (x, y) = PageButton("Window Size Previous");
        string at = $"{x.ToString(CultureInfo.InvariantCulture)} {y.ToString(CultureInfo.InvariantCulture)}";
        // One size down from 1280x800; F11 there and back (Alt+Enter), and again, to leave it in full screen. At a few
        // frames a second, as on a busy machine, a key's press and release fall within one frame, and Alt held a while
        // is let go in the frame that sees Enter.
        var first = Run(Game.SceneNames.SettingsNew, $"""
            size before
            act "Window size 1280x720." xdotool mousemove {at} click 1; size chosen
            act "Full screen at 1280x800." xdotool key F11; size full
            act "Windowed at 1280x720." xdotool keydown alt sleep 0.3 key Return keyup alt; size back
            act "Full screen at 1280x800." xdotool key F11
            """, "--fps 4");
        Assert.Equal("1280x800", first.Sizes["before"]);
        Assert.Equal("1280x720", first.Sizes["chosen"]);
        Assert.Equal("1280x800", first.Sizes["full"]);
        Assert.Equal("1280x720", first.Sizes["back"]);

        // The next start opens in full screen, and leaving it gives the chosen size back.
        var next = Run(Game.SceneNames.Menu, """
            size start
            act "Windowed at 1280x720." xdotool key F11; size windowed
            """);
        Assert.Equal("1280x800", next.Sizes["start"]);
        Assert.Contains("Full screen at 1280x800.", next.Log);
        Assert.Equal("1280x720", next.Sizes["windowed"]);

        var third = Run(Game.SceneNames.Menu, "size start");
        Assert.Equal("1280x720", third.Sizes["start"]);
        Assert.DoesNotContain(third.Log, l => l.StartsWith("Full screen", StringComparison.Ordinal));
    }
}

/// <summary>A window test that also reads the window's size from the display server (xwininfo, of x11-utils).</summary>
public sealed class WindowSizeFactAttribute : FactAttribute
{
    public WindowSizeFactAttribute()
    {
        Skip = new WindowFactAttribute().Skip;
        if (Skip is null && !(Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "xwininfo"))))
            Skip = "needs xwininfo (x11-utils; .ci/run installs it)";
    }
}
