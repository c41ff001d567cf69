using System.Numerics;

namespace Engine.Tests;

[Collection("Runtime")]
public sealed class RenderingDrawListTests
{
    static readonly Mesh Cube = Primitives.Box(Vector3.One);

    static GameObject Piece(string name, Vector3 at, Material material, Mesh? mesh = null, int layer = 0)
    {
        var o = new GameObject(name) { Layer = layer };
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh ?? Cube;
        r.Material = material;
        return o;
    }

    static Camera MakeCamera(Vector3 at, Vector3 lookAt)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.Position = at;
        cam.Transform.LookAt(lookAt);
        return cam;
    }

    static List<MeshRenderer> Renderers(HeadlessHost host)
    {
        var all = new List<MeshRenderer>();
        host.Runtime.Objects.CollectAll(all);
        return all;
    }

    static StaticBatcher Batch(HeadlessHost host, float[]? cull = null)
    {
        var batcher = new StaticBatcher();
        batcher.Build(Renderers(host), cull);
        return batcher;
    }

    [Fact]
    public void Still_pieces_of_one_look_merge_and_moving_see_through_or_layer_culled_ones_stay_apart()
    {
        GameObject onBody = null!, glass = null!, distant = null!;
        using var host = TestScenes.InScene(_ =>
        {
            // Five fence posts, each given its own but equal material, as scenery code tends to.
            for (int i = 0; i < 5; i++) Piece($"Post {i}", new Vector3(i * 2, 0, 0), new Material(Color.Gray, null, "post"));
            Piece("Red post", new Vector3(0, 0, 4), new Material(Color.Red, null, "post"));
            onBody = Piece("Crate", new Vector3(0, 3, 0), new Material(Color.Gray, null, "post"));
            onBody.AddComponent<Rigidbody>();
            glass = Piece("Glass", new Vector3(4, 0, 4), new Material(Color.Gray.WithAlpha(0.5f)));
            distant = Piece("Flower", new Vector3(6, 0, 4), new Material(Color.Gray, null, "post"), layer: 3);
        });
        var cull = new float[32];
        cull[3] = 30;
        var batcher = Batch(host, cull);

        Assert.Equal(2, batcher.Batches.Count);
        var grey = batcher.Batches.Single(b => b.Material.Color == Color.Gray);
        Assert.Equal(5, grey.Count);
        Assert.Equal(5 * Cube.VertexCount, grey.Mesh.VertexCount);
        Assert.All(new[] { onBody, glass, distant }, o => Assert.Null(o.GetComponent<MeshRenderer>()!.Batch));
    }

    [Fact]
    public void A_merged_piece_that_moves_or_changes_leaves_its_batch_for_good()
    {
        var posts = new GameObject[4];
        var shared = new Material(Color.Gray);
        using var host = TestScenes.InScene(_ =>
        {
            for (int i = 0; i < posts.Length; i++) posts[i] = Piece($"Post {i}", new Vector3(i * 2, 0, 0), shared);
        });
        var batcher = Batch(host);
        var batch = batcher.Batches.Single();
        Assert.False(batcher.Refresh());

        posts[0].Transform.Position += Vector3.UnitY;
        posts[1].SetActive(false);
        posts[2].GetComponent<MeshRenderer>()!.Material = new Material(Color.Gray);
        Assert.True(batcher.Refresh());

        Assert.Equal(1, batch.Count);
        Assert.Same(posts[3].GetComponent<MeshRenderer>(), batch[0]);
        Assert.Equal(Cube.VertexCount, batch.Mesh.VertexCount);
        for (int i = 0; i < 3; i++) Assert.Null(posts[i].GetComponent<MeshRenderer>()!.Batch);
        // Once out, always out: a rebuild does not take the mover back.
        batcher.Build(Renderers(host), null);
        Assert.Null(posts[0].GetComponent<MeshRenderer>()!.Batch);
    }

    [Fact]
    public void Pieces_painted_with_equal_textures_merge_and_repainting_the_one_drawn_takes_them_apart()
    {
        static Texture2D Planks(Color c) => Texture2D.Solid(c, 8, "planks");
        var fences = new GameObject[3];
        using var host = TestScenes.InScene(_ =>
        {
            // Each fence paints its own planks; two come out the same, one in another colour.
            fences[0] = Piece("Fence 0", Vector3.Zero, new Material(Color.White, Planks(Color.Gray)));
            fences[1] = Piece("Fence 1", new Vector3(3, 0, 0), new Material(Color.White, Planks(Color.Gray)));
            fences[2] = Piece("Fence 2", new Vector3(6, 0, 0), new Material(Color.White, Planks(Color.Red)));
        });
        var batcher = Batch(host);
        Assert.Equal(2, batcher.Batches.Count);
        var pair = fences[0].GetComponent<MeshRenderer>()!.Batch!;
        Assert.Same(pair, fences[1].GetComponent<MeshRenderer>()!.Batch);

        var drawn = pair.Material.MainTexture!;
        drawn.Fill(Color.Blue);
        drawn.Apply();
        batcher.Refresh();
        Assert.Null(fences[0].GetComponent<MeshRenderer>()!.Batch);
        Assert.Null(fences[1].GetComponent<MeshRenderer>()!.Batch);
        Assert.NotNull(fences[2].GetComponent<MeshRenderer>()!.Batch);
    }

    [Theory]
    [InlineData(1, 1, 1, 0)]
    [InlineData(-1, 1, 1, 0)]   // mirrored: the triangles would turn inside out
    [InlineData(2, 0.5f, 3, 40)]
    public void Merged_triangles_sit_where_the_pieces_were_and_face_outwards(float sx, float sy, float sz, float yaw)
    {
        GameObject piece = null!;
        using var host = TestScenes.InScene(_ =>
        {
            piece = Piece("Piece", new Vector3(5, 1, -3), new Material(Color.White));
            piece.Transform.LocalScale = new Vector3(sx, sy, sz);
            piece.Transform.EulerAngles = new Vector3(0, yaw, 0);
        });
        var mesh = Batch(host).Batches.Single().Mesh;
        var model = piece.Transform.LocalToWorld;

        for (int i = 0; i < Cube.VertexCount; i++)
            Assert.True(Vector3.Distance(Vector3.Transform(Cube.Positions[i], model), mesh.Positions[i]) < 1e-4f, $"vertex {i}");
        var centre = piece.Transform.Position;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var face = Vector3.Cross(b - a, c - a);
            var outward = (a + b + c) / 3 - centre;
            Assert.True(Vector3.Dot(face, outward) > 0, $"triangle {t / 3} faces inwards");
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[t]], outward) > 0, $"normal of triangle {t / 3} points inwards");
        }
    }

    [Fact]
    public void More_vertices_than_one_mesh_can_index_split_into_several_batches()
    {
        var big = Primitives.Plane(10, 10, 99, 99); // 10 000 vertices
        using var host = TestScenes.InScene(_ =>
        {
            var m = new Material(Color.White);
            for (int i = 0; i < 8; i++) Piece($"Tile {i}", new Vector3(i * 10, 0, 0), m, big);
        });
        var batches = Batch(host).Batches;
        Assert.Equal(2, batches.Count);
        Assert.All(batches, b => Assert.True(b.Mesh.VertexCount <= StaticBatcher.MaxVertices));
        Assert.Equal(8, batches.Sum(b => b.Count));
    }

    static DrawList Draw(HeadlessHost host, Camera cam, DrawList.ShadowSquare? shadow = null)
    {
        var list = new DrawList();
        list.Build(host.Runtime, cam, 1.6f, shadow);
        return list;
    }

    static string[] Names(IEnumerable<DrawList.Item> items) =>
        items.SelectMany(i => i.Batch is { } b ? Enumerable.Range(0, b.Count).Select(k => b[k].GameObject.Name) : [i.Renderer!.GameObject.Name])
            .Order().ToArray();

    [Fact]
    public void A_layer_with_a_cull_distance_is_not_drawn_beyond_it_even_among_merged_scenery()
    {
        Camera cam = null!;
        using var host = TestScenes.InScene(_ =>
        {
            cam = MakeCamera(Vector3.Zero, new Vector3(0, 0, -1));
            cam.LayerCullDistances[3] = 50;
            var m = new Material(Color.Gray);
            Piece("Near flower", new Vector3(0, 0, -40), m, layer: 3);
            Piece("Far flower", new Vector3(0, 0, -60), m, layer: 3);
            Piece("Far barn", new Vector3(0, 0, -60), m);
        });
        var list = new DrawList();
        list.Build(host.Runtime, cam, 1.6f, null);
        Assert.Equal(["Far barn", "Near flower"], Names(list.Opaque));

        // A table changed at run time counts from the next frame on, for merged scenery too.
        cam.LayerCullDistances[3] = 30;
        cam.LayerCullDistances[0] = 55;
        list.Build(host.Runtime, cam, 1.6f, null);
        Assert.Empty(Names(list.Opaque));
    }

    [Fact]
    public void Repeated_bodies_share_one_group_nearest_first_and_unevenly_scaled_ones_are_not_instanced()
    {
        Camera cam = null!;
        using var host = TestScenes.InScene(_ =>
        {
            cam = MakeCamera(new Vector3(0, 5, 10), Vector3.Zero);
            var crate = new Material(Color.White);
            for (int i = 0; i < 6; i++) Piece($"Crate {i}", new Vector3(i - 3, 0, -i), crate).AddComponent<Rigidbody>();
            var plank = Piece("Plank", new Vector3(0, 0, 4), new Material(Color.Red));
            plank.AddComponent<Rigidbody>();
            plank.Transform.LocalScale = new Vector3(4, 0.2f, 1);
        });
        var list = Draw(host, cam);

        Assert.Equal(2, list.Groups.Count);
        var plank = list.Groups[0];
        var crates = list.Groups[1];
        Assert.Equal((1, false), (plank.Count, plank.EvenScale));
        Assert.Equal((6, true), (crates.Count, crates.EvenScale));
        Assert.True(plank.SortKey < crates.SortKey, "the plank lies nearer the camera");
    }

    [Fact]
    public void Only_casters_inside_the_suns_square_go_into_the_shadow_pass()
    {
        Camera cam = null!;
        using var host = TestScenes.InScene(_ =>
        {
            cam = MakeCamera(new Vector3(0, 5, 10), Vector3.Zero);
            var m = new Material(Color.White);
            Piece("Near tree", new Vector3(5, 0, 0), m);
            Piece("Far tree", new Vector3(200, 0, 0), m);
            Piece("Road", new Vector3(-5, 0, 0), new Material(Color.Gray)).GetComponent<MeshRenderer>()!.CastShadows = false;
        });
        var square = new DrawList.ShadowSquare(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, 40);
        Assert.Equal(["Near tree"], Names(Draw(host, cam, square).Casters));
        Assert.Empty(Draw(host, cam).Casters);
    }

    [Fact]
    public void A_steady_frame_of_the_draw_list_allocates_nothing()
    {
        Camera cam = null!;
        using var host = TestScenes.InScene(_ =>
        {
            cam = MakeCamera(new Vector3(0, 5, 10), Vector3.Zero);
            var m = new Material(Color.White);
            for (int i = 0; i < 20; i++) Piece($"Post {i}", new Vector3(i, 0, 0), m);
            for (int i = 0; i < 20; i++) Piece($"Crate {i}", new Vector3(i, 2, 0), m).AddComponent<Rigidbody>();
            Piece("Glass", new Vector3(0, 1, 0), new Material(Color.White.WithAlpha(0.3f)));
        });
        var list = new DrawList();
        var square = new DrawList.ShadowSquare(Vector3.Zero, Vector3.UnitX, Vector3.UnitZ, 40);
        for (int i = 0; i < 3; i++) { host.Step(); list.Build(host.Runtime, cam, 1.6f, square); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) list.Build(host.Runtime, cam, 1.6f, square);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
