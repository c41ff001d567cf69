/*
 * Runs the game for 60 frames with no sound device to reach, then checks its exit code, its output
 * streams and the log it leaves in a temporary data folder, which is deleted afterwards.
 */
using Engine;

namespace Sound.Tests;

/// <summary>The program on a machine with nowhere for sound to go.</summary>
[Collection("Recorded")]
public sealed class SilentTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("farm-tractor-silent-").FullName;

    [WindowFact(Sound = WindowSound.None)]
    public void Without_a_sound_card_or_server_a_window_run_says_so_in_one_log_line_and_prints_no_driver_noise()
    {
        string home = Directory.CreateDirectory(Path.Combine(folder, "home")).FullName;
        // A fresh runtime directory holds no sound server socket, so a server running in the
        // user's own session is not found there.
        string runtime = Directory.CreateDirectory(Path.Combine(folder, "runtime")).FullName;
        using var run = GameWindow.Start(new WindowRun(Path.Combine(folder, "data"))
        {
            Args = ["--scene", "LEVEL1", "--frames", "60"],
            Environment = new Dictionary<string, string> { ["PULSE_SERVER"] = "", ["PULSE_RUNTIME_PATH"] = "", ["XDG_RUNTIME_DIR"] = runtime, ["HOME"] = home },
            Focus = false,
        });
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(120)), "the run did not end in two minutes");
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Errors}");
        Assert.Equal("", run.Errors.Trim());
        Assert.Contains("ran 60 frames in \"LEVEL1\"", run.Output);
        var log = File.ReadAllLines(Path.Combine(folder, "data", "log.txt"));
        // Matches the whole line exactly once: a repeated notice fails here, and any other line
        // mentioning sound, in any letter case, fails the next check.
        Assert.Single(log, l => l == RaylibAudio.NoDeviceLine);
        Assert.DoesNotContain(log, l => l.Contains("sound", StringComparison.OrdinalIgnoreCase) && l != RaylibAudio.NoDeviceLine);
    }

    public void Dispose()
    {
        // A folder that cannot be deleted is left behind rather than failing the test.
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
