using RL = Raylib_cs;

namespace Engine;

/// <summary>Copies an in-memory mesh to the window's GPU. Window thread only.</summary>
internal static unsafe class GpuMeshes
{
    /// <summary>A new GPU mesh with the mesh's vertices, normals, texture coordinates, colours and indices.</summary>
    public static RL.Mesh Upload(Mesh mesh)
    {
        int n = mesh.Positions.Length;
        var m = new RL.Mesh
        {
            VertexCount = n,
            TriangleCount = mesh.Indices.Length > 0 ? mesh.Indices.Length / 3 : n / 3,
        };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        for (int i = 0; i < n; i++)
        {
            var p = mesh.Positions[i];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var nn = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            var uv = i < mesh.UVs.Length ? mesh.UVs[i] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            var c = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            m.Colors[i * 4] = c.R8; m.Colors[i * 4 + 1] = c.G8; m.Colors[i * 4 + 2] = c.B8; m.Colors[i * 4 + 3] = c.A8;
        }
        if (mesh.Indices.Length > 0)
        {
            m.AllocIndices();
            for (int i = 0; i < mesh.Indices.Length; i++) m.Indices[i] = mesh.Indices[i];
        }
        RL.Raylib.UploadMesh(ref m, false);
        // The GPU holds the arrays now. Raylib only asks whether the indices are there, to choose an indexed draw,
        // so a mark that points at no copy stands in for them.
        RL.Raylib.MemFree(m.Vertices); m.Vertices = null;
        RL.Raylib.MemFree(m.Normals); m.Normals = null;
        RL.Raylib.MemFree(m.TexCoords); m.TexCoords = null;
        RL.Raylib.MemFree(m.Colors); m.Colors = null;
        if (m.Indices != null)
        {
            RL.Raylib.MemFree(m.Indices);
            m.Indices = IndexedMark;
        }
        return m;
    }

    /// <summary>Frees a mesh made by <see cref="Upload"/>; never pass one to raylib's own unload, which would free the mark.</summary>
    public static void Unload(RL.Mesh m)
    {
        if (m.Indices == IndexedMark) m.Indices = null;
        RL.Raylib.UnloadMesh(m);
    }

    static readonly ushort* IndexedMark = (ushort*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(sizeof(ushort));
}
