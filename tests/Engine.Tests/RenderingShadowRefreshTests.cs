using System.Numerics;

namespace Engine.Tests;

public sealed class RenderingShadowRefreshTests
{
    const int Size = 2048;
    static readonly Mesh Cube = Primitives.Box(Vector3.One);
    static readonly Mesh Tree = Primitives.Box(new Vector3(2, 6, 2));

    // A low sun from the south-west, so the map's axes are slanted against the world's.
    static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.4f, -0.7f, 0.6f));
    static readonly Vector3 Right = Vector3.Normalize(Vector3.Cross(Sun, Vector3.UnitY));
    static readonly Vector3 Up = Vector3.Cross(Right, Sun);
    static readonly DrawList.ShadowSquare Square = new(new Vector3(3, 0, -5), Right, Up, 40);
    static readonly Matrix4x4 Light = Matrix4x4.CreateLookAt(Square.Centre - Sun * 120, Square.Centre, Up);

    static DrawList.Item Caster(Mesh mesh, Vector3 at)
    {
        var model = Matrix4x4.CreateTranslation(at);
        var (lo, hi) = mesh.Bounds;
        return new DrawList.Item { Mesh = mesh, Model = model, Min = lo + at, Max = hi + at, Next = -1 };
    }

    /// <summary>The still scenery of a yard, and a tractor at index 0 in the middle of it.</summary>
    static DrawList.Item[] Yard(Vector3 tractor)
    {
        var items = new List<DrawList.Item> { Caster(Cube, tractor) };
        for (int i = 0; i < 12; i++) items.Add(Caster(Tree, new Vector3(-30 + i % 4 * 20, 0, -25 + i / 4 * 25)));
        return items.ToArray();
    }

    static TexelRect Rect(DrawList.Item c) => ShadowRefresh.RectOf(c.Min, c.Max, Square, Size);

    public enum Change { Nothing, TractorMoves, TractorGoes, CrateComes, MeshReshaped, LightMoves, EverythingMoves, Forgotten }

    [Theory]
    [InlineData(Change.Nothing, ShadowRefresh.Work.None)]
    [InlineData(Change.TractorMoves, ShadowRefresh.Work.Region)]
    [InlineData(Change.TractorGoes, ShadowRefresh.Work.Region)]
    [InlineData(Change.CrateComes, ShadowRefresh.Work.Region)]
    [InlineData(Change.MeshReshaped, ShadowRefresh.Work.Region)]
    [InlineData(Change.LightMoves, ShadowRefresh.Work.Whole)]
    [InlineData(Change.EverythingMoves, ShadowRefresh.Work.Whole)]
    [InlineData(Change.Forgotten, ShadowRefresh.Work.Whole)]
    public void A_frame_draws_again_only_the_texels_under_what_changed_and_the_whole_map_when_the_light_moved(Change change, ShadowRefresh.Work expected)
    {
        var refresh = new ShadowRefresh();
        var reshaped = Primitives.Box(Vector3.One);
        var before = Yard(Vector3.Zero);
        before[0].Mesh = reshaped;
        Assert.Equal(ShadowRefresh.Work.Whole, refresh.Plan(Light, Square, Size, before, out var first));
        Assert.Equal(new TexelRect(0, 0, Size, Size), first);

        var after = (DrawList.Item[])before.Clone();
        var light = Light;
        TexelRect mustCover = default;
        switch (change)
        {
            case Change.TractorMoves:
                after[0] = Caster(reshaped, new Vector3(2.5f, 0, 1));
                mustCover = TexelRect.Union(Rect(before[0]), Rect(after[0]));
                break;
            case Change.TractorGoes:
                after = after[1..];
                mustCover = Rect(before[0]);
                break;
            case Change.CrateComes:
                after = [.. after, Caster(Cube, new Vector3(-6, 1, 3))];
                mustCover = Rect(after[^1]);
                break;
            case Change.MeshReshaped:
                reshaped.MarkChanged();
                mustCover = Rect(before[0]);
                break;
            case Change.LightMoves:
                light = Matrix4x4.CreateLookAt(Square.Centre + Right - Sun * 120, Square.Centre + Right, Up);
                break;
            case Change.EverythingMoves:
                for (int i = 0; i < after.Length; i++)
                    after[i] = Caster(after[i].Mesh, after[i].Min + new Vector3(0.5f, 0, 0) - after[i].Mesh.Bounds.Min);
                break;
            case Change.Forgotten:
                refresh.Forget();
                break;
        }

        var work = refresh.Plan(light, Square, Size, after, out var region);

        Assert.Equal(expected, work);
        if (work == ShadowRefresh.Work.Whole) Assert.Equal(new TexelRect(0, 0, Size, Size), region);
        if (work != ShadowRefresh.Work.Region) return;
        Assert.Equal(mustCover, TexelRect.Union(region, mustCover));
        // A tree the change does not touch is not drawn again.
        Assert.Contains(after[1..], c => !Rect(c).Overlaps(region));
        // The next frame with nothing new has nothing to draw.
        Assert.Equal(ShadowRefresh.Work.None, refresh.Plan(light, Square, Size, after, out _));
    }

    [Fact]
    public void Casters_are_told_apart_by_pose_so_two_equal_crates_swapping_places_change_nothing()
    {
        var refresh = new ShadowRefresh();
        DrawList.Item a = Caster(Cube, new Vector3(1, 0, 1)), b = Caster(Cube, new Vector3(-4, 0, 2));
        refresh.Plan(Light, Square, Size, [a, b], out _);

        Assert.Equal(ShadowRefresh.Work.None, refresh.Plan(Light, Square, Size, [b, a], out _));
        Assert.Equal(ShadowRefresh.Work.Region, refresh.Plan(Light, Square, Size, [b, b], out var region));
        Assert.True(Rect(a).Overlaps(region));
    }

    [Fact]
    public void A_casters_rectangle_holds_every_texel_its_box_can_touch_and_stays_inside_the_map()
    {
        var rng = new Random(7);
        float texelsPerMetre = Size / (2 * Square.Radius);
        for (int n = 0; n < 200; n++)
        {
            var centre = Square.Centre + new Vector3(rng.NextSingle() * 100 - 50, rng.NextSingle() * 10, rng.NextSingle() * 100 - 50);
            var half = new Vector3(rng.NextSingle() * 6, rng.NextSingle() * 6, rng.NextSingle() * 6);
            var rect = ShadowRefresh.RectOf(centre - half, centre + half, Square, Size);
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.XMax <= Size && rect.YMax <= Size, $"{rect} leaves the map");
            for (int corner = 0; corner < 8; corner++)
            {
                var p = centre + new Vector3((corner & 1) == 0 ? -half.X : half.X, (corner & 2) == 0 ? -half.Y : half.Y, (corner & 4) == 0 ? -half.Z : half.Z);
                // Where the light's orthographic view puts the corner, from the map's bottom left.
                float x = (Vector3.Dot(p - Square.Centre, Right) + Square.Radius) * texelsPerMetre;
                float y = (Vector3.Dot(p - Square.Centre, Up) + Square.Radius) * texelsPerMetre;
                if (x < 0 || y < 0 || x >= Size || y >= Size) continue;
                Assert.True(x >= rect.X && x < rect.XMax && y >= rect.Y && y < rect.YMax, $"corner at ({x}, {y}) outside {rect}");
            }
        }
    }

    [Fact]
    public void The_square_keeps_its_place_while_the_camera_creeps_and_steps_on_whole_texels()
    {
        float texel = 80f / Size, step = texel * ShadowRefresh.StepTexels;
        // Off the grid by a third of a step on each axis, so small moves stay inside one step.
        var start = Right * (10.33f * step) + Up * (-4.33f * step) + Sun * 20.3f;
        var placed = ShadowRefresh.SnapCentre(start, Right, Up, Sun, texel);
        foreach (var creep in new[] { Right * 0.1f * step, Up * -0.1f * step, Sun * 0.15f, new Vector3(0.05f, 0.02f, -0.04f) })
            Assert.Equal(placed, ShadowRefresh.SnapCentre(start + creep, Right, Up, Sun, texel));

        var moved = ShadowRefresh.SnapCentre(start + Right * step, Right, Up, Sun, texel);
        Assert.Equal(step, Vector3.Dot(moved - placed, Right), 3);
        foreach (var c in new[] { placed, moved })
        {
            float across = Vector3.Dot(c, Right) / texel, along = Vector3.Dot(c, Up) / texel;
            Assert.Equal(MathF.Round(across), across, 1);
            Assert.Equal(MathF.Round(along), along, 1);
            // Never far from where it was asked to be.
            Assert.True(Vector3.Distance(c, start) < step, $"{c} is far from {start}");
        }
    }
}
