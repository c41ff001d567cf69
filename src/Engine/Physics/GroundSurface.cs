namespace Engine;

/// <summary>
/// What a tyre feels on a piece of ground: how much of its grip it keeps, dry and wet, and how much extra the
/// ground holds it back. A wheel reads the surface of the collider it stands on (<see cref="Collider.SurfaceAt"/>).
/// </summary>
/// <param name="Name">For logs and tools: "track", "mud".</param>
/// <param name="Grip">Multiplies the tyre's grip on dry ground.</param>
/// <param name="WetGrip">Multiplies the tyre's grip when the ground is soaked (<see cref="SceneEnvironment.Wetness"/> 1).</param>
/// <param name="RollingResistance">Added to the tyre's own rolling resistance: soft ground drags a wheel back.</param>
public sealed record GroundSurface(string Name, float Grip = 1f, float WetGrip = 1f, float RollingResistance = 0f)
{
    /// <summary>Firm, dry ground: the tyre as it is.</summary>
    public static readonly GroundSurface Default = new("default");

    /// <summary>The grip share at a wetness from 0 (dry) to 1 (soaked).</summary>
    public float GripAt(float wetness) => MathUtil.Lerp(Grip, WetGrip, MathUtil.Clamp01(wetness));

    public void Validate()
    {
        if (!(Grip >= 0 && float.IsFinite(Grip)) || !(WetGrip >= 0 && float.IsFinite(WetGrip)))
            throw new ArgumentException($"surface '{Name}': grip must be a finite number of 0 or more, is {Grip} dry and {WetGrip} wet.");
        if (!(RollingResistance >= 0 && float.IsFinite(RollingResistance)))
            throw new ArgumentException($"surface '{Name}': rolling resistance must be a finite number of 0 or more, is {RollingResistance}.");
    }
}
