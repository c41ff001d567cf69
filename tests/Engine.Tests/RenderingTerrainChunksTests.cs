using System.Numerics;

namespace Engine.Tests;

public sealed class RenderingTerrainChunksTests
{
    const float Cell = 2f;

    static float[,] Grid(int n, int m, Func<int, int, float> height)
    {
        var h = new float[n, m];
        for (int x = 0; x < n; x++) for (int z = 0; z < m; z++) h[x, z] = height(x, z);
        return h;
    }

    static float Bumps(int x, int z) => 3 * MathF.Sin(x * 0.4f) * MathF.Cos(z * 0.3f) + 0.05f * ((x * 7 + z * 3) % 5);

    static IEnumerable<Mesh> AllLevels(Mesh m) => [m, .. m.Levels.Select(l => l.Mesh)];

    [Theory]
    [InlineData(65, 65, 32)]
    [InlineData(50, 37, 16)] // chunks cut short at the far edges
    [InlineData(9, 9, 8)]
    public void Every_level_of_every_chunk_covers_its_cells_once_faces_up_and_keeps_every_height_of_its_edge(int n, int m, int chunkCells)
    {
        var h = Grid(n, m, Bumps);
        var chunks = TerrainChunks.Build(h, Cell, chunkCells);

        Assert.Equal((n - 1) * (m - 1), chunks.Sum(c => c.CountX * c.CountZ));
        Assert.Contains(chunks, c => c.Mesh.Levels.Length >= (chunkCells >= 16 ? 2 : 1));
        foreach (var c in chunks)
            foreach (var mesh in AllLevels(c.Mesh))
            {
                double area = 0;
                for (int t = 0; t < mesh.Indices.Length; t += 3)
                {
                    Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], q = mesh.Positions[mesh.Indices[t + 2]];
                    // Counter-clockwise seen from above: the cross product of the sides points up.
                    float up = Vector3.Cross(b - a, q - a).Y;
                    Assert.True(up > 0, $"a triangle of the chunk at ({c.FromX}, {c.FromZ}) faces down or is a sliver of nothing");
                    area += up / 2;
                }
                Assert.Equal(c.CountX * c.CountZ * Cell * Cell, area, 2);

                var corners = new HashSet<(int, int)>();
                // The vertices the level draws: coarser levels share one array of them.
                foreach (var p in mesh.Indices.Select(i => mesh.Positions[i]))
                {
                    int x = (int)MathF.Round(p.X / Cell), z = (int)MathF.Round(p.Z / Cell);
                    // Every vertex is a point of the grid, at its height.
                    Assert.Equal(h[x, z], p.Y, 4);
                    corners.Add((x, z));
                }
                // Neighbours at any two levels meet without a crack: each keeps every height of its edges.
                for (int i = 0; i <= c.CountX; i++)
                {
                    Assert.Contains((c.FromX + i, c.FromZ), corners);
                    Assert.Contains((c.FromX + i, c.FromZ + c.CountZ), corners);
                }
                for (int k = 0; k <= c.CountZ; k++)
                {
                    Assert.Contains((c.FromX, c.FromZ + k), corners);
                    Assert.Contains((c.FromX + c.CountX, c.FromZ + k), corners);
                }
            }
    }

    static DetailLevel[] LevelsOf(float[,] h, Func<int, int, bool>? carries = null) =>
        TerrainChunks.Build(h, Cell, 32, carries: carries).Single().Mesh.Levels;

    [Fact]
    public void A_level_is_taken_where_its_error_comes_to_about_a_pixel_and_later_where_it_would_bury_what_lies_on_the_ground()
    {
        var flat = LevelsOf(Grid(33, 33, (_, _) => 1.5f));
        var gentle = LevelsOf(Grid(33, 33, (x, z) => 0.02f * ((x - 16) * (x - 16) + (z - 16) * (z - 16))));
        var rough = LevelsOf(Grid(33, 33, Bumps));

        // Flat ground loses nothing at any level, so it is coarse from close by.
        Assert.All(flat, l => Assert.True(l.From < 1, $"flat ground's level at {l.From} m"));
        for (int i = 0; i < gentle.Length; i++) Assert.True(rough[i].From > gentle[i].From, $"level {i}: rough at {rough[i].From} m, gentle at {gentle[i].From} m");
        Assert.All(rough.Zip(rough.Skip(1)), p => Assert.True(p.First.From <= p.Second.From));
        // A bowl under a road: the coarser surfaces lie above it, so the road would vanish under them sooner than it shows.
        var road = LevelsOf(Grid(33, 33, (x, z) => 0.02f * ((x - 16) * (x - 16) + (z - 16) * (z - 16))), (_, _) => true);
        for (int i = 0; i < gentle.Length; i++) Assert.Equal(gentle[i].From * TerrainChunks.BuryWeight, road[i].From, 1);
    }

    [Fact]
    public void Triangles_under_other_ground_are_left_out_and_a_chunk_wholly_under_it_is_not_made()
    {
        var h = Grid(65, 33, Bumps);
        // Everything west of x = 40 lies under other ground.
        var chunks = TerrainChunks.Build(h, Cell, 16, hidden: (x, _) => x < 40);

        Assert.DoesNotContain(chunks, c => c.FromX + c.CountX <= 39);
        var straddling = chunks.Where(c => c.FromX < 40).ToList();
        Assert.NotEmpty(straddling);
        foreach (var c in straddling)
            foreach (var mesh in AllLevels(c.Mesh))
                for (int t = 0; t < mesh.Indices.Length; t += 3)
                    Assert.Contains(mesh.Indices.Skip(t).Take(3), i => mesh.Positions[i].X / Cell >= 40 - 1e-3f);
    }

    [Fact]
    public void A_coarse_triangle_whose_corners_are_hidden_stays_while_it_covers_a_point_that_shows()
    {
        var h = Grid(33, 33, Bumps);
        // All hidden but one point in the middle, which no level's corners fall on except the finest.
        var chunk = TerrainChunks.Build(h, Cell, 32, hidden: (x, z) => (x, z) != (17, 15)).Single();

        foreach (var mesh in AllLevels(chunk.Mesh))
        {
            var p = new Vector2(17 * Cell, 15 * Cell);
            bool covered = false;
            for (int t = 0; t < mesh.Indices.Length && !covered; t += 3)
            {
                Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], q = mesh.Positions[mesh.Indices[t + 2]];
                covered = Inside(p, new(a.X, a.Z), new(b.X, b.Z), new(q.X, q.Z));
            }
            Assert.True(covered, $"a level of {mesh.TriangleCount} triangles leaves a hole where the ground shows");
            Assert.True(mesh.TriangleCount < 20, $"{mesh.TriangleCount} triangles kept round one point that shows");
        }
    }

    public static TheoryData<string> Coverings => ["disc", "strip"];

    /// <summary>In grid units: a disc off the grid's points, or a slanting strip like a road.</summary>
    static Func<float, float, bool> Covering(string shape) => shape == "disc"
        ? (x, z) => (x - 13.3f) * (x - 13.3f) + (z - 15.6f) * (z - 15.6f) < 7.4f * 7.4f
        : (x, z) => MathF.Abs(0.8f * x - 0.6f * z - 4.1f) < 2.7f;

    [Theory]
    [MemberData(nameof(Coverings))]
    public void Told_between_the_grid_points_the_finest_level_keeps_just_the_ground_in_view_with_no_crack(string shape)
    {
        var h = Grid(33, 33, Bumps);
        var covered = Covering(shape);
        var full = TerrainChunks.Build(h, Cell, 32, hiddenBetween: covered).Single().Mesh;
        var tris = new List<(Vector2 A, Vector2 B, Vector2 C)>();
        for (int t = 0; t < full.Indices.Length; t += 3)
        {
            Vector3 a = full.Positions[full.Indices[t]], b = full.Positions[full.Indices[t + 1]], q = full.Positions[full.Indices[t + 2]];
            // A cut on a corner leaves a triangle of nothing, which draws nothing.
            if (MathF.Abs(Cross(new Vector2(b.X - a.X, b.Z - a.Z), new Vector2(q.X - a.X, q.Z - a.Z))) > 1e-7f) tris.Add((new(a.X, a.Z), new(b.X, b.Z), new(q.X, q.Z)));
            // A vertex on a cut side lies on the ground as drawn: the side's two heights, straight between.
            float gx = a.X / Cell, gz = a.Z / Cell;
            int x0 = (int)MathF.Floor(gx + 1e-4f), z0 = (int)MathF.Floor(gz + 1e-4f);
            if (MathF.Abs(gx - x0) < 1e-3f && MathF.Abs(gz - z0) < 1e-3f) Assert.Equal(h[x0, z0], a.Y, 3);
        }
        double areaInView = 0, areaKept = tris.Sum(t => Math.Abs(Cross(t.B - t.A, t.C - t.A)) / 2.0);
        // Every point in view is drawn; no point well inside the covering is.
        for (float x = 0.05f; x < 32; x += 0.1f)
            for (float z = 0.05f; z < 32; z += 0.1f)
            {
                var p = new Vector2(x * Cell, z * Cell);
                bool drawn = tris.Exists(t => Covers(p, t.A, t.B, t.C));
                bool hidden = covered(x, z);
                if (!hidden) areaInView += 0.01 * Cell * Cell;
                if (!hidden) Assert.True(drawn, $"a hole at ({x:0.00}, {z:0.00}) in view");
                // Inside by more than the bend of the covering's edge across a cell.
                else if (covered(x + 0.3f, z) && covered(x - 0.3f, z) && covered(x, z + 0.3f) && covered(x, z - 0.3f) && covered(x + 0.5f, z + 0.5f) && covered(x - 0.5f, z - 0.5f))
                    Assert.False(drawn, $"ground drawn at ({x:0.00}, {z:0.00}), well under the covering");
            }
        Assert.Equal(areaInView, areaKept, areaInView * 0.01);
        // No crack: every side is shared by two triangles, unless it lies on the chunk's edge or on the cut.
        var sides = new Dictionary<(Vector2, Vector2), int>();
        foreach (var (a, b, c) in tris)
            foreach (var (p, q) in (ReadOnlySpan<(Vector2, Vector2)>)[(a, b), (b, c), (c, a)])
            {
                var key = p.X < q.X || (p.X == q.X && p.Y < q.Y) ? (p, q) : (q, p);
                sides[key] = sides.GetValueOrDefault(key) + 1;
            }
        static bool OnEdge(Vector2 p) => p.X < 1e-3f || p.Y < 1e-3f || p.X > 32 * Cell - 1e-3f || p.Y > 32 * Cell - 1e-3f;
        bool NearCut(Vector2 p) => covered(p.X / Cell + 0.02f, p.Y / Cell) != covered(p.X / Cell - 0.02f, p.Y / Cell)
            || covered(p.X / Cell, p.Y / Cell + 0.02f) != covered(p.X / Cell, p.Y / Cell - 0.02f);
        foreach (var ((p, q), n) in sides)
        {
            Assert.True(n <= 2, $"the side {p}-{q} is drawn {n} times");
            if (n == 1) Assert.True((OnEdge(p) && OnEdge(q) && (p.X == q.X || p.Y == q.Y)) || (NearCut(p) && NearCut(q)), $"the side {p}-{q} is open");
        }
    }

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    /// <summary>Whether a triangle covers a point, by its share of each corner: true of a sliver only on it.</summary>
    static bool Covers(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float area = Cross(b - a, c - a);
        float wa = Cross(b - p, c - p) / area, wb = Cross(c - p, a - p) / area;
        return wa >= -1e-4f && wb >= -1e-4f && 1 - wa - wb >= -1e-4f;
    }

    [Theory]
    [InlineData(30, 45, 240, 30)] // nearer than the fog's start: as in clear air
    [InlineData(100, 45, 240, 100 * 240 / (195f + 100))] // the fog takes over part of the way
    [InlineData(1000, 45, 240, 1000 * 240 / (195f + 1000))] // never past the fog's end, where nothing shows
    [InlineData(100, 240, 45, 100)] // a fog that ends before it starts is none
    public void In_fog_a_shading_error_is_passed_over_from_where_the_fog_hides_it(float clear, float start, float end, float expected)
    {
        float d = TerrainChunks.Fogged(clear, (start, end));
        Assert.Equal(expected, d, 2);
        Assert.True(d <= MathF.Max(end, clear) + 1e-3f);
        if (end > start && clear > start)
        {
            // What is left of the error past the fog, seen from there, is a pixel: clear air's measure.
            float left = clear * (1 - (d - start) / (end - start));
            Assert.Equal(d, left, 2);
        }
    }

    [Fact]
    public void Fog_takes_a_coarser_level_sooner_and_clear_air_keeps_the_distances()
    {
        // Flat ground in swathes of tint: every level's error is one of shade.
        var h = Grid(33, 33, (_, _) => 0);
        static Color Tint(int x, int z) => new(0.5f + 0.3f * MathF.Sin(x * 0.35f), 0.6f + 0.2f * MathF.Cos(z * 0.3f), 0.4f);
        var clear = TerrainChunks.Build(h, Cell, 32, colourAt: Tint).Single().Mesh.Levels;
        var fogged = TerrainChunks.Build(h, Cell, 32, colourAt: Tint, fog: (20, 120)).Single().Mesh.Levels;
        Assert.NotEmpty(clear);
        Assert.Equal(clear.Select(l => l.Mesh.TriangleCount), fogged.Select(l => l.Mesh.TriangleCount));
        Assert.Contains(fogged.Zip(clear), p => p.First.From < p.Second.From - 1);
        Assert.All(fogged.Zip(clear), p => Assert.True(p.First.From <= p.Second.From + 1e-3f));
    }

    static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float s1 = Side(p, a, b), s2 = Side(p, b, c), s3 = Side(p, c, a);
        return (s1 >= -1e-4f && s2 >= -1e-4f && s3 >= -1e-4f) || (s1 <= 1e-4f && s2 <= 1e-4f && s3 <= 1e-4f);
    }
}
