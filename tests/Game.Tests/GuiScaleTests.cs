namespace Game.Tests;

[Collection("Runtime")]
public sealed class GuiScaleTests
{
    sealed class Probe : Component
    {
        public Matrix4x4 Seen;
        public override void OnGUI()
        {
            selectlevel.setGUIScale();
            Seen = GUI.Matrix;
        }
    }

    [Theory]
    [InlineData(1280, 800, 1f, 1f)]
    [InlineData(1920, 1080, 1.5f, 1.35f)]
    [InlineData(640, 400, 0.5f, 0.5f)]
    public void The_reference_scale_maps_1280_by_800_to_the_screen(int w, int h, float sx, float sy)
    {
        using var host = GameHost.InScene(_ => new GameObject("p").AddComponent<Probe>());
        host.Resize(w, h);
        host.Step();
        Assert.Equal(new Vector3(sx, sy, 1), selectlevel.Vec3);
        Assert.Equal(Matrix4x4.CreateScale(sx, sy, 1), GameObject.FindObjectOfType<Probe>()!.Seen);
    }
}
