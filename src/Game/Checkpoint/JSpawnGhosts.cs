namespace Game;

/// <summary>
/// Starts a ghost car at each counted lap, replaying the lap just driven from the route record. The lap
/// controller calls <see cref="DoSpawn"/> at the start and at every counted lap: the first call only marks
/// where the first lap begins.
/// </summary>
public sealed class JSpawnGhosts : Component
{
    /// <summary>Resource path of the ghost car template: an object with a <see cref="JGhostCar"/>.</summary>
    public string ghostTemplate = "";
    public JRecordRoute? record;
    /// <summary>Stamp at which the lap now driven began; -1 before the first mark.</summary>
    public int lastSaved = -1;

    bool reportedTemplate;

    public void DoSpawn()
    {
        if (record is null) return;
        int endStamp = record.GetPos();
        if (lastSaved >= 0) Spawn(lastSaved, endStamp);
        lastSaved = endStamp;
    }

    /// <summary>A copy of the template, set to replay the stamps from <paramref name="startStamp"/> to <paramref name="endStamp"/>.</summary>
    public JGhostCar? Spawn(int startStamp, int endStamp)
    {
        if (!Runtime.Templates.Has(ghostTemplate))
        {
            if (!reportedTemplate) Log.Write($"JSpawnGhosts on '{Name}': no ghost template \"{ghostTemplate}\"; no ghost is started.");
            reportedTemplate = true;
            return null;
        }
        var copy = GameObject.Instantiate(ghostTemplate, Vector3.Zero);
        var ghost = copy.GetComponent<JGhostCar>();
        if (ghost is null)
        {
            if (!reportedTemplate) Log.Write($"JSpawnGhosts on '{Name}': the template \"{ghostTemplate}\" has no JGhostCar; no ghost is started.");
            reportedTemplate = true;
            Destroy(copy);
            return null;
        }
        ghost.playback ??= record;
        ghost.Activate(startStamp, endStamp);
        return ghost;
    }
}
