namespace Game;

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
