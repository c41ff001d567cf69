namespace Game;

/// <summary>
/// Which of a course's marks (its checkpoints, then the finish) the vehicle is to reach next, in the order the
/// road meets them: entering a mark moves the count past it, and past every one before it. A restart begins the
/// count again; a respawn at a checkpoint keeps it. Sits on the vehicle, whose colliders enter the marks' volumes.
/// </summary>
public sealed class MarkOrder : Component, IPutBack
{
    /// <summary>The marks' volumes in order.</summary>
    public readonly List<Transform> marks = new();
    /// <summary>Index of the mark to reach next; the count of marks once all are passed.</summary>
    public int next;

    /// <summary>Where the next mark stands, or null when every one is passed.</summary>
    public Vector3? Next() => next < marks.Count ? marks[next].Position : null;

    public override void OnTriggerEnter(Collider other)
    {
        for (int i = next; i < marks.Count; i++)
            if (marks[i] == other.Transform) { next = i + 1; return; }
    }

    public void OnPutBack(PutBackKind kind)
    {
        if (kind == PutBackKind.Restart) next = 0;
    }
}
