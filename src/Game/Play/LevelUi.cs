namespace Game;

/// <summary>Every screen of a level on one canvas, wired to its controller.</summary>
public sealed class LevelUi
{
    public const int NoticeSortOrder = 60;

    /// <summary>The level's board for short messages, above every screen; it lets clicks through.</summary>
    static ShortNotice NoticeBoard(Transform parent, LevelUiSkin skin)
    {
        var layer = new GameObject("Short Notice", parent);
        layer.AddComponent<Canvas>().SortOrder = NoticeSortOrder;
        var board = LevelUiStyle.Box("Board", layer.Transform, new Vector2(0, -220), new Vector2(700, 90), skin.Panel);
        board.Texture = skin.PanelFace?.Invoke(board.Size);
        board.RaycastTarget = false;
        layer.AddComponent<LevelNoticePlace>().board = board;
        var text = LevelUiStyle.Shadowed(LevelUiStyle.Label("Message", board.Transform, "", Vector2.Zero, new Vector2(640, 80), LevelUiStyle.LineSize - 6, skin.Text), skin);
        text.WordWrap = true;
        text.RaycastTarget = false;
        var notice = layer.AddComponent<ShortNotice>();
        notice.board = board.GameObject;
        notice.message = text;
        return notice;
    }

    public required GameObject Canvas { get; init; }
    public required LevelHud Hud { get; init; }
    public required PausePanel Pause { get; init; }
    public required LevelCompleteScreen Complete { get; init; }
    public required LevelFailedScreen Failed { get; init; }

    /// <summary>
    /// Builds the heads-up labels, the pause button and panel and both result screens, painted with
    /// <paramref name="skin"/> (flat colours without one), and hands the labels and screens to <paramref name="handler"/>.
    /// <paramref name="ingameControls"/> (the on-screen driving controls) gets the <see cref="ControlaActivate"/> the
    /// controller hides it through.
    /// </summary>
    public static LevelUi Build(GameHandler handler, GameObject? ingameControls = null, LevelUiSkin? skin = null)
    {
        var canvasObject = new GameObject("Level UI");
        canvasObject.AddComponent<Engine.Canvas>();
        var hud = LevelHud.Build(canvasObject.Transform, skin);
        var pause = PausePanel.Build(canvasObject.Transform, skin);
        var complete = LevelCompleteScreen.Build(canvasObject.Transform, skin);
        var failed = LevelFailedScreen.Build(canvasObject.Transform, skin);
        handler.NoOfGoods = hud.GoodsLabel;
        handler.LevelCompleteScreen = complete.Root;
        handler.LevelFailScreen = failed.Root;
        var controls = canvasObject.AddComponent<ControlaActivate>();
        controls.ingameControls = ingameControls;
        NoticeBoard(canvasObject.Transform, skin ?? LevelUiSkin.Flat);
        return new LevelUi { Canvas = canvasObject, Hud = hud, Pause = pause, Complete = complete, Failed = failed };
    }
}
