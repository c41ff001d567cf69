using Engine;
using Game;

namespace Content;

/// <summary>
/// The gear lever on the driving screen, above the steering arrows: a gate with three places a swipe moves the
/// knob between. Fast (the corner), slow above it, park to its right; the lit word says where it stands.
/// </summary>
public static class Lever
{
    public static readonly Vector2 Size = new(170, 200);
    /// <summary>Bottom left corner of the lever, from the screen's bottom left, in reference units.</summary>
    public static readonly Vector2 Corner = new(40, -215);
    public static readonly Vector2 FastPlace = new(-38, 40), SlowPlace = new(-38, -48), ParkPlace = new(46, 40);

    static Texture2D? plate, knob;

    /// <summary>The lever under <paramref name="controls"/> (the on-screen controls' canvas), driving <paramref name="vehicle"/>.</summary>
    public static GearLever Build(Transform controls, VehicleController? vehicle)
    {
        var root = FrontendLook.Place(new GameObject("Gear Lever", controls).AddComponent<UiPanel>(), new Vector2(0, 1), Corner, Size);
        root.Texture = plate ??= MenuArt.Rounded(96, 112, 22);
        root.Color = new Color(0.08f, 0.1f, 0.08f, 0.62f);
        Bar("Slot Up", root.Transform, new Vector2(FastPlace.X, (FastPlace.Y + SlowPlace.Y) / 2), new Vector2(24, FastPlace.Y - SlowPlace.Y + 24));
        Bar("Slot Across", root.Transform, new Vector2((FastPlace.X + ParkPlace.X) / 2, FastPlace.Y), new Vector2(ParkPlace.X - FastPlace.X + 24, 24));

        var fast = Word("FAST", root.Transform, FastPlace + new Vector2(0, 40));
        var slow = Word("SLOW", root.Transform, SlowPlace + new Vector2(66, 0));
        var park = Word("P", root.Transform, ParkPlace + new Vector2(0, 40));

        var ball = FrontendLook.Place(new GameObject("Knob", root.Transform).AddComponent<UiImage>(), new Vector2(0.5f, 0.5f), FastPlace, new Vector2(50, 50));
        ball.Texture = knob ??= MenuArt.Rounded(64, 64, 32);
        ball.Color = FrontendLook.Gold;
        ball.RaycastTarget = false;

        root.GameObject.AddComponent<swipe1>();
        var lever = root.GameObject.AddComponent<GearLever>();
        lever.Vehicle = vehicle;
        lever.Knob = ball;
        (lever.HighPlace, lever.LowPlace, lever.ParkPlace) = (FastPlace, SlowPlace, ParkPlace);
        (lever.HighLabel, lever.LowLabel, lever.ParkLabel) = (fast, slow, park);
        return lever;
    }

    static void Bar(string name, Transform parent, Vector2 at, Vector2 size)
    {
        var bar = FrontendLook.Place(new GameObject(name, parent).AddComponent<UiImage>(), new Vector2(0.5f, 0.5f), at, size);
        bar.Texture = plate;
        bar.Color = new Color(0, 0, 0, 0.75f);
        bar.RaycastTarget = false;
    }

    static UiText Word(string text, Transform parent, Vector2 at)
    {
        var t = FrontendLook.Place(new GameObject(text, parent).AddComponent<UiText>(), new Vector2(0.5f, 0.5f), at, new Vector2(80, 30));
        t.Text = text;
        t.FontSize = 22;
        t.WordWrap = false;
        t.Shadow = new Vector2(1.5f, 1.5f);
        return t;
    }
}
