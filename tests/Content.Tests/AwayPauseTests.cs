/*
 * Runs whole scenes in a headless host, reports the window as focused or left, and checks what
 * follows for the pause panel, the time scale and the volumes handed to the silent audio backend.
 * The level tests must close the help panel before the window is left, since under that panel
 * leaving only quietens the game. Focus reports a change and runs one frame. Volumes move over a
 * fade, so a test runs on for twice AudioSystem.PauseFade before it compares them with silence or
 * with full volume.
 */
using Game;
using static Content.Tests.FrontendTests;

namespace Content.Tests;

/// <summary>The player leaves the window: a level pauses on its panel and the game goes quiet until they are back.</summary>
[Collection("Runtime")]
public sealed class AwayPauseTests
{
    static SilentAudioBackend Voices(HeadlessHost host) => (SilentAudioBackend)host.Runtime.Audio.Backend;
    /// <summary>
    /// Single throws unless exactly one voice plays the engine's clip, so this also fails when the
    /// engine is silent for want of a voice or is started twice.
    /// </summary>
    static float Engine(HeadlessHost host) => Voices(host).Voices.Single(v => v.Clip == GameObject.FindObjectOfType<VehicleAudio>()!.Engine.Clip).Volume;
    /// <summary>
    /// A panel that is not found counts as down, just like one that is inactive in the hierarchy.
    /// </summary>
    static bool PausePanelUp => GameObject.Find("ResumeMenuParent") is { ActiveInHierarchy: true };

    /// <summary>LEVEL1 driving, its window focused as a player's is.</summary>
    static HeadlessHost Driving(Action<KeyValueStoreService>? saved = null)
    {
        var host = Open("LEVEL1", saved: saved);
        // Help goes first: with it still up, leaving the window would not bring up the pause
        // panel.
        CloseHelp(host);
        Focus(host, focused: true);
        return host;
    }

    static void Focus(HeadlessHost host, bool focused, bool minimised = false)
    {
        host.Runtime.Focus.Report(focused, minimised);
        // The report is followed by a frame so that the game can act on it; one frame is not
        // enough for a fade to finish.
        host.Step();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Leaving_pauses_the_level_on_its_panel_and_only_the_players_press_resumes_it(bool minimised)
    {
        using var host = Driving();
        Assert.True(Engine(host) > 0);
        Focus(host, focused: false, minimised);
        host.RunSeconds(AudioSystem.PauseFade * 2);
        Assert.True(PausePanelUp);
        Assert.Equal(0f, Time.TimeScale);
        Assert.All(Voices(host).Voices, v => Assert.Equal(0f, v.Volume));
        // Exactly one line, although many frames ran while the window was away: the pause is
        // logged on the change and not on each frame.
        Assert.Equal(1, host.Log.Count(AwayPause.PausedLine));

        Focus(host, focused: true);
        host.RunSeconds(1);
        Assert.True(PausePanelUp);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, Engine(host)); // the world stays paused, so silent
        Assert.Equal(1, host.Log.Count(AwayPause.BackLine));
        // The listener is back at full volume while the engine voice is still at zero, so the
        // silence now comes from the paused world alone.
        Assert.Equal(1f, AudioListener.Volume);

        ClickButton(host, "Resume");
        host.RunSeconds(AudioSystem.PauseFade * 2);
        Assert.False(PausePanelUp);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Engine(host) > 0);
    }

    [Fact]
    public void Switched_off_the_level_runs_on_and_is_heard_when_its_window_is_left()
    {
        // Zero means off, the same value the settings page leaves in the store when its switch is
        // pressed.
        using var host = Driving(s => s.SetInt(SavedKeys.PauseWhenAway, 0));
        float before = Engine(host);
        Focus(host, focused: false);
        host.RunSeconds(1);
        Assert.False(PausePanelUp);
        Assert.Equal(1f, Time.TimeScale);
        // Compared to two decimal places, as the engine's volume may drift slightly over the
        // second.
        Assert.Equal(before, Engine(host), 2);
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Window left", StringComparison.Ordinal));
    }

    [Fact]
    public void Under_the_help_panel_leaving_only_quietens_and_closing_the_panel_then_starts_the_level()
    {
        using var host = Open("LEVEL1");
        // Focus is reported first so that the next report is a real departure.
        Focus(host, focused: true);
        Focus(host, focused: false);
        Assert.False(PausePanelUp);
        Assert.True(GameObject.FindObjectOfType<Helpnew>()!.IsShowing);
        Assert.Equal(1, host.Log.Count(AwayPause.QuietLine));
        Focus(host, focused: true);
        CloseHelp(host);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(PausePanelUp);
        Assert.True(Engine(host) > 0);
    }

    [Fact]
    public void In_the_menus_leaving_quietens_every_sound_and_coming_back_brings_it_back()
    {
        using var host = Open(SceneNames.SettingsNew);
        host.RunSeconds(2);
        Focus(host, focused: true);
        Focus(host, focused: false);
        host.RunSeconds(AudioSystem.PauseFade * 2);
        // Pressed while the window is away, so the click's voice starts during the quiet and must
        // itself come out at zero.
        ClickButton(host, "Ghost");
        var click = Voices(host).Voices.Single(v => v.Clip.Name == "click");
        Assert.Equal(0f, click.Volume);
        Focus(host, focused: true);
        host.RunSeconds(AudioSystem.PauseFade * 2);
        ClickButton(host, "Ghost");
        // Contains instead of Single, because the voice of the first click may still be listed.
        Assert.Contains(Voices(host).Voices, v => v.Clip.Name == "click" && v.Volume == 1f);
    }

    [Fact]
    public void The_switch_on_the_settings_page_is_saved_and_shown()
    {
        var store = new MemoryKeyValueBackend();
        // This host is disposed before the second one opens, and the store outlives both, so the
        // second page can show the choice only by reading it from the store.
        using (var host = Open(SceneNames.SettingsNew, store: store))
        {
            var label = GameObject.Find("Away Label")!.GetComponent<UiText>()!;
            Assert.Equal(SettingsPage.AwayOnText, label.Text);
            ClickButton(host, "Away");
            Assert.Equal(SettingsPage.AwayOffText, label.Text);
            Assert.Equal(0, host.Store.GetInt(SavedKeys.PauseWhenAway));
            Assert.False(AwayPause.On);
        }
        using var again = Open(SceneNames.SettingsNew, store: store);
        Assert.Equal(SettingsPage.AwayOffText, GameObject.Find("Away Label")!.GetComponent<UiText>()!.Text);
    }
}
