namespace Engine;

/// <summary>On-screen driving controls of any layout: what the fingers on them ask for this frame.</summary>
public interface ITouchDrive
{
    DriveInput Current { get; }
    /// <summary>Only controls that show are read.</summary>
    bool IsActiveAndEnabled { get; }
}

/// <summary>
/// The on-screen driving buttons: steer left and right at the bottom left, accelerate and brake/reverse at
/// the bottom right. Every finger counts, so one thumb can steer while the other holds the pedal; the mouse
/// works as one finger. Put it on an object with a <see cref="Canvas"/>; hiding that object, or switching the
/// panel off, hides the panel and releases every button.
/// </summary>
public sealed class TouchDrivePanel : Component, ITouchDrive
{
    public enum Pad { Left, Right, Accelerate, BrakeReverse }

    readonly UiImage[] pads = new UiImage[4];
    readonly bool[] held = new bool[4];
    static readonly Color Idle = new(1, 1, 1, 0.55f);
    static readonly Color Down = new(1, 0.85f, 0.3f, 0.95f);

    /// <summary>The four values the held buttons ask for this frame.</summary>
    public DriveInput Current { get; private set; }

    public bool IsHeld(Pad pad) => held[(int)pad];
    public UiImage GetPad(Pad pad) => pads[(int)pad];

    Canvas? canvas;

    public override void Awake()
    {
        canvas = GetComponent<Canvas>() ?? GameObject.AddComponent<Canvas>();
        pads[(int)Pad.Left] = MakePad("Steer left", ControlIcons.Arrow(left: true), new Vector2(0, 1), new Vector2(40, -40));
        pads[(int)Pad.Right] = MakePad("Steer right", ControlIcons.Arrow(left: false), new Vector2(0, 1), new Vector2(220, -40));
        pads[(int)Pad.Accelerate] = MakePad("Accelerate", ControlIcons.Pedal(forward: true), new Vector2(1, 1), new Vector2(-40, -40));
        pads[(int)Pad.BrakeReverse] = MakePad("Brake reverse", ControlIcons.Pedal(forward: false), new Vector2(1, 1), new Vector2(-220, -40));
        // Switched off before it woke (another layout of controls is in use), it does not show.
        if (!Enabled) ShowPads(false);
    }

    public override void OnEnable() => ShowPads(true);

    void ShowPads(bool on)
    {
        foreach (var pad in pads) pad?.GameObject.SetActive(on);
    }

    UiImage MakePad(string name, Texture2D icon, Vector2 anchor, Vector2 offset)
    {
        var o = new GameObject(name, Transform);
        var img = o.AddComponent<UiImage>();
        img.Texture = icon;
        img.Color = Idle;
        img.Size = new Vector2(160, 160);
        img.SetAnchor(anchor);
        img.Pivot = anchor;
        img.Position = offset;
        return img;
    }

    public override void Update()
    {
        Array.Clear(held);
        var input = Runtime.Input;
        int screenH = Runtime.Screen.Height;
        // Switched off by the player's setting: a picture of the pads at most, and nothing held.
        int touches = canvas is { Interactable: false } ? 0 : input.TouchCount;
        for (int t = 0; t < touches; t++)
        {
            var touch = input.GetTouch(t);
            if (touch.Phase is TouchPhase.Ended or TouchPhase.Canceled) continue;
            var topLeft = new Vector2(touch.Position.X, screenH - touch.Position.Y);
            for (int i = 0; i < pads.Length; i++)
                if (pads[i].GameObject.ActiveInHierarchy && pads[i].ScreenRect.Contains(topLeft)) held[i] = true;
        }
        for (int i = 0; i < pads.Length; i++) pads[i].Color = held[i] ? Down : Idle;

        Current = new DriveInput
        {
            Steer = (held[(int)Pad.Right] ? 1 : 0) - (held[(int)Pad.Left] ? 1 : 0),
            Throttle = held[(int)Pad.Accelerate] ? 1 : 0,
            Reverse = held[(int)Pad.BrakeReverse] ? 1 : 0,
        };
    }

    /// <summary>Switched off, the panel lets go of every button and hides them.</summary>
    public override void OnDisable()
    {
        Array.Clear(held);
        Current = default;
        if (!IsDestroying) ShowPads(false);
    }
}

/// <summary>Icons for the driving buttons, drawn in code: a translucent disc with a white symbol.</summary>
static class ControlIcons
{
    const int Size = 128;

    public static Texture2D Arrow(bool left) => Draw(left ? "arrow-left" : "arrow-right", (x, y) =>
    {
        // A triangle pointing left or right, centred.
        float u = left ? 1 - x : x;
        return u > 0.3f && u < 0.72f && MathF.Abs(y - 0.5f) < (0.72f - u) * 0.9f;
    });

    public static Texture2D Pedal(bool forward) => Draw(forward ? "pedal-go" : "pedal-back", (x, y) =>
    {
        float v = forward ? y : 1 - y;
        // A chevron up (go) or down (brake/back) over a bar.
        bool chevron = v > 0.28f && v < 0.58f && MathF.Abs(x - 0.5f) < (v - 0.28f) * 1.0f + 0.02f && MathF.Abs(x - 0.5f) > (v - 0.28f) * 1.0f - 0.1f;
        bool bar = v > 0.66f && v < 0.74f && MathF.Abs(x - 0.5f) < 0.22f;
        return chevron || bar;
    });

    static Texture2D Draw(string name, Func<float, float, bool> symbol)
    {
        var tex = new Texture2D(Size, Size, name) { Repeat = false };
        var disc = new Color(0.08f, 0.1f, 0.08f, 0.55f);
        var rim = new Color(1, 1, 1, 0.8f);
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float fx = (x + 0.5f) / Size, fy = (y + 0.5f) / Size;
                float r = MathF.Sqrt((fx - 0.5f) * (fx - 0.5f) + (fy - 0.5f) * (fy - 0.5f));
                Color c = r > 0.5f ? Color.Clear : r > 0.46f ? rim : symbol(fx, fy) ? Color.White : disc;
                tex.SetPixel(x, y, c);
            }
        tex.Apply();
        return tex;
    }
}
