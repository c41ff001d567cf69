using System.Numerics;
using Engine;

[Collection("Runtime")]
public sealed class GuiRetainedTests
{
    sealed class Menu : Component
    {
        public readonly List<string> Calls = new();
        public void Play() => Calls.Add("Play");
        public void Open(string scene) => Calls.Add("Open:" + scene);
        public void Level(int number) => Calls.Add("Level:" + number);
    }

    sealed class OnGuiProbe : Component
    {
        public Action? Draw;
        public override void OnGUI() => Draw?.Invoke();
    }

    static HeadlessHost Make(int width = 1280, int height = 800)
    {
        var host = new HeadlessHost(new HeadlessOptions { Width = width, Height = height }, rt => rt.Scenes.Register("S", _ => { }));
        host.LoadScene("S");
        return host;
    }

    static T Element<T>(string name, Transform parent, Action<T>? set = null) where T : UiElement, new()
    {
        var e = new GameObject(name, parent).AddComponent<T>();
        set?.Invoke(e);
        return e;
    }

    /// <summary>A centred 240 by 64 button on a fresh canvas; its centre is the screen's.</summary>
    static (Canvas canvas, UiButton button, Menu menu) MenuScreen()
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var button = Element<UiButton>("play", canvas.Transform);
        var menu = new GameObject("menu").AddComponent<Menu>();
        return (canvas, button, menu);
    }

    [Theory]
    [InlineData(CanvasScaling.Uniform, 1280, 800, "corner", 20, 20, 200, 80)]
    [InlineData(CanvasScaling.Uniform, 1280, 800, "far", 1160, 730, 100, 50)]
    [InlineData(CanvasScaling.Uniform, 1280, 800, "panel", 10, 10, 1260, 780)]
    [InlineData(CanvasScaling.Uniform, 1280, 800, "child", 540, 400, 200, 100)]
    // 1.35 pixels a unit; the canvas widens to 1422.2 units and the far corner follows the screen's edge.
    [InlineData(CanvasScaling.Uniform, 1920, 1080, "corner", 27, 27, 270, 108)]
    [InlineData(CanvasScaling.Uniform, 1920, 1080, "far", 1758, 985.5f, 135, 67.5f)]
    [InlineData(CanvasScaling.Uniform, 1920, 1080, "panel", 13.5f, 13.5f, 1893, 1053)]
    [InlineData(CanvasScaling.Uniform, 1920, 1080, "child", 825, 540, 270, 135)]
    [InlineData(CanvasScaling.Stretch, 1920, 1080, "corner", 30, 27, 300, 108)]
    [InlineData(CanvasScaling.Stretch, 1920, 1080, "far", 1740, 985.5f, 150, 67.5f)]
    [InlineData(CanvasScaling.Stretch, 1920, 1080, "child", 810, 540, 300, 135)]
    public void AnchoredElementsLayOutAtTheScreenSize(CanvasScaling scaling, int width, int height, string name, float x, float y, float w, float h)
    {
        using var host = Make(width, height);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        canvas.Scaling = scaling;
        var elements = new Dictionary<string, UiElement>
        {
            ["corner"] = Element<UiButton>("corner", canvas.Transform, e =>
            {
                e.SetAnchor(Vector2.Zero); e.Pivot = Vector2.Zero; e.Position = new Vector2(20, 20); e.Size = new Vector2(200, 80);
            }),
            ["far"] = Element<UiImage>("far", canvas.Transform, e =>
            {
                e.SetAnchor(Vector2.One); e.Pivot = Vector2.One; e.Position = new Vector2(-20, -20); e.Size = new Vector2(100, 50);
            }),
        };
        var panel = Element<UiPanel>("panel", canvas.Transform, e => e.Stretch(10));
        elements["panel"] = panel;
        elements["child"] = Element<UiText>("child", panel.Transform, e => { e.Position = new Vector2(0, 50); e.Size = new Vector2(200, 100); });

        host.Step();

        var r = elements[name].ScreenRect;
        Assert.Equal(x, r.X, 2);
        Assert.Equal(y, r.Y, 2);
        Assert.Equal(w, r.Width, 2);
        Assert.Equal(h, r.Height, 2);
    }

    [Fact]
    public void ButtonFollowsItsLayoutWhenTheScreenResizes()
    {
        using var host = Make();
        var (canvas, button, menu) = MenuScreen();
        button.SetAnchor(Vector2.One);
        button.Pivot = Vector2.One;
        button.Size = new Vector2(100, 50);
        button.Bind(menu, nameof(Menu.Play));

        host.Resize(1920, 1080);
        host.Step();
        host.Click(new Vector2(1900, 1060)); // the bottom-right corner of the larger screen
        host.Click(new Vector2(1230, 775));  // where the button sat at 1280 by 800

        Assert.Equal(new[] { "Play" }, menu.Calls);
    }

    [Fact]
    public void ClickCallsBoundOperationsInOrderWithTheirArgumentsThenTheEvent()
    {
        using var host = Make();
        var (_, button, menu) = MenuScreen();
        Assert.True(button.Bind(menu, nameof(Menu.Play)));
        Assert.True(button.Bind(menu, nameof(Menu.Open), "LevelSelectionPage"));
        Assert.True(button.Bind(menu, nameof(Menu.Level), 7));
        button.Clicked += () => menu.Calls.Add("Clicked");

        host.Click(new Vector2(640, 400));
        host.Click(new Vector2(10, 10)); // off the button

        Assert.Equal(new[] { "Play", "Open:LevelSelectionPage", "Level:7", "Clicked" }, menu.Calls);
    }

    public enum Blocker { ObjectInactive, ParentInactive, NotInteractable, ComponentDisabled }

    [Theory]
    [InlineData(Blocker.ObjectInactive)]
    [InlineData(Blocker.ParentInactive)]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.ComponentDisabled)]
    public void ButtonDoesNotClickWhileInactiveOrNotInteractable(Blocker blocker)
    {
        using var host = Make();
        var (canvas, button, menu) = MenuScreen();
        button.Bind(menu, nameof(Menu.Open), "Menu");
        Action<bool> allow = blocker switch
        {
            Blocker.ObjectInactive => on => button.GameObject.SetActive(on),
            Blocker.ParentInactive => on => canvas.GameObject.SetActive(on),
            Blocker.NotInteractable => on => button.Interactable = on,
            _ => on => button.Enabled = on,
        };

        allow(false);
        host.Click(new Vector2(640, 400));
        Assert.Empty(menu.Calls);

        allow(true);
        host.Click(new Vector2(640, 400));
        Assert.Equal(new[] { "Open:Menu" }, menu.Calls);
    }

    [Fact]
    public void ButtonMadeNonInteractableWhileHeldDoesNotClick()
    {
        using var host = Make();
        var (_, button, menu) = MenuScreen();
        button.Bind(menu, nameof(Menu.Play));

        host.Input.PointerDown(new Vector2(640, 400));
        host.Step(2);
        button.Interactable = false;
        host.Input.PointerUp();
        host.Step(2);

        Assert.Empty(menu.Calls);
    }

    [Theory]
    [InlineData("Missing", "none")]
    [InlineData("Open", "none")]   // exists, but takes a string
    [InlineData("Level", "string")] // exists, but takes an int
    [InlineData("Play", "int")]
    public void BindingToAMissingOperationLogsOneLineAndIsSkipped(string method, string argument)
    {
        using var host = Make();
        var (_, button, menu) = MenuScreen();

        bool bound = argument switch
        {
            "none" => button.Bind(menu, method),
            "string" => button.Bind(menu, method, "x"),
            _ => button.Bind(menu, method, 1),
        };
        host.Click(new Vector2(640, 400));

        Assert.False(bound);
        Assert.Equal(0, button.BindingCount);
        Assert.Empty(menu.Calls);
        var line = Assert.Single(host.Log.Lines);
        Assert.Contains($"Menu.{method}", line);
        Assert.Contains("play", line);
    }

    [Theory]
    [InlineData("none", 1, 0)]
    [InlineData("text", 1, 0)]        // labels let the pointer through
    [InlineData("panel", 0, 0)]       // a panel drawn over the button hides it
    [InlineData("button", 0, 1)]      // the topmost button gets it, the one below does not
    [InlineData("childImage", 1, 0)]  // an image inside the button clicks the button
    public void TopmostElementUnderThePointerDecidesTheClick(string overlay, int expectedBase, int expectedOverlay)
    {
        using var host = Make();
        var (canvas, button, menu) = MenuScreen();
        button.Bind(menu, nameof(Menu.Level), 1);
        switch (overlay)
        {
            case "text": Element<UiText>("label", canvas.Transform, e => e.Text = "Over"); break;
            case "panel": Element<UiPanel>("cover", canvas.Transform); break;
            case "button": Element<UiButton>("top", canvas.Transform).Bind(menu, nameof(Menu.Level), 2); break;
            case "childImage": Element<UiImage>("icon", button.Transform, e => e.Size = new Vector2(40, 40)); break;
        }

        host.Click(new Vector2(640, 400));

        Assert.Equal(expectedBase, menu.Calls.Count(c => c == "Level:1"));
        Assert.Equal(expectedOverlay, menu.Calls.Count(c => c == "Level:2"));
    }

    [Fact]
    public void HigherSortOrderCanvasIsOnTop()
    {
        using var host = Make();
        var menu = new GameObject("menu").AddComponent<Menu>();
        var front = new GameObject("front").AddComponent<Canvas>();
        front.SortOrder = 5;
        Element<UiButton>("a", front.Transform).Bind(menu, nameof(Menu.Open), "front");
        var back = new GameObject("back").AddComponent<Canvas>();
        Element<UiButton>("b", back.Transform).Bind(menu, nameof(Menu.Open), "back");

        host.Click(new Vector2(640, 400));

        Assert.Equal(new[] { "Open:front" }, menu.Calls);
    }

    [Fact]
    public void ClickOnARetainedButtonDoesNotFallThroughToAnImmediateButton()
    {
        using var host = Make();
        var (_, button, menu) = MenuScreen(); // 520..760 by 368..432
        button.Bind(menu, nameof(Menu.Play));
        int immediate = 0;
        new GameObject("gui").AddComponent<OnGuiProbe>().Draw = () =>
        {
            if (GUI.Button(new Rect(600, 390, 300, 20), "Under")) immediate++;
        };

        host.Click(new Vector2(640, 400)); // both
        Assert.Equal(new[] { "Play" }, menu.Calls);
        Assert.Equal(0, immediate);

        host.Click(new Vector2(850, 400)); // the immediate button alone
        Assert.Equal(1, immediate);
        Assert.Single(menu.Calls);
    }

    [Fact]
    public void AClickShorterThanAFrameClicksRetainedAndImmediateButtonsOnce()
    {
        using var host = Make();
        var (_, button, menu) = MenuScreen(); // 520..760 by 368..432
        button.Bind(menu, nameof(Menu.Play));
        int immediate = 0;
        new GameObject("gui").AddComponent<OnGuiProbe>().Draw = () =>
        {
            if (GUI.Button(new Rect(800, 390, 100, 20), "Beside")) immediate++;
        };

        host.Input.QuickClick(new Vector2(640, 400));
        host.Step(3);
        host.Input.QuickClick(new Vector2(850, 400));
        host.Step(3);

        Assert.Equal(new[] { "Play" }, menu.Calls);
        Assert.Equal(1, immediate);
    }

    [Fact]
    public void PressOnOneButtonAndReleaseOnAnotherClicksNeither()
    {
        using var host = Make();
        var (canvas, left, menu) = MenuScreen();
        left.Position = new Vector2(-200, 0);
        left.Bind(menu, nameof(Menu.Level), 1);
        Element<UiButton>("right", canvas.Transform, e => e.Position = new Vector2(200, 0)).Bind(menu, nameof(Menu.Level), 2);

        host.Input.PointerDown(new Vector2(440, 400));
        host.Step(2);
        host.Input.Pointer = new Vector2(840, 400);
        host.Step();
        host.Input.PointerUp();
        host.Step(2);

        Assert.Empty(menu.Calls);
    }

    [Theory]
    [InlineData(1280, 800, 1f)]
    [InlineData(1920, 1080, 1.35f)]
    public void A_text_shadow_is_drawn_first_offset_with_the_canvas_scale(int width, int height, float scale)
    {
        using var host = Make(width, height);
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var label = Element<UiText>("title", canvas.Transform, e => { e.Text = "Level Complete!"; e.Color = Color.White; e.Shadow = new Vector2(4, 4); });
        host.Step();

        var texts = host.Runtime.Gui.Retained.Where(c => c.Kind == GuiDrawKind.Text && c.Text == "Level Complete!").ToList();
        Assert.Equal(2, texts.Count);
        Assert.Equal(label.ShadowColor, texts[0].Color);
        Assert.Equal(Color.White, texts[1].Color);
        Assert.Equal(label.ScreenRect.X + 4 * scale, texts[0].Rect.X, 2);
        Assert.Equal(label.ScreenRect.Y + 4 * scale, texts[0].Rect.Y, 2);
        Assert.Equal(label.ScreenRect, texts[1].Rect);
    }

    /// <summary>A 300 by 50 slider centred on a 1280 by 800 screen: its handle's centre runs from x 515 to 765.</summary>
    static UiSlider Slider(Action<UiSlider>? set = null)
    {
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        return Element<UiSlider>("volume", canvas.Transform, e => { e.Size = new Vector2(300, 50); set?.Invoke(e); });
    }

    [Theory]
    [InlineData(20, 640f, 0.5f)]
    [InlineData(20, 515f, 0f)]
    [InlineData(20, 100f, 0f)]     // past the end: held at the end
    [InlineData(20, 1200f, 1f)]
    [InlineData(20, 580f, 0.25f)]  // 0.26 snaps to a 5 % step
    [InlineData(0, 580f, 0.26f)]
    public void A_slider_follows_a_drag_from_the_press_to_the_release_in_its_steps(int steps, float dragTo, float expected)
    {
        using var host = Make();
        var slider = Slider(e => { e.Steps = steps; e.Value = 1; });
        var moves = new List<float>();
        slider.ValueChanged += moves.Add;
        int clicks = 0;
        slider.Clicked += () => clicks++;
        int pressed = 0;
        host.Runtime.Gui.ButtonPressed += () => pressed++;
        host.Step();

        host.Input.PointerDown(new Vector2(765, 400)); // on the handle, at 1
        host.Step();
        Assert.Equal(1f, slider.Value);
        host.Input.PointerDown(new Vector2(dragTo, 430)); // the drag may stray off the slider
        host.Step();
        Assert.Equal(expected, slider.Value, 3);
        host.Input.PointerDown(new Vector2((dragTo + 640) / 2, 400));
        host.Step();
        host.Input.PointerDown(new Vector2(dragTo, 400));
        host.Step();
        host.Input.PointerUp();
        host.Step(2);
        Assert.Equal(expected, slider.Value, 3);
        // Raised only for a change: the 1200 case never leaves 1.
        Assert.Equal(expected != 1f, moves.Count > 0);
        if (moves.Count > 0) Assert.Equal(expected, moves[^1], 3);
        Assert.Equal(clicks, pressed); // a release over it is a press like a button's
        Assert.Equal(dragTo is >= 490 and <= 790 ? 1 : 0, clicks);
    }

    [Fact]
    public void Setting_a_slider_from_code_raises_nothing_and_a_locked_slider_does_not_move()
    {
        using var host = Make();
        var slider = Slider();
        int moves = 0;
        slider.ValueChanged += _ => moves++;
        slider.Value = 0.42f;
        Assert.Equal(0.4f, slider.Value, 3);
        slider.Value = float.NaN;
        slider.Value = 7;
        Assert.Equal(1f, slider.Value);
        slider.Interactable = false;
        host.Step();
        host.Input.PointerDown(new Vector2(515, 400));
        host.Step(2);
        host.Input.PointerUp();
        host.Step();
        Assert.Equal(1f, slider.Value);
        Assert.Equal(0, moves);
    }
}
