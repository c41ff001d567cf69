using Game;

namespace Content.Tests;

/// <summary>How the game's scenes come out of the draw list: scenery in a few merged draws per material.</summary>
[Collection("Runtime")]
public sealed class SceneDrawingTests
{
    static HeadlessHost Open(string scene)
    {
        var host = GameHost.Make(content: GameContent.Register);
        if (scene.StartsWith(SceneNames.LevelPrefix, StringComparison.Ordinal))
        {
            selectlevel.currentLevel = int.Parse(scene[SceneNames.LevelPrefix.Length..]);
            selectlevel.currentLevelName = scene;
        }
        Assert.True(host.LoadScene(scene));
        host.Step(3);
        return host;
    }

    [Theory]
    [InlineData("LEVEL1", 4, 100)]
    [InlineData(DrivingRangeScene.Name, 3, 60)]
    [InlineData("Sandbox", 3, 16)]
    [InlineData(MenuScene.Name, 3, 16)]
    public void Still_scenery_merges_into_a_few_draws_per_material_and_cell(string scene, int perMaterial, int sceneryDrawsInView)
    {
        using var host = Open(scene);
        var cam = Camera.Main!;
        var list = new DrawList();
        list.Build(host.Runtime, cam, 1.6f, null);
        var renderers = new List<MeshRenderer>();
        host.Runtime.Objects.CollectAll(renderers);

        var batches = list.Batcher.Batches;
        // A cell of the grid the batches are cut on, by where a batch's middle lies.
        static (int, int) CellOf(StaticBatch b) => ((int)MathF.Floor((b.Min.X + b.Max.X) / 2 / StaticBatcher.MaxExtent), (int)MathF.Floor((b.Min.Z + b.Max.Z) / 2 / StaticBatcher.MaxExtent));
        var worst = batches.GroupBy(b => (b.Material.Color, b.Material.MainTexture, b.Material.MainTextureScale, b.Material.MainTextureOffset, CellOf(b)))
            .Max(g => g.Count());
        int merged = batches.Sum(b => b.Count);
        // Dressing on the layers the camera stops drawing close by is merged a stretch at a time as it is built and
        // drops out by distance, so it stays out of the batches; so do the ground's chunks, cells already.
        bool culledClose(MeshRenderer r) => cam.LayerCullDistances[r.GameObject.Layer] > 0;
        int still = renderers.Count(r => r.IsActiveAndEnabled && r.Mergeable && r.GetComponentInParent<Rigidbody>() is null && r.Material.Color.A >= 1 && !culledClose(r));
        // The scenery's draws in the view: merged cells and the ground's chunks.
        int draws = list.Groups.Count(g => list.Opaque[g.Head].Batch is not null || list.Opaque[g.Head].Renderer is { Mergeable: false });
        Assert.True(worst <= perMaterial, $"{worst} draws of one material in one cell of {scene}");
        Assert.True(draws <= sceneryDrawsInView, $"{draws} draws for the scenery in the view of {scene}");
        Assert.True(merged * 10 >= still * 9, $"only {merged} of {still} still renderers merged in {scene}");
    }
}
