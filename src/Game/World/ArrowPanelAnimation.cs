namespace Game;

/// <summary>
/// Scrolls the texture of one material of its object, every physics step, by game time: the moving arrows of a
/// sign. Horizontal unless <see cref="front"/>; <see cref="ToLeft"/> and <see cref="backward"/> reverse the two
/// directions. The object's materials are those of its mesh renderers, in order.
/// </summary>
public class ArrowPanelAnimation : Component
{
    public bool StartAnimation = true;
    /// <summary>Texture widths scrolled per second.</summary>
    public float AnimationSpeed = 1f;
    public bool ToLeft;
    public bool backward;
    /// <summary>True scrolls vertically, false horizontally.</summary>
    public bool front;
    public float offset;
    /// <summary>Which of the object's materials scrolls.</summary>
    public int indexValue;

    readonly List<MeshRenderer> renderers = new();
    bool complained;

    public override void FixedUpdate()
    {
        offset = Time.SinceStart * AnimationSpeed;
        renderers.Clear();
        GameObject.GetComponents(renderers);
        if (renderers.Count == 0 || indexValue < 0 || indexValue >= renderers.Count)
        {
            if (!complained) Log.Write($"ArrowPanelAnimation on '{Name}': there is no material {indexValue} to scroll (the object has {renderers.Count}).");
            complained = true;
            renderers.Clear();
            return;
        }
        // The coordinate that does not scroll is kept from the first material, whichever one scrolls.
        var kept = renderers[0].Material.MainTextureOffset;
        var next = front
            ? new Vector2(kept.X, backward ? -offset : offset)
            : new Vector2(ToLeft ? -offset : offset, kept.Y);
        renderers[indexValue].Material.MainTextureOffset = next;
        renderers.Clear();
    }
}
