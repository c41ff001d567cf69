namespace Engine;

/// <summary>
/// Scenery merged into a few world-space meshes: the renderers that nothing moves are joined per look of
/// material (colour, texture, tiling, offset, lighting: scenery often gives each piece its own equal material),
/// layer and shadow setting, in square cells so that culling still leaves out what is far behind. A merged
/// renderer that later moves, changes mesh or material, or is switched off leaves its batch for good and is
/// drawn on its own again. Pure: the window uploads the batches' meshes like any other. Main thread only.
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Side of the square cells of the ground that batches are cut into, in metres.</summary>
    public const float CellSize = 96f;
    /// <summary>Vertices one merged mesh may hold: its indices are 16 bits.</summary>
    public const int MaxVertices = ushort.MaxValue;

    readonly List<StaticBatch> batches = new();
    readonly List<StaticBatch> stale = new();

    /// <summary>The batches built by the last <see cref="Build"/>, less those emptied since.</summary>
    public IReadOnlyList<StaticBatch> Batches => batches;
    /// <summary>Rises each time the batches change, so a renderer knows to look again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Whether a renderer can join a batch: shown, opaque, with a mesh, on a layer that the camera draws to the
    /// far plane, and with no body anywhere above it (bodies move).
    /// </summary>
    public static bool CanMerge(MeshRenderer r, float[]? layerCullDistances)
    {
        if (r.NotBatchable || !r.IsActiveAndEnabled || r.Mesh is not Mesh mesh || mesh.VertexCount == 0 || mesh.VertexCount > MaxVertices) return false;
        if (r.Material is null || r.Material.Color.A < 1f) return false;
        int layer = r.GameObject.Layer;
        if (layerCullDistances is not null && layer < layerCullDistances.Length && layerCullDistances[layer] > 0) return false;
        for (var t = r.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++) if (comps[i] is Rigidbody) return false;
        }
        return true;
    }

    /// <summary>Forgets the old batches and merges every renderer of <paramref name="renderers"/> that can be.</summary>
    public void Build(IReadOnlyList<MeshRenderer> renderers, float[]? layerCullDistances)
    {
        Clear();
        var groups = new Dictionary<(MaterialLook, int, bool, int, int), List<MeshRenderer>>();
        var order = new List<(MaterialLook, int, bool, int, int)>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!CanMerge(r, layerCullDistances)) continue;
            var (min, max) = Culling.TransformBounds(r.Mesh!.Bounds.Min, r.Mesh.Bounds.Max, r.Transform.LocalToWorld);
            var centre = (min + max) / 2;
            var key = (MaterialLook.Of(r.Material), r.GameObject.Layer, r.CastShadows, (int)MathF.Floor(centre.X / CellSize), (int)MathF.Floor(centre.Z / CellSize));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new List<MeshRenderer>();
                order.Add(key);
            }
            list.Add(r);
        }
        foreach (var key in order)
        {
            var list = groups[key];
            int start = 0;
            while (start < list.Count)
            {
                // Fill a batch up to the vertex limit; what is left starts the next one.
                int end = start, vertices = 0;
                while (end < list.Count && vertices + list[end].Mesh!.VertexCount <= MaxVertices) vertices += list[end++].Mesh!.VertexCount;
                // The batch draws with a copy of the look as it was, so one member's later change cannot restyle the others.
                var batch = new StaticBatch(list[start].Material.Clone(), key.Item1, key.Item2, key.Item3);
                for (int i = start; i < end; i++) batch.Add(list[i]);
                batch.Rebuild();
                batches.Add(batch);
                start = end;
            }
        }
        Version++;
    }

    /// <summary>Lets every merged renderer go back to being drawn on its own.</summary>
    public void Clear()
    {
        foreach (var b in batches) b.Release();
        batches.Clear();
        Version++;
    }

    /// <summary>
    /// Takes out of their batches the renderers that moved or changed since they were merged, and rebuilds
    /// those batches. Returns true when anything changed.
    /// </summary>
    public bool Refresh()
    {
        stale.Clear();
        for (int i = 0; i < batches.Count; i++) if (batches[i].DropChanged()) stale.Add(batches[i]);
        if (stale.Count == 0) return false;
        foreach (var b in stale)
        {
            if (b.Count == 0)
            {
                batches.Remove(b);
                b.Release();
            }
            else b.Rebuild();
        }
        stale.Clear();
        Version++;
        return true;
    }
}

/// <summary>What makes two materials draw alike.</summary>
internal readonly record struct MaterialLook(Color Color, Texture2D? Texture, Vector2 Offset, Vector2 Scale, bool Unlit)
{
    public static MaterialLook Of(Material m) => new(m.Color, m.MainTexture, m.MainTextureOffset, m.MainTextureScale, m.Unlit);
}

/// <summary>Renderers of one look of material merged into one mesh in world space.</summary>
public sealed class StaticBatch
{
    struct Member
    {
        public MeshRenderer Renderer;
        public Mesh Mesh;
        public Material Material;
        public int MeshVersion, TransformVersion;
    }

    readonly List<Member> members = new();
    readonly MaterialLook look;

    internal StaticBatch(Material material, MaterialLook look, int layer, bool castShadows)
    {
        Material = material;
        this.look = look;
        Layer = layer;
        CastShadows = castShadows;
    }

    /// <summary>A copy of the members' material as it was when they were merged.</summary>
    public Material Material { get; }
    public int Layer { get; }
    public bool CastShadows { get; }
    /// <summary>The merged triangles, in world space.</summary>
    public Mesh Mesh { get; } = new() { Name = "static batch" };
    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }
    public int Count => members.Count;
    public MeshRenderer this[int i] => members[i].Renderer;

    internal void Add(MeshRenderer r)
    {
        members.Add(new Member { Renderer = r, Mesh = r.Mesh!, Material = r.Material, MeshVersion = r.Mesh!.Version, TransformVersion = r.Transform.Version });
        r.Batch = this;
    }

    /// <summary>Drops the members that changed; true when there were any.</summary>
    internal bool DropChanged()
    {
        bool any = false;
        for (int i = members.Count - 1; i >= 0; i--)
        {
            var m = members[i];
            var r = m.Renderer;
            if (r.IsActiveAndEnabled && r.Mesh == m.Mesh && m.Mesh.Version == m.MeshVersion && r.Transform.Version == m.TransformVersion
                && r.Material == m.Material && MaterialLook.Of(m.Material) == look && r.GameObject.Layer == Layer && r.CastShadows == CastShadows)
                continue;
            // Something moves or changes it: drawing it on its own from now on saves rebuilding again and again.
            r.Batch = null;
            r.NotBatchable = true;
            members.RemoveAt(i);
            any = true;
        }
        return any;
    }

    internal void Release()
    {
        foreach (var m in members) if (m.Renderer.Batch == this) m.Renderer.Batch = null;
        members.Clear();
    }

    internal void Rebuild()
    {
        int vertices = 0, indices = 0;
        foreach (var m in members)
        {
            vertices += m.Mesh.VertexCount;
            indices += m.Mesh.Indices.Length > 0 ? m.Mesh.Indices.Length : m.Mesh.VertexCount;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var colors = new Color[vertices];
        var tris = new ushort[indices];
        int v = 0, k = 0;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var m in members)
        {
            var mesh = m.Mesh;
            var model = m.Renderer.Transform.LocalToWorld;
            Matrix4x4.Invert(model, out var inv);
            var normal = Matrix4x4.Transpose(inv);
            int n = mesh.VertexCount;
            for (int i = 0; i < n; i++)
            {
                var p = Vector3.Transform(mesh.Positions[i], model);
                positions[v + i] = p;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
                var nn = Vector3.TransformNormal(i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY, normal);
                normals[v + i] = nn.LengthSquared() > 1e-12f ? Vector3.Normalize(nn) : Vector3.UnitY;
                uvs[v + i] = i < mesh.UVs.Length ? mesh.UVs[i] : Vector2.Zero;
                colors[v + i] = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            }
            // A mirroring scale turns the triangles inside out; put their winding back.
            bool flip = model.GetDeterminant() < 0;
            int count = mesh.Indices.Length > 0 ? mesh.Indices.Length : n;
            for (int i = 0; i < count; i += 3)
            {
                int a = Index(mesh, i), b = Index(mesh, i + 1), c = Index(mesh, i + 2);
                tris[k++] = (ushort)(v + a);
                tris[k++] = (ushort)(v + (flip ? c : b));
                tris[k++] = (ushort)(v + (flip ? b : c));
            }
            v += n;
        }
        Mesh.Positions = positions;
        Mesh.Normals = normals;
        Mesh.UVs = uvs;
        Mesh.Colors = colors;
        Mesh.Indices = tris;
        Mesh.MarkChanged();
        (Min, Max) = members.Count > 0 ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }

    static int Index(Mesh mesh, int i) => mesh.Indices.Length > 0 ? mesh.Indices[i] : i;
}
