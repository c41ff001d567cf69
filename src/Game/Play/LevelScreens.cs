namespace Game;

/// <summary>The look shared by the level's screens, in 1280x800 reference units; <see cref="LevelUiSkin"/> paints it.</summary>
public static class LevelUiStyle
{
    public static readonly Color Dimmer = new(0, 0, 0, 0.55f);
    public static readonly Color Panel = new(0.10f, 0.22f, 0.12f, 0.92f);
    public static readonly Color PanelEdge = new(0.93f, 0.76f, 0.30f, 1f);
    public static readonly Color Title = new(1f, 0.86f, 0.35f);
    public static readonly Color Text = new(0.97f, 0.97f, 0.92f);
    public static readonly Color ButtonFace = new(0.96f, 0.74f, 0.22f);
    public static readonly Color ButtonHighlight = new(1f, 0.86f, 0.45f);
    public static readonly Color ButtonPressed = new(0.78f, 0.56f, 0.14f);
    public static readonly Color ButtonText = new(0.20f, 0.12f, 0.04f);
    public static readonly Color HudChip = new(0, 0, 0, 0.45f);

    public const int TitleSize = 64, LineSize = 36, ButtonTextSize = 34, HudSize = 38;
    public static readonly Vector2 ButtonSize = new(240, 76);

    internal static GameObject Node(string name, Transform parent) => new(name, parent);

    internal static UiPanel Fill(GameObject obj, Color color)
    {
        var p = obj.AddComponent<UiPanel>();
        p.Stretch();
        p.Color = color;
        return p;
    }

    internal static UiPanel Box(string name, Transform parent, Vector2 position, Vector2 size, Color color)
    {
        var p = Node(name, parent).AddComponent<UiPanel>();
        p.Position = position;
        p.Size = size;
        p.Color = color;
        return p;
    }

    internal static UiText Label(string name, Transform parent, string text, Vector2 position, Vector2 size, int fontSize, Color color,
        TextAlign align = TextAlign.MiddleCenter)
    {
        var t = Node(name, parent).AddComponent<UiText>();
        t.Text = text;
        t.Position = position;
        t.Size = size;
        t.FontSize = fontSize;
        t.Color = color;
        t.Alignment = align;
        t.WordWrap = false;
        return t;
    }

    /// <summary>A label with the skin's drop shadow (<paramref name="scale"/> times as far for big text), for titles and figures over busy ground.</summary>
    internal static UiText Shadowed(UiText t, LevelUiSkin skin, float scale = 1)
    {
        if (skin.TextShadow > 0)
        {
            t.Shadow = new Vector2(skin.TextShadow, skin.TextShadow) * scale;
            t.ShadowColor = skin.Shadow;
        }
        return t;
    }

    internal static UiButton Button(string name, Transform parent, string text, Vector2 position, Vector2? size = null,
        LevelUiSkin? skin = null, ButtonRole role = ButtonRole.Plain)
    {
        skin ??= LevelUiSkin.Flat;
        var b = Node(name, parent).AddComponent<UiButton>();
        b.Text = text;
        b.Position = position;
        b.Size = size ?? ButtonSize;
        b.FontSize = ButtonTextSize;
        b.Texture = skin.ButtonFace;
        var tone = skin.Tone(role);
        (b.Color, b.HighlightColor, b.PressedColor, b.TextColor) = (tone.Face, tone.Highlight, tone.Pressed, tone.Text);
        return b;
    }

    /// <summary>A screen of its own: a canvas drawn above those with a lower <paramref name="sortOrder"/>, with a
    /// full-screen dimmer that also keeps clicks from reaching what lies below.</summary>
    internal static GameObject Layer(string name, Transform? parent, int sortOrder)
    {
        var root = new GameObject(name, parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        var dim = Node("Dimmer", root.Transform);
        Fill(dim, Dimmer);
        return root;
    }

    /// <summary>A centred panel with a golden edge; its content goes under the returned inner panel.</summary>
    internal static UiPanel Framed(Transform parent, Vector2 size, LevelUiSkin? skin = null)
    {
        skin ??= LevelUiSkin.Flat;
        float rim = skin.PanelFace is null ? 6 : 9;
        var edge = Box("Frame", parent, Vector2.Zero, size + new Vector2(2 * rim, 2 * rim), skin.PanelEdge);
        var inner = Node("Panel", edge.Transform).AddComponent<UiPanel>();
        inner.Stretch(rim);
        inner.Color = skin.Panel;
        if (skin.PanelFace is { } face)
        {
            edge.Texture = face(edge.Size);
            inner.Texture = face(size);
        }
        return inner;
    }

    /// <summary>The panel's title, on the skin's board when it has one.</summary>
    internal static UiText PanelTitle(string name, Transform panel, string text, float y, float width, Color color, LevelUiSkin skin, Color? boardTint = null)
    {
        float lift = 0;
        if (skin.TitleBoard is { } board)
        {
            var sign = Box("Title Board", panel, new Vector2(0, y), new Vector2(width, 104), skin.TitleBoardEdge);
            sign.Texture = skin.PanelFace?.Invoke(sign.Size);
            sign.RaycastTarget = false;
            var wood = Node("Wood", sign.Transform).AddComponent<UiPanel>();
            wood.Stretch(6);
            wood.Texture = board;
            wood.Color = boardTint ?? skin.TitleBoardTint;
            wood.RaycastTarget = false;
            lift = 3; // the shadow hangs below the letters: lift them to look centred on the board
        }
        return Shadowed(Label(name, panel, text, new Vector2(0, y - lift), new Vector2(width, 90), TitleSize, color), skin, 2);
    }

    /// <summary>A heads-up chip: a dark rounded plate at the top of the screen, a picture on its left when the skin has one, and its figure.</summary>
    internal static UiText Chip(string name, string label, Transform parent, Vector2 anchor, Vector2 position, float width, Texture2D? icon,
        int fontSize, Color color, LevelUiSkin skin)
    {
        float height = skin.ChipFace is null ? 64 : 76;
        var chip = Box(name, parent, position, new Vector2(width, height), skin.HudChip);
        chip.SetAnchor(anchor);
        chip.Pivot = anchor;
        chip.Texture = skin.ChipFace;
        chip.RaycastTarget = false;
        var text = Shadowed(Label(label, chip.Transform, "", Vector2.Zero, Vector2.Zero, fontSize, color), skin);
        text.Stretch();
        if (icon is not null)
        {
            float room = height - 4;
            var picture = Node(name.Replace(" Chip", " Icon"), chip.Transform).AddComponent<UiImage>();
            picture.Texture = icon;
            picture.ScaleMode = ScaleMode.ScaleToFit;
            picture.RaycastTarget = false;
            picture.SetAnchor(new Vector2(0, 0.5f));
            picture.Position = new Vector2(room / 2 + 8, 0);
            picture.Size = new Vector2(room - 12, room - 12);
            // The figure takes the room right of the picture.
            text.Size = new Vector2(-(room + 4), 0);
            text.Position = new Vector2((room + 4) / 2, 0);
        }
        return text;
    }
}

/// <summary>The heads-up labels while driving: the goods counter at the top left with the speed under it, and the countdown at the top centre.</summary>
public sealed class LevelHud
{
    public required GameObject Root { get; init; }
    /// <summary>The speed chip's readout; the level gives it the tractor to read.</summary>
    public SpeedReadout? Speed { get; init; }
    public required UiText GoodsLabel { get; init; }
    public required UiText TimerLabel { get; init; }
    public required GameTimerHandler Countdown { get; init; }

    /// <summary>Builds the labels under <paramref name="parent"/>, which must lie on a canvas; the countdown runs from the label's object.</summary>
    public static LevelHud Build(Transform parent, LevelUiSkin? skin = null)
    {
        skin ??= LevelUiSkin.Flat;
        var root = LevelUiStyle.Node("HUD", parent);

        var goods = LevelUiStyle.Chip("Goods Chip", "NoOfGoods", root.Transform, Vector2.Zero, new Vector2(24, 20), skin.GoodsIcon is null ? 300 : 320,
            skin.GoodsIcon, LevelUiStyle.HudSize, skin.GoodsText, skin);
        goods.Text = "Goods: 0/0";
        var timer = LevelUiStyle.Chip("Timer Chip", "Timer", root.Transform, new Vector2(0.5f, 0), new Vector2(0, 20), skin.ClockIcon is null ? 200 : 240,
            skin.ClockIcon, LevelUiStyle.HudSize + 6, skin.TimerText, skin);
        timer.Text = "00:00";
        var countdown = timer.GameObject.AddComponent<GameTimerHandler>();
        countdown.BaseColor = skin.TimerText;
        countdown.AlertColor = new Color(1f, 0.25f, 0.2f);
        var speed = LevelUiStyle.Chip("Speed Chip", "Speed", root.Transform, Vector2.Zero, new Vector2(24, 20 + (skin.ChipFace is null ? 64 : 76) + 10), 200,
            null, LevelUiStyle.HudSize - 8, skin.GoodsText, skin);
        var readout = speed.GameObject.AddComponent<SpeedReadout>();
        readout.label = speed;

        return new LevelHud { Root = root, GoodsLabel = goods, TimerLabel = timer, Countdown = countdown, Speed = readout };
    }
}

/// <summary>The pause button (top right) and the modal pause panel with Resume, Help, Retry and Home.</summary>
public sealed class PausePanel
{
    public const int SortOrder = 100;

    public required GameObject Root { get; init; }
    public required pausemenu Menu { get; init; }
    public required UiButton PauseButton { get; init; }
    /// <summary>The pause panel's own canvas, drawn over every other screen of the level.</summary>
    public required GameObject Panel { get; init; }
    public required UiButton Resume { get; init; }
    public required UiButton Retry { get; init; }
    public required UiButton Home { get; init; }

    /// <summary>Builds under <paramref name="parent"/>, which must lie on a canvas (the pause button is drawn there).</summary>
    public static PausePanel Build(Transform parent, LevelUiSkin? skin = null)
    {
        skin ??= LevelUiSkin.Flat;
        var root = LevelUiStyle.Node("PauseMenu", parent);
        var menu = root.AddComponent<pausemenu>();

        var group = LevelUiStyle.Node("Pausemenu", root.Transform);
        var pause = MakePauseButton(group.Transform, skin);
        pause.Bind(menu, nameof(pausemenu.OnButtonClick), "Pause");

        // Its own canvas above the result screens; the dimmer swallows clicks, so nothing below works while paused.
        var panel = LevelUiStyle.Layer("ResumeMenuParent", root.Transform, SortOrder);
        var box = LevelUiStyle.Framed(panel.Transform, new Vector2(520, 460), skin);
        LevelUiStyle.PanelTitle("Title", box.Transform, "Paused", -160, 340, skin.Title, skin);
        var resume = LevelUiStyle.Button("Resume", box.Transform, "Resume", new Vector2(0, -50), new Vector2(300, 76), skin, ButtonRole.Go);
        var retry = LevelUiStyle.Button("Retry", box.Transform, "Retry", new Vector2(0, 45), new Vector2(300, 76), skin);
        var home = LevelUiStyle.Button("Home", box.Transform, "Home", new Vector2(0, 140), new Vector2(300, 76), skin);
        // The help again, beside the title: out of the way of the three that go on.
        var help = LevelUiStyle.Button("Help", box.Transform, "?", new Vector2(212, -160), new Vector2(68, 68), skin);
        help.FontSize = 40;
        if (skin.RoundFace is not null) help.Texture = skin.RoundFace;
        resume.Bind(menu, nameof(pausemenu.OnButtonClick), "Resume");
        help.Bind(menu, nameof(pausemenu.OnButtonClick), "Help");
        retry.Bind(menu, nameof(pausemenu.OnButtonClick), "Retry");
        home.Bind(menu, nameof(pausemenu.OnButtonClick), "Home");

        menu.Pausemenu = group;
        menu.ResumeMenuParent = panel;
        Screen(panel, SortOrder, resume, back: resume);
        return new PausePanel { Root = root, Menu = menu, PauseButton = pause, Panel = panel, Resume = resume, Retry = retry, Home = home };
    }

    /// <summary>
    /// Makes <paramref name="root"/> a screen the keys and the pad work: the focus starts on <paramref name="main"/>,
    /// Back presses <paramref name="back"/>. A result screen has no back: Escape pauses over it, as while driving.
    /// </summary>
    internal static FocusScope Screen(GameObject root, int priority, UiButton main, UiButton? back)
    {
        var scope = root.AddComponent<FocusScope>();
        scope.Priority = priority;
        scope.DefaultButton = main;
        if (back is not null) scope.BackTo(back);
        return scope;
    }

    /// <summary>Top right: two bars on the skin's round face, or "II" on a flat one.</summary>
    static UiButton MakePauseButton(Transform parent, LevelUiSkin skin)
    {
        bool painted = skin.RoundFace is not null && skin.PauseIcon is not null;
        var pause = LevelUiStyle.Button("Pause", parent, painted ? "" : "II", new Vector2(-24, 20), painted ? new Vector2(88, 88) : new Vector2(84, 76), skin);
        pause.SetAnchor(new Vector2(1, 0));
        pause.Pivot = new Vector2(1, 0);
        pause.FontSize = 40;
        if (painted)
        {
            pause.Texture = skin.RoundFace;
            var icon = LevelUiStyle.Node("Icon", pause.Transform).AddComponent<UiImage>();
            icon.Texture = skin.PauseIcon;
            icon.ScaleMode = ScaleMode.ScaleToFit;
            icon.Size = new Vector2(52, 52);
            icon.RaycastTarget = false;
        }
        return pause;
    }
}

/// <summary>The level-complete screen: title, four score lines, Next, Home and More. Built inactive; the level controller shows it.</summary>
public sealed class LevelCompleteScreen
{
    public const int SortOrder = 50;

    public required GameObject Root { get; init; }
    public required LevelCompleteHandler Handler { get; init; }
    public required UiButton Next { get; init; }
    public required UiButton Home { get; init; }
    public required UiButton More { get; init; }

    public static LevelCompleteScreen Build(Transform? parent, LevelUiSkin? skin = null)
    {
        skin ??= LevelUiSkin.Flat;
        var root = LevelUiStyle.Layer("LevelCompleteScreen", parent, SortOrder);
        var box = LevelUiStyle.Framed(root.Transform, new Vector2(760, 560), skin);
        var handler = root.AddComponent<LevelCompleteHandler>();
        var anim = root.AddComponent<Compltedanim>();

        var title = LevelUiStyle.PanelTitle("title", box.Transform, "Level Complete!", -200, 620, skin.Title, skin);
        if (skin.ChipFace is not null)
        {
            // The score lines on a darker sheet of their own, so they read as one table.
            var sheet = LevelUiStyle.Box("Score Sheet", box.Transform, new Vector2(0, -14), new Vector2(540, 270), skin.HudChip);
            sheet.Texture = skin.PanelFace?.Invoke(sheet.Size) ?? skin.ChipFace;
            sheet.RaycastTarget = false;
        }
        // A column of names and one of figures, the run's total under a rule, the coins now saved last.
        (handler.levelscoretext, handler.levelscorevalue) = Line("Level Score", box.Transform, -118, skin);
        (handler.timebonustext, handler.timebonusvalue) = Line("Time Bonus", box.Transform, -72, skin);
        (handler.goodsscoretext, handler.goodsscorevalue) = Line("Goods Bonus", box.Transform, -26, skin);
        var rule = LevelUiStyle.Box("Score Rule", box.Transform, new Vector2(0, 4), new Vector2(460, 3), skin.Text with { A = 0.5f });
        rule.RaycastTarget = false;
        (handler.totalscoretext, handler.totalscorevalue) = Line("Total Score", box.Transform, 36, skin);
        handler.totalscoretext.Color = handler.totalscorevalue.Color = skin.Title;
        (handler.coinstext, handler.coinsvalue) = Line("Coins", box.Transform, 84, skin);

        // The medal pinned to the panel's corner, its name under it.
        if (skin.MedalArt is { } art)
        {
            var medal = LevelUiStyle.Node("Medal", box.Transform).AddComponent<UiImage>();
            medal.Position = new Vector2(318, -186);
            medal.Size = new Vector2(132, 132);
            medal.ScaleMode = ScaleMode.ScaleToFit;
            medal.RaycastTarget = false;
            handler.medalimage = medal;
            handler.medalArt = m => art(m);
        }
        handler.medaltext = LevelUiStyle.Shadowed(LevelUiStyle.Label("Medal Name", box.Transform, "", new Vector2(318, skin.MedalArt is null ? -186 : -108), new Vector2(170, 40), LevelUiStyle.LineSize - 6, skin.Title), skin);
        handler.medaltext.RaycastTarget = false;

        var next = LevelUiStyle.Button("next", box.Transform, "Next", new Vector2(-250, 190), new Vector2(220, 76), skin, ButtonRole.Go);
        var home = LevelUiStyle.Button("home", box.Transform, "Home", new Vector2(0, 190), new Vector2(220, 76), skin);
        var more = LevelUiStyle.Button("more", box.Transform, "More", new Vector2(250, 190), new Vector2(220, 76), skin);
        next.Bind(handler, nameof(LevelCompleteHandler.Next));
        home.Bind(handler, nameof(LevelCompleteHandler.Home));
        more.Bind(handler, nameof(LevelCompleteHandler.More));

        PausePanel.Screen(root, SortOrder, next, back: null);
        anim.title = Popping(title.GameObject);
        anim.next = Popping(next.GameObject);
        anim.home = Popping(home.GameObject);
        anim.more = Popping(more.GameObject);
        root.SetActive(false);
        return new LevelCompleteScreen { Root = root, Handler = handler, Next = next, Home = home, More = more };
    }

    static (UiText Name, UiText Figure) Line(string name, Transform parent, float y, LevelUiSkin skin) =>
        (LevelUiStyle.Label(name, parent, "", new Vector2(0, y), new Vector2(460, 46), LevelUiStyle.LineSize - 2, skin.Text, TextAlign.MiddleLeft),
         LevelUiStyle.Label(name + " Figure", parent, "", new Vector2(0, y), new Vector2(460, 46), LevelUiStyle.LineSize - 2, skin.Text, TextAlign.MiddleRight));

    internal static GameObject Popping(GameObject obj)
    {
        obj.AddComponent<ScaledUi>();
        return obj;
    }
}

/// <summary>The level-failed screen: title, Retry, Home and More. Built inactive; the level controller shows it.</summary>
public sealed class LevelFailedScreen
{
    public const int SortOrder = 50;

    public required GameObject Root { get; init; }
    public required LevelFailHandler Handler { get; init; }
    public required UiButton Retry { get; init; }
    public required UiButton Home { get; init; }
    public required UiButton More { get; init; }

    public static LevelFailedScreen Build(Transform? parent, LevelUiSkin? skin = null)
    {
        skin ??= LevelUiSkin.Flat;
        var root = LevelUiStyle.Layer("LevelFailScreen", parent, SortOrder);
        var box = LevelUiStyle.Framed(root.Transform, new Vector2(700, 400), skin);
        var handler = root.AddComponent<LevelFailHandler>();
        var anim = root.AddComponent<failanim>();

        var title = LevelUiStyle.PanelTitle("title", box.Transform, "Level Failed", -115, 580, skin.FailedTitle, skin, skin.FailedBoardTint);
        handler.reason = LevelUiStyle.Label("Hint", box.Transform, LevelFailHandler.GoodsReason(0, 0), new Vector2(0, -25), new Vector2(640, 50), LevelUiStyle.LineSize - 4, skin.Text);
        var retry = LevelUiStyle.Button("Retry", box.Transform, "Retry", new Vector2(-230, 95), new Vector2(200, 76), skin, ButtonRole.Go);
        var home = LevelUiStyle.Button("home", box.Transform, "Home", new Vector2(0, 95), new Vector2(200, 76), skin);
        var more = LevelUiStyle.Button("more", box.Transform, "More", new Vector2(230, 95), new Vector2(200, 76), skin);
        retry.Bind(handler, nameof(LevelFailHandler.Retry));
        home.Bind(handler, nameof(LevelFailHandler.Home));
        more.Bind(handler, nameof(LevelFailHandler.More));

        PausePanel.Screen(root, SortOrder, retry, back: null);
        anim.title = LevelCompleteScreen.Popping(title.GameObject);
        anim.Retry = LevelCompleteScreen.Popping(retry.GameObject);
        anim.home = LevelCompleteScreen.Popping(home.GameObject);
        anim.more = LevelCompleteScreen.Popping(more.GameObject);
        root.SetActive(false);
        return new LevelFailedScreen { Root = root, Handler = handler, Retry = retry, Home = home, More = more };
    }
}

/// <summary>Every screen of a level on one canvas, wired to its controller.</summary>
public sealed class LevelUi
{
    public const int NoticeSortOrder = 60;

    /// <summary>The level's board for short messages, above every screen; it lets clicks through.</summary>
    static ShortNotice NoticeBoard(Transform parent, LevelUiSkin skin)
    {
        var layer = new GameObject("Short Notice", parent);
        layer.AddComponent<Canvas>().SortOrder = NoticeSortOrder;
        var board = LevelUiStyle.Box("Board", layer.Transform, new Vector2(0, -220), new Vector2(700, 90), skin.Panel);
        board.Texture = skin.PanelFace?.Invoke(board.Size);
        board.RaycastTarget = false;
        layer.AddComponent<LevelNoticePlace>().board = board;
        var text = LevelUiStyle.Shadowed(LevelUiStyle.Label("Message", board.Transform, "", Vector2.Zero, new Vector2(640, 80), LevelUiStyle.LineSize - 6, skin.Text), skin);
        text.WordWrap = true;
        text.RaycastTarget = false;
        var notice = layer.AddComponent<ShortNotice>();
        notice.board = board.GameObject;
        notice.message = text;
        return notice;
    }

    public required GameObject Canvas { get; init; }
    public required LevelHud Hud { get; init; }
    public required PausePanel Pause { get; init; }
    public required LevelCompleteScreen Complete { get; init; }
    public required LevelFailedScreen Failed { get; init; }

    /// <summary>
    /// Builds the heads-up labels, the pause button and panel and both result screens, painted with
    /// <paramref name="skin"/> (flat colours without one), and hands the labels and screens to <paramref name="handler"/>.
    /// <paramref name="ingameControls"/> (the on-screen driving controls) gets the <see cref="ControlaActivate"/> the
    /// controller hides it through.
    /// </summary>
    public static LevelUi Build(GameHandler handler, GameObject? ingameControls = null, LevelUiSkin? skin = null)
    {
        var canvasObject = new GameObject("Level UI");
        canvasObject.AddComponent<Engine.Canvas>();
        var hud = LevelHud.Build(canvasObject.Transform, skin);
        var pause = PausePanel.Build(canvasObject.Transform, skin);
        var complete = LevelCompleteScreen.Build(canvasObject.Transform, skin);
        var failed = LevelFailedScreen.Build(canvasObject.Transform, skin);
        handler.NoOfGoods = hud.GoodsLabel;
        handler.LevelCompleteScreen = complete.Root;
        handler.LevelFailScreen = failed.Root;
        var controls = canvasObject.AddComponent<ControlaActivate>();
        controls.ingameControls = ingameControls;
        NoticeBoard(canvasObject.Transform, skin ?? LevelUiSkin.Flat);
        return new LevelUi { Canvas = canvasObject, Hud = hud, Pause = pause, Complete = complete, Failed = failed };
    }
}

/// <summary>A label with a vehicle's speed in whole km/h, written again only when the figure changes.</summary>
public sealed class SpeedReadout : Component
{
    public VehicleController? vehicle;
    public UiText? label;
    int shown = -1;

    public override void Update()
    {
        if (label is null) return;
        int kmh = vehicle is null || vehicle.IsDestroyed ? 0 : (int)MathF.Round(MathF.Abs(vehicle.Speed) * 3.6f);
        if (kmh == shown) return;
        shown = kmh;
        label.Text = kmh.ToString(System.Globalization.CultureInfo.InvariantCulture) + " km/h";
    }
}
