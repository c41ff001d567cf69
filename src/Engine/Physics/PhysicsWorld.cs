namespace Engine;

/// <summary>The runtime's physics world. (Stub: filled in with the Jitter2 backend.)</summary>
public sealed class PhysicsWorld
{
    readonly Runtime runtime;
    internal PhysicsWorld(Runtime runtime) => this.runtime = runtime;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    internal void Step(float dt) { }
    internal void DeliverEvents() { }
    internal void DeliverPointer() { _ = runtime; }
    internal void ActiveChanged(Component c) { }
    internal void ComponentDestroyed(Component c) { }
    internal void SceneUnloaded() { }

    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit, int layerMask = ~0)
    {
        hit = default;
        return false;
    }
}
