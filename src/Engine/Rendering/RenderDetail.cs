namespace Engine;

/// <summary>
/// How much far detail a frame draws: the knobs a graphics setting turns. At their defaults a scene draws its full
/// look. They change only what is drawn, never what the game computes. Main thread only.
/// </summary>
public sealed class RenderDetail
{
    float drawDistanceScale = 1, levelDistanceScale = 1, shadowCasterRange;

    /// <summary>
    /// Scales how far the things with a draw distance of their own are drawn (grass tufts, flowers, stones, small
    /// props: the layers a camera culls early and the renderers given a <see cref="MeshRenderer.DrawDistance"/>).
    /// 1 is the full look; 0.5 drops them at half the distance. Kept between 0.1 and 4.
    /// </summary>
    public float DrawDistanceScale
    {
        get => drawDistanceScale;
        set => drawDistanceScale = Sane(value, 0.1f, 4f, 1f);
    }

    /// <summary>
    /// Scales the distances from which meshes change to their coarser levels (<see cref="Mesh.Levels"/>):
    /// 1 is the full look; 0.5 takes each coarser level at half the distance. Kept between 0.1 and 4.
    /// </summary>
    public float LevelDistanceScale
    {
        get => levelDistanceScale;
        set => levelDistanceScale = Sane(value, 0.1f, 4f, 1f);
    }

    /// <summary>
    /// How far from the camera things still cast sun shadows, in metres; 0 (the full look) lets everything inside
    /// the shadowed square cast.
    /// </summary>
    public float ShadowCasterRange
    {
        get => shadowCasterRange;
        set => shadowCasterRange = float.IsFinite(value) && value > 0 ? value : 0;
    }

    /// <summary>Back to the full look.</summary>
    public void Reset()
    {
        drawDistanceScale = levelDistanceScale = 1;
        shadowCasterRange = 0;
    }

    static float Sane(float v, float lo, float hi, float fallback) => float.IsFinite(v) ? Math.Clamp(v, lo, hi) : fallback;
}
