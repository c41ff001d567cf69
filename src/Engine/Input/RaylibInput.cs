using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// The window's keyboard, mouse and first gamepad as an input source (pads may be plugged in and out at any time). The mouse is the pointer; the runtime lets
/// it stand in for one finger. Window thread only.
/// </summary>
public sealed class RaylibInput : IInputSource
{
    /// <summary>Stick movement smaller than this reads as 0, so a resting stick does not creep.</summary>
    public const float StickDeadZone = 0.15f;

    // Each key with the names it is held under; Enter answers to both names games use for it.
    static readonly (RL.KeyboardKey Key, string[] Names)[] Keys = BuildKeyTable();
    static readonly Dictionary<int, string[]> NamesByCode = BuildNamesByCode();

    static Dictionary<int, string[]> BuildNamesByCode()
    {
        var map = new Dictionary<int, string[]>();
        foreach (var (key, names) in Keys) map[(int)key] = names;
        return map;
    }

    /// <summary>
    /// Reads the open window's devices. Short clicks are counted by the window library's button callback where it
    /// can be reached; <paramref name="log"/> hears which way this run reads them.
    /// </summary>
    public RaylibInput(GameLog? log = null)
    {
        var reason = ButtonPressLatch.TryInstall();
        log?.Write(reason is null
            ? "Input: every mouse press is caught, however short."
            : $"Input: a mouse press shorter than a frame may be missed ({reason}).");
    }

    static (RL.KeyboardKey, string[])[] BuildKeyTable()
    {
        var list = new List<(RL.KeyboardKey, string[])>();
        for (var k = RL.KeyboardKey.A; k <= RL.KeyboardKey.Z; k++) list.Add((k, [((char)('a' + (k - RL.KeyboardKey.A))).ToString()]));
        for (var k = RL.KeyboardKey.Zero; k <= RL.KeyboardKey.Nine; k++) list.Add((k, [((char)('0' + (k - RL.KeyboardKey.Zero))).ToString()]));
        for (var k = RL.KeyboardKey.F1; k <= RL.KeyboardKey.F12; k++) list.Add((k, ["f" + (1 + (k - RL.KeyboardKey.F1))]));
        for (var k = RL.KeyboardKey.Kp0; k <= RL.KeyboardKey.Kp9; k++) list.Add((k, ["[" + (k - RL.KeyboardKey.Kp0) + "]"]));
        list.AddRange(new (RL.KeyboardKey, string[])[]
        {
            (RL.KeyboardKey.Space, ["space"]),
            (RL.KeyboardKey.Escape, ["escape"]),
            (RL.KeyboardKey.Back, ["escape"]),
            (RL.KeyboardKey.Enter, ["return", "enter"]),
            (RL.KeyboardKey.KpEnter, ["return", "enter"]),
            (RL.KeyboardKey.Tab, ["tab"]),
            (RL.KeyboardKey.Backspace, ["backspace"]),
            (RL.KeyboardKey.Insert, ["insert"]),
            (RL.KeyboardKey.Delete, ["delete"]),
            (RL.KeyboardKey.Left, ["left"]),
            (RL.KeyboardKey.Right, ["right"]),
            (RL.KeyboardKey.Up, ["up"]),
            (RL.KeyboardKey.Down, ["down"]),
            (RL.KeyboardKey.PageUp, ["page up"]),
            (RL.KeyboardKey.PageDown, ["page down"]),
            (RL.KeyboardKey.Home, ["home"]),
            (RL.KeyboardKey.End, ["end"]),
            (RL.KeyboardKey.LeftShift, ["left shift"]),
            (RL.KeyboardKey.RightShift, ["right shift"]),
            (RL.KeyboardKey.LeftControl, ["left ctrl"]),
            (RL.KeyboardKey.RightControl, ["right ctrl"]),
            (RL.KeyboardKey.LeftAlt, ["left alt"]),
            (RL.KeyboardKey.RightAlt, ["right alt"]),
            (RL.KeyboardKey.Minus, ["-"]),
            (RL.KeyboardKey.Equal, ["="]),
            (RL.KeyboardKey.Comma, [","]),
            (RL.KeyboardKey.Period, ["."]),
            (RL.KeyboardKey.Slash, ["/"]),
            (RL.KeyboardKey.Semicolon, [";"]),
            (RL.KeyboardKey.Apostrophe, ["'"]),
            (RL.KeyboardKey.LeftBracket, ["["]),
            (RL.KeyboardKey.RightBracket, ["]"]),
            (RL.KeyboardKey.Backslash, ["\\"]),
            (RL.KeyboardKey.Grave, ["`"]),
        });
        return list.ToArray();
    }

    public void Poll(InputSnapshot into)
    {
        foreach (var (key, names) in Keys)
        {
            if (!RL.Raylib.IsKeyDown(key)) continue;
            foreach (var n in names) into.KeysHeld.Add(n);
        }
        // Raylib queues every key press of the last event poll, including a tap already released again.
        for (int code = RL.Raylib.GetKeyPressed(); code != 0; code = RL.Raylib.GetKeyPressed())
        {
            if (!NamesByCode.TryGetValue(code, out var pressed)) continue;
            foreach (var n in pressed) into.AddKeyPress(n);
        }
        into.Pointer = RL.Raylib.GetMousePosition();
        into.PointerHeld = RL.Raylib.IsMouseButtonDown(RL.MouseButton.Left);
        into.PointerPresses = ButtonPressLatch.Take();
        into.Wheel = RL.Raylib.GetMouseWheelMove();
        int pad = FirstPad();
        if (pad < 0) { namedPad = -1; return; }
        into.PadConnected = true;
        into.PadName = PadName(pad);
        // Raylib counts stick Y downwards and triggers from -1 (released) to 1.
        var stick = new Vector2(RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftX), -RL.Raylib.GetGamepadAxisMovement(pad, RL.GamepadAxis.LeftY));
        into.Stick = stick.Length() < StickDeadZone ? Vector2.Zero : Vector2.Clamp(stick, -Vector2.One, Vector2.One);
        into.LeftTrigger = Trigger(pad, RL.GamepadAxis.LeftTrigger);
        into.RightTrigger = Trigger(pad, RL.GamepadAxis.RightTrigger);
        foreach (var (button, name) in PadButtons)
            if (RL.Raylib.IsGamepadButtonDown(pad, button)) into.PadHeld.Add(name);
    }

    const int PadSlots = 4;
    int namedPad = -1;
    string padName = "";

    /// <summary>The first pad the window library sees; pads may come and go while the game runs.</summary>
    static int FirstPad()
    {
        for (int i = 0; i < PadSlots; i++) if (RL.Raylib.IsGamepadAvailable(i)) return i;
        return -1;
    }

    string PadName(int pad)
    {
        if (pad == namedPad) return padName;
        namedPad = pad;
        var name = RL.Raylib.GetGamepadName_(pad);
        padName = string.IsNullOrWhiteSpace(name) ? $"gamepad {pad + 1}" : name.Trim();
        return padName;
    }

    static readonly (RL.GamepadButton Button, string Name)[] PadButtons =
    [
        (RL.GamepadButton.RightFaceDown, "pad a"), (RL.GamepadButton.RightFaceRight, "pad b"),
        (RL.GamepadButton.RightFaceLeft, "pad x"), (RL.GamepadButton.RightFaceUp, "pad y"),
        (RL.GamepadButton.LeftTrigger1, "pad lb"), (RL.GamepadButton.RightTrigger1, "pad rb"),
        (RL.GamepadButton.LeftTrigger2, ControlNames.LeftTrigger), (RL.GamepadButton.RightTrigger2, ControlNames.RightTrigger),
        (RL.GamepadButton.MiddleRight, "pad start"), (RL.GamepadButton.MiddleLeft, "pad select"),
        (RL.GamepadButton.LeftThumb, "pad ls"), (RL.GamepadButton.RightThumb, "pad rs"),
        (RL.GamepadButton.LeftFaceUp, "pad up"), (RL.GamepadButton.LeftFaceDown, "pad down"),
        (RL.GamepadButton.LeftFaceLeft, "pad left"), (RL.GamepadButton.LeftFaceRight, "pad right"),
    ];

    /// <summary>Every key name the window reports, for a test to hold against what a binding may name.</summary>
    internal static IEnumerable<string> KeyNames => Keys.SelectMany(static k => k.Names);
    internal static IEnumerable<string> PadButtonNames => PadButtons.Select(static b => b.Name);

    static float Trigger(int pad, RL.GamepadAxis axis) => Math.Clamp((RL.Raylib.GetGamepadAxisMovement(pad, axis) + 1f) / 2f, 0f, 1f);
}
