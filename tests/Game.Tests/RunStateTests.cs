namespace Game.Tests;

[Collection("Runtime")]
public sealed class RunStateTests
{
    [Fact]
    public void A_saved_snapshot_puts_back_every_class_wide_field_and_what_was_reported_once()
    {
        using var host = GameHost.InScene(_ => { });
        host.Store.SetString(SavedKeys.Score, "lots");
        Loading.levelName = "LEVEL3";
        selectlevel.currentLevel = 3;
        GameplayManager.CurrenttracterSelected = 4;
        wpobstacle.tyrestop = true;
        var handler = new GameObject("manager").AddComponent<GameplayManager>();
        GameplayManager._instance = handler;

        var restore = RunState.Save();
        Loading.levelName = "LEVEL9";
        selectlevel.currentLevel = 9;
        GameplayManager.CurrenttracterSelected = 1;
        wpobstacle.tyrestop = false;
        GameplayManager._instance = null;
        SavedKeys.ReadInt(SavedKeys.Score);
        restore();

        Assert.Equal("LEVEL3", Loading.levelName);
        Assert.Equal(3, selectlevel.currentLevel);
        Assert.Equal(4, GameplayManager.CurrenttracterSelected);
        Assert.True(wpobstacle.tyrestop);
        Assert.Same(handler, GameplayManager._instance);
        // The damaged value read in between is reported again: the snapshot had not seen it yet.
        SavedKeys.ReadInt(SavedKeys.Score);
        Assert.Equal(2, host.Log.Lines.Count(l => l.StartsWith("Saved \"Score\" holds \"lots\"", StringComparison.Ordinal)));
    }
}

[Collection("Runtime")]
public sealed class ClassWideResetTests
{
    [Fact]
    public void After_a_reset_every_class_wide_field_holds_the_value_a_fresh_start_gives_it()
    {
        var atStart = ClassWideFields.AtStart();
        var game = typeof(RunState).Assembly;
        try
        {
            RunState.Reset();
            foreach (var field in ClassWideFields.Of(game)) ClassWideFields.Change(field);
            var changed = ClassWideFields.Describe(game);
            RunState.Reset();
            var after = ClassWideFields.Describe(game);

            Assert.Equal(atStart.Keys.Order(), after.Keys.Order());
            var notPutBack = atStart.Where(f => after[f.Key] != f.Value).Select(f => $"{f.Key}: {after[f.Key]}, at start {f.Value}");
            Assert.Empty(notPutBack);
            // The change reached the fields it can reach, so the reset had something to do.
            var settable = ClassWideFields.Of(game).Where(f => !f.IsInitOnly).Select(ClassWideFields.Name);
            Assert.DoesNotContain(settable, name => changed[name] == atStart[name]);
        }
        finally { RunState.Reset(); }
    }
}
