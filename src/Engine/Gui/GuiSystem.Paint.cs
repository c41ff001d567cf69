using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Engine;

public sealed partial class GuiSystem
{
    readonly List<TextLine> paintLines = new(16);
    int[] codepoints = new int[128];
    bool matrixPushed, scissorOn;
    Matrix4x4 appliedMatrix;
    int scissorX, scissorY, scissorW, scissorH;

    // The picture of a GUI that stands still, and what it was painted of.
    readonly GuiStill still = new();
    Func<GuiDrawCommand, Rect>? textBounds;
    RL.RenderTexture2D picture;
    bool pictureMade;

    /// <summary>
    /// Whether a GUI that stands still is painted once into a picture and shown from it (see <see cref="GuiStill"/>);
    /// off paints every command every frame (the benchmark weighs the difference).
    /// </summary>
    public bool KeepStillPicture { get; set; } = true;

    /// <summary>
    /// Draws this frame's retained UI, then the immediate-mode GUI. The window calls it after the 3D scene,
    /// inside its drawing block; the first call loads the fonts.
    /// </summary>
    public void Paint()
    {
        if (fonts is null)
        {
            fonts = new GuiFonts();
            fonts.Load(FontPath ?? FontFinder.Find(), runtime.Log);
        }
        still.Begin();
        var retained = CollectionsMarshal.AsSpan(Retained);
        for (int i = 0; i < retained.Length; i++) still.Add(in retained[i]);
        var immediate = CollectionsMarshal.AsSpan(Immediate);
        for (int i = 0; i < immediate.Length; i++) still.Add(in immediate[DrawIndex(i)]);
        int w = runtime.Screen.Width, h = runtime.Screen.Height;
        still.Decide(w, h, textBounds ??= TextBounds);
        if (!KeepStillPicture || (still.AnyKept && !MakePicture(w, h))) still.Forget();
        if (still.AnyKept)
        {
            RL.Raylib.BeginTextureMode(picture);
            // Colour goes in weighted by its own cover and the cover adds up: the picture holds premultiplied
            // colour, which laid over the scene gives what painting each command there would have.
            RL.Rlgl.SetBlendFactorsSeparate(SrcAlpha, OneMinusSrcAlpha, One, OneMinusSrcAlpha, FuncAdd, FuncAdd);
            RL.Raylib.BeginBlendMode(RL.BlendMode.CustomSeparate);
            var patches = still.Patches;
            for (int p = 0; p < patches.Count; p++)
            {
                if (patches[p].Plan != GuiStill.Plan.Keep) continue;
                ClearPatch(patches[p].Rect, h);
                PaintCommands(p);
            }
            RL.Raylib.EndBlendMode();
            RL.Raylib.EndTextureMode();
        }
        // Patches share no pixel, so the ones painted straight and the ones shown from the picture go in any order.
        PaintCommands(-1);
        ShowPicture();
        // Over the picture, never in it: the frame pulses, and a still screen stays still beneath it.
        DrawFocusRing();
    }

    /// <summary>How many patches the last <see cref="Paint"/> painted to the screen, into the picture, and showed from it.</summary>
    internal (int Direct, int Kept, int Reused) LastPlans
    {
        get
        {
            int d = 0, k = 0, r = 0;
            foreach (var p in still.Patches)
                if (p.Plan == GuiStill.Plan.Direct) d++; else if (p.Plan == GuiStill.Plan.Keep) k++; else r++;
            return (d, k, r);
        }
    }

    /// <summary>Clears one patch of the picture to nothing (the picture's rows run from the bottom up).</summary>
    static void ClearPatch(Rect r, int h)
    {
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor((int)r.X, h - (int)r.Y - (int)r.Height, (int)r.Width, (int)r.Height);
        RL.Rlgl.ClearColor(0, 0, 0, 0);
        RL.Rlgl.ClearScreenBuffers();
        RL.Rlgl.DisableScissorTest();
    }

    const int One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;

    /// <summary>Paints the commands of patch <paramref name="patch"/>, or with -1 those of every patch painted straight to the screen.</summary>
    void PaintCommands(int patch)
    {
        matrixPushed = scissorOn = false;
        appliedMatrix = Matrix4x4.Identity;
        try
        {
            var commands = CollectionsMarshal.AsSpan(still.Commands);
            var patches = still.Patches;
            for (int i = 0; i < commands.Length; i++)
            {
                int p = still.PatchOf(i);
                if (p < 0 || (patch >= 0 ? p != patch : patches[p].Plan != GuiStill.Plan.Direct)) continue;
                Draw(in commands[i]);
            }
        }
        finally
        {
            if (scissorOn) RL.Raylib.EndScissorMode();
            if (matrixPushed) RL.Rlgl.PopMatrix();
            scissorOn = matrixPushed = false;
        }
    }

    /// <summary>A colour-only picture the size of the screen; false where the GPU cannot make one.</summary>
    unsafe bool MakePicture(int w, int h)
    {
        if (pictureMade && picture.Texture.Width == w && picture.Texture.Height == h) return true;
        DropPicture();
        uint fbo = RL.Rlgl.LoadFramebuffer();
        uint colour = RL.Rlgl.LoadTexture(null, w, h, RL.PixelFormat.UncompressedR8G8B8A8, 1);
        RL.Rlgl.FramebufferAttach(fbo, colour, RL.FramebufferAttachType.ColorChannel0, RL.FramebufferAttachTextureType.Texture2D, 0);
        picture = new RL.RenderTexture2D
        {
            Id = fbo,
            Texture = new RL.Texture2D { Id = colour, Width = w, Height = h, Mipmaps = 1, Format = RL.PixelFormat.UncompressedR8G8B8A8 },
        };
        if (!RL.Rlgl.FramebufferComplete(fbo))
        {
            RL.Rlgl.UnloadFramebuffer(fbo);
            RL.Rlgl.UnloadTexture(colour);
            KeepStillPicture = false;
            runtime.Log.Write("The GUI cannot be kept as a picture on this GPU; it is painted whole every frame.");
            return false;
        }
        RL.Raylib.SetTextureFilter(picture.Texture, RL.TextureFilter.Point);
        pictureMade = true;
        return true;
    }

    void ShowPicture()
    {
        var patches = still.Patches;
        bool any = false;
        for (int i = 0; i < patches.Count && !any; i++) any = patches[i].Plan != GuiStill.Plan.Direct;
        if (!any) return;
        var t = picture.Texture;
        RL.Raylib.BeginBlendMode(RL.BlendMode.AlphaPremultiply);
        for (int i = 0; i < patches.Count; i++)
        {
            if (patches[i].Plan == GuiStill.Plan.Direct) continue;
            var p = patches[i].Rect;
            // The picture's rows run from the bottom up.
            var source = new RL.Rectangle(p.X, t.Height - p.Y - p.Height, p.Width, -p.Height);
            RL.Raylib.DrawTexturePro(t, source, new RL.Rectangle(p.X, p.Y, p.Width, p.Height), Vector2.Zero, 0, RL.Color.White);
        }
        RL.Raylib.EndBlendMode();
    }

    void DropPicture()
    {
        if (!pictureMade) return;
        RL.Rlgl.UnloadFramebuffer(picture.Id);
        RL.Rlgl.UnloadTexture(picture.Texture.Id);
        pictureMade = false;
    }

    /// <summary>Frees the picture; the window calls it before it closes.</summary>
    internal void ReleaseGpu()
    {
        DropPicture();
        still.Forget();
    }

    /// <summary>
    /// Where a text command's glyphs can reach: its box, and its laid-out lines (each a line height tall, which holds
    /// the glyphs with a tenth of the size to spare) with a fifth of the size more all round for overhangs.
    /// </summary>
    Rect TextBounds(GuiDrawCommand cmd)
    {
        var r = cmd.Rect;
        float size = cmd.FontSize, pad = size * 0.2f + 1;
        var extent = TextLayout.Measure(cmd.Text ?? "", size, cmd.WordWrap ? r.Width : float.PositiveInfinity, MetricsFor(size));
        float x = r.X + (r.Width - extent.X) * cmd.Alignment.Horizontal();
        float y = r.Y + (r.Height - extent.Y) * cmd.Alignment.Vertical();
        return Rect.MinMax(MathF.Min(r.XMin, x - pad), MathF.Min(r.YMin, y - pad), MathF.Max(r.XMax, x + extent.X + pad), MathF.Max(r.YMax, y + extent.Y + pad));
    }

    /// <summary>
    /// Whether a stretch of a command, in its own space, can land on the screen: off the screen or outside its
    /// clip it would cost the rasteriser its setup for nothing (a scrolled list keeps its far pages there).
    /// Under a matrix other than identity it is always drawn.
    /// </summary>
    internal static bool CanShow(in GuiDrawCommand cmd, Rect area, float screenWidth, float screenHeight)
    {
        if (!cmd.Matrix.IsIdentity) return true;
        if (area.Width <= 0 || area.Height <= 0) return false;
        var visible = new Rect(0, 0, screenWidth, screenHeight);
        if (cmd.Clipped) visible = Rect.Intersect(visible, cmd.Clip);
        return visible.Overlaps(area);
    }

    unsafe void Draw(in GuiDrawCommand cmd)
    {
        // Text can run past its box; its lines are looked at one by one.
        if (cmd.Kind != GuiDrawKind.Text && !CanShow(in cmd, cmd.Rect, runtime.Screen.Width, runtime.Screen.Height)) return;
        if (cmd.Matrix != appliedMatrix)
        {
            if (matrixPushed) { RL.Rlgl.PopMatrix(); matrixPushed = false; }
            if (!cmd.Matrix.IsIdentity)
            {
                // System.Numerics keeps row vectors, so its memory order is the column-major order rlgl wants.
                var m = cmd.Matrix;
                RL.Rlgl.PushMatrix();
                RL.Rlgl.MultMatrixf((float*)&m);
                matrixPushed = true;
            }
            appliedMatrix = cmd.Matrix;
        }
        SetScissor(in cmd);

        var color = new RL.Color(cmd.Color.R8, cmd.Color.G8, cmd.Color.B8, cmd.Color.A8);
        var r = cmd.Rect;
        switch (cmd.Kind)
        {
            case GuiDrawKind.Fill:
                RL.Raylib.DrawRectangleRec(new RL.Rectangle(r.X, r.Y, r.Width, r.Height), color);
                break;
            case GuiDrawKind.Texture:
                if (cmd.Texture is null) break;
                var tex = GpuTextures.Get(cmd.Texture);
                var uv = cmd.Uv;
                var source = new RL.Rectangle(uv.X * tex.Width, uv.Y * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
                RL.Raylib.DrawTexturePro(tex, source, new RL.Rectangle(r.X, r.Y, r.Width, r.Height), Vector2.Zero, 0, color);
                break;
            case GuiDrawKind.Text:
                DrawText(in cmd, color);
                break;
        }
    }

    /// <summary>
    /// A rounded frame just outside the focused thing, over everything: a dark rim for contrast on light ground and
    /// a bright band that pulses slowly, thick enough to read from the sofa at any window size.
    /// </summary>
    void DrawFocusRing()
    {
        if (!Focus.TryGetRing(out var r)) return;
        if (scissorOn) { RL.Raylib.EndScissorMode(); scissorOn = false; }
        if (matrixPushed) { RL.Rlgl.PopMatrix(); matrixPushed = false; appliedMatrix = Matrix4x4.Identity; }
        float unit = MathF.Max(2f, MathF.Min(runtime.Screen.Width, runtime.Screen.Height) / 200f);
        float pulse = 0.5f + 0.5f * MathF.Sin(runtime.Clock.RealSinceStart * 5f);
        var outer = new RL.Rectangle(r.X - 2.5f * unit, r.Y - 2.5f * unit, r.Width + 5 * unit, r.Height + 5 * unit);
        var inner = new RL.Rectangle(r.X - 1.5f * unit, r.Y - 1.5f * unit, r.Width + 3 * unit, r.Height + 3 * unit);
        // Corners about as round as the buttons' faces: a third of the shorter side.
        const float roundness = 0.6f;
        RL.Raylib.DrawRectangleRoundedLinesEx(outer, roundness, 12, unit * 1.2f, new RL.Color((byte)40, (byte)22, (byte)4, (byte)200));
        var bright = new RL.Color((byte)255, (byte)(214 + 41 * pulse), (byte)(70 + 150 * pulse), (byte)255);
        RL.Raylib.DrawRectangleRoundedLinesEx(inner, roundness, 12, unit * 1.6f, bright);
    }

    void SetScissor(in GuiDrawCommand cmd)
    {
        if (!cmd.Clipped)
        {
            if (scissorOn) { RL.Raylib.EndScissorMode(); scissorOn = false; }
            return;
        }
        // A rotated clip cannot be a scissor; its screen bounding box stands in.
        var c = cmd.Clip;
        var m = cmd.Matrix;
        var a = Vector2.Transform(c.Min, m);
        var b = Vector2.Transform(new Vector2(c.XMax, c.Y), m);
        var d = Vector2.Transform(new Vector2(c.X, c.YMax), m);
        var e = Vector2.Transform(c.Max, m);
        int x0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(d.X, e.X)));
        int y0 = (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(d.Y, e.Y)));
        int x1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(d.X, e.X)));
        int y1 = (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(d.Y, e.Y)));
        int w = Math.Max(0, x1 - x0), h = Math.Max(0, y1 - y0);
        if (scissorOn && x0 == scissorX && y0 == scissorY && w == scissorW && h == scissorH) return;
        if (scissorOn) RL.Raylib.EndScissorMode();
        RL.Raylib.BeginScissorMode(x0, y0, w, h);
        scissorOn = true;
        (scissorX, scissorY, scissorW, scissorH) = (x0, y0, w, h);
    }

    unsafe void DrawText(in GuiDrawCommand cmd, RL.Color color)
    {
        var text = cmd.Text;
        if (string.IsNullOrEmpty(text)) return;
        var font = fonts!.For(cmd.FontSize);
        if (font is null) return;
        float size = cmd.FontSize;
        var r = cmd.Rect;
        TextLayout.Break(text, size, cmd.WordWrap ? r.Width : float.PositiveInfinity, font, paintLines);
        float lineHeight = font.LineHeight(size), spacing = font.Spacing(size);
        float y = r.Y + (r.Height - paintLines.Count * lineHeight) * cmd.Alignment.Vertical() + (lineHeight - size) * 0.5f;
        float h = cmd.Alignment.Horizontal();
        bool snap = cmd.Matrix.IsIdentity;
        for (int li = 0; li < paintLines.Count; li++, y += lineHeight)
        {
            var line = paintLines[li];
            if (line.Length == 0) continue;
            float x = r.X + (r.Width - line.Width) * h;
            // A glyph may reach a little past its line's box; a text size all round is room enough.
            if (!CanShow(in cmd, new Rect(x - size, y - size, line.Width + 2 * size, 3 * size), runtime.Screen.Width, runtime.Screen.Height)) continue;
            if (codepoints.Length < line.Length) codepoints = new int[Math.Max(line.Length, codepoints.Length * 2)];
            for (int k = 0; k < line.Length; k++) codepoints[k] = text[line.Start + k];
            var at = snap ? new Vector2(MathF.Round(x), MathF.Round(y)) : new Vector2(x, y);
            fixed (int* p = codepoints) RL.Raylib.DrawTextCodepoints(font.Font, p, line.Length, at, size, spacing, color);
        }
    }
}
