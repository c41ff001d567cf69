using Game;
using Xunit.Abstractions;

namespace Content.Tests;

/// <summary>The course kit's pieces, each on a small course of its own, driven through the player's controls.</summary>
[Collection("Runtime")]
public sealed class CourseKitTests(ITestOutputHelper output)
{
    /// <summary>A straight road north from behind the start, in a small field.</summary>
    static CourseData Straight(float length = 120) => new()
    {
        Road = [new(new Vector3(0, 0, 10)), new(new Vector3(0, 0, -length))],
        FieldHalfSize = length / 2 + 10,
        Swell = 0,
    };

    /// <summary>A hill of 7 m over the road, its steepest (27 %) 25 m north of the start.</summary>
    static CourseData OverAHill => Straight() with { Hills = [new Hill(new Vector3(0, 0, -45), 40, 7)] };

    static HeadlessHost Open(CourseData data, out CourseScene.Parts parts, int tractor = 1, int goods = 10)
    {
        CourseScene.Parts made = null!;
        var host = GameHost.Make(new HeadlessOptions { FrameDelta = 1 / 60f },
            rt => rt.Scenes.Register("Kit", s => made = FarmKitScene.Build(s, goods, tractor, data)));
        Assert.True(host.LoadScene("Kit"));
        parts = made;
        return host;
    }

    /// <summary>Goods still riding: near the trolley's bed and above it.</summary>
    static int OnBoard(VehicleRig rig)
    {
        int n = 0;
        var bed = rig.TowedBody!.Transform;
        foreach (var g in rig.Cargo)
        {
            var local = bed.InverseTransformPoint(g.Transform.Position);
            if (local.Y > 0.8f && MathF.Abs(local.X) < 1.2f && MathF.Abs(local.Z) < 1.8f) n++;
        }
        return n;
    }

    static Autopilot Drive(CourseScene.Parts parts, DrivingStyle style = DrivingStyle.Cautious) =>
        Autopilot.Take(parts.Rig.Controller, parts.Route, style);

    [Theory]
    [InlineData(1, -25f)]  // driven up the hill and stopped on its steepest part
    [InlineData(1, -60f)]  // over the top and stopped on the way down, the trolley above
    [InlineData(6, -25f)]  // the heaviest tractor
    public void A_tractor_parked_on_a_slope_stays_put_with_the_brake(int tractor, float stopAt)
    {
        using var host = Open(OverAHill, out var parts, tractor);
        var t = parts.Rig.Transform;
        host.Input.HoldKey("up");
        Assert.True(host.RunUntil(() => t.Position.Z < stopAt, 60 * 40), $"never got to z = {stopAt}");
        host.Input.ReleaseAll();
        host.Input.HoldKey("space");
        host.RunSeconds(4);
        var normal = parts.Course.Ground.NormalAt(t.Position.X, t.Position.Z);
        Assert.True(MathF.Abs(normal.Z) > 0.2f, $"the ground under the tractor is not a slope: normal {normal}");
        var from = t.Position;
        var trolley = parts.Rig.Towed!.Transform.Position;
        host.RunSeconds(10);
        Assert.True(Vector3.Distance(from, t.Position) < 0.05f, $"crept {Vector3.Distance(from, t.Position):0.000} m");
        Assert.True(Vector3.Distance(trolley, parts.Rig.Towed.Transform.Position) < 0.05f, "the trolley crept");
        Assert.Equal(10, OnBoard(parts.Rig));
    }

    [Fact]
    public void The_goods_stay_on_when_the_cautious_autopilot_climbs_the_hill_and_comes_down()
    {
        using var host = Open(OverAHill, out var parts);
        var pilot = Drive(parts);
        float top = 0, least = 10;
        int frames = 0;
        while (!pilot.Finished && frames++ < 60 * 90)
        {
            host.Step();
            top = MathF.Max(top, parts.Rig.Transform.Position.Y);
            if (frames % 30 == 0) least = MathF.Min(least, OnBoard(parts.Rig));
        }
        output.WriteLine($"over the hill in {frames / 60f:0.0} s, top {top:0.0} m, {least} goods kept");
        Assert.True(pilot.Finished, $"stuck at {parts.Rig.Transform.Position}");
        Assert.True(top > 5f, $"climbed only to {top:0.0} m");
        Assert.Equal(10, least);
    }

    [Fact]
    public void The_bridge_holds_the_tractor_and_the_trolley_over_the_river()
    {
        var data = Straight() with { Rivers = [new River(new Vector3(0, 0, -50), Width: 12, Depth: 3.2f, Length: 60)] };
        using var host = Open(data, out var parts);
        var pilot = Drive(parts);
        var trolley = parts.Rig.TowedBody!;
        float deck = parts.Course.Line.PointAt(parts.Course.AlongOf(new Vector3(0, 0, -50))).Y;
        float lowest = float.MaxValue;
        bool onPlanks = false;
        int frames = 0;
        while (!pilot.Finished && frames++ < 60 * 90)
        {
            host.Step();
            var p = trolley.Transform.Position;
            if (p.Z < -45 && p.Z > -55)
            {
                // Over the channel, where the ground lies three metres down.
                lowest = MathF.Min(lowest, p.Y);
                foreach (var w in parts.Rig.Controller.TowedWheels)
                    if (w.GetGroundHit(out var hit) && hit.Surface == FarmSurfaces.Planks) onPlanks = true;
            }
        }
        Assert.True(pilot.Finished, $"stuck at {parts.Rig.Transform.Position}");
        Assert.True(onPlanks, "the trolley's wheels never stood on the deck");
        Assert.True(lowest > deck - 0.2f, $"the trolley sank to {lowest:0.00} m over the river, the deck is at {deck:0.00} m");
        Assert.Equal(10, OnBoard(parts.Rig));
    }

    /// <summary>Counts the player's colliders entering its volume.</summary>
    sealed class PlayerProbe : Component
    {
        public int Entered;
        public override void OnTriggerEnter(Collider other) { if (other.GameObject.Tag == Tags.Player || other.AttachedRigidbody?.GameObject.Tag == Tags.Player) Entered++; }
    }

    /// <summary>Marks each goods item lost the way a level does, and notes which were lost in a dead zone.</summary>
    sealed class DeadZoneProbe : Component
    {
        public bool InDeadZone;
        public override void OnTriggerEnter(Collider other) { if (other.GameObject.Name == GoodsHitHandler.DeadZoneName) InDeadZone = true; }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tractor_steered_off_the_deck_goes_over_and_loses_its_goods_to_the_dead_zone_unless_rails_hold_it(bool rails)
    {
        // Driven onto the deck, then steered hard right toward its edge over the water.
        var data = Straight() with
        {
            Rivers = [new River(new Vector3(0, 0, -50), Width: 12, Depth: 3.2f, Length: 60, Rails: rails)],
            Start = new Vector3(0, 0, -30),
        };
        using var host = Open(data, out var parts);
        var probes = new List<DeadZoneProbe>();
        foreach (var g in parts.Rig.Cargo)
        {
            g.GameObject.AddComponent<GoodsHitHandler>();
            probes.Add(g.GameObject.AddComponent<DeadZoneProbe>());
        }
        float deck = parts.Course.Line.PointAt(parts.Course.AlongOf(new Vector3(0, 0, -50))).Y;
        host.Input.HoldKey("up");
        Assert.True(host.RunUntil(() => parts.Rig.Transform.Position.Z < -45, 60 * 10), "never got onto the deck");
        host.Input.HoldKey("right");
        // How low the tractor got while over the channel, where the ground lies three metres down.
        float lowest = float.MaxValue;
        for (int f = 0; f < 5 * 60; f++)
        {
            host.Step();
            var p = parts.Rig.Transform.Position;
            if (MathF.Abs(p.Z + 50) < 5) lowest = MathF.Min(lowest, p.Y);
        }
        host.Input.ReleaseAll();
        host.RunSeconds(3);
        int lost = 0, drowned = 0;
        foreach (var g in parts.Rig.Cargo) if (g.GetComponent<GoodsHitHandler>()!.isOnGround) lost++;
        foreach (var p in probes) if (p.InDeadZone) drowned++;
        var at = parts.Rig.Transform.Position;
        output.WriteLine($"rails {rails}: tractor at {at}, lowest {lowest:0.00} m over the water, deck at {deck:0.00} m, {lost} lost, {drowned} in the dead zone");
        if (rails)
        {
            Assert.True(lowest > deck - 0.3f, $"the rail let the tractor through: it sank to {lowest:0.00} m over the water");
            return;
        }
        Assert.True(lowest < deck - 1.5f, $"the tractor did not go over: it got no lower than {lowest:0.00} m over the water");
        Assert.True(lost >= 8, $"only {lost} goods lost");
        Assert.True(drowned >= 6, $"only {drowned} of the lost goods fell into the dead zone");
    }

    [Fact]
    public void Mud_lowers_the_top_speed_measurably_and_the_wheels_feel_it()
    {
        float TopSpeed(CourseData data, out string surface)
        {
            using var host = Open(data, out var parts);
            host.Input.HoldKey("up");
            float fastest = 0;
            for (int f = 0; f < 14 * 60; f++)
            {
                host.Step();
                fastest = MathF.Max(fastest, parts.Rig.Controller.Speed);
            }
            parts.Rig.Controller.Wheels[^1].GetGroundHit(out var hit);
            surface = hit.Surface.Name;
            return fastest;
        }
        float dry = TopSpeed(Straight(160), out var track);
        float mud = TopSpeed(Straight(160) with { Mud = [new MudPatch(new Vector3(0, 0, -75), Length: 160)] }, out var under);
        output.WriteLine($"top speed {dry:0.0} m/s on the track, {mud:0.0} m/s in the mud");
        Assert.Equal(FarmSurfaces.Track.Name, track);
        Assert.Equal(FarmSurfaces.Mud.Name, under);
        Assert.True(mud < dry * 0.75f, $"mud only slowed it from {dry:0.0} to {mud:0.0} m/s");
        Assert.True(mud > 1.5f, $"stuck in the mud at {mud:0.0} m/s");
    }

    [Theory]
    [InlineData(0f, true)]     // square through the middle
    [InlineData(1.9f, false)]  // lined up on the right-hand post
    public void A_narrow_gate_lets_a_tractor_through_its_opening_and_its_posts_stop_one(float offset, bool through)
    {
        // Driven straight north from the start, off the road's middle by the offset.
        var data = Straight() with { Start = new Vector3(offset, 0, 0), Gates = [new Gate(new Vector3(0, 0, -30), Width: 3.6f, Trigger: "trigger1")] };
        using var host = Open(data, out var parts);
        var opening = parts.Course.GateVolumes[0]!;
        Assert.Equal("trigger1", opening.Name);
        var probe = opening.AddComponent<PlayerProbe>();
        host.Input.HoldKey("up");
        host.RunSeconds(10);
        float z = parts.Rig.Transform.Position.Z;
        if (through)
        {
            Assert.True(z < -45, $"the tractor stopped at z = {z:0.0} instead of passing the gate");
            Assert.True(probe.Entered > 0, "the gate's volume never felt the tractor pass");
        }
        else Assert.True(z > -32 && z < -26, $"the post let the tractor through to z = {z:0.0}");
    }

    [Fact]
    public void An_item_squeezed_under_the_ground_is_put_back_on_it_and_one_beyond_the_edge_falls_away()
    {
        using var host = Open(Straight(), out var parts);
        var ground = parts.Course.Ground;
        Rigidbody under = parts.Rig.Cargo[0], beyond = parts.Rig.Cargo[1];
        host.Step();
        under.Transform.Position = new Vector3(12, ground.HeightAt(12, -20) - 1.5f, -20);
        under.Velocity = new Vector3(0, -20, 0);
        var edge = ground.FieldCentre + new Vector3(ground.HalfExtent + 6, 20, 0);
        beyond.Transform.Position = edge;
        host.RunSeconds(2);
        var p = under.Transform.Position;
        Assert.True(p.Y > ground.HeightAt(p.X, p.Z) && p.Y < ground.HeightAt(p.X, p.Z) + 1f, $"the item is at {p}, the ground at {ground.HeightAt(p.X, p.Z):0.00}");
        Assert.True(beyond.Transform.Position.Y < edge.Y - 15, $"the item beyond the edge stayed up at {beyond.Transform.Position}");
    }

    [Theory]
    [InlineData(1, 90)]    // west, square at the fence
    [InlineData(6, 90)]    // the strongest tractor
    [InlineData(6, 0)]     // north, past the road's end
    [InlineData(6, -135)]  // south-east, into a corner
    public void A_tractor_driven_straight_at_the_worlds_edge_stays_inside(int tractor, float heading)
    {
        var data = Straight(30) with { FieldHalfSize = 40, StartHeading = heading };
        using var host = Open(data, out var parts, tractor);
        var ground = parts.Course.Ground;
        host.Input.HoldKey("up");
        host.RunSeconds(20);
        var c = ground.FieldCentre;
        var p = parts.Rig.Transform.Position;
        Assert.True(MathF.Abs(p.X - c.X) < ground.FieldHalfSize && MathF.Abs(p.Z - c.Z) < ground.FieldHalfSize, $"the tractor got out to {p}");
        // Whatever it threw stayed on the ground of the world, not under it and not off its edge.
        foreach (var b in GameObject.FindObjectsOfType<Rigidbody>())
        {
            var q = b.Transform.Position;
            Assert.True(MathF.Abs(q.X - c.X) < ground.HalfExtent && MathF.Abs(q.Z - c.Z) < ground.HalfExtent, $"{b.Name} left the world at {q}");
            Assert.True(q.Y > ground.HeightAt(q.X, q.Z) - 0.7f, $"{b.Name} fell through the ground at {q}");
        }
    }
}

/// <summary>What a course's data may not be, and what the message then names; and how the built courses lie.</summary>
[Collection("Runtime")]
public sealed class CourseDataTests
{
    static readonly CourseData Road = new() { Road = [new(new Vector3(0, 0, 10)), new(new Vector3(0, 0, -100))], FieldHalfSize = 70 };

    public static TheoryData<string, CourseData, string> BadCourses => new()
    {
        { "one road point", Road with { Road = [new(Vector3.Zero)] }, "Road needs at least two points" },
        { "a loop into a yard", Road with { Road = [new(new(0, 0, 0), 5), new(new(0, 0, -50), 5), new(new(30, 0, -50), 5)], Closed = true, Destination = new Destination(new(0, 0, -70), new Vector2(20, 20)) }, "Destination cannot end a loop" },
        { "a narrow river", Road with { Rivers = [new River(new(0, 0, -50), Width: 2)] }, "Rivers[0].Width" },
        { "a river longer than the field", Road with { Rivers = [new River(new(0, 0, -50), Length: 500)] }, "Rivers[0].Length" },
        { "a gate a tractor cannot pass", Road with { Gates = [new Gate(new(0, 0, -50), Width: 2)] }, "Gates[0].Width" },
        { "no mud", Road with { Mud = [new MudPatch(new(0, 0, -50), Length: 0)] }, "Mud[0].Length" },
        { "a pinprick hill", Road with { Hills = [new Hill(new(0, 0, -50), 1, 3)] }, "Hills[0].Radius" },
        { "logs laid along the road", Road with { Bumps = [new BumpStrip(new(0, 0, -50), Skew: 80)] }, "Bumps[0].Skew" },
        { "a flat ramp", Road with { Ramps = [new Ramp(new(10, 0, -50), Height: 0)] }, "Ramps[0]" },
        { "a cattle grid as long as a field", Road with { CattleGrids = [new CattleGrid(new(0, 0, -50), Length: 30)] }, "CattleGrids[0].Length" },
        { "a pond of no size", Road with { DeadZones = [new DeadZone(DeadZoneKind.Pond, new(10, 0, -50), new Vector2(0, 4))] }, "DeadZones[0].Size" },
        { "a prop nowhere", Road with { Props = [new Prop(PropKind.Tree, new(float.NaN, 0, 0))] }, "Props[0] is not a finite position" },
    };

    [Theory]
    [MemberData(nameof(BadCourses))]
    public void Bad_course_data_is_refused_naming_the_course_and_the_field(string what, CourseData data, string expected)
    {
        var e = Assert.Throws<CourseDataException>(data.Validate);
        Assert.StartsWith("course: ", e.Message);
        Assert.True(e.Message.Contains(expected, StringComparison.Ordinal), $"{what}: \"{e.Message}\" does not say \"{expected}\"");
    }

    [Theory]
    [InlineData("starts off the reset spot", "Start")]
    [InlineData("is a loop", "Closed")]
    [InlineData("has no yard", "Destination is missing")]
    public void A_level_keeps_to_what_a_level_needs(string what, string expected)
    {
        var level = what switch
        {
            "starts off the reset spot" => Levels.Level1 with { Start = new Vector3(5, 0, 0) },
            "is a loop" => Levels.Level1 with { Closed = true },
            _ => Levels.Level1 with { Destination = null },
        };
        var e = Assert.Throws<LevelDataException>(level.Validate);
        Assert.StartsWith("level 1 (\"LEVEL1\"): ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_river_the_road_crosses_twice_is_refused_when_the_course_is_built()
    {
        // North, a U-turn, and back south: one river across both carriageways.
        var data = Road with
        {
            Road = [new(new(0, 0, 10)), new(new(0, 0, -80), 10), new(new(30, 0, -80), 10), new(new(30, 0, 0))],
            Rivers = [new River(new(0, 0, -40), Length: 80)],
        };
        using var host = GameHost.Make(content: rt => rt.Scenes.Register("Kit", _ => Course.Build(data)));
        var e = Assert.Throws<CourseDataException>(() => host.LoadScene("Kit"));
        Assert.Contains("Rivers[0] crosses the road a second time", e.Message);
    }

    [Fact]
    public void Every_build_of_a_course_shares_the_ground_its_data_shaped_once()
    {
        var data = Levels.Level1 with { };
        var built = new List<Course>();
        using var host = GameHost.Make(content: rt => rt.Scenes.Register("Kit", _ => built.Add(Course.Build(data))));
        host.LoadScene("Kit");
        var firstMeshes = MeshesOf("Ground");
        int components = host.Runtime.Objects.ComponentCount;
        host.LoadScene("Kit");
        Assert.Same(built[0].Ground, built[1].Ground);
        Assert.Equal(firstMeshes, MeshesOf("Ground"));
        Assert.Equal(components, host.Runtime.Objects.ComponentCount);
        // Each build has a terrain collider of its own, on the shared heights.
        Assert.Same(GameObject.Find(GoodsHitHandler.GroundName)!.GetComponent<HeightFieldCollider>(), built[1].Ground.Collider);

        static Mesh[] MeshesOf(string name) =>
            [.. GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name == name).Select(r => r.Mesh!)];
    }

    public static TheoryData<string> Courses => new() { "LEVEL1", "DrivingRange", "FarmKit" };

    static CourseData DataOf(string name) => name switch
    {
        "LEVEL1" => Levels.Level1,
        "DrivingRange" => DrivingRangeScene.Course,
        _ => FarmKitScene.Course,
    };

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_road_lies_level_on_the_ground_the_start_at_height_0_and_the_dressing_stands_on_it(string name)
    {
        var data = DataOf(name);
        Course course = null!;
        using var host = GameHost.Make(content: rt => rt.Scenes.Register("Kit", _ => course = Course.Build(data)));
        host.LoadScene("Kit");
        var ground = course.Ground;
        Assert.Equal(0f, ground.HeightAt(data.Start.X, data.Start.Z), 3);
        var decks = data.Rivers.Select(r => course.AlongOf(r.At)).ToArray();
        for (float s = 0; s < course.Line.Length; s += 2)
        {
            if (decks.Any(d => MathF.Abs(s - d) < 12)) continue;
            var p = course.Line.PointAt(s);
            var right = course.Line.RightAt(s);
            foreach (float o in (ReadOnlySpan<float>)[-data.RoadWidth / 2, 0, data.RoadWidth / 2])
            {
                var q = p + right * o;
                Assert.True(MathF.Abs(ground.HeightAt(q.X, q.Z) - p.Y) < 0.03f, $"{name}: the road is not level across at {s:0} m ({o:+0.0;-0.0} m): ground {ground.HeightAt(q.X, q.Z):0.000}, road {p.Y:0.000}");
            }
        }
        foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>())
        {
            if (r.Name is not ("Tree" or "Barn" or "Silo" or "Hay Bales" or "Crates") || r.Transform.Parent is not null) continue;
            var at = r.Transform.Position;
            float below = ground.HeightAt(at.X, at.Z) - at.Y;
            Assert.True(below > -0.02f && below < 0.6f, $"{name}: {r.Name} at {at} stands {-below:0.00} m above the ground");
        }
    }

    [Fact]
    public void The_show_course_is_driven_end_to_end_by_the_cautious_autopilot_into_the_yard_with_its_living_parts()
    {
        CourseScene.Parts parts = null!;
        using var host = GameHost.Make(new HeadlessOptions { FrameDelta = 1 / 60f }, rt =>
        {
            Rain.Register(rt);
            rt.Scenes.Register(FarmKitScene.Name, s => parts = FarmKitScene.Build(s, FarmKitScene.GoodsCount));
        });
        host.LoadScene(FarmKitScene.Name);
        host.RunSeconds(1);
        Assert.True(host.Runtime.Scenes.Current.Environment.Wetness > 0.99f, "the show course is meant to be in the rain");
        Assert.NotNull(GameObject.Find(RainCreator.EffectName));
        Assert.Equal(2, GameObject.FindObjectsOfType<EnemyGoatCharacter>().Count);
        Assert.Equal(2, GameObject.FindObjectsOfType<ArrowPanelAnimation>().Count);
        var cart = GameObject.FindObjectOfType<wpobstacle>()!;
        var cartAt = cart.Transform.Position;
        // The view the player gets: the camera behind and above the tractor, seeing well down the road.
        var camera = Camera.Main!;
        float back = Vector3.Distance(camera.Transform.Position, parts.Rig.Transform.Position);
        Assert.True(back > 8 && back < 20 && camera.FarClip >= 300, $"the camera is {back:0.0} m from the tractor and sees {camera.FarClip} m");

        var pilot = AutopilotSwitch.TakeOver(host.Runtime, DrivingStyle.Cautious)!;
        Assert.True(host.RunUntil(() => pilot.Finished, 60 * 180), $"not finished after 3 minutes, at {parts.Rig.Transform.Position}");
        var yard = parts.Course.Finish!.GetComponent<BoxCollider>()!.Bounds;
        Assert.True(yard.Contains(parts.Rig.Transform.Position + new Vector3(0, 1, 0)), $"stopped at {parts.Rig.Transform.Position}, outside the yard");
        int kept = parts.Rig.Cargo.Count(g => Vector3.Distance(g.Transform.Position, parts.Rig.TowedBody!.Transform.Position) < 2.5f);
        Assert.True(kept >= FarmKitScene.GoodsCount - 2, $"only {kept} goods kept");
        Assert.True(moveCarNow.startnow1, "the tractor never set the hay cart off");
        Assert.True(Vector3.Distance(cartAt, cart.Transform.Position) > 5, "the hay cart never moved");
    }
}
