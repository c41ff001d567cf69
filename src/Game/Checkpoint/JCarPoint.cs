namespace Game;

/// <summary>One recorded moment of a kit car: its pose, its speed and what the driver did.</summary>
public struct JCarPoint
{
    /// <summary>Local position and rotation of the car's object.</summary>
    public Vector3 pos;
    public Quaternion rot;
    /// <summary>The rigid body's velocity, m/s.</summary>
    public Vector3 vel;
    /// <summary>Accelerator, -1 (full back) to 1 (full forward).</summary>
    public float accel;
    /// <summary>Steering, -1 (full left) to 1 (full right).</summary>
    public float steer;
    public int gear;
}
