namespace Game;

/// <summary>On the destination trigger: the player's first arrival ends the level, complete with enough goods, failed without.</summary>
public class Destinationtag : Component
{
    public const string PlayerTag = Tags.Player;

    /// <summary>This destination has already ended the level; it never re-arms in the scene.</summary>
    public bool isLevelComplete;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != PlayerTag) return;
        Log.Write("Player Enter");
        if (isLevelComplete) return;
        isLevelComplete = true;
        var goods = GoodsHandler.Instance;
        int held = goods?.rGoods ?? 0, required = goods?.minGoods ?? 0;
        GameHandler.Instance?.SetToCurrentScreen(held >= required ? GameHandler.ScreenComplete : GameHandler.ScreenFailed);
    }
}
