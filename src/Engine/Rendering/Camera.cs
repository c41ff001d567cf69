namespace Engine;

/// <summary>
/// A perspective camera looking along its object's forward (-Z). The main camera is the first enabled camera
/// on an active object tagged "MainCamera", or else the first enabled camera.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = Tags.MainCamera;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    /// <summary>Per-layer cull distances; 0 means the far plane applies.</summary>
    public float[] LayerCullDistances { get; set; } = new float[32];
    /// <summary>Lower cameras draw first.</summary>
    public float Depth { get; set; }

    /// <summary>How far an object on <paramref name="layer"/> is still drawn.</summary>
    public float CullDistance(int layer) => Culling.LayerDistance(LayerCullDistances, FarClip, layer);

    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            // Indexed: enumerating the read-only list would allocate every frame.
            var all = Runtime.Current.Objects.All;
            for (int i = 0; i < all.Count; i++)
            {
                var o = all[i];
                if (!o.ActiveInHierarchy) continue;
                var cam = o.GetComponent<Camera>();
                if (cam is null || !cam.Enabled) continue;
                if (o.Tag == MainCameraTag) return cam;
                first ??= cam;
            }
            return first;
        }
    }

    float Aspect => (float)Runtime.Screen.Width / Runtime.Screen.Height;

    public Matrix4x4 ViewMatrix => Matrix4x4.CreateLookAt(Transform.Position, Transform.Position + Transform.Forward, Transform.Up);
    public Matrix4x4 ProjectionMatrix => Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * MathUtil.Deg2Rad, Aspect, NearClip, FarClip);

    /// <summary>The ray from the camera through a screen point in pixels (origin bottom left).</summary>
    public Ray ScreenPointToRay(Vector2 screenBottomLeft)
    {
        float w = Runtime.Screen.Width, h = Runtime.Screen.Height;
        float nx = screenBottomLeft.X / w * 2f - 1f;
        float ny = screenBottomLeft.Y / h * 2f - 1f;
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        var dirLocal = new Vector3(nx * tanHalf * Aspect, ny * tanHalf, -1f);
        var dir = Vector3.Normalize(Vector3.Transform(dirLocal, Transform.Rotation));
        return new Ray(Transform.Position, dir);
    }

    /// <summary>Screen pixels (origin bottom left) and the depth in front of the camera of a world point.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float depth = -local.Z;
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        if (depth <= 1e-6f) return new Vector3(float.NaN, float.NaN, depth);
        float nx = local.X / (depth * tanHalf * Aspect), ny = local.Y / (depth * tanHalf);
        return new Vector3((nx + 1) / 2 * Runtime.Screen.Width, (ny + 1) / 2 * Runtime.Screen.Height, depth);
    }
}
