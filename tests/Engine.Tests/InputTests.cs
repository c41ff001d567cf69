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
}
