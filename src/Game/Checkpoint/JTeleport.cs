namespace Game;

/// <summary>A trigger volume that moves whatever body comes in over to <see cref="dest"/>, keeping its height, speed and heading.</summary>
public sealed class JTeleport : Component
{
    public GameObject? dest;

    // Bodies moved and still inside by some collider: a car with several colliders is moved once.
    readonly Dictionary<Rigidbody, int> inside = new();
    bool reportedDest;

    public override void OnTriggerEnter(Collider other)
    {
        var rb = other.AttachedRigidbody;
        if (rb is null) return;
        inside.TryGetValue(rb, out int n);
        inside[rb] = n + 1;
        if (n > 0) return;
        if (dest is null || dest.IsDestroyed)
        {
            if (!reportedDest) Log.Write($"JTeleport on '{Name}' has no destination; nothing is moved.");
            reportedDest = true;
            return;
        }
        var t = rb.Transform;
        var to = dest.Transform.Position;
        t.Position = new Vector3(to.X, t.Position.Y + 0.1f, to.Z);
    }

    public override void OnTriggerExit(Collider other)
    {
        var rb = other.AttachedRigidbody;
        if (rb is null || !inside.TryGetValue(rb, out int n)) return;
        if (n <= 1) inside.Remove(rb);
        else inside[rb] = n - 1;
    }
}
