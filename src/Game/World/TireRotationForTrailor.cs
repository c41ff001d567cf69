namespace Game;

/// <summary>Holds the trolley's wheel objects. Scene singleton.</summary>
public class TireRotationForTrailor : Component
{
    public static TireRotationForTrailor? _instance;
    public static TireRotationForTrailor? Instance { get => SceneSingleton.Get(ref _instance); set => _instance = value; }

    public GameObject[] wheelsArray = [];
}
