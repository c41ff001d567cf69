namespace Content.Tests;

/// <summary>How the tractor and its load feel on the range, driven by the autopilot through the player's controls.</summary>
[Collection("Runtime")]
public sealed class DrivingRangeTests
{
    static HeadlessHost Open(out VehicleRig rig, out DrivingRoute route)
    {
        var host = GameHost.Make(new HeadlessOptions { FrameDelta = 1 / 60f }, rt => rt.Scenes.Register(DrivingRangeScene.Name, DrivingRangeScene.Build));
        host.LoadScene(DrivingRangeScene.Name);
        rig = GameObject.FindWithTag("Player")!.GetComponent<VehicleRig>()!;
        route = GameObject.FindObjectOfType<DrivingRoute>()!;
        return host;
    }

    /// <summary>Goods still riding: near the trolley and above the ground.</summary>
    static int OnBoard(VehicleRig rig)
    {
        int n = 0;
        var bed = rig.TowedBody!.Transform.Position;
        foreach (var g in rig.Cargo)
        {
            var p = g.Transform.Position;
            if (p.Y > 0.6f && Vector3.Distance(p, bed) < 3f) n++;
        }
        return n;
    }

    static void AssertNoNaN()
    {
        foreach (var b in GameObject.FindObjectsOfType<Rigidbody>())
            Assert.True(MathUtil.IsFinite(b.Transform.Position) && MathUtil.IsFinite(b.Velocity) && MathUtil.IsFinite(b.AngularVelocity),
                $"{b.Name} holds a NaN");
    }

    [Fact]
    public void The_scene_has_what_a_driver_needs()
    {
        using var host = Open(out var rig, out var route);
        Assert.NotNull(GameObject.Find("GroundCollider"));
        Assert.Equal(DrivingRangeScene.GoodsCount, rig.Cargo.Count);
        Assert.Same(rig.Transform, GameObject.Find("Main Camera")!.GetComponent<FollowCamera>()!.Target);
        Assert.NotNull(rig.Controller.Touch);
        Assert.True(route.Loop);
        host.RunSeconds(3);
        Assert.Equal(DrivingRangeScene.GoodsCount, OnBoard(rig));
        Assert.All(rig.Controller.Wheels, w => Assert.True(w.IsGrounded, $"{w.Name} is off the ground at rest"));
    }

    [Fact]
    public void The_cautious_autopilot_drives_the_whole_loop_and_keeps_every_item()
    {
        using var host = Open(out var rig, out var route);
        var pilot = Autopilot.Take(rig.Controller, route, DrivingStyle.Cautious);
        int frames = 0, least = OnBoard(rig);
        // A lap of about 240 m at walking pace over the bumps: give it five minutes.
        while (pilot.Laps < 1 && frames++ < 60 * 300)
        {
            host.Step();
            if (frames % 60 == 0) { least = Math.Min(least, OnBoard(rig)); AssertNoNaN(); }
        }
        Assert.True(pilot.Laps >= 1, $"lap not finished after {frames / 60} s, at route point {pilot.Target}");
        Assert.Equal(DrivingRangeScene.GoodsCount, Math.Min(least, OnBoard(rig)));
        AssertNoNaN();
    }

    [Fact]
    public void The_reckless_autopilot_over_the_bump_strip_loses_at_least_three()
    {
        using var host = Open(out var rig, out var route);
        Autopilot.Take(rig.Controller, route, DrivingStyle.Reckless);
        int frames = 0;
        // Until the trolley is well past the last bump but short of the bend, then let the spilled goods settle.
        while (rig.TowedBody!.Transform.Position.Z > DrivingRangeScene.BumpsToZ - 10f && frames++ < 60 * 60)
        {
            host.Step();
            if (frames % 30 == 0) AssertNoNaN();
        }
        host.RunSeconds(1);
        int lost = DrivingRangeScene.GoodsCount - OnBoard(rig);
        Assert.True(lost >= 3, $"only {lost} item(s) fell off over the bumps");
        AssertNoNaN();
    }
}
