namespace Game;

/// <summary>
/// Shows the help panel, with the game frozen, until the player closes it: the panel's close button (bound to
/// <see cref="helpbtn"/>), which holds the focus, so Enter (or the pad's A) closes it, and the back action does
/// too (its screen's scope calls <see cref="helpbtn"/>). A scene that asks for it (<see cref="showAtStart"/>)
/// opens with it the first time it is played in a run, not on every retry; the pause panel opens it again
/// (<see cref="Open"/>), and closing it then leaves the game paused. Nobody is there to read it while the
/// autopilot drives, so then it stays shut.
/// </summary>
public class Helpnew : Component
{
    /// <summary>Scenes whose help has been shown in this run.</summary>
    static readonly HashSet<string> shownIn = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The help panel.</summary>
    public GameObject? Help;
    /// <summary>Its close button, which holds the focus while it shows.</summary>
    public UiButton? close;
    /// <summary>Open the panel as the scene starts, the first time in a run.</summary>
    public bool showAtStart = true;

    /// <summary>Over every other screen of a level, as the panel is drawn.</summary>
    public const int FocusPriority = 200;

    float resumeScale = 1;

    public override void Awake()
    {
        if (!GameObject.Alive(Help) || Help!.GetComponent<FocusScope>() is not null) return;
        var scope = Help.AddComponent<FocusScope>();
        scope.Priority = FocusPriority;
        scope.DefaultButton = close;
        scope.Back = helpbtn;
    }

    /// <summary>The panel is up and the game frozen.</summary>
    public bool IsShowing => GameObject.Alive(Help) && Help!.ActiveSelf;

    public override void Start()
    {
        Show(false);
        if (!showAtStart) return;
        if (GameObject.FindObjectOfType<Autopilot>() is { IsActiveAndEnabled: true })
        {
            Log.Write("help panel left shut: the autopilot drives");
            return;
        }
        if (!shownIn.Add(SceneLoader.CurrentSceneName)) return;
        Open();
    }

    /// <summary>Shows the panel and freezes the game; closing it puts back the time scale it found.</summary>
    public void Open()
    {
        if (IsShowing) return;
        resumeScale = Time.TimeScale;
        Show(true);
        Time.TimeScale = 0;
    }

    /// <summary>The close button: the panel goes and the game runs again, or stays paused when it was.</summary>
    public void helpbtn()
    {
        Time.TimeScale = resumeScale;
        resumeScale = 1;
        Show(false);
        Log.Write(ClosedLine);
    }


    public const string ClosedLine = "help closed";

    void Show(bool on)
    {
        if (GameObject.Alive(Help)) Help!.SetActive(on);
    }
}
