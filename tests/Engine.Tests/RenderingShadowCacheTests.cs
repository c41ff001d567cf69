using System.Numerics;

namespace Engine.Tests;

public sealed class RenderingShadowCacheTests
{
    const int Size = 2048;
    static readonly Mesh Cube = Primitives.Box(Vector3.One);
    static readonly Mesh Tree = Primitives.Box(new Vector3(2, 6, 2));

    // A low sun from the south-west, so the map's axes are slanted against the world's.
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -0.7f, 0.6f));
    static readonly Vector3 Right = Vector3.Normalize(Vector3.Cross(Sun, Vector3.UnitY));
    static readonly Vector3 Up = Vector3.Cross(Right, Sun);
    static readonly ShadowCache.Layout Layout = new(Right, Up, Sun, 80f / Size, Size, 0);
    static readonly (int X, int Y) Square = ShadowCache.SquareAt(new Vector3(3, 0, -5), Layout);

    static DrawList.Item Caster(Mesh mesh, Vector3 at, StaticBatch? still = null)
    {
        var model = Matrix4x4.CreateTranslation(at);
        var (lo, hi) = mesh.Bounds;
        return new DrawList.Item { Mesh = mesh, Model = model, Min = lo + at, Max = hi + at, Next = -1, Batch = still };
    }

    // Stands in for merged scenery: what a still caster is.
    static readonly StaticBatch Merged = new(new Material(Color.White), default, 0, true, 0, new TextureTwins());

    /// <summary>The still scenery of a yard (merged trees), and a tractor at index 0 in the middle of it.</summary>
    static DrawList.Item[] Yard(Vector3 tractor, Mesh? tractorMesh = null)
    {
        var items = new List<DrawList.Item> { Caster(tractorMesh ?? Cube, tractor) };
        for (int i = 0; i < 12; i++) items.Add(Caster(Tree, new Vector3(-30 + i % 4 * 20, 0, -25 + i / 4 * 25), Merged));
        return items.ToArray();
    }

    static TexelRect Rect(DrawList.Item c) => ShadowCache.RectOf(c.Min, c.Max, Layout);

    static long Area(IEnumerable<TexelRect> rects) => rects.Sum(r => (long)r.Width * r.Height);

    static bool Covers(IEnumerable<TexelRect> rects, TexelRect r) => rects.Any(x => TexelRect.Union(x, r) == x);

    public enum Change { Nothing, TractorMoves, TractorGoes, CrateComes, MeshReshaped, TreeMoves, SquareSteps, SunTurns, Forgotten }

    [Theory]
    [InlineData(Change.Nothing)]
    [InlineData(Change.TractorMoves)]
    [InlineData(Change.TractorGoes)]
    [InlineData(Change.CrateComes)]
    [InlineData(Change.MeshReshaped)]
    [InlineData(Change.TreeMoves)]
    [InlineData(Change.SquareSteps)]
    [InlineData(Change.SunTurns)]
    [InlineData(Change.Forgotten)]
    public void A_frame_draws_again_only_the_texels_that_changed_and_the_still_map_only_where_still_scenery_or_the_square_did(Change change)
    {
        var cache = new ShadowCache();
        var reshaped = Primitives.Box(Vector3.One);
        var before = Yard(Vector3.Zero, reshaped);
        cache.Plan(Layout, Square.X, Square.Y, before);
        Assert.True(cache.Whole);
        Assert.Equal(new TexelRect(Square.X, Square.Y, Size, Size), Assert.Single(cache.StillRects));

        var after = (DrawList.Item[])before.Clone();
        var layout = Layout;
        var square = Square;
        var moving = new List<TexelRect>();
        var still = new List<TexelRect>();
        bool whole = false;
        switch (change)
        {
            case Change.TractorMoves:
                after[0] = Caster(reshaped, new Vector3(2.5f, 0, 1));
                moving.AddRange([Rect(before[0]), Rect(after[0])]);
                break;
            case Change.TractorGoes:
                after = after[1..];
                moving.Add(Rect(before[0]));
                break;
            case Change.CrateComes:
                after = [.. after, Caster(Cube, new Vector3(-6, 1, 3))];
                moving.Add(Rect(after[^1]));
                break;
            case Change.MeshReshaped:
                reshaped.MarkChanged();
                moving.Add(Rect(before[0]));
                break;
            case Change.TreeMoves:
                after[1] = Caster(Tree, after[1].Min - Tree.Bounds.Min + new Vector3(1, 0, 0), Merged);
                still.AddRange([Rect(before[1]), Rect(after[1])]);
                break;
            case Change.SquareSteps:
                square = (Square.X + ShadowCache.StepTexels, Square.Y);
                still.Add(new TexelRect(Square.X + Size, Square.Y, ShadowCache.StepTexels, Size));
                break;
            case Change.SunTurns:
                layout = Layout with { Sun = Vector3.Normalize(Sun + new Vector3(0.01f, 0, 0)) };
                whole = true;
                break;
            case Change.Forgotten:
                cache.Forget();
                whole = true;
                break;
        }

        cache.Plan(layout, square.X, square.Y, after);

        Assert.Equal(whole, cache.Whole);
        if (whole)
        {
            Assert.Equal(new TexelRect(square.X, square.Y, Size, Size), Assert.Single(cache.StillRects));
            return;
        }
        if (still.Count == 0) Assert.Empty(cache.StillRects);
        foreach (var r in still) Assert.True(Covers(cache.StillRects, r), $"the still map misses {r}");
        foreach (var r in moving.Concat(still)) Assert.True(Covers(cache.FrameRects, r), $"the frame's map misses {r}");
        // The rest holds: a tree the change does not touch is not drawn again, and the work is about the change's own size.
        Assert.Contains(after[2..], c => !cache.FrameRects.Any(r => Rect(c).Overlaps(r)));
        Assert.True(Area(cache.FrameRects) <= 2 * Area(moving.Concat(still)), $"{Area(cache.FrameRects)} texels drawn");
        // The next frame with nothing new has nothing to draw.
        cache.Plan(layout, square.X, square.Y, after);
        Assert.Empty(cache.StillRects);
        Assert.Empty(cache.FrameRects);
    }

    [Fact]
    public void Casters_are_told_apart_by_pose_so_two_equal_crates_swapping_places_change_nothing()
    {
        var cache = new ShadowCache();
        DrawList.Item a = Caster(Cube, new Vector3(1, 0, 1)), b = Caster(Cube, new Vector3(-4, 0, 2));
        cache.Plan(Layout, Square.X, Square.Y, [a, b]);

        cache.Plan(Layout, Square.X, Square.Y, [b, a]);
        Assert.Empty(cache.FrameRects);
        cache.Plan(Layout, Square.X, Square.Y, [b, b]);
        Assert.Contains(cache.FrameRects, r => Rect(a).Overlaps(r));
    }

    [Fact]
    public void A_casters_rectangle_holds_every_texel_its_box_can_touch()
    {
        var rng = new Random(7);
        for (int n = 0; n < 200; n++)
        {
            var centre = new Vector3(rng.NextSingle() * 100 - 50, rng.NextSingle() * 10, rng.NextSingle() * 100 - 50);
            var half = new Vector3(rng.NextSingle() * 6, rng.NextSingle() * 6, rng.NextSingle() * 6);
            var rect = ShadowCache.RectOf(centre - half, centre + half, Layout);
            for (int corner = 0; corner < 8; corner++)
            {
                var p = centre + new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                // Where the light's orthographic view puts the corner, counted from the light's origin.
                float x = Vector3.Dot(p, Right) / Layout.Texel, y = Vector3.Dot(p, Up) / Layout.Texel;
                Assert.True(x >= rect.X && x < rect.XMax && y >= rect.Y && y < rect.YMax, $"corner at ({x}, {y}) outside {rect}");
            }
        }
    }

    [Theory]
    [InlineData(0, 0, 100, 50, 1)]
    [InlineData(2000, 10, 100, 50, 2)]
    [InlineData(-30, 2040, 100, 50, 4)]
    [InlineData(-2048, -2048, 2048, 2048, 1)]
    [InlineData(1000, 1000, 2048, 2048, 4)]
    public void A_rectangle_of_the_square_is_cut_where_the_map_wraps_and_every_texel_lands_once(int x, int y, int w, int h, int pieces)
    {
        Span<(TexelRect World, int MapX, int MapY)> into = stackalloc (TexelRect, int, int)[4];
        int n = ShadowCache.Wrap(new TexelRect(x, y, w, h), Size, into);

        Assert.Equal(pieces, n);
        var seen = new HashSet<(int, int)>();
        long total = 0;
        for (int i = 0; i < n; i++)
        {
            var (world, mx, my) = into[i];
            Assert.True(mx >= 0 && my >= 0 && mx + world.Width <= Size && my + world.Height <= Size, $"{into[i]} leaves the map");
            // A piece's texels are its world texels modulo the map's size.
            Assert.Equal(((world.X % Size) + Size) % Size, mx);
            Assert.Equal(((world.Y % Size) + Size) % Size, my);
            total += (long)world.Width * world.Height;
            Assert.True(seen.Add((mx, my)));
        }
        Assert.Equal((long)w * h, total);
    }

    [Fact]
    public void The_square_keeps_its_place_while_the_camera_creeps_and_steps_on_whole_steps()
    {
        float texel = Layout.Texel, step = texel * ShadowCache.StepTexels;
        // Off the grid by a third of a step on each axis, so small moves stay inside one step.
        var start = Right * (10.33f * step) + Up * (-4.33f * step) + Sun * 20.3f;
        var placed = ShadowCache.SquareAt(start, Layout);
        foreach (var creep in new[] { Right * 0.1f * step, Up * -0.1f * step, Sun * 0.15f, new Vector3(0.05f, 0.02f, -0.04f) })
            Assert.Equal(placed, ShadowCache.SquareAt(start + creep, Layout));

        var moved = ShadowCache.SquareAt(start + Right * step, Layout);
        Assert.Equal((placed.X + ShadowCache.StepTexels, placed.Y), moved);
        Assert.Equal(0, placed.X % ShadowCache.StepTexels);
        // Centred on the wanted point to within a step.
        float cx = (placed.X + Size / 2) * texel, cy = (placed.Y + Size / 2) * texel;
        Assert.True(MathF.Abs(cx - Vector3.Dot(start, Right)) <= step / 2 + 1e-3f && MathF.Abs(cy - Vector3.Dot(start, Up)) <= step / 2 + 1e-3f);
        // The depths' base holds while the camera moves along the light by less than a step.
        Assert.Equal(ShadowCache.DepthBaseAt(start, Sun), ShadowCache.DepthBaseAt(start + Sun * (ShadowCache.DepthStep * 0.1f), Sun));
    }
}
