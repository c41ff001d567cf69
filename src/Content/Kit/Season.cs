using Engine;

namespace Content;

/// <summary>The time of year a course is played in: the colour of its grass, its trees and its verges.</summary>
public enum Season
{
    /// <summary>Full green, the trees in leaf.</summary>
    Summer,
    /// <summary>Fresh bright grass, blossom on the trees, the verges full of flowers.</summary>
    Spring,
    /// <summary>Tawny grass, the trees turned orange and red.</summary>
    Autumn,
    /// <summary>Snow over the fields, the trees bare.</summary>
    Winter,
}

/// <summary>What each <see cref="Season"/> does to the farm's colours.</summary>
public static class Seasons
{
    /// <summary>Multiplies the ground's swathes of grass: a season's cast over the whole field.</summary>
    public static Color GroundCast(Season season) => season switch
    {
        Season.Summer => Color.White,
        Season.Spring => new Color(0.92f, 1.08f, 0.86f),
        Season.Autumn => new Color(1.08f, 0.98f, 0.8f),
        Season.Winter => new Color(1f, 1f, 1.02f),
        _ => throw new ArgumentOutOfRangeException(nameof(season), season, "no such season"),
    };

    /// <summary>A tree's crown: its leaves' colour, and whether it is bare.</summary>
    public static (Color Leaves, Color Flecks, bool Bare) Crown(Season season) => season switch
    {
        Season.Summer => (new Color(0.25f, 0.50f, 0.18f), new Color(0.25f, 0.50f, 0.18f), false),
        Season.Spring => (new Color(0.42f, 0.66f, 0.26f), new Color(0.98f, 0.82f, 0.88f), false),
        Season.Autumn => (new Color(0.86f, 0.42f, 0.12f), new Color(0.95f, 0.72f, 0.15f), false),
        Season.Winter => (new Color(0.38f, 0.30f, 0.24f), new Color(0.95f, 0.96f, 0.98f), true),
        _ => throw new ArgumentOutOfRangeException(nameof(season), season, "no such season"),
    };

    /// <summary><paramref name="c"/> in the cast of <paramref name="season"/>'s ground, each channel kept within 1.</summary>
    public static Color Cast(Color c, Season season)
    {
        var k = GroundCast(season);
        return new Color(MathF.Min(1, c.R * k.R), MathF.Min(1, c.G * k.G), MathF.Min(1, c.B * k.B), c.A);
    }

    /// <summary>The verges' flowers and tufts of grass.</summary>
    public static (Color[] Blooms, Color Tufts) Verges(Season season) => season switch
    {
        Season.Summer => ([new(0.98f, 0.95f, 0.9f), new(1f, 0.85f, 0.2f), new(0.85f, 0.3f, 0.55f), new(0.55f, 0.5f, 0.95f), new(0.95f, 0.45f, 0.2f)], new Color(0.36f, 0.58f, 0.18f)),
        Season.Spring => ([new(1f, 0.95f, 0.3f), new(0.98f, 0.98f, 0.95f), new(0.95f, 0.6f, 0.8f), new(0.6f, 0.55f, 1f)], new Color(0.42f, 0.7f, 0.22f)),
        Season.Autumn => ([new(0.9f, 0.55f, 0.15f), new(0.75f, 0.3f, 0.15f), new(0.95f, 0.8f, 0.3f)], new Color(0.62f, 0.52f, 0.22f)),
        Season.Winter => ([new(0.95f, 0.96f, 1f), new(0.85f, 0.88f, 0.95f)], new Color(0.86f, 0.88f, 0.92f)),
        _ => throw new ArgumentOutOfRangeException(nameof(season), season, "no such season"),
    };
}
