namespace Game;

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

    public override void Start() => startnow1 = startnow2 = startnow3 = startnow4 = false;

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
}
