namespace Engine;

/// <summary>A half-line: where it starts and which way it points (unit length).</summary>
public readonly record struct Ray(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>What a ray cast hit. <see cref="Normal"/> faces the ray's origin side of the surface.</summary>
public readonly record struct RaycastHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    /// <summary>The body the hit collider moves with, or null for a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>
/// A contact between two colliders, as seen from one of them (<see cref="Collider"/>).
/// <see cref="Normal"/> is the way the contact pushes <see cref="Collider"/> (away from <see cref="Other"/>);
/// <see cref="RelativeVelocity"/> is how fast <see cref="Collider"/> moves relative to <see cref="Other"/> at
/// <see cref="Point"/>: for an enter it is taken before the step resolved the impact.
/// </summary>
public readonly record struct Collision(Collider Collider, Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    public GameObject GameObject => Other.GameObject;
    public Transform Transform => Other.Transform;
    /// <summary>The body the other collider moves with, or null when it is static.</summary>
    public Rigidbody? Rigidbody => Other.AttachedRigidbody;
}

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over one fixed step.</summary>
    Force,
    /// <summary>Newton-seconds, at once.</summary>
    Impulse,
    /// <summary>Metres per second added at once, whatever the mass.</summary>
    VelocityChange,
    /// <summary>Metres per second squared over one fixed step, whatever the mass.</summary>
    Acceleration,
}

/// <summary>The axis a capsule's length runs along, in its object's local space.</summary>
public enum CapsuleDirection { X, Y, Z }

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;

    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;
}

/// <summary>A component that hears when its object's body sank below the world's kill height, just before the body leaves the simulation.</summary>
public interface IFallOutOfWorld
{
    void OnFellOutOfWorld();
}
