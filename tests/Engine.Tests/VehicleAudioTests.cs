namespace Engine.Tests;

[Collection("Runtime")]
public sealed class VehicleAudioTests
{
    static SilentVoice VoiceOf(HeadlessHost host, AudioSource source) =>
        ((SilentAudioBackend)host.Runtime.Audio.Backend).Voices.Single(v => v.Clip == source.Clip);

    [Fact]
    public void The_engine_grows_louder_and_higher_with_the_throttle_and_falls_quiet_while_paused()
    {
        using var host = VehicleKit.Host(out var rig);
        var engine = rig.GetComponent<VehicleAudio>()!.Engine;
        host.RunSeconds(1);
        var idle = (VoiceOf(host, engine).Volume, VoiceOf(host, engine).Pitch);
        Assert.True(idle.Volume > 0.1f, $"idle at {idle.Volume}");

        host.Input.HoldKey("up");
        host.RunSeconds(3);
        var pulling = (VoiceOf(host, engine).Volume, VoiceOf(host, engine).Pitch);
        Assert.True(pulling.Volume > idle.Volume * 1.5f, $"idle {idle.Volume}, full throttle {pulling.Volume}");
        Assert.True(pulling.Pitch > idle.Pitch * 1.3f, $"idle pitch {idle.Pitch}, full throttle {pulling.Pitch}");

        Time.TimeScale = 0;
        host.RunSeconds(0.5f);
        Assert.Equal(0f, VoiceOf(host, engine).Volume);
        Assert.True(engine.IsPlaying);

        Time.TimeScale = 1;
        host.RunSeconds(0.5f);
        Assert.True(VoiceOf(host, engine).Volume > idle.Volume, "the engine did not come back after the pause");
    }

    static readonly EngineVoice Voice = new() { IdlePitch = 0.8f, MaxPitch = 2.4f, Volume = 0.5f, IdleShare = 0.4f };

    // Pitch follows the revs alone; loudness the revs or the throttle, whichever is more, and a stopped engine is silent.
    [Theory]
    [InlineData(0f, 0f, true, 0.8f, 0.2f)]
    [InlineData(1f, 0f, true, 2.4f, 0.5f)]
    [InlineData(0f, 1f, true, 0.8f, 0.5f)]
    [InlineData(0.5f, 0.25f, true, 1.6f, 0.35f)]
    [InlineData(0.25f, 0.5f, true, 1.2f, 0.35f)]
    [InlineData(1.7f, -3f, true, 2.4f, 0.5f)]
    [InlineData(-1f, float.NaN, true, 0.8f, 0.2f)]
    [InlineData(float.PositiveInfinity, 1f, true, 0.8f, 0.5f)]
    [InlineData(1f, 1f, false, 2.4f, 0f)]
    public void An_engine_voice_maps_revs_and_throttle_to_pitch_and_loudness(float revs, float load, bool running, float pitch, float loudness)
    {
        Assert.Equal(pitch, Voice.Pitch(revs), 3);
        Assert.Equal(loudness, Voice.Loudness(revs, load, running), 3);
    }

    [Fact]
    public void A_voice_makes_its_loop_once_and_the_default_voice_is_the_diesel_of_before()
    {
        var rough = Voice with { Name = "rough", Roughness = 0.6f, Body = 250 };
        Assert.Same(rough.Clip(), (Voice with { Name = "rough", Roughness = 0.6f, Body = 250 }).Clip());
        Assert.NotEqual(Voice.Clip().Samples.ToArray(), rough.Clip().Samples.ToArray());
        Assert.Equal(AudioClip.EngineLoop(38f, 1f, 0.5f).Samples.ToArray(), EngineVoice.Diesel.Clip().Samples.ToArray());
    }

    [Fact]
    public void The_tyres_are_silent_while_rolling_straight()
    {
        using var host = VehicleKit.Host(out var rig);
        var tyres = rig.GetComponent<VehicleAudio>()!.Skid;
        host.Input.HoldKey("up");
        host.RunSeconds(4);
        Assert.True(tyres.IsPlaying);
        Assert.True(VoiceOf(host, tyres).Volume < 0.05f, $"tyres at {VoiceOf(host, tyres).Volume} on a straight run");
    }

    // A box dropped onto the ground from a height: how it lands is heard, a box set down is not.
    [Theory]
    [InlineData(0.02f, false)]
    [InlineData(0.5f, true)]
    [InlineData(3f, true)]
    public void A_falling_box_knocks_when_it_lands_hard_enough(float height, bool heard)
    {
        ImpactSound knock = null!;
        using var host = PhysicsKit.Host(_ =>
        {
            PhysicsKit.Ground();
            var box = PhysicsKit.Box("crate", new Vector3(0, 0.5f + height, 0), mass: 20);
            knock = box.AddComponent<ImpactSound>();
            knock.Clip = AudioClip.Knock("crate", 170, 800, 0.05f, 0.8f);
            knock.SettleTime = 0;
        });
        host.Step(150);
        Assert.Equal(heard, knock.Played > 0);
        // A bounce and its rattle are one knock, not a burst.
        Assert.InRange(knock.Played, 0, 2);
    }

    [Fact]
    public void A_harder_landing_is_louder_and_a_whole_load_landing_at_once_is_held_to_a_few_voices()
    {
        var knocks = new List<ImpactSound>();
        var clip = AudioClip.Knock("sack", 85, 0, 0.05f, 0.2f);
        using var host = PhysicsKit.Host(_ =>
        {
            PhysicsKit.Ground(80);
            for (int i = 0; i < 8; i++)
            {
                var box = PhysicsKit.Box("sack" + i, new Vector3(i * 3 - 12, 0.5f + (i == 0 ? 0.6f : 4f), 0));
                var k = box.AddComponent<ImpactSound>();
                k.Clip = clip;
                k.MaxAtOnce = 3;
                k.SettleTime = 0;
                knocks.Add(k);
            }
        });
        float softest = float.MaxValue, loudest = 0;
        int most = 0;
        for (int f = 0; f < 150; f++)
        {
            host.Step();
            most = Math.Max(most, host.Runtime.Audio.CountPlaying(clip));
            if (knocks[0].Played > 0 && softest == float.MaxValue) softest = knocks[0].Source.Volume;
            for (int i = 1; i < knocks.Count; i++) if (knocks[i].Played > 0) loudest = MathF.Max(loudest, knocks[i].Source.Volume);
        }
        Assert.True(loudest > softest * 1.5f, $"a 0.6 m drop at {softest}, a 4 m drop at {loudest}");
        Assert.Equal(3, most);
    }
}
