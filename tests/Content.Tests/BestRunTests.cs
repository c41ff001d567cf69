using Game;
using Xunit.Abstractions;

namespace Content.Tests;

/// <summary>The best run of a cargo level: recorded as it is driven, kept in the save when it wins, raced as a ghost.</summary>
[Collection("Runtime")]
public sealed class BestRunTests(ITestOutputHelper output) : IDisposable
{
    static readonly LevelData Data = Levels.Level1;
    readonly string folder = Path.Combine(Path.GetTempPath(), "ft-bestrun-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (Exception) { }
    }

    /// <summary>LEVEL1 on a save in the test's own folder, as the level selection opens it, with tractor <paramref name="tractor"/>.</summary>
    HeadlessHost Open(int tractor = 1, Action<KeyValueStoreService>? saved = null, bool reset = true)
    {
        var log = new MemoryLogSink();
        var host = GameHost.Make(new HeadlessOptions { Store = StoreOpener.Open(folder, log) }, GameContent.Register);
        saved?.Invoke(host.Store);
        selectlevel.currentLevel = 1;
        selectlevel.currentLevelName = Data.SceneName;
        GameplayManager.CurrenttracterSelected = tractor;
        Assert.True(host.LoadScene(Data.SceneName));
        return host;
    }

    static BestRunGhost? Ghost => GameObject.FindObjectOfType<BestRunGhost>();

    /// <summary>The level as a player starts it: its first frame, then the help panel closed.</summary>
    static void Play(HeadlessHost host)
    {
        host.Step();
        FrontendTests.CloseHelp(host);
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>Fixed steps the level has run, as its recorder counts them.</summary>
    static int Steps => GameObject.FindObjectOfType<BestRunRecorder>()!.tractorRecord!.GetPos();

    /// <summary>The cautious autopilot wins the level; where the player's tractor was after each fixed step comes back.</summary>
    static Dictionary<int, Vector3> Win(HeadlessHost host)
    {
        AutopilotSwitch.TakeOver(host.Runtime, DrivingStyle.Cautious);
        var player = GameObject.FindObjectOfType<BestRunRecorder>()!.tractor!;
        var complete = Runtime.Current.Objects.FindIncludingInactive("LevelCompleteScreen")!;
        var after = new Dictionary<int, Vector3> { [0] = player.Transform.Position };
        for (int frame = 0; frame < Data.TimeLimit * 60 && !complete.ActiveInHierarchy; frame++)
        {
            host.Step();
            after[Steps] = player.Transform.Position;
        }
        Assert.True(complete.ActiveInHierarchy, "the level was not won");
        host.Step();
        return after;
    }

    /// <summary>The save's own SQLite connection, which the engine keeps to itself: the test counts what SQLite
    /// commits, not what the engine says it did.</summary>
    static Microsoft.Data.Sqlite.SqliteConnection ConnectionOf(IKeyValueBackend store) =>
        (Microsoft.Data.Sqlite.SqliteConnection)typeof(SqliteKeyValueBackend)
            .GetProperty("Connection", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.GetValue(store)!;

    [Fact]
    public void The_autopilot_wins_LEVEL1_and_the_next_attempt_is_raced_by_its_ghost_on_the_same_path()
    {
        Dictionary<int, Vector3> won;
        int score;
        using (var first = Open())
        {
            Assert.Null(Ghost);
            // What the win saves, the coins, the next level and the run, is one transaction: a kill keeps all or none.
            int commits = 0;
            SQLitePCL.raw.sqlite3_commit_hook(ConnectionOf(first.Store.Backend).Handle, _ => { commits++; return 0; }, null);
            won = Win(first);
            Assert.Equal(1, commits);
            score = Runtime.Current.Objects.FindIncludingInactive("LevelCompleteScreen")!.GetComponent<LevelCompleteHandler>()!.totalScore;
            Assert.Contains(first.Log.Lines, l => l.StartsWith($"Best run of {Data.SceneName} saved: {score} points"));
            Assert.True(first.Store.Backend.TryGetRecording(Data.SceneName, out _));
            // The keys hold what they always held, and no recording.
            Assert.All(first.Store.Backend.All(), kv => Assert.Contains(kv.Key, SavedKeys.All.Select(k => k.Name).Append(SettingsPage.FullScreenKey)));
        }

        // The second attempt, in a new run of the program, with another tractor, left standing at the start.
        using var second = Open(tractor: 3);
        Play(second);
        var ghost = Ghost;
        Assert.NotNull(ghost);
        Assert.Contains(second.Log.Lines, l => l.Contains($"The best run of {Data.SceneName} ({score} points") && l.Contains("tractor 1) drives as a ghost"));
        var trolley = ghost!.trolley!;
        var player = GameObject.FindObjectOfType<BestRunRecorder>()!.tractor!;
        Assert.Equal("Tractor 3", player.Name);
        // See-through, in the first run's tractor's colours, and nothing there to touch.
        foreach (var part in new[] { ghost.GameObject, trolley })
        {
            var renderers = part.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(renderers);
            Assert.All(renderers, r => { Assert.True(r.Material.Color.A <= GhostLook.Opacity + 1e-4f); Assert.False(r.CastShadows); Assert.Equal(Layers.Ghost, r.GameObject.Layer); });
            Assert.Empty(part.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Empty(part.GetComponentsInChildren<Rigidbody>(includeInactive: true));
        }
        float worst = 0, furthest = 0;
        int compared = 0;
        for (int frame = 0; frame < Data.TimeLimit * 60 && GameObject.Alive(ghost.GameObject); frame++)
        {
            second.Step();
            int n = Steps;
            if (!won.TryGetValue(n, out var was) || !won.TryGetValue(n - 1, out var before) || !GameObject.Alive(ghost.GameObject)) continue;
            // Drawn between its steps as the winning tractor's body was: as far along as this frame lies.
            worst = MathF.Max(worst, Vector3.Distance(ghost.Transform.Position, Vector3.Lerp(before, was, Physics.InterpolationFraction)));
            furthest = MathF.Max(furthest, Vector3.Distance(ghost.Transform.Position, player.Transform.Position));
            compared++;
        }
        output.WriteLine($"won in {won.Keys.Max()} steps; the ghost compared over {compared} frames, worst {worst:0.000} m, up to {furthest:0} m from the player");
        Assert.True(compared > won.Count * 0.5f, $"the ghost replayed only {compared} of the {won.Count} frames won");
        Assert.True(worst < 0.001f, $"the ghost strayed {worst} m from the winning run");
        Assert.True(furthest > 100, "the ghost never left the standing player behind");
        second.Step(5);
        Assert.False(GameObject.Alive(ghost.GameObject), "the ghost stays after its run");
        Assert.False(GameObject.Alive(trolley));
    }

    [Fact]
    public void With_the_ghost_switched_off_the_level_runs_without_one_and_still_records()
    {
        using (var first = Open())
        {
            Play(first);
            first.Step(60);
            Assert.True(GameObject.FindObjectOfType<BestRunRecorder>()!.Completed(1500));
        }
        using var host = Open(saved: s => s.SetInt(BestRuns.GhostKey, 0));
        host.Step(30);
        Assert.Null(Ghost);
        Assert.NotNull(GameObject.FindObjectOfType<BestRunRecorder>());
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("drives as a ghost"));
    }

    [Fact]
    public void The_settings_page_switches_the_ghost_off_and_on_and_the_choice_is_saved()
    {
        using var host = FrontendTests.Open(SceneNames.SettingsNew);
        host.RunSeconds(1);
        var label = GameObject.Find("Ghost Label")!.GetComponent<UiText>()!;
        Assert.Equal(SettingsPage.GhostOnText, label.Text);
        FrontendTests.ClickButton(host, "Ghost");
        Assert.Equal(SettingsPage.GhostOffText, label.Text);
        Assert.Equal(0, host.Store.GetInt(BestRuns.GhostKey));
        Assert.False(BestRuns.GhostOn);
        FrontendTests.ClickButton(host, "Ghost");
        Assert.Equal(SettingsPage.GhostOnText, label.Text);
        Assert.True(BestRuns.GhostOn);
        FrontendTests.ClickButton(host, "Ghost");
        // Shown as saved on the next visit.
        host.LoadScene(SceneNames.SettingsNew);
        host.Step();
        Assert.Equal(SettingsPage.GhostOffText, GameObject.Find("Ghost Label")!.GetComponent<UiText>()!.Text);
    }

    public static TheoryData<string, Func<byte[], byte[]>, string> Spoiled => new()
    {
        { "garbage", _ => [.. Enumerable.Range(0, 500).Select(i => (byte)(i * 7))], "it is not a recording of a run" },
        { "cut short", b => b[..(b.Length / 2)], "it is damaged" },
        { "a byte changed", b => { var c = (byte[])b.Clone(); c[^40] ^= 0x5A; return c; }, "it is damaged" },
        { "another level's", b => { var c = (byte[])b.Clone(); c[8] = 2; return c; }, "it was recorded on level 2" },
        { "another layout's", b => { var c = (byte[])b.Clone(); c[12] ^= 1; return c; }, "it was recorded on another layout of the course" },
        { "a newer format", b => { var c = (byte[])b.Clone(); c[4] = 9; return c; }, "format 9" },
    };

    [Theory]
    [MemberData(nameof(Spoiled))]
    public void A_damaged_or_foreign_recording_is_passed_over_with_one_line_and_the_next_win_takes_its_place(string what, Func<byte[], byte[]> spoil, string said)
    {
        byte[] sound;
        using (var first = Open())
        {
            Play(first);
            first.Step(120);
            Assert.True(GameObject.FindObjectOfType<BestRunRecorder>()!.Completed(2000));
            Assert.True(first.Store.Backend.TryGetRecording(Data.SceneName, out sound));
            first.Store.Backend.SetRecording(Data.SceneName, spoil(sound));
        }
        using var host = Open();
        Play(host);
        Assert.Null(Ghost);
        // A retry in the same run says nothing more.
        host.LoadScene(Data.SceneName);
        Play(host);
        Assert.Null(Ghost);
        var line = Assert.Single(host.Log.Lines, l => l.Contains("cannot be replayed"));
        Assert.True(line.Contains(said), what + ": " + line);

        // A win scoring less than the spoiled one said it had still takes its place.
        host.Step(60);
        Assert.True(GameObject.FindObjectOfType<BestRunRecorder>()!.Completed(10));
        Assert.True(host.Store.Backend.TryGetRecording(Data.SceneName, out var now));
        Assert.NotNull(BestRun.TryDecode(now, 1, LevelBuilder.CourseKey(Data), out _));
    }
}
