namespace Engine;

/// <summary>How an autopilot drives: with care for the load, or flat out.</summary>
public enum DrivingStyle { Cautious, Reckless }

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
        CruiseSpeed = style == DrivingStyle.Cautious ? 4.5f : 40f;
        CornerSpeed = style == DrivingStyle.Cautious ? 2.2f : 40f;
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
    public DriveInput Drive(Vector3 position, Vector3 forward, float speed)
    {
        if (Finished) return new DriveInput(0, 0, 1);
        Advance(position);
        if (Finished) return new DriveInput(0, 0, 1);

        Vector3 aim = PointAhead(position, LookAhead + MathF.Abs(speed) * 0.4f);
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
        if (Style == DrivingStyle.Cautious)
        {
            wanted *= 1 - 0.5f * MathF.Abs(steer);
            wanted = MathF.Min(wanted, LimitAhead(position));
        }
        if (!Loop && Target == points.Length - 1)
            wanted = MathF.Min(wanted, 0.6f * Vector3.Distance(Flat(position), Flat(points[^1])) + 0.5f);

        float error = wanted - speed;
        var input = new DriveInput { Steer = steer };
        if (error > 0) input.Throttle = Math.Clamp(error * 0.6f, Style == DrivingStyle.Reckless ? 1f : 0.15f, 1f);
        else if (error < -0.5f) input.Brake = Math.Clamp(-error * 0.3f, 0, 1);
        return input;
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

    Vector3 PointAhead(Vector3 position, float distance)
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
