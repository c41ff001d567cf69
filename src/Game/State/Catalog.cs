namespace Game;

/// <summary>
/// How many levels and tractors the content holds. The content says so as it registers its scenes, and every count
/// and layout of the game is taken from here, so a level or a tractor is added as data in one place.
/// </summary>
[SameEveryRun]
public static class Catalog
{
    /// <summary>Levels 1 to this; 0 until the content registers.</summary>
    public static int Levels { get; private set; }
    /// <summary>Tractors 1 to this; 0 until the content registers.</summary>
    public static int Tractors { get; private set; }

    public static void Use(int levels, int tractors)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(levels, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(tractors, 1);
        (Levels, Tractors) = (levels, tractors);
    }
}
