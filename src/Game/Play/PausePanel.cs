namespace Game;

/// <summary>The pause button (top right) and the modal pause panel with Resume, Help, Retry and Home.</summary>
public sealed class PausePanel
{
    public const int SortOrder = 100;

    public required GameObject Root { get; init; }
    public required pausemenu Menu { get; init; }
    public required UiButton PauseButton { get; init; }
    /// <summary>The pause panel's own canvas, drawn over every other screen of the level.</summary>
    public required GameObject Panel { get; init; }
    public required UiButton Resume { get; init; }
    public required UiButton Retry { get; init; }
    public required UiButton Home { get; init; }

    /// <summary>Builds under <paramref name="parent"/>, which must lie on a canvas (the pause button is drawn there).</summary>
    public static PausePanel Build(Transform parent, LevelUiSkin? skin = null)
    {
        skin ??= LevelUiSkin.Flat;
        var root = LevelUiStyle.Node("PauseMenu", parent);
        var menu = root.AddComponent<pausemenu>();

        var group = LevelUiStyle.Node("Pausemenu", root.Transform);
        var pause = MakePauseButton(group.Transform, skin);
        pause.Bind(menu, nameof(pausemenu.OnButtonClick), "Pause");

        // Its own canvas above the result screens; the dimmer swallows clicks, so nothing below works while paused.
        var panel = LevelUiStyle.Layer("ResumeMenuParent", root.Transform, SortOrder);
        var box = LevelUiStyle.Framed(panel.Transform, new Vector2(520, 460), skin);
        LevelUiStyle.PanelTitle("Title", box.Transform, "Paused", -160, 340, skin.Title, skin);
        var resume = LevelUiStyle.Button("Resume", box.Transform, "Resume", new Vector2(0, -50), new Vector2(300, 76), skin, ButtonRole.Go);
        var retry = LevelUiStyle.Button("Retry", box.Transform, "Retry", new Vector2(0, 45), new Vector2(300, 76), skin);
        var home = LevelUiStyle.Button("Home", box.Transform, "Home", new Vector2(0, 140), new Vector2(300, 76), skin);
        // The help again, beside the title: out of the way of the three that go on.
        var help = LevelUiStyle.Button("Help", box.Transform, "?", new Vector2(212, -160), new Vector2(68, 68), skin);
        help.FontSize = 40;
        if (skin.RoundFace is not null) help.Texture = skin.RoundFace;
        resume.Bind(menu, nameof(pausemenu.OnButtonClick), "Resume");
        help.Bind(menu, nameof(pausemenu.OnButtonClick), "Help");
        retry.Bind(menu, nameof(pausemenu.OnButtonClick), "Retry");
        home.Bind(menu, nameof(pausemenu.OnButtonClick), "Home");

        menu.Pausemenu = group;
        menu.ResumeMenuParent = panel;
        Screen(panel, SortOrder, resume, back: resume);
        return new PausePanel { Root = root, Menu = menu, PauseButton = pause, Panel = panel, Resume = resume, Retry = retry, Home = home };
    }

    /// <summary>
    /// Makes <paramref name="root"/> a screen the keys and the pad work: the focus starts on <paramref name="main"/>,
    /// Back presses <paramref name="back"/>. A result screen has no back: Escape pauses over it, as while driving.
    /// </summary>
    internal static FocusScope Screen(GameObject root, int priority, UiButton main, UiButton? back)
    {
        var scope = root.AddComponent<FocusScope>();
        scope.Priority = priority;
        scope.DefaultButton = main;
        if (back is not null) scope.BackTo(back);
        return scope;
    }

    /// <summary>Top right: two bars on the skin's round face, or "II" on a flat one.</summary>
    static UiButton MakePauseButton(Transform parent, LevelUiSkin skin)
    {
        bool painted = skin.RoundFace is not null && skin.PauseIcon is not null;
        var pause = LevelUiStyle.Button("Pause", parent, painted ? "" : "II", new Vector2(-24, 20), painted ? new Vector2(88, 88) : new Vector2(84, 76), skin);
        pause.SetAnchor(new Vector2(1, 0));
        pause.Pivot = new Vector2(1, 0);
        pause.FontSize = 40;
        if (painted)
        {
            pause.Texture = skin.RoundFace;
            var icon = LevelUiStyle.Node("Icon", pause.Transform).AddComponent<UiImage>();
            icon.Texture = skin.PauseIcon;
            icon.ScaleMode = ScaleMode.ScaleToFit;
            icon.Size = new Vector2(52, 52);
            icon.RaycastTarget = false;
        }
        return pause;
    }
}
