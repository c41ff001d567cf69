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

/// <summary>
/// A store that reads another and keeps its own writes to itself: a throwaway world sees the player's saved
/// values and can change none of them.
/// </summary>
public sealed class ScratchKeyValueBackend(IKeyValueBackend under) : IKeyValueBackend
{
    readonly MemoryKeyValueBackend written = new();
    readonly HashSet<string> deleted = new(StringComparer.Ordinal);
    readonly HashSet<(string, string)> deletedRecordings = new();

    public bool TryGetInt(string key, out int value)
    {
        if (written.HasKey(key)) return written.TryGetInt(key, out value);
        if (deleted.Contains(key)) { value = 0; return false; }
        return under.TryGetInt(key, out value);
    }

    public bool TryGetString(string key, out string value)
    {
        if (written.HasKey(key)) return written.TryGetString(key, out value);
        if (deleted.Contains(key)) { value = ""; return false; }
        return under.TryGetString(key, out value);
    }

    public void SetInt(string key, int value) { deleted.Remove(key); written.SetInt(key, value); }
    public void SetString(string key, string value) { deleted.Remove(key); written.SetString(key, value); }
    public bool HasKey(string key) => written.HasKey(key) || (!deleted.Contains(key) && under.HasKey(key));

    public void DeleteKey(string key)
    {
        written.DeleteKey(key);
        deleted.Add(key);
    }

    public int AddToInt(string key, int amount) => Change(StoreChange.Add(key, amount));
    public int RaiseInt(string key, int atLeast) => Change(StoreChange.Raise(key, atLeast));

    int Change(StoreChange change)
    {
        StoredValue? current = TryGetInt(change.Name, out int i) ? StoredValue.Of(i)
            : TryGetString(change.Name, out string s) ? StoredValue.Of(s) : null;
        var now = change.ApplyTo(current);
        if (now is { IsInt: true } n) SetInt(change.Name, n.Int);
        else if (now is { } t) SetString(change.Name, t.Text);
        return StoreChange.NumberOf(now);
    }

    /// <summary>A throwaway world's writes never reach the save, so there is nothing to hold together.</summary>
    public SaveOutcome Together(Action changes)
    {
        changes();
        return SaveOutcome.InMemory;
    }

    public SaveOutcome LastSave => SaveOutcome.InMemory;

    public IReadOnlyList<KeyValuePair<string, string>> All()
    {
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var (k, v) in under.All()) if (!deleted.Contains(k)) all[k] = v;
        foreach (var (k, v) in written.All()) all[k] = v;
        return [.. all];
    }

    public bool TryGetRecording(string table, string name, out byte[] data)
    {
        if (written.TryGetRecording(table, name, out data)) return true;
        if (deletedRecordings.Contains((table, name))) return false;
        return under.TryGetRecording(table, name, out data);
    }

    public void SetRecording(string table, string name, ReadOnlySpan<byte> data) { deletedRecordings.Remove((table, name)); written.SetRecording(table, name, data); }

    public void DeleteRecording(string table, string name)
    {
        written.DeleteRecording(table, name);
        deletedRecordings.Add((table, name));
    }

    public bool TryGetRecording(string name, out byte[] data) => TryGetRecording(RecordingTables.Runs, name, out data);
    public void SetRecording(string name, ReadOnlySpan<byte> data) => SetRecording(RecordingTables.Runs, name, data);
    public void DeleteRecording(string name) => DeleteRecording(RecordingTables.Runs, name);

    /// <summary>Leaves the store underneath open: it is not this one's.</summary>
    public void Dispose() { }
}
