using System.Globalization;

namespace Engine;

/// <summary>What a change does to the saved value or recording it names.</summary>
enum ChangeKind { Set, Delete, Add, Raise, SetRecording, DeleteRecording }

/// <summary>
/// One change to the save, kept as what it does rather than what it leaves: an addition that has to wait is added
/// to whatever the file holds when it is written, so that another copy's addition meanwhile is kept too.
/// </summary>
readonly record struct StoreChange(ChangeKind Kind, string Name, StoredValue Value = default, byte[]? Data = null, string? Table = null)
{
    public static StoreChange Set(string key, StoredValue value) => new(ChangeKind.Set, key, value);
    public static StoreChange Delete(string key) => new(ChangeKind.Delete, key);
    public static StoreChange Add(string key, int amount) => new(ChangeKind.Add, key, StoredValue.Of(amount));
    public static StoreChange Raise(string key, int atLeast) => new(ChangeKind.Raise, key, StoredValue.Of(atLeast));
    public static StoreChange Recording(string table, string name, byte[]? data) => new(data is null ? ChangeKind.DeleteRecording : ChangeKind.SetRecording, name, default, data, table);

    public bool IsRecording => Kind is ChangeKind.SetRecording or ChangeKind.DeleteRecording;

    /// <summary>Whether this change and <paramref name="other"/> change the same key, or the same recording of the same table.</summary>
    public bool SameThing(in StoreChange other) => Name == other.Name && IsRecording == other.IsRecording && Table == other.Table;

    /// <summary>Replaces whatever came before it for the same name, so earlier waiting changes to it can go.</summary>
    public bool Overwrites => Kind is ChangeKind.Set or ChangeKind.Delete or ChangeKind.SetRecording or ChangeKind.DeleteRecording;

    /// <summary>The value this change leaves where <paramref name="current"/> was (null: no value). A key's change only.</summary>
    public StoredValue? ApplyTo(StoredValue? current) => Kind switch
    {
        ChangeKind.Set => Value,
        ChangeKind.Delete => null,
        ChangeKind.Add => StoredValue.Of((int)Math.Clamp((long)NumberOf(current) + Value.Int, int.MinValue, int.MaxValue)),
        // Never lowers: a value already as high (absent counts as 0) stays exactly as it is.
        ChangeKind.Raise => NumberOf(current) >= Value.Int ? current : Value,
        _ => throw new InvalidOperationException($"{Kind} changes a recording, not a key"),
    };

    /// <summary>
    /// A value as a number to add to: an int is itself; a text that is a whole number ("1200", as a hand edit leaves
    /// it) is that number, as the game's own reader takes it; anything else, or nothing, is 0.
    /// </summary>
    public static int NumberOf(StoredValue? value)
    {
        if (value is not { } v) return 0;
        if (v.IsInt) return v.Int;
        return int.TryParse(v.Text.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) ? n : 0;
    }
}

/// <summary>What became of the last save.</summary>
public enum SaveOutcome
{
    /// <summary>On disk: it survives the program being killed.</summary>
    Saved,
    /// <summary>Another program holds the save file's write lock; it is written as soon as the lock frees.</summary>
    Waiting,
    /// <summary>The save cannot be written; it lives in memory and is lost at exit.</summary>
    InMemory,
}
