using System.Diagnostics;
using Game;
using Xunit.Abstractions;

namespace Sound.Tests;

/// <summary>
/// The game played in a window into a sound server, recorded and measured: what the player hears, and when the
/// game is silent. Each check measures a recording, not a flag of the game.
/// </summary>
[Collection("Recorded")]
public sealed class HeardTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>A sink nothing plays into records exactly 0; below this nothing was heard.</summary>
    const float Silent = 0.0005f;
    /// <summary>Above this, something is plainly playing (the idle engine at full volume records near 0.04).</summary>
    const float Heard = 0.005f;

    readonly string folder = Directory.CreateTempSubdirectory("farm-tractor-heard-").FullName;
    string Data => Path.Combine(folder, "data");
    bool failed = true;

    Recording Note(string what, Recording r)
    {
        output.WriteLine($"{what}: {r}");
        return r;
    }

    /// <summary>Records short pieces until one is louder than <see cref="Heard"/>: the scene making sound has started.</summary>
    static bool WaitForSound(Sink sink, float seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
            if (sink.Record(0.4f, "waiting").Rms > Heard) return true;
        return false;
    }

    /// <summary>Two seconds of the level, once it is heard and has settled for a moment.</summary>
    Recording OnceHeard(Sink sink, string what)
    {
        Assert.True(WaitForSound(sink, 40), $"the level never made a sound ({what})");
        Thread.Sleep(1500);
        return Note(what, sink.Record(2f, what.Replace(' ', '-').Replace(",", "").Replace("%", "")));
    }

    /// <summary>Taps <paramref name="at"/> until the log shows <paramref name="line"/>: the screen was up and took the tap.</summary>
    static void TapUntilLogged(GameWindow game, Vector2 at, string line, float seconds)
    {
        var clock = Stopwatch.StartNew();
        while (!game.Logged(line))
        {
            Assert.True(clock.Elapsed.TotalSeconds < seconds, $"no \"{line}\" in the log after {seconds} s of tapping at {at}:\n{game.Log}");
            game.ClickHeld(at);
            Thread.Sleep(700);
        }
    }

    /// <summary>From the menu, as a player goes: Play, level 1's signboard, the first tractor; then the level loads.</summary>
    static void TakeTheRoadToLevelOne(GameWindow game)
    {
        TapUntilLogged(game, Spots.Button(SceneNames.Menu, "Play"), "playbtn...", 20);
        TapUntilLogged(game, Spots.Thing(SceneNames.LevelSelectionPage, "level1"), "Level1...", 40);
        TapUntilLogged(game, Spots.Thing(SceneNames.TruckSelection, "truck1"), "trcter1....", 40);
        CloseHelp(game);
    }

    /// <summary>The help panel LEVEL1 opens with, closed by its button as a player does.</summary>
    static void CloseHelp(GameWindow game) => TapUntilLogged(game, Spots.Button("LEVEL1", "Close"), Helpnew.ClosedLine, 40);

    [WindowFact(Sound = WindowSound.Recorded)]
    public void On_the_road_from_the_menu_a_button_clicks_and_in_the_level_the_engine_is_heard_rising_with_the_throttle()
    {
        using var sink = new Sink(folder);
        using var game = GameWindow.Start(new WindowRun(Data) { Args = ["--scene", SceneNames.Menu], SoundSink = sink.Name });
        game.WaitFor($"Scene \"{SceneNames.Menu}\" built");
        Thread.Sleep(3000); // the menu's entry animations
        var quiet = Note("menu, nothing pressed", sink.Record(1f, "menu"));
        Assert.True(quiet.Rms < Silent, $"the menu makes sound of its own: {quiet}");

        // On a busy machine the buttons may still be flying in: a press that missed Play leaves the menu up and silent.
        Recording click;
        var clock = Stopwatch.StartNew();
        while (true)
        {
            var pressing = sink.RecordInBackground(1.5f, "play-click");
            Thread.Sleep(400);
            game.ClickHeld(Spots.Button(SceneNames.Menu, "Play"));
            click = pressing.Result;
            var answer = Stopwatch.StartNew();
            while (!game.Logged("playbtn...") && answer.Elapsed < TimeSpan.FromSeconds(5)) Thread.Sleep(100);
            if (game.Logged("playbtn...")) break;
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(40), $"Play never took a press:\n{game.Tail()}");
        }
        Note("Play pressed", click);
        Assert.True(click.Peak > 0.05f && click.Rms > Silent, $"the click of Play was not heard: {click}");

        TakeTheRoadToLevelOne(game);
        HeardRisingWithTheThrottle(game, sink, "engine", "throttle");
        Assert.Equal("", game.Errors.Trim());
        failed = false;
    }

    /// <summary>The engine of <paramref name="what"/> heard at idle, then louder with Up held.</summary>
    void HeardRisingWithTheThrottle(GameWindow game, Sink sink, string what, string recording)
    {
        var idle = OnceHeard(sink, $"{what} at idle");
        game.Key("Up", down: true);
        Thread.Sleep(1500);
        var pulling = Note($"{what} at full throttle", sink.Record(2f, recording));
        game.Key("Up", down: false);
        Assert.True(idle.Rms > Heard, $"the idle {what} was not heard: {idle}");
        Assert.True(pulling.Rms > idle.Rms * 1.4f, $"the {what} did not rise with the throttle: idle {idle}, pulling {pulling}");
        Assert.True(pulling.Peak < 0.98f, $"the {what} clips: {pulling}");
    }

    [WindowFact(Sound = WindowSound.Recorded)]
    public void On_the_lap_course_the_car_is_heard_rising_with_the_throttle()
    {
        using var sink = new Sink(folder);
        using var game = GameWindow.Start(new WindowRun(Data) { Args = ["--scene", "LapCourse", "--vehicle", "car"], SoundSink = sink.Name });
        HeardRisingWithTheThrottle(game, sink, "lap car", "lap-throttle");
        Assert.Equal("", game.Errors.Trim());
        failed = false;
    }

    [WindowFact(Sound = WindowSound.Recorded)]
    public void With_the_sound_switched_off_in_the_menu_the_level_that_follows_is_silent()
    {
        using var sink = new Sink(folder);
        using var game = GameWindow.Start(new WindowRun(Data) { Args = ["--scene", SceneNames.Menu], SoundSink = sink.Name });
        TapUntilLogged(game, Spots.Button(SceneNames.Menu, "sound"), "Off", 20);
        TakeTheRoadToLevelOne(game);
        // The same road with the sound on is heard within a few seconds of the tractor's pick; give it more.
        var level = Note("LEVEL1 after the switch was turned off", sink.Record(14f, "level-muted"));
        game.Key("Up", down: true);
        var pulling = Note("full throttle, switched off", sink.Record(3f, "throttle-muted"));
        game.Key("Up", down: false);
        // Show that the recording was made in the level: its pause panel's Retry answers.
        game.PressKey("Escape");
        TapUntilLogged(game, Spots.PauseButton("Retry"), "play btn Clicked", 10);
        Assert.True(level.Peak < Silent && pulling.Peak < Silent, $"heard with the sound off: {level}; {pulling}");
        failed = false;
    }

    [WindowFact(Sound = WindowSound.Recorded)]
    public void A_pause_silences_the_engine_and_resuming_brings_it_back()
    {
        using var sink = new Sink(folder);
        using var game = GameWindow.Start(new WindowRun(Data) { Args = ["--scene", "LEVEL1", "--autopilot"], SoundSink = sink.Name });
        var driving = OnceHeard(sink, "driving");
        game.PressKey("Escape");
        Thread.Sleep(600);
        var paused = Note("paused", sink.Record(2f, "paused"));
        game.PressKey("Escape");
        Thread.Sleep(600);
        var resumed = Note("resumed", sink.Record(2f, "resumed"));
        Assert.True(driving.Rms > Heard, $"the engine was not heard: {driving}");
        Assert.True(paused.Rms < driving.Rms * 0.05f, $"the engine went on through the pause: driving {driving}, paused {paused}");
        Assert.True(resumed.Rms > driving.Rms * 0.5f, $"the engine did not come back: driving {driving}, resumed {resumed}");
        failed = false;
    }

    [WindowFact(Sound = WindowSound.Recorded)]
    public void Leaving_the_window_pauses_the_level_and_silences_it_until_the_player_resumes()
    {
        using var sink = new Sink(folder);
        using var game = GameWindow.Start(new WindowRun(Data) { Args = ["--scene", "LEVEL1"], SoundSink = sink.Name });
        CloseHelp(game);
        var idle = OnceHeard(sink, "idle engine, window focused");
        game.FocusElsewhere();
        Thread.Sleep(600);
        var away = Note("another window focused", sink.Record(2f, "away"));
        game.FocusBack();
        Thread.Sleep(600);
        var back = Note("focus back, not yet resumed", sink.Record(2f, "back"));
        Assert.True(idle.Rms > Heard, $"the idle engine was not heard: {idle}");
        Assert.True(away.Peak < Silent, $"heard while another window had the focus: {away}");
        Assert.True(game.Logged(AwayPause.PausedLine), "the log never said the level paused:\n" + game.Log);
        Assert.True(back.Peak < Silent, $"the level came back by itself with the focus: {back}");
        // The pause panel is up: its Retry answers.
        TapUntilLogged(game, Spots.PauseButton("Retry"), "play btn Clicked", 10);
        failed = false;
    }

    [WindowFact(Sound = WindowSound.Recorded)]
    public void A_run_on_the_autopilot_plays_on_when_its_window_is_left()
    {
        using var sink = new Sink(folder);
        using var game = GameWindow.Start(new WindowRun(Data) { Args = ["--scene", "LEVEL1", "--autopilot"], SoundSink = sink.Name });
        var driving = OnceHeard(sink, "driving");
        game.FocusElsewhere();
        Thread.Sleep(600);
        var away = Note("another window focused", sink.Record(2f, "away"));
        Assert.True(away.Rms > driving.Rms * 0.5f, $"the autopilot's run went quiet when its window was left: driving {driving}, away {away}");
        Assert.False(game.Logged(AwayPause.PausedLine) || game.Logged(AwayPause.QuietLine), "the autopilot's run paused:\n" + game.Log);
        failed = false;
    }

    [WindowFact(Sound = WindowSound.Recorded)]
    public void The_volume_slider_sets_how_loud_the_game_is_now_and_in_the_next_run()
    {
        using var sink = new Sink(folder);
        var shares = new[] { 1f, 0f, 0.4f };
        var clicks = new Recording[shares.Length];
        using (var game = GameWindow.Start(new WindowRun(Data) { Args = ["--scene", SceneNames.SettingsNew], SoundSink = sink.Name }))
        {
            game.WaitFor($"Scene \"{SceneNames.SettingsNew}\" built");
            Thread.Sleep(3000);
            // A tap on the slider moves the handle there, and letting go clicks at the new level.
            for (int i = 0; i < shares.Length; i++)
            {
                var at = Spots.Slider(SceneNames.SettingsNew, "Volume", shares[i]);
                var recording = sink.RecordInBackground(1.2f, $"slider-{shares[i] * 100:0}");
                Thread.Sleep(300);
                game.ClickHeld(at);
                clicks[i] = Note($"click at {shares[i] * 100:0} %", recording.Result);
            }
        }
        Assert.True(clicks[0].Peak > 0.05f, $"the click at full volume was not heard: {clicks[0]}");
        Assert.True(clicks[1].Peak < Silent, $"heard at 0 %: {clicks[1]}");
        float ratio = clicks[2].Peak / clicks[0].Peak;
        Assert.True(ratio is > 0.3f and < 0.5f, $"at 40 % the click peaks at {ratio:0.00} of full");

        // The next run plays at the saved 40 %: its idle engine against a fresh player's at full volume.
        var kept = IdleEngine(sink, Data, "saved 40 %");
        var full = IdleEngine(sink, Path.Combine(folder, "fresh"), "fresh 100 %");
        float engineRatio = kept.Rms / full.Rms;
        Assert.True(engineRatio is > 0.3f and < 0.5f, $"the next run's engine plays at {engineRatio:0.00} of full");
        failed = false;
    }

    Recording IdleEngine(Sink sink, string dataDir, string label)
    {
        using var game = GameWindow.Start(new WindowRun(dataDir) { Args = ["--scene", "LEVEL1"], SoundSink = sink.Name });
        CloseHelp(game);
        return OnceHeard(sink, $"idle engine, {label}");
    }

    /// <summary>
    /// Moments something knocks, found in the part of the recording above the engine's rumble (1.5 kHz up), in
    /// 20 ms pieces: a piece three times as loud as the median of the 0.3 s before it that has fallen to half
    /// within 0.12 s. The tyres' hiss rises as fast but lasts; a knock is gone as quickly as it came.
    /// </summary>
    static List<float> Knocks(Recording r)
    {
        const float window = 0.02f, rise = 3f;
        var env = r.Envelope(window, highPass: 1500);
        int back = (int)(0.3f / window), soon = (int)(0.12f / window);
        var found = new List<float>();
        var before = new float[back];
        int last = -1000;
        for (int w = back; w + soon < env.Length; w++)
        {
            Array.Copy(env, w - back, before, 0, back);
            Array.Sort(before);
            float median = before[back / 2];
            if (env[w] < rise * median || env[w] < 0.002f || w - last < soon) continue;
            float peak = env[w];
            for (int k = w + 1; k < w + 3; k++) peak = MathF.Max(peak, env[k]);
            if (env[w + soon] > peak / 2) continue;
            found.Add(w * window);
            last = w;
        }
        return found;
    }

    [WindowFact(Sound = WindowSound.Recorded)]
    public void Goods_thrown_off_the_trolley_are_heard_knocking_and_a_careful_drive_makes_no_such_noise()
    {
        using var sink = new Sink(folder);
        var knocks = new Dictionary<string, List<float>>();
        foreach (var style in new[] { "cautious", "reckless" })
        {
            using var game = GameWindow.Start(new WindowRun(Path.Combine(folder, style)) { Args = ["--scene", "LEVEL1", "--autopilot", "--autopilot-style", style], SoundSink = sink.Name });
            Assert.True(WaitForSound(sink, 40), "LEVEL1 never made a sound");
            // The load drops onto the trolley as the level starts, which may knock once on a slow machine.
            Thread.Sleep(1500);
            var run = Note(style, sink.Record(25f, style));
            knocks[style] = Knocks(run);
            output.WriteLine($"{style}: {knocks[style].Count} knocks, at {string.Join(", ", knocks[style].Select(k => k.ToString("0.00 s")))}");
        }
        // Over LEVEL1's log strip at the road's pace the load rattles on its boards once or twice and stays on.
        Assert.True(knocks["cautious"].Count <= 2, "knocks in a careful drive that keeps its load");
        // Flat out, LEVEL1's log strip throws two or more items off the trolley.
        Assert.True(knocks["reckless"].Count >= knocks["cautious"].Count + 2, "the spilled load was not heard");
        failed = false;
    }

    public void Dispose()
    {
        // A failed test leaves its recordings behind for a person to listen to.
        if (failed) { output.WriteLine("recordings kept in " + folder); return; }
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
