namespace Game;

/// <summary>Initialises the video-advert service once, before the first frame, if the device has it.</summary>
public class VideoAdsStartup : Component
{
    /// <summary>The video service's game id (7 digits).</summary>
    public string gameId = GameBuildSettings.Current.VideoGameId;
    public bool testMode;

    public override void Start()
    {
        if (Ads.Video.IsSupported && !Ads.Video.IsInitialized) Ads.Video.Initialize(gameId, testMode);
    }
}
