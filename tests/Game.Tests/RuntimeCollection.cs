namespace Game.Tests;

/// <summary>Tests that make a runtime share the static facades and the game's class-wide fields, so they never run side by side.</summary>
[CollectionDefinition("Runtime", DisableParallelization = true)]
public sealed class RuntimeCollection;

/// <summary>A headless host with the game's class-wide state reset, as at the start of a real run.</summary>
static class GameHost
{
    public static HeadlessHost With(params (string Name, Action<Scene> Build)[] scenes)
    {
        RunState.Reset();
        return new HeadlessHost(new HeadlessOptions(), rt => { foreach (var (n, b) in scenes) rt.Scenes.Register(n, b); });
    }

    /// <summary>A host already in the one scene <paramref name="build"/> makes.</summary>
    public static HeadlessHost InScene(Action<Scene> build, string name = "Test")
    {
        var host = With((name, build));
        host.LoadScene(name);
        return host;
    }
}
