using System.Globalization;

namespace Game;

/// <summary>
/// The main menu: the entry animation, the coin total, Play towards the level selection, the promoted game's
/// links and Exit with its confirmation, whose Yes ends the program.
/// </summary>
public class menuanim : Component
{
    public const string Placement = "menu";
    public const float OffscreenX = -5500f;

    public GameObject? title;
    public GameObject? Play;
    public GameObject? sound;
    public GameObject? coinsbg;
    public GameObject? exit;
    public GameObject? exitpopup;
    public GameObject? popup;
    public UiText? totalCost;
    public int totalCoins;

    int shownCoins = int.MinValue;

    public override void Awake()
    {
        if (!KeyValueStore.HasKey(SavedKeys.Sound)) KeyValueStore.SetString(SavedKeys.Sound, SavedKeys.SoundOn);
        AudioListener.Volume = KeyValueStore.GetString(SavedKeys.Sound) == SavedKeys.SoundOn ? 1 : 0;
    }

    public override void Start()
    {
        PopIn(title, 0.05f);
        PopIn(Play, 0.2f);
        PopIn(coinsbg, 0.2f);
        PopIn(sound, 0.5f);
        SlideIn(exit, 0.25f);
        SlideIn(popup, 0.35f);
        totalCoins = SavedKeys.ReadInt(gameEnum.Score);
    }

    static void PopIn(GameObject? obj, float delay)
    {
        if (obj is not null) Tweener.ScaleFrom(obj, new TweenArgs { X = 0, Y = 0, Delay = delay, Ease = EaseType.Spring });
    }

    static void SlideIn(GameObject? obj, float delay)
    {
        if (obj is not null) Tweener.MoveFrom(obj, new TweenArgs { X = OffscreenX, Delay = delay, Ease = EaseType.EaseInOutCirc });
    }

    public override void Update()
    {
        if (totalCost is null || shownCoins == totalCoins) return;
        shownCoins = totalCoins;
        totalCost.Text = "$ " + totalCoins.ToString(CultureInfo.InvariantCulture);
    }

    public void Playbtn()
    {
        GameConfigs.Instance?.ShowAd(Placement);
        Log.Write("playbtn...");
        SceneFlow.ViaLoading(SceneNames.LevelSelectionPage);
    }

    public void Exit()
    {
        exit?.SetActive(false);
        exitpopup?.SetActive(true);
    }

    /// <summary>Closes the confirmation and ends the program: on a desktop the menu is the only way out.</summary>
    public void Yes()
    {
        exit?.SetActive(true);
        exitpopup?.SetActive(false);
        Log.Write("Quit");
        Application.Quit();
    }

    public void No()
    {
        exit?.SetActive(true);
        exitpopup?.SetActive(false);
    }

    public void Addbtn()
    {
        GameConfigs.Instance?.InstallAd();
        Log.Write("Addbtn");
    }

    public void Installbtn()
    {
        GameConfigs.Instance?.InstallAd();
        Log.Write("installbtn");
    }

    /// <summary>The menu panel page.</summary>
    public void Panelbtn() => SceneFlow.ViaLoading(MenuScenes.PanelPage);

    public void Settingsbtn()
    {
        SettingsPage.backTo = SceneNames.Menu;
        SceneFlow.ViaLoading(SceneNames.SettingsNew);
    }

    /// <summary>The checkpoint driving mode's home, opened straight away as the mode opens its own scenes.</summary>
    public void Checkpointbtn() => SceneFlow.Direct(SceneNames.CheckpointStart);
}
