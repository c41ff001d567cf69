namespace Game.Tests;

[Collection("Runtime")]
public sealed class LapKitTests
{
    /// <summary>A finish line with three gates and a route record, no course: entries are made by hand.</summary>
    static (HeadlessHost Host, JFinish Finish, JPort[] Gates) Gates(int count = 3)
    {
        JFinish finish = null!;
        var gates = new JPort[count];
        var host = GameHost.InScene(_ =>
        {
            finish = new GameObject("Finish").AddComponent<JFinish>();
            for (int i = 0; i < count; i++)
            {
                gates[i] = new GameObject("Gate " + i).AddComponent<JPort>();
                finish.ports.Add(gates[i]);
            }
        });
        host.FrameDelta = Time.FixedDeltaTime;
        host.Step();
        return (host, finish, gates);
    }

    /// <summary>"F" crosses the finish line, a digit enters that gate.</summary>
    static void Play(JFinish finish, JPort[] gates, string script)
    {
        foreach (var part in script.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (part == "F") finish.Cross();
            else gates[int.Parse(part)].Enter();
    }

    [Theory]
    // Script, target gate after it, passed flags, laps counted.
    [InlineData("F 0 1 2", 3, "TTT", 0)]
    [InlineData("F 0 1 2 F", 0, "FFF", 1)]
    [InlineData("F 0 2", 1, "TFF", 0)]
    [InlineData("F 0 2 F", 1, "TFF", 0)]
    [InlineData("F 0 1 0", 2, "TTF", 0)]
    [InlineData("0 1", 0, "FFF", 0)]
    [InlineData("0 1 2 F", 0, "FFF", 0)]
    [InlineData("F 0 1 2 F 0 1 2 F", 0, "FFF", 2)]
    [InlineData("F 1 2 0 F", 1, "TFF", 0)]
    public void A_lap_counts_only_through_every_gate_in_order(string script, int target, string passed, int laps)
    {
        var (host, finish, gates) = Gates();
        using (host)
        {
            Play(finish, gates, script);
            Assert.Equal(target, finish.nextPort);
            Assert.Equal(passed, string.Concat(gates.Select(g => g.passed ? 'T' : 'F')));
            Assert.Equal(laps, finish.laps);
            Assert.Equal(laps, finish.lapTimes.Count);
        }
    }

    [Fact]
    public void A_car_of_several_colliders_crosses_the_line_once_and_another_car_is_not_timed()
    {
        JFinish finish = null!;
        GameObject timed = null!, other = null!;
        using var host = GameHost.InScene(_ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            var line = new GameObject("Finish");
            line.Transform.Position = new Vector3(0, 1, -10);
            var c = line.AddComponent<BoxCollider>();
            c.Size = new Vector3(30, 2, 1);
            c.IsTrigger = true;
            finish = line.AddComponent<JFinish>();
            timed = VehicleFactory.BuildCar(KitCars.Hatchback("Timed", Color.Red), Vector3.Zero, 0, withController: false);
            other = VehicleFactory.BuildCar(KitCars.Hatchback("Other", Color.Blue), new Vector3(6, 0, 0), 0, withController: false);
            finish.who = timed.GetComponent<Rigidbody>();
        });
        host.FrameDelta = Time.FixedDeltaTime;
        // With no gates every crossing after the first is a lap: each car goes over the line twice.
        for (int run = 0; run < 2; run++)
        {
            foreach (var car in (GameObject[])[timed, other])
            {
                var p = car.Transform.Position;
                car.Transform.Position = new Vector3(p.X, 0, 0);
                car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -12);
            }
            host.Step(100);
            Assert.True(timed.Transform.Position.Z < -14 && other.Transform.Position.Z < -14, $"the cars stopped at {timed.Transform.Position.Z} and {other.Transform.Position.Z}");
        }
        Assert.True(finish.started);
        Assert.Equal(1, finish.laps);
    }

    [Fact]
    public void The_controller_numbers_its_gates_in_list_order()
    {
        var (host, finish, gates) = Gates(4);
        using (host)
        {
            Assert.Equal([0, 1, 2, 3], gates.Select(g => g.nr));
            Assert.All(gates, g => Assert.Same(finish, g.finish));
        }
    }

    [Fact]
    public void Lap_times_run_from_crossing_to_counted_crossing_and_the_best_lap_is_the_shortest()
    {
        var (host, finish, gates) = Gates(1);
        using (host)
        {
            Play(finish, gates, "F");
            foreach (int steps in (int[])[100, 80, 120])
            {
                host.Step(steps / 2);
                Play(finish, gates, "0");
                host.Step(steps - steps / 2);
                Play(finish, gates, "F");
            }
            Assert.Equal([2f, 1.6f, 2.4f], finish.lapTimes.Select(t => MathF.Round(t, 3)));
            Assert.Equal(1.6f, finish.bestLap, 3);
            Assert.Equal(3, finish.laps);
        }
    }

    [Theory]
    [InlineData(41.32f, "0:41.32")]
    [InlineData(59.999f, "1:00.00")]
    [InlineData(125.5f, "2:05.50")]
    [InlineData(0f, "0:00.00")]
    [InlineData(-1f, "-:--.--")]
    [InlineData(float.PositiveInfinity, "-:--.--")]
    public void Lap_times_read_as_minutes_seconds_and_hundredths(float seconds, string text) =>
        Assert.Equal(text, JFinish.FormatLap(seconds));

    static JRecordRoute Record(int capacity, int samples)
    {
        var record = new GameObject("Record").AddComponent<JRecordRoute>();
        record.maxSamples = capacity;
        var car = new GameObject("Car");
        for (int i = 0; i < samples; i++)
        {
            car.Transform.LocalPosition = new Vector3(i, 0, 0);
            record.Add(car, i * 0.001f, -1, i % 5);
        }
        return record;
    }

    [Theory]
    [InlineData(400, false)]
    [InlineData(499, false)]
    [InlineData(500, true)]
    [InlineData(1000, true)]
    [InlineData(1499, true)]
    [InlineData(1500, false)]
    [InlineData(-1, false)]
    public void A_record_of_1000_after_1500_samples_holds_stamps_500_to_1499(int stamp, bool held)
    {
        using var host = GameHost.InScene(_ => { });
        var record = Record(1000, 1500);
        Assert.Equal((1000, 1500), (record.GetLen(), record.GetPos()));
        Assert.Equal(held, record.IsValid(stamp));
        if (held)
        {
            var p = record.GetHistory(stamp);
            Assert.Equal(new Vector3(stamp, 0, 0), p.pos);
            Assert.Equal((stamp * 0.001f, -1f, stamp % 5), (p.accel, p.steer, p.gear));
        }
        else
        {
            var e = Assert.Throws<InvalidOperationException>(() => record.GetHistory(stamp));
            Assert.Equal($"trying to read at offset {stamp} but have only 1000 elements, pos 1500", e.Message);
        }
    }

    [Fact]
    public void A_short_record_holds_what_it_has()
    {
        using var host = GameHost.InScene(_ => { });
        var record = Record(1000, 3);
        Assert.Equal((3, 3), (record.GetLen(), record.GetPos()));
        Assert.True(record.IsValid(0) && record.IsValid(2) && !record.IsValid(3));
        Assert.Equal("trying to read at offset 3 but have only 3 elements, pos 3",
            Assert.Throws<InvalidOperationException>(() => record.GetHistory(3)).Message);
    }

    [Fact]
    public void A_record_without_room_says_so_once_and_keeps_nothing()
    {
        using var host = GameHost.InScene(_ => { });
        var record = Record(0, 5);
        Assert.Equal((0, 0), (record.GetLen(), record.GetPos()));
        Assert.Single(host.Log.Lines, l => l.Contains("needs maxSamples of 1 or more"));
    }

    const string Template = "Ghosts/Test car";

    /// <summary>Runs an action inside the next fixed step, where a lap controller spawns its ghosts.</summary>
    sealed class InStep : Component
    {
        public Action? Next;
        public override void FixedUpdate()
        {
            var a = Next;
            Next = null;
            a?.Invoke();
        }
    }

    static JGhostCar SpawnInStep(HeadlessHost host, JSpawnGhosts spawner, int start, int end)
    {
        JGhostCar? ghost = null;
        var runner = spawner.GetComponent<InStep>() ?? spawner.GameObject.AddComponent<InStep>();
        host.Step();
        runner.Next = () => ghost = spawner.Spawn(start, end);
        host.Step();
        return ghost!;
    }

    /// <summary>A scene with a record of 1000 samples along +X (1500 written), a spawner and the ghost template.</summary>
    static (HeadlessHost Host, JSpawnGhosts Spawner) GhostScene()
    {
        JSpawnGhosts spawner = null!;
        void BuildScene(Scene _)
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 40);
            spawner = new GameObject("Spawner").AddComponent<JSpawnGhosts>();
            spawner.ghostTemplate = Template;
            spawner.record = Record(1000, 1500);
        }
        var host = GameHost.With(("Ghosts", BuildScene));
        host.FrameDelta = Time.FixedDeltaTime;
        host.Runtime.Templates.Register(Template, KitCars.BuildGhost);
        host.LoadScene("Ghosts");
        return (host, spawner);
    }

    [Fact]
    public void A_ghost_started_on_a_stamp_no_longer_held_goes_at_once_and_never_shows()
    {
        var (host, spawner) = GhostScene();
        using (host)
        {
            var ghost = spawner.Spawn(400, 600)!;
            Assert.False(ghost.GameObject.ActiveSelf);
            host.Step();
            Assert.True(ghost.GameObject.IsDestroyed);
        }
    }

    [Fact]
    public void A_ghost_with_the_same_start_and_end_replays_that_one_sample_and_goes_in_the_next_step()
    {
        var (host, spawner) = GhostScene();
        using (host)
        {
            var ghost = SpawnInStep(host, spawner, 1200, 1200);
            Assert.True(ghost.GameObject.ActiveInHierarchy);
            Assert.Equal(1200, ghost.playbackPos);
            host.Step();
            Assert.Equal(1200, ghost.Transform.Position.X, 0);
            Assert.False(ghost.GameObject.IsDestroyed);
            Assert.Equal(1201, ghost.playbackPos);
            host.Step();
            Assert.True(ghost.GameObject.IsDestroyed);
        }
    }

    [Fact]
    public void A_ghost_replays_one_sample_per_step_see_through_and_on_the_ghost_layer()
    {
        var (host, spawner) = GhostScene();
        using (host)
        {
            var ghost = SpawnInStep(host, spawner, 1000, 1100);
            host.Step(10);
            Assert.Equal(1010, ghost.playbackPos);
            Assert.Equal(1009, ghost.Transform.Position.X, 0);
            Assert.All(ghost.GameObject.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.Material.Color.A < 1));
            Assert.All(ghost.GameObject.GetComponentsInChildren<Collider>(), c => Assert.Equal(JGhostCar.GhostLayer, c.Layer));
            Assert.True(Physics.GetIgnoreLayerCollision(JGhostCar.GhostLayer, Layers.Vehicle));
        }
    }

    [Fact]
    public void A_ghost_whose_stretch_the_record_overwrote_logs_the_error_and_goes()
    {
        var (host, spawner) = GhostScene();
        using (host)
        {
            var ghost = spawner.Spawn(500, 700)!;
            var car = new GameObject("Driver");
            for (int i = 0; i < 100; i++) spawner.record!.Add(car, 0, 0, 0);
            host.Step(2);
            Assert.True(ghost.GameObject.IsDestroyed);
            Assert.Single(host.Log.Lines, l => l == "trying to read at offset 500 but have only 1000 elements, pos 1600");
        }
    }

    [Fact]
    public void The_spawner_marks_the_first_lap_then_starts_a_ghost_of_each_lap_between_two_marks()
    {
        var (host, spawner) = GhostScene();
        using (host)
        {
            spawner.DoSpawn();
            Assert.Equal(1500, spawner.lastSaved);
            Assert.Empty(GameObject.FindObjectsOfType<JGhostCar>());
            var car = new GameObject("Driver");
            for (int i = 0; i < 50; i++) spawner.record!.Add(car, 0, 0, 0);
            spawner.DoSpawn();
            var ghost = Assert.Single(GameObject.FindObjectsOfType<JGhostCar>());
            Assert.Equal((1500, 1550), (ghost.playbackPos, ghost.endPos));
            Assert.Equal(1550, spawner.lastSaved);
        }
    }

    [Fact]
    public void A_spawner_without_its_template_says_so_once()
    {
        var (host, spawner) = GhostScene();
        using (host)
        {
            spawner.ghostTemplate = "Ghosts/None";
            Assert.Null(spawner.Spawn(1000, 1100));
            Assert.Null(spawner.Spawn(1000, 1100));
            Assert.Single(host.Log.Lines, l => l.Contains("no ghost template \"Ghosts/None\""));
        }
    }

    [Fact]
    public void A_teleport_moves_any_body_over_to_its_destination_once_keeping_height_speed_and_heading()
    {
        GameObject dest = null!;
        using var host = GameHost.InScene(_ =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
            var volume = new GameObject("Teleport");
            volume.Transform.Position = new Vector3(0, 1, -6);
            var c = volume.AddComponent<BoxCollider>();
            c.Size = new Vector3(8, 2, 1);
            c.IsTrigger = true;
            dest = new GameObject("Destination");
            dest.Transform.Position = new Vector3(100, 7, 50);
            volume.AddComponent<JTeleport>().dest = dest;
            // A car whose two colliders enter one after the other.
            var car = VehicleFactory.BuildCar(KitCars.Hatchback("Car", Color.Red), Vector3.Zero, 0, withController: false);
            car.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 0, -6);
        });
        host.FrameDelta = Time.FixedDeltaTime;
        var rb = GameObject.Find("Car")!.GetComponent<Rigidbody>()!;
        var heading = rb.Transform.Rotation;
        Assert.True(host.RunUntil(() => rb.Transform.Position.X > 50, 100), "the car should have been moved");
        host.Step(10);
        var p = rb.Transform.Position;
        Assert.Equal(100, p.X, 1);
        Assert.InRange(p.Z, 40, 50);
        Assert.InRange(p.Y, -0.1f, 0.3f);
        Assert.True(rb.Velocity.Z < -3, $"the car kept {rb.Velocity}");
        Assert.True(Quaternion.Dot(heading, rb.Transform.Rotation) > 0.99f);
    }

    [Fact]
    public void Messages_show_for_their_time_newest_last_and_at_most_four_at_once()
    {
        JMessages board = null!;
        using var host = GameHost.InScene(_ => board = new GameObject("Messages").AddComponent<JMessages>());
        host.Step();
        board.Add("Go!", 1);
        for (int i = 1; i <= 4; i++) board.Add("Lap " + i, 3);
        Assert.Equal(["Lap 1", "Lap 2", "Lap 3", "Lap 4"], board.messages.Select(m => m.str));
        var m = board.messages[0];
        Assert.Equal(3, m.endTime - m.startTime, 3);
        host.RunSeconds(2.9f);
        Assert.Equal(4, board.messages.Count);
        host.RunSeconds(0.2f);
        Assert.Empty(board.messages);
    }
}
