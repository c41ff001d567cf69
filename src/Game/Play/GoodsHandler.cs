namespace Game;

/// <summary>The level's figures, set by its author, and the running count of goods still on the trolley.</summary>
public class GoodsHandler : Component
{
    static GoodsHandler? instance;
    public static GoodsHandler? Instance { get => SceneSingleton.Get(ref instance); set => instance = value; }

    /// <summary>The level's time limit in seconds.</summary>
    public float mTime = 180;
    /// <summary>Goods on the trolley at the start; should equal the number of items carrying <see cref="GoodsHitHandler"/>.</summary>
    public int totalGoods;
    /// <summary>Goods that must still be held at the destination.</summary>
    public int minGoods;
    /// <summary>Points for completing the level.</summary>
    public int levelWinPoint;
    /// <summary>What silver and gold ask for; null gives every win bronze.</summary>
    public MedalThresholds? medals;
    /// <summary>Goods still held.</summary>
    public int rGoods;

    public override void Start() => rGoods = totalGoods;

    public void resetTask() => rGoods = totalGoods;

    /// <summary>Said once a run, the moment the goods left fall below the goods required.</summary>
    public const string CannotWinNotice = "Too few goods left to win: Retry is in the pause menu";

    bool toldCannotWin;

    /// <summary>Counts one item as lost. The count never goes below zero, even when a scene carries more items than its total.</summary>
    public void LoseOne()
    {
        if (rGoods > 0) rGoods--;
        // The yard would only say so at the end of the drive: the player may rather start again now.
        if (rGoods >= minGoods || toldCannotWin) return;
        toldCannotWin = true;
        ShortNotice.Tell(CannotWinNotice);
    }
}
