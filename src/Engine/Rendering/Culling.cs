namespace Engine;

/// <summary>Which renderers a camera skips: beyond their layer's cull distance, or outside the view. Pure maths.</summary>
public static class Culling
{
    /// <summary>
    /// How far an object on <paramref name="layer"/> is drawn: its layer's distance times <paramref name="scale"/>,
    /// where 0 (or none) means the far plane.
    /// </summary>
    public static float LayerDistance(float[]? layerCullDistances, float farClip, int layer, float scale = 1)
    {
        float v = layerCullDistances is not null && layer >= 0 && layer < layerCullDistances.Length ? layerCullDistances[layer] : 0;
        return v > 0 ? MathF.Min(v * scale, farClip) : farClip;
    }

    /// <summary>Distance from <paramref name="point"/> to the nearest point of a box; 0 inside it.</summary>
    public static float DistanceToBounds(Vector3 point, Vector3 min, Vector3 max)
    {
        var nearest = Vector3.Clamp(point, min, max);
        return Vector3.Distance(point, nearest);
    }

    /// <summary>True when bounds on <paramref name="layer"/> are near enough to the camera to be drawn.</summary>
    public static bool WithinLayerDistance(float[]? layerCullDistances, float farClip, int layer, Vector3 cameraPosition, Vector3 min, Vector3 max) =>
        DistanceToBounds(cameraPosition, min, max) <= LayerDistance(layerCullDistances, farClip, layer);

    /// <summary>The world-space box around a local box moved by <paramref name="m"/>.</summary>
    public static (Vector3 Min, Vector3 Max) TransformBounds(Vector3 min, Vector3 max, in Matrix4x4 m)
    {
        var centre = Vector3.Transform((min + max) / 2, m);
        var e = (max - min) / 2;
        // Each world extent is the sum of the local extents through the absolute rotation-scale part.
        var world = new Vector3(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return (centre - world, centre + world);
    }
}

/// <summary>The six planes of a camera's view volume, normals pointing inwards.</summary>
public struct Frustum
{
    Plane left, right, bottom, top, near, far;

    /// <summary>From a view-projection matrix in System.Numerics order (row vectors, depth 0..1).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var f = new Frustum
        {
            left = new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41),
            right = new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41),
            bottom = new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42),
            top = new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42),
            near = new Plane(m.M13, m.M23, m.M33, m.M43),
            far = new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43),
        };
        f.left = Plane.Normalize(f.left);
        f.right = Plane.Normalize(f.right);
        f.bottom = Plane.Normalize(f.bottom);
        f.top = Plane.Normalize(f.top);
        f.near = Plane.Normalize(f.near);
        f.far = Plane.Normalize(f.far);
        return f;
    }

    /// <summary>False only when the box lies wholly outside one plane (a few boxes near corners pass anyway).</summary>
    public readonly bool Intersects(Vector3 min, Vector3 max) =>
        Inside(left, min, max) && Inside(right, min, max) && Inside(bottom, min, max) &&
        Inside(top, min, max) && Inside(near, min, max) && Inside(far, min, max);

    static bool Inside(in Plane p, Vector3 min, Vector3 max)
    {
        // The corner furthest along the plane's normal.
        var v = new Vector3(p.Normal.X >= 0 ? max.X : min.X, p.Normal.Y >= 0 ? max.Y : min.Y, p.Normal.Z >= 0 ? max.Z : min.Z);
        return Vector3.Dot(p.Normal, v) + p.D >= 0;
    }
}
