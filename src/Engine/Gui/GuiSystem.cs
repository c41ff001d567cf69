namespace Engine;

public enum GuiDrawKind : byte { Fill, Texture, Text }

/// <summary>One recorded draw of a GUI pass, replayed by <see cref="GuiSystem.Paint"/>.</summary>
public struct GuiDrawCommand
{
    public GuiDrawKind Kind;
    /// <summary>Where, in the space <see cref="Matrix"/> maps to the screen.</summary>
    public Rect Rect;
    /// <summary>Part of the texture to draw, 0..1 from its top left.</summary>
    public Rect Uv;
    public Color Color;
    public Texture2D? Texture;
    public string? Text;
    public float FontSize;
    public TextAlign Alignment;
    public bool WordWrap;
    public Matrix4x4 Matrix;
    /// <summary>With <see cref="Clipped"/>: only what falls inside <see cref="Clip"/> (same space as Rect) shows.</summary>
    public bool Clipped;
    public Rect Clip;
    public int Depth;
}

/// <summary>
/// The retained UI and the immediate-mode GUI of a runtime. Each frame it lays out and records the retained
/// elements under every <see cref="Canvas"/>, then records what components' OnGUI draws, handing out clicks to
/// both as it goes; <see cref="Paint"/> replays the records in the window. Nothing but Paint touches Raylib,
/// so all of it runs headless.
/// <para>
/// A press belongs to one control: a retained button under the pointer takes it first, so an immediate
/// button at the same place does not also fire. Among immediate buttons the topmost one takes it (lowest
/// <see cref="GUI.Depth"/>, then the last drawn).
/// </para>
/// </summary>
public sealed partial class GuiSystem
{
    readonly Runtime runtime;

    internal GuiSystem(Runtime runtime)
    {
        this.runtime = runtime;
        Focus = new GuiFocus(runtime, this);
    }

    /// <summary>The focus the keys and the pad move, on whatever screen is up.</summary>
    public GuiFocus Focus { get; }

    /// <summary>The default styles of the GUI calls.</summary>
    public GuiSkin Skin { get; } = new();

    /// <summary>Raised on each press of a button, retained or immediate, after what the button does: where a game
    /// hangs its click sound.</summary>
    public event Action? ButtonPressed;

    internal void RaiseButtonPressed()
    {
        try { ButtonPressed?.Invoke(); }
        catch (Exception e) { runtime.ReportException(e, null, "a button press"); }
    }

    /// <summary>A TrueType font to use instead of the system's sans-serif; read on the first paint.</summary>
    public string? FontPath { get; set; }

    // ---- Records ------------------------------------------------------------------------------
    internal readonly List<GuiDrawCommand> Retained = new(256);
    internal readonly List<GuiDrawCommand> Immediate = new(256);

    /// <summary>What the last pass drew for the retained elements, for tests and tools that read the screen as drawn.</summary>
    public IReadOnlyList<GuiDrawCommand> DrawnRetained => Retained;

    /// <summary>What components' OnGUI drew in the last pass.</summary>
    public IReadOnlyList<GuiDrawCommand> DrawnImmediate => Immediate;
    long[] sortKeys = new long[256];
    int minDepth, maxDepth;
    bool depthSorted;

    // ---- This frame's pointer -------------------------------------------------------------------
    Vector2 pointer;
    bool wentDown, wentUp, held;
    /// <summary>The current press started on a retained button; immediate buttons leave it alone.</summary>
    bool pressClaimed;

    // ---- Immediate state --------------------------------------------------------------------------
    struct Group
    {
        public Vector2 Offset;
        public bool Clipped;
        public Rect Clip;
    }

    bool inPass;
    Matrix4x4 matrix = Matrix4x4.Identity, inverse = Matrix4x4.Identity;
    bool inverseDirty, invertible = true;
    Color tint = Color.White;
    int depth;
    bool enabled = true;
    readonly List<Group> groups = new(8);
    Vector2 offset;
    bool clipped;
    Rect clip;
    int controlCounter, hotControl, candidate, candidateDepth;
    bool warnedOutsidePass, warnedUnbalanced, warnedExtraEnd;

    // ---- Retained state ---------------------------------------------------------------------------
    readonly List<Canvas> canvases = new();
    UiElement? topHit;
    // The rectangles of the elements that catch the pointer: the last layout's, and this one's being laid out.
    List<Rect> caught = new(), catching = new();
    // An element that is not a button, pressed: its object hears OnMouseDown and, at the release, OnMouseUp.
    GameObject? pressedElement;
    static readonly Action<Component> sendMouseDown = static c => c.OnMouseDown();
    static readonly Action<Component> sendMouseUp = static c => c.OnMouseUp();
    /// <summary>
    /// Drawn lit: on a screen the keys work, the focused button (the pointer moves the focus as it passes), so
    /// one button is lit, never two; elsewhere the one under the pointer.
    /// </summary>
    internal bool Lit(UiButton b) =>
        Focus.IsFocused(b) || (RetainedHover == b && !held && (Focus.Scope is null || !b.Navigable));

    internal UiButton? RetainedHot { get; private set; }
    internal UiButton? RetainedHover { get; private set; }
    internal bool PointerHeld => held;

    // ---- Frame hooks ------------------------------------------------------------------------------

    internal void BeginFrame()
    {
        Retained.Clear();
        Immediate.Clear();
        ClearShown();
        var input = runtime.Input;
        pointer = input.PointerTopLeft;
        held = input.PointerHeld;
        wentDown = input.PointerWentDown;
        wentUp = input.PointerWentUp;
    }

    /// <summary>Whether an element that catches the pointer, or an immediate button, covered <paramref name="topLeft"/>
    /// (pixels) in the last frame's GUI.</summary>
    internal bool CatchesPointerAt(Vector2 topLeft)
    {
        for (int i = 0; i < caught.Count; i++)
            if (caught[i].Contains(topLeft)) return true;
        for (int i = 0; i < shownButtons.Count; i++)
            if (shownButtons[i].Screen.Contains(topLeft)) return true;
        return false;
    }

    /// <summary>
    /// Raised each frame just before the retained UI is laid out, after every update, tween and animation of the
    /// frame: the moment for an element that follows something in the 3D scene to take its place, a frame late never.
    /// </summary>
    public event Action? BeforeLayout;

    internal void RunRetained()
    {
        BeforeLayout?.Invoke();
        SortCanvases();
        Focus.BeginRetained();
        topHit = null;
        catching.Clear();
        int w = runtime.Screen.Width, h = runtime.Screen.Height;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            canvas.Fit(w, h);
            canvasAlpha = Math.Clamp(canvas.Alpha, 0, 1);
            Walk(canvas.Transform, canvas.RootRect, canvas, isRoot: true);
        }
        canvasAlpha = 1;

        (caught, catching) = (catching, caught);
        var button = ButtonAt(topHit);
        RetainedHover = button;
        if (wentDown)
        {
            RetainedHot = button is { Interactable: true } ? button : null;
            pressClaimed = RetainedHot is not null;
            pressedElement = button is null ? topHit?.GameObject : null;
            if (pressedElement is not null) runtime.Objects.SendTo(pressedElement, ComponentKind.Mouse, sendMouseDown, "OnMouseDown");
        }
        else if (wentUp)
        {
            var pressed = RetainedHot;
            RetainedHot = null;
            if (pressed is not null && pressed == button) pressed.Click();
            var element = pressedElement;
            pressedElement = null;
            if (element is not null) runtime.Objects.SendTo(element, ComponentKind.Mouse, sendMouseUp, "OnMouseUp");
        }
        else if (!held) { RetainedHot = null; pressedElement = null; }
        // A slider follows the pointer from the press until the release, wherever the pointer goes.
        if (RetainedHot is UiSlider slider && held) slider.DragTo(pointer.X);
        Focus.Update();
    }

    internal void BeginImmediatePass()
    {
        inPass = true;
        matrix = Matrix4x4.Identity;
        inverse = Matrix4x4.Identity;
        inverseDirty = false;
        invertible = true;
        tint = Color.White;
        depth = 0;
        enabled = true;
        groups.Clear();
        offset = Vector2.Zero;
        clipped = false;
        controlCounter = 0;
        candidate = 0;
        candidateDepth = int.MaxValue;
        minDepth = int.MaxValue;
        maxDepth = int.MinValue;
        Focus.BeginImmediate();
    }

    internal void EndImmediatePass()
    {
        inPass = false;
        if (groups.Count > 0)
        {
            if (!warnedUnbalanced) runtime.Log.Write("GUI.BeginGroup was called more often than GUI.EndGroup in a frame; the open groups were closed.");
            warnedUnbalanced = true;
            groups.Clear();
        }
        if (wentDown) hotControl = pressClaimed ? 0 : candidate;
        else if (!held) hotControl = 0;
        if (!held) pressClaimed = false;
        SortByDepth();
        Focus.EndImmediate();
    }

    internal void SceneUnloaded()
    {
        canvases.RemoveAll(static c => c.IsDestroyed);
        RetainedHot = RetainedHover = null;
        topHit = null;
        pressedElement = null;
        hotControl = 0;
        pressClaimed = false;
        Focus.SceneUnloaded();
    }

    // ---- Retained ---------------------------------------------------------------------------------

    internal void AddCanvas(Canvas c)
    {
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal void RemoveCanvas(Canvas c) => canvases.Remove(c);

    void SortCanvases()
    {
        // Insertion sort: stable, allocation-free, and the list is short and nearly always in order.
        for (int i = 1; i < canvases.Count; i++)
        {
            var c = canvases[i];
            int j = i - 1;
            while (j >= 0 && canvases[j].SortOrder > c.SortOrder) { canvases[j + 1] = canvases[j]; j--; }
            canvases[j + 1] = c;
        }
    }

    void Walk(Transform t, Rect parentRect, Canvas canvas, bool isRoot)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroying) return;
        if (!isRoot)
        {
            var nested = go.GetComponent<Canvas>();
            if (nested is not null && nested.Enabled) return; // it lays out its own subtree
        }
        var childRect = parentRect;
        bool own = false;
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not UiElement e || e.IsDestroying) continue;
            e.Layout(parentRect, canvas.Scale);
            if (!own) { childRect = e.LayoutRect; own = true; }
            if (!e.Enabled) continue;
            e.Record(this, canvas.TextScale);
            NoteShown(e, canvas.Interactable);
            if (!e.RaycastTarget || !canvas.Interactable) continue;
            if (e is UiButton b) Focus.SeenButton(b);
            if (e.ScreenRect.Contains(pointer)) topHit = e;
            catching.Add(e.ScreenRect);
        }
        var kids = t.ChildList;
        for (int i = 0; i < kids.Count; i++) Walk(kids[i], childRect, canvas, isRoot: false);
    }

    /// <summary>The button that an element under the pointer belongs to: its own object's, or the nearest above it.</summary>
    static UiButton? ButtonAt(UiElement? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var b = t.GameObject.GetComponent<UiButton>();
            if (b is not null && b.IsActiveAndEnabled) return b;
            if (t.GameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    // The opacity of the canvas being laid out.
    float canvasAlpha = 1;

    internal void RetainedFill(Rect screen, Color c)
    {
        c = c.WithAlpha(c.A * canvasAlpha);
        if (c.A <= 0) return;
        Retained.Add(new GuiDrawCommand { Kind = GuiDrawKind.Fill, Rect = screen, Color = c, Matrix = Matrix4x4.Identity });
    }

    internal void RetainedTexture(Rect screen, Texture2D texture, ScaleMode mode, Color c)
    {
        c = c.WithAlpha(c.A * canvasAlpha);
        if (c.A <= 0) return;
        FitTexture(screen, texture, mode, out var dest, out var uv);
        Retained.Add(new GuiDrawCommand { Kind = GuiDrawKind.Texture, Rect = dest, Uv = uv, Texture = texture, Color = c, Matrix = Matrix4x4.Identity });
    }

    internal void RetainedText(Rect screen, string? text, float size, Color c, TextAlign align, bool wrap)
    {
        c = c.WithAlpha(c.A * canvasAlpha);
        if (string.IsNullOrEmpty(text) || c.A <= 0) return;
        Retained.Add(new GuiDrawCommand
        {
            Kind = GuiDrawKind.Text, Rect = screen, Text = text, FontSize = size, Color = c, Alignment = align, WordWrap = wrap,
            Matrix = Matrix4x4.Identity,
        });
    }

    // ---- Immediate ------------------------------------------------------------------------------

    internal Matrix4x4 Matrix
    {
        get => matrix;
        set { matrix = value; inverseDirty = true; }
    }

    internal Color Tint { get => tint; set => tint = value; }
    internal int Depth { get => depth; set => depth = value; }
    internal bool Enabled { get => enabled; set => enabled = value; }
    internal Vector2 GroupOffset => offset;

    bool InPass()
    {
        if (inPass) return true;
        if (!warnedOutsidePass) runtime.Log.Write("GUI calls only draw and take clicks inside OnGUI; a call from elsewhere was ignored.");
        warnedOutsidePass = true;
        return false;
    }

    /// <summary>Screen pixels to GUI coordinates under the current matrix (group offsets not applied).</summary>
    internal bool ScreenToGui(Vector2 screen, out Vector2 gui)
    {
        if (inverseDirty)
        {
            invertible = Matrix4x4.Invert(matrix, out inverse);
            inverseDirty = false;
        }
        gui = invertible ? Vector2.Transform(screen, inverse) : default;
        return invertible;
    }

    bool PointerIn(Rect local)
    {
        if (!ScreenToGui(pointer, out var g)) return false;
        if (clipped && !clip.Contains(g)) return false;
        return local.Offset(offset).Contains(g);
    }

    internal bool Button(Rect rect, string? text, Texture2D? image, GuiStyle style)
    {
        if (!InPass()) return false;
        int id = ++controlCounter;
        var name = Focus.TakeNextName(text);
        bool hit = enabled && PointerIn(rect);
        if (hit && wentDown && !pressClaimed && depth <= candidateDepth)
        {
            candidate = id;
            candidateDepth = depth;
        }
        bool pressed = hit && wentUp && hotControl == id;
        // Confirm on the focused button presses it as a click would.
        if (enabled && Focus.TakeChoice(name)) pressed = true;
        if (enabled && NoteShownButton(rect, text, id) is { } shown) Focus.SeenImmediate(shown, name);
        if (pressed) RaiseButtonPressed();
        bool focused = enabled && Focus.IsFocused(name);
        var state = hit && held && hotControl == id ? style.Active : (hit && !held && (Focus.Scope is null || name is null)) || focused ? style.Hover : null;
        DrawStyled(rect, style, state, text, image);
        return pressed;
    }

    internal void NameNextControl(string? name)
    {
        if (InPass()) Focus.NameNext(name);
    }

    internal void Label(Rect rect, string? text, GuiStyle style)
    {
        if (!InPass()) return;
        DrawStyled(rect, style, null, text, null);
    }

    internal void DrawTexture(Rect rect, Texture2D? texture, ScaleMode mode)
    {
        if (!InPass() || texture is null) return;
        FitTexture(rect, texture, mode, out var dest, out var uv);
        AddImmediate(GuiDrawKind.Texture, dest, uv, Color.White, texture, null, 0, default, false);
    }

    internal void BeginGroup(Rect rect)
    {
        if (!InPass()) return;
        groups.Add(new Group { Offset = offset, Clipped = clipped, Clip = clip });
        var abs = rect.Offset(offset);
        clip = clipped ? Rect.Intersect(clip, abs) : abs;
        clipped = true;
        offset = abs.Position;
    }

    internal void EndGroup()
    {
        if (!InPass()) return;
        if (groups.Count == 0)
        {
            if (!warnedExtraEnd) runtime.Log.Write("GUI.EndGroup was called without a matching GUI.BeginGroup; the call was ignored.");
            warnedExtraEnd = true;
            return;
        }
        var g = groups[^1];
        groups.RemoveAt(groups.Count - 1);
        offset = g.Offset;
        clipped = g.Clipped;
        clip = g.Clip;
    }

    void DrawStyled(Rect rect, GuiStyle style, GuiStyleState? state, string? text, Texture2D? image)
    {
        var bgColor = state?.BackgroundColor ?? style.BackgroundColor;
        var bg = state?.Background ?? style.Background;
        var textColor = state?.TextColor ?? style.TextColor;
        if (bgColor.A > 0) AddImmediate(GuiDrawKind.Fill, rect, default, bgColor, null, null, 0, default, false);
        if (bg is not null) AddImmediate(GuiDrawKind.Texture, rect, new Rect(0, 0, 1, 1), Color.White, bg, null, 0, default, false);
        var content = rect.Inset(style.Padding);
        if (image is not null)
        {
            FitTexture(content, image, ScaleMode.ScaleToFit, out var dest, out var uv);
            AddImmediate(GuiDrawKind.Texture, dest, uv, Color.White, image, null, 0, default, false);
        }
        if (!string.IsNullOrEmpty(text))
            AddImmediate(GuiDrawKind.Text, content, default, textColor, null, text, style.EffectiveFontSize, style.Alignment, style.WordWrap);
    }

    void AddImmediate(GuiDrawKind kind, Rect rect, Rect uv, Color color, Texture2D? texture, string? text, float size, TextAlign align, bool wrap)
    {
        var c = new Color(color.R * tint.R, color.G * tint.G, color.B * tint.B, color.A * tint.A * (enabled ? 1f : 0.5f));
        if (c.A <= 0) return;
        Immediate.Add(new GuiDrawCommand
        {
            Kind = kind, Rect = rect.Offset(offset), Uv = uv, Color = c, Texture = texture, Text = text, FontSize = size,
            Alignment = align, WordWrap = wrap, Matrix = matrix, Clipped = clipped, Clip = clip, Depth = depth,
        });
        if (depth < minDepth) minDepth = depth;
        if (depth > maxDepth) maxDepth = depth;
    }

    void SortByDepth()
    {
        int n = Immediate.Count;
        depthSorted = n > 1 && minDepth != maxDepth;
        if (!depthSorted) return;
        if (sortKeys.Length < n) sortKeys = new long[Math.Max(n, sortKeys.Length * 2)];
        // Deeper first, so lower depths end up on top; call order breaks ties.
        for (int i = 0; i < n; i++) sortKeys[i] = ((long)-Math.Clamp(Immediate[i].Depth, -1_000_000, 1_000_000) << 32) | (uint)i;
        Array.Sort(sortKeys, 0, n);
    }

    /// <summary>Index into <see cref="Immediate"/> of the i-th command to draw.</summary>
    internal int DrawIndex(int i) => depthSorted ? (int)(sortKeys[i] & 0xFFFFFFFF) : i;

    internal static void FitTexture(Rect r, Texture2D t, ScaleMode mode, out Rect dest, out Rect uv)
    {
        dest = r;
        uv = new Rect(0, 0, 1, 1);
        if (mode == ScaleMode.StretchToFill || r.Width <= 0 || r.Height <= 0) return;
        float imageAspect = t.Width / (float)t.Height, rectAspect = r.Width / r.Height;
        if (mode == ScaleMode.ScaleToFit)
        {
            if (rectAspect > imageAspect)
            {
                float w = r.Height * imageAspect;
                dest = new Rect(r.X + (r.Width - w) * 0.5f, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / imageAspect;
                dest = new Rect(r.X, r.Y + (r.Height - h) * 0.5f, r.Width, h);
            }
        }
        else if (rectAspect > imageAspect)
        {
            float f = imageAspect / rectAspect;
            uv = new Rect(0, (1 - f) * 0.5f, 1, f);
        }
        else
        {
            float f = rectAspect / imageAspect;
            uv = new Rect((1 - f) * 0.5f, 0, f, 1);
        }
    }

    // ---- Text measuring -------------------------------------------------------------------------

    GuiFonts? fonts;

    internal ITextMetrics MetricsFor(float size) => (ITextMetrics?)fonts?.For(size) ?? ApproximateMetrics.Instance;

    /// <summary>Size in pixels of a text at a size, one line per line break (the loaded font, or the approximate metric).</summary>
    public Vector2 MeasureText(string text, float fontSize) =>
        TextLayout.Measure(text ?? "", fontSize, float.PositiveInfinity, MetricsFor(fontSize));
}
