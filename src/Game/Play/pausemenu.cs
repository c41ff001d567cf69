namespace Game;

/// <summary>
/// The pause button while driving and the pause panel (Resume, Help, Retry, Home). Pausing stops the game clock;
/// the back key toggles it. Works on its own, not through the level controller.
/// </summary>
public class pausemenu : Component
{
    public const string BackKey = "escape";

    /// <summary>The pause button group shown while driving.</summary>
    public GameObject? Pausemenu;
    /// <summary>The pause panel; hidden at start.</summary>
    public GameObject? ResumeMenuParent;

    public override void Start() => Show(ResumeMenuParent, false);

    public override void Update()
    {
        if (!Input.GetKeyDown(BackKey)) return;
        // The help panel over the pause panel takes the key for itself, and the pause stays.
        if (GameObject.FindObjectOfType<Helpnew>() is { IsShowing: true }) return;
        if (Time.TimeScale == 0) Resume();
        else Pause();
    }

    /// <summary>Bound to every button of both groups, each with its own name: "Pause", "Resume", "Help", "Retry" or "Home".</summary>
    public void OnButtonClick(string ButtonName)
    {
        switch (ButtonName)
        {
            case "Pause":
                GameConfigs.Instance?.ShowAd("pause");
                Pause();
                break;
            case "Resume":
                Resume();
                break;
            case "Help":
                GameObject.FindObjectOfType<Helpnew>()?.Open();
                break;
            case "Retry":
                GameConfigs.Instance?.ShowAd("pause");
                SceneLoader.Load(SceneLoader.CurrentSceneName);
                Time.TimeScale = 1;
                Show(ResumeMenuParent, false);
                Log.Write("play btn Clicked");
                KeyValueStore.SetInt(SavedKeys.health, 3);
                break;
            case "Home":
                GameConfigs.Instance?.ShowAd("pause");
                Time.TimeScale = 1;
                SceneLoader.Load("Menu");
                Show(ResumeMenuParent, false);
                break;
        }
    }

    void Pause()
    {
        Time.TimeScale = 0;
        Show(Pausemenu, false);
        Show(ResumeMenuParent, true);
    }

    void Resume()
    {
        Time.TimeScale = 1;
        Show(ResumeMenuParent, false);
        Show(Pausemenu, true);
    }

    static void Show(GameObject? obj, bool active)
    {
        if (GameObject.Alive(obj)) obj!.SetActive(active);
    }
}

/// <summary>Placed in the level scenes: records the scene's name and hands pointer presses to a movement hook that does nothing.</summary>
public class PauseHandler : Component
{
    public string levelName = "";

    public override void Start() => levelName = SceneLoader.CurrentSceneName;

    public override void Update()
    {
        if (Input.PointerWentDown) MovementControl(Input.PointerPosition);
    }

    public void MovementControl(Vector2 position) { }
}
