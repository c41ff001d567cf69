namespace Game;

/// <summary>
/// On every level: shows the tractor the player chose in the vehicle selection and hides the other five.
/// The choice lives for the whole run, not in the saved store.
/// </summary>
public class GameplayManager : Component
{
    public static GameplayManager? _instance;
    public static int TotalTracters = 6;
    /// <summary>The player's tractor, 1 to 6; written by the vehicle selection (and --tractor).</summary>
    public static int CurrenttracterSelected = 1;

    public GameObject? Tracter1, Tracter2, Tracter3, Tracter4, Tracter5, Tracter6;

    // Runs as the object is created, before any frame of the level, so the hidden tractors never start.
    public override void Awake() => ShowSelected();

    /// <summary>
    /// Activates <c>Tracter</c>n for n = <see cref="CurrenttracterSelected"/> and deactivates the other five;
    /// any other number leaves the six as the scene made them.
    /// </summary>
    public void ShowSelected()
    {
        int n = CurrenttracterSelected;
        if (n < 1 || n > 6) return;
        Set(Tracter1, n == 1);
        Set(Tracter2, n == 2);
        Set(Tracter3, n == 3);
        Set(Tracter4, n == 4);
        Set(Tracter5, n == 5);
        Set(Tracter6, n == 6);
    }

    /// <summary>The six tractor objects in selection order.</summary>
    public GameObject?[] Tracters => [Tracter1, Tracter2, Tracter3, Tracter4, Tracter5, Tracter6];

    static void Set(GameObject? tractor, bool active)
    {
        if (GameObject.Alive(tractor)) tractor!.SetActive(active);
    }

}
