using Engine;

namespace Content;

/// <summary>
/// A see-through copy of how a vehicle looks: every mesh of it at the same place, with its material faded and
/// no shadow, and nothing else (no body, no colliders, no sounds). The best-run ghost wears the look of the
/// tractor and trolley that made the run.
/// </summary>
public static class GhostLook
{
    /// <summary>How much of a ghost shows.</summary>
    public const float Opacity = 0.4f;

    /// <summary>
    /// The look of <paramref name="source"/> (its own object and everything under it), as a new root object
    /// named <paramref name="name"/> at the source's pose, on the ghost layer. The copies of the source's wheel
    /// visuals come back in <paramref name="wheels"/>, each with the wheel it shows.
    /// </summary>
    public static GameObject Copy(GameObject source, string name, List<(Transform Copy, WheelCollider Wheel)> wheels)
    {
        var root = new GameObject(name) { Layer = Layers.Ghost };
        root.Transform.SetWorldPose(source.Transform.Position, source.Transform.Rotation);
        var faded = new Dictionary<Material, Material>();
        var copies = new Dictionary<Transform, Transform>();
        CopyChildren(source.Transform, root.Transform, faded, copies);
        foreach (var wheel in source.GetComponentsInChildren<WheelCollider>(includeInactive: true))
            if (wheel.Visual is { } visual && copies.TryGetValue(visual, out var copy))
            {
                // At rest the wheel touches the ground the vehicle stands on.
                var mount = wheel.Transform.LocalPosition;
                copy.LocalPosition = new Vector3(mount.X, wheel.Radius, mount.Z);
                wheels.Add((copy, wheel));
            }
        return root;
    }

    static void CopyChildren(Transform from, Transform to, Dictionary<Material, Material> faded, Dictionary<Transform, Transform> copies)
    {
        for (int i = 0; i < from.ChildCount; i++)
        {
            var child = from.GetChild(i);
            if (!HasLook(child)) continue;
            var copy = new GameObject(child.GameObject.Name, to) { Layer = Layers.Ghost };
            copy.Transform.LocalPosition = child.LocalPosition;
            copy.Transform.LocalRotation = child.LocalRotation;
            copy.Transform.LocalScale = child.LocalScale;
            if (child.GameObject.GetComponent<MeshRenderer>() is { Mesh: not null } r)
            {
                var mine = copy.AddComponent<MeshRenderer>();
                mine.Mesh = r.Mesh;
                mine.Material = Fade(r.Material, faded);
                mine.CastShadows = false;
            }
            copies[child] = copy.Transform;
            CopyChildren(child, copy.Transform, faded, copies);
        }
    }

    static bool HasLook(Transform t)
    {
        if (t.GameObject.GetComponent<MeshRenderer>() is { Mesh: not null }) return true;
        for (int i = 0; i < t.ChildCount; i++) if (HasLook(t.GetChild(i))) return true;
        return false;
    }

    static Material Fade(Material m, Dictionary<Material, Material> faded)
    {
        if (faded.TryGetValue(m, out var done)) return done;
        var copy = m.Clone();
        var c = copy.Color;
        copy.Color = new Color(c.R, c.G, c.B, MathF.Min(c.A, Opacity));
        copy.Name = m.Name + " (ghost)";
        faded[m] = copy;
        return copy;
    }
}
