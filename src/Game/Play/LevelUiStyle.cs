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
