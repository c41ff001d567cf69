namespace Content.Tests;

/// <summary>The engine's follow rig behind a tractor and its trolley.</summary>
[Collection("Runtime")]
public sealed class FollowCameraTests
{
    static FollowCamera Rig(VehicleRig rig, bool withLoad)
    {
        var cam = new GameObject("Camera").AddComponent<FollowCamera>();
        cam.Target = rig.Transform;
        cam.Distance = 13f;
        cam.Height = 5f;
        cam.GroundLayers = Layers.Mask(Layers.Ground);
        if (withLoad) cam.Load = rig.Towed!.Transform;
        return cam;
    }

    static float FlatAngle(Vector3 a, Vector3 b)
    {
        a.Y = b.Y = 0;
        return MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1, 1)) * MathUtil.Rad2Deg;
    }

    // Round a tight bend the tractor turns well ahead of its trolley; a camera that followed the tractor's nose
    // alone would swing out and show the load side on.
    [Theory]
    [InlineData("left")]
    [InlineData("right")]
    public void Round_a_bend_the_camera_stays_behind_the_load(string side)
    {
        using var host = VehicleKit.Host(out var rig);
        var cam = Rig(rig, withLoad: true);
        host.Input.HoldKey("up");
        host.RunSeconds(3);
        host.Input.ReleaseKey("up");
        host.Input.HoldKey(side);
        float worst = 0;
        for (int f = 0; f < 60 * 6; f++)
        {
            host.Step();
            if (f % 6 == 0) host.Input.PressKey("up"); // a light foot keeps it rolling round
            var tractor = rig.Transform.Position;
            worst = MathF.Max(worst, FlatAngle(tractor - cam.Transform.Position, tractor - rig.Towed!.Transform.Position));
        }
        Assert.True(FlatAngle(rig.Transform.Forward, Vector3.Transform(-Vector3.UnitZ, Quaternion.Identity)) > 60, "it never went round a bend");
        Assert.True(worst < 20, $"the camera swung {worst:0} degrees off the line behind the load");
    }

    [Fact]
    public void Solid_scenery_between_the_target_and_the_camera_pulls_the_camera_in_front_of_it()
    {
        using var host = VehicleKit.Host(out var rig, trolley: false, extra: () =>
        {
            // A wall across the way, 6 m behind the tractor, taller than the camera flies.
            var wall = new GameObject("Wall") { Layer = Layers.Ground };
            wall.Transform.Position = new Vector3(0, 4, 6);
            wall.AddComponent<BoxCollider>().Size = new Vector3(20, 8, 0.5f);
        });
        var cam = Rig(rig, withLoad: false);
        host.Step(10);
        var look = rig.Transform.Position + Vector3.UnitY * cam.LookHeight;
        var p = cam.Transform.Position;
        Assert.True(p.Z < 6 - 0.25f, $"the camera is at {p}, in or behind the wall");
        Assert.True(p.Z > 3, $"the camera came in further than it had to, to {p}");
        Assert.False(Physics.Raycast(new Ray(look, p - look), Vector3.Distance(look, p), out _, Layers.Mask(Layers.Ground), hitTriggers: false), "the wall still stands between");
    }
}
