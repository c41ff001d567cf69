namespace Soak;

/// <summary>
/// A careless player, seeded: taps and drags on whatever the screen shows (buttons, pictures, things in the 3D
/// scene), presses the game's keys, holds the throttle for long stretches and fiddles with the gamepad. It knows
/// no screen by name: <see cref="ScreenTargets"/> tells it what is there, and it learns which taps led out of a
/// screen, leaving those alone while it is happy to stay. After a while on a screen it wants out and taps through
/// the ways out it knows and the things it has tried least, pressing the back key now and then, so a screen that
/// keeps it shows up as <see cref="SecondsLeaving"/> growing. Same seed and same frames give the same input.
/// <para>Feed it to the runtime as its input source. Main thread only.</para>
/// </summary>
public sealed class MonkeyBot : IInputSource
{
    /// <summary>The keys of the game's controls: driving, reset, pause and back.</summary>
    public static readonly IReadOnlyList<string> ControlKeys = ["up", "down", "left", "right", "w", "a", "s", "d", "space", "r", "escape"];
    public const string BackKey = "escape";
    static readonly string[] HoldKeys = ["up", "down", "left", "right", "w", "a", "s", "d", "space"];
    static readonly string[] ThrottleKeys = ["up", "w"];
    static readonly string[] SteerKeys = ["left", "right", "a", "d"];

    enum Gesture { None, Tap, Drag, Hold, TwoFingers }

    readonly Random random;
    readonly ScreenTargets targets = new();
    // How often each thing was tapped, over the whole run and in this visit.
    readonly Dictionary<string, Dictionary<string, int>> triedByScene = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> triedThisVisit = new(StringComparer.Ordinal);
    // What led out of each scene before: a tap shortly followed by a new scene.
    readonly Dictionary<string, HashSet<string>> exitsByScene = new(StringComparer.Ordinal);
    string? lastTap;
    float lastTapAt;
    readonly List<TapTarget> pool = new();
    Runtime? runtime;

    string scene = "";
    float visitSeconds, dwellSeconds, leavingSeconds;
    int leavingTaps;

    Gesture gesture;
    Vector2 from, to, from2, pointer;
    float gestureTime, gestureLength, pointerRest;
    bool touchesEnding;

    string? keyA, keyB;
    bool throttle;
    float keyTime, keyRest, steerChange;
    Vector2 stick;
    float leftTrigger, rightTrigger;

    public MonkeyBot(int seed)
    {
        Seed = seed;
        random = new Random(seed);
    }

    public int Seed { get; }
    /// <summary>Taps, drags, holds and two-finger moves begun so far.</summary>
    public long Gestures { get; private set; }
    /// <summary>Key taps, key holds and gamepad moves begun so far.</summary>
    public long KeyActions { get; private set; }
    /// <summary>Whether the bot has had enough of this screen and is looking for the way out.</summary>
    public bool Leaving => visitSeconds >= dwellSeconds;
    /// <summary>Unscaled seconds spent looking for the way out of the current screen.</summary>
    public float SecondsLeaving => leavingSeconds;
    /// <summary>Taps made while looking for the way out of the current screen.</summary>
    public int LeavingTaps => leavingTaps;
    /// <summary>Different things tapped on the current screen since it loaded.</summary>
    public int ThingsTriedThisVisit => triedThisVisit.Count;
    /// <summary>The screen as the bot last saw it.</summary>
    public ScreenTargets Screen => targets;

    /// <summary>Plays on <paramref name="target"/> from now on; a new run of the game gets the same player, with its memory.</summary>
    public void Attach(Runtime target)
    {
        runtime = target;
        target.SceneChanged += _ => NewVisit();
        keyA = keyB = null;
        throttle = false;
        stick = default;
        leftTrigger = rightTrigger = 0;
        NewVisit();
    }

    /// <summary>A tap this soon before the scene changed is taken for the way out.</summary>
    const float ExitWindowSeconds = 2f;

    void NewVisit()
    {
        if (lastTap is not null && visitSeconds - lastTapAt <= ExitWindowSeconds) ExitsOf(scene).Add(lastTap);
        lastTap = null;
        scene = runtime!.Scenes.CurrentName;
        targets.SceneChanged();
        triedThisVisit.Clear();
        visitSeconds = leavingSeconds = 0;
        leavingTaps = 0;
        // Most screens get a short look; some a long stay, long enough for a level's clock to run out.
        dwellSeconds = random.NextDouble() < 0.7 ? Between(2, 30) : Between(30, 200);
        gesture = Gesture.None;
        touchesEnding = false;
        pointerRest = Between(0.1f, 0.6f);
    }

    void IInputSource.Poll(InputSnapshot into)
    {
        if (runtime is null) return;
        float dt = runtime.Clock.UnscaledDeltaTime;
        visitSeconds += dt;
        if (Leaving) leavingSeconds += dt;
        PointerFrame(into, dt);
        KeyFrame(into, dt);
    }

    // ---- Pointer and fingers ------------------------------------------------------------------

    void PointerFrame(InputSnapshot into, float dt)
    {
        into.Pointer = pointer;
        if (touchesEnding)
        {
            // Fingers lift in a frame of their own, so what follows them sees them end.
            into.Touches.Add(new Touch(0, BottomLeft(to), TouchPhase.Ended));
            into.Touches.Add(new Touch(1, BottomLeft(from2 + (to - from)), TouchPhase.Ended));
            touchesEnding = false;
            return;
        }
        if (gesture == Gesture.None)
        {
            pointerRest -= dt;
            if (pointerRest > 0) return;
            StartGesture();
            if (gesture == Gesture.None) return;
        }

        float t = gestureLength > 0 ? Math.Clamp(gestureTime / gestureLength, 0, 1) : 1;
        bool first = gestureTime == 0;
        switch (gesture)
        {
            case Gesture.Tap:
            case Gesture.Hold:
                pointer = from;
                break;
            case Gesture.Drag:
                pointer = Vector2.Lerp(from, to, t);
                break;
            case Gesture.TwoFingers:
                var move = (to - from) * t;
                var phase = first ? TouchPhase.Began : TouchPhase.Moved;
                into.Touches.Add(new Touch(0, BottomLeft(from + move), phase));
                into.Touches.Add(new Touch(1, BottomLeft(from2 + move), phase));
                break;
        }
        into.Pointer = pointer;
        into.PointerHeld = gesture != Gesture.TwoFingers;
        gestureTime += dt;
        if (gestureTime >= gestureLength)
        {
            touchesEnding = gesture == Gesture.TwoFingers;
            gesture = Gesture.None;
            pointerRest = Leaving ? Between(0.1f, 0.5f) : Between(0.15f, 1.5f);
        }
    }

    void StartGesture()
    {
        targets.Gather(runtime!);
        int buttons = targets.Buttons.Count, elements = targets.Elements.Count, objects = targets.Objects.Count;
        // Weights: tap a button, an element, a thing, anywhere; drag; hold; two fingers; rest.
        Span<float> w = Leaving
            ? [buttons > 0 ? 60 : 0, elements > 0 ? 12 : 0, objects > 0 ? 15 : 0, 5, 3, 0, 0, 5]
            : [buttons > 0 ? 32 : 0, elements > 0 ? 8 : 0, objects > 0 ? 14 : 0, 5, 9, 7, 2, 23];
        gestureTime = 0;
        switch (Pick(w))
        {
            case 0: Tap(Choose(targets.Buttons)); break;
            case 1: Tap(Choose(targets.Elements)); break;
            case 2: Tap(Choose(targets.Objects)); break;
            case 3: Begin(Gesture.Tap, AnyPoint(), Between(0.01f, 0.06f)); break;
            case 4:
                Begin(Gesture.Drag, AnyTarget() ?? AnyPoint(), Between(0.15f, 1.2f));
                to = AnyPoint();
                break;
            case 5: Begin(Gesture.Hold, AnyTarget() ?? AnyPoint(), Between(0.5f, 6f)); break;
            case 6:
                Begin(Gesture.TwoFingers, AnyPoint(), Between(0.3f, 1.5f));
                from2 = AnyPoint();
                to = from + new Vector2(Between(-300, 300), Between(-200, 200));
                break;
            default:
                gesture = Gesture.None;
                pointerRest = Between(0.2f, 2f);
                return;
        }
        Gestures++;
    }

    void Tap(TapTarget target)
    {
        Begin(Gesture.Tap, target.Point, Between(0.01f, 0.06f));
        var tried = TriedIn(scene);
        tried[target.Key] = tried.GetValueOrDefault(target.Key) + 1;
        triedThisVisit[target.Key] = triedThisVisit.GetValueOrDefault(target.Key) + 1;
        if (Leaving) leavingTaps++;
        lastTap = target.Key;
        lastTapAt = visitSeconds;
    }

    void Begin(Gesture g, Vector2 at, float length)
    {
        gesture = g;
        from = at;
        gestureLength = length;
    }

    /// <summary>
    /// A target, favouring what has been tapped least, over the run and most of all in this visit. What led out
    /// of this screen before is left alone while the bot is happy to stay, and tried first once it wants out.
    /// </summary>
    TapTarget Choose(IReadOnlyList<TapTarget> list)
    {
        var tried = TriedIn(scene);
        var exits = ExitsOf(scene);
        float exitWeight = Leaving ? 3f : 0.05f;
        float total = 0;
        Span<float> weights = list.Count <= 256 ? stackalloc float[list.Count] : new float[list.Count];
        for (int i = 0; i < list.Count; i++)
        {
            string key = list[i].Key;
            float wi = 1f / (1 + tried.GetValueOrDefault(key)) / (1 + 3 * triedThisVisit.GetValueOrDefault(key));
            if (exits.Contains(key)) wi *= exitWeight;
            weights[i] = wi;
            total += wi;
        }
        float r = (float)random.NextDouble() * total;
        for (int i = 0; i < list.Count; i++)
        {
            r -= weights[i];
            if (r < 0) return list[i];
        }
        return list[^1];
    }

    Vector2? AnyTarget()
    {
        pool.Clear();
        for (int i = 0; i < targets.Buttons.Count; i++) pool.Add(targets.Buttons[i]);
        for (int i = 0; i < targets.Elements.Count; i++) pool.Add(targets.Elements[i]);
        for (int i = 0; i < targets.Objects.Count; i++) pool.Add(targets.Objects[i]);
        return pool.Count == 0 ? null : pool[random.Next(pool.Count)].Point;
    }

    Dictionary<string, int> TriedIn(string sceneName)
    {
        if (!triedByScene.TryGetValue(sceneName, out var tried)) triedByScene[sceneName] = tried = new(StringComparer.Ordinal);
        return tried;
    }

    HashSet<string> ExitsOf(string sceneName)
    {
        if (!exitsByScene.TryGetValue(sceneName, out var exits)) exitsByScene[sceneName] = exits = new(StringComparer.Ordinal);
        return exits;
    }

    Vector2 AnyPoint() => new(Between(0, runtime!.Screen.Width - 1), Between(0, runtime.Screen.Height - 1));

    Vector2 BottomLeft(Vector2 topLeft) => new(topLeft.X, runtime!.Screen.Height - topLeft.Y);

    // ---- Keys and the gamepad -----------------------------------------------------------------

    void KeyFrame(InputSnapshot into, float dt)
    {
        if (keyTime <= 0 && (keyA is not null || throttle || stick != default || leftTrigger > 0 || rightTrigger > 0))
        {
            // Let go for at least this frame, so the next press is a press.
            keyA = keyB = null;
            throttle = false;
            stick = default;
            leftTrigger = rightTrigger = 0;
            keyRest = Leaving ? Between(0.5f, 2f) : Between(0.1f, 2.5f);
        }
        if (keyA is null && stick == default && leftTrigger == 0 && rightTrigger == 0)
        {
            keyRest -= dt;
            if (keyRest > 0) return;
            StartKeys();
        }
        if (throttle)
        {
            steerChange -= dt;
            if (steerChange <= 0)
            {
                keyB = random.Next(3) == 0 ? null : SteerKeys[random.Next(SteerKeys.Length)];
                steerChange = Between(0.4f, 3f);
            }
        }
        if (keyA is not null) into.KeysHeld.Add(keyA);
        if (keyB is not null) into.KeysHeld.Add(keyB);
        into.Stick = stick;
        into.LeftTrigger = leftTrigger;
        into.RightTrigger = rightTrigger;
        keyTime -= dt;
    }

    void StartKeys()
    {
        keyB = null;
        if (Leaving)
        {
            if (random.Next(10) < 3) { keyA = BackKey; keyTime = Between(0.03f, 0.1f); KeyActions++; }
            else keyRest = Between(0.5f, 2f);
            return;
        }
        // Weights: rest, tap a key, hold one or two, the throttle for long, the gamepad.
        switch (Pick([30, 25, 20, 15, 5]))
        {
            case 0:
                keyRest = Between(0.3f, 3f);
                return;
            case 1:
                keyA = ControlKeys[random.Next(ControlKeys.Count)];
                keyTime = Between(0.03f, 0.15f);
                break;
            case 2:
                keyA = HoldKeys[random.Next(HoldKeys.Length)];
                if (random.Next(2) == 0) keyB = HoldKeys[random.Next(HoldKeys.Length)];
                keyTime = Between(0.2f, 3f);
                break;
            case 3:
                keyA = ThrottleKeys[random.Next(ThrottleKeys.Length)];
                throttle = true;
                steerChange = 0;
                keyTime = Between(3f, 20f);
                break;
            default:
                float angle = Between(0, MathF.Tau), length = Between(0.2f, 1f);
                stick = new Vector2(MathF.Cos(angle) * length, MathF.Sin(angle) * length);
                rightTrigger = random.Next(2) == 0 ? Between(0.2f, 1f) : 0;
                leftTrigger = rightTrigger == 0 && random.Next(2) == 0 ? Between(0.2f, 1f) : 0;
                keyTime = Between(1f, 6f);
                break;
        }
        KeyActions++;
    }

    // ---- Dice ---------------------------------------------------------------------------------

    float Between(float min, float max) => min + (float)random.NextDouble() * (max - min);

    int Pick(ReadOnlySpan<float> weights)
    {
        float total = 0;
        foreach (var w in weights) total += w;
        float r = (float)random.NextDouble() * total;
        for (int i = 0; i < weights.Length; i++)
        {
            r -= weights[i];
            if (r < 0 && weights[i] > 0) return i;
        }
        return weights.Length - 1;
    }
}
