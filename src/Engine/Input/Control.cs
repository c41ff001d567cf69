namespace Engine;

/// <summary>What a control is: a key (alone or with a modifier), a gamepad button, a trigger, or a stick direction.</summary>
public enum ControlKind : byte { None, Key, PadButton, Trigger, Stick }

/// <summary>Shift, Ctrl or Alt held with a key, either side of the keyboard.</summary>
[Flags]
public enum KeyModifiers : byte { None = 0, Shift = 1, Ctrl = 2, Alt = 4 }

/// <summary>
/// One physical control a binding can name, parsed once from its text: a key by the input's lower-case name
/// ("w", "space", "left shift"), a key with modifiers ("shift+tab", "alt+return"), a gamepad button
/// ("pad a", "pad start", "pad up" for the d-pad), a trigger ("pad lt", "pad rt") or a direction of the left
/// stick ("stick left"). <see cref="Name"/> is the text it was parsed from and is what the store keeps.
/// </summary>
public readonly record struct Control(string Name, ControlKind Kind, string Part, KeyModifiers Modifiers)
{
    public static readonly Control Empty = new("", ControlKind.None, "", KeyModifiers.None);

    public bool IsEmpty => Kind == ControlKind.None;
    /// <summary>Keyboard or pad: which slots of a binding may hold it.</summary>
    public bool IsPad => Kind is ControlKind.PadButton or ControlKind.Trigger or ControlKind.Stick;

    /// <summary>The control a text names, or false when it names none (a damaged binding, a typing slip).</summary>
    public static bool TryParse(string? text, out Control control)
    {
        control = Empty;
        if (string.IsNullOrEmpty(text)) return text is not null;
        if (ControlNames.PadButtons.ContainsKey(text))
        {
            control = new Control(text, text is ControlNames.LeftTrigger or ControlNames.RightTrigger ? ControlKind.Trigger : ControlKind.PadButton, text, KeyModifiers.None);
            return true;
        }
        if (ControlNames.StickDirections.ContainsKey(text))
        {
            control = new Control(text, ControlKind.Stick, text, KeyModifiers.None);
            return true;
        }
        var mods = KeyModifiers.None;
        var rest = text.AsSpan();
        while (true)
        {
            int plus = rest.IndexOf('+');
            // "+" alone or at the end is a key of its own, not a joint.
            if (plus <= 0 || plus == rest.Length - 1) break;
            var mod = rest[..plus] switch { "shift" => KeyModifiers.Shift, "ctrl" => KeyModifiers.Ctrl, "alt" => KeyModifiers.Alt, _ => KeyModifiers.None };
            if (mod == KeyModifiers.None || (mods & mod) != 0) return false;
            mods |= mod;
            rest = rest[(plus + 1)..];
        }
        var key = rest.ToString();
        if (!ControlNames.IsKey(key)) return false;
        if (mods != KeyModifiers.None && ControlNames.ModifierOf(key) != KeyModifiers.None) return false;
        control = new Control(text, ControlKind.Key, key, mods);
        return true;
    }

    /// <summary>A parsed control for a name the code knows is good; throws on a bad one.</summary>
    public static Control Of(string text) =>
        TryParse(text, out var c) ? c : throw new ArgumentException($"\"{text}\" names no key, pad button, trigger or stick direction.", nameof(text));

    /// <summary>How a player reads it: "W", "Shift+Tab", "Pad A", "Right trigger", "Stick left".</summary>
    public string Label => Kind switch
    {
        ControlKind.None => "",
        ControlKind.PadButton or ControlKind.Trigger => ControlNames.PadButtons[Name],
        ControlKind.Stick => ControlNames.StickDirections[Name],
        _ => ModifierLabel(Modifiers) + ControlNames.KeyLabel(Part),
    };

    static string ModifierLabel(KeyModifiers m) =>
        ((m & KeyModifiers.Ctrl) != 0 ? "Ctrl+" : "") + ((m & KeyModifiers.Alt) != 0 ? "Alt+" : "") + ((m & KeyModifiers.Shift) != 0 ? "Shift+" : "");

    public override string ToString() => Name;
}

/// <summary>The names controls go by, and how a player reads them.</summary>
public static class ControlNames
{
    public const string LeftTrigger = "pad lt", RightTrigger = "pad rt";

    /// <summary>Gamepad buttons by name, with their labels. Face buttons go by the common A/B/X/Y layout (A at the bottom).</summary>
    public static readonly IReadOnlyDictionary<string, string> PadButtons = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["pad a"] = "Pad A", ["pad b"] = "Pad B", ["pad x"] = "Pad X", ["pad y"] = "Pad Y",
        ["pad lb"] = "LB", ["pad rb"] = "RB", [LeftTrigger] = "Left trigger", [RightTrigger] = "Right trigger",
        ["pad start"] = "Start", ["pad select"] = "Select", ["pad ls"] = "Left stick press", ["pad rs"] = "Right stick press",
        ["pad up"] = "D-pad up", ["pad down"] = "D-pad down", ["pad left"] = "D-pad left", ["pad right"] = "D-pad right",
    };

    public static readonly IReadOnlyDictionary<string, string> StickDirections = new Dictionary<string, string>(StringComparer.Ordinal)
    {
        ["stick left"] = "Stick left", ["stick right"] = "Stick right", ["stick up"] = "Stick up", ["stick down"] = "Stick down",
    };

    static readonly Dictionary<string, string> namedKeys = new(StringComparer.Ordinal)
    {
        ["space"] = "Space", ["escape"] = "Escape", ["return"] = "Enter", ["tab"] = "Tab", ["backspace"] = "Backspace",
        ["insert"] = "Insert", ["delete"] = "Delete", ["left"] = "Left", ["right"] = "Right", ["up"] = "Up", ["down"] = "Down",
        ["page up"] = "Page Up", ["page down"] = "Page Down", ["home"] = "Home", ["end"] = "End",
        ["left shift"] = "Left Shift", ["right shift"] = "Right Shift", ["left ctrl"] = "Left Ctrl", ["right ctrl"] = "Right Ctrl",
        ["left alt"] = "Left Alt", ["right alt"] = "Right Alt",
        ["-"] = "-", ["="] = "=", [","] = ",", ["."] = ".", ["/"] = "/", [";"] = ";", ["'"] = "'", ["["] = "[", ["]"] = "]", ["\\"] = "\\", ["`"] = "`",
    };

    /// <summary>Whether <paramref name="key"/> is a key name the input reports ("enter" is "return"'s other name, not bound).</summary>
    public static bool IsKey(string key)
    {
        if (namedKeys.ContainsKey(key)) return true;
        if (key.Length == 1) return key[0] is >= 'a' and <= 'z' or >= '0' and <= '9';
        if (key.Length is 2 or 3 && key[0] == 'f' && int.TryParse(key.AsSpan(1), out int f)) return f is >= 1 and <= 12 && key[1] != '0';
        return key.Length == 3 && key[0] == '[' && key[2] == ']' && key[1] is >= '0' and <= '9';
    }

    public static string KeyLabel(string key)
    {
        if (namedKeys.TryGetValue(key, out var label)) return label;
        if (key.Length == 3 && key[0] == '[') return "Keypad " + key[1];
        return key.ToUpperInvariant();
    }

    /// <summary>The modifier a key is (either side), or none.</summary>
    public static KeyModifiers ModifierOf(string key) => key switch
    {
        "left shift" or "right shift" => KeyModifiers.Shift,
        "left ctrl" or "right ctrl" => KeyModifiers.Ctrl,
        "left alt" or "right alt" => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };
}
