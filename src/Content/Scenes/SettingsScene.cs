using Engine;
using Game;

namespace Content;

/// <summary>
/// The settings page over the farmyard: the game's settings (the sound switch with the volume beside it, the
/// best-run ghost, the touch steering, when the touch controls show, pausing in the background) beside the
/// window's and the hands' (full screen, window size, frame cap, graphics, the controls page), and Back to the
/// menu. The page's size and every row's place follow from <see cref="Rows"/>.
/// </summary>
public static class SettingsScene
{
    public const string Name = SceneNames.SettingsNew;

    /// <summary>One row: its object's name, its column, and what it puts in its place (label on the left, control on the right).</summary>
    public sealed record Row(string Name, SettingsColumn Column, Action<SettingsPage, Transform> Build);

    public static readonly Row[] Rows =
    [
        new("Sound", SettingsColumn.Game, SoundRow),
        new("Ghost", SettingsColumn.Game, GhostRow),
        new("Steering", SettingsColumn.Game, SteeringRow),
        new("TouchControls", SettingsColumn.Game, TouchControlsRow),
        new("Away", SettingsColumn.Game, AwayRow),
        new("FullScreen", SettingsColumn.Window, FullScreenRow),
        new("WindowSize", SettingsColumn.Window, WindowSizeRow),
        new("FrameCap", SettingsColumn.Window, FrameCapRow),
        new("Graphics", SettingsColumn.Window, GraphicsRow),
        new("Controls", SettingsColumn.Window, ControlsRow),
    ];

    const int LabelFont = 34;
    const float Toggle = 84, Arrow = 60, ValueWidth = 170;

    public static void Build(Scene scene)
    {
        MenuFarm.Build(scene, new Vector3(-8, 0, -14), 20);
        MenuFarm.Fence(new Vector3(-26, 0, 4), new Vector3(26, 0, 4));
        MenuFarm.StillTractor(2, "Tracter2", new Vector3(6, 0, -4), -130);
        MenuFarm.MainCamera(new Vector3(0, 2.4f, 12), new Vector3(0, 2.4f, 0));

        GameContent.ClickSoundObject();
        var page = new GameObject("Settings").AddComponent<SettingsPage>();
        var layout = new SettingsLayout(Rows.Select(r => r.Column).ToList());
        var ui = FrontendLook.Canvas("Settings UI").Transform;
        var frame = FrontendLook.Place(new GameObject("Frame", ui).AddComponent<UiPanel>(), new Vector2(0.5f, 0.5f), Vector2.Zero, layout.FrameSize);
        frame.Texture = FrontendLook.Face(frame.Size);
        frame.Color = FrontendLook.Gold;
        var panel = new GameObject("Panel", frame.Transform).AddComponent<UiPanel>();
        panel.Stretch(8);
        panel.Texture = FrontendLook.Face(layout.FrameSize - new Vector2(16, 16));
        panel.Color = FrontendLook.Panel;
        var p = panel.Transform;
        FrontendLook.Label("Heading", p, "Settings", new Vector2(0.5f, 0.5f), layout.Heading, new Vector2(560, 80), 64, FrontendLook.Gold, shadow: 4);

        var placed = new int[Enum.GetValues<SettingsColumn>().Length];
        foreach (var row in Rows)
        {
            var node = FrontendLook.Place(new GameObject(row.Name + " Row", p).AddComponent<UiPanel>(), new Vector2(0.5f, 0.5f),
                layout.Row(row.Column, placed[(int)row.Column]++), layout.RowSize);
            node.Color = Color.Clear;
            node.RaycastTarget = false;
            row.Build(page, node.Transform);
        }

        var back = FrontendLook.Button("Back", p, "Back", new Vector2(0.5f, 0.5f), layout.Back, new Vector2(240, 80), FrontendLook.Tone.Green, 42);
        back.Bind(page, nameof(SettingsPage.Back));
        page.GameObject.AddComponent<FocusScope>().BackTo(back);
    }

    static UiText RowLabel(string name, Transform row, string text) =>
        FrontendLook.Label(name, row, text, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(SettingsLayout.ColumnWidth - Toggle - 16, 60), LabelFont,
            FrontendLook.Cream, TextAlign.MiddleLeft);

    static UiButton ToggleButton(string name, Transform row) =>
        FrontendLook.Button(name, row, "", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(Toggle, Toggle));

    static GameObject ToggleIcon(string name, UiButton button, Texture2D picture) =>
        FrontendLook.Icon(name, button.Transform, picture, Toggle * 0.75f).GameObject;

    static void SoundRow(SettingsPage page, Transform row)
    {
        RowLabel("Sound Label", row, "Sound");
        MenuScene.SoundSwitch(row, new Vector2(1, 0.5f), Vector2.Zero, Toggle);
        VolumeControl.Add(row, new Vector2(1, 0.5f), new Vector2(-Toggle - 16, 0), new Vector2(212, 56));
    }

    static void GhostRow(SettingsPage page, Transform row)
    {
        page.ghostLabel = RowLabel("Ghost Label", row, SettingsPage.GhostOnText);
        var ghost = ToggleButton("Ghost", row);
        page.ghostOnIcon = ToggleIcon("On", ghost, MenuArt.GhostIcon(on: true));
        page.ghostOffIcon = ToggleIcon("Off", ghost, MenuArt.GhostIcon(on: false));
        ghost.Bind(page, nameof(SettingsPage.ToggleGhost));
    }

    static void SteeringRow(SettingsPage page, Transform row)
    {
        page.steeringLabel = RowLabel("Steering Label", row, SettingsPage.ArrowsText);
        var steering = ToggleButton("Steering", row);
        page.wheelIcon = ToggleIcon("Wheel", steering, MenuArt.SteeringIcon(wheel: true));
        page.arrowsIcon = ToggleIcon("Arrows", steering, MenuArt.SteeringIcon(wheel: false));
        steering.Bind(page, nameof(SettingsPage.ToggleSteering));
    }

    static void TouchControlsRow(SettingsPage page, Transform row)
    {
        page.touchLabel = RowLabel("Touch Controls Label", row, OnScreenControls.Label(OnScreenControlsMode.Auto));
        var change = FrontendLook.Button("TouchControls", row, "Change", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(150, 66), fontSize: 30);
        change.Bind(page, nameof(SettingsPage.NextTouchControls));
    }

    static void ControlsRow(SettingsPage page, Transform row)
    {
        RowLabel("Controls Label", row, "Keys and gamepad");
        var open = FrontendLook.Button("Controls", row, "Controls", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(150, 66), FrontendLook.Tone.Green, 30);
        open.Bind(page, nameof(SettingsPage.OpenControls));
    }

    static void AwayRow(SettingsPage page, Transform row)
    {
        page.awayLabel = RowLabel("Away Label", row, SettingsPage.AwayOnText);
        var away = ToggleButton("Away", row);
        page.awayOnIcon = ToggleIcon("On", away, MenuArt.AwayIcon(on: true));
        page.awayOffIcon = ToggleIcon("Off", away, MenuArt.AwayIcon(on: false));
        away.Bind(page, nameof(SettingsPage.ToggleAway));
    }

    static void FullScreenRow(SettingsPage page, Transform row)
    {
        page.fullScreenLabel = RowLabel("Full Screen Label", row, SettingsPage.FullScreenOffText);
        var full = ToggleButton("FullScreen", row);
        page.fullScreenOnIcon = ToggleIcon("On", full, MenuArt.FullScreenIcon(on: true));
        page.fullScreenOffIcon = ToggleIcon("Off", full, MenuArt.FullScreenIcon(on: false));
        full.Bind(page, nameof(SettingsPage.ToggleFullScreen));
    }

    static void WindowSizeRow(SettingsPage page, Transform row)
    {
        RowLabel("Window Size Label", row, SettingsPage.WindowSizeText);
        page.windowSizeValue = Choice(row, "Window Size", page, nameof(SettingsPage.PreviousWindowSize), nameof(SettingsPage.NextWindowSize));
    }

    static void FrameCapRow(SettingsPage page, Transform row)
    {
        RowLabel("Frame Cap Label", row, SettingsPage.FrameCapText);
        page.frameCapValue = Choice(row, "Frame Cap", page, nameof(SettingsPage.PreviousFrameCap), nameof(SettingsPage.NextFrameCap));
    }

    static void GraphicsRow(SettingsPage page, Transform row)
    {
        RowLabel("Graphics Label", row, SettingsPage.GraphicsText);
        page.graphicsValue = Choice(row, "Graphics", page, nameof(SettingsPage.PreviousGraphics), nameof(SettingsPage.NextGraphics));
    }

    static Texture2D? left, right;

    /// <summary>A value between a left and a right arrow at the row's right end; the value's text is returned.</summary>
    static UiText Choice(Transform row, string name, SettingsPage page, string previous, string next)
    {
        var more = ArrowButton(name + " Next", row, right ??= MenuArt.Arrow(right: true, 96), Vector2.Zero);
        more.Bind(page, next);
        var less = ArrowButton(name + " Previous", row, left ??= MenuArt.Arrow(right: false, 96), new Vector2(-Arrow - ValueWidth, 0));
        less.Bind(page, previous);
        var value = FrontendLook.Label(name + " Value", row, "", new Vector2(1, 0.5f), new Vector2(-Arrow, 0), new Vector2(ValueWidth, 60), LabelFont - 2, FrontendLook.GoldLight);
        return value;
    }

    static UiButton ArrowButton(string name, Transform row, Texture2D picture, Vector2 position)
    {
        var b = FrontendLook.Place(new GameObject(name, row).AddComponent<UiButton>(), new Vector2(1, 0.5f), position, new Vector2(Arrow, Arrow));
        b.Texture = picture;
        (b.Color, b.HighlightColor, b.PressedColor) = (Color.White, new Color(1f, 1f, 0.85f), new Color(0.8f, 0.8f, 0.8f));
        return b;
    }
}
