namespace Game;

/// <summary>
/// The start scene's advertising and store-link facade; lives for the whole run. At start it initialises the
/// networks, asks for the first adverts at 0.2 s and opens the main menu at 1.0 s. <see cref="ShowAd"/> tries
/// the networks in an order fixed per placement and asks the one it used for a fresh advert 0.3 s later.
/// It holds no counters or cooldowns: readiness is the networks' own state.
/// </summary>
public class GameConfigs : Component
{
    /// <summary>Set by the object itself when it is created.</summary>
    public static GameConfigs? Instance;

    public const float FirstRequestDelay = 0.2f;
    public const float MenuDelay = 1.0f;
    public const float ReRequestDelay = 0.3f;
    public const string InterstitialUnit = "interstitial";
    public const string FirstTimeKey = "isFirstTime";

    static readonly string[] adUnits = [InterstitialUnit];

    /// <summary>Application id of the placement (Quolla) network.</summary>
    public string Quolla_appID = GameBuildSettings.Current.QuollaAppId;
    /// <summary>Placement id the Quolla network loads, is asked about and plays.</summary>
    public string Quolla_Placement_ID = GameBuildSettings.Current.QuollaPlacementId;

    enum Row { Menu, LevelSelection, BusSelection, LevelFail, Pause }

    public override void Awake()
    {
        Instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
        foreach (var problem in GameBuildSettings.Current.Problems) Log.Write(problem);
        Ads.Interstitial.Initialize(GameBuildSettings.Current.TamselAppKey, adUnits);
        Ads.Placements.Initialize(Quolla_appID);
    }

    public override void Start()
    {
        Invoke(nameof(RequestAd), FirstRequestDelay);
        Invoke(nameof(LoadMenu), MenuDelay);
        // The title shows for a while anyway: the menu's look is made meanwhile, and its first build too.
        SceneLoader.Rehearse(SceneNames.Menu);
        if (!KeyValueStore.HasKey(FirstTimeKey)) KeyValueStore.SetInt(FirstTimeKey, 1);
        Ads.Interstitial.ValidateIntegration();
    }

    /// <summary>Shows at most one advert for <paramref name="placement"/> and schedules the re-requests; returns at once.</summary>
    public void ShowAd(string placement)
    {
        switch (RowOf(placement))
        {
            case Row.Menu:
                if (Ads.Interstitial.IsInterstitialReady()) { ShowTamselAd(); ReRequest(tamsel: true); }
                else if (Ads.Video.IsReady()) { ShowVideoAd(); ReRequest(tamsel: true); }
                else { ShowQuollaAd(); ReRequest(tamsel: true, quolla: true); }
                break;
            case Row.LevelSelection:
                if (Ads.Placements.IsAvailable(Quolla_Placement_ID)) { ShowQuollaAd(); ReRequest(quolla: true); }
                else if (Ads.Video.IsReady()) { ShowVideoAd(); ReRequest(quolla: true); }
                else if (Ads.Interstitial.IsInterstitialReady()) { ShowTamselAd(); ReRequest(tamsel: true, quolla: true); }
                else ReRequest(tamsel: true, quolla: true);
                break;
            case Row.BusSelection:
                if (Ads.Video.IsReady()) ShowVideoAd();
                else if (Ads.Placements.IsAvailable(Quolla_Placement_ID)) { ShowQuollaAd(); ReRequest(quolla: true); }
                else { ShowTamselAd(); ReRequest(tamsel: true, quolla: true); }
                break;
            case Row.LevelFail:
                if (Ads.Interstitial.IsInterstitialReady()) { ShowTamselAd(); ReRequest(tamsel: true); }
                else if (Ads.Video.IsReady()) { ShowVideoAd(); ReRequest(tamsel: true); }
                else if (Ads.Placements.IsAvailable(Quolla_Placement_ID)) { ShowQuollaAd(); ReRequest(quolla: true, tamsel: true, quollaFirst: true); }
                else ReRequest(tamsel: true, quolla: true);
                break;
            case Row.Pause:
                if (Ads.Interstitial.IsInterstitialReady()) { ShowTamselAd(); ReRequest(tamsel: true); }
                else ShowVideoAd();
                break;
        }
    }

    static Row RowOf(string? placement) => placement switch
    {
        "menu" => Row.Menu,
        "busselection" => Row.BusSelection,
        "levelfail" => Row.LevelFail,
        "pause" => Row.Pause,
        // "levelselection", "levelcomplete" and any other text share one row.
        _ => Row.LevelSelection,
    };

    void ReRequest(bool tamsel = false, bool quolla = false, bool quollaFirst = false)
    {
        if (quollaFirst && quolla) Invoke(nameof(loadQuollaAds), ReRequestDelay);
        if (tamsel) Invoke(nameof(RequestTamselAd), ReRequestDelay);
        if (!quollaFirst && quolla) Invoke(nameof(loadQuollaAds), ReRequestDelay);
    }

    /// <summary>Opens the maker's page in the store.</summary>
    public void MoreGames() => OpenStore(GameBuildSettings.Current.MoreGamesAddress);

    /// <summary>Opens the store page of the game we promote.</summary>
    public void InstallAd() => OpenStore(GameBuildSettings.Current.InstallAddress);

    /// <summary>Opens this game's page in the store.</summary>
    public void Rate() => OpenStore(GameBuildSettings.Current.RateAddress);

    /// <summary>Shows the video service's advert when one is ready; otherwise nothing.</summary>
    public void ShowVideoAd()
    {
        if (Ads.Video.IsReady()) Ads.Video.Show();
    }

    public void RequestAd()
    {
        RequestTamselAd();
        loadQuollaAds();
    }

    public void RequestTamselAd() => Ads.Interstitial.LoadInterstitial();
    public void loadQuollaAds() => Ads.Placements.Load(Quolla_Placement_ID);
    public void ShowTamselAd() => Ads.Interstitial.ShowInterstitial();
    public void ShowQuollaAd() => Ads.Placements.Play(Quolla_Placement_ID);
    public void LoadMenu() => SceneFlow.Direct(SceneNames.Menu);

    // Store pages are opened only over https; the platform itself refuses anything but http(s).
    static void OpenStore(string address)
    {
        if (!GameBuildSettings.IsHttps(address))
        {
            Log.Write($"Refused to open \"{address}\": store links open only https addresses.");
            ShortNotice.Tell(ShortNotice.StoreUnavailable);
            return;
        }
        // A browser may open behind the window, or not at all: either way the tap shows that it was heard.
        ShortNotice.Tell(Application.OpenAddress(address) ? ShortNotice.StoreOpening : ShortNotice.StoreUnavailable);
    }
}
