namespace Engine;

/// <summary>
/// A rectangle in GUI pixels: X and Y are its top-left corner, measured from the top left of the screen
/// (or of the enclosing group), Y growing downwards.
/// </summary>
public record struct Rect(float X, float Y, float Width, float Height)
{
    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y) { }

    /// <summary>The rectangle between two corners.</summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public readonly float XMin => X;
    public readonly float YMin => Y;
    public readonly float XMax => X + Width;
    public readonly float YMax => Y + Height;
    public readonly Vector2 Position => new(X, Y);
    public readonly Vector2 Size => new(Width, Height);
    public readonly Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);
    public readonly Vector2 Min => new(X, Y);
    public readonly Vector2 Max => new(X + Width, Y + Height);

    /// <summary>Left and top edges are inside, right and bottom edges are not, so neighbours never share a point.</summary>
    public readonly bool Contains(Vector2 point)
    {
        float x0 = MathF.Min(X, X + Width), x1 = MathF.Max(X, X + Width);
        float y0 = MathF.Min(Y, Y + Height), y1 = MathF.Max(Y, Y + Height);
        return point.X >= x0 && point.X < x1 && point.Y >= y0 && point.Y < y1;
    }

    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>The common part of two rectangles; empty (zero size) when they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        float x0 = MathF.Max(a.XMin, b.XMin), y0 = MathF.Max(a.YMin, b.YMin);
        float x1 = MathF.Min(a.XMax, b.XMax), y1 = MathF.Min(a.YMax, b.YMax);
        return new Rect(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
    }

    public readonly Rect Offset(Vector2 by) => new(X + by.X, Y + by.Y, Width, Height);

    /// <summary>The rectangle shrunk by a border on each side.</summary>
    public readonly Rect Inset(RectOffset border) =>
        new(X + border.Left, Y + border.Top, MathF.Max(0, Width - border.Left - border.Right), MathF.Max(0, Height - border.Top - border.Bottom));

    public override readonly string ToString() => $"(x {X}, y {Y}, w {Width}, h {Height})";
}

/// <summary>A border of whole pixels on each side of a rectangle.</summary>
public record struct RectOffset(int Left, int Right, int Top, int Bottom)
{
    public RectOffset(int all) : this(all, all, all, all) { }
    public readonly int Horizontal => Left + Right;
    public readonly int Vertical => Top + Bottom;
}

/// <summary>Where text sits in its rectangle.</summary>
public enum TextAlign
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>How a texture fills a rectangle of another shape.</summary>
public enum ScaleMode
{
    /// <summary>Fills the rectangle, distorting the image when the shapes differ.</summary>
    StretchToFill,
    /// <summary>Fills the rectangle keeping the image's shape; what sticks out is cut off.</summary>
    ScaleAndCrop,
    /// <summary>Fits the whole image inside the rectangle, centred, keeping its shape.</summary>
    ScaleToFit,
}

internal static class TextAlignExtensions
{
    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this TextAlign a) => ((int)a % 3) * 0.5f;
    /// <summary>0 top, 0.5 middle, 1 bottom.</summary>
    public static float Vertical(this TextAlign a) => ((int)a / 3) * 0.5f;
}
