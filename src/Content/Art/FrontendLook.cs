using Engine;
using Game;

namespace Content;

/// <summary>
/// The game's one UI look: warm wooden and golden pieces, big rounded buttons that read from across the room,
/// shadowed titles and dark chips, for the menus, the start and loading screens and (through
/// <see cref="LevelSkin"/>) the level's own screens.
/// The farm behind the menus is <see cref="MenuFarm"/>.
/// </summary>
public static class FrontendLook
{
    public static readonly Color Gold = new(1f, 0.80f, 0.22f);
    public static readonly Color GoldLight = new(1f, 0.90f, 0.50f);
    public static readonly Color GoldDark = new(0.80f, 0.58f, 0.12f);
    public static readonly Color Green = new(0.30f, 0.70f, 0.22f);
    public static readonly Color GreenLight = new(0.45f, 0.85f, 0.32f);
    public static readonly Color GreenDark = new(0.20f, 0.52f, 0.14f);
    public static readonly Color Red = new(0.88f, 0.26f, 0.18f);
    public static readonly Color RedLight = new(1f, 0.42f, 0.32f);
    public static readonly Color RedDark = new(0.66f, 0.16f, 0.10f);
    public static readonly Color Ink = new(0.22f, 0.13f, 0.04f);
    public static readonly Color Cream = new(1f, 0.98f, 0.90f);
    public static readonly Color Chip = new(0.12f, 0.18f, 0.10f, 0.78f);
    public static readonly Color Shadow = new(0.16f, 0.09f, 0.02f, 0.85f);
    public static readonly Color Panel = new(0.16f, 0.30f, 0.14f, 0.94f);

    static Texture2D? buttonFace, squareFace, chipFace, wood;
    public static Texture2D ButtonFace => buttonFace ??= MenuArt.ButtonFace();
    /// <summary>The button face for square buttons, so their corners stay round.</summary>
    public static Texture2D SquareFace => squareFace ??= MenuArt.ButtonFace(128, 128, 38);
    public static Texture2D ChipFace => chipFace ??= MenuArt.Rounded(128, 64, 28);
    public static Texture2D Wood => wood ??= ProceduralTextures.WoodPlanks(256, 77, 5, new Color(0.95f, 0.78f, 0.55f));

    public static readonly ButtonTone GoldTone = new(Gold, GoldLight, GoldDark, Ink);
    public static readonly ButtonTone GreenTone = new(Green, GreenLight, GreenDark, Color.White);
    public static readonly ButtonTone RedTone = new(Red, RedLight, RedDark, Color.White);

    static LevelUiSkin? levelSkin;

    /// <summary>The level's screens in this look: the menus' button faces and tones, a golden-rimmed green
    /// panel under a wooden title board, and chips like the coin balance's with a crate and a stopwatch.</summary>
    public static LevelUiSkin LevelSkin => levelSkin ??= new LevelUiSkin
    {
        Plain = GoldTone, Go = GreenTone,
        ButtonFace = ButtonFace, RoundFace = SquareFace, PauseIcon = MenuArt.PauseBars(),
        Panel = Panel, PanelEdge = Gold, PanelFace = Face,
        TitleBoard = Wood, TitleBoardTint = new Color(0.66f, 0.43f, 0.23f), FailedBoardTint = new Color(0.80f, 0.30f, 0.20f),
        TitleBoardEdge = new Color(0.30f, 0.17f, 0.06f),
        Title = Gold, FailedTitle = Cream, Text = Cream, TextShadow = 2, Shadow = Shadow,
        HudChip = Chip, ChipFace = ChipFace, GoodsText = Cream, TimerText = Cream,
        GoodsIcon = MenuArt.Crate(), ClockIcon = MenuArt.Stopwatch(),
        MedalArt = Medal,
    };

    static readonly Texture2D?[] medals = new Texture2D?[Game.Medals.Count + 1];

    /// <summary>Each medal's picture, painted once a run.</summary>
    public static Texture2D Medal(Game.Medal medal) => medals[(int)medal] ??= MenuArt.Medal(medal);

    static readonly Dictionary<(ButtonTone, int, int), GuiStyle> immediateButtons = new();
    static readonly Dictionary<(int, int, Color), Texture2D> immediateFaces = new();

    /// <summary>
    /// An immediate-mode button in this look: the menus' painted face in <paramref name="tone"/>, lighter under the
    /// pointer and darker while pressed, painted for a button of about <paramref name="size"/> pixels so its round
    /// ends keep their shape. A fresh style each call (its font size is the caller's); the faces are shared.
    /// </summary>
    public static GuiStyle ImmediateButton(ButtonTone tone, Vector2 size, int fontSize = 34)
    {
        var key = (tone, (int)size.X, (int)size.Y);
        if (!immediateButtons.TryGetValue(key, out var shared))
        {
            var white = MenuArt.ButtonFace(Math.Max(16, (int)size.X), Math.Max(16, (int)size.Y), MathF.Min(30, size.Y * 0.32f));
            shared = new GuiStyle
            {
                Alignment = TextAlign.MiddleCenter, TextColor = tone.Text, Padding = new RectOffset(10),
                Background = MenuArt.Tinted(white, tone.Face),
                Hover = new GuiStyleState { Background = MenuArt.Tinted(white, tone.Highlight) },
                Active = new GuiStyleState { Background = MenuArt.Tinted(white, tone.Pressed) },
            };
            immediateButtons[key] = shared;
        }
        return new GuiStyle(shared) { FontSize = fontSize };
    }

    /// <summary>A rounded panel face in <paramref name="tint"/> for an immediate-mode box of <paramref name="size"/> reference units.</summary>
    public static Texture2D ImmediateFace(Vector2 size, Color tint)
    {
        var key = ((int)size.X, (int)size.Y, tint);
        if (!immediateFaces.TryGetValue(key, out var t)) immediateFaces[key] = t = MenuArt.Tinted(Face(size), tint);
        return t;
    }

    /// <summary>A locked thing's grey, for a button that only says why it is shut.</summary>
    public static readonly ButtonTone LockedTone = new(new Color(0.46f, 0.48f, 0.44f, 0.92f), new Color(0.55f, 0.57f, 0.53f, 0.95f), new Color(0.38f, 0.40f, 0.36f, 0.95f), new Color(0.86f, 0.86f, 0.82f));

    static readonly Dictionary<(int, int), Texture2D> faces = new();

    /// <summary>A rounded panel face drawn for a panel of <paramref name="size"/> reference units, so its corners stay round.</summary>
    public static Texture2D Face(Vector2 size)
    {
        var key = ((int)(size.X / 2), (int)(size.Y / 2));
        if (!faces.TryGetValue(key, out var t)) faces[key] = t = MenuArt.Rounded(Math.Max(8, key.Item1), Math.Max(8, key.Item2), 16);
        return t;
    }

    /// <summary>A canvas stretched over the whole screen, for the start and loading screens whose picture fills it edge to edge.</summary>
    public static GameObject StretchedCanvas(string name)
    {
        var root = new GameObject(name);
        root.AddComponent<Engine.Canvas>().Scaling = CanvasScaling.Stretch;
        return root;
    }

    /// <summary>The painted farm over the whole of <paramref name="parent"/>.</summary>
    public static UiImage Backdrop(Transform parent)
    {
        var image = new GameObject("Backdrop", parent).AddComponent<UiImage>();
        image.Stretch();
        image.Texture = FrontendArt.Backdrop;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Centred text with its shadow <paramref name="drop"/> units down and right.</summary>
    public static UiText ShadowedText(string name, Transform parent, string text, Vector2 position, Vector2 size, int fontSize, Color color, float drop) =>
        Label(name, parent, text, new Vector2(0.5f, 0.5f), position, size, fontSize, color, TextAlign.MiddleCenter, drop);

    /// <summary>A canvas that keeps its shapes (one scale for both axes) and spans the whole screen.</summary>
    public static GameObject Canvas(string name, int sortOrder = 0)
    {
        var root = new GameObject(name);
        root.AddComponent<Engine.Canvas>().SortOrder = sortOrder;
        return root;
    }

    public static T Place<T>(T e, Vector2 anchor, Vector2 position, Vector2 size) where T : UiElement
    {
        e.SetAnchor(anchor);
        e.Pivot = anchor;
        e.Position = position;
        e.Size = size;
        return e;
    }

    public enum Tone { Gold, Green, Red }

    public static UiButton Button(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, Tone tone = Tone.Gold, int fontSize = 38)
    {
        var b = Place(new GameObject(name, parent).AddComponent<UiButton>(), anchor, position, size);
        // A square button on the wide face would have its round ends squashed flat.
        b.Texture = MathF.Abs(size.X / size.Y - 1) < 0.25f ? SquareFace : ButtonFace;
        var colours = tone switch { Tone.Green => GreenTone, Tone.Red => RedTone, _ => GoldTone };
        (b.Color, b.HighlightColor, b.PressedColor, b.TextColor) = (colours.Face, colours.Highlight, colours.Pressed, colours.Text);
        b.Text = text;
        b.FontSize = fontSize;
        return b;
    }

    /// <summary>A button showing a picture (the picture is a child and catches no clicks).</summary>
    public static UiButton IconButton(string name, Transform parent, Texture2D icon, Vector2 anchor, Vector2 position, float size, Tone tone = Tone.Gold)
    {
        var b = Button(name, parent, "", anchor, position, new Vector2(size, size), tone);
        Icon("Icon", b.Transform, icon, size * 0.7f);
        return b;
    }

    public static UiImage Icon(string name, Transform parent, Texture2D picture, float size)
    {
        var img = new GameObject(name, parent).AddComponent<UiImage>();
        img.Texture = picture;
        img.Size = new Vector2(size, size);
        img.ScaleMode = ScaleMode.ScaleToFit;
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A short message on a rounded board in the middle of the screen, built hidden; it lets clicks through.</summary>
    public static GameObject Notice(string name, Transform parent, string text, Vector2 size, Color board, int fontSize)
    {
        var panel = Place(new GameObject(name, parent).AddComponent<UiPanel>(), new Vector2(0.5f, 0.5f), new Vector2(0, 40), size);
        panel.Texture = Face(panel.Size);
        panel.Color = board;
        panel.RaycastTarget = false;
        Label("Message", panel.Transform, text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 20, size.Y - 20), fontSize, Color.White);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>The scene's board for short messages (<see cref="ShortNotice"/>), over everything else on <paramref name="parent"/>'s canvas.</summary>
    public static ShortNotice ShortNoticeBoard(Transform parent)
    {
        var board = Notice("Short Notice", parent, "", new Vector2(640, 100), Panel, 40);
        var notice = new GameObject("ShortNotice").AddComponent<ShortNotice>();
        notice.board = board;
        notice.message = board.GetComponentInChildren<UiText>(includeInactive: true);
        return notice;
    }

    /// <summary>Text with a dark drop shadow.</summary>
    public static UiText Label(string name, Transform parent, string text, Vector2 anchor, Vector2 position, Vector2 size, int fontSize, Color color,
        TextAlign align = TextAlign.MiddleCenter, float shadow = 3)
    {
        // One text that draws its own shadow, so a changed text never leaves the old one behind it.
        var label = Place(new GameObject(name, parent).AddComponent<UiText>(), anchor, position, size);
        Style(label, text, fontSize, color, align);
        label.Shadow = new Vector2(shadow, shadow);
        label.ShadowColor = Shadow;
        return label;
    }

    static void Style(UiText t, string text, int size, Color color, TextAlign align)
    {
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.WordWrap = false;
    }

    /// <summary>A dark rounded chip with a coin and the balance label (returned) in it.</summary>
    public static UiText BalanceChip(Transform parent, Vector2 anchor, Vector2 position, out GameObject chipObject)
    {
        var chip = Place(new GameObject("coinsbg", parent).AddComponent<UiImage>(), anchor, position, new Vector2(250, 80));
        chip.Texture = ChipFace;
        chip.Color = Chip;
        var coin = Icon("Coin", chip.Transform, MenuArt.Coin(), 58);
        coin.SetAnchor(new Vector2(0, 0.5f));
        coin.Position = new Vector2(42, 0);
        var label = Label("totalCost", chip.Transform, "$ 0", new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(160, 70), 40, GoldLight, TextAlign.MiddleLeft, 2);
        label.Pivot = new Vector2(0, 0.5f);
        label.Position = new Vector2(80, 0);
        chipObject = chip.GameObject;
        return label;
    }

    /// <summary>A modal layer: its own canvas over the others and a dimmer that keeps clicks off what lies below.</summary>
    public static GameObject Modal(string name, int sortOrder, Vector2 size, out Transform panel)
    {
        var root = Canvas(name, sortOrder);
        var dim = new GameObject("Dimmer", root.Transform).AddComponent<UiPanel>();
        dim.Stretch();
        dim.Color = new Color(0, 0, 0, 0.55f);
        var edge = new GameObject("Frame", root.Transform).AddComponent<UiPanel>();
        edge.Size = size + new Vector2(16, 16);
        edge.Color = Gold;
        edge.Texture = Face(edge.Size);
        var inner = new GameObject("Panel", edge.Transform).AddComponent<UiPanel>();
        inner.Stretch(8);
        inner.Color = Panel;
        inner.Texture = Face(size);
        panel = inner.Transform;
        return root;
    }
}
