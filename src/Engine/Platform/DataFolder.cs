namespace Engine;

/// <summary>Where the game keeps its saved progress and log.</summary>
public static class DataFolder
{
    public const string GameFolderName = "farm-tractor";

    /// <summary>The override when given, else $XDG_DATA_HOME/farm-tractor, else ~/.local/share/farm-tractor;
    /// on Windows, where programs keep such things in the local application data, %LOCALAPPDATA%\farm-tractor.
    /// Always an absolute path.</summary>
    public static string Resolve(string? overrideFolder) =>
        OperatingSystem.IsWindows() && string.IsNullOrWhiteSpace(overrideFolder)
            && Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) is { Length: > 0 } local
            ? Path.GetFullPath(Path.Combine(local, GameFolderName))
            : Resolve(overrideFolder, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
                Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? overrideFolder, string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);
        // The base directory rules: a relative XDG_DATA_HOME is invalid and is ignored, like an empty one.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            return Path.GetFullPath(Path.Combine(xdgDataHome, GameFolderName));
        // Without a home the current folder is the only place left that is the user's.
        string baseFolder = string.IsNullOrEmpty(home) ? Environment.CurrentDirectory : home;
        return Path.GetFullPath(Path.Combine(baseFolder, ".local", "share", GameFolderName));
    }
}
