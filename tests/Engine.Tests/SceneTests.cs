namespace Engine.Tests;

[Collection("Runtime")]
public sealed class SceneTests
{
    sealed class Marker : Component
    {
        static Marker? instance;
        public static Marker? Instance { get => SceneSingleton.Get(ref instance); set => instance = value; }
        public int Updates;
        public override void Update() => Updates++;
    }

    sealed class Loader : Component
    {
        public string Target = "";
        public bool RanAfterLoadCall;
        public override void Update()
        {
            SceneLoader.Load(Target);
            RanAfterLoadCall = true;
        }
    }

    static HeadlessHost TwoScenes() => TestScenes.Host(
        ("MainMenu", _ => new GameObject("menu").AddComponent<Marker>()),
        ("LevelSelectionPage", _ => new GameObject("levels").AddComponent<Marker>()));

    [Theory]
    [InlineData("levelselectionpage")]
    [InlineData("LEVELSELECTIONPAGE")]
    [InlineData("LevelSelectionPage")]
    public void Names_match_without_regard_to_case_and_report_the_registered_spelling(string asked)
    {
        using var host = TwoScenes();
        host.LoadScene("MainMenu");
        Assert.True(SceneLoader.Load(asked));
        host.Step();
        Assert.Equal("LevelSelectionPage", SceneLoader.CurrentSceneName);
        Assert.Equal(1f, SceneLoader.Progress(asked));
    }

    [Fact]
    public void A_load_happens_at_the_end_of_the_frame_that_asked()
    {
        static void BuildA(Scene _)
        {
            new GameObject("loader").AddComponent<Loader>().Target = "B";
            new GameObject("a").AddComponent<Marker>();
        }
        using var host = TestScenes.Host(
            ("A", BuildA),
            ("B", _ => new GameObject("b")));
        host.LoadScene("A");
        var loader = GameObject.FindObjectOfType<Loader>()!;
        var marker = GameObject.FindObjectOfType<Marker>()!;
        host.Step();
        Assert.True(loader.RanAfterLoadCall);
        Assert.Equal(1, marker.Updates);
        Assert.Equal("B", host.SceneName);
        Assert.True(loader.IsDestroyed);
        Assert.NotNull(GameObject.Find("b"));
        Assert.Equal(0f, Time.SinceSceneLoad);
    }

    [Fact]
    public void An_unknown_name_is_logged_and_the_scene_stays()
    {
        using var host = TwoScenes();
        host.LoadScene("MainMenu");
        Assert.False(SceneLoader.Load("Nowhere"));
        host.Step();
        Assert.Equal("MainMenu", host.SceneName);
        Assert.Contains("Scene \"Nowhere\" is not known; staying in \"MainMenu\".", host.Log.Lines);
        Assert.Equal(0f, SceneLoader.Progress("Nowhere"));
    }

    [Fact]
    public void Kept_alive_objects_carry_over_with_their_children_and_state()
    {
        using var host = TwoScenes();
        host.LoadScene("MainMenu");
        var keeper = new GameObject("keeper");
        new GameObject("child", keeper.Transform);
        var m = keeper.AddComponent<Marker>();
        GameObject.DontDestroyOnLoad(keeper);
        host.Step(3);
        SceneLoader.Load("LevelSelectionPage");
        host.Step();
        Assert.False(keeper.IsDestroyed);
        Assert.NotNull(GameObject.Find("child"));
        Assert.Null(GameObject.Find("menu"));
        host.Step();
        Assert.Equal(5, m.Updates);
    }

    [Fact]
    public void A_scene_singleton_looks_up_again_once_its_object_is_gone()
    {
        using var host = TwoScenes();
        host.LoadScene("MainMenu");
        var first = Marker.Instance;
        Assert.Equal("menu", first!.Name);
        SceneLoader.Load("LevelSelectionPage");
        host.Step();
        Assert.Equal("levels", Marker.Instance!.Name);

        var stored = new GameObject("stored").AddComponent<Marker>();
        Marker.Instance = stored;
        Assert.Same(stored, Marker.Instance); // a stored reference wins while it lives
    }

    [Fact]
    public void Templates_are_copied_at_a_position_and_an_unknown_path_says_which()
    {
        using var host = TestScenes.InScene(_ => { });
        host.Runtime.Templates.Register("Prefabs/Rain", () =>
        {
            var o = new GameObject("Rain");
            new GameObject("drops", o.Transform).Transform.LocalPosition = new Vector3(0, 1, 0);
            return o;
        });
        var a = GameObject.Instantiate("Prefabs/Rain", new Vector3(1, 2, 3));
        var b = GameObject.Instantiate("Prefabs/Rain", new Vector3(-1, 0, 0));
        Assert.NotSame(a, b);
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Equal(new Vector3(-1, 1, 0), b.Transform.GetChild(0).Position);
        var e = Assert.Throws<KeyNotFoundException>(() => GameObject.Instantiate("Prefabs/Snow", Vector3.Zero));
        Assert.Contains("Prefabs/Snow", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Find_matches_names_exactly_and_skips_inactive_objects()
    {
        using var host = TestScenes.InScene(_ =>
        {
            new GameObject("UnloadArea");
            new GameObject("Hidden").SetActive(false);
            new GameObject("Truck") { Tag = "Player" };
        });
        Assert.NotNull(GameObject.Find("UnloadArea"));
        Assert.Null(GameObject.Find("unloadarea"));
        Assert.Null(GameObject.Find("Hidden"));
        Assert.Equal("Truck", GameObject.FindWithTag("Player")!.Name);
    }

    [Fact]
    public void A_scene_warmed_beforehand_is_warmed_once_off_the_frame_and_built_after_its_warming_ends()
    {
        int warmings = 0;
        bool warmDoneAtBuild = false;
        using var started = new ManualResetEventSlim();
        using var gate = new ManualResetEventSlim();
        using var host = new HeadlessHost(new HeadlessOptions(), rt =>
        {
            rt.Scenes.Register("Start", _ => { });
            rt.Scenes.Register("Level", _ => warmDoneAtBuild = Volatile.Read(ref warmings) == 1, () =>
            {
                started.Set();
                gate.Wait(TimeSpan.FromSeconds(10));
                Interlocked.Increment(ref warmings);
            });
        });
        host.LoadScene("Start");
        Assert.False(host.Runtime.Scenes.IsWarm("Level"));
        host.Runtime.Scenes.Warm("Level");
        host.Runtime.Scenes.Warm("level");
        Assert.True(started.Wait(TimeSpan.FromSeconds(10)), "the warming did not start on a thread of its own");
        Assert.False(host.Runtime.Scenes.IsWarm("Level"));
        host.Step(); // the frame goes on while the warming waits
        gate.Set();
        host.LoadScene("Level");
        Assert.True(warmDoneAtBuild, "the build ran beside its warming");
        Assert.Equal(1, warmings);
        Assert.True(host.Runtime.Scenes.IsWarm("Level"));
        Assert.True(host.Runtime.Scenes.IsWarm("Start"), "a scene with nothing to warm is warm");
    }

    [Fact]
    public void A_warming_that_fails_is_logged_and_the_scene_is_built_all_the_same()
    {
        bool built = false;
        using var host = new HeadlessHost(new HeadlessOptions(), rt =>
            rt.Scenes.Register("Level", _ => built = true, () => throw new InvalidOperationException("no paint left")));
        host.Runtime.Scenes.Warm("Level");
        host.LoadScene("Level");
        Assert.True(built);
        Assert.Contains(host.Log.Lines, l => l == "Getting scene \"Level\" ready beforehand failed: no paint left");
    }
}
