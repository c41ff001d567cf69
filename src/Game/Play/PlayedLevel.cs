namespace Game;

/// <summary>
/// Which level a scene plays, and where what it earns is kept: one of the game's ten (<paramref name="Number"/> 1
/// to 10: saved keys, its best run among the recordings) or a level file of the player's own (<paramref name="File"/>,
/// its name in the levels folder: everything in a table of its own, <see cref="LevelFileResults"/>).
/// </summary>
public sealed record PlayedLevel(int Number, string? File, string Title)
{
    public static PlayedLevel Of(int number) => new(number, null, SceneNames.Level(number));
    public static PlayedLevel OfFile(string file, string title, uint layout) => new(0, file, title) { Layout = layout };

    /// <summary>The course's layout, as the level's data sums it up: what a file's results and every best run are kept for.</summary>
    public uint Layout { get; init; }

    public bool IsFile => File is not null;

    /// <summary>Where its best run and an imported run are kept: their table and their names in it.</summary>
    public string RunTable => IsFile ? LevelFileResults.Table : RecordingTables.Runs;
    public string RunName => IsFile ? File + "/run" : SceneNames.Level(Number);
    public string ImportedName => IsFile ? File + "/imported" : SceneNames.Level(Number) + "/imported";

    /// <summary>What the log calls it: "LEVEL3", or a file's title in quotes.</summary>
    public string LogName => IsFile ? "\"" + Title + "\"" : Title;
}
