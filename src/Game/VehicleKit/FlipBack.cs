namespace Game;

/// <summary>
/// Sets an upturned vehicle back on its wheels: on its side or its roof and nearly still for <see cref="delay"/>
/// seconds, or at once on the flip action (the "f" key, the pad's Select) or the FLIP button, which shows only while it is tipped over. It comes down
/// where it lay, facing the way it pointed, at rest. A bike down after a crash is stood up and its rider put back
/// on. Nothing happens while a run's prompt holds the vehicle. Sits on the vehicle's object.
/// </summary>
public sealed class FlipBack : Component
{
    /// <summary>The flip action's default key.</summary>
    public const string FlipKey = "f";
    /// <summary>Seconds upturned and still before it is put back without asking.</summary>
    public float delay = 2.5f;
    /// <summary>Tipped over: its up points less than this far up (about 70 degrees over).</summary>
    public const float TippedUp = 0.35f;
    /// <summary>Shown while the vehicle is tipped over; bound to <see cref="Flip"/>.</summary>
    public GameObject? button;
    /// <summary>Where the flip is told; none is fine.</summary>
    public JMessages? messages;

    Rigidbody? rb;
    moto? bike;
    carscene3? run;
    float still;
    bool shown = true;

    public override void Start()
    {
        rb = GetComponent<Rigidbody>();
        bike = GetComponent<moto>();
        run = GetComponent<carscene3>();
        Show(false);
    }

    /// <summary>The vehicle lies on its side or its roof (or, a bike, with its rider off).</summary>
    public bool Tipped => bike is { crashed: true } || Transform.Up.Y < TippedUp;

    bool Held => run is { levelfail: true } || run is { levelcomplete: true } || rb is { IsKinematic: true };

    public override void Update()
    {
        bool tipped = Tipped && !Held;
        Show(tipped);
        if (!tipped) { still = 0; return; }
        if (Input.GetActionDown(InputActions.Flip)) { Flip(); return; }
        // A bike down after a crash is the course's to put back: its own respawn, or the run's prompt.
        if (bike is { crashed: true }) return;
        bool resting = rb is null || (rb.Velocity.Length() < 1.5f && rb.AngularVelocity.Length() < 1.5f);
        still = resting ? still + Time.DeltaTime : 0;
        if (still >= delay) Flip();
    }

    /// <summary>Back on its wheels where it lies, facing the way it pointed, at rest.</summary>
    public void Flip()
    {
        if (Held || !Tipped) return;
        still = 0;
        var at = Transform.Position;
        var facing = Transform.Forward;
        facing = new Vector3(facing.X, 0, facing.Z);
        // On its nose or its tail the up shows the way it faced.
        if (facing.LengthSquared() < 0.04f) facing = new Vector3(-Transform.Up.X, 0, -Transform.Up.Z) * MathF.Sign(Transform.Forward.Y);
        if (facing.LengthSquared() < 1e-6f) facing = -Vector3.UnitZ;
        facing = Vector3.Normalize(facing);
        float ground = at.Y;
        if (Physics.Raycast(new Ray(at + Vector3.UnitY * 3f, -Vector3.UnitY), 8f, out var hit, Layers.WheelRayMask, hitTriggers: false, ignore: rb))
            ground = hit.Point.Y;
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-facing.X, -facing.Z));
        if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.WakeUp();
        }
        Transform.SetWorldPose(new Vector3(at.X, ground + 0.25f, at.Z), rot);
        foreach (var w in GameObject.GetComponentsInChildren<WheelCollider>()) w.Stop();
        Log.Write("Set back on its wheels");
        messages?.Add("Back on your wheels");
        PutBack.Tell(GameObject, PutBackKind.Flip);
        Show(false);
    }

    void Show(bool on)
    {
        if (on == shown) return;
        shown = on;
        button?.SetActive(on);
    }
}
