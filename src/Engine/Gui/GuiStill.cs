namespace Engine;

/// <summary>
/// Which parts of this frame's GUI are as they were in the last frame, so that a picture kept of them can be
/// shown again. The commands fall into patches: boxes round what they cover, joined where they overlap or nearly
/// touch, so no two patches share a pixel. A patch that stood still for two frames in a row is painted once into a
/// picture the size of the screen and from then on shown from it, until one of its commands changes (a text, a
/// place, a colour, a texture's pixels): a panel of a dozen layers then costs one, while a figure that changes every
/// frame beside it (the speed) is painted straight to the screen as it would be without this. Pure: the window
/// paints. Main thread only.
/// </summary>
internal sealed class GuiStill
{
    public enum Plan
    {
        /// <summary>Paint the patch's commands to the screen.</summary>
        Direct,
        /// <summary>Paint the patch's commands into the picture, then show that part of it.</summary>
        Keep,
        /// <summary>Show the part of the picture kept for the patch.</summary>
        Reuse,
    }

    /// <summary>One patch of the frame: where it lies (whole pixels inside the screen) and what to do with it.</summary>
    public struct Patch
    {
        public Rect Rect;
        public Plan Plan;
    }

    /// <summary>Patches closer than this, in pixels, are joined: one quad costs less than two that nearly touch.</summary>
    const float JoinGap = 2;

    List<GuiDrawCommand> last = new(128), now = new(128);
    List<int> lastVersions = new(128), nowVersions = new(128);
    int[] lastPatchOf = new int[128], patchOf = new int[128];
    List<Patch> lastPatches = new(16), patches = new(16);
    readonly List<Rect> bounds = new(128);
    int lastWidth, lastHeight;

    /// <summary>The commands of this frame in the order they are painted.</summary>
    public List<GuiDrawCommand> Commands => now;

    /// <summary>This frame's patches, with what to do with each.</summary>
    public IReadOnlyList<Patch> Patches => patches;

    /// <summary>The patch the <paramref name="command"/>th command of this frame lies in.</summary>
    public int PatchOf(int command) => patchOf[command];

    /// <summary>Whether any patch of this frame is painted into the picture.</summary>
    public bool AnyKept { get; private set; }

    /// <summary>Starts a frame's list of commands.</summary>
    public void Begin()
    {
        (last, now) = (now, last);
        (lastVersions, nowVersions) = (nowVersions, lastVersions);
        (lastPatchOf, patchOf) = (patchOf, lastPatchOf);
        (lastPatches, patches) = (patches, lastPatches);
        now.Clear();
        nowVersions.Clear();
        patches.Clear();
    }

    public void Add(in GuiDrawCommand cmd)
    {
        now.Add(cmd);
        nowVersions.Add(cmd.Texture?.Version ?? 0);
    }

    /// <summary>Finds this frame's patches on a screen of this size and what to do with each.</summary>
    /// <param name="textBounds">Where a text command's glyphs may reach, in the command's own space.</param>
    public void Decide(int width, int height, Func<GuiDrawCommand, Rect> textBounds)
    {
        FindPatches(width, height, textBounds);
        bool sameScreen = width == lastWidth && height == lastHeight;
        (lastWidth, lastHeight) = (width, height);
        AnyKept = false;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(patches);
        for (int p = 0; p < span.Length; p++)
        {
            ref var patch = ref span[p];
            int before = sameScreen ? Earlier(patch.Rect) : -1;
            if (before < 0 || !SameCommands(p, before))
            {
                patch.Plan = Plan.Direct;
                continue;
            }
            patch.Plan = lastPatches[before].Plan is Plan.Keep or Plan.Reuse ? Plan.Reuse : Plan.Keep;
            AnyKept |= patch.Plan == Plan.Keep;
        }
    }

    /// <summary>Forgets the picture: every patch of the next frame is painted straight to the screen.</summary>
    public void Forget()
    {
        lastWidth = lastHeight = 0;
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(patches);
        for (int p = 0; p < span.Length; p++) span[p].Plan = Plan.Direct;
        AnyKept = false;
    }

    int Earlier(Rect r)
    {
        for (int i = 0; i < lastPatches.Count; i++)
            if (lastPatches[i].Rect == r) return i;
        return -1;
    }

    /// <summary>Whether patch <paramref name="p"/> holds the same commands, in the same order, as the last frame's patch <paramref name="q"/>.</summary>
    bool SameCommands(int p, int q)
    {
        int j = 0;
        for (int i = 0; i < now.Count; i++)
        {
            if (patchOf[i] != p) continue;
            while (j < last.Count && lastPatchOf[j] != q) j++;
            if (j == last.Count || nowVersions[i] != lastVersions[j] || !Same(now[i], last[j])) return false;
            j++;
        }
        while (j < last.Count && lastPatchOf[j] != q) j++;
        return j == last.Count;
    }

    static bool Same(in GuiDrawCommand a, in GuiDrawCommand b) =>
        a.Kind == b.Kind && a.Rect == b.Rect && a.Uv == b.Uv && a.Color == b.Color && ReferenceEquals(a.Texture, b.Texture)
        && string.Equals(a.Text, b.Text, StringComparison.Ordinal) && a.FontSize == b.FontSize && a.Alignment == b.Alignment
        && a.WordWrap == b.WordWrap && a.Matrix == b.Matrix && a.Clipped == b.Clipped && (!a.Clipped || a.Clip == b.Clip);

    void FindPatches(int width, int height, Func<GuiDrawCommand, Rect> textBounds)
    {
        if (patchOf.Length < now.Count) patchOf = new int[Math.Max(now.Count, patchOf.Length * 2)];
        bounds.Clear();
        var screen = new Rect(0, 0, width, height);
        for (int i = 0; i < now.Count; i++)
        {
            var cmd = now[i];
            var r = cmd.Kind == GuiDrawKind.Text ? textBounds(cmd) : cmd.Rect;
            if (cmd.Clipped) r = Rect.Intersect(r, cmd.Clip);
            r = Rect.Intersect(OnScreen(r, cmd.Matrix), screen);
            bounds.Add(r);
            patchOf[i] = -1;
            if (r.Width <= 0 || r.Height <= 0) continue;
            // Join every patch this command's box comes near, until the grown box comes near no other.
            int into = -1;
            var grown = r;
            bool joined;
            do
            {
                joined = false;
                for (int p = 0; p < patches.Count; p++)
                {
                    if (p == into || !Near(patches[p].Rect, grown)) continue;
                    grown = Union(patches[p].Rect, grown);
                    into = into < 0 ? p : Merge(p, into, i);
                    joined = true;
                    break;
                }
            } while (joined);
            if (into < 0)
            {
                into = patches.Count;
                patches.Add(new Patch());
            }
            var patch = patches[into];
            patch.Rect = grown;
            patches[into] = patch;
            patchOf[i] = into;
        }
        // Whole pixels inside the screen: the picture is copied texel for texel.
        for (int p = 0; p < patches.Count; p++)
        {
            var patch = patches[p];
            var r = patch.Rect;
            patch.Rect = Rect.Intersect(Rect.MinMax(MathF.Floor(r.XMin), MathF.Floor(r.YMin), MathF.Ceiling(r.XMax), MathF.Ceiling(r.YMax)), screen);
            patches[p] = patch;
        }
    }

    /// <summary>Moves the commands (before <paramref name="upTo"/>) of patch <paramref name="from"/> into <paramref name="into"/> and drops <paramref name="from"/>; returns where <paramref name="into"/> is now.</summary>
    int Merge(int from, int into, int upTo)
    {
        int target = into > from ? into - 1 : into;
        for (int i = 0; i < upTo; i++)
        {
            if (patchOf[i] == from) patchOf[i] = target;
            else if (patchOf[i] > from) patchOf[i]--;
        }
        var keep = patches[into];
        patches.RemoveAt(from);
        patches[target] = keep;
        return target;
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
