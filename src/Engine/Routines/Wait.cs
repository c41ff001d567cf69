namespace Engine;

/// <summary>What a waiting routine waits for before it resumes. A struct, so yielding it never boxes.</summary>
public readonly struct Wait
{
    public readonly float Seconds;

    Wait(float seconds) => Seconds = seconds;

    /// <summary>Resume after this many seconds of scaled game time; 0 or less resumes at the next frame.</summary>
    public static Wait ForSeconds(float seconds) => new(float.IsFinite(seconds) ? seconds : 0);

    /// <summary>Resume at the next frame.</summary>
    public static Wait NextFrame => default;
}

/// <summary>A started routine, valid until it ends; stopping an ended one does nothing.</summary>
public readonly struct RoutineHandle
{
    internal readonly RoutineScheduler.Routine? Routine;
    internal readonly int Serial;

    internal RoutineHandle(RoutineScheduler.Routine routine)
    {
        Routine = routine;
        Serial = routine.Serial;
    }

    public bool IsRunning => Routine is not null && Routine.Serial == Serial && Routine.Live;
}
