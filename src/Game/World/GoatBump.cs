namespace Game;

/// <summary>
/// On the object of a goat's whole-body collider (a trigger a little larger than the goat): when the player's
/// tractor or its trolley runs into it, hands the goat the force of the impact. The force is the vehicle's
/// velocity against the goat, tipped upward and outward (away from the vehicle's line, so the goat is thrown
/// clear rather than run over), times <see cref="ForcePerSpeed"/>; the goat turns it into an impulse of ten times
/// that on each of its bodies.
/// </summary>
public class GoatBump : Component
{
    /// <summary>Force per metre per second of impact.</summary>
    public float ForcePerSpeed = 0.35f;
    /// <summary>Share of the impact's speed added straight up.</summary>
    public float Lift = 0.45f;
    /// <summary>Share of the impact's speed added sideways, away from the vehicle's line.</summary>
    public float Outward = 0.8f;
    public EnemyGoatCharacter? Goat;

    public override void OnTriggerEnter(Collider other)
    {
        var goat = Goat ?? GetComponentInParent<EnemyGoatCharacter>();
        if (goat is null || goat.mb_IsCollided || !IsPlayerVehicle(other)) return;
        var body = other.AttachedRigidbody!;
        var at = Transform.Position;
        goat.OnCollidedWithPlayer(ImpactForce(body.GetPointVelocity(at), at - body.WorldCenterOfMass, body.Transform.Right));
    }

    /// <summary>
    /// The force for a vehicle moving at <paramref name="velocity"/> into a goat lying <paramref name="toGoat"/> from
    /// its middle; a goat dead ahead goes to the vehicle's <paramref name="right"/>.
    /// </summary>
    public Vector3 ImpactForce(Vector3 velocity, Vector3 toGoat, Vector3 right)
    {
        float speed = velocity.Length();
        var flat = new Vector3(velocity.X, 0, velocity.Z);
        var along = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var side = new Vector3(toGoat.X, 0, toGoat.Z);
        side -= along * Vector3.Dot(side, along);
        if (side.LengthSquared() < 0.01f) side = new Vector3(right.X, 0, right.Z);
        side = side.LengthSquared() > 1e-8f ? Vector3.Normalize(side) : Vector3.Zero;
        return (velocity + Vector3.UnitY * speed * Lift + side * speed * Outward) * ForcePerSpeed;
    }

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
            if (rig.Towed == body.GameObject && rig.GameObject.Tag == Destinationtag.PlayerTag) return true;
        return false;
    }
}
