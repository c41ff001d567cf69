namespace Engine.Tests;

[Collection("Runtime")]
public sealed class FrameTests
{
    sealed class Adder : Component
    {
        public int Updates;
        public override void Update()
        {
            Updates++;
            // Adding and destroying during the loop must neither break it nor run the newcomer this frame.
            if (Updates == 1)
            {
                new GameObject("late").AddComponent<Counter>();
                Destroy(GameObject.Find("victim"));
            }
        }
    }

    sealed class Counter : Component
    {
        public int Updates, Fixed;
        public override void Update() => Updates++;
        public override void FixedUpdate() => Fixed++;
    }

    [Fact]
    public void Moments_come_in_frame_order()
    {
        var lines = Journal.Sink = new List<string>();
        using var host = TestScenes.InScene(_ => new GameObject("a").AddComponent<Journal>());
        Assert.Equal(["a.Awake", "a.OnEnable"], lines);
        lines.Clear();
        host.StepWith(0.021f);
        // Fixed updates wait for Start, which comes after this frame's fixed steps.
        Assert.Equal(["a.Start", "a.Update", "a.LateUpdate", "a.OnGUI"], lines);
        lines.Clear();
        host.StepWith(0.021f);
        Assert.Equal(["a.FixedUpdate", "a.Update", "a.LateUpdate", "a.OnGUI"], lines);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_disables_first()
    {
        var lines = Journal.Sink = new List<string>();
        using var host = TestScenes.InScene(_ => new GameObject("a").AddComponent<Journal>());
        host.Step();
        var a = GameObject.Find("a")!;
        lines.Clear();
        GameObject.Destroy(a);
        Assert.NotNull(GameObject.Find("a"));
        host.StepWith(0.001f);
        Assert.Equal(["a.Update", "a.LateUpdate", "a.OnGUI", "a.OnDisable", "a.OnDestroy"], lines);
        Assert.Null(GameObject.Find("a"));
        Assert.True(a.IsDestroyed);
    }

    [Fact]
    public void Inactive_objects_and_disabled_components_get_no_frames()
    {
        using var host = TestScenes.InScene(_ =>
        {
            var parent = new GameObject("parent");
            var child = new GameObject("child", parent.Transform);
            child.AddComponent<Counter>();
            new GameObject("off").AddComponent<Counter>().Enabled = false;
            parent.SetActive(false);
        });
        host.Step(5);
        var child = GameObject.Find("child");
        Assert.Null(child); // Find skips inactive objects
        Assert.All(GameObject.FindObjectsOfType<Counter>(), c => Assert.Equal(0, c.Updates));
    }

    [Fact]
    public void Changes_to_the_object_list_during_a_frame_are_safe()
    {
        using var host = TestScenes.InScene(_ =>
        {
            new GameObject("adder").AddComponent<Adder>();
            new GameObject("victim").AddComponent<Counter>();
        });
        host.Step();
        var late = GameObject.Find("late")!.GetComponent<Counter>()!;
        Assert.Equal(0, late.Updates);
        Assert.Null(GameObject.Find("victim"));
        host.Step();
        Assert.Equal(1, late.Updates);
    }

    [Theory]
    [InlineData(1f / 60, 0.02f, 0)]   // a short frame holds no fixed step yet
    [InlineData(0.05f, 0.02f, 2)]
    [InlineData(3f, 0.1f, 5)]         // a stall is clamped: no burst of steps
    public void Delta_is_clamped_and_drives_the_fixed_steps(float real, float _, int fixedSteps)
    {
        using var host = TestScenes.InScene(_ => new GameObject("c").AddComponent<Counter>());
        host.StepWith(0.001f); // Start
        host.StepWith(real);
        Assert.Equal(MathF.Min(real, GameClock.MaxFrameDelta), Time.DeltaTime, 5);
        Assert.Equal(fixedSteps, GameObject.FindObjectOfType<Counter>()!.Fixed);
    }

    [Fact]
    public void Time_scale_zero_stops_fixed_steps_but_not_frames()
    {
        using var host = TestScenes.InScene(_ => new GameObject("c").AddComponent<Counter>());
        Time.TimeScale = 0;
        host.Step(30);
        var c = GameObject.FindObjectOfType<Counter>()!;
        Assert.Equal(0, c.Fixed);
        Assert.Equal(30, c.Updates);
        Assert.Equal(0f, Time.DeltaTime);
        Assert.Equal(0f, Time.SinceStart);
        Assert.True(Time.UnscaledDeltaTime > 0);
        Time.TimeScale = 1;
        host.Step(30);
        Assert.InRange(c.Fixed, 24, 26);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_bad_time_scale_is_refused(float scale)
    {
        using var host = TestScenes.InScene(_ => { });
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = scale);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_failing_component_is_logged_and_the_frame_goes_on_when_not_strict()
    {
        using var host = new HeadlessHost(new HeadlessOptions { StrictExceptions = false },
            rt => rt.Scenes.Register("S", _ => { new GameObject("bad").AddComponent<Thrower>(); new GameObject("good").AddComponent<Counter>(); }));
        host.LoadScene("S");
        host.Step(3);
        Assert.Equal(3, GameObject.FindObjectOfType<Counter>()!.Updates);
        Assert.Contains(host.Log.Lines, l => l.StartsWith("Error in bad/Thrower during Update", StringComparison.Ordinal));
    }

    sealed class Thrower : Component
    {
        public override void Update() => throw new InvalidOperationException("boom");
    }
}
