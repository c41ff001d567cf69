namespace Engine;

/// <summary>What kind of thing holds the focus.</summary>
public enum FocusKind { None, Button, Immediate, Object }

/// <summary>One thing that can hold the focus, as this frame shows it: where it lies on the screen (pixels from the top left) and what it is.</summary>
public readonly record struct FocusTarget(FocusKind Kind, Rect Screen, UiButton? Button = null, FocusableObject? Object = null, string? Control = null, int Order = 0)
{
    /// <summary>The button's or object's name, or the immediate control's name (its label when it has none).</summary>
    public string Name => Kind switch
    {
        FocusKind.Button => Button!.GameObject.Name,
        FocusKind.Object => Object!.GameObject.Name,
        FocusKind.Immediate => Control ?? "",
        _ => "",
    };

    public bool Same(in FocusTarget other) => Kind == other.Kind && Kind switch
    {
        FocusKind.Button => Button == other.Button,
        FocusKind.Object => Object == other.Object,
        FocusKind.Immediate => Control == other.Control,
        _ => true,
    };
}

/// <summary>
/// The one focus of a runtime, for retained and immediate-mode screens alike. Each frame, after the retained
/// layout and before the immediate pass, it gathers what the active <see cref="FocusScope"/>'s screen offers
/// (whatever a click could reach there), moves the focus by the menu actions (arrows, WASD, the d-pad and the
/// stick by direction, Tab and Shift+Tab in reading order), follows the mouse when it moves over something,
/// presses the focused thing on Confirm and calls the scope's Back. A held direction repeats. The focused thing
/// is drawn lit and framed.
/// </summary>
public sealed class GuiFocus
{
    /// <summary>Seconds a direction is held before it repeats, and between repeats.</summary>
    public const float RepeatDelay = 0.45f, RepeatEvery = 0.13f;
    /// <summary>Seconds a new screen's focus waits for its default to fly in before it settles for what is there.</summary>
    public const float DefaultWait = 2f;

    readonly Runtime runtime;
    readonly GuiSystem gui;
    readonly List<FocusScope> scopes = new();
    readonly List<FocusableObject> objects = new();
    readonly List<FocusTarget> targets = new(32);
    readonly List<UiButton> retainedSeen = new(32);
    readonly List<ShownGuiButton> immediateShown = new(16), immediateDrawing = new(16);
    readonly List<string?> immediateNames = new(16), immediateNamesDrawing = new(16);
    readonly List<int> order = new(32);

    FocusScope? scope;
    FocusTarget focus;
    bool waitingForDefault;
    float waitedFor;
    Vector2 lastPointer;
    bool pointerKnown;
    int heldDirection = -1;
    float heldFor;
    string? chooseControl;
    string? nextControlName;

    internal GuiFocus(Runtime runtime, GuiSystem gui)
    {
        this.runtime = runtime;
        this.gui = gui;
    }

    /// <summary>The screen's scope, or null when no screen takes the keys (driving).</summary>
    public FocusScope? Scope => scope;
    /// <summary>What holds the focus; Kind None when nothing does.</summary>
    public FocusTarget Current => focus;
    /// <summary>Everything the focus could go to this frame, in drawing order.</summary>
    public IReadOnlyList<FocusTarget> Targets => targets;
    /// <summary>Whether the focus last went where it is by the pointer passing over it, not by the keys, the pad or a screen's default.</summary>
    public bool MovedByPointer { get; private set; }
    /// <summary>While set (a controls page waiting for a key), the keys and the pad do not move or press anything.</summary>
    public bool Hold { get; set; }

    internal void AddScope(FocusScope s) { if (!scopes.Contains(s)) scopes.Add(s); }
    internal void RemoveScope(FocusScope s) => scopes.Remove(s);
    internal void AddObject(FocusableObject o) { if (!objects.Contains(o)) objects.Add(o); }
    internal void RemoveObject(FocusableObject o) => objects.Remove(o);

    internal void SceneUnloaded()
    {
        scopes.RemoveAll(static s => s.IsDestroyed);
        objects.RemoveAll(static o => o.IsDestroyed);
        scope = null;
        focus = default;
        immediateShown.Clear();
        immediateNames.Clear();
        heldDirection = -1;
        Hold = false;
    }

    // ---- What the passes report ----------------------------------------------------------------------

    internal void BeginRetained() => retainedSeen.Clear();

    internal void SeenButton(UiButton b)
    {
        if (b.Interactable && b.Navigable) retainedSeen.Add(b);
    }

    internal void BeginImmediate()
    {
        immediateDrawing.Clear();
        immediateNamesDrawing.Clear();
    }

    /// <summary>Names the next immediate control (<see cref="GUI.SetNextControlName"/>).</summary>
    internal void NameNext(string? name) => nextControlName = name;

    internal string? TakeNextName(string? text)
    {
        var name = nextControlName;
        nextControlName = null;
        return name ?? (string.IsNullOrWhiteSpace(text) ? null : text.Trim());
    }

    internal void SeenImmediate(in ShownGuiButton shown, string? name)
    {
        immediateDrawing.Add(shown);
        immediateNamesDrawing.Add(name);
    }

    internal void EndImmediate()
    {
        immediateShown.Clear();
        immediateShown.AddRange(immediateDrawing);
        immediateNames.Clear();
        immediateNames.AddRange(immediateNamesDrawing);
        chooseControl = null;
        nextControlName = null;
    }

    /// <summary>Whether the immediate control <paramref name="name"/> holds the focus (drawn lit).</summary>
    internal bool IsFocused(string? name) => name is not null && focus.Kind == FocusKind.Immediate && focus.Control == name;

    /// <summary>Whether Confirm pressed the immediate control <paramref name="name"/> this frame; asked once per control.</summary>
    internal bool TakeChoice(string? name)
    {
        if (name is null || chooseControl != name) return false;
        chooseControl = null;
        return true;
    }

    internal bool IsFocused(UiButton b) => focus.Kind == FocusKind.Button && focus.Button == b;

    /// <summary>The frame to draw around the focus this frame, if any.</summary>
    internal bool TryGetRing(out Rect rect)
    {
        rect = focus.Screen;
        return scope is not null && focus.Kind != FocusKind.None;
    }

    // ---- The frame's work ---------------------------------------------------------------------------------

    /// <summary>Runs after the retained layout: the screen's targets, then the pointer and the actions.</summary>
    internal void Update()
    {
        var next = ActiveScope();
        bool fresh = next != scope;
        scope = next;
        if (scope is null)
        {
            focus = default;
            targets.Clear();
            heldDirection = -1;
            return;
        }
        Gather();
        if (fresh)
        {
            focus = default;
            waitingForDefault = true;
            waitedFor = 0;
            heldDirection = -1;
        }
        else if (waitingForDefault && (waitedFor += runtime.Clock.UnscaledDeltaTime) > DefaultWait) waitingForDefault = false;
        Refresh();
        FollowPointer();
        // The press that opened this screen belongs to the one before.
        if (fresh || Hold) return;
        var input = runtime.Input;
        Navigate(input);
        if (input.GetActionDown(InputActions.Confirm)) Choose();
        else if (input.GetActionDown(InputActions.Back)) Back();
    }

    FocusScope? ActiveScope()
    {
        FocusScope? best = null;
        for (int i = 0; i < scopes.Count; i++)
        {
            var s = scopes[i];
            if (!s.IsActiveAndEnabled) continue;
            if (best is null || s.Priority >= best.Priority) best = s;
        }
        return best;
    }

    void Gather()
    {
        targets.Clear();
        var screen = new Rect(0, 0, runtime.Screen.Width, runtime.Screen.Height);
        foreach (var b in retainedSeen)
        {
            var r = b.ScreenRect;
            if (r.Width < 1 || r.Height < 1 || !screen.Overlaps(r) || !b.IsActiveAndEnabled) continue;
            // Reachable as a click is: the topmost thing at its middle belongs to it.
            if (gui.ShownButtonAt(r.Center) != b) continue;
            targets.Add(new FocusTarget(FocusKind.Button, r, b));
        }
        for (int i = 0; i < immediateShown.Count; i++)
        {
            var r = immediateShown[i].Screen;
            if (immediateNames[i] is not string name || r.Width < 1 || r.Height < 1 || gui.CatchesPointerAt(r.Center)) continue;
            targets.Add(new FocusTarget(FocusKind.Immediate, r, Control: name, Order: immediateShown[i].Order));
        }
        foreach (var o in objects)
        {
            if (!o.IsActiveAndEnabled || !o.TryGetScreenRect(out var r) || r.Width < 1 || r.Height < 1) continue;
            bool onScreen = screen.Contains(r.Center);
            if (!onScreen && !o.ReachOffScreen) continue;
            if (onScreen && gui.CatchesPointerAt(r.Center)) continue;
            targets.Add(new FocusTarget(FocusKind.Object, r, Object: o));
        }
    }

    /// <summary>Keeps the focus on a thing still shown (with this frame's rectangle), or finds it a new place.</summary>
    void Refresh()
    {
        if (waitingForDefault && FindDefault(out var d))
        {
            waitingForDefault = false;
            Set(d);
            return;
        }
        if (focus.Kind != FocusKind.None)
        {
            for (int i = 0; i < targets.Count; i++)
                if (targets[i].Same(focus)) { focus = targets[i]; return; }
            // Still there, only passing under a piece of the screen for a moment (a board sliding in under an arrow):
            // the focus stays on it.
            if (focus.Kind == FocusKind.Object && focus.Object is { IsActiveAndEnabled: true } o && o.TryGetScreenRect(out var r) && r.Width >= 1)
            {
                focus = focus with { Screen = r };
                return;
            }
        }
        if (targets.Count == 0)
        {
            // Keep where it was: a button flying back in takes it again.
            return;
        }
        if (focus.Kind == FocusKind.None) Set(FirstInReadingOrder());
        else Set(Nearest(focus.Screen.Center));
    }

    bool FindDefault(out FocusTarget found)
    {
        found = default;
        if (scope is null) return false;
        for (int i = 0; i < targets.Count; i++)
        {
            var t = targets[i];
            if ((scope.DefaultButton is { } b && t.Button == b) || (scope.DefaultObject is { } o && t.Object == o)
                || (scope.DefaultControl is { } c && t.Kind == FocusKind.Immediate && t.Control == c))
            {
                found = t;
                return true;
            }
        }
        // No default named, or it is not there: the first thing in reading order will do once the screen shows any.
        if (scope.DefaultButton is null && scope.DefaultObject is null && scope.DefaultControl is null && targets.Count > 0)
        {
            found = FirstInReadingOrder();
            return true;
        }
        return false;
    }

    internal void FocusDefault(FocusScope s)
    {
        if (s != scope) return;
        waitingForDefault = true;
        waitedFor = 0;
        if (FindDefault(out var d)) { waitingForDefault = false; Set(d); }
    }

    void Set(in FocusTarget t, bool byPointer = false)
    {
        if (!t.Same(focus)) MovedByPointer = byPointer;
        focus = t;
    }

    void FollowPointer()
    {
        var input = runtime.Input;
        var p = input.PointerTopLeft;
        // A window reports the pointer at the corner until it first hears where it is: the first place seen is no move.
        bool moved = pointerKnown && p != lastPointer;
        lastPointer = p;
        pointerKnown |= p != Vector2.Zero || input.PointerHeld;
        if (!moved && !input.PointerWentDown) return;
        // The topmost under the pointer: objects lie under the GUI, immediate buttons over the retained ones.
        int hit = -1;
        for (int i = 0; i < targets.Count; i++)
        {
            if (!targets[i].Screen.Contains(p)) continue;
            if (hit < 0 || Rank(targets[i].Kind) >= Rank(targets[hit].Kind)) hit = i;
        }
        if (hit < 0) return;
        waitingForDefault = false;
        Set(targets[hit], byPointer: true);
    }

    static int Rank(FocusKind k) => k switch { FocusKind.Object => 0, FocusKind.Button => 1, _ => 2 };

    // ---- Moving -------------------------------------------------------------------------------------------

    static readonly string[] directions = [InputActions.MenuUp, InputActions.MenuDown, InputActions.MenuLeft, InputActions.MenuRight];

    void Navigate(InputState input)
    {
        if (input.GetActionDown(InputActions.FocusNext)) { Step(+1); return; }
        if (input.GetActionDown(InputActions.FocusPrevious)) { Step(-1); return; }
        for (int d = 0; d < directions.Length; d++)
            if (input.GetActionDown(directions[d])) { heldDirection = d; heldFor = 0; Move(d); return; }
        // Only a direction pressed on this screen repeats: one still held from driving moves nothing.
        if (heldDirection < 0) return;
        if (!input.GetAction(directions[heldDirection])) { heldDirection = -1; return; }
        float before = heldFor;
        heldFor += runtime.Clock.UnscaledDeltaTime;
        if (heldFor < RepeatDelay) return;
        // One move per repeat period that ended this frame, at most one a frame.
        if (before < RepeatDelay || (int)((heldFor - RepeatDelay) / RepeatEvery) != (int)((before - RepeatDelay) / RepeatEvery)) Move(heldDirection);
    }

    void Move(int direction)
    {
        waitingForDefault = false;
        if (focus.Kind == FocusKind.None) { if (targets.Count > 0) Set(FirstInReadingOrder()); return; }
        // A focused slider takes left and right for itself.
        if (focus.Button is UiSlider slider && direction >= 2)
        {
            slider.Nudge(direction == 2 ? -1 : 1);
            return;
        }
        var from = focus.Screen;
        int best = -1;
        // Up and down go on to the row beyond even when nothing of it lies near the way (a row of tabs off to the
        // side); left and right keep to their row.
        for (int pass = 0; pass < (Vertical(direction) ? 2 : 1) && best < 0; pass++)
        {
            for (int i = 0; i < targets.Count; i++)
            {
                if (targets[i].Same(focus) || !IsCandidate(direction, from, targets[i].Screen, cone: pass == 0)) continue;
                if (best < 0 || IsBetter(direction, from, targets[i].Screen, targets[best].Screen)) best = i;
            }
        }
        if (best >= 0) Set(targets[best]);
    }

    // Which way is which: 0 up, 1 down, 2 left, 3 right (the order of the direction actions).
    static bool Vertical(int d) => d < 2;

    /// <summary>
    /// Whether <paramref name="to"/> lies that way from <paramref name="from"/>: its far edge beyond, its near edge
    /// beyond or past the start, and its middle within about 63 degrees of the way (a thing mostly below is not to the right).
    /// </summary>
    static bool IsCandidate(int d, Rect from, Rect to, bool cone)
    {
        var offset = to.Center - from.Center;
        float along = Vertical(d) ? MathF.Abs(offset.Y) : MathF.Abs(offset.X), across = Vertical(d) ? MathF.Abs(offset.X) : MathF.Abs(offset.Y);
        return (!cone || across <= 2 * along) && Edges(d, from, to);
    }

    static bool Edges(int d, Rect from, Rect to) => d switch
    {
        0 => (from.YMax > to.YMax || from.YMin >= to.YMax) && from.YMin > to.YMin,
        1 => (from.YMin < to.YMin || from.YMax <= to.YMin) && from.YMax < to.YMax,
        2 => (from.XMax > to.XMax || from.XMin >= to.XMax) && from.XMin > to.XMin,
        _ => (from.XMin < to.XMin || from.XMax <= to.XMin) && from.XMax < to.XMax,
    };

    /// <summary>Whether the two overlap across the way: <paramref name="to"/> lies in the beam the focus casts that way.</summary>
    static bool InBeam(int d, Rect from, Rect to) =>
        Vertical(d) ? Overlap(from.XMin, from.XMax, to.XMin, to.XMax) : Overlap(from.YMin, from.YMax, to.YMin, to.YMax);

    /// <summary>Overlapping by a quarter of the narrower at least: a corner's touch is not straight ahead.</summary>
    static bool Overlap(float aMin, float aMax, float bMin, float bMax) =>
        MathF.Min(aMax, bMax) - MathF.Max(aMin, bMin) > 0.25f * MathF.Max(1, MathF.Min(aMax - aMin, bMax - bMin));

    /// <summary>Wholly that way, not overlapping along it.</summary>
    static bool Beyond(int d, Rect from, Rect to) => d switch
    {
        0 => from.YMin >= to.YMax,
        1 => from.YMax <= to.YMin,
        2 => from.XMin >= to.XMax,
        _ => from.XMax <= to.XMin,
    };

    /// <summary>The gap along the way, from the focus's edge to the other's near edge.</summary>
    static float Along(int d, Rect from, Rect to) => MathF.Max(0, d switch
    {
        0 => from.YMin - to.YMax,
        1 => to.YMin - from.YMax,
        2 => from.XMin - to.XMax,
        _ => to.XMin - from.XMax,
    });

    static float AlongToFarEdge(int d, Rect from, Rect to) => MathF.Max(1, d switch
    {
        0 => from.YMin - to.YMin,
        1 => to.YMax - from.YMax,
        2 => from.XMin - to.XMin,
        _ => to.XMax - from.XMax,
    });

    static float Across(int d, Rect from, Rect to) => Vertical(d) ? MathF.Abs(from.Center.X - to.Center.X) : MathF.Abs(from.Center.Y - to.Center.Y);

    /// <summary>
    /// The next thing that way, as people expect it on a screen: something straight ahead (in the beam) beats
    /// something off to the side unless the side one ends nearer than it begins; sideways the beam always wins.
    /// Otherwise the nearer wins, a step along the way weighing as much as three and a half across.
    /// </summary>
    static bool IsBetter(int d, Rect from, Rect a, Rect b)
    {
        if (BeamBeats(d, from, a, b)) return true;
        if (BeamBeats(d, from, b, a)) return false;
        return Weigh(d, from, a) < Weigh(d, from, b);
    }

    static bool BeamBeats(int d, Rect from, Rect a, Rect b)
    {
        if (InBeam(d, from, b) || !InBeam(d, from, a)) return false;
        if (!Beyond(d, from, b) || !Vertical(d)) return true;
        return Along(d, from, a) < AlongToFarEdge(d, from, b);
    }

    static float Weigh(int d, Rect from, Rect to)
    {
        float along = Along(d, from, to), across = Across(d, from, to);
        return 13 * along * along + across * across;
    }

    void Step(int by)
    {
        waitingForDefault = false;
        if (targets.Count == 0) return;
        SortReadingOrder();
        int at = -1;
        for (int i = 0; i < order.Count; i++) if (targets[order[i]].Same(focus)) at = i;
        int next = at < 0 ? (by > 0 ? 0 : order.Count - 1) : ((at + by) % order.Count + order.Count) % order.Count;
        Set(targets[order[next]]);
    }

    FocusTarget FirstInReadingOrder()
    {
        SortReadingOrder();
        return targets[order[0]];
    }

    /// <summary>Top to bottom in bands of a quarter of the smallest target's height, then left to right.</summary>
    void SortReadingOrder()
    {
        order.Clear();
        for (int i = 0; i < targets.Count; i++) order.Add(i);
        float band = 24;
        order.Sort((a, b) =>
        {
            var ca = targets[a].Screen.Center;
            var cb = targets[b].Screen.Center;
            int ya = (int)MathF.Floor(ca.Y / band), yb = (int)MathF.Floor(cb.Y / band);
            return ya != yb ? ya.CompareTo(yb) : ca.X != cb.X ? ca.X.CompareTo(cb.X) : a.CompareTo(b);
        });
    }

    FocusTarget Nearest(Vector2 at)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < targets.Count; i++)
        {
            float d = Vector2.DistanceSquared(targets[i].Screen.Center, at);
            if (d < bestDistance) { bestDistance = d; best = i; }
        }
        return targets[best];
    }

    // ---- Pressing -----------------------------------------------------------------------------------------

    void Choose()
    {
        switch (focus.Kind)
        {
            case FocusKind.Button:
                focus.Button!.Click();
                break;
            case FocusKind.Immediate:
                chooseControl = focus.Control;
                break;
            case FocusKind.Object:
                focus.Object!.Choose();
                break;
        }
    }

    void Back()
    {
        var back = scope?.Back;
        if (back is null) return;
        try { back(); }
        catch (Exception e) { runtime.ReportException(e, scope, "the back action"); }
    }

    // ---- For tests and tools ------------------------------------------------------------------------------

    /// <summary>Moves the focus to the target called <paramref name="name"/> on this screen; false when there is none.</summary>
    public bool FocusOn(string name)
    {
        for (int i = 0; i < targets.Count; i++)
            if (targets[i].Name == name) { waitingForDefault = false; Set(targets[i]); return true; }
        return false;
    }
}
