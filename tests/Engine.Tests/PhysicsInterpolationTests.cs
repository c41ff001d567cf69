using System.Numerics;

namespace Engine.Tests;

[Collection("Runtime")]
public sealed class PhysicsInterpolationTests
{
    /// <summary>A box gliding along +X at 3 m/s with no gravity, turning about Y, stepped on whole fixed steps.</summary>
    static (HeadlessHost Host, Rigidbody Body) Glider()
    {
        Rigidbody rb = null!;
        var host = PhysicsKit.Host(rt =>
        {
            rt.Physics.Gravity = Vector3.Zero;
            var box = PhysicsKit.Box("Glider", new Vector3(0, 5, 0));
            rb = box.GetComponent<Rigidbody>()!;
            rb.Velocity = new Vector3(3, 0, 0);
            rb.AngularVelocity = new Vector3(0, 2, 0);
            rb.LinearDamping = rb.AngularDamping = 0;
        });
        host.Step(3);
        return (host, rb);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    public void The_drawn_pose_lies_between_the_last_two_steps_by_the_part_of_a_step_left_over(float fraction)
    {
        var (host, rb) = Glider();
        using var _ = host;
        var before = (rb.PreviousPosition, rb.PreviousRotation);
        var after = (rb.Position, rb.Rotation);
        Assert.True(after.Position.X > before.PreviousPosition.X, "the last step moved it");

        // A frame shorter than a step runs no step: it only carries the clock on between the two.
        if (fraction > 0) host.StepWith(fraction * GameClock.FixedStep);

        Assert.Equal(after.Position, rb.Position);
        var expected = Vector3.Lerp(before.PreviousPosition, after.Position, fraction);
        Assert.True(Vector3.Distance(expected, rb.InterpolatedPosition) < 1e-5f, $"drawn at {rb.InterpolatedPosition}, expected {expected}");
        var turn = Quaternion.Slerp(before.PreviousRotation, after.Rotation, fraction);
        Assert.True(MathF.Abs(Quaternion.Dot(turn, rb.InterpolatedRotation)) > 0.99999f);
        // The object itself stays where the physics put it: what the game reads is the stepped pose.
        Assert.Equal(after.Position, rb.Transform.Position);
    }

    [Fact]
    public void At_60_frames_a_second_a_body_moving_at_constant_speed_moves_on_every_frame()
    {
        var (host, rb) = Glider();
        using var _ = host;
        host.FrameDelta = 1f / 60f;
        float last = host.Runtime.Physics.DrawnPose(rb.Transform).Position.X;
        for (int frame = 0; frame < 60; frame++)
        {
            host.Step();
            float x = host.Runtime.Physics.DrawnPose(rb.Transform).Position.X;
            // 3 m/s is 5 cm a frame; stepped poses alone would stand still one frame in six.
            Assert.InRange(x - last, 0.03f, 0.07f);
            last = x;
        }
    }

    [Fact]
    public void Drawing_between_steps_leaves_the_simulation_as_it_would_be()
    {
        var (a, bodyA) = Glider();
        var (b, bodyB) = Glider();
        using (a)
        using (b)
        {
            var drawn = Vector3.Zero;
            for (int i = 0; i < 40; i++)
            {
                a.Runtime.MakeCurrent();
                a.StepWith(0.013f);
                drawn += a.Runtime.Physics.DrawnPose(bodyA.Transform).Position + bodyA.InterpolatedPosition;
                b.Runtime.MakeCurrent();
                b.StepWith(0.013f);
            }
            Assert.True(drawn.X > 0);
        }
        Assert.Equal(bodyB.Position, bodyA.Position);
        Assert.Equal(bodyB.Rotation, bodyA.Rotation);
    }

    [Fact]
    public void A_child_of_a_body_and_a_body_moved_by_code_are_drawn_where_they_should_be()
    {
        var (host, rb) = Glider();
        using var _ = host;
        var seat = new GameObject("Seat", rb.Transform);
        seat.Transform.LocalPosition = new Vector3(0, 1, 0);
        host.StepWith(0.5f * GameClock.FixedStep);

        var (drawnBody, turn) = host.Runtime.Physics.DrawnPose(rb.Transform);
        var (drawnSeat, _) = host.Runtime.Physics.DrawnPose(seat.Transform);
        Assert.True(Vector3.Distance(drawnBody + Vector3.Transform(Vector3.UnitY, turn), drawnSeat) < 1e-4f, "the seat rides along");

        // Put somewhere by code, it is drawn there at once, not slid over from the old pose.
        rb.Transform.Position = new Vector3(50, 5, 0);
        Assert.Equal(new Vector3(50, 5, 0), host.Runtime.Physics.DrawnPose(rb.Transform).Position);
    }
}
