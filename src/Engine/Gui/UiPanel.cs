namespace Engine;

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
