using System.Runtime.InteropServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine;

/// <summary>A Jitter shape that knows which collider it belongs to, so filters and casts find it without a lookup.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

/// <summary>A primitive placed in its body's frame.</summary>
internal sealed class PlacedShape : TransformedShape, IColliderShape
{
    public PlacedShape(Collider owner, RigidBodyShape shape, in JVector translation, in JMatrix rotation)
        : base(shape, translation, rotation) => Owner = owner;

    public Collider Owner { get; }
}

/// <summary>One triangle of a static mesh; stays a <see cref="TriangleShape"/> so the edge filter still applies.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }

    /// <summary>Front faces only, like the stock test, but counting a ray on an edge (see <see cref="RayTriangle"/>).</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var tri = ref Mesh.Indices[Index];
        return RayTriangle.Hit(Mesh.Vertices[tri.IndexA], Mesh.Vertices[tri.IndexB], Mesh.Vertices[tri.IndexC], origin, direction, out normal, out lambda);
    }
}

/// <summary>A ray against one triangle, front face only (counter-clockwise seen from the front).</summary>
internal static class RayTriangle
{
    /// <summary>
    /// A ray exactly on an edge or a vertex counts as a hit: the stock test lets it slip between two triangles,
    /// and wheels on a terrain's grid line would fall through.
    /// </summary>
    public static bool Hit(Vector3 a, Vector3 b, Vector3 c, Vector3 o, Vector3 d, out JVector normal, out float lambda)
    {
        Vector3 n = Vector3.Cross(b - a, c - a);
        float denom = Vector3.Dot(n, d);
        float t = denom < 0 ? Vector3.Dot(a - o, n) / denom : -1;
        if (t >= 0)
        {
            var p = o + d * t;
            float slack = -1e-6f * n.LengthSquared();
            if (Vector3.Dot(Vector3.Cross(b - a, p - a), n) >= slack &&
                Vector3.Dot(Vector3.Cross(c - b, p - b), n) >= slack &&
                Vector3.Dot(Vector3.Cross(a - c, p - c), n) >= slack)
            {
                normal = Vector3.Normalize(n);
                lambda = t;
                return true;
            }
        }
        normal = JVector.Zero;
        lambda = float.MaxValue;
        return false;
    }
}

/// <summary>Collects what a collider is made of while it is built: primitives with a local pose, triangles, or a terrain.</summary>
internal sealed class ShapeBuilder
{
    /// <summary>Smallest extent a primitive is given, so a flat or zero-sized collider still has a volume.</summary>
    public const float MinSize = 1e-3f;

    public readonly List<(RigidBodyShape Shape, Vector3 Position, Quaternion Rotation)> Primitives = new();
    public TriangleMesh? Mesh;
    /// <summary>A terrain, which stands on its static body as it is (it takes no place in a compound).</summary>
    public HeightFieldShape? Terrain;

    public void Clear()
    {
        Primitives.Clear();
        Mesh = null;
        Terrain = null;
    }

    public void Add(RigidBodyShape shape, Vector3 localPosition, Quaternion localRotation) =>
        Primitives.Add((shape, localPosition, localRotation));

    public void AddTriangles(Vector3[] vertices, int[] indices, Vector3 scale)
    {
        if (indices.Length % 3 != 0) throw new ArgumentException($"has {indices.Length} indices, not a multiple of 3");
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"index {i} is {indices[i]}, but there are {vertices.Length} vertices");
        var scaled = new Vector3[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            if (!MathUtil.IsFinite(vertices[i])) throw new ArgumentException($"vertex {i} is not a finite number");
            scaled[i] = vertices[i] * scale;
        }
        if (indices.Length == 0) return;
        Mesh = new TriangleMesh(MemoryMarshal.Cast<Vector3, JVector>(scaled), indices, ignoreDegenerated: true);
    }
}
