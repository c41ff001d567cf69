namespace Engine.Tests;

[Collection("Runtime")]
public sealed class DisplayTests
{
    [Fact]
    public void Full_screen_asked_through_the_facade_reaches_the_host_and_repeats_change_nothing()
    {
        var host = new HeadlessHost();
        Assert.False(Display.FullScreen);

        Display.FullScreen = true;
        Display.FullScreen = true;
        Assert.True(Display.FullScreen);
        Assert.True(host.Display.IsFullScreen);
        Assert.Equal(1, host.Display.Changes);

        Display.FullScreen = false;
        Assert.False(host.Display.IsFullScreen);
        Assert.Equal(2, host.Display.Changes);
    }

    [Fact]
    public void A_change_of_mode_is_announced_once_whoever_asked_for_it()
    {
        var host = new HeadlessHost();
        var heard = new List<bool>();
        host.Runtime.Display.FullScreenChanged += heard.Add;
        host.Display.SetFullScreen(true); // as F11 reaches the window's display
        Display.FullScreen = true;
        Display.FullScreen = false;
        Assert.Equal([true, false], heard);
    }
}
