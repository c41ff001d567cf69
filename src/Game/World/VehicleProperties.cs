namespace Game;

/// <summary>
/// The player vehicle's description: its body parts, the anchors of its camera views and a few figures.
/// Scene singleton. <see cref="RequestToChangeView"/> moves the view camera to one of <see cref="cameraPosition"/>;
/// <see cref="driverPosition"/> is the seat the driver view rides on.
/// </summary>
public class VehicleProperties : Component
{
    public static VehicleProperties? _instance;
    public static VehicleProperties? Instance { get => SceneSingleton.Get(ref _instance); set => _instance = value; }

    public float mf_MaxSpeed { get; set; }
    public float mf_MinTorque { get; set; }
    public float mf_MaxTorque { get; set; }
    public float mf_PetrolCapacity;
    public float mf_PetrolAvaliable;
    public float mf_PetrolAvaliablePercentage;
    public bool mb_IsReverse;
    public bool mb_IsToolAttached;
    public bool mb_IsToolStartActivityVisible;
    public bool mb_IsToolStartActivityFarming;
    public GameObject? mg_AttachedTool;
    public ToolsHandler? ms_ToolsHandler;
    public GameObject? tractorBody;
    public GameObject? trolleyBody;
    public GameObject? trolleyBase;
    public GameObject? trolleyBack;
    public Texture2D[] tractorTexture = [];
    public Texture2D[] trolleyTexture = [];
    /// <summary>Local positions of the view camera, by view number from 0.</summary>
    public Vector3[] cameraPosition = [];
    /// <summary>The driver's seat: the driver view copies its world position and rotation.</summary>
    public GameObject? driverPosition;
    /// <summary>What would stand in the driver's view from the seat (the exhaust stack, the windscreen's pane): hidden while the camera rides there.</summary>
    public GameObject? hiddenFromSeat;
    /// <summary>The cab as the driver sees it: shown only while the camera rides in the seat.</summary>
    public GameObject? shownInSeat;
    /// <summary>The camera that <see cref="RequestToChangeView"/> moves.</summary>
    public Camera? mCamera;

    /// <summary>Puts the view camera at view <paramref name="cIndex"/>; a number outside the table changes nothing.</summary>
    public void RequestToChangeView(int cIndex)
    {
        if (cIndex < 0 || cIndex >= cameraPosition.Length || !Alive(mCamera)) return;
        mCamera!.Transform.LocalPosition = cameraPosition[cIndex];
    }
}
