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
        using var host = GameHost.Make(new HeadlessOptions { Width = 1280, Height = 800 }, Content.GameContent.Register);
        host.LoadScene(Game.SceneNames.SettingsNew);
        host.RunSeconds(3);
        var r = GameObject.Find(name)!.GetComponent<UiButton>()!.ScreenRect;
        return ((int)r.Center.X, (int)r.Center.Y);
    }

    /// <summary>What a run does once its scene is up: records the window's size, and acts and waits for the answer.</summary>
    sealed class Steps(GameWindow window)
    {
        public readonly Dictionary<string, string> Sizes = new();

        /// <summary>The window's size as the display server has it, under <paramref name="name"/>.</summary>
        public void Size(string name)
        {
            Thread.Sleep(500);
            Sizes[name] = window.Size();
        }

        /// <summary>Runs an xdotool command and waits (up to 30 s, for a busy machine) until the log says
        /// <paramref name="line"/> once more.</summary>
        public void Act(string line, params string[] xdotool)
        {
            int Said() => window.Lines().Count(l => l == line);
            int before = Said();
            window.Xdo(xdotool);
            var clock = Stopwatch.StartNew();
            while (Said() <= before)
            {
                Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), $"unanswered {line}\n{window.Tail()}");
                Thread.Sleep(100);
            }
        }
    }

    /// <summary>Runs the program in <paramref name="scene"/> on a 1280 by 800 display and, once the scene is up,
    /// <paramref name="input"/>; the sizes recorded, by name, and the log.</summary>
    (Dictionary<string, string> Sizes, string[] Log) Run(string scene, Action<Steps> input, params string[] options)
    {
        using var window = GameWindow.Start(folder, ["--scene", scene, .. options, "--frames", "100000"]);
        // Its first frame has run: the window is in its mode and a key goes to the game, however busy the machine.
        window.WaitFor($"Scene \"{scene}\" built");
        var steps = new Steps(window);
        input(steps);
        window.Dispose();
        return (steps.Sizes, window.Lines());
    }

    [WindowFact(Needs = ["xwininfo"])]
    public void The_size_chosen_on_the_page_and_full_screen_by_key_change_the_window_and_hold_at_the_next_start()
    {
        var (x, y) = PageButton("Window Size Previous");
        // One size down from 1280x800; F11 there and back (Alt+Enter), and again, to leave it in full screen. At a few
        // frames a second, as on a busy machine, a key's press and release fall within one frame, and Alt held a while
        // is let go in the frame that sees Enter.
        var first = Run(Game.SceneNames.SettingsNew, run =>
        {
            run.Size("before");
            run.Act("Window size 1280x720.", "mousemove", X(x), X(y), "click", "1");
            run.Size("chosen");
            run.Act("Full screen at 1280x800.", "key", "F11");
            run.Size("full");
            run.Act("Windowed at 1280x720.", "keydown", "alt", "sleep", "0.3", "key", "Return", "keyup", "alt");
            run.Size("back");
            run.Act("Full screen at 1280x800.", "key", "F11");
        }, "--fps", "4");
        Assert.Equal("1280x800", first.Sizes["before"]);
        Assert.Equal("1280x720", first.Sizes["chosen"]);
        Assert.Equal("1280x800", first.Sizes["full"]);
        Assert.Equal("1280x720", first.Sizes["back"]);

        // The next start opens in full screen, and leaving it gives the chosen size back.
        var next = Run(Game.SceneNames.Menu, run =>
        {
            run.Size("start");
            run.Act("Windowed at 1280x720.", "key", "F11");
            run.Size("windowed");
        });
        Assert.Equal("1280x800", next.Sizes["start"]);
        Assert.Contains("Full screen at 1280x800.", next.Log);
        Assert.Equal("1280x720", next.Sizes["windowed"]);

        var third = Run(Game.SceneNames.Menu, run => run.Size("start"));
        Assert.Equal("1280x720", third.Sizes["start"]);
        Assert.DoesNotContain(third.Log, l => l.StartsWith("Full screen", StringComparison.Ordinal));
    }

    static string X(int v) => v.ToString(CultureInfo.InvariantCulture);
}
