namespace Game;

/// <summary>
/// Shows the help panel as the scene starts, with the game frozen, until the player closes it: the panel's
/// close button (bound to <see cref="helpbtn"/>), or Escape or Enter on the keyboard. Nobody is there to read
/// it while the autopilot drives, so then it stays shut.
/// </summary>
public class Helpnew : Component
{
    public static readonly string[] CloseKeys = ["escape", "return"];

    /// <summary>The help panel.</summary>
    public GameObject? Help;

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

    // After the updates: the pause menu's back key has had its say by then, and both end in a running game.
    public override void LateUpdate()
    {
        if (!IsShowing) return;
        foreach (var key in CloseKeys)
            if (Input.GetKeyDown(key)) { helpbtn(); return; }
    }

    void Show(bool on)
    {
        if (GameObject.Alive(Help)) Help!.SetActive(on);
    }
}
