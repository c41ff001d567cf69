using System.Globalization;

namespace Game;

/// <summary>
/// A ring buffer of a car's route, one sample per fixed step. Every sample gets a stamp that grows without
/// bound; stamp s lives in slot s modulo <see cref="maxSamples"/> and is held while
/// <see cref="index"/> - <see cref="len"/> ≤ s &lt; <see cref="index"/>.
/// </summary>
public sealed class JRecordRoute : Component
{
    /// <summary>How many samples are kept (at 50 steps a second, 1000 are 20 seconds).</summary>
    public int maxSamples = 3000;
    public JCarPoint[] trail = [];
    /// <summary>Stamp of the next sample to be written.</summary>
    public int index;
    /// <summary>Samples held, at most <see cref="maxSamples"/>.</summary>
    public int len;

    GameObject? lastCar;
    Rigidbody? lastBody;
    bool reportedCapacity;

    public override void Awake() => EnsureTrail();

    bool EnsureTrail()
    {
        if (maxSamples < 1)
        {
            if (!reportedCapacity) Log.Write($"JRecordRoute on '{Name}' needs maxSamples of 1 or more, has {maxSamples}; nothing is recorded.");
            reportedCapacity = true;
            return false;
        }
        if (trail.Length != maxSamples)
        {
            trail = new JCarPoint[maxSamples];
            index = len = 0;
        }
        return true;
    }

    /// <summary>Writes the sample of <paramref name="go"/> at stamp <see cref="index"/> and moves on by one.</summary>
    public void Add(GameObject go, float accel, float steer, int gear)
    {
        if (!EnsureTrail()) return;
        if (go != lastCar)
        {
            lastCar = go;
            lastBody = go.GetComponent<Rigidbody>();
        }
        ref var p = ref trail[Slot(index)];
        p.pos = go.Transform.LocalPosition;
        p.rot = go.Transform.LocalRotation;
        p.vel = lastBody is { IsDestroyed: false } ? lastBody.Velocity : Vector3.Zero;
        p.accel = accel;
        p.steer = steer;
        p.gear = gear;
        index++;
        if (len < maxSamples) len++;
    }

    public int GetLen() => len;
    public int GetPos() => index;

    public bool IsValid(int stamp) => stamp >= index - len && stamp < index;

    /// <summary>The sample of a held stamp; any other fails with a message that names the stamp and what is held.</summary>
    public ref readonly JCarPoint GetHistory(int stamp)
    {
        if (!IsValid(stamp)) throw new InvalidOperationException(HistoryError(stamp));
        return ref trail[Slot(stamp)];
    }

    public string HistoryError(int stamp) => string.Create(CultureInfo.InvariantCulture,
        $"trying to read at offset {stamp} but have only {len} elements, pos {index}");

    int Slot(int stamp) => (int)((uint)stamp % (uint)trail.Length);
}
