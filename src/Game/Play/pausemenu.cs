namespace Game;

/// <summary>
/// The pause button while driving and the pause panel (Resume, Help, Retry, Home). Pausing stops the game clock;
/// the pause action (Escape, the pad's Start) toggles it, and a pad that goes away while it drives pauses too.
/// Nothing pauses over the help panel, which stops the game itself; over a result screen the pause panel
/// opens as it does while driving. Works on its own, not through the level controller.
/// </summary>
public class pausemenu : Component
{
    /// <summary>The key that always pauses and resumes.</summary>
    public const string BackKey = "escape";

    /// <summary>The pause button group shown while driving.</summary>
    public GameObject? Pausemenu;
    /// <summary>The pause panel; hidden at start.</summary>
    public GameObject? ResumeMenuParent;

    public override void Start() => Show(ResumeMenuParent, false);

    public override void Update()
    {
        // The help panel opened over the pause panel takes the keys for itself, and the pause stays beneath it.
        if (GameObject.FindObjectOfType<Helpnew>() is { IsShowing: true }) return;
        bool paused = GameObject.Alive(ResumeMenuParent) && ResumeMenuParent!.ActiveSelf;
        if (paused)
        {
            if (Input.GetActionDown(InputActions.Pause)) Resume();
            return;
        }
        // Stopped by something else (the help panel): no pause panel on top of that.
        if (Time.TimeScale == 0) return;
        bool padGone = Runtime.Input.PadLostThisFrame && Input.LastDevice == InputDevice.Gamepad;
        if (Input.GetActionDown(InputActions.Pause) || padGone) Pause();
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

    /// <summary>
    /// The player left the window: pause as the pause button does, without its advert, unless the game is
    /// stopped already (paused, or frozen under the help panel), which it must stay. True when it paused.
    /// </summary>
    public bool PauseWhileAway()
    {
        if (Time.TimeScale == 0 || !IsActiveAndEnabled) return false;
        Pause();
        return true;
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
