/*
 * Drives the lap course and checks its laps, gates, portal, ghost, signs and lap board. Open loads
 * the scene and gathers its parts; LapDriver or the autopilot then takes the car round while the
 * test samples it after each step. Some tests skip the driving and measure the course's geometry
 * or place the car by hand. The scene and its lookups are static, so the class belongs to the
 * "Runtime" collection.
 */
using Game;
using Xunit.Abstractions;

namespace Content.Tests;

/// <summary>The lap course as a player drives it: through the two axes a keyboard or a stick gives.</summary>
[Collection("Runtime")]
public sealed class LapCourseTests(ITestOutputHelper output)
{
    static HeadlessHost Open(out LapCourseScene.Parts parts)
    {
        var host = GameHost.Make(content: GameContent.Register);
        Assert.True(host.LoadScene(LapCourseScene.Name));
        // The first part is passed as null, so no test may read it; the others are looked up in
        // the loaded scene.
        parts = new LapCourseScene.Parts(null!, GameObject.FindObjectOfType<JCar>()!, GameObject.FindObjectOfType<JFinish>()!,
            GameObject.FindObjectOfType<JRecordRoute>()!, GameObject.FindObjectOfType<JSpawnGhosts>()!, GameObject.FindObjectOfType<JTeleport>()!);
        return host;
    }

    /// <summary>Round the loop along the scene's route through the stick: into the portal rather than the hay behind it.</summary>
    internal sealed class LapDriver
    {
        readonly HeadlessHost host;
        readonly JCar car;
        readonly RouteFollower follower;

        public LapDriver(HeadlessHost host, JCar car)
        {
            this.host = host;
            this.car = car;
            var route = GameObject.Find("Route")!.GetComponent<DrivingRoute>()!;
            // The route is closed, so the follower carries on into the second lap. The speeds and
            // look-ahead set here take the place of the style's own.
            follower = new RouteFollower(route.Points, DrivingStyle.Cautious, loop: true) { CruiseSpeed = 14, CornerSpeed = 9, LookAhead = 8 };
        }

        public void Frame()
        {
            var d = follower.Drive(car.Transform.Position, car.Transform.Forward, car.Speed);
            // Throttle and brake share one axis, as on a real stick: no throttle and 0.6 brake
            // give -0.6.
            host.Input.Stick = new Vector2(d.Steer, d.Throttle - d.Brake);
            // A frame includes the host's step, so the caller must not step the host again.
            host.Step();
        }
    }

    [Fact]
    public void Two_laps_count_through_the_gates_and_the_portal_and_the_second_is_raced_by_the_ghost_of_the_first()
    {
        using var host = Open(out var parts);
        var (car, finish) = (parts.Car, parts.Finish);
        var driver = new LapDriver(host, car);
        var firstLap = new Dictionary<int, Vector3>();
        var ghostPath = new Dictionary<int, Vector3>();
        JGhostCar? ghost = null;
        int ghostsInFirstLap = 0, teleports = 0;
        var last = car.Transform.Position;
        for (int frame = 0; frame < 60 * 240 && finish.laps < 2; frame++)
        {
            driver.Frame();
            var now = car.Transform.Position;
            // At the cruising speed of 14 m/s, 20 m takes more than a second, so such a jump
            // within one step can only be the portal.
            if (Vector3.Distance(now, last) > 20) teleports++;
            last = now;
            // Steps since the lap began, so equal keys in the two laps mean equal times into the
            // lap. Rounding matters: a quotient of 2.9999 would otherwise be cut to 2.
            int step = (int)MathF.Round(finish.LapTime / Time.FixedDeltaTime);
            var ghosts = GameObject.FindObjectsOfType<JGhostCar>();
            // Before the car first crosses the line no lap is running, and those steps are left
            // out.
            if (finish.started && finish.laps == 0)
            {
                firstLap[step] = now;
                ghostsInFirstLap += ghosts.Count;
            }
            else if (finish.laps == 1)
            {
                // Evaluated on the second lap's first frame and not again once a ghost is held, so
                // the ghost has to be there from the start, and alone.
                ghost ??= Assert.Single(ghosts);
                // The ghost may be gone before the slower of the two laps ends; its position is
                // read only while it lives.
                if (GameObject.Alive(ghost.GameObject)) ghostPath[step] = ghost.Transform.Position;
            }
        }
        output.WriteLine($"laps {string.Join(", ", finish.lapTimes.Select(JFinish.FormatLap))}; {teleports} jumps through the portal");

        Assert.Equal(2, finish.laps);
        Assert.Equal(0, ghostsInFirstLap);
        Assert.NotNull(ghost);
        // Once through the portal in each lap.
        Assert.Equal(2, teleports);
        // Finishing a lap must clear the gates, or the next one could be counted without passing
        // them.
        Assert.All(finish.ports, p => Assert.False(p!.passed));
        Assert.InRange(finish.lapTimes[1] / finish.lapTimes[0], 0.85f, 1.15f);

        int compared = 0;
        float worst = 0;
        foreach (var (step, at) in ghostPath)
        {
            if (!firstLap.TryGetValue(step, out var was)) continue;
            // Compared on the ground plan; steps the first lap has no sample for were skipped
            // above.
            worst = MathF.Max(worst, Vector2.Distance(new(at.X, at.Z), new(was.X, was.Z)));
            compared++;
        }
        // Guards the check below: with few or no steps compared, the worst distance would stay
        // near 0 and pass. Of 2000 recorded steps, more than 1600 must be matched.
        Assert.True(compared > firstLap.Count * 0.8f, $"only {compared} of {firstLap.Count} steps compared");
        Assert.True(worst < 0.5f, $"the ghost strayed {worst} m from the first lap");
    }

    [Fact]
    public void The_autopilot_drives_the_lap_car_round_through_the_portal_and_is_raced_by_its_own_ghost()
    {
        using var host = Open(out var parts);
        Assert.Same(parts.Car, KitCars.TakeOver(DrivingStyle.Cautious));
        int ghosts = 0;
        for (int frame = 0; frame < 60 * 240 && parts.Finish.laps < 2; frame++)
        {
            host.Step();
            // Keeps the highest count seen, so a second ghost fails the test even if it lasts a
            // single frame.
            if (parts.Finish.laps == 1) ghosts = Math.Max(ghosts, GameObject.FindObjectsOfType<JGhostCar>().Count);
        }
        Assert.Equal(2, parts.Finish.laps);
        Assert.Equal(1, ghosts);
        Assert.Contains(host.Log.Lines, l => l.Contains("autopilot (Cautious) drives"));
    }

    [Fact]
    public void Each_gate_stands_under_an_arch_on_a_straight_and_each_bend_has_a_chevron_sign_on_its_outside_facing_the_driver()
    {
        using var host = Open(out _);
        var line = Course.LineOf(LapCourseScene.Course);
        foreach (var gate in LapCourseScene.Course.Gates)
        {
            // Straight: the road's heading hardly changes 15 m either side, so the posts do not stand in a driver's line.
            float s = line.Nearest(gate.At).Along;
            // The angle between the road's directions at the two ends of a 30 m stretch centred on
            // the gate. The clamp keeps a rounded dot product within what Acos accepts.
            float bend = MathF.Acos(Math.Clamp(Vector3.Dot(line.TangentAt(s - 15), line.TangentAt(s + 15)), -1, 1)) * MathUtil.Rad2Deg;
            Assert.True(bend < 5, $"{gate.Trigger} stands where the road turns {bend:0} degrees");
            var arch = GameObject.Find(gate.Trigger + " Arch");
            Assert.NotNull(arch);
            Assert.True(Flat(arch.Transform.Position - line.PointAt(s)).Length() < 1, $"{gate.Trigger}'s arch is away from its gate");
        }

        var road = LapCourseScene.Course.Road;
        for (int i = 0; i < road.Length; i++)
        {
            var sign = GameObject.Find($"Bend Sign {i + 1}");
            Assert.NotNull(sign);
            var at = sign.Transform.Position;
            // The length is added before the remainder because C# keeps the sign: -1 % n is -1,
            // while (-1 + n) % n is the last point, which comes before the first on a loop.
            var coming = Vector3.Normalize(road[i].At - road[(i - 1 + road.Length) % road.Length].At);
            var going = Vector3.Normalize(road[(i + 1) % road.Length].At - road[i].At);
            var near = line.Nearest(at);
            // Off the road, on the outside of the bend (where its corner point lies), its face toward the coming car.
            Assert.InRange(near.Distance, LapCourseScene.RoadWidth / 2 + 1, LapCourseScene.RoadWidth / 2 + 6);
            Assert.True(Vector3.Dot(Flat(road[i].At - near.Point), Flat(at - near.Point)) > 0, $"bend sign {i + 1} is on the inside");
            var face = Vector3.Transform(Vector3.UnitZ, sign.Transform.Rotation);
            Assert.True(Vector3.Dot(face, -coming) > 0.95f, $"bend sign {i + 1} faces {face}");
            // The chevrons are drawn pointing left; mirrored they point right.
            bool right = Vector3.Dot(going, new Vector3(-coming.Z, 0, coming.X)) > 0;
            // The right-hand side comes from turning the approach a quarter turn: coming along -Z
            // gives (1, 0, 0). The arrows are told from the sign's other renderers by having a
            // texture.
            var arrows = sign.GetComponents<MeshRenderer>().Single(r => r.Material.MainTexture is not null);
            Assert.Equal(right, arrows.Material.MainTextureScale.X < 0);
        }
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    // The course showed through the lap board's figures.
    [Fact]
    public void The_lap_board_stands_on_a_backing_the_course_does_not_show_through()
    {
        using var host = Open(out _);
        host.Step(2);
        var board = JFinish.Board;
        // The first thing drawn over a point just inside the board's corner lies at the back; text
        // is passed over because it is no backing.
        var backing = host.Runtime.Gui.DrawnImmediate.First(c => c.Rect.Contains(new Vector2(board.X + 5, board.Y + 5)) && c.Kind != GuiDrawKind.Text);
        float alpha = backing.Color.A;
        // Colour and texture opacity multiply, so 0.95 on a texture of 0.9 gives 0.855 and fails.
        if (backing.Texture is { } t) alpha *= t.GetPixel(t.Width / 2, t.Height / 2).A;
        Assert.True(alpha >= 0.9f, $"the lap board's backing is {alpha:0.00} opaque");
    }

    [Fact]
    public void The_autopilot_leaves_a_scene_without_a_kit_vehicle_alone()
    {
        using var host = GameHost.Make(content: GameContent.Register);
        Assert.True(host.LoadScene(CheckpointMode.Home));
        Assert.Null(KitCars.TakeOver(DrivingStyle.Cautious));
    }

    [Fact]
    public void The_portal_carries_any_body_over_the_hay_keeping_its_speed_and_heading()
    {
        using var host = Open(out var parts);
        var body = parts.Car.GetComponent<Rigidbody>()!;
        host.Step(60);
        var portal = GameObject.Find(LapCourseScene.TeleportName)!.Transform.Position;
        var exit = GameObject.Find(LapCourseScene.DestinationName + " Ring")!.Transform.Position;
        // Six metres before the portal on its +Z side, sent toward it at 10 m/s, the car needs
        // about 0.6 s to reach it.
        parts.Car.Transform.Position = new Vector3(portal.X, portal.Y - 1.4f, portal.Z + 6);
        body.Velocity = new Vector3(0, 0, -10);
        host.Step(60);
        var at = parts.Car.Transform.Position;
        Assert.True(at.Z < exit.Z - 3, $"the car is at {at}, short of the portal's exit at {exit}");
        Assert.InRange(at.X, exit.X - 1.5f, exit.X + 1.5f);
        Assert.True(Vector3.Dot(parts.Car.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        // Some speed may be lost on the ground; of the 10 m/s, more than 7 must remain, still
        // along -Z.
        Assert.True(-body.Velocity.Z > 7, $"the car came out at {body.Velocity}");
    }
}
