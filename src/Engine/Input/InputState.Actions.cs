namespace Engine;

public sealed partial class InputState
{
    /// <summary>A trigger or stick pushed this far counts as held, as a pressed button does.</summary>
    public const float HeldThreshold = 0.5f;
    /// <summary>A stick or trigger moved this far tells that the pad is in the player's hands.</summary>
    const float PadMoveThreshold = 0.3f;

    bool padWasConnected;
    string padWasName = "";

    /// <summary>The device the player touched last: a key, the pad, or the mouse or a finger. The mouse until another is used.</summary>
    public InputDevice LastDevice { get; private set; } = InputDevice.Pointer;
    public bool PadConnected => current.PadConnected;
    /// <summary>A pad went away in this frame.</summary>
    public bool PadLostThisFrame { get; private set; }

    public float ActionValue(string action) => ActionValue(Bindings[action]);
    public bool GetAction(string action) => ActionValue(Bindings[action]) >= HeldThreshold;
    public bool GetActionDown(string action) => GetActionDown(Bindings[action]);

    public float ActionValue(InputAction action) => Value(action, current);
    public bool GetAction(InputAction action) => Value(action, current) >= HeldThreshold;
    public bool GetActionDown(InputAction action) => Value(action, current) >= HeldThreshold && Value(action, previous) < HeldThreshold;

    float Value(InputAction action, InputSnapshot s)
    {
        float v = action.Fixed.IsEmpty ? 0 : ValueOf(action.Fixed, s);
        for (int i = 0; i < InputAction.SlotCount && v < 1; i++)
        {
            var c = action[i];
            if (!c.IsEmpty) v = MathF.Max(v, ValueOf(c, s));
        }
        return v;
    }

    /// <summary>How far a control is pushed in a snapshot, 0..1.</summary>
    float ValueOf(in Control c, InputSnapshot s)
    {
        switch (c.Kind)
        {
            case ControlKind.Key:
                if (!s.KeysHeld.Contains(c.Part)) return 0;
                if (c.Modifiers != KeyModifiers.None) return ModifiersHeld(c.Modifiers, s) ? 1 : 0;
                return PartOfHeldChord(c.Part, s) ? 0 : 1;
            case ControlKind.PadButton:
                return s.PadHeld.Contains(c.Name) ? 1 : 0;
            case ControlKind.Trigger:
                float analog = c.Name == ControlNames.LeftTrigger ? s.LeftTrigger : s.RightTrigger;
                return s.PadHeld.Contains(c.Name) ? 1 : Math.Clamp(analog, 0, 1);
            case ControlKind.Stick:
                float along = c.Name switch
                {
                    "stick left" => -s.Stick.X,
                    "stick right" => s.Stick.X,
                    "stick up" => s.Stick.Y,
                    _ => -s.Stick.Y,
                };
                return float.IsNaN(along) ? 0 : Math.Clamp(along, 0, 1);
            default:
                return 0;
        }
    }

    static bool ModifiersHeld(KeyModifiers m, InputSnapshot s) =>
        ((m & KeyModifiers.Shift) == 0 || s.KeysHeld.Contains("left shift") || s.KeysHeld.Contains("right shift")) &&
        ((m & KeyModifiers.Ctrl) == 0 || s.KeysHeld.Contains("left ctrl") || s.KeysHeld.Contains("right ctrl")) &&
        ((m & KeyModifiers.Alt) == 0 || s.KeysHeld.Contains("left alt") || s.KeysHeld.Contains("right alt"));

    /// <summary>Tab with Shift held is Shift+Tab, not also Tab, wherever Shift+Tab is bound.</summary>
    bool PartOfHeldChord(string key, InputSnapshot s)
    {
        var chords = Bindings.Chords;
        for (int i = 0; i < chords.Count; i++)
            if (chords[i].Part == key && ModifiersHeld(chords[i].Modifiers, s)) return true;
        return false;
    }

    /// <summary>
    /// The control that went down this frame, for the controls page to bind: a key (with Shift, Ctrl or Alt when
    /// one is held) or, with <paramref name="pad"/>, a pad button, a trigger or a stick direction pushed past half way.
    /// A modifier alone counts when it is let go without another key.
    /// </summary>
    public Control ControlWentDown(bool pad)
    {
        if (pad)
        {
            foreach (var name in current.PadHeld)
                if (!previous.PadHeld.Contains(name)) return Control.Of(name);
            foreach (var name in ControlNames.StickDirections.Keys)
            {
                var c = Control.Of(name);
                if (ValueOf(c, current) >= HeldThreshold && ValueOf(c, previous) < HeldThreshold) return c;
            }
            foreach (var name in (ReadOnlySpan<string>)[ControlNames.LeftTrigger, ControlNames.RightTrigger])
            {
                var c = Control.Of(name);
                if (ValueOf(c, current) >= HeldThreshold && ValueOf(c, previous) < HeldThreshold) return c;
            }
            return Control.Empty;
        }
        foreach (var key in current.KeysHeld)
        {
            // "enter" is Enter's second name; "return" stands for it.
            if (previous.KeysHeld.Contains(key) || key == "enter" || ControlNames.ModifierOf(key) != KeyModifiers.None) continue;
            var mods = KeyModifiers.None;
            if (ModifiersHeld(KeyModifiers.Shift, current)) mods |= KeyModifiers.Shift;
            if (ModifiersHeld(KeyModifiers.Ctrl, current)) mods |= KeyModifiers.Ctrl;
            if (ModifiersHeld(KeyModifiers.Alt, current)) mods |= KeyModifiers.Alt;
            string prefix = ((mods & KeyModifiers.Shift) != 0 ? "shift+" : "") + ((mods & KeyModifiers.Ctrl) != 0 ? "ctrl+" : "") + ((mods & KeyModifiers.Alt) != 0 ? "alt+" : "");
            if (Control.TryParse(prefix + key, out var c)) return c;
        }
        foreach (var key in previous.KeysHeld)
        {
            if (current.KeysHeld.Contains(key) || ControlNames.ModifierOf(key) == KeyModifiers.None) continue;
            // Let go having been pressed alone: no other key went down while it was held.
            if (previous.KeysHeld.Count == 1 && !modifierJoined) return Control.Of(key);
        }
        return Control.Empty;
    }

    // Whether a key went down while a modifier was held, since the modifiers were last all up.
    bool modifierJoined, modifierWasHeld;

    void NoteModifiers()
    {
        bool held = false, other = false;
        foreach (var k in previous.KeysHeld)
            if (ControlNames.ModifierOf(k) != KeyModifiers.None) held = true;
        foreach (var k in current.KeysHeld)
            if (ControlNames.ModifierOf(k) == KeyModifiers.None && !previous.KeysHeld.Contains(k)) other = true;
        if (!modifierWasHeld) modifierJoined = false;
        if (held && other) modifierJoined = true;
        modifierWasHeld = held;
    }

    void NotePad()
    {
        PadLostThisFrame = false;
        if (current.PadConnected == padWasConnected && (!current.PadConnected || current.PadName == padWasName)) return;
        if (padWasConnected)
        {
            runtime.Log.Write($"Input: gamepad \"{padWasName}\" disconnected.");
            PadLostThisFrame = true;
        }
        if (current.PadConnected) runtime.Log.Write($"Input: gamepad \"{current.PadName}\" connected.");
        padWasConnected = current.PadConnected;
        padWasName = current.PadName;
    }

    void NoteDevice()
    {
        NoteModifiers();
        bool keys = current.KeysPressed.Count > 0;
        if (!keys)
            foreach (var k in current.KeysHeld)
                if (!previous.KeysHeld.Contains(k)) { keys = true; break; }
        bool pad = false;
        foreach (var b in current.PadHeld)
            if (!previous.PadHeld.Contains(b)) { pad = true; break; }
        pad |= current.Stick.Length() > PadMoveThreshold || current.LeftTrigger > PadMoveThreshold || current.RightTrigger > PadMoveThreshold;
        bool pointer = current.Touches.Count > 0 || (current.PointerHeld && !previous.PointerHeld) || current.PointerPresses > 0 || current.Wheel != 0
            || (current.Pointer != previous.Pointer && previous.Pointer != default);
        if (keys) LastDevice = InputDevice.Keyboard;
        else if (pad) LastDevice = InputDevice.Gamepad;
        else if (pointer) LastDevice = InputDevice.Pointer;
    }
}
