using System.Numerics;

namespace Engine.Tests;

/// <summary>What the draw list draws from afar: coarser levels, draw distances, the detail knobs, the ground drawn late.</summary>
[Collection("Runtime")]
public sealed class RenderingDetailTests
{
    static readonly Mesh Fine = Primitives.Box(Vector3.One), Middle = Primitives.Box(Vector3.One), Coarse = Primitives.Box(Vector3.One);

    static Mesh WithLevels()
    {
        var m = Primitives.Box(Vector3.One);
        m.Levels = [new DetailLevel(Middle, 40), new DetailLevel(Coarse, 100)];
        return m;
    }

    static MeshRenderer Piece(string name, Vector3 at, Mesh mesh, Material? material = null, int layer = 0)
    {
        var o = new GameObject(name) { Layer = layer };
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material ?? new Material(Color.Gray);
        return r;
    }

    static Camera MakeCamera()
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.Transform.LookAt(new Vector3(0, 0, -1));
        return cam;
    }

    static DrawList Draw(HeadlessHost host, DrawList.ShadowSquare? shadow = null)
    {
        var list = new DrawList();
        list.Build(host.Runtime, Camera.Main!, 1.6f, shadow);
        return list;
    }

    static Mesh? DrawnMesh(DrawList list, string name)
    {
        foreach (var item in list.Opaque)
        {
            if (item.Renderer?.GameObject.Name == name) return item.Mesh;
            if (item.Batch is { } b && Enumerable.Range(0, b.Count).Any(k => b[k].GameObject.Name == name)) return item.Mesh;
        }
        return null;
    }

    public enum Drawn { Fine, Middle, Coarse, Nothing }

    [Theory]
    // Distances are to the nearest face of a 1 m box, its middle half a metre further.
    [InlineData(20.5f, 1f, 0f, Drawn.Fine)]
    [InlineData(40.5f, 1f, 0f, Drawn.Middle)]
    [InlineData(99f, 1f, 0f, Drawn.Middle)]
    [InlineData(150.5f, 1f, 0f, Drawn.Coarse)]
    [InlineData(40.5f, 2f, 0f, Drawn.Fine)]        // the full look bias takes each level at twice the distance
    [InlineData(25.5f, 0.5f, 0f, Drawn.Middle)]    // a low one at half
    [InlineData(150.5f, 1f, 120f, Drawn.Nothing)]  // beyond its draw distance
    [InlineData(110.5f, 1f, 120f, Drawn.Coarse)]
    public void A_renderer_draws_the_level_for_its_distance_and_nothing_beyond_its_draw_distance(float distance, float levelScale, float drawDistance, Drawn expected)
    {
        using var host = TestScenes.InScene(_ =>
        {
            MakeCamera();
            var r = Piece("Tree", new Vector3(0, 0, -distance), WithLevels());
            r.DrawDistance = drawDistance;
            r.Mergeable = false;
        });
        host.Runtime.Detail.LevelDistanceScale = levelScale;
        var mesh = DrawnMesh(Draw(host), "Tree");
        var tree = GameObject.Find("Tree")!.GetComponent<MeshRenderer>()!.Mesh;
        Assert.Same(expected switch { Drawn.Fine => tree, Drawn.Middle => Middle, Drawn.Coarse => Coarse, _ => null }, mesh);
    }

    [Fact]
    public void Merged_scenery_draws_its_members_levels_taken_at_the_farthest_distance_any_of_them_takes_them()
    {
        var near = Primitives.Box(Vector3.One);
        near.Levels = [new DetailLevel(Primitives.Box(new Vector3(1, 0.5f, 1)), 30)];
        var far = Primitives.Box(Vector3.One);
        far.Levels = [new DetailLevel(Primitives.Box(new Vector3(1, 0.5f, 1)), 60)];
        using var host = TestScenes.InScene(_ =>
        {
            MakeCamera();
            var m = new Material(Color.Gray);
            Piece("Post A", new Vector3(0, 0, -45), near, m);
            Piece("Post B", new Vector3(2, 0, -45), far, m);
            // Drawn alike at every distance: a cell of its own.
            Piece("Shed", new Vector3(4, 0, -45), Primitives.Box(Vector3.One), m);
        });
        var list = Draw(host);
        var batches = list.Batcher.Batches;
        Assert.Equal(2, batches.Count);
        var posts = batches.Single(b => b.Count == 2);
        var level = Assert.Single(posts.Mesh.Levels);
        Assert.Equal(60, level.From);
        Assert.Equal(near.Levels[0].Mesh.VertexCount * 2, level.Mesh.VertexCount);
        Assert.Same(posts.Mesh, DrawnMesh(list, "Post A"));

        Camera.Main!.Transform.Position = new Vector3(0, 0, 20);
        list.Build(host.Runtime, Camera.Main, 1.6f, null);
        Assert.Same(level.Mesh, DrawnMesh(list, "Post A"));
    }

    [Fact]
    public void The_detail_knobs_scale_draw_distances_and_the_shadow_casters_range()
    {
        using var host = TestScenes.InScene(_ =>
        {
            var cam = MakeCamera();
            cam.LayerCullDistances[5] = 50;
            Piece("Tuft", new Vector3(0, 0, -40), Primitives.Box(Vector3.One), layer: 5);
            Piece("Bucket", new Vector3(1, 0, -40), Primitives.Box(Vector3.One)).DrawDistance = 60;
            Piece("Barn", new Vector3(0, 0, -40), Primitives.Box(new Vector3(6, 5, 6)), new Material(Color.Red));
            Piece("Shed", new Vector3(0, 0, -10), Primitives.Box(new Vector3(3, 3, 3)), new Material(Color.Green));
        });
        var right = Vector3.UnitX;
        var up = Vector3.Normalize(new Vector3(0, 0.5f, -1));
        var square = new DrawList.ShadowSquare(new Vector3(0, 0, -30), right, up, 60);
        var full = Draw(host, square);
        Assert.NotNull(DrawnMesh(full, "Tuft"));
        Assert.NotNull(DrawnMesh(full, "Bucket"));
        Assert.Equal(4, full.Casters.Count);

        var detail = host.Runtime.Detail;
        detail.DrawDistanceScale = 0.5f;
        detail.ShadowCasterRange = 20;
        var thin = Draw(host, square);
        Assert.Null(DrawnMesh(thin, "Tuft"));
        Assert.Null(DrawnMesh(thin, "Bucket"));
        Assert.NotNull(DrawnMesh(thin, "Barn"));
        // Only the shed is near enough to cast; the barn is still drawn.
        var caster = Assert.Single(thin.Casters);
        Assert.True(caster.Max.Z > -20);

        detail.Reset();
        Assert.Equal(4, Draw(host, square).Casters.Count);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(-3f, 0.1f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(99f, 4f)]
    public void A_detail_knob_given_garbage_keeps_a_sane_value(float given, float kept)
    {
        var d = new RenderDetail { DrawDistanceScale = given, LevelDistanceScale = given, ShadowCasterRange = given };
        Assert.Equal(kept, d.DrawDistanceScale);
        Assert.Equal(kept, d.LevelDistanceScale);
        Assert.Equal(float.IsFinite(given) && given > 0 ? given : 0, d.ShadowCasterRange);
    }

    [Fact]
    public void Levels_go_from_near_to_far_and_are_other_meshes()
    {
        var m = Primitives.Box(Vector3.One);
        Assert.Throws<ArgumentException>(() => m.Levels = [new DetailLevel(Coarse, 50), new DetailLevel(Middle, 20)]);
        Assert.Throws<ArgumentException>(() => m.Levels = [new DetailLevel(m, 20)]);
        Assert.Throws<ArgumentException>(() => m.Levels = [new DetailLevel(Coarse, float.NaN)]);
        Assert.Empty(m.Levels);
    }

    [Fact]
    public void The_ground_draws_after_what_stands_on_it_however_near_it_is()
    {
        using var host = TestScenes.InScene(_ =>
        {
            MakeCamera();
            var ground = Piece("Ground", new Vector3(0, -2, -5), Primitives.Box(new Vector3(40, 1, 40)));
            ground.DrawsLate = true;
            ground.Mergeable = false;
            Piece("Road", new Vector3(0, -1.4f, -8), Primitives.Box(new Vector3(4, 0.05f, 30)), new Material(Color.Red));
            Piece("Far tree", new Vector3(0, 0, -80), Primitives.Box(new Vector3(2, 6, 2)), new Material(Color.Green));
        });
        var list = Draw(host);
        var order = list.Groups.Select(g => list.Opaque[g.Head]).Select(i => i.Renderer?.GameObject.Name ?? i.Batch![0].GameObject.Name).ToArray();
        Assert.Equal(["Road", "Far tree", "Ground"], order);
    }

    [Theory]
    [InlineData(255, 255, false)]
    [InlineData(128, 255, true)]   // a soft edge painted in the texture
    [InlineData(255, 150, true)]   // glass in the vertex colours of an opaque mesh
    public void An_opaque_surface_blends_only_where_its_texture_or_vertex_colours_are_partly_see_through(int texelAlpha, int vertexAlpha, bool soft)
    {
        var tex = Texture2D.Solid(new Color(0.5f, 0.6f, 0.2f), 4, "paint");
        tex.SetPixel(1, 1, new Color(0.5f, 0.6f, 0.2f, texelAlpha / 255f));
        tex.Apply();
        var mesh = Primitives.Box(Vector3.One, new Color(0.8f, 0.8f, 0.8f, vertexAlpha / 255f));
        using var host = TestScenes.InScene(_ =>
        {
            MakeCamera();
            Piece("Cab", new Vector3(0, 0, -10), mesh, new Material(Color.White, tex)).Mergeable = false;
        });
        var item = Assert.Single(Draw(host).Opaque);
        Assert.Equal(soft, item.Soft);
        // Still known once the arrays went to the GPU and were let go.
        mesh.DropArrays();
        Assert.Equal(vertexAlpha < 255, mesh.HasSeeThroughColours);
    }

    [Fact]
    public void A_mesh_whose_arrays_went_to_the_gpu_is_still_drawn_at_each_of_its_levels()
    {
        var coarse = Primitives.Box(Vector3.One);
        var mesh = Primitives.Box(Vector3.One);
        mesh.Levels = [new DetailLevel(coarse, 100)];
        using var host = TestScenes.InScene(_ =>
        {
            MakeCamera();
            Piece("Chunk", new Vector3(0, 0, -20), mesh).Mergeable = false;
        });
        mesh.DropArrays();
        coarse.DropArrays();
        Assert.Same(mesh, DrawnMesh(Draw(host), "Chunk"));
        GameObject.Find("Chunk")!.Transform.Position = new Vector3(0, 0, -150);
        Assert.Same(coarse, DrawnMesh(Draw(host), "Chunk"));
    }
}
