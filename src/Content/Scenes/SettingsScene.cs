using Engine;
using Game;

namespace Content;

/// <summary>
/// The settings page over the farmyard: one row per setting (the sound switch with the volume beside it, full
/// screen, the best-run ghost, the touch steering, when the touch controls show, the controls page), then Back.
/// The panel and the rows' places follow from <see cref="Rows"/>: a new setting is one more entry there and one
/// method that fills its row, a label on the left and its switch on the right. Past <see cref="RowsPerColumn"/>
/// rows they go on in a second column.
/// </summary>
public static class SettingsScene
{
    public const string Name = SceneNames.SettingsNew;
    public const float RowHeight = 84, RowWidth = 560, HeadingHeight = 96, FooterHeight = 110, ColumnWidth = 640;
    public const int RowsPerColumn = 6;

    /// <summary>The rows top to bottom: each one's object name and what fills it.</summary>
    static readonly (string Name, Action<Transform, SettingsPage> Fill)[] Rows =
    [
        ("Sound Row", Sound),
        ("Full Screen Row", FullScreen),
        ("Ghost Row", Ghost),
        ("Steering Row", Steering),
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
        int columns = (Rows.Length + RowsPerColumn - 1) / RowsPerColumn, perColumn = (Rows.Length + columns - 1) / columns;
        var size = new Vector2(columns * ColumnWidth, HeadingHeight + perColumn * RowHeight + FooterHeight);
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
            int column = i / perColumn, place = i % perColumn;
            float x = (column - (columns - 1) / 2f) * ColumnWidth;
            var row = FrontendLook.Place(new GameObject(Rows[i].Name, p).AddComponent<UiPanel>(), new Vector2(0.5f, 0), new Vector2(x, HeadingHeight + place * RowHeight), new Vector2(RowWidth, RowHeight));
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
    static UiButton Switch(string name, Transform row) => FrontendLook.Button(name, row, "", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(SwitchSize, SwitchSize));

    const float SwitchSize = 74, IconSize = 56;

    static void Sound(Transform row, SettingsPage page)
    {
        Label("Sound Label", row, "Sound", 44);
        var sound = MenuScene.SoundSwitch(row, new Vector2(1, 0.5f), Vector2.Zero);
        sound.GetComponent<UiButton>()!.Size = new Vector2(SwitchSize, SwitchSize);
        foreach (var icon in sound.GetComponentsInChildren<UiImage>(includeInactive: true)) icon.Size = new Vector2(IconSize + 6, IconSize + 6);
        VolumeControl.Add(row, new Vector2(1, 0.5f), new Vector2(-SwitchSize - 20, 0), new Vector2(212, 52));
    }

    static void FullScreen(Transform row, SettingsPage page)
    {
        page.fullScreenLabel = Label("Full Screen Label", row, SettingsPage.FullScreenOffText, 40);
        var full = Switch("FullScreen", row);
        page.fullScreenOnIcon = FrontendLook.Icon("On", full.Transform, MenuArt.FullScreenIcon(on: true), IconSize).GameObject;
        page.fullScreenOffIcon = FrontendLook.Icon("Off", full.Transform, MenuArt.FullScreenIcon(on: false), IconSize).GameObject;
        full.Bind(page, nameof(SettingsPage.ToggleFullScreen));
    }

    static void Ghost(Transform row, SettingsPage page)
    {
        page.ghostLabel = Label("Ghost Label", row, SettingsPage.GhostOnText, 36);
        var ghost = Switch("Ghost", row);
        page.ghostOnIcon = FrontendLook.Icon("On", ghost.Transform, MenuArt.GhostIcon(on: true), IconSize).GameObject;
        page.ghostOffIcon = FrontendLook.Icon("Off", ghost.Transform, MenuArt.GhostIcon(on: false), IconSize).GameObject;
        ghost.Bind(page, nameof(SettingsPage.ToggleGhost));
    }

    static void Steering(Transform row, SettingsPage page)
    {
        page.steeringLabel = Label("Steering Label", row, SettingsPage.ArrowsText, 36);
        var steering = Switch("Steering", row);
        page.wheelIcon = FrontendLook.Icon("Wheel", steering.Transform, MenuArt.SteeringIcon(wheel: true), IconSize).GameObject;
        page.arrowsIcon = FrontendLook.Icon("Arrows", steering.Transform, MenuArt.SteeringIcon(wheel: false), IconSize).GameObject;
        steering.Bind(page, nameof(SettingsPage.ToggleSteering));
    }

    static void TouchControlsRow(Transform row, SettingsPage page)
    {
        page.touchLabel = Label("Touch Controls Label", row, OnScreenControls.Label(OnScreenControlsMode.Auto), 36);
        var change = FrontendLook.Button("TouchControls", row, "Change", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(170, 66), fontSize: 32);
        change.Bind(page, nameof(SettingsPage.NextTouchControls));
    }

    static void ControlsRow(Transform row, SettingsPage page)
    {
        Label("Controls Label", row, "Keys and gamepad", 36);
        var open = FrontendLook.Button("Controls", row, "Controls", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(170, 66), FrontendLook.Tone.Green, 32);
        open.Bind(page, nameof(SettingsPage.OpenControls));
    }
}
