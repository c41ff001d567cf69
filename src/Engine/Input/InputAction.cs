namespace Engine;

/// <summary>Which actions share their controls' meaning: a key may drive in one group and move the menus' focus in another, never twice in one.</summary>
public enum ActionGroup { Driving, Menus, Window }

/// <summary>
/// Something the player does ("Accelerate", "Pause", "Confirm"), and the controls bound to it: two key slots and
/// two pad slots, each empty or holding one control, plus at most one fixed control that is always bound and
/// cannot be changed (Escape, which must always reach the pause and the way back).
/// </summary>
public sealed class InputAction
{
    public const int SlotCount = 4, KeySlotCount = 2;

    internal readonly Control[] defaults;
    internal readonly Control[] bound;

    internal InputAction(string id, string label, ActionGroup group, Control[] defaults, Control fixedControl, bool remappable)
    {
        Id = id;
        Label = label;
        Group = group;
        this.defaults = defaults;
        bound = (Control[])defaults.Clone();
        Fixed = fixedControl;
        Remappable = remappable;
    }

    /// <summary>The stable name code and the store know it by.</summary>
    public string Id { get; }
    /// <summary>What the controls page and the help call it.</summary>
    public string Label { get; }
    public ActionGroup Group { get; }
    /// <summary>Always bound besides the slots; empty for most actions.</summary>
    public Control Fixed { get; }
    /// <summary>Whether the controls page may change it.</summary>
    public bool Remappable { get; }

    public Control this[int slot] => bound[slot];
    public Control DefaultAt(int slot) => defaults[slot];

    /// <summary>Slots 0 and 1 take keys, 2 and 3 pad controls.</summary>
    public static bool IsKeySlot(int slot) => slot < KeySlotCount;

    public bool IsDefault
    {
        get
        {
            for (int i = 0; i < SlotCount; i++) if (bound[i].Name != defaults[i].Name) return false;
            return true;
        }
    }

    /// <summary>Whether any slot (or the fixed control) holds <paramref name="control"/>.</summary>
    public bool Holds(Control control)
    {
        if (control.IsEmpty) return false;
        if (Fixed.Name == control.Name) return true;
        for (int i = 0; i < SlotCount; i++) if (bound[i].Name == control.Name) return true;
        return false;
    }

    /// <summary>"Up / W" for the keys, "Right trigger / Stick up" for the pad; "" when none is bound.</summary>
    public string Describe(bool pad)
    {
        var parts = new List<string>(3);
        if (!pad && !Fixed.IsEmpty) parts.Add(Fixed.Label);
        int from = pad ? KeySlotCount : 0;
        for (int i = from; i < from + KeySlotCount; i++) if (!bound[i].IsEmpty) parts.Add(bound[i].Label);
        return string.Join(" / ", parts);
    }

    /// <summary>The row as the store keeps it: the four slots' names joined by '|'.</summary>
    internal string Row() => string.Join('|', bound.Select(static c => c.Name));

    public override string ToString() => Id;
}
