/*
 * Checks how a saved, chosen or forced graphics quality reaches the running game. The tests make a
 * headless host over a key-value store, write to or read that store under SavedKeys.Graphics, call
 * GraphicsChoice, and look at the quality in host.Runtime.Graphics. GraphicsChoice.Saved and
 * Choose take no host, so a host must be made before they are called. The "Runtime" collection
 * keeps these tests from running beside others that use the same process-wide state.
 */
namespace Game.Tests;

[Collection("Runtime")]
public sealed class GraphicsChoiceTests
{
    // What is saved under "Graphics" (an int, or text as a hand-edited store may hold), the quality played, and
    // whether the log says the value was not what the game saves.
    [Theory]
    [InlineData(null, null, GraphicsQuality.Auto, false)]
    [InlineData(0, null, GraphicsQuality.Auto, false)]
    [InlineData(1, null, GraphicsQuality.High, false)]
    [InlineData(2, null, GraphicsQuality.Medium, false)]
    [InlineData(3, null, GraphicsQuality.Low, false)]
    [InlineData(4, null, GraphicsQuality.Auto, true)]
    [InlineData(-1, null, GraphicsQuality.Auto, true)]
    [InlineData(int.MaxValue, null, GraphicsQuality.Auto, true)]
    [InlineData(null, "3", GraphicsQuality.Low, true)]
    [InlineData(null, "high", GraphicsQuality.Auto, true)]
    [InlineData(null, "9", GraphicsQuality.Auto, true)]
    public void The_saved_quality_is_played_and_a_bad_one_plays_as_auto_with_one_line(int? number, string? text, GraphicsQuality expected, bool said)
    {
        using var host = GameHost.InScene(_ => { });
        // A row with both values null writes nothing, so it covers a store without the key.
        if (number is int n) host.Store.SetInt(SavedKeys.Graphics, n);
        if (text is not null) host.Store.SetString(SavedKeys.Graphics, text);

        // Read at every start and by the settings page: the log hears of a bad value once a run.
        GraphicsChoice.ApplySaved(host.Runtime);
        GraphicsChoice.ApplySaved(host.Runtime);
        Assert.Equal(expected, GraphicsChoice.Saved());

        Assert.Equal(expected, host.Runtime.Graphics.Quality);
        // ApplySaved ran twice and Saved once, so a stored 4 was read three times and still may
        // log only one line; a good value must log none.
        var lines = host.Log.Lines.Where(l => l.Contains("\"Graphics\"")).ToList();
        Assert.Equal(said ? 1 : 0, lines.Count);
        // Nothing the player saved is thrown away by reading it.
        Assert.Equal(number is null && text is null, !host.Store.HasKey(SavedKeys.Graphics));
    }

    [Fact]
    public void A_quality_on_the_command_line_holds_for_the_run_and_leaves_the_saved_one()
    {
        using var host = GameHost.InScene(_ => { });
        // The saved and the forced quality differ, so the last assertion would fail if the
        // override were written to the store.
        host.Store.SetInt(SavedKeys.Graphics, (int)GraphicsQuality.Low);
        GraphicsChoice.ApplySaved(host.Runtime, GraphicsQuality.High);
        Assert.Equal(GraphicsQuality.High, host.Runtime.Graphics.Quality);
        Assert.Equal((int)GraphicsQuality.Low, host.Store.GetInt(SavedKeys.Graphics));
    }

    [Fact]
    public void A_chosen_quality_is_saved_and_read_back_at_the_next_start()
    {
        // The store is made outside both hosts because it must outlive the first one: it is what
        // carries the choice over to the second.
        var store = new MemoryKeyValueBackend();
        using (var host = GameHost.Make(new HeadlessOptions { Store = store }))
        {
            GraphicsChoice.Choose(GraphicsQuality.Medium);
            Assert.Equal(GraphicsQuality.Medium, host.Runtime.Graphics.Quality);
            Assert.Equal(QualityLadder.StepOf(GraphicsQuality.Medium), host.Runtime.Graphics.Step);
        }
        using var again = GameHost.Make(new HeadlessOptions { Store = store });
        GraphicsChoice.ApplySaved(again.Runtime);
        Assert.Equal(GraphicsQuality.Medium, again.Runtime.Graphics.Quality);
    }

    /// <summary>
    /// The order is Auto, High, Medium, Low. A step past an end stays there instead of wrapping:
    /// Low by 1 is Low, Auto by -1 is Auto.
    /// </summary>
    [Theory]
    [InlineData(GraphicsQuality.Auto, 1, GraphicsQuality.High)]
    [InlineData(GraphicsQuality.Medium, 1, GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.Low, 1, GraphicsQuality.Low)]
    [InlineData(GraphicsQuality.Auto, -1, GraphicsQuality.Auto)]
    [InlineData(GraphicsQuality.Medium, -1, GraphicsQuality.High)]
    public void The_page_steps_through_the_qualities_and_stops_at_either_end(GraphicsQuality from, int by, GraphicsQuality to) =>
        Assert.Equal(to, GraphicsChoice.Next(from, by));
}
