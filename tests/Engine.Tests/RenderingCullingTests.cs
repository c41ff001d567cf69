using System.Numerics;

namespace Engine.Tests;

public class RenderingCullingTests
{
    const float Far = 1000f;

    // Layer 3 is drawn to 50 m and layer 5 asks for 2000 m; every other layer uses the far plane.
    static readonly float[] Table = MakeTable();

    static float[] MakeTable()
    {
        var t = new float[32];
        t[3] = 50f;
        t[5] = 2000f;
        return t;
    }

    // Camera at the origin looking down -Z; a box of half size `half` centred `z` metres ahead.
    [Theory]
    [InlineData(0, 500f, 1f, true)]
    [InlineData(0, 1500f, 1f, false)]   // beyond the far plane
    [InlineData(3, 40f, 1f, true)]
    [InlineData(3, 50.9f, 1f, true)]    // near face at 49.9 m
    [InlineData(3, 51.5f, 1f, false)]   // near face at 50.5 m
    [InlineData(4, 60f, 1f, true)]      // layer 3's distance does not touch layer 4
    [InlineData(3, 60f, 15f, true)]     // measured to the bounds, not the centre: 45 m
    [InlineData(5, 1500f, 1f, false)]   // a layer distance never reaches past the far plane
    [InlineData(3, 0f, 1f, true)]       // camera inside the bounds
    public void Layer_cull_distance_decides_by_distance_to_the_bounds(int layer, float z, float half, bool drawn)
    {
        var centre = new Vector3(0, 0, -z);
        Assert.Equal(drawn, Culling.WithinLayerDistance(Table, Far, layer, Vector3.Zero, centre - new Vector3(half), centre + new Vector3(half)));
    }

    [Theory]
    [InlineData(null, 7, Far)]
    [InlineData(new float[] { 0, 20 }, 1, 20f)]
    [InlineData(new float[] { 0, 20 }, 5, Far)] // a short table: missing layers use the far plane
    [InlineData(new float[] { 0, -3 }, 1, Far)]
    public void Layer_distance_falls_back_to_the_far_plane(float[]? table, int layer, float expected) =>
        Assert.Equal(expected, Culling.LayerDistance(table, Far, layer));

    [Fact]
    public void Transformed_bounds_cover_a_turned_and_moved_box()
    {
        var m = Matrix4x4.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4) * Matrix4x4.CreateTranslation(10, 2, 0);
        var (min, max) = Culling.TransformBounds(new Vector3(-1, -1, -1), new Vector3(1, 1, 1), m);
        float r = MathF.Sqrt(2);
        Assert.True(Vector3.Distance(new Vector3(10 - r, 1, -r), min) < 1e-4f, $"min {min}");
        Assert.True(Vector3.Distance(new Vector3(10 + r, 3, r), max) < 1e-4f, $"max {max}");
    }

    [Theory]
    [InlineData(0, 0, -10, true)]    // straight ahead
    [InlineData(0, 0, 10, false)]    // behind
    [InlineData(40, 0, -10, false)]  // far off to the right
    [InlineData(6, 0, -10, true)]    // at the edge of a 60 degree view, the box still pokes in
    [InlineData(0, 0, -1200, false)] // past the far plane
    public void Frustum_keeps_boxes_in_view_and_drops_the_rest(float x, float y, float z, bool visible)
    {
        var view = Matrix4x4.CreateLookAt(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(MathF.PI / 3, 1.6f, 0.3f, Far);
        var f = Frustum.FromViewProjection(view * proj);
        var c = new Vector3(x, y, z);
        Assert.Equal(visible, f.Intersects(c - Vector3.One, c + Vector3.One));
    }
}
