namespace Game;

/// <summary>The result screens' pop-in: grows an object from a flat point back to its own scale with a spring.</summary>
public static class PopIn
{
    public static void Play(GameObject? obj, float delay)
    {
        if (!GameObject.Alive(obj)) return;
        Tweener.ScaleFrom(obj!, new TweenArgs { X = 0, Y = 0, Time = 1, Delay = delay, Ease = EaseType.Spring });
    }

    /// <summary>Each of <paramref name="objects"/> pops in 0.15 s after the one before it, the first at 0.05 s.</summary>
    public static void InTurn(params ReadOnlySpan<GameObject?> objects)
    {
        for (int i = 0; i < objects.Length; i++) Play(objects[i], 0.05f + 0.15f * i);
    }
}
