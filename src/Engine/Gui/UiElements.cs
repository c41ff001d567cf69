using System.Reflection;

namespace Engine;

/// <summary>
/// A retained UI element: a rectangle laid out inside its parent's, in reference units, Y downwards.
/// The parent is the first element on the nearest object above this one, or the canvas.
/// <para>
/// Anchors (0..1 of the parent, from its top left) pick a point or a span of the parent. <see cref="Size"/>
/// is added to that span: with both anchors equal it is simply the element's size; with stretched anchors
/// 0 fills the span and negative values inset it. <see cref="Position"/> moves the <see cref="Pivot"/> from
/// its anchored place. An element follows its object's active state; a disabled one is not drawn but its
/// children still lay out inside its rectangle.
/// </para>
/// </summary>
public abstract class UiElement : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    /// <summary>The point of the element (0..1 of its own size, from its top left) that the anchors place.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from its anchored place, in reference units.</summary>
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);
    /// <summary>Whether the element catches the pointer (and so hides what lies below it from a click).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The laid-out rectangle in the canvas's reference units, as of the last frame.</summary>
    public Rect LayoutRect { get; private set; }
    /// <summary>The laid-out rectangle in screen pixels from the top left, as of the last frame.</summary>
    public Rect ScreenRect { get; private set; }

    /// <summary>Ties the element to one point of its parent.</summary>
    public void SetAnchor(Vector2 anchor)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
    }

    /// <summary>Fills the parent, less <paramref name="inset"/> reference units on every side.</summary>
    public void Stretch(float inset = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        Position = Vector2.Zero;
        Size = new Vector2(-2 * inset, -2 * inset);
    }

    internal void Layout(Rect parent, Vector2 scale)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ax1 = parent.X + AnchorMax.X * parent.Width;
        float ay0 = parent.Y + AnchorMin.Y * parent.Height, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        float w = ax1 - ax0 + Size.X, h = ay1 - ay0 + Size.Y;
        float px = ax0 + (ax1 - ax0) * Pivot.X + Position.X, py = ay0 + (ay1 - ay0) * Pivot.Y + Position.Y;
        var r = new Rect(px - w * Pivot.X, py - h * Pivot.Y, w, h);
        LayoutRect = r;
        ScreenRect = new Rect(r.X * scale.X, r.Y * scale.Y, r.Width * scale.X, r.Height * scale.Y);
    }

    /// <summary>Records this frame's drawing at <see cref="ScreenRect"/>.</summary>
    internal abstract void Record(GuiSystem gui, float textScale);
}

/// <summary>A text label.</summary>
public class UiText : UiElement
{
    public UiText() => RaycastTarget = false;

    public string Text { get; set; } = "";
    public Color Color { get; set; } = Color.White;
    /// <summary>In reference units; scaled with the canvas.</summary>
    public int FontSize { get; set; } = 24;
    public TextAlign Alignment { get; set; } = TextAlign.MiddleCenter;
    public bool WordWrap { get; set; } = true;
    /// <summary>Where a copy of the text in <see cref="ShadowColor"/> is drawn behind it, in reference units; zero for none.</summary>
    public Vector2 Shadow { get; set; }
    public Color ShadowColor { get; set; } = new(0, 0, 0, 0.8f);
    /// <summary>The text stands still on purpose (a clock stopped at a level's result): a watch for stuck clocks passes it by.</summary>
    public bool HoldsStill { get; set; }

    internal override void Record(GuiSystem gui, float textScale)
    {
        if (Shadow != Vector2.Zero)
        {
            var r = ScreenRect;
            var back = new Rect(r.X + Shadow.X * textScale, r.Y + Shadow.Y * textScale, r.Width, r.Height);
            gui.RetainedText(back, Text, FontSize * textScale, ShadowColor, Alignment, WordWrap);
        }
        gui.RetainedText(ScreenRect, Text, FontSize * textScale, Color, Alignment, WordWrap);
    }
}

/// <summary>A picture, tinted by <see cref="Color"/>; without a texture, a rectangle of that colour.</summary>
public class UiImage : UiElement
{
    public Texture2D? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    public ScaleMode ScaleMode { get; set; } = ScaleMode.StretchToFill;

    internal override void Record(GuiSystem gui, float textScale)
    {
        if (Texture is not null) gui.RetainedTexture(ScreenRect, Texture, ScaleMode, Color);
        else gui.RetainedFill(ScreenRect, Color);
    }
}

/// <summary>A background for a group of elements: a colour, or a texture tinted by it.</summary>
public class UiPanel : UiElement
{
    public Color Color { get; set; } = new(0, 0, 0, 0.6f);
    public Texture2D? Texture { get; set; }

    internal override void Record(GuiSystem gui, float textScale)
    {
        if (Texture is not null) gui.RetainedTexture(ScreenRect, Texture, ScaleMode.StretchToFill, Color);
        else gui.RetainedFill(ScreenRect, Color);
    }
}

/// <summary>
/// A button. It clicks when the pointer is released over it after being pressed on it, while it is
/// interactable and its object active; the topmost button under the pointer (last drawn) gets the press, and an
/// element drawn over it that catches the pointer hides it. A click calls the bound operations in the order they
/// were bound, then <see cref="Clicked"/>.
/// </summary>
public class UiButton : UiElement
{
    sealed class Binding(Component target, MethodInfo method, object?[]? args)
    {
        public readonly Component Target = target;
        public readonly MethodInfo Method = method;
        public readonly object?[]? Args = args;
    }

    readonly List<Binding> bindings = new();

    public UiButton() => Size = new Vector2(240, 64);

    public bool Interactable { get; set; } = true;
    /// <summary>Whether the keys and the pad can move the focus onto it (false for a button the focus reaches another way).</summary>
    public bool Navigable { get; set; } = true;
    public Texture2D? Texture { get; set; }
    public Color Color { get; set; } = new(0.88f, 0.88f, 0.88f);
    public Color HighlightColor { get; set; } = Color.White;
    public Color PressedColor { get; set; } = new(0.65f, 0.65f, 0.65f);
    public Color DisabledColor { get; set; } = new(0.6f, 0.6f, 0.6f, 0.5f);
    /// <summary>A label drawn centred on the button; empty for none (a child <see cref="UiText"/> works too).</summary>
    public string Text { get; set; } = "";
    public Color TextColor { get; set; } = Color.Black;
    public int FontSize { get; set; } = 24;

    /// <summary>Raised on each click, after the bound operations.</summary>
    public event Action? Clicked;

    public int BindingCount => bindings.Count;

    /// <summary>Calls <paramref name="target"/>'s public operation without arguments on each click. False (and one log line) when it has none of that name.</summary>
    public bool Bind(Component target, string methodName) => AddBinding(target, methodName, null, "no argument");

    /// <summary>Calls the operation taking one string with <paramref name="argument"/> on each click.</summary>
    public bool Bind(Component target, string methodName, string argument) => AddBinding(target, methodName, argument, "one string");

    /// <summary>Calls the operation taking one int with <paramref name="argument"/> on each click.</summary>
    public bool Bind(Component target, string methodName, int argument) => AddBinding(target, methodName, argument, "one int");

    public void ClearBindings() => bindings.Clear();

    bool AddBinding(Component target, string methodName, object? argument, string takes)
    {
        Type[] types = argument switch { null => Type.EmptyTypes, string => [typeof(string)], _ => [typeof(int)] };
        var method = target?.GetType().GetMethod(methodName ?? "", BindingFlags.Public | BindingFlags.Instance, null, types, null);
        if (target is null || method is null)
        {
            var owner = target is null ? "no component" : target.GetType().Name;
            Runtime.Log.Write($"Button '{GameObject.Name}' cannot bind {owner}.{methodName}: there is no public operation of that name taking {takes}; the binding was skipped.");
            return false;
        }
        bindings.Add(new Binding(target, method, argument is null ? null : [argument]));
        return true;
    }

    /// <summary>Clicks the button from code, as the pointer would: nothing happens unless it is interactable and active.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        for (int i = 0; i < bindings.Count; i++)
        {
            var b = bindings[i];
            if (!Alive(b.Target)) continue;
            try { b.Method.Invoke(b.Target, b.Args); }
            catch (TargetInvocationException e) { Runtime.ReportException(e.InnerException ?? e, b.Target, "a button click"); }
        }
        try { Clicked?.Invoke(); }
        catch (Exception e) { Runtime.ReportException(e, this, "a button click"); }
        Runtime.Gui.RaiseButtonPressed();
    }

    internal override void Record(GuiSystem gui, float textScale)
    {
        var tint = !Interactable ? DisabledColor
            : gui.RetainedHot == this && gui.RetainedHover == this && gui.PointerHeld ? PressedColor
            : gui.Lit(this) ? HighlightColor
            : Color;
        if (Texture is not null) gui.RetainedTexture(ScreenRect, Texture, ScaleMode.StretchToFill, tint);
        else gui.RetainedFill(ScreenRect, tint);
        gui.RetainedText(ScreenRect, Text, FontSize * textScale, TextColor, TextAlign.MiddleCenter, true);
    }
}

/// <summary>
/// A slider: a track, the part of it up to the value filled, and a handle. A press on it puts the handle under
/// the pointer and a drag carries it along; letting go over it clicks it like a button (so a bound operation or a
/// click sound says where it came to rest). <see cref="ValueChanged"/> is raised on each move the pointer makes,
/// never when code sets <see cref="Value"/>.
/// </summary>
public class UiSlider : UiButton
{
    float value = 1f;

    public UiSlider() => Size = new Vector2(300, 56);

    /// <summary>0 at the left end to 1 at the right.</summary>
    public float Value
    {
        get => value;
        set { if (!float.IsNaN(value)) this.value = Snap(value); }
    }

    /// <summary>How many even steps the track has (20: 5 % each); 0 for none.</summary>
    public int Steps { get; set; } = 20;
    /// <summary>Height of the track, as a share of the slider's height.</summary>
    public float TrackThickness { get; set; } = 0.3f;
    public Color TrackColor { get; set; } = new(0.2f, 0.2f, 0.2f, 0.8f);
    public Color FillColor { get; set; } = new(0.9f, 0.75f, 0.2f);
    public Texture2D? TrackTexture { get; set; }
    /// <summary>The handle: a square as tall as the slider, drawn with <see cref="UiButton.Texture"/> and the button's tints.</summary>
    public float HandleScale { get; set; } = 1f;

    public event Action<float>? ValueChanged;

    float Snap(float v)
    {
        v = MathUtil.Clamp01(v);
        return Steps > 0 ? MathF.Round(v * Steps) / Steps : v;
    }

    /// <summary>Where the handle's centre runs: the track less half a handle at each end, so the handle stays inside.</summary>
    void Travel(out float left, out float width)
    {
        var r = ScreenRect;
        float handle = r.Height * HandleScale;
        left = r.X + handle / 2;
        width = MathF.Max(1, r.Width - handle);
    }

    /// <summary>The pointer, held on the slider, is at <paramref name="screenX"/>.</summary>
    internal void DragTo(float screenX)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Travel(out float left, out float width);
        float next = Snap((screenX - left) / width);
        if (next == value) return;
        value = next;
        try { ValueChanged?.Invoke(value); }
        catch (Exception e) { Runtime.ReportException(e, this, "a slider move"); }
    }

    /// <summary>One step left (-1) or right (+1), from the keys or the pad; heard like a move of the pointer, and clicked like its release.</summary>
    internal void Nudge(int direction)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        float step = Steps > 0 ? 1f / Steps : 0.05f;
        float next = Snap(value + direction * step);
        if (next == value) return;
        value = next;
        try { ValueChanged?.Invoke(value); }
        catch (Exception e) { Runtime.ReportException(e, this, "a slider move"); }
        Click();
    }

    internal override void Record(GuiSystem gui, float textScale)
    {
        var r = ScreenRect;
        Travel(out float left, out float width);
        float thick = r.Height * TrackThickness;
        var track = new Rect(r.X + thick / 2, r.Y + (r.Height - thick) / 2, r.Width - thick, thick);
        var fill = new Rect(track.X, track.Y, left + width * value - track.X, thick);
        float dim = Interactable ? 1 : 0.5f;
        Paint(gui, track, TrackColor.WithAlpha(TrackColor.A * dim));
        Paint(gui, fill, FillColor.WithAlpha(FillColor.A * dim));
        float handle = r.Height * HandleScale;
        var knob = new Rect(left + width * value - handle / 2, r.Y + (r.Height - handle) / 2, handle, handle);
        var tint = !Interactable ? DisabledColor
            : gui.RetainedHot == this && gui.PointerHeld ? PressedColor
            : gui.Lit(this) ? HighlightColor
            : Color;
        if (Texture is not null) gui.RetainedTexture(knob, Texture, ScaleMode.StretchToFill, tint);
        else gui.RetainedFill(knob, tint);
        gui.RetainedText(knob, Text, FontSize * textScale, TextColor, TextAlign.MiddleCenter, false);
    }

    void Paint(GuiSystem gui, Rect rect, Color color)
    {
        if (TrackTexture is not null) gui.RetainedTexture(rect, TrackTexture, ScaleMode.StretchToFill, color);
        else gui.RetainedFill(rect, color);
    }
}
