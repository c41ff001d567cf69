using System.Diagnostics;

namespace Engine.Tests;

public sealed class AddressOpenerTests
{
    [Fact]
    public void The_browser_can_still_write_to_its_streams_long_after_it_was_started()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder();
        string marker = folder.File("opened"), browser = folder.File("browser");
        // A browser that starts slowly, then talks on both streams as browsers do; a closed pipe would kill it
        // at its first line, before it got to open anything.
        File.WriteAllText(browser, $"""
            #!/bin/sh
            sleep 0.3
            echo "address opener test: a browser's line" || exit 1
            echo "address opener test: a browser's warning" >&2 || exit 1
            echo "$1" > '{marker}'
            """);
        File.SetUnixFileMode(browser, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        new SystemAddressOpener(browser).Open(new Uri("https://example.com/farm?a=1&b=2"));

        // The shell makes the file before it writes the line: wait for the whole line, as long as a busy machine takes.
        string Said() => File.Exists(marker) ? File.ReadAllText(marker) : "";
        var clock = Stopwatch.StartNew();
        while (!Said().EndsWith('\n') && clock.Elapsed < TimeSpan.FromSeconds(60)) Thread.Sleep(20);
        Assert.True(File.Exists(marker), "the browser died before it opened the address");
        Assert.Equal("https://example.com/farm?a=1&b=2\n", Said());
    }
}
