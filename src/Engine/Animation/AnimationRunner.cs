namespace Engine;

/// <summary>Advances the clip players on scaled time, after the late updates. Main thread only.</summary>
public sealed class AnimationRunner
{
    readonly Runtime runtime;
    readonly List<Animation> players = new();
    Animation[] buffer = new Animation[16];

    internal AnimationRunner(Runtime runtime) => this.runtime = runtime;

    /// <summary>Clip players alive in the runtime.</summary>
    public int Count => players.Count;

    internal void Add(Animation a) => players.Add(a);
    internal void Remove(Animation a) => players.Remove(a);

    internal void Update(float dt)
    {
        int n = players.Count;
        if (buffer.Length < n) buffer = new Animation[Math.Max(n, buffer.Length * 2)];
        // Played from a copy: an animation can end or add others while the pass runs.
        players.CopyTo(buffer);
        for (int i = 0; i < n; i++)
        {
            var a = buffer[i];
            if (!a.IsActiveAndEnabled) continue;
            try { a.Step(dt); }
            catch (Exception e) { runtime.ReportException(e, a, "animation"); }
        }
        Array.Clear(buffer, 0, n);
    }
}
