namespace Engine;

/// <summary>
/// Simple shapes built in code, centred on the origin unless said otherwise; props are a few of them merged.
/// Every shape has outward normals and counter-clockwise triangles seen from outside.
/// </summary>
public static class Primitives
{
    /// <summary>A box of <paramref name="size"/>. Each face maps the whole texture, or with
    /// <paramref name="uvPerMetre"/> above 0, repeats it that many times per metre.</summary>
    public static Mesh Box(Vector3 size, Color? color = null, float uvPerMetre = 0, BoxFaces faces = BoxFaces.All)
    {
        var b = new MeshBuilder();
        AddBox(b, Vector3.Zero, size, color ?? Color.White, uvPerMetre, faces);
        return b.ToMesh("box");
    }

    /// <summary>
    /// A box of <paramref name="size"/> whose faces are grids of cells no bigger than <paramref name="cell"/>
    /// metres: a panel that can be bent in where it is struck, as a plain box with only its corners cannot.
    /// </summary>
    public static Mesh PanelBox(Vector3 size, float cell, Color? color = null)
    {
        if (!(cell > 0)) throw new ArgumentOutOfRangeException(nameof(cell), cell, "A panel's cells must be above 0 m.");
        var b = new MeshBuilder();
        var col = color ?? Color.White;
        var half = size / 2;
        foreach (var (n, u, v) in Faces)
        {
            float lu = MathF.Abs(Vector3.Dot(u, size)), lv = MathF.Abs(Vector3.Dot(v, size));
            int cu = Math.Max(1, (int)MathF.Ceiling(lu / cell - 1e-4f)), cv = Math.Max(1, (int)MathF.Ceiling(lv / cell - 1e-4f));
            var c = n * half;
            var du = u * half;
            var dv = v * half;
            int start = b.VertexCount;
            for (int j = 0; j <= cv; j++)
                for (int i = 0; i <= cu; i++)
                {
                    float a = (float)i / cu, e = (float)j / cv;
                    b.AddVertex(c + du * (2 * a - 1) + dv * (2 * e - 1), n, new Vector2(a, 1 - e), col);
                }
            for (int j = 0; j < cv; j++)
                for (int i = 0; i < cu; i++)
                {
                    int i0 = start + j * (cu + 1) + i;
                    b.AddQuad(i0, i0 + 1, i0 + cu + 2, i0 + cu + 1);
                }
        }
        return b.ToMesh("panel box");
    }

    static readonly (Vector3 N, Vector3 U, Vector3 V)[] Faces =
    [
        (Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY),
    ];

    static void AddBox(MeshBuilder b, Vector3 centre, Vector3 size, Color color, float uvPerMetre, BoxFaces faces = BoxFaces.All)
    {
        var half = size / 2;
        for (int f = 0; f < Faces.Length; f++)
        {
            if (((int)faces & (1 << f)) == 0) continue;
            var (n, u, v) = Faces[f];
            // Lengths of the face along u and v; u x v = n keeps the corners counter-clockwise from outside.
            float lu = MathF.Abs(Vector3.Dot(u, size)), lv = MathF.Abs(Vector3.Dot(v, size));
            float su = uvPerMetre > 0 ? lu * uvPerMetre : 1, sv = uvPerMetre > 0 ? lv * uvPerMetre : 1;
            var c = centre + n * half;
            var du = u * half;
            var dv = v * half;
            int i0 = b.AddVertex(c - du - dv, n, new Vector2(0, sv), color);
            int i1 = b.AddVertex(c + du - dv, n, new Vector2(su, sv), color);
            int i2 = b.AddVertex(c + du + dv, n, new Vector2(su, 0), color);
            int i3 = b.AddVertex(c - du + dv, n, new Vector2(0, 0), color);
            b.AddQuad(i0, i1, i2, i3);
        }
    }

    /// <summary>A triangular prism: the cross-section in XY rises from a base of width size.X to a ridge at the top,
    /// and runs size.Z along Z. A gable roof or a ramp.</summary>
    public static Mesh Wedge(Vector3 size, Color? color = null)
    {
        var col = color ?? Color.White;
        var b = new MeshBuilder();
        var h = size / 2;
        Vector3 l = new(-h.X, -h.Y, 0), r = new(h.X, -h.Y, 0), top = new(0, h.Y, 0);
        var front = new Vector3(0, 0, h.Z);
        // Ends: the triangle at +Z and its mirror at -Z.
        int f0 = b.AddVertex(l + front, Vector3.UnitZ, new Vector2(0, 1), col);
        int f1 = b.AddVertex(r + front, Vector3.UnitZ, new Vector2(1, 1), col);
        int f2 = b.AddVertex(top + front, Vector3.UnitZ, new Vector2(0.5f, 0), col);
        b.AddTriangle(f0, f1, f2);
        int k0 = b.AddVertex(r - front, -Vector3.UnitZ, new Vector2(0, 1), col);
        int k1 = b.AddVertex(l - front, -Vector3.UnitZ, new Vector2(1, 1), col);
        int k2 = b.AddVertex(top - front, -Vector3.UnitZ, new Vector2(0.5f, 0), col);
        b.AddTriangle(k0, k1, k2);
        // Sides: bottom, right slope, left slope, each a quad from one edge of the section to the next.
        AddSide(b, l, r, front, -Vector3.UnitY, col);
        AddSide(b, r, top, front, Vector3.Normalize(new Vector3(size.Y, size.X / 2, 0)), col);
        AddSide(b, top, l, front, Vector3.Normalize(new Vector3(-size.Y, size.X / 2, 0)), col);
        return b.ToMesh("wedge");
    }

    static void AddSide(MeshBuilder b, Vector3 from, Vector3 to, Vector3 front, Vector3 n, Color col)
    {
        int a = b.AddVertex(from - front, n, new Vector2(0, 1), col);
        int c = b.AddVertex(to - front, n, new Vector2(0, 0), col);
        int d = b.AddVertex(to + front, n, new Vector2(1, 0), col);
        int e = b.AddVertex(from + front, n, new Vector2(1, 1), col);
        b.AddQuad(a, c, d, e);
    }

    /// <summary>An upright cylinder (axis Y) of <paramref name="height"/>, optionally closed by caps.</summary>
    public static Mesh Cylinder(float radius, float height, int segments = 16, bool caps = true, Color? color = null)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), segments, "A cylinder needs at least 3 segments.");
        var col = color ?? Color.White;
        var b = new MeshBuilder();
        float h = height / 2;
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var n = new Vector3(MathF.Cos(a), 0, -MathF.Sin(a));
            float u = (float)i / segments;
            b.AddVertex(n * radius + new Vector3(0, -h, 0), n, new Vector2(u, 1), col);
            b.AddVertex(n * radius + new Vector3(0, h, 0), n, new Vector2(u, 0), col);
        }
        for (int i = 0; i < segments; i++)
        {
            int bottom = i * 2, top = bottom + 1, nextBottom = bottom + 2, nextTop = bottom + 3;
            b.AddQuad(bottom, nextBottom, nextTop, top);
        }
        if (caps)
        {
            AddCap(b, radius, h, segments, Vector3.UnitY, col);
            AddCap(b, radius, -h, segments, -Vector3.UnitY, col);
        }
        return b.ToMesh("cylinder");
    }

    static void AddCap(MeshBuilder b, float radius, float y, int segments, Vector3 n, Color col)
    {
        int centre = b.AddVertex(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f), col);
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            float x = MathF.Cos(a), z = -MathF.Sin(a);
            b.AddVertex(new Vector3(x * radius, y, z * radius), n, new Vector2(0.5f + x / 2, 0.5f + z / 2), col);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = centre + 1 + i, c = a + 1;
            if (n.Y > 0) b.AddTriangle(centre, a, c);
            else b.AddTriangle(centre, c, a);
        }
    }

    /// <summary>A UV sphere with <paramref name="rings"/> bands from pole to pole and <paramref name="segments"/> around.</summary>
    public static Mesh Sphere(float radius, int rings = 12, int segments = 16, Color? color = null)
    {
        if (rings < 2 || segments < 3) throw new ArgumentOutOfRangeException(nameof(rings), "A sphere needs at least 2 rings and 3 segments.");
        var col = color ?? Color.White;
        var b = new MeshBuilder();
        for (int j = 0; j <= rings; j++)
        {
            float theta = j * MathF.PI / rings;
            float st = MathF.Sin(theta), ct = MathF.Cos(theta);
            for (int i = 0; i <= segments; i++)
            {
                float phi = i * MathF.Tau / segments;
                var n = new Vector3(st * MathF.Cos(phi), ct, -st * MathF.Sin(phi));
                b.AddVertex(n * radius, n, new Vector2((float)i / segments, (float)j / rings), col);
            }
        }
        int row = segments + 1;
        for (int j = 0; j < rings; j++)
        {
            for (int i = 0; i < segments; i++)
            {
                int upper = j * row + i, lower = upper + row;
                // The bands at the poles are fans: leave out the triangles that collapse to a point.
                if (j != rings - 1) b.AddTriangle(lower, lower + 1, upper + 1);
                if (j != 0) b.AddTriangle(lower, upper + 1, upper);
            }
        }
        return b.ToMesh("sphere");
    }

    /// <summary>A flat rectangle in XZ facing up, split into a grid; the texture repeats <paramref name="uvRepeat"/> times across.</summary>
    public static Mesh Plane(float width, float depth, int divisionsX = 1, int divisionsZ = 1, float uvRepeat = 1, Color? color = null)
    {
        if (divisionsX < 1 || divisionsZ < 1) throw new ArgumentOutOfRangeException(nameof(divisionsX), "A plane needs at least one division each way.");
        var heights = new float[divisionsZ + 1, divisionsX + 1];
        var m = HeightField(heights, width / divisionsX, depth / divisionsZ, uvRepeat / divisionsX, uvRepeat / divisionsZ, color);
        // Recentre: a plane sits on the origin, a height field on its corner.
        var p = m.Positions;
        var shift = new Vector3(width / 2, 0, depth / 2);
        for (int i = 0; i < p.Length; i++) p[i] -= shift;
        m.Name = "plane";
        return m;
    }

    /// <summary>
    /// A piece of the ground a <see cref="HeightFieldCollider"/> is built from, on the very same triangles, so
    /// what is drawn is what the wheels stand on: the grid <paramref name="heights"/> is <c>[x, z]</c>,
    /// <paramref name="cellSize"/> apart, and the piece covers <paramref name="countX"/> by <paramref name="countZ"/>
    /// cells from cell (<paramref name="fromX"/>, <paramref name="fromZ"/>). Vertices sit in the grid's own space
    /// (grid point (x, z) at (x·cell, height, z·cell)); the texture repeats every 1 / <paramref name="uvPerMetre"/>
    /// metres; <paramref name="colourAt"/> tints each grid point. Normals are smoothed from the neighbouring heights.
    /// </summary>
    public static Mesh Terrain(float[,] heights, float cellSize, int fromX, int fromZ, int countX, int countZ,
        float uvPerMetre = 0.25f, Func<int, int, Color>? colourAt = null)
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (countX < 1 || countZ < 1 || fromX < 0 || fromZ < 0 || fromX + countX > nx - 1 || fromZ + countZ > nz - 1)
            throw new ArgumentException($"Cells {fromX}..{fromX + countX} by {fromZ}..{fromZ + countZ} are not inside a grid of {nx} by {nz} heights.", nameof(heights));
        int vx = countX + 1, vz = countZ + 1;
        if (vx * vz > MeshBuilder.MaxVertices)
            throw new ArgumentException($"A terrain piece of {countX} by {countZ} cells has more than {MeshBuilder.MaxVertices} vertices; split it into tiles.", nameof(countX));
        var b = new MeshBuilder();
        for (int i = 0; i < vx; i++)
        {
            int x = fromX + i;
            for (int k = 0; k < vz; k++)
            {
                int z = fromZ + k;
                int x0 = Math.Max(x - 1, 0), x1 = Math.Min(x + 1, nx - 1), z0 = Math.Max(z - 1, 0), z1 = Math.Min(z + 1, nz - 1);
                float dhdx = (heights[x1, z] - heights[x0, z]) / ((x1 - x0) * cellSize);
                float dhdz = (heights[x, z1] - heights[x, z0]) / ((z1 - z0) * cellSize);
                var n = Vector3.Normalize(new Vector3(-dhdx, 1, -dhdz));
                var p = new Vector3(x * cellSize, heights[x, z], z * cellSize);
                b.AddVertex(p, n, new Vector2(p.X, p.Z) * uvPerMetre, colourAt?.Invoke(x, z) ?? Color.White);
            }
        }
        for (int i = 0; i < countX; i++)
            for (int k = 0; k < countZ; k++)
            {
                int a = i * vz + k, up = a + 1, across = a + vz, diagonal = across + 1;
                // Split on the diagonal from (x, z + 1) to (x + 1, z), as the collider does.
                b.AddTriangle(a, up, across);
                b.AddTriangle(across, up, diagonal);
            }
        return b.ToMesh("terrain");
    }

    /// <summary>
    /// A terrain from a grid of heights: vertex (row r, column c) sits at (c·cellX, heights[r, c], r·cellZ), so the
    /// grid starts at the origin and runs along +X and +Z. Normals are smoothed from the neighbouring heights.
    /// </summary>
    public static Mesh HeightField(float[,] heights, float cellX, float cellZ, float uvPerCellX = 1, float uvPerCellZ = 1, Color? color = null)
    {
        int rows = heights.GetLength(0), cols = heights.GetLength(1);
        if (rows < 2 || cols < 2) throw new ArgumentException("A height field needs at least 2 by 2 heights.", nameof(heights));
        if (rows * cols > MeshBuilder.MaxVertices)
            throw new ArgumentException($"A height field of {cols} by {rows} has more than {MeshBuilder.MaxVertices} vertices; split it into tiles.", nameof(heights));
        var col = color ?? Color.White;
        var b = new MeshBuilder();
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                int c0 = Math.Max(c - 1, 0), c1 = Math.Min(c + 1, cols - 1);
                int r0 = Math.Max(r - 1, 0), r1 = Math.Min(r + 1, rows - 1);
                float dhdx = (heights[r, c1] - heights[r, c0]) / ((c1 - c0) * cellX);
                float dhdz = (heights[r1, c] - heights[r0, c]) / ((r1 - r0) * cellZ);
                var n = Vector3.Normalize(new Vector3(-dhdx, 1, -dhdz));
                b.AddVertex(new Vector3(c * cellX, heights[r, c], r * cellZ), n, new Vector2(c * uvPerCellX, r * uvPerCellZ), col);
            }
        }
        for (int r = 0; r < rows - 1; r++)
        {
            for (int c = 0; c < cols - 1; c++)
            {
                int a = r * cols + c;
                b.AddQuad(a, a + cols, a + cols + 1, a + 1);
            }
        }
        return b.ToMesh("heightfield");
    }

    /// <summary>Several meshes placed and tinted into one: one draw for a whole prop.</summary>
    public static Mesh Merge(string name, params ReadOnlySpan<MeshPart> parts)
    {
        var b = new MeshBuilder();
        foreach (var p in parts) b.Append(p);
        return b.ToMesh(name);
    }
}

/// <summary>The faces of a box to make: a box seen only from some sides (a post in the ground, a rail from afar) leaves the others out.</summary>
[Flags]
public enum BoxFaces
{
    None = 0,
    Right = 1,
    Left = 2,
    Top = 4,
    Bottom = 8,
    Front = 16,
    Back = 32,
    All = Right | Left | Top | Bottom | Front | Back,
}
