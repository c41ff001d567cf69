using System.Globalization;

namespace Game;

/// <summary>
/// The level-selection screen's controller, and the class-wide record of the level chosen last. It shows the
/// balance, hides the locks of open levels, pages the strip of level entries with two arrows and turns the
/// choice of an open level (a tap on its 3D entry or its button) into a visit of the vehicle selection.
/// </summary>
public class selectlevel : Component
{
    /// <summary>Number of the level chosen last, 1 to <see cref="Catalog.Levels"/>.</summary>
    public static int currentLevel = 1;
    /// <summary>Scene name of the level chosen last, "LEVEL1" and on; null until one is chosen.</summary>
    public static string? currentLevelName;
    public static float SCREEN_WIDTH = 1280;
    public static float SCREEN_HEIGHT = 800;
    /// <summary>Scale factors of the last <see cref="setGUIScale"/>.</summary>
    public static Vector3 Vec3;

    public const string StripName = "Levels";
    /// <summary>Local x of the strip on the first page; a page turn moves it by one step.</summary>
    public const float PageStep = -2000f;
    /// <summary>Boards a page shows.</summary>
    public const int PerPage = 3;
    /// <summary>The pages of the content's levels; the player's own levels follow on <see cref="pages"/>.</summary>
    public static int PageCount => (Catalog.Levels + PerPage - 1) / PerPage;
    public const float PageTime = 0.5f;
    public const string Placement = "levelselection";


    /// <summary>The balance label; written whenever the balance changes.</summary>
    public UiText? totalCost;
    public int totalCoins;
    public Ray ray;
    public RaycastHit hit;

    /// <summary>The lock overlays "lock2" and on (index 2 and on) as found before the first frame.</summary>
    public readonly GameObject?[] locks = new GameObject?[Catalog.Levels + 1];
    /// <summary>The signboards as the focus knows them (index 1 and on); a scene without them is worked by its buttons alone.</summary>
    public readonly FocusableObject?[] boards = new FocusableObject?[Catalog.Levels + 1];
    /// <summary>The screen's focus scope: its default is set before the first frame.</summary>
    public FocusScope? screen;
    /// <summary>The signboards of the player's own level files, in order, three to a page after the ten's.</summary>
    public readonly List<FocusableObject> ownBoards = [];
    /// <summary>Pages on the strip: the ten levels' and the own levels' after them.</summary>
    public int pages = PageCount;
    /// <summary>What a tap on a 3D thing that is none of the ten boards does (an own level's board).</summary>
    public Action<GameObject>? pickOther;

    int shownCoins = int.MinValue;
    // The focused level the strip last answered to.
    int followed;

    /// <summary>Makes the GUI matrix scale 1280x800 reference units to the screen.</summary>
    public static void setGUIScale()
    {
        Vec3 = new Vector3(Screen.Width / SCREEN_WIDTH, Screen.Height / SCREEN_HEIGHT, 1);
        GUI.Matrix = Matrix4x4.CreateScale(Vec3.X, Vec3.Y, 1);
    }

    public override void Start()
    {
        totalCoins = SavedKeys.ReadInt(gameEnum.Score);
        checklocks();
        if (screen is not null) screen.DefaultObject = boards[DefaultLevel()];
    }

    /// <summary>
    /// Where the focus starts: the first open level not yet won, so a new player goes straight on into level 1 and
    /// a winner into the next; once every level is won, the one played last.
    /// </summary>
    public static int DefaultLevel()
    {
        for (int n = 1; n <= Catalog.Levels; n++)
            if (SavedKeys.IsLevelOpen(n) && !SavedKeys.IsLevelOpen(n + 1)) return n;
        return Math.Clamp(currentLevel, 1, Math.Max(1, Catalog.Levels));
    }

    /// <summary>The level whose board or button holds the focus, or 0.</summary>
    int FocusedLevel()
    {
        var focus = Runtime.Gui.Focus.Current;
        for (int n = 1; n < boards.Length; n++)
            if (focus.Object is not null && focus.Object == boards[n]) return n;
        if (focus.Button?.GetComponent<ILevelButton>() is { } chip) return chip.Level;
        return 0;
    }

    /// <summary>
    /// When the keys (or the screen's default) put the focus on a level of another page, the strip goes there, so
    /// the keys can walk along all of them; the mouse passing over a button leaves the strip where the arrows put it.
    /// </summary>
    void FollowFocus()
    {
        int level = FocusedLevel(), wanted = (level - 1) / PerPage;
        if (level == 0 && Runtime.Gui.Focus.Current.Object is { } focused && ownBoards.IndexOf(focused) is int own and >= 0)
            (level, wanted) = (Catalog.Levels + 1 + own, PageCount + own / PerPage);
        if (level == followed) return;
        var strip = GameObject.Find(StripName);
        if (strip is null || Tweener.IsTweening(strip)) return;
        followed = level;
        if (level == 0 || Runtime.Gui.Focus.MovedByPointer) return;
        int page = PageOf(strip.Transform.LocalPosition.X);
        if (page < 0 || page == wanted) return;
        Tweener.MoveTo(strip, new TweenArgs { X = wanted * PageStep, Time = PageTime, Ease = EaseType.Spring, Space = Space.Self });
    }

    public override void Update()
    {
        if (totalCost is not null && shownCoins != totalCoins)
        {
            shownCoins = totalCoins;
            totalCost.Text = "$ " + totalCoins.ToString(CultureInfo.InvariantCulture);
        }
        if (Input.PointerWentDown) MovementControl(Input.PointerPosition);
        FollowFocus();
    }

    /// <summary>Hides the overlay of every open level. Runs once, before the first frame.</summary>
    public void checklocks()
    {
        for (int n = 2; n < locks.Length; n++)
        {
            var name = "lock" + n.ToString(CultureInfo.InvariantCulture);
            locks[n] = GameObject.Find(name);
            if (locks[n] is null) Log.Write($"Level selection: the lock overlay \"{name}\" is missing; level {n} shows no lock.");
        }
        for (int n = 2; n < locks.Length; n++)
            if (SavedKeys.IsLevelOpen(n)) locks[n]?.SetActive(false);
    }

    /// <summary>A tap on a 3D level entry. The pointer position is read again from the input.</summary>
    public void MovementControl(Vector2 position)
    {
        if (!PointerPick.Cast(float.PositiveInfinity, out ray, out hit)) return;
        if (EntryNumber(hit.GameObject.Name) is int n) Choose(n);
        else pickOther?.Invoke(hit.GameObject);
    }

    /// <summary>n for a level's 3D entry "leveln" of the content's levels, else null.</summary>
    public static int? EntryNumber(string name) =>
        name.StartsWith("level", StringComparison.Ordinal)
        && int.TryParse(name.AsSpan(5), NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= 1 && n <= Catalog.Levels ? n : null;

    /// <summary>The choice of level <paramref name="level"/>, as a tap on its board or its button makes it.</summary>
    public void Pick(int level) => Choose(level);

    // A locked level opens nothing, but says which level opens it: a tap that does nothing reads as broken.
    void Choose(int level)
    {
        if (!SavedKeys.IsLevelOpen(level))
        {
            ShortNotice.Tell(ShortNotice.LockedLevel(level));
            return;
        }
        PointerPick.ClickSound();
        Log.Write("Level" + level.ToString(CultureInfo.InvariantCulture) + "...");
        loadGame(SceneNames.Level(level), level);
    }

    public void loadGame(string _currentLevel, int _levelNumber)
    {
        GameConfigs.Instance?.ShowAd(Placement);
        currentLevel = _levelNumber;
        currentLevelName = _currentLevel;
        SceneFlow.ViaLoading(SceneNames.TruckSelection);
    }

    public void RightArrow() => Page(-1);
    public void LeftArrow() => Page(+1);

    /// <summary>One page along: only from a rest position, so a press during a move or past an end does nothing.</summary>
    void Page(int direction)
    {
        var strip = GameObject.Find(StripName);
        if (strip is null)
        {
            Log.Write($"Level selection: there is no strip \"{StripName}\" to page.");
            return;
        }
        float x = strip.Transform.LocalPosition.X;
        for (int page = 0; page < pages; page++)
        {
            int to = page - direction;
            if (x != page * PageStep || to < 0 || to >= pages) continue;
            Tweener.MoveTo(strip, new TweenArgs { X = to * PageStep, Time = PageTime, Ease = EaseType.Spring, Space = Space.Self });
            return;
        }
    }

    /// <summary>The page (0 and on) the strip rests on, or -1 while it moves.</summary>
    public static int PageOf(float localX)
    {
        float page = MathF.Round(localX / PageStep);
        return page >= 0 && page < 1000 && localX == page * PageStep ? (int)page : -1;
    }

    public void Home() => SceneFlow.ViaLoading(SceneNames.Menu);

    public void Rateus()
    {
        GameConfigs.Instance?.Rate();
        Log.Write("Rateus...");
    }
}
