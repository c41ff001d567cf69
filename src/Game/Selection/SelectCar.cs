namespace Game;

/// <summary>
/// The showroom picker: which tractor is on show, the previous and next arrows, the view gliding to that
/// tractor's camera station, and the price label, lock backdrop and buy button shown only for a tractor not owned.
/// </summary>
public class SelectCar : Component
{
    static SelectCar? instance;
    /// <summary>The scene's one picker.</summary>
    public static SelectCar? Instance { get => SceneSingleton.Get(ref instance); set => instance = value; }

    /// <summary>Index of the tractor on show; 0 is tractor 1.</summary>
    public static int clickCount;

    public static int LastIndex => Catalog.Tractors - 1;
    /// <summary>Part of the way to the station the view covers per second of frame time.</summary>
    public const float GlideRate = 3f;
    public static readonly Rect NextRect = new(1125, 350, 120, 159);
    public static readonly Rect PrevRect = new(45, 350, 120, 159);
    /// <summary>The arrows' names for the focus.</summary>
    public const string NextControl = "Next", PreviousControl = "Previous";
    /// <summary>The view is at rest within this distance of its station: the tractors no longer slide.</summary>
    public const float RestDistance = 0.25f;
    /// <summary>Seconds the tractor on show, and whether it is owned, must have stood unchanged before it can be
    /// driven: the second click of a double click on Buy lands on the Drive button that took its place.</summary>
    public const float DriveHoldSeconds = 0.5f;

    public UiText? totalCost;
    public UiText? truckCost;
    public GameObject? lockBG;
    public GameObject? Buy;
    /// <summary>Shown instead of the price, backdrop and buy button while the tractor on show is owned; optional.</summary>
    public GameObject? Drive;
    public GameObject?[] camPoints = new GameObject?[Catalog.Tractors];
    public GuiStyle prev = new();
    public GuiStyle next = new();

    int steadyIndex = -1;
    bool steadyOwned;
    float steadySeconds;

    public override void Start() => BikeSelectionHandler.Instance?.CheckToPurchased(1);

    /// <summary>Whether the view stands at the station of the tractor on show, so the tractors do not slide under the pointer.</summary>
    public bool ViewAtRest =>
        clickCount >= 0 && clickCount < camPoints.Length && camPoints[clickCount] is { } station
        && Vector3.Distance(Transform.Position, station.Transform.Position) <= RestDistance;

    /// <summary>Seconds since the tractor on show, or whether it is owned, last changed.</summary>
    public float SteadySeconds => steadySeconds;

    /// <summary>The tractor on show has stood still and unchanged long enough for a tap on it, or on Drive, to be meant.</summary>
    public bool ReadyToDrive => steadySeconds >= DriveHoldSeconds;

    /// <summary>Whether a press on Drive or on the tractor on show counts. One that comes too soon starts the wait
    /// again: a burst of clicks begun on Buy goes on landing on Drive, and is still no drive.</summary>
    public bool TakeDrivePress()
    {
        if (ReadyToDrive) return true;
        steadySeconds = 0;
        return false;
    }

    public override void Update()
    {
        bool owned = BikeSelectionHandler.Instance?.IsOwned(clickCount) ?? false;
        bool first = steadyIndex < 0;
        if (clickCount != steadyIndex || owned != steadyOwned)
        {
            // The screen opens on a tractor at rest: nothing was clicked for its sake yet.
            steadySeconds = first ? DriveHoldSeconds : 0;
            steadyIndex = clickCount;
            steadyOwned = owned;
        }
        else steadySeconds += Time.UnscaledDeltaTime;

        if (clickCount < 0 || clickCount >= camPoints.Length || camPoints[clickCount] is not { } station) return;
        if (first)
        {
            // Opened on another tractor than the first, the view starts at its station rather than gliding there.
            Transform.Position = station.Transform.Position;
            Transform.Rotation = station.Transform.Rotation;
            return;
        }
        float t = Time.DeltaTime * GlideRate;
        Transform.Position = Vector3.Lerp(Transform.Position, station.Transform.Position, t);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, station.Transform.Rotation, t);
    }

    public override void OnGUI()
    {
        selectlevel.setGUIScale();
        GUI.SetNextControlName(NextControl);
        if (clickCount <= LastIndex - 1 && GUI.Button(NextRect, "", next))
        {
            clickCount = Math.Min(LastIndex, clickCount + 1);
            RefreshLock();
        }
        GUI.SetNextControlName(PreviousControl);
        if (clickCount >= 1 && GUI.Button(PrevRect, "\t", prev))
        {
            clickCount--;
            RefreshLock();
        }
    }

    void RefreshLock()
    {
        var handler = BikeSelectionHandler.Instance;
        if (handler is null) return;
        handler.CheckToPurchased(handler.IsOwned(clickCount) ? 1 : 0);
    }

    public void SetToEnable()
    {
        truckCost?.GameObject.SetActive(true);
        lockBG?.SetActive(true);
        Buy?.SetActive(true);
        Drive?.SetActive(false);
    }

    public void SetToDisable()
    {
        truckCost?.GameObject.SetActive(false);
        lockBG?.SetActive(false);
        Buy?.SetActive(false);
        Drive?.SetActive(true);
    }

    /// <summary>The buy button: buys the tractor on show at its price.</summary>
    public void TrucksBuy()
    {
        var handler = BikeSelectionHandler.Instance;
        handler?.RequestToPurched(handler.PriceOf(clickCount), clickCount);
    }

    /// <summary>The drive button of an owned tractor: the same request a tap on the tractor makes, once the tractor
    /// on show has stood unchanged for <see cref="DriveHoldSeconds"/>.</summary>
    public void TrucksDrive()
    {
        var handler = BikeSelectionHandler.Instance;
        if (handler is null || !TakeDrivePress()) return;
        handler.RequestToPurched(handler.PriceOf(clickCount), clickCount);
        GameplayManager.CurrenttracterSelected = clickCount + 1;
    }
}
