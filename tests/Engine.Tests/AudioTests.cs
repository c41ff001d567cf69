namespace Engine.Tests;

[Collection("Runtime")]
public class AudioTests
{
    /// <summary>A host whose scene "S" holds a "speaker" with an audio source; "Other" is an empty scene.</summary>
    sealed class Stage
    {
        public readonly HeadlessHost Host;
        public GameObject Speaker = null!;
        public AudioSource Source = null!;

        public Stage(Action<AudioSource>? setup = null)
        {
            Host = new HeadlessHost(null, rt =>
            {
                rt.Scenes.Register("S", _ =>
                {
                    Speaker = new GameObject("speaker");
                    Source = Speaker.AddComponent<AudioSource>();
                    setup?.Invoke(Source);
                });
                rt.Scenes.Register("Other", _ => new GameObject("other"));
            });
            Host.LoadScene("S");
        }

        public SilentAudioBackend Backend => (SilentAudioBackend)Host.Runtime.Audio.Backend;
    }

    static AudioClip HalfSecond() => AudioClip.Tone(440, 0.5f);

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0f, 0f)]
    [InlineData(-2f, 0f)]
    [InlineData(7f, 1f)]
    public void The_master_volume_is_clamped_and_survives_a_scene_load(float set, float expected)
    {
        var stage = new Stage();
        AudioListener.Volume = set;
        AudioListener.Volume = float.NaN; // ignored, with a log line
        SceneLoader.Load("Other");
        stage.Host.Step(2);
        Assert.Equal("Other", stage.Host.SceneName);
        Assert.Equal(expected, AudioListener.Volume);
        Assert.Equal(expected, stage.Host.Runtime.Audio.MasterVolume);
        Assert.Contains(stage.Host.Log.Lines, l => l.Contains("NaN"));
    }

    [Fact]
    public void A_voice_sounds_at_source_volume_times_master_and_follows_changes()
    {
        var stage = new Stage(s => { s.Clip = HalfSecond(); s.Volume = 0.5f; });
        AudioListener.Volume = 0.5f;
        stage.Source.Play();
        Assert.Equal(0.25f, stage.Backend.Voices[0].Volume);

        AudioListener.Volume = 1f;
        stage.Source.Pitch = 1.5f;
        stage.Host.Step();
        Assert.Equal(0.5f, stage.Backend.Voices[0].Volume);
        Assert.Equal(1.5f, stage.Backend.Voices[0].Pitch);

        // The player's level scales everything the switch lets through.
        AudioListener.PlayerVolume = 0.4f;
        stage.Host.Step();
        Assert.Equal(0.2f, stage.Backend.Voices[0].Volume, 1e-6f);
        AudioListener.PlayerVolume = float.NaN; // ignored, with a log line
        AudioListener.PlayerVolume = 3f;
        stage.Host.Step();
        Assert.Equal(0.5f, stage.Backend.Voices[0].Volume);

        stage.Source.Mute = true;
        stage.Host.Step();
        Assert.Equal(0f, stage.Backend.Voices[0].Volume);
    }

    [Fact]
    public void A_one_shot_rings_out_when_its_scene_goes_but_a_loop_stops_with_it()
    {
        AudioSource loop = null!;
        var stage = new Stage(s =>
        {
            s.Clip = HalfSecond();
            loop = s.GameObject.AddComponent<AudioSource>();
            loop.Clip = AudioClip.EngineLoop();
            loop.Loop = true;
        });
        loop.Play();
        stage.Host.RunSeconds(0.1f);
        stage.Source.Play(); // a click on a button that loads the next scene
        SceneLoader.Load("Other");
        stage.Host.Step();
        Assert.Equal("Other", stage.Host.SceneName);
        var voice = Assert.Single(stage.Backend.Voices);
        Assert.False(voice.Loop);
        Assert.Equal(1, stage.Host.Runtime.Audio.RingingCount);

        AudioListener.Volume = 0.5f; // still under the switch while it rings
        stage.Host.Step();
        Assert.Equal(0.5f, voice.Volume);
        stage.Host.RunSeconds(0.5f);
        Assert.Empty(stage.Backend.Voices);
        Assert.Equal(0, stage.Host.Runtime.Audio.RingingCount);
    }

    [Fact]
    public void World_sounds_fade_out_while_the_game_is_paused_and_back_in_while_menu_sounds_play_on()
    {
        AudioSource menu = null!;
        var stage = new Stage(s =>
        {
            s.Clip = AudioClip.EngineLoop();
            s.Loop = true;
            s.PausesWithGame = true;
            menu = s.GameObject.AddComponent<AudioSource>();
            menu.Clip = AudioClip.EngineLoop(50f);
            menu.Loop = true;
        });
        stage.Source.Play();
        menu.Play();
        stage.Host.Step();
        SilentVoice World() => stage.Backend.Voices.First(v => v.Clip == stage.Source.Clip);
        SilentVoice Menu() => stage.Backend.Voices.First(v => v.Clip == menu.Clip);

        Time.TimeScale = 0;
        stage.Host.RunSeconds(AudioSystem.PauseFade / 2);
        Assert.InRange(World().Volume, 0.2f, 0.8f); // a fade, not a cut
        stage.Host.RunSeconds(AudioSystem.PauseFade);
        Assert.Equal(0f, World().Volume);
        Assert.Equal(1f, Menu().Volume);
        Assert.True(stage.Source.IsPlaying); // held, to go on where it was

        var knock = stage.Speaker.AddComponent<AudioSource>();
        knock.Clip = HalfSecond();
        knock.PausesWithGame = true;
        knock.Play();
        Assert.Equal(0f, stage.Backend.Voices.First(v => v.Clip == knock.Clip).Volume);

        Time.TimeScale = 1;
        stage.Host.RunSeconds(AudioSystem.PauseFade * 1.5f);
        Assert.Equal(1f, World().Volume);
    }

    [Fact]
    public void Hushed_fades_every_sound_out_and_back_in_and_leaves_the_volumes_as_they_were()
    {
        AudioSource menu = null!;
        var stage = new Stage(s =>
        {
            s.Clip = AudioClip.EngineLoop();
            s.Loop = true;
            s.PausesWithGame = true;
            menu = s.GameObject.AddComponent<AudioSource>();
            menu.Clip = AudioClip.EngineLoop(50f);
            menu.Loop = true;
        });
        stage.Source.Play();
        menu.Play();
        AudioListener.Volume = 0.5f;
        stage.Host.Step();
        SilentVoice Voice(AudioSource s) => stage.Backend.Voices.First(v => v.Clip == s.Clip);

        AudioListener.Hushed = true;
        stage.Host.RunSeconds(AudioSystem.PauseFade / 2);
        Assert.InRange(Voice(menu).Volume, 0.1f, 0.4f); // a fade, not a cut
        stage.Host.RunSeconds(AudioSystem.PauseFade);
        Assert.Equal(0f, Voice(stage.Source).Volume);
        Assert.Equal(0f, Voice(menu).Volume);
        Assert.True(stage.Source.IsPlaying && menu.IsPlaying);
        Assert.Equal(0.5f, AudioListener.Volume);

        // A sound that starts while hushed starts silent: the click of the press that brings the player back.
        var click = stage.Speaker.AddComponent<AudioSource>();
        click.Clip = HalfSecond();
        click.Play();
        Assert.Equal(0f, Voice(click).Volume);

        AudioListener.Hushed = false;
        stage.Host.RunSeconds(AudioSystem.PauseFade * 1.5f);
        Assert.Equal(0.5f, Voice(stage.Source).Volume);
        Assert.Equal(0.5f, Voice(menu).Volume);
    }

    [Fact]
    public void A_one_shot_advances_on_real_time_and_stops_at_the_end_of_its_clip()
    {
        var stage = new Stage(s => s.Clip = HalfSecond());
        stage.Source.Play();
        Assert.True(stage.Source.IsPlaying);
        Assert.Single(stage.Backend.Voices);

        Time.TimeScale = 0; // a paused game still sounds
        stage.Host.RunSeconds(0.2f);
        Assert.Equal(0.2f, stage.Source.Time, 0.02f);
        Assert.True(stage.Source.IsPlaying);

        stage.Host.RunSeconds(0.4f);
        Assert.False(stage.Source.IsPlaying);
        Assert.Empty(stage.Backend.Voices);
        Assert.Equal(0.5f, stage.Source.Time);
    }

    [Theory]
    [InlineData(1f, 0.4f)]
    [InlineData(2f, 0.2f)]
    [InlineData(0.5f, 0.8f)]
    public void Pitch_sets_how_fast_the_clip_runs_out(float pitch, float secondsToHalfway)
    {
        var stage = new Stage(s => { s.Clip = AudioClip.Tone(440, 0.8f); s.Pitch = pitch; });
        stage.Source.Play();
        stage.Host.RunSeconds(secondsToHalfway);
        Assert.Equal(0.4f, stage.Source.Time, 0.03f);
        stage.Host.RunSeconds(secondsToHalfway * 1.2f);
        Assert.False(stage.Source.IsPlaying);
    }

    [Fact]
    public void A_loop_wraps_until_stopped()
    {
        var stage = new Stage(s => { s.Clip = HalfSecond(); s.Loop = true; });
        stage.Source.Play();
        stage.Host.RunSeconds(1.2f);
        Assert.True(stage.Source.IsPlaying);
        Assert.InRange(stage.Source.Time, 0.1f, 0.3f);
        Assert.True(stage.Backend.Voices[0].Loop);

        stage.Source.Stop();
        Assert.False(stage.Source.IsPlaying);
        Assert.Empty(stage.Backend.Voices);
    }

    [Fact]
    public void Play_again_restarts_from_the_beginning_on_a_fresh_voice()
    {
        var stage = new Stage(s => s.Clip = HalfSecond());
        stage.Source.Play();
        stage.Host.RunSeconds(0.3f);
        stage.Source.Play();
        Assert.Equal(0f, stage.Source.Time);
        Assert.Single(stage.Backend.Voices);
        Assert.Equal(2, stage.Backend.Started);
    }

    [Fact]
    public void Play_on_awake_starts_by_itself_and_a_scene_load_silences_the_scene_but_not_kept_objects()
    {
        var stage = new Stage(s => { s.Clip = AudioClip.EngineLoop(); s.Loop = true; s.PlayOnAwake = true; });
        Assert.True(stage.Source.IsPlaying);

        var kept = new GameObject("music");
        var music = kept.AddComponent<AudioSource>();
        music.Clip = AudioClip.EngineLoop(30f, 2f);
        music.Loop = true;
        music.PlayOnAwake = true; // clip set after the component was added: starts on its first frame
        GameObject.DontDestroyOnLoad(kept);
        stage.Host.Step();
        Assert.True(music.IsPlaying);
        Assert.Equal(2, stage.Backend.Voices.Count);

        SceneLoader.Load("Other");
        stage.Host.Step(2);
        Assert.False(stage.Source.IsPlaying);
        Assert.True(music.IsPlaying);
        Assert.Single(stage.Backend.Voices);
        Assert.Same(music.Clip, stage.Backend.Voices[0].Clip);
    }

    [Fact]
    public void Deactivating_or_destroying_the_object_stops_its_sound()
    {
        var stage = new Stage(s => { s.Clip = HalfSecond(); s.Loop = true; });
        stage.Source.Play();
        stage.Speaker.SetActive(false);
        Assert.False(stage.Source.IsPlaying);

        stage.Speaker.SetActive(true);
        stage.Source.Play();
        GameObject.Destroy(stage.Speaker);
        stage.Host.Step(2);
        Assert.Empty(stage.Backend.Voices);
        Assert.Equal(0, stage.Host.Runtime.Audio.PlayingCount);
    }

    [Fact]
    public void Playing_without_a_clip_is_logged_not_thrown()
    {
        var stage = new Stage();
        stage.Source.Play();
        Assert.False(stage.Source.IsPlaying);
        Assert.Contains(stage.Host.Log.Lines, l => l.Contains("'speaker'") && l.Contains("no clip"));
    }

    [Fact]
    public void Playing_sources_allocate_nothing_per_frame()
    {
        var stage = new Stage(s => { s.Clip = HalfSecond(); s.Loop = true; });
        stage.Source.Play();
        stage.Host.Step(2);
        var audio = stage.Host.Runtime.Audio;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) { stage.Source.Volume = i % 2; audio.Update(); }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    public static TheoryData<string, AudioClip, float> Generated() => new()
    {
        { "click", AudioClip.Click(), 0.03f },
        { "beep", AudioClip.Beep(), 0.15f },
        { "tone", AudioClip.Tone(300, 0.4f), 0.4f },
        { "noise", AudioClip.Noise(0.25f), 0.25f },
        { "engine", AudioClip.EngineLoop(), 1f },
        { "crate", AudioClip.Knock("crate", 170, 820, 0.045f, 0.8f, 0.3f), 0.3f },
        { "tyres", AudioClip.NoiseLoop("tyres", 700, 3500, 1.3f), 1.3f },
    };

    [Theory]
    [MemberData(nameof(Generated))]
    public void Generated_clips_have_their_length_and_make_sound(string name, AudioClip clip, float seconds)
    {
        Assert.Equal(name, clip.Name);
        Assert.Equal(seconds, clip.Length, 1e-3f);
        Assert.Equal(1, clip.Channels);
        int loudest = 0;
        foreach (var s in clip.Samples) loudest = Math.Max(loudest, Math.Abs((int)s));
        Assert.InRange(loudest, 3000, 32767);
    }

    public static TheoryData<AudioClip> Loops() => [AudioClip.EngineLoop(47f, 0.7f), AudioClip.EngineLoop(38f, 1f),
        AudioClip.EngineLoop("rough", 64f, 260f, 780f, 0.85f, 1f, 0.5f), AudioClip.NoiseLoop("tyres", 700, 3500, 1.3f)];

    [Theory]
    [MemberData(nameof(Loops))]
    public void A_loop_joins_its_end_to_its_start_without_a_jump_and_has_no_offset(AudioClip clip)
    {
        var s = clip.Samples;
        // The seam may be no bigger a step than a typical one inside the clip: a click at the loop point would be.
        var steps = new int[s.Length - 1];
        for (int i = 1; i < s.Length; i++) steps[i - 1] = Math.Abs(s[i] - s[i - 1]);
        Array.Sort(steps);
        int typical = steps[steps.Length * 9 / 10];
        Assert.True(Math.Abs(s[0] - s[^1]) <= typical, $"seam {Math.Abs(s[0] - s[^1])} vs nine steps in ten up to {typical}");
        long sum = 0;
        foreach (var v in s) sum += v;
        Assert.InRange(sum / s.Length, -30, 30);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(1f)]
    public void One_shots_peak_at_their_volume_and_end_in_silence(float volume)
    {
        foreach (var clip in new[] { AudioClip.Click(volume: volume), AudioClip.Knock("k", 90, 0, 0.06f, 0.3f, 0.3f, volume) })
        {
            int loudest = 0;
            foreach (var v in clip.Samples) loudest = Math.Max(loudest, Math.Abs((int)v));
            Assert.InRange(loudest, volume * 32767 * 0.99f, volume * 32767 + 1);
            Assert.True(Math.Abs((int)clip.Samples[^1]) < loudest / 100, $"{clip.Name} stops on {clip.Samples[^1]}");
        }
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-0.7f, -0.7f)]
    public void The_mix_passes_untouched_below_the_limiter_knee(float x, float expected) =>
        Assert.Equal(expected, RaylibAudioBackend.Limit(x));

    [Fact]
    public void Peaks_past_full_scale_are_bent_below_it_smoothly_and_in_order()
    {
        float last = RaylibAudioBackend.LimitKnee;
        for (float x = RaylibAudioBackend.LimitKnee + 0.01f; x < 4f; x += 0.01f)
        {
            float y = RaylibAudioBackend.Limit(x);
            Assert.InRange(y, last, 1f);
            Assert.True(y - last <= 0.0101f, $"a jump at {x}: {last} to {y}"); // no kink at the knee
            Assert.Equal(-y, RaylibAudioBackend.Limit(-x));
            last = y;
        }
        Assert.True(RaylibAudioBackend.Limit(1.3f) < 0.99f);
    }

    [Fact]
    public void Damaged_clip_data_is_refused_with_a_message()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new short[6], 22050, 3));
        Assert.Throws<ArgumentException>(() => new AudioClip("x", new short[5], 22050, 2));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AudioClip("x", new short[4], 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Tone(20000, 1f));
    }
}
