namespace Game.Tests;

[Collection("Runtime")]
public sealed class SavedKeysTests
{
    [Fact]
    public void A_fresh_store_reads_as_a_new_player()
    {
        using var host = GameHost.InScene(_ => { });
        Assert.Equal(0, SavedKeys.ReadInt(SavedKeys.Score));
        Assert.Equal(0, SavedKeys.ReadInt(SavedKeys.LevelsUnlocked));
        Assert.True(SavedKeys.IsLevelOpen(1));
        for (int level = 2; level <= 10; level++) Assert.False(SavedKeys.IsLevelOpen(level));
        Assert.Equal("", KeyValueStore.GetString(SavedKeys.Sound));
        Assert.False(KeyValueStore.HasKey(SavedKeys.PUR_ID));
        Assert.False(KeyValueStore.HasKey(SavedKeys.isFirstTime));
        Assert.Empty(host.Store.Backend.All()); // reading wrote nothing
        Assert.Empty(host.Log.Lines);
    }

    // A player's first win of level 1 logged that "BestTime1" held 0, a value the game never saves: it held nothing.
    [Fact]
    public void A_first_win_keeps_its_result_and_says_nothing_of_the_keys_that_held_none()
    {
        using var host = GameHost.InScene(_ => { });
        LevelResults.Keep(1, Medal.Silver, 1775, 41.6f);
        Assert.Equal(new LevelResult(Medal.Silver, 1775, 41.6f), LevelResults.Of(1));
        Assert.Empty(host.Log.Lines);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 2)]
    [InlineData(7, 7)]
    [InlineData(11, 10)] // after the last level every level is open
    public void Level_n_is_open_when_the_saved_value_is_at_least_n(int saved, int highestOpen)
    {
        using var host = GameHost.InScene(_ => { });
        host.Store.SetInt(SavedKeys.LevelsUnlocked, saved);
        for (int level = 1; level <= 10; level++) Assert.Equal(level <= highestOpen, SavedKeys.IsLevelOpen(level));
    }

    [Fact]
    public void Every_key_is_named_once_with_its_type_and_absent_value()
    {
        string[] names = ["Score", "LevelsUnlocked", "SetToDefaultPurchased", "PUR_ID", "Sound", "OneTimeSoundCheck", "isFirstTime", "health", "MasterVolume", "Graphics",
            "FullScreen", "WindowWidth", "WindowHeight", "VSync", "FrameCap", "PauseWhenAway",
            .. Enumerable.Range(1, Catalog.Levels).SelectMany(n => (string[])[$"Medal{n}", $"BestScore{n}", $"BestTime{n}"])];
        Assert.Equal(names, SavedKeys.All.Select(k => k.Name));
        Assert.Equal(["PUR_ID", "Sound"], SavedKeys.All.Where(k => k.Type == SavedKeyType.String).Select(k => k.Name));
        Assert.Equal("1#0#0#0#0#0#0#0", SavedKeys.InitialPurchaseList);
    }

    // A store edited by hand: the value under "Score" as text.
    [Theory]
    [InlineData("1200", 1200, "instead of a number; it is read as 1200")]
    [InlineData(" -40 ", -40, "it is read as -40")]
    [InlineData("lots", 0, "which is not a whole number the game can hold; it counts as 0")]
    [InlineData("12.5", 0, "which is not a whole number")]
    [InlineData("99999999999", 0, "which is not a whole number")]
    // A text that would make a line of its own in the log, and one that would drive the terminal reading it.
    [InlineData("12\nBest run of LEVEL1 saved: 99999 points", 0, "holds \"12\\nBest run of LEVEL1 saved")]
    [InlineData("\u001b[2J\r5", 0, "holds \"\\e[2J\\r5\"")]
    public void A_garbage_saved_number_is_read_as_what_it_says_or_as_0_with_one_clear_line(string stored, int read, string said)
    {
        using var host = GameHost.InScene(_ => { });
        host.Store.SetString(SavedKeys.Score, stored);
        Assert.Equal(read, SavedKeys.ReadInt(SavedKeys.Score));
        Assert.Equal(read, SavedKeys.ReadInt(SavedKeys.Score));
        var line = Assert.Single(host.Log.Lines);
        Assert.Contains("\"Score\"", line);
        Assert.Contains(said, line);
        Assert.DoesNotContain(line, c => char.IsControl(c));
    }

    [Fact]
    public void A_huge_saved_text_is_named_in_a_short_line()
    {
        using var host = GameHost.InScene(_ => { });
        host.Store.SetString(SavedKeys.Score, new string('9', 10 * 1024 * 1024));
        Assert.Equal(0, SavedKeys.ReadInt(SavedKeys.Score));
        var line = Assert.Single(host.Log.Lines);
        Assert.Contains("\"9999999999999999999999999999999999999999... (10485760 characters)\"", line);
        Assert.True(line.Length < 200, line);
    }

    [Fact]
    public void Completing_a_level_over_a_hand_edited_score_keeps_it_and_saves_a_proper_number()
    {
        using var host = TestLevel.Open();
        host.Store.SetString(SavedKeys.Score, "1200");
        host.Store.SetString(SavedKeys.LevelsUnlocked, "junk");
        TestLevel.Countdown.Enabled = false;
        TestLevel.Handler.levelCompleteTime = 10;
        TestLevel.Goods.rGoods = 5;
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenComplete);
        host.Step();
        Assert.Equal(1200 + 500 + 100 + 100, host.Store.GetInt(SavedKeys.Score));
        Assert.Equal(5, host.Store.GetInt(SavedKeys.LevelsUnlocked));
        Assert.Equal(1900, TestLevel.Ui.Complete.Handler.totalScore);
    }
}
