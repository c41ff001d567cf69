using System.Numerics;
using Engine;

namespace Engine.Tests;

[Collection("Runtime")]
public sealed class PhysicsShapeTests
{
    [Theory]
    [InlineData(CapsuleDirection.X, 3f, 1f, 1f)]
    [InlineData(CapsuleDirection.Y, 1f, 3f, 1f)]
    [InlineData(CapsuleDirection.Z, 1f, 1f, 3f)]
    public void A_capsule_lies_along_its_direction_and_the_transform_scale_sizes_it(CapsuleDirection direction, float x, float y, float z)
    {
        CapsuleCollider capsule = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            var o = new GameObject("Roller");
            o.Transform.Position = new Vector3(5, 5, 5);
            o.Transform.LocalScale = new Vector3(2, 2, 2);
            capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.25f;
            capsule.Height = 1.5f;
            capsule.Direction = direction;
        });
        var size = capsule.Bounds.Size;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), size) < 0.05f, $"size {size}");
        Assert.True(Vector3.Distance(new Vector3(5, 5, 5), capsule.Bounds.Center) < 1e-3f);
    }

    [Fact]
    public void A_crate_comes_to_rest_on_a_height_field_and_a_ray_finds_the_slope()
    {
        GameObject crate = null!;
        HeightFieldCollider field = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            var terrain = new GameObject("Terrain");
            terrain.Transform.Position = new Vector3(-10, 0, -10);
            field = terrain.AddComponent<HeightFieldCollider>();
            var h = new float[21, 21];
            for (int i = 0; i < 21; i++) for (int k = 0; k < 21; k++) h[i, k] = i >= 15 ? (i - 15) * 0.5f : 0f;
            field.Heights = h;
            field.CellSize = 1;
            crate = PhysicsKit.Box("Crate", new Vector3(0, 2, 0));
        });
        PhysicsKit.Settle(host, crate.GetComponent<Rigidbody>()!);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.52f);

        Assert.True(Physics.Raycast(new Vector3(7.3f, 10, 0.4f), -Vector3.UnitY, 20, out var hit));
        Assert.Same(field, hit.Collider);
        Assert.Equal(1.15f, hit.Point.Y, 2); // 2.3 cells up a slope of 1 in 2
        var n = Vector3.Normalize(new Vector3(-0.5f, 1, 0));
        Assert.True(Vector3.Distance(n, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        Assert.Equal(1f, field.SampleHeight(17, 3), 3);
    }

    [Fact]
    public void A_terrain_mesh_lies_on_the_very_triangles_its_collider_is_built_from()
    {
        // A rough grid: a mesh split on the other diagonal would sit up to half a metre off the collider.
        var rng = new Random(7);
        var h = new float[9, 7];
        for (int x = 0; x < 9; x++) for (int z = 0; z < 7; z++) h[x, z] = (float)rng.NextDouble() * 2;
        HeightFieldCollider field = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            var terrain = new GameObject("Terrain");
            terrain.Transform.Position = new Vector3(5, 1, -3);
            field = terrain.AddComponent<HeightFieldCollider>();
            field.Heights = h;
            field.CellSize = 1.5f;
        });
        var mesh = Primitives.Terrain(h, 1.5f, 2, 1, 5, 4);
        Assert.Equal(6 * 5, mesh.VertexCount);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            Assert.True(Vector3.Cross(b - a, c - a).Y > 0, "a triangle faces down");
            // A point well inside the triangle, in the grid's own space and in the world.
            var p = a * 0.5f + b * 0.3f + c * 0.2f;
            Assert.Equal(p.Y, HeightFieldCollider.HeightOnGrid(h, 1.5f, p.X, p.Z), 4);
            Assert.Equal(p.Y, field.SampleHeight(p.X, p.Z), 4);
            var world = p + new Vector3(5, 1, -3);
            Assert.True(Physics.Raycast(world + new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit));
            Assert.Equal(world.Y, hit.Point.Y, 3);
        }
        Assert.Throws<ArgumentException>(() => Primitives.Terrain(h, 1.5f, 4, 0, 5, 2)); // runs off the grid
    }

    [Theory]
    [InlineData(1f, 1f)]      // a vertex
    [InlineData(1.5f, 1f)]    // an edge along X
    [InlineData(1f, 1.5f)]    // an edge along Z
    [InlineData(1.25f, 1.75f)] // the diagonal of a cell
    [InlineData(1.3f, 1.6f)]  // inside a triangle
    public void A_ray_down_a_grid_line_or_through_a_vertex_still_hits_the_terrain(float x, float z)
    {
        using var host = PhysicsKit.Host(_ => new GameObject("Terrain").AddComponent<HeightFieldCollider>().Heights = new float[5, 5]);
        Assert.True(Physics.Raycast(new Vector3(x, 5, z), -Vector3.UnitY, 10, out var hit), "the ray slipped through");
        Assert.Equal(5f, hit.Distance, 4);
        Assert.True(hit.Normal.Y > 0.999f);
        Assert.False(Physics.Raycast(new Vector3(x, -5, z), Vector3.UnitY, 10, out _), "terrain is solid from above only");
    }

    [Fact]
    public void A_terrain_of_any_size_is_one_entry_of_the_broad_phase()
    {
        int Entries(int size)
        {
            using var host = PhysicsKit.Host(_ => new GameObject("Terrain").AddComponent<HeightFieldCollider>().Heights = new float[size, size]);
            host.Step();
            return host.Runtime.Physics.JitterWorld.DynamicTree.Proxies.Count;
        }
        Assert.Equal(1, Entries(3));
        Assert.Equal(1, Entries(300)); // 179 402 triangles
    }

    // Rays across a rough grid in every direction, from above, from outside its box and at a grazing slant: each
    // hit lies on the surface, and nothing of the surface lies before it along the ray.
    [Theory]
    [InlineData(3.1f, 9f, 2.2f, 0.3f, -1f, 0.2f)]
    [InlineData(-4f, 3f, 5.3f, 1f, -0.15f, 0.05f)]   // from beyond the grid's edge, grazing
    [InlineData(14f, 2.5f, 14f, -1f, -0.2f, -1f)]    // from the far corner, back along the diagonal
    [InlineData(6.5f, 6f, -3f, 0f, -0.35f, 1f)]      // straight along Z
    [InlineData(2.25f, 8f, 7.75f, 0f, -1f, 0f)]      // straight down
    [InlineData(1f, 4f, 1f, 0.7f, -0.02f, 0.7f)]     // nearly level: crosses many cells
    public void A_ray_finds_the_first_point_of_the_terrain_along_it(float ox, float oy, float oz, float dx, float dy, float dz)
    {
        var rng = new Random(3);
        var h = new float[11, 9];
        for (int x = 0; x < 11; x++) for (int z = 0; z < 9; z++) h[x, z] = (float)rng.NextDouble() * 3;
        using var host = PhysicsKit.Host(_ =>
        {
            var terrain = new GameObject("Terrain").AddComponent<HeightFieldCollider>();
            terrain.Heights = h;
            terrain.CellSize = 1.5f;
        });
        var origin = new Vector3(ox, oy, oz);
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        bool Below(Vector3 p) => p.X >= 0 && p.Z >= 0 && p.X <= 15 && p.Z <= 12 && p.Y < HeightFieldCollider.HeightOnGrid(h, 1.5f, p.X, p.Z);
        float first = -1;
        for (float t = 0; t < 60; t += 0.001f)
            if (Below(origin + dir * t)) { first = t; break; }
        bool found = Physics.Raycast(origin, dir, 60, out var hit);
        Assert.Equal(first >= 0, found);
        if (!found) return;
        Assert.True(MathF.Abs(first - hit.Distance) < 0.003f, $"hit at {hit.Distance}, the surface begins at {first}");
        Assert.Equal(HeightFieldCollider.HeightOnGrid(h, 1.5f, hit.Point.X, hit.Point.Z), hit.Point.Y, 3);
        Assert.True(Vector3.Dot(hit.Normal, dir) < 0, "the normal faces the ray");
    }

    [Fact]
    public void A_terrain_turned_and_scaled_by_its_transform_holds_crates_and_rays_where_it_stands()
    {
        GameObject crate = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            var terrain = new GameObject("Terrain");
            terrain.Transform.Position = new Vector3(20, 1, -20);
            terrain.Transform.EulerAngles = new Vector3(0, 90, 0);
            terrain.Transform.LocalScale = new Vector3(2, 1, 2);
            var h = new float[6, 6];
            for (int x = 0; x < 6; x++) for (int z = 0; z < 6; z++) h[x, z] = x * 0.5f; // rises along its local X
            var field = terrain.AddComponent<HeightFieldCollider>();
            field.Heights = h;
            field.CellSize = 2;
            // Local +X is world -Z, local +Z is world +X: the grid covers x 20..40, z -40..-20.
            crate = PhysicsKit.Box("Crate", new Vector3(26, 5, -30));
        });
        // 5 cells of 4 m: at world z = -30 the ground is 2.5 cells along local X, 1 + 1.25 high.
        Assert.True(Physics.Raycast(new Vector3(30, 20, -30), -Vector3.UnitY, 40, out var hit));
        Assert.Equal(2.25f, hit.Point.Y, 3);
        Assert.False(Physics.Raycast(new Vector3(15, 20, -30), -Vector3.UnitY, 40, out _), "nothing beyond its edge");
        var slope = Vector3.Normalize(new Vector3(0, 1, 0.125f));
        Assert.True(Vector3.Distance(slope, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        host.Step(150);
        var p = crate.Transform.Position;
        Assert.InRange(p.X, 21f, 39f);
        Assert.True(p.Y > 1f && p.Y - (1 + 0.5f * (-20 - p.Z) / 4f) < 0.7f, $"the crate at {p} is not on the slope");
    }

    [Fact]
    public void A_crate_slid_across_the_seams_of_a_flat_terrain_slides_as_far_as_on_a_slab()
    {
        (Vector3 End, float Highest, float Tilt) Slide(bool terrain)
        {
            GameObject crate = null!;
            using var host = PhysicsKit.Host(_ =>
            {
                if (terrain)
                {
                    var grid = new GameObject("Terrain");
                    grid.Transform.Position = new Vector3(-20, 0, -20);
                    var field = grid.AddComponent<HeightFieldCollider>();
                    field.Heights = new float[41, 41];
                    field.CellSize = 1;
                }
                else PhysicsKit.Ground();
                // Along a grid line and across the cells' diagonals.
                crate = PhysicsKit.Box("Crate", new Vector3(-10, 0.5f, 0));
            });
            var rb = crate.GetComponent<Rigidbody>()!;
            host.Step(20);
            rb.Velocity = new Vector3(7, 0, 3);
            float highest = 0, tilt = 0;
            for (int i = 0; i < 120; i++)
            {
                host.Step();
                highest = MathF.Max(highest, crate.Transform.Position.Y);
                tilt = MathF.Max(tilt, 1 - Vector3.Transform(Vector3.UnitY, crate.Transform.Rotation).Y);
            }
            return (crate.Transform.Position, highest, tilt);
        }
        var slab = Slide(false);
        var grid = Slide(true);
        Assert.True(Vector3.Distance(slab.End, grid.End) < 0.1f, $"on the slab to {slab.End}, on the terrain to {grid.End}");
        Assert.True(grid.Highest < 0.52f, $"the crate hopped to {grid.Highest:0.000}");
        Assert.True(grid.Tilt < 0.005f, $"the crate tipped over a seam ({grid.Tilt:0.000})");
    }

    [Fact]
    public void A_mesh_collider_is_solid_from_its_front_side()
    {
        using var host = PhysicsKit.Host(_ =>
        {
            var ramp = new GameObject("Ramp");
            var mesh = new Mesh
            {
                Positions = [new(-5, 0, -5), new(-5, 0, 5), new(5, 0, -5), new(5, 0, 5)],
                Indices = [0, 1, 2, 2, 1, 3],
            };
            ramp.AddComponent<MeshCollider>().Mesh = mesh;
        });
        Assert.True(Physics.Raycast(new Vector3(1, 3, 1), -Vector3.UnitY, 10, out var hit));
        Assert.Equal(3f, hit.Distance, 3);
        Assert.True(hit.Normal.Y > 0.999f);
    }

    [Fact]
    public void Colliders_that_cannot_be_built_are_left_out_with_a_log_line_naming_them()
    {
        using var host = PhysicsKit.Host(_ =>
        {
            var flat = new GameObject("Flat");
            flat.AddComponent<ConvexHullCollider>().Points = [new(0, 0, 0), new(1, 0, 0), new(0, 0, 1), new(1, 0, 1)];
            var cart = new GameObject("Cart");
            cart.AddComponent<Rigidbody>();
            var wheelWell = new GameObject("Well", cart.Transform);
            wheelWell.AddComponent<MeshCollider>().SetTriangles([new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)], [0, 1, 2]);
            var broken = new GameObject("Broken");
            broken.AddComponent<MeshCollider>().SetTriangles([new(0, 0, 0)], [0, 1, 2]);
        });
        host.Step(3);
        var lines = string.Join("\n", host.Log.Lines);
        Assert.Contains("'Flat' is left out: the points do not span a volume", lines);
        Assert.Contains("MeshCollider on 'Well' is under the Rigidbody of 'Cart'", lines);
        Assert.Contains("'Broken' is left out: index 1 is 1, but there are 1 vertices", lines);
        Assert.Equal(1, host.Runtime.Physics.BodyCount);
        Assert.Equal(0, host.Runtime.Physics.StaticColliderCount);
    }
}
