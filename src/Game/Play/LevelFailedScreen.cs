/*
 * Assembles the panel shown for a lost level. ResultScreen.Open supplies the frame, Build adds one
 * line for the reason, and ResultScreen.Close adds the buttons. LevelFailHandler.Start picks the
 * final wording of the reason, so Build needs no figures from the level.
 */
namespace Game;

/// <summary>The level-failed screen: title, Retry, Home and More. Built inactive; the level controller shows it.</summary>
public sealed class LevelFailedScreen
{
    public const int SortOrder = ResultScreen.SortOrder;

    public required GameObject Root { get; init; }
    public required LevelFailHandler Handler { get; init; }
    public required UiButton Retry { get; init; }
    public required UiButton Home { get; init; }
    public required UiButton More { get; init; }

    public static LevelFailedScreen Build(Transform? parent, LevelUiSkin? skin = null)
    {
        skin ??= LevelUiSkin.Flat;
        var frame = ResultScreen.Open<LevelFailHandler, failanim>("LevelFailScreen", parent, new Vector2(700, 400),
            "Level Failed", -115, 580, skin.FailedTitle, skin, skin.FailedBoardTint);
        // Reads "Only 0 of the 0 goods needed made it!" until the handler's Start replaces it with
        // the time reason or the real goods counts.
        frame.Handler.reason = LevelUiStyle.Label("Hint", frame.Box.Transform, LevelFailHandler.GoodsReason(0, 0), new Vector2(0, -25), new Vector2(640, 50),
            LevelUiStyle.LineSize - 4, skin.Text);
        var row = ResultScreen.Close(frame, "Retry", "Retry", nameof(LevelFailHandler.Retry), 95, new Vector2(200, 76), 230, skin);
        (frame.Anim.title, frame.Anim.Retry, frame.Anim.home, frame.Anim.more) = (frame.Title.GameObject, row.Go.GameObject, row.Home.GameObject, row.More.GameObject);
        return new LevelFailedScreen { Root = frame.Root, Handler = frame.Handler, Retry = row.Go, Home = row.Home, More = row.More };
    }
}
