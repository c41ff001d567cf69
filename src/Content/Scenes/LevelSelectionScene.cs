using System.Globalization;
using Engine;
using Game;

namespace Content;

/// <summary>
/// The level selection: a wooden signboard for each level on a strip across a field, three to a page, paged by two
/// arrows; a locked level's board is boarded over with grey planks and a padlock. Each board is tapped in 3D
/// ("level1" and on); the row of numbered buttons below picks the same levels.
/// </summary>
public static class LevelSelectionScene
{
    public const string Name = SceneNames.LevelSelectionPage;
    /// <summary>The strip's rig scales its local units to metres: a page (2000 units) is 30 m, so only one page is in view.</summary>
    public const float RigScale = 0.015f;
    public const float BoardSpacing = 7f, BoardWidth = 5f, BoardHeight = 3.2f, BoardY = 3.1f;
    const float ButtonStep = 96, ButtonWidth = 84;

    /// <summary>The boards' paints, in turn from level 1.</summary>
    static readonly Color[] boardColors =
    [
        new(0.35f, 0.72f, 0.25f), new(0.95f, 0.62f, 0.15f), new(0.25f, 0.55f, 0.85f), new(0.85f, 0.3f, 0.25f), new(0.6f, 0.4f, 0.8f),
        new(0.2f, 0.7f, 0.65f), new(0.95f, 0.8f, 0.2f), new(0.8f, 0.45f, 0.6f), new(0.45f, 0.6f, 0.25f), new(0.9f, 0.5f, 0.3f),
    ];

    public static void Build(Scene scene)
    {
        MenuFarm.Build(scene, new Vector3(-24, 0, -30), 35);
        MenuFarm.Fence(new Vector3(-30, 0, 6), new Vector3(30, 0, 6));
        MenuFarm.MainCamera(new Vector3(0, 3.5f, 17), new Vector3(0, 2.8f, 0)).GameObject.AddComponent<KeepViewWidth>();

        GameContent.ClickSoundObject();
        var controller = new GameObject("LevelSelection").AddComponent<selectlevel>();

        var labels = FrontendLook.Canvas("Board Labels", -1);
        var labelCanvas = labels.GetComponent<Engine.Canvas>()!;
        var rig = new GameObject("Levels Rig");
        rig.Transform.LocalScale = new Vector3(RigScale);
        var strip = new GameObject("Levels", rig.Transform);
        var wood = ProceduralTextures.WoodPlanks(128, 51, 4, new Color(0.95f, 0.9f, 0.82f));
        var grey = new Material(Color.White, ProceduralTextures.WoodPlanks(128, 52, 5, new Color(0.62f, 0.62f, 0.64f)), "boarded");
        var posts = new Material(Color.White, ProceduralTextures.WoodPlanks(64, 53, 2, new Color(0.7f, 0.5f, 0.32f)), "posts");
        int count = Catalog.Levels;
        for (int n = 1; n <= count; n++)
        {
            int page = (n - 1) / selectlevel.PerPage, slot = (n - 1) % selectlevel.PerPage;
            // A page short of boards has them centred.
            int onPage = Math.Min(selectlevel.PerPage, count - page * selectlevel.PerPage);
            float x = page * -selectlevel.PageStep * RigScale + (slot - (onPage - 1) / 2f) * BoardSpacing;
            var board = Board($"level{n}", strip.Transform, x, new Material(boardColors[(n - 1) % boardColors.Length], wood, $"board {n}"), posts);
            var focusable = board.AddComponent<FocusableObject>();
            // The boards of the other pages lie off to the sides: the focus walks on to them and the strip follows.
            focusable.ReachOffScreen = true;
            int level = n;
            focusable.Chosen += () => controller.Pick(level);
            controller.boards[n] = focusable;
            if (n >= 2) Lock(n, board.Transform, grey);
            BoardLabel(n, labels.Transform, labelCanvas, board.Transform);
            if (LevelResults.Of(n).Medal is var medal and not Medal.None) MedalBadge($"Medal {n}", medal, labels.Transform, labelCanvas, board.Transform);
        }
        OwnLevels(controller, strip.Transform, labels.Transform, labelCanvas, wood, grey, posts);

        var ui = FrontendLook.Canvas("Level Selection UI").Transform;
        var home = FrontendLook.Button("Home", ui, "Home", Vector2.Zero, new Vector2(24, 24), new Vector2(180, 80), fontSize: 40);
        home.Bind(controller, nameof(selectlevel.Home));
        var title = FrontendLook.Label("Heading", ui, "Choose a Level", new Vector2(0.5f, 0), new Vector2(0, 28), new Vector2(560, 80), 60, FrontendLook.Gold, shadow: 4);
        title.Pivot = new Vector2(0.5f, 0);
        controller.totalCost = FrontendLook.BalanceChip(ui, new Vector2(1, 0), new Vector2(-24, 24), out _);
        var rate = FrontendLook.Button("Rateus", ui, "Rate us", new Vector2(1, 0), new Vector2(-24, 120), new Vector2(200, 70), FrontendLook.Tone.Green, 34);
        rate.Bind(controller, nameof(selectlevel.Rateus));
        var left = FrontendLook.IconButton("LeftArrow", ui, MenuArt.Arrow(right: false), new Vector2(0, 0.5f), new Vector2(24, 0), 124);
        left.Bind(controller, nameof(selectlevel.LeftArrow));
        var right = FrontendLook.IconButton("RightArrow", ui, MenuArt.Arrow(right: true), new Vector2(1, 0.5f), new Vector2(-24, 0), 124);
        right.Bind(controller, nameof(selectlevel.RightArrow));
        // The arrow art is the button: no face behind it.
        left.Texture = right.Texture = null;
        left.Color = right.Color = Color.Clear;
        left.HighlightColor = right.HighlightColor = new Color(1, 1, 1, 0.12f);
        left.PressedColor = right.PressedColor = new Color(0, 0, 0, 0.15f);
        foreach (var b in (ReadOnlySpan<UiButton>)[left, right])
        {
            b.GetComponentInChildren<UiImage>()!.Size = new Vector2(124, 124);
            b.DisabledColor = Color.Clear;
        }
        var arrows = new GameObject("Page Arrows").AddComponent<PageArrows>();
        (arrows.Left, arrows.Right, arrows.Controller) = (left, right, controller);
        // The keys page by walking the focus along the boards.
        left.Navigable = right.Navigable = false;

        var row = new GameObject("Level Buttons", ui);
        // One centred row; past a dozen levels the buttons narrow so that the row stays on the screen.
        float step = MathF.Min(ButtonStep, (1280f - 2 * 60) / count), width = step - (ButtonStep - ButtonWidth);
        for (int n = 1; n <= count; n++)
        {
            var b = FrontendLook.Button($"Level{n}", row.Transform, n.ToString(CultureInfo.InvariantCulture), new Vector2(0.5f, 1),
                new Vector2((n - (count + 1) / 2f) * step, -24), new Vector2(width, 76), fontSize: 40);
            b.Bind(controller, nameof(selectlevel.Pick), n);
            var chip = b.GameObject.AddComponent<LevelChip>();
            chip.Level = n;
        }
        FrontendLook.ShortNoticeBoard(ui);

        controller.screen = controller.GameObject.AddComponent<FocusScope>();
        controller.screen.BackTo(home);
    }

    /// <summary>The board name of the player's <paramref name="i"/>th own level (from 1), and of the sign that says there are none.</summary>
    public static string OwnBoardName(int i) => "your level " + i.ToString(CultureInfo.InvariantCulture);
    public const string NoOwnLevelsName = "your levels";
    public const string OwnHeading = "YOUR LEVELS";

    /// <summary>
    /// The player's own levels, three to a page after the ten: each file's board with its title (and its medal), a
    /// file that cannot be played greyed with its first problem; with none, one sign that says where they go.
    /// </summary>
    static void OwnLevels(selectlevel controller, Transform strip, Transform labels, Engine.Canvas labelCanvas, Texture2D wood, Material grey, Material posts)
    {
        var own = YourLevels.List(Runtime.Current.DataFolder);
        int count = Math.Max(1, own.Count);
        controller.pages = selectlevel.PageCount + (count + selectlevel.PerPage - 1) / selectlevel.PerPage;
        var face = new Material(new Color(0.9f, 0.78f, 0.5f), wood, "own board");
        var boards = new Dictionary<GameObject, YourLevelEntry?>();
        for (int i = 0; i < count; i++)
        {
            int page = selectlevel.PageCount + i / selectlevel.PerPage, slot = i % selectlevel.PerPage, onPage = Math.Min(selectlevel.PerPage, count - i / selectlevel.PerPage * selectlevel.PerPage);
            float x = page * -selectlevel.PageStep * RigScale + (slot - (onPage - 1) / 2f) * BoardSpacing;
            var entry = own.Count == 0 ? null : own[i];
            bool good = entry?.Read.Ok == true;
            var board = Board(entry is null ? NoOwnLevelsName : OwnBoardName(i + 1), strip, x, entry is null || good ? face : grey, posts);
            var focusable = board.AddComponent<FocusableObject>();
            focusable.ReachOffScreen = true;
            focusable.Chosen += () => PickOwn(controller, entry);
            controller.ownBoards.Add(focusable);
            boards[board] = entry;

            if (slot == 0)
            {
                var heading = FrontendLook.Label($"Own Heading {page}", labels, OwnHeading, Vector2.Zero, Vector2.Zero, new Vector2(400, 50), 40, FrontendLook.Gold, shadow: 3);
                Follow(heading, labelCanvas, board.Transform, new Vector3((onPage - 1) / 2f * BoardSpacing, BoardY + BoardHeight / 2 + 0.75f, 0.3f));
            }
            string title = entry?.Shown ?? "No levels of your own yet";
            var name = FrontendLook.Label($"Own Label {i + 1}", labels, title, Vector2.Zero, Vector2.Zero, new Vector2(300, 90), title.Length > 18 ? 28 : title.Length > 10 ? 34 : 42,
                good || entry is null ? Color.White : new Color(0.85f, 0.85f, 0.85f), shadow: 3);
            Follow(name, labelCanvas, board.Transform, new Vector3(0, BoardY + BoardHeight * 0.2f, 0.3f));
            string? under = entry is null ? $"Put level files in the \"{LevelFile.FolderName}\" folder of your saved game"
                : good ? null : SignText(entry.Read.FirstProblem);
            if (under is not null)
            {
                var note = FrontendLook.Label($"Own Note {i + 1}", labels, under, Vector2.Zero, Vector2.Zero, new Vector2(250, 84), 19,
                    entry is null ? Color.White : new Color(1f, 0.82f, 0.7f), shadow: 2);
                note.WordWrap = true;
                Follow(note, labelCanvas, board.Transform, new Vector3(0, BoardY - BoardHeight * 0.2f, 0.3f));
            }
            else if (LevelFileResults.Of(entry!.File, LevelBuilder.CourseKey(entry.Read.Level!)).Medal is var medal and not Medal.None)
                MedalBadge($"Own Medal {i + 1}", medal, labels, labelCanvas, board.Transform);
        }
        controller.pickOther = hit =>
        {
            if (boards.TryGetValue(hit, out var entry)) PickOwn(controller, entry);
        };
    }

    /// <summary>A problem as a sign has room for it: whole words, cut with three dots (the whole line is in the log and from --check-level).</summary>
    public static string SignText(string problem, int most = 72)
    {
        string text = Printable.Escape(problem);
        if (text.Length <= most) return text;
        int cut = text.LastIndexOf(' ', most - 1);
        return text[..(cut > most / 2 ? cut : most - 1)].TrimEnd(',', ':', ';', ' ') + "...";
    }

    /// <summary>Plays an own level through the vehicle selection, or says why it cannot be played.</summary>
    static void PickOwn(selectlevel controller, YourLevelEntry? entry)
    {
        if (entry is null)
        {
            ShortNotice.Tell("Export a level with --export-level and put it there");
            return;
        }
        if (!entry.Read.Ok)
        {
            ShortNotice.Tell(SignText(entry.Read.FirstProblem, 60));
            return;
        }
        // Read again in full: the file may have changed since the page opened, and only now is its course laid out.
        var read = YourLevels.Open(Runtime.Current.DataFolder, entry.File);
        if (!read.Ok)
        {
            Log.Write(read.Problems[0]);
            ShortNotice.Tell(SignText(read.FirstProblem, 60));
            return;
        }
        PointerPick.ClickSound();
        YourLevels.Choose(read.Level!, entry.File);
        Log.Write($"Level file \"{read.Title}\"...");
        controller.loadGame(SceneNames.YourLevel, 0);
    }

    static void Follow(UiElement element, Engine.Canvas canvas, Transform board, Vector3 offset)
    {
        var follow = element.GameObject.AddComponent<WorldLabel>();
        follow.Target = board;
        follow.Offset = offset;
        follow.Canvas = canvas;
    }

    /// <summary>The best medal won on a level, pinned to its board's lower right corner.</summary>
    static void MedalBadge(string name, Medal medal, Transform labels, Engine.Canvas canvas, Transform board)
    {
        var icon = FrontendLook.Icon(name, labels, FrontendLook.Medal(medal), 84);
        Follow(icon, canvas, board, new Vector3(BoardWidth * 0.36f, BoardY - BoardHeight * 0.28f, 0.3f));
    }

    static GameObject Board(string name, Transform strip, float x, Material face, Material posts)
    {
        var board = new GameObject(name, strip);
        board.Transform.LocalScale = new Vector3(1 / RigScale);
        board.Transform.LocalPosition = new Vector3(x / RigScale, 0, 0);
        var mesh = Primitives.Merge("signboard",
            MeshPart.At(Primitives.Box(new Vector3(BoardWidth, BoardHeight, 0.22f), uvPerMetre: 0.4f), new Vector3(0, BoardY, 0), Color.White));
        var frame = Primitives.Merge("signposts",
            MeshPart.At(Primitives.Box(new Vector3(0.28f, BoardY + BoardHeight / 2 + 0.2f, 0.28f)), new Vector3(-BoardWidth / 2 + 0.5f, (BoardY + BoardHeight / 2 + 0.2f) / 2, -0.22f), Color.White),
            MeshPart.At(Primitives.Box(new Vector3(0.28f, BoardY + BoardHeight / 2 + 0.2f, 0.28f)), new Vector3(BoardWidth / 2 - 0.5f, (BoardY + BoardHeight / 2 + 0.2f) / 2, -0.22f), Color.White),
            MeshPart.At(Primitives.Box(new Vector3(BoardWidth + 0.3f, 0.22f, 0.3f)), new Vector3(0, BoardY + BoardHeight / 2 + 0.05f, 0), Color.White),
            MeshPart.At(Primitives.Box(new Vector3(BoardWidth + 0.3f, 0.22f, 0.3f)), new Vector3(0, BoardY - BoardHeight / 2 - 0.05f, 0), Color.White));
        board.AddComponent<MeshRenderer>().Mesh = mesh;
        board.GetComponent<MeshRenderer>()!.Material = face;
        Scenery.Renderer("Posts", frame, posts, Vector3.Zero, board.Transform);
        var box = board.AddComponent<BoxCollider>();
        box.Size = new Vector3(BoardWidth + 0.4f, BoardY + BoardHeight / 2 + 0.3f, 0.6f);
        box.Center = new Vector3(0, box.Size.Y / 2, 0);
        return board;
    }

    /// <summary>Grey planks nailed over the board and a big padlock on them.</summary>
    static void Lock(int n, Transform board, Material grey)
    {
        var cover = Scenery.Renderer($"lock{n}", Primitives.Merge("boarded over",
            MeshPart.At(Primitives.Box(new Vector3(BoardWidth + 0.1f, BoardHeight + 0.1f, 0.06f), uvPerMetre: 0.4f), new Vector3(0, BoardY, 0.16f), Color.White),
            MeshPart.At(Primitives.Box(new Vector3(BoardWidth * 1.05f, 0.4f, 0.08f)), new Vector3(0, BoardY, 0.22f), new Color(0.5f, 0.5f, 0.52f), new Vector3(0, 0, 28)),
            MeshPart.At(Primitives.Box(new Vector3(BoardWidth * 1.05f, 0.4f, 0.08f)), new Vector3(0, BoardY, 0.24f), new Color(0.5f, 0.5f, 0.52f), new Vector3(0, 0, -28))), grey, Vector3.Zero, board);
        var gold = new Color(0.98f, 0.74f, 0.16f);
        var steel = new Color(0.72f, 0.74f, 0.78f);
        var padlock = Primitives.Merge("padlock",
            MeshPart.At(Primitives.Box(new Vector3(1.1f, 0.9f, 0.3f)), new Vector3(0, BoardY - 0.8f, 0.42f), gold),
            MeshPart.At(Primitives.Cylinder(0.11f, 0.32f, 10), new Vector3(0, BoardY - 0.73f, 0.5f), new Color(0.25f, 0.15f, 0.02f), new Vector3(90, 0, 0)),
            MeshPart.At(Primitives.Cylinder(0.08f, 0.7f, 8), new Vector3(-0.35f, BoardY - 0.1f, 0.42f), steel),
            MeshPart.At(Primitives.Cylinder(0.08f, 0.7f, 8), new Vector3(0.35f, BoardY - 0.1f, 0.42f), steel),
            MeshPart.At(Primitives.Box(new Vector3(0.86f, 0.16f, 0.16f)), new Vector3(0, BoardY + 0.25f, 0.42f), steel));
        Scenery.Renderer("Padlock", padlock, new Material(Color.White, null, "padlock"), Vector3.Zero, cover.Transform);
    }

    static void BoardLabel(int n, Transform canvas, Engine.Canvas labelCanvas, Transform board)
    {
        var label = FrontendLook.Label($"Board Label {n}", canvas, "LEVEL " + n.ToString(CultureInfo.InvariantCulture), Vector2.Zero, Vector2.Zero, new Vector2(300, 70), 54, Color.White, shadow: 4);
        var follow = label.GameObject.AddComponent<WorldLabel>();
        follow.Target = board;
        follow.Offset = new Vector3(0, BoardY + BoardHeight * 0.22f, 0.3f);
        follow.Canvas = labelCanvas;
    }
}

/// <summary>The paging arrows: an arrow with no page beyond it fades and takes no press, so it never looks live for nothing.</summary>
public sealed class PageArrows : Component
{
    public const float FadedAlpha = 0.3f;
    public UiButton? Left, Right;
    public selectlevel? Controller;
    GameObject? strip;

    public override void Start() => strip = GameObject.Find(selectlevel.StripName);

    public override void LateUpdate()
    {
        if (strip is null) return;
        int page = selectlevel.PageOf(strip.Transform.LocalPosition.X);
        // While the strip moves both keep their looks: a press then does nothing anyway.
        if (page < 0) return;
        Set(Left, page > 0);
        Set(Right, page < (Controller?.pages ?? selectlevel.PageCount) - 1);
    }

    static void Set(UiButton? arrow, bool live)
    {
        if (arrow is null || arrow.Interactable == live) return;
        arrow.Interactable = live;
        if (arrow.GetComponentInChildren<UiImage>() is { } art) art.Color = art.Color with { A = live ? 1 : FadedAlpha };
    }
}

/// <summary>A numbered level button that looks locked (grey, with a padlock) while its level is closed.</summary>
public sealed class LevelChip : Component, ILevelButton
{
    public int Level;
    int ILevelButton.Level => Level;

    public override void Start()
    {
        if (SavedKeys.IsLevelOpen(Level) || GetComponent<UiButton>() is not { } button) return;
        button.Color = new Color(0.62f, 0.62f, 0.62f);
        button.HighlightColor = new Color(0.7f, 0.7f, 0.7f);
        button.PressedColor = new Color(0.55f, 0.55f, 0.55f);
        button.TextColor = new Color(0.35f, 0.35f, 0.35f);
        var icon = FrontendLook.Icon("Padlock", Transform, MenuArt.Padlock(64), 34);
        icon.SetAnchor(new Vector2(1, 0));
        icon.Position = new Vector2(-8, 8);
    }
}
