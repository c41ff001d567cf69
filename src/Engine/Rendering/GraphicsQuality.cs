namespace Engine;

/// <summary>The player's graphics choice. The numbers are what the save keeps; they never change.</summary>
public enum GraphicsQuality
{
    /// <summary>Steps down the ladder while frames miss the display's rate and back up when there is time.</summary>
    Auto = 0,
    High = 1,
    Medium = 2,
    Low = 3,
}

/// <summary>
/// One rung of the quality ladder: how much far detail the frame keeps and at what resolution the 3D view and
/// the sun's shadow map are drawn.
/// </summary>
/// <param name="DrawDistanceScale">See <see cref="RenderDetail.DrawDistanceScale"/>.</param>
/// <param name="LevelDistanceScale">See <see cref="RenderDetail.LevelDistanceScale"/>.</param>
/// <param name="ShadowCasterRange">See <see cref="RenderDetail.ShadowCasterRange"/>; 0 for every caster.</param>
/// <param name="ResolutionScale">The 3D view's side as a share of the window's; the GUI is always drawn at full size.</param>
/// <param name="ShadowMapShare">The shadow map's side as a share of the window's full one.</param>
/// <param name="ShadowReach">The side of the square around the view that takes sun shadows, as a share of the full one:
/// with casters near the camera only, a smaller square keeps a smaller map as sharp.</param>
public readonly record struct QualityStep(float DrawDistanceScale, float LevelDistanceScale, float ShadowCasterRange, float ResolutionScale, float ShadowMapShare, float ShadowReach)
{
    /// <summary>Puts the far-detail knobs of this step on <paramref name="detail"/>.</summary>
    public void ApplyTo(RenderDetail detail)
    {
        detail.DrawDistanceScale = DrawDistanceScale;
        detail.LevelDistanceScale = LevelDistanceScale;
        detail.ShadowCasterRange = ShadowCasterRange;
    }

    /// <summary>What the step draws, for the log: "draw distance 65 %, detail levels at 60 %, shadows cast within 45 m, 3D view at 100 %, shadow map 1/2".</summary>
    public string Describe()
    {
        var casters = ShadowCasterRange > 0 ? $"shadows cast within {ShadowCasterRange:0} m" : "every shadow cast";
        var map = ShadowMapShare >= 1 && ShadowReach >= 1 ? "full shadow map" : $"shadow map at {ShadowMapShare * 100:0} % over {ShadowReach * 100:0} % of the ground";
        return $"draw distance {DrawDistanceScale * 100:0} %, detail levels at {LevelDistanceScale * 100:0} %, {casters}, 3D view at {ResolutionScale * 100:0} %, {map}";
    }
}

/// <summary>
/// The rungs the graphics setting stands on, from the full look down. Far detail goes first (it costs the most
/// and shows the least), then the 3D view's resolution and the shadow map's; the 3D view never drops below
/// <see cref="MinResolutionScale"/> of the window on a side. High, Medium and Low are fixed rungs; Auto moves
/// between them all.
/// </summary>
public static class QualityLadder
{
    public const float MinResolutionScale = 0.6f;

    public static readonly IReadOnlyList<QualityStep> Steps =
    [
        new(1.00f, 1.00f, 0, 1.00f, 1.00f, 1.00f),
        new(0.80f, 0.80f, 60, 1.00f, 1.00f, 1.00f),
        new(0.65f, 0.60f, 45, 1.00f, 1.00f, 0.90f),
        new(0.50f, 0.45f, 35, 1.00f, 0.50f, 0.75f),
        new(0.50f, 0.45f, 35, 0.85f, 0.50f, 0.75f),
        new(0.50f, 0.45f, 35, 0.72f, 0.50f, 0.75f),
        new(0.50f, 0.45f, 35, MinResolutionScale, 0.25f, 0.70f),
    ];

    /// <summary>The rung a fixed quality stands on; Auto starts on the full look.</summary>
    public static int StepOf(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Auto or GraphicsQuality.High => 0,
        GraphicsQuality.Medium => 2,
        GraphicsQuality.Low => 4,
        _ => throw new ArgumentOutOfRangeException(nameof(quality), quality, "Not a graphics quality."),
    };

    /// <summary>The name a player reads: "Auto", "High", "Medium", "Low".</summary>
    public static string Name(GraphicsQuality quality) => quality switch
    {
        GraphicsQuality.Auto => "Auto",
        GraphicsQuality.High => "High",
        GraphicsQuality.Medium => "Medium",
        GraphicsQuality.Low => "Low",
        _ => throw new ArgumentOutOfRangeException(nameof(quality), quality, "Not a graphics quality."),
    };

    /// <summary>The quality named (any letter case), or null.</summary>
    public static GraphicsQuality? Parse(string text)
    {
        foreach (var q in Enum.GetValues<GraphicsQuality>())
            if (string.Equals(Name(q), text.Trim(), StringComparison.OrdinalIgnoreCase)) return q;
        return null;
    }
}
