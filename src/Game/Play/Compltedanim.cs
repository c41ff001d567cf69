namespace Game;

/// <summary>The level-complete screen's entry: the title and the three buttons pop in one after another.</summary>
public class Compltedanim : Component
{
    public GameObject? title, next, home, more;

    public override void Start()
    {
        PopIn.Play(title, 0.05f);
        PopIn.Play(next, 0.2f);
        PopIn.Play(home, 0.35f);
        PopIn.Play(more, 0.5f);
    }
}
