using System.Numerics;
using Engine;

namespace Engine.Tests;

[Collection("Runtime")]
public sealed class PhysicsBodyTests
{
    sealed class Pusher : Component
    {
        public Vector3 Step;
        public override void FixedUpdate() => Transform.Position += Step;
    }

    [Fact]
    public void A_kinematic_box_moved_by_its_transform_pushes_a_dynamic_box_and_is_not_pushed_back()
    {
        GameObject plough = null!, crate = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            PhysicsKit.Ground();
            crate = PhysicsKit.Box("Crate", new Vector3(2, 0.5f, 0));
            plough = new GameObject("Plough");
            plough.Transform.Position = new Vector3(0, 0.5f, 0);
            plough.AddComponent<BoxCollider>();
            plough.AddComponent<Rigidbody>().IsKinematic = true;
        });
        host.Step(30);
        plough.AddComponent<Pusher>().Step = new Vector3(0.04f, 0, 0); // 2 m/s
        host.Step(100);

        float ploughX = plough.Transform.Position.X;
        Assert.InRange(ploughX, 3.9f, 4.1f);
        Assert.True(crate.Transform.Position.X > ploughX + 0.9f, $"crate at {crate.Transform.Position}, plough at {ploughX}");
        Assert.InRange(plough.Transform.Position.Y, 0.499f, 0.501f);
    }

    [Fact]
    public void A_disposed_runtime_lets_go_of_its_world_its_bodies_answer_from_their_objects_and_it_steps_no_more()
    {
        Rigidbody crate = null!;
        var host = PhysicsKit.Host(_ =>
        {
            PhysicsKit.Ground();
            crate = PhysicsKit.Box("Crate", new Vector3(0, 2, 0)).GetComponent<Rigidbody>()!;
        });
        host.Step(60);
        Assert.True(crate.Velocity.Length() < 0.1f);
        var rest = crate.Transform.Position;
        host.Dispose();
        host.Dispose();

        // Nothing reads the library's freed buffers: the body is its object's again.
        Assert.Null(crate.Body);
        Assert.Equal(rest, crate.Position);
        crate.Velocity = Vector3.UnitX;
        Assert.Equal(Vector3.UnitX, crate.Velocity);
        Assert.Throws<ObjectDisposedException>(() => host.Step());
        Assert.Throws<ObjectDisposedException>(() => host.Runtime.Physics.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), 10, out _));
    }

    [Fact]
    public void A_stack_of_ten_boxes_comes_to_rest_and_stays_still()
    {
        var boxes = new List<Rigidbody>();
        using var host = PhysicsKit.Host(_ =>
        {
            PhysicsKit.Ground();
            for (int i = 0; i < 10; i++) boxes.Add(PhysicsKit.Box($"B{i}", new Vector3(0, 0.5f + i * 1.001f, 0)).GetComponent<Rigidbody>()!);
        });
        host.Step(100);
        var settled = boxes[9].Transform.Position;
        float fastest = 0;
        for (int f = 0; f < 250; f++)
        {
            host.Step();
            foreach (var b in boxes) fastest = MathF.Max(fastest, b.Velocity.Length());
        }
        Assert.True(fastest < 0.01f, $"fastest box moved at {fastest} m/s");
        var top = boxes[9].Transform.Position;
        Assert.True(Vector3.Distance(settled, top) < 0.01f, $"top box drifted from {settled} to {top}");
        Assert.InRange(top.Y, 9.4f, 9.55f);
    }

    [Fact]
    public void Two_hundred_boxes_dropped_in_a_heap_never_go_wild()
    {
        var boxes = new List<Rigidbody>();
        using var host = PhysicsKit.Host(_ =>
        {
            PhysicsKit.Ground();
            for (int i = 0; i < 200; i++)
            {
                int x = i % 5, z = i / 5 % 5, y = i / 25;
                var b = PhysicsKit.Box($"B{i}", new Vector3(x * 1.1f + (y % 2) * 0.4f, 0.6f + y * 1.2f, z * 1.1f), size: 1, mass: 1 + i % 3);
                boxes.Add(b.GetComponent<Rigidbody>()!);
            }
        });
        for (int f = 0; f < 300; f++)
        {
            host.Step();
            if (f % 30 != 0) continue;
            foreach (var b in boxes)
                Assert.True(MathUtil.IsFinite(b.Transform.Position) && MathUtil.IsFinite(b.Velocity), $"{b.GameObject.Name} went to {b.Transform.Position}");
        }
        foreach (var b in boxes)
        {
            Assert.True(b.Transform.Position.Y > 0.3f, $"{b.GameObject.Name} sank to {b.Transform.Position}");
            Assert.True(b.Velocity.Length() < 20, $"{b.GameObject.Name} flies at {b.Velocity}");
        }
    }

    [Fact]
    public void A_steady_step_allocates_nothing()
    {
        using var host = PhysicsKit.Host(_ =>
        {
            PhysicsKit.Ground().AddComponent<PhysicsRecorder>();
            for (int i = 0; i < 20; i++) PhysicsKit.Box($"B{i}", new Vector3(i % 5 * 1.5f, 0.5f + i / 5 * 1.01f, 0)).AddComponent<PhysicsRecorder>();
            var trigger = new GameObject("Zone");
            var t = trigger.AddComponent<BoxCollider>();
            t.Size = new Vector3(20, 2, 20);
            t.IsTrigger = true;
            trigger.AddComponent<PhysicsRecorder>();
        });
        var physics = host.Runtime.Physics;
        host.Step(60);
        for (int i = 0; i < 20; i++)
        {
            physics.Step(0.02f);
            physics.DeliverEvents();
            physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), 100, out _, hitTriggers: false);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            physics.Step(0.02f);
            physics.DeliverEvents();
            physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), 100, out _, hitTriggers: false);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.True(GameObject.Find("Ground")!.GetComponent<PhysicsRecorder>()!.CollisionStay > 0);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N on 2 kg for 0.02 s
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² for 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s on 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void Each_force_mode_changes_the_velocity_by_its_own_rule(ForceMode mode, float expected)
    {
        Rigidbody rb = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            var o = new GameObject("Probe");
            o.AddComponent<SphereCollider>();
            rb = o.AddComponent<Rigidbody>();
            rb.Mass = 2;
            rb.UseGravity = false;
            rb.AngularDamping = 0;
        });
        host.Step();
        rb.AddForce(new Vector3(10, 0, 0), mode);
        rb.AddTorque(new Vector3(0, 10, 0), mode);
        host.Step();
        Assert.Equal(expected, rb.Velocity.X, 3);
        Assert.True(rb.AngularVelocity.Y > 0 && MathF.Abs(rb.AngularVelocity.X) < 1e-5f, $"spin {rb.AngularVelocity}");
        if (mode == ForceMode.VelocityChange) Assert.Equal(10f, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void A_push_off_the_centre_spins_the_body_and_point_velocity_includes_the_spin()
    {
        Rigidbody rb = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            var o = new GameObject("Plank");
            o.AddComponent<BoxCollider>().Size = new Vector3(4, 0.2f, 1);
            rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.AngularDamping = 0;
        });
        host.Step();
        rb.AddForceAtPosition(new Vector3(0, 0, -1), new Vector3(2, 0, 0), ForceMode.Impulse);
        host.Step();
        Assert.Equal(-1f, rb.Velocity.Z, 3);
        Assert.True(rb.AngularVelocity.Y > 0.1f, $"spin {rb.AngularVelocity}");
        var tip = rb.WorldCenterOfMass + new Vector3(2, 0, 0);
        var v = rb.GetPointVelocity(tip);
        Assert.True(v.Z < rb.Velocity.Z, $"the pushed end moves faster: {v}");
    }

    [Fact]
    public void The_centre_of_mass_comes_from_the_colliders_unless_set_and_the_body_turns_about_it()
    {
        GameObject cart = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            cart = new GameObject("Cart");
            cart.Transform.Position = new Vector3(0, 5, 0);
            cart.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2); // 4 m³ at the origin
            var load = new GameObject("Load", cart.Transform);
            load.Transform.LocalPosition = new Vector3(0, 0, 3);
            load.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 2); // 4 m³ three metres on
            var rb = cart.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.AngularDamping = 0;
        });
        var body = cart.GetComponent<Rigidbody>()!;
        Assert.True(Vector3.Distance(new Vector3(0, 0, 1.5f), body.CenterOfMass) < 1e-3f, $"computed {body.CenterOfMass}");

        body.CenterOfMass = new Vector3(0, -1, 0);
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(0, 4, 0), body.WorldCenterOfMass) < 1e-3f, $"world {body.WorldCenterOfMass}");
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), cart.Transform.Position) < 1e-3f, "setting the centre must not move the object");

        body.AngularVelocity = new Vector3(0, 0, MathF.PI); // half a turn a second about Z
        host.Step(50);
        Assert.True(Vector3.Distance(new Vector3(0, 4, 0), body.WorldCenterOfMass) < 0.01f, $"centre wandered to {body.WorldCenterOfMass}");
        Assert.True(Vector3.Distance(new Vector3(0, 3, 0), cart.Transform.Position) < 0.05f, $"after half a turn the origin is below the centre: {cart.Transform.Position}");
    }

    [Fact]
    public void A_dynamic_body_placed_by_code_is_teleported_and_keeps_falling_from_there()
    {
        GameObject box = null!;
        using var host = PhysicsKit.Host(_ => box = PhysicsKit.Box("Box", new Vector3(0, 50, 0)));
        host.Step(10);
        box.Transform.Position = new Vector3(7, 20, 0);
        host.Step();
        Assert.InRange(box.Transform.Position.Y, 19.5f, 20f);
        Assert.Equal(7f, box.Transform.Position.X, 3);
        var rb = box.GetComponent<Rigidbody>()!;
        Assert.True(rb.PreviousPosition.Y > rb.Position.Y && rb.PreviousPosition.Y <= 20.0001f, $"{rb.PreviousPosition} -> {rb.Position}");
    }

    [Fact]
    public void Move_position_carries_a_kinematic_body_and_its_transform_to_the_target()
    {
        GameObject lift = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            lift = new GameObject("Lift");
            lift.AddComponent<BoxCollider>();
            lift.AddComponent<Rigidbody>().IsKinematic = true;
        });
        host.Step();
        var rb = lift.GetComponent<Rigidbody>()!;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        rb.MovePosition(new Vector3(0, 1, 0));
        rb.MoveRotation(turn);
        host.Step();
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), lift.Transform.Position) < 1e-4f);
        Assert.True(MathF.Abs(Quaternion.Dot(turn, lift.Transform.Rotation)) > 0.9999f);
        host.Step(5);
        Assert.True(Vector3.Distance(new Vector3(0, 1, 0), lift.Transform.Position) < 1e-3f, "without a new target it stays");
    }

    [Fact]
    public void Sleep_and_wake_up_follow_the_call()
    {
        Rigidbody rb = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            PhysicsKit.Ground();
            rb = PhysicsKit.Box("Box", new Vector3(0, 0.5f, 0)).GetComponent<Rigidbody>()!;
        });
        host.Step(2);
        rb.Sleep();
        host.Step(2);
        Assert.True(rb.IsSleeping);
        rb.AddForce(Vector3.UnitY * 30, ForceMode.VelocityChange);
        host.Step(2);
        Assert.False(rb.IsSleeping);
        Assert.True(rb.Transform.Position.Y > 0.9f);
    }

    [Fact]
    public void Bad_values_are_refused_with_a_message()
    {
        using var host = PhysicsKit.Host(_ => { });
        var o = new GameObject("X");
        var rb = o.AddComponent<Rigidbody>();
        var c = o.AddComponent<BoxCollider>();
        Assert.Contains("Mass", Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = 0).Message);
        Assert.Throws<ArgumentException>(() => rb.Velocity = new Vector3(float.NaN, 0, 0));
        Assert.Throws<ArgumentException>(() => rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0)));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Friction = -1);
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Restitution = 2);
        host.Step();
        Assert.True(MathUtil.IsFinite(o.Transform.Position));
    }

    sealed class FallWatcher : Component, IFallOutOfWorld
    {
        public int Heard;
        public Vector3? PutBackAt;
        public void OnFellOutOfWorld()
        {
            Heard++;
            if (PutBackAt is { } p) { Transform.Position = p; GetComponent<Rigidbody>()!.Velocity = Vector3.Zero; }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_body_below_the_kill_height_leaves_the_simulation_unless_a_listener_puts_it_back(bool putBack)
    {
        FallWatcher watcher = null!, kinematic = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            PhysicsKit.Ground(4);
            watcher = PhysicsKit.Box("Crate", new Vector3(10, 0, 0)).AddComponent<FallWatcher>();
            if (putBack) watcher.PutBackAt = new Vector3(0, 0.5f, 0);
            var rail = PhysicsKit.Box("Lift", new Vector3(-10, -60, 0));
            rail.GetComponent<Rigidbody>()!.IsKinematic = true;
            kinematic = rail.AddComponent<FallWatcher>();
        });
        // 50 m of free fall takes a little over 3 s.
        host.Step(250);

        Assert.Equal(1, watcher.Heard);
        Assert.Equal(putBack, watcher.GameObject.ActiveSelf);
        if (putBack) Assert.InRange(watcher.Transform.Position.Y, 0.3f, 0.7f);
        else Assert.Contains(host.Log.Lines, l => l == "'Crate' fell below -50 m and left the simulation.");
        // Moved by code, a kinematic body is where its code wants it.
        Assert.Equal(0, kinematic.Heard);
        Assert.True(kinematic.GameObject.ActiveSelf);
    }

    /// <summary>A scene with a body, left for a scene where no step runs (a menu, a level paused under its help
    /// panel), then for another: nothing of the first may outlive it.</summary>
    [Fact]
    public void A_scene_left_while_no_physics_step_runs_is_let_go()
    {
        var crates = new List<WeakReference>();
        using var host = new HeadlessHost(new HeadlessOptions { FrameDelta = 0.02f }, rt =>
        {
            rt.Scenes.Register("Crates", _ =>
            {
                PhysicsKit.Ground();
                crates.Add(new WeakReference(PhysicsKit.Box("crate", new Vector3(0, 2, 0))));
            });
            rt.Scenes.Register("Paused", _ => Time.TimeScale = 0);
        });
        for (int visit = 0; visit < 3; visit++)
        {
            host.LoadScene("Crates");
            host.Step(5);
            host.LoadScene("Paused");
            host.Step(5);
        }
        Collect();
        Assert.All(crates, c => Assert.False(c.IsAlive, "a crate of a scene left long ago is still held"));
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }
}
