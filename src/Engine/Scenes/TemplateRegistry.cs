namespace Engine;

/// <summary>Templates registered under resource paths, copied into the scene on demand.</summary>
public sealed class TemplateRegistry
{
    readonly Dictionary<string, Template> templates = new(StringComparer.Ordinal);

    public void Register(string resourcePath, Func<GameObject> build) => templates[resourcePath] = new Template(resourcePath, build);
    public bool Has(string resourcePath) => resourcePath is not null && templates.ContainsKey(resourcePath);

    /// <summary>The template under <paramref name="resourcePath"/>, or null when none is registered there.</summary>
    public Template? Load(string resourcePath) =>
        resourcePath is not null && templates.TryGetValue(resourcePath, out var t) ? t : null;

    internal void CopyFrom(TemplateRegistry other)
    {
        foreach (var (path, template) in other.templates) templates[path] = template;
    }

    internal GameObject Instantiate(string resourcePath, Vector3 position, Quaternion rotation)
    {
        if (!templates.TryGetValue(resourcePath, out var template))
            throw new KeyNotFoundException($"No template is registered under \"{resourcePath}\".");
        return template.Instantiate(position, rotation);
    }
}
