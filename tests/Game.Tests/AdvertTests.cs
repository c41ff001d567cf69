namespace Game.Tests;

[Collection("Runtime")]
public sealed class AdvertTests
{
    const string Placement = "DEFAULT-0000000";

    [Fact]
    public void Boot_initialises_the_networks_asks_for_adverts_at_0_2_s_and_opens_the_menu_at_1_0_s()
    {
        var (host, ads) = TestBoot.Open(frameDelta: 0.01f);
        using var _ = host;
        var settings = GameBuildSettings.Current;
        Assert.Equal([$"tamsel init {settings.TamselAppKey} [interstitial]", $"quolla init {settings.QuollaAppId}"], ads.Other);
        Assert.Same(GameObject.FindObjectOfType<GameConfigs>(), GameConfigs.Instance);

        // Start runs in the first frame; the two waits count from there, to within one frame.
        float Elapsed() => host.Frames * host.FrameDelta;
        Assert.True(host.RunUntil(() => ads.Loads.Count > 0, 100));
        Assert.InRange(Elapsed(), 0.2f, 0.2f + 2 * host.FrameDelta + 1e-4f);
        Assert.Equal(["tamsel", "quolla " + Placement], ads.Loads);
        Assert.Contains("tamsel validate", ads.Other);
        Assert.Equal(1, host.Store.GetInt("isFirstTime"));

        Assert.True(host.RunUntil(() => host.SceneName != TestBoot.Start, 200));
        Assert.InRange(Elapsed(), 1.0f, 1.0f + 2 * host.FrameDelta + 1e-4f);
        Assert.Equal(SceneNames.Menu, host.SceneName);
        Assert.Same(GameConfigs.Instance, GameObject.FindObjectOfType<GameConfigs>()); // kept alive
        Assert.Empty(ads.Shown);
    }

    [Fact]
    public void The_menu_opens_at_1_0_s_with_no_network_at_all()
    {
        using var host = GameHost.With((TestBoot.Start, TestBoot.StartScene), (SceneNames.Menu, _ => { }));
        host.FrameDelta = 0.02f;
        host.LoadScene(TestBoot.Start);
        Assert.True(host.RunUntil(() => host.SceneName != TestBoot.Start, 100));
        Assert.InRange(host.Frames * host.FrameDelta, 1.0f, 1.0f + 2 * host.FrameDelta + 1e-4f);
        Assert.Equal(SceneNames.Menu, host.SceneName);
    }

    [Fact]
    public void A_returning_player_keeps_the_first_start_marker_as_it_was()
    {
        var (host, _) = TestBoot.Open();
        using var __ = host;
        host.Store.SetInt("isFirstTime", 7);
        host.Step();
        Assert.Equal(7, host.Store.GetInt("isFirstTime"));
    }

    // Ready flags are T (Tamsel interstitial), Q (Quolla placement), V (video). Shown is what plays at once;
    // Requests are the loads that follow 0.3 s later, in order.
    [Theory]
    [InlineData("menu", "TQV", "tamsel", "tamsel")]
    [InlineData("menu", "QV", "video", "tamsel")]
    [InlineData("menu", "", "quolla", "tamsel,quolla")]
    [InlineData("levelselection", "TQV", "quolla", "quolla")]
    [InlineData("levelselection", "TV", "video", "quolla")]
    [InlineData("levelselection", "T", "tamsel", "tamsel,quolla")]
    [InlineData("levelselection", "", "", "tamsel,quolla")]
    [InlineData("levelcomplete", "TQV", "quolla", "quolla")]
    [InlineData("levelcomplete", "", "", "tamsel,quolla")]
    [InlineData("busselection", "TQV", "video", "")]
    [InlineData("busselection", "TQ", "quolla", "quolla")]
    [InlineData("busselection", "", "tamsel", "tamsel,quolla")]
    [InlineData("levelfail", "TQV", "tamsel", "tamsel")]
    [InlineData("levelfail", "QV", "video", "tamsel")]
    [InlineData("levelfail", "Q", "quolla", "quolla,tamsel")]
    [InlineData("levelfail", "", "", "tamsel,quolla")]
    [InlineData("pause", "TQV", "tamsel", "tamsel")]
    [InlineData("pause", "QV", "video", "")]
    [InlineData("pause", "Q", "", "")]
    // Any other text is handled like "levelselection", letter case included.
    [InlineData("", "TQV", "quolla", "quolla")]
    [InlineData("Menu", "T", "tamsel", "tamsel,quolla")]
    [InlineData("PAUSE", "", "", "tamsel,quolla")]
    [InlineData(null, "QV", "quolla", "quolla")]
    public void Each_placement_tries_the_networks_in_its_own_order(string? placement, string ready, string shown, string requests)
    {
        var (host, ads) = TestBoot.InMenu();
        using var _ = host;
        ads.TamselReady = ready.Contains('T');
        ads.QuollaAvailable = ready.Contains('Q');
        ads.VideoReady = ready.Contains('V');

        GameConfigs.Instance!.ShowAd(placement!);

        Assert.Equal(shown.Length == 0 ? [] : [shown == "quolla" ? "quolla " + Placement : shown], ads.Shown);
        Assert.Empty(ads.Loads);
        host.RunSeconds(0.35f);
        string[] expected = requests.Length == 0 ? [] : requests.Split(',');
        for (int i = 0; i < expected.Length; i++) if (expected[i] == "quolla") expected[i] = "quolla " + Placement;
        Assert.Equal(expected, ads.Loads);
        // Availability is always asked for the one placement id.
        Assert.All(ads.Other.Where(o => o.StartsWith("quolla", StringComparison.Ordinal)), o => Assert.Equal("quolla available? " + Placement, o));
    }

    [Fact]
    public void Menu_with_the_interstitial_ready_leaves_the_placement_network_alone_and_reloads_after_0_3_s()
    {
        var (host, ads) = TestBoot.InMenu();
        using var _ = host;
        ads.TamselReady = true;
        GameConfigs.Instance!.ShowAd("menu");
        host.RunSeconds(0.28f);
        Assert.Empty(ads.Loads);
        host.RunSeconds(0.04f);
        Assert.Equal(["tamsel"], ads.Loads);
        Assert.DoesNotContain(ads.Other, o => o.StartsWith("quolla", StringComparison.Ordinal));
        host.RunSeconds(2);
        Assert.Single(ads.Loads);
    }

    [Fact]
    public void A_reload_asked_for_just_before_a_pause_waits_for_the_game_to_resume()
    {
        var (host, ads) = TestBoot.InMenu();
        using var _ = host;
        ads.TamselReady = true;
        GameConfigs.Instance!.ShowAd("pause");
        Time.TimeScale = 0;
        host.RunSeconds(2);
        Assert.Empty(ads.Loads);
        Time.TimeScale = 1;
        host.RunSeconds(0.28f);
        Assert.Empty(ads.Loads);
        host.RunSeconds(0.04f);
        Assert.Equal(["tamsel"], ads.Loads);
    }

    [Fact]
    public void Reloads_still_run_after_the_scene_that_asked_for_them_is_gone()
    {
        var (host, ads) = TestBoot.InMenu(("Elsewhere", _ => { }));
        using var _ = host;
        GameConfigs.Instance!.ShowAd("levelcomplete");
        SceneLoader.Load("Elsewhere");
        host.RunSeconds(0.4f);
        Assert.Equal("Elsewhere", host.SceneName);
        Assert.Equal(["tamsel", "quolla " + Placement], ads.Loads);
    }

    [Fact]
    public void The_three_store_links_open_three_different_https_pages_and_save_nothing()
    {
        var (host, _) = TestBoot.InMenu();
        using var __ = host;
        var before = host.Store.Backend.All();
        var configs = GameConfigs.Instance!;
        configs.Rate();
        configs.MoreGames();
        configs.InstallAd();
        var opened = host.Addresses.Opened.Select(u => u.ToString()).ToList();
        Assert.Equal(3, opened.Distinct().Count());
        Assert.All(host.Addresses.Opened, u => Assert.Equal("https", u.Scheme));
        Assert.Equal(GameBuildSettings.Current.RateAddress, opened[0]);
        Assert.Equal(GameBuildSettings.Current.MoreGamesAddress, opened[1]);
        Assert.Equal(GameBuildSettings.Current.InstallAddress, opened[2]);
        Assert.Equal(before, host.Store.Backend.All());
    }

    [Fact]
    public void A_build_setting_of_the_wrong_shape_is_refused_with_a_reason_and_the_placeholder_kept()
    {
        var s = GameBuildSettings.From(new Dictionary<string, string>
        {
            ["TamselAppKey"] = "12ab34cd",
            ["QuollaPlacementId"] = "lower-1234567",
            ["RateAddress"] = "http://insecure.example/app",
        });
        var d = new GameBuildSettings();
        Assert.Equal("12ab34cd", s.TamselAppKey);
        Assert.Equal(d.QuollaPlacementId, s.QuollaPlacementId);
        Assert.Equal(d.RateAddress, s.RateAddress);
        Assert.Equal(2, s.Problems.Count);
        Assert.Contains(s.Problems, p => p.Contains("QuollaPlacementId", StringComparison.Ordinal));
        Assert.Contains(s.Problems, p => p.Contains("RateAddress", StringComparison.Ordinal));
    }

    [Fact]
    public void The_video_service_is_initialised_once_where_the_device_has_it()
    {
        void BuildScene(Scene _)
        {
            var o = new GameObject("Video");
            var v = o.AddComponent<VideoAdsStartup>();
            v.gameId = "1234567";
            v.testMode = true;
        }
        using var host = GameHost.With(("S", BuildScene));
        var ads = RecordingNetworks.InstallIn(host);
        host.LoadScene("S");
        host.Step();
        Assert.Equal(["video init 1234567 True"], ads.Other);
        host.LoadScene("S");
        host.Step();
        Assert.Single(ads.Other); // already initialised

        ads.VideoSupported = false;
        ads.VideoInitialized = false;
        host.LoadScene("S");
        host.Step();
        Assert.Single(ads.Other);
    }
}
