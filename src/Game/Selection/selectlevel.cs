using System.Globalization;

namespace Game;

/// <summary>
/// The level-selection screen's controller, and the class-wide record of the level chosen last. It shows the
/// balance, hides the locks of open levels, pages the strip of level entries with two arrows and turns the
/// choice of an open level (a tap on its 3D entry or its button) into a visit of the vehicle selection.
/// </summary>
public class selectlevel : Component
{
    /// <summary>Number (1 to 10) of the level chosen last.</summary>
    public static int currentLevel = 1;
    /// <summary>Scene name of the level chosen last, "LEVEL1" to "LEVEL10"; null until one is chosen.</summary>
    public static string? currentLevelName;
    public static float SCREEN_WIDTH = 1280;
    public static float SCREEN_HEIGHT = 800;
    /// <summary>Scale factors of the last <see cref="setGUIScale"/>.</summary>
    public static Vector3 Vec3;

    public const int LevelCount = 10;
    public const string StripName = "Levels";
    /// <summary>Local x of the strip on pages 1 to 4; a page turn moves it by one step.</summary>
    public const float PageStep = -2000f;
    public const int PageCount = 4;
    public const float PageTime = 0.5f;
    public const string Placement = "levelselection";

    static readonly string[] entryNames = Names("level");
    static readonly string[] lockNames = Names("lock");
    static readonly string[] logLines = MakeLogLines();

    /// <summary>The balance label; written whenever the balance changes.</summary>
    public UiText? totalCost;
    public int totalCoins;
    public Ray ray;
    public RaycastHit hit;

    /// <summary>The lock overlays "lock2" to "lock10" (index 2 to 10) as found before the first frame.</summary>
    public readonly GameObject?[] locks = new GameObject?[LevelCount + 1];
    /// <summary>The signboards as the focus knows them (index 1 to 10); a scene without them is worked by its buttons alone.</summary>
    public readonly FocusableObject?[] boards = new FocusableObject?[LevelCount + 1];
    /// <summary>The screen's focus scope: its default is set before the first frame.</summary>
    public FocusScope? screen;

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
        for (int n = 1; n <= LevelCount; n++)
            if (SavedKeys.IsLevelOpen(n) && !SavedKeys.IsLevelOpen(n + 1)) return n;
        return Math.Clamp(currentLevel, 1, LevelCount);
    }

    /// <summary>The level whose board or button holds the focus, or 0.</summary>
    int FocusedLevel()
    {
        var focus = Runtime.Gui.Focus.Current;
        for (int n = 1; n <= LevelCount; n++)
            if (focus.Object is not null && focus.Object == boards[n]) return n;
        if (focus.Button?.GetComponent<ILevelButton>() is { } chip) return chip.Level;
        return 0;
    }

    /// <summary>
    /// When the keys (or the screen's default) put the focus on a level of another page, the strip goes there, so
    /// the keys can walk along all ten; the mouse passing over a button leaves the strip where the arrows put it.
    /// </summary>
    void FollowFocus()
    {
        int level = FocusedLevel();
        if (level == followed) return;
        var strip = GameObject.Find(StripName);
        if (strip is null || Tweener.IsTweening(strip)) return;
        followed = level;
        if (level == 0 || Runtime.Gui.Focus.MovedByPointer) return;
        int page = PageOf(strip.Transform.LocalPosition.X), wanted = (level - 1) / 3;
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
        for (int n = 2; n <= LevelCount; n++)
        {
            locks[n] = GameObject.Find(lockNames[n]);
            if (locks[n] is null) Log.Write($"Level selection: the lock overlay \"{lockNames[n]}\" is missing; level {n} shows no lock.");
        }
        for (int n = 2; n <= LevelCount; n++)
            if (SavedKeys.IsLevelOpen(n)) locks[n]?.SetActive(false);
    }

    /// <summary>A tap on a 3D level entry. The pointer position is read again from the input.</summary>
    public void MovementControl(Vector2 position)
    {
        if (!PointerPick.Cast(float.PositiveInfinity, out ray, out hit)) return;
        var name = hit.GameObject.Name;
        for (int n = 1; n <= LevelCount; n++)
            if (name == entryNames[n]) Choose(n);
    }

    public void Level1() => Choose(1);
    public void Level2() => Choose(2);
    public void Level3() => Choose(3);
    public void Level4() => Choose(4);
    public void Level5() => Choose(5);
    public void Level6() => Choose(6);
    public void Level7() => Choose(7);
    public void Level8() => Choose(8);
    public void Level9() => Choose(9);
    public void Level10() => Choose(10);

    /// <summary>The choice of level <paramref name="level"/>, as a tap on its board makes it.</summary>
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
        Log.Write(logLines[level]);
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
        for (int page = 0; page < PageCount; page++)
        {
            int to = page - direction;
            if (x != page * PageStep || to < 0 || to >= PageCount) continue;
            Tweener.MoveTo(strip, new TweenArgs { X = to * PageStep, Time = PageTime, Ease = EaseType.Spring, Space = Space.Self });
            return;
        }
    }

    /// <summary>The page (0 to 3) the strip rests on, or -1 while it moves.</summary>
    public static int PageOf(float localX)
    {
        for (int page = 0; page < PageCount; page++)
            if (localX == page * PageStep) return page;
        return -1;
    }

    public void Home() => SceneFlow.ViaLoading(SceneNames.Menu);

    public void Rateus()
    {
        GameConfigs.Instance?.Rate();
        Log.Write("Rateus...");
    }

    static string[] Names(string prefix)
    {
        var names = new string[LevelCount + 1];
        for (int n = 1; n <= LevelCount; n++) names[n] = prefix + n.ToString(CultureInfo.InvariantCulture);
        return names;
    }

    static string[] MakeLogLines()
    {
        var lines = new string[LevelCount + 1];
        for (int n = 1; n <= LevelCount; n++) lines[n] = "Level" + n.ToString(CultureInfo.InvariantCulture) + "...";
        return lines;
    }
}
