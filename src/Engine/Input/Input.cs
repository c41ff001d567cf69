namespace Engine;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One finger on the screen. Positions are in pixels with the origin at the bottom left.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, TouchPhase Phase);

/// <summary>
/// What a backend reports for one frame: the raw state of the devices. Keys are lower-case names
/// ("a", "r", "space", "escape", "left", "f11", "enter", "left alt"...).
/// </summary>
public sealed class InputSnapshot
{
    /// <summary>Pointer position in pixels from the top left.</summary>
    public Vector2 Pointer;
    public bool PointerHeld;
    /// <summary>
    /// Presses of the primary button since the previous poll, where the backend can count them (0 where it
    /// cannot). A press and release that both fall between two polls show only here.
    /// </summary>
    public int PointerPresses;
    public readonly HashSet<string> KeysHeld = new(StringComparer.Ordinal);
    /// <summary>
    /// How often each key went down since the previous poll, even if already up again; empty where the backend
    /// cannot tell. Two taps in one slow frame count two.
    /// </summary>
    public readonly Dictionary<string, int> KeysPressed = new(StringComparer.Ordinal);
    /// <summary>The same presses in the order they came, so that Down, Down, Enter tapped in one slow frame is not
    /// read as Down, Enter, Down.</summary>
    public readonly List<string> KeyPressOrder = new();

    public void AddKeyPress(string key)
    {
        KeysPressed[key] = KeysPressed.GetValueOrDefault(key) + 1;
        KeyPressOrder.Add(key);
    }
    /// <summary>Real touches this frame; empty when none, in which case the mouse stands in for one.</summary>
    public readonly List<Touch> Touches = new();
    /// <summary>Gamepad left stick, each -1..1; Y up positive.</summary>
    public Vector2 Stick;
    public float LeftTrigger, RightTrigger;
    public float Wheel;
    /// <summary>Whether a gamepad is there, and what it calls itself.</summary>
    public bool PadConnected;
    public string PadName = "";
    /// <summary>Gamepad buttons held, by <see cref="ControlNames.PadButtons"/> name ("pad a", "pad start", "pad up").</summary>
    public readonly HashSet<string> PadHeld = new(StringComparer.Ordinal);

    public void Clear()
    {
        KeysHeld.Clear();
        KeysPressed.Clear();
        KeyPressOrder.Clear();
        Touches.Clear();
        PadHeld.Clear();
        PointerHeld = false;
        PointerPresses = 0;
        Stick = default;
        LeftTrigger = RightTrigger = Wheel = 0;
        PadConnected = false;
        PadName = "";
    }
}

/// <summary>Where the input of a frame comes from: the window's devices or a test's script.</summary>
public interface IInputSource
{
    /// <summary>Fill <paramref name="into"/> (already cleared) with this frame's device state.</summary>
    void Poll(InputSnapshot into);
}

/// <summary>The kind of device the player used last.</summary>
public enum InputDevice { Pointer, Keyboard, Gamepad }

/// <summary>
/// The input state of the current frame, derived from this and the previous snapshot. Game code asks it for
/// actions (<see cref="InputActions"/>), which <see cref="Bindings"/> maps to keys and pad controls.
/// </summary>
public sealed partial class InputState
{
    readonly Runtime runtime;
    InputSnapshot current = new(), previous = new();
    readonly List<Touch> touches = new();
    // Short presses not yet shown as a frame of their own: a double tap that fell between two frames.
    int owedPresses;
    const int MaxOwedPresses = 3;
    // The same for keys: presses the frames have not shown yet, in the order they came.
    readonly List<string> owedKeys = new();
    readonly HashSet<string> shownKeys = new(StringComparer.Ordinal);

    readonly BindingTable bindings = new();

    internal InputState(Runtime runtime)
    {
        this.runtime = runtime;
        InputActions.DefineStandard(bindings);
    }

    /// <summary>What every control does; its saved rows are read the first time anything asks for it (a scene built before the first frame included).</summary>
    public BindingTable Bindings
    {
        get
        {
            if (!bindings.Loaded) bindings.Load(runtime.Store, runtime.Log);
            return bindings;
        }
    }

    public IInputSource? Source { get; set; }
    public InputSnapshot Current => current;

    internal void Poll()
    {
        (previous, current) = (current, previous);
        current.Clear();
        Source?.Poll(current);
        LatchShortPresses();
        NotePad();
        NoteDevice();
        touches.Clear();
        if (current.Touches.Count > 0)
        {
            foreach (var t in current.Touches) touches.Add(t);
        }
        else
        {
            // The mouse stands in for one finger.
            bool was = previous.PointerHeld && previous.Touches.Count == 0, now = current.PointerHeld;
            var pos = ToBottomLeft(current.Pointer);
            if (now && !was) touches.Add(new Touch(0, pos, TouchPhase.Began));
            else if (now) touches.Add(new Touch(0, pos, current.Pointer == previous.Pointer ? TouchPhase.Stationary : TouchPhase.Moved));
            else if (was) touches.Add(new Touch(0, pos, TouchPhase.Ended));
        }
    }

    /// <summary>
    /// A press and release that both fell between two frames would leave no trace in the held state: it is held
    /// for this one frame instead, and released by the next, so every click and key tap counts once. Several
    /// presses in one slow frame are shown in the order they came: a key's next press after a frame with it up,
    /// and the presses that came after it wait for it.
    /// </summary>
    void LatchShortPresses()
    {
        KeepModifiersOfChords();
        foreach (var key in current.KeyPressOrder)
            if (Owed(key) < MaxOwedPresses) owedKeys.Add(key);
        if (owedKeys.Count > 0) ShowOwedKeys();

        if (current.Touches.Count > 0 || current.PointerHeld) { owedPresses = 0; return; }
        owedPresses = Math.Min(MaxOwedPresses, owedPresses + current.PointerPresses);
        // A press can only show in a frame that follows one with the button up.
        if (owedPresses > 0 && !previous.PointerHeld)
        {
            current.PointerHeld = true;
            owedPresses--;
        }
    }

    int Owed(string key)
    {
        int n = 0;
        foreach (var k in owedKeys) if (k == key) n++;
        return n;
    }

    void ShowOwedKeys()
    {
        // A key down now that was up in the last frame shows its press by itself, whatever waits before it.
        for (int i = owedKeys.Count - 1; i >= 0; i--)
        {
            string key = owedKeys[i];
            if (current.KeysHeld.Contains(key) && !previous.KeysHeld.Contains(key) && owedKeys.IndexOf(key) == i) owedKeys.RemoveAt(i);
        }
        shownKeys.Clear();
        while (owedKeys.Count > 0)
        {
            string key = owedKeys[0];
            // Shown already in this frame: its next press needs a frame with the key up first.
            if (shownKeys.Contains(key)) break;
            if (previous.KeysHeld.Contains(key))
            {
                // Down in the last frame: up in this one, so the press can show in the next.
                current.KeysHeld.Remove(key);
                break;
            }
            current.KeysHeld.Add(key);
            shownKeys.Add(key);
            owedKeys.RemoveAt(0);
        }
    }

    /// <summary>
    /// A modifier let go in the same event poll as another key was pressed (Alt+Enter in a slow frame: the Enter tap
    /// and Alt's release come in together) is still held in this frame, so the chord reads as it was played; it
    /// is let go in the next.
    /// </summary>
    void KeepModifiersOfChords()
    {
        // Kept once only: the frame after, the modifier was no longer really down.
        (keptModifiers, keptBefore) = (keptBefore, keptModifiers);
        keptModifiers.Clear();
        bool otherPressed = false;
        foreach (var (key, _) in current.KeysPressed)
            if (ControlNames.ModifierOf(key) == KeyModifiers.None) { otherPressed = true; break; }
        if (!otherPressed) return;
        foreach (var key in previous.KeysHeld)
            if (!current.KeysHeld.Contains(key) && !keptBefore.Contains(key) && ControlNames.ModifierOf(key) != KeyModifiers.None) keptModifiers.Add(key);
        foreach (var key in keptModifiers) current.KeysHeld.Add(key);
    }

    HashSet<string> keptModifiers = new(StringComparer.Ordinal), keptBefore = new(StringComparer.Ordinal);

    Vector2 ToBottomLeft(Vector2 topLeft) => new(topLeft.X, runtime.Screen.Height - topLeft.Y);

    public int TouchCount => touches.Count;
    public Touch GetTouch(int index) => touches[index];
    public IReadOnlyList<Touch> Touches => touches;

    /// <summary>Primary pointer (mouse or first touch) in pixels from the bottom left.</summary>
    public Vector2 PointerPosition => ToBottomLeft(PointerTopLeft);

    /// <summary>Primary pointer in pixels from the top left, the way GUI rectangles count.</summary>
    public Vector2 PointerTopLeft => current.Touches.Count > 0
        ? new Vector2(current.Touches[0].Position.X, runtime.Screen.Height - current.Touches[0].Position.Y)
        : current.Pointer;

    public bool PointerHeld => current.Touches.Count > 0 ? current.Touches[0].Phase is not (TouchPhase.Ended or TouchPhase.Canceled) : current.PointerHeld;
    bool PreviousPointerHeld => previous.Touches.Count > 0 ? previous.Touches[0].Phase is not (TouchPhase.Ended or TouchPhase.Canceled) : previous.PointerHeld;
    public bool PointerWentDown => PointerHeld && !PreviousPointerHeld;
    public bool PointerWentUp => !PointerHeld && PreviousPointerHeld;
    public float Wheel => current.Wheel;

    public bool GetKey(string name) => current.KeysHeld.Contains(name);
    public bool GetKeyDown(string name) => current.KeysHeld.Contains(name) && !previous.KeysHeld.Contains(name);
    public bool GetKeyUp(string name) => !current.KeysHeld.Contains(name) && previous.KeysHeld.Contains(name);

    public Vector2 Stick => current.Stick;
    public float LeftTrigger => current.LeftTrigger;
    public float RightTrigger => current.RightTrigger;

    /// <summary>"Horizontal" (steer right less steer left) or "Vertical" (drive less brake-and-reverse), -1..1, as bound.</summary>
    public float GetAxis(string axis)
    {
        float v = axis switch
        {
            "Horizontal" => ActionValue(InputActions.SteerRight) - ActionValue(InputActions.SteerLeft),
            "Vertical" => ActionValue(InputActions.Accelerate) - ActionValue(InputActions.BrakeReverse),
            _ => throw new ArgumentException($"No input axis is called '{axis}'; there are \"Horizontal\" and \"Vertical\".", nameof(axis)),
        };
        return Math.Clamp(v, -1f, 1f);
    }

}

/// <summary>Game code's view of the current frame's input.</summary>
public static class Input
{
    static InputState State => Runtime.Current.Input;

    public static int TouchCount => State.TouchCount;
    public static Touch GetTouch(int index) => State.GetTouch(index);
    public static Vector2 PointerPosition => State.PointerPosition;
    public static bool PointerHeld => State.PointerHeld;
    public static bool PointerWentDown => State.PointerWentDown;
    public static bool PointerWentUp => State.PointerWentUp;
    public static bool GetKey(string name) => State.GetKey(name);
    public static bool GetKeyDown(string name) => State.GetKeyDown(name);
    public static bool GetKeyUp(string name) => State.GetKeyUp(name);
    public static float GetAxis(string axis) => State.GetAxis(axis);

    /// <summary>Whether the action's controls are held (<see cref="InputActions"/> names them).</summary>
    public static bool GetAction(string action) => State.GetAction(action);
    /// <summary>Whether the action's controls went down this frame.</summary>
    public static bool GetActionDown(string action) => State.GetActionDown(action);
    /// <summary>How far the action is pushed, 0..1 (a trigger or stick part way).</summary>
    public static float GetActionValue(string action) => State.ActionValue(action);
    public static InputDevice LastDevice => State.LastDevice;
}
