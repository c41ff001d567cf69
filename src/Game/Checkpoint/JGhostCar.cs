namespace Game;

/// <summary>
/// A kit car that replays a stretch of a route record, one sample per fixed step: it takes each sample's
/// pose and speed, shifts toward its gear and drives its own kit vehicle (a <see cref="JCar"/> or a
/// <see cref="moto"/>) with the recorded steer and accelerator. It shows see-through, passes through the player's vehicles and other ghosts but stands on
/// the ground, and goes when its stretch is over.
/// </summary>
public sealed class JGhostCar : Component
{
    /// <summary>The layer ghosts live on. It ignores the vehicle layer and itself.</summary>
    public const int GhostLayer = Layers.Ghost;
    /// <summary>How much of a ghost shows.</summary>
    public const float Opacity = 0.4f;

    public JRecordRoute? playback;
    /// <summary>The next stamp to replay, and the last.</summary>
    public int playbackPos, endPos;

    IKitVehicle? car;
    Rigidbody? rb;

    public override void Awake()
    {
        car = GetComponent<IKitVehicle>();
        rb = GetComponent<Rigidbody>();
        if (car is not null) car.ReadInput = false;
    }

    /// <summary>Makes the layers a ghost needs: through the player's vehicles and through other ghosts.</summary>
    public static void SetUpLayers()
    {
        Physics.IgnoreLayerCollision(GhostLayer, Layers.Vehicle);
        Physics.IgnoreLayerCollision(GhostLayer, GhostLayer);
    }

    public void Activate(int startStamp, int endStamp)
    {
        playbackPos = startStamp;
        endPos = endStamp;
        if (playback is null || !playback.IsValid(startStamp))
        {
            Destroy(GameObject);
            return;
        }
        SetUpLayers();
        Haunt(Transform);
        ref readonly var p = ref playback.GetHistory(startStamp);
        Transform.LocalPosition = p.pos;
        Transform.LocalRotation = p.rot;
        ActivateAll(Transform);
        if (rb is not null && !rb.IsKinematic) rb.Velocity = p.vel;
        Log.Write(StartedLine(endStamp - startStamp + 1, p.pos));
    }

    /// <summary>The log's line for a ghost taking to the course.</summary>
    public static string StartedLine(int steps, Vector3 at) => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"Ghost car drives the last lap: {steps} steps from ({at.X:0.0}, {at.Z:0.0})");
    /// <summary>The log's line for a ghost that replayed its whole lap.</summary>
    public const string FinishedLine = "Ghost car finished its lap";

    static void Haunt(Transform t)
    {
        t.GameObject.Layer = GhostLayer;
        if (t.GameObject.GetComponent<MeshRenderer>() is { } r && r.Material.Color.A > Opacity)
        {
            var m = r.Material.Clone();
            var c = m.Color;
            m.Color = new Color(c.R, c.G, c.B, Opacity);
            r.Material = m;
            r.CastShadows = false;
        }
        for (int i = 0; i < t.ChildCount; i++) Haunt(t.GetChild(i));
    }

    static void ActivateAll(Transform t)
    {
        t.GameObject.SetActive(true);
        for (int i = 0; i < t.ChildCount; i++) ActivateAll(t.GetChild(i));
    }

    public override void FixedUpdate()
    {
        if (playback is null || GameObject.IsDestroying) return;
        if (playbackPos > endPos)
        {
            Log.Write(FinishedLine);
            Destroy(GameObject);
            return;
        }
        if (!playback.IsValid(playbackPos))
        {
            // The record moved on past this stretch (too small for a lap): the ghost cannot go on.
            Log.Write(playback.HistoryError(playbackPos));
            Destroy(GameObject);
            return;
        }
        ref readonly var p = ref playback.GetHistory(playbackPos);
        playbackPos++;
        Transform.LocalPosition = p.pos;
        Transform.LocalRotation = p.rot;
        if (rb is not null && !rb.IsKinematic) rb.Velocity = p.vel;
        if (car is null) return;
        float now = Time.SinceSceneLoad;
        if (car.Gear < p.gear) car.ShiftUp();
        else if (car.Gear > p.gear && now >= car.ShiftDelay && car.Gear > 0) car.ShiftDown();
        car.Apply(p.steer, p.accel);
    }
}
