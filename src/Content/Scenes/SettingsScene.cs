using Engine;
using Game;

namespace Content;

/// <summary>
/// The settings page over the farmyard: one row per setting (the sound switch with the volume beside it, full
/// screen, the best-run ghost, when the touch controls show, the controls page), then Back. The panel and the
/// rows' places follow from <see cref="Rows"/>: a new setting is one more entry there and one method that fills
/// its row, a label on the left and its switch on the right.
/// </summary>
public static class SettingsScene
{
    public const string Name = SceneNames.SettingsNew;
    public const float RowHeight = 92, RowWidth = 560, HeadingHeight = 100, FooterHeight = 120, PanelWidth = 640;

    /// <summary>The rows top to bottom: each one's object name and what fills it.</summary>
    static readonly (string Name, Action<Transform, SettingsPage> Fill)[] Rows =
    [
        ("Sound Row", Sound),
        ("Full Screen Row", FullScreen),
        ("Ghost Row", Ghost),
        ("Touch Controls Row", TouchControlsRow),
        ("Controls Row", ControlsRow),
    ];

    public static int RowCount => Rows.Length;

    public static void Build(Scene scene)
    {
        FrontendLook.Farm(scene, new Vector3(-8, 0, -14), 20);
        FrontendLook.Fence(new Vector3(-26, 0, 4), new Vector3(26, 0, 4));
        FrontendLook.StillTractor(2, "Tracter2", new Vector3(6, 0, -4), -130);
        FrontendLook.MainCamera(new Vector3(0, 2.4f, 12), new Vector3(0, 2.4f, 0));

        GameContent.ClickSoundObject();
        var page = new GameObject("Settings").AddComponent<SettingsPage>();
        var ui = FrontendLook.Canvas("Settings UI").Transform;
        var size = new Vector2(PanelWidth, HeadingHeight + Rows.Length * RowHeight + FooterHeight);
        var frame = FrontendLook.Place(new GameObject("Frame", ui).AddComponent<UiPanel>(), new Vector2(0.5f, 0.5f), Vector2.Zero, size + new Vector2(16, 16));
        frame.Texture = FrontendLook.Face(frame.Size);
        frame.Color = FrontendLook.Gold;
        var panel = new GameObject("Panel", frame.Transform).AddComponent<UiPanel>();
        panel.Stretch(8);
        panel.Texture = FrontendLook.Face(size);
        panel.Color = FrontendLook.Panel;
        var p = panel.Transform;
        var heading = FrontendLook.Label("Heading", p, "Settings", new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(560, 80), 64, FrontendLook.Gold, shadow: 4);
        heading.Pivot = new Vector2(0.5f, 0);

        for (int i = 0; i < Rows.Length; i++)
        {
            var row = FrontendLook.Place(new GameObject(Rows[i].Name, p).AddComponent<UiPanel>(), new Vector2(0.5f, 0), new Vector2(0, HeadingHeight + i * RowHeight), new Vector2(RowWidth, RowHeight));
            row.Pivot = new Vector2(0.5f, 0);
            row.Color = Color.Clear;
            row.RaycastTarget = false;
            Rows[i].Fill(row.Transform, page);
        }

        var back = FrontendLook.Button("Back", p, "Back", new Vector2(0.5f, 1), new Vector2(0, -22), new Vector2(240, 80), FrontendLook.Tone.Green, 42);
        back.Bind(page, nameof(SettingsPage.Back));
        var screen = page.GameObject.AddComponent<FocusScope>();
        screen.BackTo(back);
    }

    /// <summary>The row's words, on its left.</summary>
    static UiText Label(string name, Transform row, string text, int size)
    {
        var label = FrontendLook.Label(name, row, text, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(340, 60), size, FrontendLook.Cream, TextAlign.MiddleLeft);
        label.Pivot = new Vector2(0, 0.5f);
        return label;
    }

    /// <summary>The row's square switch, on its right, with a picture for each of its two states.</summary>
    static UiButton Switch(string name, Transform row) => FrontendLook.Button(name, row, "", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(84, 84));

    static void Sound(Transform row, SettingsPage page)
    {
        Label("Sound Label", row, "Sound", 44);
        MenuScene.SoundSwitch(row, new Vector2(1, 0.5f), Vector2.Zero).GetComponent<UiButton>()!.Size = new Vector2(84, 84);
        var volume = VolumeControl.Add(row, new Vector2(1, 0.5f), new Vector2(-104, 0), new Vector2(212, 56));
        volume.slider!.Pivot = new Vector2(1, 0.5f);
    }

    static void FullScreen(Transform row, SettingsPage page)
    {
        page.fullScreenLabel = Label("Full Screen Label", row, SettingsPage.FullScreenOffText, 40);
        var full = Switch("FullScreen", row);
        page.fullScreenOnIcon = FrontendLook.Icon("On", full.Transform, MenuArt.FullScreenIcon(on: true), 62).GameObject;
        page.fullScreenOffIcon = FrontendLook.Icon("Off", full.Transform, MenuArt.FullScreenIcon(on: false), 62).GameObject;
        full.Bind(page, nameof(SettingsPage.ToggleFullScreen));
    }

    static void Ghost(Transform row, SettingsPage page)
    {
        page.ghostLabel = Label("Ghost Label", row, SettingsPage.GhostOnText, 36);
        var ghost = Switch("Ghost", row);
        page.ghostOnIcon = FrontendLook.Icon("On", ghost.Transform, MenuArt.GhostIcon(on: true), 62).GameObject;
        page.ghostOffIcon = FrontendLook.Icon("Off", ghost.Transform, MenuArt.GhostIcon(on: false), 62).GameObject;
        ghost.Bind(page, nameof(SettingsPage.ToggleGhost));
    }

    static void TouchControlsRow(Transform row, SettingsPage page)
    {
        page.touchLabel = Label("Touch Controls Label", row, TouchControls.Label(TouchControlsMode.Auto), 36);
        var change = FrontendLook.Button("TouchControls", row, "Change", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(170, 72), fontSize: 32);
        change.Pivot = new Vector2(1, 0.5f);
        change.Bind(page, nameof(SettingsPage.NextTouchControls));
    }

    static void ControlsRow(Transform row, SettingsPage page)
    {
        Label("Controls Label", row, "Keys and gamepad", 36);
        var open = FrontendLook.Button("Controls", row, "Controls", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(170, 72), FrontendLook.Tone.Green, 32);
        open.Pivot = new Vector2(1, 0.5f);
        open.Bind(page, nameof(SettingsPage.OpenControls));
    }
}
