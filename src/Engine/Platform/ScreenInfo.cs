namespace Engine;

/// <summary>The screen (or window) size in pixels; the host keeps it current.</summary>
public sealed class ScreenInfo
{
    internal ScreenInfo(int width, int height) => Resize(width, height);
    public int Width { get; private set; }
    public int Height { get; private set; }
    public void Resize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
