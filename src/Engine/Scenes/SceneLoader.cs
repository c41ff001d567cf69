namespace Engine;

/// <summary>Game code's view of scene loading.</summary>
public static class SceneLoader
{
    static SceneManager Scenes => Runtime.Current.Scenes;

    /// <summary>Replaces the loaded scene by <paramref name="name"/> (letter case ignored) at the end of this frame.</summary>
    public static bool Load(string name) => Scenes.Load(name);
    public static string CurrentSceneName => Scenes.CurrentName;
    public static bool IsKnown(string name) => Scenes.IsKnown(name);
    public static float Progress(string name) => Scenes.Progress(name);
    /// <summary>Starts the once-a-run work of <paramref name="name"/>'s build now, on a worker thread (see <see cref="SceneManager.Warm"/>).</summary>
    public static void Warm(string name) => Scenes.Warm(name);
    /// <summary>Warms <paramref name="name"/> and then builds it once in a throwaway world (see <see cref="SceneManager.Rehearse"/>).</summary>
    public static void Rehearse(string name) => Scenes.Rehearse(name);
}
