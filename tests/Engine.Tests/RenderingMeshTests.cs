using System.Numerics;

namespace Engine.Tests;

public class RenderingMeshTests
{
    static Mesh Make(string shape) => shape switch
    {
        "box" => Primitives.Box(new Vector3(2, 1, 3)),
        "cylinder" => Primitives.Cylinder(0.5f, 2, 16),
        "open cylinder" => Primitives.Cylinder(0.5f, 2, 16, caps: false),
        "sphere" => Primitives.Sphere(1.5f, 12, 16),
        "wedge" => Primitives.Wedge(new Vector3(4, 2, 6)),
        "plane" => Primitives.Plane(4, 3, 4, 3),
        _ => throw new ArgumentException(shape),
    };

    [Theory]
    [InlineData("box", 24, 36)]
    [InlineData("cylinder", 70, 192)]        // side 2*(16+1), two caps of 16+2; 16 quads and 2*16 cap triangles
    [InlineData("open cylinder", 34, 96)]
    [InlineData("sphere", 221, 1056)]        // 13*17 vertices; the pole bands are fans of 16 triangles
    [InlineData("wedge", 18, 24)]
    [InlineData("plane", 20, 72)]
    public void Shapes_have_the_expected_vertex_and_index_counts(string shape, int vertices, int indices)
    {
        var m = Make(shape);
        Assert.Equal(vertices, m.VertexCount);
        Assert.Equal(indices, m.Indices.Length);
        Assert.Equal(vertices, m.Normals.Length);
        Assert.Equal(vertices, m.UVs.Length);
        Assert.Equal(vertices, m.Colors.Length);
        Assert.All(m.Indices, i => Assert.InRange(i, 0, vertices - 1));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("cylinder")]
    [InlineData("sphere")]
    [InlineData("wedge")]
    public void Closed_shapes_have_unit_normals_and_triangles_facing_outward(string shape)
    {
        var m = Make(shape);
        for (int i = 0; i < m.VertexCount; i++)
        {
            Assert.Equal(1f, m.Normals[i].Length(), 3);
            Assert.True(Vector3.Dot(m.Normals[i], m.Positions[i]) > 0, $"{shape} normal {i} points inward");
        }
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-6f, $"{shape} triangle {t / 3} has no area");
            // Counter-clockwise from outside: the face normal points away from the centre and agrees with the vertex normals.
            Assert.True(Vector3.Dot(face, (a + b + c) / 3) > 0, $"{shape} triangle {t / 3} winds inward");
            Assert.True(Vector3.Dot(face, m.Normals[m.Indices[t]]) > 0, $"{shape} triangle {t / 3} disagrees with its normals");
        }
    }

    [Fact]
    public void Box_spans_its_size_around_the_origin()
    {
        var (min, max) = Primitives.Box(new Vector3(2, 1, 3)).Bounds;
        Assert.Equal(new Vector3(-1, -0.5f, -1.5f), min);
        Assert.Equal(new Vector3(1, 0.5f, 1.5f), max);
    }

    [Fact]
    public void Height_field_vertices_sit_on_the_grid_at_its_heights()
    {
        var h = new float[3, 4];
        for (int r = 0; r < 3; r++) for (int c = 0; c < 4; c++) h[r, c] = r * 10 + c * 0.5f - 2;
        var m = Primitives.HeightField(h, 2f, 3f);
        Assert.Equal(12, m.VertexCount);
        Assert.Equal(2 * 3 * 6, m.Indices.Length);
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(new Vector3(c * 2f, h[r, c], r * 3f), m.Positions[r * 4 + c]);
    }

    [Fact]
    public void Height_field_on_an_even_slope_has_the_slope_normal_everywhere_and_faces_up()
    {
        // Rising 0.5 per metre along X: the normal leans back against the slope, at the edges too.
        var h = new float[4, 5];
        for (int r = 0; r < 4; r++) for (int c = 0; c < 5; c++) h[r, c] = c * 1.5f * 0.5f;
        var m = Primitives.HeightField(h, 1.5f, 1f);
        var expected = Vector3.Normalize(new Vector3(-0.5f, 1, 0));
        Assert.All(m.Normals, n => Assert.True(Vector3.Distance(expected, n) < 1e-5f, $"normal {n}"));
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0);
        }
    }

    [Fact]
    public void Merge_places_each_part_tints_its_colours_and_keeps_its_triangles()
    {
        var red = new Color(1, 0, 0);
        var a = Primitives.Box(Vector3.One, new Color(0.5f, 0.5f, 1));
        var b = Primitives.Box(Vector3.One);
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var moved = Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(10, 0, 0);
        var m = Primitives.Merge("prop", new MeshPart(a, Matrix4x4.Identity, Color.White), new MeshPart(b, moved, red));

        Assert.Equal(48, m.VertexCount);
        Assert.Equal(72, m.Indices.Length);
        for (int i = 0; i < 24; i++)
        {
            Assert.Equal(a.Positions[i], m.Positions[i]);
            Assert.Equal(new Color(0.5f, 0.5f, 1), m.Colors[i]);
            var p = m.Positions[24 + i];
            Assert.True(Vector3.Distance(Vector3.Transform(b.Positions[i], moved), p) < 1e-5f);
            Assert.True(Vector3.Distance(Vector3.Transform(b.Normals[i], turn), m.Normals[24 + i]) < 1e-5f);
            Assert.Equal(red, m.Colors[24 + i]);
        }
        // The second part's triangles point at its own vertices.
        for (int i = 36; i < 72; i++) Assert.Equal(b.Indices[i - 36] + 24, m.Indices[i]);
    }

    [Fact]
    public void Merge_under_scale_keeps_normals_unit_and_perpendicular_and_a_mirror_keeps_triangles_outward()
    {
        var box = Primitives.Box(Vector3.One);
        var squash = Matrix4x4.CreateScale(4, 0.5f, -2); // stretched and mirrored in Z
        var m = Primitives.Merge("slab", new MeshPart(box, squash, Color.White));
        for (int i = 0; i < m.VertexCount; i++) Assert.Equal(1f, m.Normals[i].Length(), 4);
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            Vector3 a = m.Positions[m.Indices[t]], b = m.Positions[m.Indices[t + 1]], c = m.Positions[m.Indices[t + 2]];
            var face = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            Assert.True(Vector3.Dot(face, (a + b + c) / 3) > 0, $"triangle {t / 3} winds inward");
            Assert.True(Vector3.Dot(face, m.Normals[m.Indices[t]]) > 0.999f, $"triangle {t / 3}: normal not perpendicular to the face");
        }
    }

    [Fact]
    public void A_mesh_beyond_sixteen_bit_indices_is_refused_with_a_message()
    {
        var b = new MeshBuilder();
        for (int i = 0; i <= MeshBuilder.MaxVertices; i++) b.AddVertex(Vector3.Zero, Vector3.UnitY, Vector2.Zero, Color.White);
        var e = Assert.Throws<InvalidOperationException>(() => b.ToMesh("huge"));
        Assert.Contains("huge", e.Message);
        Assert.Throws<ArgumentException>(() => Primitives.HeightField(new float[300, 300], 1, 1));
    }

    [Fact]
    public void Plane_is_centred_and_repeats_its_texture_as_asked()
    {
        var m = Primitives.Plane(10, 6, 5, 3, uvRepeat: 4);
        var (min, max) = m.Bounds;
        Assert.Equal(new Vector3(-5, 0, -3), min);
        Assert.Equal(new Vector3(5, 0, 3), max);
        float maxU = 0, maxV = 0;
        foreach (var uv in m.UVs) { maxU = MathF.Max(maxU, uv.X); maxV = MathF.Max(maxV, uv.Y); }
        Assert.Equal(4f, maxU, 4);
        Assert.Equal(4f, maxV, 4);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
    }
}
