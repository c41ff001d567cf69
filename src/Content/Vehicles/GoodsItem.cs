using Engine;

namespace Content;

/// <summary>What kind of load an item is: it sets the shape and the colour range.</summary>
public enum GoodsKind { Crate, Sack, Bale }

/// <summary>One loose item on the trolley.</summary>
public sealed record GoodsItem(GoodsKind Kind, Vector3 Size, float Mass, Color Color);
