using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

/// <summary>
/// A shape on a scene object that takes part in contacts, triggers and ray casts. It moves with the first
/// enabled <see cref="Rigidbody"/> on its object or above it; with none, it is static and follows its
/// transform when code moves it. The object's layer is the collider's layer for ray masks.
/// Sizes are read, and the transform's scale applied, when the shape is built (the first fixed step after
/// it is enabled): changing a size property rebuilds it, but a later change of scale, or a move of a
/// collider relative to its body, needs <see cref="Refresh"/>. Main thread only.
/// </summary>
public abstract class Collider : Component
{
    bool isTrigger;
    float friction = 0.6f, restitution;

    /// <summary>A trigger reports overlaps and never pushes anything; it adds no mass to its body.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { if (isTrigger == value) return; isTrigger = value; Changed(); }
    }

    /// <summary>Sliding friction, 0 or more. A contact uses the larger value of the two bodies involved.</summary>
    public float Friction
    {
        get => friction;
        set
        {
            if (!float.IsFinite(value) || value < 0) throw new ArgumentOutOfRangeException(nameof(value), value, "Friction must be a finite number of 0 or more.");
            friction = value;
            if (GameObject is not null) Runtime.Physics.MaterialChanged(this);
        }
    }

    /// <summary>Bounciness from 0 (none) to 1. A contact uses the larger value of the two bodies involved.</summary>
    public float Restitution
    {
        get => restitution;
        set
        {
            if (!float.IsFinite(value) || value < 0 || value > 1) throw new ArgumentOutOfRangeException(nameof(value), value, "Restitution runs from 0 to 1.");
            restitution = value;
            if (GameObject is not null) Runtime.Physics.MaterialChanged(this);
        }
    }

    /// <summary>What a tyre standing on this collider feels (where <see cref="Surfaces"/> does not say otherwise).</summary>
    public GroundSurface Surface
    {
        get => surface;
        set { ArgumentNullException.ThrowIfNull(value); value.Validate(); surface = value; }
    }
    GroundSurface surface = GroundSurface.Default;

    /// <summary>Surfaces that differ from place to place over this collider, in its object's local X and Z; null for one surface throughout.</summary>
    public SurfaceMap? Surfaces { get; set; }

    /// <summary>The surface at a world point on this collider.</summary>
    public GroundSurface SurfaceAt(Vector3 worldPoint)
    {
        if (Surfaces is not { } map) return surface;
        var local = Transform.InverseTransformPoint(worldPoint);
        return map.At(local.X, local.Z);
    }

    /// <summary>The body this collider moves with, or null when it is static (or not taking part).</summary>
    public Rigidbody? AttachedRigidbody => GameObject is null ? null : Runtime.Physics.AttachedRigidbodyOf(this);

    /// <summary>The object's layer, 0 to 31.</summary>
    public int Layer => GameObject.Layer;

    /// <summary>World-space box around the built shape; an empty box at the object when it is not built.</summary>
    public Bounds Bounds => Runtime.Physics.BoundsOf(this);

    /// <summary>Rebuilds the shape at the next step: after a scale change or a move relative to its body.</summary>
    public void Refresh() => Changed();

    public sealed override void OnEnable() => Runtime.Physics.MarkDirty(this);

    private protected void Changed()
    {
        if (GameObject is not null) Runtime.Physics.MarkDirty(this);
    }

    /// <summary>Mesh shapes can only be static.</summary>
    internal virtual bool StaticOnly => false;

    /// <summary>Adds this collider's pieces, in its object's local space with <paramref name="scale"/> applied.</summary>
    internal abstract void Build(ShapeBuilder into, Vector3 scale);

    // ---- Held by the physics world ----------------------------------------------------------
    internal int Id;
    internal bool Dirty;
    internal Rigidbody? Attached;
    internal RigidBody? StaticBody;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal int SyncedVersion = -1;
    internal bool BuildFailed;
    internal int StaticIndex = -1;
    // The keys of this collider's contact and overlap pairs, so ending them does not look through every pair.
    internal readonly List<long> ContactKeys = new(), OverlapKeys = new();
}

/// <summary>A box of <see cref="Size"/> centred at <see cref="Center"/> (both local).</summary>
public sealed class BoxCollider : Collider
{
    Vector3 size = Vector3.One, center;
    public Vector3 Size { get => size; set { size = value; Changed(); } }
    public Vector3 Center { get => center; set { center = value; Changed(); } }

    internal override void Build(ShapeBuilder into, Vector3 scale)
    {
        var s = Vector3.Abs(size * scale);
        into.Add(new BoxShape(MathF.Max(s.X, ShapeBuilder.MinSize), MathF.Max(s.Y, ShapeBuilder.MinSize), MathF.Max(s.Z, ShapeBuilder.MinSize)),
            center * scale, Quaternion.Identity);
    }
}

/// <summary>A ball of <see cref="Radius"/> at <see cref="Center"/>; the largest scale axis scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    float radius = 0.5f;
    Vector3 center;
    public float Radius { get => radius; set { radius = value; Changed(); } }
    public Vector3 Center { get => center; set { center = value; Changed(); } }

    internal override void Build(ShapeBuilder into, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float r = MathF.Abs(radius) * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
        into.Add(new SphereShape(MathF.Max(r, ShapeBuilder.MinSize)), center * scale, Quaternion.Identity);
    }
}

/// <summary>
/// A capsule: <see cref="Height"/> from tip to tip (caps included) along <see cref="Direction"/>, of
/// <see cref="Radius"/>, centred at <see cref="Center"/>.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    float radius = 0.5f, height = 2f;
    Vector3 center;
    CapsuleDirection direction = CapsuleDirection.Y;
    public float Radius { get => radius; set { radius = value; Changed(); } }
    public float Height { get => height; set { height = value; Changed(); } }
    public CapsuleDirection Direction { get => direction; set { direction = value; Changed(); } }
    public Vector3 Center { get => center; set { center = value; Changed(); } }

    internal override void Build(ShapeBuilder into, Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        (float along, float across, Quaternion turn) = direction switch
        {
            CapsuleDirection.X => (a.X, MathF.Max(a.Y, a.Z), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2)),
            CapsuleDirection.Z => (a.Z, MathF.Max(a.X, a.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            _ => (a.Y, MathF.Max(a.X, a.Z), Quaternion.Identity),
        };
        float r = MathF.Max(MathF.Abs(radius) * across, ShapeBuilder.MinSize);
        float length = MathF.Max(0, MathF.Abs(height) * along - 2 * r);
        into.Add(new CapsuleShape(r, length), center * scale, turn);
    }
}

/// <summary>The convex hull of <see cref="Points"/> (local). Needs at least four points that span a volume.</summary>
public sealed class ConvexHullCollider : Collider
{
    Vector3[] points = [];
    public Vector3[] Points { get => points; set { points = value ?? []; Changed(); } }

    internal override void Build(ShapeBuilder into, Vector3 scale)
    {
        if (points.Length < 4) throw new ArgumentException($"needs at least 4 points, has {points.Length}");
        var scaled = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            if (!MathUtil.IsFinite(points[i])) throw new ArgumentException($"point {i} is not a finite number");
            scaled[i] = points[i] * scale;
        }
        PointCloudShape hull;
        try { hull = new PointCloudShape(System.Runtime.InteropServices.MemoryMarshal.Cast<Vector3, Jitter2.LinearMath.JVector>(scaled)); }
        catch (InvalidOperationException) { throw new ArgumentException("the points do not span a volume (all on one plane or line)"); }
        into.Add(hull, Vector3.Zero, Quaternion.Identity);
    }
}

/// <summary>
/// Triangles from a <see cref="Mesh"/> or from vertices and indices (local, counter-clockwise seen from the
/// solid side). Static only: under a <see cref="Rigidbody"/> it is left out with a log line.
/// Degenerate triangles are skipped.
/// </summary>
public sealed class MeshCollider : Collider
{
    Mesh? mesh;
    Vector3[]? vertices;
    int[]? indices;

    public Mesh? Mesh { get => mesh; set { mesh = value; vertices = null; indices = null; Changed(); } }

    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        this.vertices = vertices;
        this.indices = indices;
        mesh = null;
        Changed();
    }

    internal override bool StaticOnly => true;

    internal override void Build(ShapeBuilder into, Vector3 scale)
    {
        if (mesh is not null)
        {
            var idx = new int[mesh.Indices.Length];
            for (int i = 0; i < idx.Length; i++) idx[i] = mesh.Indices[i];
            into.AddTriangles(mesh.Positions, idx, scale);
        }
        else if (vertices is not null && indices is not null) into.AddTriangles(vertices, indices, scale);
    }
}

/// <summary>
/// Terrain: a grid of heights, <c>Heights[x, z]</c>, <see cref="CellSize"/> apart, starting at the object's
/// origin and running along local +X and +Z, each cell two triangles facing up. Static only. However large the
/// grid, building it costs next to nothing: a body is tested against the cells under it only, a ray against the
/// cells along it.
/// </summary>
public sealed class HeightFieldCollider : Collider
{
    float[,] heights = new float[0, 0];
    float cellSize = 1f;

    public float[,] Heights { get => heights; set { heights = value ?? new float[0, 0]; Changed(); } }
    public float CellSize { get => cellSize; set { cellSize = value; Changed(); } }

    internal override bool StaticOnly => true;

    /// <summary>Height of the grid at a local (x, z), on the very triangles the collider is built from, clamped to the grid.</summary>
    public float SampleHeight(float localX, float localZ) => HeightOnGrid(heights, cellSize, localX, localZ);

    /// <summary>
    /// Height of a grid of <paramref name="heights"/> (<c>[x, z]</c>, <paramref name="cellSize"/> apart) at a local
    /// (x, z), on the triangles this collider builds from such a grid: each cell split on its diagonal from
    /// (x, z + 1) to (x + 1, z). Clamped to the grid. A mesh made by <see cref="Primitives.Terrain"/> lies on the same triangles.
    /// </summary>
    public static float HeightOnGrid(float[,] heights, float cellSize, float localX, float localZ)
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx == 0 || nz == 0) return 0;
        if (nx == 1 || nz == 1) return heights[0, 0];
        float fx = Math.Clamp(localX / cellSize, 0, nx - 1), fz = Math.Clamp(localZ / cellSize, 0, nz - 1);
        int x0 = Math.Min((int)fx, nx - 2), z0 = Math.Min((int)fz, nz - 2);
        float tx = fx - x0, tz = fz - z0;
        float h00 = heights[x0, z0], h10 = heights[x0 + 1, z0], h01 = heights[x0, z0 + 1], h11 = heights[x0 + 1, z0 + 1];
        // Below the diagonal: the triangle (x, z), (x, z + 1), (x + 1, z); above it the other one.
        return tx + tz <= 1
            ? h00 + (h10 - h00) * tx + (h01 - h00) * tz
            : h11 + (h01 - h11) * (1 - tx) + (h10 - h11) * (1 - tz);
    }

    internal override void Build(ShapeBuilder into, Vector3 scale)
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException($"needs a grid of at least 2 by 2 heights, has {nx} by {nz}");
        if (!float.IsFinite(cellSize) || cellSize <= 0) throw new ArgumentException($"cell size must be above 0, is {cellSize}");
        if (!(scale.X > 0 && scale.Y > 0 && scale.Z > 0) || !MathUtil.IsFinite(scale)) throw new ArgumentException($"its scale must be above 0 on every axis, is {scale}");
        for (int x = 0; x < nx; x++)
            for (int z = 0; z < nz; z++)
                if (!float.IsFinite(heights[x, z])) throw new ArgumentException($"height [{x}, {z}] is not a finite number");
        into.Terrain = new HeightFieldShape(this, heights, cellSize, scale);
    }
}
