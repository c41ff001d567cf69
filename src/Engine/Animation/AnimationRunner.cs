namespace Engine;

/// <summary>Advances the clip players on scaled time. (Stub: filled in with the animation player.)</summary>
public sealed class AnimationRunner
{
    readonly Runtime runtime;
    internal AnimationRunner(Runtime runtime) => this.runtime = runtime;
    internal void Update(float dt) { _ = runtime; }
}
