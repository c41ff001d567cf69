namespace Engine;

/// <summary>
/// A scene-object template: code that builds a fresh copy of an object (and its children) on demand, found by
/// its resource path. Each copy is a root object of the scene that is loaded when it is made.
/// </summary>
public sealed class Template
{
    readonly Func<GameObject> build;

    internal Template(string path, Func<GameObject> build)
    {
        Path = path;
        this.build = build;
    }

    /// <summary>The resource path it is registered under, for example "Templates/Rain/RainFall".</summary>
    public string Path { get; }

    /// <summary>A new copy at a world pose.</summary>
    public GameObject Instantiate(Vector3 position, Quaternion rotation)
    {
        var o = build();
        o.Transform.SetParent(null);
        o.Transform.SetWorldPose(position, rotation);
        return o;
    }

    /// <summary>The template under <paramref name="resourcePath"/> in the current runtime, or null when there is none.</summary>
    public static Template? Load(string resourcePath) => Runtime.Current.Templates.Load(resourcePath);

    public override string ToString() => Path;
}
