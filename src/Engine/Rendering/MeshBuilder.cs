namespace Engine;

/// <summary>One piece of a merged mesh: a mesh, where it sits in the whole, and the colour it is tinted with.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color Color)
{
    /// <summary>A part placed by position, Euler angles in degrees (Z, X, Y, as transforms apply them) and scale.</summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Color color, Vector3? eulerDegrees = null, Vector3? scale = null)
    {
        var m = Matrix4x4.CreateScale(scale ?? Vector3.One);
        if (eulerDegrees is Vector3 e) m *= Matrix4x4.CreateFromQuaternion(MathUtil.FromEulerDegrees(e));
        m *= Matrix4x4.CreateTranslation(position);
        return new MeshPart(mesh, m, color);
    }
}

/// <summary>
/// Collects vertices and triangles and turns them into a <see cref="Mesh"/>. Build-time only: it allocates freely.
/// Triangles run counter-clockwise seen from the side the normals point to.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>16-bit indices cap a mesh at this many vertices.</summary>
    public const int MaxVertices = 65535;

    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> indices = new();

    public int VertexCount => positions.Count;
    public int IndexCount => indices.Count;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        positions.Add(position);
        normals.Add(normal);
        uvs.Add(uv);
        colors.Add(color);
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>Two triangles over a, b, c, d given counter-clockwise.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>Copies <paramref name="mesh"/> in, moved by <paramref name="transform"/> and its colours multiplied by <paramref name="tint"/>.</summary>
    public void Append(Mesh mesh, Matrix4x4 transform, Color tint)
    {
        // Normals take the inverse transpose so non-uniform scale keeps them perpendicular.
        Matrix4x4.Invert(transform, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        // A mirroring transform flips the winding; swap two corners to keep the outside outside.
        bool mirrored = transform.GetDeterminant() < 0;
        int start = positions.Count;
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            var n = i < mesh.Normals.Length ? Vector3.TransformNormal(mesh.Normals[i], normalMatrix) : Vector3.UnitY;
            float len = n.Length();
            var c = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            AddVertex(Vector3.Transform(mesh.Positions[i], transform),
                len > 1e-12f ? n / len : Vector3.UnitY,
                i < mesh.UVs.Length ? mesh.UVs[i] : Vector2.Zero,
                new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A));
        }
        var src = mesh.Indices;
        for (int i = 0; i + 2 < src.Length; i += 3)
        {
            if (mirrored) AddTriangle(start + src[i], start + src[i + 2], start + src[i + 1]);
            else AddTriangle(start + src[i], start + src[i + 1], start + src[i + 2]);
        }
    }

    public void Append(in MeshPart part) => Append(part.Mesh, part.Transform, part.Color);

    /// <summary>The collected triangles as a mesh; more than <see cref="MaxVertices"/> vertices is refused.</summary>
    public Mesh ToMesh(string name = "mesh")
    {
        if (positions.Count > MaxVertices)
            throw new InvalidOperationException($"Mesh \"{name}\" has {positions.Count} vertices; a mesh holds at most {MaxVertices}. Split it into several.");
        var idx = new ushort[indices.Count];
        for (int i = 0; i < idx.Length; i++) idx[i] = (ushort)indices[i];
        return new Mesh
        {
            Name = name,
            Positions = positions.ToArray(),
            Normals = normals.ToArray(),
            UVs = uvs.ToArray(),
            Colors = colors.ToArray(),
            Indices = idx,
        };
    }
}
