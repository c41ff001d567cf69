using System.Numerics;
using Engine;

namespace Engine.Tests;

[Collection("Runtime")]
public sealed class PhysicsTriggerTests
{
    static GameObject Volume(Vector3 position, Vector3 size)
    {
        var v = new GameObject("Volume");
        v.Transform.Position = position;
        var c = v.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        v.AddComponent<PhysicsRecorder>();
        return v;
    }

    [Fact]
    public void A_ball_falling_through_a_trigger_enters_and_leaves_once_and_keeps_its_free_fall_speed()
    {
        GameObject ball = null!, control = null!, volume = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            volume = Volume(new Vector3(0, 5, 0), new Vector3(4, 2, 4));
            ball = Ball(new Vector3(0, 10, 0));
            control = Ball(new Vector3(20, 10, 0)); // falls beside it, meeting nothing
        });
        host.Step(75); // 1.5 s: from 10 m down past the volume (4..6 m) to about -1 m
        var v = volume.GetComponent<PhysicsRecorder>()!;
        var b = ball.GetComponent<PhysicsRecorder>()!;

        Assert.Equal((1, 1), (v.TriggerEnter, v.TriggerExit));
        Assert.Equal((1, 1), (b.TriggerEnter, b.TriggerExit));
        Assert.True(v.TriggerStay > 0 && b.TriggerStay > 0);
        Assert.Same(ball.GetComponent<SphereCollider>(), v.LastTriggerOther);
        Assert.Same(volume.GetComponent<BoxCollider>(), b.LastTriggerOther);
        Assert.Equal(0, v.CollisionEnter + b.CollisionEnter);
        var fall = control.GetComponent<Rigidbody>()!.Velocity;
        Assert.True(fall.Y < -14, $"control fell at {fall}");
        Assert.True(Vector3.Distance(fall, ball.GetComponent<Rigidbody>()!.Velocity) < 1e-4f,
            $"ball {ball.GetComponent<Rigidbody>()!.Velocity} against free fall {fall}");
    }

    static GameObject Ball(Vector3 at)
    {
        var ball = new GameObject("Ball");
        ball.Transform.Position = at;
        ball.AddComponent<SphereCollider>().Radius = 0.25f;
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<PhysicsRecorder>();
        return ball;
    }

    public enum Ending { TriggerDisabled, BodyDestroyed, TriggerDeactivated, BodyMovedOut }

    [Theory]
    [InlineData(Ending.TriggerDisabled)]
    [InlineData(Ending.BodyDestroyed)]
    [InlineData(Ending.TriggerDeactivated)]
    [InlineData(Ending.BodyMovedOut)]
    public void A_crate_asleep_in_a_trigger_stays_inside_until_something_ends_it_once(Ending ending)
    {
        GameObject crate = null!, volume = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            PhysicsKit.Ground();
            volume = Volume(new Vector3(0, 1, 0), new Vector3(3, 2, 3));
            crate = PhysicsKit.Box("Crate", new Vector3(0, 0.6f, 0));
            crate.AddComponent<PhysicsRecorder>();
        });
        var rb = crate.GetComponent<Rigidbody>()!;
        host.Step(200);
        Assert.True(rb.IsSleeping, "the crate should have gone to sleep");
        var v = volume.GetComponent<PhysicsRecorder>()!;
        var c = crate.GetComponent<PhysicsRecorder>()!;
        Assert.Equal((1, 0), (v.TriggerEnter, v.TriggerExit));
        // Asleep, it is still inside but costs nothing: no stay calls while it rests, and no exit either.
        int stays = v.TriggerStay;
        host.Step(10);
        Assert.Equal(stays, v.TriggerStay);
        Assert.Equal(0, v.TriggerExit);

        switch (ending)
        {
            case Ending.TriggerDisabled: volume.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Ending.BodyDestroyed: GameObject.Destroy(crate); break;
            case Ending.TriggerDeactivated: volume.SetActive(false); break;
            case Ending.BodyMovedOut: crate.Transform.Position = new Vector3(10, 0.5f, 0); break;
        }
        host.Step(20);

        Assert.Equal(1, ending == Ending.TriggerDeactivated ? c.TriggerExit : v.TriggerExit);
        Assert.Equal(1, v.TriggerEnter);
        if (ending is Ending.TriggerDisabled or Ending.BodyMovedOut) Assert.Equal(1, c.TriggerExit);
    }

    [Fact]
    public void A_moving_trigger_on_a_body_reports_to_the_body_and_pushes_nothing()
    {
        GameObject sensor = null!, crate = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            PhysicsKit.Ground();
            crate = PhysicsKit.Box("Crate", new Vector3(3, 0.5f, 0));
            sensor = new GameObject("Sensor");
            sensor.Transform.Position = new Vector3(0, 0.5f, 0);
            sensor.AddComponent<Rigidbody>().IsKinematic = true;
            sensor.AddComponent<PhysicsRecorder>();
            var probe = new GameObject("Probe", sensor.Transform);
            var c = probe.AddComponent<SphereCollider>();
            c.IsTrigger = true;
        });
        host.Step(30);
        var start = crate.Transform.Position;
        for (int i = 0; i < 150; i++)
        {
            sensor.Transform.Position += new Vector3(0.04f, 0, 0); // 2 m/s, through the crate and beyond
            host.Step();
        }
        var rec = sensor.GetComponent<PhysicsRecorder>()!;
        Assert.Equal((1, 1), (rec.TriggerEnter, rec.TriggerExit));
        Assert.True(Vector3.Distance(start, crate.Transform.Position) < 0.01f, $"crate moved to {crate.Transform.Position}");
    }
}
