using Engine;

namespace Content;

/// <summary>
/// The ground of a course: one grid of heights over the fenced field and the hills round it, shaped from the
/// course's data (gentle swells, its hills, the road laid level across and smoothed along, the yard flattened,
/// river channels, ponds and ditches carved in), with a map of what lies where (track, grass, mud). It is one
/// terrain collider named "GroundCollider" and the meshes drawn on its very triangles, so what is seen is what
/// the wheels and the goods stand on. The start stands at height 0.
/// </summary>
public sealed class CourseGround
{
    /// <summary>Metres between two heights of the grid.</summary>
    public const float Cell = 2f;
    /// <summary>Metres per cell of the surface map.</summary>
    public const float SurfaceCell = 1f;
    /// <summary>Beyond the field's fence the hills rise this high over this many metres, then run on as a crest.</summary>
    public const float RimHeight = 15f, RimRise = 36f, RimCrest = 16f;
    /// <summary>Either side of the road the ground lies level with it this far beyond its edge, then blends back over the next.</summary>
    public const float RoadShoulder = 1.2f, RoadBlend = 7f;
    /// <summary>The ground lies level this far round the start, so the tractor and its trolley are put down flat.</summary>
    public const float StartPad = 10f;
    /// <summary>Spacing of the far hills' grid, a whole number of cells so their edge meets the terrain's.</summary>
    const float FarCell = Cell * 4, FarReach = 260f;

    readonly float[,] heights;

    CourseGround(Vector3 origin, float[,] heights, SurfaceMap surfaces, float fieldHalf, Vector3 fieldCentre, int solidFrom)
    {
        Origin = origin;
        solidFromCell = solidFrom;
        SolidOrigin = origin + new Vector3(solidFrom * Cell, 0, solidFrom * Cell);
        this.heights = heights;
        Surfaces = surfaces;
        FieldHalfSize = fieldHalf;
        FieldCentre = fieldCentre;
    }

    /// <summary>World position of the grid's first corner (its height is 0).</summary>
    public Vector3 Origin { get; }
    /// <summary>
    /// The collider covers the field and a margin beyond its fence; the hills further out are drawn only (the
    /// fence's walls close the world). Every triangle of a collider costs at load, so the hills pay for none.
    /// </summary>
    public Vector3 SolidOrigin { get; }
    readonly int solidFromCell;
    /// <summary>How far beyond the field's edge the collider runs, metres.</summary>
    public const float SolidMargin = 8f;
    public int CountX => heights.GetLength(0);
    public int CountZ => heights.GetLength(1);
    /// <summary>Half the width of the ground round a field of <paramref name="fieldHalfSize"/>: the field, its hills and their crest; beyond it there is no ground.</summary>
    public static float ReachOf(float fieldHalfSize) => MathF.Ceiling((fieldHalfSize + RimRise + RimCrest) / FarCell) * FarCell;

    /// <summary>Half the width of the whole grid, field and hills.</summary>
    public float HalfExtent => (CountX - 1) * Cell / 2;
    public float FieldHalfSize { get; }
    public Vector3 FieldCentre { get; }
    public SurfaceMap Surfaces { get; }
    /// <summary>The terrain collider, once <see cref="MakeObjects"/> has made it.</summary>
    public HeightFieldCollider? Collider { get; private set; }

    /// <summary>Height of the ground at a world (x, z), on the collider's triangles; the grid's edge beyond it.</summary>
    public float HeightAt(float x, float z) => HeightFieldCollider.HeightOnGrid(heights, Cell, x - Origin.X, z - Origin.Z);

    /// <summary><paramref name="p"/> put down on the ground.</summary>
    public Vector3 OnGround(Vector3 p) => new(p.X, HeightAt(p.X, p.Z), p.Z);

    /// <summary>The ground's upward normal at a world (x, z), from the heights half a metre round it.</summary>
    public Vector3 NormalAt(float x, float z)
    {
        const float e = 0.5f;
        float dx = HeightAt(x + e, z) - HeightAt(x - e, z), dz = HeightAt(x, z + e) - HeightAt(x, z - e);
        return Vector3.Normalize(new Vector3(-dx / (2 * e), 1, -dz / (2 * e)));
    }

    /// <summary>The lowest ground under a footprint of half-sizes <paramref name="half"/> turned by <paramref name="yawDeg"/>: where a building stands so no corner floats.</summary>
    public float LowestUnder(Vector3 centre, Vector2 half, float yawDeg)
    {
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDeg * MathUtil.Deg2Rad);
        float low = HeightAt(centre.X, centre.Z);
        for (int i = -1; i <= 1; i++)
            for (int k = -1; k <= 1; k++)
            {
                var p = centre + Vector3.Transform(new Vector3(i * half.X, 0, k * half.Y), rot);
                low = MathF.Min(low, HeightAt(p.X, p.Z));
            }
        return low;
    }

    /// <summary>Whether there is solid ground at a world (x, z): inside the collider.</summary>
    public bool Covers(float x, float z)
    {
        float far = (CountX - 1 - 2 * solidFromCell) * Cell;
        return x >= SolidOrigin.X && z >= SolidOrigin.Z && x <= SolidOrigin.X + far && z <= SolidOrigin.Z + far;
    }

    /// <summary>Whether a world (x, z) lies inside the fenced field.</summary>
    public bool InField(float x, float z) =>
        MathF.Abs(x - FieldCentre.X) < FieldHalfSize && MathF.Abs(z - FieldCentre.Z) < FieldHalfSize;

    // ---- Shaping ----------------------------------------------------------------------------

    /// <summary>What cuts into the ground below its shaped surface: a river's channel, a pond's bowl, a ditch.</summary>
    public interface ICarve
    {
        /// <summary>Metres below the surface at a world (x, z), 0 outside.</summary>
        float Depth(float x, float z);
        /// <summary>Whether the road keeps its level over it (a pond beside the road) or is cut too (a river under a bridge).</summary>
        bool SparesRoad { get; }
    }

    /// <summary>A flat area the ground is levelled to (the barn yard), with a blend round it.</summary>
    public readonly record struct Level(Vector3 Centre, Vector2 Size, float Yaw, float Height);

    /// <summary>
    /// Shapes the ground of <paramref name="data"/> round the flat centreline <paramref name="line"/>. Returns the
    /// ground and the road's height profile (heights along the line, one per metre, start at 0).
    /// </summary>
    public static (CourseGround Ground, float[] Profile) Shape(CourseData data, Centreline line, IReadOnlyList<ICarve> carves,
        Func<float[], Level?> yardOf, Func<Vector3, float, bool> onRoad)
    {
        var centre = data.FieldCentre;
        float fieldHalf = data.FieldHalfSize;
        float half = ReachOf(fieldHalf);
        int n = (int)MathF.Round(2 * half / Cell) + 1;
        var origin = new Vector3(centre.X - half, 0, centre.Z - half);

        float roadHalf = data.RoadWidth / 2 + RoadShoulder;
        // The swells are the field's: they die away toward the road, which only climbs where a hill lifts it.
        float Natural(float x, float z, float fromRoad)
        {
            float swell = data.Swell * SmoothStep(roadHalf + 4f, roadHalf + 30f, fromRoad);
            float h = swell * (0.5f * MathF.Sin(x * 0.045f + 1.3f) * MathF.Cos(z * 0.038f) + 0.5f * MathF.Sin((x + z) * 0.021f + 0.7f));
            foreach (var hill in data.Hills)
            {
                float d = MathF.Sqrt(Sq(x - hill.Centre.X) + Sq(z - hill.Centre.Z)) / hill.Radius;
                if (d < 1) h += hill.Height * (0.5f + 0.5f * MathF.Cos(MathF.PI * d));
            }
            return h + Rim(x, z, centre, fieldHalf);
        }

        // The road's heights: the natural ground under it, smoothed along it so it climbs and falls gently.
        int samples = Math.Max(2, (int)MathF.Ceiling(line.Length) + 1);
        var profile = new float[samples];
        for (int i = 0; i < samples; i++)
        {
            var p = line.PointAt(MathF.Min(i, line.Length));
            profile[i] = Natural(p.X, p.Z, 0);
        }
        for (int pass = 0; pass < 2; pass++) profile = Smooth(profile, 10, line.Closed);
        // The tractor is put down level: the road lies flat for a trolley's length and more either side of the start.
        var startOn = line.Nearest(data.Start);
        float startHeight = ProfileAt(profile, startOn.Along);
        for (int i = 0; i < profile.Length; i++)
        {
            float apart = MathF.Abs(i - startOn.Along);
            if (line.Closed) apart = MathF.Min(apart, line.Length - apart);
            profile[i] = MathUtil.Lerp(startHeight, profile[i], SmoothStep(StartPad, StartPad + 12f, apart));
        }
        var yard = yardOf(profile);

        var h = new float[n, n];
        for (int ix = 0; ix < n; ix++)
            for (int iz = 0; iz < n; iz++)
            {
                float x = origin.X + ix * Cell, z = origin.Z + iz * Cell;
                var near = line.Nearest(new Vector3(x, 0, z));
                float height = Natural(x, z, near.Distance);
                float road = 1 - SmoothStep(roadHalf, roadHalf + RoadBlend, near.Distance);
                if (road > 0) height = MathUtil.Lerp(height, ProfileAt(profile, near.Along), road);
                float pad = 1 - SmoothStep(StartPad, StartPad + RoadBlend, MathF.Sqrt(Sq(x - data.Start.X) + Sq(z - data.Start.Z)));
                if (pad > 0) height = MathUtil.Lerp(height, startHeight, pad);
                if (yard is { } y)
                {
                    float flat = 1 - SmoothStep(2f, 2f + RoadBlend, OutsideRect(x, z, y.Centre, y.Size / 2, y.Yaw));
                    if (flat > 0) height = MathUtil.Lerp(height, y.Height, flat);
                }
                foreach (var carve in carves)
                {
                    float d = carve.Depth(x, z);
                    if (d > 0) height -= carve.SparesRoad ? d * (1 - road) : d;
                }
                h[ix, iz] = height;
            }

        // The start stands at height 0: the reset key and the tractor's spawn both count on it.
        float offset = HeightFieldCollider.HeightOnGrid(h, Cell, data.Start.X - origin.X, data.Start.Z - origin.Z);
        for (int ix = 0; ix < n; ix++) for (int iz = 0; iz < n; iz++) h[ix, iz] -= offset;
        for (int i = 0; i < profile.Length; i++) profile[i] -= offset;

        int solidFrom = Math.Max(0, (int)MathF.Floor((half - fieldHalf - SolidMargin) / Cell));
        int cells = (int)MathF.Round(2 * (half - solidFrom * Cell) / SurfaceCell);
        // The map lies in the collider's own frame, which starts where the solid part of the grid does.
        var map = new SurfaceMap(FarmSurfaces.Grass, Vector2.Zero, SurfaceCell, cells, cells);
        var ground = new CourseGround(origin, h, map, fieldHalf, centre, solidFrom);
        ground.PaintRoad(line, data.RoadWidth, onRoad);
        if (yard is { } yy) ground.PaintRect(yy.Centre, yy.Size / 2, yy.Yaw, FarmSurfaces.Track);
        return (ground, profile);
    }

    /// <summary>Height along the road profile at distance <paramref name="s"/> (one sample per metre).</summary>
    public static float ProfileAt(float[] profile, float s)
    {
        float f = Math.Clamp(s, 0, profile.Length - 1);
        int i = Math.Min((int)f, profile.Length - 2);
        return MathUtil.Lerp(profile[i], profile[i + 1], f - i);
    }

    /// <summary>The hills beyond the field's fence: rising over <see cref="RimRise"/> metres, a little uneven along the crest.</summary>
    static float Rim(float x, float z, Vector3 centre, float fieldHalf)
    {
        float dx = MathF.Max(MathF.Abs(x - centre.X) - fieldHalf, 0), dz = MathF.Max(MathF.Abs(z - centre.Z) - fieldHalf, 0);
        float d = MathF.Sqrt(dx * dx + dz * dz);
        if (d <= 0) return 0;
        float wave = 1 + 0.25f * MathF.Sin(x * 0.031f + 0.4f) * MathF.Cos(z * 0.027f) + 0.15f * MathF.Sin((x - z) * 0.05f);
        return RimHeight * wave * SmoothStep(0, RimRise, d) + 0.08f * MathF.Max(0, d - RimRise);
    }

    static float[] Smooth(float[] v, int radius, bool wrap)
    {
        var o = new float[v.Length];
        int n = v.Length;
        for (int i = 0; i < n; i++)
        {
            float sum = 0;
            int count = 0;
            for (int k = -radius; k <= radius; k++)
            {
                int j = i + k;
                if (wrap) j = ((j % n) + n) % n;
                else if (j < 0 || j >= n) continue;
                sum += v[j];
                count++;
            }
            o[i] = sum / count;
        }
        return o;
    }

    /// <summary>How far a world (x, z) lies outside a rectangle (0 inside).</summary>
    public static float OutsideRect(float x, float z, Vector3 centre, Vector2 half, float yawDeg)
    {
        var local = Local(x, z, centre, yawDeg);
        float dx = MathF.Max(MathF.Abs(local.X) - half.X, 0), dz = MathF.Max(MathF.Abs(local.Y) - half.Y, 0);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>A world (x, z) in the frame of a piece at <paramref name="centre"/> turned by <paramref name="yawDeg"/>.</summary>
    public static Vector2 Local(float x, float z, Vector3 centre, float yawDeg)
    {
        var inv = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yawDeg * MathUtil.Deg2Rad);
        var l = Vector3.Transform(new Vector3(x - centre.X, 0, z - centre.Z), inv);
        return new Vector2(l.X, l.Z);
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = MathUtil.Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3 - 2 * t);
    }

    static float Sq(float v) => v * v;

    // ---- Surfaces ---------------------------------------------------------------------------

    void PaintRoad(Centreline line, float width, Func<Vector3, float, bool> onRoad)
    {
        float step = SurfaceCell / 2;
        for (float s = 0; s <= line.Length; s += step)
        {
            var p = line.PointAt(s);
            if (!onRoad(p, s)) continue;
            var right = line.RightAt(s);
            for (float o = -width / 2; o <= width / 2; o += step) Paint(p + right * o, FarmSurfaces.Track);
        }
    }

    /// <summary>Marks the ground at a world point as <paramref name="surface"/>.</summary>
    public void Paint(Vector3 world, GroundSurface surface) => Surfaces.Paint(world.X - SolidOrigin.X, world.Z - SolidOrigin.Z, surface);

    /// <summary>Marks a rectangle of the ground as <paramref name="surface"/>.</summary>
    public void PaintRect(Vector3 centre, Vector2 half, float yawDeg, GroundSurface surface)
    {
        float r = half.Length();
        for (float x = centre.X - r; x <= centre.X + r; x += SurfaceCell / 2)
            for (float z = centre.Z - r; z <= centre.Z + r; z += SurfaceCell / 2)
                if (OutsideRect(x, z, centre, half, yawDeg) <= 0) Paint(new Vector3(x, 0, z), surface);
    }

    /// <summary>The surface under a world point.</summary>
    public GroundSurface SurfaceAt(Vector3 world) => Surfaces.At(world.X - SolidOrigin.X, world.Z - SolidOrigin.Z);

    // ---- Objects ----------------------------------------------------------------------------

    // The meshes that draw the ground, the far hills and the field's fence, made once for every build of it.
    List<TerrainChunks.Chunk> groundChunks = [], farHillChunks = [];
    List<Mesh>? fenceMeshes;
    Vector3 farHillsCorner;

    /// <summary>Cells a side of one chunk of the ground: small enough for the view to leave out what is behind and beside it.</summary>
    public const int GroundChunkCells = 32;
    /// <summary>Cells a side of one chunk of the far hills.</summary>
    public const int FarChunkCells = 16;

    /// <summary>
    /// Makes the meshes that draw the ground, the far hills and the field's fence; builds nothing, so any thread
    /// may call it. <paramref name="tint"/> shades each grid point (river banks, the road's bed);
    /// <paramref name="carries"/> tells where something lies on the ground (the road, the yard, water), which the
    /// ground's coarser levels must not bury; <paramref name="covered"/> tells where something lies flat on it that
    /// hides it from every view (the road, the yard's floor), so the ground there is not drawn under it;
    /// <paramref name="fog"/> is the thinnest fog the course is seen through, which lets the far ground be coarser.
    /// </summary>
    public void MakeMeshes(Func<float, float, Color> tint, Func<float, float, bool>? carries = null, Func<float, float, bool>? covered = null,
        (float Start, float End)? fog = null)
    {
        Func<int, int, bool>? AtGrid(Func<float, float, bool>? f) => f is null ? null : (ix, iz) => f(Origin.X + ix * Cell, Origin.Z + iz * Cell);
        Func<float, float, bool>? between = covered is null ? null : (gx, gz) => covered(Origin.X + gx * Cell, Origin.Z + gz * Cell);
        groundChunks = TerrainChunks.Build(heights, Cell, GroundChunkCells, 0.25f,
            (ix, iz) => tint(Origin.X + ix * Cell, Origin.Z + iz * Cell), AtGrid(covered), AtGrid(carries), name: "terrain", fog: fog, hiddenBetween: between);
        farHillChunks = FarHillChunks(fog);
        fenceMeshes = BoundaryFenceMeshes();
        // Shared by every build of the course: kept on the GPU while the player is away. The chunks are drawn as
        // they are, never merged, so once on the GPU their arrays are not needed in memory.
        foreach (var m in (List<Mesh>)[.. groundChunks.Select(c => c.Mesh), .. farHillChunks.Select(c => c.Mesh), .. fenceMeshes])
        {
            bool chunk = !fenceMeshes.Contains(m);
            foreach (var each in (List<Mesh>)[m, .. m.Levels.Select(l => l.Mesh)])
            {
                each.KeepOnGpu = true;
                each.DropArraysOnUpload = chunk;
            }
        }
    }

    /// <summary>
    /// The terrain collider "GroundCollider" with the surfaces on it, the meshes that draw it (see
    /// <see cref="MakeMeshes"/>, made first if they are not yet), the far hills and the field's boundary fence.
    /// </summary>
    public GameObject MakeObjects(Func<float, float, Color>? tint = null) => MakeObjects(FarmLook.Grass, FarmLook.Fields, tint);

    /// <summary>The ground's objects drawn with <paramref name="grass"/>, the far hills with <paramref name="fields"/> (a season's looks).</summary>
    public GameObject MakeObjects(Material grass, Material fields, Func<float, float, Color>? tint = null)
    {
        if (fenceMeshes is null) MakeMeshes(tint ?? ((_, _) => Color.White));
        var ground = new GameObject("Ground") { Layer = Layers.Ground };
        ground.Transform.Position = Origin;
        int solid = CountX - 2 * solidFromCell;
        var solidHeights = new float[solid, solid];
        for (int ix = 0; ix < solid; ix++)
            for (int iz = 0; iz < solid; iz++) solidHeights[ix, iz] = heights[ix + solidFromCell, iz + solidFromCell];
        var solidObject = new GameObject(Game.GoodsHitHandler.GroundName, ground.Transform) { Layer = Layers.Ground };
        solidObject.Transform.Position = SolidOrigin;
        var field = solidObject.AddComponent<HeightFieldCollider>();
        field.CellSize = Cell;
        field.Heights = solidHeights;
        field.Surface = FarmSurfaces.Grass;
        field.Surfaces = Surfaces;
        Collider = field;

        foreach (var chunk in groundChunks) Chunk("Ground", chunk, grass, Vector3.Zero, ground.Transform);
        var hills = new GameObject("Far Hills");
        hills.Transform.Position = farHillsCorner;
        foreach (var chunk in farHillChunks) Chunk("Far Hills", chunk, fields, Vector3.Zero, hills.Transform);
        MakeBoundaryFence();
        return ground;
    }

    static void Chunk(string name, TerrainChunks.Chunk chunk, Material look, Vector3 at, Transform parent)
    {
        var r = Scenery.Renderer(name, chunk.Mesh, look, at, parent).GetComponent<MeshRenderer>()!;
        r.CastShadows = false;
        r.Mergeable = false;
        r.DrawsLate = true;
    }

    /// <summary>
    /// Hills on from the edge of the grid to the fog, drawn only: the crest already closes the world. Inside the
    /// grid they lie under the ground, where nothing of them is drawn.
    /// </summary>
    List<TerrainChunks.Chunk> FarHillChunks((float Start, float End)? fog)
    {
        float half = HalfExtent;
        int steps = (int)MathF.Ceiling((half + FarReach) / FarCell);
        int n = 2 * steps + 1;
        var far = new float[n, n];
        var corner = new Vector3(FieldCentre.X - steps * FarCell, 0, FieldCentre.Z - steps * FarCell);
        var under = new bool[n, n];
        for (int ix = 0; ix < n; ix++)
            for (int iz = 0; iz < n; iz++)
            {
                float x = corner.X + ix * FarCell, z = corner.Z + iz * FarCell;
                float dx = MathF.Abs(x - FieldCentre.X) - half, dz = MathF.Abs(z - FieldCentre.Z) - half;
                float beyond = MathF.Max(dx, dz);
                if (beyond < -1e-3f)
                {
                    far[ix, iz] = HeightAt(x, z) - 6f;
                    under[ix, iz] = beyond < -FarCell + 1e-3f;
                    continue;
                }
                // On the edge exactly the terrain's own height, so the two meet without a seam.
                float edge = HeightAt(Math.Clamp(x, Origin.X, Origin.X + 2 * half), Math.Clamp(z, Origin.Z, Origin.Z + 2 * half));
                float rise = beyond * 0.12f + 9f * MathF.Sin(x * 0.011f) * MathF.Cos(z * 0.013f) * MathUtil.Clamp01(beyond / 60f);
                far[ix, iz] = edge + MathF.Max(0, rise);
            }
        farHillsCorner = corner;
        return TerrainChunks.Build(far, FarCell, FarChunkCells, 0.05f, hidden: (ix, iz) => under[ix, iz], name: "far hills", fog: fog);
    }

    /// <summary>How far inside the field's edge (where the hills begin) its fence runs.</summary>
    public const float FenceInset = 2f;

    Vector3[] FenceCorners()
    {
        float h = FieldHalfSize - FenceInset;
        var c = FieldCentre;
        return [c + new Vector3(-h, 0, -h), c + new Vector3(h, 0, -h), c + new Vector3(h, 0, h), c + new Vector3(-h, 0, h)];
    }

    /// <summary>Metres of the field's fence in one piece: the pieces are cells the view can leave out.</summary>
    public const float FencePiece = 45f;

    /// <summary>Post-and-rail fence round the field, a little inside its edge, in pieces of about <see cref="FencePiece"/> metres.</summary>
    List<Mesh> BoundaryFenceMeshes()
    {
        var corners = FenceCorners();
        var pieces = new List<Mesh>();
        const float spacing = 3f;
        for (int side = 0; side < 4; side++)
        {
            Vector3 a = corners[side], b = corners[(side + 1) % 4];
            // Whole spans to a piece, so the posts stand where one fence of the whole side would put them.
            int spans = Math.Max(1, (int)MathF.Round(Vector3.Distance(a, b) / spacing));
            int perPiece = Math.Max(1, (int)MathF.Round(FencePiece / spacing));
            for (int from = 0; from < spans; from += perPiece)
            {
                int to = Math.Min(spans, from + perPiece);
                pieces.Add(FenceOnGround(Vector3.Lerp(a, b, from / (float)spans), Vector3.Lerp(a, b, to / (float)spans), spacing, this));
            }
        }
        return pieces;
    }

    /// <summary>
    /// The field's fence, with walls behind it taller than a tractor and thick enough that nothing at driving
    /// speed passes through between two steps; the hills rise behind.
    /// </summary>
    void MakeBoundaryFence()
    {
        var fence = new GameObject("Field Fence") { Layer = Layers.Ground };
        var corners = FenceCorners();
        for (int side = 0; side < 4; side++)
        {
            Vector3 a = corners[side], b = corners[(side + 1) % 4];
            // The wall stands just outside the fence line, so the tractor meets the rails before it.
            var outward = Vector3.Normalize(Vector3.Cross(b - a, Vector3.UnitY)) * -1f;
            FenceColliders(fence.Transform, a + outward * 0.7f, b + outward * 0.7f, this, 3.5f, 20f, 1.2f);
        }
        foreach (var piece in fenceMeshes!)
            Scenery.Renderer("Field Fence", piece, FarmLook.Fence, Vector3.Zero, fence.Transform).GetComponent<MeshRenderer>()!.CastShadows = false;
    }

    /// <summary>From this far away a fence is drawn with only the faces that show from afar.</summary>
    public const float FenceFarFrom = 60f;

    /// <summary>
    /// Posts every <paramref name="spacing"/> metres from <paramref name="a"/> to <paramref name="b"/>, each on the
    /// ground, with two rails between them; from <see cref="FenceFarFrom"/> on the same fence without the faces too
    /// thin to show (the rails' tops and ends, the posts' caps).
    /// </summary>
    public static Mesh FenceOnGround(Vector3 a, Vector3 b, float spacing, CourseGround ground)
    {
        var near = FenceMesh(a, b, spacing, ground);
        // The far fence draws the near one's vertices, without the faces that look up or down.
        var sides = new List<ushort>(near.Indices.Length);
        for (int t = 0; t < near.Indices.Length; t += 3)
            if (MathF.Abs(near.Normals[near.Indices[t]].Y) < 0.7f) sides.AddRange(near.Indices.AsSpan(t, 3));
        var far = new Mesh { Name = "fence far", Positions = near.Positions, Normals = near.Normals, UVs = near.UVs, Colors = near.Colors, Indices = [.. sides] };
        near.Levels = [new DetailLevel(far, FenceFarFrom)];
        return near;
    }

    static Mesh FenceMesh(Vector3 a, Vector3 b, float spacing, CourseGround ground)
    {
        var wood = new Color(0.78f, 0.62f, 0.45f);
        var builder = new MeshBuilder();
        float len = Vector3.Distance(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z));
        int posts = Math.Max(1, (int)MathF.Round(len / spacing));
        float yaw = MathF.Atan2(-(b.Z - a.Z), b.X - a.X) * MathUtil.Rad2Deg;
        Vector3 last = default;
        for (int i = 0; i <= posts; i++)
        {
            var p = ground.OnGround(Vector3.Lerp(a, b, i / (float)posts));
            // Posts are driven in: their feet sit a little below the ground.
            builder.Append(MeshPart.At(Post, p + new Vector3(0, 0.55f, 0), wood.Scaled(0.9f + 0.1f * (i % 2))));
            if (i > 0)
            {
                var mid = (last + p) / 2;
                var d = p - last;
                float pitch = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathUtil.Rad2Deg;
                float rl = d.Length();
                foreach (float y in (ReadOnlySpan<float>)[0.55f, 1.0f])
                    builder.Append(MeshPart.At(Rail, mid + new Vector3(0, y, 0), wood, new Vector3(0, yaw, pitch), new Vector3(rl, 1, 1)));
            }
            last = p;
        }
        return builder.ToMesh("fence");
    }

    // A rail's ends are inside the posts it runs between, a post's foot in the ground: neither is ever seen.
    static readonly Mesh Post = Primitives.Box(new Vector3(0.16f, 1.5f, 0.16f), faces: BoxFaces.All & ~BoxFaces.Bottom);
    static readonly Mesh Rail = Primitives.Box(new Vector3(1, 0.12f, 0.06f), uvPerMetre: 0.5f, faces: BoxFaces.Top | BoxFaces.Bottom | BoxFaces.Front | BoxFaces.Back);

    /// <summary>Height of a dry-stone wall above the ground under it, metres.</summary>
    public const float WallHeight = 1.05f, WallThickness = 0.6f;

    /// <summary>A dry-stone wall from <paramref name="a"/> to <paramref name="b"/>: stones laid in short runs, each on the ground under it, with a coping along the top.</summary>
    public static Mesh WallOnGround(Vector3 a, Vector3 b, CourseGround ground)
    {
        var stone = Primitives.Box(Vector3.One);
        var builder = new MeshBuilder();
        float len = Vector3.Distance(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z));
        int runs = Math.Max(1, (int)MathF.Round(len / 1.3f));
        float yaw = MathF.Atan2(-(b.Z - a.Z), b.X - a.X) * MathUtil.Rad2Deg;
        float run = len / runs;
        for (int i = 0; i < runs; i++)
        {
            var mid = Vector3.Lerp(a, b, (i + 0.5f) / runs);
            Vector3 p0 = Vector3.Lerp(a, b, i / (float)runs), p1 = Vector3.Lerp(a, b, (i + 1f) / runs);
            float low = MathF.Min(ground.HeightAt(p0.X, p0.Z), ground.HeightAt(p1.X, p1.Z));
            float high = MathF.Max(ground.HeightAt(p0.X, p0.Z), ground.HeightAt(p1.X, p1.Z));
            // From a little under the lowest ground under the run to the wall's height over the highest.
            float foot = low - 0.25f, top = high + WallHeight;
            float grey = 0.5f + 0.07f * MathF.Sin(i * 2.3f + a.X) + 0.04f * (i % 3);
            var colour = new Color(grey + 0.04f, grey + 0.02f, grey - 0.02f);
            builder.Append(MeshPart.At(stone, new Vector3(mid.X, (foot + top - 0.12f) / 2, mid.Z), colour, new Vector3(0, yaw, 0), new Vector3(run + 0.02f, top - 0.12f - foot, WallThickness)));
            builder.Append(MeshPart.At(stone, new Vector3(mid.X, top - 0.07f, mid.Z), colour.Scaled(0.85f), new Vector3(0, yaw, 4 * MathF.Sin(i * 1.9f)), new Vector3(run + 0.05f, 0.16f, WallThickness * 0.75f)));
        }
        return builder.ToMesh("wall");
    }

    /// <summary>Box colliders along a fence, one per <paramref name="piece"/> metres, each from below the lowest ground under it to <paramref name="height"/> above the highest.</summary>
    public static void FenceColliders(Transform parent, Vector3 a, Vector3 b, CourseGround ground, float height, float piece, float thickness = 0.3f)
    {
        var flat = new Vector3(b.X - a.X, 0, b.Z - a.Z);
        float len = flat.Length();
        if (len < 0.1f) return;
        int pieces = Math.Max(1, (int)MathF.Ceiling(len / piece));
        float yaw = MathF.Atan2(-flat.X, -flat.Z) * MathUtil.Rad2Deg;
        for (int i = 0; i < pieces; i++)
        {
            Vector3 p0 = Vector3.Lerp(a, b, i / (float)pieces), p1 = Vector3.Lerp(a, b, (i + 1) / (float)pieces);
            float low = float.MaxValue, high = float.MinValue;
            for (int k = 0; k <= 8; k++)
            {
                var q = Vector3.Lerp(p0, p1, k / 8f);
                float y = ground.HeightAt(q.X, q.Z);
                low = MathF.Min(low, y);
                high = MathF.Max(high, y);
            }
            var o = new GameObject("Fence Collider", parent) { Layer = Layers.Ground };
            o.Transform.Position = new Vector3((p0.X + p1.X) / 2, (low - 0.4f + high + height) / 2, (p0.Z + p1.Z) / 2);
            o.Transform.EulerAngles = new Vector3(0, yaw, 0);
            o.AddComponent<BoxCollider>().Size = new Vector3(thickness, high + height - (low - 0.4f), len / pieces + 0.1f);
        }
    }
}
