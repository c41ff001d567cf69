using Engine;

namespace Content;

/// <summary>Every scene and template of the game, registered by name and path.</summary>
public static class GameContent
{
    /// <summary>The scene the program starts in.</summary>
    public const string StartScene = Game.SceneNames.Start;

    /// <summary>Compiles the game's code on a worker thread (see <see cref="CodeWarmer"/>): a window run starts it first thing.</summary>
    public static Task<int> WarmCode() => CodeWarmer.Start(typeof(GameContent).Assembly, typeof(Game.SceneNames).Assembly, typeof(Runtime).Assembly);

    /// <summary>Registers the game in <paramref name="runtime"/> and puts the saved settings into effect, but for
    /// those the command line gave for this run.</summary>
    public static void Register(Runtime runtime) => Register(runtime, default);

    /// <param name="catalog">The levels and tractors to play; the game's own when null.</param>
    public static void Register(Runtime runtime, Game.StartOverrides commandLine, ContentCatalog? catalog = null)
    {
        catalog ??= ContentCatalog.BuiltIn;
        catalog.Validate();
        Game.Catalog.Use(catalog.Levels.Count, catalog.Tractors.Count);
        runtime.Scenes.Register("Sandbox", SandboxScene.Build);
        runtime.Scenes.Register(DrivingRangeScene.Name, DrivingRangeScene.Build);
        runtime.Scenes.Register(FarmKitScene.Name, FarmKitScene.Build);
        runtime.Scenes.Register(MenuScene.Name, MenuScene.Build, MenuFarm.Prepare);
        runtime.Scenes.Register(LevelSelectionScene.Name, LevelSelectionScene.Build, MenuFarm.Prepare);
        runtime.Scenes.Register(TruckSelectionScene.Name, scene => TruckSelectionScene.Build(scene, catalog.Tractors), MenuFarm.Prepare);
        runtime.Scenes.Register(MenuPanelScene.Name, MenuPanelScene.Build, MenuFarm.Prepare);
        runtime.Scenes.Register(SettingsScene.Name, SettingsScene.Build, MenuFarm.Prepare);
        runtime.Scenes.Register(ControlsScene.Name, ControlsScene.Build, MenuFarm.Prepare);
        LevelBuilder.Register(runtime, catalog);
        YourLevels.Register(runtime, catalog.Tractors);
        CheckpointModeScenes.Register(runtime);
        runtime.Scenes.Register(SplashScene.Name, SplashScene.Build);
        runtime.Scenes.Register(LoadingScene.Name, LoadingScene.Build);
        Rain.Register(runtime);
        // A scene rehearsed off to the side leaves the game's class-wide fields as it found them.
        runtime.Scenes.SaveClassWideState = Game.RunState.Save;
        // Every button press clicks, in every scene that carries the click sound.
        runtime.Gui.ButtonPressed += Game.PointerPick.ClickSound;
        // The saved settings hold from before the first scene, wherever the run starts.
        Game.StartSettings.Apply(runtime, commandLine);
    }

    /// <summary>The object the click sound plays from, for a scene to carry.</summary>
    public static GameObject ClickSoundObject()
    {
        var o = new GameObject(Game.PointerPick.ClickSoundName);
        o.AddComponent<AudioSource>().Clip = ClickClip;
        return o;
    }

    static AudioClip? clickClip;
    static AudioClip ClickClip => clickClip ??= AudioClip.Click();
}
