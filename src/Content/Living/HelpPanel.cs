using Engine;
using Game;

namespace Content;

/// <summary>
/// The help panel a first level opens with: the controls on the keyboard, a gamepad and the screen, how to read
/// the heads-up display (the goods counter is required / held), and a close button. It sits on its own canvas
/// above every other screen, and its dimmer keeps clicks off the game while it is up.
/// </summary>
public static class HelpPanel
{
    public const int SortOrder = 200;
    public const string CanvasName = "Help";
    public static readonly Vector2 Size = new(1160, 760);
    public const int TitleSize = 50, HeadingSize = 32, LineSize = 23;

    public const string Title = "How to drive";

    /// <summary>The three columns of controls, heading and lines: the keys and the pad's controls as bound now.</summary>
    public static (string Heading, string Lines)[] Controls(BindingTable bindings)
    {
        var driving = ControlsText.Driving(bindings, level: true);
        return
        [
            ("Keyboard", ControlsText.Column(driving, pad: false)),
            ("Gamepad", ControlsText.Column(driving, pad: true)),
            ("Touch or mouse",
                "Steer: arrows, bottom left\n" +
                "Drive, brake: pedals, bottom right\n" +
                "Look around: drag in the middle\n" +
                "Lever: swipe right to park, left to go on; up for slow and steady, down for full speed\n" +
                "VIEW: another camera"),
        ];
    }

    /// <summary>How to read the heads-up display and the road's boards; the slow range's key named as bound, when it has one.</summary>
    public static string Reading(BindingTable bindings)
    {
        var key = bindings[InputActions.SlowRange][0];
        string lever = key.IsEmpty ? "put the lever in its slow range" : $"put the lever in its slow range ({key.Label})";
        return "\"Goods: 6/10\" reads required / held: 6 must reach the barn yard and 10 are on the trolley now. " +
            "Anything that falls off is lost. The clock counts down: reach the yard before it runs out.\n" +
            "A yellow board stands before each hazard on the road, in time to slow down for it. Where it says SLOW, " +
            $"{lever} and hold the pedal down: the tractor crawls over at the speed that keeps the load on.";
    }

    public const string CloseText = "Let's go!";
    /// <summary>The keys that close it besides its button: "or Enter, or Escape".</summary>
    public static string KeysText(BindingTable bindings)
    {
        var confirm = bindings[InputActions.Confirm][0];
        var back = bindings[InputActions.Back].Fixed;
        return "or " + string.Join(", or ", new[] { confirm, back }.Where(c => !c.IsEmpty).Select(c => c.Label));
    }

    /// <summary>The panel, built hidden, and its <see cref="Helpnew"/> with the close button bound to it.</summary>
    public static Helpnew Build()
    {
        var root = FrontendLook.Modal(CanvasName, SortOrder, Size, out var panel);
        root.SetActive(false);
        FrontendLook.Label("Help Title", panel, Title, new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(700, 64), TitleSize, FrontendLook.GoldLight);

        var bindings = Runtime.Current.Input.Bindings;
        var controls = Controls(bindings);
        float column = (Size.X - 80) / controls.Length;
        for (int i = 0; i < controls.Length; i++)
        {
            float x = 40 + column * i;
            FrontendLook.Label($"Help {controls[i].Heading}", panel, controls[i].Heading, new Vector2(0, 0), new Vector2(x, 100), new Vector2(column - 20, 44),
                HeadingSize, FrontendLook.Gold, TextAlign.MiddleLeft, 2);
            Text($"Help {controls[i].Heading} Lines", panel, controls[i].Lines, new Vector2(x, 150), new Vector2(column - 30, 290));
        }

        var strip = FrontendLook.Place(new GameObject("Help Reading", panel).AddComponent<UiPanel>(), new Vector2(0.5f, 0), new Vector2(0, 450), new Vector2(Size.X - 60, 186));
        strip.Color = new Color(0, 0, 0, 0.28f);
        strip.Texture = FrontendLook.Face(strip.Size);
        strip.RaycastTarget = false;
        FrontendLook.Label("Help Reading Heading", strip.Transform, "Reading the screen and the road", new Vector2(0, 0), new Vector2(20, 4), new Vector2(500, 40), HeadingSize - 4,
            FrontendLook.Gold, TextAlign.MiddleLeft, 2);
        Text("Help Reading Lines", strip.Transform, Reading(bindings), new Vector2(20, 44), new Vector2(Size.X - 100, 138));

        var close = FrontendLook.Button("Close", panel, CloseText, new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(300, 84), FrontendLook.Tone.Green, 40);
        FrontendLook.Label("Help Keys", panel, KeysText(bindings), new Vector2(1, 1), new Vector2(-36, -48), new Vector2(300, 36), LineSize - 3, FrontendLook.Cream, TextAlign.MiddleRight, 2);
        var help = new GameObject("Helpnew").AddComponent<Helpnew>();
        help.Help = root;
        help.close = close;
        close.Bind(help, nameof(Helpnew.helpbtn));
        return help;
    }

    static UiText Text(string name, Transform parent, string text, Vector2 at, Vector2 size)
    {
        var t = FrontendLook.Place(new GameObject(name, parent).AddComponent<UiText>(), new Vector2(0, 0), at, size);
        t.Text = text;
        t.FontSize = LineSize;
        t.Color = FrontendLook.Cream;
        t.Alignment = TextAlign.UpperLeft;
        t.WordWrap = true;
        t.Shadow = new Vector2(1.5f, 1.5f);
        t.ShadowColor = FrontendLook.Shadow;
        return t;
    }
}
