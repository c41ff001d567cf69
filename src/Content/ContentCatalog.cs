using Engine;

namespace Content;

/// <summary>
/// What the game is made of: its levels and its tractors, in order. The game registers <see cref="BuiltIn"/>; a tool
/// or a test may register another, and every count and layout of the game follows the one registered.
/// </summary>
public sealed record ContentCatalog(IReadOnlyList<LevelData> Levels, IReadOnlyList<VehicleSettings> Tractors)
{
    public static ContentCatalog BuiltIn { get; } = new(Content.Levels.All, Content.Tractors.All);

    /// <summary>Tractor <paramref name="number"/>; tractor 1 stands in for a number the catalogue does not have.</summary>
    public VehicleSettings Tractor(int number) => Tractors[number >= 1 && number <= Tractors.Count ? number - 1 : 0];

    /// <summary>Throws <see cref="LevelDataException"/> when a list is empty or a level is not numbered by its place.</summary>
    public void Validate()
    {
        if (Levels.Count == 0) throw new LevelDataException("The game needs at least one level.");
        if (Tractors.Count == 0) throw new LevelDataException("The game needs at least one tractor.");
        for (int i = 0; i < Levels.Count; i++)
            if (Levels[i].Number != i + 1)
                throw new LevelDataException($"{Levels[i].Title}: {nameof(LevelData.Number)} must be {i + 1}, its place in the list of levels, is {Levels[i].Number}.");
    }
}
