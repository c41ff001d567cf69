namespace Engine;

/// <summary>Where saved values live. Every set is durable when it returns.</summary>
public interface IKeyValueBackend : IDisposable
{
    bool TryGetInt(string key, out int value);
    bool TryGetString(string key, out string value);
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    /// <summary>
    /// Adds <paramref name="amount"/> to the number under <paramref name="key"/> (absent, or no whole number: 0), held
    /// to the 32-bit range, as one step that no other copy of the game can come between. Returns the number kept.
    /// </summary>
    int AddToInt(string key, int amount);
    /// <summary>Raises the number under <paramref name="key"/> to at least <paramref name="atLeast"/>, as one step;
    /// never lowers it, and writes nothing when it is already as high. Returns the number kept.</summary>
    int RaiseInt(string key, int atLeast);
    /// <summary>
    /// Runs <paramref name="changes"/> and saves everything it sets, keys and recordings, in one transaction: a kill
    /// keeps all of it or none. Reads inside see its own sets. Inside another group it joins that one (and says
    /// <see cref="SaveOutcome.Waiting"/>, since that group is not written yet).
    /// </summary>
    SaveOutcome Together(Action changes);
    /// <summary>What became of the latest save.</summary>
    SaveOutcome LastSave { get; }
    /// <summary>Every key with its value as text, in key order.</summary>
    IReadOnlyList<KeyValuePair<string, string>> All();
    /// <summary>Writes values that had to wait (for a lock another program held) when their next try is due.
    /// The host calls it once a frame; cheap when nothing waits.</summary>
    void RetryPending() { }

    /// <summary>A recording saved under <paramref name="name"/> in <paramref name="table"/> (see <see cref="RecordingTables"/>):
    /// bytes too big for a key (a replay of a whole run), kept apart from the keys. False when there is none.</summary>
    bool TryGetRecording(string table, string name, out byte[] data);
    /// <summary>Saves <paramref name="data"/> under <paramref name="name"/> in <paramref name="table"/>, replacing what was
    /// there; durable when it returns, as a set is.</summary>
    void SetRecording(string table, string name, ReadOnlySpan<byte> data);
    void DeleteRecording(string table, string name);

    /// <summary>A best run's recording, in <see cref="RecordingTables.Runs"/>.</summary>
    bool TryGetRecording(string name, out byte[] data) => TryGetRecording(RecordingTables.Runs, name, out data);
    void SetRecording(string name, ReadOnlySpan<byte> data) => SetRecording(RecordingTables.Runs, name, data);
    void DeleteRecording(string name) => DeleteRecording(RecordingTables.Runs, name);
}

/// <summary>A store that lives only as long as the program: tests, and the fallback when nothing can be saved.</summary>
public sealed class MemoryKeyValueBackend : IKeyValueBackend
{
    readonly SortedDictionary<string, object> values = new(StringComparer.Ordinal);
    readonly Dictionary<(string Table, string Name), byte[]> recordings = new();

    public bool TryGetInt(string key, out int value)
    {
        if (values.TryGetValue(key, out var v) && v is int i) { value = i; return true; }
        value = 0;
        return false;
    }

    public bool TryGetString(string key, out string value)
    {
        if (values.TryGetValue(key, out var v) && v is string s) { value = s; return true; }
        value = "";
        return false;
    }

    public void SetInt(string key, int value) => values[key] = value;
    public void SetString(string key, string value) => values[key] = value ?? "";
    public bool HasKey(string key) => values.ContainsKey(key);
    public void DeleteKey(string key) => values.Remove(key);
    public int AddToInt(string key, int amount) => Change(StoreChange.Add(key, amount));
    public int RaiseInt(string key, int atLeast) => Change(StoreChange.Raise(key, atLeast));

    int Change(StoreChange change)
    {
        var now = change.ApplyTo(Value(key: change.Name));
        if (now is { } v) values[change.Name] = v.IsInt ? v.Int : v.Text;
        return StoreChange.NumberOf(now);
    }

    internal StoredValue? Value(string key) => values.TryGetValue(key, out var v)
        ? v is int i ? StoredValue.Of(i) : StoredValue.Of((string)v)
        : null;

    /// <summary>Nothing here outlives the program, so every change is as whole as it will ever be.</summary>
    public SaveOutcome Together(Action changes)
    {
        changes();
        return SaveOutcome.InMemory;
    }

    public SaveOutcome LastSave => SaveOutcome.InMemory;
    internal IEnumerable<string> Keys => values.Keys;

    // Copies both ways: what was saved cannot change under the game, nor the game's buffer under the store.
    public bool TryGetRecording(string table, string name, out byte[] data)
    {
        if (recordings.TryGetValue((RecordingTables.Checked(table), name), out var kept)) { data = (byte[])kept.Clone(); return true; }
        data = [];
        return false;
    }

    public void SetRecording(string table, string name, ReadOnlySpan<byte> data) => recordings[(RecordingTables.Checked(table), name)] = data.ToArray();
    public void DeleteRecording(string table, string name) => recordings.Remove((RecordingTables.Checked(table), name));
    public bool TryGetRecording(string name, out byte[] data) => TryGetRecording(RecordingTables.Runs, name, out data);
    public void SetRecording(string name, ReadOnlySpan<byte> data) => SetRecording(RecordingTables.Runs, name, data);
    public void DeleteRecording(string name) => DeleteRecording(RecordingTables.Runs, name);
    internal void Keep(string table, string name, byte[]? data)
    {
        if (data is null) recordings.Remove((table, name));
        else recordings[(table, name)] = data;
    }

    public IReadOnlyList<KeyValuePair<string, string>> All()
    {
        var list = new List<KeyValuePair<string, string>>();
        foreach (var (k, v) in values) list.Add(new(k, Convert.ToString(v, System.Globalization.CultureInfo.InvariantCulture) ?? ""));
        return list;
    }

    public void Dispose() { }
}

/// <summary>The runtime's saved values. Absent keys, and keys saved under the other type, read as 0 and "".</summary>
public sealed class KeyValueStoreService
{
    internal KeyValueStoreService(IKeyValueBackend backend) => Backend = backend;
    public IKeyValueBackend Backend { get; }

    public int GetInt(string key) => Backend.TryGetInt(key, out var v) ? v : 0;
    public string GetString(string key) => Backend.TryGetString(key, out var v) ? v : "";
    public void SetInt(string key, int value) => Backend.SetInt(key, value);
    public void SetString(string key, string value) => Backend.SetString(key, value ?? "");
    public bool HasKey(string key) => Backend.HasKey(key);
    public void DeleteKey(string key) => Backend.DeleteKey(key);
    public int AddToInt(string key, int amount) => Backend.AddToInt(key, amount);
    public int RaiseInt(string key, int atLeast) => Backend.RaiseInt(key, atLeast);
    public SaveOutcome Together(Action changes) => Backend.Together(changes);
}

/// <summary>Game code's saved values.</summary>
public static class KeyValueStore
{
    static KeyValueStoreService Store => Runtime.Current.Store;
    public static int GetInt(string key) => Store.GetInt(key);
    public static string GetString(string key) => Store.GetString(key);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    /// <summary>Adds to a saved number in one step no other copy of the game can split; returns the number kept.</summary>
    public static int AddToInt(string key, int amount) => Store.AddToInt(key, amount);
    /// <summary>Raises a saved number to at least <paramref name="atLeast"/>, never lowering it; returns the number kept.</summary>
    public static int RaiseInt(string key, int atLeast) => Store.RaiseInt(key, atLeast);
    /// <summary>Saves everything <paramref name="changes"/> sets in one transaction: all of it survives a kill, or none.</summary>
    public static SaveOutcome Together(Action changes) => Store.Together(changes);
    /// <summary>What became of the latest save: on disk, waiting for the file's lock, or in memory only.</summary>
    public static SaveOutcome LastSave => Store.Backend.LastSave;
}

/// <summary>Game code's saved recordings: larger saved things than a key holds, by name, in the same save.</summary>
public static class SavedRecordings
{
    static IKeyValueBackend Backend => Runtime.Current.Store.Backend;
    public static bool TryGet(string name, out byte[] data) => Backend.TryGetRecording(name, out data);
    public static void Set(string name, ReadOnlySpan<byte> data) => Backend.SetRecording(name, data);
    public static void Delete(string name) => Backend.DeleteRecording(name);
    /// <summary>The same in <paramref name="table"/>, a table of the game's own beside the best runs' (<see cref="RecordingTables"/>).</summary>
    public static bool TryGet(string table, string name, out byte[] data) => Backend.TryGetRecording(table, name, out data);
    public static void Set(string table, string name, ReadOnlySpan<byte> data) => Backend.SetRecording(table, name, data);
    public static void Delete(string table, string name) => Backend.DeleteRecording(table, name);
}
