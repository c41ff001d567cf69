namespace Soak;

/// <summary>What a soak run saw go wrong: when, where, what kind of fault, and the details a replay starts from.</summary>
/// <param name="Frame">The frame in which it was seen, counted from the start of the run.</param>
/// <param name="Scene">The scene that was loaded.</param>
/// <param name="Kind">One of the <see cref="SoakFaultKind"/> names.</param>
/// <param name="Detail">One line for a person.</param>
public sealed record SoakFault(long Frame, string Scene, string Kind, string Detail)
{
    public override string ToString() => $"frame {Frame} in \"{Scene}\": {Kind}: {Detail}";
}

/// <summary>The names of the faults a soak run looks for.</summary>
public static class SoakFaultKind
{
    public const string Exception = "exception";
    public const string NotFinite = "not finite";
    public const string Falling = "falling for ever";
    public const string NoWayOut = "no way out";
    public const string StuckClock = "stuck countdown";
    public const string MissingObject = "missing object";
    public const string Leak = "memory growth";
}
