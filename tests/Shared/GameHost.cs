using Engine;
using Game;

namespace Tests.Shared;

/// <summary>
/// The one way the game's tests make a headless host: the game's class-wide state reset first, as at the start of
/// a real run. Linked into each test assembly that runs the game.
/// </summary>
static class GameHost
{
    public static HeadlessHost Make(HeadlessOptions? options = null, Action<Runtime>? content = null)
    {
        RunState.Reset();
        return new HeadlessHost(options, content);
    }

    /// <summary>A host that knows the scenes given, none loaded yet.</summary>
    public static HeadlessHost With(params (string Name, Action<Scene> Build)[] scenes) =>
        Make(content: rt => { foreach (var (n, b) in scenes) rt.Scenes.Register(n, b); });

    /// <summary>A host already in the one scene <paramref name="build"/> makes.</summary>
    public static HeadlessHost InScene(Action<Scene> build, string name = "Test")
    {
        var host = With((name, build));
        host.LoadScene(name);
        return host;
    }
}
