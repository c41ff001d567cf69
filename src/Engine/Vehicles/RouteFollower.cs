namespace Engine;

/// <summary>How an autopilot drives.</summary>
public enum DrivingStyle
{
    /// <summary>With care for the load: eases the pedals, keeps to the route's limits and slows for bends.</summary>
    Cautious,
    /// <summary>Flat out, whatever the road says.</summary>
    Reckless,
    /// <summary>
    /// As a careful player on a keyboard: every key fully on or off, decided at a person's pace, aiming at the
    /// speed the road and its limits ask for, the lever's low range put in for a stretch slower than it allows.
    /// </summary>
    Keys,
}

/// <summary>
/// Turns a vehicle's pose and a list of route points into the driver's four values, as a player would:
/// steer toward a point a little way ahead on the route, and ease off before bends. No forces, no teleports.
/// </summary>
public sealed class RouteFollower
{
    readonly Vector3[] points;

    public RouteFollower(IReadOnlyList<Vector3> route, DrivingStyle style, bool loop = false)
    {
        if (route.Count < 2) throw new ArgumentException("A route needs at least two points.", nameof(route));
        points = new Vector3[route.Count];
        for (int i = 0; i < route.Count; i++) points[i] = route[i];
        Style = style;
        Loop = loop;
        (CruiseSpeed, CornerSpeed) = style switch
        {
            DrivingStyle.Cautious => (4.5f, 2.2f),
            DrivingStyle.Keys => (9f, 3.5f),
            DrivingStyle.Reckless => (40f, 40f),
            _ => throw new ArgumentOutOfRangeException(nameof(style), style, "no such driving style"),
        };
    }

    public DrivingStyle Style { get; }
    public bool Loop { get; }
    /// <summary>Speeds in m/s on the straight and in the tightest bend.</summary>
    public float CruiseSpeed { get; set; }
    public float CornerSpeed { get; set; }
    /// <summary>How far ahead on the route the steering aims, in metres.</summary>
    public float LookAhead { get; set; } = 6f;
    /// <summary>Distance at which a route point counts as passed.</summary>
    public float ReachRadius { get; set; } = 3f;
    /// <summary>The point being driven toward.</summary>
    public int Target { get; private set; } = 1;
    public bool Finished { get; private set; }
    /// <summary>Completed trips through the whole list (loops).</summary>
    public int Laps { get; private set; }
    public IReadOnlyList<Vector3> Points => points;

    /// <summary>
    /// Optional speed limits in m/s, one per route point (0 for none), for stretches such as a bump strip.
    /// A cautious driver keeps to them from a braking distance before the point; a reckless one ignores them.
    /// </summary>
    public float[]? SpeedLimits { get; set; }
    /// <summary>The deceleration a cautious driver plans with, m/s².</summary>
    public float ComfortableBraking { get; set; } = 1.5f;

    /// <summary>A keyboard driver's keys are looked at again only this often, seconds: a person's reaction.</summary>
    public float ReactionTime { get; set; } = 0.1f;
    /// <summary>Top speed of the vehicle's low range, m/s (0: it has none). A keyboard driver puts it in for a stretch limited to no more.</summary>
    public float LowRangeSpeed { get; set; }
    /// <summary>Whether the driver wants the low range now (only a keyboard driver asks for it): the lever's slow range, worked by whoever holds the lever.</summary>
    public bool WantsLowRange { get; private set; }
    /// <summary>Whether the vehicle is in its low range now; until it is, a keyboard driver keeps to the limit with the pedal alone.</summary>
    public bool InLowRange { get; set; }

    /// <summary>
    /// Metres of route ahead clear of moving things (a flock crossing, a cart): set each step by whoever watches
    /// the road. A driver who minds the road stops short of them; a reckless one drives on.
    /// </summary>
    public float ClearAhead { get; set; } = float.PositiveInfinity;
    /// <summary>Metres short of a moving thing ahead that a careful driver stops, and the braking planned for it, m/s².</summary>
    public const float StopShort = 4f, StopBraking = 2.5f;

    // A keyboard driver's keys as last decided, and the time until the next look.
    DriveInput held;
    float lookIn;

    /// <summary>
    /// Takes up the route again from <paramref name="position"/> (a vehicle put back somewhere along it): the next
    /// point to drive toward is the end of the stretch nearest that place.
    /// </summary>
    public void ResumeFrom(Vector3 position)
    {
        Finished = false;
        float best = float.MaxValue;
        int n = Loop ? points.Length : points.Length - 1;
        for (int i = 0; i < n; i++)
        {
            Vector3 a = points[i], b = points[(i + 1) % points.Length];
            Vector3 ab = Flat(b - a);
            float len2 = ab.LengthSquared();
            float t = len2 < 1e-6f ? 0 : Math.Clamp(Vector3.Dot(Flat(position - a), ab) / len2, 0, 1);
            float d = Flat(position - (a + (b - a) * t)).LengthSquared();
            if (d < best) { best = d; Target = (i + 1) % points.Length; }
        }
    }

    /// <summary>
    /// The controls for this step. <paramref name="forward"/> is the vehicle's heading, <paramref name="speed"/>
    /// its signed speed along it in m/s.
    /// </summary>
    public DriveInput Drive(Vector3 position, Vector3 forward, float speed, float dt = GameClock.FixedStep)
    {
        if (Finished) return Stopped();
        Advance(position);
        if (Finished) return Stopped();
        if (Style == DrivingStyle.Keys)
        {
            lookIn -= dt;
            if (lookIn > 1e-4f) return held;
            lookIn += ReactionTime;
        }

        // A keyboard driver, steering in steps, looks nearer to keep the line.
        Vector3 aim = PointAhead(position, (Style == DrivingStyle.Keys ? KeysLookAhead : LookAhead) + MathF.Abs(speed) * 0.4f);
        Vector3 to = Flat(aim - position);
        Vector3 fwd = Flat(forward);
        float steer = 0;
        if (to.LengthSquared() > 1e-6f && fwd.LengthSquared() > 1e-6f)
        {
            to = Vector3.Normalize(to);
            fwd = Vector3.Normalize(fwd);
            // Positive when the aim lies to the right (Y up, right-handed).
            float sin = Vector3.Cross(to, fwd).Y;
            float cos = Vector3.Dot(to, fwd);
            float angle = MathF.Atan2(sin, cos);
            steer = Math.Clamp(angle / 0.6f, -1, 1);
        }

        float bend = BendAhead(position);
        float wanted = CornerSpeed + (CruiseSpeed - CornerSpeed) * (1 - bend);
        if (Style == DrivingStyle.Cautious) wanted *= 1 - 0.35f * MathF.Abs(steer);
        float limit = Style == DrivingStyle.Reckless ? float.PositiveInfinity : LimitAhead(position);
        if (Style != DrivingStyle.Reckless && float.IsFinite(ClearAhead))
            wanted = MathF.Min(wanted, MathF.Sqrt(2 * StopBraking * MathF.Max(0, ClearAhead - StopShort)));
        wanted = MathF.Min(wanted, limit);
        if (!Loop && Target == points.Length - 1)
            wanted = MathF.Min(wanted, 0.6f * Vector3.Distance(Flat(position), Flat(points[^1])) + 0.5f);
        if (Style == DrivingStyle.Keys) return held = Keys(steer, wanted, limit, speed);

        float error = wanted - speed;
        var input = new DriveInput { Steer = steer };
        if (error > 0) input.Throttle = Math.Clamp(error * 1.2f, Style == DrivingStyle.Reckless ? 1f : 0.15f, 1f);
        else if (error < -0.5f) input.Brake = Math.Clamp(-error * 0.3f, 0, 1);
        return input;
    }

    DriveInput Stopped()
    {
        WantsLowRange = false;
        return held = new DriveInput(0, 0, 1);
    }

    /// <summary>Degrees of heading off the aim that a keyboard driver lets go by, and the speed margins of the pedals, m/s.</summary>
    const float KeysDeadband = 3f * MathUtil.Deg2Rad, KeysHold = 10f * MathUtil.Deg2Rad, KeysLag = 0.5f, KeysBrakeOver = 1f, KeysLookAhead = 4f;

    /// <summary>
    /// The keys a careful keyboard player holds: a steering key while the aim lies more than a few degrees off,
    /// Up while below the speed wanted (let go on reaching it), the brake once well over it; the low range in
    /// for a stretch limited to its top speed or less, where Up is then simply held.
    /// </summary>
    DriveInput Keys(float steer, float wanted, float limit, float speed)
    {
        // The steering value is the angle off the aim over 0.6 rad. Well off, the key is held; a little off, it is
        // tapped (down for one look, up for the next), as a player nudges the wheel.
        float off = steer * 0.6f;
        float side = off > KeysDeadband ? 1 : off < -KeysDeadband ? -1 : 0;
        if (side != 0 && MathF.Abs(off) < KeysHold && held.Steer == side) side = 0;
        var keys = new DriveInput { Steer = side };
        WantsLowRange = LowRangeSpeed > 0 && limit <= LowRangeSpeed + 0.05f;
        bool crawl = WantsLowRange && InLowRange && wanted >= LowRangeSpeed - 0.05f;
        bool up = held.Throttle > 0 ? speed < wanted : speed < wanted - KeysLag;
        bool brake = held.Brake > 0 ? speed > wanted + 0.2f : speed > wanted + KeysBrakeOver;
        // Something stands in the road: foot on the brake until it has gone.
        if (wanted < 0.5f) brake = true;
        if (crawl && !brake) up = true;
        if (brake) up = false;
        keys.Throttle = up ? 1 : 0;
        keys.Brake = brake ? 1 : 0;
        return keys;
    }

    /// <summary>The lowest speed that a limit ahead (or the one just passed) allows here.</summary>
    float LimitAhead(Vector3 position)
    {
        if (SpeedLimits is null) return float.PositiveInfinity;
        float allowed = float.PositiveInfinity;
        int n = points.Length;
        int prev = (Target - 1 + n) % n;
        // Between two limited points the stretch itself is limited.
        if (Limit(prev) > 0 && Limit(Target) > 0 && (Loop || Target > 0)) allowed = MathF.Max(Limit(prev), Limit(Target));
        float distance = Vector3.Distance(Flat(position), Flat(points[Target]));
        for (int k = 0, i = Target; k < n; k++)
        {
            if (Limit(i) > 0)
            {
                // v² = limit² + 2·a·d: the speed from which a comfortable stop reaches the limit in time.
                float v = MathF.Sqrt(Limit(i) * Limit(i) + 2 * ComfortableBraking * distance);
                allowed = MathF.Min(allowed, v);
            }
            if (distance > 40f) break;
            int next = i + 1;
            if (next >= n) { if (!Loop) break; next = 0; }
            distance += Vector3.Distance(Flat(points[i]), Flat(points[next]));
            i = next;
        }
        return allowed;
    }

    float Limit(int i) => SpeedLimits is { } l && i < l.Length ? l[i] : 0;

    void Advance(Vector3 position)
    {
        // Pass every point we are close to, or already beyond along the segment toward it.
        for (int guard = 0; guard < points.Length; guard++)
        {
            Vector3 p = points[Target];
            Vector3 prev = points[(Target - 1 + points.Length) % points.Length];
            Vector3 seg = Flat(p - prev);
            bool beyond = seg.LengthSquared() > 1e-6f && Vector3.Dot(Flat(position - p), seg) > 0;
            if (Vector3.DistanceSquared(Flat(position), Flat(p)) > ReachRadius * ReachRadius && !beyond) return;
            if (Target == points.Length - 1)
            {
                if (!Loop) { Finished = true; return; }
                Laps++;
                Target = 0;
            }
            else Target++;
        }
    }

    /// <summary>The point <paramref name="distance"/> metres further along the route from where <paramref name="position"/> is on it.</summary>
    public Vector3 PointAhead(Vector3 position, float distance)
    {
        Vector3 from = ClosestOnSegment(position);
        int i = Target;
        for (int guard = 0; guard < points.Length; guard++)
        {
            float d = Vector3.Distance(from, points[i]);
            if (d >= distance) return from + (points[i] - from) * (distance / d);
            distance -= d;
            from = points[i];
            int next = i + 1;
            if (next >= points.Length) { if (!Loop) return points[^1]; next = 0; }
            i = next;
        }
        return points[i];
    }

    Vector3 ClosestOnSegment(Vector3 position)
    {
        Vector3 b = points[Target];
        Vector3 a = points[(Target - 1 + points.Length) % points.Length];
        if (!Loop && Target == 0) return b;
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-6f) return b;
        float t = Math.Clamp(Vector3.Dot(position - a, ab) / len2, 0, 1);
        return a + ab * t;
    }

    /// <summary>0 on a straight ahead, 1 where the route turns by 90 degrees or more within a short way.</summary>
    float BendAhead(Vector3 position)
    {
        Vector3 near = Flat(PointAhead(position, 2f) - position);
        Vector3 far = Flat(PointAhead(position, 14f) - PointAhead(position, 7f));
        if (near.LengthSquared() < 1e-6f || far.LengthSquared() < 1e-6f) return 0;
        float cos = Vector3.Dot(Vector3.Normalize(near), Vector3.Normalize(far));
        return Math.Clamp(1 - cos, 0, 1);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
