namespace Game;

/// <summary>
/// The "r" key puts <see cref="target"/> back on its feet at (0, 0.2, 0), facing the default way and at rest, in
/// every state of the drive: rolling, falling off the world, upside down, in the water, paused. A tractor's
/// hitched trolley and the goods still held come back too, loaded as they were at the start. A target that
/// fell out of the world altogether is put back the same way without waiting for the key.
/// </summary>
public class resetCar : Component
{
    /// <summary>The reset action's default key.</summary>
    public const string ResetKey = "r";
    public const string ResetLogLine = "Back on the start line.";
    public static readonly Vector3 ResetPosition = new(0, 0.2f, 0);

    public GameObject? target;

    // Where the trolley and each item sat relative to the tractor when the level started.
    GameObject? loadedFor;
    readonly List<(GameObject Part, Vector3 Position, Quaternion Rotation)> loadout = new();

    public override void Start() => CaptureLoadout();

    public override void Update()
    {
        if (Input.GetActionDown(InputActions.Reset) || TargetLeftTheWorld()) ResetTarget();
    }

    // The world's kill height switches a body's object off; nothing else switches off the player's own object.
    bool TargetLeftTheWorld() => GameObject.Alive(target) && !target!.ActiveSelf && target.Transform.Parent is not { GameObject.ActiveInHierarchy: false };

    public void ResetTarget()
    {
        if (!GameObject.Alive(target)) return;
        PlaceTarget(ResetPosition, Quaternion.Identity);
        // Back on the start line the tractor is as it set out: its dents knocked out.
        PutBack.Tell(target!, PutBackKind.Restart);
        Log.Write(ResetLogLine);
    }

    /// <summary>Puts <see cref="target"/> at rest at a pose, with its trolley hitched behind and the goods still held back in their places on it.</summary>
    public void PlaceTarget(Vector3 position, Quaternion rotation)
    {
        if (!GameObject.Alive(target)) return;
        if (loadedFor != target) CaptureLoadout();
        Put(target!, position, rotation);
        foreach (var (part, at, turn) in loadout)
        {
            if (!GameObject.Alive(part)) continue;
            // Lost goods stay where they fell.
            if (part.GetComponent<GoodsHitHandler>() is { isOnGround: true }) continue;
            Put(part, position + Vector3.Transform(at, rotation), Quaternion.Normalize(rotation * turn));
        }
    }

    void CaptureLoadout()
    {
        loadout.Clear();
        loadedFor = target;
        if (!GameObject.Alive(target) || target!.GetComponent<VehicleRig>() is not { } rig) return;
        var t = target.Transform;
        var undo = Quaternion.Inverse(t.Rotation);
        void Add(GameObject? part)
        {
            if (!GameObject.Alive(part)) return;
            loadout.Add((part!, Vector3.Transform(part!.Transform.Position - t.Position, undo), Quaternion.Normalize(undo * part.Transform.Rotation)));
        }
        // The trolley is an object of its own joined by the hitch: left where it was, the hitch would drag
        // the tractor straight back across the field.
        Add(rig.Towed);
        foreach (var body in rig.Cargo) if (Alive(body)) Add(body.GameObject);
    }

    static void Put(GameObject obj, Vector3 position, Quaternion rotation)
    {
        if (!obj.ActiveSelf) obj.SetActive(true);
        obj.Transform.SetWorldPose(position, rotation);
        // Dead still: a body put back with the speed it fell at would go straight through the ground.
        if (obj.GetComponent<Rigidbody>() is { IsKinematic: false } rb)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
            rb.WakeUp();
        }
        foreach (var wheel in obj.GetComponentsInChildren<WheelCollider>()) wheel.Stop();
    }
}
