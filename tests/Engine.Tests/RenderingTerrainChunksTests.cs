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

    static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
        float s1 = Side(p, a, b), s2 = Side(p, b, c), s3 = Side(p, c, a);
        return (s1 >= -1e-4f && s2 >= -1e-4f && s3 >= -1e-4f) || (s1 <= 1e-4f && s2 <= 1e-4f && s3 <= 1e-4f);
    }
}
