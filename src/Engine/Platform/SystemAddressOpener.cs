using System.Diagnostics;

namespace Engine;

/// <summary>Hands the address to xdg-open (or the platform's equivalent) as one argument, never through a shell.</summary>
public sealed class SystemAddressOpener : IAddressOpener
{
    readonly string program;

    public SystemAddressOpener() : this(OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open") { }

    /// <summary>Opens addresses with <paramref name="program"/> instead (tests).</summary>
    internal SystemAddressOpener(string program) => this.program = program;

    public void Open(Uri address)
    {
        // The browser writes to the game's own output and error streams: pipes that nobody reads would be closed
        // under it, and its first line would kill it. Its input is closed, so it never reads the game's terminal.
        var psi = new ProcessStartInfo(program) { UseShellExecute = false, RedirectStandardInput = true };
        psi.ArgumentList.Add(address.AbsoluteUri);
        using var p = Process.Start(psi);
        p?.StandardInput.Close();
    }
}
