namespace Game;

/// <summary>The level-complete screen's entry: the title and the three buttons pop in one after another.</summary>
public class Compltedanim : Component
{
    public GameObject? title, next, home, more;

    public override void Start() => PopIn.InTurn(title, next, home, more);
}
