namespace Engine;

/// <summary>Where a position lies against a <see cref="Centreline"/>.</summary>
/// <param name="Along">Distance along the line to the nearest point, metres.</param>
/// <param name="Point">The nearest point on the line (with the line's height there).</param>
/// <param name="Offset">Distance across the line on the ground, positive to the right of the way it runs.</param>
/// <param name="Segment">The segment the nearest point lies on: from point <c>Segment</c> to the next.</param>
public readonly record struct CentrelinePoint(float Along, Vector3 Point, float Offset, int Segment)
{
    public float Distance => MathF.Abs(Offset);
}

/// <summary>
/// The middle line of a course: a polyline of points a few metres apart, open (a road from one end to the
/// other) or closed (a loop), with the distance along it, the nearest point to a position, the heading at
/// any distance and evenly spaced points for an autopilot's route. Distances and headings are measured on
/// the ground (X and Z); the points keep their heights. Immutable.
/// </summary>
public sealed class Centreline
{
    readonly Vector3[] points;
    // Distance along the line at each point; a closed line has one more entry, its full length at the start again.
    readonly float[] along;

    /// <summary>A line through <paramref name="points"/>; a closed one runs on from the last back to the first.</summary>
    public Centreline(IReadOnlyList<Vector3> points, bool closed)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Count < 2) throw new ArgumentException($"A centreline needs at least two points, has {points.Count}.", nameof(points));
        if (closed && points.Count < 3) throw new ArgumentException("A closed centreline needs at least three points.", nameof(points));
        this.points = new Vector3[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            if (!MathUtil.IsFinite(points[i])) throw new ArgumentException($"Point {i} is not a finite position.", nameof(points));
            this.points[i] = points[i];
        }
        Closed = closed;
        along = new float[points.Count + (closed ? 1 : 0)];
        for (int i = 1; i < along.Length; i++)
            along[i] = along[i - 1] + FlatDistance(this.points[i - 1], this.points[i % this.points.Length]);
        Length = along[^1];
        if (!(Length > 0)) throw new ArgumentException("A centreline needs points apart from each other.", nameof(points));
    }

    public bool Closed { get; }
    /// <summary>Metres on the ground from the first point to the last (round to the first again when closed).</summary>
    public float Length { get; }
    public int Count => points.Length;
    public Vector3 this[int index] => points[index];
    public ReadOnlySpan<Vector3> Points => points;
    /// <summary>Distance along the line at point <paramref name="index"/>.</summary>
    public float DistanceAt(int index) => along[index];

    /// <summary>
    /// A line through <paramref name="corners"/> that rounds each corner with a circular bend of its radius in
    /// <paramref name="bendRadii"/> (0 leaves it sharp; an open line's two ends have none), a point every
    /// <paramref name="spacing"/> metres or closer. Heights run linearly between the corners.
    /// </summary>
    public static Centreline FromCorners(IReadOnlyList<Vector3> corners, IReadOnlyList<float> bendRadii, bool closed, float spacing = 3f)
    {
        ArgumentNullException.ThrowIfNull(corners);
        ArgumentNullException.ThrowIfNull(bendRadii);
        int n = corners.Count;
        if (n < 2 || (closed && n < 3)) throw new ArgumentException($"A {(closed ? "closed" : "open")} line needs at least {(closed ? 3 : 2)} corners, has {n}.", nameof(corners));
        if (bendRadii.Count != n) throw new ArgumentException($"One bend radius per corner: {n} corners, {bendRadii.Count} radii.", nameof(bendRadii));
        if (!(spacing > 0)) throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "The spacing must be above 0.");

        // Each corner's bend: where it leaves the straight in, where it joins the straight out.
        var cuts = new float[n];
        for (int i = 0; i < n; i++)
        {
            bool end = !closed && (i == 0 || i == n - 1);
            cuts[i] = end ? 0 : BendCut(corners[(i - 1 + n) % n], corners[i], corners[(i + 1) % n], bendRadii[i]);
        }
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            float len = FlatDistance(corners[i], corners[j]);
            if (cuts[i] + cuts[j] > len + 1e-3f)
                throw new ArgumentException($"The bends at corners {i} and {j} need {cuts[i] + cuts[j]:0.0} m of the {len:0.0} m straight between them.", nameof(bendRadii));
        }

        var line = new List<Vector3>();
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            Vector3 a = corners[i], b = corners[j];
            float len = FlatDistance(a, b);
            Vector3 dir = (b - a) / len;
            Vector3 from = a + dir * cuts[i], to = b - dir * cuts[j];
            if (line.Count == 0) line.Add(from);
            AddStraight(line, from, to, spacing);
            if (cuts[j] > 0) AddBend(line, corners[i], corners[j], corners[(j + 1) % n], cuts[j], bendRadii[j], spacing);
        }
        // A closed line's last bend ends where its first straight begins.
        if (closed && FlatDistance(line[^1], line[0]) < 1e-3f) line.RemoveAt(line.Count - 1);
        return new Centreline(line, closed);
    }

    /// <summary>How far before and after a corner its bend starts: the radius times the tangent of half the turn.</summary>
    public static float BendCut(Vector3 before, Vector3 corner, Vector3 after, float radius)
    {
        if (!(radius > 0)) return 0;
        var a = Flat(corner - before);
        var b = Flat(after - corner);
        if (a.LengthSquared() < 1e-6f || b.LengthSquared() < 1e-6f) return 0;
        float cos = Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1, 1);
        float turn = MathF.Acos(cos);
        // A U-turn in one corner has no finite cut.
        if (turn > MathF.PI - 1e-3f) return float.PositiveInfinity;
        return radius * MathF.Tan(turn / 2);
    }

    static void AddStraight(List<Vector3> line, Vector3 from, Vector3 to, float spacing)
    {
        float len = FlatDistance(from, to);
        if (len < 1e-4f) return;
        int steps = Math.Max(1, (int)MathF.Ceiling(len / spacing));
        for (int s = 1; s <= steps; s++) line.Add(Vector3.Lerp(from, to, s / (float)steps));
    }

    static void AddBend(List<Vector3> line, Vector3 before, Vector3 corner, Vector3 after, float cut, float radius, float spacing)
    {
        Vector3 dirIn = Vector3.Normalize(Flat(corner - before)), dirOut = Vector3.Normalize(Flat(after - corner));
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(dirIn, dirOut), -1, 1));
        bool rightTurn = Vector3.Cross(dirIn, dirOut).Y < 0;
        Vector3 right = Vector3.Cross(dirIn, Vector3.UnitY);
        Vector3 inside = rightTurn ? right : -right;
        Vector3 start = corner - dirIn * cut;
        Vector3 centre = Flat(start) + inside * radius;
        float hStart = start.Y, hEnd = (corner + dirOut * cut).Y;
        int steps = Math.Max(4, (int)MathF.Ceiling(radius * turn / spacing));
        for (int s = 1; s <= steps; s++)
        {
            float t = s / (float)steps, phi = turn * t;
            // From the start the arc leaves along the way in, round the centre.
            Vector3 p = centre + radius * (-inside * MathF.Cos(phi) + dirIn * MathF.Sin(phi));
            line.Add(new Vector3(p.X, MathUtil.Lerp(hStart, hEnd, t), p.Z));
        }
    }

    /// <summary>A distance along the line brought into its range: round the loop when closed, to the ends when open.</summary>
    public float Wrap(float s)
    {
        if (!Closed) return Math.Clamp(s, 0, Length);
        s %= Length;
        return s < 0 ? s + Length : s;
    }

    /// <summary>The segment holding distance <paramref name="s"/> (already wrapped) and how far into it, 0 to 1.</summary>
    void Locate(float s, out int segment, out float t)
    {
        int lo = 0, hi = along.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (along[mid] <= s) lo = mid; else hi = mid;
        }
        segment = lo;
        float len = along[lo + 1] - along[lo];
        t = len > 1e-6f ? Math.Clamp((s - along[lo]) / len, 0, 1) : 0;
    }

    Vector3 End(int segment) => points[(segment + 1) % points.Length];

    /// <summary>The point at distance <paramref name="s"/> along the line.</summary>
    public Vector3 PointAt(float s)
    {
        Locate(Wrap(s), out int i, out float t);
        return Vector3.Lerp(points[i], End(i), t);
    }

    /// <summary>The way the line runs at distance <paramref name="s"/>, on the ground, unit length.</summary>
    public Vector3 TangentAt(float s)
    {
        Locate(Wrap(s), out int i, out _);
        var d = Flat(End(i) - points[i]);
        return d.LengthSquared() > 1e-10f ? Vector3.Normalize(d) : -Vector3.UnitZ;
    }

    /// <summary>The ground's right-hand side of the way the line runs at <paramref name="s"/>.</summary>
    public Vector3 RightAt(float s) => Vector3.Cross(TangentAt(s), Vector3.UnitY);

    /// <summary>The nearest point of the line to <paramref name="position"/>, measured on the ground.</summary>
    public CentrelinePoint Nearest(Vector3 position)
    {
        Vector3 p = Flat(position);
        int segments = Closed ? points.Length : points.Length - 1;
        float best = float.MaxValue;
        CentrelinePoint result = default;
        for (int i = 0; i < segments; i++)
        {
            Vector3 a = points[i], b = End(i);
            Vector3 fa = Flat(a), ab = Flat(b) - fa;
            float len2 = ab.LengthSquared();
            float t = len2 > 1e-10f ? Math.Clamp(Vector3.Dot(p - fa, ab) / len2, 0, 1) : 0;
            Vector3 q = fa + ab * t;
            float d2 = Vector3.DistanceSquared(p, q);
            if (d2 >= best) continue;
            best = d2;
            float side = len2 > 1e-10f ? Vector3.Cross(ab, p - q).Y : 0;
            // The right of a way along ab is ab × up; a point there gives a negative cross with up kept.
            float offset = MathF.Sqrt(d2) * (side > 0 ? -1 : 1);
            result = new CentrelinePoint(along[i] + (along[i + 1] - along[i]) * t, Vector3.Lerp(a, b, t), offset, i);
        }
        return result;
    }

    /// <summary>
    /// Points from distance <paramref name="from"/> to <paramref name="to"/>, both ends included, at most
    /// <paramref name="spacing"/> apart and on every corner of the line in between. A closed line may be
    /// sampled past its end and round again (<paramref name="to"/> up to <paramref name="from"/> plus its length).
    /// </summary>
    public Vector3[] Sample(float from, float to, float spacing)
    {
        if (!(spacing > 0)) throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "The spacing must be above 0.");
        if (!Closed) { from = Math.Clamp(from, 0, Length); to = Math.Clamp(to, 0, Length); }
        if (to < from) throw new ArgumentException($"Samples run forward: from {from} to {to}.", nameof(to));
        var list = new List<Vector3> { PointAt(from) };
        float s = from;
        while (s < to - 1e-3f)
        {
            float next = MathF.Min(s + spacing, to);
            // Keep the corners: the next point of the line itself may come sooner.
            float corner = NextCorner(s);
            if (corner > s + 1e-3f && corner < next - 1e-3f) next = corner;
            list.Add(PointAt(next));
            s = next;
        }
        return list.ToArray();
    }

    /// <summary>Distance of the first point of the line after <paramref name="s"/>, unwrapped like <paramref name="s"/>.</summary>
    float NextCorner(float s)
    {
        float laps = Closed ? MathF.Floor(s / Length) * Length : 0;
        Locate(Wrap(s), out int i, out _);
        return laps + along[i + 1];
    }

    /// <summary>The same line with each point's height taken from <paramref name="heightAt"/> (given the distance along it).</summary>
    public Centreline WithHeights(Func<float, float> heightAt)
    {
        var raised = new Vector3[points.Length];
        for (int i = 0; i < points.Length; i++) raised[i] = new Vector3(points[i].X, heightAt(along[i]), points[i].Z);
        return new Centreline(raised, Closed);
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
    static float FlatDistance(Vector3 a, Vector3 b) => Vector3.Distance(Flat(a), Flat(b));
}
