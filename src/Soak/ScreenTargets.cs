namespace Soak;

/// <summary>What a tap can land on.</summary>
public enum TapTargetKind
{
    /// <summary>A retained button or an immediate-mode button.</summary>
    Button,
    /// <summary>Another retained element that catches the pointer (a pedal, a picture).</summary>
    Element,
    /// <summary>A collider in the 3D scene, seen through the main camera.</summary>
    Object,
}

/// <summary>One thing on the screen to tap: where (pixels from the top left) and a name that stays the same between visits.</summary>
public readonly record struct TapTarget(TapTargetKind Kind, Vector2 Point, string Key);

/// <summary>
/// Finds what a player could tap on the screen as it stands, without knowing which screen it is: the retained
/// buttons and elements the last GUI pass showed (where a press would really land on them), the immediate-mode
/// buttons it drew, and the colliders the main camera sees that are neither hidden under the UI nor too large
/// to be a thing (the ground).
/// </summary>
public sealed class ScreenTargets
{
    /// <summary>A collider whose picture spans more than this many screen heights is scenery (the ground), not a thing to tap.</summary>
    const float LargestObject = 1.5f;
    /// <summary>Nor is one smaller than this many pixels across.</summary>
    const float SmallestObject = 6f;
    /// <summary>An element covering more than this share of the screen is a backdrop.</summary>
    const float LargestElement = 0.4f;

    readonly List<TapTarget> buttons = new(), elements = new(), objects = new();
    readonly List<Collider> colliders = new();
    readonly Dictionary<object, string> keys = new(ReferenceEqualityComparer.Instance);

    public IReadOnlyList<TapTarget> Buttons => buttons;
    public IReadOnlyList<TapTarget> Elements => elements;
    public IReadOnlyList<TapTarget> Objects => objects;

    /// <summary>Forgets the names of the last scene's things.</summary>
    public void SceneChanged() => keys.Clear();

    /// <summary>Looks at the screen of <paramref name="runtime"/> as the last frame left it.</summary>
    public void Gather(Runtime runtime)
    {
        buttons.Clear();
        elements.Clear();
        objects.Clear();
        var screen = new Rect(0, 0, runtime.Screen.Width, runtime.Screen.Height);
        GatherRetained(runtime.Gui, screen);
        GatherImmediate(runtime.Gui, screen);
        GatherObjects(runtime, screen);
    }

    void GatherRetained(GuiSystem gui, Rect screen)
    {
        var shown = gui.ShownPointerTargets;
        float screenArea = screen.Width * screen.Height;
        for (int i = 0; i < shown.Count; i++)
        {
            var e = shown[i];
            var r = Rect.Intersect(e.ScreenRect, screen);
            if (r.Width < 1 || r.Height < 1) continue;
            var point = r.Center;
            if (e is UiButton button)
            {
                // A press on its centre must reach it, not something drawn over it (its own icon is fine).
                if (button.Interactable && gui.ShownButtonAt(point) == button) buttons.Add(new(TapTargetKind.Button, point, KeyOf(e, "button ")));
            }
            else if (r.Width * r.Height <= LargestElement * screenArea && gui.ShownTargetAt(point) == e && gui.ShownButtonAt(point) is null)
                elements.Add(new(TapTargetKind.Element, point, KeyOf(e, "element ")));
        }
    }

    void GatherImmediate(GuiSystem gui, Rect screen)
    {
        var shown = gui.ShownButtons;
        for (int i = 0; i < shown.Count; i++)
        {
            var b = shown[i];
            var r = Rect.Intersect(b.Screen, screen);
            if (r.Width < 1 || r.Height < 1) continue;
            // A retained element under the pointer takes the press first.
            if (gui.ShownTargetAt(r.Center) is not null) continue;
            string key = b.Text is { Length: > 0 } text ? "gui " + text.Trim() : "gui #" + b.Order;
            buttons.Add(new(TapTargetKind.Button, r.Center, key));
        }
    }

    void GatherObjects(Runtime runtime, Rect screen)
    {
        var cam = Camera.Main;
        if (cam is null) return;
        float tanHalf = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2f);
        var all = runtime.Objects.All;
        for (int i = 0; i < all.Count; i++)
        {
            var o = all[i];
            if (!o.ActiveInHierarchy || o.IsDestroying) continue;
            colliders.Clear();
            o.GetComponents(colliders);
            for (int k = 0; k < colliders.Count; k++)
            {
                var c = colliders[k];
                if (!c.Enabled || c.IsTrigger) continue;
                var bounds = c.Bounds;
                var p = cam.WorldToScreenPoint(bounds.Center);
                if (!(p.Z > cam.NearClip) || !float.IsFinite(p.X) || !float.IsFinite(p.Y)) break;
                var point = new Vector2(p.X, screen.Height - p.Y);
                if (!screen.Contains(point)) break;
                // How large its picture is: the bounds' diagonal against the height the view spans at that distance.
                float across = bounds.Size.Length() / (p.Z * tanHalf * 2f) * screen.Height;
                if (across > LargestObject * screen.Height || across < SmallestObject) break;
                if (runtime.Gui.ShownTargetAt(point) is not null) break;
                objects.Add(new(TapTargetKind.Object, point, KeyOf(o, "object ")));
                break;
            }
        }
        colliders.Clear();
    }

    /// <summary>The thing's name with its parents', so two "Button"s on different panels stay apart.</summary>
    string KeyOf(object thing, string prefix)
    {
        if (keys.TryGetValue(thing, out var key)) return key;
        key = prefix + PathOf(thing is Component c ? c.GameObject : (GameObject)thing);
        keys[thing] = key;
        return key;
    }

    /// <summary>"Parent/Child/Object": an object's name after its parents'.</summary>
    public static string PathOf(GameObject o)
    {
        string path = o.Name;
        for (var p = o.Transform.Parent; p is not null; p = p.Parent) path = p.GameObject.Name + "/" + path;
        return path;
    }
}
