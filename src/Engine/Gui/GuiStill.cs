namespace Engine;

/// <summary>
/// Whether this frame's GUI is the same as the last one's, and if so whether the picture kept of it can be shown
/// again. A GUI that stood still for two frames in a row is painted once into a picture the size of the screen,
/// and from then on only the patches of that picture that hold something are put on the screen, until a command
/// changes (a text, a place, a colour, a texture's pixels): a panel of a dozen layers then costs one. While the GUI
/// changes every frame (a panel flying in), it is painted straight to the screen, as it would be without this.
/// Pure: the window paints. Main thread only.
/// </summary>
internal sealed class GuiStill
{
    public enum Plan
    {
        /// <summary>Paint the commands to the screen.</summary>
        Direct,
        /// <summary>Paint the commands into the picture, then show its patches.</summary>
        Keep,
        /// <summary>Show the patches of the picture kept.</summary>
        Reuse,
    }

    /// <summary>Patches closer than this, in pixels, are joined: one quad costs less than two that nearly touch.</summary>
    const float JoinGap = 8;

    List<GuiDrawCommand> last = new(128), now = new(128);
    List<int> lastVersions = new(128), nowVersions = new(128);
    readonly List<Rect> patches = new(16), bounds = new(128);
    int lastWidth, lastHeight;
    bool kept;

    /// <summary>The commands of this frame in the order they are painted.</summary>
    public List<GuiDrawCommand> Commands => now;

    /// <summary>The parts of the screen the kept picture holds something in: whole pixels, inside the screen.</summary>
    public IReadOnlyList<Rect> Patches => patches;

    /// <summary>Starts a frame's list of commands.</summary>
    public void Begin()
    {
        (last, now) = (now, last);
        (lastVersions, nowVersions) = (nowVersions, lastVersions);
        now.Clear();
        nowVersions.Clear();
    }

    public void Add(in GuiDrawCommand cmd)
    {
        now.Add(cmd);
        nowVersions.Add(cmd.Texture?.Version ?? 0);
    }

    /// <summary>What to do with this frame's commands on a screen of this size.</summary>
    /// <param name="textBounds">Where a text command's glyphs may reach, in the command's own space.</param>
    public Plan Decide(int width, int height, Func<GuiDrawCommand, Rect> textBounds)
    {
        bool same = width == lastWidth && height == lastHeight && SameAsLast();
        (lastWidth, lastHeight) = (width, height);
        if (!same || now.Count == 0)
        {
            kept = false;
            return Plan.Direct;
        }
        if (kept) return Plan.Reuse;
        FindPatches(width, height, textBounds);
        kept = true;
        return Plan.Keep;
    }

    /// <summary>Forgets the picture: the next frame paints straight to the screen.</summary>
    public void Forget()
    {
        kept = false;
        lastWidth = lastHeight = 0;
    }

    bool SameAsLast()
    {
        if (now.Count != last.Count) return false;
        for (int i = 0; i < now.Count; i++)
            if (nowVersions[i] != lastVersions[i] || !Same(now[i], last[i])) return false;
        return true;
    }

    static bool Same(in GuiDrawCommand a, in GuiDrawCommand b) =>
        a.Kind == b.Kind && a.Rect == b.Rect && a.Uv == b.Uv && a.Color == b.Color && ReferenceEquals(a.Texture, b.Texture)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize == b.FontSize && a.Alignment == b.Alignment
        && a.WordWrap == b.WordWrap && a.Matrix == b.Matrix && a.Clipped == b.Clipped && (!a.Clipped || a.Clip == b.Clip);

    void FindPatches(int width, int height, Func<GuiDrawCommand, Rect> textBounds)
    {
        bounds.Clear();
        var screen = new Rect(0, 0, width, height);
        foreach (var cmd in now)
        {
            var r = cmd.Kind == GuiDrawKind.Text ? textBounds(cmd) : cmd.Rect;
            if (cmd.Clipped) r = Rect.Intersect(r, cmd.Clip);
            r = Rect.Intersect(OnScreen(r, cmd.Matrix), screen);
            if (r.Width > 0 && r.Height > 0) bounds.Add(r);
        }
        patches.Clear();
        // Join overlapping or nearly touching boxes until none are left to join.
        foreach (var b in bounds)
        {
            var grown = b;
            bool joined;
            do
            {
                joined = false;
                for (int i = patches.Count - 1; i >= 0; i--)
                {
                    if (!Near(patches[i], grown)) continue;
                    grown = Union(patches[i], grown);
                    patches.RemoveAt(i);
                    joined = true;
                }
            } while (joined);
            patches.Add(grown);
        }
        for (int i = 0; i < patches.Count; i++)
        {
            var p = patches[i];
            patches[i] = Rect.Intersect(Rect.MinMax(MathF.Floor(p.XMin), MathF.Floor(p.YMin), MathF.Ceiling(p.XMax), MathF.Ceiling(p.YMax)), screen);
        }
    }

    static bool Near(Rect a, Rect b) =>
        a.XMin - JoinGap < b.XMax && b.XMin - JoinGap < a.XMax && a.YMin - JoinGap < b.YMax && b.YMin - JoinGap < a.YMax;

    static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(MathF.Min(a.XMin, b.XMin), MathF.Min(a.YMin, b.YMin), MathF.Max(a.XMax, b.XMax), MathF.Max(a.YMax, b.YMax));

    /// <summary>The screen box around a rectangle under a GUI matrix.</summary>
    static Rect OnScreen(Rect r, in Matrix4x4 m)
    {
        if (m.IsIdentity) return r;
        var a = Vector2.Transform(r.Min, m);
        var b = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
        var c = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        var d = Vector2.Transform(r.Max, m);
        return Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
    }
}
