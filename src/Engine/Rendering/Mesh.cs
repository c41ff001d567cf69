namespace Engine;

/// <summary>Triangles held in memory; the window uploads them on first draw. Indices run counter-clockwise seen from outside.</summary>
public sealed class Mesh
{
    public string Name { get; set; } = "mesh";
    public Vector3[] Positions { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Vector2[] UVs { get; set; } = [];
    /// <summary>Per-vertex colours multiplied with the material colour; empty means white.</summary>
    public Color[] Colors { get; set; } = [];
    public ushort[] Indices { get; set; } = [];
    /// <summary>Rises with each change, so a cached upload knows it is stale.</summary>
    public int Version { get; private set; }
    public void MarkChanged()
    {
        Version++;
        // New arrays came in, so there is a copy to upload again.
        released = false;
    }

    public int VertexCount => released ? releasedVertices : Positions.Length;
    public int TriangleCount => released ? releasedTriangles : Indices.Length / 3;

    /// <summary>Axis-aligned bounds in the mesh's own space; worked out again only after a change.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (released || (boundsVersion == Version && boundsOf == Positions)) return bounds;
            bounds = (Vector3.Zero, Vector3.Zero);
            if (Positions.Length > 0)
            {
                Vector3 min = Positions[0], max = Positions[0];
                foreach (var p in Positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
                bounds = (min, max);
            }
            boundsVersion = Version;
            boundsOf = Positions;
            return bounds;
        }
    }

    (Vector3, Vector3) bounds;
    int boundsVersion = -1;
    Vector3[]? boundsOf;

    /// <summary>Whether some vertex colours are partly see-through, so the mesh blends even with an opaque material; still known once the arrays are dropped.</summary>
    public bool HasSeeThroughColours
    {
        get
        {
            if (released || (softVersion == Version && softOf == Colors)) return soft;
            soft = false;
            foreach (var c in Colors) if (c.A8 < 255) { soft = true; break; }
            softVersion = Version;
            softOf = Colors;
            return soft;
        }
    }

    bool soft;
    int softVersion = -1;
    Color[]? softOf;

    /// <summary>
    /// Made once a run and shared by the scenes (a course's ground, the farm's barn): once uploaded it stays on the
    /// GPU however long it goes undrawn, so the next scene to show it, after a loading screen, need not upload it again.
    /// </summary>
    public bool KeepOnGpu { get; set; }

    DetailLevel[] levels = [];

    /// <summary>
    /// Coarser meshes that stand in for this one from a distance, nearest first: each is drawn from its distance
    /// (to the nearest point of the drawn bounds) on, up to the next one's. Every renderer of the mesh and every
    /// merged batch holding it follows them.
    /// </summary>
    public DetailLevel[] Levels
    {
        get => levels;
        set
        {
            for (int i = 0; i < value.Length; i++)
            {
                if (value[i].Mesh is null || value[i].Mesh == this) throw new ArgumentException("A detail level is another mesh.", nameof(value));
                if (!(value[i].From >= 0) || (i > 0 && value[i].From < value[i - 1].From)) throw new ArgumentException("Detail levels go from near to far.", nameof(value));
            }
            levels = value;
        }
    }

    /// <summary>The mesh to draw <paramref name="distance"/> metres away, with the levels' distances scaled by <paramref name="levelScale"/>.</summary>
    public Mesh At(float distance, float levelScale = 1)
    {
        var mesh = this;
        for (int i = 0; i < levels.Length && distance >= levels[i].From * levelScale; i++) mesh = levels[i].Mesh;
        return mesh;
    }

    /// <summary>
    /// Set by an owner that reads the arrays no more once the mesh is drawn (a merged batch of scenery): the window
    /// then drops them after the upload, and keeps the GPU copy for as long as the mesh itself is kept. Its counts
    /// and bounds still answer. Give it new arrays and call <see cref="MarkChanged"/> to change it.
    /// </summary>
    public bool DropArraysOnUpload { get; set; }

    /// <summary>Whether the arrays went to the GPU and were dropped from memory (see <see cref="DropArraysOnUpload"/>).</summary>
    public bool ArraysDropped => released;

    /// <summary>Lets go of the arrays once the GPU holds them; keeps what the drawing still asks of the mesh.</summary>
    internal void DropArrays()
    {
        if (released) return;
        bounds = Bounds;
        soft = HasSeeThroughColours;
        releasedVertices = Positions.Length;
        releasedTriangles = Indices.Length / 3;
        Positions = [];
        Normals = [];
        UVs = [];
        Colors = [];
        Indices = [];
        released = true;
    }

    bool released;
    int releasedVertices, releasedTriangles;

    internal object? GpuHandle;
    internal int GpuVersion = -1;
}
