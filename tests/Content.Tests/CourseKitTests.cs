/*
 * Builds small courses from CourseData, runs them in a headless host and asserts on what the
 * physics, the autopilot and the drawn meshes then show. In the first class Open loads a scene
 * with a tractor, a trolley and goods; held keys or an Autopilot from Drive then move it as the
 * host steps, and OnBoard counts the load. The second class checks Validate on data alone, then
 * builds courses through a scene named "Kit" and reads the road line, the ground heights and the
 * renderers. The scene's builder runs inside LoadScene, so a test has to load before it reads the
 * course. Both classes share one xUnit collection, so their tests do not run in parallel with each
 * other.
 */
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

    /// <summary>
    /// Loads the kit scene for the given data and hands back the running host, which the caller
    /// owns and disposes with using. The parts belong to that host's scene, so read them only while
    /// the host lives.
    /// </summary>
    static HeadlessHost Open(CourseData data, out CourseScene.Parts parts, int tractor = 1, int goods = 10)
    {
        // A lambda cannot capture an out parameter, so the builder writes to this local and it is
        // copied to parts after the load. Until LoadScene has run the builder it holds null.
        CourseScene.Parts made = null!;
        // Steps of 1/60 s are what lets the tests write time limits as frame counts: 60 * 40
        // frames are 40 seconds.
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
        // Needs a rig with a trolley; the null-forgiving mark only silences the compiler.
        var bed = rig.TowedBody!.Transform;
        foreach (var g in rig.Cargo)
        {
            // Measured in the bed's own axes, so the count holds whatever the trolley's heading or
            // tilt on a hill. An item at local (0.5, 1.0, -1.2) is on board, one at (1.3, 1.0, 0)
            // is over the side. There is no upper limit on height, so goods stacked on goods count
            // too.
            var local = bed.InverseTransformPoint(g.Transform.Position);
            if (local.Y > 0.8f && MathF.Abs(local.X) < 1.2f && MathF.Abs(local.Z) < 1.8f) n++;
        }
        return n;
    }

    /// <summary>
    /// Only hands the controls to the autopilot. The caller must keep stepping the host and watch
    /// Finished, with a frame limit of its own in case the tractor gets stuck.
    /// </summary>
    static Autopilot Drive(CourseScene.Parts parts, DrivingStyle style = DrivingStyle.Cautious) =>
        Autopilot.Take(parts.Rig.Controller, parts.Route, style);

    /// <summary>
    /// The hill's centre is at z = -45 and its radius is 40, and north is -z. Stopping at -25
    /// leaves the tractor on the near side facing up; stopping at -60 leaves it on the far side
    /// facing down.
    /// </summary>
    [Theory]
    [InlineData(1, -25f)]  // driven up the hill and stopped on its steepest part
    [InlineData(1, -60f)]  // over the top and stopped on the way down, the trolley above
    [InlineData(6, -25f)]  // the heaviest tractor
    public void A_tractor_parked_on_a_slope_stays_put_with_the_brake(int tractor, float stopAt)
    {
        using var host = Open(OverAHill, out var parts, tractor);
        var t = parts.Rig.Transform;
        host.Input.HoldKey("up");
        // Without the frame limit a tractor too weak for the hill would hang the test; with it the
        // failure names the z it never reached.
        Assert.True(host.RunUntil(() => t.Position.Z < stopAt, 60 * 40), $"never got to z = {stopAt}");
        host.Input.ReleaseAll();
        // The brake goes on after ReleaseAll, which would let go of it too, and stays held to the
        // end of the test.
        host.Input.HoldKey("space");
        // Four seconds for the rig to brake and settle on its springs, so that the creep measured
        // below does not include the stopping distance.
        host.RunSeconds(4);
        var normal = parts.Course.Ground.NormalAt(t.Position.X, t.Position.Z);
        // Guards against passing on level ground, where anything stays put. For a unit normal a Z
        // part of 0.2 is a grade of about 20 %; the hill's steepest 27 % gives 0.26. The sign
        // differs between the two sides of the hill, hence the absolute value.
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
        // The lowest count starts at the full load of 10 that Open puts on by default, so taking
        // the minimum can only lower it.
        float top = 0, least = 10;
        int frames = 0;
        // Ends when the pilot finishes or after 60 * 90 frames, 90 seconds. Both ways out lead to
        // the same code below, which is why Finished is asserted first there.
        while (!pilot.Finished && frames++ < 60 * 90)
        {
            host.Step();
            top = MathF.Max(top, parts.Rig.Transform.Position.Y);
            // Sampled twice a second during the drive, not just at the end, so the report shows
            // the worst moment of the trip.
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
        // The river crosses the road at z = -50 and is 12 m wide, so the channel runs from about z
        // = -44 to -56 along the drive.
        var data = Straight() with { Rivers = [new River(new Vector3(0, 0, -50), Width: 12, Depth: 3.2f, Length: 60)] };
        using var host = Open(data, out var parts);
        var pilot = Drive(parts);
        var trolley = parts.Rig.TowedBody!;
        // The road's height at the crossing: AlongOf turns the position into a distance along the
        // road, and PointAt turns that back into a point on the road line.
        float deck = parts.Course.Line.PointAt(parts.Course.AlongOf(new Vector3(0, 0, -50))).Y;
        float lowest = float.MaxValue;
        bool onPlanks = false;
        int frames = 0;
        while (!pilot.Finished && frames++ < 60 * 90)
        {
            host.Step();
            var p = trolley.Transform.Position;
            // A band of 10 m inside the 12 m channel, a metre short of each bank, so that heights
            // taken on the banks do not mix in.
            if (p.Z < -45 && p.Z > -55)
            {
                // Over the channel, where the ground lies three metres down.
                lowest = MathF.Min(lowest, p.Y);
                // A wheel in the air reports no hit and is passed over. One wheel on planks in one
                // frame is enough, since the flag is never cleared.
                foreach (var w in parts.Rig.Controller.TowedWheels)
                    if (w.GetGroundHit(out var hit) && hit.Surface == FarmSurfaces.Planks) onPlanks = true;
            }
        }
        Assert.True(pilot.Finished, $"stuck at {parts.Rig.Transform.Position}");
        // Also keeps the next check honest. The flag can be set only inside the band, where lowest
        // is updated as well; had the trolley never got there, lowest would still be
        // float.MaxValue and pass.
        Assert.True(onPlanks, "the trolley's wheels never stood on the deck");
        Assert.True(lowest > deck - 0.2f, $"the trolley sank to {lowest:0.00} m over the river, the deck is at {deck:0.00} m");
        Assert.Equal(10, OnBoard(parts.Rig));
    }

    /// <summary>Counts the player's colliders entering its volume.</summary>
    sealed class PlayerProbe : Component
    {
        /// <summary>
        /// Counts colliders, not passes: a tractor with several colliders may raise it several
        /// times in one crossing, so compare it with zero, not with one.
        /// </summary>
        public int Entered;
        /// <summary>
        /// Looks at the collider's own tag and at that of the body it hangs on, since a collider on
        /// a child object need not carry the player's tag. A collider without a body falls through
        /// as no match.
        /// </summary>
        public override void OnTriggerEnter(Collider other) { if (other.GameObject.Tag == Tags.Player || other.AttachedRigidbody?.GameObject.Tag == Tags.Player) Entered++; }
    }

    /// <summary>Marks each goods item lost the way a level does, and notes which were lost in a dead zone.</summary>
    sealed class DeadZoneProbe : Component
    {
        /// <summary>
        /// Stays set once raised, so an item that sinks on through the zone and leaves it still
        /// counts.
        /// </summary>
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
            // Two components watch each item: GoodsHitHandler raises isOnGround when the item is
            // lost, and the probe tells whether it met a dead zone. They go on before the drive
            // starts, so that no contact is missed.
            g.GameObject.AddComponent<GoodsHitHandler>();
            probes.Add(g.GameObject.AddComponent<DeadZoneProbe>());
        }
        float deck = parts.Course.Line.PointAt(parts.Course.AlongOf(new Vector3(0, 0, -50))).Y;
        host.Input.HoldKey("up");
        // From the start at z = -30 this is about a metre past the near bank at -44, so the
        // steering begins on the deck and not on the approach.
        Assert.True(host.RunUntil(() => parts.Rig.Transform.Position.Z < -45, 60 * 10), "never got onto the deck");
        // The "up" key is still held, so the tractor turns under power for the whole five seconds.
        host.Input.HoldKey("right");
        // How low the tractor got while over the channel, where the ground lies three metres down.
        float lowest = float.MaxValue;
        for (int f = 0; f < 5 * 60; f++)
        {
            host.Step();
            var p = parts.Rig.Transform.Position;
            // Keeps the lowest height over the middle 10 m of the channel. The final position
            // would not do, as the tractor may have driven on by then.
            if (MathF.Abs(p.Z + 50) < 5) lowest = MathF.Min(lowest, p.Y);
        }
        host.Input.ReleaseAll();
        // Three more seconds without keys, for goods still falling to land or reach the dead zone
        // before they are counted.
        host.RunSeconds(3);
        int lost = 0, drowned = 0;
        foreach (var g in parts.Rig.Cargo) if (g.GetComponent<GoodsHitHandler>()!.isOnGround) lost++;
        foreach (var p in probes) if (p.InDeadZone) drowned++;
        var at = parts.Rig.Transform.Position;
        output.WriteLine($"rails {rails}: tractor at {at}, lowest {lowest:0.00} m over the water, deck at {deck:0.00} m, {lost} lost, {drowned} in the dead zone");
        // With rails only the tractor's height is judged. How many goods the blow against the rail
        // shakes off is printed above but not asserted.
        if (rails)
        {
            Assert.True(lowest > deck - 0.3f, $"the rail let the tractor through: it sank to {lowest:0.00} m over the water");
            return;
        }
        // The channel is 3.2 m deep, so 1.5 m below the deck is well past a wheel hanging over the
        // edge. The limits for the goods, 8 and 6 of 10, leave room for a few that land elsewhere.
        Assert.True(lowest < deck - 1.5f, $"the tractor did not go over: it got no lower than {lowest:0.00} m over the water");
        Assert.True(lost >= 8, $"only {lost} goods lost");
        Assert.True(drowned >= 6, $"only {drowned} of the lost goods fell into the dead zone");
    }

    [Fact]
    public void Mud_lowers_the_top_speed_measurably_and_the_wheels_feel_it()
    {
        // Runs full throttle for 14 seconds in a host of its own, which is disposed before the
        // return, so the two runs cannot affect each other. It returns the highest speed seen, not
        // the last, and the surface's name as a plain string.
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
            // Read after the run, so the road must be long enough for the tractor to be on it
            // still; that is why both runs use a road of 160 m.
            parts.Rig.Controller.Wheels[^1].GetGroundHit(out var hit);
            surface = hit.Surface.Name;
            return fastest;
        }
        float dry = TopSpeed(Straight(160), out var track);
        float mud = TopSpeed(Straight(160) with { Mud = [new MudPatch(new Vector3(0, 0, -75), Length: 160)] }, out var under);
        output.WriteLine($"top speed {dry:0.0} m/s on the track, {mud:0.0} m/s in the mud");
        // The speeds are comparable only if each run ended on the surface it was meant for, so
        // that is checked before them.
        Assert.Equal(FarmSurfaces.Track.Name, track);
        Assert.Equal(FarmSurfaces.Mud.Name, under);
        // Mud must cost at least a quarter of the speed: with 8 m/s on the track, anything from 6
        // m/s up fails. The floor of 1.5 m/s below catches the opposite case, mud that stops the
        // tractor dead.
        Assert.True(mud < dry * 0.75f, $"mud only slowed it from {dry:0.0} to {mud:0.0} m/s");
        Assert.True(mud > 1.5f, $"stuck in the mud at {mud:0.0} m/s");
    }

    /// <summary>
    /// The opening is 3.6 m wide, 1.8 m to each side of the road's middle. An offset of 1.9 m
    /// therefore puts the tractor's centre line just outside it, on the post.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]     // square through the middle
    [InlineData(1.9f, false)]  // lined up on the right-hand post
    public void A_narrow_gate_lets_a_tractor_through_its_opening_and_its_posts_stop_one(float offset, bool through)
    {
        // Driven straight north from the start, off the road's middle by the offset.
        var data = Straight() with { Start = new Vector3(offset, 0, 0), Gates = [new Gate(new Vector3(0, 0, -30), Width: 3.6f, Trigger: "trigger1")] };
        using var host = Open(data, out var parts);
        var opening = parts.Course.GateVolumes[0]!;
        // The gate's Trigger text becomes the name of the volume in its opening.
        Assert.Equal("trigger1", opening.Name);
        var probe = opening.AddComponent<PlayerProbe>();
        host.Input.HoldKey("up");
        host.RunSeconds(10);
        float z = parts.Rig.Transform.Position.Z;
        // The gate stands at z = -30. Passing means getting 15 m beyond it, while being stopped
        // means ending between -32 and -26, so a tractor that never set off fails the second case
        // too.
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
        // Placed 1.5 m under the surface, off the road, and moving down at 20 m/s, a third of a
        // metre each frame, so it will not come back up by its own motion.
        under.Transform.Position = new Vector3(12, ground.HeightAt(12, -20) - 1.5f, -20);
        under.Velocity = new Vector3(0, -20, 0);
        // Six metres outside the ground's extent and 20 m up, where there is no terrain below to
        // land on.
        var edge = ground.FieldCentre + new Vector3(ground.HalfExtent + 6, 20, 0);
        beyond.Transform.Position = edge;
        host.RunSeconds(2);
        var p = under.Transform.Position;
        // The ground is sampled where the item ended up, not where it was put, since it may have
        // rolled meanwhile. It must lie above the surface but within a metre of it, so being flung
        // into the air fails as well.
        Assert.True(p.Y > ground.HeightAt(p.X, p.Z) && p.Y < ground.HeightAt(p.X, p.Z) + 1f, $"the item is at {p}, the ground at {ground.HeightAt(p.X, p.Z):0.00}");
        // Two seconds of free fall come to about 19.6 m, so a drop of 15 m leaves a margin but
        // rules out an item caught on the way.
        Assert.True(beyond.Transform.Position.Y < edge.Y - 15, $"the item beyond the edge stayed up at {beyond.Transform.Position}");
    }

    [Theory]
    [InlineData(1, 90)]    // west, square at the fence
    [InlineData(6, 90)]    // the strongest tractor
    [InlineData(6, 0)]     // north, past the road's end
    [InlineData(6, -135)]  // south-east, into a corner
    public void A_tractor_driven_straight_at_the_worlds_edge_stays_inside(int tractor, float heading)
    {
        // Straight(30) would give a half size of 30 / 2 + 10 = 25 m; the with expression overrides
        // that with 40.
        var data = Straight(30) with { FieldHalfSize = 40, StartHeading = heading };
        using var host = Open(data, out var parts, tractor);
        var ground = parts.Course.Ground;
        host.Input.HoldKey("up");
        host.RunSeconds(20);
        var c = ground.FieldCentre;
        var p = parts.Rig.Transform.Position;
        // Two limits are used: the tractor must keep within FieldHalfSize, while loose bodies,
        // checked below, need only stay within HalfExtent, the ground's own reach.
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
    /// <summary>
    /// A valid course to start from. The tests derive theirs using with, which copies the record,
    /// so this shared one is left unchanged.
    /// </summary>
    static readonly CourseData Road = new() { Road = [new(new Vector3(0, 0, 10)), new(new Vector3(0, 0, -100))], FieldHalfSize = 70 };

    /// <summary>
    /// Each row holds a label for the failure message, the data, and a fragment the refusal must
    /// contain. A row breaks one rule on an otherwise valid course, so the message can be tied to
    /// it. Some limits depend on other values: the 500 m river meets a field of 2 * 70 = 140 m, and
    /// 8 ruts meet a 10 m patch that allows one every 2 m, so 5.
    /// </summary>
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
        { "a road faster than any tractor", Road with { RoadSpeed = 40 }, "RoadSpeed must be 0 to 20 m/s" },
        { "keeping left off the road", Road with { KeepLeft = 3 }, "KeepLeft must be 0 to 2 m" },
        { "a humpback taller than it is long", Road with { Rivers = [new River(new(0, 0, -50), Width: 8, Arch: 3)] }, "Rivers[0].Arch must be 0 to 2 m" },
        { "ruts closer than a wheel", Road with { Mud = [new MudPatch(new(0, 0, -50), Length: 10, Ruts: 8)] }, "Mud[0].Ruts must be 0 to one every 2 m (5)" },
        { "a grid rail like a wall", Road with { CattleGrids = [new CattleGrid(new(0, 0, -50), Kerb: 1)] }, "CattleGrids[0].Kerb must be 0 to 0.4 m" },
        { "a strip of something", Road with { Bumps = [new BumpStrip(new(0, 0, -50), Look: (BumpLook)7)] }, "Bumps[0].Look must be one of Logs, Stones" },
        { "a fifth season", Road with { Season = (Season)5 }, "Season must be one of Summer, Spring, Autumn, Winter, is 5" },
        { "a field with no far corner", Road with { Props = [new Prop(PropKind.Wheat, new(10, 0, -20))] }, "Props[0].To is missing: a field of Wheat" },
        { "a field a metre wide", Road with { Props = [new Prop(PropKind.Maize, new(10, 0, -20), To: new(11, 0, -60))] }, "Props[0].To must lie 4 to 200 m from At each way" },
    };

    [Theory]
    [MemberData(nameof(BadCourses))]
    public void Bad_course_data_is_refused_naming_the_course_and_the_field(string what, CourseData data, string expected)
    {
        // Validate needs no host or scene. Throws accepts this exact exception type only, so a
        // null reference or range error from inside the check fails the test.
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
        // The last arm takes any other text, here "has no yard".
        var level = what switch
        {
            "starts off the reset spot" => Levels.Level1 with { Start = new Vector3(5, 0, 0) },
            "is a loop" => Levels.Level1 with { Closed = true },
            _ => Levels.Level1 with { Destination = null },
        };
        // What a level demands beyond a course is reported as LevelDataException, and the message
        // opens with the level's number and name.
        var e = Assert.Throws<LevelDataException>(level.Validate);
        Assert.StartsWith("level 1 (\"LEVEL1\"): ", e.Message);
        Assert.Contains(expected, e.Message);
    }

    /// <summary>On a slope rough ground throws the load however slowly it is crossed: the kit refuses it there.</summary>
    [Theory]
    [InlineData("logs", "Bumps[0]")]
    [InlineData("rutted mud", "Mud[0]")]
    [InlineData("a railed grid", "CattleGrids[0]")]
    public void Rough_ground_on_a_hillside_is_refused_when_the_course_is_built(string what, string field)
    {
        var at = new Vector3(0, 0, -40);
        // The hill is centred at z = -60 with a radius of 40, so it starts at z = -20 and the
        // patch at -40 lies halfway up its side.
        var hillside = Road with { Hills = [new Hill(new(0, 0, -60), 40, 8)] };
        var data = what switch
        {
            "logs" => hillside with { Bumps = [new BumpStrip(at)] },
            "rutted mud" => hillside with { Mud = [new MudPatch(at, Length: 12, Ruts: 3)] },
            _ => hillside with { CattleGrids = [new CattleGrid(at, Kerb: 0.2f)] },
        };
        using var host = new HeadlessHost(new HeadlessOptions(), rt => rt.Scenes.Register("Kit", _ => Course.Build(data)));
        // The exception thrown in the scene's builder comes out of LoadScene with its own type,
        // not wrapped.
        var e = Assert.Throws<CourseDataException>(() => host.LoadScene("Kit"));
        Assert.Contains($"{field} lies on a grade of", e.Message);
        // The same on the level is built.
        using var flat = new HeadlessHost(new HeadlessOptions(), rt => rt.Scenes.Register("Kit", _ => Course.Build(data with { Hills = [] })));
        Assert.True(flat.LoadScene("Kit"));
    }

    /// <summary>The season of a course's data is the season of its ground, its verges and its trees.</summary>
    [Theory]
    [InlineData(Season.Summer)]
    [InlineData(Season.Spring)]
    [InlineData(Season.Autumn)]
    [InlineData(Season.Winter)]
    public void The_season_colours_the_ground_the_verges_and_the_trees(Season season)
    {
        var data = Road with { Season = season, Props = [new Prop(PropKind.Tree, new(15, 0, -40))] };
        using var host = new HeadlessHost(new HeadlessOptions(), rt => rt.Scenes.Register("Kit", _ => Course.Build(data)));
        Assert.True(host.LoadScene("Kit"));
        var drawn = GameObject.FindObjectsOfType<MeshRenderer>();
        // Same compares references: the pieces must use the very material FarmLook hands out for
        // the season, not an equal copy of it.
        foreach (var (name, look) in (ReadOnlySpan<(string, Material)>)[("Ground", FarmLook.GroundOf(season)), ("Far Hills", FarmLook.FieldsOf(season)), ("Road Verge", FarmLook.VergeOf(season))])
        {
            var pieces = drawn.Where(r => r.GameObject.Name == name).ToList();
            Assert.NotEmpty(pieces);
            Assert.All(pieces, r => Assert.Same(look, r.Material));
        }
        // Single throws unless there is exactly one "Tree", so the data must place just the one.
        // The comparison by reference relies on FarmLook.Tree returning the same mesh for the same
        // arguments.
        Assert.Same(FarmLook.Tree(1, season), drawn.Single(r => r.GameObject.Name == "Tree").Mesh);
        // Each season its own: no two seasons share a ground or a tree.
        foreach (var other in Enum.GetValues<Season>().Where(o => o != season))
            Assert.False(ReferenceEquals(FarmLook.Tree(1, season), FarmLook.Tree(1, other)), $"{season} and {other} trees are one mesh");
    }

    /// <summary>A landmark is solid: driven at, the tractor stops against it rather than passing through.</summary>
    [Theory]
    [InlineData(PropKind.Windmill)]
    [InlineData(PropKind.WaterTower)]
    [InlineData(PropKind.GrainElevator)]
    [InlineData(PropKind.Stable)]
    [InlineData(PropKind.Greenhouse)]
    [InlineData(PropKind.Church)]
    [InlineData(PropKind.WindPump)]
    [InlineData(PropKind.Scarecrow)]
    public void Every_landmark_stands_on_the_ground_and_a_ray_at_bonnet_height_finds_it(PropKind kind)
    {
        var at = new Vector3(20, 0, -40);
        var data = Road with { Props = [new Prop(kind, at, Yaw: 30)] };
        using var host = new HeadlessHost(new HeadlessOptions(), rt => rt.Scenes.Register("Kit", _ => Course.Build(data)));
        Assert.True(host.LoadScene("Kit"));
        host.Step();
        // The drawn part is found by name, the kind followed by " Look", so renaming that object
        // breaks this test.
        var look = GameObject.Find($"{kind} Look")!.GetComponent<MeshRenderer>()!;
        var (min, max) = look.Mesh!.Bounds;
        Assert.True(max.Y > 2f && min.Y > -1f, $"{kind} spans {min.Y:0.0} to {max.Y:0.0} m");
        // A ray straight down gives the ground's height. It falls 30 m south of the landmark and
        // hits only the ground layer, so the building cannot be taken for ground. A miss counts as
        // height 0.
        float ground = Physics.Raycast(new Vector3(at.X, 60, at.Z + 30), Vector3.UnitY * -1, 100, out var under, Layers.Mask(Layers.Ground)) ? under.Point.Y : 0;
        Assert.InRange(look.Transform.Position.Y, ground - 1.5f, ground + 0.5f);
        // Cast due east from the middle of the road, a metre above the ground, with 40 m of reach
        // for a landmark 20 m away. Triggers are left out, so only something solid counts.
        Assert.True(Physics.Raycast(new Vector3(0, ground + 1, at.Z), Vector3.UnitX, 40, out var hit, hitTriggers: false), $"nothing of the {kind} in the way of a ray from the road");
        Assert.StartsWith(kind.ToString(), hit.Collider.GameObject.Name);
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
        // An empty with makes a new record object with Level1's values; both loads below build
        // from this one object.
        var data = Levels.Level1 with { };
        var built = new List<Course>();
        // Each load of the scene appends its course, so built[0] and built[1] are the first and
        // second build.
        using var host = GameHost.Make(content: rt => rt.Scenes.Register("Kit", _ => built.Add(Course.Build(data))));
        host.LoadScene("Kit");
        var firstMeshes = MeshesOf("Ground");
        // Counted after the first load and compared after the second: a component left over from
        // the old scene would show as a higher number.
        int components = host.Runtime.Objects.ComponentCount;
        host.LoadScene("Kit");
        Assert.Same(built[0].Ground, built[1].Ground);
        // Array equality goes by position, so the second load must also yield the ground pieces in
        // the same order.
        Assert.Equal(firstMeshes, MeshesOf("Ground"));
        Assert.Equal(components, host.Runtime.Objects.ComponentCount);
        // Each build has a terrain collider of its own, on the shared heights.
        Assert.Same(GameObject.Find(GoodsHitHandler.GroundName)!.GetComponent<HeightFieldCollider>(), built[1].Ground.Collider);

        static Mesh[] MeshesOf(string name) =>
            [.. GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name == name).Select(r => r.Mesh!)];
    }

    public static TheoryData<string> Courses => new() { "LEVEL1", "DrivingRange", "FarmKit" };

    /// <summary>
    /// Names other than the first two fall to FarmKit, so a new entry in Courses needs an arm here
    /// or it would test FarmKit again.
    /// </summary>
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
        // Where each river lies, as a distance along the road. The ground dips into the channel
        // there while the road runs on over the deck, so those stretches are skipped below.
        var decks = data.Rivers.Select(r => course.AlongOf(r.At)).ToArray();
        for (float s = 0; s < course.Line.Length; s += 2)
        {
            if (decks.Any(d => MathF.Abs(s - d) < 12)) continue;
            var p = course.Line.PointAt(s);
            var right = course.Line.RightAt(s);
            // The left edge, the middle and the right edge: on a 5 m road -2.5, 0 and 2.5 m. All
            // three must match the height of the road's middle within 3 cm.
            foreach (float o in (ReadOnlySpan<float>)[-data.RoadWidth / 2, 0, data.RoadWidth / 2])
            {
                var q = p + right * o;
                Assert.True(MathF.Abs(ground.HeightAt(q.X, q.Z) - p.Y) < 0.03f, $"{name}: the road is not level across at {s:0} m ({o:+0.0;-0.0} m): ground {ground.HeightAt(q.X, q.Z):0.000}, road {p.Y:0.000}");
            }
        }
        foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>())
        {
            // Only objects without a parent stand on the ground themselves; a child of the same
            // name may sit anywhere on its parent.
            if (r.Name is not ("Tree" or "Barn" or "Silo" or "Hay Bales" or "Crates") || r.Transform.Parent is not null) continue;
            var at = r.Transform.Position;
            // Positive when the object's origin is sunk into the ground. Ground at 1.20 m and
            // origin at 1.00 m give 0.20, which is allowed; up to 0.6 m deep passes, so that
            // nothing floats on a slope, but no more than 2 cm of air.
            float below = ground.HeightAt(at.X, at.Z) - at.Y;
            Assert.True(below > -0.02f && below < 0.6f, $"{name}: {r.Name} at {at} stands {-below:0.00} m above the ground");
        }
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_ground_is_drawn_in_chunks_with_far_levels_after_the_rest_and_the_far_hills_leave_out_what_lies_under_it(string name)
    {
        var data = DataOf(name);
        Course course = null!;
        using var host = new HeadlessHost(new HeadlessOptions(), rt => rt.Scenes.Register("Kit", _ => course = Course.Build(data)));
        host.LoadScene("Kit");
        var renderers = GameObject.FindObjectsOfType<MeshRenderer>();
        var ground = renderers.Where(r => r.Name == "Ground").ToList();
        var hills = renderers.Where(r => r.Name == "Far Hills").ToList();

        // Cells the view can leave out, not merged back into one, each coarser from afar, drawn after what lies on them.
        Assert.True(ground.Count >= 4, $"{name}: the ground is {ground.Count} pieces");
        Assert.All(ground.Concat(hills), r => Assert.True(!r.Mergeable && r.DrawsLate, $"{name}: {r.Name} piece"));
        // Only the roughest pieces keep every triangle as far as any view reaches.
        Assert.True(ground.Count(r => r.Mesh!.Levels.Length > 0) * 2 > ground.Count, $"{name}: few pieces of the ground have coarser levels");
        // Adds up the pieces' footprints, which must come to the whole square of the ground. With
        // a HalfExtent of 80 m that is 160 * 160 = 25600 square metres, and a cell missing or
        // drawn twice would shift the sum.
        float cells = ground.Sum(r => (r.Mesh!.Bounds.Max.X - r.Mesh.Bounds.Min.X) * (r.Mesh.Bounds.Max.Z - r.Mesh.Bounds.Min.Z));
        float side = 2 * course.Ground.HalfExtent;
        Assert.Equal(side * side, cells, 0);
        // The far hills run on from the ground's edge; under the ground there is nothing of them but a strip at the edge.
        var g = course.Ground;
        foreach (var r in hills)
        {
            // The hills' bounds are brought into world space first, to compare with the ground's
            // corner at Origin.
            var (lo, hi) = Culling.TransformBounds(r.Mesh!.Bounds.Min, r.Mesh.Bounds.Max, r.Transform.LocalToWorld);
            // Wholly inside means more than 16 m in from all four sides. A piece that touches the
            // outer 16 m passes, since the hills may reach a little way in under the ground's
            // edge.
            bool inside = lo.X > g.Origin.X + 16 && hi.X < g.Origin.X + side - 16 && lo.Z > g.Origin.Z + 16 && hi.Z < g.Origin.Z + side - 16;
            Assert.False(inside, $"{name}: a piece of the far hills from {lo} to {hi} lies wholly under the ground");
        }
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_ground_is_left_out_under_the_road_and_its_verges_and_nothing_across_them_shows_through(string name)
    {
        var data = DataOf(name);
        Course course = null!;
        using var host = new HeadlessHost(new HeadlessOptions(), rt => rt.Scenes.Register("Kit", _ => course = Course.Build(data)));
        host.LoadScene("Kit");
        var renderers = GameObject.FindObjectsOfType<MeshRenderer>();
        var chunks = renderers.Where(r => r.Name == "Ground").ToList();
        var strips = renderers.Where(r => r.Name is "Road" or "Road Verge").ToList();
        var decks = data.Rivers.Select(r => course.AlongOf(r.At)).ToArray();

        // Tells whether a point, seen from above, lies in any triangle of the mesh; height plays
        // no part. Only the renderer's position is taken off, so the piece must be neither turned
        // nor scaled.
        static bool Covers(MeshRenderer r, Mesh mesh, Vector3 p)
        {
            var local = p - r.Transform.Position;
            // The cross product in the XZ plane: its sign says on which side of the line from a to
            // b the point lies.
            static float Side(Vector3 p, Vector3 a, Vector3 b) => (b.X - a.X) * (p.Z - a.Z) - (b.Z - a.Z) * (p.X - a.X);
            for (int t = 0; t < mesh.Indices.Length; t += 3)
            {
                Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
                float s1 = Side(local, a, b), s2 = Side(local, b, c), s3 = Side(local, c, a);
                // Inside means on the same side of all three edges, whichever way the triangle is
                // wound. For corners (0, 0), (1, 0), (0, 1) and the point (0.2, 0.2) the values
                // are 0.2, 0.6 and 0.2, so it is covered. The tolerance lets a point on the seam
                // of two triangles count.
                if ((s1 <= 1e-3f && s2 <= 1e-3f && s3 <= 1e-3f) || (s1 >= -1e-3f && s2 >= -1e-3f && s3 >= -1e-3f)) return true;
            }
            return false;
        }
        // Level 0 is the full mesh and level n is Levels[n - 1]. A piece with fewer levels stays
        // at its coarsest: with two of them, level 4 gives index min(4, 2) - 1 = 1. A piece with
        // none uses its full mesh throughout.
        bool Ground(Vector3 p, int level) => chunks.Any(r =>
        {
            var levels = r.Mesh!.Levels;
            return Covers(r, level == 0 || levels.Length == 0 ? r.Mesh : levels[Math.Min(level, levels.Length) - 1].Mesh, p);
        });
        bool Strip(Vector3 p) => strips.Any(r => Covers(r, r.Mesh!, p));

        // Counts the places where the ground is really left out, both under the road's middle and
        // 0.2 m past its edge. Without it the test would pass on ground drawn whole, which hides
        // no gap.
        int cut = 0;
        for (float s = 5; s < course.Line.Length - 5; s += 7)
        {
            if (decks.Any(d => MathF.Abs(s - d) < 15)) continue;
            var p = course.Line.PointAt(s);
            var right = course.Line.RightAt(s);
            if (!Ground(p, 0) && !Ground(p + right * (data.RoadWidth / 2 + 0.2f), 0)) cut++;
            // Across the road and its verges, at every level of the ground, either the ground or a strip is drawn.
            float reach = data.RoadWidth / 2 + 1.4f;
            // The small addition keeps the last sample from being lost to rounding when the steps
            // land on the far end.
            for (float o = -reach; o <= reach + 1e-3f; o += 0.35f)
                for (int level = 0; level <= 4; level++)
                {
                    var q = p + right * o;
                    Assert.True(Ground(q, level) || Strip(q), $"{name}: nothing drawn at {s:0} m along, {o:+0.00;-0.00} m across, the ground's level {level}");
                    // Past the verges the ground is its own.
                    if (MathF.Abs(o) > data.RoadWidth / 2 + 1.1f) Assert.True(Ground(q, level), $"{name}: no ground at {s:0} m along, {o:+0.00;-0.00} m across, level {level}");
                }
        }
        Assert.True(cut > 3, $"{name}: the ground under the road and its verges is drawn nearly everywhere");
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void The_verges_reach_in_under_the_roads_edges_and_leave_its_middle_to_the_road(string name)
    {
        var data = DataOf(name);
        Course course = null!;
        using var host = new HeadlessHost(new HeadlessOptions(), rt => rt.Scenes.Register("Kit", _ => course = Course.Build(data)));
        host.LoadScene("Kit");
        int triangles = 0;
        foreach (var r in GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.Name == "Road Verge"))
        {
            var m = r.Mesh!;
            for (int t = 0; t < m.Indices.Length; t += 3)
            {
                // Judges each triangle by its centroid, taken straight from the mesh's positions
                // as a point in the world.
                var c = (m.Positions[m.Indices[t]] + m.Positions[m.Indices[t + 1]] + m.Positions[m.Indices[t + 2]]) / 3;
                var near = course.Line.Nearest(c);
                // Near the road's ends the nearest point may be the end itself, and the distance
                // would then no longer be measured square across the road.
                if (near.Along < 1 || near.Along > course.Line.Length - 1) continue;
                // On a 5 m road the centroids must lie 2.0 to 3.35 m from the middle line. A
                // centroid lies inside its triangle, so the strip itself reaches somewhat further
                // to both sides.
                Assert.InRange(near.Distance, data.RoadWidth / 2 - 0.5f, data.RoadWidth / 2 + 0.85f);
                triangles++;
            }
        }
        // With no verge triangles the loop would check nothing and pass.
        Assert.True(triangles > 0, $"{name} has no verges");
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
        // Noted before the autopilot sets off, to compare with the cart's place after the drive.
        var cartAt = cart.Transform.Position;
        // The view the player gets: the camera behind and above the tractor, seeing well down the road.
        var camera = Camera.Main!;
        float back = Vector3.Distance(camera.Transform.Position, parts.Rig.Transform.Position);
        Assert.True(back > 8 && back < 20 && camera.FarClip >= 300, $"the camera is {back:0.0} m from the tractor and sees {camera.FarClip} m");

        // Takes over through the runtime, not through the parts as Drive does, and needs the scene
        // loaded.
        var pilot = AutopilotSwitch.TakeOver(host.Runtime, DrivingStyle.Cautious)!;
        Assert.True(host.RunUntil(() => pilot.Finished, 60 * 180), $"not finished after 3 minutes, at {parts.Rig.Transform.Position}");
        var yard = parts.Course.Finish!.GetComponent<BoxCollider>()!.Bounds;
        // Tests a point a metre above the tractor's origin, so the result does not hang on whether
        // the origin sits just above or below the volume's lower face.
        Assert.True(yard.Contains(parts.Rig.Transform.Position + new Vector3(0, 1, 0)), $"stopped at {parts.Rig.Transform.Position}, outside the yard");
        // A plain distance to the trolley, looser than a place on the bed, and two of the goods
        // may be lost on the way.
        int kept = parts.Rig.Cargo.Count(g => Vector3.Distance(g.Transform.Position, parts.Rig.TowedBody!.Transform.Position) < 2.5f);
        Assert.True(kept >= FarmKitScene.GoodsCount - 2, $"only {kept} goods kept");
        // The flag shows that the tractor triggered the cart, and the distance below shows that
        // the cart really moved; either could fail alone.
        Assert.True(moveCarNow.startnow1, "the tractor never set the hay cart off");
        Assert.True(Vector3.Distance(cartAt, cart.Transform.Position) > 5, "the hay cart never moved");
    }
}
