namespace Game;

/// <summary>
/// A vehicle of the lap kit that a ghost can drive from a recorded sample: its gearbox with the pause between
/// shifts, and its controls for one step. The lap car (<see cref="JCar"/>) and the motorbike (<see cref="moto"/>).
/// </summary>
public interface IKitVehicle
{
    /// <summary>0 for first gear.</summary>
    int Gear { get; }
    /// <summary>Time since the scene was loaded from which the next shift is allowed.</summary>
    float ShiftDelay { get; }
    bool ShiftUp();
    bool ShiftDown();
    /// <summary>Sets the wheels for this step from a steer and an accelerator, each -1 to 1.</summary>
    void Apply(float steer, float accel);
    /// <summary>Read the player's controls each step; off on a ghost.</summary>
    bool ReadInput { get; set; }
}

/// <summary>What the gauges of a vehicle read: its speed, its gear and its engine.</summary>
public interface IDashboard
{
    /// <summary>Signed speed along the heading, m/s.</summary>
    float Speed { get; }
    /// <summary>The gear as the driver counts it: 1 for first, 0 for neutral, -1 for reverse.</summary>
    int DisplayGear { get; }
    float EngineRpm { get; }
    /// <summary>Where the engine-speed dial turns red.</summary>
    float RedLine { get; }
}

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
