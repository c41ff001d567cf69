namespace Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Where the current frame lies between the last fixed step (0) and the next (1).</summary>
    public float InterpolationFraction { get; internal set; }

    /// <summary>
    /// The pose a body is drawn at: blended between its poses before and after the last step. False when there
    /// is nothing to blend (asleep, not moved by the last step, or moved by code since).
    /// </summary>
    internal bool TryDrawnPose(Rigidbody rb, out Vector3 position, out Quaternion rotation)
    {
        position = default;
        rotation = default;
        if (rb.Body is null || rb.Transform.Version != rb.SyncedVersion) return false;
        if (rb.PrevPosition == rb.CurrentPosition && rb.PrevRotation == rb.CurrentRotation) return false;
        float t = InterpolationFraction;
        position = Vector3.Lerp(rb.PrevPosition, rb.CurrentPosition, t);
        rotation = Quaternion.Slerp(rb.PrevRotation, rb.CurrentRotation, t);
        return true;
    }

    /// <summary>
    /// What carries the body's pose after the last step to its drawn pose, as a world-space matrix to put after
    /// the model matrix of anything that rides on it. False when the two are the same.
    /// </summary>
    internal bool TryDrawCorrection(Rigidbody rb, out Matrix4x4 correction)
    {
        if (!TryDrawnPose(rb, out var p, out var q))
        {
            correction = Matrix4x4.Identity;
            return false;
        }
        correction = Matrix4x4.CreateTranslation(-rb.CurrentPosition)
            * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(rb.CurrentRotation))
            * Matrix4x4.CreateFromQuaternion(q)
            * Matrix4x4.CreateTranslation(p);
        return true;
    }

    /// <summary>The nearest body at or above <paramref name="t"/> that is in the world, or null.</summary>
    internal static Rigidbody? BodyAbove(Transform t)
    {
        for (var x = t; x is not null; x = x.Parent)
        {
            var comps = x.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody { Body: not null } rb && rb.IsActiveAndEnabled) return rb;
        }
        return null;
    }

    /// <summary>
    /// The world position and rotation an object is drawn at this frame: its own, carried along with the
    /// blended pose of the body it rides on. A follow camera aims at this so that it moves as smoothly as the
    /// picture.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) DrawnPose(Transform t)
    {
        var pos = t.Position;
        var rot = t.Rotation;
        if (BodyAbove(t) is not Rigidbody rb || !TryDrawCorrection(rb, out var c)) return (pos, rot);
        var turn = Quaternion.CreateFromRotationMatrix(c);
        return (Vector3.Transform(pos, c), Quaternion.Normalize(turn * rot));
    }
}
