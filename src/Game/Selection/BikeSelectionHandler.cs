using System.Globalization;

namespace Game;

/// <summary>
/// The vehicle-selection screen's controller: the balance, the saved list of owned tractors and the prices.
/// A tap on an owned tractor drives it in the chosen level; on one not owned it buys it when the balance
/// covers the price, and otherwise gives the not-enough-coins notice (at most once per 2 seconds).
/// <para>
/// A tap counts only on the tractor on show, standing still: pressed and released on it while the view rests at
/// its station and the tractor has stood unchanged for a moment, the press begun off the screen's controls.
/// </para>
/// </summary>
public class BikeSelectionHandler : Component
{
    static BikeSelectionHandler? instance;
    /// <summary>The scene's one controller.</summary>
    public static BikeSelectionHandler? Instance { get => SceneSingleton.Get(ref instance); set => instance = value; }

    public static int ModelCount => Catalog.Tractors;
    public const float PickDistance = 100f;
    public const float ToastSeconds = 2f;
    public const string Placement = "busselection";
    public const string Separator = "#";
    /// <summary>How far, as a share of the screen's height, a tap may wander between press and release.</summary>
    public const float TapSlop = 0.03f;


    /// <summary>Index of the tractor driven last in this run (0 is tractor 1).</summary>
    public static int lastDriven;

    public int totalCoins;
    /// <summary>Price of the vehicle with index 0 to 7; one past them costs <see cref="PriceStep"/> more than the one before.</summary>
    public List<int> truckCost = [0, 5000, 10000, 15000, 20000, 25000, 30000, 35000];
    /// <summary>Ownership per vehicle index: "1" owned, "0" not.</summary>
    public List<string> PUR_ID = [];
    public string allIDs = "";
    public string[]? currentID;
    public bool isToastEnable;
    public Ray ray;
    public RaycastHit hit;
    /// <summary>The on-screen form of the not-enough-coins notice, shown while it lasts; optional.</summary>
    public GameObject? toast;

    int shownPriceIndex = -1, shownPrice, shownCoins = int.MinValue;
    // The tractor a press went down on (-1 for none), and where: it is picked when the release comes on it too.
    int pressedModel = -1;
    Vector2 pressedAt;
    // The press from its start: one that wandered off, even if it came back, was a drag (the turntable turned by it).
    readonly swipe gesture = new();

    public override void Start()
    {
        totalCoins = SavedKeys.ReadInt(gameEnum.Score);
        if (SavedKeys.ReadInt(SavedKeys.SetToDefaultPurchased) != 0) GetCurrentValueFromDB();
        else
        {
            SetInitialValueToPlayerPref();
            KeyValueStore.SetInt(SavedKeys.SetToDefaultPurchased, 1);
        }
        // The showroom opens on the tractor driven last in this run, or on tractor 1.
        SelectCar.clickCount = IsOwned(lastDriven) ? lastDriven : 0;
        toast?.SetActive(false);
    }

    public void SetInitialValueToPlayerPref()
    {
        PUR_ID.Add("1");
        for (int i = 0; i < 7; i++) PUR_ID.Add("0");
        allIDs = Join(PUR_ID);
        KeyValueStore.SetString(SavedKeys.PUR_ID, allIDs);
    }

    /// <summary>
    /// Reads the stored list: every "#"-separated piece is one entry. A damaged list (an empty piece, a stray
    /// "#", a piece that is neither "1" nor "0", too few places) is read as the list it was meant to be, with
    /// one log line, so that no tractor becomes unbuyable; the next purchase writes it back well formed.
    /// </summary>
    public void GetCurrentValueFromDB()
    {
        PUR_ID.Clear();
        if (!KeyValueStore.HasKey(SavedKeys.PUR_ID)) return;
        allIDs = KeyValueStore.GetString(SavedKeys.PUR_ID);
        currentID = allIDs.Split(Separator);
        int pieces = currentID.Length;
        // A stray "#" at the end is no place of its own.
        while (pieces > 0 && currentID[pieces - 1].Trim().Length == 0) pieces--;
        for (int i = 0; i < pieces; i++) PUR_ID.Add(currentID[i].Trim() == "1" ? "1" : "0");
        while (PUR_ID.Count < truckCost.Count) PUR_ID.Add("0");
        string repaired = Join(PUR_ID);
        if (repaired != allIDs)
            Log.Write($"Saved \"{SavedKeys.PUR_ID}\" holds \"{SavedKeys.Shown(allIDs)}\", which is not a well-formed list of owned tractors; it is read as {repaired}.");
    }

    /// <summary>Each entry followed by "#", then every trailing "#" stripped.</summary>
    public static string Join(List<string> entries)
    {
        var text = new System.Text.StringBuilder();
        foreach (var e in entries) text.Append(e).Append(Separator);
        return text.ToString().TrimEnd('#');
    }

    /// <summary>The status of vehicle <paramref name="index"/>; an entry the list lacks counts as not owned. The
    /// first tractor is every player's, whatever a lost or hand-edited list says, so it never costs a press.</summary>
    public string StatusOf(int index) => index == 0 ? "1" : index >= 0 && index < PUR_ID.Count ? PUR_ID[index] : "0";

    public bool IsOwned(int index) => StatusOf(index) == "1";

    public int PriceOf(int index) =>
        index < 0 || truckCost.Count == 0 ? 0 : index < truckCost.Count ? truckCost[index] : truckCost[^1] + (index - truckCost.Count + 1) * PriceStep;

    public const int PriceStep = 5000;

    public override void Update()
    {
        var picker = SelectCar.Instance;
        if (picker is not null)
        {
            int index = SelectCar.clickCount;
            if (picker.truckCost is { } price && price.GameObject.ActiveInHierarchy && (index != shownPriceIndex || PriceOf(index) != shownPrice))
            {
                shownPriceIndex = index;
                shownPrice = PriceOf(index);
                price.Text = "$ " + shownPrice.ToString(CultureInfo.InvariantCulture);
            }
            if (picker.totalCost is { } balance && totalCoins != shownCoins)
            {
                shownCoins = totalCoins;
                balance.Text = "$ " + totalCoins.ToString(CultureInfo.InvariantCulture);
            }
        }

        // Only the tractor on show takes the focus; the others stand at the far ends of the yard.
        for (int k = 0; k < ModelCount; k++)
            if (models[k] is { } model) model.Enabled = k == SelectCar.clickCount;

        gesture.slop = TapSlop * Screen.Height;
        gesture.Track();
        if (Input.PointerWentDown)
        {
            pressedModel = -1;
            pressedAt = Input.PointerPosition;
            // A press on an arrow or a button, or on a tractor sliding past, is not a press on a tractor.
            if (GUI.CatchesPointer(new Vector2(pressedAt.X, Screen.Height - pressedAt.Y))) return;
            if (picker is not null && !(picker.ViewAtRest && picker.TakeDrivePress())) return;
            pressedModel = ModelUnderPointer();
            if (picker is not null && pressedModel != SelectCar.clickCount) pressedModel = -1;
        }
        else if (Input.PointerWentUp && pressedModel >= 0)
        {
            int k = pressedModel;
            pressedModel = -1;
            // A tap, not a drag: let go on the same tractor, never having wandered from where it went down.
            if (gesture.Last != swipe.Gesture.Tap || ModelUnderPointer() != k) return;
            Pick(k);
        }
    }

    /// <summary>The index of the tractor model under the pointer, or -1.</summary>
    int ModelUnderPointer()
    {
        if (!PointerPick.Cast(PickDistance, out ray, out hit)) return -1;
        var name = hit.GameObject.Name;
        return name.StartsWith("truck", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= ModelCount ? n - 1 : -1;
    }

    /// <summary>A tap on tractor <paramref name="k"/> (0 is tractor 1): drives it, buys it, or says the coins are short.</summary>
    public void Pick(int k)
    {
        PointerPick.ClickSound();
        RequestToPurched(PriceOf(k), k);
        Log.Write("trcter" + (k + 1).ToString(CultureInfo.InvariantCulture) + "....");
        GameplayManager.CurrenttracterSelected = k + 1;
        if (k == 1) Log.Write("truck unlock......");
    }

    /// <summary>The tractors as the focus knows them (index 0 is tractor 1); a tractor without one is picked by its tap alone.</summary>
    public readonly FocusableObject?[] models = new FocusableObject?[ModelCount];

    /// <summary>Confirm with the focus on tractor <paramref name="k"/>: a pick as a tap makes it, once the view rests on it.</summary>
    public void PickFocused(int k)
    {
        var picker = SelectCar.Instance;
        if (picker is not null && !(picker.ViewAtRest && picker.TakeDrivePress())) return;
        Pick(k);
    }

    /// <summary>Drives an owned vehicle, buys one not owned when the balance covers it, else gives the notice.</summary>
    public void RequestToPurched(int pCost, int pIndex)
    {
        string status = StatusOf(pIndex);
        // The balance as saved now: another copy of the game may have won or spent coins since the screen opened.
        if (status == "0") totalCoins = SavedKeys.ReadInt(gameEnum.Score);
        Log.Write("totalCoins......." + totalCoins.ToString(CultureInfo.InvariantCulture) + "   index : " + status);
        if (status == "0" && totalCoins >= pCost)
        {
            // The price comes off the saved coins in one step, and the list is saved with it: a kill keeps both or
            // neither, and coins another copy wins at the same moment stay.
            KeyValueStore.Together(() =>
            {
                totalCoins = SavedKeys.AddToScore(-pCost);
                Log.Write("totalCoins......." + totalCoins.ToString(CultureInfo.InvariantCulture));
                SetToPurchaseSuccessful(pIndex);
            });
            ShortNotice.Tell(ShortNotice.Bought(pCost));
        }
        else if (status == "1")
        {
            Log.Write("totalCoins.......");
            lastDriven = pIndex;
            goToOtherLevel();
        }
        else showToast();
    }

    public void SetToPurchaseSuccessful(int pIndex)
    {
        if (pIndex < 0) return;
        // A lost list is written back whole: a place for every price, the first tractor owned.
        while (PUR_ID.Count <= pIndex || PUR_ID.Count < truckCost.Count) PUR_ID.Add("0");
        PUR_ID[0] = "1";
        PUR_ID[pIndex] = "1";
        Log.Write("Purchase Successful");
        CheckToPurchased(1);
        string updated = Join(PUR_ID);
        Log.Write("Purchase " + Printable.Shorten(allIDs));
        allIDs = updated;
        KeyValueStore.SetString(SavedKeys.PUR_ID, allIDs);
    }

    /// <summary>1 hides the picker's price, lock backdrop and buy button; 0 shows them; anything else does nothing.</summary>
    public void CheckToPurchased(int cIndex)
    {
        var picker = SelectCar.Instance;
        if (picker is null) return;
        if (cIndex == 1) picker.SetToDisable();
        else if (cIndex == 0) picker.SetToEnable();
    }

    public void showToast()
    {
        if (isToastEnable) return;
        isToastEnable = true;
        Log.Write("Not enough Coin");
        toast?.SetActive(true);
        Invoke(nameof(SetToToastDisable), ToastSeconds);
    }

    public void SetToToastDisable()
    {
        isToastEnable = false;
        toast?.SetActive(false);
    }

    public void goToOtherLevel()
    {
        GameConfigs.Instance?.ShowAd(Placement);
        // Opened straight from the command line there is no chosen level yet: the first one is the sensible drive.
        SceneFlow.ViaLoading(selectlevel.currentLevelName ?? SceneNames.Level(selectlevel.currentLevel));
    }

    public void Home()
    {
        GameConfigs.Instance?.ShowAd(Placement);
        SceneFlow.ViaLoading(SceneNames.Menu);
    }
}
