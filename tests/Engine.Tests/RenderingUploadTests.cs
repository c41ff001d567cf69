using System.Numerics;

namespace Engine.Tests;

/// <summary>What a mesh still answers once the window has taken its arrays to the GPU and let them go.</summary>
[Collection("Runtime")]
public sealed class RenderingUploadTests
{
    [Fact]
    public void A_mesh_that_dropped_its_arrays_keeps_its_counts_and_bounds_until_it_is_given_new_ones()
    {
        var mesh = Primitives.Box(new Vector3(2, 1, 3));
        mesh.Positions[0] = new Vector3(5, 0, 0); // an asymmetric bound, so a recomputed zero box would show
        mesh.MarkChanged();
        var (min, max) = mesh.Bounds;
        int vertices = mesh.VertexCount, triangles = mesh.TriangleCount, version = mesh.Version;

        mesh.DropArrays();

        Assert.True(mesh.ArraysDropped);
        Assert.Empty(mesh.Positions);
        Assert.Empty(mesh.Normals);
        Assert.Empty(mesh.UVs);
        Assert.Empty(mesh.Colors);
        Assert.Empty(mesh.Indices);
        Assert.Equal((vertices, triangles), (mesh.VertexCount, mesh.TriangleCount));
        Assert.Equal((min, max), mesh.Bounds);
        // Dropping is no change of shape: the GPU copy is still the mesh.
        Assert.Equal(version, mesh.Version);

        var plane = Primitives.Plane(4, 3, 2, 2);
        mesh.Positions = plane.Positions;
        mesh.Normals = plane.Normals;
        mesh.UVs = plane.UVs;
        mesh.Indices = plane.Indices;
        mesh.MarkChanged();

        Assert.False(mesh.ArraysDropped);
        Assert.Equal((plane.VertexCount, plane.TriangleCount), (mesh.VertexCount, mesh.TriangleCount));
        Assert.Equal(plane.Bounds, mesh.Bounds);
    }

    static GameObject Post(string name, Vector3 at, Material material)
    {
        var o = new GameObject(name);
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Box(Vector3.One);
        r.Material = material;
        return o;
    }

    [Fact]
    public void Merged_scenery_is_still_drawn_after_its_arrays_went_to_the_gpu_and_a_moved_piece_rebuilds_it_from_the_rest()
    {
        var posts = new GameObject[3];
        Camera cam = null!;
        using var host = TestScenes.InScene(_ =>
        {
            cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 1, 10);
            cam.Transform.LookAt(Vector3.Zero);
            var wood = new Material(Color.Gray);
            for (int i = 0; i < posts.Length; i++) posts[i] = Post($"Post {i}", new Vector3(i * 2 - 2, 0, 0), wood);
        });
        var list = new DrawList();
        list.Build(host.Runtime, cam, 1.6f, null);
        var batch = Assert.Single(list.Batcher.Batches);
        Assert.True(batch.Mesh.DropArraysOnUpload);
        int merged = batch.Mesh.VertexCount;

        // What the window does on the first draw.
        batch.Mesh.DropArrays();
        list.Build(host.Runtime, cam, 1.6f, null);
        var item = Assert.Single(list.Opaque);
        Assert.Same(batch, item.Batch);

        // Its own arrays are gone, but the members still hold theirs: the batch is made again from them.
        posts[0].Transform.Position += Vector3.UnitY;
        list.Build(host.Runtime, cam, 1.6f, null);
        Assert.False(batch.Mesh.ArraysDropped);
        Assert.Equal(2, batch.Count);
        Assert.Equal(merged / 3 * 2, batch.Mesh.VertexCount);
        Assert.Equal(batch.Mesh.VertexCount, batch.Mesh.Positions.Length);
        Assert.Equal(2, list.Opaque.Count);
    }
}

/// <summary>
/// A mesh keeps its attribute bindings in its vertex array, and every instanced draw of it, into the shadow map or the
/// view, binds the model matrix there too: both forms must put it in the same place, clear of the mesh's own.
/// </summary>
public sealed class InstancedShaderTests
{
    public static TheoryData<string, string> InstancedForms => new()
    {
        { "lit", SceneShaders.LitVertexFor(instanced: true) },
        { "depth", SceneShaders.DepthVertexFor(instanced: true) },
    };

    [Theory]
    [MemberData(nameof(InstancedForms))]
    public void The_instance_matrix_is_fixed_past_the_meshes_own_attributes(string form, string source)
    {
        var declared = System.Text.RegularExpressions.Regex.Match(source, @"layout\s*\(\s*location\s*=\s*(\d+)\s*\)\s*in\s+mat4\s+instanceTransform\s*;");
        Assert.True(declared.Success, $"the {form} shader leaves the instance matrix's place to the linker");
        int at = int.Parse(declared.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(SceneShaders.InstanceAttribute, at);
        // Position, uv, normal, colour, tangent, second uv and the bones take 0 to 7; GL promises 16 in all.
        Assert.InRange(at, 8, 16 - 4);
    }
}
