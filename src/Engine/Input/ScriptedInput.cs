namespace Engine;

/// <summary>
/// Input for tests: the test says what is held in the coming frame. Held state persists until changed;
/// <see cref="Tap"/> and <see cref="PressKey"/> hold for one frame and release on the next.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    readonly HashSet<string> held = new();
    readonly HashSet<string> oneFrame = new();
    readonly List<Touch> touches = new();
    Vector2 pointer;
    bool pointerHeld;
    int pointerFramesLeft;
    public Vector2 Stick;
    public float LeftTrigger, RightTrigger;

    /// <summary>Pointer position in pixels from the top left.</summary>
    public Vector2 Pointer { get => pointer; set => pointer = value; }

    public void HoldKey(string name) => held.Add(name);
    public void ReleaseKey(string name) => held.Remove(name);
    public void ReleaseAll() { held.Clear(); pointerHeld = false; Stick = default; LeftTrigger = RightTrigger = 0; touches.Clear(); }

    /// <summary>The key is down for the next frame only.</summary>
    public void PressKey(string name) => oneFrame.Add(name);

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
        into.Touches.AddRange(touches);
        into.Stick = Stick;
        into.LeftTrigger = LeftTrigger;
        into.RightTrigger = RightTrigger;
    }
}
