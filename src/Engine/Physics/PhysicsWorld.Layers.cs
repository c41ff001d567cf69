using Jitter2.Collision;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Bit b of entry a is set while layer a and layer b collide; every pair does until told otherwise.</summary>
    readonly uint[] layerCollides = MakeFullMatrix();
    LayerFilter? layerFilter;

    static uint[] MakeFullMatrix()
    {
        var m = new uint[32];
        Array.Fill(m, uint.MaxValue);
        return m;
    }

    /// <summary>
    /// Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> pass through each other: they
    /// neither touch nor report triggers, and a wheel on a body of one layer does not stand on the other.
    /// Ray casts keep to their own layer masks. The matrix belongs to the runtime and outlives scenes.
    /// </summary>
    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (ignore)
        {
            layerCollides[a] &= ~(1u << b);
            layerCollides[b] &= ~(1u << a);
        }
        else
        {
            layerCollides[a] |= 1u << b;
            layerCollides[b] |= 1u << a;
        }
        // Until a pair is ignored the broad phase asks nothing, which keeps the common case free.
        if (layerFilter is null && ignore)
        {
            layerFilter = new LayerFilter(layerCollides);
            world.BroadPhaseFilter = layerFilter;
        }
    }

    public bool GetIgnoreLayerCollision(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (layerCollides[a] & (1u << b)) == 0;
    }

    /// <summary>The layers that collide with <paramref name="layer"/>, as a ray mask.</summary>
    public int LayerCollisionMask(int layer)
    {
        CheckLayer(layer, nameof(layer));
        return unchecked((int)layerCollides[layer]);
    }

    static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
    }

    /// <summary>Reads the layers when the pair is tested, so a collider moved to another layer obeys at once.</summary>
    sealed class LayerFilter(uint[] collides) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            return (collides[a.Owner.GameObject.Layer] & (1u << b.Owner.GameObject.Layer)) != 0;
        }
    }
}
