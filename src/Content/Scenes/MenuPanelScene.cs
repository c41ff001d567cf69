using Engine;
using Game;

namespace Content;

/// <summary>
/// The farm board: four crates and four signs float high above the farm and fly in to their places one after
/// another. Tapping the levels or settings crate flips it and opens that page; the home crate goes back to the menu,
/// the more-games crate opens the maker's store page, and each sign says on the notice board what it holds.
/// </summary>
public static class MenuPanelScene
{
    public const string Name = MenuScenes.PanelPage;
    public const float BoxSize = 3.6f;
    public static readonly Vector3 LookAt = new(1.5f, 21.3f, 5f);
    /// <summary>The page's name, on its heading and on the main menu's button that opens it.</summary>
    public const string Title = "Farm Board";

    public static void Build(Scene scene)
    {
        MenuFarm.Build(scene, new Vector3(-24, 0, -60), 20);
        MenuFarm.MainCamera(new Vector3(1.5f, 21.3f, 21f), LookAt);
        scene.Environment.FogStart = 80f;
        GameContent.ClickSoundObject();

        var page = new GameObject("MenuPage").AddComponent<controlspage>();
        var ui = FrontendLook.Canvas("Board Labels");
        var canvas = ui.GetComponent<Engine.Canvas>()!;
        var crate = FarmLook.CrateTexture;
        var levels = Box("BoxLevels", "LEVELS", new Color(0.45f, 0.85f, 0.35f), crate, ui.Transform, canvas, page);
        Box("BoxSettings", "SETTINGS", new Color(0.45f, 0.7f, 1f), crate, ui.Transform, canvas, page);
        Box("BoxMG", "MORE GAMES", new Color(1f, 0.66f, 0.3f), crate, ui.Transform, canvas, page);
        Box("BoxHome", "HOME", new Color(1f, 0.45f, 0.4f), crate, ui.Transform, canvas, page);
        Sign("planegoogle", "SHARE", new Color(0.95f, 0.35f, 0.3f), ui.Transform, canvas, page);
        Sign("planefb", "FRIENDS", new Color(0.3f, 0.45f, 0.85f), ui.Transform, canvas, page);
        Sign("planeleaderboard", "LEADERBOARD", new Color(0.95f, 0.75f, 0.2f), ui.Transform, canvas, page);
        Sign("planeachivements", "AWARDS", new Color(0.65f, 0.4f, 0.85f), ui.Transform, canvas, page);
        var screen = page.GameObject.AddComponent<FocusScope>();
        screen.DefaultObject = levels;
        screen.Back = page.Home;

        var heading = FrontendLook.Label("Heading", ui.Transform, Title, new Vector2(0.5f, 0), new Vector2(0, 24), new Vector2(560, 80), 60, FrontendLook.Gold, shadow: 4);
        heading.Pivot = new Vector2(0.5f, 0);
        var hint = FrontendLook.Label("Hint", ui.Transform, "Tap a crate", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(560, 60), 38, FrontendLook.Cream, shadow: 3);
        hint.Pivot = new Vector2(0.5f, 1);

        FrontendLook.ShortNoticeBoard(ui.Transform);
        page.awards = AwardsPanel.Build(page);
    }

    static FocusableObject Box(string name, string label, Color color, Texture2D crate, Transform labels, Engine.Canvas canvas, controlspage page)
    {
        var box = Scenery.Renderer(name, Primitives.Box(new Vector3(BoxSize, BoxSize, BoxSize)), new Material(color, crate, name), new Vector3(0, -50, 0));
        box.AddComponent<BoxCollider>().Size = new Vector3(BoxSize, BoxSize, BoxSize);
        Label(name, label, box.Transform, labels, canvas, 40, CrateLabelWidth);
        return Focusable(box, page);
    }

    /// <summary>The piece takes the focus; Confirm on it does what a tap does.</summary>
    static FocusableObject Focusable(GameObject piece, controlspage page)
    {
        var f = piece.AddComponent<FocusableObject>();
        string name = piece.Name;
        f.Chosen += () => page.Choose(name);
        return f;
    }

    /// <summary>Widest a label may run in canvas units, inside a crate's face and a sign's boards at any window size.</summary>
    const float CrateLabelWidth = 200, SignLabelWidth = 140;

    static void Sign(string name, string label, Color color, Transform labels, Engine.Canvas canvas, controlspage page)
    {
        var sign = Scenery.Renderer(name, Primitives.Box(new Vector3(3.0f, 1.7f, 0.15f)),
            new Material(color, ProceduralTextures.WoodPlanks(64, 71, 3, new Color(0.95f, 0.95f, 0.95f)), name), new Vector3(0, -50, 0));
        sign.AddComponent<BoxCollider>().Size = new Vector3(3.0f, 1.7f, 0.15f);
        Label(name, label, sign.Transform, labels, canvas, 25, SignLabelWidth);
        Focusable(sign, page);
    }

    static void Label(string name, string text, Transform target, Transform labels, Engine.Canvas canvas, int size, float width)
    {
        // Two words go on two lines; one long word takes a smaller size, so no label runs off its crate or sign.
        float wordWidth = 0;
        foreach (var word in text.Split(' ')) wordWidth = MathF.Max(wordWidth, GuiText.Measure(word, size).X);
        if (wordWidth > width) size = (int)(size * width / wordWidth);
        var l = FrontendLook.Label(name + " Label", labels, text, Vector2.Zero, Vector2.Zero, new Vector2(width, size * 2.6f), size, Color.White, shadow: 3);
        l.WordWrap = true;
        var follow = l.GameObject.AddComponent<WorldLabel>();
        follow.Target = target;
        follow.Offset = new Vector3(0, 0, 0.2f);
        follow.Canvas = canvas;
        // Painted on a crate, it cannot stay still while the crate turns over.
        follow.HideWhileTurning = true;
    }
}
