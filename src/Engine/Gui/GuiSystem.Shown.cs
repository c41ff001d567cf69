namespace Engine;

/// <summary>An immediate-mode button as the last GUI pass drew it: where it lies on the screen and what it says.</summary>
/// <param name="Screen">Screen pixels from the top left: the bounds of the button's visible (unclipped) part.</param>
/// <param name="Text">Its label; null for a picture button.</param>
/// <param name="Order">Its place among the pass's controls, counting from 1.</param>
public readonly record struct ShownGuiButton(Rect Screen, string? Text, int Order);

/// <summary>
/// What the last frame's GUI showed, for tools that look at the screen the way a player does (a bot that taps
/// what it sees): the retained elements that catch the pointer, the retained texts, and the immediate buttons.
/// The lists hold until the next frame's GUI pass begins, so input polled at the start of a frame sees the
/// screen the player was looking at.
/// </summary>
public sealed partial class GuiSystem
{
    readonly List<UiElement> shownTargets = new(64);
    readonly List<UiText> shownTexts = new(64);
    readonly List<ShownGuiButton> shownButtons = new(16);

    /// <summary>Retained elements that catch the pointer, in drawing order: a later one lies on top.</summary>
    public IReadOnlyList<UiElement> ShownPointerTargets => shownTargets;

    /// <summary>Retained labels with text.</summary>
    public IReadOnlyList<UiText> ShownTexts => shownTexts;

    /// <summary>Enabled immediate-mode buttons, in the order they were drawn.</summary>
    public IReadOnlyList<ShownGuiButton> ShownButtons => shownButtons;

    /// <summary>The retained element a press at <paramref name="screen"/> (pixels from the top left) would land on.</summary>
    public UiElement? ShownTargetAt(Vector2 screen)
    {
        for (int i = shownTargets.Count - 1; i >= 0; i--)
            if (shownTargets[i].ScreenRect.Contains(screen)) return shownTargets[i];
        return null;
    }

    /// <summary>The retained button a press at <paramref name="screen"/> would click, if any.</summary>
    public UiButton? ShownButtonAt(Vector2 screen) => ButtonAt(ShownTargetAt(screen));

    void ClearShown()
    {
        shownTargets.Clear();
        shownTexts.Clear();
        shownButtons.Clear();
    }

    void NoteShown(UiElement e, bool catchesPointer)
    {
        if (e.RaycastTarget && catchesPointer) shownTargets.Add(e);
        if (e is UiText { Text.Length: > 0 } t) shownTexts.Add(t);
    }

    ShownGuiButton? NoteShownButton(Rect local, string? text, int order)
    {
        var r = local.Offset(offset);
        if (clipped) r = Rect.Intersect(r, clip);
        if (r.Width <= 0 || r.Height <= 0) return null;
        // The matrix may scale or turn the rectangle: keep the bounds of its four corners.
        var a = Vector2.Transform(r.Min, matrix);
        var b = Vector2.Transform(new Vector2(r.XMax, r.YMin), matrix);
        var c = Vector2.Transform(r.Max, matrix);
        var d = Vector2.Transform(new Vector2(r.XMin, r.YMax), matrix);
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        var shown = new ShownGuiButton(Rect.MinMax(min.X, min.Y, max.X, max.Y), text, order);
        shownButtons.Add(shown);
        return shown;
    }
}
