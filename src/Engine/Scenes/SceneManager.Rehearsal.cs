namespace Engine;

public sealed partial class SceneManager
{
    string? rehearsal;
    readonly HashSet<string> rehearsed = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Takes a snapshot of the class-wide state the game keeps outside the runtime and returns what puts it back.
    /// A rehearsal runs between the two, so that whatever its objects write there is undone.
    /// </summary>
    public Func<Action>? SaveClassWideState { get; set; }

    /// <summary>How long the last rehearsal took (its build and one frame), in milliseconds; 0 before the first.</summary>
    public double LastRehearsalMilliseconds { get; private set; }

    /// <summary>Raised on the main thread after a rehearsal, with the scene's name.</summary>
    public event Action<string>? Rehearsed;

    /// <summary>
    /// Warms <paramref name="name"/> (see <see cref="Warm"/>) and then, at the end of the first frame that finds
    /// the warming done, builds it once for real in a throwaway world of its own and runs one frame of it, then
    /// throws it away. A first build runs a great deal of code for the first time (compiling, type loading,
    /// class set-up, the caches it fills), and a screen that waits anyway (the loading screen) is the place for
    /// that. Once a run per scene; dropped when the scene is loaded first. The throwaway world has a store that
    /// reads the real one and writes to nothing, a log of its own, no input or sound, and its own random numbers;
    /// the runtime's clock, objects, physics, log and store do not see it.
    /// </summary>
    public void Rehearse(string name)
    {
        Warm(name);
        if (Resolve(name) is { } known && !rehearsed.Contains(known)) rehearsal = known;
    }

    void ForgetRehearsal(string name)
    {
        if (rehearsal is not null && rehearsal.Equals(name, StringComparison.OrdinalIgnoreCase)) rehearsal = null;
    }

    void RehearseWhenReady()
    {
        if (rehearsal is not { } name || !IsWarm(name)) return;
        rehearsal = null;
        rehearsed.Add(name);
        if (name.Equals(CurrentName, StringComparison.OrdinalIgnoreCase)) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var restore = SaveClassWideState?.Invoke();
        Runtime? stage = null;
        try
        {
            stage = new Runtime(new RuntimeOptions
            {
                Store = new ScratchKeyValueBackend(runtime.Store.Backend),
                Log = new MemoryLogSink(1),
                ScreenWidth = runtime.Screen.Width,
                ScreenHeight = runtime.Screen.Height,
                RandomSeed = 0,
                DataFolder = runtime.DataFolder,
            });
            foreach (var (key, entry) in registry) stage.Scenes.registry[key] = entry;
            stage.Templates.CopyFrom(runtime.Templates);
            stage.Scenes.LoadNow(name);
            stage.Frame(GameClock.FixedStep);
        }
        // A build that fails here fails again when it is built for real, and is reported then.
        catch (Exception) { }
        finally
        {
            try
            {
                if (stage is not null)
                {
                    stage.Objects.DestroyScene(keptAliveToo: true);
                    stage.SceneUnloaded();
                    stage.Dispose();
                }
            }
            catch (Exception) { }
            finally
            {
                runtime.MakeCurrent();
                restore?.Invoke();
            }
        }
        LastRehearsalMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        Rehearsed?.Invoke(name);
    }
}
