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
        if (Style == DrivingStyle.Cautious) wanted *= 1 - 0.5f * MathF.Abs(steer);
        if (!Loop && Target == points.Length - 1)
            wanted = MathF.Min(wanted, 0.6f * Vector3.Distance(Flat(position), Flat(points[^1])) + 0.5f);

        float error = wanted - speed;
        var input = new DriveInput { Steer = steer };
        if (error > 0) input.Throttle = Math.Clamp(error * 0.6f, Style == DrivingStyle.Reckless ? 1f : 0.15f, 1f);
        else if (error < -0.5f) input.Brake = Math.Clamp(-error * 0.3f, 0, 1);
        return input;
    }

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
