namespace Game;

/// <summary>
/// The VIEW choice of the checkpoint mode: one of the camera's follow rigs works at a time, and each press (or
/// the view action: the "v" key, the pad's Y) hands the view to the next, round and round. Sits on the camera's object beside the rigs.
/// </summary>
public sealed class ViewSwitch : Component
{
    /// <summary>The view action's default key.</summary>
    public const string ViewKey = "v";
    /// <summary>The rigs in the order the button steps through them; the first works at the start.</summary>
    public readonly List<Component> views = new();
    public int current;

    public override void Start() => Show(current);

    public override void Update()
    {
        if (Input.GetActionDown(InputActions.View)) Next();
    }

    /// <summary>The next view, after the last the first again.</summary>
    public void Next()
    {
        if (views.Count == 0) return;
        Show((current + 1) % views.Count);
    }

    void Show(int index)
    {
        current = Math.Clamp(index, 0, Math.Max(0, views.Count - 1));
        for (int i = 0; i < views.Count; i++) views[i].Enabled = i == current;
        // The chase rig takes its place behind the target at once rather than swinging round from its old one.
        if (views.Count > 0 && views[current] is FollowCamera chase) chase.Snap();
    }
}
