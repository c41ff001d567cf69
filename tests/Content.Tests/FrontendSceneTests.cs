using Game;

namespace Content.Tests;

[Collection("Runtime")]
public sealed class FrontendSceneTests
{
    /// <summary>The game's own scenes, with a stand-in main menu (the menu is built elsewhere).</summary>
    static HeadlessHost Game(float frame = 0.02f)
    {
        var host = GameHost.Make(new HeadlessOptions { FrameDelta = frame }, rt =>
        {
            GameContent.Register(rt);
            if (!rt.Scenes.IsKnown(SceneNames.Menu)) rt.Scenes.Register(SceneNames.Menu, _ => new GameObject("Menu Stand-in"));
            rt.Scenes.Register("Target", _ => new GameObject("Arrived"));
        });
        return host;
    }

    [Fact]
    public void The_start_scene_shows_the_title_and_opens_the_menu_one_second_in()
    {
        using var host = Game();
        Assert.True(host.LoadScene(SceneNames.Start));
        Assert.NotNull(GameConfigs.Instance);
        Assert.Contains(GameObject.FindObjectsOfType<UiText>(), t => t.Text == SplashScene.Title);
        host.RunSeconds(0.96f);
        Assert.Equal(SceneNames.Start, host.SceneName);
        Assert.True(host.RunUntil(() => host.SceneName != SceneNames.Start, 5));
        Assert.Equal(SceneNames.Menu, host.SceneName);
        Assert.InRange(host.Frames * host.FrameDelta, 1.0f, 1.0f + 2 * host.FrameDelta + 1e-4f);
        Assert.Same(GameConfigs.Instance, GameObject.FindObjectOfType<GameConfigs>()); // lives on in the menu
        Assert.Equal(1, host.Store.GetInt("isFirstTime"));
        Assert.Null(GameObject.Find("Splash"));
    }

    [Fact]
    public void The_loading_scene_fills_its_painted_bar_and_opens_the_named_scene()
    {
        using var host = Game(1f / 60);
        Loading.levelName = "Target";
        Assert.True(host.LoadScene(SceneNames.Loading));
        var loading = GameObject.FindObjectOfType<Loading>()!;
        Assert.Equal(2, loading.LoadingBar.Length);
        // The frame and the fill keep the bar's proportions (421 by 72 and 415 by 27).
        Assert.Equal(421f / 72, (float)loading.LoadingBar[0].Width / loading.LoadingBar[0].Height, 2);
        Assert.Equal(415f / 27, (float)loading.LoadingBar[1].Width / loading.LoadingBar[1].Height, 1);
        Assert.NotNull(GameObject.FindObjectOfType<xmlSceneLoading>()!.wheelTexture);

        host.RunSeconds(3);
        Assert.InRange(loading.proStatus, 85, 95);
        Assert.True(host.RunUntil(() => host.SceneName != SceneNames.Loading, 400));
        Assert.Equal("Target", host.SceneName);
        Assert.InRange(host.Frames / 60f, 6.45f, 6.65f);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("needs two bar textures", StringComparison.Ordinal));
    }

    // The wheel once drew under the bar's scale: centred only at 1280x800, over the tip and the figure at 1920x1080
    // and on the barn's roof at 800x600.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_loading_wheel_is_drawn_in_the_middle_clear_of_the_title_the_tip_and_the_bar(int width, int height)
    {
        using var host = Game(1f / 60);
        host.Resize(width, height);
        Loading.levelName = "Target";
        Assert.True(host.LoadScene(SceneNames.Loading));
        host.RunSeconds(0.5f);

        var wheel = host.Runtime.Gui.DrawnImmediate.Single(c => c.Kind == GuiDrawKind.Texture && c.Texture == FrontendArt.Wheel);
        // The wheel turns about its centre: the centre and the length of a diagonal tell where it lies and how big.
        var centre = Vector2.Transform(wheel.Rect.Center, wheel.Matrix);
        float size = Vector2.Distance(Vector2.Transform(wheel.Rect.Min, wheel.Matrix), Vector2.Transform(wheel.Rect.Max, wheel.Matrix)) / MathF.Sqrt(2);
        Assert.Equal(width / 2f, centre.X, 1);
        Assert.Equal(height / 2f, centre.Y, 1);
        Assert.InRange(size, height * 0.12f, height * 0.2f + 0.5f);
        var drawn = new Rect(centre.X - size / 2, centre.Y - size / 2, size, size);

        var title = GameObject.Find("Title")!.GetComponent<UiText>()!.ScreenRect;
        var tip = GameObject.Find("Tip Chip")!.GetComponent<UiPanel>()!.ScreenRect;
        var scale = ScaleController.GuiScale();
        var bar = new Rect(Loading.FrameRect.X * scale.X, Loading.FrameRect.Y * scale.Y, Loading.FrameRect.Width * scale.X, Loading.FrameRect.Height * scale.Y);
        foreach (var (name, r) in (ReadOnlySpan<(string, Rect)>)[("title", title), ("tip", tip), ("bar", bar)])
            Assert.False(Rect.Intersect(drawn, r) is { Width: > 0, Height: > 0 }, $"at {width}x{height} the wheel {drawn} covers the {name} {r}");
    }

    [Fact]
    public void The_title_and_the_loading_screen_get_the_scene_that_follows_ready_while_they_wait()
    {
        using var host = Game(1f / 60);
        Assert.False(host.Runtime.Scenes.IsWarm(SceneNames.Menu));
        host.LoadScene(SceneNames.Start);
        host.Step();
        Assert.True(SpinUntil(() => host.Runtime.Scenes.IsWarm(SceneNames.Menu)), "the title did not get the menu ready");

        Loading.levelName = "LEVEL1";
        Assert.False(host.Runtime.Scenes.IsWarm("LEVEL1"));
        host.LoadScene(SceneNames.Loading);
        host.Step();
        Assert.True(SpinUntil(() => host.Runtime.Scenes.IsWarm("LEVEL1")), "the loading screen did not get LEVEL1 ready");
        Assert.Equal(SceneNames.Loading, host.SceneName);
    }

    [Fact]
    public void The_loading_screen_rehearses_its_level_off_to_the_side_and_the_level_then_starts_as_it_would_have()
    {
        using var host = Game(1f / 60);
        host.Store.SetString(BestRuns.GhostKey, "maybe");
        var rehearsed = new List<string>();
        host.Runtime.Scenes.Rehearsed += rehearsed.Add;
        Loading.levelName = "LEVEL1";
        host.LoadScene(SceneNames.Loading);
        host.Step();
        var store = host.Store.Backend.All();
        int objects = host.Runtime.Objects.All.Count, bodies = host.Runtime.Physics.BodyCount;
        // The rehearsal waits for the warming; these frames come far faster than a window's.
        Assert.True(SpinUntil(() => host.Runtime.Scenes.IsWarm("LEVEL1")), "the loading screen did not get LEVEL1 ready");
        host.Step();

        Assert.Equal(["LEVEL1"], rehearsed);
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal(objects, host.Runtime.Objects.All.Count);
        Assert.Equal(bodies, host.Runtime.Physics.BodyCount);
        Assert.Equal(store, host.Store.Backend.All());
        string damaged = $"Saved \"{BestRuns.GhostKey}\" holds \"maybe\"";
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith(damaged, StringComparison.Ordinal));
        Assert.Null(GameplayManager._instance);
        Assert.Equal("LEVEL1", Loading.levelName);

        Assert.True(host.RunUntil(() => host.SceneName == "LEVEL1", 600));
        Assert.Single(rehearsed);
        Assert.NotNull(GameObject.FindObjectOfType<GameHandler>());
        // The damaged value the level reads is reported by the real build, once.
        Assert.Single(host.Log.Lines, l => l.StartsWith(damaged, StringComparison.Ordinal));
    }

    /// <summary>Waits on the wall clock, as the screens do, frames or none.</summary>
    static bool SpinUntil(Func<bool> done) => SpinWait.SpinUntil(done, TimeSpan.FromSeconds(60));

    [Fact]
    public void The_painted_wheel_is_round_with_a_clear_outside()
    {
        var wheel = FrontendArt.Wheel;
        Assert.Equal(wheel.Width, wheel.Height);
        Assert.Equal(0f, wheel.GetPixel(0, 0).A);
        Assert.Equal(1f, wheel.GetPixel(wheel.Width / 2, wheel.Height / 2).A);
    }
}
