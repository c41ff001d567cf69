using Engine;

namespace Content;

/// <summary>What the load sounds like when it lands: a crate knocks, a sack and a bale thump.</summary>
public static class GoodsSounds
{
    static AudioClip? crate, sack, bale;

    public static AudioClip For(GoodsKind kind) => kind switch
    {
        // Each has a slap well above the engine's rumble, or it would be lost under it.
        GoodsKind.Crate => crate ??= AudioClip.Knock("crate", body: 210f, ring: 1150f, decay: 0.05f, brightness: 0.95f, seconds: 0.3f, volume: 0.6f, seed: 21),
        GoodsKind.Sack => sack ??= AudioClip.Knock("sack", body: 150f, ring: 0f, decay: 0.06f, brightness: 0.6f, seconds: 0.3f, volume: 0.6f, seed: 22),
        _ => bale ??= AudioClip.Knock("bale", body: 170f, ring: 0f, decay: 0.07f, brightness: 0.75f, seconds: 0.35f, volume: 0.6f, seed: 23),
    };

    /// <summary>Gives each item of the load, in the order of <paramref name="load"/>, the knock of its kind.</summary>
    public static void Add(VehicleRig rig, IReadOnlyList<GoodsItem> load)
    {
        for (int i = 0; i < rig.Cargo.Count && i < load.Count; i++)
        {
            var knock = rig.Cargo[i].GameObject.AddComponent<ImpactSound>();
            knock.Clip = For(load[i].Kind);
            knock.MaxAtOnce = 2;
            // Off the trolley's bed (about a metre) an item lands at some 4.5 m/s: near full.
            knock.FullSpeed = 5f;
        }
    }
}
