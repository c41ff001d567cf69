using System.Numerics;
using Engine;

namespace Engine.Tests;

public sealed class CentrelineTests
{
    /// <summary>North 100 m, a right-hand bend of 20 m radius, east 100 m.</summary>
    static Centreline Corner(float radius = 20) =>
        Centreline.FromCorners([new(0, 0, 0), new(0, 0, -100), new(100, 0, -100)], [0, radius, 0], closed: false);

    [Fact]
    public void A_bend_is_a_circular_arc_of_its_radius_joining_both_straights()
    {
        var line = Corner();
        // The bend's centre lies a radius inside the corner on both straights: (20, -80).
        var centre = new Vector3(20, 0, -80);
        for (float s = 80.5f; s < 80 + 20 * MathF.PI / 2 - 0.5f; s += 2)
            Assert.InRange(Vector3.Distance(line.PointAt(s), centre), 19.8f, 20.2f);
        // The straights keep their length less the two cuts; the arc adds a quarter circle.
        Assert.Equal(80 + 80 + 20 * MathF.PI / 2, line.Length, 1);
        Assert.True(Vector3.Distance(line.TangentAt(10), -Vector3.UnitZ) < 1e-4f);
        Assert.True(Vector3.Distance(line.TangentAt(line.Length - 10), Vector3.UnitX) < 1e-4f);
        Assert.True(Vector3.Distance(line.RightAt(10), Vector3.UnitX) < 1e-4f);
    }

    [Theory]
    [InlineData(3, -50, 50, 3)]        // east of the first straight: on its right
    [InlineData(-2, -50, 50, -2)]      // west: on its left
    [InlineData(70, -97, 70, 3)]       // south of the second straight: on its right
    [InlineData(60, -105, 60, -5)]     // north of it: on its left
    public void Nearest_gives_the_distance_along_and_the_signed_offset(float x, float z, float ahead, float offset)
    {
        var line = Corner();
        var near = line.Nearest(new Vector3(x, 7, z));
        // Along the second straight the distance counts the first, less its cut, and the quarter circle
        // (drawn in chords a few centimetres shorter than the arc).
        float along = x > 50 ? 80 + 20 * MathF.PI / 2 + (ahead - 20) : ahead;
        Assert.Equal(along, near.Along, 1);
        Assert.Equal(offset, near.Offset, 2);
        Assert.Equal(MathF.Abs(offset), near.Distance, 2);
    }

    [Fact]
    public void Off_either_end_the_nearest_point_is_that_end()
    {
        var line = Corner();
        Assert.Equal(0f, line.Nearest(new Vector3(0, 0, 10)).Along, 3);
        var far = line.Nearest(new Vector3(110, 0, -100));
        Assert.Equal(line.Length, far.Along, 2);
        Assert.Equal(10f, far.Distance, 2);
    }

    [Fact]
    public void A_closed_line_wraps_round_and_samples_past_its_end()
    {
        var loop = Centreline.FromCorners([new(20, 0, -50), new(-20, 0, -50), new(-20, 0, 50), new(20, 0, 50)], [20, 20, 20, 20], closed: true);
        // Two half circles of radius 20 and two straights of 60.
        Assert.Equal(2 * 60 + 2 * MathF.PI * 20, loop.Length, 0);
        Assert.True(Vector3.Distance(loop.PointAt(5), loop.PointAt(5 + loop.Length)) < 1e-3f);
        Assert.True(Vector3.Distance(loop.PointAt(-5), loop.PointAt(loop.Length - 5)) < 1e-3f);
        var round = loop.Sample(loop.Length - 10, loop.Length + 10, 3);
        Assert.Equal(loop.PointAt(loop.Length - 10), round[0]);
        Assert.True(Vector3.Distance(loop.PointAt(10), round[^1]) < 1e-3f);
        for (int i = 1; i < round.Length; i++) Assert.InRange(Vector3.Distance(round[i - 1], round[i]), 0.01f, 3.01f);
    }

    [Fact]
    public void Samples_keep_every_point_of_the_line_between_them()
    {
        var line = new Centreline([new(0, 0, 0), new(0, 0, -10), new(10, 0, -10)], closed: false);
        var samples = line.Sample(0, line.Length, 4);
        // The corner at 10 m is kept, though 4 m steps would pass it at 8 and 12.
        Assert.Contains(new Vector3(0, 0, -10), samples);
        Assert.Equal(new Vector3(10, 0, -10), samples[^1]);
    }

    [Fact]
    public void Heights_ride_along_and_distances_stay_on_the_ground()
    {
        var line = Corner().WithHeights(s => s * 0.1f);
        Assert.Equal(5f, line.PointAt(50).Y, 3);
        // A climbing road is no longer on the plan: distances along it are.
        Assert.Equal(Corner().Length, line.Length, 3);
        Assert.Equal(50f, line.Nearest(new Vector3(0, 40, -50)).Along, 2);
    }

    [Fact]
    public void Bad_corners_are_refused_with_what_is_wrong()
    {
        Assert.Contains("at least", Assert.Throws<ArgumentException>(() => Centreline.FromCorners([new(0, 0, 0)], [0], false)).Message);
        Assert.Contains("bend radius per corner", Assert.Throws<ArgumentException>(() => Centreline.FromCorners([new(0, 0, 0), new(0, 0, -10)], [0], false)).Message);
        // Two bends of 20 m cannot share a straight of 30 m.
        var tight = Assert.Throws<ArgumentException>(() => Centreline.FromCorners([new(0, 0, 0), new(0, 0, -100), new(30, 0, -100), new(30, 0, 0)], [0, 20, 20, 0], false));
        Assert.Contains("corners 1 and 2", tight.Message);
        Assert.Throws<ArgumentException>(() => new Centreline([new(0, 0, 0), new(float.NaN, 0, 1)], false));
        Assert.Throws<ArgumentException>(() => new Centreline([new(0, 0, 0), new(0, 5, 0)], false));
    }
}
