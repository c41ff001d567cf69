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

    [Theory]
    [InlineData(100, 100, 50, 20, false, true)]         // on the screen
    [InlineData(-40, 100, 50, 20, false, true)]         // partly off the left edge
    [InlineData(1677, 318, 300, 70, false, false)]      // a later page of a list, off to the right
    [InlineData(-400, 100, 300, 70, false, false)]      // off to the left
    [InlineData(100, 800, 50, 20, false, false)]        // just below the bottom edge
    [InlineData(100, -20, 50, 20, false, false)]        // just above the top edge
    [InlineData(100, 100, 0, 20, false, false)]         // nothing to draw
    [InlineData(100, 100, 50, 20, true, false)]         // on the screen, but outside its clip
    [InlineData(250, 250, 50, 20, true, true)]          // inside its clip
    public void Only_what_can_land_on_the_screen_inside_its_clip_is_painted(float x, float y, float w, float h, bool clipped, bool shown)
    {
        var cmd = new GuiDrawCommand { Kind = GuiDrawKind.Fill, Rect = new Rect(x, y, w, h), Matrix = Matrix4x4.Identity, Clipped = clipped, Clip = new Rect(200, 200, 300, 300) };

        Assert.Equal(shown, GuiSystem.CanShow(in cmd, cmd.Rect, 1280, 800));
    }

    [Fact]
    public void Under_a_turned_or_scaled_matrix_a_command_is_always_painted()
    {
        // Its rectangle is in the matrix's space, so where it lands is the matrix's business.
        var cmd = new GuiDrawCommand { Kind = GuiDrawKind.Texture, Rect = new Rect(2000, 2000, 50, 50), Matrix = Matrix4x4.CreateScale(0.25f) };

        Assert.True(GuiSystem.CanShow(in cmd, cmd.Rect, 1280, 800));
    }
}
