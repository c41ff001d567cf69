/*
 * Holds the packaged files against the program they belong to. The icon is compared with one drawn
 * on the spot, and the desktop entry's values with the program's own names. The install script is
 * run as a real process on copies in a temporary folder, with XDG_DATA_HOME pointing inside it,
 * first without the program, then with it, then to remove the entry.
 */
using System.Diagnostics;
using System.Reflection;
using Engine;

namespace FarmTractor.Tests;

/// <summary>What goes into a player's archive beside the program: the icon, the desktop entry and its installer.</summary>
public sealed class PackagingTests : IDisposable
{
    /// <summary>
    /// The path of the packaging folder is read from the test assembly's metadata; if that entry is
    /// absent, First throws and the tests that use the path fail.
    /// </summary>
    static readonly string Packaging = typeof(PackagingTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "Packaging").Value!;

    readonly string folder = Directory.CreateTempSubdirectory("farm-tractor-packaging-").FullName;

    [Fact]
    public void The_icon_file_is_the_picture_the_window_shows()
    {
        var drawn = Content.MenuArt.GameIcon(256);
        var file = PngFile.Load(Path.Combine(Packaging, "farm-tractor.png"));
        // Kept outside the test's own folder, which Dispose deletes, so the drawing is still there
        // to copy after a failure.
        string fresh = Path.Combine(Path.GetTempPath(), "farm-tractor-icon-" + Guid.NewGuid().ToString("N")[..8] + ".png");
        // Width and height are compared as well as pixels, since 128 by 512 holds as many pixels
        // as 256 by 256.
        bool same = file is not null && file.Width == drawn.Width && file.Height == drawn.Height && file.Pixels.AsSpan().SequenceEqual(drawn.Pixels);
        if (!same) PngFile.Save(drawn, fresh);
        Assert.True(same, $"packaging/farm-tractor.png is not the icon the game draws; the drawing is in {fresh}: copy it over the file if the change is meant");
    }

    static Dictionary<string, string> Entry()
    {
        var lines = File.ReadAllLines(Path.Combine(Packaging, "linux", "farm-tractor.desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        // Splits at the first equals sign only, so a value may contain more of them: "Exec=a b=c"
        // gives "Exec" and "a b=c". A key written twice makes ToDictionary throw.
        return lines.Skip(1).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
    }

    [Fact]
    public void The_desktop_entry_names_the_windows_class_the_icon_and_the_program()
    {
        var entry = Entry();
        Assert.Equal("Application", entry["Type"]);
        // Desktops use this key to tie an open window to its entry, and so to its icon.
        Assert.Equal(Program.FolderName, entry["StartupWMClass"]);
        Assert.Equal("farm-tractor", entry["Icon"]);
        Assert.Equal(typeof(Program).Assembly.GetName().Name, entry["Exec"]);
        Assert.Equal(Program.Name, entry["Name"]);
    }

    static (int Code, string Out, string Err) Install(string dir, string data, params string[] args)
    {
        var psi = new ProcessStartInfo(Path.Combine(dir, "install-desktop-entry")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = data;
        using var p = Process.Start(psi)!;
        // Both streams are read while the script runs; left unread, a full pipe would block it and
        // the wait would time out.
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(30_000), "install-desktop-entry did not finish");
        return (p.ExitCode, output.Result, error.Result);
    }

    [Fact]
    public void The_installer_points_the_entry_at_the_unpacked_program_quoted_and_remove_takes_it_out()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Unpacked where a player might: spaces, quotes and a per cent sign in the path.
        string dir = Path.Combine(folder, "My \"Games\" 100%", "farm-tractor");
        Directory.CreateDirectory(dir);
        // The files come from two folders but are laid side by side, as the script is to find
        // them.
        foreach (var f in new[] { "linux/farm-tractor.desktop", "linux/install-desktop-entry", "farm-tractor.png" })
            File.Copy(Path.Combine(Packaging, f), Path.Combine(dir, Path.GetFileName(f)));
        // Octal 755: the owner may read, write and run it, others read and run. The script is
        // started directly, so it needs the right to run.
        File.SetUnixFileMode(Path.Combine(dir, "install-desktop-entry"), (UnixFileMode)0b111_101_101);
        string data = Path.Combine(folder, "data");

        // The program is not there yet, so the script must refuse and say so.
        var missing = Install(dir, data);
        Assert.NotEqual(0, missing.Code);
        Assert.Contains("FarmTractor is not beside", missing.Err);

        // A stub is enough, because the program is only pointed at here, not started by the test.
        File.WriteAllText(Path.Combine(dir, "FarmTractor"), "#!/bin/sh\n");
        File.SetUnixFileMode(Path.Combine(dir, "FarmTractor"), (UnixFileMode)0b111_101_101);
        var done = Install(dir, data);
        Assert.True(done.Code == 0, done.Err);
        string entry = Path.Combine(data, "applications", "farm-tractor.desktop");
        var lines = File.ReadAllLines(entry);
        // Within the quotes of an Exec line a quote takes a backslash, and a per cent sign is
        // doubled because a single one begins a field code: My "Games" 100% becomes My \"Games\"
        // 100%%.
        string quoted = "\"" + Path.Combine(dir, "FarmTractor").Replace("\"", "\\\"").Replace("%", "%%") + "\"";
        Assert.Equal("Exec=" + quoted, Assert.Single(lines, l => l.StartsWith("Exec=", StringComparison.Ordinal)));
        // Everything but the Exec line must come through unchanged and in the same order.
        Assert.Equal(File.ReadAllLines(Path.Combine(Packaging, "linux", "farm-tractor.desktop")).Where(l => !l.StartsWith("Exec=", StringComparison.Ordinal)),
            lines.Where(l => !l.StartsWith("Exec=", StringComparison.Ordinal)));
        Assert.True(File.Exists(Path.Combine(data, "icons", "hicolor", "256x256", "apps", "farm-tractor.png")));

        Assert.Equal(0, Install(dir, data, "--remove").Code);
        Assert.False(File.Exists(entry));
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
