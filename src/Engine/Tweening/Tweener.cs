namespace Engine;

/// <summary>
/// Game code's tweens: move, rotate or scale an object to a value, or from a value back to where it is,
/// on scaled game time. Defaults: 1 s, no delay, <see cref="EaseType.EaseOutExpo"/>, world space.
/// </summary>
public static class Tweener
{
    static TweenRunner Runner => Runtime.Current.Tweens;

    public static TweenHandle MoveTo(GameObject obj, TweenArgs args) => Runner.Start(obj, TweenKind.Move, args, from: false);
    public static TweenHandle MoveFrom(GameObject obj, TweenArgs args) => Runner.Start(obj, TweenKind.Move, args, from: true);
    public static TweenHandle RotateTo(GameObject obj, TweenArgs args) => Runner.Start(obj, TweenKind.Rotate, args, from: false);
    public static TweenHandle RotateFrom(GameObject obj, TweenArgs args) => Runner.Start(obj, TweenKind.Rotate, args, from: true);
    public static TweenHandle ScaleTo(GameObject obj, TweenArgs args) => Runner.Start(obj, TweenKind.Scale, args, from: false);
    public static TweenHandle ScaleFrom(GameObject obj, TweenArgs args) => Runner.Start(obj, TweenKind.Scale, args, from: true);

    public static TweenHandle MoveTo(GameObject obj, Vector3 position, float time) => MoveTo(obj, new TweenArgs(position, time));
    public static TweenHandle RotateTo(GameObject obj, Vector3 eulerDegrees, float time) => RotateTo(obj, new TweenArgs(eulerDegrees, time));
    public static TweenHandle ScaleTo(GameObject obj, Vector3 scale, float time) => ScaleTo(obj, new TweenArgs(scale, time));

    /// <summary>Stops every tween of the object where it is, without their on-complete calls.</summary>
    public static void Stop(GameObject obj) => Runner.Stop(obj, null);
    public static void Stop(GameObject obj, TweenKind kind) => Runner.Stop(obj, kind);

    public static bool IsTweening(GameObject obj) => Runner.IsTweening(obj);
}
