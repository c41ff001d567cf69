namespace Engine;

/// <summary>
/// The stored-reference lookup behind a scene singleton's <c>Instance</c>: the stored component while it lives,
/// else the one component of that class in the loaded scene, which is then stored.
/// </summary>
public static class SceneSingleton
{
    public static T? Get<T>(ref T? stored) where T : Component
    {
        if (stored is null || stored.IsDestroyed) stored = GameObject.FindObjectOfType<T>();
        return stored;
    }
}
