using System.Numerics;
using Engine;

namespace Engine.Tests;

[Collection("Runtime")]
public sealed class PrecipitationTests
{
    static (HeadlessHost Host, Precipitation Rain, Transform Camera) Shower(int count = 400)
    {
        Precipitation rain = null!;
        Transform cam = null!;
        var host = TestScenes.InScene(_ =>
        {
            var c = new GameObject("Camera") { Tag = Camera.MainCameraTag };
            c.AddComponent<Camera>();
            cam = c.Transform;
            rain = new GameObject("Rain").AddComponent<Precipitation>();
            rain.Count = count;
            rain.Extents = new Vector3(10, 6, 10);
        });
        return (host, rain, cam);
    }

    static void AssertInsideBox(Precipitation rain)
    {
        var e = rain.Extents + new Vector3(0.01f);
        foreach (var d in rain.Drops)
        {
            var o = Vector3.Abs(d - rain.Centre);
            Assert.True(o.X <= e.X && o.Y <= e.Y && o.Z <= e.Z, $"a drop at {d} is outside the box round {rain.Centre}");
        }
    }

    [Fact]
    public void The_drops_fall_and_stay_in_the_box_round_the_camera_wherever_it_goes()
    {
        var (host, rain, cam) = Shower();
        using (host)
        {
            host.Step();
            float before = rain.Drops[0].Y;
            host.Step();
            Assert.True(rain.Drops[0].Y < before || rain.Drops[0].Y > before + 5, "the first drop did not fall");
            for (int i = 0; i < 120; i++)
            {
                cam.Position += new Vector3(0.3f, 0, -0.2f);
                host.Step();
            }
            Assert.Equal(cam.Position, rain.Centre);
            AssertInsideBox(rain);
            // A jump (the reset key, a new view) leaves no drop behind.
            cam.Position += new Vector3(500, 20, -300);
            host.Step();
            AssertInsideBox(rain);
            Assert.Equal(400, rain.Drops.Length);
        }
    }

    [Fact]
    public void The_drops_spread_through_the_whole_box_rather_than_bunching()
    {
        var (host, rain, _) = Shower(2000);
        using (host)
        {
            host.RunSeconds(5);
            int[] quarters = new int[4];
            foreach (var d in rain.Drops)
            {
                var o = d - rain.Centre;
                quarters[(o.X > 0 ? 1 : 0) + (o.Z > 0 ? 2 : 0)]++;
            }
            Assert.All(quarters, q => Assert.InRange(q, 400, 600));
        }
    }

    [Fact]
    public void A_steady_shower_allocates_nothing_and_stands_still_while_paused()
    {
        var (host, rain, _) = Shower(1500);
        using (host)
        {
            host.Step(10);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++) rain.LateUpdate();
            Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
            Time.TimeScale = 0;
            var at = rain.Drops[7];
            host.Step(20);
            Assert.Equal(at, rain.Drops[7]);
        }
    }

    [Fact]
    public void A_box_without_size_is_refused()
    {
        var (host, rain, _) = Shower();
        using (host)
            Assert.Throws<ArgumentOutOfRangeException>(() => rain.Extents = new Vector3(10, 0, 10));
    }
}

[Collection("Runtime")]
public sealed class TemplateTests
{
    [Fact]
    public void A_template_is_found_by_its_path_and_each_copy_is_a_fresh_root_at_the_pose_asked()
    {
        using var host = TestScenes.InScene(_ => { });
        var parent = new GameObject("Holder");
        host.Runtime.Templates.Register("Templates/Bits/Post", () => new GameObject("Post", parent.Transform));
        Assert.Null(Template.Load("Templates/Bits/Gate"));
        Assert.Null(Template.Load("templates/bits/post"));
        var t = Template.Load("Templates/Bits/Post")!;
        var a = t.Instantiate(new Vector3(1, 2, 3), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1));
        var b = t.Instantiate(Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(a, b);
        Assert.Null(a.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(1f, 2 * MathF.Acos(a.Transform.Rotation.W), 4);
    }
}

[Collection("Runtime")]
public sealed class DebugOverlayTests
{
    [Fact]
    public void Switched_on_the_overlay_shows_trigger_volumes_the_route_and_coloured_volumes_and_nothing_when_off()
    {
        using var host = TestScenes.InScene(_ =>
        {
            var trigger = new GameObject("Trigger");
            trigger.Transform.Position = new Vector3(5, 1, 0);
            var box = trigger.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(4, 2, 6);
            var solid = new GameObject("Wall");
            solid.AddComponent<BoxCollider>();
            var dead = new GameObject("Pond");
            var pond = dead.AddComponent<BoxCollider>();
            pond.IsTrigger = true;
            dead.AddComponent<VolumeGizmo>().Color = new Color(1, 0, 0, 1);
            var route = new GameObject("Route").AddComponent<DrivingRoute>();
            route.Points = [Vector3.Zero, new(0, 0, -10), new(10, 0, -10)];
        });
        host.Step();
        Assert.Empty(host.Runtime.Debug.Shapes);

        host.Runtime.Debug.Enabled = true;
        host.Step();
        var shapes = host.Runtime.Debug.Shapes;
        var boxes = shapes.Where(s => s.Kind == DebugShapeKind.WireBox).ToList();
        Assert.Equal(2, boxes.Count);
        var trigger = Assert.Single(boxes, b => b.Color == DebugDraw.TriggerColor);
        Assert.Equal(new Vector3(5, 1, 0), trigger.Pose.Translation);
        // The unit cube's far corner lands on the trigger's far corner.
        Assert.Equal(new Vector3(7, 2, 3), Vector3.Transform(new Vector3(0.5f), trigger.Pose));
        Assert.Single(boxes, b => b.Color == new Color(1, 0, 0, 1));
        var route = shapes.Where(s => s.Kind == DebugShapeKind.Line && s.Color == DrivingRoute.GizmoColor).ToList();
        Assert.Equal(2, route.Count);

        host.Runtime.Debug.Enabled = false;
        host.Step();
        Assert.Empty(host.Runtime.Debug.Shapes);
    }
}

[Collection("Runtime")]
public sealed class ParkingAndRangeTests
{
    [Fact]
    public void The_parking_brake_holds_the_tractor_against_full_throttle_and_lets_go_when_released()
    {
        using var host = VehicleKit.Host(out var rig);
        var vc = rig.Controller;
        host.RunSeconds(1);
        vc.ParkingBrake = true;
        host.Input.HoldKey("up");
        var at = vc.Transform.Position;
        host.RunSeconds(4);
        Assert.True(Vector3.Distance(at, vc.Transform.Position) < 0.05f, $"it crept {Vector3.Distance(at, vc.Transform.Position):0.000} m");
        vc.ParkingBrake = false;
        host.RunSeconds(3);
        Assert.True(vc.Speed > 2, $"released, it only reached {vc.Speed} m/s");
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.45f)]
    public void The_low_range_caps_the_top_speed_at_its_share(float range)
    {
        using var host = VehicleKit.Host(out var rig);
        var vc = rig.Controller;
        vc.SpeedRange = range;
        host.Input.HoldKey("up");
        float fastest = 0;
        for (int f = 0; f < 14 * 60; f++)
        {
            host.Step();
            fastest = MathF.Max(fastest, vc.Speed);
        }
        float cap = vc.Settings.TopSpeed * range;
        Assert.InRange(fastest, cap * 0.93f, cap * 1.001f);
    }
}

[Collection("Runtime")]
public sealed class UiPressTests
{
    sealed class Probe : Component
    {
        public readonly List<string> Heard = new();
        public override void OnMouseDown() => Heard.Add("down");
        public override void OnMouseUp() => Heard.Add("up");
    }

    [Fact]
    public void A_press_on_a_picture_reaches_its_object_and_a_button_drawn_over_it_takes_the_press_itself()
    {
        Probe probe = null!;
        UiButton button = null!;
        using var host = TestScenes.InScene(_ =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var pic = new GameObject("Picture", canvas.Transform);
            var img = pic.AddComponent<UiImage>();
            img.Position = Vector2.Zero;
            img.Size = new Vector2(400, 400);
            probe = pic.AddComponent<Probe>();
            button = new GameObject("Button", canvas.Transform).AddComponent<UiButton>();
            button.Position = new Vector2(150, 0);
            button.Size = new Vector2(100, 100);
        });
        host.Step();
        host.Click(new Vector2(560, 400));
        Assert.Equal(["down", "up"], probe.Heard);
        int clicks = 0;
        button.Clicked += () => clicks++;
        host.Click(new Vector2(790, 400));
        Assert.Equal(1, clicks);
        Assert.Equal(["down", "up"], probe.Heard);
    }
}

[Collection("Runtime")]
public sealed class RagdollPartsTests
{
    [Fact]
    public void A_joint_between_two_kinematic_bodies_waits_and_holds_once_one_of_them_is_let_go()
    {
        Rigidbody body = null!, leg = null!;
        BallJoint hip = null!;
        using var host = TestScenes.InScene(_ =>
        {
            var b = PhysicsKit.Box("Body", new Vector3(0, 3, 0), 0.6f, 10);
            body = b.GetComponent<Rigidbody>()!;
            body.IsKinematic = true;
            var l = PhysicsKit.Box("Leg", new Vector3(0, 2.3f, 0), 0.2f, 2);
            leg = l.GetComponent<Rigidbody>()!;
            leg.IsKinematic = true;
            hip = l.AddComponent<BallJoint>();
            hip.ConnectedBody = body;
            hip.Anchor = new Vector3(0, 0.4f, 0);
            hip.ConnectedAnchor = new Vector3(0, -0.3f, 0);
        });
        host.Step(10);
        Assert.False(hip.IsConnected);
        leg.IsKinematic = false;
        host.RunSeconds(2);
        Assert.True(hip.IsConnected);
        Assert.True(hip.Gap < 0.02f, $"the leg hangs {hip.Gap} m off the hip");
        Assert.True(MathUtil.IsFinite(leg.Transform.Position));
        Assert.InRange(leg.Transform.Position.Y, 2.2f, 2.4f);
    }

    [Fact]
    public void A_part_left_turned_back_past_zero_by_a_fading_clip_stays_put_instead_of_swinging_round()
    {
        Animation anim = null!;
        Transform head = null!;
        using var host = TestScenes.InScene(_ =>
        {
            var goat = new GameObject("Goat");
            head = new GameObject("Head", goat.Transform).Transform;
            anim = goat.AddComponent<Animation>();
            anim.PlayAutomatically = false;
            anim.AddClip(new AnimationClip("look left", WrapMode.Loop).SetLocalEulerAngles("Head", Interpolation.Linear, (0, new Vector3(0, -25, 0)), (1, new Vector3(0, -25, 0))));
            new GameObject("Tail", goat.Transform);
            anim.AddClip(new AnimationClip("wag", WrapMode.Loop).SetLocalEulerAngles("Tail", Interpolation.Linear, (0, new Vector3(0, 20, 0)), (1, new Vector3(0, -20, 0))));
        });
        anim.Play("look left");
        host.Step(3);
        Assert.Equal(335f, head.LocalEulerAngles.Y, 2);
        // The new clip moves only the tail: the head keeps the pose the fade began from.
        anim.CrossFade("wag", 0.5f);
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            Assert.Equal(335f, head.LocalEulerAngles.Y, 1);
        }
    }
}
