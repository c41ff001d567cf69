using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// What one frame draws, worked out without a GPU: merged scenery and single renderers culled by the view and by
/// their layer's distance, opaque ones in groups of one mesh and material ordered nearest first, see-through ones
/// farthest first, and the shadow casters inside the sun's square. Moving bodies are placed part way between
/// their last two physics steps. Reused frame after frame without allocating. Main thread only.
/// </summary>
public sealed class DrawList
{
    /// <summary>One thing to draw: a mesh with a material at a pose.</summary>
    public struct Item
    {
        public Mesh Mesh;
        public Material Material;
        public Matrix4x4 Model;
        public Vector3 Min, Max;
        public float Distance, SortKey;
        /// <summary>The model matrix scales every axis alike, so it may share an instanced draw.</summary>
        public bool EvenScale;
        /// <summary>The texture has see-through texels, which need the cut-out shader.</summary>
        public bool Cutout;
        /// <summary>The texture or the vertex colours are partly see-through, which needs blending even on an opaque surface.</summary>
        public bool Soft;
        /// <summary>The merged scenery this item draws, or null for a single renderer.</summary>
        public StaticBatch? Batch;
        /// <summary>The renderer of a single item.</summary>
        public MeshRenderer? Renderer;
        /// <summary>The next item of the same group, or -1.</summary>
        public int Next;
    }

    /// <summary>Items of one mesh (and material, for colour): Head starts their list, linked through Item.Next.</summary>
    public struct Group
    {
        public int Head, Count;
        public float SortKey;
        public bool EvenScale;
    }

    /// <summary>The square around the view that the sun's shadow map covers.</summary>
    public readonly record struct ShadowSquare(Vector3 Centre, Vector3 Right, Vector3 Up, float Radius)
    {
        /// <summary>Whether a box falls inside the square seen from the sun: only those cast a shadow that shows.</summary>
        public bool Contains(Vector3 min, Vector3 max)
        {
            var c = (min + max) / 2 - Centre;
            var e = (max - min) / 2;
            float reachX = MathF.Abs(Right.X) * e.X + MathF.Abs(Right.Y) * e.Y + MathF.Abs(Right.Z) * e.Z;
            float reachY = MathF.Abs(Up.X) * e.X + MathF.Abs(Up.Y) * e.Y + MathF.Abs(Up.Z) * e.Z;
            return MathF.Abs(Vector3.Dot(c, Right)) <= Radius + reachX && MathF.Abs(Vector3.Dot(c, Up)) <= Radius + reachY;
        }
    }

    /// <summary>What a late renderer adds to its sort key: more than any distance in a scene.</summary>
    const float LateKey = 1e6f;

    readonly List<Item> opaque = new(), transparent = new(), casters = new();
    readonly List<Group> groups = new(), casterGroups = new();
    readonly Dictionary<(Mesh, Material?), int> groupOf = new();
    readonly List<MeshRenderer> renderers = new();
    readonly Dictionary<Texture2D, (int Version, bool Holes, bool Soft)> textureAlpha = new();
    readonly float[] batchedCull = new float[32];
    Scene? batchedScene;
    RenderDetail detail = new();

    /// <summary>The merged scenery of the current scene.</summary>
    public StaticBatcher Batcher { get; } = new();
    public List<Item> Opaque => opaque;
    /// <summary>See-through items, farthest first.</summary>
    public List<Item> Transparent => transparent;
    /// <summary>Groups of <see cref="Opaque"/>, nearest first.</summary>
    public List<Group> Groups => groups;
    public List<Item> Casters => casters;
    /// <summary>Groups of <see cref="Casters"/> by mesh alone: depth has no colour.</summary>
    public List<Group> CasterGroups => casterGroups;

    /// <summary>Gathers the frame seen by <paramref name="cam"/> on a screen of the given aspect; casters only when <paramref name="shadow"/> is given.</summary>
    public void Build(Runtime runtime, Camera cam, float aspect, ShadowSquare? shadow)
    {
        detail = runtime.Detail;
        KeepBatches(runtime, cam);
        opaque.Clear();
        transparent.Clear();
        casters.Clear();
        var camPos = cam.Transform.Position;
        var view = Matrix4x4.CreateLookAt(camPos, camPos + cam.Transform.Forward, cam.Transform.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(cam.FieldOfView * MathUtil.Deg2Rad, aspect, cam.NearClip, cam.FarClip);
        var frustum = Frustum.FromViewProjection(view * proj);
        var physics = runtime.Physics;
        int structure = runtime.Objects.StructureVersion;

        var batches = Batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var b = batches[i];
            if (b.Mesh.VertexCount == 0) continue;
            var drawn = b.Mesh;
            if (b.DrawDistance > 0 || drawn.Levels.Length > 0)
            {
                float distance = Culling.DistanceToBounds(camPos, b.Min, b.Max);
                if (b.DrawDistance > 0 && distance > b.DrawDistance * detail.DrawDistanceScale) continue;
                drawn = drawn.At(distance, detail.LevelDistanceScale);
            }
            var item = MakeItem(drawn, b.Material, Matrix4x4.Identity, b.Min, b.Max, camPos);
            if (b.DrawsLate) item.SortKey += LateKey;
            item.Batch = b;
            Add(ref item, cam, frustum, b.Layer, b.CastShadows ? shadow : null);
        }

        renderers.Clear();
        runtime.Objects.CollectAll(renderers);
        foreach (var r in renderers)
        {
            if (r.Batch is not null || !r.IsActiveAndEnabled || r.Mesh is not Mesh mesh || mesh.VertexCount == 0) continue;
            var model = r.Transform.LocalToWorld;
            if (r.DrawBodyStamp != structure)
            {
                r.DrawBody = PhysicsWorld.BodyAbove(r.Transform);
                r.DrawBodyStamp = structure;
            }
            // Between two physics steps a body is drawn part way from the one pose to the other.
            if (r.DrawBody is Rigidbody body && physics.TryDrawCorrection(body, out var correction)) model *= correction;
            var (lo, hi) = mesh.Bounds;
            var (min, max) = Culling.TransformBounds(lo, hi, model);
            if (r.DrawDistance > 0 || mesh.Levels.Length > 0)
            {
                float distance = Culling.DistanceToBounds(camPos, min, max);
                if (r.DrawDistance > 0 && distance > r.DrawDistance * detail.DrawDistanceScale) continue;
                var level = mesh.At(distance, detail.LevelDistanceScale);
                if (level != mesh && level.VertexCount > 0)
                {
                    mesh = level;
                    (lo, hi) = mesh.Bounds;
                    (min, max) = Culling.TransformBounds(lo, hi, model);
                }
            }
            var item = MakeItem(mesh, r.Material, model, min, max, camPos);
            if (r.DrawsLate) item.SortKey += LateKey;
            item.Renderer = r;
            Add(ref item, cam, frustum, r.GameObject.Layer, r.CastShadows ? shadow : null);
        }
        renderers.Clear();
        SortFarthestFirst(transparent);
        GroupItems(opaque, groups, byMaterial: true);
        SortNearestFirst(CollectionsMarshal.AsSpan(groups));
        GroupItems(casters, casterGroups, byMaterial: false);
    }

    /// <summary>Merges the scenery when a scene opens or the camera's cull table changes; afterwards only lets go of what moved.</summary>
    void KeepBatches(Runtime runtime, Camera cam)
    {
        var scene = runtime.Scenes.Current;
        var cull = cam.LayerCullDistances;
        bool cullChanged = false;
        for (int i = 0; i < batchedCull.Length; i++)
        {
            float v = cull is not null && i < cull.Length ? cull[i] : 0;
            if (v != batchedCull[i]) { batchedCull[i] = v; cullChanged = true; }
        }
        if (scene != batchedScene || cullChanged)
        {
            batchedScene = scene;
            renderers.Clear();
            runtime.Objects.CollectAll(renderers);
            Batcher.Build(renderers, batchedCull);
            renderers.Clear();
        }
        else Batcher.Refresh();
    }

    Item MakeItem(Mesh mesh, Material material, in Matrix4x4 model, Vector3 min, Vector3 max, Vector3 camPos)
    {
        float distance = Culling.DistanceToBounds(camPos, min, max);
        return new Item
        {
            Mesh = mesh,
            Material = material,
            Model = model,
            Min = min,
            Max = max,
            Distance = distance,
            // Nearest first, and of things equally near (the ground under the camera, the hills around it,
            // the road on the ground) the smaller first: they tend to lie on top.
            SortKey = distance + 0.25f * Vector3.Distance(min, max),
            EvenScale = EvenScale(model),
            Cutout = Alpha(material.MainTexture).Holes,
            Soft = Alpha(material.MainTexture).Soft || mesh.HasSeeThroughColours,
            Next = -1,
        };
    }

    void Add(ref Item item, Camera cam, in Frustum frustum, int layer, ShadowSquare? shadow)
    {
        bool see = item.Material.Color.A < 1f;
        float casterRange = detail.ShadowCasterRange;
        if (shadow is ShadowSquare square && !see && (casterRange <= 0 || item.Distance <= casterRange) && square.Contains(item.Min, item.Max)) casters.Add(item);
        if (item.Distance > Culling.LayerDistance(cam.LayerCullDistances, cam.FarClip, layer, detail.DrawDistanceScale)) return;
        if (!frustum.Intersects(item.Min, item.Max)) return;
        if (see) transparent.Add(item);
        else opaque.Add(item);
    }

    void GroupItems(List<Item> items, List<Group> into, bool byMaterial)
    {
        into.Clear();
        groupOf.Clear();
        var span = CollectionsMarshal.AsSpan(items);
        for (int i = 0; i < span.Length; i++)
        {
            ref var item = ref span[i];
            var key = (item.Mesh, byMaterial ? item.Material : null);
            if (groupOf.TryGetValue(key, out int g))
            {
                ref var group = ref CollectionsMarshal.AsSpan(into)[g];
                item.Next = group.Head;
                group.Head = i;
                group.Count++;
                group.SortKey = MathF.Min(group.SortKey, item.SortKey);
                group.EvenScale &= item.EvenScale;
            }
            else
            {
                groupOf[key] = into.Count;
                into.Add(new Group { Head = i, Count = 1, SortKey = item.SortKey, EvenScale = item.EvenScale });
            }
        }
        groupOf.Clear();
    }

    /// <summary>Whether the model matrix scales all three axes alike, so it turns normals as it turns the mesh.</summary>
    static bool EvenScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        float lo = MathF.Min(x, MathF.Min(y, z)), hi = MathF.Max(x, MathF.Max(y, z));
        return hi <= lo * 1.0001f + 1e-12f;
    }

    /// <summary>Whether a texture has see-through texels that must be cut out of the surface, and partly see-through ones that must be blended.</summary>
    (bool Holes, bool Soft) Alpha(Texture2D? tex)
    {
        if (tex is null) return (false, false);
        if (textureAlpha.TryGetValue(tex, out var known) && known.Version == tex.Version) return (known.Holes, known.Soft);
        bool holes = false, soft = false;
        var pixels = tex.Pixels;
        for (int i = 0; i < pixels.Length && !(holes && soft); i++)
        {
            uint a = pixels[i] >> 24;
            holes |= a < 3;
            soft |= a >= 3 && a < 255;
        }
        textureAlpha[tex] = (tex.Version, holes, soft);
        return (holes, soft);
    }

    /// <summary>Forgets what it knows of a texture that is gone from the GPU.</summary>
    internal void ForgetTexture(Texture2D tex) => textureAlpha.Remove(tex);

    // Shell sort: Span.Sort with a comparer allocates a delegate each call.
    static void SortNearestFirst(Span<Group> items)
    {
        for (int gap = items.Length / 2; gap > 0; gap /= 2)
            for (int i = gap; i < items.Length; i++)
            {
                var x = items[i];
                int j = i;
                for (; j >= gap && items[j - gap].SortKey > x.SortKey; j -= gap) items[j] = items[j - gap];
                items[j] = x;
            }
    }

    // Insertion sort: see-through things are few, and List.Sort would allocate a comparison each frame.
    static void SortFarthestFirst(List<Item> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var x = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Distance < x.Distance) { items[j + 1] = items[j]; j--; }
            items[j + 1] = x;
        }
    }
}
