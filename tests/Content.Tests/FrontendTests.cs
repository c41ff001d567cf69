using Game;

namespace Content.Tests;

/// <summary>
/// The front-end scenes as a player uses them: clicks at screen positions and taps on 3D objects. The helpers here serve
/// every screen's tests; each screen has its own class.
/// </summary>
[Collection("Runtime")]
public sealed class FrontendTests
{
    /// <summary>The game's scenes, plus a stand-in loading screen where the build has none yet.</summary>
    internal static HeadlessHost Open(string scene, int width = 1280, int height = 800, IKeyValueBackend? store = null, Action<KeyValueStoreService>? saved = null)
    {
        var host = GameHost.Make(new HeadlessOptions { Width = width, Height = height, Store = store }, rt =>
        {
            // Saved before the game starts, as a player's store is: the start puts the saved settings into effect.
            saved?.Invoke(rt.Store);
            GameContent.Register(rt);
            if (!rt.Scenes.IsKnown(SceneNames.Loading)) rt.Scenes.Register(SceneNames.Loading, _ => { });
        });
        host.LoadScene(scene);
        host.Step();
        return host;
    }

    internal static UiButton Button(string name) => GameObject.Find(name)!.GetComponent<UiButton>()!;

    internal static void ClickButton(HeadlessHost host, string name) => host.Click(Button(name).ScreenRect.Center);

    /// <summary>Closes the help panel a level may open with, as a player does: its close button. Nothing when there is none.</summary>
    internal static void CloseHelp(HeadlessHost host)
    {
        if (GameObject.FindObjectOfType<Helpnew>() is not { IsShowing: true }) return;
        ClickButton(host, "Close");
        // Its click has rung out and the sounds the panel paused have come back.
        host.RunSeconds(0.5f);
    }

    /// <summary>Where a tap lands on a 3D point (pixels from the top left).</summary>
    internal static Vector2 OnScreen(Vector3 world)
    {
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, Screen.Height - p.Y);
    }

    internal static Vector3 CentreOf(string name)
    {
        var o = GameObject.Find(name)!;
        var box = o.GetComponent<BoxCollider>()!;
        return o.Transform.TransformPoint(box.Center);
    }

    /// <summary>One finger down and up at a point (pixels from the top left), with no mouse at all.</summary>
    internal static void Touch(HeadlessHost host, Vector2 topLeft)
    {
        var at = new Vector2(topLeft.X, Screen.Height - topLeft.Y);
        host.Input.SetTouches(new Touch(0, at, TouchPhase.Began));
        host.Step();
        host.Input.SetTouches(new Touch(0, at, TouchPhase.Ended));
        host.Step();
        host.Input.SetTouches();
        host.Step();
    }

    [Theory]
    [InlineData(SceneNames.Menu, "Play", SceneNames.LevelSelectionPage)]
    [InlineData(SceneNames.LevelSelectionPage, "level1", SceneNames.TruckSelection)]
    [InlineData(SceneNames.LevelSelectionPage, "Level1", SceneNames.TruckSelection)]
    [InlineData(SceneNames.TruckSelection, "truck1", "LEVEL1")]
    public void A_finger_works_where_the_mouse_does(string scene, string target, string next)
    {
        using var host = Open(scene);
        selectlevel.currentLevelName = "LEVEL1";
        host.RunSeconds(2);
        var o = GameObject.Find(target)!;
        Touch(host, o.GetComponent<UiButton>() is { } button ? button.ScreenRect.Center : OnScreen(CentreOf(target)));
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal(next, Loading.levelName);
    }
}
