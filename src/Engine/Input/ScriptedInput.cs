namespace Engine;

/// <summary>
/// Input for tests: the test says what is held in the coming frame. Held state persists until changed;
/// <see cref="Tap"/> and <see cref="PressKey"/> hold for one frame and release on the next.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<string> held = new();
    readonly HashSet<string> oneFrame = new();
    readonly List<string> quickKeys = new();
    int quickClicks;
    readonly List<Touch> touches = new();
    Vector2 pointer;
    bool pointerHeld;
    int pointerFramesLeft;
    readonly HashSet<string> padHeld = new();
    readonly HashSet<string> padOneFrame = new();
    public Vector2 Stick;
    public float LeftTrigger, RightTrigger;
    /// <summary>A scripted gamepad: plugged in while this is set, under this name.</summary>
    public string? Pad;

    /// <summary>Pointer position in pixels from the top left.</summary>
    public Vector2 Pointer { get => pointer; set => pointer = value; }

    public void HoldKey(string name) => held.Add(name);
    public void ReleaseKey(string name) => held.Remove(name);
    public void ReleaseAll() { held.Clear(); padHeld.Clear(); pointerHeld = false; Stick = default; LeftTrigger = RightTrigger = 0; touches.Clear(); }

    /// <summary>A pad button ("pad a", "pad start", "pad up") held until released; the pad is plugged in if it was not.</summary>
    public void HoldButton(string name) { Pad ??= "Scripted pad"; padHeld.Add(name); }
    public void ReleaseButton(string name) => padHeld.Remove(name);
    /// <summary>The pad button is down for the next frame only.</summary>
    public void PressButton(string name) { Pad ??= "Scripted pad"; padOneFrame.Add(name); }

    /// <summary>The key is down for the next frame only.</summary>
    public void PressKey(string name) => oneFrame.Add(name);

    /// <summary>The key goes down and up again before the next frame, as a fast tap does: the backend saw the press only.</summary>
    public void QuickKey(string name, int count = 1)
    {
        for (int i = 0; i < count; i++) quickKeys.Add(name);
    }

    /// <summary>Press and release at a point, both before the next frame (a touchpad tap): the button reads as up.</summary>
    public void QuickClick(Vector2 topLeft, int count = 1) { pointer = topLeft; quickClicks += count; }

    public void PointerDown(Vector2 topLeft) { pointer = topLeft; pointerHeld = true; pointerFramesLeft = -1; }
    public void PointerUp() => pointerHeld = false;

    /// <summary>Pointer down at a point for the next frame and up on the one after: a click.</summary>
    public void Tap(Vector2 topLeft) { pointer = topLeft; pointerHeld = true; pointerFramesLeft = 1; }

    /// <summary>Touches to report in the next frame (bottom-left origin), replacing the mouse.</summary>
    public void SetTouches(params Touch[] frame) { touches.Clear(); touches.AddRange(frame); }

    void IInputSource.Poll(InputSnapshot into)
    {
        into.Pointer = pointer;
        into.PointerHeld = pointerHeld;
        if (pointerFramesLeft > 0 && --pointerFramesLeft == 0) pointerHeld = false;
        foreach (var k in held) into.KeysHeld.Add(k);
        foreach (var k in oneFrame) into.KeysHeld.Add(k);
        oneFrame.Clear();
        foreach (var k in quickKeys) into.AddKeyPress(k);
        quickKeys.Clear();
        into.PointerPresses = quickClicks;
        quickClicks = 0;
        into.Touches.AddRange(touches);
        into.Stick = Stick;
        into.LeftTrigger = LeftTrigger;
        into.RightTrigger = RightTrigger;
        if (Pad is null) return;
        into.PadConnected = true;
        into.PadName = Pad;
        foreach (var b in padHeld) into.PadHeld.Add(b);
        foreach (var b in padOneFrame) into.PadHeld.Add(b);
        padOneFrame.Clear();
    }
}
