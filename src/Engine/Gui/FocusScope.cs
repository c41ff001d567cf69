namespace Engine;

/// <summary>
/// Makes a screen one the keys and the pad can work: while it is active and enabled (and no active scope has a
/// higher <see cref="Priority"/>), the focus moves over everything pressable that a click could reach (retained
/// buttons, immediate buttons, <see cref="FocusableObject"/>s in the scene), Confirm presses the focused thing
/// and Back calls <see cref="Back"/>. A modal panel puts a scope of a higher priority on its own object: its
/// dimmer keeps the pointer, and so the focus, off what lies below. A screen without an active scope (driving)
/// leaves the arrows to the game.
/// <para>
/// On becoming the active scope the focus goes to the default: <see cref="DefaultButton"/>,
/// <see cref="DefaultObject"/> or the immediate control named <see cref="DefaultControl"/> (see
/// <see cref="GUI.SetNextControlName"/>), waiting for it while it flies in; without one, the first thing in
/// reading order. The press that opened a screen never also works on it.
/// </para>
/// </summary>
public sealed class FocusScope : Component
{
    public int Priority { get; set; }
    public UiButton? DefaultButton { get; set; }
    public FocusableObject? DefaultObject { get; set; }
    public string? DefaultControl { get; set; }
    /// <summary>What Back does on this screen; nothing when null.</summary>
    public Action? Back { get; set; }

    /// <summary>Back clicks <paramref name="button"/>, as the pointer would.</summary>
    public void BackTo(UiButton button) => Back = button.Click;

    /// <summary>Sends the focus to the default again (the screen's main action changed).</summary>
    public void FocusDefault() => Runtime.Gui.Focus.FocusDefault(this);

    public override void Awake() => Runtime.Gui.Focus.AddScope(this);
    public override void OnDestroy() => Runtime.Gui.Focus.RemoveScope(this);
}

/// <summary>
/// Something in the 3D scene that takes the focus like a button (a signboard, a tractor in the showroom, a crate):
/// the focus frames the screen rectangle of its object's <see cref="BoxCollider"/> as the main camera sees it,
/// and Confirm raises <see cref="Chosen"/>, which should do what a tap on it does.
/// </summary>
public sealed class FocusableObject : Component
{
    /// <summary>Takes the focus while its box lies off the screen too, so the focus can lead there (a strip that pages).</summary>
    public bool ReachOffScreen { get; set; }

    public event Action? Chosen;

    internal void Choose()
    {
        try { Chosen?.Invoke(); }
        catch (Exception e) { Runtime.ReportException(e, this, "a focused object's choice"); }
    }

    /// <summary>Its box on the screen, pixels from the top left; false when the scene has no camera or the box is behind it.</summary>
    public bool TryGetScreenRect(out Rect rect)
    {
        rect = default;
        var camera = Camera.Main;
        BoxCollider? box = null;
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count && box is null; i++)
            if (comps[i] is BoxCollider { Enabled: true } b) box = b;
        if (camera is null || box is null) return false;
        var half = box.Size / 2;
        float h = Runtime.Screen.Height;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var corner = box.Center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            var p = camera.WorldToScreenPoint(Transform.TransformPoint(corner));
            if (!(p.Z > 0) || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
            var top = new Vector2(p.X, h - p.Y);
            min = Vector2.Min(min, top);
            max = Vector2.Max(max, top);
        }
        rect = Rect.MinMax(min.X, min.Y, max.X, max.Y);
        return true;
    }

    public override void Awake() => Runtime.Gui.Focus.AddObject(this);
    public override void OnDestroy() => Runtime.Gui.Focus.RemoveObject(this);
}
