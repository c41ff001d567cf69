using System.Reflection;

namespace Engine;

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
