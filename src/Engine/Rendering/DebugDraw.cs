namespace Engine;

public enum DebugShapeKind { Line, Sphere, WireBox }

/// <summary>
/// One shape of the debug overlay. A line runs from <see cref="A"/> to <see cref="B"/>; a sphere sits at
/// <see cref="A"/> with <see cref="Radius"/>; a wire box is the unit cube moved by <see cref="Pose"/>
/// (scale, rotation and position together).
/// </summary>
public readonly record struct DebugShape(DebugShapeKind Kind, Vector3 A, Vector3 B, float Radius, Matrix4x4 Pose, Color Color);

/// <summary>
/// The developer's overlay of a frame: shapes that components draw in <see cref="Component.OnDrawGizmos"/>
/// while <see cref="Enabled"/> is on, plus every trigger volume of the scene. The window host switches it
/// with F3 and its renderer draws the list over the scene; a headless test can read the list. Main thread only.
/// </summary>
public sealed class DebugDraw
{
    public static readonly Color TriggerColor = new(1f, 0.85f, 0.1f, 1f);

    readonly Runtime runtime;
    readonly List<DebugShape> shapes = new();
    readonly List<Collider> colliders = new();

    internal DebugDraw(Runtime runtime) => this.runtime = runtime;

    /// <summary>Whether the overlay is gathered each frame (and drawn, in a window).</summary>
    public bool Enabled { get; set; }
    /// <summary>The colour the next shapes are drawn in.</summary>
    public Color Color { get; set; } = Color.White;
    /// <summary>This frame's shapes, gathered after the GUI pass.</summary>
    public IReadOnlyList<DebugShape> Shapes => shapes;

    public void Line(Vector3 from, Vector3 to) => shapes.Add(new DebugShape(DebugShapeKind.Line, from, to, 0, Matrix4x4.Identity, Color));
    public void Sphere(Vector3 centre, float radius) => shapes.Add(new DebugShape(DebugShapeKind.Sphere, centre, centre, radius, Matrix4x4.Identity, Color));

    /// <summary>The edges of a box of <paramref name="size"/> at <paramref name="centre"/>, both in the space <paramref name="toWorld"/> maps from.</summary>
    public void WireBox(Vector3 centre, Vector3 size, in Matrix4x4 toWorld)
    {
        var pose = Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(centre) * toWorld;
        shapes.Add(new DebugShape(DebugShapeKind.WireBox, pose.Translation, pose.Translation, 0, pose, Color));
    }

    /// <summary>Gathers the frame's overlay: the components' drawings, then the trigger volumes.</summary>
    internal void Gather()
    {
        shapes.Clear();
        if (!Enabled) return;
        Color = Color.White;
        runtime.Objects.RunGizmos();
        colliders.Clear();
        runtime.Objects.CollectAll(colliders);
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsTrigger || !c.IsActiveAndEnabled || c.GameObject.GetComponent<VolumeGizmo>() is not null) continue;
            Color = TriggerColor;
            AddVolume(c);
        }
        colliders.Clear();
        Color = Color.White;
    }

    internal void AddVolume(Collider c)
    {
        var m = c.Transform.LocalToWorld;
        switch (c)
        {
            case BoxCollider box: WireBox(box.Center, box.Size, m); break;
            case SphereCollider ball: WireBox(ball.Center, new Vector3(ball.Radius * 2), m); break;
            case CapsuleCollider cap:
            {
                var along = cap.Direction switch { CapsuleDirection.X => Vector3.UnitX, CapsuleDirection.Z => Vector3.UnitZ, _ => Vector3.UnitY };
                var size = new Vector3(cap.Radius * 2) + along * MathF.Max(0, cap.Height - cap.Radius * 2);
                WireBox(cap.Center, size, m);
                break;
            }
            default:
                var b = c.Bounds;
                WireBox(b.Center, b.Size, Matrix4x4.Identity);
                break;
        }
    }
}

/// <summary>
/// Draws the box, sphere and capsule colliders of its object in <see cref="Color"/> on the debug overlay, in
/// place of the overlay's plain trigger colour: a dead zone in red, say.
/// </summary>
public sealed class VolumeGizmo : Component
{
    public Color Color = new(0.95f, 0.15f, 0.1f, 1f);

    public override void OnDrawGizmos()
    {
        var debug = Runtime.Debug;
        var before = debug.Color;
        debug.Color = Color;
        var list = GameObject.Components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is Collider { IsActiveAndEnabled: true } c) debug.AddVolume(c);
        debug.Color = before;
    }
}

/// <summary>Game code's pen for the debug overlay (<see cref="DebugDraw"/>), used inside <see cref="Component.OnDrawGizmos"/>.</summary>
public static class Gizmos
{
    static DebugDraw Debug => Runtime.Current.Debug;

    public static Color Color { get => Debug.Color; set => Debug.Color = value; }
    public static void DrawSphere(Vector3 centre, float radius) => Debug.Sphere(centre, radius);
    public static void DrawLine(Vector3 from, Vector3 to) => Debug.Line(from, to);
    public static void DrawWireCube(Vector3 centre, Vector3 size) => Debug.WireBox(centre, size, Matrix4x4.Identity);
}
