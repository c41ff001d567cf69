namespace Engine;

/// <summary>
/// A knock when its object lands on or hits something hard enough: louder the faster it hit, a little
/// different in pitch each time so a spilled load does not sound like one sample repeated. A sound of the
/// game's world: it waits out a pause.
/// </summary>
public sealed class ImpactSound : Component
{
    public AudioClip? Clip;
    /// <summary>Closing speed (m/s) below which a touch makes no sound, and at which it is loudest.</summary>
    public float MinSpeed = 1.5f, FullSpeed = 7f;
    public float Volume = 1f;
    /// <summary>Seconds between two knocks of one object: a bounce and its rattle make one sound.</summary>
    public float MinInterval = 0.12f;
    /// <summary>At most this many knocks of one clip at once, so a whole load landing together cannot clip.</summary>
    public int MaxAtOnce = 3;
    /// <summary>Seconds after the object starts during which it settles in silence: a load placed a little above
    /// its trolley drops into place as the level opens, and that is not news to the player.</summary>
    public float SettleTime = 0.5f;

    AudioSource source = null!;
    float lastAt = float.NegativeInfinity, startedAt = float.PositiveInfinity;
    uint noise;

    public AudioSource Source => source;
    /// <summary>Knocks played since the object woke.</summary>
    public int Played { get; private set; }

    public override void Awake()
    {
        source = GameObject.AddComponent<AudioSource>();
        source.PausesWithGame = true;
        noise = (uint)GameObject.Name.GetHashCode() | 1;
    }

    public override void Start() => startedAt = Runtime.Clock.RealSinceStart;

    public override void OnCollisionEnter(Collision collision)
    {
        if (Clip is null || Runtime.Clock.RealSinceStart - startedAt < SettleTime) return;
        float speed = MathF.Abs(Vector3.Dot(collision.RelativeVelocity, collision.Normal));
        if (!(speed >= MinSpeed)) return;
        float now = Runtime.Clock.RealSinceStart;
        if (now - lastAt < MinInterval) return;
        if (Runtime.Audio.CountPlaying(Clip) >= MaxAtOnce) return;
        Knock(Math.Clamp((speed - MinSpeed) / MathF.Max(0.01f, FullSpeed - MinSpeed), 0, 1));
    }

    /// <summary>
    /// A knock of <paramref name="strength"/> (0 the softest, 1 the loudest) now, as for a crash the owner saw:
    /// it replaces a knock of the same moment rather than doubling it.
    /// </summary>
    public void KnockNow(float strength)
    {
        if (Clip is null) return;
        Knock(Math.Clamp(float.IsFinite(strength) ? strength : 1, 0, 1));
    }

    void Knock(float strength)
    {
        lastAt = Runtime.Clock.RealSinceStart;
        source.Clip = Clip;
        source.Volume = Volume * (0.25f + 0.75f * strength);
        noise ^= noise << 13; noise ^= noise >> 17; noise ^= noise << 5;
        source.Pitch = 0.92f + 0.16f * (noise & 0xFFFF) / 65535f;
        source.Play();
        Played++;
    }
}
