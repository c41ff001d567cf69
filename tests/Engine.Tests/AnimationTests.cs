using System.Numerics;

namespace Engine.Tests;

[Collection("Runtime")]
public class AnimationTests
{
    /// <summary>A host whose scene "S" holds a "rig" object with a child "arm", both drawn by one shared material.</summary>
    sealed class Rig
    {
        public readonly HeadlessHost Host;
        public GameObject Root = null!, Arm = null!;
        public Animation Anim = null!;
        public readonly Material Shared = new(Color.White, name: "shared");

        public Rig(Action<Animation>? setup = null)
        {
            Host = new HeadlessHost(null, rt => rt.Scenes.Register("S", _ =>
            {
                Root = new GameObject("rig");
                Arm = new GameObject("arm", Root.Transform);
                Root.AddComponent<MeshRenderer>().Material = Shared;
                Arm.AddComponent<MeshRenderer>().Material = Shared;
                Anim = Root.AddComponent<Animation>();
                setup?.Invoke(Anim);
            }));
            Host.LoadScene("S");
        }
    }

    /// <summary>A clip that lifts the arm from y 0 to y 2 in one second, in a straight line.</summary>
    static AnimationClip Lift(WrapMode wrap = WrapMode.Once) =>
        new AnimationClip("lift", wrap).SetLocalPosition("arm", Interpolation.Linear, (0f, Vector3.Zero), (1f, new Vector3(0, 2, 0)));

    /// <summary>A clip that holds the rig at x for a second, looping.</summary>
    static AnimationClip Hold(string name, float x) =>
        new AnimationClip(name, WrapMode.Loop).SetCurve("", AnimatedProperty.LocalPositionX,
            new AnimationCurve(Interpolation.Linear, new Keyframe(0, x), new Keyframe(1, x)));

    [Fact]
    public void A_clip_played_once_runs_its_curve_and_stops_on_its_last_key()
    {
        var rig = new Rig(a => a.AddClip(Lift()));
        Assert.True(rig.Anim.Play("lift"));
        var state = rig.Anim["lift"]!;
        Assert.Equal(1f, state.Length);

        rig.Host.RunSeconds(0.5f);
        Assert.Equal(1f, rig.Arm.Transform.LocalPosition.Y, 0.05f);
        Assert.True(rig.Anim.IsPlaying("lift"));
        Assert.Equal(0.5f, state.NormalizedTime, 0.05f);

        rig.Host.RunSeconds(0.6f);
        Assert.Equal(new Vector3(0, 2, 0), rig.Arm.Transform.LocalPosition);
        Assert.False(rig.Anim.IsPlaying("lift"));
        Assert.False(rig.Anim.AnyPlaying);
    }

    [Fact]
    public void The_default_clip_plays_by_itself_and_a_loop_wraps_around()
    {
        var rig = new Rig(a => a.Clip = Lift(WrapMode.Loop));
        rig.Host.RunSeconds(2.5f);
        Assert.True(rig.Anim.IsPlaying("lift"));
        Assert.Equal(1f, rig.Arm.Transform.LocalPosition.Y, 0.05f);
        Assert.True(rig.Anim["lift"]!.Time > 2f);
    }

    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void Speed_scales_how_fast_the_clip_runs_but_not_its_length(float speed, float seconds)
    {
        var rig = new Rig(a => a.AddClip(Lift()));
        rig.Anim.Play("lift");
        rig.Anim["lift"]!.Speed = speed;
        rig.Host.RunSeconds(seconds);
        Assert.Equal(1f, rig.Arm.Transform.LocalPosition.Y, 0.05f);
        Assert.Equal(1f, rig.Anim["lift"]!.Length);
    }

    [Fact]
    public void A_cross_fade_shifts_the_weights_over_its_duration_and_blends_the_pose()
    {
        var rig = new Rig(a => { a.AddClip(Hold("a", 1)); a.AddClip(Hold("b", 3)); });
        rig.Anim.Play("a");
        rig.Host.Step();
        Assert.Equal(1f, rig.Root.Transform.LocalPosition.X);

        rig.Anim.CrossFade("b", 0.5f);
        rig.Host.RunSeconds(0.25f);
        Assert.Equal(0.5f, rig.Anim["a"]!.Weight, 0.05f);
        Assert.Equal(0.5f, rig.Anim["b"]!.Weight, 0.05f);
        Assert.Equal(2f, rig.Root.Transform.LocalPosition.X, 0.1f);
        Assert.True(rig.Anim.IsPlaying("a"));

        rig.Host.RunSeconds(0.35f);
        Assert.False(rig.Anim.IsPlaying("a"));
        Assert.Equal(1f, rig.Anim["b"]!.Weight);
        Assert.Equal(3f, rig.Root.Transform.LocalPosition.X);
    }

    [Fact]
    public void A_cross_fade_from_a_finished_clip_starts_from_the_pose_it_left()
    {
        var down = new AnimationClip("down", WrapMode.ClampForever)
            .SetLocalPosition("arm", Interpolation.Linear, (0f, new Vector3(0, 0.5f, 0)), (1f, new Vector3(0, 0.5f, 0)));
        var rig = new Rig(a => { a.AddClip(Lift()); a.AddClip(down); });
        rig.Anim.Play("lift");
        rig.Host.RunSeconds(1.1f);
        rig.Anim.CrossFade("down", 1f);
        rig.Host.Step();
        // No snap back to where the arm was before the lift.
        Assert.True(rig.Arm.Transform.LocalPosition.Y > 1.9f);
        rig.Host.RunSeconds(1.1f);
        Assert.Equal(0.5f, rig.Arm.Transform.LocalPosition.Y);
    }

    [Fact]
    public void A_colour_curve_changes_only_this_renderer_s_own_copy_of_the_material()
    {
        var rig = new Rig(a => a.AddClip(new AnimationClip("glow").SetColor("", Interpolation.Linear, (0f, Color.Black), (1f, Color.Red))));
        var renderer = rig.Root.GetComponent<MeshRenderer>()!;
        rig.Anim.Play("glow");
        rig.Host.RunSeconds(0.5f);

        Assert.NotSame(rig.Shared, renderer.Material);
        Assert.Equal(0.5f, renderer.Material.Color.R, 0.05f);
        Assert.Equal(0f, renderer.Material.Color.G);
        Assert.Equal(Color.White, rig.Shared.Color);
        Assert.Same(rig.Shared, rig.Arm.GetComponent<MeshRenderer>()!.Material);

        var own = renderer.Material;
        rig.Host.RunSeconds(0.6f);
        Assert.Same(own, renderer.Material);
        Assert.Equal(Color.Red, renderer.Material.Color);
    }

    [Fact]
    public void Time_scale_0_holds_the_pose_and_destroying_the_object_ends_the_animation()
    {
        var rig = new Rig(a => a.AddClip(Lift(WrapMode.Loop)));
        rig.Anim.Play("lift");
        rig.Host.RunSeconds(0.3f);
        var held = rig.Arm.Transform.LocalPosition;
        Time.TimeScale = 0;
        rig.Host.RunSeconds(1f);
        Assert.Equal(held, rig.Arm.Transform.LocalPosition);
        Time.TimeScale = 1;

        GameObject.Destroy(rig.Root);
        rig.Host.RunSeconds(0.5f);
        Assert.Equal(0, rig.Host.Runtime.Animations.Count);
    }

    [Fact]
    public void Unknown_clips_and_paths_are_logged_not_thrown()
    {
        var rig = new Rig(a => a.AddClip(new AnimationClip("lost").SetLocalScale("no/such", Interpolation.Linear, (0f, Vector3.One), (1f, Vector3.Zero))));
        Assert.False(rig.Anim.Play("missing"));
        Assert.True(rig.Anim.Play("lost"));
        rig.Host.RunSeconds(0.5f);
        Assert.Contains(rig.Host.Log.Lines, l => l.Contains("\"missing\""));
        Assert.Contains(rig.Host.Log.Lines, l => l.Contains("\"no/such\""));
    }

    [Fact]
    public void Playing_and_cross_fading_allocate_nothing_per_frame()
    {
        var rig = new Rig(a =>
        {
            a.AddClip(Lift(WrapMode.Loop));
            a.AddClip(new AnimationClip("glow", WrapMode.Loop).SetColor("arm", Interpolation.Smooth, (0f, Color.Black), (1f, Color.Red), (2f, Color.Black)));
        });
        rig.Anim.Play("lift");
        rig.Anim.CrossFade("glow", 100f);
        rig.Host.Step(3);
        var runner = rig.Host.Runtime.Animations;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) runner.Update(1f / 60f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(rig.Anim.IsPlaying("lift") && rig.Anim.IsPlaying("glow"));
    }

    [Theory]
    [InlineData(Interpolation.Linear, 0.25f, 0.5f)]
    [InlineData(Interpolation.Smooth, 0.25f, 0.3125f)]
    [InlineData(Interpolation.Smooth, 0.5f, 1f)]
    [InlineData(Interpolation.Smooth, 1f, 2f)]
    [InlineData(Interpolation.Smooth, 1.5f, 1f)]
    [InlineData(Interpolation.Smooth, -1f, 0f)]
    [InlineData(Interpolation.Smooth, 9f, 0f)]
    public void Curves_pass_through_their_keys_and_hold_their_ends(Interpolation interpolation, float time, float expected)
    {
        var curve = new AnimationCurve(interpolation, new Keyframe(0, 0), new Keyframe(1, 2), new Keyframe(2, 0));
        Assert.Equal(expected, curve.Evaluate(time), 1e-4f);
    }

    [Fact]
    public void Damaged_keys_are_refused_with_a_message()
    {
        Assert.Throws<ArgumentException>(() => new AnimationCurve(Interpolation.Linear, new Keyframe(1, 0), new Keyframe(1, 2)));
        Assert.Throws<ArgumentException>(() => new AnimationCurve(Interpolation.Linear, new Keyframe(0, float.NaN)));
        Assert.Throws<ArgumentException>(() => new AnimationCurve(Interpolation.Linear));
    }
}
