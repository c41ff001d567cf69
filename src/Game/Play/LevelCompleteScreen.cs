/*
 * Assembles the panel on which LevelCompleteHandler reports a won level. Build takes the frame
 * from ResultScreen.Open, adds the score rows and the medal to its box, then has
 * ResultScreen.Close add the buttons, and returns references to the result. The labels start
 * empty: the handler, given them here, fills them in once its own Start has scored the run.
 */
namespace Game;

/// <summary>The level-complete screen: title, four score lines, Next, Home and More. Built inactive; the level controller shows it.</summary>
public sealed class LevelCompleteScreen
{
    /// <summary>
    /// The failed screen has the same order; GameHandler accepts only the first result request, so
    /// it does not show both.
    /// </summary>
    public const int SortOrder = ResultScreen.SortOrder;

    public required GameObject Root { get; init; }
    public required LevelCompleteHandler Handler { get; init; }
    public required UiButton Next { get; init; }
    public required UiButton Home { get; init; }
    public required UiButton More { get; init; }

    public static LevelCompleteScreen Build(Transform? parent, LevelUiSkin? skin = null)
    {
        skin ??= LevelUiSkin.Flat;
        var frame = ResultScreen.Open<LevelCompleteHandler, Compltedanim>("LevelCompleteScreen", parent, new Vector2(760, 560),
            "Level Complete!", -200, 620, skin.Title, skin);
        var (box, handler) = (frame.Box.Transform, frame.Handler);
        if (skin.ChipFace is not null)
        {
            // The score lines on a darker sheet of their own, so they read as one table.
            var sheet = LevelUiStyle.Box("Score Sheet", box, new Vector2(0, -14), new Vector2(540, 270), skin.HudChip);
            // PanelFace is asked for a face of this size; ChipFace stands in when there is no
            // PanelFace or it returns null.
            sheet.Texture = skin.PanelFace?.Invoke(sheet.Size) ?? skin.ChipFace;
            sheet.RaycastTarget = false;
        }
        // A column of names and one of figures, the run's total under a rule, the coins now saved last.
        (handler.levelscoretext, handler.levelscorevalue) = Line("Level Score", box, -118, skin);
        (handler.timebonustext, handler.timebonusvalue) = Line("Time Bonus", box, -72, skin);
        (handler.goodsscoretext, handler.goodsscorevalue) = Line("Goods Bonus", box, -26, skin);
        // Larger y is lower on the panel, so 4 falls between Goods Bonus at -26 and Total Score at
        // 36.
        var rule = LevelUiStyle.Box("Score Rule", box, new Vector2(0, 4), new Vector2(460, 3), skin.Text with { A = 0.5f });
        rule.RaycastTarget = false;
        (handler.totalscoretext, handler.totalscorevalue) = Line("Total Score", box, 36, skin);
        handler.totalscoretext.Color = handler.totalscorevalue.Color = skin.Title;
        (handler.coinstext, handler.coinsvalue) = Line("Coins", box, 84, skin);

        // The medal pinned to the panel's corner, its name under it.
        if (skin.MedalArt is { } art)
        {
            var medal = LevelUiStyle.Node("Medal", box).AddComponent<UiImage>();
            medal.Position = new Vector2(318, -186);
            medal.Size = new Vector2(132, 132);
            medal.ScaleMode = ScaleMode.ScaleToFit;
            medal.RaycastTarget = false;
            handler.medalimage = medal;
            handler.medalArt = m => art(m);
        }
        // Without medal art the name moves up to -186, where the picture would have been; with art
        // it sits 78 lower, at -108.
        handler.medaltext = LevelUiStyle.Shadowed(LevelUiStyle.Label("Medal Name", box, "", new Vector2(318, skin.MedalArt is null ? -186 : -108), new Vector2(170, 40), LevelUiStyle.LineSize - 6, skin.Title), skin);
        handler.medaltext.RaycastTarget = false;

        var row = ResultScreen.Close(frame, "next", "Next", nameof(LevelCompleteHandler.Next), 190, new Vector2(220, 76), 250, skin);
        (frame.Anim.title, frame.Anim.next, frame.Anim.home, frame.Anim.more) = (frame.Title.GameObject, row.Go.GameObject, row.Home.GameObject, row.More.GameObject);
        return new LevelCompleteScreen { Root = frame.Root, Handler = handler, Next = row.Go, Home = row.Home, More = row.More };
    }

    /// <summary>
    /// Both labels cover the same 460-wide box and are aligned to opposite edges, so one row reads
    /// as two columns. Passing a figure label makes the handler write "Level Score" and "500" apart
    /// instead of "Level Score: 500".
    /// </summary>
    static (UiText Name, UiText Figure) Line(string name, Transform parent, float y, LevelUiSkin skin) =>
        (LevelUiStyle.Label(name, parent, "", new Vector2(0, y), new Vector2(460, 46), LevelUiStyle.LineSize - 2, skin.Text, TextAlign.MiddleLeft),
         LevelUiStyle.Label(name + " Figure", parent, "", new Vector2(0, y), new Vector2(460, 46), LevelUiStyle.LineSize - 2, skin.Text, TextAlign.MiddleRight));
}
