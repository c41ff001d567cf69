namespace Engine.Tests;

[Collection("Runtime")]
public sealed class RoutineTests
{
    sealed class Waiter : Component
    {
        public readonly List<string> Log = new();
        public float WaitSeconds = 1f;

        public IEnumerator<Wait> Steps()
        {
            Log.Add($"begin {Time.FrameCount}");
            yield return Wait.ForSeconds(WaitSeconds);
            Log.Add($"after wait {Time.SinceStart:0.00}");
            yield return Wait.NextFrame;
            Log.Add($"next frame {Time.FrameCount}");
        }

        public void Ping() => Log.Add($"ping {Time.SinceStart:0.00}");
    }

    static (HeadlessHost Host, Waiter W) Make()
    {
        var host = TestScenes.InScene(_ => new GameObject("w").AddComponent<Waiter>());
        host.FrameDelta = 0.05f;
        return (host, GameObject.FindObjectOfType<Waiter>()!);
    }

    [Fact]
    public void A_routine_resumes_after_scaled_seconds_then_next_frame()
    {
        var (host, w) = Make();
        using var _ = host;
        w.StartRoutine(w.Steps(), "steps");
        Assert.Equal(["begin 0"], w.Log);
        host.Step(19);
        Assert.Single(w.Log);
        host.Step(1);
        Assert.Equal("after wait 1.00", w.Log[1]);
        host.Step(1);
        Assert.Equal("next frame 21", w.Log[2]);
        Assert.False(w.IsRoutineRunning("steps"));
    }

    [Fact]
    public void A_zero_wait_resumes_on_the_next_frame_not_the_same_one()
    {
        var (host, w) = Make();
        using var _ = host;
        w.WaitSeconds = 0;
        w.StartRoutine(w.Steps());
        Assert.Single(w.Log);
        host.Step();
        Assert.Equal(2, w.Log.Count);
    }

    [Fact]
    public void Time_scale_zero_holds_routines_and_deferred_calls()
    {
        var (host, w) = Make();
        using var _ = host;
        w.StartRoutine(w.Steps());
        w.Invoke(nameof(Waiter.Ping), 0.5f);
        Time.TimeScale = 0;
        host.Step(100);
        Assert.Single(w.Log);
        Assert.True(w.IsInvoking(nameof(Waiter.Ping)));
        Time.TimeScale = 1;
        host.Step(10);
        Assert.Equal("ping 0.50", w.Log[1]);
    }

    [Fact]
    public void Routines_stop_by_name_handle_owner_and_scene()
    {
        var host = TestScenes.Host(("A", _ => { new GameObject("w1").AddComponent<Waiter>(); new GameObject("w2").AddComponent<Waiter>(); new GameObject("w3").AddComponent<Waiter>(); }), ("B", _ => { }));
        using var _ = host;
        host.LoadScene("A");
        var w1 = GameObject.Find("w1")!.GetComponent<Waiter>()!;
        var w2 = GameObject.Find("w2")!.GetComponent<Waiter>()!;
        var w3 = GameObject.Find("w3")!.GetComponent<Waiter>()!;
        w1.StartRoutine(w1.Steps(), "steps");
        var handle = w2.StartRoutine(w2.Steps());
        w3.StartRoutine(w3.Steps());
        w1.StopRoutine("steps");
        w2.StopRoutine(handle);
        Assert.False(handle.IsRunning);
        GameObject.Find("w3")!.SetActive(false);
        host.RunSeconds(2);
        Assert.All(new[] { w1, w2, w3 }, w => Assert.Single(w.Log));

        host.LoadScene("A");
        var again = GameObject.Find("w1")!.GetComponent<Waiter>()!;
        again.StartRoutine(again.Steps());
        again.Invoke(nameof(Waiter.Ping), 0.1f);
        SceneLoader.Load("B");
        host.Step();
        Assert.Equal(0, host.Runtime.Routines.RunningCount);
        host.RunSeconds(2);
        Assert.Single(again.Log);
    }

    [Fact]
    public void Deferred_calls_run_once_by_name_and_can_be_cancelled()
    {
        var (host, w) = Make();
        using var _ = host;
        w.Invoke(nameof(Waiter.Ping), 0.25f);
        host.Step(4);
        Assert.Empty(w.Log);
        host.Step(1);
        Assert.Equal(["ping 0.25"], w.Log);
        host.Step(20);
        Assert.Single(w.Log);

        w.Invoke(nameof(Waiter.Ping), 0.25f);
        w.CancelInvoke(nameof(Waiter.Ping));
        host.Step(20);
        Assert.Single(w.Log);
    }

    [Fact]
    public void Deferring_an_operation_that_does_not_exist_fails_at_the_call_naming_it()
    {
        var (host, w) = Make();
        using var _ = host;
        var e = Assert.Throws<ArgumentException>(() => w.Invoke("Nope", 0.1f));
        Assert.Contains("'Nope'", e.Message, StringComparison.Ordinal);
    }
}
