namespace Engine;

/// <summary>
/// The graphics quality the player chose and the rung of <see cref="QualityLadder"/> the window draws on: a fixed
/// quality's own rung, or under Auto the one the window settled on. Without a window it only keeps the choice.
/// Main thread only.
/// </summary>
public sealed class GraphicsSettings
{
    GraphicsQuality quality = GraphicsQuality.Auto;

    public GraphicsQuality Quality
    {
        get => quality;
        set
        {
            if (!Enum.IsDefined(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "Not a graphics quality.");
            if (value == quality) return;
            quality = value;
            if (value != GraphicsQuality.Auto) Step = QualityLadder.StepOf(value);
        }
    }

    /// <summary>The rung drawn on now, 0 for the full look.</summary>
    public int Step { get; internal set; }
}
