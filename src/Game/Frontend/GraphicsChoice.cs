namespace Game;

/// <summary>
/// The player's graphics quality: saved under "Graphics" by the settings page and put into effect at every start.
/// A saved value that is no quality plays as Auto, and the log says so once a run; the value stays as it is
/// until the player chooses again.
/// </summary>
public static class GraphicsChoice
{
    /// <summary>The saved quality; Auto when none is saved or the saved value is no quality.</summary>
    public static GraphicsQuality Saved() =>
        (GraphicsQuality)SavedKeys.ReadInt(SavedKeys.Graphics, v => Enum.IsDefined((GraphicsQuality)v), (int)GraphicsQuality.Auto, "Auto", "a graphics quality");

    /// <summary>Puts the saved quality into effect, or <paramref name="commandLine"/>'s for this run only.</summary>
    public static void ApplySaved(Runtime runtime, GraphicsQuality? commandLine = null) =>
        runtime.Graphics.Quality = commandLine ?? Saved();

    /// <summary>The player chose <paramref name="quality"/>: it holds from the next frame and is saved.</summary>
    public static void Choose(GraphicsQuality quality)
    {
        Runtime.Current.Graphics.Quality = quality;
        KeyValueStore.SetInt(SavedKeys.Graphics, (int)quality);
        Log.Write($"Graphics: {QualityLadder.Name(quality)}.");
    }

    /// <summary>The quality now.</summary>
    public static GraphicsQuality Current => Runtime.Current.Graphics.Quality;

    /// <summary>The next quality in the settings page's order (Auto, High, Medium, Low), or the one before it, stopping at either end.</summary>
    public static GraphicsQuality Next(GraphicsQuality quality, int by) =>
        (GraphicsQuality)Math.Clamp((int)quality + by, 0, Enum.GetValues<GraphicsQuality>().Length - 1);
}
