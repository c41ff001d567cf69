using Game;
using static Content.Tests.FrontendTests;

namespace Content.Tests;

/// <summary>The showroom's drags: the tractor on show turned on its turntable, the view swung round it; neither ever buys.</summary>
[Collection("Runtime")]
public sealed class ShowroomTests
{
    static HeadlessHost Showroom(out Transform table, out CamRotate orbit)
    {
        var host = Open(SceneNames.TruckSelection, saved: s => s.SetInt(SavedKeys.Score, 40000));
        host.Click(SelectCar.NextRect.Center);
        host.RunSeconds(3);
        table = GameObject.Find("truck2")!.Transform.Parent!;
        orbit = GameObject.FindObjectOfType<CamRotate>()!;
        return host;
    }

    /// <summary>Presses at <paramref name="from"/>, drags through <paramref name="via"/> in small steps, and lets go.</summary>
    static void Drag(HeadlessHost host, Vector2 from, params Vector2[] via)
    {
        host.Input.PointerDown(from);
        host.Step(2);
        var at = from;
        foreach (var to in via)
        {
            for (int i = 1; i <= 10; i++)
            {
                host.Input.Pointer = Vector2.Lerp(at, to, i / 10f);
                host.Step();
            }
            at = to;
        }
        host.Input.PointerUp();
        host.Step(2);
    }

    static float Yaw(Transform t) => MathF.Atan2(-t.Forward.X, -t.Forward.Z) * MathUtil.Rad2Deg;

    [Fact]
    public void A_drag_across_the_tractor_on_show_turns_it_with_its_turntable_and_buys_nothing_even_dragged_back_to_its_start()
    {
        using var host = Showroom(out var table, out _);
        var at = OnScreen(CentreOf("truck2"));
        float before = Yaw(table);
        Drag(host, at, at + new Vector2(200, 0));
        float turned = Yaw(table) - before;
        // 200 px at 0.45 degrees each, turning the table's front away to the left: -90, and a little more as it coasts.
        Assert.InRange(turned, -130f, -70f);
        Assert.False(table.GameObject.GetComponent<carRevolveAnim>()!.Enabled, "the turntable's own turn went on under the finger");

        Drag(host, OnScreen(CentreOf("truck2")), OnScreen(CentreOf("truck2")) + new Vector2(150, 0), OnScreen(CentreOf("truck2")));
        Assert.Equal(40000, host.Store.GetInt(SavedKeys.Score));
        Assert.Equal(SceneNames.TruckSelection, host.SceneName);
        host.RunSeconds(4);
        Assert.True(table.GameObject.GetComponent<carRevolveAnim>()!.Enabled, "the turntable never took up its turn again");
        // A tap still buys.
        host.Click(OnScreen(CentreOf("truck2")));
        Assert.Equal(35000, host.Store.GetInt(SavedKeys.Score));
    }

    [Fact]
    public void A_drag_across_the_empty_screen_swings_the_view_round_the_tractor_which_stays_in_the_middle_of_it()
    {
        using var host = Showroom(out _, out var orbit);
        var camera = Camera.Main!.Transform;
        var tractor = GameObject.Find("truck2")!.Transform.Position;
        float distance = Vector3.Distance(camera.Position, tractor);
        Drag(host, new Vector2(640, 120), new Vector2(940, 120));
        host.RunSeconds(1);
        Assert.True(orbit.yaw > 30f, $"the view swung {orbit.yaw} degrees");
        Assert.InRange(Vector3.Distance(camera.Position, tractor), distance - 0.3f, distance + 0.3f);
        var middle = OnScreen(tractor);
        Assert.InRange(middle.X, 640 - 80, 640 + 80);
        Assert.Equal(40000, host.Store.GetInt(SavedKeys.Score));

        // Another tractor: the view goes back to the front of it.
        host.Click(SelectCar.NextRect.Center);
        host.Step(2);
        Assert.Equal(0f, orbit.yaw);
    }

    [Fact]
    public void Left_alone_the_view_sways_slowly_round_the_tractor()
    {
        using var host = Showroom(out _, out var orbit);
        // A tractor newly on show is seen from the front until the view has been left alone a while.
        host.Click(SelectCar.PrevRect.Center);
        host.RunSeconds(orbit.idleDelay - 0.5f);
        Assert.Equal(0f, orbit.yaw);
        float seen = 0, fastest = 0, last = orbit.yaw;
        for (int f = 0; f < 60 * 12; f++)
        {
            host.Step();
            seen = MathF.Max(seen, MathF.Abs(orbit.yaw));
            fastest = MathF.Max(fastest, MathF.Abs(orbit.yaw - last) * 60);
            last = orbit.yaw;
        }
        Assert.InRange(seen, 10f, orbit.swayYaw + 0.5f);
        Assert.True(fastest < 15f, $"the idle sway ran at {fastest} degrees a second");
    }
}
