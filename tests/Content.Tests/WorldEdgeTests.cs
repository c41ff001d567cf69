/*
 * Pushes the tractor and its load to and past the limits of the course in a headless runtime, then
 * checks where they end up, what was lost and what the log says. Most tests open level 1 through
 * OpenLevel, move the tractor with resetCar.PlaceTarget, hold keys that stay down until
 * ReleaseAll, and let the simulation run before asserting. The level choice and
 * GoodsHandler.Instance are static, so the level has to be opened before either the handler or the
 * rig is fetched, and the shared "Runtime" collection keeps such tests from overlapping.
 */
using Game;

namespace Content.Tests;

/// <summary>Nothing leaves the course for good: the field's edge holds the tractor, the world's floor takes what still falls, and the reset key brings the tractor back from anything.</summary>
[Collection("Runtime")]
public sealed class WorldEdgeTests
{
    /// <summary>
    /// Puts the level and tractor choice into the static fields before the load, in place of the
    /// clicks a player would make. Tractor numbers start at 1. The help screen is closed last, so
    /// callers get a level ready to drive.
    /// </summary>
    static HeadlessHost OpenLevel()
    {
        var host = GameHost.Make(content: GameContent.Register);
        selectlevel.currentLevel = 1;
        selectlevel.currentLevelName = Levels.Level1.SceneName;
        GameplayManager.CurrenttracterSelected = 1;
        Assert.True(host.LoadScene(Levels.Level1.SceneName));
        host.Step();
        FrontendTests.CloseHelp(host);
        return host;
    }

    /// <summary>
    /// Filters the rigs under the manager down to the active one. Single throws when none or more
    /// than one is active, so a wrong tractor setup fails here and not in a later assertion.
    /// </summary>
    static VehicleRig PlayerRig() =>
        GameObject.FindObjectOfType<GameplayManager>()!.GameObject.GetComponentsInChildren<VehicleRig>().Single(r => r.GameObject.ActiveInHierarchy);

    static Quaternion Facing(float yawDeg) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * MathUtil.Deg2Rad);

    // Yaw 0 faces -Z (north), 90 faces -X (west).
    [Theory]
    [InlineData("LEVEL1", 0)]
    [InlineData("LEVEL1", 90)]
    [InlineData("LEVEL1", 180)]
    [InlineData("LEVEL1", 270)]
    [InlineData("LEVEL1", 45)]
    [InlineData("DrivingRange", 0)]
    [InlineData("DrivingRange", 225)]
    public void A_tractor_driven_flat_out_at_the_field_edge_stays_inside(string scene, float yaw)
    {
        using var host = GameHost.Make(content: GameContent.Register);
        Assert.True(host.LoadScene(scene));
        host.Step();
        FrontendTests.CloseHelp(host);
        // The driving range has no entry in Levels here, so its centre and half size are written
        // out; they must match the scene, since both the starting spot and the limit are worked
        // out from them.
        var (centre, half) = scene == "DrivingRange" ? (Vector3.Zero, 110f) : (Levels.Level1.FieldCentre, Levels.Level1.FieldHalfSize);
        var rig = GameObject.FindObjectsOfType<VehicleRig>().Single(r => r.GameObject.ActiveInHierarchy);
        // PlaceTarget is needed in both scenes, so a resetCar is made if the scene has none, and
        // its target is set by hand to the active rig.
        var reset = GameObject.FindObjectOfType<resetCar>() ?? new GameObject("Reset").AddComponent<resetCar>();
        reset.target = rig.GameObject;
        var facing = Facing(yaw);
        var heading = Vector3.Transform(-Vector3.UnitZ, facing);
        // Far enough out for top speed before the edge; on the diagonal, into a corner.
        float run = 50f;
        // With half = 110 the spot is 60 from the centre. At yaw 0, |X| + |Z| is 1 and the tractor
        // starts 50 short of the edge. At 225 the sum is about 1.41, so the distance becomes 60 *
        // 1.41 = 84.6 along the diagonal, or about 59.8 on each axis, again some 50 short of both
        // edges.
        var spot = centre + heading * ((half - run) * (MathF.Abs(heading.X) + MathF.Abs(heading.Z) > 1.2f ? 1.41f : 1f));
        reset.PlaceTarget(spot with { Y = 0.2f }, facing);

        host.Input.HoldKey("w");
        float limit = half - CourseGround.FenceInset;
        // 840 steps, or 14 seconds at 60 a second, with the key held throughout. The position is
        // checked after each step, so a tractor that slips through the fence and comes back still
        // fails.
        for (int i = 0; i < 60 * 14; i++)
        {
            host.Step();
            var p = rig.GameObject.Transform.Position - centre;
            Assert.True(MathF.Abs(p.X) < limit && MathF.Abs(p.Z) < limit && p.Y > -1f, $"frame {i}: the tractor got to {p} from the field's middle");
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_item_thrown_off_the_world_leaves_the_simulation_and_counts_lost_once(bool touchedGroundFirst)
    {
        using var host = OpenLevel();
        var goods = GoodsHandler.Instance!;
        var item = PlayerRig().Cargo[0];
        var c = Levels.Level1.FieldCentre;
        if (touchedGroundFirst)
        {
            // Sets the item down clear of the trolley so that it lands and is counted lost before
            // it is thrown off the world.
            item.Transform.Position = new Vector3(-6, 0.6f, 5);
            host.RunSeconds(1);
            Assert.Equal(goods.totalGoods - 1, goods.rGoods);
        }
        // Outside the fence, beyond the ground's edge.
        item.Transform.Position = c + new Vector3(CourseGround.ReachOf(Levels.Level1.FieldHalfSize) + 5, 3, 0);
        // The speed points outward, so the item falls clear of the ground and does not drift back
        // over it.
        item.Velocity = new Vector3(5, 0, 0);

        host.RunSeconds(6);

        Assert.False(item.GameObject.ActiveSelf);
        // The expected count is the same in both cases: an item lost on touching the ground must
        // not be subtracted again when it leaves the simulation.
        Assert.Equal(goods.totalGoods - 1, goods.rGoods);
        Assert.Contains(host.Log.Lines, l => l.Contains("left the simulation"));
        // Two more seconds catch a second subtraction that comes late, after the item has been
        // switched off.
        host.RunSeconds(2);
        Assert.Equal(goods.totalGoods - 1, goods.rGoods);
    }

    /// <summary>The ways a drive goes wrong, each set up in a running LEVEL1.</summary>
    public static TheoryData<string> Mishaps => new() { "rolling", "falling", "upside down", "in the pond", "paused", "off the world" };

    [Theory]
    [MemberData(nameof(Mishaps))]
    public void The_reset_key_stops_tractor_and_load_dead_on_the_start_line(string mishap)
    {
        using var host = OpenLevel();
        var rig = PlayerRig();
        var tractor = rig.GameObject;
        var body = tractor.GetComponent<Rigidbody>()!;
        var reset = GameObject.FindObjectOfType<resetCar>()!;
        // Taken before the mishap, while the trolley still stands where the level put it, as the
        // measure for the hitch at the end.
        float hitch = Vector3.Distance(tractor.Transform.Position, rig.Towed!.Transform.Position);
        switch (mishap)
        {
            case "rolling":
                host.Input.HoldKey("w");
                host.RunSeconds(5);
                break;
            case "falling":
                reset.PlaceTarget(new Vector3(30, 40, -30), Facing(30));
                // At 25 down, half a second covers 12.5 plus what gravity adds, so from a height
                // of 40 the tractor is still in the air when the key is pressed.
                body.Velocity = new Vector3(0, -25, 0);
                host.RunSeconds(0.5f);
                break;
            case "upside down":
                reset.PlaceTarget(new Vector3(10, 2.5f, -10), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
                host.RunSeconds(2);
                // Makes sure the case is what it claims to be: had the tractor rolled back onto
                // its wheels, the reset would be tested on an upright one.
                Assert.True(tractor.Transform.Up.Y < 0, "the tractor did not stay on its roof");
                break;
            case "in the pond":
                var pond = Levels.Level1.DeadZones[0].Centre;
                reset.PlaceTarget(pond with { Y = 0.2f }, Facing(45));
                host.Input.HoldKey("w");
                host.RunSeconds(1);
                break;
            case "paused":
                host.Input.HoldKey("w");
                host.RunSeconds(4);
                // Release comes before the pause, so escape is the only key pressed in that step
                // and the tractor is frozen in the middle of its drive.
                host.Input.ReleaseAll();
                host.Input.PressKey("escape");
                host.Step();
                Assert.Equal(0f, Time.TimeScale);
                break;
            case "off the world":
                // Driven off the end of the ground, which only a hole in the fence would allow.
                var c = Levels.Level1.FieldCentre;
                // The spot lies past the ground on the +Z side, and yaw 180 faces +Z, away from
                // the field.
                reset.PlaceTarget(c + new Vector3(0, 0.5f, CourseGround.ReachOf(Levels.Level1.FieldHalfSize) + 8), Facing(180));
                host.RunSeconds(0.5f);
                break;
        }
        // Counted after the mishap, since goods may already have been lost in it; the reset must
        // neither return those nor lose more.
        int held = GoodsHandler.Instance!.rGoods;
        // Without this a "w" still held from the mishap would drive the tractor off the start line
        // again.
        host.Input.ReleaseAll();

        if (mishap != "off the world") host.Input.PressKey("r");
        // Off the world, the tractor comes back by itself once it has sunk below the floor.
        Assert.True(host.RunUntil(() => tractor.Transform.Position.LengthSquared() < 1f, 60 * 6), $"{mishap}: the tractor is at {tractor.Transform.Position}");
        Assert.Contains(resetCar.ResetLogLine, host.Log.Lines);

        Assert.True(body.Velocity.Length() < 0.01f && body.AngularVelocity.Length() < 0.01f, $"{mishap}: still moving at {body.Velocity}");
        Assert.True(rig.TowedBody!.Velocity.Length() < 0.01f, $"{mishap}: the trolley still moves at {rig.TowedBody.Velocity}");
        // Goods already on the ground are passed over, as the reset has to stop only what is still
        // on the trolley.
        foreach (var item in rig.Cargo)
            if (item.GameObject.GetComponent<GoodsHitHandler>() is { isOnGround: false }) Assert.True(item.Velocity.Length() < 0.01f, $"{mishap}: {item.GameObject.Name} still moves");
        // The reset must leave the pause in place. It is lifted here because the settling check
        // below needs time to run.
        if (mishap == "paused")
        {
            Assert.Equal(0f, Time.TimeScale);
            host.Input.PressKey("escape");
            host.Step();
        }

        // It stays put, upright, facing up the road, with the trolley hitched behind and what was held still held.
        host.RunSeconds(3);
        var t = tractor.Transform;
        Assert.True(new Vector2(t.Position.X, t.Position.Z).Length() < 0.5f && t.Position.Y is > -0.5f and < 1.5f, $"{mishap}: settled at {t.Position}");
        // A value of 0.95 allows a tilt or turn of about 18 degrees. Forward is compared with -Z,
        // the direction of yaw 0.
        Assert.True(t.Up.Y > 0.95f && Vector3.Dot(t.Forward, -Vector3.UnitZ) > 0.95f, $"{mishap}: up {t.Up}, forward {t.Forward}");
        Assert.InRange(Vector3.Distance(t.Position, rig.Towed.Transform.Position), hitch - 0.5f, hitch + 0.5f);
        Assert.Equal(held, GoodsHandler.Instance!.rGoods);
    }

    [Fact]
    public void Driven_into_the_pond_the_goods_in_the_water_go_under_and_the_count_matches_what_is_seen()
    {
        using var host = OpenLevel();
        var rig = PlayerRig();
        var reset = GameObject.FindObjectOfType<resetCar>()!;
        var pond = Levels.Level1.DeadZones[0];
        // Lined up to drive the whole rig through the middle of the water.
        reset.PlaceTarget(pond.Centre with { Y = 0.2f } + new Vector3(0, 0, 14), Facing(0));
        host.Input.HoldKey("w");
        host.RunSeconds(4);
        host.Input.ReleaseAll();
        // Depth divided by speed is the time an item takes to sink all the way; the extra second
        // covers goods that touched the water late.
        host.RunSeconds(GoodsHitHandler.SinkDepth / GoodsHitHandler.SinkSpeed + 1);

        var goods = GoodsHandler.Instance!;
        // Keeps the counts below from passing on a run in which nothing fell into the water.
        Assert.True(goods.rGoods < goods.totalGoods, "the trolley went through the water and nothing was lost");
        // Seen and lost come from different sources, visibility and height for one and the
        // isOnGround flag for the other. Both must agree with rGoods, so an item that is hidden
        // but not counted, or counted but still in view, fails.
        int seen = rig.Cargo.Count(g => g.GameObject.ActiveInHierarchy && g.Transform.Position.Y > 0);
        int lost = rig.Cargo.Count(g => g.GameObject.GetComponent<GoodsHitHandler>()!.isOnGround);
        Assert.Equal(goods.rGoods, seen);
        Assert.Equal(goods.totalGoods - goods.rGoods, lost);
        Assert.All(rig.Cargo.Where(g => g.GameObject.GetComponent<GoodsHitHandler>()!.IsSinking), g => Assert.False(g.GameObject.ActiveInHierarchy));
    }
}

