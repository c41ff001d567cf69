namespace Engine.Tests;

public sealed class GuiStillTests
{
    const int W = 1280, H = 800;
    static readonly Texture2D Face = Texture2D.Solid(Color.White, 8, "face"), Other = Texture2D.Solid(Color.Black, 8, "other");

    static GuiDrawCommand Fill(float x, float y, float w, float h, Color? c = null) =>
        new() { Kind = GuiDrawKind.Fill, Rect = new Rect(x, y, w, h), Color = c ?? new Color(0, 0, 0, 0.5f), Matrix = Matrix4x4.Identity };

    static GuiDrawCommand Picture(float x, float y, float w, float h, Texture2D? t = null) =>
        new() { Kind = GuiDrawKind.Texture, Rect = new Rect(x, y, w, h), Uv = new Rect(0, 0, 1, 1), Texture = t ?? Face, Color = Color.White, Matrix = Matrix4x4.Identity };

    static GuiDrawCommand Text(float x, float y, float w, float h, string text) =>
        new() { Kind = GuiDrawKind.Text, Rect = new Rect(x, y, w, h), Text = text, FontSize = 38, Color = Color.White, Alignment = TextAlign.MiddleCenter, Matrix = Matrix4x4.Identity };

    /// <summary>Where glyphs may reach, as the window measures them: here ten pixels a letter, a size all round.</summary>
    static Rect Glyphs(GuiDrawCommand c)
    {
        float width = c.Text!.Length * 10, x = c.Rect.Center.X - width / 2;
        return Rect.MinMax(MathF.Min(c.Rect.XMin, x - c.FontSize), c.Rect.YMin - c.FontSize, MathF.Max(c.Rect.XMax, x + width + c.FontSize), c.Rect.YMax + c.FontSize);
    }

    /// <summary>The driving HUD in small: the goods chip with its text and icon, and the pause button across the screen.</summary>
    static GuiDrawCommand[] Hud(string goods = "Goods: 6/10") =>
    [
        Picture(24, 20, 320, 76), Text(100, 20, 244, 76, goods), Picture(38, 28, 60, 60),
        Picture(1168, 20, 88, 88), Picture(1186, 38, 52, 52),
    ];

    static GuiStill.Plan Frame(GuiStill still, IEnumerable<GuiDrawCommand> commands, int w = W, int h = H)
    {
        still.Begin();
        foreach (var c in commands) still.Add(c);
        return still.Decide(w, h, Glyphs);
    }

    [Fact]
    public void A_still_gui_is_painted_into_the_picture_once_and_shown_from_it_until_it_changes()
    {
        var still = new GuiStill();
        var plans = new List<GuiStill.Plan>();
        for (int i = 0; i < 4; i++) plans.Add(Frame(still, Hud()));
        // The timer ticks: one frame straight to the screen, then kept again.
        plans.Add(Frame(still, Hud("Goods: 5/10")));
        for (int i = 0; i < 3; i++) plans.Add(Frame(still, Hud("Goods: 5/10")));
        Assert.Equal(
            [GuiStill.Plan.Direct, GuiStill.Plan.Keep, GuiStill.Plan.Reuse, GuiStill.Plan.Reuse,
             GuiStill.Plan.Direct, GuiStill.Plan.Keep, GuiStill.Plan.Reuse, GuiStill.Plan.Reuse], plans);
    }

    public static TheoryData<string> Changes => ["text", "colour", "place", "texture", "pixels", "matrix", "clip", "one more", "one less", "screen"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_of_what_shows_paints_straight_to_the_screen_again(string change)
    {
        var still = new GuiStill();
        var before = Hud();
        Frame(still, before);
        Frame(still, before);
        Assert.Equal(GuiStill.Plan.Reuse, Frame(still, before));

        var after = Hud();
        int w = W;
        switch (change)
        {
            case "text": after[1].Text = "Goods: 6/11"; break;
            case "colour": after[0].Color = new Color(1, 1, 1, 0.9f); break;
            case "place": after[3].Rect = after[3].Rect.Offset(new Vector2(0, 1)); break;
            case "texture": after[4].Texture = Other; break;
            case "pixels": Face.Apply(); break;
            case "matrix": after[2].Matrix = Matrix4x4.CreateScale(1.01f); break;
            case "clip": after[1].Clipped = true; after[1].Clip = new Rect(0, 0, 200, 200); break;
            case "one more": after = [.. after, Fill(0, 0, 10, 10)]; break;
            case "one less": after = after[..^1]; break;
            case "screen": w = 1920; break;
        }
        Assert.Equal(GuiStill.Plan.Direct, Frame(still, after, w));
        Assert.Equal(GuiStill.Plan.Keep, Frame(still, after, w));
    }

    [Fact]
    public void A_gui_that_changes_every_frame_is_never_painted_into_the_picture()
    {
        var still = new GuiStill();
        for (int i = 0; i < 60; i++)
        {
            var flying = Hud();
            flying[0].Rect = flying[0].Rect.Offset(new Vector2(i, 0));
            Assert.Equal(GuiStill.Plan.Direct, Frame(still, flying));
        }
        Assert.Equal(GuiStill.Plan.Direct, Frame(still, []));
        Assert.Equal(GuiStill.Plan.Direct, Frame(still, []));
    }

    static IReadOnlyList<Rect> PatchesOf(params GuiDrawCommand[] commands)
    {
        var still = new GuiStill();
        Frame(still, commands);
        Assert.Equal(GuiStill.Plan.Keep, Frame(still, commands));
        return still.Patches;
    }

    [Fact]
    public void The_picture_is_shown_in_patches_round_what_it_holds_and_not_over_the_empty_screen_between()
    {
        var patches = PatchesOf(Hud());
        // The chip with its text and icon is one patch, the pause button another; the screen between is left alone.
        Assert.Equal(2, patches.Count);
        Assert.Contains(patches, p => p.XMin <= 24 && p.YMin <= 20 && p.XMax >= 344 && p.YMax >= 96 && p.XMax < 600);
        Assert.Contains(patches, p => p.XMin <= 1168 && p.XMax >= 1256 && p.XMin > 600);
        Assert.True(patches.Sum(p => p.Width * p.Height) < 0.1f * W * H);
        Assert.All(patches, p => Assert.True(p.X == MathF.Floor(p.X) && p.Width == MathF.Floor(p.Width) && p.XMin >= 0 && p.YMin >= 0 && p.XMax <= W && p.YMax <= H));
    }

    [Fact]
    public void A_dimmer_over_the_whole_screen_makes_one_patch_of_it_and_nothing_is_left_outside()
    {
        var patches = PatchesOf([Fill(0, 0, W, H), .. Hud(), Picture(260, 120, 760, 560)]);
        Assert.Equal([new Rect(0, 0, W, H)], patches);
    }

    [Fact]
    public void Text_that_runs_past_its_box_and_a_turned_command_are_inside_their_patches()
    {
        var longText = Text(600, 400, 40, 40, "A label much wider than its box");
        var turned = Picture(100, 600, 100, 20);
        turned.Matrix = Matrix4x4.CreateRotationZ(MathF.PI / 4, new Vector3(150, 610, 0));
        var patches = PatchesOf(longText, turned);
        var glyphs = Glyphs(longText);
        Assert.Contains(patches, p => p.XMin <= glyphs.XMin && p.XMax >= glyphs.XMax);
        // Turned by 45 degrees round its middle, the 100 by 20 bar reaches about 42 pixels above and below it.
        Assert.Contains(patches, p => p.YMin <= 610 - 42 && p.YMax >= 610 + 42);
    }
}
