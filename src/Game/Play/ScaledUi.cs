namespace Game;

/// <summary>
/// Lets a scale tween show on the retained UI: the UI elements on this object take their laid-out size and
/// text size from the object's local scale (x and y), so a pop-in grows the panel, button or title with it.
/// </summary>
public class ScaledUi : Component
{
    UiElement[] elements = [];
    Vector2[] sizes = [];
    int[] fonts = [];

    public override void Start() => Capture();

    /// <summary>Takes the elements' current sizes as their sizes at scale 1.</summary>
    public void Capture()
    {
        elements = GameObject.GetComponents<UiElement>();
        sizes = new Vector2[elements.Length];
        fonts = new int[elements.Length];
        for (int i = 0; i < elements.Length; i++)
        {
            sizes[i] = elements[i].Size;
            fonts[i] = elements[i] switch { UiText t => t.FontSize, UiButton b => b.FontSize, _ => 0 };
        }
    }

    public override void LateUpdate()
    {
        var s = Transform.LocalScale;
        float textScale = MathF.Max(0, MathF.Min(s.X, s.Y));
        for (int i = 0; i < elements.Length; i++)
        {
            var e = elements[i];
            e.Size = new Vector2(sizes[i].X * s.X, sizes[i].Y * s.Y);
            int font = Math.Max(1, (int)MathF.Round(fonts[i] * textScale));
            if (e is UiText t) t.FontSize = font;
            else if (e is UiButton b) b.FontSize = font;
        }
    }
}
