using System.Numerics;
using Engine;

namespace Engine.Tests;

[Collection("Runtime")]
public sealed class PhysicsRaycastTests
{
    // Along -Z from (0, 1, 0): a trigger at z = -3, a kinematic wall on layer 3 at z = -5, a static back wall at z = -10.
    static HeadlessHost Corridor()
    {
        return PhysicsKit.Host(_ =>
        {
            PhysicsKit.Ground();
            Block("Gate", new Vector3(0, 1, -3), layer: 0).GetComponent<BoxCollider>()!.IsTrigger = true;
            var wall = Block("Wall", new Vector3(0, 1, -5), layer: 3);
            wall.AddComponent<Rigidbody>().IsKinematic = true;
            Block("Back", new Vector3(0, 1, -10), layer: 0);
        });
    }

    static GameObject Block(string name, Vector3 at, int layer)
    {
        var o = new GameObject(name) { Layer = layer };
        o.Transform.Position = at;
        o.AddComponent<BoxCollider>();
        return o;
    }

    [Theory]
    [InlineData(100f, ~0, true, false, "Gate", 2.5f)]
    [InlineData(100f, ~0, false, false, "Wall", 4.5f)]
    [InlineData(4f, ~0, false, false, null, 0f)]
    [InlineData(4.6f, ~0, false, false, "Wall", 4.5f)]
    [InlineData(100f, ~(1 << 3), false, false, "Back", 9.5f)]
    [InlineData(100f, 1 << 3, true, false, "Wall", 4.5f)]
    [InlineData(100f, ~0, false, true, "Back", 9.5f)]
    [InlineData(float.PositiveInfinity, ~0, false, true, "Back", 9.5f)]
    public void A_ray_finds_the_nearest_collider_that_passes_its_filters(float maxDistance, int mask, bool hitTriggers, bool ignoreWall, string? expected, float distance)
    {
        using var host = Corridor();
        var wallBody = GameObject.Find("Wall")!.GetComponent<Rigidbody>();
        var ray = new Ray(new Vector3(0, 1, 0), new Vector3(0, 0, -1));

        bool found = Physics.Raycast(ray, maxDistance, out var hit, mask, hitTriggers, ignoreWall ? wallBody : null);

        Assert.Equal(expected is not null, found);
        if (expected is null) return;
        Assert.Equal(expected, hit.GameObject.Name);
        Assert.Equal(distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 1, -distance), hit.Point) < 1e-3f, $"point {hit.Point}");
        Assert.True(Vector3.Distance(Vector3.UnitZ, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
    }

    [Fact]
    public void A_ray_ignores_what_it_starts_inside_and_rejects_a_zero_direction()
    {
        using var host = Corridor();
        Assert.True(Physics.Raycast(new Vector3(0, 1, -5), -Vector3.UnitZ, 100, out var hit, hitTriggers: false));
        Assert.Equal("Back", hit.GameObject.Name);
        Assert.False(Physics.Raycast(new Vector3(0, 1, 0), Vector3.Zero, 100, out _));
    }

    [Fact]
    public void A_ray_hits_a_static_collider_where_code_moved_it_after_the_next_step()
    {
        using var host = Corridor();
        var back = GameObject.Find("Back")!;
        back.Transform.Position = new Vector3(0, 1, -7);
        host.Step();
        Assert.True(Physics.Raycast(new Vector3(0, 1, 0), -Vector3.UnitZ, 100, out var hit, ~(1 << 3), hitTriggers: false));
        Assert.Equal(6.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_camera_ray_through_a_screen_point_hits_the_object_drawn_there()
    {
        GameObject cam = null!, side = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 2, 10);
            cam.AddComponent<Camera>();
            Block("Middle", new Vector3(0, 2, 0), 0);
            side = Block("Side", new Vector3(4, 0, -2), 0);
        });
        var camera = cam.GetComponent<Camera>()!;

        Assert.True(Physics.RaycastFromCamera(new Vector2(400, 300), 100, out var hit));
        Assert.Equal("Middle", hit.GameObject.Name);
        Assert.Equal(9.5f, hit.Distance, 3);

        var screen = camera.WorldToScreenPoint(side.Transform.Position);
        Assert.True(Physics.RaycastFromCamera(new Vector2(screen.X, screen.Y), 100, out hit));
        Assert.Equal("Side", hit.GameObject.Name);
        Assert.False(Physics.RaycastFromCamera(new Vector2(screen.X, screen.Y), 5, out _));
        Assert.False(Physics.RaycastFromCamera(new Vector2(799, 599), 100, out _));
    }

    [Fact]
    public void A_click_on_an_object_sends_it_mouse_down_then_up_and_a_release_elsewhere_still_goes_to_it()
    {
        GameObject target = null!, other = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            var cam = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            cam.Transform.Position = new Vector3(0, 0, 10);
            cam.AddComponent<Camera>();
            target = Block("Level1", Vector3.Zero, 0);
            target.AddComponent<PhysicsRecorder>();
            other = Block("Level2", new Vector3(3, 0, 0), 0);
            other.AddComponent<PhysicsRecorder>();
        });
        var t = target.GetComponent<PhysicsRecorder>()!;
        var o = other.GetComponent<PhysicsRecorder>()!;
        var centre = new Vector2(400, 300); // top-left pixels; the screen's middle

        host.Click(centre);
        Assert.Equal((1, 1), (t.MouseDown, t.MouseUp));

        host.Input.PointerDown(centre);
        host.Step();
        host.Input.PointerDown(new Vector2(790, 10)); // dragged off to empty sky
        host.Step();
        host.Input.PointerUp();
        host.Step();
        Assert.Equal((2, 2), (t.MouseDown, t.MouseUp));

        host.Click(new Vector2(5, 5));
        Assert.Equal((2, 2), (t.MouseDown, t.MouseUp));
        Assert.Equal((0, 0), (o.MouseDown, o.MouseUp));
    }
}
