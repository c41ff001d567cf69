using Engine;

namespace Content;

/// <summary>What the farm's grounds feel like under a tyre, dry and in the rain.</summary>
public static class FarmSurfaces
{
    /// <summary>The packed dirt of the farm track and the yard: full grip dry, a fifth less when wet.</summary>
    public static readonly GroundSurface Track = new("track", Grip: 1f, WetGrip: 0.8f);
    /// <summary>The field: a little softer and slipperier than the track.</summary>
    public static readonly GroundSurface Grass = new("grass", Grip: 0.9f, WetGrip: 0.7f, RollingResistance: 0.015f);
    /// <summary>Deep mud: the wheels slip and sink, so a tractor crawls through it.</summary>
    public static readonly GroundSurface Mud = new("mud", Grip: 0.55f, WetGrip: 0.45f, RollingResistance: 0.16f);
    /// <summary>A bridge's planks.</summary>
    public static readonly GroundSurface Planks = new("planks", Grip: 0.95f, WetGrip: 0.7f);
    /// <summary>The bars of a cattle grid.</summary>
    public static readonly GroundSurface Steel = new("steel", Grip: 0.85f, WetGrip: 0.55f);
}
