using Engine;

namespace Content;

/// <summary>Every scene and template of the game, registered by name.</summary>
public static class GameContent
{
    /// <summary>The scene the program starts in.</summary>
    public const string StartScene = "Sandbox";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register("Sandbox", SandboxScene.Build);
        runtime.Scenes.Register(DrivingRangeScene.Name, DrivingRangeScene.Build);
        LevelBuilder.Register(runtime, Levels.All);
        runtime.Scenes.Register(SplashScene.Name, SplashScene.Build);
        runtime.Scenes.Register(LoadingScene.Name, LoadingScene.Build);
    }
}
