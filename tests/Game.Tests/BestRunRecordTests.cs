namespace Game.Tests;

/// <summary>
/// The best run's own rules on small fixtures: a run as bytes and back, which run is kept, and a recorder and
/// a ghost on a box that slides along a flat deck.
/// </summary>
[Collection("Runtime")]
public sealed class BestRunRecordTests
{
    static BestRun Run(int count, int score = 900, bool trolley = true, int level = 4, uint course = 77)
    {
        var samples = new JCarPoint[count];
        var poses = trolley ? new (Vector3, Quaternion)[count] : null;
        for (int i = 0; i < count; i++)
        {
            var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.01f);
            samples[i] = new JCarPoint { pos = new Vector3(i * 0.2f, 0.1f, -i * 0.1f), rot = rot, vel = new Vector3(10, 0, -5), accel = 1, steer = MathF.Sin(i * 0.1f), gear = i / 100 };
            if (poses is not null) poses[i] = (samples[i].pos + new Vector3(0, 0, 5), rot);
        }
        return new BestRun { Level = level, Course = course, Tractor = 3, Score = score, Samples = samples, Trolley = poses };
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_run_comes_back_from_its_bytes_sample_for_sample(bool trolley)
    {
        using var host = GameHost.InScene(_ => { });
        var run = Run(1200, trolley: trolley);
        var bytes = run.Encode();
        var back = BestRun.TryDecode(bytes, 4, 77, out var problem);
        Assert.True(back is not null, problem);
        Assert.Equal((4, 77u, 3, 900), (back!.Level, back.Course, back.Tractor, back.Score));
        Assert.Equal(run.Samples, back.Samples);
        Assert.Equal(run.Trolley, back.Trolley);
        Assert.Equal(24f, back.Seconds, 3);
    }

    [Fact]
    public void A_run_of_level_4_is_no_run_of_level_5_nor_of_another_layout()
    {
        using var host = GameHost.InScene(_ => { });
        var bytes = Run(10).Encode();
        Assert.Null(BestRun.TryDecode(bytes, 5, 77, out var other));
        Assert.Equal("it was recorded on level 4", other);
        Assert.Null(BestRun.TryDecode(bytes, 4, 78, out var moved));
        Assert.Equal("it was recorded on another layout of the course", moved);
    }

    [Theory]
    [InlineData("on disk", "Best run of LEVEL4 saved: 900 points in 1.0 s with tractor 3.")]
    [InlineData("behind another program's lock", "Best run of LEVEL4 waits for the save file, which another program has locked: 900 points in 1.0 s with tractor 3; it is written as soon as the lock frees.")]
    [InlineData("in memory", "Best run of LEVEL4 kept in memory only, since the save cannot be written: 900 points in 1.0 s with tractor 3; it is lost at exit.")]
    public void The_best_run_line_says_what_became_of_the_run(string where, string line)
    {
        string folder = Path.Combine(Path.GetTempPath(), "ft-best-" + Guid.NewGuid().ToString("N"));
        var store = where == "in memory" ? new MemoryKeyValueBackend() : StoreOpener.Open(folder, new MemoryLogSink());
        using var other = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(folder, StoreOpener.FileName)};Pooling=False");
        try
        {
            if (where == "behind another program's lock")
            {
                other.Open();
                using var begin = other.CreateCommand();
                begin.CommandText = "BEGIN IMMEDIATE";
                begin.ExecuteNonQuery();
            }
            using var host = GameHost.Make(new HeadlessOptions { Store = store });
            Assert.True(BestRuns.Offer(Run(50)));
            Assert.Equal(line, Assert.Single(host.Log.Lines));
        }
        finally
        {
            other.Dispose();
            store.Dispose();
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    public static TheoryData<int?, int, bool> Offers => new()
    {
        { null, 500, true },
        { 1000, 900, false },
        { 1000, 1000, false },
        { 1000, 1100, true },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void A_won_run_is_kept_only_when_it_scores_more_than_the_best_so_far(int? saved, int offered, bool kept)
    {
        using var host = GameHost.InScene(_ => { });
        if (saved is int s) Assert.True(BestRuns.Offer(Run(50, s)));
        Assert.Equal(kept, BestRuns.Offer(Run(60, offered)));
        Assert.True(SavedRecordings.TryGet(BestRuns.RecordingName(4), out var bytes));
        var best = BestRun.TryDecode(bytes, 4, 77, out _)!;
        Assert.Equal(kept ? offered : saved, best.Score);
        Assert.Equal(kept ? 60 : 50, best.Count);
        // Never among the keys.
        Assert.Empty(host.Store.Backend.All());
    }

    /// <summary>A flat deck with a box on it that the test pushes along, a recorder on it and a level controller.</summary>
    static void SlideScene(Scene _)
    {
        var deck = new GameObject("Deck");
        deck.Transform.Position = new Vector3(0, -0.5f, 0);
        deck.AddComponent<BoxCollider>().Size = new Vector3(400, 1, 400);
        new GameObject("Level").AddComponent<GameHandler>();
        var box = new GameObject("Tractor");
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        box.AddComponent<BoxCollider>().Size = Vector3.One;
        box.AddComponent<Rigidbody>().Mass = 100;
        var recorder = new GameObject("Best Run").AddComponent<BestRunRecorder>();
        recorder.level = 4;
        recorder.course = 77;
        recorder.tractor = box;
        recorder.tractorRecord = new GameObject("Record").AddComponent<JRecordRoute>();
        recorder.tractorRecord.maxSamples = 600;
    }

    [Fact]
    public void The_recorder_takes_one_sample_a_step_until_the_result()
    {
        using var host = GameHost.InScene(SlideScene);
        var recorder = BestRunRecorder.Instance!;
        host.Step(60);
        Assert.Equal(50, recorder.tractorRecord!.GetPos());
        GameHandler.Instance!.SetToCurrentScreen(GameHandler.ScreenComplete);
        host.Step(60);
        Assert.Equal(50, recorder.tractorRecord.GetPos());
        Assert.True(recorder.stopped);
        Assert.True(recorder.Completed(700));
        var best = BestRun.TryDecode(SavedRecordings.TryGet(BestRuns.RecordingName(4), out var bytes) ? bytes : [], 4, 77, out _)!;
        Assert.Equal(50, best.Count);
        Assert.Null(best.Trolley);
    }

    [Fact]
    public void A_run_longer_than_its_record_is_not_kept_and_says_so()
    {
        using var host = GameHost.InScene(SlideScene);
        host.Step(60 * 15);
        Assert.False(BestRunRecorder.Instance!.Completed(700));
        Assert.Single(host.Log.Lines, l => l.Contains("took more than 600 steps; it is not kept as a best run"));
        Assert.False(SavedRecordings.TryGet(BestRuns.RecordingName(4), out _));
    }

    [Fact]
    public void Recording_a_run_and_replaying_a_ghost_allocate_nothing_in_a_steady_step()
    {
        using var host = GameHost.InScene(scene =>
        {
            SlideScene(scene);
            var ghost = new GameObject("Ghost");
            var wheel = new GameObject("Wheel visual", ghost.Transform);
            var replay = ghost.AddComponent<BestRunGhost>();
            replay.run = Run(2000, trolley: true);
            replay.trolley = new GameObject("Ghost Trolley");
            replay.wheels.Add(new BestRunGhost.Wheel(wheel.Transform, 0.5f, Steers: true, OnTrolley: false));
        });
        var ghost = GameObject.FindObjectOfType<BestRunGhost>()!;
        var recorder = BestRunRecorder.Instance!;
        host.Step(60);
        int recorded = recorder.tractorRecord!.GetPos(), replayed = ghost.step;
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(250, recorder.tractorRecord.GetPos() - recorded);
        Assert.Equal(250, ghost.step - replayed);
        Assert.Equal(0, allocated);
        // Drawn between its last two samples, as a body is between its last two steps.
        var run = ghost.run!;
        var expected = Vector3.Lerp(run.Samples[ghost.step - 1].pos, run.Samples[ghost.step].pos, host.Runtime.Physics.InterpolationFraction);
        Assert.True(Vector3.Distance(expected, ghost.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(run.Trolley![ghost.step].Position, ghost.trolley!.Transform.Position) < 0.25f);
    }

    [Fact]
    public void A_ghost_goes_after_its_last_sample_and_takes_its_trolley_with_it()
    {
        using var host = GameHost.InScene(_ =>
        {
            var replay = new GameObject("Ghost").AddComponent<BestRunGhost>();
            replay.run = Run(10);
            replay.trolley = new GameObject("Ghost Trolley");
        });
        var ghost = GameObject.FindObjectOfType<BestRunGhost>()!;
        var trolley = ghost.trolley!;
        host.Step(11);
        Assert.True(GameObject.Alive(ghost.GameObject));
        Assert.Equal(9, ghost.step);
        host.Step(3);
        Assert.False(GameObject.Alive(ghost.GameObject));
        Assert.False(GameObject.Alive(trolley));
    }
}
