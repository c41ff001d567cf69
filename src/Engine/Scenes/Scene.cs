namespace Engine;

/// <summary>The loaded scene: its name and the settings that belong to it rather than to an object.</summary>
public sealed class Scene
{
    internal Scene(string name) => Name = name;
    public string Name { get; }
    /// <summary>Sky, sun, ambient light and fog of this scene.</summary>
    public SceneEnvironment Environment { get; } = new();
    public override string ToString() => Name;
}
