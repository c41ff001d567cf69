namespace Engine;

/// <summary>
/// Rain (or snow) around the main camera: a fixed number of drops falling through a box that travels with the
/// camera. A drop that leaves the box on one side comes back in on the other, and one that falls out of the
/// bottom starts again at the top, so the box stays evenly full wherever the camera goes. Runs on scaled
/// time, after the cameras have moved; allocates nothing once started. The window's renderer draws each drop
/// as a short streak along its fall. Main thread only.
/// </summary>
public sealed class Precipitation : Component
{
    Vector3[] drops = [];
    float[] speeds = [];
    uint seed = 0x9E3779B9u;
    int count = 1200;
    Vector3 centre;
    Vector3 extents = new(16f, 10f, 16f);
    bool placed;

    /// <summary>How many drops; read when the component starts.</summary>
    public int Count
    {
        get => count;
        set
        {
            if (value < 0 || value > 100_000) throw new ArgumentOutOfRangeException(nameof(value), value, "Between 0 and 100000 drops.");
            count = value;
            if (drops.Length > 0) Fill();
        }
    }

    /// <summary>Half the size of the box around the camera, metres.</summary>
    public Vector3 Extents
    {
        get => extents;
        set
        {
            if (!(value.X > 0 && value.Y > 0 && value.Z > 0) || !MathUtil.IsFinite(value))
                throw new ArgumentOutOfRangeException(nameof(value), value, "The rain's box needs a size above 0 each way.");
            extents = value;
        }
    }
    /// <summary>Metres per second downwards, the slowest and the fastest drop.</summary>
    public Vector2 FallSpeed { get; set; } = new(9f, 12f);
    /// <summary>Sideways drift, metres per second.</summary>
    public Vector3 Wind { get; set; } = new(0.8f, 0, 0.4f);
    /// <summary>Length of a drop's streak as drawn, metres.</summary>
    public float StreakLength { get; set; } = 0.45f;
    public Color Color { get; set; } = new(0.72f, 0.78f, 0.86f, 0.55f);
    /// <summary>What the box follows; the main camera when null.</summary>
    public Transform? Follow { get; set; }

    /// <summary>The drops' positions, world space.</summary>
    public ReadOnlySpan<Vector3> Drops => drops;
    /// <summary>The middle of the box as of the last update.</summary>
    public Vector3 Centre => centre;

    /// <summary>Which way a drop moves, per second: down at its own speed and with the wind.</summary>
    public Vector3 Velocity(int index) => Wind - Vector3.UnitY * speeds[index];

    public override void Start()
    {
        centre = FollowedPosition();
        placed = true;
        Fill();
    }

    void Fill()
    {
        drops = new Vector3[count];
        speeds = new float[count];
        var e = Extents;
        for (int i = 0; i < count; i++)
        {
            drops[i] = centre + new Vector3((Next() * 2 - 1) * e.X, (Next() * 2 - 1) * e.Y, (Next() * 2 - 1) * e.Z);
            speeds[i] = MathUtil.Lerp(FallSpeed.X, FallSpeed.Y, Next());
        }
    }

    public override void LateUpdate()
    {
        if (!placed) return;
        centre = FollowedPosition();
        float dt = Time.DeltaTime;
        var e = Extents;
        var wind = Wind;
        for (int i = 0; i < drops.Length; i++)
        {
            ref var p = ref drops[i];
            p += (wind - Vector3.UnitY * speeds[i]) * dt;
            var d = p - centre;
            if (d.Y < -e.Y)
            {
                // Out of the bottom: a fresh drop at the top, somewhere new.
                p = centre + new Vector3((Next() * 2 - 1) * e.X, e.Y - Next() * 0.5f, (Next() * 2 - 1) * e.Z);
                continue;
            }
            // Left behind by the camera: back in on the far side, however far it went.
            if (d.Y > e.Y) p.Y -= Wrap(d.Y, e.Y);
            if (MathF.Abs(d.X) > e.X) p.X -= Wrap(d.X, e.X);
            if (MathF.Abs(d.Z) > e.Z) p.Z -= Wrap(d.Z, e.Z);
        }
    }

    static float Wrap(float offset, float half) => 2 * half * MathF.Round(offset / (2 * half));

    Vector3 FollowedPosition()
    {
        if (Follow is { } f && !f.GameObject.IsDestroyed) return f.Position;
        var cam = Camera.Main;
        return cam is not null ? cam.Transform.Position : Transform.Position;
    }

    // xorshift: the same rain every run, and no allocation.
    float Next()
    {
        seed ^= seed << 13;
        seed ^= seed >> 17;
        seed ^= seed << 5;
        return (seed & 0xFFFFFF) / (float)0x1000000;
    }
}
