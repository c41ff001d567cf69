namespace Engine;

/// <summary>A shape on a scene object that takes part in contacts, triggers and ray casts.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and never pushes anything.</summary>
    public bool IsTrigger { get; set; }
}
