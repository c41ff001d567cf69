namespace Game.Tests;

/// <summary>
/// A level scene as small as the rules allow: the controller and the goods figures on one object, the real
/// heads-up labels, pause panel and result screens of <see cref="LevelUi"/>, and a stand-in control panel.
/// </summary>
static class TestLevel
{
    public sealed record Figures(float Time = 120, int Total = 8, int Min = 5, int WinPoint = 500);

    /// <summary>The screens of the level built last.</summary>
    public static LevelUi Ui { get; private set; } = null!;
    public static GameObject Controls { get; private set; } = null!;
    /// <summary>How many times a level was built: a reload builds it again.</summary>
    public static int Builds { get; private set; }

    public static Action<Scene> Build(Figures? figures = null) => _ =>
    {
        var f = figures ?? new Figures();
        var level = new GameObject("Level");
        var handler = level.AddComponent<GameHandler>();
        var goods = level.AddComponent<GoodsHandler>();
        goods.mTime = f.Time;
        goods.totalGoods = f.Total;
        goods.minGoods = f.Min;
        goods.levelWinPoint = f.WinPoint;
        Controls = new GameObject("Drive Controls");
        Ui = LevelUi.Build(handler, Controls);
        Builds++;
    };

    public static GameHandler Handler => GameHandler.Instance!;
    public static GoodsHandler Goods => GoodsHandler.Instance!;
    public static GameTimerHandler Countdown => Ui.Hud.Countdown;

    /// <summary>A host already in the level "LEVEL4" (chosen as level 4) after its first frame.</summary>
    public static HeadlessHost Open(Figures? figures = null, params (string, Action<Scene>)[] more)
    {
        var scenes = new List<(string, Action<Scene>)> { ("LEVEL4", Build(figures)) };
        scenes.AddRange(more);
        var host = GameHost.With([.. scenes]);
        selectlevel.currentLevel = 4;
        selectlevel.currentLevelName = "LEVEL4";
        host.LoadScene("LEVEL4");
        host.Step();
        return host;
    }

    /// <summary>Clicks a retained button where the player sees it: after a frame, so that a button shown by
    /// the last click has been laid out where it is drawn.</summary>
    public static void Click(HeadlessHost host, UiButton button)
    {
        host.Step();
        host.Click(button.ScreenRect.Center);
    }
}

/// <summary>
/// The three advert networks in one fake that records what the game asks of it. Readiness is set by the
/// test and stays as set.
/// </summary>
sealed class RecordingNetworks : IInterstitialAdNetwork, IPlacementAdNetwork, IVideoAdService
{
    public bool TamselReady, QuollaAvailable, VideoReady, VideoSupported = true, VideoInitialized;
    /// <summary>Adverts shown: "tamsel", "quolla PLACEMENT", "video".</summary>
    public readonly List<string> Shown = new();
    /// <summary>Load requests in order: "tamsel", "quolla PLACEMENT".</summary>
    public readonly List<string> Loads = new();
    /// <summary>Everything else: initialisation, validation and every readiness question.</summary>
    public readonly List<string> Other = new();

    public static RecordingNetworks InstallIn(HeadlessHost host)
    {
        var n = new RecordingNetworks();
        host.Runtime.Ads.Interstitial = n;
        host.Runtime.Ads.Placements = n;
        host.Runtime.Ads.Video = n;
        return n;
    }

    public void Initialize(string appKey, IReadOnlyList<string> adUnits) => Other.Add($"tamsel init {appKey} [{string.Join(",", adUnits)}]");
    public void ValidateIntegration() => Other.Add("tamsel validate");
    public void LoadInterstitial() => Loads.Add("tamsel");
    public bool IsInterstitialReady() { Other.Add("tamsel ready?"); return TamselReady; }
    public void ShowInterstitial() => Shown.Add("tamsel");

    public void Initialize(string appId) => Other.Add($"quolla init {appId}");
    public void Load(string placementId) => Loads.Add("quolla " + placementId);
    public bool IsAvailable(string placementId) { Other.Add("quolla available? " + placementId); return QuollaAvailable; }
    public void Play(string placementId) => Shown.Add("quolla " + placementId);

    public bool IsSupported => VideoSupported;
    public bool IsInitialized => VideoInitialized;
    public void Initialize(string gameId, bool testMode) { Other.Add($"video init {gameId} {testMode}"); VideoInitialized = true; }
    public bool IsReady() { Other.Add("video ready?"); return VideoReady; }
    public void Show() => Shown.Add("video");

    public void Clear() { Shown.Clear(); Loads.Clear(); Other.Clear(); }
}

/// <summary>The start of a run: a start scene holding <see cref="GameConfigs"/>, and a stand-in main menu.</summary>
static class TestBoot
{
    public const string Start = "Boot";

    public static void StartScene(Scene _) => new GameObject("GameConfigs").AddComponent<GameConfigs>();

    /// <summary>A host with recording networks, started in the start scene (no frame run yet).</summary>
    public static (HeadlessHost Host, RecordingNetworks Ads) Open(float frameDelta = 0.01f, params (string, Action<Scene>)[] more)
    {
        var scenes = new List<(string, Action<Scene>)> { (Start, StartScene), (SceneNames.Menu, _ => new GameObject("Menu Stand-in")) };
        scenes.AddRange(more);
        var host = GameHost.With([.. scenes]);
        host.FrameDelta = frameDelta;
        var ads = RecordingNetworks.InstallIn(host);
        host.LoadScene(Start);
        return (host, ads);
    }

    /// <summary>Booted into the menu, with the start-up requests behind and the records cleared.</summary>
    public static (HeadlessHost Host, RecordingNetworks Ads) InMenu(params (string, Action<Scene>)[] more)
    {
        var (host, ads) = Open(0.01f, more);
        Assert.True(host.RunUntil(() => host.SceneName == SceneNames.Menu, 200));
        host.RunSeconds(0.5f);
        ads.Clear();
        return (host, ads);
    }
}
