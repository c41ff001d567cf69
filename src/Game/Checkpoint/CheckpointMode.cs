using System.Globalization;

namespace Game;

/// <summary>
/// How the checkpoint mode's scene names lead on. "START" is the mode's home, which lists its two courses;
/// "LEVELSELECTION" holds the <see cref="levels"/> list. A "LEVEL" name with a number that the mode asks for
/// (its next-level request, the list's buttons) is one of the game's tractor levels, and the mode may open
/// it only the way the level selection does: an open level goes to the vehicle selection with the level
/// chosen, so a tractor is picked and paid for first; a locked level, or a number past the last level, goes
/// to the mode's level list, which shows the locks and says why.
/// </summary>
public static class CheckpointMode
{
    public const string Home = SceneNames.CheckpointStart, LevelList = SceneNames.CheckpointLevelSelection;
    public const string CheckpointCourse = "CheckpointCourse", LapCourse = "LapCourse";

    /// <summary>Saved text: what the courses are ridden with, "car" or "bike"; absent or anything else is the car.</summary>
    public const string VehicleKey = "CheckpointVehicle";
    public const string CarName = "car", BikeName = "bike";

    /// <summary>The choice made on the command line for this run, ahead of the saved one; null for none.</summary>
    public static KitVehicle? chosen;

    /// <summary>What the courses are driven with now: this run's choice, else the saved one, else the car.</summary>
    public static KitVehicle Vehicle => chosen ?? (KeyValueStore.GetString(VehicleKey) == BikeName ? KitVehicle.Bike : KitVehicle.Car);

    /// <summary>"car" or "bike", as the command line and the log name them.</summary>
    public static string NameOf(KitVehicle v) => v switch
    {
        KitVehicle.Car => CarName,
        KitVehicle.Bike => BikeName,
        _ => throw new ArgumentOutOfRangeException(nameof(v), v, "no such vehicle"),
    };

    /// <summary>The player picked <paramref name="v"/> on the mode's home: kept for this run and saved for the next.</summary>
    public static void Choose(KitVehicle v)
    {
        chosen = v;
        KeyValueStore.SetString(VehicleKey, NameOf(v));
        Log.Write("Checkpoint mode: the courses are ridden with the " + NameOf(v));
    }

    /// <summary>
    /// Leaves for <paramref name="scene"/>. A tractor level opens only through the vehicle selection and only
    /// when it is open; a "LEVEL" number the game does not have goes to the level list. Any other name loads
    /// directly, as the mode's own scenes do.
    /// </summary>
    public static void Open(string scene)
    {
        if (SceneNames.LevelNumber(scene) is int level) OpenLevel(level);
        else if (SceneNames.NumberAfterPrefix(scene) is not null)
        {
            levels.Tell("There are " + Catalog.Levels.ToString(CultureInfo.InvariantCulture) + " levels: pick one of them");
            SceneLoader.Load(LevelList);
        }
        else SceneLoader.Load(scene);
    }

    /// <summary>Tractor level <paramref name="level"/> (1 and on), chosen as the level selection chooses it, or the list when it is locked.</summary>
    public static void OpenLevel(int level)
    {
        if (!SavedKeys.IsLevelOpen(level))
        {
            levels.Tell(levels.LockedText(level));
            SceneLoader.Load(LevelList);
            return;
        }
        selectlevel.currentLevel = level;
        selectlevel.currentLevelName = SceneNames.Level(level);
        Log.Write("Checkpoint mode: level " + level.ToString(CultureInfo.InvariantCulture) + " chosen; the tractor comes first");
        SceneFlow.ViaLoading(SceneNames.TruckSelection);
    }
}
