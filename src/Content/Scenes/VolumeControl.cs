using Engine;
using Game;

namespace Content;

/// <summary>The master volume slider in the menus' look: a dark groove filled in gold, a golden handle that shows the percent.</summary>
public static class VolumeControl
{
    public const string Name = "Volume";

    static Texture2D? groove;

    public static VolumeSlider Add(Transform parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var slider = FrontendLook.Place(new GameObject(Name, parent).AddComponent<UiSlider>(), anchor, position, size);
        slider.Texture = FrontendLook.SquareFace;
        (slider.Color, slider.HighlightColor, slider.PressedColor, slider.TextColor) =
            (FrontendLook.GoldTone.Face, FrontendLook.GoldTone.Highlight, FrontendLook.GoldTone.Pressed, FrontendLook.GoldTone.Text);
        slider.FontSize = 18;
        slider.TrackTexture = groove ??= MenuArt.Rounded(192, 24, 11.5f);
        slider.TrackThickness = 0.34f;
        slider.TrackColor = FrontendLook.Shadow;
        slider.FillColor = FrontendLook.GoldDark;
        var control = slider.GameObject.AddComponent<VolumeSlider>();
        control.slider = slider;
        return control;
    }
}
