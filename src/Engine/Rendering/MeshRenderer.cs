namespace Engine;

/// <summary>A coarser mesh that stands in for another from <paramref name="From"/> metres away on (see <see cref="Mesh.Levels"/>).</summary>
public readonly record struct DetailLevel(Mesh Mesh, float From);

/// <summary>
/// Draws a mesh at its object's pose with one material: from afar one of the mesh's coarser
/// <see cref="Mesh.Levels"/>, and beyond its <see cref="DrawDistance"/> nothing; both distances are to the nearest
/// point of its bounds and scale with the runtime's <see cref="RenderDetail"/>.
/// </summary>
public sealed class MeshRenderer : Component
{
    public Mesh? Mesh { get; set; }
    public Material Material { get; set; } = new(Color.White);
    public bool CastShadows { get; set; } = true;

    /// <summary>How far away it is still drawn, in metres; 0 means as far as its layer and the camera draw.</summary>
    public float DrawDistance { get; set; }

    /// <summary>
    /// Whether the scenery batcher may merge it with its neighbours when nothing moves it; a mesh that is a cell
    /// of its own already (a chunk of the ground) stays out, so the view can still leave it out.
    /// </summary>
    public bool Mergeable { get; set; } = true;

    /// <summary>
    /// Drawn after the rest of the opaque scene, nearest first among its kind: the ground, whose pixels under
    /// whatever stands or lies on it are then hidden before they are shaded, not shaded twice.
    /// </summary>
    public bool DrawsLate { get; set; }

    /// <summary>The merged scenery this renderer is drawn with, if any (see <see cref="StaticBatcher"/>).</summary>
    public StaticBatch? Batch { get; internal set; }
    /// <summary>Set once it moved or changed after being merged: it is drawn on its own from then on.</summary>
    internal bool NotBatchable;
    // The body whose drawn pose this renderer follows, found again when the hierarchy changes.
    internal Rigidbody? DrawBody;
    internal int DrawBodyStamp = -1;
}
