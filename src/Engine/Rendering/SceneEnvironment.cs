namespace Engine;

/// <summary>The light and air of a scene: sky, sun, ambient light and fog. Colours are linear 0..1 RGB.</summary>
public sealed class SceneEnvironment
{
    public Vector3 SkyTop { get; set; } = new(0.32f, 0.56f, 0.92f);
    public Vector3 SkyHorizon { get; set; } = new(0.78f, 0.88f, 0.98f);
    /// <summary>The direction the sunlight travels (from the sun towards the ground).</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.45f, -0.8f, -0.35f));
    public Vector3 SunColor { get; set; } = new(1.0f, 0.95f, 0.85f);
    public float SunIntensity { get; set; } = 1.0f;
    public Vector3 Ambient { get; set; } = new(0.42f, 0.46f, 0.52f);
    public bool FogEnabled { get; set; } = true;
    public Vector3 FogColor { get; set; } = new(0.78f, 0.86f, 0.95f);
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 260f;
    /// <summary>How wet the ground is, 0 dry to 1 soaked: rain sets it, and what grips the ground may read it.</summary>
    public float Wetness
    {
        get => wetness;
        set => wetness = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }
    float wetness;
}
