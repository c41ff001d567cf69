using Engine;

namespace Content;

/// <summary>What the load sounds like when it lands: a crate knocks, a sack and a bale thump.</summary>
public static class GoodsSounds
{
    static AudioClip? crate, sack, bale;

    public static AudioClip For(GoodsKind kind) => kind switch
    {
        GoodsKind.Crate => crate ??= AudioClip.Knock("crate", body: 170f, ring: 820f, decay: 0.045f, brightness: 0.8f, seconds: 0.3f, volume: 0.5f, seed: 21),
        GoodsKind.Sack => sack ??= AudioClip.Knock("sack", body: 85f, ring: 0f, decay: 0.055f, brightness: 0.15f, seconds: 0.3f, volume: 0.55f, seed: 22),
        _ => bale ??= AudioClip.Knock("bale", body: 110f, ring: 0f, decay: 0.07f, brightness: 0.45f, seconds: 0.35f, volume: 0.5f, seed: 23),
    };

    /// <summary>Gives each item of the load, in the order of <paramref name="load"/>, the knock of its kind.</summary>
    public static void Add(VehicleRig rig, IReadOnlyList<GoodsItem> load)
    {
        for (int i = 0; i < rig.Goods.Count && i < load.Count; i++)
        {
            var knock = rig.Goods[i].GameObject.AddComponent<ImpactSound>();
            knock.Clip = For(load[i].Kind);
            knock.MaxAtOnce = 2;
        }
    }
}
