using Engine;

namespace Content;

public sealed partial class Course
{
    // ---- The road ---------------------------------------------------------------------------

    /// <summary>The road and its grass verges, lying on the ground, everywhere but on a bridge deck; on into the yard at the end.</summary>
    void MakeRoad()
    {
        var stretches = new List<List<Station>>();
        var current = new List<Station>();
        const float step = 2f;
        int count = (int)MathF.Ceiling(Line.Length / step);
        for (int k = 0; k <= count; k++)
        {
            float s = MathF.Min(k * step, Line.Length);
            if (UnderDeck(s))
            {
                if (current.Count > 1) stretches.Add(current);
                current = new List<Station>();
                continue;
            }
            // A stretch that ends at a deck ends right at the deck's edge.
            if (current.Count == 0 && k > 0 && DeckEndBefore(s) is float edge) current.Add(StationAt(edge));
            current.Add(StationAt(s));
            if (k < count && UnderDeck(MathF.Min((k + 1) * step, Line.Length)) && DeckStartAfter(s) is float start) current.Add(StationAt(start));
        }
        if (Data.Destination is { } d && !Data.Closed)
        {
            // The track runs on through the gate to the middle of the yard.
            Vector3 end = Line[Line.Count - 1], inside = YardPoint(d, new Vector3(0, 0, d.Size.Y / 2 - 12f));
            var dir = Vector3.Normalize(Flat(inside - end));
            float len = Vector3.Distance(Flat(end), Flat(inside));
            int steps = Math.Max(1, (int)MathF.Ceiling(len / step));
            for (int k = 1; k <= steps; k++)
                current.Add(new Station(Flat(end) + dir * (len * k / steps), Vector3.Cross(dir, Vector3.UnitY), Line.Length + len * k / steps));
        }
        if (current.Count > 1) stretches.Add(current);

        foreach (var stations in stretches)
        {
            Draw("Road", Ribbon(stations, Data.RoadWidth, 0.03f, 6f), FarmLook.Road, Vector3.Zero, shadows: false).Layer = Layers.Ground;
            // The verges are two strips that reach a little under the road's edges: the road hides the rest.
            Draw("Road Verge", Ribbon(stations, Data.RoadWidth + 2 * VergeBeyondRoad, 0.015f, 6f, hole: Data.RoadWidth - 2 * VergeUnderRoad), FarmLook.VergeOf(Data.Season), Vector3.Zero, shadows: false).Layer = Layers.Ground;
        }
    }

    /// <summary>
    /// Finds a deck end within one sampling step behind s, or null. The window of 2.01 is
    /// MakeRoad's step of 2 plus a margin for rounding; change both together, here and in
    /// DeckStartAfter.
    /// </summary>
    float? DeckEndBefore(float s)
    {
        foreach (var (from, to) in decks) if (to <= s && to > s - 2.01f) return to;
        return null;
    }

    float? DeckStartAfter(float s)
    {
        foreach (var (from, to) in decks) if (from >= s && from < s + 2.01f) return from;
        return null;
    }

    /// <summary>A cross-section of the road: its middle on the plan, its right, and the distance along it for the texture.</summary>
    readonly record struct Station(Vector3 Middle, Vector3 Right, float Along);

    /// <summary>
    /// Only the plan position matters here, since Ribbon takes the height of every vertex from the
    /// ground.
    /// </summary>
    Station StationAt(float s) => new(Flat(Line.PointAt(s)), Line.RightAt(s), s);

    /// <summary>How far the verges reach in under the road's edges, metres.</summary>
    const float VergeUnderRoad = 0.3f;

    /// <summary>How far the verges reach out beyond the road's edges, metres.</summary>
    const float VergeBeyondRoad = 0.8f;

    /// <summary>
    /// A strip <paramref name="width"/> wide along the stations, every vertex <paramref name="lift"/> above the ground
    /// under it; with a <paramref name="hole"/>, two strips either side of a middle that wide left out.
    /// </summary>
    Mesh Ribbon(IReadOnlyList<Station> stations, float width, float lift, float metresPerRepeat, Func<int, float, float>? widthAt = null, Color? colour = null, float hole = 0)
    {
        var b = new MeshBuilder();
        var col = colour ?? Color.White;
        int prevRow = -1;
        // Across the strip, as shares of its width from its left edge.
        ReadOnlySpan<float> full = [0, 0.25f, 0.5f, 0.75f, 1];
        float edge = hole > 0 ? MathF.Max(0, 0.5f - hole / 2 / width) : 0;
        ReadOnlySpan<float> sides = [0, edge, 1 - edge, 1];
        var shares = hole > 0 ? sides : full;
        for (int k = 0; k < stations.Count; k++)
        {
            var st = stations[k];
            float w = widthAt?.Invoke(k, width) ?? width;
            int row = b.VertexCount;
            foreach (float u in shares)
            {
                var p = st.Middle + st.Right * ((u - 0.5f) * w);
                var n = Ground.NormalAt(p.X, p.Z);
                b.AddVertex(Ground.OnGround(p) + new Vector3(0, lift, 0), n, new Vector2(u * w / Data.RoadWidth, st.Along / metresPerRepeat), col);
            }
            if (prevRow >= 0)
                for (int i = 0; i < shares.Length - 1; i++)
                {
                    // The middle of a strip with a hole is left out.
                    if (hole > 0 && i == 1) continue;
                    b.AddQuad(prevRow + i, prevRow + i + 1, row + i + 1, row + i);
                }
            prevRow = row;
        }
        return b.ToMesh("road");
    }

    /// <summary>A white line across the road a few metres ahead of where the tractor starts.</summary>
    void MakeStartLine()
    {
        // Wrapping matters when the start lies within 3 m of the end of a loop.
        float s = Line.Wrap(StartAlong + 3f);
        var t = Line.TangentAt(s);
        var line = Draw("Start Line", Primitives.Box(new Vector3(Data.RoadWidth, 0.02f, 0.5f)), FarmLook.StartLine,
            Ground.OnGround(Flat(Data.Start) + t * 3f) + new Vector3(0, 0.035f, 0), shadows: false);
        line.Transform.Rotation = GroundRotation(line.Transform.Position, t);
    }

    /// <summary>Turns an object's forward (-Z) along <paramref name="along"/> and tilts it with the ground at <paramref name="at"/>.</summary>
    Quaternion GroundRotation(Vector3 at, Vector3 along)
    {
        var up = Ground.NormalAt(at.X, at.Z);
        // Removes the part of the direction that points along the normal, leaving the slope's own
        // direction. With along (0, 0, -1) and normal (0, 0.8, 0.6) the result is (0, 0.6, -0.8),
        // climbing the slope. The two must not be parallel, or nothing is left to normalise.
        var fwd = Vector3.Normalize(along - up * Vector3.Dot(along, up));
        return MathUtil.LookRotation(fwd, up);
    }

    // ---- Logs across the road ---------------------------------------------------------------

    void MakeBumps(BumpStrip b)
    {
        int index = Array.IndexOf(Data.Bumps, b);
        float s = AlongOf(b.At);
        float half = (b.Count - 1) * b.Spacing / 2;
        bool stones = b.Look == BumpLook.Stones;
        RequireLevel($"{nameof(CourseData.Bumps)}[{index}]", s - half - 1f, s + half + 1f);
        Warn(stones ? HazardKind.Stones : HazardKind.Logs, s - half - 4f, s + half + TrolleyReach, b.Radius >= RoughLogRadius ? CrawlSpeed : GridSpeed);
        float across = Data.RoadWidth + 1f;
        if (stones) Ridges("Stone Gully", s, b.Count, b.Spacing, b.Radius, b.Skew, b.Radius * 0.55f, StoneRidge(b.Radius, across), FarmLook.Painted);
        else Ridges("Bump Strip", s, b.Count, b.Spacing, b.Radius, b.Skew, b.Radius + 0.02f, Primitives.Cylinder(b.Radius, across, 14), FarmLook.Log);
    }

    /// <summary>
    /// Ridges across the road centred <paramref name="s"/> along it: <paramref name="count"/> of them
    /// <paramref name="spacing"/> apart, each a capsule of <paramref name="radius"/> (its middle <paramref name="lift"/>
    /// over the ground) drawn as <paramref name="look"/> lying along its local Y.
    /// </summary>
    GameObject Ridges(string name, float s, int count, float spacing, float radius, float skewDeg, float lift, Mesh look, Material material)
    {
        var t = Line.TangentAt(s);
        var c = Flat(Line.PointAt(s));
        float yaw = YawOf(t), across = Data.RoadWidth + 1f;
        var strip = new GameObject(name) { Layer = Layers.Ground };
        for (int k = 0; k < count; k++)
        {
            float along = (k - (count - 1) / 2f) * spacing;
            var at = Ground.OnGround(c + t * along) + new Vector3(0, lift, 0);
            var bump = Draw($"{name} {k + 1}", look, material, at);
            bump.Layer = Layers.Ground;
            bump.Transform.SetParent(strip.Transform);
            // Laid askew, alternately, the left and right wheels meet each ridge at different moments: the
            // trolley rocks from side to side, which is what throws a load over its low sides.
            float skew = (k % 2 == 0 ? 1 : -1) * skewDeg;
            bump.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (yaw + skew) * MathUtil.Deg2Rad) * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            var collider = bump.AddComponent<CapsuleCollider>();
            collider.Radius = radius;
            collider.Height = across + 2 * radius;
            collider.Direction = CapsuleDirection.Y;
        }
        return strip;
    }

    /// <summary>A ridge of rounded stones along local Y, <paramref name="length"/> long, about <paramref name="radius"/> thick: one ridge of a washed-out gully.</summary>
    static Mesh StoneRidge(float radius, float length) => stoneRidges.GetOrAdd(((int)MathF.Round(radius * 100), (int)MathF.Round(length * 10)), _ =>
    {
        var rng = new Random(17);
        var stone = Primitives.Sphere(1f, 5, 7);
        var parts = new List<MeshPart>();
        for (float y = -length / 2; y < length / 2; y += radius * 1.1f)
        {
            float r = radius * (0.75f + 0.4f * rng.NextSingle());
            float g = 0.5f + 0.2f * rng.NextSingle();
            parts.Add(MeshPart.At(stone, new Vector3((rng.NextSingle() - 0.5f) * radius * 0.4f, y, (rng.NextSingle() - 0.5f) * radius * 0.6f),
                new Color(g, g * 0.97f, g * 0.9f), new Vector3(rng.NextSingle() * 90, rng.NextSingle() * 90, 0), new Vector3(r * 1.1f, r * 1.2f, r)));
        }
        var mesh = Primitives.Merge("stone ridge", parts.ToArray());
        mesh.KeepOnGpu = true;
        return mesh;
    });

    static readonly System.Collections.Concurrent.ConcurrentDictionary<(int, int), Mesh> stoneRidges = new();

    // ---- Mud ----------------------------------------------------------------------------------

    (float From, float To) MudStretch(MudPatch m)
    {
        float s = AlongOf(m.At);
        return (s - m.Length / 2, s + m.Length / 2);
    }

    void PaintMud(MudPatch m)
    {
        var (from, to) = MudStretch(m);
        float reach = Data.RoadWidth / 2 + 0.8f;
        // Sampling at half a surface cell, along and across, keeps cells from being skipped
        // between samples, also where the road runs diagonally to the grid.
        for (float s = from; s <= to; s += CourseGround.SurfaceCell / 2)
        {
            var p = Flat(Line.PointAt(s));
            var right = Line.RightAt(s);
            for (float o = -reach; o <= reach; o += CourseGround.SurfaceCell / 2) Ground.Paint(p + right * o, FarmSurfaces.Mud);
        }
    }

    /// <summary>A wallow of dark mud over the road, its edges ragged, a few brown puddles in it.</summary>
    void MakeMud(MudPatch m)
    {
        var (from, to) = MudStretch(m);
        Warn(HazardKind.Mud, from - 6f, to + (m.Ruts > 0 ? TrolleyReach : 0), m.Ruts > 0 ? CrawlSpeed : MudSpeed);
        if (m.Ruts > 0)
        {
            RequireLevel($"{nameof(CourseData.Mud)}[{Array.IndexOf(Data.Mud, m)}]", from, to);
            // Churned into ridges, half sunk in the mud, askew each way in turn.
            float spacing = m.Length / (m.Ruts + 1);
            Ridges("Mud Ruts", (from + to) / 2, m.Ruts, spacing, MudPatch.RutRadius, 14f, 0f, Primitives.Cylinder(MudPatch.RutRadius, Data.RoadWidth + 1f, 12), FarmLook.Mud);
        }
        var stations = new List<Station>();
        int steps = Math.Max(2, (int)MathF.Ceiling((to - from) / 1.5f));
        for (int k = 0; k <= steps; k++) stations.Add(StationAt(MathUtil.Lerp(from, to, k / (float)steps)));
        float Width(int k, float w) => (k == 0 || k == steps ? w * 0.8f : w) + 0.5f * MathF.Sin(k * 1.7f + from);
        var patch = Draw("Mud", Ribbon(stations, Data.RoadWidth + 1.2f, 0.045f, 4f, Width), FarmLook.Mud, Vector3.Zero, shadows: false);
        patch.Layer = Layers.Ground;
        for (int k = 0; k < 4; k++)
        {
            float s = MathUtil.Lerp(from + 2, to - 2, (k + 0.5f) / 4);
            float side = (k % 2 == 0 ? -1 : 1) * Data.RoadWidth * 0.18f;
            var at = Ground.OnGround(Flat(Line.PointAt(s)) + Line.RightAt(s) * side) + new Vector3(0, 0.052f, 0);
            var p = Draw("Puddle", PuddleMesh.Value, FarmLook.Painted, at, shadows: false);
            p.Transform.SetParent(patch.Transform);
            p.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (YawOf(Line.TangentAt(s)) + 20 * k) * MathUtil.Deg2Rad);
            p.Transform.LocalScale = new Vector3(1.4f + 0.3f * k, 1, 2.2f);
        }
    }

    static readonly Lazy<Mesh> PuddleMesh = new(() => Primitives.Merge("puddle",
        MeshPart.At(Primitives.Cylinder(0.5f, 0.01f, 18), Vector3.Zero, new Color(0.36f, 0.29f, 0.2f))));

    // ---- Gates --------------------------------------------------------------------------------

    /// <summary>Two stout posts on the road with fences running out from them, the gate itself swung back against one fence.</summary>
    void MakeGate(Gate g)
    {
        float s = AlongOf(g.At);
        Warn(HazardKind.Gate, s - 12f, s + TrolleyReach, GateSpeed);
        var t = Line.TangentAt(s);
        var right = Vector3.Cross(t, Vector3.UnitY);
        var c = Ground.OnGround(Flat(Line.PointAt(s)));
        var gate = new GameObject("Field Gate") { Layer = Layers.Ground };
        gate.Transform.Position = c;
        gate.Transform.EulerAngles = new Vector3(0, YawOf(t), 0);
        float px = g.Width / 2 + 0.15f;
        var postMesh = GatePostMesh.Value;
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            var post = Draw("Gate Post", postMesh, FarmLook.Painted, new Vector3(side * px, 0, 0), gate.Transform);
            post.Layer = Layers.Ground;
            var box = post.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.3f, 2.4f, 0.3f);
            box.Center = new Vector3(0, 0.9f, 0);
            // The fence runs out from the post along the gate's line, over the verge and into the field.
            Vector3 from = c + right * side * (px + 0.15f), to = c + right * side * (px + 0.15f + g.FenceLength);
            if (g.FenceLength > 0)
            {
                Draw("Gate Fence", CourseGround.FenceOnGround(from, to, 2.4f, Ground), FarmLook.Fence, Vector3.Zero);
                CourseGround.FenceColliders(gate.Transform, from, to, Ground, 1.3f, 12f);
            }
        }
        // The gate stands open, swung back flat against the right-hand fence on the near side.
        var leaf = Draw("Gate Leaf", GateLeafMesh(g.Width), FarmLook.Painted, new Vector3(px + 0.15f, 0, 0.25f), gate.Transform);
        leaf.Transform.LocalRotation = Quaternion.Identity;
        GameObject? volume = null;
        if (g.Trigger is { } name)
        {
            volume = new GameObject(name, gate.Transform);
            volume.Transform.LocalPosition = new Vector3(0, 1.5f, 0);
            var trigger = volume.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(g.Width, 3f, 1.2f);
        }
        gateVolumes.Add(volume);
    }

    static readonly Lazy<Mesh> GatePostMesh = new(() => Primitives.Merge("gate post",
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0, 0.85f, 0), new Color(0.45f, 0.33f, 0.22f), scale: new Vector3(0.3f, 2.1f, 0.3f)),
        MeshPart.At(Primitives.Box(Vector3.One), new Vector3(0, 1.93f, 0), new Color(0.96f, 0.95f, 0.9f), scale: new Vector3(0.34f, 0.08f, 0.34f))));

    /// <summary>A five-bar gate <paramref name="length"/> long, lying along local +X from its hinge.</summary>
    static Mesh GateLeafMesh(float length)
    {
        var white = new Color(0.93f, 0.92f, 0.86f);
        var box = Primitives.Box(Vector3.One);
        var parts = new List<MeshPart>
        {
            MeshPart.At(box, new Vector3(0.06f, 0.75f, 0), white, scale: new Vector3(0.1f, 1.1f, 0.08f)),
            MeshPart.At(box, new Vector3(length - 0.06f, 0.75f, 0), white, scale: new Vector3(0.1f, 1.1f, 0.08f)),
        };
        for (int i = 0; i < 5; i++) parts.Add(MeshPart.At(box, new Vector3(length / 2, 0.3f + i * 0.22f, 0), white, scale: new Vector3(length, 0.08f, 0.05f)));
        // The brace rises 0.9 m over the gate's length, from the lowest bar to just above the top
        // one. A 4 m gate gives about 12.7 degrees and a brace 4.1 m long.
        float brace = MathF.Atan2(0.9f, length) * MathUtil.Rad2Deg;
        parts.Add(MeshPart.At(box, new Vector3(length / 2, 0.75f, 0), white, new Vector3(0, 0, brace), new Vector3(MathF.Sqrt(length * length + 0.81f), 0.07f, 0.05f)));
        return Primitives.Merge("gate leaf", parts.ToArray());
    }

    // ---- Ramps --------------------------------------------------------------------------------

    void MakeRamp(Ramp r)
    {
        float total = r.Up + r.Top + r.Down;
        Vector3 start;
        float yaw;
        if (r.AlongRoad)
        {
            float s = AlongOf(r.At) - total / 2;
            Warn(HazardKind.Hump, s - 8f, s + total + TrolleyReach, CrawlSpeed);
            start = Flat(Line.PointAt(s));
            yaw = YawOf(Line.TangentAt(s + total / 2));
        }
        else
        {
            start = Flat(r.At);
            yaw = r.Yaw;
        }
        var (mesh, hull) = Scenery.Ramp(r.Width, r.Height, r.Up, r.Top, r.Down, new Color(0.72f, 0.62f, 0.45f));
        var forward = Vector3.Transform(-Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathUtil.Deg2Rad));
        float low = MathF.Min(Ground.HeightAt(start.X, start.Z), Ground.HeightAt(start.X + forward.X * total, start.Z + forward.Z * total));
        var ramp = Draw("Ramp", mesh, FarmLook.Planks, new Vector3(start.X, low - 0.02f, start.Z));
        ramp.Layer = Layers.Ground;
        ramp.Transform.EulerAngles = new Vector3(0, yaw, 0);
        var solid = new GameObject(Game.GoodsHitHandler.GroundName, ramp.Transform) { Layer = Layers.Ground };
        var c = solid.AddComponent<ConvexHullCollider>();
        c.Points = hull;
        c.Surface = FarmSurfaces.Planks;
    }

    // ---- Cattle grids -------------------------------------------------------------------------

    /// <summary>Steel bars over a dark pit across the road, kerbs at both ends and a short fenced wing either side.</summary>
    void MakeCattleGrid(CattleGrid g)
    {
        float s = AlongOf(g.At);
        float reach = g.Length / 2 + 2 * g.Kerb;
        if (g.Kerb > 0) RequireLevel($"{nameof(CourseData.CattleGrids)}[{Array.IndexOf(Data.CattleGrids, g)}]", s - reach, s + reach);
        Warn(HazardKind.CattleGrid, s - reach - 8f, s + reach + TrolleyReach, g.Kerb >= RoughLogRadius ? CrawlSpeed : GridSpeed);
        // The frame's round rails, standing proud at both ends.
        if (g.Kerb > 0) Ridges("Grid Rail", s, 2, g.Length + 2 * g.Kerb + 0.1f, g.Kerb, 0, g.Kerb * 0.7f, Primitives.Cylinder(g.Kerb, Data.RoadWidth + 1f, 12, color: new Color(0.55f, 0.57f, 0.6f)), FarmLook.Painted);
        var t = Line.TangentAt(s);
        var right = Vector3.Cross(t, Vector3.UnitY);
        var c = Ground.OnGround(Flat(Line.PointAt(s)));
        var grid = new GameObject("Cattle Grid") { Layer = Layers.Ground };
        grid.Transform.Position = c;
        grid.Transform.Rotation = GroundRotation(c, t);
        float w = Data.RoadWidth;
        var box = Primitives.Box(Vector3.One);
        Draw("Pit", Primitives.Merge("pit",
            MeshPart.At(box, new Vector3(0, 0.04f, 0), new Color(0.08f, 0.08f, 0.07f), scale: new Vector3(w, 0.02f, g.Length)),
            MeshPart.At(box, new Vector3(0, 0.06f, -g.Length / 2 - 0.14f), new Color(0.7f, 0.7f, 0.68f), scale: new Vector3(w, 0.1f, 0.28f)),
            MeshPart.At(box, new Vector3(0, 0.06f, g.Length / 2 + 0.14f), new Color(0.7f, 0.7f, 0.68f), scale: new Vector3(w, 0.1f, 0.28f))),
            FarmLook.Painted, Vector3.Zero, grid.Transform, shadows: false);
        int bars = Math.Max(3, (int)MathF.Round(g.Length / 0.2f));
        var bar = Primitives.Cylinder(0.05f, w, 8);
        var steel = new Color(0.55f, 0.57f, 0.6f);
        var parts = new MeshPart[bars];
        for (int i = 0; i < bars; i++)
        {
            float z = -g.Length / 2 + (i + 0.5f) * g.Length / bars;
            parts[i] = MeshPart.At(bar, new Vector3(0, 0.07f, z), steel, new Vector3(0, 0, 90));
            var o = new GameObject(Game.GoodsHitHandler.GroundName, grid.Transform) { Layer = Layers.Ground };
            o.Transform.LocalPosition = new Vector3(0, 0.07f, z);
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
            var cap = o.AddComponent<CapsuleCollider>();
            cap.Radius = 0.05f;
            cap.Height = w;
            cap.Direction = CapsuleDirection.Y;
            cap.Surface = FarmSurfaces.Steel;
        }
        Draw("Bars", Primitives.Merge("bars", parts), FarmLook.Painted, Vector3.Zero, grid.Transform);
        foreach (float side in (ReadOnlySpan<float>)[-1, 1])
        {
            Vector3 from = c + right * side * (w / 2 + 0.2f), to = c + right * side * (w / 2 + 5f);
            Draw("Wing Fence", CourseGround.FenceOnGround(from, to, 1.6f, Ground), FarmLook.Fence, Vector3.Zero);
            CourseGround.FenceColliders(grid.Transform, from, to, Ground, 1.3f, 6f);
        }
    }
}
