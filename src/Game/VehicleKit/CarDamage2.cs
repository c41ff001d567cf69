namespace Game;

/// <summary>
/// Crash damage: a hard hit dents the vehicle's body where it struck. The vertices of the body meshes near the
/// point of the hit are pushed in along it, deepest at the point and fading out over <see cref="radius"/>, by an
/// amount that grows with the hit's impulse, never past <see cref="maxDent"/> in one hit nor
/// <see cref="maxTotal"/> from where they were built; the dented panel also darkens a little, scuffed. A restart or
/// a respawn (<see cref="IPutBack"/>) or <see cref="Repair"/> puts every vertex back. Only a hit changes a mesh:
/// the arrays are copied once at the start and worked in place, so a steady frame costs nothing. Sits on the
/// vehicle's object, whose body hears its colliders' contacts.
/// </summary>
public sealed class CarDamage2 : Component, IPutBack
{
    /// <summary>The meshes that dent: the body's, each its own (never a mesh shared with another vehicle).</summary>
    public readonly List<MeshRenderer> bodies = new();
    /// <summary>N·s of a hit below which nothing dents (a bump, a knock from the load).</summary>
    public float minImpulse = 2500f;
    /// <summary>Metres of dent per N·s of the hit above <see cref="minImpulse"/>.</summary>
    public float depthPerImpulse = 0.00003f;
    /// <summary>The deepest one hit pushes in, and the furthest any vertex ever goes from where it was built, metres.</summary>
    public float maxDent = 0.1f, maxTotal = 0.16f;
    /// <summary>How far round the point of the hit the dent reaches, metres.</summary>
    public float radius = 0.5f;
    /// <summary>How much darker a fully dented vertex is.</summary>
    public float scuff = 0.35f;

    /// <summary>Hits that dented, since the start or the last repair.</summary>
    public int dents;

    sealed class Panel
    {
        public MeshRenderer Renderer = null!;
        public Mesh Mesh = null!;
        public Vector3[] Built = [], BuiltNormals = [];
        public Color[] BuiltColors = [];
    }

    readonly List<Panel> panels = new();
    Rigidbody? rb;
    // The figures are set from the mass at the start, when the vehicle's controller has given it its weight.
    bool byMass;

    /// <summary>Closing speed (m/s) from which a hit dents, and metres of dent per m/s beyond it.</summary>
    public const float MinDentSpeed = 3.5f, DentPerSpeed = 0.02f;

    /// <summary>
    /// Crash damage on <paramref name="vehicle"/>'s body mesh (its child "Body visual"). The figures scale with its
    /// mass, so a light car or a bike dents at the same closing speed as a tractor does.
    /// </summary>
    public static CarDamage2 On(GameObject vehicle)
    {
        var damage = vehicle.AddComponent<CarDamage2>();
        if (vehicle.Transform.Find("Body visual")?.GameObject.GetComponent<MeshRenderer>() is { } body) damage.bodies.Add(body);
        damage.byMass = true;
        return damage;
    }

    public override void Start()
    {
        rb = GetComponent<Rigidbody>();
        if (byMass && rb is not null)
        {
            minImpulse = rb.Mass * MinDentSpeed;
            depthPerImpulse = DentPerSpeed / rb.Mass;
        }
        foreach (var r in bodies)
        {
            if (r.Mesh is not { ArraysDropped: false } mesh || mesh.Positions.Length == 0) continue;
            panels.Add(new Panel
            {
                Renderer = r,
                Mesh = mesh,
                Built = (Vector3[])mesh.Positions.Clone(),
                BuiltNormals = (Vector3[])mesh.Normals.Clone(),
                BuiltColors = (Color[])mesh.Colors.Clone(),
            });
        }
    }

    /// <summary>The impulse of a contact's first touch, N·s: its closing speed times the mass it stopped.</summary>
    public static float ImpulseOf(in Collision c, Rigidbody self)
    {
        float closing = MathF.Abs(Vector3.Dot(c.RelativeVelocity, c.Normal));
        var other = c.Other.AttachedRigidbody;
        float mass = other is { IsKinematic: false } && other != self ? self.Mass * other.Mass / (self.Mass + other.Mass) : self.Mass;
        return closing * mass;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (rb is null || panels.Count == 0) return;
        var other = collision.Other.AttachedRigidbody;
        if (other == rb) return;
        float impulse = ImpulseOf(collision, rb);
        if (impulse < minImpulse) return;
        // The contact pushes this vehicle away from what it hit: into the body, where the dent goes.
        Hit(collision.Point, collision.Normal, impulse);
    }

    /// <summary>How deep a hit of <paramref name="impulse"/> N·s dents at its point, metres.</summary>
    public float DepthOf(float impulse) => impulse <= minImpulse ? 0 : MathF.Min(maxDent, (impulse - minImpulse) * depthPerImpulse);

    /// <summary>Dents the body at <paramref name="point"/> (world), pushing in along <paramref name="into"/>, for a hit of <paramref name="impulse"/> N·s.</summary>
    public void Hit(Vector3 point, Vector3 into, float impulse)
    {
        float depth = DepthOf(impulse);
        if (depth <= 0 || into.LengthSquared() < 1e-8f) return;
        into = Vector3.Normalize(into);
        bool any = false;
        for (int p = 0; p < panels.Count; p++) any |= Dent(panels[p], point, into, depth);
        if (!any) return;
        dents++;
        Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{GameObject.Name} dented {depth * 100:0} cm by a hit of {impulse:0} N·s"));
    }

    bool Dent(Panel panel, Vector3 point, Vector3 into, float depth)
    {
        var t = panel.Renderer.Transform;
        var toLocal = t.WorldToLocal;
        var at = Vector3.Transform(point, toLocal);
        var push = Vector3.TransformNormal(into, toLocal);
        float scale = push.Length();
        if (scale < 1e-6f) return false;
        push /= scale;
        // Distances in the mesh's own space, for a renderer that may be scaled.
        float reach = radius * scale, deepest = depth * scale, limit = maxTotal * scale;
        var positions = panel.Mesh.Positions;
        var colors = panel.Mesh.Colors;
        bool moved = false;
        for (int i = 0; i < positions.Length; i++)
        {
            float d = Vector3.Distance(positions[i], at);
            if (d >= reach) continue;
            float f = 1 - d / reach;
            f *= f;
            var built = panel.Built[i];
            var next = positions[i] + push * (deepest * f);
            var off = next - built;
            float len = off.Length();
            if (len > limit) next = built + off * (limit / len);
            positions[i] = next;
            if (i < colors.Length && i < panel.BuiltColors.Length)
            {
                float worn = 1 - scuff * MathUtil.Clamp01(Vector3.Distance(next, built) / limit);
                var c = panel.BuiltColors[i];
                colors[i] = new Color(c.R * worn, c.G * worn, c.B * worn, c.A);
            }
            moved = true;
        }
        if (!moved) return false;
        Renormal(panel.Mesh);
        panel.Mesh.MarkChanged();
        return true;
    }

    /// <summary>Normals again from the triangles, so the dent catches the light; the panels' own edges stay sharp.</summary>
    static void Renormal(Mesh mesh)
    {
        var n = mesh.Normals;
        var p = mesh.Positions;
        var idx = mesh.Indices;
        if (n.Length != p.Length) return;
        Array.Clear(n);
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            int a = idx[i], b = idx[i + 1], c = idx[i + 2];
            var face = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
            n[a] += face;
            n[b] += face;
            n[c] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
    }

    /// <summary>Every vertex back where it was built.</summary>
    public void Repair()
    {
        if (dents == 0) return;
        dents = 0;
        foreach (var panel in panels)
        {
            Array.Copy(panel.Built, panel.Mesh.Positions, panel.Built.Length);
            Array.Copy(panel.BuiltNormals, panel.Mesh.Normals, panel.BuiltNormals.Length);
            Array.Copy(panel.BuiltColors, panel.Mesh.Colors, panel.BuiltColors.Length);
            panel.Mesh.MarkChanged();
        }
        Log.Write(GameObject.Name + " repaired");
    }

    public void OnPutBack(PutBackKind kind)
    {
        if (kind != PutBackKind.Flip) Repair();
    }
}
