namespace Game;

/// <summary>
/// What the level-complete and level-failed screens share: their own layer over the level, a framed panel with its
/// controller and entry animation on the root and the title on its board, then a row of three buttons (the way on,
/// Home and More) that the keys start on the first of, each popping in. Built inactive; the level controller shows it.
/// </summary>
static class ResultScreen
{
    public const int SortOrder = 50;

    public readonly record struct Frame<THandler, TAnim>(GameObject Root, UiPanel Box, THandler Handler, TAnim Anim, UiText Title);

    public readonly record struct Row(UiButton Go, UiButton Home, UiButton More);

    public static Frame<THandler, TAnim> Open<THandler, TAnim>(string name, Transform? parent, Vector2 size, string title, float titleY,
        float titleWidth, Color titleColor, LevelUiSkin skin, Color? boardTint = null)
        where THandler : Component, new() where TAnim : Component, new()
    {
        var root = LevelUiStyle.Layer(name, parent, SortOrder);
        var box = LevelUiStyle.Framed(root.Transform, size, skin);
        var handler = root.AddComponent<THandler>();
        var anim = root.AddComponent<TAnim>();
        var heading = LevelUiStyle.PanelTitle("title", box.Transform, title, titleY, titleWidth, titleColor, skin, boardTint);
        return new(root, box, handler, anim, heading);
    }

    /// <summary>The row of buttons at <paramref name="y"/>, <paramref name="spacing"/> apart, bound to the handler's
    /// <paramref name="goMethod"/>, "Home" and "More"; then the screen is closed off and hidden.</summary>
    public static Row Close<THandler, TAnim>(Frame<THandler, TAnim> frame, string goName, string goText, string goMethod, float y, Vector2 buttonSize,
        float spacing, LevelUiSkin skin)
        where THandler : Component where TAnim : Component
    {
        var go = LevelUiStyle.Button(goName, frame.Box.Transform, goText, new Vector2(-spacing, y), buttonSize, skin, ButtonRole.Go);
        var home = LevelUiStyle.Button("home", frame.Box.Transform, "Home", new Vector2(0, y), buttonSize, skin);
        var more = LevelUiStyle.Button("more", frame.Box.Transform, "More", new Vector2(spacing, y), buttonSize, skin);
        go.Bind(frame.Handler, goMethod);
        home.Bind(frame.Handler, "Home");
        more.Bind(frame.Handler, "More");
        PausePanel.Screen(frame.Root, SortOrder, go, back: null);
        foreach (var b in (UiButton[])[go, home, more]) Popping(b.GameObject);
        Popping(frame.Title.GameObject);
        frame.Root.SetActive(false);
        return new Row(go, home, more);
    }

    static void Popping(GameObject obj) => obj.AddComponent<ScaledUi>();
}
