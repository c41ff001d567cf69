using System.Numerics;
using Engine;

public sealed class GuiTextTests
{
    sealed class TenPixelMetrics : ITextMetrics
    {
        public float Advance(char c, float size) => c == '\n' ? 0 : 10;
        public float Spacing(float size) => 0;
        public float LineHeight(float size) => 12;
    }

    [Theory]
    [InlineData("hello world foo", 80, "hello|world|foo")]
    [InlineData("hello world foo", 1000, "hello world foo")]
    [InlineData("hello world", 110, "hello world")] // exactly fits
    [InlineData("abcdefghij", 40, "abcd|efgh|ij")]   // a word longer than the width is cut
    [InlineData("one\ntwo three", 1000, "one|two three")]
    [InlineData("a\n\nb", 1000, "a||b")]
    [InlineData("go  ", 20, "go")]                 // trailing spaces hang past the edge
    [InlineData("", 100, "")]
    public void TextBreaksAtSpacesLineBreaksAndInsideOverlongWords(string text, float width, string expected)
    {
        var lines = new List<TextLine>();
        TextLayout.Break(text, 16, width, new TenPixelMetrics(), lines);

        var parts = new List<string>();
        foreach (var l in lines)
        {
            parts.Add(text.Substring(l.Start, l.Length));
            Assert.Equal(l.Length * 10, l.Width);
            Assert.True(l.Width <= width || l.Length == 1);
        }
        Assert.Equal(expected, string.Join("|", parts));
    }

    [Theory]
    [InlineData(ScaleMode.StretchToFill, 0, 0, 200, 100, 0, 0, 1, 1)]
    [InlineData(ScaleMode.ScaleToFit, 50, 0, 100, 100, 0, 0, 1, 1)]       // square image centred in a wide rectangle
    [InlineData(ScaleMode.ScaleAndCrop, 0, 0, 200, 100, 0, 0.25f, 1, 0.5f)] // the middle half of it fills the rectangle
    public void TextureFitsItsRectangleByScaleMode(ScaleMode mode, float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        GuiSystem.FitTexture(new Rect(0, 0, 200, 100), new Texture2D(64, 64), mode, out var dest, out var uv);

        Assert.Equal(new Rect(x, y, w, h), dest);
        Assert.Equal(new Rect(u, v, uw, vh), uv);
    }

    [Fact]
    public void HeadlessMeasureIsDeterministicAndFollowsTheText()
    {
        var style = new GuiStyle { FontSize = 20, Padding = new RectOffset(5) };

        var narrow = style.CalcSize("iiii");
        var wide = style.CalcSize("WWWW");
        var twoLines = style.CalcSize("WWWW\nii");

        Assert.Equal(narrow, style.CalcSize("iiii"));
        Assert.True(wide.X > narrow.X);
        Assert.Equal(narrow.Y, wide.Y);
        Assert.Equal(wide.X, twoLines.X);
        Assert.Equal(wide.Y * 2 - 10, twoLines.Y, 3); // one more line height, the padding counted once
    }
}
