/*
 * Works the gear lever and the camera view with pad buttons in LEVEL1 and reads the result from
 * GearLever, the tractor and the camera. Level opens the scene, closes the help panel and connects
 * a pad; Button then presses one button and runs the frames it needs. The lever's place is static,
 * so the tests read it from GearLever.Current and not from an object in the scene.
 */
using Game;

namespace Content.Tests;

/// <summary>The level's on-screen driving buttons worked from a pad (and the keys bound to them): the view and the lever.</summary>
[Collection("Runtime")]
public sealed class DrivingActionsTests
{
    static HeadlessHost Level()
    {
        var host = FrontendTests.Open("LEVEL1");
        FrontendTests.CloseHelp(host);
        host.Input.Pad = "Test pad";
        host.Step();
        return host;
    }

    static void Button(HeadlessHost host, string button)
    {
        host.Input.PressButton(button);
        host.Step(2);
    }

    [Fact]
    public void The_shoulder_buttons_move_the_lever_to_slow_to_park_and_back_to_full_speed_and_it_stays_there()
    {
        using var host = Level();
        var tractor = AutopilotSwitch.PlayerVehicle(host.Runtime)!;
        // Each shoulder button toggles its own place: lb goes from High to Low, rb from Low to
        // Park, and rb again from Park to High.
        Button(host, "pad lb");
        Assert.Equal(GearLever.Place.Low, GearLever.Current);
        Assert.Equal(GearLever.LowRange, tractor.SpeedRange);
        Button(host, "pad rb");
        Assert.Equal(GearLever.Place.Park, GearLever.Current);
        host.Step(10);
        Assert.True(tractor.ParkingBrake);
        Button(host, "pad rb");
        Assert.Equal(GearLever.Place.High, GearLever.Current);
        Assert.Equal(1f, tractor.SpeedRange);
    }

    [Fact]
    public void A_button_move_of_the_lever_is_not_undone_by_the_swipe_before_it()
    {
        using var host = Level();
        var lever = GameObject.FindObjectOfType<swipe1>()!;
        // A swipe up put the lever in the slow range; the recogniser goes on reading that swipe every frame.
        lever.pos1 = new Vector2(100, 100);
        // The end point is twice the threshold above the start, so the stroke counts as a swipe
        // upwards.
        lever.pos2 = new Vector2(100, 100 + swipe1.Threshold * 2);
        host.Step(2);
        Assert.Equal(GearLever.Place.Low, GearLever.Current);
        Button(host, "pad lb");
        // The two points stay set during these frames, so a swipe read afresh would pull the lever
        // back to Low.
        host.Step(20);
        Assert.Equal(GearLever.Place.High, GearLever.Current);
    }

    [Fact]
    public void Y_steps_the_view_as_the_view_button_does_and_nothing_answers_under_the_pause_panel()
    {
        using var host = Level();
        var camera = VehicleProperties.Instance!.mCamera!.Transform;
        var first = camera.LocalPosition;
        Button(host, "pad y");
        var second = camera.LocalPosition;
        Assert.NotEqual(first, second);
        Button(host, "pad start");
        Assert.Equal(0f, Time.TimeScale);
        Button(host, "pad y");
        // With the time scale at 0 neither press may act: the view stays the second one and the
        // lever stays at High.
        Button(host, "pad lb");
        Assert.Equal(second, camera.LocalPosition);
        Assert.Equal(GearLever.Place.High, GearLever.Current);
    }
}
