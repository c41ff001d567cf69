namespace Game;

/// <summary>Spins a wheel of a moving obstacle about its own z axis at 100° a second while <see cref="wpobstacle.tyrestop"/> is set.</summary>
public class tyrerotate : Component
{
    public const float DegreesPerSecond = 100f;

    public override void Update() => Transform.Rotate(Vector3.UnitZ, wpobstacle.tyrestop ? -DegreesPerSecond * Time.DeltaTime : 0, Space.Self);
}
