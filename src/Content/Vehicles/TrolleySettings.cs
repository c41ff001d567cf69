using Engine;

namespace Content;

/// <summary>The towed trolley and its load.</summary>
public sealed class TrolleySettings
{
    public float Mass { get; init; } = 700f;
    /// <summary>Inside of the bed: width, depth of the floor board, length.</summary>
    public Vector3 BedSize { get; init; } = new(1.8f, 0.12f, 3.0f);
    /// <summary>Height of the sides above the floor: low, so goods stacked above them can go over.</summary>
    public float SideHeight { get; init; } = 0.22f;
    /// <summary>Height of the front board, taller so hard braking does not throw the load onto the tractor.</summary>
    public float HeadboardHeight { get; init; } = 0.7f;
    /// <summary>Height of the floor above the ground at rest.</summary>
    public float BedHeight { get; init; } = 0.95f;
    /// <summary>From the hitch point to the front of the bed.</summary>
    public float DrawbarLength { get; init; } = 1.4f;
    public float WheelRadius { get; init; } = 0.45f;
    /// <summary>2 (one axle) or 4 (two axles).</summary>
    public int WheelCount { get; init; } = 4;
    /// <summary>Friction of the bed and of the goods.</summary>
    public float Friction { get; init; } = 0.5f;
    /// <summary>Bounce of the bed and of the goods: a jolt makes a loose load hop instead of riding it out.</summary>
    public float Bounce { get; init; } = 0.3f;
    public Color WoodColor { get; init; } = new(0.62f, 0.42f, 0.22f);
    public Color FrameColor { get; init; } = new(0.2f, 0.25f, 0.2f);
    public IReadOnlyList<GoodsItem> Goods { get; init; } = DefaultGoods();

    public static IReadOnlyList<GoodsItem> DefaultGoods() =>
    [
        new(GoodsKind.Bale, new Vector3(0.9f, 0.5f, 0.6f), 45, new Color(0.9f, 0.8f, 0.35f)),
        new(GoodsKind.Bale, new Vector3(0.9f, 0.5f, 0.6f), 45, new Color(0.88f, 0.78f, 0.33f)),
        new(GoodsKind.Crate, new Vector3(0.6f, 0.6f, 0.6f), 30, new Color(0.7f, 0.5f, 0.3f)),
        new(GoodsKind.Crate, new Vector3(0.5f, 0.5f, 0.5f), 20, new Color(0.65f, 0.45f, 0.25f)),
        new(GoodsKind.Sack, new Vector3(0.45f, 0.4f, 0.7f), 25, new Color(0.78f, 0.66f, 0.46f)),
        new(GoodsKind.Sack, new Vector3(0.45f, 0.4f, 0.7f), 25, new Color(0.72f, 0.6f, 0.42f)),
        new(GoodsKind.Crate, new Vector3(0.4f, 0.4f, 0.4f), 10, new Color(0.4f, 0.6f, 0.3f)),
        new(GoodsKind.Crate, new Vector3(0.4f, 0.4f, 0.4f), 12, new Color(0.7f, 0.3f, 0.2f)),
        new(GoodsKind.Sack, new Vector3(0.45f, 0.4f, 0.7f), 25, new Color(0.8f, 0.69f, 0.5f)),
        new(GoodsKind.Bale, new Vector3(0.9f, 0.5f, 0.6f), 45, new Color(0.9f, 0.8f, 0.35f)),
        new(GoodsKind.Crate, new Vector3(0.6f, 0.6f, 0.6f), 30, new Color(0.7f, 0.5f, 0.3f)),
        new(GoodsKind.Crate, new Vector3(0.5f, 0.5f, 0.5f), 20, new Color(0.55f, 0.4f, 0.25f)),
    ];

    public void Validate()
    {
        if (!(Mass > 0)) throw new ArgumentException($"trolley: Mass must be above 0, is {Mass}.");
        if (WheelCount is not (2 or 4)) throw new ArgumentException($"trolley: WheelCount must be 2 or 4, is {WheelCount}.");
        if (!(BedSize.X > 0 && BedSize.Y > 0 && BedSize.Z > 0)) throw new ArgumentException("trolley: BedSize must be above 0 on every axis.");
        for (int i = 0; i < Goods.Count; i++)
        {
            var g = Goods[i];
            if (!(g.Mass > 0) || !(g.Size.X > 0 && g.Size.Y > 0 && g.Size.Z > 0))
                throw new ArgumentException($"trolley: goods item {i} ({g.Kind}) needs a size and mass above 0.");
        }
    }
}
