namespace Game;

/// <summary>
/// One pointer gesture at a time, from the press to the release: where it began, where it is, how far it has
/// wandered at most, and what it was once let go: a tap (it never left <see cref="slop"/> of where it went down),
/// a swipe left, right, up or down (it ended at least <see cref="distance"/> away, along the axis it went most), or
/// a drag that was neither. Positions are pixels from the bottom left, as the pointer gives them. The lever's swipes,
/// the showroom's drags and its taps on a tractor are all told apart by it.
/// </summary>
public sealed class swipe
{
    public enum Gesture { None, Tap, Drag, Left, Right, Up, Down }

    /// <summary>Pixels a tap may wander; beyond, the press is a drag.</summary>
    public float slop = 12f;
    /// <summary>Pixels from press to release for a swipe.</summary>
    public float distance = 80f;

    public bool IsDown { get; private set; }
    public Vector2 Start { get; private set; }
    public Vector2 Position { get; private set; }
    /// <summary>Where the last gesture was let go.</summary>
    public Vector2 End { get; private set; }
    /// <summary>How far the pointer moved since the last reading.</summary>
    public Vector2 Delta { get; private set; }
    /// <summary>The furthest the pointer has been from <see cref="Start"/> in this gesture.</summary>
    public float Travel { get; private set; }
    /// <summary>The press has gone beyond a tap: it is dragging.</summary>
    public bool IsDrag => Travel > slop;
    /// <summary>What the last gesture to end was.</summary>
    public Gesture Last { get; private set; }

    public void Press(Vector2 at)
    {
        IsDown = true;
        Start = Position = at;
        Delta = Vector2.Zero;
        Travel = 0;
    }

    public void Move(Vector2 at)
    {
        if (!IsDown) return;
        Delta = at - Position;
        Position = at;
        Travel = MathF.Max(Travel, Vector2.Distance(at, Start));
    }

    /// <summary>Lets go at <paramref name="at"/>; returns what the gesture was.</summary>
    public Gesture Release(Vector2 at)
    {
        if (!IsDown) return Gesture.None;
        Move(at);
        IsDown = false;
        End = at;
        Last = Classify(Start, at, Travel, slop, distance);
        return Last;
    }

    /// <summary>Follows the primary pointer for one frame; returns the gesture that ended in it, else None.</summary>
    public Gesture Track()
    {
        var at = Input.PointerPosition;
        if (Input.PointerWentDown) { Press(at); return Gesture.None; }
        if (IsDown && !Input.PointerHeld) return Release(at);
        if (IsDown) Move(at); else Delta = Vector2.Zero;
        return Gesture.None;
    }

    /// <summary>What a press at <paramref name="from"/> that wandered <paramref name="travel"/> at most and was let go at <paramref name="to"/> was.</summary>
    public static Gesture Classify(Vector2 from, Vector2 to, float travel, float slop, float distance)
    {
        if (travel <= slop) return Gesture.Tap;
        var d = to - from;
        if (d.Length() < distance) return Gesture.Drag;
        return MathF.Abs(d.X) >= MathF.Abs(d.Y) ? (d.X > 0 ? Gesture.Right : Gesture.Left) : (d.Y > 0 ? Gesture.Up : Gesture.Down);
    }
}
