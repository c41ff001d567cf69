/*
 * Measures how far and how long each tractor rolls after the throttle is released, first coasting
 * and then under the brake, and checks that the load survives both. Flat builds the field with one
 * tractor and a trolley, StopFromTop makes one run and returns its time, distance and starting
 * speed, and OnBoard counts the goods before and after. Both runs use the same host and rig, the
 * second starting where the first ended, so the final count covers the wear of the two together.
 */
using Xunit.Abstractions;

namespace Content.Tests;

/// <summary>Each of the six tractors, with a full trolley on a long flat field, let go of at top speed and braked from it.</summary>
[Collection("Runtime")]
public sealed class TractorStoppingTests(ITestOutputHelper output)
{
    static HeadlessHost Flat(int tractor, out VehicleRig rig)
    {
        VehicleRig made = null!;
        var host = GameHost.Make(new HeadlessOptions { FrameDelta = 1 / 60f }, rt => rt.Scenes.Register("Flat", _ =>
        {
            var ground = new GameObject("GroundCollider");
            ground.Transform.Position = new Vector3(0, -0.5f, 0);
            // The slab reaches from z = -1000 to 1000. The start at z = 900 leaves 1900 m towards
            // negative z and only 100 m the other way, room enough for two runs.
            ground.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 2000);
            made = TractorRig.Build(Tractors.Get(tractor), new Vector3(0, 0, 900), 0, new TrolleySettings()).GetComponent<VehicleRig>()!;
        }));
        host.LoadScene("Flat");
        rig = made;
        return host;
    }

    static int OnBoard(VehicleRig rig)
    {
        int n = 0;
        var bed = rig.TowedBody!.Transform.Position;
        // Height alone would do on flat ground, but the distance to the trolley also excludes
        // goods that lie high yet have been left behind.
        foreach (var g in rig.Cargo) if (g.Transform.Position.Y > 0.6f && Vector3.Distance(g.Transform.Position, bed) < 3f) n++;
        return n;
    }

    /// <summary>Up to top speed, then <paramref name="stopKey"/> held (none: coasting) until it stands; seconds and metres.</summary>
    static (float Seconds, float Metres, float From) StopFromTop(HeadlessHost host, VehicleRig rig, string? stopKey)
    {
        var vc = rig.Controller;
        host.Input.HoldKey("up");
        // Waits for 97% of top speed, since the cap itself may be approached without being passed.
        // The speed really reached is read a second later and returned as From.
        host.RunUntil(() => vc.Speed > vc.Settings.TopSpeed * 0.97f, 60 * 20);
        host.RunSeconds(1);
        float from = vc.Speed;
        // Releases the throttle before the stop key goes down, so that engine and brake do not
        // work against each other.
        host.Input.ReleaseAll();
        if (stopKey is not null) host.Input.HoldKey(stopKey);
        var start = vc.Transform.Position;
        int frames = 0;
        // Stops counting at 0.05 m/s or after 1800 frames. A tractor that rolls on reports 30 s,
        // which the limits in the test reject.
        while (vc.Speed > 0.05f && frames < 60 * 30) { host.Step(); frames++; }
        // Lets go of the brake as well, so the next run can start with the throttle alone.
        host.Input.ReleaseAll();
        // Frames become seconds at 60 per second, so 210 frames give 3.5 s. The distance is the
        // straight line from start to end.
        return (frames / 60f, Vector3.Distance(start, vc.Transform.Position), from);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Let_go_at_top_speed_it_stops_within_about_four_seconds_and_the_brake_stops_it_sooner_with_the_load_on_board(int tractor)
    {
        using var host = Flat(tractor, out var rig);
        host.RunSeconds(1);
        int load = OnBoard(rig);
        // The load must be complete before the first run; otherwise the last check could pass with
        // goods already missing.
        Assert.Equal(rig.Cargo.Count, load);

        var coast = StopFromTop(host, rig, null);
        host.RunSeconds(1);
        var brake = StopFromTop(host, rig, "space");
        output.WriteLine($"tractor {tractor}: coasting from {coast.From:0.0} m/s stops in {coast.Seconds:0.0} s over {coast.Metres:0.0} m; braking from {brake.From:0.0} m/s in {brake.Seconds:0.0} s over {brake.Metres:0.0} m");

        Assert.True(coast.Seconds <= 4.5f, $"coasting took {coast.Seconds:0.0} s and {coast.Metres:0.0} m to stop");
        // A tractor is no sledge: it coasts a little before it stands.
        Assert.True(coast.Seconds >= 2f, $"coasting stopped it dead in {coast.Seconds:0.0} s");
        // The lower bound fails a stop that is too abrupt to be believed, the upper one a brake
        // that is too weak.
        Assert.InRange(brake.Metres, 4f, 15f);
        Assert.True(brake.Seconds < coast.Seconds, "the brake does not stop it sooner than letting go");
        host.RunSeconds(2);
        Assert.True(MathF.Abs(rig.Controller.Speed) < 0.05f, $"still creeping at {rig.Controller.Speed} m/s");
        Assert.Equal(load, OnBoard(rig));
    }
}
