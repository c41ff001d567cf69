namespace Engine.Tests;

[Collection("Runtime")]
public sealed class InputTests
{
    [Theory]
    [InlineData("left", "Horizontal", -1f)]
    [InlineData("d", "Horizontal", 1f)]
    [InlineData("up", "Vertical", 1f)]
    [InlineData("s", "Vertical", -1f)]
    public void Keys_drive_the_named_axes(string key, string axis, float expected)
    {
        using var host = TestScenes.InScene(_ => { });
        host.Input.HoldKey(key);
        host.Step();
        Assert.Equal(expected, Input.GetAxis(axis));
    }

    [Fact]
    public void The_stick_drives_the_axes_within_range()
    {
        using var host = TestScenes.InScene(_ => { });
        host.Input.Stick = new Vector2(0.5f, -3f);
        host.Step();
        Assert.Equal(0.5f, Input.GetAxis("Horizontal"), 3);
        Assert.Equal(-1f, Input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void The_mouse_stands_in_for_one_touch_with_a_bottom_left_origin()
    {
        using var host = TestScenes.InScene(_ => { });
        host.Input.PointerDown(new Vector2(100, 50));
        host.Step();
        Assert.True(Input.PointerWentDown);
        Assert.Equal(1, Input.TouchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        Assert.Equal(new Vector2(100, 750), Input.GetTouch(0).Position);
        Assert.Equal(new Vector2(100, 750), Input.PointerPosition);

        host.Input.Pointer = new Vector2(120, 50);
        host.Step();
        Assert.False(Input.PointerWentDown);
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).Phase);

        host.Input.PointerUp();
        host.Step();
        Assert.True(Input.PointerWentUp);
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_key_went_down_only_in_its_first_frame()
    {
        using var host = TestScenes.InScene(_ => { });
        host.Input.HoldKey("escape");
        host.Step();
        Assert.True(Input.GetKeyDown("escape"));
        host.Step();
        Assert.False(Input.GetKeyDown("escape"));
        Assert.True(Input.GetKey("escape"));
    }

    // A press and its release that both fall between two frames (a touchpad tap) must still be one press.
    [Theory]
    [InlineData(false, 1, "down up")]
    [InlineData(false, 2, "down up down up")]
    [InlineData(true, 1, "up down up")]
    [InlineData(false, 5, "down up down up down up")]
    public void Every_press_between_two_frames_shows_as_its_own_press_and_release(bool heldBefore, int clicks, string expected)
    {
        using var host = TestScenes.InScene(_ => { });
        if (heldBefore) { host.Input.PointerDown(new Vector2(10, 10)); host.Step(); host.Input.PointerUp(); }
        host.Input.QuickClick(new Vector2(100, 50), clicks);
        var seen = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            if (Input.PointerWentDown) seen.Add("down");
            if (Input.PointerWentUp) seen.Add("up");
        }
        // More than a few taps inside one frame are a bounce, not the player's intent.
        Assert.Equal(expected, string.Join(' ', seen));
        Assert.Equal(new Vector2(100, 750), Input.PointerPosition);
    }

    [Fact]
    public void A_short_click_is_one_touch_that_begins_and_ends()
    {
        using var host = TestScenes.InScene(_ => { });
        host.Input.QuickClick(new Vector2(100, 50));
        host.Step();
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, Input.TouchCount);
    }

    [Fact]
    public void A_key_tapped_between_two_frames_goes_down_once_and_up_on_the_next_frame()
    {
        using var host = TestScenes.InScene(_ => { });
        host.Input.QuickKey("r");
        host.Step();
        Assert.True(Input.GetKeyDown("r"));
        host.Step();
        Assert.True(Input.GetKeyUp("r"));
        Assert.False(Input.GetKey("r"));
        host.Step();
        Assert.False(Input.GetKeyUp("r"));
    }

    // Taps of one key that all fell inside one slow frame: each is a press of its own, none is lost.
    [Theory]
    [InlineData(false, 2, "down up down up")]
    [InlineData(false, 3, "down up down up down up")]
    [InlineData(true, 1, "up down up")]          // held in the last frame, released and tapped again since
    [InlineData(false, 6, "down up down up down up")] // more is a bounce
    public void Every_tap_of_a_key_inside_one_frame_shows_as_its_own_press(bool heldBefore, int taps, string expected)
    {
        using var host = TestScenes.InScene(_ => { });
        if (heldBefore) { host.Input.HoldKey("r"); host.Step(); host.Input.ReleaseKey("r"); }
        host.Input.QuickKey("r", taps);
        var seen = new List<string>();
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            if (Input.GetKeyDown("r")) seen.Add("down");
            if (Input.GetKeyUp("r")) seen.Add("up");
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    // Down, Down, Enter tapped inside one slow frame at the pause panel chose Retry: Enter showed with the first Down.
    [Theory]
    [InlineData("down down return", "down | - | down return")]
    [InlineData("down return down", "down return | - | down")]
    [InlineData("a b", "a b")]
    [InlineData("a a b a", "a | - | a b | - | a")]
    public void Taps_of_several_keys_inside_one_frame_go_down_in_the_order_they_came(string taps, string expected)
    {
        using var host = TestScenes.InScene(_ => { });
        var keys = taps.Split(' ');
        foreach (var k in keys) host.Input.QuickKey(k);
        var frames = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            var down = keys.Distinct().Where(Input.GetKeyDown).ToList();
            frames.Add(down.Count == 0 ? "-" : string.Join(' ', down));
        }
        while (frames[^1] == "-") frames.RemoveAt(frames.Count - 1);
        Assert.Equal(expected, string.Join(" | ", frames));
    }

    [Fact]
    public void A_key_held_again_after_a_release_inside_one_frame_goes_down_again()
    {
        using var host = TestScenes.InScene(_ => { });
        host.Input.HoldKey("up");
        host.Step();
        // Let go and pressed again between two frames: the backend sees it held, and one press.
        host.Input.QuickKey("up");
        host.Step();
        Assert.False(Input.GetKey("up"));
        host.Step();
        Assert.True(Input.GetKeyDown("up"));
        host.Step();
        Assert.True(Input.GetKey("up"));
        Assert.False(Input.GetKeyDown("up"));
    }

    [Fact]
    public void A_key_still_held_is_not_pressed_again_by_its_own_press()
    {
        using var host = TestScenes.InScene(_ => { });
        host.Input.HoldKey("r");
        host.Input.QuickKey("r");
        host.Step();
        Assert.True(Input.GetKeyDown("r"));
        host.Step();
        Assert.False(Input.GetKeyDown("r"));
        Assert.True(Input.GetKey("r"));
    }
}
