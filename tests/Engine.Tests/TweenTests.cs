using System.Numerics;

namespace Engine.Tests;

[Collection("Runtime")]
public class TweenTests
{
    /// <summary>A host with one scene "S" holding a single object named "box".</summary>
    static (HeadlessHost host, GameObject box) Scene(Vector3? at = null)
    {
        GameObject? box = null;
        var host = new HeadlessHost(null, rt =>
        {
            rt.Scenes.Register("S", _ => box = new GameObject("box") { Transform = { Position = at ?? Vector3.Zero } });
            rt.Scenes.Register("Other", _ => new GameObject("other"));
        });
        host.LoadScene("S");
        return (host, box!);
    }

    [Fact]
    public void A_move_waits_for_its_delay_and_lands_exactly_on_the_target()
    {
        var (host, box) = Scene();
        var target = new Vector3(1.1f, 2.3f, -7.7f);
        int completed = 0;
        Tweener.MoveTo(box, new TweenArgs { Value = target, Time = 1f, Delay = 0.5f, OnComplete = () => completed++ });

        host.RunSeconds(0.45f);
        Assert.Equal(Vector3.Zero, box.Transform.Position);

        host.RunSeconds(0.95f); // 1.4 s in: moving, not there yet
        Assert.NotEqual(Vector3.Zero, box.Transform.Position);
        Assert.NotEqual(target, box.Transform.Position);
        Assert.Equal(0, completed);

        host.RunSeconds(0.2f);
        Assert.Equal(target, box.Transform.Position);
        Assert.Equal(1, completed);
        Assert.False(Tweener.IsTweening(box));

        host.RunSeconds(1f);
        Assert.Equal(1, completed);
    }

    [Theory]
    [MemberData(nameof(EaseTests.AllEases), MemberType = typeof(EaseTests))]
    public void Every_ease_ends_exactly_where_its_curve_ends(EaseType ease)
    {
        var start = new Vector3(0.1f, 0.2f, 0.3f);
        var (host, box) = Scene(start);
        var target = new Vector3(3.3f, -1.7f, 9.1f);
        Tweener.MoveTo(box, new TweenArgs { Value = target, Time = 0.7f, Ease = ease });
        host.RunSeconds(0.8f);
        Assert.Equal(ease == EaseType.Punch ? start : target, box.Transform.Position);
    }

    [Fact]
    public void Time_scale_0_freezes_a_tween_and_1_lets_it_finish()
    {
        var (host, box) = Scene();
        Tweener.MoveTo(box, new TweenArgs { Value = new Vector3(10, 0, 0), Time = 1f, Ease = EaseType.Linear });
        host.RunSeconds(0.3f);
        var held = box.Transform.Position;
        Assert.InRange(held.X, 2f, 4f);

        Time.TimeScale = 0;
        host.RunSeconds(5f);
        Assert.Equal(held, box.Transform.Position);

        Time.TimeScale = 1;
        host.RunSeconds(0.8f);
        Assert.Equal(new Vector3(10, 0, 0), box.Transform.Position);
    }

    [Fact]
    public void A_from_tween_shows_its_start_at_once_and_returns_to_where_the_object_was()
    {
        var (host, box) = Scene(new Vector3(5, 1, 2));
        box.Transform.LocalScale = new Vector3(2, 3, 4);

        Tweener.ScaleFrom(box, new TweenArgs { X = 0, Y = 0, Time = 0.5f });
        Tweener.MoveFrom(box, new TweenArgs { Value = new Vector3(0, 9, 0), Time = 0.5f, Delay = 0.5f });
        Assert.Equal(new Vector3(0, 0, 4), box.Transform.LocalScale);
        Assert.Equal(new Vector3(0, 9, 0), box.Transform.Position);

        host.RunSeconds(0.3f); // the move still waits for its delay
        Assert.Equal(new Vector3(0, 9, 0), box.Transform.Position);
        Assert.Equal(4f, box.Transform.LocalScale.Z);

        host.RunSeconds(0.8f);
        Assert.Equal(new Vector3(2, 3, 4), box.Transform.LocalScale);
        Assert.Equal(new Vector3(5, 1, 2), box.Transform.Position);
    }

    [Fact]
    public void A_local_move_of_one_axis_leaves_the_other_axes_alone()
    {
        var (host, box) = Scene(new Vector3(10, 0, 0));
        box.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = new GameObject("child", box.Transform) { Transform = { LocalPosition = new Vector3(1.3f, 2.7f, 3.1f) } };

        Tweener.MoveTo(child, new TweenArgs { X = 4f, IsLocal = true, Time = 1f });
        for (int i = 0; i < 10; i++)
        {
            host.RunSeconds(0.05f);
            Assert.Equal(2.7f, child.Transform.LocalPosition.Y);
            Assert.Equal(3.1f, child.Transform.LocalPosition.Z);
        }
        host.RunSeconds(1f);
        Assert.Equal(new Vector3(4f, 2.7f, 3.1f), child.Transform.LocalPosition);
    }

    [Fact]
    public void Tweens_on_different_axes_run_together_and_a_newer_tween_takes_over_shared_axes()
    {
        var (host, box) = Scene();
        bool firstDone = false, secondDone = false;
        Tweener.MoveTo(box, new TweenArgs { X = 5, Time = 1f, OnComplete = () => firstDone = true });
        Tweener.MoveTo(box, new TweenArgs { Y = 3, Time = 1f, OnComplete = () => secondDone = true });
        host.RunSeconds(0.2f);
        Tweener.MoveTo(box, new TweenArgs { X = -2, Time = 0.5f });

        host.RunSeconds(1.5f);
        Assert.Equal(new Vector3(-2, 3, 0), box.Transform.Position);
        Assert.False(firstDone);
        Assert.True(secondDone);
    }

    [Fact]
    public void Rotation_turns_the_short_way_and_a_rotate_from_lands_on_the_old_rotation()
    {
        var (host, box) = Scene();
        box.Transform.EulerAngles = new Vector3(0, 350, 0);
        Tweener.RotateTo(box, new TweenArgs { Y = 10, Time = 1f, Ease = EaseType.Linear });
        for (int i = 0; i < 10; i++)
        {
            host.RunSeconds(0.1f);
            float y = box.Transform.EulerAngles.Y;
            Assert.True(y >= 349.9f || y <= 10.1f, $"went the long way: {y}");
        }
        host.RunSeconds(0.1f);
        Assert.Equal(10f, box.Transform.EulerAngles.Y, 1e-3f);

        var before = box.Transform.Rotation;
        Tweener.RotateFrom(box, new TweenArgs { Value = new Vector3(30, 200, 45), Time = 0.5f });
        Assert.Equal(30f, box.Transform.EulerAngles.X, 1e-3f);
        host.RunSeconds(0.6f);
        Assert.Equal(before, box.Transform.Rotation);
    }

    [Fact]
    public void Destroying_the_object_mid_tween_ends_the_tween_quietly()
    {
        var (host, box) = Scene();
        bool completed = false;
        Tweener.ScaleTo(box, new TweenArgs { Value = new Vector3(3), Time = 1f, OnComplete = () => completed = true });
        host.RunSeconds(0.3f);
        GameObject.Destroy(box);
        host.RunSeconds(1.5f); // a strict host rethrows anything that goes wrong
        Assert.False(completed);
        Assert.Equal(0, host.Runtime.Tweens.Count);
    }

    [Fact]
    public void Stop_leaves_the_object_where_it_is_without_the_on_complete_call()
    {
        var (host, box) = Scene();
        bool completed = false;
        var handle = Tweener.MoveTo(box, new TweenArgs { Value = new Vector3(0, 0, 8), Time = 1f, OnComplete = () => completed = true });
        host.RunSeconds(0.4f);
        Tweener.Stop(box);
        var held = box.Transform.Position;
        host.RunSeconds(1f);
        Assert.Equal(held, box.Transform.Position);
        Assert.False(completed);
        Assert.False(handle.IsRunning);
    }

    [Fact]
    public void A_scene_load_drops_the_scene_s_tweens_but_not_those_of_kept_objects()
    {
        var (host, box) = Scene();
        var kept = new GameObject("kept");
        GameObject.DontDestroyOnLoad(kept);
        Tweener.MoveTo(box, new TweenArgs { X = 4, Time = 1f });
        Tweener.MoveTo(kept, new TweenArgs { X = 4, Time = 1f });
        host.RunSeconds(0.2f);

        SceneLoader.Load("Other");
        host.Step();
        Assert.Equal(1, host.Runtime.Tweens.Count);
        host.RunSeconds(1f);
        Assert.Equal(new Vector3(4, 0, 0), kept.Transform.Position);
    }

    [Fact]
    public void Bad_arguments_are_refused_with_a_message_that_names_the_object()
    {
        var (_, box) = Scene();
        var none = Assert.Throws<ArgumentException>(() => Tweener.MoveTo(box, new TweenArgs { Time = 1 }));
        Assert.Contains("'box'", none.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => Tweener.ScaleTo(box, new TweenArgs { X = 1, Time = -1 }));
        Assert.Throws<ArgumentException>(() => Tweener.RotateTo(box, new TweenArgs { Y = float.NaN }));
        Assert.Equal(0, box.Runtime.Tweens.Count);
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        var (host, box) = Scene();
        var objects = new List<GameObject>();
        for (int i = 0; i < 50; i++)
        {
            var o = new GameObject("o" + i);
            objects.Add(o);
            Tweener.MoveTo(o, new TweenArgs { X = i, Time = 100f, Ease = (EaseType)(i % 32) });
            Tweener.RotateTo(o, new TweenArgs { Y = i, Time = 100f });
        }
        var tweens = host.Runtime.Tweens;
        host.Step(3);
        // Three runs of 100 frames: a one-off in the runtime (a lazily made helper, a tier-up) may land in one of
        // them, but a steady tween that allocates shows in all three.
        var seen = new long[3];
        for (int run = 0; run < seen.Length; run++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 100; i++) tweens.Update(1f / 60f);
            seen[run] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(seen.Min() == 0, $"bytes allocated per 100 frames: {string.Join(", ", seen)}");
        Assert.Equal(100, tweens.Count);
    }
}
