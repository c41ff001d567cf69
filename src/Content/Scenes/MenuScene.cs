using Engine;
using Game;

namespace Content;

/// <summary>
/// The main menu: a sunny farmyard with the red tractor, the title on a wooden sign, Play, the coin balance,
/// the sound switch, ways to the farm board, the settings and the checkpoint run, Exit with its confirmation
/// and the promoted game's panel.
/// </summary>
public static class MenuScene
{
    public const string Name = SceneNames.Menu;
    public const string Title = "FARM TRACTOR", Subtitle = "Haul the harvest home!";

    public static void Build(Scene scene)
    {
        MenuFarm.Build(scene, new Vector3(-13, 0, -16), 25);
        MenuFarm.Fence(new Vector3(-26, 0, 5), new Vector3(26, 0, 5));
        MenuFarm.StillTractor(1, "Tracter1", new Vector3(5.5f, 0, -2), -125);
        MenuFarm.StillTractor(4, "Tracter4", new Vector3(-7.5f, 0, -6), 150);
        // Beside the red tractor, clear of every button.
        Radio(new Vector3(10.5f, 0, -4f));
        MenuFarm.MainCamera(new Vector3(0, 2.6f, 13), new Vector3(0, 2.2f, 0));

        GameContent.ClickSoundObject();
        var menu = new GameObject("Menu").AddComponent<menuanim>();
        var ui = FrontendLook.Canvas("Menu UI").Transform;

        menu.title = TitleSign(ui);
        var play = FrontendLook.Button("Play", ui, "PLAY", new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(380, 124), FrontendLook.Tone.Green, 72);
        play.Bind(menu, nameof(menuanim.Playbtn));
        menu.Play = Moving(play.GameObject);

        menu.totalCost = FrontendLook.BalanceChip(ui, Vector2.Zero, new Vector2(24, 24), out var chip);
        menu.coinsbg = Moving(chip);

        menu.sound = SoundSwitch(ui, new Vector2(1, 0), new Vector2(-24, 24));

        var more = new GameObject("More", ui);
        More(more.Transform, "Settings", "Settings", nameof(menuanim.Settingsbtn), -240, menu);
        More(more.Transform, "MenuBoard", MenuPanelScene.Title, nameof(menuanim.Panelbtn), 0, menu);
        More(more.Transform, "CheckpointRun", "Checkpoints", nameof(menuanim.Checkpointbtn), 240, menu);

        var exit = FrontendLook.Button("exit", ui, "Exit", new Vector2(0, 1), new Vector2(24, -24), new Vector2(190, 80), FrontendLook.Tone.Red, 40);
        exit.Bind(menu, nameof(menuanim.Exit));
        menu.exit = Moving(exit.GameObject);

        menu.popup = Moving(PromoPanel(ui, menu));
        menu.exitpopup = ExitConfirmation(menu);

        // Enter alone starts a new player off: Play holds the focus. Back asks to leave.
        var screen = menu.GameObject.AddComponent<FocusScope>();
        screen.DefaultButton = play;
        screen.Back = menu.Exit;

        FrontendLook.ShortNoticeBoard(ui);
    }

    static GameObject Moving(GameObject o)
    {
        o.AddComponent<UiMotion>();
        return o;
    }

    static GameObject TitleSign(Transform ui)
    {
        var sign = FrontendLook.Place(new GameObject("title", ui).AddComponent<UiPanel>(), new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(700, 190));
        sign.Texture = FrontendLook.Wood;
        sign.Color = new Color(0.78f, 0.52f, 0.28f);
        var edge = new GameObject("Edge", sign.Transform).AddComponent<UiPanel>();
        edge.Stretch(10);
        edge.Color = new Color(0.35f, 0.2f, 0.07f, 0.35f);
        edge.RaycastTarget = false;
        sign.RaycastTarget = false;
        FrontendLook.Label("Title", sign.Transform, Title, new Vector2(0.5f, 0.5f), new Vector2(0, -20), new Vector2(680, 120), 92, FrontendLook.Gold, shadow: 6);
        FrontendLook.Label("Subtitle", sign.Transform, Subtitle, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(660, 44), 34, FrontendLook.Cream);
        return Moving(sign.GameObject);
    }

    /// <summary>The sound button with its two pictures, which show the sound's current state.</summary>
    internal static GameObject SoundSwitch(Transform parent, Vector2 anchor, Vector2 position, float size = 104)
    {
        var button = FrontendLook.Button("sound", parent, "", anchor, position, new Vector2(size, size));
        var sw = button.GameObject.AddComponent<SoundOnOffCanvas>();
        // Shown while the sound is off: the crossed-out speaker.
        sw.onTexture = FrontendLook.Icon("onTexture", button.Transform, MenuArt.Speaker(on: false), size * 0.75f).GameObject;
        // Shown while it is on: the speaker with its waves.
        sw.OffTexture = FrontendLook.Icon("OffTexture", button.Transform, MenuArt.Speaker(on: true), size * 0.75f).GameObject;
        button.Bind(sw, nameof(SoundOnOffCanvas.SwitchSound));
        return Moving(button.GameObject);
    }

    static void More(Transform parent, string name, string text, string operation, float x, menuanim menu)
    {
        var b = FrontendLook.Button(name, parent, text, new Vector2(0.5f, 0.5f), new Vector2(x, 190), new Vector2(220, 80), fontSize: 32);
        b.Bind(menu, operation);
        b.GameObject.AddComponent<UiMotion>();
        b.GameObject.AddComponent<PopIn>().Delay = 0.3f + 0.08f * (x / 240f + 1);
    }

    static GameObject PromoPanel(Transform ui, menuanim menu)
    {
        var panel = FrontendLook.Place(new GameObject("popup", ui).AddComponent<UiPanel>(), new Vector2(1, 1), new Vector2(-24, -24), new Vector2(244, 250));
        panel.Texture = FrontendLook.Face(panel.Size);
        panel.Color = FrontendLook.Chip;
        var title = FrontendLook.Label("PromoTitle", panel.Transform, "Try Farm Truck!", new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(230, 36), 26, FrontendLook.GoldLight);
        title.Pivot = new Vector2(0.5f, 0);
        var picture = FrontendLook.Place(new GameObject("Addbtn", panel.Transform).AddComponent<UiButton>(), new Vector2(0.5f, 0), new Vector2(0, 48), new Vector2(212, 132));
        picture.Texture = MenuArt.PromoTruck();
        picture.Color = Color.White;
        picture.HighlightColor = new Color(1, 1, 0.9f);
        picture.PressedColor = new Color(0.8f, 0.8f, 0.8f);
        picture.Bind(menu, nameof(menuanim.Addbtn));
        var install = FrontendLook.Button("Installbtn", panel.Transform, "Install", new Vector2(0.5f, 1), new Vector2(0, -10), new Vector2(180, 56), FrontendLook.Tone.Green, 30);
        install.Bind(menu, nameof(menuanim.Installbtn));
        return panel.GameObject;
    }

    static GameObject ExitConfirmation(menuanim menu)
    {
        var root = FrontendLook.Modal("exitpopup", 10, new Vector2(600, 320), out var panel);
        FrontendLook.Label("Question", panel, "Leave the farm?", new Vector2(0.5f, 0.5f), new Vector2(0, -70), new Vector2(560, 80), 56, FrontendLook.GoldLight);
        var yes = FrontendLook.Button("Yes", panel, "Yes", new Vector2(0.5f, 0.5f), new Vector2(-130, 60), new Vector2(220, 84), FrontendLook.Tone.Red, 42);
        var no = FrontendLook.Button("No", panel, "No", new Vector2(0.5f, 0.5f), new Vector2(130, 60), new Vector2(220, 84), FrontendLook.Tone.Green, 42);
        yes.Bind(menu, nameof(menuanim.Yes));
        no.Bind(menu, nameof(menuanim.No));
        var screen = root.AddComponent<FocusScope>();
        screen.Priority = 10;
        screen.DefaultButton = no;
        screen.Back = menu.No;
        root.SetActive(false);
        return root;
    }

    /// <summary>An old radio on a hay bale: a click mutes the yard, another brings the sound back.</summary>
    static void Radio(Vector3 at)
    {
        var radio = Scenery.Renderer("Radio", Primitives.Merge("radio",
            MeshPart.At(Primitives.Box(new Vector3(0.9f, 0.55f, 0.35f)), new Vector3(0, 0.28f, 0), new Color(0.55f, 0.2f, 0.12f)),
            MeshPart.At(Primitives.Cylinder(0.17f, 0.05f, 16), new Vector3(-0.2f, 0.28f, 0.18f), new Color(0.85f, 0.8f, 0.65f), new Vector3(90, 0, 0)),
            MeshPart.At(Primitives.Box(new Vector3(0.25f, 0.3f, 0.05f)), new Vector3(0.22f, 0.28f, 0.18f), new Color(0.2f, 0.2f, 0.2f)),
            MeshPart.At(Primitives.Cylinder(0.015f, 0.7f, 6), new Vector3(0.3f, 0.85f, 0), new Color(0.7f, 0.7f, 0.7f), new Vector3(0, 0, -20))),
            new Material(Color.White, null, "radio"), at + new Vector3(0, 1.0f, 0));
        radio.Transform.EulerAngles = new Vector3(0, 15, 0);
        var box = radio.AddComponent<BoxCollider>();
        box.Size = new Vector3(1.0f, 0.8f, 0.5f);
        box.Center = new Vector3(0, 0.35f, 0);
        radio.AddComponent<mute>();
        var bale = Scenery.Renderer("Radio Bale", Primitives.Box(new Vector3(1.6f, 1.0f, 1.0f)),
            FarmLook.Hay, at + new Vector3(0, 0.5f, 0));
        _ = bale;
    }
}

/// <summary>A piece of the menu that grows in from nothing after a short delay.</summary>
public sealed class PopIn : Component
{
    public float Delay;
    public override void Start() => Tweener.ScaleFrom(GameObject, new TweenArgs { X = 0, Y = 0, Delay = Delay, Ease = EaseType.Spring });
}
