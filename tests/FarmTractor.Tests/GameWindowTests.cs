using System.Globalization;

namespace FarmTractor.Tests;

/// <summary>The window tests' launcher itself: what it leaves behind when a test is done with the game.</summary>
public sealed class GameWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("farm-tractor-launcher-").FullName;

    [WindowFact]
    public void A_game_the_test_is_done_with_ends_as_sigterm_ends_it_and_its_display_leaves_no_lock_file_or_process()
    {
        var window = GameWindow.Start(folder);
        window.WaitFor("Scene \"Menu\" built");
        string display = window.Display["DISPLAY"];
        string? key = window.Display.GetValueOrDefault("XAUTHORITY");
        int number = int.Parse(display.TrimStart(':').Split('.')[0], CultureInfo.InvariantCulture);
        Assert.True(File.Exists(LockFile(number)), "no lock file while the display runs");
        int server = int.Parse(File.ReadAllText(LockFile(number)).Trim(), CultureInfo.InvariantCulture);
        long started = ProcessTree.Started(server) ?? 0;
        window.Dispose();

        // The frame finished, the save and the log were flushed, the usual closing line said.
        Assert.Equal(0, window.ExitCode);
        Assert.Contains("ran ", window.Output);
        Assert.Contains("Stopped by SIGTERM: closing as if Exit had been pressed.", window.Lines());
        Assert.False(ProcessTree.Running(server, started), "the display server still runs");
        // Another test's display may have taken the number since: then the lock is its own.
        Assert.False(File.Exists(LockFile(number)) && LockHolder(number) == server, $"{LockFile(number)} was left behind");
        if (key is not null) Assert.False(Directory.Exists(Path.GetDirectoryName(key)), "the display's key was left behind");
    }

    static int? LockHolder(int display)
    {
        try { return int.Parse(File.ReadAllText(LockFile(display)).Trim(), CultureInfo.InvariantCulture); }
        catch (Exception e) when (e is IOException or FormatException) { return null; }
    }

    static string LockFile(int display) => $"/tmp/.X{display.ToString(CultureInfo.InvariantCulture)}-lock";

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
