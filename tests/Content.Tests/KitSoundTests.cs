/*
 * Checks what the kit car and bike sound like by reading the voices that the silent audio backend
 * records instead of playing. A test opens a scene, takes the one VehicleAudio in it, runs the
 * host, and looks up the voice playing that component's clip to compare volume and pitch. The
 * scenes, the chosen vehicle and the object lookups are static state, so the class shares the
 * "Runtime" collection. The last test needs no host and compares the engine voices' own figures.
 */
using Game;
using Xunit.Abstractions;

namespace Content.Tests;

/// <summary>The checkpoint mode's car and bike as the player hears them, through the silent backend's record.</summary>
[Collection("Runtime")]
public sealed class KitSoundTests(ITestOutputHelper output)
{
    static SilentAudioBackend Backend(HeadlessHost host) => (SilentAudioBackend)host.Runtime.Audio.Backend;

    static HeadlessHost Open(string scene, KitVehicle vehicle)
    {
        var host = GameHost.Make(content: GameContent.Register);
        CheckpointMode.chosen = vehicle;
        Assert.True(host.LoadScene(scene));
        return host;
    }

    /// <summary>
    /// A check as well as a lookup: it fails unless the scene holds exactly one, which the ghost
    /// test relies on.
    /// </summary>
    static VehicleAudio Driven() => Assert.Single(GameObject.FindObjectsOfType<VehicleAudio>());

    /// <summary>
    /// Found by clip, so it throws when no voice or more than one plays the engine. Tests call it
    /// afresh after each run instead of trusting a voice found earlier.
    /// </summary>
    static SilentVoice Engine(HeadlessHost host, VehicleAudio audio) => Backend(host).Voices.Single(v => v.Clip == audio.Engine.Clip);

    [Theory]
    [InlineData("CheckpointCourse", KitVehicle.Car)]
    [InlineData("CheckpointCourse", KitVehicle.Bike)]
    [InlineData("LapCourse", KitVehicle.Car)]
    [InlineData("LapCourse", KitVehicle.Bike)]
    public void The_courses_vehicle_idles_in_its_own_voice_rises_with_the_throttle_and_falls_quiet_while_the_run_is_stopped(string scene, KitVehicle vehicle)
    {
        using var host = Open(scene, vehicle);
        var audio = Driven();
        Assert.Equal(vehicle == KitVehicle.Bike ? BikeRig.Voice : KitCars.CarVoice, audio.Voice);
        host.RunSeconds(1.5f);
        var idle = Engine(host, audio);
        (float volume, float pitch) atIdle = (idle.Volume, idle.Pitch);

        host.Input.HoldKey("up");
        host.RunSeconds(2.5f);
        var pulling = Engine(host, audio);
        output.WriteLine($"{scene} {vehicle}: idle {atIdle.volume:0.000} at pitch {atIdle.pitch:0.00}, pulling {pulling.Volume:0.000} at {pulling.Pitch:0.00}");
        Assert.True(atIdle.volume > 0.1f, $"idle at {atIdle.volume}");
        Assert.True(pulling.Volume > atIdle.volume * 1.5f, $"idle {atIdle.volume}, full throttle {pulling.Volume}");
        Assert.True(pulling.Pitch > atIdle.pitch * 1.3f, $"idle pitch {atIdle.pitch}, full throttle {pulling.Pitch}");

        // The checkpoint run's prompts stop the game this way, as a level's pause does.
        Time.TimeScale = 0;
        // The host's seconds still pass at time scale 0, so the sound has time to fall silent.
        host.RunSeconds(0.5f);
        Assert.Equal(0f, Engine(host, audio).Volume);
        Time.TimeScale = 1;
        host.RunSeconds(0.5f);
        // The throttle key has been held since before the stop, so the engine must return above
        // its idle level, not merely be heard.
        Assert.True(Engine(host, audio).Volume > atIdle.volume, "the engine did not come back");
    }

    // The sound switch and the volume as saved, and the window left and come back to, as the tractors hear them.
    [Theory]
    [InlineData(KitVehicle.Car, true, 100)]
    [InlineData(KitVehicle.Bike, true, 30)]
    [InlineData(KitVehicle.Car, false, 100)]
    [InlineData(KitVehicle.Bike, false, 100)]
    public void The_sound_switch_the_volume_and_leaving_the_window_hold_the_courses_vehicle_as_they_hold_a_tractor(KitVehicle vehicle, bool soundOn, int percent)
    {
        using var host = FrontendTests.Open(CheckpointCourseScene.Name, saved: s =>
        {
            // The call to Open also loads the scene, so the vehicle has to be chosen inside this
            // callback.
            CheckpointMode.chosen = vehicle;
            s.SetInt(SavedKeys.OneTimeSoundCheck, 1);
            s.SetString(SavedKeys.Sound, soundOn ? SavedKeys.SoundOn : SavedKeys.SoundOff);
            s.SetInt(SavedKeys.MasterVolume, percent);
        });
        var audio = Driven();
        host.Runtime.Focus.Report(true, false);
        host.RunSeconds(1);
        // The source's own volume scaled by the saved percentage: 0.4 at 30 percent should reach
        // the backend as 0.12. With the switch off it is 0 at any percentage.
        float expected = soundOn ? audio.Engine.Volume * percent / 100f : 0;
        Assert.Equal(expected, Engine(host, audio).Volume, 3);

        host.Runtime.Focus.Report(false, false);
        // Twice the fade's length, so the fade is over before the volumes are read.
        host.RunSeconds(AudioSystem.PauseFade * 2);
        Assert.All(Backend(host).Voices, v => Assert.Equal(0f, v.Volume));
        host.Runtime.Focus.Report(true, false);
        host.RunSeconds(AudioSystem.PauseFade * 2);
        Assert.Equal(expected, Engine(host, audio).Volume, 3);
    }

    [Theory]
    [InlineData(KitVehicle.Car)]
    [InlineData(KitVehicle.Bike)]
    public void A_ghost_on_the_lap_course_makes_no_sound(KitVehicle vehicle)
    {
        using var host = Open(LapCourseScene.Name, vehicle);
        var audio = Driven();
        host.RunSeconds(1);
        // Made straight from the template, which saves driving a lap to earn a ghost. It is then
        // switched on, since an inactive one would be silent anyway and prove nothing.
        var ghost = GameObject.Instantiate(vehicle == KitVehicle.Bike ? LapCourseScene.GhostBikeTemplate : LapCourseScene.GhostTemplate, new Vector3(5, 0.5f, 0));
        ghost.SetActive(true);
        host.RunSeconds(1);
        Assert.Same(audio, Driven());
        // A ghost would play the same engine as the driver's.
        Assert.Equal(1, Backend(host).Voices.Count(v => v.Clip == audio.Engine.Clip));
    }

    [Fact]
    public void A_crash_knocks_at_full_strength_and_stops_the_engine_until_the_bike_is_put_back()
    {
        using var host = BikeTests.Flat(out var bike);
        var audio = bike.GetComponent<VehicleAudio>()!;
        host.Input.Stick = new Vector2(0, 1);
        host.RunSeconds(2);
        // The level under throttle, kept as the yardstick for how quiet the engine must be after
        // the crash.
        float riding = Engine(host, audio).Volume;
        host.Input.Stick = Vector2.Zero;

        // Thrown with no speed at all, so the knock's full volume cannot come from the velocity
        // passed in.
        bike.Crash(Vector3.Zero);
        host.Step();
        var knock = Backend(host).Voices.Single(v => v.Clip == audio.Impact.Clip);
        Assert.Equal(1f, knock.Volume, 3);
        host.RunSeconds(0.6f);
        Assert.True(Engine(host, audio).Volume < riding * 0.05f, $"the engine ran on after the crash: {Engine(host, audio).Volume} against {riding}");

        // Nothing is clicked here: on the flat the bike is put back by itself, within 300 steps.
        Assert.True(host.RunUntil(() => !bike.crashed, 60 * 5), "the bike was never put back");
        host.RunSeconds(0.5f);
        Assert.True(Engine(host, audio).Volume > 0.1f, $"the engine did not start again: {Engine(host, audio).Volume}");
    }

    [Fact]
    public void The_bike_fires_faster_than_the_car_and_the_car_faster_than_the_tractor_at_every_engine_speed()
    {
        // Quarters are exact in floating point, so the loop does reach 1 and tests five speeds.
        for (float revs = 0; revs <= 1; revs += 0.25f)
        {
            float tractor = EngineVoice.Diesel.Firing * EngineVoice.Diesel.Pitch(revs);
            float car = KitCars.CarVoice.Firing * KitCars.CarVoice.Pitch(revs);
            float bike = BikeRig.Voice.Firing * BikeRig.Voice.Pitch(revs);
            // Firing times pitch is the rate heard. The bike must beat the car by a fifth, so a
            // car at 100 Hz asks for more than 120; the car need only be above the tractor.
            Assert.True(bike > car * 1.2f && car > tractor, $"at {revs}: tractor {tractor} Hz, car {car} Hz, bike {bike} Hz");
        }
        Assert.True(BikeRig.Voice.Roughness > KitCars.CarVoice.Roughness && BikeRig.Voice.Rasp > KitCars.CarVoice.Rasp);
    }
}
