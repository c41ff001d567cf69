namespace Engine;

/// <summary>A picture, tinted by <see cref="Color"/>; without a texture, a rectangle of that colour.</summary>
public class UiImage : UiElement
{
    public Texture2D? Texture { get; set; }
    public Color Color { get; set; } = Color.White;
    public ScaleMode ScaleMode { get; set; } = ScaleMode.StretchToFill;

    internal override void Record(GuiSystem gui, float textScale)
    {
        if (Texture is not null) gui.RetainedTexture(ScreenRect, Texture, ScaleMode, Color);
        else gui.RetainedFill(ScreenRect, Color);
    }
}
