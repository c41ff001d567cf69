namespace Game;

/// <summary>One timed message on the screen: its text and the game-clock seconds it shows between.</summary>
public sealed class JMessageData(string str, float startTime, float endTime)
{
    public string str = str;
    public float startTime = startTime;
    public float endTime = endTime;
}
