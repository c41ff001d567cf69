namespace Game;

/// <summary>Turns its object by fixed angles every frame, about its own vertical and forward axes: a showroom turntable.</summary>
public class carRevolveAnim : Component
{
    /// <summary>Degrees per frame about the object's own vertical axis.</summary>
    public float y;
    /// <summary>Degrees per frame about its own forward axis.</summary>
    public float z;

    public override void Update() => Transform.Rotate(new Vector3(0, y, z), Space.Self);
}
