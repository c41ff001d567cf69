using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// A terrain on a static body: a grid of heights along the body's local +X and +Z, each cell split on its diagonal
/// from (x, z + 1) to (x + 1, z) into two triangles that face up. However large the grid, it is one proxy in the
/// broad phase, so building it costs next to nothing. A body over it is tested against the triangles of the cells
/// under its box only (<see cref="Collide"/>, called by the world's broad-phase filter: the narrow phase cannot
/// test a shape that is not convex), and a ray against the cells along its path. Main thread only.
/// </summary>
internal sealed class HeightFieldShape : RigidBodyShape, IColliderShape
{
    // A shared edge is looked at when a contact lies this close to it (the same figures as the mesh edge filter).
    const float EdgeThreshold = 0.01f, ProjectionThreshold = 0.5f, CosCoplanar = 0.999f;
    // A triangle's box is this much larger than the triangle, as a mesh triangle's is.
    const float Margin = 0.01f;

    readonly float[] heights; // [x * CountZ + z], scaled
    readonly float minHeight, maxHeight;
    readonly ulong firstId;

    /// <param name="heights">Heights <c>[x, z]</c>, checked by the caller: at least 2 by 2, all finite.</param>
    /// <param name="scale">Positive on every axis.</param>
    public HeightFieldShape(Collider owner, float[,] heights, float cellSize, Vector3 scale)
    {
        Owner = owner;
        CountX = heights.GetLength(0);
        CountZ = heights.GetLength(1);
        CellX = cellSize * scale.X;
        CellZ = cellSize * scale.Z;
        this.heights = new float[CountX * CountZ];
        minHeight = float.MaxValue;
        maxHeight = float.MinValue;
        for (int x = 0; x < CountX; x++)
            for (int z = 0; z < CountZ; z++)
            {
                float h = heights[x, z] * scale.Y;
                this.heights[x * CountZ + z] = h;
                minHeight = MathF.Min(minHeight, h);
                maxHeight = MathF.Max(maxHeight, h);
            }
        // Every triangle has a contact id of its own, as a triangle of a mesh has its shape id.
        (firstId, _) = World.RequestId(2 * CellsX * CellsZ);
    }

    public Collider Owner { get; }
    public int CountX { get; }
    public int CountZ { get; }
    int CellsX => CountX - 1;
    int CellsZ => CountZ - 1;
    public float CellX { get; }
    public float CellZ { get; }

    /// <summary>Whether <paramref name="id"/> is the contact id of one of this grid's triangles.</summary>
    public bool OwnsId(ulong id) => id >= firstId && id < firstId + (ulong)(2 * CellsX * CellsZ);

    float H(int x, int z) => heights[x * CountZ + z];

    /// <summary>Puts triangle <paramref name="t"/> (0 or 1) of cell (x, z) into <paramref name="into"/>, in the grid's own frame, wound to face up.</summary>
    void Triangle(int x, int z, int t, TriangleProbe into)
    {
        float x0 = x * CellX, x1 = x0 + CellX, z0 = z * CellZ, z1 = z0 + CellZ;
        into.B = new Vector3(x0, H(x, z + 1), z1);
        if (t == 0)
        {
            into.A = new Vector3(x0, H(x, z), z0);
            into.C = new Vector3(x1, H(x + 1, z), z0);
        }
        else
        {
            into.A = new Vector3(x1, H(x + 1, z), z0);
            into.C = new Vector3(x1, H(x + 1, z + 1), z1);
        }
    }

    // One triangle at a time goes to the narrow phase; a shape, so the narrow phase runs the very code it runs
    // for every other pair. Main thread only, like the step.
    readonly TriangleProbe probe = new(), neighbourProbe = new();

    // ---- What a shape must answer --------------------------------------------------------------

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        box = JBoundingBox.SmallBox;
        Vector3 size = new(CellsX * CellX, 0, CellsZ * CellZ);
        for (int i = 0; i < 8; i++)
        {
            var corner = new JVector((i & 1) != 0 ? size.X : 0, (i & 2) != 0 ? maxHeight : minHeight, (i & 4) != 0 ? size.Z : 0);
            JBoundingBox.AddPointInPlace(ref box, JVector.Transform(corner, orientation) + position);
        }
        var margin = new JVector(0.01f);
        box.Min -= margin;
        box.Max += margin;
    }

    // The grid's box: only asked for by tools that treat every shape as convex, never for contacts.
    public override void SupportMap(in JVector direction, out JVector result) =>
        result = new JVector(direction.X >= 0 ? CellsX * CellX : 0, direction.Y >= 0 ? maxHeight : minHeight, direction.Z >= 0 ? CellsZ * CellZ : 0);

    public override void GetCenter(out JVector point) => point = new JVector(CellsX * CellX / 2, (minHeight + maxHeight) / 2, CellsZ * CellZ / 2);

    public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
        throw new NotSupportedException("A terrain is static and has no mass.");

    // ---- Rays ----------------------------------------------------------------------------------

    /// <summary>Walks the cells under the ray's path in order and stops at the first that it hits: front faces only.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = float.MaxValue;
        Vector3 o = origin, d = direction;
        Vector3 max = new(CellsX * CellX, maxHeight + 0.01f, CellsZ * CellZ), min = new(0, minHeight - 0.01f, 0);
        if (!Slab(o, d, min, max, out float t, out float tExit)) return false;

        var p = o + d * t;
        int ix = Math.Clamp((int)MathF.Floor(p.X / CellX), 0, CellsX - 1);
        int iz = Math.Clamp((int)MathF.Floor(p.Z / CellZ), 0, CellsZ - 1);
        int stepX = d.X > 0 ? 1 : -1, stepZ = d.Z > 0 ? 1 : -1;
        float nextX = d.X == 0 ? float.PositiveInfinity : t + ((ix + (d.X > 0 ? 1 : 0)) * CellX - p.X) / d.X;
        float nextZ = d.Z == 0 ? float.PositiveInfinity : t + ((iz + (d.Z > 0 ? 1 : 0)) * CellZ - p.Z) / d.Z;
        float deltaX = d.X == 0 ? float.PositiveInfinity : CellX / MathF.Abs(d.X);
        float deltaZ = d.Z == 0 ? float.PositiveInfinity : CellZ / MathF.Abs(d.Z);
        while (true)
        {
            for (int k = 0; k < 2; k++)
            {
                Triangle(ix, iz, k, probe);
                if (RayTriangle.Hit(probe.A, probe.B, probe.C, o, d, out var n, out float at) && at < lambda)
                {
                    lambda = at;
                    normal = n;
                }
            }
            // Cells are visited in the order the ray crosses them, so a hit in this one is the nearest.
            if (lambda < float.MaxValue) return true;
            if (nextX < nextZ)
            {
                if (nextX > tExit) return false;
                ix += stepX;
                nextX += deltaX;
            }
            else
            {
                if (nextZ > tExit) return false;
                iz += stepZ;
                nextZ += deltaZ;
            }
            if ((uint)ix >= (uint)CellsX || (uint)iz >= (uint)CellsZ) return false;
        }
    }

    /// <summary>Where a ray enters and leaves a box, from its origin on.</summary>
    static bool Slab(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float enter, out float exit)
    {
        enter = 0;
        exit = float.MaxValue;
        for (int axis = 0; axis < 3; axis++)
        {
            float oa = o[axis], da = d[axis];
            if (MathF.Abs(da) < 1e-12f)
            {
                if (oa < min[axis] || oa > max[axis]) return false;
                continue;
            }
            float t0 = (min[axis] - oa) / da, t1 = (max[axis] - oa) / da;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            exit = MathF.Min(exit, t1);
            if (enter > exit) return false;
        }
        return true;
    }

    // ---- Contacts ------------------------------------------------------------------------------

    /// <summary>
    /// Tests <paramref name="other"/> against the triangles of the cells under its box. With
    /// <paramref name="overlapOnly"/> (a trigger on either side) it registers nothing and says whether they
    /// overlap; otherwise it registers a contact for each triangle touched, edge-filtered like a mesh's, and
    /// says whether there was one.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Collide(RigidBodyShape other, World world, bool overlapOnly)
    {
        ref var grid = ref RigidBody.Data;
        ref var body = ref other.RigidBody.Data;
        // The other's box, seen from the grid.
        var box = other.WorldBoundingBox;
        Quaternion inv = Quaternion.Conjugate(grid.Orientation);
        Vector3 origin = grid.Position, min = new(float.MaxValue), max = new(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) != 0 ? box.Max.X : box.Min.X, (i & 2) != 0 ? box.Max.Y : box.Min.Y, (i & 4) != 0 ? box.Max.Z : box.Min.Z);
            var local = Vector3.Transform(corner - origin, inv);
            min = Vector3.Min(min, local);
            max = Vector3.Max(max, local);
        }
        if (min.Y > maxHeight || max.Y < minHeight) return false;
        int x0 = Math.Max(0, (int)MathF.Floor(min.X / CellX)), x1 = Math.Min(CellsX - 1, (int)MathF.Floor(max.X / CellX));
        int z0 = Math.Max(0, (int)MathF.Floor(min.Z / CellZ)), z1 = Math.Min(CellsZ - 1, (int)MathF.Floor(max.Z / CellZ));
        bool any = false;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                float low = MathF.Min(MathF.Min(H(x, z), H(x + 1, z)), MathF.Min(H(x, z + 1), H(x + 1, z + 1)));
                float high = MathF.Max(MathF.Max(H(x, z), H(x + 1, z)), MathF.Max(H(x, z + 1), H(x + 1, z + 1)));
                if (min.Y > high + Margin || max.Y < low - Margin) continue;
                for (int t = 0; t < 2; t++)
                {
                    Triangle(x, z, t, probe);
                    if (!probe.Meets(min, max)) continue;
                    RigidBodyShape tri = probe;
                    if (!NarrowPhase.MprEpa(in tri, in other, in grid.Orientation, in body.Orientation, in grid.Position, in body.Position,
                            out var pointA, out var pointB, out var normal, out float penetration)) continue;
                    if (overlapOnly)
                    {
                        if (penetration >= 0) return true;
                        continue;
                    }
                    if (!KeepAtEdge(x, z, t, other, ref pointA, ref pointB, ref normal, ref penetration)) continue;
                    ulong id = firstId + (ulong)(2 * (x * CellsZ + z) + t);
                    if (world.EnableAuxiliaryContactPoints)
                    {
                        CollisionManifold manifold = default;
                        manifold.BuildManifold(tri, other, grid.Orientation, body.Orientation, grid.Position, body.Position, pointA, pointB, normal);
                        world.RegisterContact(id, other.ShapeId, RigidBody, other.RigidBody, normal, ref manifold);
                    }
                    else world.RegisterContact(id, other.ShapeId, RigidBody, other.RigidBody, pointA, pointB, normal);
                    any = true;
                }
            }
        return any;
    }

    /// <summary>The triangle across edge <paramref name="edge"/> (0: first to second vertex, 1: first to third, 2: second to third), if the grid goes on.</summary>
    bool Neighbour(int x, int z, int t, int edge, out int nx, out int nz, out int nt)
    {
        (nx, nz, nt) = (t, edge) switch
        {
            (0, 0) => (x - 1, z, 1),
            (0, 1) => (x, z - 1, 1),
            (0, _) => (x, z, 1),
            (_, 0) => (x, z, 0),
            (_, 1) => (x + 1, z, 0),
            _ => (x, z + 1, 0),
        };
        return (uint)nx < (uint)CellsX && (uint)nz < (uint)CellsZ;
    }

    Vector3 WorldNormal(TriangleProbe tri) => Vector3.Transform(tri.Normal, (Quaternion)RigidBody.Data.Orientation);

    enum EdgeCase { Keep, Discard, Edge }

    /// <summary>
    /// Whether a contact of triangle (x, z, t) stands as the narrow phase found it, is thrown away (it pushes into
    /// the triangle's back), or lies on a shared edge, with the face normals on both sides of it.
    /// </summary>
    EdgeCase Classify(int x, int z, int t, Vector3 point, Vector3 normal, out Vector3 face, out Vector3 neighbour)
    {
        var tri = probe;
        face = WorldNormal(tri);
        neighbour = default;
        if (Vector3.Dot(normal, face) < -CosCoplanar) return EdgeCase.Discard;
        ref var grid = ref RigidBody.Data;
        Quaternion rot = grid.Orientation;
        Vector3 pos = grid.Position;
        Vector3 a = Vector3.Transform(tri.A, rot) + pos, b = Vector3.Transform(tri.B, rot) + pos, c = Vector3.Transform(tri.C, rot) + pos;
        point -= Vector3.Dot(point - a, face) * face;
        float ab = LineDistanceSquared(point, a, b), ac = LineDistanceSquared(point, a, c), bc = LineDistanceSquared(point, b, c);
        if (MathF.Min(ab, MathF.Min(ac, bc)) > EdgeThreshold * EdgeThreshold) return EdgeCase.Keep;
        int edge = ab < ac && ab < bc ? 0 : ac < bc ? 1 : 2;
        if (!Neighbour(x, z, t, edge, out int nx, out int nz, out int nt)) return EdgeCase.Keep;
        Triangle(nx, nz, nt, neighbourProbe);
        neighbour = WorldNormal(neighbourProbe);
        return EdgeCase.Edge;
    }

    static float LineDistanceSquared(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a, ap = p - a;
        return (ap - Vector3.Dot(ap, ab) / ab.LengthSquared() * ab).LengthSquared();
    }

    /// <summary>
    /// A body sliding over the seam of two triangles would catch on it: a contact on a shared edge whose normal lies
    /// outside the two faces' normals takes the nearer face's normal; one that pushes into the back is dropped.
    /// </summary>
    bool KeepAtEdge(int x, int z, int t, RigidBodyShape other, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        var kind = Classify(x, z, t, pointA, normal, out var face, out var neighbour);
        if (kind != EdgeCase.Edge) return kind == EdgeCase.Keep;
        bool apart = penetration < 0;
        if (!apart)
        {
            // On an edge it pays to know exactly where the contact is.
            ref var grid = ref RigidBody.Data;
            ref var body = ref other.RigidBody.Data;
            RigidBodyShape tri = probe;
            if (!NarrowPhase.MprEpa(in tri, in other, in grid.Orientation, in body.Orientation, in grid.Position, in body.Position,
                    out pointA, out pointB, out normal, out penetration, 0f)) return false;
            kind = Classify(x, z, t, pointA, normal, out face, out neighbour);
            if (kind != EdgeCase.Edge) return kind == EdgeCase.Keep;
        }
        Vector3 n = normal;
        if (Vector3.Dot(face, neighbour) <= CosCoplanar)
        {
            var axis = Vector3.Cross(neighbour, face);
            var across = n - axis * (Vector3.Dot(n, axis) / axis.LengthSquared());
            if (across.LengthSquared() < ProjectionThreshold * ProjectionThreshold) return false;
            // Between the two faces' normals the edge itself is what touches: the normal stands.
            if (Vector3.Dot(Vector3.Cross(across, neighbour), axis) <= 0 && Vector3.Dot(Vector3.Cross(across, face), axis) >= 0) return true;
        }
        if (!apart)
        {
            penetration = 0;
            pointA = pointB = (pointA + pointB) * 0.5f;
        }
        normal = Vector3.Dot(n, neighbour) > Vector3.Dot(n, face) ? neighbour : face;
        return true;
    }

    /// <summary>One triangle of the grid, in the grid's frame, as the narrow phase tests it; on no body.</summary>
    internal sealed class TriangleProbe : RigidBodyShape
    {
        public Vector3 A, B, C;

        public Vector3 Normal => Vector3.Normalize(Vector3.Cross(B - A, C - A));

        /// <summary>Whether the triangle's box meets the box from <paramref name="min"/> to <paramref name="max"/> (both in the grid's frame).</summary>
        public bool Meets(Vector3 min, Vector3 max)
        {
            Vector3 low = Vector3.Min(A, Vector3.Min(B, C)) - new Vector3(Margin), high = Vector3.Max(A, Vector3.Max(B, C)) + new Vector3(Margin);
            return low.X <= max.X && low.Y <= max.Y && low.Z <= max.Z && high.X >= min.X && high.Y >= min.Y && high.Z >= min.Z;
        }

        // Called over and over inside every narrow-phase test: worth optimising from its first call.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public override void SupportMap(in JVector direction, out JVector result)
        {
            Vector3 d = direction;
            float da = Vector3.Dot(A, d), db = Vector3.Dot(B, d), dc = Vector3.Dot(C, d);
            result = da >= db ? (da >= dc ? A : C) : (db >= dc ? B : C);
        }

        public override void GetCenter(out JVector point) => point = (A + B + C) * (1f / 3f);

        public override void CalculateMassInertia(out JSymmetricMatrix inertia, out JVector com, out float mass) =>
            throw new NotSupportedException("A terrain's triangle has no mass.");
    }
}
