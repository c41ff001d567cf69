/*
 * Drives the game through its window with key events and follows it through the lines it logs. One
 * test walks the menus from the title into the first level; the other starts in that level,
 * drives, pauses and goes back to the menu. A key is sent only after the awaited line has
 * appeared, with fixed sleeps where no line is awaited. Each test has a temporary folder of its
 * own, since xUnit builds a new instance for each.
 */
using System.Diagnostics;

namespace FarmTractor.Tests;

/// <summary>
/// The real program on a virtual display worked with real X key events alone: not a click, not a move of the mouse.
/// </summary>
public sealed class KeyboardWindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "farm-tractor-keys-" + Guid.NewGuid().ToString("N"));

    public KeyboardWindowTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void Enter_alone_takes_a_new_player_from_the_title_into_level_1_and_closes_its_help()
    {
        using var window = GameWindow.Start(folder, "--pose-log");
        window.WaitFor("Scene \"Menu\" built");
        // Return is pressed once for each scene, and the name is the scene that press must lead
        // to, so a press that goes astray fails at its own step.
        foreach (var next in (string[])["LevelSelectionPage", "TruckSelection", "LEVEL1"])
        {
            window.TapAway("Return");
            window.WaitFor($"Scene \"{next}\" built");
            Thread.Sleep(1000);
        }
        window.Tap("Return");
        window.WaitFor(Game.Helpnew.ClosedLine);
        var lines = window.Lines();
        Assert.Contains("playbtn...", lines);
        Assert.Contains("Level1...", lines);
        Assert.DoesNotContain(lines, l => l.StartsWith("Notice:", StringComparison.Ordinal));
    }

    [WindowFact]
    public void Level_1_is_driven_paused_and_left_for_the_menu_with_the_keyboard_alone()
    {
        using var window = GameWindow.Start(folder, "--pose-log", "--scene", "LEVEL1");
        window.WaitFor("Scene \"LEVEL1\" built");
        Thread.Sleep(1000);
        window.Tap("Return");
        window.WaitFor(Game.Helpnew.ClosedLine);

        // Held rather than tapped: the key stays down until the car reaches 2 m/s or 20 seconds
        // have passed.
        window.Key("Up", down: true);
        var clock = Stopwatch.StartNew();
        float fastest = 0;
        int read = 0;
        while (clock.Elapsed < TimeSpan.FromSeconds(20) && fastest < 2)
        {
            // The position in the log is carried between calls by reference, so a pose is not read
            // twice; the loop sleeps only when there is no new one.
            if (Pose.Newest(window, ref read) is { } pose) fastest = MathF.Max(fastest, pose.Speed);
            else Thread.Sleep(20);
        }
        window.Key("Up", down: false);
        Assert.True(fastest >= 2, $"The tractor did not drive on the Up key ({fastest} m/s).\n{window.Tail()}");

        // Paused, the game's clock stands: no more poses, once a busy machine has taken the key in.
        window.Tap("Escape");
        int Poses() => window.Lines().Count(l => l.StartsWith(Game.PoseReadout.Prefix, StringComparison.Ordinal));
        int last = Poses();
        var still = Stopwatch.StartNew();
        clock.Restart();
        // Two clocks run here: one starts afresh whenever the pose count changes, the other limits
        // the whole wait to 60 seconds. If poses stop 3 seconds after Escape, the loop ends at
        // about 4.5.
        while (still.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(60), $"The game's clock went on after Escape.\n{window.Tail()}");
            Thread.Sleep(100);
            if (Poses() is int now && now != last) (last, still) = (now, Stopwatch.StartNew());
        }

        // Resume is focused; Home is two rows down.
        window.Tap("Down");
        Thread.Sleep(300);
        window.Tap("Down");
        Thread.Sleep(300);
        window.TapAway("Return");
        window.WaitFor("Scene \"Menu\" built");
    }
}
