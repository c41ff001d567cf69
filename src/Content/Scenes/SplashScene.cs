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

        var canvas = FrontendScreen.Canvas("Splash");
        FrontendScreen.Backdrop(canvas.Transform);
        FrontendScreen.ShadowedText("Title", canvas.Transform, Title, new Vector2(0, -230), new Vector2(1100, 170), 112, FrontendArt.Gold, 6);
        FrontendScreen.ShadowedText("Tagline", canvas.Transform, Tagline, new Vector2(0, -125), new Vector2(900, 70), 44, FrontendArt.Cream, 3);
    }
}

/// <summary>Pieces the start and loading screens share: a canvas stretched over the whole screen, the farm
/// backdrop, and text with a drop shadow that reads on the bright sky.</summary>
public static class FrontendScreen
{
    public static GameObject Canvas(string name)
    {
        var root = new GameObject(name);
        var canvas = root.AddComponent<Engine.Canvas>();
        canvas.Scaling = CanvasScaling.Stretch;
        return root;
    }

    public static UiImage Backdrop(Transform parent)
    {
        var image = new GameObject("Backdrop", parent).AddComponent<UiImage>();
        image.Stretch();
        image.Texture = FrontendArt.Backdrop;
        image.RaycastTarget = false;
        return image;
    }

    public static UiText ShadowedText(string name, Transform parent, string text, Vector2 position, Vector2 size, int fontSize, Color color, float drop)
    {
        var shadow = Text(name + " Shadow", parent, text, position + new Vector2(drop, drop), size, fontSize, FrontendArt.Shadow);
        _ = shadow;
        return Text(name, parent, text, position, size, fontSize, color);
    }

    static UiText Text(string name, Transform parent, string text, Vector2 position, Vector2 size, int fontSize, Color color)
    {
        var t = new GameObject(name, parent).AddComponent<UiText>();
        t.Text = text;
        t.Position = position;
        t.Size = size;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = TextAlign.MiddleCenter;
        t.WordWrap = false;
        return t;
    }
}
