namespace Game;

/// <summary>
/// On every level: shows the tractor the player chose in the vehicle selection and hides the others.
/// The choice lives for the whole run, not in the saved store.
/// </summary>
public class GameplayManager : Component
{
    public static GameplayManager? _instance;
    /// <summary>The player's tractor, 1 and on; written by the vehicle selection (and --tractor).</summary>
    public static int CurrenttracterSelected = 1;

    /// <summary>The tractor objects <c>Tracter1</c> and on, in selection order.</summary>
    public GameObject?[] Tracters = [];

    // Runs as the object is created, before any frame of the level, so the hidden tractors never start.
    public override void Awake() => ShowSelected();

    /// <summary>
    /// Activates <c>Tracter</c>n for n = <see cref="CurrenttracterSelected"/> and deactivates the others; any other
    /// number leaves them as the scene made them.
    /// </summary>
    public void ShowSelected()
    {
        int n = CurrenttracterSelected;
        if (n < 1 || n > Tracters.Length) return;
        for (int i = 0; i < Tracters.Length; i++)
            if (GameObject.Alive(Tracters[i])) Tracters[i]!.SetActive(i == n - 1);
    }
}
