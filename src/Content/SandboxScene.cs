using Engine;

namespace Content;

/// <summary>A small scene that shows the engine working. (Filled in once physics, drawing and GUI exist.)</summary>
public static class SandboxScene
{
    public static void Build(Scene scene)
    {
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 6, 14);
        cam.Transform.LookAt(Vector3.Zero);
    }
}
