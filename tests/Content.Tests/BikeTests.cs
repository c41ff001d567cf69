/*
 * Builds a small scene with one motorbike on level ground and rides it by setting the host's
 * stick, where X steers and Y is throttle when positive and brake when negative. Each riding test
 * gets host and bike from Flat, steps frames of 1/60 s (so 60 * 8 is eight seconds), and gathers
 * extremes such as the deepest lean on the way, because the end state alone would hide a wobble.
 * Pace turns a wanted speed into a stick value and has to be asked again each frame. The gear
 * table is checked on a bare moto without a host.
 */
using Game;
using Xunit.Abstractions;

namespace Content.Tests;

/// <summary>The motorbike on a big flat slab, ridden through the two axes a keyboard or a stick gives.</summary>
[Collection("Runtime")]
public sealed class BikeTests(ITestOutputHelper output)
{
    internal static HeadlessHost Flat(out moto bike, Action? extra = null)
    {
        // A lambda cannot assign an out parameter, so the scene builder fills this local, which is
        // copied to bike once LoadScene has run the builder.
        moto made = null!;
        var host = GameHost.Make(new HeadlessOptions { FrameDelta = 1 / 60f }, rt => rt.Scenes.Register("S", _ =>
        {
            var ground = new GameObject("Ground") { Layer = Layers.Ground };
            // Centred half a metre down and one metre thick, the slab has its top at height 0,
            // where the bike is placed.
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);
            made = BikeRig.Build("Bike", new Color(0.8f, 0.2f, 0.1f), Vector3.Zero, 0);
            extra?.Invoke();
        }));
        host.LoadScene("S");
        bike = made;
        return host;
    }

    /// <summary>Throttle and brake toward <paramref name="speed"/> m/s, as a rider holding a pace would.</summary>
    static float Pace(moto bike, float speed) => Math.Clamp((speed - bike.Speed) * 0.8f, -1, 1);

    [Fact]
    public void Left_alone_it_stands_upright_where_it_was_put()
    {
        using var host = Flat(out var bike);
        float worst = 0;
        for (int f = 0; f < 60 * 8; f++)
        {
            host.Step();
            worst = MathF.Max(worst, MathF.Abs(bike.lean));
        }
        Assert.False(bike.crashed);
        Assert.True(worst < 1f, $"it leaned {worst} degrees standing still");
        // Only X and Z count, so settling on the suspension is not taken for creeping.
        Assert.True(new Vector2(bike.Transform.Position.X, bike.Transform.Position.Z).Length() < 0.05f, $"it crept to {bike.Transform.Position}");
        Assert.True(bike.rider!.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Ridden_slowly_round_on_full_lock_it_keeps_its_balance_and_goes_round_a_tight_circle(float side)
    {
        using var host = Flat(out var bike);
        host.RunSeconds(1);
        float turned = 0, worst = 0;
        var lastHeading = bike.Transform.Forward;
        var path = new List<Vector3>();
        for (int f = 0; f < 60 * 25; f++)
        {
            // Far below 3.5 m/s the throttle is full; at 3 m/s it is (3.5 - 3) * 0.8 = 0.4, and
            // above the pace it turns into braking.
            host.Input.Stick = new Vector2(side, Pace(bike, 3.5f));
            host.Step();
            var heading = bike.Transform.Forward;
            // Summing the small change of each frame counts whole turns, which a single bearing
            // from start to end could not: two full circles add up to 720 degrees.
            turned += MarkArrow.Bearing(Vector3.Zero, lastHeading, heading);
            lastHeading = heading;
            worst = MathF.Max(worst, MathF.Abs(bike.lean));
            // The first five seconds are left out, as the bike is still gathering speed from rest
            // and has not settled on its circle.
            if (f > 60 * 5) path.Add(bike.Transform.Position);
        }
        // Once the path holds a full turn, its extent along X is the circle's diameter.
        float across = path.Max(p => p.X) - path.Min(p => p.X);
        output.WriteLine($"turned {turned:0} degrees, deepest lean {worst:0.0}, circle {across:0.0} m across, speed {bike.Speed:0.0}");

        Assert.False(bike.crashed, "it fell over going round slowly");
        Assert.True(MathF.Sign(turned) == MathF.Sign(side) && MathF.Abs(turned) > 720, $"it turned {turned} degrees in 25 s");
        Assert.InRange(across, 3f, 14f);
        // Leaning into it, and leaning the way it turns.
        Assert.True(worst > 2f && worst < 25f, $"its deepest lean was {worst}");
    }

    [Fact]
    public void At_speed_it_leans_into_the_bend_it_is_steered_into_and_stands_up_again_when_let_go()
    {
        using var host = Flat(out var bike);
        host.Input.Stick = new Vector2(0, 1);
        host.RunSeconds(4);
        float leanIn = 0;
        for (int f = 0; f < 60 * 3; f++)
        {
            host.Input.Stick = new Vector2(1, Pace(bike, 15));
            host.Step();
            // The lean is taken with its sign, so only leaning to the right, the side steered to,
            // can raise this.
            leanIn = MathF.Max(leanIn, bike.lean);
        }
        var rb = bike.GetComponent<Rigidbody>()!;
        // A right turn is negative about the upward axis, hence the minus. At 15 m/s, 0.3 rad/s is
        // a bend of 50 m radius. This has to be read before the braking below straightens the
        // bike.
        Assert.True(-rb.AngularVelocity.Y > 0.3f, $"it turns at {-rb.AngularVelocity.Y} rad/s to the right at {bike.Speed} m/s, leaning {bike.lean}");
        for (int f = 0; f < 60 * 4; f++)
        {
            // On the brake until it stops, then hands off: held on, the pedal would back it up.
            host.Input.Stick = new Vector2(0, MathF.Abs(bike.Speed) > 0.3f ? -1 : 0);
            host.Step();
        }
        output.WriteLine($"lean in the bend {leanIn:0.0}; after braking straight {bike.lean:0.0} at {bike.Speed:0.0} m/s");
        Assert.True(leanIn > 25f, $"it leaned only {leanIn} degrees in a bend at 15 m/s");
        Assert.False(bike.crashed);
        Assert.True(MathF.Abs(bike.lean) < 3f, $"it still leans {bike.lean} after braking to a stop");
        Assert.True(MathF.Abs(bike.Speed) < 1f);
    }

    [Fact]
    public void Ridden_into_a_wall_it_throws_its_rider_off_and_falls_over_and_the_course_puts_it_back_on_the_road()
    {
        using var host = Flat(out var bike, () =>
        {
            var wall = new GameObject("Wall") { Layer = Layers.Ground };
            // The bike starts at the origin facing negative Z, so it meets the wall's near face at
            // Z -39.5 head on.
            wall.Transform.Position = new Vector3(0, 1.5f, -40);
            wall.AddComponent<BoxCollider>().Size = new Vector3(30, 3, 1);
            var road = new GameObject("Route").AddComponent<DrivingRoute>();
            // The route turns east at Z -30, 9.5 m short of the wall, so the bike crashes beyond
            // the corner and has to be brought back to the road.
            road.Points = [new Vector3(0, 0, 0), new Vector3(0, 0, -30), new Vector3(30, 0, -30)];
        });
        host.Input.Stick = new Vector2(0, 1);
        Assert.True(host.RunUntil(() => bike.crashed, 60 * 8), "the bike hit the wall without a crash");
        float hitAt = bike.crashedAt;
        // The throttle is let go so that the bike does not ride off again as soon as it is put
        // back.
        host.Input.Stick = Vector2.Zero;
        // Long enough for rider and bike to part and fall, but it must stay shorter than
        // respawnDelay, or the bike would already be upright with its rider on.
        host.RunSeconds(1.5f);
        var thrown = bike.thrownRider!;
        Assert.True(thrown.ActiveInHierarchy && !bike.rider!.ActiveInHierarchy, "the rider is still on the bike");
        Assert.True(Vector3.Distance(thrown.Transform.Position, bike.Transform.Position) > 0.8f, "the rider did not leave the bike");
        Assert.True(MathF.Abs(bike.lean) > 55f, $"the bike stands at {bike.lean} degrees after the crash");
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Rider thrown off"));

        Assert.True(host.RunUntil(() => !bike.crashed, 60 * 5), "the bike was never put back");
        // crashedAt is on the same clock as Time.SinceSceneLoad; the 0.05 s of slack is three
        // frames.
        Assert.True(Time.SinceSceneLoad >= hitAt + bike.respawnDelay - 0.05f, "put back before the rider had picked himself up");
        host.RunSeconds(1);
        Assert.True(MathF.Abs(bike.lean) < 3f && bike.rider!.ActiveInHierarchy && !thrown.ActiveInHierarchy);
        // On the route, facing along it: the stretch the bike was on when it fell runs north.
        var at = bike.Transform.Position;
        Assert.True(MathF.Abs(at.X) < 0.5f && at.Z < 0 && at.Z > -31, $"put back at {at}");
        Assert.True(Vector3.Dot(bike.Transform.Forward, -Vector3.UnitZ) > 0.95f);
    }

    /// <summary>
    /// Neighbouring rows bracket each change up: 8.5 m/s is still in gear 0 and 10 m/s is in gear
    /// 1, so the first change lies between them. The last two rows show that gear 5 is kept as the
    /// speed rises further.
    /// </summary>
    public static TheoryData<float, int> Gears => new()
    {
        // Wheels of 0.31 m: m/s to the gear the box holds at that speed (0 is first).
        { 0f, 0 }, { 5f, 0 }, { 8.5f, 0 }, { 10f, 1 }, { 13f, 2 }, { 16f, 3 }, { 19f, 4 }, { 22f, 5 }, { 27f, 5 },
    };

    [Theory]
    [MemberData(nameof(Gears))]
    public void Each_speed_has_its_gear(float speed, int gear)
    {
        var bike = new moto();
        Assert.Equal(gear, bike.GearFor(speed, BikeRig.WheelRadius));
    }

    [Fact]
    public void Flat_out_it_runs_up_through_every_gear_in_turn_under_the_red_line_to_its_top_speed()
    {
        using var host = Flat(out var bike);
        host.RunSeconds(1);
        host.Input.Stick = new Vector2(0, 1);
        // Starts with the gear held at rest and grows only when the gear changes, so a skipped
        // gear or a drop back, such as 2, 3, 2, would break the comparison with the plain sequence
        // below.
        var seen = new List<int> { bike.gear };
        float highest = 0;
        for (int f = 0; f < 60 * 14; f++)
        {
            host.Step();
            if (bike.gear != seen[^1]) seen.Add(bike.gear);
            highest = MathF.Max(highest, bike.EngineRpm);
        }
        output.WriteLine($"gears {string.Join(" ", seen)}; top {bike.Speed:0.0} m/s; highest {highest:0} rpm");
        Assert.Equal(Enumerable.Range(0, bike.gears.Length), seen);
        Assert.True(highest <= bike.maxRpm);
        Assert.InRange(bike.Speed, bike.topSpeed * 0.95f, bike.topSpeed * 1.01f);
        // gear counts from 0 and DisplayGear from 1, so in top gear the displayed number equals
        // the number of gears.
        Assert.Equal(bike.gears.Length, bike.DisplayGear);
    }
}
