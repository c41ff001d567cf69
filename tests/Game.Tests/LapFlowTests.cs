namespace Game.Tests;

/// <summary>
/// A closed oval on flat ground: straights along x = ±20 joined by half circles of radius 20 around
/// (0, ±30). The car starts on the right straight facing -Z, crosses the finish line at z = 10 and passes
/// three gates: the far bend, the left straight, the near bend.
/// </summary>
static class TestOval
{
    public const string Ghost = "Ghosts/Oval car";

    public static Vector3[] Route()
    {
        var points = new List<Vector3>();
        for (float z = 20; z > -30; z -= 5) points.Add(new Vector3(20, 0, z));
        for (int i = 0; i <= 12; i++)
        {
            float a = MathF.PI * i / 12;
            points.Add(new Vector3(20 * MathF.Cos(a), 0, -30 - 20 * MathF.Sin(a)));
        }
        for (float z = -25; z < 30; z += 5) points.Add(new Vector3(-20, 0, z));
        for (int i = 0; i <= 12; i++)
        {
            float a = MathF.PI * i / 12;
            points.Add(new Vector3(-20 * MathF.Cos(a), 0, 30 + 20 * MathF.Sin(a)));
        }
        points.Add(new Vector3(20, 0, 25));
        return [.. points];
    }

    static GameObject Volume(string name, Vector3 at, Vector3 size)
    {
        var v = new GameObject(name);
        v.Transform.Position = at;
        var c = v.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = true;
        return v;
    }

    public static void Build(Scene _)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);

        var record = new GameObject("Route record").AddComponent<JRecordRoute>();
        record.maxSamples = 3000;
        var spawner = new GameObject("Ghost spawner").AddComponent<JSpawnGhosts>();
        spawner.ghostTemplate = Ghost;
        spawner.record = record;
        var car = KitCars.BuildLapCar(new Vector3(20, 0, 20), 0, record);

        var finish = Volume("Finish", new Vector3(20, 1, 10), new Vector3(12, 2, 1)).AddComponent<JFinish>();
        finish.who = car.GetComponent<Rigidbody>();
        finish.spawnGhosts = spawner;
        finish.messages = new GameObject("Messages").AddComponent<JMessages>();
        finish.ports.Add(Volume("Gate 1", new Vector3(0, 1, -50), new Vector3(1, 2, 12)).AddComponent<JPort>());
        finish.ports.Add(Volume("Gate 2", new Vector3(-20, 1, 0), new Vector3(12, 2, 1)).AddComponent<JPort>());
        finish.ports.Add(Volume("Gate 3", new Vector3(0, 1, 50), new Vector3(1, 2, 12)).AddComponent<JPort>());
    }

    public static HeadlessHost Open()
    {
        var host = GameHost.With(("Oval", Build));
        host.Runtime.Templates.Register(Ghost, KitCars.BuildGhost);
        host.LoadScene("Oval");
        return host;
    }

    /// <summary>Drives through the same axes a player's keyboard or stick gives, along the oval.</summary>
    public sealed class LapDriver(HeadlessHost host, JCar car)
    {
        readonly RouteFollower follower = new(Route(), DrivingStyle.Cautious, loop: true) { CruiseSpeed = 13, CornerSpeed = 9, LookAhead = 7 };

        public void Frame()
        {
            var d = follower.Drive(car.Transform.Position, car.Transform.Forward, car.Speed);
            host.Input.Stick = new Vector2(d.Steer, d.Throttle - d.Brake);
            host.Step();
        }
    }
}

[Collection("Runtime")]
public sealed class LapFlowTests
{
    [Fact]
    public void Two_laps_driven_by_the_axes_count_and_the_second_is_raced_by_a_ghost_on_the_first_ones_path()
    {
        using var host = TestOval.Open();
        var car = GameObject.FindObjectOfType<JCar>()!;
        var finish = GameObject.FindObjectOfType<JFinish>()!;
        var driver = new TestOval.LapDriver(host, car);
        // Where the player was, by fixed steps into its lap, and where the ghost was by steps into the next.
        var firstLap = new Dictionary<int, Vector3>();
        var ghostPath = new Dictionary<int, Vector3>();
        JGhostCar? ghost = null;
        float lowest = 0, highest = 0, playerJolt = 0, lastSpeed = 0;
        int ghostsDuringFirstLap = 0, groundedSteps = 0, ghostSteps = 0;

        for (int frame = 0; frame < 60 * 80 && finish.laps < 2; frame++)
        {
            driver.Frame();
            int step = (int)MathF.Round(finish.LapTime / Time.FixedDeltaTime);
            var ghosts = GameObject.FindObjectsOfType<JGhostCar>();
            if (finish.started && finish.laps == 0)
            {
                firstLap[step] = car.Transform.Position;
                ghostsDuringFirstLap += ghosts.Count;
            }
            else if (finish.laps == 1)
            {
                ghost ??= Assert.Single(ghosts);
                if (GameObject.Alive(ghost.GameObject))
                {
                    ghostPath[step] = ghost.Transform.Position;
                    lowest = MathF.Min(lowest, ghost.Transform.Position.Y);
                    highest = MathF.Max(highest, ghost.Transform.Position.Y);
                    ghostSteps++;
                    if (ghost.GetComponentInChildren<WheelCollider>()!.IsGrounded) groundedSteps++;
                }
                // The ghost starts inside the player's car: passing through, it must not shove it.
                playerJolt = MathF.Max(playerJolt, MathF.Abs(car.Speed - lastSpeed));
            }
            lastSpeed = car.Speed;
        }

        Assert.Equal(2, finish.laps);
        Assert.Equal(0, ghostsDuringFirstLap);
        Assert.NotNull(ghost);
        Assert.InRange(finish.lapTimes[0], 15, 40);
        Assert.InRange(finish.lapTimes[1] / finish.lapTimes[0], 0.85f, 1.15f);
        Assert.True(playerJolt < 1f, $"the player's speed jumped by {playerJolt} m/s in one frame");

        // Step for step the ghost is where the player was a lap before.
        int compared = 0;
        float worst = 0;
        foreach (var (step, at) in ghostPath)
        {
            if (!firstLap.TryGetValue(step, out var was)) continue;
            worst = MathF.Max(worst, Vector3.Distance(Flat(at), Flat(was)));
            compared++;
        }
        Assert.True(compared > firstLap.Count * 0.8f, $"only {compared} of {firstLap.Count} steps compared");
        Assert.True(worst < 0.5f, $"the ghost strayed {worst} m from the first lap");
        Assert.InRange(lowest, -0.05f, 0.3f);
        Assert.InRange(highest, -0.05f, 0.3f);
        Assert.True(groundedSteps > ghostSteps * 0.9f, $"the ghost's wheels were on the ground {groundedSteps} of {ghostSteps} steps");
    }

    /// <summary>Arrow keys held for a while, then let go for a while: where the driver's wheel stands, -1 to 1.</summary>
    [Theory]
    [InlineData("right", 0.02f, 0f, 0.05f, 0.25f)]   // a tap steers a little, not full lock
    [InlineData("right", 0.1f, 0f, 0.35f, 0.65f)]
    [InlineData("right", 0.5f, 0f, 1f, 1f)]         // held, full lock within a quarter of a second
    [InlineData("left", 0.5f, 0f, -1f, -1f)]
    [InlineData("right", 0.5f, 0.1f, 0.04f, 0.36f)] // let go, it unwinds quicker than it wound on
    [InlineData("right", 0.5f, 0.3f, 0f, 0f)]
    public void Arrow_keys_turn_the_wheel_over_a_moment_and_it_comes_back_when_they_are_let_go(string key, float held, float released, float least, float most)
    {
        using var host = TestOval.Open();
        var car = GameObject.FindObjectOfType<JCar>()!;
        host.Input.HoldKey("up");
        RunFor(host, 1);
        host.Input.HoldKey(key);
        RunFor(host, held);
        host.Input.ReleaseKey(key);
        RunFor(host, released);
        Assert.InRange(car.steer, least, most);
        // The recorded sample is the wheel as it stood, so a ghost steers exactly as the player did.
        var record = GameObject.FindObjectOfType<JRecordRoute>()!;
        Assert.Equal(car.steer, record.GetHistory(record.GetPos() - 1).steer);
    }

    /// <summary>Flat out down the oval's long side, then the right arrow key for a moment and let go: the car must not spin.</summary>
    [Theory]
    [InlineData(0.3f)]
    [InlineData(1f)]
    public void At_full_speed_the_arrow_keys_turn_the_lap_car_without_spinning_it(float held)
    {
        using var host = TestOval.Open();
        var car = GameObject.FindObjectOfType<JCar>()!;
        host.Input.HoldKey("up");
        for (int f = 0; car.Transform.Position.Z > -60 && f < 60 * 20; f++) host.Step();
        Assert.InRange(car.Speed, 22, 30);
        var before = car.Transform.Forward;
        host.Input.HoldKey("right");
        RunFor(host, held);
        host.Input.ReleaseKey("right");
        float slide = 0;
        float until = Time.SinceSceneLoad + 2;
        while (Time.SinceSceneLoad < until)
        {
            host.Step();
            slide = MathF.Max(slide, SlideDegrees(car));
        }
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, car.Transform.Forward), -1, 1)) * MathUtil.Rad2Deg;
        // A spinning car slides 40 degrees and more and goes on turning well after the key is up.
        Assert.True(slide < 12, $"the car slid {slide:0.0} degrees");
        Assert.InRange(turned, 5, 45);
    }

    /// <summary>Degrees between where the car points and where it goes.</summary>
    static float SlideDegrees(JCar car)
    {
        var v = car.GetComponent<Rigidbody>()!.Velocity;
        var f = car.Transform.Forward;
        var flatV = new Vector2(v.X, v.Z);
        if (flatV.Length() < 2) return 0;
        return MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(flatV), Vector2.Normalize(new Vector2(f.X, f.Z))), -1, 1)) * MathUtil.Rad2Deg;
    }

    /// <summary>Frames of 1/60 s until <paramref name="seconds"/> of fixed steps have run.</summary>
    static void RunFor(HeadlessHost host, float seconds)
    {
        float until = Time.SinceSceneLoad + seconds - 0.001f;
        while (Time.SinceSceneLoad < until) host.Step();
    }

    [Fact]
    public void Recording_the_player_and_replaying_a_ghost_allocate_nothing_in_a_steady_step()
    {
        using var host = TestOval.Open();
        var car = GameObject.FindObjectOfType<JCar>()!;
        var finish = GameObject.FindObjectOfType<JFinish>()!;
        var driver = new TestOval.LapDriver(host, car);
        Assert.True(RunUntil(driver, () => finish.laps == 1, 60 * 60));
        driver.Frame();
        var ghost = Assert.Single(GameObject.FindObjectsOfType<JGhostCar>());
        var record = GameObject.FindObjectOfType<JRecordRoute>()!;
        // The lap board formats its clock once a second; it is not what is measured here.
        finish.Enabled = false;
        for (int i = 0; i < 30; i++) driver.Frame();

        int written = record.GetPos(), replayed = ghost.playbackPos;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) driver.Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(250, record.GetPos() - written);
        Assert.Equal(250, ghost.playbackPos - replayed);
        Assert.Equal(0, allocated);
    }

    static bool RunUntil(TestOval.LapDriver driver, Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            driver.Frame();
            if (done()) return true;
        }
        return false;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
