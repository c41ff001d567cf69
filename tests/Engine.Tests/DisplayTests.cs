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
}
