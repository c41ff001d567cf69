using Engine;
using Game;

namespace Content;

/// <summary>
/// The loading screen between scenes: the farm backdrop, a tractor wheel spinning in the middle, a tip, and the
/// wooden bar that fills over about six and a half seconds before the named scene opens.
/// </summary>
public static class LoadingScene
{
    public const string Name = SceneNames.Loading;

    public static readonly string[] Tips =
    [
        "Take the bends slowly: goods that fall off the trolley are lost.",
        "Bring at least the required goods to the yard to finish a level.",
        "Time left on the clock pays ten points a second.",
        "Every item still on the trolley pays twenty points.",
        "Your score is also your coins: spend them on new tractors.",
    ];

    public static void Build(Scene scene)
    {
        var canvas = FrontendLook.StretchedCanvas("Loading Screen");
        FrontendLook.Backdrop(canvas.Transform);
        FrontendLook.ShadowedText("Title", canvas.Transform, SplashScene.Title, new Vector2(0, -290), new Vector2(1000, 120), 84, FrontendLook.Gold, 4);
        string tip = Tips[RandomRange.Int(0, Tips.Length)];
        var chip = new GameObject("Tip Chip", canvas.Transform).AddComponent<UiPanel>();
        chip.Position = new Vector2(0, 120);
        chip.Size = new Vector2(1000, 56);
        chip.Color = new Color(0.12f, 0.08f, 0.03f, 0.45f);
        chip.RaycastTarget = false;
        FrontendLook.ShadowedText("Tip", canvas.Transform, tip, new Vector2(0, 120), new Vector2(1200, 60), 32, FrontendLook.Cream, 2);

        var bar = new GameObject("Loading");
        var loading = bar.AddComponent<Loading>();
        loading.LoadingBar = [FrontendArt.BarFrame, FrontendArt.BarFill];
        // The figure ends inside the bar's frame, whatever its width: "100%" is the widest.
        loading.fontStyle = new GuiStyle { TextColor = FrontendLook.Cream, Alignment = TextAlign.UpperRight, Padding = new RectOffset(0, 30, 0, 0) };
        bar.AddComponent<LoadingCaption>();

        var spinner = new GameObject("Spinner").AddComponent<xmlSceneLoading>();
        spinner.wheelTexture = FrontendArt.Wheel;
    }
}

/// <summary>"LOADING" on the left of the bar's board, opposite the percentage.</summary>
public sealed class LoadingCaption : Component
{
    public const string Text = "LOADING";
    public static readonly Rect Where = new(475, 572, 300, 40);
    readonly GuiStyle style = new() { FontSize = 30, TextColor = FrontendLook.Cream, Alignment = TextAlign.UpperLeft };

    public override void OnGUI()
    {
        ScaleController.setGUIScale();
        GUI.Label(Where, Text, style);
    }
}
