namespace Engine;

/// <summary>Runs the tweens on scaled time. (Stub: filled in with the tweener.)</summary>
public sealed class TweenRunner
{
    readonly Runtime runtime;
    internal TweenRunner(Runtime runtime) => this.runtime = runtime;
    internal void Update(float dt) { _ = runtime; }
    internal void SceneUnloaded() { }
}
