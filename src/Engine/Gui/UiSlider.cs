namespace Engine;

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
