namespace Engine;

/// <summary>How a surface looks: a colour, an optional texture with offset and tiling.</summary>
public sealed class Material
{
    public Material(Color color, Texture2D? texture = null, string name = "material")
    {
        Color = color;
        MainTexture = texture;
        Name = name;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    public Texture2D? MainTexture { get; set; }
    /// <summary>Shift of the texture coordinates; animating it scrolls the texture.</summary>
    public Vector2 MainTextureOffset { get; set; }
    public Vector2 MainTextureScale { get; set; } = Vector2.One;
    /// <summary>Drawn without sun or fog (sky, glowing marks).</summary>
    public bool Unlit { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}
