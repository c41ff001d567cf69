/*
 * Steps whole scenes on a headless host and reads the silent audio backend, whose voices give
 * clip, pitch and volume, so birdsong is judged without a speaker. The minute-long run gathers
 * what is heard frame by frame, while the placing test asks BirdSong directly with chosen
 * positions. The pause test counts started voices instead, since it has to show that nothing new
 * begins. Time.TimeScale is static, so that test sets it back to 1 at its end.
 */
using Game;
using static Content.Tests.FrontendTests;

namespace Content.Tests;

/// <summary>Birdsong over the farm: on fair days only, varied, quiet, heard from where each bird sits.</summary>
[Collection("Runtime")]
public sealed class BirdTests
{
    [Theory]
    [InlineData("LEVEL1", true)]
    [InlineData("LEVEL5", true)]
    [InlineData("LEVEL8", false)]
    [InlineData("LEVEL9", false)]
    [InlineData("FarmKit", false)]
    [InlineData(LapCourseScene.Name, true)]
    public void Birds_sing_on_a_fair_day_and_are_silent_at_dusk_in_the_storm_and_in_the_rain(string scene, bool sing)
    {
        using var host = Open(scene);
        CloseHelp(host);
        var songs = BirdSounds.All.ToHashSet();
        var heard = new HashSet<AudioClip>();
        var pitches = new HashSet<float>();
        float loudest = 0;
        var voices = (SilentAudioBackend)host.Runtime.Audio.Backend;
        for (int f = 0; f < 60 * 60; f++)
        {
            host.Step();
            foreach (var v in voices.Voices)
            {
                // The backend's voices are not limited to birds, so clips outside BirdSounds.All
                // are passed over before anything is measured.
                if (!songs.Contains(v.Clip)) continue;
                heard.Add(v.Clip);
                pitches.Add(v.Pitch);
                loudest = MathF.Max(loudest, v.Volume);
            }
        }
        Assert.Equal(sing, GameObject.FindObjectOfType<BirdSong>() is not null);
        if (!sing)
        {
            Assert.Empty(heard);
            return;
        }
        Assert.True(heard.Count >= 3, $"only {heard.Count} different calls in a minute");
        Assert.True(pitches.Count >= 5, "every call at the same pitch");
        // Quiet: well under the engine, at a tenth of full or less.
        Assert.InRange(loudest, 0.005f, 0.1f);
    }

    /// <summary>
    /// The expected loudness agrees with 12 over the distance, capped at 1: the first bird is 20.2
    /// away and 12 / 20.2 = 0.59, within 0.02 of 0.6. Pan is 0.8 at 20 and at 30 to the side alike.
    /// </summary>
    public static TheoryData<Vector3, float, float> Places => new()
    {
        // Where the bird sits from a listener facing -Z (right is +X), how loud it is, and its pan.
        { new Vector3(-20, 3, 0), 0.6f, -0.8f },
        { new Vector3(30, 3, 0), 0.4f, 0.8f },
        { new Vector3(0, 4, -10), 1f, 0 },
        { new Vector3(0, 4, 60), 0.2f, 0 },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void A_bird_is_heard_from_its_side_of_the_view_and_fainter_the_further_it_sits(Vector3 at, float loud, float pan)
    {
        var birds = new BirdSong();
        var (l, p) = birds.Heard(Vector3.Zero, Vector3.UnitX, at);
        Assert.InRange(l, loud - 0.02f, loud + 0.02f);
        Assert.InRange(p, pan - 0.02f, pan + 0.02f);
    }

    [Fact]
    public void While_the_game_is_paused_no_bird_starts_a_call()
    {
        using var host = Open("LEVEL1");
        CloseHelp(host);
        var voices = (SilentAudioBackend)host.Runtime.Audio.Backend;
        host.RunSeconds(3);
        Time.TimeScale = 0;
        host.RunSeconds(2);
        // Counted only after two paused seconds, so calls begun in the three running seconds are
        // already in the number.
        int before = voices.Started;
        host.RunSeconds(20);
        Assert.Equal(before, voices.Started);
        Time.TimeScale = 1;
    }
}
