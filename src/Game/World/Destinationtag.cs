namespace Game;

/// <summary>On the destination trigger: the player's first arrival ends the level, complete with enough goods, failed without.</summary>
public class Destinationtag : Component
{
    public const string PlayerTag = "Player";

    /// <summary>This destination has already ended the level; it never re-arms in the scene.</summary>
    public bool isLevelComplete;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != PlayerTag) return;
        Log.Write("Player Enter");
        if (isLevelComplete) return;
        isLevelComplete = true;
        var goods = GoodsHandler.Instance;
        int held = goods?.rGoods ?? 0, required = goods?.minGoods ?? 0;
        GameHandler.Instance?.SetToCurrentScreen(held >= required ? GameHandler.ScreenComplete : GameHandler.ScreenFailed);
    }
}

/// <summary>
/// On the scripted trigger volumes "trigger1" to "trigger4": when the object named "COLLIDER" enters, raises
/// that trigger's shared start flag and switches the trigger off, so it fires once per scene load.
/// </summary>
public class moveCarNow : Component
{
    public const string ColliderName = "COLLIDER";

    /// <summary>Raised by "trigger1"; releases the waypoint obstacles.</summary>
    public static bool startnow1;
    public static bool startnow2;
    public static bool startnow3;
    public static bool startnow4;

    public override void Start() => ResetClassWide();

    public override void OnTriggerEnter(Collider other)
    {
        Log.Write("truck name" + other.GameObject.Name);
        if (other.GameObject.Name != ColliderName) return;
        switch (GameObject.Name)
        {
            case "trigger1": startnow1 = true; break;
            case "trigger2": startnow2 = true; break;
            case "trigger3": startnow3 = true; break;
            case "trigger4": startnow4 = true; break;
            default: return;
        }
        GameObject.SetActive(false);
    }

    internal static void ResetClassWide() => startnow1 = startnow2 = startnow3 = startnow4 = false;
}

/// <summary>
/// The "r" key puts <see cref="target"/> back where it stood when the level started, upright and at rest,
/// together with any bodies under it (a hitched trolley built as a child). Works while paused too.
/// </summary>
public class resetCar : Component
{
    public const string ResetKey = "r";

    public GameObject? target;
    /// <summary>Put the target back at its pose at level start; when false, at (0, 0.2, 0) facing the default way.</summary>
    public bool useStartPose = true;

    Vector3 startPosition = new(0, 0.2f, 0);
    Quaternion startRotation = Quaternion.Identity;
    readonly List<Rigidbody> bodies = new();

    public override void Start()
    {
        if (useStartPose && GameObject.Alive(target))
        {
            startPosition = target!.Transform.Position;
            startRotation = target.Transform.Rotation;
        }
    }

    public override void Update()
    {
        if (Input.GetKeyDown(ResetKey)) ResetTarget();
    }

    public void ResetTarget()
    {
        if (!GameObject.Alive(target)) return;
        var t = target!.Transform;
        var pos = useStartPose ? startPosition : new Vector3(0, 0.2f, 0);
        var rot = useStartPose ? startRotation : Quaternion.Identity;
        // Children keep their place on the target: move them with it, then stop every body.
        bodies.Clear();
        target.GetComponentsInChildren(bodies, includeInactive: true);
        t.SetWorldPose(pos, rot);
        foreach (var rb in bodies)
        {
            if (rb.IsKinematic) continue;
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
    }
}
