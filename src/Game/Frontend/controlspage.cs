using System.Globalization;

namespace Game;

/// <summary>
/// The 3D menu panel page: boxes and panels fly in to their places one after another, the boxes turning to
/// face the viewer; a tap on the levels or settings box flips it and opens its page 0.6 s later through the
/// loading screen, a tap on the home box returns to the main menu at once, the MG box opens the maker's page in
/// the store. The four signs have nothing behind them on a desktop: a tap says so on the notice board, so that
/// no tap goes unanswered.
/// </summary>
public class controlspage : Component
{
    public const float PickDistance = 100f;
    public const float FlipTime = 0.5f;
    public const float TurnY = 208f;
    public const string ShareNotice = "Sharing is not in this version";
    public const string FriendsNotice = "Friends are not in this version";
    public const string LeaderboardNotice = "Race your best run's ghost instead";
    public const string AwardsNotice = "Awards are coming soon";

    public GameObject? BoxLevels, BoxSettings, BoxMG, BoxHome;
    public GameObject? pgoogle, pfb, plead, pachive;

    public Vector3 _initLevelpos = new(17, 23.89737f, 6.509314f);
    public Vector3 _initsettingspos = new(15, 18.51173f, 5.69071f);
    public Vector3 _initMGpos = new(17, 18.51173f, 3.958778f);
    public Vector3 _initHome = new(17, 23.5f, 5);
    public Vector3 _initgpos = new(-7, 0, 5);
    public Vector3 _initfbpos = new(-7, 0, 5);
    public Vector3 _initachivpos = new(1, 0, 5);
    public Vector3 _initleadpos = new(1, 0, 5);
    public Vector3 _levelsPos = new(-2.917886f, 23.50919f, 6.509314f);
    public Vector3 _settingsPos = new(-2.789938f, 18.62004f, 6.548606f);
    public Vector3 _mgPos = new(1.978151f, 18.51173f, 3.995066f);
    public Vector3 _homePos = new(8, 25.5f, 5);
    public Vector3 _gpos = new(-6.8f, 23, 5);
    public Vector3 _fbpos = new(-7, 21, 5);
    public Vector3 _leadpos = new(1, 14.4f, 5);
    public Vector3 _achivepos = new(-2, 14.4f, 5);
    public Vector3 _levelrot, _settingsrot, _mgrot;
    public Vector3 _mgscale = new(7, 7, 7);
    public Vector3 _signinposkk = new(1.5f, 0.4f, 5);

    public Ray ray;
    public RaycastHit hit;

    public override void Start()
    {
        float y = Transform.Rotation.Y + TurnY;
        BoxLevels = Assemble("BoxLevels", _initLevelpos, _levelsPos, 1, 0.5f);
        TurnIn(BoxLevels, _levelrot, y, 1);
        BoxSettings = Assemble("BoxSettings", _initsettingspos, _settingsPos, 1, 0.7f);
        TurnIn(BoxSettings, _settingsrot, y, 1.1f);
        BoxMG = Assemble("BoxMG", _initMGpos, _mgPos, 1, 0.8f);
        TurnIn(BoxMG, _mgrot, y, 1.2f);
        Log.Write(_initMGpos.ToString());
        pgoogle = Assemble("planegoogle", _initgpos, _gpos, 1, 1);
        pfb = Assemble("planefb", _initfbpos, _fbpos, 1.2f, 1);
        plead = Assemble("planeleaderboard", _initleadpos, new Vector3(9.8f, 17.5f, _leadpos.Z), 1.3f, 1);
        pachive = Assemble("planeachivements", _initachivpos, new Vector3(6.65f, 17.5f, 5), 1.3f, 1);
        BoxHome = Assemble("BoxHome", _initHome, _homePos, 1.3f, 1);
    }

    static GameObject? Assemble(string name, Vector3 start, Vector3 place, float time, float delay)
    {
        var piece = GameObject.Find(name);
        if (piece is null)
        {
            Log.Write($"Menu panel: \"{name}\" is missing from the page.");
            return null;
        }
        piece.Transform.Position = start;
        Tweener.MoveTo(piece, new TweenArgs(place, time) { Delay = delay });
        return piece;
    }

    static void TurnIn(GameObject? box, Vector3 rotation, float y, float delay)
    {
        if (box is not null) Tweener.RotateTo(box, new TweenArgs(new Vector3(rotation.X, y, rotation.Z), 1) { Delay = delay, Ease = EaseType.EaseInBack });
    }

    public override void Update()
    {
        // The open awards panel keeps taps off the board behind it.
        if (awards is { ActiveSelf: true } || !Input.PointerWentDown || !PointerPick.Cast(PickDistance, out ray, out hit)) return;
        Choose(hit.GameObject.Name);
    }

    /// <summary>A tap on the piece called <paramref name="name"/>, or Confirm with the focus on it.</summary>
    public void Choose(string name)
    {
        if (name is "BoxLevels" or "BoxSettings" or "BoxHome" or "BoxMG" or "planegoogle" or "planefb" or "planeleaderboard" or "planeachivements")
            PointerPick.ClickSound();
        if (name == "BoxLevels" && BoxLevels is not null)
        {
            string z = BoxLevels.Transform.LocalPosition.Z.ToString(CultureInfo.InvariantCulture);
            Log.Write(z);
            Log.Write(z);
            Flip(BoxLevels);
            StartRoutine(gotolevels(), nameof(gotolevels));
        }
        if (name == "BoxSettings" && BoxSettings is not null)
        {
            Flip(BoxSettings);
            // Its Back comes back here, not to the main menu.
            SettingsPage.backTo = SceneLoader.CurrentSceneName;
            StartRoutine(gotosettings(), nameof(gotosettings));
        }
        if (name == "BoxHome") Home();
        if (name == "planegoogle") ShortNotice.Tell(ShareNotice);
        if (name == "planefb") ShortNotice.Tell(FriendsNotice);
        if (name == "planeleaderboard") ShortNotice.Tell(LeaderboardNotice);
        if (name == "planeachivements")
        {
            if (awards is not null) awards.SetActive(true);
            else ShortNotice.Tell(AwardsNotice);
        }
        if (name == "BoxMG")
        {
            Log.Write("BoxMG");
            if (GameConfigs.Instance is { } configs) configs.MoreGames();
            else ShortNotice.Tell(ShortNotice.StoreUnavailable);
        }
    }

    /// <summary>The awards panel the AWARDS sign opens, built hidden; without one the sign says they are coming.</summary>
    public GameObject? awards;

    public void CloseAwards() => awards?.SetActive(false);

    /// <summary>The home crate's way: straight back to the main menu.</summary>
    public void Home() => SceneFlow.Direct(SceneNames.MenuLower);

    static void Flip(GameObject box) =>
        Tweener.RotateTo(box, new TweenArgs { X = 180, Time = FlipTime, Ease = EaseType.EaseInBack });

    public IEnumerator<Wait> gotolevels() => SceneFlow.DelayedViaLoading(SceneNames.LevelSelectionPageLower);
    public IEnumerator<Wait> gotosettings() => SceneFlow.DelayedViaLoading(SceneNames.SettingsNew);
}
