using System.Globalization;

namespace Game;

/// <summary>
/// A driving script's eyes: logs where the player's vehicle is, which way it faces and how fast it goes, twenty
/// times a second of game time. Only the --pose-log option puts it in a scene; it reads and never moves anything.
/// </summary>
public sealed class PoseReadout : Component
{
    /// <summary>Seconds of game time between two lines.</summary>
    public const float Interval = 0.05f;
    /// <summary>Every line starts so: "pose T at (X, Y, Z) facing (FX, FZ) S m/s", seconds since the scene loaded.</summary>
    public const string Prefix = "pose ";

    float next;

    /// <summary>Puts a readout on the scene's player-tagged object, if it has one; null where there is none.</summary>
    public static PoseReadout? Attach()
    {
        var player = GameObject.FindWithTag(Tags.Player);
        if (player is null || player.GetComponent<PoseReadout>() is not null) return null;
        return player.AddComponent<PoseReadout>();
    }

    public override void Update()
    {
        float t = Time.SinceSceneLoad;
        if (t < next) return;
        next = t + Interval;
        Log.Write(Line(t, Transform.Position, Transform.Forward, GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero));
    }

    /// <summary>The readout's line: the speed is along the facing, negative when backing up.</summary>
    public static string Line(float time, Vector3 at, Vector3 forward, Vector3 velocity) => string.Create(CultureInfo.InvariantCulture,
        $"{Prefix}{time:0.00} at ({at.X:0.00}, {at.Y:0.00}, {at.Z:0.00}) facing ({forward.X:0.000}, {forward.Z:0.000}) {Vector3.Dot(velocity, forward):0.00} m/s");
}
