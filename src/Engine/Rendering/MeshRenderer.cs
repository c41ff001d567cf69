namespace Engine;

/// <summary>Draws a mesh at its object's pose with one material.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new(Color.White);
    public bool CastShadows { get; set; } = true;
}
