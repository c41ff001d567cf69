namespace Game;

/// <summary>The level-failed screen's entry: the title and the three buttons pop in one after another.</summary>
public class failanim : Component
{
    public GameObject? title, Retry, home, more;

    public override void Start()
    {
        PopIn.Play(title, 0.05f);
        PopIn.Play(Retry, 0.2f);
        PopIn.Play(home, 0.35f);
        PopIn.Play(more, 0.5f);
    }
}
