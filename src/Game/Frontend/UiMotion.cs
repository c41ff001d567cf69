namespace Game;

/// <summary>
/// Lets the tweener move and scale a piece of retained UI: the object's world position (x and y, in reference
/// units) shifts its elements, and its local scale (x and y) scales them and everything laid out below them,
/// text included. Without it a tween of a UI object changes nothing on screen.
/// </summary>
public class UiMotion : Component
{
    UiElement[] elements = [];
    bool[] own = [];
    Vector2[] sizes = [], positions = [];
    int[] fonts = [];
    Vector3 appliedPosition, appliedScale;
    bool captured;

    public override void Start() => Capture();

    /// <summary>Takes the elements' current layout as their layout at scale 1 and no shift.</summary>
    public void Capture()
    {
        elements = GameObject.GetComponentsInChildren<UiElement>(includeInactive: true);
        int n = elements.Length;
        own = new bool[n];
        sizes = new Vector2[n];
        positions = new Vector2[n];
        fonts = new int[n];
        for (int i = 0; i < n; i++)
        {
            var e = elements[i];
            own[i] = e.GameObject == GameObject;
            sizes[i] = e.Size;
            positions[i] = e.Position;
            fonts[i] = e switch { UiText t => t.FontSize, UiButton b => b.FontSize, _ => 0 };
        }
        captured = true;
        appliedPosition = new Vector3(float.NaN);
        LateUpdate();
    }

    public override void LateUpdate()
    {
        if (!captured) return;
        var p = Transform.Position;
        var s = Transform.LocalScale;
        if (p == appliedPosition && s == appliedScale) return;
        appliedPosition = p;
        appliedScale = s;
        var scale = new Vector2(MathF.Max(0, s.X), MathF.Max(0, s.Y));
        float textScale = MathF.Min(scale.X, scale.Y);
        var shift = new Vector2(p.X, p.Y);
        for (int i = 0; i < elements.Length; i++)
        {
            var e = elements[i];
            if (e.IsDestroyed) continue;
            e.Size = sizes[i] * scale;
            // Children sit at scaled offsets inside their scaled parent; the object's own elements take the shift.
            e.Position = own[i] ? positions[i] + shift : positions[i] * scale;
            int font = Math.Max(1, (int)MathF.Round(fonts[i] * textScale));
            if (e is UiText t) t.FontSize = font;
            else if (e is UiButton b) b.FontSize = font;
        }
    }
}
