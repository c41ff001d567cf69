namespace Engine;

/// <summary>Where the game keeps its saved progress and log.</summary>
public static class DataFolder
{
    public const string GameFolderName = "farm-tractor";

    /// <summary>The override when given, else $XDG_DATA_HOME/farm-tractor, else ~/.local/share/farm-tractor.</summary>
    public static string Resolve(string? overrideFolder)
    {
        if (!string.IsNullOrEmpty(overrideFolder)) return Path.GetFullPath(overrideFolder);
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, GameFolderName);
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", GameFolderName);
    }
}
