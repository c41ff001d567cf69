namespace Engine;

/// <summary>
/// A network of full-screen interstitial adverts with one ad unit (the Tamsel network). Its SDK may work on
/// threads of its own; the game calls it from the main loop only and listens to none of its events.
/// </summary>
public interface IInterstitialAdNetwork
{
    void Initialize(string appKey, IReadOnlyList<string> adUnits);
    /// <summary>Diagnostic check of the SDK set-up; nothing depends on it.</summary>
    void ValidateIntegration();
    /// <summary>Starts loading an interstitial; readiness is asked later.</summary>
    void LoadInterstitial();
    bool IsInterstitialReady();
    /// <summary>Shows the interstitial; what happens when none is loaded is the network's affair.</summary>
    void ShowInterstitial();
}

/// <summary>A network whose adverts are addressed by a placement id (the Quolla network).</summary>
public interface IPlacementAdNetwork
{
    void Initialize(string appId);
    void Load(string placementId);
    bool IsAvailable(string placementId);
    void Play(string placementId);
}

/// <summary>The engine's own video-advert service, on its default placement.</summary>
public interface IVideoAdService
{
    bool IsSupported { get; }
    bool IsInitialized { get; }
    void Initialize(string gameId, bool testMode);
    bool IsReady();
    void Show();
}

/// <summary>
/// The three advertising networks of one run. A build without a network keeps its absent stand-in, which is
/// never ready and ignores every load and show; the desktop build ships all three absent. A host or a test
/// puts real or recording providers in before the first scene is loaded.
/// </summary>
public sealed class AdService
{
    IInterstitialAdNetwork interstitial = AbsentAds.Instance;
    IPlacementAdNetwork placements = AbsentAds.Instance;
    IVideoAdService video = AbsentAds.Instance;

    /// <summary>The interstitial (Tamsel) network; setting null puts the absent stand-in back.</summary>
    public IInterstitialAdNetwork Interstitial { get => interstitial; set => interstitial = value ?? AbsentAds.Instance; }
    /// <summary>The placement (Quolla) network; setting null puts the absent stand-in back.</summary>
    public IPlacementAdNetwork Placements { get => placements; set => placements = value ?? AbsentAds.Instance; }
    /// <summary>The video-advert service; setting null puts the absent stand-in back.</summary>
    public IVideoAdService Video { get => video; set => video = value ?? AbsentAds.Instance; }
}

/// <summary>A network this build does not have: never ready, never available, unsupported; calls do nothing.</summary>
public sealed class AbsentAds : IInterstitialAdNetwork, IPlacementAdNetwork, IVideoAdService
{
    public static readonly AbsentAds Instance = new();
    AbsentAds() { }

    public void Initialize(string appKey, IReadOnlyList<string> adUnits) { }
    public void ValidateIntegration() { }
    public void LoadInterstitial() { }
    public bool IsInterstitialReady() => false;
    public void ShowInterstitial() { }

    public void Initialize(string appId) { }
    public void Load(string placementId) { }
    public bool IsAvailable(string placementId) => false;
    public void Play(string placementId) { }

    public bool IsSupported => false;
    public bool IsInitialized => false;
    public void Initialize(string gameId, bool testMode) { }
    public bool IsReady() => false;
    public void Show() { }
}

/// <summary>Game code's view of the advertising networks of the current run.</summary>
public static class Ads
{
    public static IInterstitialAdNetwork Interstitial => Runtime.Current.Ads.Interstitial;
    public static IPlacementAdNetwork Placements => Runtime.Current.Ads.Placements;
    public static IVideoAdService Video => Runtime.Current.Ads.Video;
}
