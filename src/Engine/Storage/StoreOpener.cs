namespace Engine;

/// <summary>Opens the saved-progress store in a data folder. (Stub: filled in with the SQLite backend.)</summary>
public static class StoreOpener
{
    /// <summary>The store file in <paramref name="dataFolder"/>; never throws: a store that cannot be opened
    /// falls back to memory with one log line.</summary>
    public static IKeyValueBackend Open(string dataFolder, ILogSink log) => new MemoryKeyValueBackend();
}
