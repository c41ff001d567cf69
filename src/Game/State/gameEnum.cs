namespace Game;

/// <summary>
/// Carries the names under which progress is saved; code that names "Score" or "LevelsUnlocked" uses these
/// fields. Scenes may carry the component; it does nothing.
/// </summary>
public class gameEnum : Component
{
    public const string Score = SavedKeys.Score;
    public const string LevelsUnlocked = SavedKeys.LevelsUnlocked;
}
