namespace Engine;

/// <summary>What a rebinding did: nothing, moved the control within the action, or swapped it with another action.</summary>
public enum RebindOutcome { Rejected, Unchanged, Bound, Swapped }

/// <summary>The result of <see cref="BindingTable.Rebind"/>: when swapped, which action and slot gave the control up and what they got instead.</summary>
public readonly record struct RebindResult(RebindOutcome Outcome, InputAction? Other = null, int OtherSlot = -1, Control OtherGot = default, string? Reason = null);

/// <summary>
/// The one table of what each control does: every action with its slots. Game code asks the input for actions,
/// never for keys; the controls page edits this table and each change is saved at once, one store key per
/// action ("Controls.Accelerate" = "up|w|pad rt|stick up"); an action never rebound has no key. The saved rows
/// are read when the table is first asked for; a row that cannot be read leaves its action at the defaults,
/// with one log line.
/// </summary>
public sealed class BindingTable
{
    public const string StorePrefix = "Controls.";

    /// <summary>Keys the window itself answers to, which no action may take.</summary>
    public static readonly IReadOnlyList<string> Reserved = ["escape", "f3", "f11"];

    readonly List<InputAction> actions = new();
    readonly Dictionary<string, InputAction> byId = new(StringComparer.Ordinal);
    readonly List<Control> chords = new();
    KeyValueStoreService? store;
    GameLog? log;

    /// <summary>In the order they were defined, which is the order the controls page lists them in.</summary>
    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>Raised after every change (a rebind, the defaults, the saved rows read): whatever shows the keys shows them again.</summary>
    public event Action? Changed;
    /// <summary>Counts the changes, so a label can tell cheaply whether to be written again.</summary>
    public int Version { get; private set; }
    public bool Loaded { get; private set; }

    /// <summary>Every key chord bound anywhere ("shift+tab"): while its modifier is held, the plain key does not also count.</summary>
    internal IReadOnlyList<Control> Chords => chords;

    public InputAction this[string id] => byId.TryGetValue(id, out var a) ? a : throw new ArgumentException($"No input action is called \"{id}\".", nameof(id));
    public bool TryGet(string id, out InputAction action) => byId.TryGetValue(id, out action!);

    /// <summary>Adds an action with its default controls (two keys, then two pad controls; null or "" for an empty slot).</summary>
    public InputAction Define(string id, string label, ActionGroup group, string?[] defaults, string? fixedControl = null, bool remappable = true)
    {
        if (byId.ContainsKey(id)) throw new ArgumentException($"The input action \"{id}\" is defined twice.", nameof(id));
        if (defaults.Length != InputAction.SlotCount) throw new ArgumentException($"\"{id}\" needs {InputAction.SlotCount} default slots.", nameof(defaults));
        var parsed = new Control[InputAction.SlotCount];
        for (int i = 0; i < parsed.Length; i++)
        {
            parsed[i] = Control.Of(defaults[i] ?? "");
            if (!parsed[i].IsEmpty && parsed[i].IsPad == InputAction.IsKeySlot(i))
                throw new ArgumentException($"\"{id}\" has {parsed[i].Name} in a {(InputAction.IsKeySlot(i) ? "key" : "pad")} slot.", nameof(defaults));
        }
        var action = new InputAction(id, label, group, parsed, Control.Of(fixedControl ?? ""), remappable);
        actions.Add(action);
        byId[id] = action;
        Touched();
        return action;
    }

    /// <summary>Reads the saved rows (once) and keeps the store for the changes to come.</summary>
    public void Load(KeyValueStoreService store, GameLog log)
    {
        this.store = store;
        this.log = log;
        Loaded = true;
        foreach (var action in actions)
        {
            if (!action.Remappable) continue;
            string key = StorePrefix + action.Id;
            if (!store.HasKey(key)) continue;
            if (!store.Backend.TryGetString(key, out var row) || !TryParseRow(action, row, out var slots))
            {
                string shown = store.Backend.TryGetString(key, out var text) ? $"\"{text}\"" : "not a text";
                log.Write($"Controls: the saved row of \"{action.Label}\" ({key}, {shown}) cannot be read; it keeps its default controls.");
                continue;
            }
            slots.CopyTo(action.bound, 0);
        }
        Touched();
    }

    static bool TryParseRow(InputAction action, string row, out Control[] slots)
    {
        slots = new Control[InputAction.SlotCount];
        var parts = row.Split('|');
        if (parts.Length != InputAction.SlotCount) return false;
        for (int i = 0; i < parts.Length; i++)
        {
            if (!Control.TryParse(parts[i], out slots[i])) return false;
            if (slots[i].IsEmpty) continue;
            if (slots[i].IsPad == InputAction.IsKeySlot(i) || IsReserved(slots[i]) || slots[i].Name == action.Fixed.Name) return false;
            for (int j = 0; j < i; j++) if (slots[j].Name == slots[i].Name) return false;
        }
        return true;
    }

    public static bool IsReserved(Control c) => c.Kind == ControlKind.Key && c.Modifiers == KeyModifiers.None && Reserved.Contains(c.Part);

    /// <summary>
    /// Puts <paramref name="control"/> in <paramref name="slot"/> of <paramref name="action"/>. Held elsewhere in the
    /// same action, it moves there; held by another action of the same group, the two swap: that action gets what
    /// this slot held before. A key in a pad slot, a pad control in a key slot, and the window's own keys are refused.
    /// </summary>
    public RebindResult Rebind(InputAction action, int slot, Control control)
    {
        if (slot < 0 || slot >= InputAction.SlotCount) throw new ArgumentOutOfRangeException(nameof(slot));
        if (!action.Remappable) return new RebindResult(RebindOutcome.Rejected, Reason: $"{action.Label} cannot be changed");
        if (control.IsEmpty || control.IsPad == InputAction.IsKeySlot(slot))
            return new RebindResult(RebindOutcome.Rejected, Reason: InputAction.IsKeySlot(slot) ? "this place takes a key" : "this place takes a pad button or stick");
        if (IsReserved(control) || action.Fixed.Name == control.Name)
            return new RebindResult(RebindOutcome.Rejected, Reason: $"{control.Label} is kept for the window and the menus");
        var old = action.bound[slot];
        if (old.Name == control.Name) return new RebindResult(RebindOutcome.Unchanged);

        for (int i = 0; i < InputAction.SlotCount; i++)
        {
            if (i == slot || action.bound[i].Name != control.Name) continue;
            action.bound[i] = old;
            action.bound[slot] = control;
            Save(action);
            return new RebindResult(RebindOutcome.Bound);
        }

        foreach (var other in actions)
        {
            if (other == action || other.Group != action.Group) continue;
            if (other.Fixed.Name == control.Name)
                return new RebindResult(RebindOutcome.Rejected, Reason: $"{control.Label} always means {other.Label}");
            for (int i = 0; i < InputAction.SlotCount; i++)
            {
                if (other.bound[i].Name != control.Name) continue;
                if (!other.Remappable) return new RebindResult(RebindOutcome.Rejected, Reason: $"{control.Label} always means {other.Label}");
                // What this slot gave up goes to the other action; it may already hold it in another slot.
                var given = other.Holds(old) ? Control.Empty : old;
                other.bound[i] = given;
                action.bound[slot] = control;
                Save(action);
                Save(other);
                return new RebindResult(RebindOutcome.Swapped, other, i, given);
            }
        }
        action.bound[slot] = control;
        Save(action);
        return new RebindResult(RebindOutcome.Bound);
    }

    /// <summary>Empties one slot.</summary>
    public void Clear(InputAction action, int slot)
    {
        if (!action.Remappable || action.bound[slot].IsEmpty) return;
        action.bound[slot] = Control.Empty;
        Save(action);
    }

    /// <summary>Every action back to its defaults; the saved rows go.</summary>
    public void RestoreDefaults()
    {
        foreach (var action in actions)
        {
            action.defaults.CopyTo(action.bound, 0);
            store?.DeleteKey(StorePrefix + action.Id);
        }
        Touched();
    }

    void Save(InputAction action)
    {
        if (store is not null)
        {
            string key = StorePrefix + action.Id;
            if (action.IsDefault) store.DeleteKey(key);
            else store.SetString(key, action.Row());
        }
        Touched();
    }

    void Touched()
    {
        chords.Clear();
        foreach (var a in actions)
        {
            if (a.Fixed.Modifiers != KeyModifiers.None) chords.Add(a.Fixed);
            for (int i = 0; i < InputAction.KeySlotCount; i++)
                if (a.bound[i].Modifiers != KeyModifiers.None) chords.Add(a.bound[i]);
        }
        Version++;
        Changed?.Invoke();
    }

    /// <summary>The action of <paramref name="group"/> that holds <paramref name="control"/>, if any.</summary>
    public InputAction? Holder(ActionGroup group, Control control)
    {
        foreach (var a in actions) if (a.Group == group && a.Holds(control)) return a;
        return null;
    }
}
