namespace Engine;

/// <summary>Draws a mesh at its object's pose with one material.</summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new(Color.White);
    public bool CastShadows { get; set; } = true;

    /// <summary>The merged scenery this renderer is drawn with, if any (see <see cref="StaticBatcher"/>).</summary>
    public StaticBatch? Batch { get; internal set; }
    /// <summary>Set once it moved or changed after being merged: it is drawn on its own from then on.</summary>
    internal bool NotBatchable;
    // The body whose drawn pose this renderer follows, found again when the hierarchy changes.
    internal Rigidbody? DrawBody;
    internal int DrawBodyStamp = -1;
}
