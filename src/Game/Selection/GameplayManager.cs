namespace Game;

/// <summary>
/// The tractor the player chose in the showroom (1 to 6), for the level scene to show; kept for the run, not saved.
/// Declared partial so the level scene's own component of this name can carry the rest.
/// </summary>
public partial class GameplayManager : Component
{
    public static int CurrenttracterSelected = 1;

    internal static void ResetChoice() => CurrenttracterSelected = 1;
}
