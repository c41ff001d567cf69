namespace Engine;

/// <summary>How a canvas turns reference units into screen pixels.</summary>
public enum CanvasScaling
{
    /// <summary>
    /// One scale for both axes, the smaller of width/1280 and height/800, so nothing is distorted; the canvas
    /// then spans the whole screen, growing past 1280 or 800 units on the longer axis, and anchors keep
    /// elements at the edges and corners they are tied to.
    /// </summary>
    Uniform,
    /// <summary>Width and height scale on their own: the canvas is always exactly 1280 by 800 units, stretched to the screen.</summary>
    Stretch,
}

/// <summary>
/// The root of a retained UI: the elements on its object and below it are laid out in reference units
/// (1280 by 800 unless changed) and scaled to the screen. Canvases with a higher <see cref="SortOrder"/>
/// draw later, on top, and take the pointer first. An element outside any canvas is not drawn.
/// </summary>
public sealed class Canvas : Component
{
    public static readonly Vector2 DefaultReferenceSize = new(1280, 800);

    public Vector2 ReferenceSize { get; set; } = DefaultReferenceSize;
    public CanvasScaling Scaling { get; set; } = CanvasScaling.Uniform;
    public int SortOrder { get; set; }
    /// <summary>Multiplies the opacity of everything on the canvas; at 0 nothing is drawn, though it still lays out.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>When false nothing on the canvas catches the pointer or the focus: it is only a picture.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Screen pixels per reference unit on each axis, as of the last layout.</summary>
    public Vector2 Scale { get; private set; } = Vector2.One;
    /// <summary>The canvas's own rectangle in reference units, as of the last layout.</summary>
    public Rect RootRect { get; private set; } = new(0, 0, 1280, 800);
    /// <summary>What text sizes are multiplied by: the smaller axis scale.</summary>
    internal float TextScale => MathF.Min(Scale.X, Scale.Y);

    internal void Fit(int screenWidth, int screenHeight)
    {
        var reference = new Vector2(MathF.Max(1, ReferenceSize.X), MathF.Max(1, ReferenceSize.Y));
        float sx = screenWidth / reference.X, sy = screenHeight / reference.Y;
        if (Scaling == CanvasScaling.Stretch)
        {
            Scale = new Vector2(sx, sy);
            RootRect = new Rect(0, 0, reference.X, reference.Y);
        }
        else
        {
            float s = MathF.Min(sx, sy);
            Scale = new Vector2(s, s);
            RootRect = new Rect(0, 0, screenWidth / s, screenHeight / s);
        }
    }

    public override void Awake() => Runtime.Gui.AddCanvas(this);
    public override void OnDestroy() => Runtime.Gui.RemoveCanvas(this);
}
