namespace Game;

/// <summary>The keys of the driving controls that have no pedal or arrow of their own: the view and the lever.</summary>
public static class DrivingKeys
{
    /// <summary>The next camera view, as the VIEW button.</summary>
    public const string View = "v";
    /// <summary>The lever's slow range on or off, as a swipe up or down.</summary>
    public const string SlowRange = "l";
    /// <summary>Park on or off, as a swipe right or left.</summary>
    public const string Park = "p";
}
