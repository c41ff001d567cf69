namespace Engine;

/// <summary>Where a game keeps its saved progress and log.</summary>
public static class DataFolder
{
    /// <summary>The override when given, else $XDG_DATA_HOME/<paramref name="gameFolder"/>, else
    /// ~/.local/share/<paramref name="gameFolder"/>; on Windows, where programs keep such things in the local
    /// application data, %LOCALAPPDATA%\<paramref name="gameFolder"/>. Always an absolute path. Null when there is
    /// none: no override, no usable XDG_DATA_HOME and no home folder (HOME names one that does not exist), with why in
    /// <paramref name="problem"/>.</summary>
    public static string? Resolve(string gameFolder, string? overrideFolder, out string? problem)
    {
        problem = null;
        if (OperatingSystem.IsWindows() && string.IsNullOrWhiteSpace(overrideFolder)
            && Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData) is { Length: > 0 } local)
            return Path.GetFullPath(Path.Combine(local, gameFolder));
        return Resolve(gameFolder, overrideFolder, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
            Directory.Exists, out problem);
    }

    internal static string? Resolve(string gameFolder, string? overrideFolder, string? xdgDataHome, string? home, Func<string, bool> folderExists, out string? problem)
    {
        problem = null;
        if (!string.IsNullOrWhiteSpace(overrideFolder)) return Path.GetFullPath(overrideFolder);
        // The base directory rules: a relative XDG_DATA_HOME is invalid and is ignored, like an empty one.
        if (!string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome))
            return Path.GetFullPath(Path.Combine(xdgDataHome, gameFolder));
        // A home that is not there is no place to make one, and the current folder is nobody's save.
        if (string.IsNullOrEmpty(home)) problem = "there is no home folder";
        else if (!Path.IsPathFullyQualified(home)) problem = $"the home folder \"{Printable.Shorten(home)}\" is not a full path";
        else if (!folderExists(home)) problem = $"the home folder \"{Printable.Shorten(home)}\" does not exist";
        else return Path.GetFullPath(Path.Combine(home, ".local", "share", gameFolder));
        return null;
    }
}
