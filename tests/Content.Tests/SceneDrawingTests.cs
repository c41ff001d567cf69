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
    [InlineData("LEVEL1", 4, 25)]
    [InlineData(DrivingRangeScene.Name, 3, 16)]
    [InlineData("Sandbox", 3, 16)]
    [InlineData(MenuScene.Name, 3, 16)]
    public void Still_scenery_merges_into_a_few_draws_per_material(string scene, int perMaterial, int sceneryDraws)
    {
        using var host = Open(scene);
        var cam = Camera.Main!;
        var list = new DrawList();
        list.Build(host.Runtime, cam, 1.6f, null);
        var renderers = new List<MeshRenderer>();
        host.Runtime.Objects.CollectAll(renderers);

        var batches = list.Batcher.Batches;
        var worst = batches.GroupBy(b => (b.Material.Color, b.Material.MainTexture, b.Material.MainTextureScale, b.Material.MainTextureOffset))
            .Max(g => g.Count());
        int merged = batches.Sum(b => b.Count);
        // Dressing on the layers the camera stops drawing close by is merged a stretch at a time as it is built and
        // drops out by distance, so it stays out of the batches.
        bool culledClose(MeshRenderer r) => cam.LayerCullDistances[r.GameObject.Layer] > 0;
        int still = renderers.Count(r => r.IsActiveAndEnabled && r.GetComponentInParent<Rigidbody>() is null && r.Material.Color.A >= 1 && !culledClose(r));
        Assert.True(worst <= perMaterial, $"{worst} draws of one material in {scene}");
        Assert.True(batches.Count <= sceneryDraws, $"{batches.Count} draws for the scenery of {scene}");
        Assert.True(merged * 10 >= still * 9, $"only {merged} of {still} still renderers merged in {scene}");
    }
}
