namespace Game;

/// <summary>
/// Keeps the level's notice board clear of what is up: over the road while driving, and below the result
/// screen once the level is won or lost, where it covers neither panel.
/// </summary>
public sealed class LevelNoticePlace : Component
{
    public UiElement? board;
    public Vector2 driving = new(0, -220), result = new(0, 338);

    public override void LateUpdate()
    {
        if (board is null) return;
        board.Position = GameHandler.Instance is { ResultDecided: true } ? result : driving;
    }
}
