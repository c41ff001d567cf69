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
