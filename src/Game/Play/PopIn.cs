namespace Game;

/// <summary>The result screens' pop-in: grows an object from a flat point back to its own scale with a spring.</summary>
public static class PopIn
{
    public static void Play(GameObject? obj, float delay)
    {
        if (!GameObject.Alive(obj)) return;
        Tweener.ScaleFrom(obj!, new TweenArgs { X = 0, Y = 0, Time = 1, Delay = delay, Ease = EaseType.Spring });
    }
}
