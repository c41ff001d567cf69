namespace Engine.Tests;

[Collection("Runtime")]
public sealed class SceneRehearsalTests
{
    /// <summary>Everything a scene's objects can touch outside their own world: the store, the log, the random numbers, the physics.</summary>
    sealed class Busy : Component
    {
        public static readonly List<(Runtime Runtime, int Saved)> Woken = [];
        public static readonly List<Runtime> Began = [];

        public override void Awake()
        {
            Woken.Add((Runtime.Current, KeyValueStore.GetInt("coins")));
            KeyValueStore.SetInt("coins", 0);
            KeyValueStore.SetString("written", "by the level");
            KeyValueStore.DeleteKey("kept");
            SavedRecordings.Set("ghost", [1, 2, 3]);
            Log.Write("The level woke up.");
            RandomRange.Int(0, 1000);
        }

        public override void Start() => Began.Add(Runtime.Current);
    }

    static int builds;

    static HeadlessHost Host(Action? warm = null, Action<Scene>? level = null)
    {
        builds = 0;
        Busy.Woken.Clear();
        Busy.Began.Clear();
        var store = new MemoryKeyValueBackend();
        store.SetInt("coins", 1612);
        store.SetString("kept", "yes");
        var host = new HeadlessHost(new HeadlessOptions { Store = store, StrictExceptions = false }, rt =>
        {
            rt.Scenes.Register("Wait", _ => new GameObject("waiting"));
            rt.Scenes.Register("Level", level ?? (_ =>
            {
                builds++;
                new GameObject("tractor").AddComponent<Busy>();
                new GameObject("ground").AddComponent<BoxCollider>();
            }), warm);
        });
        host.LoadScene("Wait");
        return host;
    }

    [Fact]
    public void A_rehearsal_builds_the_scene_once_in_a_world_of_its_own_and_leaves_the_runtime_as_it_was()
    {
        using var quiet = Host();
        int expectedRandom = quiet.Runtime.Platform.Range(0, 1_000_000);
        using var host = Host();
        var before = host.Store.Backend.All();
        host.Runtime.Scenes.Rehearse("level");
        host.Step();

        Assert.Equal(1, builds);
        var (stage, saved) = Assert.Single(Busy.Woken);
        Assert.NotSame(host.Runtime, stage);
        Assert.Equal(1612, saved); // it reads the player's saved values
        Assert.Same(stage, Assert.Single(Busy.Began)); // and runs a frame
        Assert.Same(host.Runtime, Runtime.Current);
        Assert.Equal(before, host.Store.Backend.All());
        Assert.False(host.Store.Backend.TryGetRecording("ghost", out _));
        Assert.DoesNotContain("The level woke up.", host.Log.Lines);
        Assert.Equal(["waiting"], host.Runtime.Objects.All.Select(o => o.Name));
        Assert.Equal(0, host.Runtime.Physics.BodyCount + host.Runtime.Physics.StaticColliderCount);
        Assert.Equal(expectedRandom, host.Runtime.Platform.Range(0, 1_000_000));
        Assert.True(host.Runtime.Scenes.LastRehearsalMilliseconds > 0);

        // Once a run: asking again, or more frames, build nothing more; the real load builds in the runtime.
        host.Runtime.Scenes.Rehearse("Level");
        host.Step(3);
        Assert.Equal(1, builds);
        host.LoadScene("Level");
        Assert.Equal(2, builds);
        Assert.Same(host.Runtime, Busy.Woken[^1].Runtime);
        Assert.Equal(1612, Busy.Woken[^1].Saved);
        Assert.Equal(0, host.Store.GetInt("coins"));
        Assert.Contains("The level woke up.", host.Log.Lines);
    }

    [Fact]
    public void A_rehearsal_waits_for_the_warming_and_is_dropped_when_the_scene_is_loaded_first()
    {
        using var gate = new ManualResetEventSlim();
        using var host = Host(warm: () => gate.Wait(TimeSpan.FromSeconds(10)));
        host.Runtime.Scenes.Rehearse("Level");
        host.Step(3);
        Assert.Equal(0, builds); // never beside its warming, never waiting for it on the frame
        gate.Set();
        host.LoadScene("Level");
        Assert.Equal(1, builds);
        host.Step(3);
        Assert.Equal(1, builds);
    }

    [Fact]
    public void A_rehearsal_of_the_scene_already_loaded_or_of_an_unknown_one_builds_nothing()
    {
        using var host = Host();
        host.LoadScene("Level");
        host.Runtime.Scenes.Rehearse("Level");
        host.Runtime.Scenes.Rehearse("Nowhere");
        host.Step(2);
        Assert.Equal(1, builds);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void Class_wide_state_is_put_back_after_a_rehearsal_even_one_whose_build_throws()
    {
        string shared = "before";
        using var host = Host(level: _ =>
        {
            builds++;
            shared = "changed by the level";
            throw new InvalidOperationException("no ground");
        });
        host.Runtime.Scenes.SaveClassWideState = () =>
        {
            string kept = shared;
            return () => shared = kept;
        };
        host.Runtime.Scenes.Rehearse("Level");
        host.Step();
        Assert.Equal(1, builds);
        Assert.Equal("before", shared);
        Assert.Same(host.Runtime, Runtime.Current);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("no ground", StringComparison.Ordinal));
        // The real build fails the same way and is reported as ever.
        host.LoadScene("Level");
        Assert.Contains(host.Log.Lines, l => l.Contains("no ground", StringComparison.Ordinal));
    }

    [Fact]
    public void The_scratch_store_reads_the_one_beneath_and_keeps_its_writes_and_deletions_to_itself()
    {
        var under = new MemoryKeyValueBackend();
        under.SetInt("coins", 5);
        under.SetString("name", "Red");
        under.SetRecording("ghost", [9]);
        var scratch = new ScratchKeyValueBackend(under);

        scratch.SetInt("coins", 7);
        scratch.DeleteKey("name");
        scratch.DeleteRecording("ghost");
        scratch.SetString("new", "x");
        Assert.True(scratch.TryGetInt("coins", out int coins));
        Assert.Equal(7, coins);
        Assert.False(scratch.HasKey("name"));
        Assert.False(scratch.TryGetRecording("ghost", out _));
        Assert.Equal(["coins=7", "new=x"], scratch.All().Select(p => $"{p.Key}={p.Value}"));

        Assert.Equal(["coins=5", "name=Red"], under.All().Select(p => $"{p.Key}={p.Value}"));
        Assert.True(under.TryGetRecording("ghost", out var ghost));
        Assert.Equal([9], ghost);
        scratch.SetString("name", "Blue");
        Assert.True(scratch.TryGetString("name", out var name));
        Assert.Equal("Blue", name);
    }
}
