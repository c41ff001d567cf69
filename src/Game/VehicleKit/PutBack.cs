namespace Game;

/// <summary>
/// A part of a vehicle that must hear when the course put the vehicle back by code: a restart at the start, a
/// respawn at a checkpoint, or a flip back onto its wheels where it lay.
/// </summary>
public interface IPutBack
{
    void OnPutBack(PutBackKind kind);
}

public enum PutBackKind { Restart, Respawn, Flip }

/// <summary>Tells every <see cref="IPutBack"/> part of a vehicle that it was put back.</summary>
public static class PutBack
{
    public static void Tell(GameObject vehicle, PutBackKind kind)
    {
        foreach (var part in vehicle.GetComponents<IPutBack>()) part.OnPutBack(kind);
    }
}
