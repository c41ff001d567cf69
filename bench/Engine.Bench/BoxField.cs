using Content;
using Engine;

namespace Engine.Bench;

/// <summary>
/// The window benchmark's yardstick: a ground plane and N lit crates in rows in front of the camera, under the
/// farm's sunny sky. The engine builds it as a scene of bodies; the bare loop draws the very same layout.
/// </summary>
public static class BoxField
{
    public const string SceneName = "BoxField";
    public const float Size = 0.8f;
    public const float Ground = 160f;
    public static readonly Vector3 CameraPosition = new(0, 14, 26);
    public static readonly Vector3 CameraTarget = new(0, 0, -4);
    public static readonly Color CrateTint = new(0.85f, 0.7f, 0.5f);
    public static readonly Color GroundTint = new(0.45f, 0.62f, 0.32f);

    /// <summary>Where box <paramref name="i"/> of <paramref name="n"/> rests: rows 1.6 m apart, centred on the view.</summary>
    public static Vector3 Position(int i, int n)
    {
        int perRow = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(n * 2f)));
        int rows = (n + perRow - 1) / perRow;
        int row = i / perRow, col = i % perRow;
        return new Vector3((col - (perRow - 1) / 2f) * 1.6f, Size / 2, (row - (rows - 1) / 2f) * 1.6f - 4);
    }

    public static void Build(Scene scene, int n, Texture2D crateTexture)
    {
        Scenery.SunnySky(scene.Environment);
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = CameraPosition;
        cam.Transform.LookAt(CameraTarget);

        var ground = Scenery.Renderer("Ground", Primitives.Plane(Ground, Ground), new Material(GroundTint, null, "ground"), Vector3.Zero);
        ground.GetComponent<MeshRenderer>()!.CastShadows = false;
        var floor = ground.AddComponent<BoxCollider>();
        floor.Size = new Vector3(Ground, 1, Ground);
        floor.Center = new Vector3(0, -0.5f, 0);

        var mesh = Primitives.Box(new Vector3(Size));
        var material = new Material(CrateTint, crateTexture, "crate");
        for (int i = 0; i < n; i++)
        {
            var box = Scenery.Renderer($"Box {i + 1}", mesh, material, Position(i, n));
            box.AddComponent<BoxCollider>().Size = new Vector3(Size);
            box.AddComponent<Rigidbody>().Mass = 20f;
        }
    }
}
