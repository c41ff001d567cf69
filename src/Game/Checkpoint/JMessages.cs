namespace Game;

/// <summary>
/// The kit's on-screen messages ("Lap 2  0:41.32", "New best lap!"): each shows for its time, newest at the
/// bottom of a short stack in the upper middle of the screen, and goes when its time is over. The clock is
/// the scene's scaled time, so messages wait while the game is paused.
/// </summary>
public sealed class JMessages : Component
{
    /// <summary>Seconds a message shows unless its sender says otherwise.</summary>
    public const float DefaultSeconds = 3f;
    /// <summary>The most messages shown at once; an older one makes room for a newer.</summary>
    public const int MaxShown = 4;
    public static readonly Rect Area = new(340, 186, 600, 48);

    public readonly List<JMessageData> messages = new();
    public GuiStyle style = new() { FontSize = 34, Alignment = TextAlign.MiddleCenter, TextColor = new Color(1f, 0.95f, 0.6f) };
    readonly GuiStyle shadow = new() { FontSize = 34, Alignment = TextAlign.MiddleCenter, TextColor = new Color(0, 0, 0, 0.7f) };

    public JMessageData Add(string text, float seconds = DefaultSeconds)
    {
        float now = Time.SinceSceneLoad;
        var m = new JMessageData(text, now, now + MathF.Max(0, seconds));
        messages.Add(m);
        while (messages.Count > MaxShown) messages.RemoveAt(0);
        return m;
    }

    public override void Update()
    {
        float now = Time.SinceSceneLoad;
        for (int i = messages.Count - 1; i >= 0; i--)
            if (now >= messages[i].endTime) messages.RemoveAt(i);
    }

    public override void OnGUI()
    {
        if (messages.Count == 0) return;
        ScaleController.setGUIScale();
        shadow.FontSize = style.FontSize;
        for (int i = 0; i < messages.Count; i++)
        {
            var r = new Rect(Area.X, Area.Y + i * Area.Height, Area.Width, Area.Height);
            GUI.Label(new Rect(r.X + 2, r.Y + 2, r.Width, r.Height), messages[i].str, shadow);
            GUI.Label(r, messages[i].str, style);
        }
    }
}
