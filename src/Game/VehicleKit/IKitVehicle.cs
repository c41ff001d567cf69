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
