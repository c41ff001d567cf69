namespace Game;

/// <summary>
/// A moving obstacle on a chain of waypoints: it goes to the first and waits there until the level's first
/// scripted trigger has been passed ("trigger1"), then, if its object is named "obstacle", drives from
/// waypoint to waypoint at <see cref="speed"/>, looping or stopping after the last. It only translates.
/// <see cref="tyrestop"/> tells the wheel spinners whether the obstacle that moved last is on its first leg.
/// </summary>
public class wpobstacle : Component
{
    public const string ObstacleName = "obstacle";
    public static readonly Color WaypointColor = new(0.9f, 0, 0, 0.3f);
    public static readonly Color LineColor = new(1, 0, 0, 1);

    /// <summary>Shared by all obstacles and wheel spinners: true while the obstacle that updated last heads for waypoint 1.</summary>
    public static bool tyrestop;

    /// <summary>The chain, visited in order; at least one.</summary>
    public GameObject[] waypoints = [];
    /// <summary>Arrival distance, metres.</summary>
    public float waypointRadius = 1f;
    public bool loop;
    /// <summary>Metres per second.</summary>
    public float speed = 2f;
    public Vector3 currentHeading;
    public Vector3 targetHeading;
    public int targetwaypoint;
    public Transform? _transform;
    public bool isstart;

    bool complained;

    public override void Start()
    {
        StartRoutine(wait(), nameof(wait));
        _transform = Transform;
        targetwaypoint = 0;
        tyrestop = false;
        isstart = false;
    }

    /// <summary>Lets the obstacle advance from the frame after its start.</summary>
    public IEnumerator<Wait> wait()
    {
        yield return Wait.NextFrame;
        isstart = true;
    }

    public override void Update()
    {
        var self = _transform ?? Transform;
        if (!HasChain()) return;

        if (isstart && moveCarNow.startnow1 && Name == ObstacleName
            && Vector3.Distance(self.Position, waypoints[targetwaypoint].Transform.Position) <= waypointRadius)
        {
            targetwaypoint++;
            if (targetwaypoint == waypoints.Length)
            {
                targetwaypoint = 0;
                // This frame still runs to its end: the obstacle takes one step back toward the first waypoint.
                if (!loop) Enabled = false;
            }
        }

        self.Position = MoveTowards(self.Position, waypoints[targetwaypoint].Transform.Position, speed * Time.DeltaTime);
        if (Vector3.Distance(self.Position, waypoints[^1].Transform.Position) < 0.00001f) Log.Write("destination");
        tyrestop = targetwaypoint == 1;
    }

    /// <summary>False, with one log line naming the object, when the chain is empty or a waypoint is gone: the obstacle stands still.</summary>
    bool HasChain()
    {
        bool ok = waypoints is { Length: > 0 };
        if (ok)
            foreach (var w in waypoints)
                if (!GameObject.Alive(w)) { ok = false; break; }
        if (!ok && !complained)
        {
            complained = true;
            Log.Write($"Obstacle '{Name}' has no waypoints to follow (or one is missing); it stays where it is.");
        }
        if (ok && targetwaypoint >= waypoints.Length) targetwaypoint = 0;
        return ok;
    }

    static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxStep || len == 0 ? to : from + d / len * maxStep;
    }

    /// <summary>The chain on the debug overlay: a see-through sphere the size of the arrival radius at each waypoint, lines between them.</summary>
    public override void OnDrawGizmos()
    {
        if (waypoints is null) return;
        for (int i = 0; i < waypoints.Length; i++)
        {
            if (!GameObject.Alive(waypoints[i])) continue;
            Gizmos.Color = WaypointColor;
            Gizmos.DrawSphere(waypoints[i].Transform.Position, waypointRadius);
            Gizmos.Color = LineColor;
            if (i > 0 && GameObject.Alive(waypoints[i - 1])) Gizmos.DrawLine(waypoints[i - 1].Transform.Position, waypoints[i].Transform.Position);
        }
    }
}
