using Engine;

namespace Content;

/// <summary>Counts the crates inside the zone and says so on the sandbox's label.</summary>
public sealed class SandboxZone : Component
{
    public UiText? Label;
    public AudioSource? Chime;
    public int Inside { get; private set; }
    public int Entered { get; private set; }
    string shown = "";

    public override void Start() => Show();

    public override void OnTriggerEnter(Collider other)
    {
        if (other.AttachedRigidbody is null) return;
        Inside++;
        Entered++;
        Chime?.Play();
        Show();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.AttachedRigidbody is null) return;
        Inside = Math.Max(0, Inside - 1);
        Show();
    }

    void Show()
    {
        if (Label is null) return;
        // Only format when the count changes: the label is read every frame.
        string text = Inside switch
        {
            0 => "Drop a crate into the yellow zone",
            1 => "A crate is in the zone!",
            _ => $"{Inside} crates are in the zone!",
        };
        if (text == shown) return;
        shown = text;
        Label.Text = text;
        Label.Color = Inside > 0 ? new Color(1f, 0.9f, 0.3f) : Color.White;
    }
}

/// <summary>An immediate-mode button that drops a crate from the sky over the zone.</summary>
public sealed class SandboxDropper : Component
{
    public AudioSource? Click;
    public int Dropped { get; private set; }
    public static readonly Rect ButtonRect = new(24, 24, 220, 64);
    readonly GuiStyle style = new() { FontSize = 26, TextColor = Color.White, BackgroundColor = new Color(0.2f, 0.45f, 0.15f, 0.9f), Alignment = TextAlign.MiddleCenter };

    public override void OnGUI()
    {
        if (!GUI.Button(ButtonRect, "Drop a crate", style)) return;
        Click?.Play();
        Dropped++;
        var at = SandboxScene.ZoneCentre + new Vector3(RandomRange.Float(-0.8f, 0.8f), 9f, RandomRange.Float(-0.8f, 0.8f));
        GameObject.Instantiate(SandboxScene.CrateTemplate, at, MathUtil.FromEulerDegrees(new Vector3(0, RandomRange.Float(0, 90), 0)));
    }
}

/// <summary>Bobs the marker up and down with tweens, each leg starting the next, and turns it.</summary>
public sealed class SandboxBobber : Component
{
    readonly TweenArgs leg = new() { Time = 0.9f, Ease = EaseType.EaseInOutSine };
    float low;
    bool up;

    public override void Start()
    {
        low = Transform.Position.Y;
        leg.OnComplete = Next;
        Next();
    }

    public override void Update() => Transform.Rotate(Vector3.UnitY, 90f * Time.DeltaTime, Space.World);

    void Next()
    {
        up = !up;
        leg.Y = low + (up ? 0.6f : 0f);
        Tweener.MoveTo(GameObject, leg);
    }
}
