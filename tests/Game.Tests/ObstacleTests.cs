namespace Game.Tests;

[Collection("Runtime")]
public sealed class ObstacleTests
{
    /// <summary>An obstacle called <paramref name="name"/> at <paramref name="start"/> with waypoints at the given points, and a wheel under it.</summary>
    static (HeadlessHost Host, wpobstacle Obstacle, Transform Wheel) Course(Vector3 start, Vector3[] points, string name = "obstacle", bool loop = false, float speed = 2f, float radius = 1f)
    {
        wpobstacle obstacle = null!;
        Transform wheel = null!;
        var host = GameHost.InScene(_ =>
        {
            var o = new GameObject(name);
            o.Transform.Position = start;
            obstacle = o.AddComponent<wpobstacle>();
            obstacle.loop = loop;
            obstacle.speed = speed;
            obstacle.waypointRadius = radius;
            obstacle.waypoints = new GameObject[points.Length];
            for (int i = 0; i < points.Length; i++)
            {
                obstacle.waypoints[i] = new GameObject($"Waypoint {i}");
                obstacle.waypoints[i].Transform.Position = points[i];
            }
            var w = new GameObject("Wheel", o.Transform);
            w.AddComponent<tyrerotate>();
            wheel = w.Transform;
        });
        return (host, obstacle, wheel);
    }

    static readonly Vector3[] Three = [new(0, 0, 0), new(10, 0, 0), new(10, 0, 10)];

    [Fact]
    public void Before_trigger1_is_passed_an_obstacle_goes_to_its_first_waypoint_and_waits_there()
    {
        var (host, obstacle, _) = Course(new Vector3(-20, 0, 0), Three);
        using (host)
        {
            host.RunSeconds(15);
            Assert.Equal(Vector3.Zero, obstacle.Transform.Position);
            Assert.Equal(0, obstacle.targetwaypoint);
            moveCarNow.startnow1 = true;
            host.RunSeconds(1);
            Assert.Equal(1, obstacle.targetwaypoint);
            Assert.True(obstacle.Transform.Position.X > 1.5f);
        }
    }

    [Theory]
    [InlineData("obstacle", true)]
    [InlineData("Obstacle", false)]
    [InlineData("obstacle (1)", false)]
    [InlineData("tractor", false)]
    public void Only_an_object_named_obstacle_ever_advances(string name, bool advances)
    {
        var (host, obstacle, _) = Course(new Vector3(0, 0, 3), Three, name);
        using (host)
        {
            moveCarNow.startnow1 = true;
            host.RunSeconds(10);
            Assert.Equal(advances, obstacle.targetwaypoint != 0);
            if (!advances) Assert.Equal(Vector3.Zero, obstacle.Transform.Position);
        }
    }

    [Theory]
    [InlineData(1.0f, 1)]
    [InlineData(1.001f, 0)]
    public void A_waypoint_exactly_the_radius_away_counts_as_reached(float distance, int target)
    {
        var (host, obstacle, _) = Course(new Vector3(distance, 0, 0), Three, speed: 0);
        using (host)
        {
            moveCarNow.startnow1 = true;
            host.Step(4);
            Assert.Equal(target, obstacle.targetwaypoint);
        }
    }

    [Fact]
    public void Without_loop_reaching_the_last_waypoint_stops_it_one_step_back_toward_the_first()
    {
        var (host, obstacle, _) = Course(Vector3.Zero, Three);
        using (host)
        {
            moveCarNow.startnow1 = true;
            Assert.True(host.RunUntil(() => !obstacle.Enabled, 60 * 30), "the obstacle never stopped");
            var at = obstacle.Transform.Position;
            Assert.Equal(0, obstacle.targetwaypoint);
            // Reached within the radius, then one frame's step on toward the first waypoint.
            Assert.True(Vector3.Distance(at, Three[2]) <= obstacle.waypointRadius + obstacle.speed / 60f + 1e-4f, $"stopped at {at}");
            Assert.True(Vector3.Distance(at, Three[0]) < Vector3.Distance(Three[2], Three[0]) - 0.01f, "it took no step back toward the first waypoint");
            host.RunSeconds(3);
            Assert.Equal(at, obstacle.Transform.Position);
        }
    }

    [Fact]
    public void With_loop_it_comes_back_to_the_first_waypoint_and_the_wheels_spin_again_on_the_first_leg()
    {
        var (host, obstacle, wheel) = Course(Vector3.Zero, Three, loop: true, speed: 4);
        using (host)
        {
            moveCarNow.startnow1 = true;
            Assert.True(host.RunUntil(() => obstacle.targetwaypoint == 2, 60 * 10));
            Assert.False(wpobstacle.tyrestop);
            var turned = wheel.LocalRotation;
            host.RunSeconds(0.5f);
            Assert.Equal(turned, wheel.LocalRotation);
            Assert.True(host.RunUntil(() => obstacle.targetwaypoint == 1, 60 * 20), "it did not come round again");
            Assert.True(obstacle.Enabled);
            Assert.True(wpobstacle.tyrestop);
            host.Step();
            Assert.NotEqual(turned, wheel.LocalRotation);
        }
    }

    [Fact]
    public void The_wheels_turn_100_degrees_a_second_backwards_about_their_own_z_on_the_first_leg()
    {
        var (host, obstacle, wheel) = Course(Vector3.Zero, [new(0, 0, 0), new(40, 0, 0)]);
        using (host)
        {
            moveCarNow.startnow1 = true;
            Assert.True(host.RunUntil(() => wpobstacle.tyrestop, 20));
            var before = wheel.LocalRotation;
            host.StepWith(0.1f);
            var turn = Quaternion.Inverse(before) * wheel.LocalRotation;
            Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(turn.X, turn.Y, turn.Z)), -Vector3.UnitZ) < 1e-3f, $"turned about {turn}");
            Assert.Equal(10f, 2 * MathF.Acos(turn.W) * MathUtil.Rad2Deg, 2);
        }
    }

    [Fact]
    public void A_half_second_frame_at_speed_2_moves_at_most_one_metre()
    {
        var (host, obstacle, _) = Course(new Vector3(0, 0, 30), Three);
        using (host)
        {
            host.Step();
            var from = obstacle.Transform.Position;
            // The clock cuts a real frame to a tenth of a second, so the half-second frame is a tenth at five times the speed.
            Time.TimeScale = 5;
            host.StepWith(0.1f);
            Assert.Equal(0.5f, Time.DeltaTime, 5);
            Assert.Equal(1f, Vector3.Distance(from, obstacle.Transform.Position), 4);
            host.StepWith(0.1f, 40);
            Assert.Equal(Vector3.Zero, obstacle.Transform.Position);
        }
    }

    [Fact]
    public void While_paused_obstacles_stand_and_wheels_stay()
    {
        var (host, obstacle, wheel) = Course(Vector3.Zero, [new(0, 0, 0), new(40, 0, 0)]);
        using (host)
        {
            moveCarNow.startnow1 = true;
            host.RunSeconds(1);
            Time.TimeScale = 0;
            var at = obstacle.Transform.Position;
            var turned = wheel.LocalRotation;
            host.Step(60);
            Assert.Equal(at, obstacle.Transform.Position);
            Assert.Equal(turned, wheel.LocalRotation);
        }
    }

    [Fact]
    public void Resting_on_the_last_waypoint_it_writes_destination_every_frame()
    {
        var (host, _, _) = Course(Vector3.Zero, [new(0, 0, 0)]);
        using (host)
        {
            host.Step(10);
            Assert.Equal(10, host.Log.Count("destination"));
        }
    }

    [Fact]
    public void An_empty_chain_says_so_once_naming_the_object_and_the_obstacle_stays_still()
    {
        var (host, obstacle, _) = Course(new Vector3(5, 0, 5), [], name: "obstacle");
        using (host)
        {
            moveCarNow.startnow1 = true;
            host.Step(30);
            Assert.Equal(new Vector3(5, 0, 5), obstacle.Transform.Position);
            Assert.Single(host.Log.Lines, l => l.Contains("'obstacle'") && l.Contains("no waypoints"));
        }
    }

    [Fact]
    public void On_the_debug_overlay_each_waypoint_is_a_see_through_red_ball_the_size_of_the_radius_joined_by_red_lines()
    {
        var (host, obstacle, _) = Course(Vector3.Zero, Three, radius: 1.5f);
        using (host)
        {
            host.Step();
            Assert.Empty(host.Runtime.Debug.Shapes);
            host.Runtime.Debug.Enabled = true;
            host.Step();
            var shapes = host.Runtime.Debug.Shapes.Where(s => s.Color == wpobstacle.WaypointColor || s.Color == wpobstacle.LineColor).ToList();
            var balls = shapes.Where(s => s.Kind == DebugShapeKind.Sphere).ToList();
            var lines = shapes.Where(s => s.Kind == DebugShapeKind.Line).ToList();
            Assert.Equal(Three, balls.Select(b => b.A));
            Assert.All(balls, b => { Assert.Equal(1.5f, b.Radius); Assert.Equal(new Color(0.9f, 0, 0, 0.3f), b.Color); });
            Assert.Equal([(Three[0], Three[1]), (Three[1], Three[2])], lines.Select(l => (l.A, l.B)));
            Assert.All(lines, l => Assert.Equal(new Color(1, 0, 0, 1), l.Color));
        }
    }
}
