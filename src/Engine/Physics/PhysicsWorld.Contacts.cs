using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Drops every pair that involves a trigger (recording the overlap) and edge-filters the rest.</summary>
    sealed class ContactFilter(PhysicsWorld owner) : INarrowPhaseFilter
    {
        readonly TriangleEdgeCollisionFilter edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is IColliderShape a && shapeB is IColliderShape b && (a.Owner.IsTrigger || b.Owner.IsTrigger))
            {
                if (penetration >= 0) owner.RecordOverlap(a.Owner, b.Owner);
                return false;
            }
            return edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }

    /// <summary>The collider a contact id belongs to: a shape's, or a terrain triangle's.</summary>
    bool TryOwner(ulong id, out Collider owner)
    {
        if (shapeOwners.TryGetValue(id, out owner!)) return true;
        for (int i = 0; i < terrains.Count; i++)
            if (terrains[i].OwnsId(id)) { owner = terrains[i].Owner; return true; }
        return false;
    }

    static long Key(Collider a, Collider b) => a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    void CompareContacts()
    {
        // Only contacts with an awake body can have changed; those between sleepers are left alone.
        var all = world.RawData.ActiveContacts;
        for (int i = 0; i < all.Length; i++)
        {
            ref var cd = ref all[i];
            // Slots valid now, or used by the last solve: a body just woken from sleep has only the latter
            // until its contact is found anew, and it still rests on what it touched.
            uint mask = (cd.UsageMask | (cd.UsageMask >> 4)) & ContactData.MaskContactAll;
            if (mask == 0) continue;
            if (!TryOwner(cd.Key.Key1, out var c1) || !TryOwner(cd.Key.Key2, out var c2) || c1 == c2) continue;
            ref var b1 = ref cd.Body1.Data;
            ref var b2 = ref cd.Body2.Data;
            if (!Touching(ref cd, mask, ref b1, ref b2, out var point, out var normal)) continue;

            // The contact pushes body 2 along the normal; pairs keep the lower id first.
            bool swap = c1.Id > c2.Id;
            var a = swap ? c2 : c1;
            var b = swap ? c1 : c2;
            if (swap) normal = -normal;
            ref var pair = ref Found(a, b, trigger: false, out bool fresh);
            // A new touch reports the speed it struck at; one that holds, how it slides now.
            pair.RelativeVelocity = PointVelocity(b, point, before: fresh) - PointVelocity(a, point, before: fresh);
            pair.Point = point;
            pair.Normal = normal;
        }
        Wake(contacts, liveContacts, trigger: false);
        WalkLive(trigger: false);
    }

    /// <summary>
    /// Looks at the pairs with something awake: found this step, they begin or stay; not found but at rest,
    /// they hold and are left alone until one side wakes; else they end.
    /// </summary>
    void WalkLive(bool trigger)
    {
        var pairs = trigger ? overlaps : contacts;
        var live = trigger ? liveOverlaps : liveContacts;
        var (enter, stay, exit) = trigger
            ? (EventKind.TriggerEnter, EventKind.TriggerStay, EventKind.TriggerExit)
            : (EventKind.CollisionEnter, EventKind.CollisionStay, EventKind.CollisionExit);
        var listener = trigger ? ComponentKind.TriggerStay : ComponentKind.CollisionStay;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            long key = live[i];
            ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, key);
            if (Unsafe.IsNullRef(ref p) || !p.Live) { SwapRemove(live, i); continue; }
            if (p.Stamp == stamp)
            {
                if (!p.Reported) events.Add(new PendingEvent { Kind = enter, Pair = p });
                else if (Listens(in p, listener)) events.Add(new PendingEvent { Kind = stay, Pair = p });
                p.Reported = true;
                continue;
            }
            // Both at rest: the touch or overlap holds, and nothing needs saying until one of them wakes.
            if (trigger ? StillResting(p.A, p.B) : !Moves(BodyOf(p.A)) && !Moves(BodyOf(p.B)))
            {
                if (!p.Reported) events.Add(new PendingEvent { Kind = enter, Pair = p });
                p.Reported = true;
                p.Live = false;
                SwapRemove(live, i);
                continue;
            }
            events.Add(new PendingEvent { Kind = exit, Pair = p });
            (trigger ? p.A.OverlapKeys : p.A.ContactKeys).Remove(key);
            (trigger ? p.B.OverlapKeys : p.B.ContactKeys).Remove(key);
            pairs.Remove(key);
            SwapRemove(live, i);
        }
    }

    /// <summary>The pair of <paramref name="a"/> (the lower id) and <paramref name="b"/>, opened if new, found this step and looked at from now on.</summary>
    ref Pair Found(Collider a, Collider b, bool trigger, out bool fresh)
    {
        long key = Key(a, b);
        ref var pair = ref CollectionsMarshal.GetValueRefOrAddDefault(trigger ? overlaps : contacts, key, out bool exists);
        fresh = !exists;
        if (fresh)
        {
            pair.A = a; pair.B = b;
            pair.BodyObjectA = a.Attached?.GameObject;
            pair.BodyObjectB = b.Attached?.GameObject;
            pair.Reported = false;
            (trigger ? a.OverlapKeys : a.ContactKeys).Add(key);
            (trigger ? b.OverlapKeys : b.ContactKeys).Add(key);
        }
        if (!pair.Live)
        {
            pair.Live = true;
            (trigger ? liveOverlaps : liveContacts).Add(key);
        }
        pair.Stamp = stamp;
        return ref pair;
    }

    /// <summary>Brings back to be looked at the resting pairs of the colliders whose bodies woke or were moved.</summary>
    void Wake(Dictionary<long, Pair> pairs, List<long> live, bool trigger)
    {
        for (int i = 0; i < recheck.Count; i++)
        {
            var keys = trigger ? recheck[i].OverlapKeys : recheck[i].ContactKeys;
            for (int k = 0; k < keys.Count; k++)
            {
                ref var p = ref CollectionsMarshal.GetValueRefOrNullRef(pairs, keys[k]);
                if (Unsafe.IsNullRef(ref p) || p.Live) continue;
                p.Live = true;
                live.Add(keys[k]);
            }
        }
    }

    static void SwapRemove(List<long> list, int i)
    {
        list[i] = list[^1];
        list.RemoveAt(list.Count - 1);
    }

    static bool Moves(RigidBody? body) => body is not null && body.IsActive && body.MotionType == MotionType.Dynamic;

    /// <summary>Whether any object that hears of this pair has a component that listens for <paramref name="kind"/>.</summary>
    static bool Listens(in Pair p, ComponentKind kind) =>
        Listens(p.A.GameObject, kind) || Listens(p.B.GameObject, kind) || Listens(p.BodyObjectA, kind) || Listens(p.BodyObjectB, kind);

    static bool Listens(GameObject? o, ComponentKind kind)
    {
        if (o is null || o.IsDestroyed) return false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if ((comps[i].Kind & kind) != 0 && comps[i].IsActiveAndEnabled) return true;
        return false;
    }

    static bool Touching(ref ContactData cd, uint mask, ref RigidBodyData b1, ref RigidBodyData b2, out Vector3 point, out Vector3 normal)
    {
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (1u << k)) == 0) continue;
            ref var c = ref ContactAt(ref cd, k);
            Vector3 p1 = (Vector3)b1.Position + (Vector3)c.RelativePosition1;
            Vector3 p2 = (Vector3)b2.Position + (Vector3)c.RelativePosition2;
            Vector3 n = c.Normal;
            // Predicted contacts (not yet touching) lie further apart than the slop.
            if (Vector3.Dot(p1 - p2, n) < -TouchSlop) continue;
            point = (p1 + p2) * 0.5f;
            normal = n;
            return true;
        }
        point = normal = default;
        return false;
    }

    static ref ContactData.Contact ContactAt(ref ContactData cd, int k)
    {
        if (k == 0) return ref cd.Contact0;
        if (k == 1) return ref cd.Contact1;
        if (k == 2) return ref cd.Contact2;
        return ref cd.Contact3;
    }

    static Vector3 PointVelocity(Collider c, Vector3 point, bool before)
    {
        var rb = c.Attached;
        if (rb?.Body is not { } body) return Vector3.Zero;
        Vector3 v = before ? rb.VelocityBeforeStep : body.Velocity;
        Vector3 w = before ? rb.AngularVelocityBeforeStep : body.AngularVelocity;
        return v + Vector3.Cross(w, point - (Vector3)body.Position);
    }

    /// <summary>Called from the narrow phase during the step for a trigger pair that overlaps.</summary>
    void RecordOverlap(Collider x, Collider y)
    {
        if (x == y) return;
        var a = x.Id < y.Id ? x : y;
        Found(a, a == x ? y : x, trigger: true, out _);
    }

    void CompareOverlaps()
    {
        Wake(overlaps, liveOverlaps, trigger: true);
        recheck.Clear();
        WalkLive(trigger: true);
    }

    /// <summary>
    /// Jitter skips pairs in which nothing moves (both asleep, or neither dynamic): such an overlap holds as
    /// long as the two boxes still meet.
    /// </summary>
    bool StillResting(Collider a, Collider b)
    {
        var ba = BodyOf(a);
        var bb = BodyOf(b);
        if (ba is null || bb is null) return false;
        bool skipped = (!ba.IsActive && !bb.IsActive) || (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic);
        return skipped && BoundsOf(a).Intersects(BoundsOf(b));
    }

    static RigidBody? BodyOf(Collider c) => c.StaticBody ?? c.Attached?.Body;

    /// <summary>Sends the begin/stay/end calls found by the last step, and ends caused since, to both objects.</summary>
    internal void DeliverEvents()
    {
        if (delivering) return;
        delivering = true;
        try
        {
            // Handlers may end more pairs (disable, destroy); those go out in this same pass.
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                Send(e.Kind, e.Pair.A, e.Pair.B, e.Pair.BodyObjectA, e.Pair, first: true);
                Send(e.Kind, e.Pair.B, e.Pair.A, e.Pair.BodyObjectB, e.Pair, first: false);
            }
        }
        finally
        {
            events.Clear();
            delivering = false;
            sendingOther = null;
            sendingCollision = default;
        }
    }

    void Send(EventKind kind, Collider self, Collider other, GameObject? bodyObject, in Pair pair, bool first)
    {
        Action<Component> action;
        ComponentKind filter;
        string what;
        switch (kind)
        {
            case EventKind.CollisionEnter: action = sendCollisionEnter; filter = ComponentKind.Collision; what = "OnCollisionEnter"; break;
            case EventKind.CollisionStay: action = sendCollisionStay; filter = ComponentKind.CollisionStay; what = "OnCollisionStay"; break;
            case EventKind.CollisionExit: action = sendCollisionExit; filter = ComponentKind.Collision; what = "OnCollisionExit"; break;
            case EventKind.TriggerEnter: action = sendTriggerEnter; filter = ComponentKind.Trigger; what = "OnTriggerEnter"; break;
            case EventKind.TriggerStay: action = sendTriggerStay; filter = ComponentKind.TriggerStay; what = "OnTriggerStay"; break;
            default: action = sendTriggerExit; filter = ComponentKind.Trigger; what = "OnTriggerExit"; break;
        }
        var target = self.GameObject;
        if (kind <= EventKind.CollisionExit)
        {
            // Seen from B the normal and relative velocity are as stored; from A they turn round.
            sendingCollision = first
                ? new Collision(self, other, pair.Point, -pair.Normal, -pair.RelativeVelocity)
                : new Collision(self, other, pair.Point, pair.Normal, pair.RelativeVelocity);
        }
        else sendingOther = other;
        runtime.Objects.SendTo(target, filter, action, what);
        // The body's object hears of its child colliders' contacts too.
        if (bodyObject is not null && bodyObject != target) runtime.Objects.SendTo(bodyObject, filter, action, what);
    }
}
