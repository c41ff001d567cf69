using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Bit b of entry a is set while layer a and layer b collide; every pair does until told otherwise.</summary>
    readonly uint[] layerCollides = MakeFullMatrix();
    bool layersIgnored;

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
            layersIgnored = true;
            UseBroadFilter();
        }
        else
        {
            layerCollides[a] |= 1u << b;
            layerCollides[b] |= 1u << a;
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

    /// <summary>The camera's own layer meets nothing; set when its first collider is built, so a world without one filters nothing.</summary>
    void KeepCameraBlocksApart()
    {
        if (layerCollides[Layers.CameraBlock] == 0) return;
        for (int b = 0; b < 32; b++) IgnoreLayerCollision(Layers.CameraBlock, b);
    }

    /// <summary>Whether colliders on these two layers may touch.</summary>
    bool LayersMeet(Collider a, Collider b) => (layerCollides[a.GameObject.Layer] & (1u << b.GameObject.Layer)) != 0;

    // Until a layer pair is ignored or a terrain is built the broad phase asks nothing, which keeps the common case free.
    void UseBroadFilter() => world.BroadPhaseFilter ??= new BroadFilter(this);

    /// <summary>
    /// Reads the layers when the pair is tested, so a collider moved to another layer obeys at once; finds the
    /// contacts of a body with a terrain itself, cell by cell, and keeps the pair from the narrow phase.
    /// </summary>
    sealed class BroadFilter(PhysicsWorld owner) : IBroadPhaseFilter
    {
        [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not IColliderShape a || proxyB is not IColliderShape b) return true;
            if (owner.layersIgnored && !owner.LayersMeet(a.Owner, b.Owner)) return false;
            var terrain = proxyA as HeightFieldShape ?? proxyB as HeightFieldShape;
            if (terrain is null) return true;
            var other = (RigidBodyShape)(terrain == proxyA ? proxyB : proxyA);
            // The world's own rule: nothing to find unless something awake can move.
            ref var body = ref other.RigidBody.Data;
            if (!body.IsActive || body.MotionType != MotionType.Dynamic || other is HeightFieldShape) return false;
            var otherCollider = ((IColliderShape)other).Owner;
            if (terrain.Owner.IsTrigger || otherCollider.IsTrigger)
            {
                if (terrain.Collide(other, owner.world, overlapOnly: true)) owner.RecordOverlap(terrain.Owner, otherCollider);
            }
            else terrain.Collide(other, owner.world, overlapOnly: false);
            return false;
        }
    }
}
