namespace Engine;

/// <summary>What a tween moves: position, rotation (Euler degrees) or scale.</summary>
public enum TweenKind { Move, Rotate, Scale }

/// <summary>
/// The settings of one tween. Give the whole <see cref="Value"/> or single axes (<see cref="X"/>, <see cref="Y"/>,
/// <see cref="Z"/>, which win over <see cref="Value"/>'s); axes not given keep their current value.
/// </summary>
public sealed class TweenArgs
{
    public TweenArgs() { }
    public TweenArgs(Vector3 value, float time = 1f) { Value = value; Time = time; }

    /// <summary>All three axes: a position, Euler angles in degrees, or a scale.</summary>
    public Vector3? Value { get; set; }
    public float? X { get; set; }
    public float? Y { get; set; }
    public float? Z { get; set; }
    /// <summary>Seconds of scaled game time from start to end.</summary>
    public float Time { get; set; } = 1f;
    /// <summary>Seconds of scaled game time before the tween starts.</summary>
    public float Delay { get; set; }
    public EaseType Ease { get; set; } = EaseType.EaseOutExpo;
    /// <summary>World or local (<see cref="Space.Self"/>) position and rotation; scale is always local.</summary>
    public Space Space { get; set; } = Space.World;
    /// <summary>Called once, after the object has reached the end value. Not called for a stopped tween.</summary>
    public Action? OnComplete { get; set; }

    /// <summary>Shorthand for <c>Space = Space.Self</c>.</summary>
    public bool IsLocal { get => Space == Space.Self; set => Space = value ? Space.Self : Space.World; }
}

/// <summary>A started tween. Stale handles (to a tween that ended) are harmless.</summary>
public readonly struct TweenHandle
{
    readonly TweenRunner.Tween? tween;
    readonly int generation;

    internal TweenHandle(TweenRunner.Tween tween)
    {
        this.tween = tween;
        generation = tween.Generation;
    }

    public bool IsRunning => tween is not null && tween.Generation == generation && tween.Alive;

    /// <summary>Stops the tween where it is, without its on-complete call.</summary>
    public void Stop()
    {
        if (IsRunning) tween!.Alive = false;
    }
}
