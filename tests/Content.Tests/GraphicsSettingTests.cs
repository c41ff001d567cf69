/*
 * Checks that the graphics quality agrees in four places: the settings page, the running graphics,
 * the saved store and the next start. Hosts that share one in-memory store stand for successive
 * runs of the game, so the store alone carries a choice between them. The row is worked by clicks
 * and by keys, and a command-line override is shown to win for its run without touching the saved
 * value.
 */
using Game;
using static Content.Tests.FrontendTests;

namespace Content.Tests;

/// <summary>The graphics row of the settings page, and the quality every start puts back.</summary>
[Collection("Runtime")]
public sealed class GraphicsSettingTests
{
    static string Shown() => GameObject.Find("Graphics Value")!.GetComponent<UiText>()!.Text;

    [Fact]
    public void The_graphics_row_steps_from_auto_to_low_saves_each_choice_and_the_next_start_keeps_it()
    {
        var store = new MemoryKeyValueBackend();
        using (var host = Open(SceneNames.SettingsNew, store: store))
        {
            host.RunSeconds(1);
            Assert.Equal("Auto", Shown());
            Assert.Equal(GraphicsQuality.Auto, host.Runtime.Graphics.Quality);
            // From Auto the row goes to High, Medium and Low; the second Low shows that Next stops
            // at the end and does not wrap round to Auto.
            foreach (var (name, quality) in new[] { ("High", GraphicsQuality.High), ("Medium", GraphicsQuality.Medium), ("Low", GraphicsQuality.Low), ("Low", GraphicsQuality.Low) })
            {
                ClickButton(host, "Graphics Next");
                Assert.Equal(name, Shown());
                Assert.Equal(quality, host.Runtime.Graphics.Quality);
                Assert.Equal((int)quality, host.Store.GetInt(SavedKeys.Graphics));
            }
            ClickButton(host, "Graphics Previous");
            Assert.Equal(GraphicsQuality.Medium, host.Runtime.Graphics.Quality);
            Assert.Contains("Graphics: Medium.", host.Log.Lines);
        }
        // The first host is disposed by now, so Medium can only have come from the store.
        using (var next = Open(SceneNames.SettingsNew, store: store))
        {
            next.RunSeconds(1);
            Assert.Equal("Medium", Shown());
            Assert.Equal(QualityLadder.StepOf(GraphicsQuality.Medium), next.Runtime.Graphics.Step);
        }
        // No scene is loaded here: the saved quality takes effect at the start, without the
        // settings page.
        using var level = GameHost.Make(new HeadlessOptions { Store = store }, rt => GameContent.Register(rt));
        Assert.Equal(GraphicsQuality.Medium, level.Runtime.Graphics.Quality);
    }

    [Fact]
    public void The_graphics_row_is_reached_and_worked_with_the_keys_alone()
    {
        using var host = Open(SceneNames.SettingsNew);
        host.RunSeconds(3);
        var focus = host.Runtime.Gui.Focus;
        void Press(string key)
        {
            host.Input.PressKey(key);
            host.Step(2);
        }
        // Bounded at 40 tabs so an unreachable button ends in the assertion below, which names
        // where the focus stopped, and not in an endless loop.
        for (int i = 0; i < 40 && focus.Current.Name != "Graphics Next"; i++) Press("tab");
        Assert.Equal("Graphics Next", focus.Current.Name);
        // Two presses take Auto to High and then Medium; the focus stays on the button between
        // them.
        Press("return");
        Press("return");
        Assert.Equal(GraphicsQuality.Medium, host.Runtime.Graphics.Quality);
        Assert.Equal("Medium", Shown());
        Press("left");
        Assert.Equal("Graphics Previous", focus.Current.Name);
        Press("return");
        Assert.Equal(GraphicsQuality.High, host.Runtime.Graphics.Quality);
        Assert.Equal((int)GraphicsQuality.High, host.Store.GetInt(SavedKeys.Graphics));
    }

    [Fact]
    public void A_quality_from_the_command_line_holds_for_the_run_and_the_page_shows_it_without_saving_it()
    {
        var store = new MemoryKeyValueBackend();
        using var host = GameHost.Make(new HeadlessOptions { Store = store }, rt =>
        {
            // Saved before Register, which puts the stored settings into effect, so Low and the
            // High override really compete.
            rt.Store.SetInt(SavedKeys.Graphics, (int)GraphicsQuality.Low);
            GameContent.Register(rt, new StartOverrides(Quality: GraphicsQuality.High));
        });
        host.LoadScene(SceneNames.SettingsNew);
        host.RunSeconds(1);
        Assert.Equal("High", Shown());
        Assert.Equal(GraphicsQuality.High, host.Runtime.Graphics.Quality);
        // Low survives even though the page has opened and shown High, so displaying an override
        // does not write it back.
        Assert.Equal((int)GraphicsQuality.Low, host.Store.GetInt(SavedKeys.Graphics));
    }
}
