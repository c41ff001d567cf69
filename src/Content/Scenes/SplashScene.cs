using Engine;
using Game;

namespace Content;

/// <summary>
/// The first scene of a run: the game's title on a farm backdrop while <see cref="GameConfigs"/> starts the
/// advert networks; it opens the main menu one second later.
/// </summary>
public static class SplashScene
{
    public const string Name = SceneNames.Start;
    public const string Title = "FARM TRACTOR";
    public const string Tagline = "Haul the harvest home";

    public static void Build(Scene scene)
    {
        var configs = new GameObject("GameConfigs");
        configs.AddComponent<GameConfigs>();
        configs.AddComponent<VideoAdsStartup>();

        var canvas = FrontendLook.StretchedCanvas("Splash");
        FrontendLook.Backdrop(canvas.Transform);
        FrontendLook.ShadowedText("Title", canvas.Transform, Title, new Vector2(0, -230), new Vector2(1100, 170), 112, FrontendLook.Gold, 6);
        FrontendLook.ShadowedText("Tagline", canvas.Transform, Tagline, new Vector2(0, -125), new Vector2(900, 70), 44, FrontendLook.Cream, 3);
    }
}
