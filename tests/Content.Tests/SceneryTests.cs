/*
 * Checks the apple tree's mesh and its simpler far version at two sizes, on the mesh data alone,
 * with no host or scene.
 */
using System.Numerics;
using Content;
using Engine;

namespace Content.Tests;

public sealed class SceneryTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0.7f)]
    public void An_apple_tree_far_off_loses_its_fruit_and_keeps_its_shape(float size)
    {
        var near = Scenery.FruitTreeMesh(size);
        // Fruit is recognised by vertex colour: any red above 0.75 counts, so leaves and bark must
        // stay at or below that.
        static bool Fruit(Mesh m) => m.Colors.Any(c => c.R > 0.75f);
        Assert.True(Fruit(near));
        var levels = near.Levels;
        Assert.Single(levels);
        // The switching distance grows with the tree: at size 0.7 it is 0.7 times
        // FruitTreeBareFrom.
        Assert.Equal(Scenery.FruitTreeBareFrom * size, levels[0].From, 3);
        var before = near;
        foreach (var (mesh, _) in levels)
        {
            Assert.False(Fruit(mesh), "a far apple tree still bears fruit");
            Assert.True(mesh.TriangleCount < before.TriangleCount, $"{mesh.TriangleCount} triangles after {before.TriangleCount}");
            // The crown's outline stays where it was: seen from afar, the tree is the same size.
            Assert.True(Vector3.Distance(mesh.Bounds.Max, near.Bounds.Max) < 0.15f * size && Vector3.Distance(mesh.Bounds.Min, near.Bounds.Min) < 0.15f * size,
                $"bounds {mesh.Bounds.Min}–{mesh.Bounds.Max} against {near.Bounds.Min}–{near.Bounds.Max}");
            before = mesh;
        }
    }
}
