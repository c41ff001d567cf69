namespace Game;

/// <summary>
/// Every scene name the game hands to the scene loader, in one place. The loader ignores letter case, so the
/// lower-case spellings the menu panel uses open the same scenes as their capitalised forms.
/// </summary>
public static class SceneNames
{
    /// <summary>The first scene of the build: holds <see cref="GameConfigs"/>. No code loads it by name.</summary>
    public const string Start = "Splash";
    public const string Loading = "Loading";
    public const string Menu = "Menu";
    /// <summary>The main menu as the menu panel's home box spells it.</summary>
    public const string MenuLower = "menu";
    public const string LevelSelectionPage = "LevelSelectionPage";
    /// <summary>The level selection as the menu panel's levels box spells it.</summary>
    public const string LevelSelectionPageLower = "levelselectionpage";
    public const string TruckSelection = "TruckSelection";
    public const string SettingsNew = "settingsnew";
    /// <summary>The controls page, opened from the settings.</summary>
    public const string Controls = "Controls";
    /// <summary>Menu scenes of the checkpoint driving mode.</summary>
    public const string CheckpointLevelSelection = "LEVELSELECTION", CheckpointStart = "START";
    /// <summary>The scene a level of the player's own files is played in: the one chosen last.</summary>
    public const string YourLevel = "YourLevel";
    public const string LevelPrefix = "LEVEL";

    /// <summary>"LEVEL" and the number: "LEVEL1" for level 1.</summary>
    public static string Level(int number) => LevelPrefix + number.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>n for a level scene "LEVELn" (any letter case) of the content's levels; null for every other name.</summary>
    public static int? LevelNumber(string scene) =>
        NumberAfterPrefix(scene) is int n && n >= 1 && n <= Catalog.Levels ? n : null;

    /// <summary>The number of any "LEVEL" name with digits after it ("LEVEL11" gives 11), or null.</summary>
    public static int? NumberAfterPrefix(string scene)
    {
        if (scene is null || !scene.StartsWith(LevelPrefix, StringComparison.OrdinalIgnoreCase)) return null;
        return int.TryParse(scene.AsSpan(LevelPrefix.Length), System.Globalization.NumberStyles.None,
            System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;
    }
}
