using Engine;

namespace Content;

/// <summary>
/// Keeps every body of the course above its ground. The terrain is a skin of triangles: an item pinched between
/// a trolley coming down off a log and the ground can be squeezed through it and fall out of the world. Nothing
/// belongs under the ground, so a body found more than <see cref="Depth"/> below it is put back on top, at rest.
/// One per course; it looks for the bodies when it starts and again when asked.
/// </summary>
public sealed class GroundKeeper : Component
{
    /// <summary>How far below the ground a body's origin may be before it counts as fallen through (its own half height is allowed for).</summary>
    public float Depth = 0.6f;
    public CourseGround? Ground;
    readonly List<Rigidbody> bodies = new();

    /// <summary>How many times a body was put back.</summary>
    public int Rescues { get; private set; }

    public override void Start() => Refresh();

    /// <summary>Finds the scene's bodies again (after some were added).</summary>
    public void Refresh()
    {
        bodies.Clear();
        bodies.AddRange(GameObject.FindObjectsOfType<Rigidbody>());
    }

    public override void FixedUpdate()
    {
        if (Ground is null) return;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (b.IsDestroyed || b.IsKinematic || !b.IsActiveAndEnabled) continue;
            var p = b.Transform.Position;
            // Beyond the ground's edge there is nothing to put it back on: it falls out of the world.
            if (!Ground.Covers(p.X, p.Z)) continue;
            float ground = Ground.HeightAt(p.X, p.Z);
            if (p.Y > ground - Depth) continue;
            b.Transform.Position = new Vector3(p.X, ground + 0.6f, p.Z);
            b.Velocity = Vector3.Zero;
            b.AngularVelocity = Vector3.Zero;
            Rescues++;
        }
    }
}
