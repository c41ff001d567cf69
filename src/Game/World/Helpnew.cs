namespace Game;

/// <summary>
/// Shows the help panel as the scene starts, with the game frozen, until the player closes it: the panel's
/// close button (bound to <see cref="helpbtn"/>), which holds the focus, so Enter (or the pad's A) closes it,
/// and the back action does too (its screen's scope calls <see cref="helpbtn"/>). Nobody is there to read it
/// while the autopilot drives, so then it stays shut.
/// </summary>
public class Helpnew : Component
{
    /// <summary>The help panel.</summary>
    public GameObject? Help;
    /// <summary>Its close button, which holds the focus while it shows.</summary>
    public UiButton? close;

    /// <summary>Over every other screen of a level, as the panel is drawn.</summary>
    public const int FocusPriority = 200;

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
        if (GameObject.FindObjectOfType<Autopilot>() is { IsActiveAndEnabled: true })
        {
            Log.Write("help panel left shut: the autopilot drives");
            Show(false);
            return;
        }
        Show(true);
        Time.TimeScale = 0;
    }

    /// <summary>The close button: the game runs again and the panel goes.</summary>
    public void helpbtn()
    {
        Time.TimeScale = 1;
        Show(false);
        Log.Write(ClosedLine);
    }

    public const string ClosedLine = "help closed";

    void Show(bool on)
    {
        if (GameObject.Alive(Help)) Help!.SetActive(on);
    }
}
