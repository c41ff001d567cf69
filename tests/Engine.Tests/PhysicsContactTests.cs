using System.Numerics;
using Engine;

namespace Engine.Tests;

[Collection("Runtime")]
public sealed class PhysicsContactTests
{
    public enum Ending { Lifted, ColliderDisabled, Destroyed, Deactivated }

    [Theory]
    [InlineData(Ending.Lifted)]
    [InlineData(Ending.ColliderDisabled)]
    [InlineData(Ending.Destroyed)]
    [InlineData(Ending.Deactivated)]
    public void A_box_landing_on_the_ground_begins_once_stays_while_resting_and_ends_once(Ending ending)
    {
        GameObject box = null!, ground = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            ground = PhysicsKit.Ground();
            ground.AddComponent<PhysicsRecorder>();
            box = PhysicsKit.Box("Box", new Vector3(0, 1.5f, 0));
            box.AddComponent<PhysicsRecorder>();
        });
        var g = ground.GetComponent<PhysicsRecorder>()!;
        var b = box.GetComponent<PhysicsRecorder>()!;

        PhysicsKit.Settle(host, box.GetComponent<Rigidbody>()!);
        host.Step(50);
        Assert.Equal(1, g.CollisionEnter);
        Assert.Equal(1, b.CollisionEnter);
        Assert.True(g.CollisionStay >= 50 && b.CollisionStay >= 50, $"stays: ground {g.CollisionStay}, box {b.CollisionStay}");
        Assert.Equal(0, g.CollisionExit);

        switch (ending)
        {
            case Ending.Lifted: box.Transform.Position = new Vector3(0, 5, 0); break;
            case Ending.ColliderDisabled: box.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Ending.Destroyed: GameObject.Destroy(box); break;
            case Ending.Deactivated: box.SetActive(false); break;
        }
        host.Step(3);
        int stays = g.CollisionStay;
        host.Step(20);

        Assert.Equal(1, g.CollisionExit);
        Assert.Equal(1, g.CollisionEnter);
        Assert.Equal(stays, g.CollisionStay);
        // An inactive or destroyed object hears nothing; one still active hears its end too.
        Assert.Equal(ending is Ending.Lifted or Ending.ColliderDisabled ? 1 : 0, b.CollisionExit);
    }

    [Fact]
    public void The_collision_record_tells_each_side_the_other_collider_the_point_and_which_way_it_is_pushed()
    {
        GameObject box = null!, ground = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            ground = PhysicsKit.Ground();
            ground.AddComponent<PhysicsRecorder>();
            box = PhysicsKit.Box("Box", new Vector3(0, 2.5f, 0));
            box.AddComponent<PhysicsRecorder>();
        });
        PhysicsKit.Settle(host, box.GetComponent<Rigidbody>()!);

        var onBox = box.GetComponent<PhysicsRecorder>()!.LastEnter;
        var onGround = ground.GetComponent<PhysicsRecorder>()!.LastEnter;
        Assert.Same(ground.GetComponent<BoxCollider>(), onBox.Other);
        Assert.Same(box.GetComponent<BoxCollider>(), onGround.Other);
        Assert.Same(box.GetComponent<Rigidbody>(), onGround.Rigidbody);
        Assert.Null(onBox.Rigidbody);
        Assert.True(onBox.Normal.Y > 0.99f, $"box normal {onBox.Normal}");
        Assert.True(onGround.Normal.Y < -0.99f, $"ground normal {onGround.Normal}");
        Assert.InRange(onBox.Point.Y, -0.05f, 0.05f);
        // Falling 2 m: about 6 m/s downward at the impact, as seen from the box.
        Assert.InRange(onBox.RelativeVelocity.Y, -7f, -5f);
        Assert.InRange(onGround.RelativeVelocity.Y, 5f, 7f);
    }

    [Fact]
    public void A_child_collider_of_a_body_reports_to_its_own_object_and_to_the_body_object()
    {
        GameObject root = null!, child = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            PhysicsKit.Ground();
            root = new GameObject("Cart");
            root.Transform.Position = new Vector3(0, 2, 0);
            root.AddComponent<Rigidbody>();
            root.AddComponent<PhysicsRecorder>();
            child = new GameObject("Crate", root.Transform);
            child.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            child.AddComponent<BoxCollider>();
            child.AddComponent<PhysicsRecorder>();
        });
        PhysicsKit.Settle(host, root.GetComponent<Rigidbody>()!);

        Assert.Equal(1, root.GetComponent<PhysicsRecorder>()!.CollisionEnter);
        Assert.Equal(1, child.GetComponent<PhysicsRecorder>()!.CollisionEnter);
        Assert.Same(root.GetComponent<Rigidbody>(), child.GetComponent<BoxCollider>()!.AttachedRigidbody);
        // The compound rests on its child box: the root sits half a box above the ground's top.
        Assert.InRange(root.Transform.Position.Y, 0.95f, 1.05f);
    }

    [Fact]
    public void Objects_kept_across_a_scene_load_hear_the_end_of_contacts_with_the_unloaded_scene()
    {
        GameObject box = null!;
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = 0.02f }, rt =>
        {
            rt.Scenes.Register("Farm", _ =>
            {
                PhysicsKit.Ground();
                box = PhysicsKit.Box("Box", new Vector3(0, 1, 0));
                box.AddComponent<PhysicsRecorder>();
                GameObject.DontDestroyOnLoad(box);
            });
            rt.Scenes.Register("Empty", _ => { });
        });
        host.LoadScene("Farm");
        PhysicsKit.Settle(host, box.GetComponent<Rigidbody>()!);
        var rec = box.GetComponent<PhysicsRecorder>()!;
        Assert.Equal(1, rec.CollisionEnter);

        host.Runtime.Scenes.Load("Empty");
        host.Step();
        Assert.Equal(1, rec.CollisionExit);
        host.Step(30);
        Assert.Equal(1, rec.CollisionExit);
        Assert.True(box.GetComponent<Rigidbody>()!.Velocity.Y < -1, "with the ground gone the box falls");
    }

    [Fact]
    public void A_collider_enabled_again_begins_a_new_contact()
    {
        GameObject box = null!, ground = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            ground = PhysicsKit.Ground();
            ground.AddComponent<PhysicsRecorder>();
            box = PhysicsKit.Box("Box", new Vector3(0, 0.5f, 0));
            box.GetComponent<Rigidbody>()!.IsKinematic = true;
        });
        host.Step(5);
        var g = ground.GetComponent<PhysicsRecorder>()!;
        // A kinematic box against a static slab is not a contact; a dynamic one is.
        Assert.Equal(0, g.CollisionEnter);
        box.GetComponent<Rigidbody>()!.IsKinematic = false;
        host.Step(10);
        Assert.Equal(1, g.CollisionEnter);

        var col = box.GetComponent<BoxCollider>()!;
        col.Enabled = false;
        col.Enabled = true;
        host.Step(5);
        Assert.Equal((2, 1), (g.CollisionEnter, g.CollisionExit));
    }
}
