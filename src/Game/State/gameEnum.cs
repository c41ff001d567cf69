namespace Game;

/// <summary>
/// Carries the names under which progress is saved; code that names "Score" or "LevelsUnlocked" uses these
/// fields. Scenes may carry the component; it does nothing.
/// </summary>
public class gameEnum : Component
{
    public const string Score = SavedKeys.Score;
    public const string LevelsUnlocked = SavedKeys.LevelsUnlocked;
    public const string Truck2UnLocked = "bike1data";
    public const string Truck3UnLocked = "bike2data";
    public const string Truck4UnLocked = "bike3data";
    public const string Truck5UnLocked = "bike4data";
    public const string Truck6UnLocked = "bike5data";
    public const string Truck7UnLocked = "bike6data";
    public const string Truck8UnLocked = "bike7data";
    public const string gplusclicked = "gplus";
    public const string kkfbclicked = "false";
}

/// <summary>Older key names kept for reference; nothing is stored under them.</summary>
public static class GameEnums
{
    public const string Distance = "Distanceata";
    public const string Coins = "CoinsEarned";
    public const string Hats = "hats";
    public const string Fruits = "fruits";
    public const string Balls = "balls";
    public const string Umbrells = "umbrellas";
    public const string Trophies = "Trophies";
    public const string Dice = "Dice";
    public const string collectableStars = "Stars";
    public const string MysteryBoxes = "MysteryBoxes";
    public const string Char2Unlocked = "char2data";
    public const string Char3Unlocked = "char3data";
    public const string canShowHelp = "canShowHelp";
    public const string IsAppStart = "something";
    public const string Keys = "Keys";
    public const string TotalUnlockedChars = "totalCharsUnlocked";
    public const string charsLockStatus = "locksStatus";
    public const string missionsUnlocked = "missionsUnlocked";
    public const string missionStars = "ratings";
    public const string isMuted = "isMuted";
    public const string UNLOCKED_LEVELS = "unLockedLevelsCount";
}
