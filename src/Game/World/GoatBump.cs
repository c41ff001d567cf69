namespace Game;

/// <summary>
/// On the object of a goat's whole-body collider (a trigger a little larger than the goat): when the player's
/// tractor or its trolley runs into it, hands the goat the force of the impact. The force is the vehicle's
/// velocity relative to the goat, tipped upward a little so the goat rolls over rather than slides, times
/// <see cref="ForcePerSpeed"/>; the goat turns it into an impulse of ten times that on each of its bodies.
/// </summary>
public class GoatBump : Component
{
    /// <summary>Force per metre per second of impact.</summary>
    public float ForcePerSpeed = 0.45f;
    /// <summary>Share of the impact's speed added straight up.</summary>
    public float Lift = 0.45f;
    public EnemyGoatCharacter? Goat;

    public override void OnTriggerEnter(Collider other)
    {
        var goat = Goat ?? GetComponentInParent<EnemyGoatCharacter>();
        if (goat is null || goat.mb_IsCollided || !IsPlayerVehicle(other)) return;
        var body = other.AttachedRigidbody!;
        goat.OnCollidedWithPlayer(ImpactForce(body.GetPointVelocity(Transform.Position), ForcePerSpeed, Lift));
    }

    /// <summary>The force handed to the goat for a vehicle moving at <paramref name="velocity"/> against it.</summary>
    public static Vector3 ImpactForce(Vector3 velocity, float forcePerSpeed, float lift) =>
        (velocity + Vector3.UnitY * velocity.Length() * lift) * forcePerSpeed;

    /// <summary>
    /// A collider of the player's vehicle: one on a body tagged "Player" (the tractor) or on the trolley hitched
    /// to such a body.
    /// </summary>
    public static bool IsPlayerVehicle(Collider other)
    {
        var body = other.AttachedRigidbody;
        if (body is null) return false;
        if (body.GameObject.Tag == Destinationtag.PlayerTag) return true;
        var rigs = GameObject.FindObjectsOfType<VehicleRig>();
        foreach (var rig in rigs)
            if (rig.Trolley == body.GameObject && rig.GameObject.Tag == Destinationtag.PlayerTag) return true;
        return false;
    }
}
