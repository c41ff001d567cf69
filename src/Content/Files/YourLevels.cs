using Engine;
using Game;

namespace Content;

/// <summary>One file of the levels folder: its name there and what reading it came to.</summary>
public sealed record YourLevelEntry(string File, LevelFileRead Read)
{
    /// <summary>What its sign says: the file's title, or its name when it has none to show.</summary>
    public string Shown => Read.Title.Length > 0 && LevelFile.TitleProblem(Read.Title) is null ? Read.Title : Printable.Shorten(File, LevelFile.MaxTitleLength);
}

/// <summary>
/// The player's own levels: the level files in the data folder's <see cref="LevelFile.FolderName"/> folder, and the
/// one chosen to play in the <see cref="SceneNames.YourLevel"/> scene. Only the folder's own files are looked at,
/// by name, never below it or through a link out of it.
/// </summary>
public static class YourLevels
{
    /// <summary>The most files the page lists, in order of their names; the rest are said once in the log.</summary>
    public const int MaxFiles = 48;

    /// <summary>The level being played (or about to be) and where its results go; null before one is chosen.</summary>
    public static (LevelData Data, PlayedLevel Played)? Current { get; private set; }

    public static string? Folder(string? dataFolder) => dataFolder is null ? null : Path.Combine(dataFolder, LevelFile.FolderName);

    /// <summary>What is wrong with <paramref name="name"/> as the name of a file in the levels folder, or null.</summary>
    public static string? NameProblem(string name)
    {
        if (name.Length == 0 || name.Length > 120) return "must be a file name of 1 to 120 characters";
        if (name.StartsWith('.') || name.Contains('/') || name.Contains('\\') || name.Any(char.IsControl))
            return "must be the name of a file in the levels folder, with no folder in it";
        if (!name.EndsWith(LevelFile.Extension, StringComparison.OrdinalIgnoreCase)) return $"must end in {LevelFile.Extension}";
        return null;
    }

    /// <summary>The folder's level files, each read (quickly: the course is laid out when it is played), by name.</summary>
    public static IReadOnlyList<YourLevelEntry> List(string? dataFolder)
    {
        if (Folder(dataFolder) is not { } folder || !Directory.Exists(folder)) return [];
        List<string> names;
        try
        {
            names = [.. new DirectoryInfo(folder).EnumerateFiles("*" + LevelFile.Extension, SearchOption.TopDirectoryOnly)
                .Where(f => f.LinkTarget is null && NameProblem(f.Name) is null)
                .Select(f => f.Name)
                .Order(StringComparer.OrdinalIgnoreCase)];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Log.Write($"The levels folder \"{Printable.Escape(folder)}\" cannot be read: {Printable.Shorten(e.Message, 200)}");
            return [];
        }
        if (names.Count > MaxFiles)
        {
            Log.Write($"The levels folder holds {names.Count} level files; the first {MaxFiles} by name are shown.");
            names.RemoveRange(MaxFiles, names.Count - MaxFiles);
        }
        return [.. names.Select(n => new YourLevelEntry(n, LevelFile.Load(Path.Combine(folder, n), Path.Combine(LevelFile.FolderName, n))))];
    }

    /// <summary>Reads <paramref name="file"/> of the levels folder in full, its course laid out, ready to <see cref="Choose"/>.</summary>
    public static LevelFileRead Open(string? dataFolder, string file)
    {
        if (NameProblem(file) is { } bad) return new LevelFileRead(null, "", [$"{Printable.Escape(file)}: the name {bad}."]) { FirstProblem = $"The name {bad}." };
        if (Folder(dataFolder) is not { } folder) return new LevelFileRead(null, "", [$"{file}: there is no data folder this run."]) { FirstProblem = "There is no data folder this run." };
        return LevelFile.Load(Path.Combine(folder, file), Path.Combine(LevelFile.FolderName, file), thorough: true);
    }

    /// <summary>Makes <paramref name="data"/> (read from the file named <paramref name="file"/>) the level the scene plays next.</summary>
    public static PlayedLevel Choose(LevelData data, string file)
    {
        var played = PlayedLevel.OfFile(file, data.Name!, LevelBuilder.CourseKey(data));
        Current = (data, played);
        selectlevel.currentLevel = 0;
        selectlevel.currentLevelName = SceneNames.YourLevel;
        return played;
    }

    /// <summary>Registers the scene a level file is played in: the chosen one, or back to the level selection when none is.</summary>
    public static void Register(Runtime runtime, IReadOnlyList<VehicleSettings> tractors) => runtime.Scenes.Register(SceneNames.YourLevel, scene => Build(scene, tractors), () =>
    {
        if (Current is { } chosen) LevelBuilder.Prepare(chosen.Data);
    });

    static void Build(Scene scene, IReadOnlyList<VehicleSettings> tractors)
    {
        if (Current is not { } chosen)
        {
            new GameObject("No Level File").AddComponent<BackToSelection>();
            return;
        }
        LevelBuilder.Build(scene, chosen.Data, tractors, chosen.Played);
    }

    /// <summary>Where a scene with no level file chosen goes, at once: the level selection.</summary>
    sealed class BackToSelection : Component
    {
        public override void Start()
        {
            Log.Write("No level file is chosen to play; back to the level selection.");
            SceneFlow.ViaLoading(SceneNames.LevelSelectionPage);
        }
    }
}
