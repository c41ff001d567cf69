namespace Engine;

/// <summary>
/// Scenes registered by name and built by code. Names match without regard to letter case.
/// A load replaces the scene at the end of the frame that asked for it; kept-alive objects carry over.
/// </summary>
public sealed partial class SceneManager
{
    readonly Runtime runtime;
    readonly Dictionary<string, (string Name, Action<Scene> Build)> registry = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, Action> warmers = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, Task> warming = new(StringComparer.OrdinalIgnoreCase);
    string? pending;

    internal SceneManager(Runtime runtime) => this.runtime = runtime;

    public Scene Current { get; private set; } = new Scene("");
    public string CurrentName => Current.Name;
    public IEnumerable<string> Names => registry.Values.Select(v => v.Name);
    public string? PendingLoad => pending;

    /// <param name="warm">
    /// The work of the build that is done once a run and needs no scene (shaping a big mesh, painting a texture),
    /// for <see cref="Warm"/> to do beforehand on a worker thread. It must not touch the runtime or any object.
    /// </param>
    public void Register(string name, Action<Scene> build, Action? warm = null)
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("A scene needs a name.", nameof(name));
        registry[name] = (name, build);
        if (warm is null) warmers.Remove(name);
        else warmers[name] = warm;
    }

    /// <summary>
    /// Starts the once-a-run work of <paramref name="name"/>'s build on a worker thread, so that the build, when
    /// it comes, finds it done: a screen that waits anyway (the loading screen) calls it as it opens. Nothing
    /// happens for a scene with no such work, or whose work has already been started.
    /// </summary>
    public void Warm(string name)
    {
        if (name is null || !warmers.TryGetValue(name, out var warm) || warming.ContainsKey(name)) return;
        warming[name] = Task.Run(warm);
    }

    /// <summary>Whether <paramref name="name"/>'s once-a-run work is done: true for a scene with none, false until <see cref="Warm"/> has started it and it has ended.</summary>
    public bool IsWarm(string name) => name is null || !warmers.ContainsKey(name) || (warming.TryGetValue(name, out var task) && task.IsCompleted);

    public bool IsKnown(string name) => name is not null && registry.ContainsKey(name);

    /// <summary>The registered spelling of a scene name, or null.</summary>
    public string? Resolve(string name) => name is not null && registry.TryGetValue(name, out var e) ? e.Name : null;

    /// <summary>1 for a scene that can be loaded (every registered scene is ready at once), 0 otherwise.</summary>
    public float Progress(string name) => IsKnown(name) ? 1f : 0f;

    /// <summary>Asks for <paramref name="name"/> at the end of this frame. An unknown name is logged and ignored.</summary>
    public bool Load(string name)
    {
        if (!IsKnown(name))
        {
            runtime.Log.Write($"Scene \"{name}\" is not known; staying in \"{CurrentName}\".");
            return false;
        }
        pending = name;
        return true;
    }

    /// <summary>Loads at once, outside the frame: how a host starts its first scene.</summary>
    public bool LoadNow(string name)
    {
        if (!Load(name)) return false;
        RunPendingLoad();
        return true;
    }

    internal void RunPendingLoad()
    {
        if (pending is null)
        {
            RehearseWhenReady();
            return;
        }
        var (realName, build) = registry[pending];
        pending = null;
        ForgetRehearsal(realName);
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        FinishWarming(realName);
        runtime.Objects.DestroyScene();
        runtime.SceneUnloaded();
        Current = new Scene(realName);
        runtime.Clock.SceneLoaded();
        runtime.Objects.BeginDeferredAwake();
        try { build(Current); }
        catch (Exception e) { runtime.ReportException(e, null, $"building scene \"{realName}\""); }
        finally { runtime.Objects.EndDeferredAwake(); }
        LastBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        runtime.SceneLoaded();
    }

    // The build never runs beside its own warming: it waits for what is left of it. A warming that failed is
    // logged; the build then does that work itself and reports its failure the usual way.
    void FinishWarming(string name)
    {
        if (!warming.TryGetValue(name, out var task)) return;
        try { task.Wait(); }
        catch (AggregateException e)
        {
            warming.Remove(name);
            runtime.Log.Write($"Getting scene \"{name}\" ready beforehand failed: {e.InnerException?.Message}");
        }
    }

    /// <summary>How long the last change of scene took, from clearing the old one to the new one built.</summary>
    public double LastBuildMilliseconds { get; private set; }
}
