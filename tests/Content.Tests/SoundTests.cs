/*
 * Runs real scenes on a headless host and reads back the voices the silent audio backend holds, so
 * loudness and timing are checked without a sound device. The tests open a scene, act through
 * clicks, a slider drag or the autopilot, step the host, and then look at the voice list, the
 * knock counters, the saved values or the log. Two volumes stay apart throughout: the on/off
 * switch and the player's percentage, which is saved under MasterVolume. The audio listener and
 * the chosen level are static state, so these tests share the "Runtime" collection, whose tests
 * xUnit does not run in parallel.
 */
using Game;
using Xunit.Abstractions;
using static Content.Tests.FrontendTests;

namespace Content.Tests;

/// <summary>What the player hears, as the silent backend records it: which voices start, and how loud.</summary>
[Collection("Runtime")]
public sealed class SoundTests(ITestOutputHelper output)
{
    /// <summary>
    /// The cast throws if the host runs on another backend, so a wrong setup fails at once instead
    /// of counting nothing.
    /// </summary>
    static SilentAudioBackend Voices(HeadlessHost host) => (SilentAudioBackend)host.Runtime.Audio.Backend;

    /// <summary>
    /// Counts the click voices listed at this moment, not the clicks since the start: a voice that
    /// has played out drops from the list.
    /// </summary>
    static int Clicks(HeadlessHost host) => Voices(host).Voices.Count(v => v.Clip.Name == "click");

    [Theory]
    [InlineData(SceneNames.Menu, "exit", SceneNames.Menu)]
    [InlineData(SceneNames.Menu, "Play", SceneNames.Loading)]
    [InlineData(SceneNames.Menu, "Settings", SceneNames.Loading)]
    [InlineData(SceneNames.SettingsNew, "FullScreen", SceneNames.SettingsNew)]
    [InlineData(SceneNames.SettingsNew, "Back", SceneNames.Menu)]
    [InlineData("LEVEL1", "Pause", "LEVEL1")]
    public void A_button_press_clicks_and_the_click_is_heard_to_its_end_even_when_the_scene_changes(string scene, string button, string after)
    {
        using var host = Open(scene);
        CloseHelp(host);
        host.RunSeconds(2.5f); // entry animations done
        ClickButton(host, button);
        Assert.Equal(after, host.SceneName);
        // Counted after the scene check, so in the rows that change scene the voice must have
        // outlived the scene whose button started it.
        Assert.Equal(1, Clicks(host));
        Assert.Equal(1f, Voices(host).Voices.First(v => v.Clip.Name == "click").Volume);
        // The click lasts less than this 0.2 s, so its voice must be gone afterwards; a looping or
        // leaked voice would still be counted.
        host.RunSeconds(0.2f);
        Assert.Equal(0, Clicks(host));
    }

    [Fact]
    public void An_open_level_clicks_when_tapped_and_a_locked_one_stays_silent()
    {
        using var host = Open(SceneNames.LevelSelectionPage);
        host.RunSeconds(3);
        // The locked level is tapped first. The other way round, the click of level1 could still
        // be sounding when silence is checked.
        host.Click(OnScreen(CentreOf("level2")));
        Assert.Equal(SceneNames.LevelSelectionPage, host.SceneName);
        Assert.Equal(0, Clicks(host));
        host.Click(OnScreen(CentreOf("level1")));
        Assert.Equal(1, Clicks(host));
    }

    [Fact]
    public void With_the_sound_switched_off_a_press_clicks_at_no_volume()
    {
        using var host = Open(SceneNames.Menu, saved: s => { s.SetString(SavedKeys.Sound, SavedKeys.SoundOff); s.SetInt(SavedKeys.OneTimeSoundCheck, 1); });
        host.RunSeconds(2.5f);
        ClickButton(host, "exit");
        // Single demands that the voice exists: with the switch off a press still starts its
        // click, only at volume 0.
        Assert.Equal(0f, Voices(host).Voices.Single(v => v.Clip.Name == "click").Volume);
    }

    [Fact]
    public void Goods_thrown_off_the_trolley_are_heard_landing_each_with_the_knock_of_its_kind()
    {
        using var host = GameHost.Make(content: GameContent.Register);
        // The chosen level is static state, set here before the scene loads because this test
        // bypasses the level selection page.
        selectlevel.currentLevel = 1;
        selectlevel.currentLevelName = Levels.Level1.SceneName;
        Assert.True(host.LoadScene(Levels.Level1.SceneName));
        host.Step();
        CloseHelp(host);
        var rig = GameObject.FindObjectOfType<GameplayManager>()!.Tracters[0]!.GetComponentInChildren<VehicleRig>()!;
        var knocks = rig.Cargo.Select(g => g.GetComponent<ImpactSound>()!).ToList();
        Assert.All(knocks, k => Assert.NotNull(k));
        // Many goods share a few clips, so the names are made distinct and sorted before they are
        // compared with the three kinds.
        Assert.Equal(["bale", "crate", "sack"], knocks.Select(k => k.Clip!.Name).Distinct().Order());

        host.RunSeconds(3);
        // The count must be zero after three seconds at rest, so any knock counted later comes
        // from the drive and not from the load settling at the start.
        int settling = knocks.Sum(k => k.Played);
        Assert.True(settling == 0, $"{settling} knocks while the load sat still");

        AutopilotSwitch.TakeOver(host.Runtime, DrivingStyle.Reckless);
        var goods = GoodsHandler.Instance!;
        // Waits until at least two goods are gone from the count. RunUntil returns false when its
        // limit of 5400 runs out first, which fails the test with the message.
        Assert.True(host.RunUntil(() => goods.rGoods <= Levels.Level1.GoodsCount - 2, 90 * 60), "the reckless autopilot spilled nothing");
        host.RunSeconds(1);
        // Only goods flagged as on the ground are looked at; knocks among goods still on the
        // trolley cannot satisfy the last check.
        var lost = rig.Cargo.Where(g => g.GetComponent<GoodsHitHandler>()!.isOnGround).Select(g => g.GetComponent<ImpactSound>()!).ToList();
        output.WriteLine($"{lost.Count} goods lost, their knocks {string.Join(", ", lost.Select(k => k.Played))}; the whole load knocked {knocks.Sum(k => k.Played)} times");
        Assert.Contains(lost, k => k.Played > 0);
    }

    [Fact]
    public void The_volume_slider_beside_the_switch_sets_saves_and_keeps_the_level_across_scenes_and_runs()
    {
        // The store outlives the first host, so the second one starts from what the first saved,
        // as a new run of the game would.
        var store = new MemoryKeyValueBackend();
        using (var host = Open(SceneNames.SettingsNew, store: store))
        {
            var slider = GameObject.Find(VolumeControl.Name)!.GetComponent<UiSlider>()!;
            var sound = GameObject.Find("sound")!.GetComponent<UiButton>()!;
            Assert.Equal(sound.ScreenRect.Y + sound.ScreenRect.Height / 2, slider.ScreenRect.Y + slider.ScreenRect.Height / 2, 1);
            Assert.False(slider.ScreenRect.Overlaps(sound.ScreenRect));
            Assert.Equal(1f, slider.Value);
            Assert.Equal("100%", slider.Text);

            var r = slider.ScreenRect;
            // The knob's centre travels from half a height inside the left edge to half a height
            // inside the right one, so this press lands on 100%.
            host.Input.PointerDown(new Vector2(r.X + r.Width - r.Height / 2, r.Y + r.Height / 2));
            host.Step();
            // A second PointerDown without a release drags the knob. The travel is width minus
            // height: on a slider 300 wide and 40 high, 30% lies at 20 + 260 * 0.3 = 98 from the
            // left edge.
            host.Input.PointerDown(new Vector2(r.X + r.Height / 2 + (r.Width - r.Height) * 0.3f, r.Y + r.Height / 2));
            host.Step();
            host.Input.PointerUp();
            host.Step(2);
            // The store keeps a whole percentage while the listener and the slider work with a
            // fraction: 30 here is 0.3 there.
            Assert.Equal(30, host.Store.GetInt(SavedKeys.MasterVolume));
            Assert.Equal(0.3f, AudioListener.PlayerVolume, 3);
            Assert.Equal("30%", slider.Text);
            Assert.Equal(1f, AudioListener.Volume); // the switch is another matter
            Assert.Equal("On", host.Store.GetString(SavedKeys.Sound));
            ClickButton(host, "Back");
            Assert.Equal(SceneNames.Menu, host.SceneName);
            Assert.Equal(0.3f, AudioListener.PlayerVolume, 3);
        }
        using var again = Open(SceneNames.SettingsNew, store: store);
        Assert.Equal(0.3f, GameObject.Find(VolumeControl.Name)!.GetComponent<UiSlider>()!.Value, 3);
    }

    [Theory]
    [InlineData(null, 100, null)]
    [InlineData(30, 30, null)]
    [InlineData(0, 0, null)]
    [InlineData(150, 100, "holds 150, beyond 0 to 100; it plays at 100")]
    [InlineData(-5, 0, "holds -5, beyond 0 to 100; it plays at 0")]
    [InlineData("loud", 100, "holds \"loud\", not a volume from 0 to 100; it plays at 100")]
    [InlineData("40", 40, "holds the text \"40\" instead of a number; it is read as 40")]
    public void A_level_opened_straight_away_plays_at_the_saved_volume_and_a_damaged_one_is_put_right(object? saved, int percent, string? said)
    {
        using var host = Open("LEVEL1", saved: s =>
        {
            // The type of the row's value decides how it is stored, so a text can sit where a
            // number belongs. A null matches neither test and leaves the key absent, which must
            // play at 100.
            if (saved is int n) s.SetInt(SavedKeys.MasterVolume, n);
            if (saved is string t) s.SetString(SavedKeys.MasterVolume, t);
        });
        host.Step();
        CloseHelp(host);
        Assert.Equal(percent / 100f, AudioListener.PlayerVolume, 3);
        var engine = GameObject.FindObjectOfType<VehicleAudio>()!.Engine;
        var voice = Voices(host).Voices.Single(v => v.Clip == engine.Clip);
        // The player's percentage scales the source's own volume: an engine at 0.5 with 30 saved
        // must sound at 0.15. The voice is found by its clip, since other sounds may play too.
        Assert.Equal(engine.Volume * percent / 100f, voice.Volume, 3);
        var lines = host.Log.Lines.Where(l => l.Contains("\"MasterVolume\"")).ToList();
        if (said is null) Assert.Empty(lines);
        else
        {
            // Assert.Single returns the only matching line, so this checks both that the problem
            // is logged once and what it says.
            Assert.Contains(said, Assert.Single(lines));
            Assert.Equal(percent, host.Store.GetInt(SavedKeys.MasterVolume)); // put right: said once, not every run
        }
    }
}
