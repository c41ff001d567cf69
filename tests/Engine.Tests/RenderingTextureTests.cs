using System.Numerics;

namespace Engine.Tests;

public class RenderingTextureTests
{
    static Texture2D Make(string kind, int seed) => kind switch
    {
        "grass" => ProceduralTextures.Grass(64, seed),
        "dirt" => ProceduralTextures.Dirt(64, seed),
        "planks" => ProceduralTextures.WoodPlanks(64, seed),
        _ => throw new ArgumentException(kind),
    };

    [Theory]
    [InlineData("grass")]
    [InlineData("dirt")]
    [InlineData("planks")]
    public void Same_seed_paints_the_same_pixels_and_another_seed_other_ones(string kind)
    {
        Assert.Equal(Make(kind, 5).Pixels, Make(kind, 5).Pixels);
        Assert.NotEqual(Make(kind, 5).Pixels, Make(kind, 6).Pixels);
        Assert.True(Make(kind, 5).Version > 0, "a painted texture is marked changed so it gets uploaded");
    }

    [Theory]
    [InlineData("grass")]
    [InlineData("dirt")]
    public void Noise_textures_tile_without_a_seam(string kind)
    {
        // The step from the last column to the first should look like any other step between neighbours.
        var t = Make(kind, 9);
        double seam = 0, inside = 0;
        for (int y = 0; y < t.Height; y++)
        {
            seam += Step(t, t.Width - 1, 0, y);
            for (int x = 0; x < t.Width - 1; x++) inside += Step(t, x, x + 1, y);
        }
        seam /= t.Height;
        inside /= t.Height * (t.Width - 1);
        Assert.True(seam < inside * 1.6 + 0.005, $"seam {seam:0.000} against {inside:0.000} inside");
    }

    static double Step(Texture2D t, int x0, int x1, int y)
    {
        Color a = t.GetPixel(x0, y), b = t.GetPixel(x1, y);
        return Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);
    }

    [Fact]
    public void Grass_is_green_and_dirt_is_brown_on_average()
    {
        static Vector3 Mean(Texture2D t)
        {
            var sum = Vector3.Zero;
            for (int y = 0; y < t.Height; y++) for (int x = 0; x < t.Width; x++) { var c = t.GetPixel(x, y); sum += new Vector3(c.R, c.G, c.B); }
            return sum / (t.Width * t.Height);
        }
        var g = Mean(ProceduralTextures.Grass(64, 1));
        Assert.True(g.Y > g.X && g.Y > g.Z, $"grass {g}");
        var d = Mean(ProceduralTextures.Dirt(64, 1));
        Assert.True(d.X > d.Y && d.Y > d.Z, $"dirt {d}");
    }

    [Fact]
    public void Checker_alternates_cells_and_stripes_alternate_bands()
    {
        Color a = Color.Black, b = Color.White;
        var c = ProceduralTextures.Checker(8, 4, a, b);
        Assert.Equal(a, c.GetPixel(0, 0));
        Assert.Equal(a, c.GetPixel(1, 1));
        Assert.Equal(b, c.GetPixel(2, 0));
        Assert.Equal(b, c.GetPixel(0, 2));
        Assert.Equal(a, c.GetPixel(2, 2));
        var s = ProceduralTextures.Stripes(8, 2, a, b);
        Assert.Equal(a, s.GetPixel(5, 1));
        Assert.Equal(b, s.GetPixel(5, 2));
        Assert.Equal(a, s.GetPixel(0, 4));
        var v = ProceduralTextures.Stripes(8, 2, a, b, vertical: true);
        Assert.Equal(b, v.GetPixel(2, 5));
    }
}
