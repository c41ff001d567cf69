using System.Globalization;

namespace Game;

/// <summary>
/// The level controller, one per level scene: marks the level as playing, keeps the goods counter on the
/// heads-up display, and switches between driving, paused and the two result screens.
/// Screen index: 0 driving, 1 paused, 2 level failed, 3 level complete.
/// </summary>
public class GameHandler : Component
{
    public const int ScreenDriving = 0, ScreenPaused = 1, ScreenFailed = 2, ScreenComplete = 3;

    static GameHandler? instance;
    public static GameHandler? Instance { get => SceneSingleton.Get(ref instance); set => instance = value; }

    /// <summary>The heads-up label of the goods counter: "Goods: required/held".</summary>
    public UiText? NoOfGoods;
    /// <summary>Selected camera view; 2 is the driver view. Nothing in the game changes it.</summary>
    public int cameraIndex;
    public bool isLevelFail;
    public bool isLevelComplete;
    /// <summary>Inactive until the level fails; carries <see cref="LevelFailHandler"/>.</summary>
    public GameObject? LevelFailScreen;
    /// <summary>Inactive until the level is complete; carries <see cref="LevelCompleteHandler"/>.</summary>
    public GameObject? LevelCompleteScreen;
    /// <summary>Seconds left on the countdown, kept current by <see cref="GameTimerHandler"/>.</summary>
    public float levelCompleteTime;
    /// <summary>The level this scene plays and where its results go; null for one of the ten by <see cref="selectlevel.currentLevel"/>.</summary>
    public PlayedLevel? level;

    // The first result request wins: a second request in the frame before its screen starts must not show
    // a second screen on top of the first.
    int resultShown = -1;
    /// <summary>The result screen requested (2 or 3), or -1 while none has been.</summary>
    public int ResultShown => resultShown;

    /// <summary>The level is won or lost: from the request of its result screen on, the clock and the goods count stand still.</summary>
    public bool ResultDecided => resultShown >= 0 || isLevelComplete || isLevelFail;

    // The label is rewritten every frame; the text is only rebuilt when a count changes.
    int shownMin = int.MinValue, shownHeld = int.MinValue;
    string goodsText = "";

    public override void Start()
    {
        GlobalVariables.mGameState = eGAME_STATE.GamePlay;
        isLevelFail = false;
        isLevelComplete = false;
    }

    public override void Update()
    {
        var goods = GoodsHandler.Instance;
        if (goods is null || NoOfGoods is null) return;
        if (goods.minGoods != shownMin || goods.rGoods != shownHeld)
        {
            shownMin = goods.minGoods;
            shownHeld = goods.rGoods;
            goodsText = GoodsLabel(shownMin, shownHeld);
        }
        NoOfGoods.Text = goodsText;
    }

    /// <summary>The counter's text: "Goods: 5/8" for 5 required and 8 held.</summary>
    public static string GoodsLabel(int required, int held) => "Goods: " + required.ToString(CultureInfo.InvariantCulture) + "/" + held.ToString(CultureInfo.InvariantCulture);

    public void SetToCurrentScreen(int sIndex)
    {
        switch (sIndex)
        {
            case ScreenDriving:
                Time.TimeScale = 1;
                SetControls(true);
                break;
            case ScreenPaused:
                Log.Write("pause...");
                SetControls(false);
                Time.TimeScale = 0;
                break;
            case ScreenFailed:
            case ScreenComplete:
                if (isLevelComplete || isLevelFail || resultShown >= 0) return;
                resultShown = sIndex;
                SetControls(false);
                var screen = sIndex == ScreenFailed ? LevelFailScreen : LevelCompleteScreen;
                if (GameObject.Alive(screen)) screen!.SetActive(true);
                else Log.Write($"GameHandler: the level {(sIndex == ScreenFailed ? "failed" : "complete")} screen is missing from \"{SceneLoader.CurrentSceneName}\".");
                break;
        }
    }

    static void SetControls(bool active)
    {
        var controls = ControlaActivate.instance;
        if (Alive(controls) && GameObject.Alive(controls!.ingameControls)) controls.ingameControls!.SetActive(active);
    }
}
