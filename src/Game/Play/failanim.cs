namespace Game;

/// <summary>The level-failed screen's entry: the title and the three buttons pop in one after another.</summary>
public class failanim : Component
{
    public GameObject? title, Retry, home, more;

    public override void Start() => PopIn.InTurn(title, Retry, home, more);
}
