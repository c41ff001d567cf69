namespace Game;

/// <summary>On the destination trigger: the player's first arrival ends the level, complete with enough goods, failed without.</summary>
public class Destinationtag : Component
{
    public const string PlayerTag = Tags.Player;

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
/// The "r" key puts <see cref="target"/> back on its feet at (0, 0.2, 0), facing the default way, even while
/// paused. Its velocity is left as it was. A tractor's hitched trolley and the goods still on it come along,
/// keeping their place behind it.
/// </summary>
public class resetCar : Component
{
    public const string ResetKey = "r";
    public static readonly Vector3 ResetPosition = new(0, 0.2f, 0);

    public GameObject? target;

    public override void Update()
    {
        if (Input.GetKeyDown(ResetKey)) ResetTarget();
    }

    public void ResetTarget()
    {
        if (!GameObject.Alive(target)) return;
        var t = target!.Transform;
        var from = t.Position;
        var undo = Quaternion.Inverse(t.Rotation);
        t.SetWorldPose(ResetPosition, Quaternion.Identity);

        // The trolley is an object of its own joined by the hitch: left where it was, the hitch would drag
        // the tractor straight back across the field.
        var rig = target.GetComponent<VehicleRig>();
        if (rig is null) return;
        Carry(rig.Trolley, from, undo);
        foreach (var body in rig.Goods)
        {
            if (!Alive(body)) continue;
            // Lost goods stay where they fell.
            if (body.GameObject.GetComponent<GoodsHitHandler>() is { isOnGround: true }) continue;
            Carry(body.GameObject, from, undo);
        }
    }

    static void Carry(GameObject? obj, Vector3 from, Quaternion undo)
    {
        if (!GameObject.Alive(obj)) return;
        var o = obj!.Transform;
        o.SetWorldPose(ResetPosition + Vector3.Transform(o.Position - from, undo), Quaternion.Normalize(undo * o.Rotation));
    }
}
