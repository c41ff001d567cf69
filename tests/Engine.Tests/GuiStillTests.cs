namespace Engine.Tests;

public sealed class GuiStillTests
{
    const int W = 1280, H = 800;
    // The goods chip's own face, one of another look, and the one every other chip wears.
    static readonly Texture2D Face = Texture2D.Solid(Color.White, 8, "face"), Other = Texture2D.Solid(Color.Black, 8, "other"),
        Plain = Texture2D.Solid(Color.White, 8, "plain");

    static GuiDrawCommand Fill(float x, float y, float w, float h, Color? c = null) =>
        new() { Kind = GuiDrawKind.Fill, Rect = new Rect(x, y, w, h), Color = c ?? new Color(0, 0, 0, 0.5f), Matrix = Matrix4x4.Identity };

    static GuiDrawCommand Picture(float x, float y, float w, float h, Texture2D? t = null) =>
        new() { Kind = GuiDrawKind.Texture, Rect = new Rect(x, y, w, h), Uv = new Rect(0, 0, 1, 1), Texture = t ?? Face, Color = Color.White, Matrix = Matrix4x4.Identity };

    static GuiDrawCommand Text(float x, float y, float w, float h, string text) =>
        new() { Kind = GuiDrawKind.Text, Rect = new Rect(x, y, w, h), Text = text, FontSize = 38, Color = Color.White, Alignment = TextAlign.MiddleCenter, Matrix = Matrix4x4.Identity };

    /// <summary>Where glyphs may reach, as the window measures them: here ten pixels a letter, on a line in the middle of the box.</summary>
    static Rect Glyphs(GuiDrawCommand c)
    {
        float width = c.Text!.Length * 10, x = c.Rect.Center.X - width / 2, pad = c.FontSize * 0.2f;
        return Rect.MinMax(MathF.Min(c.Rect.XMin, x - pad), c.Rect.YMin, MathF.Max(c.Rect.XMax, x + width + pad), c.Rect.YMax);
    }

    /// <summary>The driving HUD in small: the goods chip with its text and icon, the speed chip under it, the pause button across the screen.</summary>
    static GuiDrawCommand[] Hud(string goods = "Goods: 6/10", string speed = "14 km/h") =>
    [
        Picture(24, 20, 320, 76), Text(100, 20, 244, 76, goods), Picture(38, 28, 60, 60),
        Picture(24, 106, 200, 60, Plain), Text(24, 106, 200, 60, speed),
        Picture(1168, 20, 88, 88, Plain), Picture(1186, 38, 52, 52, Plain),
    ];

    /// <summary>One frame: the plans of the patches holding the goods chip, the speed chip and the pause button.</summary>
    static (GuiStill.Plan Goods, GuiStill.Plan Speed, GuiStill.Plan Pause) Frame(GuiStill still, IReadOnlyList<GuiDrawCommand> commands, int w = W, int h = H)
    {
        Add(still, commands, w, h);
        GuiStill.Plan At(float x, float y) => still.Patches.Single(p => p.Rect.Contains(new Vector2(x, y))).Plan;
        return (At(30, 30), At(30, 130), At(1200, 50));
    }

    static void Add(GuiStill still, IEnumerable<GuiDrawCommand> commands, int w = W, int h = H)
    {
        still.Begin();
        foreach (var c in commands) still.Add(c);
        still.Decide(w, h, Glyphs);
    }

    const GuiStill.Plan D = GuiStill.Plan.Direct, K = GuiStill.Plan.Keep, R = GuiStill.Plan.Reuse;

    [Fact]
    public void A_still_patch_is_painted_into_the_picture_once_and_shown_from_it_while_the_speed_beside_it_changes()
    {
        var still = new GuiStill();
        var frames = new List<(GuiStill.Plan, GuiStill.Plan, GuiStill.Plan)>();
        for (int i = 0; i < 4; i++) frames.Add(Frame(still, Hud(speed: $"{14 + i} km/h")));
        // The goods counter ticks: that patch goes straight to the screen once, then is kept again.
        frames.Add(Frame(still, Hud("Goods: 5/10", "18 km/h")));
        for (int i = 0; i < 3; i++) frames.Add(Frame(still, Hud("Goods: 5/10", "18 km/h")));
        Assert.Equal(
            [(D, D, D), (K, D, K), (R, D, R), (R, D, R), (D, D, R), (K, K, R), (R, R, R), (R, R, R)], frames);
    }

    public static TheoryData<string> Changes => ["text", "colour", "place", "texture", "pixels", "matrix", "clip", "one more", "one less"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_of_what_a_patch_shows_paints_it_straight_to_the_screen_again_and_leaves_the_others(string change)
    {
        var still = new GuiStill();
        var before = Hud();
        Frame(still, before);
        Frame(still, before);
        Assert.Equal((R, R, R), Frame(still, before));

        // Each change is to the goods chip.
        var after = Hud();
        switch (change)
        {
            case "text": after[1].Text = "Goods: 6/11"; break;
            case "colour": after[0].Color = new Color(1, 1, 1, 0.9f); break;
            case "place": after[2].Rect = after[2].Rect.Offset(new Vector2(0, 1)); break;
            case "texture": after[2].Texture = Other; break;
            case "pixels": Face.Apply(); break;
            case "matrix": after[2].Matrix = Matrix4x4.CreateTranslation(0.5f, 0, 0); break;
            case "clip": after[1].Clipped = true; after[1].Clip = new Rect(0, 0, 300, 300); break;
            case "one more": after = [.. after[..3], Fill(40, 30, 10, 10), .. after[3..]]; break;
            case "one less": after = [after[0], after[2], .. after[3..]]; break;
        }
        Assert.Equal((D, R, R), Frame(still, after));
        Assert.Equal((K, R, R), Frame(still, after));
    }

    [Fact]
    public void A_new_screen_size_paints_every_patch_straight_to_the_screen()
    {
        var still = new GuiStill();
        Frame(still, Hud());
        Frame(still, Hud());
        Assert.Equal((D, D, D), Frame(still, Hud(), 1920, 1080));
        Assert.Equal((K, K, K), Frame(still, Hud(), 1920, 1080));
    }

    [Fact]
    public void A_patch_that_changes_every_frame_is_never_painted_into_the_picture_and_the_rest_settle_beside_it()
    {
        var still = new GuiStill();
        for (int i = 0; i < 60; i++)
        {
            // A panel flying in over the chips on the left: its place changes every frame.
            Add(still, [.. Hud(), Picture(200 + i, 100, 800, 600)]);
            Assert.Equal(D, still.Patches.Single(p => p.Rect.Contains(new Vector2(600, 400))).Plan);
            if (i >= 2) Assert.Equal(R, still.Patches.Single(p => p.Rect.Contains(new Vector2(1200, 50))).Plan);
        }
        Add(still, []);
        Assert.Empty(still.Patches);
        Assert.False(still.AnyKept);
    }

    static IReadOnlyList<Rect> PatchesOf(params GuiDrawCommand[] commands)
    {
        var still = new GuiStill();
        Add(still, commands);
        return still.Patches.Select(p => p.Rect).ToList();
    }

    [Fact]
    public void Patches_lie_round_what_the_commands_cover_and_never_over_the_empty_screen_between()
    {
        var patches = PatchesOf(Hud());
        // The goods chip with its text and icon, the speed chip, the pause button; the screen between is left alone.
        Assert.Equal(3, patches.Count);
        Assert.Contains(patches, p => p.XMin <= 24 && p.YMin <= 20 && p.XMax >= 344 && p.YMax >= 96 && p.YMax < 106);
        Assert.True(patches.Sum(p => p.Width * p.Height) < 0.1f * W * H);
        Assert.All(patches, p => Assert.True(p.X == MathF.Floor(p.X) && p.Width == MathF.Floor(p.Width) && p.XMin >= 0 && p.YMin >= 0 && p.XMax <= W && p.YMax <= H));
        // No two share a pixel, so they can be painted in any order.
        foreach (var a in patches)
            foreach (var b in patches)
                if (a != b) Assert.False(a.Overlaps(b));
    }

    [Fact]
    public void Patches_joined_by_a_later_command_become_one_holding_every_command_of_both()
    {
        var still = new GuiStill();
        // Two chips apart, then a bar that reaches across both: one patch, whatever order they came in.
        Add(still, [Picture(0, 0, 100, 50), Picture(400, 0, 100, 50), Picture(600, 0, 100, 50), Fill(50, 10, 500, 20)]);
        Assert.Equal(2, still.Patches.Count);
        Assert.Equal(new Rect(0, 0, 550, 50), still.Patches[still.PatchOf(0)].Rect);
        Assert.Equal(still.PatchOf(0), still.PatchOf(1));
        Assert.Equal(still.PatchOf(0), still.PatchOf(3));
        Assert.NotEqual(still.PatchOf(0), still.PatchOf(2));
        Assert.Equal(new Rect(600, 0, 100, 50), still.Patches[still.PatchOf(2)].Rect);
    }

    [Fact]
    public void A_dimmer_over_the_whole_screen_makes_one_patch_of_it()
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
