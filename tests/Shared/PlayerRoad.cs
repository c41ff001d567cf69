using Content;
using Game;

namespace Tests.Shared;

/// <summary>
/// The start of every whole-road test: a fresh game booted to the menu with the cautious autopilot at the wheel,
/// and the wait for a scene to be open and settled. Linked into each test assembly that plays the road.
/// </summary>
static class PlayerRoad
{
    const int Seconds = 60;

    public static HeadlessHost Boot()
    {
        var host = GameHost.Make(content: GameContent.Register);
        AutopilotSwitch.Install(host.Runtime, DrivingStyle.Cautious);
        Assert.True(host.LoadScene(GameContent.StartScene));
        Arrive(host, SceneNames.Menu);
        return host;
    }

    /// <summary>Runs until <paramref name="scene"/> is open (through the loading screen) and its entry animations are done.</summary>
    public static void Arrive(HeadlessHost host, string scene)
    {
        Assert.True(host.RunUntil(() => host.SceneName == scene, 10 * Seconds), $"stuck in \"{host.SceneName}\" on the way to \"{scene}\"");
        host.RunSeconds(2);
    }
}
