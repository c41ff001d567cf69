namespace Engine;

/// <summary>Game code's random numbers.</summary>
public static class RandomRange
{
    /// <summary>Uniform integer in [min, maxExclusive).</summary>
    public static int Int(int min, int maxExclusive) => Runtime.Current.Platform.Range(min, maxExclusive);
    public static float Float(float min, float max) => Runtime.Current.Platform.Range(min, max);
}
