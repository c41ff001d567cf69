namespace Engine;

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
