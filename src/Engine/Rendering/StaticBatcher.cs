namespace Engine;

/// <summary>
/// Scenery merged into a few world-space meshes: the renderers that nothing moves are joined per look of
/// material (colour, texture, tiling, offset, lighting: scenery often gives each piece its own equal material),
/// layer, shadow setting, draw distance and number of detail levels, cut into cells no wider than
/// <see cref="MaxExtent"/> so that the view still leaves out what is behind and beside it. Each cell merges its
/// members' coarser levels too, taking each level from the farthest distance any member takes it. A merged
/// renderer that later moves, changes mesh or material, or is switched off leaves its batch for good and is
/// drawn on its own again. Pure: the window uploads the batches' meshes like any other. Main thread only.
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>How far apart the pieces of one batch may lie, in metres, before it is cut in two.</summary>
    public const float MaxExtent = 48f;
    /// <summary>Vertices one merged mesh may hold: its indices are 16 bits.</summary>
    public const int MaxVertices = ushort.MaxValue;

    readonly List<StaticBatch> batches = new();
    readonly List<StaticBatch> stale = new();
    readonly TextureTwins twins = new();

    /// <summary>The batches built by the last <see cref="Build"/>, less those emptied since.</summary>
    public IReadOnlyList<StaticBatch> Batches => batches;
    /// <summary>Rises each time the batches change, so a renderer knows to look again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Whether a renderer can join a batch: shown, opaque, with a mesh, mergeable, on a layer that the camera draws
    /// to the far plane, and with no body anywhere above it (bodies move).
    /// </summary>
    public static bool CanMerge(MeshRenderer r, float[]? layerCullDistances)
    {
        if (r.NotBatchable || !r.Mergeable || !r.IsActiveAndEnabled || r.Mesh is not Mesh mesh || mesh.VertexCount == 0 || mesh.VertexCount > MaxVertices) return false;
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
        twins.Clear();
        var groups = new Dictionary<Key, List<(MeshRenderer, Vector3)>>();
        var order = new List<Key>();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!CanMerge(r, layerCullDistances)) continue;
            var (min, max) = Culling.TransformBounds(r.Mesh!.Bounds.Min, r.Mesh.Bounds.Max, r.Transform.LocalToWorld);
            var key = new Key(MaterialLook.Of(r.Material, twins), r.GameObject.Layer, r.CastShadows, r.DrawDistance, r.DrawsLate, r.Mesh.Levels.Length);
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = new();
                order.Add(key);
            }
            list.Add((r, (min + max) / 2));
        }
        foreach (var key in order) Emit(groups[key], key);
        Version++;
    }

    /// <summary>One batch of the pieces if they lie close enough and fit one mesh; else the two halves along the longer side.</summary>
    readonly record struct Key(MaterialLook Look, int Layer, bool Shadows, float DrawDistance, bool Late, int Levels);

    void Emit(List<(MeshRenderer R, Vector3 Centre)> pieces, Key key)
    {
        Vector3 lo = pieces[0].Centre, hi = lo;
        int vertices = 0;
        foreach (var (r, c) in pieces)
        {
            lo = Vector3.Min(lo, c);
            hi = Vector3.Max(hi, c);
            vertices += r.Mesh!.VertexCount;
        }
        var extent = hi - lo;
        if (pieces.Count == 1 || (vertices <= MaxVertices && MathF.Max(extent.X, extent.Z) <= MaxExtent))
        {
            // The batch draws with a copy of the look as it was, so one member's later change cannot restyle the others.
            var batch = new StaticBatch(pieces[0].R.Material.Clone(), key.Look, key.Layer, key.Shadows, key.DrawDistance, twins) { DrawsLate = key.Late };
            foreach (var (r, _) in pieces) batch.Add(r);
            batch.Rebuild();
            batches.Add(batch);
            return;
        }
        bool alongX = extent.X >= extent.Z;
        pieces.Sort((a, b) => alongX ? a.Centre.X.CompareTo(b.Centre.X) : a.Centre.Z.CompareTo(b.Centre.Z));
        int half = pieces.Count / 2;
        Emit(pieces.GetRange(0, half), key);
        Emit(pieces.GetRange(half, pieces.Count - half), key);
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

/// <summary>What makes two materials draw alike. Textures count by their pixels: scenery often paints the same one afresh.</summary>
internal readonly record struct MaterialLook(Color Color, Texture2D? Texture, Vector2 Offset, Vector2 Scale, bool Unlit)
{
    public static MaterialLook Of(Material m, TextureTwins twins) =>
        new(m.Color, m.MainTexture is Texture2D t ? twins.Canonical(t) : null, m.MainTextureOffset, m.MainTextureScale, m.Unlit);
}

/// <summary>The first texture seen with the same size, settings and pixels as a given one.</summary>
internal sealed class TextureTwins
{
    readonly Dictionary<Texture2D, (int Version, Texture2D Canonical)> known = new();
    readonly Dictionary<int, List<Texture2D>> byHash = new();

    public Texture2D Canonical(Texture2D t)
    {
        if (known.TryGetValue(t, out var k) && k.Version == t.Version) return k.Canonical;
        var hash = new HashCode();
        hash.Add(t.Width);
        hash.Add(t.Height);
        hash.Add(t.Repeat);
        hash.Add(t.Smooth);
        hash.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(t.Pixels.AsSpan()));
        int h = hash.ToHashCode();
        if (!byHash.TryGetValue(h, out var same)) byHash[h] = same = new List<Texture2D>();
        var canonical = t;
        foreach (var other in same)
        {
            if (other == t || other.Width != t.Width || other.Height != t.Height || other.Repeat != t.Repeat || other.Smooth != t.Smooth) continue;
            if (other.Pixels.AsSpan().SequenceEqual(t.Pixels)) { canonical = other; break; }
        }
        if (canonical == t && !same.Contains(t)) same.Add(t);
        known[t] = (t.Version, canonical);
        return canonical;
    }

    public void Clear()
    {
        known.Clear();
        byHash.Clear();
    }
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
    readonly TextureTwins twins;
    readonly int drawnTextureVersion;

    internal StaticBatch(Material material, MaterialLook look, int layer, bool castShadows, float drawDistance, TextureTwins twins)
    {
        DrawDistance = drawDistance;
        Material = material;
        this.look = look;
        this.twins = twins;
        drawnTextureVersion = material.MainTexture?.Version ?? 0;
        Layer = layer;
        CastShadows = castShadows;
    }

    /// <summary>A copy of the members' material as it was when they were merged.</summary>
    public Material Material { get; }
    public int Layer { get; }
    public bool CastShadows { get; }
    /// <summary>The members' draw distance (see <see cref="MeshRenderer.DrawDistance"/>).</summary>
    public float DrawDistance { get; }
    /// <summary>Whether the members draw late (see <see cref="MeshRenderer.DrawsLate"/>).</summary>
    public bool DrawsLate { get; internal init; }
    /// <summary>The merged triangles, in world space; a rebuild makes them again from the members, so once drawn they need not stay in memory.</summary>
    public Mesh Mesh { get; } = new() { Name = "static batch", DropArraysOnUpload = true };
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
        // Its texture was painted anew: the pieces no longer share one look.
        bool repainted = Material.MainTexture is Texture2D drawn && drawn.Version != drawnTextureVersion;
        for (int i = members.Count - 1; i >= 0; i--)
        {
            var m = members[i];
            var r = m.Renderer;
            if (!repainted && r.IsActiveAndEnabled && r.Mesh == m.Mesh && m.Mesh.Version == m.MeshVersion && r.Transform.Version == m.TransformVersion
                && r.Material == m.Material && MaterialLook.Of(m.Material, twins) == look && r.GameObject.Layer == Layer && r.CastShadows == CastShadows
                && r.DrawDistance == DrawDistance && r.DrawsLate == DrawsLate && r.Mergeable)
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
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        Merge(Mesh, -1, ref min, ref max);
        int levels = members.Count > 0 ? members[0].Mesh.Levels.Length : 0;
        var merged = new DetailLevel[levels];
        for (int k = 0; k < levels; k++)
        {
            var mesh = Mesh.Levels.Length > k ? Mesh.Levels[k].Mesh : new Mesh { Name = "static batch level", DropArraysOnUpload = true };
            Merge(mesh, k, ref min, ref max);
            float from = 0;
            foreach (var m in members) from = MathF.Max(from, m.Mesh.Levels[k].From);
            merged[k] = new DetailLevel(mesh, k > 0 ? MathF.Max(from, merged[k - 1].From) : from);
        }
        Mesh.Levels = merged;
        (Min, Max) = members.Count > 0 ? (min, max) : (Vector3.Zero, Vector3.Zero);
    }

    /// <summary>Merges every member's mesh, or its level <paramref name="level"/> (-1 for the mesh itself), into <paramref name="into"/>.</summary>
    void Merge(Mesh into, int level, ref Vector3 min, ref Vector3 max)
    {
        static Mesh Of(in Member m, int level) => level < 0 ? m.Mesh : m.Mesh.Levels[level].Mesh;
        int vertices = 0, indices = 0;
        foreach (var m in members)
        {
            var mesh = Of(m, level);
            vertices += mesh.VertexCount;
            indices += mesh.Indices.Length > 0 ? mesh.Indices.Length : mesh.VertexCount;
        }
        var positions = new Vector3[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        var colors = new Color[vertices];
        var tris = new ushort[indices];
        int v = 0, k = 0;
        foreach (var m in members)
        {
            var mesh = Of(m, level);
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
        into.Positions = positions;
        into.Normals = normals;
        into.UVs = uvs;
        into.Colors = colors;
        into.Indices = tris;
        into.MarkChanged();
    }

    static int Index(Mesh mesh, int i) => mesh.Indices.Length > 0 ? mesh.Indices[i] : i;
}
