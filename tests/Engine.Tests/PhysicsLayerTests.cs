using System.Numerics;
using Engine;

namespace Engine.Tests;

[Collection("Runtime")]
public sealed class PhysicsLayerTests
{
    const int A = 3, B = 5;

    static GameObject OnLayer(GameObject o, int layer)
    {
        o.Layer = layer;
        return o;
    }

    [Theory]
    [InlineData(false, 1.5f)]
    [InlineData(true, 0.5f)]
    public void A_box_dropped_on_a_box_of_an_ignored_layer_falls_through_it_to_the_ground(bool ignore, float restingY)
    {
        GameObject upper = null!, lower = null!;
        using var host = PhysicsKit.Host(rt =>
        {
            rt.Physics.IgnoreLayerCollision(A, B, ignore);
            PhysicsKit.Ground();
            lower = OnLayer(PhysicsKit.Box("Lower", new Vector3(0, 0.5f, 0)), A);
            upper = OnLayer(PhysicsKit.Box("Upper", new Vector3(0.1f, 2.5f, 0)), B);
            upper.AddComponent<PhysicsRecorder>();
        });
        PhysicsKit.Settle(host, upper.GetComponent<Rigidbody>()!, 400);
        Assert.Equal(restingY, upper.Transform.Position.Y, 1);
        Assert.Equal(0.5f, lower.Transform.Position.Y, 1);
        // Passing through is silent: no contact begins with the ignored box, only with the ground.
        Assert.Equal(1, upper.GetComponent<PhysicsRecorder>()!.CollisionEnter);
    }

    // A tree's crown and a banner over the road are there for the cameras only.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_only_the_cameras_see_stops_no_body_and_no_trigger_hears_of_it_but_a_ray_meets_it(bool trigger)
    {
        GameObject crown = null!, box = null!;
        using var host = PhysicsKit.Host(rt =>
        {
            PhysicsKit.Ground();
            crown = OnLayer(new GameObject("Crown"), Layers.CameraBlock);
            crown.Transform.Position = new Vector3(0, 2, 0);
            var c = crown.AddComponent<BoxCollider>();
            c.Size = new Vector3(3, 1, 3);
            c.IsTrigger = trigger;
            crown.AddComponent<PhysicsRecorder>();
            box = PhysicsKit.Box("Box", new Vector3(0, 4, 0));
            box.AddComponent<PhysicsRecorder>();
        });
        PhysicsKit.Settle(host, box.GetComponent<Rigidbody>()!, 400);
        Assert.Equal(0.5f, box.Transform.Position.Y, 1);
        var heard = crown.GetComponent<PhysicsRecorder>()!;
        Assert.Equal((0, 0), (heard.TriggerEnter, heard.CollisionEnter));
        Assert.Equal(1, box.GetComponent<PhysicsRecorder>()!.CollisionEnter);
        Assert.True(host.Runtime.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 10, out var hit, Layers.Mask(Layers.CameraBlock), hitTriggers: trigger));
        Assert.Equal(crown, hit.Collider.GameObject);
    }

    [Fact]
    public void A_camera_hung_from_a_pivot_stops_in_front_of_what_is_in_the_way_and_goes_back_once_it_is_gone()
    {
        GameObject pivot = null!, camera = null!, crown = null!;
        using var host = PhysicsKit.Host(rt =>
        {
            pivot = new GameObject("Pivot");
            pivot.Transform.Position = new Vector3(0, 2, 0);
            camera = new GameObject("Camera", pivot.Transform);
            camera.Transform.LocalPosition = new Vector3(0, 0, 10);
            camera.AddComponent<CameraClearance>().Pivot = pivot.Transform;
            crown = OnLayer(new GameObject("Crown"), Layers.CameraBlock);
            crown.Transform.Position = new Vector3(0, 2, 6);
            crown.AddComponent<SphereCollider>().Radius = 1;
        });
        host.Step(2);
        Assert.Equal(5f - 0.4f, camera.Transform.Position.Z, 2);

        // A view chosen meanwhile is the place it goes back to.
        camera.Transform.LocalPosition = new Vector3(0, 0, 12);
        host.Step();
        Assert.Equal(4.6f, camera.Transform.Position.Z, 2);
        GameObject.Destroy(crown);
        host.Step(2);
        Assert.Equal(new Vector3(0, 0, 12), camera.Transform.LocalPosition);
    }

    [Fact]
    public void A_trigger_does_not_see_a_body_of_a_layer_it_ignores_and_sees_it_again_once_the_pair_collides()
    {
        GameObject volume = null!, ball = null!;
        using var host = PhysicsKit.Host(rt =>
        {
            rt.Physics.IgnoreLayerCollision(A, B);
            volume = OnLayer(new GameObject("Volume"), A);
            var c = volume.AddComponent<BoxCollider>();
            c.Size = new Vector3(4, 4, 4);
            c.IsTrigger = true;
            volume.AddComponent<PhysicsRecorder>();
            ball = OnLayer(PhysicsKit.Box("Ball", Vector3.Zero, 0.5f), B);
            ball.GetComponent<Rigidbody>()!.UseGravity = false;
        });
        var seen = volume.GetComponent<PhysicsRecorder>()!;
        host.Step(5);
        Assert.Equal(0, seen.TriggerEnter);
        host.Runtime.Physics.IgnoreLayerCollision(A, B, false);
        host.Step(2);
        Assert.Equal(1, seen.TriggerEnter);
    }

    [Theory]
    [InlineData(false, 0.6f)]
    [InlineData(true, 0f)]
    public void A_car_stands_on_a_deck_of_another_layer_unless_its_layer_ignores_the_deck(bool ignore, float groundUnderWheels)
    {
        GameObject car = null!;
        using var host = PhysicsKit.Host(rt =>
        {
            rt.Physics.IgnoreLayerCollision(Layers.Vehicle, A, ignore);
            PhysicsKit.Ground();
            var deck = OnLayer(new GameObject("Deck"), A);
            deck.Transform.Position = new Vector3(0, 0.3f, 0);
            deck.AddComponent<BoxCollider>().Size = new Vector3(10, 0.6f, 10);
            car = VehicleFactory.BuildCar(new VehicleSettings { Name = "Car" }, new Vector3(0, 0.7f, 0), 0, withController: false);
        });
        host.Step(150);
        var wheel = car.GetComponentInChildren<WheelCollider>()!;
        Assert.True(wheel.GetGroundHit(out var hit), "the wheel should stand on something");
        Assert.Equal(groundUnderWheels, hit.Point.Y, 1);
        Assert.Equal(ignore ? 0 : A, hit.Collider.Layer);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(0, 32)]
    public void Layers_outside_0_to_31_are_refused(int a, int b)
    {
        using var host = PhysicsKit.Host(_ => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.Physics.IgnoreLayerCollision(a, b));
    }

    [Fact]
    public void The_matrix_is_symmetric_and_reads_back_as_a_ray_mask()
    {
        using var host = PhysicsKit.Host(_ => { });
        var physics = host.Runtime.Physics;
        physics.IgnoreLayerCollision(A, B);
        Assert.True(physics.GetIgnoreLayerCollision(B, A));
        Assert.False(physics.GetIgnoreLayerCollision(A, A));
        Assert.Equal(~(1 << B), physics.LayerCollisionMask(A));
        Assert.Equal(~(1 << A), physics.LayerCollisionMask(B));
    }
}
